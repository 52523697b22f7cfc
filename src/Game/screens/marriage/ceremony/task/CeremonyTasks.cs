using System.Collections;
using System.Numerics;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace Marriage.Task;

/// <summary>The ceremony's tasks reach its parts through the manager; none of them takes the back key.</summary>
public abstract class DetailActionTask : ScreenTask<Manager>
{
    protected FSM Fsm => Manager.Parts.State;
    protected Data.AnimationDefines Def => Manager.Parts.Asset.AnimationDef;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected UI.CharacterCanvas CharacterCanvas => Manager.CharacterCanvas!;
    protected UI.Character Character => CharacterCanvas.Character;
    protected UI.BGCanvas BGCanvas => Manager.BGCanvas!;
    protected UI.Particles Particles => Manager.Particles!;

    /// <summary>Waits for a tap, testing from this frame on.</summary>
    protected static IEnumerator Tap()
    {
        while (!Common.Tapped()) yield return null;
    }
}

/// <summary>A state the ceremony sent: the graph's transitions on it.</summary>
public sealed class SequenceEvent : EventCondition<State>
{
    public State State { get; set; }

    protected override State Key => State;
}

/// <summary>
/// At rest, hidden. Back from the end (the plate opaque), it hands the result to the caller, fades the plate away and
/// ends; otherwise the ceremony parks until the next opening.
/// </summary>
public sealed class Standby : DetailActionTask
{
    public const string FromEndLine = "Standby from EndWait";

    protected override string DefaultLabel => "Standby";

    protected override void OnExecute() => RunNow(Routine());

    private IEnumerator Routine()
    {
        CharacterCanvas.SetActive(false);
        BGCanvas.SetActive(false);
        if (!Canvas.Fade.isShow)
        {
            yield return null;
            Canvas.SetActive(false);
            // Her stand picture is not kept for a ceremony that may never come again.
            Manager.Parts.Asset.Release();
            var overlay = (IOverlay)Manager;
            overlay.Park();
            while (!Manager.IsOpen) yield return null;
            overlay.Unpark();
            yield break;
        }
        Log.Debug(FromEndLine);
        Manager.ExecuteFinishCallback();
        Manager.ClearFinishEvent();
        yield return Canvas.Fade.Hide(Def.Standby.FromEndFadeTime);
        yield return null;
        Canvas.SetActive(false);
    }
}

/// <summary>The screen covered, her voice, picture and the effect movies loaded, then on to the talk.</summary>
public sealed class Initialize : DetailActionTask
{
    public const string EffectIsSimpleKey = "marriage_effect_is_simple";

    protected override string DefaultLabel => "Initialize";

    protected override void OnExecute() => RunNow(Routine(), () =>
    {
        Fsm.ChangeState(State.Talk);
        return true;
    });

    private IEnumerator Routine()
    {
        if (Global.Manager.Lift is { } lift)
        {
            lift.Navigation?.GameObject.SetActive(false);
            lift.BackButton?.GameObject.SetActive(false);
        }
        Setting.HighFPSMode();
        Canvas.Fade.SetAlpha(0f);
        Canvas.SetActive(true);
        yield return Canvas.Fade.Show(Def.Initialize.FadeTime);
        var girl = Manager.TargetWeapon!;
        var textureId = girl.GetDisplayTextureID();
        girl.GetPositionData(out var position);
        Manager.CharacterPosition = position.MarriageAnimation;
        BGCanvas.SetActive(true);
        Particles.SetActive(true);
        Particles.Play(UI.Particles.Target.Backgroud);
        Manager.RingPosition = new Vector2(0, -170);
        var voiceLoaded = false;
        SoundController.LoadVoice(() => voiceLoaded = true, girl.weapon_voice_id);
        var picture = Manager.Parts.Asset.LoadCostumeGirl(textureId);
        var video = Manager.Video!.Prepare();
        while (!voiceLoaded || !(picture.complete || picture is VorelTexture { loading: false })) yield return null;
        yield return video;
        if (Manager.Video.HasError())
        {
            var closed = false;
            SceneFront.TryShowConfirm(Message.Confirm(EffectIsSimpleKey), () => closed = true, TextAnchor.MiddleCenter);
            while (!closed) yield return null;
        }
        Character.SetTexture(Manager.Parts.Asset.GetCostumeGirl(textureId));
    }
}

/// <summary>She comes on and speaks her marriage line; the frame leaves, she comes near, and wonders.</summary>
public sealed class Talk : DetailActionTask
{
    protected override string DefaultLabel => "Talk";

    protected override void OnExecute() => RunNow(Routine());

    private IEnumerator Routine()
    {
        var girl = Manager.TargetWeapon!;
        var master = MasterData.GetWeapon(girl.weapon_id);
        var name = master?.base_name ?? "";
        var line = master?.marriage_message ?? "";
        yield return Canvas.Fade.Hide(Def.Talk.FadeOutTime);
        yield return Common.WaitTime(Def.Talk.WaitCharacterIN);
        CharacterCanvas.GameObject.SetActive(true);
        yield return Character.Show();
        yield return Common.WaitTime(Def.Talk.WaitMessageFrameIN);
        Canvas.SetActive(true);
        Canvas.Message.Setup(name, line);
        yield return Canvas.Message.ShowAnimation();
        yield return Common.WaitTime(Def.Talk.WaitPlayVoice);
        var voiceId = master?.voice_id ?? 0;
        var typing = new Typing(Canvas.Message, Common.Tapped, () => StartVoice(voiceId));
        yield return typing.WardAnimation(line);
        yield return Common.WaitTime(Def.Talk.WaitHideUI);
        yield return Canvas.Message.HideAniamtion();
        yield return Character.ToNear();
        yield return BGCanvas.BGScaleUp();
        yield return Common.WaitTime(Def.Talk.WaitReaction);
        yield return CharacterCanvas.ReactionMark.Show(UI.ReactionMark.Mark.Question);
    }

    private static ITypingVoice? StartVoice(int voiceId) =>
        SoundController.PlayVoice(voiceId, 32) is SoundPlayer player ? new Voice(player) : null;

    private sealed class Voice(SoundPlayer player) : ITypingVoice
    {
        public float Time { get => player.Source.Time; set => player.Source.Time = value; }
        public void Pause() => player.Pause();
        public void UnPause() => player.UnPause();
        public void Stop() => player.Stop();
    }
}

/// <summary>The ring shown, opened by the player's tap; she is surprised; the ring goes and the ceremony presents.</summary>
public sealed class Ring : DetailActionTask
{
    protected override string DefaultLabel => "Ring";

    protected override void OnExecute() => RunNow(Routine());

    private IEnumerator Routine()
    {
        var ring = CharacterCanvas.Ring;
        yield return Common.WaitTime(Def.Ring.RingSghowWait);
        yield return ring.Show(Manager.RingPosition);
        Vorel.Coroutine.Start(ring.PlayTapEffect());
        yield return Tap();
        ring.TapEffectEndTrigger = true;
        yield return ring.Open();
        CharacterCanvas.ReactionMark.Change(UI.ReactionMark.Mark.Exclamation);
        yield return Character.Reaction();
        yield return Common.WaitTime(Def.Ring.RingHideWait);
        yield return RoutineSteps.Together(CharacterCanvas.ReactionMark.Hide(), ring.Hide());
        Fsm.ChangeState(State.Present);
    }
}

/// <summary>She is drawn into focus while her heart opens; the un-focus plays on past the task's end.</summary>
public sealed class Focus : DetailActionTask
{
    protected override string DefaultLabel => "Focus";

    protected override void OnExecute() => RunNow(Routine());

    private IEnumerator Routine()
    {
        yield return Character.Focus();
        var slow = RoutineSteps.Flat(Character.SlowlyScale());
        var open = RoutineSteps.Flat(Canvas.ShowOpenHeart(Manager.RingPosition));
        var slowRunning = true;
        while (open.MoveNext())
        {
            if (slowRunning) slowRunning = slow.MoveNext();
            yield return null;
        }
        var character = Character;
        var canvas = Canvas;
        Vorel.Coroutine.Start(RoutineSteps.Together(character.UnFocus(), canvas.HideOpenHeart()));
    }
}

/// <summary>The heart beats; each tap fills her gauge and beats it again, until the gauge is full and white fills the screen.</summary>
public sealed class Injection : DetailActionTask
{
    protected override string DefaultLabel => "Injection";

    protected override void OnExecute() => RunNow(Routine());

    private IEnumerator Routine()
    {
        var d = Def.Injection;
        yield return Common.WaitTime(d.Delay);
        yield return Canvas.Heart.Show();
        for (var i = 0; i < d.BeatCount; i++) yield return Canvas.Heart.PlayAndBeatWait();
        Character.SetupLoveInjection();
        var flavorPending = true;
        var promptShown = false;
        var taps = 0;
        var lastTap = 0f;
        while (true)
        {
            var now = Time.TimeSinceStart;
            if (Common.Tapped())
            {
                lastTap = now;
                if (promptShown)
                {
                    Canvas.HidePleaseTap();
                    promptShown = false;
                }
                taps++;
                Canvas.Heart.StartBeat();
                Character.UpdateLoveInjection((float)taps / d.NeedTap);
                if (taps >= d.NeedTap)
                {
                    var heart = Canvas.Heart;
                    yield return Canvas.ShowFinishInjectEffect(() => Vorel.Coroutine.Start(heart.Hide()));
                    yield break;
                }
            }
            if (!promptShown && now - lastTap >= d.RedisplayPleaseTap)
            {
                Canvas.ShowPleaseTap(flavorPending);
                promptShown = true;
                flavorPending = false;
            }
            yield return null;
        }
    }
}

/// <summary>Her last look and the finish words; the player's tap covers the screen again and the scene is let go.</summary>
public sealed class EndWait : DetailActionTask
{
    protected override string DefaultLabel => "EndWait";

    protected override void OnExecute() => RunNow(Routine(), () =>
    {
        Vorel.SceneManager.SetUnloadScene(Manager.SceneName);
        return true;
    });

    private IEnumerator Routine()
    {
        Character.SetLastView();
        var canvas = Canvas;
        yield return Canvas.FinishWards.Show(Vector2.Zero, () => Vorel.Coroutine.Start(canvas.HideCirclePlate()), null);
        yield return Tap();
        yield return null;
        Canvas.Fade.SetAlpha(0f);
        Canvas.SetActive(true);
        yield return Canvas.Fade.Show(Def.EndWait.FadeINTime);
    }
}

/// <summary>Everything hidden, the frame rate back, and the ceremony closed; its rest then lets her pictures go.</summary>
public sealed class Hide : DetailActionTask
{
    protected override string DefaultLabel => "Hide";

    protected override void OnExecute()
    {
        Canvas.SetActive(false);
        CharacterCanvas.SetActive(false);
        BGCanvas.SetActive(false);
        Particles.SetActive(false);
        Setting.LowFPSMode();
        Manager.Close();
        EndAction(true);
    }
}
