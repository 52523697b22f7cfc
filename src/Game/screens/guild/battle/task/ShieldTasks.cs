/*
 * Runs one step of the guild barrier flow per execution: OnExecute picks a coroutine from Step,
 * and results leave through State.Condition, the popup or the kept Data. Confirm records in
 * State.BarrierEnabled whether a barrier is already up, and Invoke later branches on that flag, so
 * Confirm has to run first. The popup's answer selects ShieldInvoke or Back after Confirm's
 * coroutine has ended. Preserve stands apart from that pair: it fetches the barrier schedules and
 * stays alive until their dialog closes.
 */
using System.Collections;
using Api;
using Model;
using Platform;
using Vorel;
using SE = Vorel.Sound.SE;

namespace Guild.Task;

/// <summary>
/// The guild barrier from the battle header: Confirm asks the server for the question (a new barrier, or an extension,
/// which needs one in stock: without, the submit only warns) and leaves the popup to choose; Invoke raises it with the
/// status poll held, plays the cut-in and its music for a new barrier or reports an extension, then the poll runs at
/// once. Every way out frees the loading indicator and the poll.
/// </summary>
public sealed class ActionShield : GuildActionTask
{
    public enum Type
    {
        Confirm = 0,
        Invoke = 1,
        Preserve = 2,
    }

    /// <summary>Logged once an invocation's reply is kept, for the walks.</summary>
    public const string InvokedLine = "Guild barrier invoked";

    private static readonly int[] Sounds = [(int)SE.Totsugeki2, (int)SE.Chokyouka];

    public Type Step { get; set; }

    protected override string DefaultLabel => "Shield" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Step)
        {
            case Type.Confirm:
                RunLoading(Confirm());
                break;
            case Type.Invoke:
                // The lock goes up before the poll is requested and before the coroutine starts.
                // OnStop lowers it, so Invoke's early exits need not.
                State.BattleRefreshLock = true;
                State.PollBattleNow();
                RunNow(Invoke());
                break;
            default:
                RunLoading(Preserve());
                break;
        }
    }

    protected override void OnStop(bool interrupted)
    {
        // Limited to Invoke because the other steps never raise the lock; it is lowered for an
        // interrupted stop too.
        if (Step == Type.Invoke) State.BattleRefreshLock = false;
        base.OnStop(interrupted);
    }

    private void ShieldInvokeConfirm(bool ok) => State.Condition = ok ? GuildFSM.ConditionKey.ShieldInvoke : GuildFSM.ConditionKey.Back;

    /// <summary>
    /// With ok true and no stock, only the warning appears and Condition stays unwritten, so no
    /// transition is requested. With ok false, stock is irrelevant and the result is Back.
    /// </summary>
    private void ContinuousShieldInvokeConfirm(bool ok, bool hasStock)
    {
        if (ok && !hasStock) SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_lack_of_barrier_gauge"));
        else ShieldInvokeConfirm(ok);
    }

    private IEnumerator Confirm()
    {
        var state = State;
        var status = Data.GuildBattleStatus;
        // A missing status compares as false and is handled as a new barrier.
        var extension = status?.barrier_enabled == true;
        state.BarrierEnabled = extension;
        // A null status counts as 0, so hasStock is false; a stock of 1 gives true. The popup
        // callback captures this value, so later status changes do not alter its answer.
        var hasStock = (status?.barrier_stock ?? 0) > 0;
        var wait = extension
            ? Replies.Wait<GuildBattleConfirmBarrier>(ApiCall.ConfirmGuildBattleBarrierExtensionMessage)
            : Replies.Wait<GuildBattleConfirmBarrier>(ApiCall.ConfirmGuildBattleBarrierMessage);
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        SceneFront.TryShowLoading(false, true);
        var popup = Front.Popup;
        if (!extension) popup.Show(ShieldInvokeConfirm, wait.Value!.message, UI.ShieldTexts.Header, UI.ShieldTexts.Invoke, UI.PopupMessage.DefaultCancel);
        else
        {
            popup.Show(ok => ContinuousShieldInvokeConfirm(ok, hasStock), wait.Value!.message, UI.ShieldTexts.Header, UI.ShieldTexts.Invoke, UI.PopupMessage.DefaultCancel);
            if (!hasStock) popup.SetTabooSubmitButton(true);
        }
    }

    private IEnumerator Invoke()
    {
        var state = State;
        var effect = Front.ShieldEffect;
        var asset = Manager.Parts.Asset.ShieldAsset;
        effect.AnimatorActive(false);
        var extension = state.BarrierEnabled;
        SceneFront.TryShowLoading(true, true);
        // Created before the sounds and art load so the request can overlap them; the reply is
        // awaited only afterwards.
        var wait = Replies.Wait<InvokeBarrierResult>(ApiCall.InvokeGuildBattleBarrier);
        // An extension ends in a popup without the cut-in, so it skips this loading.
        if (!extension)
        {
            var loaded = false;
            SoundController.LoadSE(() => loaded = true, Sounds);
            while (!loaded) yield return null;
            yield return asset.Load();
        }
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            // Also reached by an extension, which never called Load, so Clear must cope with an
            // asset that was not loaded.
            asset.Clear();
            yield break;
        }
        var reply = wait.Value!;
        if (!string.IsNullOrEmpty(reply.error_message))
        {
            asset.Clear();
            Front.Popup.Show(reply.error_message, null);
            yield break;
        }
        Log.Info(InvokedLine);
        if (extension)
        {
            var closed = false;
            // The loop below ends on the callback or once the popup is no longer open, so a popup
            // closed another way cannot hold the step.
            Front.Popup.Show(() => closed = true, UI.ShieldTexts.Extended, UI.ShieldTexts.Header, UI.ShieldTexts.Ok);
            while (!closed && Front.Popup.IsOpen) yield return null;
            // Stored only after the popup is gone; a null leaves the kept data unchanged.
            if (reply.guild_battle_top is { } top) Data.SetGuildBattleTop(top);
            yield break;
        }
        effect.SetActive(true);
        effect.AnimatorActive(true);
        effect.Setup(asset, reply.bgm_id);
        while (effect.IsPlaying) yield return null;
        effect.SetActive(false);
        asset.Clear();
    }

    private IEnumerator Preserve()
    {
        var state = State;
        var guildId = GameData.GuildID;
        var wait = Replies.Wait<GuildBattleBarrierScheduleList>(cb => ApiCall.GetGuildBattleBarrierShcedules(guildId, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            state.Condition = GuildFSM.ConditionKey.None;
            yield break;
        }
        var dialog = Front.PreserveShieldConfirm;
        // Without a guild user the dialog is set up with authority false.
        var authority = Data.MyGuild?.guild_user?.IsAdmin() ?? false;
        dialog.SetActive(true);
        // The callback only logs; the step ends through the IsOpen loop below, whether or not the
        // plan was saved.
        dialog.Setup(guildId, authority, wait.Value!.guild_battle_barrier_schedules, saved => Log.Debug(saved ? PreservedLine : "Guild barrier plan closed"));
        while (dialog.IsOpen) yield return null;
        state.Condition = GuildFSM.ConditionKey.None;
    }

    /// <summary>Logged when the plan's dialog closes after a save, for the walks.</summary>
    public const string PreservedLine = "Guild barrier plan saved";
}
