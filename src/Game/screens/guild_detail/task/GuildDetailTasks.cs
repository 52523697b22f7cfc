using System.Collections;
using Global;
using Model;
using Message = Vorel.Message;
using Platform;
using Vorel;

namespace GuildDetail.Task;

/// <summary>Every task of the overlay binds its back key to its own back on entry; the base does nothing on back.</summary>
public abstract class GuildDetailActionTask : ScreenTask<GuildDetailManager>
{
    protected GuildDetailState State => Manager.Parts.State;
    protected GuildDetailData Data => Manager.Parts.Data;
    protected GuildDetailAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.GuildDetail, OnBack);

    public virtual void OnBack() { }
}

/// <summary>
/// At rest: the page hidden, a membership change passed on to the guild screen underneath, everything of the last guild
/// given back, the chrome entries taken down; the overlay parks until a <c>Show</c>.
/// </summary>
public sealed class ActionStandby : OverlayStandby<GuildDetailManager>
{
    protected override void Hide()
    {
        Global.Manager.SetBackAction(BackButtonKey.GuildDetail, null);
        var parts = Manager.Parts;
        parts.UI.GuildDetailHome.Member.SetActive(false);
        parts.UI.GuildDetailHome.Member.Card.Clear();
        parts.UI.SetActive(false);
        if (parts.Data.Reload)
        {
            global::Guild.GuildManager.Reload();
            parts.Data.Reload = false;
        }
        parts.State.Clear();
        parts.Asset.Clear();
        parts.Data.Clear();
        Global.Manager.RemoveHideKey(HideKey.GuildDetail);
        Global.Manager.SetNavigation(NavigationKey.GuildDetail, Global.UI.Navigation.Position.Top, null, null);
        Global.Manager.ResetLiftCameraDepth(LiftDepthKey.GuildDetail);
        Global.Manager.ResetMenuCameraDepth(MenuDepthKey.GuildDetail);
        Global.Manager.SetBackButton(BackButtonKey.GuildDetail, false);
    }
}

/// <summary>
/// The guild fetched, its wallpaper and title art loaded, the page filled; the chrome entries set. A guild that does
/// not arrive (its dialog shown) closes the overlay and keeps nothing.
/// </summary>
public sealed class ActionLoad : GuildDetailActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        RunNow(Load());
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator Load()
    {
        var guildId = State.GuildId;
        var wait = Replies.Wait<Model.GuildDetail>(cb => ApiCall.GetGuild(guildId, cb));
        yield return wait;
        if (wait.Value is not { } detail)
        {
            SceneFront.TryShowLoading(false, true);
            GuildDetailManager.Close();
            while (true) yield return null;
        }
        Data.SetGuildDetail(detail);
        if (detail.guild_background_texture_id > 0)
        {
            var wallpaper = Asset.LoadWallpaper(detail.guild_background_texture_id);
            while (!BattleEngine.UI.Fighter.Loaded(wallpaper)) yield return null;
        }
        if (detail.guild?.guild_title is { texture_id: > 0 } title)
        {
            var icon = Asset.Title.LoadTitleIcon(title.texture_id, true);
            var label = Asset.Title.LoadTitleLabel(title.texture_id, true);
            var jobBase = Asset.Title.LoadJobBase(title.texture_id, true);
            while (!BattleEngine.UI.Fighter.Loaded(icon) || !BattleEngine.UI.Fighter.Loaded(label) || !BattleEngine.UI.Fighter.Loaded(jobBase)) yield return null;
        }
        Canvas.SetActive(true);
        Canvas.GuildDetailHome.Setup(detail);
        var depth = Canvas.GuildDetailHome.CameraDepth + 0.2f;
        Global.Manager.SetHideKey(HideKey.GuildDetail, HideType.Header);
        Global.Manager.SetNavigation(NavigationKey.GuildDetail, Global.UI.Navigation.Position.Top,
            Message.NaviHeader("guild_detail_main"), Message.NaviHeader("guild_detail_sub"), 0);
        Global.Manager.SetLiftCameraDepth(LiftDepthKey.GuildDetail, depth);
        Global.Manager.SetMenuCameraDepth(MenuDepthKey.GuildDetail, depth + 0.1f);
        Global.Manager.SetBackButton(BackButtonKey.GuildDetail, true);
    }
}

/// <summary>On screen until closed; back closes it.</summary>
public sealed class ActionShow : GuildDetailActionTask
{
    protected override string DefaultLabel => "Show";

    public override void OnBack() => GuildDetailManager.Close();
}

/// <summary>
/// Joining (or asking to): the server's answer in a dialog whose OK ends the step; a guild that takes the player at
/// once becomes the saved guild and the page is refilled for it. A refusal changes nothing.
/// </summary>
public sealed class ActionJoin : GuildDetailActionTask
{
    protected override string DefaultLabel => "Join";

    protected override void OnExecute()
    {
        base.OnExecute();
        RunNow(Join());
    }

    private IEnumerator Join()
    {
        var joinId = State.JoinId;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<GuildJoinResult>(cb => ApiCall.JoinGuild(joinId, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (wait.Value is not { } result)
        {
            // No answer (its dialog shown): nothing joined, the page stays.
            State.JoinId = 0;
            yield break;
        }
        var guild = result.guild;
        if (string.IsNullOrEmpty(result.error_message))
        {
            if (guild?.join_type == 1) GameData.GuildID = guild.id;
            var key = guild?.join_type == 1 ? "guild_join_result_message" : "guild_join_result_request_message";
            // A guild's name is a player's text: the box draws markup, so it goes in shown as typed.
            SceneFront.TryShowConfirm(Message.Confirm(key, Platform.Rendering.RichText.Escape(guild?.name ?? "")), Confirmed);
            Data.Reload = true;
        }
        else SceneFront.TryShowConfirm(result.error_message, Confirmed);
        if (guild is not null) Canvas.GuildDetailHome.Refresh();
        while (State.JoinId != 0) yield return null;
    }

    public void Confirmed()
    {
        if (GuildDetailManager.State is { } state) state.JoinId = 0;
    }
}

/// <summary>Leaving (the last member dissolves the guild); a reply clears the saved guild. No reply keeps it.</summary>
public sealed class ActionLeave : GuildDetailActionTask
{
    protected override string DefaultLabel => "Leave";

    protected override void OnExecute()
    {
        base.OnExecute();
        RunNow(Leave());
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (GuildDetailManager.State is { } state) state.LeaveId = 0;
    }

    private IEnumerator Leave()
    {
        var leaveId = State.LeaveId;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<GuildResult>(cb => ApiCall.LeaveGuild(leaveId, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived) yield break;
        GameData.GuildID = 0;
        Data.Reload = true;
        Canvas.GuildDetailHome.Refresh();
    }
}

/// <summary>Holds once the overlay has been closed outside its standby.</summary>
public sealed class ConditionClosed : OverlayClosed<GuildDetailManager>;

/// <summary>Holds when the server took a join or a request: the page is read again, its member count and buttons hers.</summary>
public sealed class ConditionJoinTaken : ScreenCondition<GuildDetailManager>
{
    protected override string DefaultLabel => "Join taken?";

    protected override bool OnCheck() => Manager.Parts.Data.Reload;
}

/// <summary>Holds when a second <c>Show</c> has handed over another guild than the one on the page.</summary>
public sealed class ConditionOtherGuild : ScreenCondition<GuildDetailManager>
{
    protected override string DefaultLabel => "Other guild?";

    protected override bool OnCheck() =>
        Manager.Parts.State.GuildId > 0 && Manager.Parts.State.GuildId != (Manager.Parts.Data.Detail?.guild?.id ?? 0);
}
