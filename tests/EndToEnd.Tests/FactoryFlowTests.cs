/*
 * Walks the workshop screen through its graph states, Top, SlotList, SlotShow and SlotResult, with
 * a running client against the local test server. The helpers follow that order: OpenTop,
 * OpenList, Choose and Draw each wait for the state the next one needs, so they must be called in
 * sequence after EnterHome. Expected stacks are read from the server's store with Held and
 * compared with what the machine shows. Other tests enter by link, tap at screen positions, press
 * greyed-out buttons, cut the drop animation short and fail the workshop's requests in turn.
 */
using Factory;
using Factory.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The workshop and its pot against the local server: the top, the list, a pot's machine, a draw and its result.</summary>
public sealed class FactoryFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Item ids as the server's inventory knows them; Held takes one to count the player's stack.
    /// </summary>
    private const int Steel = 3101, Crystal = 3001;
    /// <summary>
    /// Pot ids. The draw path "/slot_machines/1/draw" in the failure sweep spells out the steel
    /// pot's id, so the two must change together.
    /// </summary>
    private const int SteelPot = 1, CrystalPot = 2;

    /// <summary>
    /// Receives the warnings once a test assigns its Add to the static SlotMachine.Warn; a test
    /// that checks the list has to do that first.
    /// </summary>
    private readonly List<string> _warnings = [];

    /// <summary>
    /// Empty while the workshop has no state, so waits can start before the screen exists.
    /// </summary>
    private static string GraphState => FactoryManager.State?.CurrentState ?? "";
    /// <summary>
    /// Looked up on every access, so it follows the current run after StartNewRun; a machine kept
    /// in a local does not.
    /// </summary>
    private static SlotMachine Machine => FactoryManager.UI!.SlotMachine;
    private static SlotList List => FactoryManager.Front!.SlotList;

    /// <summary>
    /// The graph state alone isn't enough: the tests press menu buttons next, so the menu must also
    /// have opened and be active.
    /// </summary>
    private void OpenTop()
    {
        Go(SceneSendKey.Factory);
        RunUntil(() => GraphState == "Top" && FactoryManager.UI!.TopMenu.StateOpend && FactoryManager.UI.TopMenu.GameObject.ActiveSelf, "the workshop's top");
    }

    /// <summary>
    /// Needs the open top menu. It waits for rows as well as the state, because Choose works on the
    /// rows.
    /// </summary>
    private void OpenList()
    {
        TopMenu.OnPotsButton();
        RunUntil(() => GraphState == "SlotList" && List.Rows.Count > 0, "the pot list");
    }

    /// <summary>
    /// The pot must be in the current SearchSlotList, which a link may have narrowed. Single throws
    /// if its row is missing or doubled, so a wrong scroll fails here and not later.
    /// </summary>
    private SlotMachine Choose(int potId)
    {
        // Only the rows in view exist: the list is brought round to the pot first.
        List.Scroll.GoToListItem(Array.FindIndex(FactoryManager.Data!.SearchSlotList, p => p.id == potId));
        // One frame lets the list make the rows for its new position.
        Host.Step(1);
        List.Rows.Single(r => r.SlotId == potId).OnSlot();
        RunUntil(() => GraphState == "SlotShow" && Machine.GameObject.ActiveSelf, "the pot's machine");
        return Machine;
    }

    /// <summary>
    /// Counts in the server's store, not in the client's copy, so a test can check what a draw
    /// really took.
    /// </summary>
    private int Held(string key, int itemId) => Server.Store.Transact(Server.Store.FindAccount(key)!, s => Inventory.Count(s, itemId));

    /// <summary>
    /// Raises the counter one tap at a time, so count has to stay within the machine's Maximum. On
    /// return the result is showing, but its drops may still be playing.
    /// </summary>
    private void Draw(SlotMachine machine, int count)
    {
        for (var i = 0; i < count; i++) machine.AddCount(1);
        machine.OnDraw();
        RunUntil(() => GraphState == "SlotResult" && FactoryManager.Front!.SlotResult.GameObject.ActiveSelf, "the result");
    }

    [Fact]
    public void A_pot_draws_three_spends_its_cost_and_opens_again_at_zero_with_the_new_stack()
    {
        // Kept for the whole test, so that the login after the restart finds the same account and
        // its reduced stack.
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        SlotMachine.Warn = _warnings.Add;
        // A login that allows the workshop's first-visit leaflet.
        TutorialLeaflet.SetFlag(new Model.LoginResult { tutorial_popup_factory = true });
        OpenTop();
        Assert.True(FactoryManager.UI!.TopMenu.IllustrationShown);
        Assert.True(FactoryManager.UI.BackgroundShown);
        // The first visit's leaflet, the workshop's own.
        RunUntil(() => SceneFront.Instance!.Leaflet.IsActive, "the leaflet");
        Assert.Equal((int)TutorialLeaflet.Type.Factory, SceneFront.Instance!.Leaflet.AssetId);

        OpenList();
        Assert.Equal([1, 2, 3, 4, 5, 6], Enumerable.Range(0, List.GetItemCount()).Select(i => FactoryManager.Data!.SearchSlotList[i].id));
        var owned = Held(key, Steel);
        var machine = Choose(SteelPot);
        Assert.Equal(SlotRules.Owned(owned), machine.QuantityShown);
        // This pot costs one steel a run and the counter stops at 20: 7 owned would allow 7, and
        // 50 would allow 20.
        Assert.Equal(Math.Min(owned, 20), machine.Maximum);

        Draw(machine, 3);
        var result = FactoryManager.Front!.SlotResult;
        Assert.Equal(3, result.Drops.Count(d => d.GameObject.ActiveSelf));
        Assert.Equal(owned - 3, Held(key, Steel));
        // Closing while the drops still play only finishes them, so the wait makes the next
        // OnClose really close the result.
        RunUntil(() => !result.Running, "the drops");
        result.OnClose();
        RunUntil(() => GraphState == "SlotShow" && Machine.GameObject.ActiveSelf && !result.GameObject.ActiveSelf, "the machine again");
        Assert.Equal(0, machine.Counter);
        // The machine must show the stack left by the draw without the screen being entered again.
        Assert.Equal(SlotRules.Owned(owned - 3), machine.QuantityShown);

        // Back leaves the machine for the list and the list for the top.
        Back();
        RunUntil(() => GraphState == "SlotList" && List.IsActive, "the list again");
        Back();
        RunUntil(() => GraphState == "Top", "the top again");

        // Item creation and the crystal recipes from the menu both come back here.
        RunUntil(() => FactoryManager.UI!.TopMenu.StateOpend, "the menu open");
        // Pressed only after the menu has opened again, since the graph can already be at Top
        // before that.
        TopMenu.OnItemButton();
        RunUntil(() => Shown == SceneSendKey.Creation, "item creation");
        Back();
        RunUntil(() => Shown == SceneSendKey.Factory && GraphState == "Top", "the workshop again");
        RunUntil(() => FactoryManager.UI!.TopMenu.StateOpend, "the menu open again");
        TopMenu.OnMaterialButton();
        RunUntil(() => Shown == SceneSendKey.Materia, "the crystal screen");
        Back();
        RunUntil(() => Shown == SceneSendKey.Factory && GraphState == "Top", "the workshop from the crystals");
        RunUntil(() => FactoryManager.UI!.TopMenu.StateOpend, "the menu open once more");
        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");

        // A restart of the program: the pot shows what the draw left.
        StartNewRun();
        // The new run has no client data from the draw, so the quantity checked below must come
        // from the server.
        EnterHome(key);
        OpenTop();
        OpenList();
        Assert.Equal(SlotRules.Owned(owned - 3), Choose(SteelPot).QuantityShown);
    }

    /// <summary>
    /// Checks taps in two ways: what a raycast hits first, and what a real press and release does.
    /// </summary>
    [Fact]
    public void The_top_menus_buttons_take_no_tap_where_they_show_past_the_open_pot_list()
    {
        EnterHome();
        OpenTop();
        OpenList();
        // Raycasts need a current event system. One is made only if the host has none, and a frame
        // is run so that it can register.
        if (Platform.EventSystems.EventSystem.Current is null)
        {
            new Platform.GameObject("EventSystem").AddComponent<Platform.EventSystems.EventSystem>();
            Host.Step(1);
        }
        var list = ScreenRect("/Factory/Front/SlotList/Scroll");
        var bareCorners = 0;
        foreach (var name in new[] { "Materia", "Item", "Pot" })
        {
            // The button's corners the list leaves bare: where a tap would reach it if nothing stood in front.
            var button = ScreenRect("/Factory/Canvas/TopMenu/Buttons/" + name);
            // The corners are moved 2 pixels inwards to lie on the button itself, and those the
            // list covers are dropped.
            foreach (var at in new[] { (button.XMin + 2, button.YMin + 2), (button.XMax - 2, button.YMin + 2), (button.XMin + 2, button.YMax - 2), (button.XMax - 2, button.YMax - 2) }
                         .Select(p => new System.Numerics.Vector2(p.Item1, p.Item2)).Where(p => !list.Contains(p)))
            {
                bareCorners++;
                var hits = new List<Platform.EventSystems.RaycastResult>();
                var events = Platform.EventSystems.EventSystem.Current!;
                events.RaycastAll(new Platform.EventSystems.PointerEventData(events) { Position = at }, hits);
                Assert.NotEmpty(hits);
                // Climbs from the front hit to the root, because a hit on a child graphic would
                // still belong to the menu.
                for (var t = hits[0].GameObject!.Transform; t is not null; t = t.Parent) Assert.NotEqual("TopMenu", t.GameObject.Name);
                Host.Engine.Input.Feed(at, true);
                Host.Step(1);
                Host.Engine.Input.Feed(at, false);
                // Leaves time for a wrongly taken tap to change the state or the screen before the
                // check.
                Host.Step(30);
                Assert.Equal((SceneSendKey.Factory, "SlotList"), (Shown, GraphState));
                Assert.True(List.IsActive);
            }
        }
        // Without a bare corner the loops would assert nothing and the test would pass empty.
        Assert.True(bareCorners > 0, "the list leaves some of the menu bare");
    }

    /// <summary>
    /// Turns a widget's world corners into screen pixels with the camera of its root canvas.
    /// Corners 0 and 2 are opposite each other, and Min and Max keep the rectangle upright
    /// whichever way they project.
    /// </summary>
    private Platform.Rect ScreenRect(string path)
    {
        var rect = (Platform.RectTransform)Platform.Hosting.WidgetLocator.Find(Host.Engine, path)!.Transform;
        var camera = rect.GameObject.GetComponentInParent<Platform.UI.Canvas>()!.RootCanvas.DrawCamera;
        var corners = rect.GetWorldCorners();
        var a = Platform.UI.RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var b = Platform.UI.RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        return Platform.Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Ids in the order the list holds them, so comparisons check order as well as content.
    /// </summary>
    private static int[] Listed => [.. FactoryManager.Data!.SearchSlotList.Select(p => p.id)];

    [Fact]
    public void A_link_opens_one_searched_pot_straight_narrows_the_list_to_several_and_opens_the_list_for_a_pot_it_lacks()
    {
        EnterHome();
        TutorialLeaflet.SetFlag(new Model.LoginResult { tutorial_popup_factory = true });
        // One pot: its machine, without the top (no character is drawn); back leads to the whole list, then the top.
        Vorel.LinkTo.LinkManager.Action("Scene,Gacha,Slot,2");
        RunUntil(() => Shown == SceneSendKey.Factory && GraphState == "SlotShow" && Machine.GameObject.ActiveSelf, "pot 2's machine");
        // No load of the illustration shows that the link went past the top instead of passing
        // through it.
        Assert.Equal(0, FactoryManager.Asset!.IllustrationLoads);
        Assert.False(SceneFront.Instance!.Leaflet.IsActive);
        Back();
        RunUntil(() => GraphState == "SlotList" && List.Rows.Count > 0, "the list");
        Assert.Equal([1, 2, 3, 4, 5, 6], Listed);
        Back();
        RunUntil(() => GraphState == "Top" && FactoryManager.UI!.TopMenu.IllustrationShown, "the top");

        // Several: the list holds those, in the server's order; back from a machine returns to the same narrowed list.
        Go(SceneSendKey.Home);
        Vorel.LinkTo.LinkManager.Action("Scene,Gacha,Slot,5,3");
        RunUntil(() => Shown == SceneSendKey.Factory && GraphState == "SlotList" && List.Rows.Count == 2, "the narrowed list");
        // The link asked for 5,3 and the list still holds 3 before 5.
        Assert.Equal([3, 5], Listed);
        Choose(5);
        Back();
        RunUntil(() => GraphState == "SlotList" && List.IsActive, "the narrowed list again");
        Assert.Equal([3, 5], Listed);
        // The link's ids are already cleared here while the list stays narrowed, so the narrowing
        // lives in SearchSlotList.
        Assert.Null(FactoryManager.State!.SearchSlotIds);

        // A pot the server no longer has: the list opens instead of a machine of nothing.
        Go(SceneSendKey.Home);
        Vorel.LinkTo.LinkManager.Action("Scene,Gacha,Slot,99");
        RunUntil(() => Shown == SceneSendKey.Factory && GraphState == "SlotList" && List.Rows.Count > 0, "the list for a missing pot");
        // The missing id doesn't narrow the list to nothing: the six pots are offered.
        Assert.Equal(6, List.GetItemCount());
        Assert.False(Machine.GameObject.ActiveSelf);
    }

    public static TheoryData<int, int, int, string?, string?> Taboos => new()
    {
        // pot, count raised, the plus button's answer, the run button's answer (null: the button acts)
        { 4, 0, 0, SlotRules.ShortageWarning, SlotRules.ShortageWarning },   // none owned
        { 6, 0, 0, SlotRules.ShortageWarning, SlotRules.CountWarning },      // one owned, five a run
        { 3, 1, 1, SlotRules.ShortageWarning, null },                         // three owned, three a run: one run, then no more
    };

    /// <summary>
    /// The counter is limited by whole runs: three owned at three a run gives 1, and one owned at
    /// five a run gives 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taboos))]
    public void Greyed_out_buttons_say_why_and_the_count_stays_within_what_the_player_can_pay(int pot, int raise, int expected, string? plusWarning, string? runWarning)
    {
        EnterHome();
        SlotMachine.Warn = _warnings.Add;
        OpenTop();
        OpenList();
        var machine = Choose(pot);
        // Two presses more than should count, so the limit itself is tested: pot 3 gets three
        // presses and stays at 1.
        for (var i = 0; i < raise + 2; i++) machine.AddCount(1);
        Assert.Equal(expected, machine.Counter);
        // The state keeps its own count, which must agree with the machine's.
        Assert.Equal(expected, FactoryManager.State!.SlotCount);
        Assert.True(machine.Increment1.Taboo);
        machine.TabooAddCount();
        Assert.Equal(plusWarning is null ? [] : [plusWarning], _warnings);
        // Emptied so that the run button's answer is checked alone.
        _warnings.Clear();
        Assert.Equal(runWarning is not null, machine.Submit.Taboo);
        if (runWarning is not null)
        {
            machine.TabooDraw();
            Assert.Equal([runWarning], _warnings);
        }
    }

    /// <summary>
    /// OnClose has two meanings: while drops play it ends them and stays on the result, and once
    /// they are done it goes back to the machine.
    /// </summary>
    [Fact]
    public void A_tap_in_the_drops_finishes_them_all_at_once_and_the_next_tap_closes_the_result()
    {
        EnterHome();
        OpenTop();
        OpenList();
        Draw(Choose(CrystalPot), 5);
        var result = FactoryManager.Front!.SlotResult;
        var drops = result.Drops.Where(d => d.GameObject.ActiveSelf).ToArray();
        Assert.Equal(5, drops.Length);
        Assert.All(drops, d => Assert.Equal(SlotRules.DropSound(RarityOf(d)), d.Sound));
        // Each starts once the one before is half-way: while the second plays, the third has not begun.
        RunUntil(() => drops[1].normalizedTime > 0, "the second drop");
        // The second drop has begun, so the first must be at least half-way.
        Assert.True(drops[0].normalizedTime >= 0.5f);
        Assert.Equal(0, drops[2].normalizedTime);
        result.OnClose();
        Host.Step(2);
        Assert.False(result.Running);
        Assert.All(drops, d => Assert.True(d.normalizedTime >= 1, d.GameObject.Name));
        // The first tap must not leave the result, even though it ended the drops.
        Assert.Equal("SlotResult", GraphState);
        result.OnClose();
        RunUntil(() => GraphState == "SlotShow" && !result.GameObject.ActiveSelf && Machine.GameObject.ActiveSelf, "the machine again");
        Assert.Equal(0, Machine.Counter);
    }

    // The sweep clears the server's log before each walk.
    private bool Sent(string path) => Server.Requests.Any(r => r.Path == path);

    /// <summary>
    /// Takes the number from the rank's name, so "Rank3" gives 3; a name without digits after
    /// "Rank" would throw.
    /// </summary>
    private static int RarityOf(SlotDrop drop) => int.Parse(drop.RankName["Rank".Length..], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Every_request_of_the_workshop_failed_in_turn_shows_its_dialog_and_keeps_nothing()
    {
        // Declared outside the sweep because NewRun sets them for each walk and NothingStored
        // reads them afterwards.
        var key = "";
        var steel = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                key = Guid.NewGuid().ToString("N");
                EnterHome(key);
                // Read before the walk starts, as the stack a failed draw must leave.
                steel = Held(key, Steel);
            },
            Start = () => Vorel.SceneManager.TrySendEvent(SceneSendKey.Factory),
            Drive = () =>
            {
                // Drive runs again and again, so each step is guarded by the state it acts in;
                // SlotState keeps the pots button from being pressed once more.
                if (GraphState == "Top" && FactoryManager.UI!.TopMenu.StateOpend && !FactoryManager.State!.SlotState) TopMenu.OnPotsButton();
                if (GraphState == "SlotList" && List.Rows.FirstOrDefault(r => r.SlotId == SteelPot) is { } row) row.OnSlot();
                // The counter returns to 0 after a draw, so the log is checked too; without it the
                // walk would draw again.
                if (GraphState == "SlotShow" && Machine.Counter == 0 && !Sent("/slot_machines/1/draw"))
                {
                    Machine.AddCount(3);
                    Machine.OnDraw();
                }
            },
            Include = r => r.Path is "/factory/top" or "/slot_machines" or "/slot_machines/1/draw",
            Finished = () => GraphState is "SlotResult" or "SlotShow" && Sent("/slot_machines/1/draw")
                // Given up: home again, the workshop no longer loading.
                || Shown == SceneSendKey.Home && Sent("/factory/top") && FactoryManager.Scene is not { Loading: true },
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The stack can change only through the draw, so failures of the other two
                // requests have nothing to check here.
                if (c.Path != "/slot_machines/1/draw") return;
                // Nothing taken from a reply that did not come: the list the machine shows keeps the stack; a server
                // that answered "Error" drew nothing (a cut reply may have come after the draw was stored).
                if (c.Kind == ErrorSweep.Kind.ErrorReply) Assert.Equal(steel, Held(key, Steel));
                // Skipped when the workshop has already dropped its data on leaving.
                if (FactoryManager.Data?.SlotList is { } list) Assert.Equal(steel, FactoryManager.Data.Stack(list.slot_machines!.First(p => p.id == SteelPot)).quantity);
            },
        };
        // Sorted before comparing, so the order in which the sweep met the paths doesn't matter,
        // but a path it never met fails the test.
        Assert.Equal(["/factory/top", "/slot_machines", "/slot_machines/1/draw"], sweep.Run().Select(c => c.Path).Distinct().Order());
    }
}
