/*
 * Drives the profile screen end to end as a guild master, checking what the screen shows against
 * what the test server receives and stores. Each test logs in under a fresh key, opens a profile
 * with Open, presses buttons or calls their handlers, and pumps the engine with RunUntil until a
 * dialog or state appears. LogInAsMaster has to come first, because it sets the key that Stored
 * uses to find the account and the player record that gives the guild id. Confirmations go through
 * AnswerSelect, and the last two tests hand the same steps to an ErrorSweep that makes the
 * requests fail.
 */
using System.Text.Json.Nodes;
using PlayerStatus;
using Vorel;
using Vorel.Sort;

namespace EndToEnd.Tests;

/// <summary>
/// A guild master's actions from other players' profiles against the test server: which buttons each player gets,
/// the role list with its tabs and sort, an appointment, and the invitation, admission and expulsion requests.
/// </summary>
public sealed class ProfileGuildTests : ApiTest
{
    /// <summary>
    /// The ids select accounts in different relations to the master's guild: a member without a
    /// role, a player with a pending join request, one who belongs to no guild, and one for whom no
    /// guild button is offered. Later assertions on names and stored lists depend on these starting
    /// states.
    /// </summary>
    private const int Member = 900002;
    private const int Asking = 900003;
    private const int Guildless = 900004;
    private const int OtherGuild = 900001;

    /// <summary>
    /// Set by LogInAsMaster and read by Stored. It changes with each login, so Stored looks at the
    /// account of the latest login only.
    /// </summary>
    private string _key = "";

    /// <summary>
    /// xUnit builds a new instance for each test case, so registration is repeated before each one.
    /// </summary>
    public ProfileGuildTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private static PlayerStatus.UI.DetailControl Panel => PlayerStatus.Manager.Instance!.Panel;

    /// <summary>
    /// A new GUID gives an account no earlier test has touched, so roles, invitations and join
    /// requests begin in their initial state. The player record is fetched and handed to
    /// UserManager here because the tests then read UserManager.UserId and GuildID.
    /// </summary>
    private void LogInAsMaster()
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        var my = Replies.Wait<Model.MyData>(ApiCall.GetMyData);
        RunUntil(() => my.IsDone, "the player record");
        UserManager.SetMyData(my.Value!);
    }

    /// <summary>
    /// Waiting for the id matters when one test opens several profiles: the data of the previous
    /// player may still be in place, and would satisfy the two activity checks by itself.
    /// </summary>
    private void Open(int userId)
    {
        PlayerStatus.Manager.Show(userId, null);
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == userId && PlayerStatus.Manager.IsActive
            && PlayerStatus.Manager.Status?.IsStatus == true, $"the profile of {userId}");
    }

    /// <summary>
    /// The guild document is cloned inside the transaction, so assertions work on a snapshot and
    /// cannot alter the store or see it change halfway through.
    /// </summary>
    private JsonObject Stored() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => (JsonObject)s.Json("guild").DeepClone());

    /// <summary>
    /// A missing or non-array property gives an empty array, so a list the server never created
    /// compares equal to an emptied one.
    /// </summary>
    private static int[] Ids(JsonObject doc, string name) => (doc[name] as JsonArray ?? []).Select(n => n!.GetValue<int>()).ToArray();

    /// <summary>
    /// Gives -1 when the user is not in the member list or the entry has no role_id, which keeps
    /// that apart from 0, the value of a member who holds no role.
    /// </summary>
    private static int RoleOf(JsonObject doc, int userId) =>
        (doc["members"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(m => m["user_id"]!.GetValue<int>() == userId)?["role_id"]?.GetValue<int>() ?? -1;

    /// <summary>
    /// Waits for a Select dialog in particular, so a plain message box in front is not answered by
    /// mistake and ends in a timeout instead.
    /// </summary>
    private void AnswerSelect(bool yes)
    {
        RunUntil(() => Dialogs.Current?.Kind == FrontDialogKind.Select, "the confirmation");
        if (yes) Dialogs.PressOk();
        else Dialogs.PressNo();
    }

    /// <summary>
    /// The list becomes visible before its replies are in, so the wait also covers Loading; reading
    /// Rows earlier could find them unfilled.
    /// </summary>
    private void OpenRoleList()
    {
        Panel.Guild.OnGuildRole();
        RunUntil(() => Panel.RoleSelect.IsShown && !Panel.RoleSelect.Loading, "the role list");
    }

    [Fact]
    public void The_master_gets_the_buttons_each_player_calls_for()
    {
        LogInAsMaster();
        // The last case is the master's own profile: belonging to the guild is not enough, since
        // one's own role and membership cannot be changed from here.
        var cases = new (int User, GuildButton Expected)[]
        {
            (Member, GuildButton.Role | GuildButton.Expulsion),
            (Asking, GuildButton.Permission),
            (Guildless, GuildButton.Invite),
            (OtherGuild, GuildButton.None),
            (UserManager.UserId, GuildButton.None),
        };
        foreach (var (user, expected) in cases)
        {
            Open(user);
            Assert.True(expected == Panel.Guild.Shown, $"user {user}: {Panel.Guild.Shown}, expected {expected}");
            // The one-page panel carries the same buttons.
            Assert.Equal(expected, Panel.OnePage.GuildButtonsShown);
        }
        Assert.Equal(("白銀の剣団", "ギルドマスター"), (Panel.Status.GuildShown, Panel.Status.RoleShown));

        // A renamed player's record still carries the guild.
        var before = PlayerStatus.Manager.Data!.UserDetail!.user;
        Panel.OnEditName();
        RunUntil(() => Panel.InputOpen, "the name input");
        Panel.Input.SetText("ミナト");
        Panel.Input.Close();
        // The rename is done when the user object has been replaced, so the test compares
        // references. Comparing values on the old object could pass or fail before the new record
        // arrives.
        RunUntil(() => !ReferenceEquals(PlayerStatus.Manager.Data!.UserDetail!.user, before), "the renamed record");
        Assert.Equal(("白銀の剣団", "ギルドマスター"), (Panel.Status.GuildShown, Panel.Status.RoleShown));
        // The one-page summary has the new name too.
        Assert.Equal("ミナト", Panel.OnePage.NameShown);
        Assert.Equal(GuildButton.None, Panel.Guild.Shown);
    }

    [Fact]
    public void Under_the_role_lock_a_members_role_button_is_grey_and_only_warns_and_a_member_who_cannot_go_has_the_expulsion_masked()
    {
        LogInAsMaster();
        Open(Member);
        var buttons = Panel.Buttons;
        // This baseline shows that the later flags come from the changed data and the lock, and
        // were not set from the start.
        Assert.False(buttons.RoleTaboo || buttons.RoleGrey || buttons.ExpulsionTaboo || buttons.ExpulsionMaskShown);

        var d = PlayerStatus.Manager.Data!.UserDetail!;
        // Role and lock must both be present for this case. A missing role is created and a blank
        // one with id 0 gets id 3, so the member counts as a holder whichever form the reply used.
        d.guild_role ??= new Model.GuildRole { id = 3, name = "作戦参謀" };
        if (d.guild_role.id == 0) d.guild_role.id = 3;
        d.user!.guild!.can_remove_member = false;
        d.user.guild.remove_member_error_message = "ギルドバトル中は除名できません";
        // The current standing is read before the delegate is replaced. Calling Standing from
        // inside the new lambda would make it call itself without end.
        var standing = PlayerStatus.UI.StatusButtons.Standing();
        PlayerStatus.UI.StatusButtons.Standing = () => standing with { LockedRole = true };
        // The record and the delegate were changed behind the panel's back, so the button flags
        // follow only after a refresh.
        Panel.Refresh();
        Assert.True(buttons.RoleTaboo && buttons.RoleGrey && buttons.ExpulsionTaboo && buttons.ExpulsionMaskShown);

        // Tapped, each forbidden button runs its scene-bound taboo handler.
        buttons.RoleButton.Ev!.Press();
        buttons.ExpulsionButton.Ev!.Press();
        // The warnings are listed in the order of the presses. The first is a fixed localized
        // message, while the second is the text carried by the member's own guild record.
        Assert.Equal([Vorel.Message.FloatingError("guild_disable_change_role"), "ギルドバトル中は除名できません"], Front.Warnings);
        // Still being in the Status state shows that neither press started the role list or an
        // expulsion.
        Assert.Equal("Status", PlayerStatus.Manager.Status!.Owner!.CurrentRootStateName);
    }

    /// <summary>
    /// Reduces a rectangle to its vertical extent in world space, where corner 0 is the bottom left
    /// and corner 1 the top left. World values let rows, viewport and close button be compared
    /// although they have different parents.
    /// </summary>
    private static (float Bottom, float Top) Span(Platform.RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return (c[0].Y, c[1].Y);
    }

    /// <summary>
    /// With 30 extra roles the free tab has the 4 ordinary ones plus 30, so 34 rows, ending in
    /// Row33 with 役職29. With 25 extra holders the other tab has the master plus 25, so 26 rows,
    /// ending in Row25 with 役職24.
    /// </summary>
    [Theory]
    // More free roles than the box shows, and more members holding a role than it shows.
    [InlineData(DisplayType.NoAppoint, 30)]
    [InlineData(DisplayType.Appointed, 25)]
    public void A_role_list_longer_than_its_box_recycles_its_rows_and_reaches_its_last_above_the_close_button(DisplayType tab, int extra)
    {
        LogInAsMaster();
        // The reply is rewritten on its way out instead of storing more roles. Copies of the last
        // role keep every field the client expects, and ids and numbers from 100 up stay distinct
        // from each other and sort behind the ordinary ones.
        Server.Inject("/guild_roles", new Vorel.TestServer.Fault
        {
            Rewrite = r =>
            {
                var roles = r["guild_roles"]!.AsArray();
                var last = roles[^1]!;
                for (var i = 0; i < extra; i++)
                {
                    var copy = (JsonObject)last.DeepClone();
                    copy["id"] = 100 + i;
                    copy["number"] = 100 + i;
                    copy["name"] = $"役職{i}";
                    copy["key"] = $"extra_{i}";
                    roles.Add(copy);
                }
            },
        }, times: 5);
        // The appointed tab lists roles that somebody holds, so extra roles alone would not
        // lengthen it. Each added member carries the role with the same id, 100 + i, that was
        // added to the role list above.
        if (tab == DisplayType.Appointed)
            Server.Inject($"/guilds/{UserManager.GuildID}/guild_users", new Vorel.TestServer.Fault
            {
                Rewrite = r =>
                {
                    var users = r["guild_users"]!.AsArray();
                    var holder = users.OfType<JsonObject>().First(u => u["guild_role"] is JsonObject);
                    for (var i = 0; i < extra; i++)
                    {
                        // The user id stands both on the entry and in its nested user, and both
                        // are changed so the copy does not still point at the original holder.
                        var copy = (JsonObject)holder.DeepClone();
                        copy["user_id"] = 800000 + i;
                        copy["user"]!["id"] = 800000 + i;
                        copy["user"]!["name"] = $"団員{i}";
                        copy["guild_role"] = new JsonObject { ["id"] = 100 + i, ["number"] = 100 + i, ["name"] = $"役職{i}", ["key"] = $"extra_{i}" };
                        users.Add(copy);
                    }
                },
            }, times: 5);
        Open(Member);
        OpenRoleList();
        var list = Panel.RoleSelect;
        if (tab == DisplayType.NoAppoint) list.BtnTabNoAppoint();
        Host.Step(2);
        // The count comes from the list's data, as the row objects cover only the visible part and
        // cannot tell how long the list is.
        var count = PlayerStatus.Manager.Data!.Guild.Count;
        Assert.True(count > extra, $"{count} rows");
        // Only the rows in view are made.
        Assert.InRange(list.Rows.Count, 1, 8);
        var viewport = list.Scroll.Viewport!;
        var close = Span(Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Status/Panel/GuildRoles/Close")!.RectTransform!);
        var (boxBottom, boxTop) = Span(viewport);
        Assert.True(boxBottom >= close.Top, $"the list's box ({boxBottom}) runs under the close button ({close.Top})");
        // Precision 0 compares to the nearest whole unit, which absorbs small rounding in the
        // layout.
        Assert.Equal(boxTop, Span(list.Rows[0].GameObject.RectTransform!).Top, 0);

        // Scrolled to the end, the last row is in the box, named by its index, and its button asks for its role.
        // The content's length is reckoned from the rows made so far: each fling to the end reaches further, as a drag would.
        bool AtEnd() => list.Rows[^1].GameObject.Name == "Row" + (count - 1) && Span(list.Rows[^1].GameObject.RectTransform!).Bottom >= boxBottom - 0.5f;
        // Both parts of AtEnd are needed: the last row may already exist while it is still partly
        // below the box. The cap of 20 keeps a list that never gets there from looping forever,
        // and the assertions after the loop then fail.
        for (var i = 0; i < 20 && !AtEnd(); i++)
        {
            // Position 0 is the bottom of the content as currently measured. The two frames after
            // it let new rows be made and the length be measured again before the next attempt.
            list.Scroll.SetVerticalNormalizedPosition(0);
            Host.Step(2);
        }
        var lastRow = list.Rows[^1];
        Assert.Equal("Row" + (count - 1), lastRow.GameObject.Name);
        Assert.Equal($"役職{extra - 1}", lastRow.RoleName);
        var span = Span(lastRow.GameObject.RectTransform!);
        Assert.True(span.Bottom >= boxBottom - 0.5f && span.Top <= boxTop + 0.5f, $"last row {span} outside the box {(boxBottom, boxTop)}");
        Assert.InRange(list.Rows.Count, 1, 8);
        // The argument is the position in the current tab, not a role id, so count - 1 must lead
        // to the role shown in the last row. A recycled row with a stale index would name another
        // role in the dialog.
        list.Filter.BtnRoleChange(count - 1);
        RunUntil(() => Dialogs.Current?.Kind == FrontDialogKind.Select, "the confirmation");
        Assert.Contains($"役職{extra - 1}", Dialogs.Current!.Text, StringComparison.Ordinal);
        Dialogs.PressNo();

        // A tab change starts at the top again.
        if (tab == DisplayType.NoAppoint) list.BtnTabAppoint();
        else list.BtnTabNoAppoint();
        Host.Step(2);
        Assert.Equal("Row0", list.Rows[0].GameObject.Name);
        Assert.Equal(boxTop, Span(list.Rows[0].GameObject.RectTransform!).Top, 0);
    }

    [Fact]
    public void A_role_is_appointed_from_the_free_tab_and_then_shows_as_held_by_that_member()
    {
        LogInAsMaster();
        Open(Member);
        OpenRoleList();
        var list = Panel.RoleSelect;
        // Only the master holds a role; as the master the player may hand it on, so its row has a button.
        var held = Assert.Single(list.Rows);
        Assert.Equal("ギルドマスター", held.RoleName);
        Assert.True(held.HasButton);

        list.BtnTabNoAppoint();
        // Position 1 in this order is 作戦参謀, the role the calls below pick by index.
        Assert.Equal(["サブマスター", "作戦参謀", "会計", "広報"], list.Rows.Select(r => r.RoleName));

        // Declining changes nothing and sends nothing.
        list.Filter.BtnRoleChange(1);
        AnswerSelect(false);
        // Declining has to clear the chosen role as well, or it would linger in the shared data as
        // a pending change.
        Assert.Null(PlayerStatus.Manager.Data!.Guild.ChangeTargetRole);
        Assert.DoesNotContain(Server.Requests, r => r.Path.EndsWith("/update_role", StringComparison.Ordinal));

        list.Filter.BtnRoleChange(1);
        Assert.Contains("作戦参謀", Dialogs.Current!.Text, StringComparison.Ordinal);
        AnswerSelect(true);
        Assert.Equal("役職を変更しました。", WaitForDialog());
        Dialogs.PressOk();
        // The row count tells the new list from the old one: the four free roles become three once
        // 作戦参謀 is taken. Without it the wait could end on the list as it stood before the reload.
        RunUntil(() => list.IsShown && !list.Loading && list.Rows.Count == 3, "the list asked for again");
        var sent = Assert.Single(Server.Requests, r => r.Path.EndsWith("/update_role", StringComparison.Ordinal));
        // The request carries the role's id, 3, although it was picked as row 1; the two numbers
        // must not be mixed up.
        Assert.Equal(3, sent.Body!["role"]!.GetValue<long>());
        Assert.Equal(Member, sent.Body!["user_id"]!.GetValue<long>());
        Assert.Equal(3, RoleOf(Stored(), Member));
        Assert.Equal(["サブマスター", "会計", "広報"], list.Rows.Select(r => r.RoleName));
        list.BtnTabAppoint();
        Assert.Equal(["ギルドマスター", "作戦参謀"], list.Rows.Select(r => r.RoleName));
        Assert.Contains("カナデ", list.Rows[1].HolderName, StringComparison.Ordinal);

        // Back from the list shows the profile with the new role.
        list.Close();
        // The list going off and the profile panel coming back are waited for one after the other,
        // since they need not happen in the same frame.
        RunUntil(() => !list.GameObject.ActiveSelf && PlayerStatus.Manager.Status!.IsStatus, "the profile again");
        RunUntil(() => Panel.ProfileRect.GameObject.ActiveSelf, "the profile panel back");
        Assert.Equal(("白銀の剣団", "作戦参謀"), (Panel.Status.GuildShown, Panel.Status.RoleShown));
        // Closing the list drops its loaded roles.
        Assert.Null(PlayerStatus.Manager.Data!.Guild.AppointeadRoles);
    }

    [Fact]
    public void Under_the_role_lock_a_held_roles_button_is_grey_and_only_warns_while_free_roles_stay_usable()
    {
        LogInAsMaster();
        Open(Member);
        OpenRoleList();
        var list = Panel.RoleSelect;
        // The task reads the lock from the guild's term; the list keeps the lock it is given.
        list.Setup(true);
        Host.Step(2);
        var held = Assert.Single(list.Rows);
        Assert.True(held.HasButton && held.ButtonTaboo);
        // Pressing the actual button goes through its forbidden state and warning handler. Calling
        // Filter.BtnRoleChange directly, as other tests do, would bypass what is checked here.
        held.GameObject.Transform.Find("Change")!.GetComponent<Platform.UI.Button>()!.Press();
        Assert.Equal(["役職を変更できません。"], Front.Warnings);
        Assert.Null(Dialogs.Current);
        Assert.Null(PlayerStatus.Manager.Data!.Guild.ChangeTargetRole);

        list.BtnTabNoAppoint();
        Host.Step(2);
        Assert.All(list.Rows, r => Assert.False(r.ButtonTaboo));
        // A confirmation appearing proves that the free role's button works under the lock; it is
        // declined so that no appointment is sent.
        list.Rows[0].GameObject.Transform.Find("Change")!.GetComponent<Platform.UI.Button>()!.Press();
        AnswerSelect(false);
        Assert.DoesNotContain(Server.Requests, r => r.Path.EndsWith("/update_role", StringComparison.Ordinal));
    }

    [Fact]
    public void A_close_tapped_while_the_appointment_is_on_its_way_returns_to_the_profile_once_it_is_done()
    {
        LogInAsMaster();
        Open(Member);
        OpenRoleList();
        var list = Panel.RoleSelect;
        list.BtnTabNoAppoint();
        list.Filter.BtnRoleChange(1);
        AnswerSelect(true);
        // Close has to fall between sending the appointment and its result, so the test first
        // waits for the GuildRoleSetting state.
        RunUntil(() => PlayerStatus.Manager.Status!.Owner!.CurrentRootStateName == "GuildRoleSetting", "the appointment");
        list.Close();
        Assert.Equal("役職を変更しました。", WaitForDialog());
        Dialogs.PressOk();
        // The player stays on the list until the success message is dismissed; only then is the
        // earlier close carried out.
        RunUntil(() => PlayerStatus.Manager.Status!.IsStatus && !list.GameObject.ActiveSelf && Panel.ProfileRect.GameObject.ActiveSelf, "the profile again");
        Assert.Equal(("白銀の剣団", "作戦参謀"), (Panel.Status.GuildShown, Panel.Status.RoleShown));
        Assert.Single(Server.Requests, r => r.Path.EndsWith("/update_role", StringComparison.Ordinal));
    }

    /// <summary>
    /// Finds the menu entry by its object name and presses it as a tap would. An unknown name fails
    /// at once with a null reference.
    /// </summary>
    private void TapRoleSort(string name) =>
        Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Status/Front/RoleSort/" + name)!.GetComponent<Platform.UI.Button>()!.Press();

    [Fact]
    public void Sorting_by_number_descending_reorders_the_tab_and_a_cancelled_sort_changes_nothing()
    {
        LogInAsMaster();
        Open(Member);
        OpenRoleList();
        var list = Panel.RoleSelect;
        list.BtnTabNoAppoint();
        list.BtnSortRole();
        TapRoleSort("ByNumber");
        // ByNumber only chooses the key, while tapping a direction applies the sort and closes the
        // menu. The expected order is the tab's initial order reversed.
        TapRoleSort("Descending");
        Assert.Equal(["広報", "会計", "作戦参謀", "サブマスター"], list.Rows.Select(r => r.RoleName));
        // The menu folds away on "IsHide" and then goes off with its touch blocker; a second close meanwhile is ignored.
        Assert.True(list.SortMenu.IsHiding);
        TapRoleSort("Ascending");
        // The Ascending tap came while the menu was folding away, so the order chosen before it
        // must stand.
        Assert.Equal(Order.Descending, PlayerStatus.Manager.Data!.Guild.GuildRoleSort.order);
        RunUntil(() => !list.SortMenu.IsOpen, "the sort menu folded away");
        Assert.False(PlayerStatus.Manager.Front!.ReceiverOn);

        list.BtnSortRole();
        Assert.True(list.SortMenu.IsOpen && !list.SortMenu.IsHiding);
        // The key chosen here is provisional: Cancel throws it away, so sort key and direction
        // both stay as the first visit left them.
        TapRoleSort("ByDate");
        TapRoleSort("Cancel");
        RunUntil(() => !list.SortMenu.IsOpen, "the cancelled sort menu folded away");
        Assert.Equal(["広報", "会計", "作戦参謀", "サブマスター"], list.Rows.Select(r => r.RoleName));
        Assert.Equal(GuildRoleSort.Sort.id, PlayerStatus.Manager.Data!.Guild.GuildRoleSort.sort);
        Assert.Equal(Order.Descending, PlayerStatus.Manager.Data!.Guild.GuildRoleSort.order);
    }

    [Fact]
    public void Admission_invitation_and_expulsion_are_stored_and_each_closes_the_profile_after_its_message()
    {
        LogInAsMaster();
        var closes = 0;

        // Show is called directly here, not through Open, in order to pass a callback that counts
        // how often the profile closes.
        PlayerStatus.Manager.Show(Asking, () => closes++);
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == Asking && PlayerStatus.Manager.Status?.IsStatus == true, "the asking player");
        Panel.Guild.OnGuildPermission();
        AnswerSelect(true);
        Assert.Equal("ミオさんの加入を承認しました。", WaitForDialog());
        Dialogs.PressOk();
        RunUntil(() => PlayerStatus.Manager.Status?.IsStandby == true, "the profile closed");
        Assert.Equal(1, closes);
        // The steps build on each other. Acceptance turns the asking player into a member, which
        // makes the expulsion possible, and that in turn leaves a player without a guild who can
        // be invited.
        Assert.Contains(Asking, (Stored()["members"] as JsonArray)!.Select(m => m!["user_id"]!.GetValue<int>()));
        Assert.Empty(Ids(Stored(), "join_requests"));
        Open(Asking);
        Assert.Equal(GuildButton.Role | GuildButton.Expulsion, Panel.Guild.Shown);

        Panel.Guild.OnGuildExpulsion();
        AnswerSelect(true);
        Assert.Equal("ミオさんをギルドから除名しました。", WaitForDialog());
        Dialogs.PressOk();
        RunUntil(() => PlayerStatus.Manager.Status?.IsStandby == true, "the profile closed");
        Assert.DoesNotContain(Asking, (Stored()["members"] as JsonArray)!.Select(m => m!["user_id"]!.GetValue<int>()));
        Open(Asking);
        // The button is now Invite and not Permission, because the join request was used up by the
        // acceptance.
        Assert.Equal(GuildButton.Invite, Panel.Guild.Shown);

        Panel.Guild.OnGuildInvite();
        AnswerSelect(true);
        Assert.Equal("ミオさんに勧誘を送りました。", WaitForDialog());
        Dialogs.PressOk();
        RunUntil(() => PlayerStatus.Manager.Status?.IsStandby == true, "the profile closed");
        // The stored list has exactly one entry, which the refused second invitation below must
        // not double.
        Assert.Equal([Asking], Ids(Stored(), "invites"));

        // A second invitation is refused: the request layer's dialog, then the profile closes with no message of its own.
        Open(Asking);
        Panel.Guild.OnGuildInvite();
        AnswerSelect(true);
        Assert.Equal("すでに勧誘しています", WaitForDialog());
        Dialogs.PressOk();
        RunUntil(() => PlayerStatus.Manager.Status?.IsStandby == true, "the profile closed");
        Assert.Null(Dialogs.Current);
        Assert.Equal([Asking], Ids(Stored(), "invites"));
    }

    [Fact]
    public void Declining_a_membership_confirmation_sends_nothing()
    {
        LogInAsMaster();
        Open(Member);
        Panel.Guild.OnGuildExpulsion();
        AnswerSelect(false);
        // A request sent by mistake might go out a little later, so some frames pass before the
        // request log is checked.
        Host.Step(10);
        Assert.True(PlayerStatus.Manager.IsActive);
        Assert.DoesNotContain(Server.Requests, r => r.Path.Contains("/guilds/", StringComparison.Ordinal));
    }

    public static TheoryData<string> MembershipFlows => new() { "invite", "permission", "expulsion" };

    /// <summary>The flow's own boxes (its confirmation and its success message) are answered as a player would; the sweep answers the rest.</summary>
    private void AnswerOwn(params string[] titlesAndTexts)
    {
        // The && binds tighter than the ||: a matching title counts only on a Select dialog, while
        // a matching text counts on any kind. An error box that happens to share the flow's title
        // is therefore left to the sweep.
        if (Dialogs.Current is { } d && (titlesAndTexts.Contains(d.Title) && d.Kind == FrontDialogKind.Select || titlesAndTexts.Contains(d.Text)))
            Dialogs.PressOk();
    }

    [Theory]
    [MemberData(nameof(MembershipFlows))]
    public void Each_failure_of_a_membership_request_shows_its_dialog_closes_the_profile_and_stores_nothing(string flow)
    {
        // Each flow is tied to the player whose profile offers its button, the ending of its
        // request path, its confirmation title and its success text. The last two are what
        // AnswerOwn recognises.
        var (user, path, title, done) = flow switch
        {
            "invite" => (Guildless, "/guild_invites", "ギルド勧誘", "ハルさんに勧誘を送りました。"),
            "permission" => (Asking, "/guild_join_requests/accept", "加入承認", "ミオさんの加入を承認しました。"),
            _ => (Member, "/guild_users/remove", "除名", "カナデさんをギルドから除名しました。"),
        };
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
            },
            Start = () =>
            {
                LogInAsMaster();
                Open(user);
                if (flow == "invite") Panel.Guild.OnGuildInvite();
                else if (flow == "permission") Panel.Guild.OnGuildPermission();
                else Panel.Guild.OnGuildExpulsion();
            },
            Drive = () => AnswerOwn(title, done),
            Include = r => r.Path.EndsWith(path, StringComparison.Ordinal),
            Finished = () => !PlayerStatus.Manager.IsActive && !Panel.Guild.Sending,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            // Only a refusal is known not to have been done: a cut reply or a retried request may have been.
            NothingStored = c =>
            {
                // For an error reply the guild must be exactly as a fresh account has it: no
                // invitation, the join request still pending and the member still in.
                if (c.Kind != ErrorSweep.Kind.ErrorReply) return;
                var doc = Stored();
                Assert.Empty(Ids(doc, "invites"));
                Assert.Equal([Asking], Ids(doc, "join_requests"));
                Assert.Contains(Member, (doc["members"] as JsonArray)!.Select(m => m!["user_id"]!.GetValue<int>()));
            },
        };
        // Each path is cut down to its known ending, so whatever precedes it does not matter.
        // Expecting exactly one path also makes a sweep that met no matching request fail instead
        // of passing with nothing checked.
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct().Select(p => p[p.LastIndexOf(path, StringComparison.Ordinal)..]));
    }

    [Fact]
    public void Each_failure_of_the_role_list_or_an_appointment_shows_its_dialog_and_changes_no_role()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
            },
            Start = () =>
            {
                LogInAsMaster();
                Open(Member);
                Panel.Guild.OnGuildRole();
            },
            Drive = () =>
            {
                var list = Panel.RoleSelect;
                // Drive can run many times in one run, so the appointment is started only from the
                // loaded first tab, with no dialog open and no update sent. Switching tabs changes
                // CurrentType, which keeps the next call from starting another.
                if (list.IsOpen && !list.Loading && PlayerStatus.Manager.Data!.Guild.CurrentType == DisplayType.Appointed && Dialogs.Current is null
                    && !Server.Requests.Any(r => r.Path.EndsWith("/update_role", StringComparison.Ordinal)))
                {
                    list.BtnTabNoAppoint();
                    list.Filter.BtnRoleChange(0);
                }
                AnswerOwn("役職設定", "役職を変更しました。");
            },
            Include = r => r.Path is "/guild_roles" || r.Path.EndsWith("/guild_users", StringComparison.Ordinal) || r.Path.EndsWith("/update_role", StringComparison.Ordinal),
            Finished = () => !Panel.RoleSelect.Loading && (Server.Requests.Any(r => r.Path.EndsWith("/update_role", StringComparison.Ordinal)) || !Panel.RoleSelect.IsOpen)
                && Dialogs.Current is null,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The list asked for again after an appointment comes after the role was stored.
                if (c.Kind != ErrorSweep.Kind.ErrorReply || c.Occurrence > 0) return;
                // A role of 0 means the member is still in the guild without a role; -1 would mean
                // the entry had gone.
                Assert.Equal(0, RoleOf(Stored(), Member));
                // A failed appointment must not show up in the client's own record of the member
                // either.
                if (c.Path.EndsWith("/update_role", StringComparison.Ordinal)) Assert.Null(PlayerStatus.Manager.Data!.UserDetail!.guild_role);
            },
        };
        var paths = sweep.Run().Select(c => c.Path).Distinct().ToList();
        // Both kinds of request must turn up among the cases, as a sweep that stopped at the list
        // would otherwise leave the appointment untested.
        Assert.Contains("/guild_roles", paths);
        Assert.Contains(paths, p => p.EndsWith("/update_role", StringComparison.Ordinal));
    }
}
