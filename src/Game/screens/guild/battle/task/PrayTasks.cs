using System.Collections;
using Api;
using Model;
using Platform;
using Vorel;

namespace Guild.Task;

/// <summary>
/// A prayer from the battle screen: Confirm asks whether one may be taken (a refusal's text in the error dialog, then
/// back), Execute prays, keeps the reply (the guild's GP and the prayers left follow it), shows its effect on the stage
/// and asks for a fresh status at once. A prayer without a reply changes nothing and goes back.
/// </summary>
public sealed class ActionPray : GuildActionTask
{
    public enum Type
    {
        Confirm = 0,
        Execute = 1,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Pray" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Step == Type.Confirm) RunLoading(Confirm());
        else RunNow(Execute());
    }

    protected override void OnStop(bool interrupted)
    {
        if (Step == Type.Confirm) SceneFront.TryShowLoading(false, true);
        base.OnStop(interrupted);
    }

    private IEnumerator Confirm()
    {
        var state = State;
        var wait = Replies.Wait<GuildBattlePrayConfirmResult>(ApiCall.PrayConfirmGuildBattle);
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        if (string.IsNullOrEmpty(wait.Value!.error_message)) state.Condition = GuildFSM.ConditionKey.PrayExecute;
        else SceneFront.TryShowAccident(wait.Value.error_message, () => state.Condition = GuildFSM.ConditionKey.Back);
    }

    private IEnumerator Execute()
    {
        var state = State;
        var effect = Front.PrayEffect;
        var asset = Manager.Parts.Asset.PrayAsset;
        effect.SetActive(true);
        effect.AnimatorActive(false);
        var wait = Replies.Wait<GuildBattlePrayResult>(ApiCall.PrayGuildBattle);
        SceneFront.TryShowLoading(true, true);
        var soundsLoaded = false;
        SoundController.LoadSE(() => soundsLoaded = true, (int)Vorel.Sound.SE.Avoid, (int)Vorel.Sound.SE.Atkcharge, (int)Vorel.Sound.SE.Recovery);
        var panels = new PanelsLoad();
        Coroutine.Start(panels.Run(asset));
        // The reply, the sounds and the panels come in any order; the cut-in waits for all three.
        while (!panels.Done || !soundsLoaded || !wait.IsDone)
        {
            if (wait.Failed) break;
            yield return null;
        }
        // Every way out frees the indicator: an error dialog under a spinning one would hold the screen.
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            EndEffect(effect, asset);
            state.Condition = GuildFSM.ConditionKey.Back;
            yield break;
        }
        var reply = wait.Value!;
        if (!string.IsNullOrEmpty(reply.error_message))
        {
            SceneFront.TryShowAccident(reply.error_message, () =>
            {
                EndEffect(effect, asset);
                state.Condition = GuildFSM.ConditionKey.Back;
            });
            yield break;
        }
        if (Data.GuildBattleStatus is { } status) status.remaining_praying_count = reply.remaining_praying_count;
        Data.SetGuildBattlePrayResult(reply);
        state.PollBattleNow();
        var screen = Manager.Parts.UI.GuildBattle;
        if (screen.IsActive) screen.Refresh();
        Log.Info(PrayedLine);
        effect.AnimatorActive(true);
        effect.Setup(asset);
        while (effect.IsPlaying) yield return null;
        effect.ShowResultIfPending();
        EndEffect(effect, asset);
        state.Condition = GuildFSM.ConditionKey.Back;
    }

    // The panels load on the scheduler, which steps the bundle loads they nest.
    private sealed class PanelsLoad
    {
        public bool Done { get; private set; }

        public IEnumerator Run(PrayAsset asset)
        {
            yield return asset.Load();
            Done = true;
        }
    }

    // Both ends of a prayer (its refusal's OK, the cut-in played out) give back what the prayer's fighter loader holds.
    private static void EndEffect(UI.PrayEffect effect, PrayAsset asset)
    {
        effect.SetActive(false);
        GuildManager.Asset?.FighterPray.AllRelease();
        asset.Clear();
    }

    /// <summary>Logged once a prayer's reply is kept, for the walks.</summary>
    public const string PrayedLine = "Guild prayer kept";
}

/// <summary>
/// Today's prayers from the battle menu: Load asks for a fresh status and keeps it (the indicator stays up), Show puts
/// the dialog up from it; its close goes back to the battle screen. Without a reply the screen goes back.
/// </summary>
public sealed class ActionGuildPrayHistory : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        Show = 1,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "GuildPrayHistory" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Step == Type.Load)
        {
            RunLoading(Load());
            return;
        }
        var state = State;
        ShowPage(() =>
        {
            Front.PrayInfo.SetActive(true);
            Front.PrayInfo.Setup(Data.GuildBattleStatus, () => state.Condition = GuildFSM.ConditionKey.Back);
            Log.Info(ShownLine);
        });
    }

    protected override void OnBack()
    {
        if (Step == Type.Show) Front.PrayInfo.BtnClose();
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<GuildBattleStatus>(ApiCall.GetGuildBattleStatus);
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildBattleStatus(wait.Value!);
    }

    /// <summary>Logged once the dialog is up, for the walks.</summary>
    public const string ShownLine = "Guild prayers of today shown";
}
