/*
 * Drives the guild's role screens through the client's own buttons and checks both what the client
 * shows and what the test server has stored. A test enters the guild as its master, opens the role
 * list from the guild menu, picks a role there and a member on the next screen, then answers a
 * popup. The helpers wait on the client's graph state, so each press must follow the wait for the
 * screen it belongs to. The account key ties a run to its stored guild document, which is written
 * before the role list opens and read back after the change. The last test repeats the appointment
 * with failing requests.
 */
using System.Text.Json.Nodes;
using Guild;
using Guild.UI;
using Platform.Graphs;
using Vorel;
using Vorel.Sort;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Appointing by role against the server: the role list's tabs and sort, the member choice with its locked rows, the
/// question and the change, which the next visit shows.
/// </summary>
public sealed class GuildRoleFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// The one member besides the master. With two rows on the member screen, "not this id"
    /// therefore means the master.
    /// </summary>
    private const int Member = 900002;

    /// <summary>
    /// Empty while the manager or its graph does not exist yet, so a polling wait simply fails to
    /// match instead of throwing.
    /// </summary>
    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static BaseCanvas UI => GuildManager.UIBase!;
    private static FrontCanvas GuildFront => GuildManager.UIFront!;
    private static RoleList Roles => UI.RoleList;
    /// <summary>
    /// True when no dialog is open and the loading indicator is not active; a missing front scene
    /// counts as not loading. The guild's own popup is not covered, which is why the waits on it
    /// also use Asking.
    /// </summary>
    private bool Settled => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true;

    /// <summary>
    /// Must be set before StoredRole is called, since the stored guild is looked up through the
    /// account of this key.
    /// </summary>
    private string _key = "";

    /// <summary>
    /// Waiting for the state name alone is not enough: the graph can already be in a state while
    /// loading or a dialog is still up.
    /// </summary>
    private void Reach(string state) => RunUntil(() => GraphState == state && Settled, "the guild's " + state);

    /// <summary>The master of guild 500 (one member besides her, holding <paramref name="memberRole"/>) on the role list.</summary>
    private void EnterRoles(int memberRole = 0)
    {
        // A fresh key gives the run its own account, so roles stored by another run cannot be read
        // as this one's.
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        Reach("GuildMenu");
        // Zero leaves the stored member untouched. Another role is written straight into the
        // server's document before the role list is opened, so that the list loads with the role
        // already held.
        if (memberRole != 0)
            Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
                ((JsonArray)s.Json(GuildRoutes.Document)["members"]!).OfType<JsonObject>().First(m => m["user_id"]!.GetValue<int>() == Member)["role_id"] = memberRole);
        Press(UI.GuildMenu.GameObject, "Settings/Role");
        Reach("RoleList");
    }

    /// <summary>The guild popup is up (not on its way out), in its two-button form or its one-button form.</summary>
    private static bool Asking(bool cancel) => GuildFront.Popup is { IsOpen: true, IsClosing: false } p && p.CancelShown == cancel;

    /// <summary>
    /// The path is relative to the root given. A missing child or button throws here, so a renamed
    /// object fails the test at the press itself.
    /// </summary>
    private static void Press(Platform.GameObject root, string path) => root.Transform.Find(path)!.GetComponent<Platform.UI.Button>()!.Press();

    /// <summary>
    /// A warning may still be queued or already be in a pooled entry, so both are searched; pooled
    /// entries count only with a Number above zero.
    /// </summary>
    private static IEnumerable<string> Warnings()
    {
        var warn = SceneFront.Instance!.Warn;
        return warn.Queued.Concat(warn.Pool.Where(m => m.Number > 0).Select(m => m.Text));
    }

    /// <summary>
    /// Reads the server's document rather than the client's data, so it proves that a change was
    /// really stored. It throws if the guild has no such member.
    /// </summary>
    private int StoredRole(int userId) => Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        ((JsonArray)s.Json(GuildRoutes.Document)["members"]!).OfType<JsonObject>().First(m => m["user_id"]!.GetValue<int>() == userId)["role_id"]!.GetValue<int>());

    [Fact]
    public void The_role_list_shows_each_tab_in_the_role_sorts_order_and_a_sort_shows_it_again_from_the_top()
    {
        EnterRoles();
        Assert.Equal(GuildHeader.Parts.Sort, UI.GuildHeader.ShownParts);
        // Vacant roles first, newest first; a row without a holder is the short one.
        Assert.Equal(RoleList.AppointType.Appoint, Roles.Tab);
        // Role 1 is missing because the master holds it, and role 0 belongs to the other tab.
        Assert.Equal([5, 4, 3, 2], Roles.RoleIds);
        RunUntil(() => Roles.Rows.Count == 4, "the vacant roles' rows");
        Assert.All(Roles.Rows, r => Assert.Equal((RoleListItem.VacantHeight, RoleContent.SetLabel, false), (r.Height, r.Content.ButtonLabel, r.Content.HolderShown)));

        // By number, ascending: the panel's copy is kept and the list shows it.
        Press(UI.GuildHeader.GameObject, "Sort");
        RunUntil(() => GuildFront.SortRoleMenu.IsOpen, "the role sort");
        Press(GuildFront.SortRoleMenu.GameObject, "Sheet/ByNumber");
        // Pressed after the sort key because no confirming press follows: the panel closes with
        // both choices applied.
        Press(GuildFront.SortRoleMenu.GameObject, "Sheet/Ascending");
        RunUntil(() => !GuildFront.SortRoleMenu.GameObject.ActiveSelf, "the sort closed");
        Assert.Equal((GuildRoleSort.Sort.id, Order.Ascending), (GuildManager.Data!.GuildRoleSort.sort, GuildManager.Data.GuildRoleSort.order));
        Assert.Equal([2, 3, 4, 5], Roles.RoleIds);
        // Cancel changes nothing.
        Press(UI.GuildHeader.GameObject, "Sort");
        RunUntil(() => GuildFront.SortRoleMenu.IsOpen, "the role sort again");
        Press(GuildFront.SortRoleMenu.GameObject, "Sheet/Cancel");
        RunUntil(() => !GuildFront.SortRoleMenu.GameObject.ActiveSelf, "the sort cancelled");
        Assert.Equal([2, 3, 4, 5], Roles.RoleIds);

        // The held roles: "none" first, then the master's own, its row the tall one with her name and the change label.
        Press(Roles.GameObject, "Appointed");
        Assert.Equal(RoleList.AppointType.Appointed, Roles.Tab);
        Assert.Equal([0, 1], Roles.RoleIds);
        // The row count alone would not show that the holder's part of the second row has been
        // filled in.
        RunUntil(() => Roles.Rows.Count == 2 && Roles.Rows[1].Content.HolderShown, "the held role's row");
        Assert.Equal((RoleListItem.VacantHeight, MemberListItem.NoRole, "", true),
            (Roles.Rows[0].Height, Roles.Rows[0].Content.RoleName, Roles.Rows[0].Content.RoleNumber, Roles.Rows[0].Content.HasButton));
        Assert.Equal((RoleListItem.HeldHeight, RoleContent.ChangeLabel), (Roles.Rows[1].Height, Roles.Rows[1].Content.ButtonLabel));

        Back();
        Reach("GuildMenu");
        Assert.Equal(GuildHeader.Parts.GP | GuildHeader.Parts.Item, UI.GuildHeader.ShownParts);
    }

    [Fact]
    public void A_role_goes_to_the_chosen_member_after_the_question_and_the_master_stays_master()
    {
        EnterRoles();
        RunUntil(() => Roles.Rows.Any(r => r.GuildRoleId == 3), "the strategist's row");
        Press(Roles.Rows.First(r => r.GuildRoleId == 3).Content.GameObject, "Change");
        Reach("RoleMember");
        Assert.True(UI.MemberList.Choosing);
        RunUntil(() => UI.MemberList.Rows.Count == 2, "the members");
        // Finds the row anew on each call: true gives the member's row, false the master's.
        MemberListItem Row(bool theMember) => UI.MemberList.Rows.First(r => (r.UserId == Member) == theMember);
        // The master keeps her role: her row is locked and says why.
        Assert.Equal((true, false, MemberListItem.ChoiceLabel), (Row(false).ButtonTaboo, Row(true).ButtonTaboo, Row(true).ButtonLabel));
        Press(Row(false).GameObject, "RoleButton");
        // A locked row opens nothing that could be waited for, so a fixed two steps let the press
        // take effect before the warning and the unchanged state are checked.
        Host.Step(2);
        Assert.Contains(Vorel.Message.FloatingError("guild_disable_change_role_2"), Warnings());
        Assert.Equal("RoleMember", GraphState);

        // Declined: nothing is sent and the choice is offered again.
        Press(Row(true).GameObject, "RoleButton");
        RunUntil(() => Asking(cancel: true), "the question");
        Assert.Contains("作戦参謀", GuildFront.Popup.Message, StringComparison.Ordinal);
        GuildFront.Popup.BtnEvent(false);
        Reach("RoleMember");
        // Has to come before the question is accepted, as the request appears in this list from
        // then on.
        Assert.DoesNotContain(Server.Requests, r => r.Path.EndsWith("/update_role", StringComparison.Ordinal));

        Press(UI.MemberList.Rows.First(r => r.UserId == Member).GameObject, "RoleButton");
        RunUntil(() => Asking(cancel: true), "the question again");
        GuildFront.Popup.BtnEvent(true);
        // The two-button question and the one-button result share one popup, so the button form
        // tells the answer's arrival from the question still closing.
        RunUntil(() => Asking(cancel: false) && Settled, "the change's result");
        GuildFront.Popup.BtnEvent(true);
        Reach("RoleList");
        Assert.Equal(3, StoredRole(Member));
        // The reply named the appointed member, not the player: her own record still says master.
        Assert.True(GuildManager.Data!.MyGuild!.guild_user!.IsMaster());
        Press(Roles.GameObject, "Appointed");
        Assert.Contains(3, Roles.RoleIds);

        // The next visit reads it from the server.
        Back();
        Reach("GuildMenu");
        Press(UI.GuildMenu.GameObject, "Settings/Role");
        Reach("RoleList");
        Assert.Equal(Member, GuildManager.Data.FindGuildUserByGuildRoleId(3)?.user_id);
    }

    /// <summary>
    /// Puts back the all-day battle hours, which the removal cases without a battle set to an empty
    /// window on the server.
    /// </summary>
    protected override void OnDispose() => Server.GuildBattleHours = (0, GuildBattleDay.DaySeconds);

    /// <summary>
    /// Removed sends the request and stores role 0. Locked gives only a warning on the press.
    /// RefusedInBattle opens a one-button popup and sends nothing.
    /// </summary>
    public enum Outcome
    {
        Removed,
        Locked,
        RefusedInBattle,
    }

    /// <summary>
    /// Who the role "none" is taken from: the master keeps hers, a member without a role has none to lose, and while the
    /// battle is open a held role stays.
    /// </summary>
    public static TheoryData<string, bool, int, bool, Outcome> RemovalTargets => new()
    {
        { "the master", true, 0, false, Outcome.Locked },
        { "a sub-master", false, 2, false, Outcome.Removed },
        { "a sub-master while the battle is open", false, 2, true, Outcome.RefusedInBattle },
        { "a plain member", false, 0, false, Outcome.Locked },
    };

    [Theory]
    [MemberData(nameof(RemovalTargets))]
    public void The_role_none_takes_a_role_away_only_from_a_member_who_holds_one_other_than_the_master(string who, bool master, int held, bool battle,
        Outcome outcome)
    {
        // From 0 to 0 is an empty window, so no battle is open. The battle case keeps the all-day
        // hours instead.
        if (!battle) Server.GuildBattleHours = (0, 0);
        EnterRoles(held);
        Press(Roles.GameObject, "Appointed");
        RunUntil(() => Roles.Rows.Any(r => r.GuildRoleId == 0), "the row of the role none");
        Press(Roles.Rows.First(r => r.GuildRoleId == 0).Content.GameObject, "Change");
        Reach("RoleMember");
        RunUntil(() => UI.MemberList.Rows.Count == 2, "the members");
        // With master true this picks the row whose id is not the member's; with false, the
        // member's own.
        var target = UI.MemberList.Rows.First(r => (r.UserId != Member) == master);
        // The battle does not lock the row: its refusal comes only after the press.
        Assert.True(target.ButtonTaboo == (outcome == Outcome.Locked), who);
        var name = GuildManager.Data!.FindGuildUserByUserId(target.UserId)?.user?.name ?? "";
        Press(target.GameObject, "RoleButton");
        switch (outcome)
        {
            case Outcome.Locked:
                Host.Step(2);
                Assert.Contains(Vorel.Message.FloatingError("guild_disable_change_role_2"), Warnings());
                Assert.Equal("RoleMember", GraphState);
                // Back from the member choice is the role list again.
                Back();
                Reach("RoleList");
                break;
            case Outcome.RefusedInBattle:
                RunUntil(() => Asking(cancel: false), "the refusal");
                // The refusal names the battle's end, when roles may change again, in the player's time.
                var refusal = GuildFront.Popup.Message;
                Assert.DoesNotContain("{0}", refusal, StringComparison.Ordinal);
                var date = System.Text.RegularExpressions.Regex.Match(refusal, @"(\d{4}/\d{2}/\d{2} \d{2}:\d{2})以降");
                Assert.True(date.Success, refusal);
                // The difference to the client's local clock must lie within the coming day. An
                // end at 00:00 read at 15:30 gives 8.5 hours; an end already past gives a negative
                // number and fails.
                var until = DateTime.ParseExact(date.Groups[1].Value, "yyyy/MM/dd HH:mm", System.Globalization.CultureInfo.InvariantCulture) - Vorel.ServerClock.LocalNow;
                Assert.InRange(until.TotalHours, 0, 24);
                GuildFront.Popup.BtnEvent(true);
                Reach("RoleMember");
                break;
            default:
                RunUntil(() => Asking(cancel: true), "the question");
                Assert.Contains(MemberListItem.NoRole, GuildFront.Popup.Message, StringComparison.Ordinal);
                GuildFront.Popup.BtnEvent(true);
                RunUntil(() => Asking(cancel: false) && Settled, "the change's result");
                Assert.Equal(Vorel.Message.Confirm("guild_role_change_remove", name), GuildFront.Popup.Message);
                GuildFront.Popup.BtnEvent(true);
                Reach("RoleList");
                // The nullable cast keeps a missing body or role apart from a sent 0: null does
                // not equal 0, so the check fails.
                Assert.Equal(0L, (long?)Server.Requests.Last(r => r.Path.EndsWith("/update_role", StringComparison.Ordinal)).Body?["role"]);
                Assert.Null(GuildManager.Data!.FindGuildUserByGuildRoleId(held));
                break;
        }
        if (outcome != Outcome.Removed) Assert.DoesNotContain(Server.Requests, r => r.Path.EndsWith("/update_role", StringComparison.Ordinal));
        // A held role 2 becomes 0 when removed and stays 2 when refused. In the master's case this
        // covers the other member, and the next check covers her.
        Assert.Equal(outcome == Outcome.Removed ? 0 : held, StoredRole(Member));
        Assert.True(GuildManager.Data!.MyGuild!.guild_user!.IsMaster());
    }

    [Fact]
    public void Each_failed_request_of_an_appointment_shows_its_dialog_and_changes_no_role()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                // Finished looks for a stored role 3, so each run needs an account where the
                // member starts without a role.
                _key = Guid.NewGuid().ToString("N");
                EnterHome(_key);
                Go(SceneSendKey.Guild);
                ThroughGuildLobby();
                Reach("GuildMenu");
            },
            Start = () => Press(UI.GuildMenu.GameObject, "Settings/Role"),
            Include = r => r.Path.EndsWith("/guild_users_with_roles", StringComparison.Ordinal) || r.Path.EndsWith("/update_role", StringComparison.Ordinal),
            // The player walks the road again from where a failure left her.
            Drive = () =>
            {
                if (!Settled) return;
                // Settled ignores this popup, so it is answered before any screen button; true
                // both accepts the question and closes the result.
                if (GuildFront.Popup is { IsOpen: true, IsClosing: false } popup)
                {
                    popup.BtnEvent(true);
                    return;
                }
                // Takes one step from wherever the client stands. If the wanted row is not there
                // yet, nothing is pressed and a later call tries again.
                switch (GraphState)
                {
                    case "GuildMenu": Press(UI.GuildMenu.GameObject, "Settings/Role"); break;
                    case "RoleList" when Roles.Rows.FirstOrDefault(r => r.GuildRoleId == 3) is { } row: Press(row.Content.GameObject, "Change"); break;
                    case "RoleMember" when UI.MemberList.Rows.FirstOrDefault(r => r.UserId == Member) is { } row: Press(row.GameObject, "RoleButton"); break;
                }
            },
            Finished = () => GraphState == "RoleList" && Settled && StoredRole(Member) == 3,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The "or" belongs to the pattern, so the path condition applies to both kinds.
                // Only for these two must the role still be 0.
                if (c.Path.EndsWith("/update_role", StringComparison.Ordinal) && c.Kind is ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)
                    Assert.Equal(0, StoredRole(Member));
                Assert.True(GuildManager.Data!.MyGuild!.guild_user!.IsMaster());
            },
        };
        var cases = sweep.Run();
        // Without these two checks, a sweep that never met one of the requests would pass
        // unnoticed.
        Assert.Contains(cases, c => c.Path.EndsWith("/guild_users_with_roles", StringComparison.Ordinal));
        Assert.Contains(cases, c => c.Path.EndsWith("/update_role", StringComparison.Ordinal));
    }
}
