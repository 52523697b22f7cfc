using System.Collections;
using Global;
using Platform;
using Vorel;

namespace Present.Task;

/// <summary>Base of the bonus screen's tasks: each binds its own back action while it runs (only the show's does anything).</summary>
public abstract class PresentActionTask : ScreenTask<PresentManager>
{
    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Present, OnBack);

    public virtual void OnBack() { }
}

/// <summary>Claims the bonus, then loads its stage, the items' icons and the sounds the stage plays.</summary>
public sealed class ActionLoad : PresentActionTask
{
    private static readonly int[] Sounds = [(int)Vorel.Sound.SE.PopupIn, (int)Vorel.Sound.SE.VorelAcquisition, (int)Vorel.Sound.SE.FallinLove, (int)Vorel.Sound.SE.LevelUp];

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        RunNow(Load());
    }

    private IEnumerator Load()
    {
        var asset = Manager.Parts.Asset;
        var wait = Replies.Wait<Model.ReceiveRandomLoginBonusResult>(ApiCall.ReceiveRandomLoginBonus);
        yield return asset.LoadEffectFlare();
        yield return wait;
        if (!wait.Arrived)
        {
            // Nothing was claimed that the player could see: home again.
            GiveWayToHome(Manager.Root);
            yield break;
        }
        var bonus = wait.Value!;
        Manager.Parts.Data.SetLoginBonusResult(bonus);
        var preloaded = false;
        SoundController.LoadSE(() => preloaded = true, Sounds);
        IEnumerator[] loads = [asset.LoadBackground(bonus.background_id), asset.LoadCharacterDavu(bonus.davu_character_id),
            asset.LoadCharacterCharacterPresenter(bonus.character_id), asset.LoadItemIcon(bonus.received_contents)];
        var running = loads.Select(_ => true).ToArray();
        while (running.Any(r => r) || !preloaded)
        {
            for (var i = 0; i < loads.Length; i++)
                if (running[i]) running[i] = Steps.Advance(loads[i]);
            yield return null;
        }
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsEnable) yield return null;
    }
}

/// <summary>The stage, then the items one by one, then home; back goes home at any time.</summary>
public sealed class ActionShow : PresentActionTask
{
    public const string Title = "vizちゃんに差し入れ！";
    public const string Subtitle = "誰が来るかな？";
    public const int Music = 1101;

    protected override void OnExecute()
    {
        base.OnExecute();
        var (ui, data) = (Manager.Parts.UI, Manager.Parts.Data);
        ui.SetActive(true);
        ui.Stage.SetActive(true);
        Global.Manager.SetNavigation(NavigationKey.Present, Title, Subtitle);
        Global.Manager.SetBackButton(BackButtonKey.Present, ButtonPosition.Top, false);
        SoundController.PlayBGM(Music);
        if (!data.BonusReceived)
        {
            ShellEvents.TrySendEvent(SceneSendKey.Home);
            return;
        }
        RunNow(Play(data.Bonus!));
    }

    private IEnumerator Play(Model.ReceiveRandomLoginBonusResult bonus)
    {
        var (ui, asset) = (Manager.Parts.UI, Manager.Parts.Asset);
        yield return ui.Stage.PlayPresent(bonus, asset);
        var finished = false;
        ui.Bonus.Show(bonus.received_contents, asset, () => finished = true);
        while (!finished) yield return null;
        ShellEvents.TrySendEvent(SceneSendKey.Home);
        // The screen is left by the switch home; the task waits for it.
        while (true) yield return null;
    }

    public override void OnBack() => ShellEvents.TrySendEvent(SceneSendKey.Home);
}

/// <summary>Steps one load of several stepped side by side.</summary>
internal static class Steps
{
    /// <summary>One step of <paramref name="routine"/>, nested routines included; false once it is exhausted.</summary>
    public static bool Advance(IEnumerator routine)
    {
        if (routine.Current is IEnumerator inner && Advance(inner)) return true;
        return routine.MoveNext();
    }
}
