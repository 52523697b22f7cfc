using System.Collections;
using Api;
using Model;
using Vorel;

namespace Guild.Task;

/// <summary>
/// The guild search: the form (its conditions start from nothing each time), then the results of the conditions or
/// the server's recommended guilds on the guild list. Back on a list leaves it; on the form the form's own close does.
/// </summary>
public sealed class ActionSearch : GuildActionTask
{
    public enum Type
    {
        Window = 0,
        Recommend = 1,
        Condition = 2,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Search" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Step)
        {
            case Type.Window:
                State.GuildName = "";
                State.GuildPlanType = 0;
                State.GuildJoinType = 0;
                State.GuildActiveTimes.Clear();
                Front.Search.Setup();
                EndAction(true);
                break;
            case Type.Recommend:
                RunLoading(Recommend());
                break;
            default:
                RunLoading(Search());
                break;
        }
    }

    private IEnumerator Recommend()
    {
        var wait = Replies.Wait<GuildSearchResult>(ApiCall.GetRecommendGuilds);
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildSearchResult(wait.Value!);
        ShowList(UI.GuildList.View.Recommend, "guild_recommend_main", "guild_recommend_sub");
    }

    private IEnumerator Search()
    {
        var state = State;
        var wait = Replies.Wait<GuildSearchResult>(cb =>
            ApiCall.SearchGuild(state.GuildName ?? "", state.GuildPlanType, state.GuildJoinType, [.. state.GuildActiveTimes], cb));
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildSearchResult(wait.Value!);
        Data.SortSearchGuildIds();
        ShowList(UI.GuildList.View.Search, "guild_search_main", "guild_search_sub");
    }

    private void ShowList(UI.GuildList.View view, string main, string sub)
    {
        SceneFront.TryShowLoading(false, true);
        var ui = Manager.Parts.UI;
        ui.SetActiveUI(ui.GuildList);
        ui.GuildList.Setup(view);
        // Only a search's results are ordered by the sort menu; the recommended guilds keep the server's order.
        var search = view == UI.GuildList.View.Search;
        ui.GuildHeader.SetParts(search ? UI.GuildHeader.Parts.Sort : UI.GuildHeader.Parts.None);
        ui.GuildHeader.SortButton.SetAction(search ? OpenSortMenu : null);
        ShowTitle(main, sub);
    }

    public void OpenSortMenu() => Front.SortGuildMenu.Show();

    protected override void OnBack()
    {
        if (Step != Type.Window) State.Condition = GuildFSM.ConditionKey.Back;
    }
}

/// <summary>The guilds that invited the player, on the guild list; a row's join is the player's answer.</summary>
public sealed class ActionInviteGuild : GuildActionTask
{
    protected override string DefaultLabel => "InviteGuildList";

    protected override void OnExecute()
    {
        base.OnExecute();
        RunLoading(List());
    }

    private IEnumerator List()
    {
        var wait = Replies.Wait<GuildInviteList>(ApiCall.GetGuildInvites);
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        SceneFront.TryShowLoading(false, true);
        Data.SetGuildInviteList(wait.Value!);
        var ui = Manager.Parts.UI;
        ui.SetActiveUI(ui.GuildList);
        ui.GuildList.Setup(UI.GuildList.View.Invite);
        ShowTitle("guild_invite_guild_main", "guild_invite_guild_sub");
    }

    protected override void OnBack() => State.Condition = GuildFSM.ConditionKey.Back;
}

/// <summary>
/// Founding a guild: the form starts from the defaults (plan 1, join 1, active [0], the greeting as comment), asks
/// before sending, and a refusal shows the server's message with "修正する", back to the form as it was typed.
/// </summary>
public sealed class ActionGuildCreate : GuildActionTask
{
    public const string MendLabel = "修正する";
    public const string DoneLabel = "ギルドTOPへ";
    public const string BackLabel = "戻る";
    /// <summary>A new guild's greeting; the player rewrites it later from the menu.</summary>
    public const string Description = "よろしくお願いします！";

    public enum Type
    {
        Message = 0,
        Input = 1,
        Confirm = 2,
        Execute = 3,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "GuildCreate" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        var state = State;
        switch (Step)
        {
            case Type.Message:
                // Each founding starts from the defaults; only this step resets them.
                state.GuildName = "";
                state.GuildPlanType = 1;
                state.GuildJoinType = 1;
                state.GuildActiveTimes = [0];
                Front.Popup.Show(yes => state.Condition = yes ? GuildFSM.ConditionKey.CreateInput : GuildFSM.ConditionKey.Back,
                    Vorel.Message.Confirm("guild_create_message"), Vorel.Message.Confirm("guild_create_header"), null, BackLabel, Platform.Rendering.TextAnchor.MiddleLeft);
                EndAction(true);
                break;
            case Type.Input:
                Front.CreateInput.Setup();
                EndAction(true);
                break;
            case Type.Confirm:
                Front.CreateConfirm.Setup();
                EndAction(true);
                break;
            default:
                RunNow(Execute());
                break;
        }
    }

    private IEnumerator Execute()
    {
        var state = State;
        var name = state.GuildName ?? "";
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<GuildCreateResult>(cb => ApiCall.CreateGuild(name, Description,
            state.GuildPlanType, state.GuildJoinType, [.. state.GuildActiveTimes], cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            state.Condition = GuildFSM.ConditionKey.CreateInput;
            yield break;
        }
        var reply = wait.Value!;
        if (!string.IsNullOrEmpty(reply.error_message) || reply.guild is null)
        {
            Front.Popup.Show(() => state.Condition = GuildFSM.ConditionKey.CreateInput, reply.error_message,
                Vorel.Message.Confirm("guild_create_header"), MendLabel);
            yield break;
        }
        GameData.GuildID = reply.guild.id;
        // The name sent, not the reply's: the player is told what she chose.
        Front.Popup.Show(() => state.Condition = GuildFSM.ConditionKey.Reload, Vorel.Message.Confirm("guild_create_done", name),
            Vorel.Message.Confirm("guild_create_header"), DoneLabel);
    }
}

/// <summary>
/// The invite board: the form starts from nothing chosen (plan 0, join 0, active [0]) whatever was posted before, asks
/// to confirm, then posts the wishes; scripted guilds that fit invite the player.
/// </summary>
public sealed class ActionInviteBoard : GuildActionTask
{
    public enum Type
    {
        Init = 0,
        Select = 1,
        Confirm = 2,
        Write = 3,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "InviteBoard" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        var state = State;
        switch (Step)
        {
            case Type.Init:
                state.GuildPlanType = 0;
                state.GuildJoinType = 0;
                state.GuildActiveTimes = [0];
                EndAction(true);
                break;
            case Type.Select:
                Front.InviteBoard.Setup();
                EndAction(true);
                break;
            case Type.Confirm:
                Front.InviteBoardConfirm.Setup(state.GuildPlanType, state.GuildJoinType, state.GuildActiveTimes);
                EndAction(true);
                break;
            default:
                RunLoading(Write());
                break;
        }
    }

    private IEnumerator Write()
    {
        var state = State;
        var wait = Replies.Wait<GuildWaitForInviteResult>(cb => ApiCall.WaitForGuildInvite(state.GuildPlanType, state.GuildJoinType, [.. state.GuildActiveTimes], cb));
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildWaitForInviteResult(wait.Value!);
        SceneFront.TryShowLoading(false, true);
        // The invitations the post brought show on the portal it returns to.
        Front.Popup.Show(GuildManager.Reload, Vorel.Message.Confirm("guild_invite_board_write_submit"), Vorel.Message.Confirm("guild_invite_board_header"), "閉じる");
    }
}
