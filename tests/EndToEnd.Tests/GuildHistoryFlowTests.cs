/*
 * Drives the guild screens of a running client against a test server and checks what they show
 * after a press. A test brings an account to the guild menu, then alternates a press with Reach,
 * which runs the host until the guild's graph stands in the wanted state with no dialog or loading
 * over it. The helpers read the live screen through GuildManager's singleton, so they work after
 * the guild scene is up. The last test hands the same presses to ErrorSweep as callbacks, which
 * choose their next step from the current state.
 */
using System.Text.Json.Nodes;
using Guild;
using Guild.UI;
using Platform.Graphs;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The guild's achievement and its battle history against the server, by presses from the guild menu: the list of
/// past battles newest first, one battle's record over it (its awards, none for a battle without a score), the back
/// key held while the record is open; each failed fetch shows its dialog and keeps nothing.
/// </summary>
public sealed class GuildHistoryFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Empty while the guild scene is missing, so a wait on a state name goes on waiting during
    /// loading and does not throw.
    /// </summary>
    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static BaseCanvas UI => GuildManager.UIBase!;
    /// <summary>
    /// A missing SceneFront counts as not loading, because null differs from true.
    /// </summary>
    private bool Settled => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true;

    /// <summary>
    /// The account's unique key, renewed by EnterGuild so that a repeated run starts from a player
    /// with no earlier records.
    /// </summary>
    private string _key = "";

    /// <summary>A member of guild 500 at its menu, her guild with two past battles: a scoring one, then one that scored nothing.</summary>
    private void EnterGuild()
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        // EnterHome must come first, since the account is looked up here by its key. The battles
        // are stored before the guild scene opens, so that its fetches find them.
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        {
            var doc = s.Json("guild");
            // An existing battle section is kept and its other values survive; a new one is made
            // where there is none.
            var battle = doc[GuildBattleRoutes.Battle] as JsonObject ?? new JsonObject();
            doc[GuildBattleRoutes.Battle] = battle;
            // Stored oldest first, the reverse of what the list shows: battle 2 becomes row 0 and
            // battle 1 becomes row 1.
            battle["histories"] = new JsonArray(
                new JsonObject { ["id"] = 1, ["monster_level"] = 3, ["score"] = 12345, ["result"] = "win", ["date"] = "2026/12/29" },
                new JsonObject { ["id"] = 2, ["monster_level"] = 1, ["score"] = 0, ["result"] = "lose", ["date"] = "2026/12/30" });
            // Both days settled and their result seen already: no result waits over the lobby.
            battle[GuildBattleResults.SettledDay] = "2026/12/30";
            return true;
        });
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "GuildMenu", "the guild menu");
    }

    /// <summary>
    /// Presses at once without waiting, and fails on a path that is not there, so the screen must
    /// have been reached before.
    /// </summary>
    private static void Tap(string path) => UI.GameObject.Transform.Find(path)!.GetComponent<Platform.UI.Button>()!.Press();

    private void Reach(string state) => RunUntil(() => GraphState == state && Settled, "the guild's " + state);

    private static BattleRecord Record => GuildManager.Instance!.Front.BattleRecord;

    /// <summary>
    /// Searches from the record's own object, whereas Tap searches from the guild's canvas.
    /// </summary>
    private static void CloseRecord() => Record.GameObject.Transform.Find("Window/Close")!.GetComponent<Platform.UI.Button>()!.Press();

    /// <summary>
    /// The row is an index from the top of the list. Waiting until the count exceeds it makes the
    /// index valid, as the rows may come later than the state.
    /// </summary>
    private void OpenRecord(int row)
    {
        RunUntil(() => UI.HistoryList.Rows.Count > row, "the history's rows");
        UI.HistoryList.Rows[row].GameObject.GetComponent<Platform.UI.Button>()!.Press();
        Reach("HistoryRecordOpen");
    }

    [Fact]
    public void The_achievement_shows_the_guilds_members_in_turn_without_the_weekly_score_and_stops_when_left()
    {
        EnterGuild();
        Tap("GuildMenu/Achievement");
        Reach("Achievement");
        var display = UI.Achievement.Member;
        var card = display.Card;
        var members = GuildManager.Data!.MyGuild!.guild_detail!.guild_users!;
        Assert.True(members.Length >= 2, "the guild has several members");
        // From the largest contribution place down, then round again.
        var expected = members.OrderByDescending(u => u.contribution_rank).Select(u => u.user_id).ToList();
        // The first member again at the end proves the wrap: places 1, 2 and 3 are expected as 3,
        // 2, 1, 3.
        expected.Add(expected[0]);
        // A ShownUserId of 0 means that the card shows nobody yet.
        RunUntil(() => card.ShownUserId != 0, "the first member");
        var shown = new List<int> { card.ShownUserId };
        while (shown.Count < expected.Count)
        {
            var last = card.ShownUserId;
            var turns = display.MemberIndex;
            // The turn counter must have moved and the card must name somebody other than before.
            // Two neighbours in the round always differ because the guild has at least two
            // members, as asserted above.
            RunUntil(() => display.MemberIndex > turns && card.ShownUserId != 0 && card.ShownUserId != last, "the next member");
            shown.Add(card.ShownUserId);
        }
        Assert.Equal(expected, shown);
        var member = members.First(u => u.user_id == card.ShownUserId);
        // The last item is the score, which has to be blank on this screen.
        Assert.Equal((member.user!.name, member.contribution_rank.ToString(System.Globalization.CultureInfo.InvariantCulture), ""),
            (card.UserName, card.Contribution, card.Score));
        Assert.NotNull(card.Fighter);

        Back();
        Reach("GuildMenu");
        // Read after the menu is reached; the 600 steps that follow would let a rotation still
        // running move the index.
        var stoppedAt = display.MemberIndex;
        Host.Step(600);
        Assert.Equal(stoppedAt, display.MemberIndex);
    }

    [Fact]
    public void The_history_lists_past_battles_newest_first_and_a_record_shows_one_with_its_awards()
    {
        EnterGuild();
        Tap("GuildMenu/Achievement");
        Reach("Achievement");
        var (_, members, record, days) = UI.Achievement.Texts;
        Assert.Matches(@"^\d+/\d+人$", members);
        // One win and one defeat, counted from the two stored results.
        Assert.Equal("1勝 1敗", record);
        Assert.EndsWith("日", days);
        Assert.Equal(GuildManager.Data!.MyGuild!.guild_detail!.guild!.name, UI.Achievement.ArtTitle.GuildName);

        Tap("Achievement/History");
        Reach("HistoryList");
        RunUntil(() => UI.HistoryList.Rows.Count == 2, "both battles");
        var rows = UI.HistoryList.Rows.Select(r => r.Content).ToArray();
        Assert.Equal(new[] { 2, 1 }, rows.Select(r => r.HistoryId));
        var guardian = GuildManager.Data.MyGuild.monster!.name;
        // Row 1 is battle 1: level 3 becomes "Lv3" and 12345 gains its separator and unit.
        Assert.Equal((guardian, "Lv3", "12,345pt"), (rows[1].Texts.Name, rows[1].Texts.Level, rows[1].Texts.Score));
        Assert.Matches(@"^1/\d+人$", rows[1].Texts.Members);
        RunUntil(() => rows[1].ThumbnailShown, "the guardian's list picture");

        // Taken before the first opening, this is the resting place to which later placements are
        // compared.
        var laidOut = Record.Placement.Position;
        OpenRecord(1);
        Assert.True(Record.IsShown);
        RunUntil(() => !Record.IsMoving, "the record's entrance");
        Assert.Equal((laidOut, 1f, 1f), Record.Placement);
        Assert.Equal(("12,345", "最終到達Lv 3", guardian), Record.Texts);
        var facts = Record.Facts;
        // The stored battle names no prayers or barriers, and both read as zero.
        Assert.Equal(("0回", "0回", "2026/12/29"), (facts.Prayers, facts.Barriers, facts.Date));
        Assert.Matches(@"^1/\d+人$", facts.Members);
        RunUntil(() => Record.Rows.Count == 1, "the award row");
        var (user, award, _) = Record.Rows[0].Texts;
        Assert.Equal("MVP", award);
        // A new player wears no title: her name stands alone, with no empty brackets before it.
        Assert.Matches(@"^ゲスト\d+$", user);
        RunUntil(() => Record.MonsterShown, "the guardian's large picture");
        RunUntil(() => Record.Rows[0].IconShown, "the leading girl's icon on the award");

        // The back key waits while the record is open; only its own button closes it.
        Back();
        // Three steps give the back press time to act, so an unchanged state means it was held.
        Host.Step(3);
        Assert.Equal("HistoryRecordOpen", GraphState);
        // The close action has run while the dialog is still on its way out.
        CloseRecord();
        // No step runs between the press and these checks: the chosen battle is cleared by the
        // press itself, while the window is still shown.
        Assert.Equal(0, GuildManager.State!.HistoryId);
        Assert.True(Record.IsShown);
        Reach("HistoryList");
        RunUntil(() => !Record.IsShown, "the record's way out");
        // The hidden record rests 720 along x from its place at 0.9 of its size, so reopening has
        // to undo both.
        Assert.Equal((laidOut + new System.Numerics.Vector2(720, 0), 0.9f), (Record.Placement.Position, Record.Placement.Scale));

        // A battle that scored nothing earned no award; the reopened record comes to rest full size where the first did.
        OpenRecord(0);
        RunUntil(() => !Record.IsMoving, "the record's entrance");
        Assert.Equal((laidOut, 1f, 1f), Record.Placement);
        Assert.Equal(0, Record.AwardCount);
        Assert.Empty(Record.Rows);
        CloseRecord();
        Reach("HistoryList");

        Back();
        Reach("Achievement");
        Back();
        Reach("GuildMenu");
    }

    [Fact]
    public void A_guild_without_battles_shows_the_empty_history()
    {
        // EnterGuild is not used here, because it would store two battles.
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "GuildMenu", "the guild menu");
        Tap("GuildMenu/Achievement");
        Reach("Achievement");
        Tap("Achievement/History");
        Reach("HistoryList");
        Assert.True(UI.HistoryList.EmptyShown);
        Assert.Equal("ギルドバトルの履歴はありません。", UI.HistoryList.EmptyText);
    }

    [Fact]
    public void Each_failed_history_fetch_shows_its_dialog_and_keeps_nothing()
    {
        // Host is passed as a function, so it is read at the time of use and not when the sweep is
        // built.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild();
            },
            Start = () => Tap("GuildMenu/Achievement"),
            Include = r => r.Path.StartsWith("/guild_battle_histories", StringComparison.Ordinal),
            Drive = () =>
            {
                // No press is made while a dialog, loading or a pending condition stands, so one
                // step is not pressed twice.
                if (!Settled || GuildManager.State!.Condition != GuildFSM.ConditionKey.None) return;
                switch (GraphState)
                {
                    case "Achievement": Tap("Achievement/History"); break;
                    // No battle is chosen yet and both rows are there. Row 1 is battle 1, whose
                    // detail path the last assertion looks for.
                    case "HistoryList" when GuildManager.State.HistoryId == 0 && UI.HistoryList.Rows.Count == 2:
                        UI.HistoryList.Rows[1].GameObject.GetComponent<Platform.UI.Button>()!.Press();
                        break;
                }
            },
            Finished = () => GraphState == "HistoryRecordOpen" && Record.IsShown && Settled,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // A failed list leaves no list. When the detail fails the list was already
                // fetched, so the detail and the window are checked instead.
                if (c.Path == "/guild_battle_histories") Assert.Null(GuildManager.Data!.GuildBattleHistoryList);
                else
                {
                    Assert.Null(GuildManager.Data!.GuildBattleHistoryDetail);
                    Assert.False(Record.IsShown);
                }
            },
        };
        var cases = sweep.Run();
        // Guards against a sweep that passes without having met both fetches.
        Assert.Contains(cases, c => c.Path == "/guild_battle_histories");
        Assert.Contains(cases, c => c.Path == "/guild_battle_histories/1");
    }
}
