/*
 * Drives the smithy screens of the client frame by frame against a local test server, and checks
 * what the panels show, what the client's records hold and what the server has stored. A typical
 * test enters home, opens the girl list, opens one girl's workbench, presses panel buttons and
 * then waits with RunUntil until the state machine is back at "Workbench". The steps must come in
 * that order, because each helper relies on the screen the one before it left open. The failure
 * tests hand the same path to an ErrorSweep as callbacks, which share captured locals that NewRun
 * resets. Expected levels, costs and item counts rest on the server's starting data, such as girl
 * 1002 at level 10.
 */
using Smithy;
using Smithy.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The smithy against the local server: the girl list, a girl's workbench and a reinforcement paid in rubies.</summary>
public sealed class SmithyFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Both properties read the manager afresh on each use, so they follow a restart within a test.
    /// The null-forgiving mark means they may be used only once the smithy scene is up, that is
    /// after OpenList.
    /// </summary>
    private static BaseCanvas Canvas => SmithyManager.UI!;
    private static FrontCanvas Layer => SmithyManager.UIFront!;

    /// <summary>
    /// Waits for the rows as well as the state, because the tests pick a row straight afterwards
    /// and the state name alone does not say that the list has been filled.
    /// </summary>
    private void OpenList()
    {
        Go(SceneSendKey.Smithy);
        RunUntil(() => SmithyManager.State?.CurrentState == "Weapon" && Canvas.WeaponList.Rows.Count > 0, "the girl list");
    }

    /// <summary>
    /// Needs the list open with exactly one row for the base id, since Single throws on none or on
    /// two. It waits for the reinforce panel with its level text filled in, so it suits a visit
    /// where that panel is the one in front. An entry that starts on another banner has to click
    /// the row itself.
    /// </summary>
    private Reinforce OpenWorkbench(int baseId)
    {
        Canvas.WeaponList.Rows.Single(r => r.WeaponBaseId == baseId).BtnClick();
        RunUntil(() => SmithyManager.State?.CurrentState == "Workbench" && Canvas.Workbench.GameObject.ActiveInHierarchy && Canvas.Workbench.Reinforce.GameObject.ActiveInHierarchy && Canvas.Workbench.Reinforce.AfterLevelShown != "", "her workbench");
        return Canvas.Workbench.Reinforce;
    }

    /// <summary>
    /// Reads the level from the server's store, not from the client's copy. It takes the id of the
    /// player's own record (girl.id), not the base id used to find her row.
    /// </summary>
    private int StoredLevel(int girlId) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, s => Armory.Weapon(s, girlId)!.Int("level"));

    /// <summary>
    /// Two taps take her from level 10 to 12, and the test then compares the price shown, the
    /// rubies taken, the client's record and the server's record with the same cost table.
    /// </summary>
    [Fact]
    public void A_girl_is_reinforced_with_rubies_by_the_cost_table_and_the_list_shows_every_girl()
    {
        EnterHome();
        OpenList();
        Assert.Equal(UserData.UserWeapons.Length, SmithyManager.Data!.SortWeaponBaseIds.Length);
        var panel = OpenWorkbench(1002);
        Assert.Equal(Reinforce.RubyHeader, panel.Header);
        Assert.Contains("btn_reinforce_ruby", panel.SubmitLook, StringComparison.Ordinal);
        // The ruby banner wears its frame alone: no title picture, no face.
        Assert.Equal(("btnframe_ruby", "", false), Canvas.Workbench.Banners.PicturesShown);
        var girl = UserData.FindUserWeaponByBaseId(1002)!;
        // Her life points and maturity rows, and the rank icons of her attack and defense before and after.
        Assert.Equal((girl.max_lp.ToString(System.Globalization.CultureInfo.InvariantCulture), girl.mature.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (panel.AfterLpShown, panel.AfterKarmaShown));
        Assert.All([panel.RanksShown.Item1, panel.RanksShown.Item2, panel.RanksShown.Item3, panel.RanksShown.Item4], r => Assert.StartsWith("parameter_rank_", r, StringComparison.Ordinal));
        // Rubies, cost and the parameter table are all read before the submit, because the work
        // changes or replaces them and the later checks compare against the old values.
        var rubies = UserManager.Data!.ruby_amount;
        panel.BtnIncrement();
        panel.BtnIncrement();
        // The price is asked for by target level, not by number of steps: level 10 and two taps
        // give ReinforceCost(12), which covers both levels.
        Assert.Equal("× " + girl.ReinforceCost(12).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), panel.QuantityShown);
        var cost = girl.ReinforceCost(12);
        var table = SmithyManager.Data!.Parameters;
        // Collects each state seen on the way, so that a short visit to "BenchLoad" between two
        // waits would still be noticed.
        var states = new HashSet<string>();
        panel.BtnSubmit();
        // Add returns false for a state already in the set, so its result is joined with "| true".
        // That operator binds tighter than && and does not short-circuit, so the state is recorded
        // at every check and the real condition still decides.
        RunUntil(() => states.Add(SmithyManager.State?.CurrentState ?? "") | true
            && UserData.FindUserWeaponByBaseId(1002)!.level == 12 && SmithyManager.State?.CurrentState == "Workbench", "the reinforced girl");
        // The work fetches her table again itself; the workbench is not loaded again.
        Assert.NotSame(table, SmithyManager.Data!.Parameters);
        Assert.DoesNotContain("BenchLoad", states);
        Assert.Equal(rubies - cost, UserManager.Data!.ruby_amount);
        Assert.Equal(12, StoredLevel(girl.id));
        // The state returns to "Workbench" before the panel is sure to be refilled, so this waits
        // for the counter to start from the new level 12.
        RunUntil(() => panel.Counter.Minimum == 12, "the panel set up again from her new record");
        Back();
        RunUntil(() => SmithyManager.State?.CurrentState == "Weapon", "the list again");
        Back();
        RunUntil(() => Shown == SceneSendKey.FormationMenu, "the formation menu");
    }

    /// <summary>The 戦力 the party shows for its first deck and the profile's 総戦力, each read off its screen.</summary>
    private (long Deck, long Profile) PowerShown()
    {
        // Leaves the party screen open and closes just the profile it opened over it. Callers go
        // on from there with OpenList or a restart.
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation" && Party.PartyManager.State.DeckSequence == 1, "the first deck");
        var formation = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation")!.GetComponent<Party.UI.Formation>()!;
        // The text is empty until the formation has worked out its figure, and parsing an empty
        // text would throw.
        RunUntil(() => formation.PowerShown != "", "the deck's 戦力");
        // The figure is shown with group separators, so "12,345" must be read as 12345 whatever
        // the culture of the machine running the test.
        var deck = long.Parse(formation.PowerShown, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        PlayerStatus.Manager.Show();
        RunUntil(() => PlayerStatus.Manager.Data?.Myself == true && PlayerStatus.Manager.Status?.IsStatus == true, "the own profile");
        var page = PlayerStatus.Manager.Instance!.Panel.OnePage;
        var profile = long.Parse(page.TotalPowerShown, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        PlayerStatus.Manager.Close();
        RunUntil(() => !PlayerStatus.Manager.IsActive, "the profile closed");
        return (deck, profile);
    }

    /// <summary>
    /// Power is read off the screens three times: before the work, after it, and after a restart.
    /// The last reading shows that the gain came back from the server and was not just held in the
    /// client's memory.
    /// </summary>
    [Fact]
    public void Reinforcing_a_deck_girl_raises_the_deck_s_and_the_profile_s_power_and_a_restart_shows_the_same()
    {
        // The same key goes to both EnterHome calls, which is how the second run gets back to the
        // account whose girl was reinforced.
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        var before = PowerShown();
        // The profile total must be at least the deck's figure, and both must be above zero, or
        // the comparison of gains below would prove little.
        Assert.True(before.Deck > 0 && before.Profile >= before.Deck, before.ToString());
        OpenList();
        var panel = OpenWorkbench(1002);
        // Kept as a plain number before the submit, so the growth can be worked out from the new
        // record afterwards.
        var attack = UserData.FindUserWeaponByBaseId(1002)!.attack;
        panel.BtnIncrement();
        panel.BtnIncrement();
        panel.BtnSubmit();
        RunUntil(() => UserData.FindUserWeaponByBaseId(1002)!.level == 12 && SmithyManager.State?.CurrentState == "Workbench", "the reinforced girl");
        var girl = UserData.FindUserWeaponByBaseId(1002)!;
        // Power grows by her number of hits times the growth in attack: with 5 hits and 30 more
        // attack, the gain would be 150. The cast comes before the multiplication so the product
        // is computed as a long.
        var gain = (long)Armory.TotalHits(girl.weapon_id) * (girl.attack - attack);
        Assert.True(gain > 0, "her attack did not grow");
        var after = PowerShown();
        // The same gain is expected in both figures, since the deck's girl counts towards the
        // profile total as well.
        Assert.Equal((before.Deck + gain, before.Profile + gain), after);

        StartNewRun();
        EnterHome(key);
        Assert.Equal(after, PowerShown());
    }

    /// <summary>
    /// The first reply is lost after the server has done the work, so the client has to ask again
    /// without knowing that. The test shows that the repeated request neither adds a second level
    /// nor takes the rubies twice.
    /// </summary>
    [Fact]
    public void A_reinforcement_whose_reply_is_cut_after_the_work_and_retried_from_the_dialog_is_charged_once()
    {
        EnterHome();
        OpenList();
        var panel = OpenWorkbench(1002);
        var girl = UserData.FindUserWeaponByBaseId(1002)!;
        // Level, id, rubies and cost are copied out before the submit, since each later check is
        // stated relative to these starting values.
        var (level, id) = (girl.level, girl.id);
        var (rubies, cost) = (UserManager.Data!.ruby_amount, girl.ReinforceCost(level + 1));
        // The path carries the id of the player's own record. It serves both to place the fault
        // and to find the requests afterwards, so the two must stay the same string.
        var path = $"/user_weapons/{id}/reinforce";
        // The server does the work and keeps its reply; the device sees a failed connection.
        Server.Inject(path, new Fault { Truncate = true }, times: 1);
        panel.BtnIncrement();
        panel.BtnSubmit();
        var dialogs = SceneFront.Instance!.Dialogs;
        RunUntil(() => dialogs.Current is not null, "the retry dialog");
        Assert.Equal(Api.RequestManager.RetryMessage, dialogs.Current!.Text);
        dialogs.PressOk();
        RunUntil(() => UserData.FindUserWeaponByBaseId(1002)!.level == level + 1 && SmithyManager.State?.CurrentState == "Workbench", "the reinforced girl");
        // Exactly two requests are expected, the cut one and the retry. Both carry the same
        // request_token, and the level and ruby checks below show that together they count as one
        // piece of work.
        var sent = Server.Requests.Where(r => r.Path == path).ToList();
        Assert.Equal(2, sent.Count);
        Assert.Equal(sent[0].Field("request_token"), sent[1].Field("request_token"));
        Assert.Equal(level + 1, StoredLevel(id));
        Assert.Equal(rubies - cost, UserManager.Data!.ruby_amount);
        // Read from the store as well as from the client, because a double charge could sit on the
        // server while the client still showed the right amount.
        Assert.Equal(rubies - cost, Server.Store.Read(Server.Store.FindAccount(PersonalData.UUID!)!, "player").Int("ruby_amount"));
    }

    /// <summary>
    /// Path endings, matched with EndsWith in the sweep's Include, as the full reinforce path
    /// contains a record id that is not known here.
    /// </summary>
    public static TheoryData<string> Requests => new() { "/parameter_changes", "/reinforce" };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_failed_request_of_a_reinforcement_shows_its_dialog_and_stores_nothing(string path)
    {
        // Shared by the callbacks below, so NewRun must set them back for each case or one run's
        // dialog or submit would leak into the next. quiet counts the checks made after a dialog
        // has come and gone; the run ends at the 91st, which leaves time for late effects of the
        // failure to appear.
        var (sawDialog, quiet, rubies, submitted) = (false, 0, 0, false);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                OpenList();
                rubies = UserManager.Data!.ruby_amount;
                (sawDialog, quiet, submitted) = (false, 0, false);
            },
            Start = () => Canvas.WeaponList.Rows.Single(r => r.WeaponBaseId == 1002).BtnClick(),
            Include = r => r.Path.EndsWith(path, StringComparison.Ordinal),
            Drive = () =>
            {
                // Drive is called again and again, so it notes a dialog whenever one is up and
                // submits once. The submit waits for the panel's level text, because the failed
                // request may be the one that loads the panel, and the workbench is then not ready
                // yet.
                sawDialog |= Dialogs.Current is not null;
                if (submitted || SmithyManager.State?.CurrentState != "Workbench" || Canvas.Workbench.Reinforce.AfterLevelShown == "") return;
                submitted = true;
                Canvas.Workbench.Reinforce.BtnIncrement();
                Canvas.Workbench.Reinforce.BtnSubmit();
            },
            Finished = () => UserData.FindUserWeaponByBaseId(1002)?.level > 10 && SmithyManager.State?.CurrentState == "Workbench"
                || (sawDialog && Dialogs.Current is null && ++quiet > 90),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The server's level is read first because each branch compares it with the
                // client's. Which values are right depends on how far the work had come when the
                // request failed.
                var stored = StoredLevel(UserData.FindUserWeaponByBaseId(1002)!.id);
                // Her table fetched again after the work: the work itself has landed, on both sides, and the failed
                // table replaced nothing.
                if (c.Kind == ErrorSweep.Kind.ErrorReply && c.Path.EndsWith("/parameter_changes", StringComparison.Ordinal) && c.Occurrence > 0)
                {
                    // Starting level 10 plus the single tap made in Drive.
                    Assert.Equal(11, stored);
                    Assert.Equal(11, UserData.FindUserWeaponByBaseId(1002)!.level);
                    Assert.NotNull(SmithyManager.Data!.Parameters?.reinforce_changes);
                    return;
                }
                // This general case must come after the one above: a failed second table fetch is
                // an error reply too, but by then the level is 11, and the check for 10 here would
                // wrongly reject it.
                if (c.Kind == ErrorSweep.Kind.ErrorReply)
                {
                    Assert.Equal(10, UserData.FindUserWeaponByBaseId(1002)!.level);
                    Assert.Equal(rubies, UserManager.Data!.ruby_amount);
                    Assert.Equal(10, stored);
                    return;
                }
                // A reply lost after the server did the work (a cut, a time-out) may be retried: the work lands once,
                // and the client shows no more than the server holds.
                Assert.InRange(stored, 10, 11);
                // With 10 stored the client must show 10; with 11 stored it may show 10 or 11,
                // depending on whether the new record reached it.
                Assert.InRange(UserData.FindUserWeaponByBaseId(1002)!.level, 10, stored);
            },
        };
        // Guards against a pass that tested nothing, as would happen if no request matched the
        // path ending.
        Assert.NotEmpty(sweep.Run());
    }

    /// <summary>Steps the carousel until the banner of <paramref name="content"/> is in front.</summary>
    private void BringToFront(WorkContent content)
    {
        // Callers pass a freshly built content, so finding it in the list relies on WorkContent
        // comparing by value. An index of -1 means the girl is not offered that work, and the test
        // stops there with a clear message.
        var contents = SmithyManager.Data!.WorkContents;
        var index = contents.ToList().IndexOf(content);
        Assert.True(index >= 0, $"{content} is not offered");
        var banners = Canvas.Workbench.Banners;
        // Presses next just when the carousel is at rest, so no press falls into a running turn.
        // It goes in one direction only: to get from index 5 to index 4 it has to come round past
        // the last banner.
        RunUntil(() =>
        {
            if (banners.Index == index) return true;
            if (banners.Index >= 0 && !banners.Scroll.IsPlaying) banners.BtnNext();
            return false;
        }, "the carousel turned to the banner");
        // frames rises only while the state already names this banner, as && skips the increment
        // otherwise. The wait therefore ends at the third matching check, after the panel has had
        // its step to be set up.
        var frames = 0;
        // The workbench task sets the panel up on its next step.
        RunUntil(() => SmithyManager.State?.BannerIndex == index && ++frames > 2, "the banner in front");
    }

    /// <summary>
    /// Reads her form, her maturity and the count of item 4101 in one transaction, so the three
    /// values belong to the same moment. The id is that of her record, which stays the same when
    /// weapon_id changes to a new form.
    /// </summary>
    private (int WeaponId, int Mature, int Tickets) Stored(int girlId) =>
        Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, s => (Armory.Weapon(s, girlId)!.Int("weapon_id"), Armory.Weapon(s, girlId)!.Int("mature"), Inventory.Count(s, 4101)));

    /// <summary>
    /// Stands for a held button's repeat and counts how often the panel ends it, so a test can tell
    /// one cancel from none or from several.
    /// </summary>
    private sealed class Repeater : Global.UI.ILongBarrage
    {
        public int Cancelled { get; private set; }
        public void Cancel() => Cancelled++;
    }

    /// <summary>Frame by frame after a submit: when the cut-in's pictures, her voice and the new-girl scene were first there, and when the cut-in began.</summary>
    private sealed class LoadOrder(WorkEffect effect)
    {
        /// <summary>
        /// Number of Probe calls so far; the first call is 1. The -1 in the properties below
        /// therefore means "not seen yet" and cannot be mistaken for a frame.
        /// </summary>
        private int _frame;

        public int Pictures { get; private set; } = -1;
        public int Voice { get; private set; } = -1;
        public int Scene { get; private set; } = -1;
        public int Played { get; private set; } = -1;

        /// <summary>
        /// Must run at each check from the submit on, which is why the tests call it inside the
        /// RunUntil condition. Each value is set once, at the first frame its sign appears; a later
        /// start would give several of them the same number.
        /// </summary>
        public void Probe()
        {
            _frame++;
            if (Pictures < 0 && SmithyManager.Asset?.Effect.TypeLabel is not null) Pictures = _frame;
            if (Voice < 0 && effect.Voice.AudioId > 0) Voice = _frame;
            if (Scene < 0 && NewGirl.NewGirlManager.Data is not null) Scene = _frame;
            if (Played < 0 && effect.IsPlaying) Played = _frame;
        }

        /// <summary>Pictures, then the sounds, then the work's own wait (the new-girl scene), then the cut-in.</summary>
        public void AssertInOrder(bool scene)
        {
            // Pictures must come strictly before the voice, while the voice and the cut-in may
            // share a frame: 4, 7, 7 passes and 7, 7, 9 fails. A step that was not seen is still
            // -1 and fails the comparison too.
            Assert.True(Pictures > 0 && Pictures < Voice && Voice <= Played, $"pictures {Pictures}, voice {Voice}, cut-in {Played}");
            if (scene) Assert.True(Voice <= Scene && Scene <= Played, $"voice {Voice}, new-girl scene {Scene}, cut-in {Played}");
        }
    }

    /// <summary>
    /// Plays the part of the button repeat by calling the panel directly, with no frames between
    /// the calls. It checks that the repeat is ended by the tap that can go no further, once on the
    /// way up and once on the way down.
    /// </summary>
    [Fact]
    public void Holding_plus_repeats_taps_up_to_the_limit_and_then_ends_the_repeat()
    {
        EnterHome();
        OpenList();
        var panel = OpenWorkbench(1002);
        var hold = new Repeater();
        var count = 0;
        // The bound of 500 ends the loop if the panel fails to cancel; the check on Cancelled
        // after the loop then fails.
        while (hold.Cancelled == 0 && count < 500)
        {
            Assert.True(panel.Counter.Next < panel.Counter.Limit, "a repeat was cancelled only once the limit was reached");
            panel.BtnIncrement(++count, hold);
            // Reaching the limit does not itself end the repeat; the next tap does. It is made
            // here at once, because the check at the top of the loop demands that Next is still
            // below the limit.
            if (panel.Counter.Next == panel.Counter.Limit) panel.BtnIncrement(++count, hold);
        }
        Assert.Equal((1, panel.Counter.Limit), (hold.Cancelled, panel.Counter.Next));
        Assert.True(panel.Counter.Limit > panel.Counter.Minimum + 1, "the rubies pay for more than one level");
        // Minus held down walks back to her level the same way.
        var back = new Repeater();
        while (back.Cancelled == 0 && count-- > 0) panel.BtnDecrement(0, back);
        Assert.Equal((1, panel.Counter.Minimum), (back.Cancelled, panel.Counter.Next));
    }

    /// <summary>
    /// Checks the offered works as a list in carousel order, as other tests and BringToFront depend
    /// on the index of each one.
    /// </summary>
    [Fact]
    public void Her_workbench_offers_rubies_her_rarity_s_items_and_her_smithy_costumes_in_order_and_another_her_recipe()
    {
        EnterHome();
        OpenList();
        OpenWorkbench(1001);
        // Item 2000, the rubies, comes first and is in front when the workbench opens, which is
        // why OpenWorkbench can wait for the reinforce panel. The costumes follow the items, with
        // the finished costume 1 behind costume 2.
        Assert.Equal(
            [new(WorkType.Item, 2000), new(WorkType.Item, 1010), new(WorkType.Item, 1006), new(WorkType.Item, 1002),
             new WorkContent(WorkType.Costume, 2), new(WorkType.Costume, 1)],
            SmithyManager.Data!.WorkContents);
        // Her own stand picture beside an item's panel, the costume's beside a costume's.
        var character = Canvas.Workbench.Character;
        RunUntil(() => character.Shown, "her stand picture on the workbench");
        // Taken while an item is still in front; the picture changes once the carousel reaches a
        // costume.
        Assert.Equal(UserData.FindUserWeaponByBaseId(1001)!.weapon_texture_id, character.TextureId);
        BringToFront(new(WorkType.Costume, 1));
        Assert.Equal(MasterData.GetCostume(1)!.weapon_texture_id, character.TextureId);
        var costume = Canvas.Workbench.Costume;
        Assert.True(costume.GameObject.ActiveInHierarchy);
        Assert.Equal("costume_complete", costume.Refusal.Key);
        Assert.Equal([("攻撃力+50", true), ("防御力+30", false)], costume.Lines);
        // The list lays its lines out one under another, from its top.
        RunUntil(() => costume.LineTops.Distinct().Count() == 2, "the second line laid out");
        Assert.True(costume.LineTops[0] > costume.LineTops[1]);
        BringToFront(new(WorkType.Costume, 2));
        // A costume without effects still shows one line, the NoEffect text, rather than an empty
        // list.
        Assert.Equal([(Costume.NoEffect, false)], costume.Lines);
        Assert.False(costume.Refusal.Forbidden);
        Back();
        RunUntil(() => SmithyManager.State?.CurrentState == "Weapon", "the list again");
        OpenWorkbench(1005);
        // The contents are built anew for this girl: index 4, where girl 1001 has her first
        // costume, holds the recipe here.
        Assert.Equal(new WorkContent(WorkType.Recipe, 2005), SmithyManager.Data!.WorkContents[4]);
    }

    /// <summary>
    /// Sets the content on the workbench directly instead of turning the carousel, so that item
    /// 2001, which is not among her offered works, can be tried too.
    /// </summary>
    [Fact]
    public void Rubies_and_level_up_items_open_the_reinforce_panel_and_an_item_of_no_work_opens_none()
    {
        EnterHome();
        OpenList();
        OpenWorkbench(1001);
        var bench = Canvas.Workbench;
        (Platform.Behaviour Panel, string Name)[] panels = [(bench.Reinforce, "reinforce"), (bench.Karma, "karma"), (bench.PyrelDrive, "arts")];
        (int Item, string Panel)[] cases = [(2000, "reinforce"), (1010, "reinforce"), (1002, "karma"), (1006, "arts"), (2001, "")];
        foreach (var (item, panel) in cases)
        {
            bench.SetContent(new(WorkType.Item, item));
            // Filters the three panels down to those switched on and compares names, so a second
            // panel left open fails the test just as a missing one does.
            Assert.Equal(panel == "" ? [] : [panel], panels.Where(p => p.Panel.GameObject.ActiveSelf).Select(p => p.Name));
            Assert.False(bench.Remodel.GameObject.ActiveSelf || bench.Costume.GameObject.ActiveSelf);
            // Her own picture beside any item.
            Assert.Equal(UserData.FindUserWeaponByBaseId(1001)!.weapon_texture_id, bench.Character.TextureId);
        }
    }

    /// <summary>
    /// Covers the path where the state machine enters "Execute" but finds no work to do. It has to
    /// come back by itself, clear the quantity, hide the loading display and send no work request.
    /// </summary>
    [Fact]
    public void A_submit_with_no_content_in_front_sends_nothing_and_the_workbench_comes_back()
    {
        EnterHome();
        OpenList();
        OpenWorkbench(1001);
        var sent = Server.Requests.Count;
        var states = new HashSet<string>();
        // Girl 1001 has six contents, so index 99 points at none of them. The quantity set next is
        // what starts the work here, as no button is pressed.
        SmithyManager.State!.BannerIndex = 99;
        SmithyManager.State.Quantity = 1;
        // The state is already "Workbench" when the wait begins, so the condition also asks that
        // "Execute" was seen; without that it would be met at once.
        RunUntil(() => states.Add(SmithyManager.State.CurrentState) | true && states.Contains("Execute") && SmithyManager.State.CurrentState == "Workbench", "the work ended at once");
        Assert.Equal(0, SmithyManager.State.Quantity);
        Assert.False(SceneFront.Instance?.Loading.IsActive ?? false);
        // Skips the requests counted before the submit, as opening the screens sent some of their
        // own.
        Assert.DoesNotContain(Server.Requests.Skip(sent), r => r.Path.StartsWith("/user_weapons/", StringComparison.Ordinal) || r.Path.StartsWith("/user_items/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows a limit break from the panel's preview through the cut-in and its pause to the
    /// stored record and the panel's next setup.
    /// </summary>
    [Fact]
    public void A_limit_break_spends_her_rarity_s_items_and_raises_her_cap()
    {
        EnterHome();
        OpenList();
        OpenWorkbench(1001);
        BringToFront(new(WorkType.Item, 1002));
        var karma = Canvas.Workbench.Karma;
        Assert.True(karma.GameObject.ActiveInHierarchy);
        // This record keeps its old values: the waits below compare a new lookup with girl.mature
        // + 2, which could not come true if the update changed this same object.
        var girl = UserData.FindUserWeaponByBaseId(1001)!;
        karma.BtnMaximum();
        Assert.Equal(2, karma.Counter.Steps);
        // A limit break lifts only her caps: hit points, attack and defense stay, never marked raised, ranks alike.
        string N(int v) => v.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([(N(girl.max_hp), false), (N(girl.raw_attack), false), (N(girl.raw_defense), false)], karma.AfterStatsShown);
        var ranks = karma.RanksShown;
        Assert.StartsWith("parameter_rank_", ranks.Item1, StringComparison.Ordinal);
        // Items 1 and 2 are one pair of before and after icons, items 3 and 4 the other, so the
        // crossed tuples compare each icon with its own partner.
        Assert.Equal((ranks.Item1, ranks.Item3), (ranks.Item2, ranks.Item4));
        var effect = Layer.EffectReinforce;
        // The voice must be empty before the submit, because LoadOrder takes the first AudioId
        // above zero as the moment the voice was loaded.
        Assert.Equal((0, 0), effect.Voice);
        var order = new LoadOrder(effect);
        karma.BtnSubmit();
        // Her affection rose: the cut-in stands still at its affection event while the affection effect plays, then ends.
        RunUntil(() => { order.Probe(); return effect.Paused && effect.AffectionShown; }, "the cut-in paused for the affection effect");
        order.AssertInOrder(scene: false);
        Assert.Equal("限界突破", effect.Label);
        Assert.Equal(["cutin_reduplicate_label", "cutin_reduplicate_line", "cut_chokyoka_1", "cut_chokyoka_2", "cut_chokyoka_3", "cut_chokyoka_4"], effect.PicturesShown);
        RunUntil(() => !effect.IsPlaying && !effect.GameObject.ActiveSelf, "the cut-in's end");
        // The client's record and the state are waited for separately from the cut-in, since the
        // end of the animation does not prove that both are in place.
        RunUntil(() => UserData.FindUserWeaponByBaseId(1001)!.mature == girl.mature + 2 && SmithyManager.State?.CurrentState == "Workbench", "the limit break");
        Assert.Equal(girl.mature + 2, Stored(girl.id).Mature);
        RunUntil(() => karma.GameObject.ActiveInHierarchy && karma.Counter.Minimum == girl.mature + 2, "the same panel from her new record");
        // The two steps used up all of item 1002, which is why the refreshed counter refuses
        // another with "item_short".
        Assert.Equal(0, SmithyManager.Data!.GetItemQuantity(1002));
        Assert.Equal("item_short", karma.Counter.IncrementWarning);
    }

    /// <summary>
    /// Follows girl 1005 into form 2005: preview, cut-in, presentation, status window and back to a
    /// recipe marked as done. Her base id stays 1005 throughout, so the lookups by base id keep
    /// finding her after weapon_id has changed.
    /// </summary>
    [Fact]
    public void An_evolution_presents_her_new_form_then_her_status_and_the_banner_shows_it_done()
    {
        EnterHome();
        OpenList();
        // Her row marks the remodel she has not yet had.
        var mark = Canvas.WeaponList.Rows.Single(r => r.WeaponBaseId == 1005).Cell.Remodel1Image!;
        Assert.True(mark.GameObject.ActiveSelf);
        Assert.Contains("mark_remodel_1_off", mark.Sprite?.Name ?? "", StringComparison.Ordinal);
        OpenWorkbench(1005);
        BringToFront(new(WorkType.Recipe, 2005));
        var remodel = Canvas.Workbench.Remodel;
        Assert.Equal(Remodel.RemodelHeader, remodel.Header);
        var character = Canvas.Workbench.Character;
        // With the recipe in front the workbench shows the picture of the new form, not of the one
        // she has now.
        Assert.Equal(2005, character.TextureId);
        // Her stand picture fades in once loaded; asking for the same picture again neither reloads nor re-fades it.
        RunUntil(() => character.Shown && !character.Fading, "her stand picture faded in");
        character.SetTextureId(2005);
        Assert.True(character.Shown && !character.Fading);
        Assert.Contains("btn_remodel", remodel.SubmitLook, StringComparison.Ordinal);
        RunUntil(() => Canvas.Workbench.Banners.PicturesShown.Face, "the new form's face on her banner");
        Assert.Equal(("btnframe_1", "remodel_1"), (Canvas.Workbench.Banners.PicturesShown.Frame, Canvas.Workbench.Banners.PicturesShown.Title));
        Assert.NotEqual("", remodel.AfterLpShown);
        Assert.NotEqual("", remodel.RanksShown.Item2);
        Assert.False(remodel.Refusal.Forbidden);
        var girl = UserData.FindUserWeaponByBaseId(1005)!;
        // Taken just before the submit; the recipe costs 1000 rubies and two of item 4101, as the
        // checks after the work show.
        var (rubies, tickets) = (UserManager.Data!.ruby_amount, SmithyManager.Data!.GetItemQuantity(4101));
        // Her level against her cap now, her level alone before, and against the new form's cap after.
        var cap = SmithyManager.Data!.GetUserWeaponParameterChangeByEvolveCount(1)!.max_level;
        // For example, level 10 with a cap of 50 and a new cap of 60 would read "10/50", "10" and
        // "10/60".
        Assert.Equal(($"{girl.level}/{girl.max_level}", $"{girl.level}", $"{girl.level}/{cap}"), remodel.LevelsShown);
        // Neither her voice nor the new-girl scene is there before the work loads them.
        Assert.Equal(((0, 0), null), (Layer.EffectRemodel.Voice, NewGirl.NewGirlManager.Data));
        var order = new LoadOrder(Layer.EffectRemodel);
        remodel.BtnSubmit();
        // Waits for the presentation to be active, not just for its data, because the data is
        // already there before the cut-in starts.
        RunUntil(() => { order.Probe(); return NewGirl.NewGirlManager.IsActive && NewGirl.NewGirlManager.Data?.Weapon is not null; }, "the new form's presentation");
        order.AssertInOrder(scene: true);
        // Her first change of form is a remodel: its label and pages, not the rebirth's.
        Assert.Equal(["cutin_modify_label", "cutin_modify_line", "cut_kayzo_1"], Layer.EffectRemodel.PicturesShown.Take(3));
        Assert.Equal((2005, tickets - 2), (Stored(girl.id).WeaponId, Stored(girl.id).Tickets));
        Assert.Equal((rubies - 1000, tickets - 2), (UserManager.Data!.ruby_amount, SmithyManager.Data!.GetItemQuantity(4101)));
        // The windows come one after the other: closing the presentation opens her status, and the
        // workbench returns once that is closed as well.
        NewGirl.NewGirlManager.Close();
        RunUntil(() => WeaponStatus.StatusManager.IsActive, "her status after the presentation");
        WeaponStatus.StatusManager.Close();
        RunUntil(() => !WeaponStatus.StatusManager.IsActive && remodel.GameObject.ActiveInHierarchy && remodel.Refusal.Key == "remodel_complete", "the recipe shown done");
        Assert.Equal(["風笛ゼフィル改"], remodel.Refusal.Args);
    }

    public static TheoryData<string> WorkRequests => new() { "/evolve", "/open_costume" };

    /// <summary>
    /// The path picks the case: "/evolve" tries recipe 2005 on girl 1005, and "/open_costume" tries
    /// costume 2 on girl 1001, who already has costume 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(WorkRequests))]
    public void Each_failed_evolution_or_costume_request_shows_its_dialog_and_stores_nothing(string path)
    {
        var (sawDialog, quiet, submitted) = (false, 0, false);
        var content = path == "/evolve" ? new WorkContent(WorkType.Recipe, 2005) : new WorkContent(WorkType.Costume, 2);
        var baseId = path == "/evolve" ? 1005 : 1001;
        var before = (0, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                OpenList();
                // The workbench and the banner are prepared in NewRun, so Start has nothing to do
                // and the first Drive can submit at once.
                OpenWorkbench(baseId);
                BringToFront(content);
                // Both works spend item 4101, so a drop in its count is what Finished takes as
                // success for either path.
                before = (UserManager.Data!.ruby_amount, SmithyManager.Data!.GetItemQuantity(4101));
                (sawDialog, quiet, submitted) = (false, 0, false);
            },
            Start = () => { },
            Include = r => r.Path.EndsWith(path, StringComparison.Ordinal),
            Drive = () =>
            {
                sawDialog |= Dialogs.Current is not null;
                // An evolution that goes through opens the presentation and then the status. They
                // are closed here, because Finished waits for the status to be gone and for the
                // workbench state.
                if (NewGirl.NewGirlManager.IsActive && NewGirl.NewGirlManager.Data?.Weapon is not null) NewGirl.NewGirlManager.Close();
                if (WeaponStatus.StatusManager.IsActive) WeaponStatus.StatusManager.Close();
                if (submitted) return;
                submitted = true;
                if (content.type == WorkType.Recipe) Canvas.Workbench.Remodel.BtnSubmit();
                else Canvas.Workbench.Costume.BtnSubmit();
            },
            Finished = () => (SmithyManager.Data!.GetItemQuantity(4101) < before.Item2 && SmithyManager.State?.CurrentState == "Workbench" && !WeaponStatus.StatusManager.IsActive)
                || (sawDialog && Dialogs.Current is null && ++quiet > 90),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // Only an error reply promises that nothing was done. After a cut or a time-out
                // the work may have landed, so nothing is checked for those.
                if (c.Kind != ErrorSweep.Kind.ErrorReply) return;
                var girl = UserData.FindUserWeaponByBaseId(baseId)!;
                // In her first form weapon_id equals the base id, so this shows that she has not
                // changed form.
                Assert.Equal(baseId, girl.weapon_id);
                if (baseId == 1001) Assert.Equal([1], girl.weapon_costume_ids ?? []);
                Assert.Equal(before, (UserManager.Data!.ruby_amount, SmithyManager.Data!.GetItemQuantity(4101)));
                Assert.Equal((baseId, before.Item2), (Stored(girl.id).WeaponId, Stored(girl.id).Tickets));
            },
        };
        Assert.NotEmpty(sweep.Run());
    }

    /// <summary>
    /// The failure sweep for item use. Besides unchanged records it demands that the sweep really
    /// tested "/user_items/use".
    /// </summary>
    [Fact]
    public void Each_failed_request_of_a_limit_break_shows_its_dialog_and_spends_no_item()
    {
        var (sawDialog, quiet, submitted) = (false, 0, false);
        var before = (Mature: 0, Items: 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                OpenList();
                OpenWorkbench(1001);
                BringToFront(new(WorkType.Item, 1002));
                before = (UserData.FindUserWeaponByBaseId(1001)!.mature, SmithyManager.Data!.GetItemQuantity(1002));
                (sawDialog, quiet, submitted) = (false, 0, false);
            },
            Start = () => { },
            Include = r => r.Path == "/user_items/use",
            Drive = () =>
            {
                // Submits on the first call without waiting, since NewRun has already brought the
                // limit break panel to the front. On success, Finished also waits for the cut-in
                // to end, so a run does not stop in the middle of it.
                sawDialog |= Dialogs.Current is not null;
                if (submitted) return;
                submitted = true;
                Canvas.Workbench.Karma.BtnMaximum();
                Canvas.Workbench.Karma.BtnSubmit();
            },
            Finished = () => (UserData.FindUserWeaponByBaseId(1001)!.mature > before.Mature && SmithyManager.State?.CurrentState == "Workbench"
                    && !Layer.EffectReinforce.IsPlaying)
                || (sawDialog && Dialogs.Current is null && ++quiet > 90),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind != ErrorSweep.Kind.ErrorReply) return;
                var girl = UserData.FindUserWeaponByBaseId(1001)!;
                // Maturity and item count are compared as a pair, so neither a spent item without
                // a level nor a level without a spent item passes.
                Assert.Equal(before, (girl.mature, SmithyManager.Data!.GetItemQuantity(1002)));
                Assert.Equal(before.Mature, Stored(girl.id).Mature);
            },
        };
        // Comparing the distinct paths also fails on an empty result, so this covers a sweep that
        // found no case.
        Assert.Equal(["/user_items/use"], sweep.Run().Select(c => c.Path).Distinct());
    }

    /// <summary>
    /// Checks the greeting twice within one visit: on entry, where a tap changes her face and she
    /// then leaves, and after a return from the workbench, where she must stay away.
    /// </summary>
    [Fact]
    public void The_greeting_plays_once_a_visit_and_a_tap_on_her_face_turns_it_bashful()
    {
        EnterHome();
        OpenList();
        var greet = Layer.CutinGreet;
        Assert.True(greet.GameObject.ActiveSelf);
        // Untapped she stays through her show (1.6 s) before she leaves.
        Host.StepSeconds(1.2);
        Assert.True(greet.GameObject.ActiveSelf && greet.Showing);
        // Checked for null first, because Assert.Same would also pass if the picture and the face
        // were both missing.
        Assert.NotNull(SmithyManager.Asset!.WelcomeDavu);
        Assert.Same(SmithyManager.Asset.WelcomeDavu, greet.Face);
        greet.OnChange();
        Assert.Same(SmithyManager.Asset.BashfulDavu, greet.Face);
        RunUntil(() => !greet.GameObject.ActiveSelf, "the greeting gone after the tap");
        OpenWorkbench(1002);
        Back();
        RunUntil(() => SmithyManager.State?.CurrentState == "Weapon" && Canvas.WeaponList.GameObject.ActiveSelf, "the list again");
        Assert.False(greet.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Changes two switches, leaves the smithy and enters again, so that the second visit has to
    /// take its list settings from the saved sort.
    /// </summary>
    [Fact]
    public void The_list_s_switches_are_saved_as_the_reinforce_sort_and_read_on_the_next_visit()
    {
        EnterHome();
        OpenList();
        var equip = SmithyManager.Data!.WeaponSort.equip;
        Canvas.WeaponList.BtnEquip();
        Canvas.WeaponList.BtnView();
        Assert.Equal((!equip, Vorel.Sort.WeaponSort.View.Parameter), (SortMenuData.ReinforceSort.equip, SortMenuData.ReinforceSort.view));
        Back();
        RunUntil(() => Shown == SceneSendKey.FormationMenu, "the formation menu");
        OpenList();
        Assert.Equal(!equip, SmithyManager.Data!.WeaponSort.equip);
        var cell = Canvas.WeaponList.Rows[0].Cell;
        // The saved view must reach the rows too: with the Parameter view, the parameter part of a
        // cell is on and the condition part off.
        Assert.Equal((true, false), (cell.ParameterObject!.ActiveSelf, cell.ConditionObject!.ActiveSelf));
    }

    /// <summary>
    /// Enters as the item screen would, with item 1006 named as the content to work with. This
    /// limits the list to rank S, rarity 3, and decides which banner is in front.
    /// </summary>
    [Fact]
    public void An_arts_item_entry_fixes_the_list_to_its_rank_and_opens_her_workbench_on_that_item()
    {
        EnterHome();
        // The entry parameters have to be set before OpenList, as the smithy chooses its rank
        // filter and first banner from them on entry.
        var smithy = SceneParameter.data.smithy;
        (smithy.previous, smithy.contentType, smithy.contentId) = (SceneSendKey.Item, WorkType.Item, 1006);
        OpenList();
        Assert.Equal([Vorel.Sort.Rank.S], SmithyManager.Data!.WeaponSort.ranks);
        Assert.All(SmithyManager.Data.SortWeaponBaseIds, id => Assert.Equal(3, UserData.FindUserWeaponByBaseId(id).TryGetWeapon()!.rarity));
        // The row is clicked here rather than through OpenWorkbench, which would wait for the
        // reinforce panel while this entry shows the arts panel.
        Canvas.WeaponList.Rows.Single(r => r.WeaponBaseId == 1001).BtnClick();
        var arts = Canvas.Workbench.PyrelDrive;
        RunUntil(() => arts.GameObject.ActiveInHierarchy && arts.ItemId == 1006, "the arts panel in front");
        // Item 1006 stands third in girl 1001's contents, after 2000 and 1010, hence index 2.
        Assert.Equal(2, Canvas.Workbench.Banners.Index);
        arts.BtnMaximum();
        Assert.Equal(2, arts.Counter.Steps);
        // The rank held for this visit only: the saved sort keeps every rank.
        Assert.DoesNotContain(Vorel.Sort.Rank.S, SortMenuData.ReinforceSort.ranks);
    }
    /// <summary>
    /// Opens the menu twice in one visit. The cancel must leave the order as it was; the confirm
    /// must reach the saved sort, the screen's own sort and the rows.
    /// </summary>
    [Fact]
    public void The_sort_menu_keeps_the_order_on_cancel_saves_a_confirmed_one_and_ignores_a_second_close()
    {
        EnterHome();
        OpenList();
        var sort = Layer.WeaponSort;
        var before = SmithyManager.Data!.SortWeaponBaseIds;
        Canvas.WeaponList.BtnSort();
        Assert.True(sort.IsOpen && sort.Menu.IsOpen);
        // The rank row is available on a normal entry; an entry that fixes the rank turns it off.
        Assert.True(sort.Menu.Weapon!.RankEnabled);
        sort.Menu.Weapon.OnCancel();
        RunUntil(() => !sort.IsOpen, "the menu hidden after its cancel");
        Assert.Equal(before, SmithyManager.Data.SortWeaponBaseIds);

        Canvas.WeaponList.BtnSort();
        var menu = sort.Menu.Weapon!;
        // The order is set on the menu's model and the direction is passed to OnClose, and the two
        // are saved together.
        menu.Model.order = Vorel.Sort.WeaponSort.Order.Level;
        menu.OnClose(reverse: true);
        // A second close while "Hide" plays changes nothing more.
        sort.MenuClose(new Vorel.Sort.WeaponSort { order = Vorel.Sort.WeaponSort.Order.Kana });
        RunUntil(() => !sort.IsOpen, "the menu hidden after its confirm");
        Assert.Equal((Vorel.Sort.WeaponSort.Order.Level, true), (SortMenuData.ReinforceSort.order, SortMenuData.ReinforceSort.reverse));
        Assert.Equal(Vorel.Sort.WeaponSort.Order.Level, SmithyManager.Data.WeaponSort.order);
        Assert.Equal(before.Length, SmithyManager.Data.SortWeaponBaseIds.Length);
        // The data and the rows are separate, so the first row is compared as well to show that
        // the screen was redrawn from the new order.
        Assert.Equal(SmithyManager.Data.SortWeaponBaseIds[0], Canvas.WeaponList.Rows[0].WeaponBaseId);
        // The list was rebuilt in the confirmed order, not left in the old one.
        Assert.Equal(UserData.UserWeapons.OfType<Model.UserWeapon>().SortIds(SortMenuData.ReinforceSort, u => u.weapon_base_id), SmithyManager.Data.SortWeaponBaseIds);
    }

    /// <summary>
    /// Entering with item 1005 fixes the list to a rank, so the menu must not offer a choice of
    /// ranks for this visit.
    /// </summary>
    [Fact]
    public void An_entry_that_fixes_the_rank_opens_the_sort_menu_without_its_rank_row()
    {
        EnterHome();
        var smithy = SceneParameter.data.smithy;
        (smithy.previous, smithy.contentType, smithy.contentId) = (SceneSendKey.Item, WorkType.Item, 1005);
        OpenList();
        Canvas.WeaponList.BtnSort();
        Assert.False(Layer.WeaponSort.Menu.Weapon!.RankEnabled);
        Layer.WeaponSort.Menu.Weapon.OnCancel();
        RunUntil(() => !Layer.WeaponSort.IsOpen, "the menu hidden");
    }
    /// <summary>
    /// Uses a girl with more than one work, so there is a neighbour to veil and a second banner to
    /// swipe to.
    /// </summary>
    [Fact]
    public void The_carousel_dots_every_banner_veils_all_but_the_one_in_front_and_a_swipe_brings_the_next()
    {
        EnterHome();
        OpenList();
        OpenWorkbench(1005);
        var banners = Canvas.Workbench.Banners;
        var contents = SmithyManager.Data!.WorkContents;
        Assert.True(contents.Count > 1);
        RunUntil(() => banners.Index == 0 && banners.Front is not null, "the first banner in front");
        Assert.Equal(contents.Count, banners.Dots.Count);
        Assert.Equal(0, banners.Dots.Lit);
        var shown = banners.Items.Where(b => b.GameObject.ActiveSelf).ToList();
        // Compares by reference, so that exactly the banner object in front is clear and each
        // other active one is masked.
        Assert.All(shown, b => Assert.Equal(!ReferenceEquals(b, banners.Front), b.Masked));
        Assert.False(banners.Front!.Masked);
        // A swipe to the left past the paging distance: the next banner, its panel and its dot.
        banners.Scroll.IsDrag = true;
        banners.Scroll.ScrollPosition -= FixedScrollRect.NextScrollDelta + 20;
        var frames = 0;
        RunUntil(() => ++frames > 2, "frames of the drag");
        banners.Scroll.IsDrag = false;
        // Waits for the carousel to come to rest and for the state to name the same banner, as the
        // state follows the carousel and may lag behind it.
        RunUntil(() => banners.Index == 1 && !banners.Scroll.IsPlaying && SmithyManager.State!.BannerIndex == 1, "the second banner in front");
        Assert.Equal(1, banners.Dots.Lit);
        Assert.Equal(contents[1], banners.Front!.Content);
        Assert.False(banners.Front.Masked);
    }
}
