/*
 * Plays the poll screens on the headless engine against the test server and checks both what is
 * shown and what was requested. Open leads from home to the ballot, OpenList on to the candidates
 * and OpenCandidate to one of them; each needs the screen before it and returns only when the
 * state machine and the view agree. The tests read the poll through the static PollManager, by
 * state name, canvas, data and picture holders. Three sweeps at the end replay a request with its
 * failures, building a new run each time.
 */
using Platform;
using Platform.UI;
using Poll;
using Poll.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The poll over home: the ballot from the player's stored tickets, the candidates by rank, one candidate's vote
/// spending tickets on the server, and the ranking of the server's pictures.
/// </summary>
public sealed class PollFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Empty while there is no state machine, so a comparison in a wait is simply false instead of
    /// throwing before the poll is built.
    /// </summary>
    private static string StateName => PollManager.State?.CurrentState ?? "";
    /// <summary>
    /// The state's name alone can be ahead of the view, so the canvas must be active too. The name
    /// is tested first, so the canvas is not touched before the ballot state is reached.
    /// </summary>
    private static bool OnBallot => StateName == "Ballot" && PollManager.UI!.GameObject.ActiveInHierarchy;
    /// <summary>
    /// These read PollManager anew at each use, so they follow a poll that a new run has built
    /// again; a reference kept from before would not.
    /// </summary>
    private static Poll.UI.UICanvas UI => PollManager.UI!;
    private static Poll.UI.ScrollCanvas Scroll => PollManager.Scroll!;
    private static Poll.UI.FrontCanvas Popups => PollManager.Front!;

    /// <summary>
    /// Needs home to be entered first. It waits for the shell's key as well as the ballot, since
    /// the two change at different moments.
    /// </summary>
    private void Open()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Vote);
        RunUntil(() => Shown == SceneSendKey.Vote && OnBallot, "the ballot");
    }

    /// <summary>Taps as a player would: once the button's previous press has played out.</summary>
    private void Tap(string path)
    {
        // A missing object and a missing button both end as null here, so a wrong path fails with
        // its name instead of a null reference.
        var button = GameObject.Find(path)?.GetComponent<Button>();
        Assert.True(button is not null, "nothing to tap at " + path);
        // Only a ButtonEvent has a press effect to wait for; any other button is pressed at once.
        if (button is Global.UI.ButtonEvent pressed) RunUntil(() => !pressed.EffectPlaying, "the press on " + path + " to play out");
        button!.Press();
    }

    /// <summary>
    /// Starts from the ballot. The wait includes the icons because OpenCandidate picks its
    /// candidate from them.
    /// </summary>
    private void OpenList()
    {
        Tap("Poll/UI/Ballot/List");
        RunUntil(() => StateName == "Girl" && Scroll.Girl.ShownIcons.Count > 0, "the candidate list");
    }

    /// <summary>
    /// Finds the candidate by weapon id and calls her icon directly, so the test does not depend on
    /// her place in the grid. Single also fails if two icons on screen carry the same id.
    /// </summary>
    private void OpenCandidate(int weaponId)
    {
        RunUntil(() => Scroll.Girl.ShownIcons.Any(i => i.WeaponId == weaponId), "her icon on screen");
        Scroll.Girl.ShownIcons.Single(i => i.WeaponId == weaponId).OpenGirl();
        RunUntil(() => StateName == "GirlCandidate" && UI.Candidate.GameObject.ActiveSelf, "the candidate");
    }

    /// <summary>
    /// Written without a leading slash, as Transform.Path gives it; the hit test below adds one for
    /// the widget locator.
    /// </summary>
    private const string Confirm = "Poll/Front/VoteConfirm/Panel";

    [Fact]
    public void The_ballot_shows_the_stored_tickets_and_a_later_entry_shows_what_a_vote_spent()
    {
        EnterHome();
        Open();
        var ballot = UI.Ballot;
        // The vote runs for this month in Japan's time, and says so.
        var jst = Server.Clock.GetUtcNow().ToOffset(TimeSpan.FromHours(9));
        Assert.Equal($"投票期間：{jst.Month}/{DateTime.DaysInMonth(jst.Year, jst.Month)} 23:59まで", ballot.ScheduleText);
        Assert.Equal((":30", ":3"), (ballot.Quantity1, ballot.Quantity2));
        Assert.False(ballot.ListForbidden);
        Assert.False(ballot.RankingForbidden);
        Assert.True(ballot.PartsShown, "the ballot's plates in their poll parts");
        // The parts are one atlas; the backdrop and the guide come from the same bundle, loaded once a stay.
        Assert.True(UI.BackgroundShown, "the poll's backdrop");
        Assert.True(ballot.CharacterShown, "the ballot's guide");
        var asset = PollManager.Asset!;
        var sheet = asset.GetPollParts(Ballot.VotePart)!.Texture;
        // Two different parts with the very same texture object show that they are cut from one
        // atlas.
        Assert.Same(sheet, asset.GetPollParts(Ballot.RulePart)!.Texture);
        // Loading is stepped as an enumerator, so one that ends at its first MoveNext had nothing
        // left to load.
        var again = asset.LoadPollAtlas();
        Assert.False(again.MoveNext());
        Assert.Same(sheet, asset.GetPollParts(Ballot.VotePart)!.Texture);

        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        // Standby dropped the poll with the screen, and its pictures.
        RunUntil(() => PollManager.Data?.Voting is null, "the poll dropped");
        Assert.Null(PollManager.Asset?.GetPollParts(Ballot.VotePart));
        Assert.Null(PollManager.Asset?.GetCharaRura());

        Model.VoteResult? result = null;
        // Votes past the screen, with 4 tickets of the first kind and 1 of the second. The poll
        // has been dropped, so only a new fetch can show the stocks 30 - 4 = 26 and 3 - 1 = 2.
        ApiCall.Vote(1003, 4, 1, Replies.Handle<Model.VoteResult>(r => result = r, static () => { }));
        RunUntil(() => result is not null, "the vote");
        Open();
        Assert.Equal((":26", ":2"), (ballot.Quantity1, ballot.Quantity2));
        // One request for each entry; a single one would mean that the second entry showed stocks
        // kept from the first.
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/voting"));
    }

    [Fact]
    public void The_list_groups_the_candidates_by_rank_and_their_icons_arrive()
    {
        EnterHome();
        Open();
        RunUntil(() => UI.Ballot.BannerShown, "the ballot's banner");
        var banner = UI.Ballot.ImageUrl;
        // The count of holders must be one while the banner is shown, or the zero checked after
        // leaving would prove nothing.
        Assert.Equal(1, PollManager.Asset!.BannerUsers(banner));
        OpenList();
        // The ballot gave its banner back as it went.
        Assert.Equal(0, PollManager.Asset!.BannerUsers(banner));
        var blocks = Scroll.Girl.Shown;
        // The blocks run from the highest rank down: 4 is SS, 3 is S, 2 is AA and 1 is A.
        Assert.Equal([4, 3, 2, 1], blocks.Select(b => b.Rarity));
        // The ids are sorted because only the membership of a rank is checked here, not the order
        // inside its block.
        int[] Rank(int rarity) => [.. blocks.Single(b => b.Rarity == rarity).Grid.Ids.Order()];
        Assert.Equal([1003, 1004], Rank(4));
        Assert.Equal([1001, 1005, 1006], Rank(3));
        Assert.Equal([1002, 1007, 1010], Rank(2));
        Assert.Equal([1008, 1009], Rank(1));
        RunUntil(() => Scroll.Girl.ShownIcons.All(i => i.PictureShown), "the icons' pictures");
        Assert.All(Scroll.Girl.ShownHeaders, h => Assert.True(h.PictureShown, h.Label + " in its line picture"));
        // Assert.All passes on an empty list, so this line makes sure there were headers to check.
        Assert.NotEmpty(Scroll.Girl.ShownHeaders);
        Assert.Equal("候補一覧", Global.Manager.Lift!.Navigation.Entries.Single(e => e.key == Global.NavigationKey.Poll).mainText);

        Back();
        RunUntil(() => OnBallot && UI.Ballot.BannerShown, "the ballot again, its banner fetched anew");
        Assert.Equal(1, PollManager.Asset!.BannerUsers(banner));
    }

    [Fact]
    public void Leaving_the_ballot_plays_it_out_with_its_banner_then_gives_the_banner_back()
    {
        EnterHome();
        Open();
        RunUntil(() => UI.Ballot.BannerShown, "the ballot's banner");
        var banner = UI.Ballot.ImageUrl;
        Tap("Poll/UI/Ballot/List");
        // Catches the moment between the tap and the list, when the ballot is still playing itself
        // out.
        RunUntil(() => UI.Ballot.Hiding, "the ballot to start leaving");
        Assert.True(UI.Ballot.IsActive && UI.Ballot.BannerShown);
        // The banner must still be held here: given back at the tap, it would vanish from a view
        // that is still on screen.
        Assert.Equal(1, PollManager.Asset!.BannerUsers(banner));
        Assert.False(Scroll.Girl.GameObject.ActiveSelf);
        RunUntil(() => StateName == "Girl" && Scroll.Girl.GameObject.ActiveSelf, "the list");
        Assert.False(UI.Ballot.IsActive);
        Assert.Equal(0, PollManager.Asset!.BannerUsers(banner));

        OpenCandidate(1003);
        Back();
        // The view plays out before the list comes back.
        RunUntil(() => StateName == "GirlCandidateHide", "the candidate to be left");
        // The state has changed but the view is still up, so the hiding state is a step of its own
        // and not a switch made in one frame.
        Assert.True(UI.Candidate.GameObject.ActiveSelf && !UI.Candidate.Hidden);
        RunUntil(() => StateName == "Girl" && Scroll.Girl.GameObject.ActiveSelf, "the list again");
        Assert.False(UI.Candidate.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_confirmed_sort_regroups_the_list_and_its_order_is_saved_for_the_next_entry_and_a_cancel_changes_nothing()
    {
        EnterHome();
        Open();
        OpenList();
        Tap("Poll/UI/GirlList/Sort");
        var sheet = UI.GirlList.Sort;
        RunUntil(() => sheet.IsOpen && sheet.Weapon is not null, "the sort sheet");
        // A cancel passes no sort on, so all four blocks stand as before.
        sheet.Weapon!.OnCancel();
        Assert.Equal(4, Scroll.Girl.Shown.Count);

        // Hands the sort straight to MenuClose instead of tapping through the sheet, so the test
        // fixes the exact order and element.
        var windOnly = new Vorel.Sort.WeaponSort { order = Vorel.Sort.WeaponSort.Order.Kana };
        windOnly.elements.Add(Vorel.Sort.Element.Wind);
        UI.GirlList.MenuClose(windOnly);
        // Wind: 1003 and 1004 (SS), 1005 (S); the AA and A ranks have none and lose their blocks.
        Assert.Equal([4, 3], Scroll.Girl.Shown.Select(b => b.Rarity));
        // The order is saved as soon as the sort is confirmed, before the screen is left.
        Assert.Equal(Vorel.Sort.WeaponSort.Order.Kana, SortMenuData.PollWeaponSort.order);

        // The poll has to be left completely, down to home and in again, for the list to be built
        // from the saved sort and not from what is in memory.
        Back();
        RunUntil(() => OnBallot, "the ballot");
        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        Open();
        OpenList();
        // The saved sort keeps its order; filters are never saved, so every rank is back.
        Assert.Equal(Vorel.Sort.WeaponSort.Order.Kana, PollManager.Data!.GirlSort.order);
        Assert.Equal([4, 3, 2, 1], Scroll.Girl.Shown.Select(b => b.Rarity));
    }

    [Fact]
    public void Rows_below_the_view_ask_for_their_icons_only_once_scrolled_to_and_a_block_grows_and_hides_rows_as_it_needs()
    {
        EnterHome();
        Open();
        OpenList();
        // Single throws unless a block has exactly one row, so this line also checks that no rank
        // takes more than it needs.
        var rows = Scroll.Girl.Shown.ToDictionary(b => b.Rarity, b => b.Grid.Rows.Single());
        RunUntil(() => rows[4].Shown.All(i => i.PictureShown), "the top row's pictures");
        // The A block's row lies below the view: its icons stay hidden and ask for nothing.
        Host.Step(5);
        Assert.False(rows[1].LayoutShown);
        Assert.All(rows[1].Shown, i => Assert.False(i.Requested, i.WeaponId + " asked for its picture"));

        // The range is the furthest scroll position, so this brings the lowest block into view.
        Scroll.ScrollTo(Scroll.ScrollRange);
        RunUntil(() => rows[1].LayoutShown && rows[1].Shown.All(i => i.PictureShown), "the A row once scrolled to");
        Assert.Equal([1008, 1009], rows[1].Ids.Order());

        // Twelve candidates take three rows, the first's copies; five then leave the spare ones hidden.
        var grid = Scroll.Girl.Shown.Single(b => b.Rarity == 3).Grid;
        // A row holds five icons, so twelve ids fill two rows and leave two for a third.
        grid.Setup(Enumerable.Repeat(1001, 12).ToArray(), "S", PollManager.Asset, PollManager.State);
        Assert.Equal([5, 5, 2], grid.Rows.Select(r => r.Ids.Count()));
        // Five ids fill exactly one row. Rows counts those in use and Lines those made, so the two
        // others stay behind for a later, longer list.
        grid.Setup([1001, 1005, 1006, 1001, 1005], "S", PollManager.Asset, PollManager.State);
        Assert.Equal((1, 3), (grid.Rows.Count, grid.Lines.Count));
        // An id the master data lacks is skipped: its row shows one icon fewer.
        grid.Setup([1001, 999999, 1005], "S", PollManager.Asset, PollManager.State);
        Assert.Equal([1001, 1005], grid.Ids);
    }

    [Fact]
    public void The_vote_question_drawn_by_its_own_camera_takes_taps_over_the_open_chat_and_the_chrome_takes_its_own()
    {
        EnterHome();
        Open();
        OpenList();
        OpenCandidate(1003);
        Tap("Poll/UI/Candidate/Vote");
        Assert.True(Popups.VoteConfirm.IsShown);
        LogChatEngine.ChatManager.SetType(LogChatEngine.ChatType.World);
        RunUntil(() => LogChatEngine.ChatManager.Instance is { CurrentType: LogChatEngine.ChatType.World, UI.WindowShown: true }, "the chat over the poll");
        // The screen runs here without the boot's front layer, which carries the event system.
        if (Platform.EventSystems.EventSystem.Current is null)
        {
            new GameObject("EventSystem").AddComponent<Platform.EventSystems.EventSystem>();
            Host.Step(1);
        }
        // Gives the path of the topmost object that a press at the centre of the widget would
        // reach, or an empty text if nothing is hit. The hits come sorted from the front, so the
        // first one decides.
        string TopHit(string path)
        {
            Assert.True(Platform.Hosting.WidgetLocator.TryScreenCentre(Host.Engine, path, out var point, out var why), why);
            var hits = new List<Platform.EventSystems.RaycastResult>();
            var events = Platform.EventSystems.EventSystem.Current!;
            events.RaycastAll(new Platform.EventSystems.PointerEventData(events) { Position = point }, hits);
            return hits.Count == 0 ? "" : hits[0].GameObject!.Transform.Path;
        }
        // Only the start is compared, because the hit may be a child of the button, such as its
        // label.
        Assert.StartsWith(Confirm + "/Submit", TopHit("/" + Confirm + "/Submit"));
        // The question must not swallow taps meant for the footer, so the footer's button has to
        // be the front hit at its own place.
        Assert.StartsWith("GlobalMenu/UI/Footer/Menu/Log", TopHit("/GlobalMenu/UI/Footer/Menu/Log"));
        Assert.True(Popups.Camera.IsActiveAndEnabled && UI.Camera.IsActiveAndEnabled);

        // Parked, both canvases go with their cameras.
        LogChatEngine.ChatManager.SetType(LogChatEngine.ChatType.Standby);
        Popups.VoteConfirm.Close();
        // Three steps back are needed from here, candidate to list to ballot to home, each waited
        // for so that the next Back meets the right state.
        Back();
        RunUntil(() => StateName == "Girl", "the list");
        Back();
        RunUntil(() => OnBallot, "the ballot");
        Back();
        RunUntil(() => Shown == SceneSendKey.Home && StateName == "Standby", "home");
        Assert.False(Popups.Camera.GameObject.ActiveSelf || UI.Camera.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_vote_spends_the_chosen_tickets_and_the_view_shows_what_is_left()
    {
        EnterHome();
        Open();
        OpenList();
        OpenCandidate(1003);
        var candidate = UI.Candidate;
        Assert.Equal(("風弓シルフ", "シルフ", "CV：緑川 そよ"), (candidate.GirlName, candidate.Kana, candidate.CV));
        RunUntil(() => candidate.PictureShown, "her large picture");

        Tap("Poll/UI/Candidate/Vote");
        var confirm = Popups.VoteConfirm;
        Assert.True(confirm.IsShown);
        Assert.Equal("「風弓シルフ」に\n投票しますか？", confirm.Header);
        // The sum includes the votes before this one: 2410 now, and 2410 + 50 = 2460 once the vote
        // is through.
        Assert.Equal("2410票", confirm.Total);
        Assert.True(confirm.PartsShown, "the question's sum label and vote button in their poll parts");
        // Max takes all 30 tickets of the first kind and the two taps on Inc take 2 of the second.
        // The 50 votes shown below fit one vote for each of the first and ten for each of the
        // second.
        Tap(Confirm + "/Ticket1/Max");
        Tap(Confirm + "/Ticket2/Inc");
        Tap(Confirm + "/Ticket2/Inc");
        Assert.Equal(new VoteAmounts(30, 2), confirm.Amounts);
        Assert.Equal("50", confirm.AmountText);

        Tap(Confirm + "/Submit");
        RunUntil(() => Popups.VoteResult.IsShown && StateName == "GirlCandidate", "the vote's result");
        Assert.Equal(("50票を投票しました", "応援ありがとうございます！"), (Popups.VoteResult.Message1, Popups.VoteResult.Message2));
        Assert.True(Popups.VoteResult.IconShown);
        Assert.True(Popups.VoteResult.FlaresShown && Popups.VoteResult.HeaderPictureShown, "the result's title picture and flares");
        // The local count follows the vote without the poll being fetched again, as the single
        // /voting request at the end confirms.
        Assert.Equal(2460, PollManager.Data!.GetVoteCount(1003));
        Assert.Single(Server.Requests, r => r.Path == "/votes");
        Tap("Poll/Front/VoteResult/Panel/Close");
        // Closing ends IsShown at once while the object stays active for its closing effect, so
        // the two must not be taken for the same thing.
        Assert.False(Popups.VoteResult.IsShown);
        // It plays itself out, then goes.
        Assert.True(Popups.VoteResult.GameObject.ActiveSelf);
        RunUntil(() => !Popups.VoteResult.GameObject.ActiveSelf, "the result to play out");

        // The view took the stocks after the vote; a second question starts from nothing and the spent kind is forbidden.
        Tap("Poll/UI/Candidate/Vote");
        // The amounts of the last vote must not carry over, or the player could confirm tickets
        // that are already spent.
        Assert.Equal(new VoteAmounts(0, 0), confirm.Amounts);
        Assert.Equal([true, true, true, true, false, true, true, false, true], confirm.Forbidden);
        Assert.Equal("2460票", confirm.Total);
        Tap(Confirm + "/Cancel");

        Back();
        RunUntil(() => StateName == "Girl" && Scroll.Girl.GameObject.ActiveSelf, "the list again");
        // What is left after the vote: 30 - 30 = 0 of the first kind and 3 - 2 = 1 of the second.
        Assert.Equal((":0", ":1"), (UI.GirlList.Tickets.Quantity1, UI.GirlList.Tickets.Quantity2));
        RunUntil(() => UI.GirlList.Tickets.IconsShown, "the ticket icons");
        Assert.Single(Server.Requests, r => r.Path == "/voting");
    }

    [Fact]
    public void The_ranking_scrolls_by_its_camera_rows_out_of_view_let_their_pictures_go_and_taps_land_through_the_camera()
    {
        EnterHome();
        Open();
        Tap("Poll/UI/Ballot/Ranking");
        // Calls the host directly instead of RunUntil, so that a timeout can report each row's
        // place and the camera's in the message below.
        var shown = Host.RunUntilReal(() => StateName == "Ranking" && Scroll.Popular.Rows.Count >= 3 && Scroll.Popular.Rows.All(r => r.PictureShown), Patience);
        Assert.True(shown, string.Join("; ", Scroll.Popular.All.Select(r => $"{r.WeaponId} view={r.InView} shown={r.PictureShown} rect={((Platform.RectTransform)r.Transform).Rect} at={r.Transform.Position}"))
            + $" cam={Scroll.ScrollCamera!.Transform.Position} size={Scroll.ScrollCamera.OrthographicSize} rect={Scroll.ScrollCamera.Rect}");
        var all = Scroll.Popular.All;
        // All holds the rows out of view too, so the last one can be followed before it has ever
        // been shown.
        Assert.Equal(5, all.Count);
        var last = all[^1];
        Assert.False(last.InView);
        // A row that has not been in view holds no picture, so nobody uses its address yet.
        Assert.Equal(0, PollManager.Asset!.BannerUsers(last.Url));
        var cam = Scroll.ScrollCamera!;
        // Goes from the row's centre to the world and through the camera to the screen. It is
        // worked out at each call, because scrolling moves the camera and an earlier result then
        // points at another row.
        System.Numerics.Vector2 OnScreen(PopularGirl row)
        {
            var rect = (Platform.RectTransform)row.Transform;
            var p = cam.WorldToScreenPoint(rect.TransformPoint(new System.Numerics.Vector3(rect.Rect.Center, 0)));
            return new System.Numerics.Vector2(p.X, p.Y);
        }

        // A finger drawn up the view pulls the list up: the camera goes down it, the rows stay where they are.
        // The screen runs here without the boot's front layer, which carries the event system.
        if (Platform.EventSystems.EventSystem.Current is null)
        {
            new GameObject("EventSystem").AddComponent<Platform.EventSystems.EventSystem>();
            Host.Step(1);
        }
        var from = OnScreen(all[0]);
        // What the camera shows there is what a press there takes.
        var hits = new List<Platform.EventSystems.RaycastResult>();
        var events = Platform.EventSystems.EventSystem.Current!;
        // Fills the shared hits list, emptied first, so that the failure message below can name
        // what was hit instead.
        GameObject? TakenAt(System.Numerics.Vector2 point)
        {
            hits.Clear();
            events.RaycastAll(new Platform.EventSystems.PointerEventData(events) { Position = point }, hits);
            return hits.Count > 0 ? hits[0].GameObject : null;
        }
        Assert.True(TakenAt(from) == all[0].GameObject, $"{from}: " + string.Join(", ", hits.Select(h => h.GameObject!.Transform.Path)));
        Host.Engine.Input.Feed(from, true);
        Host.Step(1);
        // Ten moves of 30 pixels, each with a frame of its own, so the engine sees a drag of 300
        // and not a single jump.
        for (var i = 1; i <= 10; i++)
        {
            Host.Engine.Input.Feed(from + new System.Numerics.Vector2(0, 30 * i), true);
            Host.Step(1);
        }
        // Released where the last move ended, so the release adds no movement.
        Host.Engine.Input.Feed(from + new System.Numerics.Vector2(0, 300), false);
        Host.Step(1);
        // The lower bound is loose: the 300 pixels need not become 300 units of scrolling.
        Assert.InRange(Scroll.ScrollPosition, 200, Scroll.ScrollRange);
        // The drag began on a row, so this also shows that it was not taken for a tap that opens
        // her.
        Assert.Equal("Ranking", StateName);

        // An oversized target is held to the range, so the largest float simply means the end of
        // the list.
        Scroll.ScrollTo(float.MaxValue);
        Assert.Equal(Scroll.ScrollRange, Scroll.ScrollPosition);
        RunUntil(() => last.InView && last.PictureShown, "the last row in view");
        Assert.False(all[0].InView);
        // Once out of view the top row has given its picture back, so scrolling does not pile
        // pictures up.
        Assert.Equal(0, PollManager.Asset!.BannerUsers(all[0].Url));
        // Up and down again: the rows never moved, the camera did.
        var places = all.Select(r => r.Transform.Position).ToArray();
        Scroll.ScrollTo(0);
        // The top rows' pictures come back; one still on its way when the camera leaves would land above her later,
        // shrink its row to it and move her under the tap.
        RunUntil(() => all[0].InView && !last.InView && Scroll.Popular.All.Where(r => r.InView).All(r => r.PictureShown), "the top again");
        // Compared with an array filled before the scrolling; an unevaluated query would read the
        // current positions and equal itself.
        Assert.Equal(places, all.Select(r => r.Transform.Position));
        Scroll.ScrollTo(float.MaxValue);
        // A row above her whose picture comes in after hers shrinks to it and moves her: aim once every row in view
        // has its picture and a press where the camera shows her takes her.
        // The camera must also stand still over two frames: the list's range can still settle and clamp it, which
        // would carry the press onto the row above her.
        (System.Numerics.Vector3, float) camWas = default;
        // Changes state on each call: it is true only if the camera stands where it stood at the
        // call before, and then remembers the new place.
        bool CameraStill()
        {
            var now = (cam.Transform.Position, cam.OrthographicSize);
            var still = now == camWas;
            camWas = now;
            return still;
        }
        // CameraStill comes first so that it runs at each check. Behind another condition it could
        // be skipped, and it would then compare places from frames far apart.
        RunUntil(() => CameraStill() && Scroll.Popular.All.Where(r => r.InView).All(r => r.PictureShown) && TakenAt(OnScreen(last)) == last.GameObject,
            "the last row again, laid out");

        // A real tap where the camera shows the last row opens her; back, the ranking stands where it was left.
        var at = OnScreen(last);
        // Press and release use the same point, with one frame between them, so the engine takes
        // them for a tap and not a drag.
        Host.Engine.Input.Feed(at, true);
        Host.Step(1);
        Host.Engine.Input.Feed(at, false);
        var atBefore = last.Transform.Position;
        Assert.True(Host.RunUntilReal(() => StateName == "RankingCandidate", Patience),
            $"her view: state {StateName}, taken {TakenAt(at)?.Transform.Path}, she moved {atBefore} -> {last.Transform.Position}, camera {cam.Transform.Position}, "
            + string.Join("; ", all.Select(r => $"{r.WeaponId} view={r.InView} shown={r.PictureShown} at={r.Transform.Position}")));
        // Checks that the last row was opened and not a neighbour that had slipped under the
        // point.
        Assert.Equal(last.WeaponId, PollManager.State!.WeaponId);
        var scrolled = Scroll.ScrollPosition;
        Back();
        RunUntil(() => StateName == "Ranking" && last.InView && last.PictureShown, "the ranking again");
        Assert.Equal(scrolled, Scroll.ScrollPosition);
    }

    [Theory]
    [InlineData(0f, true)]   // the camera's lower edge on the row's top edge: touching counts
    [InlineData(-0.5f, false)]
    [InlineData(300f, true)]
    public void A_row_is_in_view_when_the_cameras_rectangle_reaches_it_edges_touching_included(float lowerEdgeBelowTop, bool inView)
    {
        EnterHome();
        Open();
        Tap("Poll/UI/Ballot/Ranking");
        RunUntil(() => StateName == "Ranking" && Scroll.Popular.Rows.Count > 0, "the ranking");
        var row = Scroll.Popular.All[^1];
        var rect = (Platform.RectTransform)row.Transform;
        // The row's upper left corner in world units, the point the test's camera rectangle is
        // placed by.
        var top = rect.TransformPoint(new System.Numerics.Vector3(rect.Rect.XMin, rect.Rect.YMax, 0));
        // A camera rectangle whose lower edge stands that far below the row's top (negative: above it).
        var min = new System.Numerics.Vector2(top.X, top.Y - lowerEdgeBelowTop);
        // The rectangle starts at the row's left edge, so only the height decides: 300 lets it
        // cover part of the row, 0 just touches, and -0.5 leaves half a unit between them. No
        // frame runs before the check, so the real camera cannot overwrite the result.
        row.UpdateItem(min, min + new System.Numerics.Vector2(600, 680));
        Assert.Equal(inView, row.InView);
    }

    [Fact]
    public void The_ranking_shows_the_servers_pictures_and_a_candidate_from_it_returns_without_a_new_request()
    {
        EnterHome();
        Open();
        Tap("Poll/UI/Ballot/Ranking");
        RunUntil(() => StateName == "Ranking" && Scroll.Popular.Rows.Count > 0, "the ranking");
        Assert.Equal([1003, 1004, 1001], Scroll.Popular.All.Take(3).Select(r => r.WeaponId));
        Assert.Equal("第1回 魔剣少女人気投票", UI.Ranking.RankingName);
        // Waits for the loading to end as well, so no picture still on its way can change the
        // holder count checked next.
        RunUntil(() => Scroll.Popular.Rows.All(r => r.PictureShown && !r.Loading), "the ranking's pictures");
        var first = Scroll.Popular.Rows[0].Url;
        Assert.Equal(1, PollManager.Asset!.BannerUsers(first));

        // The second row is 1004 in the order checked above, whose name the wait then expects in
        // the candidate's view.
        Scroll.Popular.Rows[1].OpenCandidate();
        RunUntil(() => StateName == "RankingCandidate" && UI.Candidate.GirlName == "雷斧トール", "the candidate");
        // Under her view the rows keep their pictures, to be shown as they were on the way back.
        Assert.Equal(1, PollManager.Asset!.BannerUsers(first));
        Back();
        var again = Host.RunUntilReal(() => StateName == "Ranking" && Scroll.Popular.Rows.All(r => r.PictureShown), Patience);
        Assert.True(again, $"{StateName}: " + string.Join(", ", Scroll.Popular.Rows.Select(r => $"{r.WeaponId} shown={r.PictureShown} loading={r.Loading} users={PollManager.Asset!.BannerUsers(r.Url)} active={r.GameObject.ActiveInHierarchy}")));
        // Going to a candidate and back must use the ranking already held, so there is still a
        // single request.
        Assert.Single(Server.Requests, r => r.Path == "/vote_ranking");

        Back();
        RunUntil(() => OnBallot, "the ballot");
    }

    [Fact]
    public void The_rules_button_asks_the_server_for_its_page_and_opens_it_once_the_player_agrees()
    {
        EnterHome();
        var opened = new List<Uri>();
        // Replaces the step that opens the browser with one that notes the address, so the test
        // sees it and nothing is opened.
        Platform.Browser.Opener = opened.Add;
        GameData.OpenUrlConfirm = true;
        Open();
        Tap("Poll/UI/Ballot/Rule");
        RunUntil(() => Dialogs.Current is not null, "the browser question");
        // The client sends only the topic's id, and the page's address comes from the server's
        // answer.
        Assert.Equal("poll_rules", Server.Requests.Single(r => r.Path == "/urls/topic").Field("id"));
        // The address may be known by now, but nothing is opened until the question has been
        // answered.
        Assert.Empty(opened);
        Dialogs.Current!.Answer(true);
        RunUntil(() => opened.Count == 1, "the rules page");
        Assert.EndsWith("/topic/poll_rules", opened[0].AbsoluteUri, StringComparison.Ordinal);
    }

    /// <summary>
    /// Zero is written out and not left blank, and a five-digit stock gets neither grouping nor a
    /// cap.
    /// </summary>
    [Theory]
    [InlineData(0, ":0")]
    [InlineData(12345, ":12345")]
    public void A_stock_reads_as_a_colon_and_the_number(int owned, string shown) =>
        Assert.Equal(shown, Poll.UI.Ballot.Stock(new Model.ItemQuantity { quantity = owned }));

    [Fact]
    public void Each_failure_of_the_poll_fetch_shows_its_dialog_and_gives_the_screen_up()
    {
        // Hands the shared sweep the screen, the path to fail and the ways to tell how far the
        // poll has come. After a failure no voting data may be held, or the next entry could start
        // from a half-made poll.
        SweepFirstFetch(SceneSendKey.Vote, "/voting", () => PollManager.Scene?.IsLoad == true, () => PollManager.State?.Owner?.CurrentRootStateName, () => OnBallot,
            () => Assert.Null(PollManager.Data?.Voting));
    }

    [Fact]
    public void Each_failure_of_the_vote_shows_its_dialog_spends_nothing_and_the_view_takes_votes_again()
    {
        // A failed vote counts as finished when its dialog is gone, the state is back at the
        // candidate and the one chosen ticket is reset to 0, which is what lets her view take a
        // vote again. Host is passed as a delegate, so it is read anew after StartNewRun.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                // Each failure gets a new run up to the question with one ticket chosen, so
                // nothing left by the failure before it can affect the result.
                StartNewRun();
                EnterHome();
                Open();
                OpenList();
                OpenCandidate(1001);
                Tap("Poll/UI/Candidate/Vote");
                Tap(Confirm + "/Ticket1/Inc");
            },
            Start = () => Tap(Confirm + "/Submit"),
            Include = r => r.Path == "/votes",
            Finished = () => Dialogs.Current is null && StateName == "GirlCandidate" && PollManager.State!.Ticket1 == 0,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                Assert.False(Popups.VoteResult.IsShown);
                // The count from before the vote: a client that added the vote before the reply
                // was accepted would show more here.
                Assert.Equal(1520, PollManager.Data!.GetVoteCount(1001));
                // The stock must still be 30; one ticket taken off ahead of the reply would leave
                // 29.
                Assert.Equal(30, PollManager.Data.Voting!.ticket1_quantity!.quantity);
            },
        };
        // The list of swept paths also proves that the sweep ran: with no case at all it would be
        // empty and the comparison would fail.
        Assert.Equal(["/votes"], sweep.Run().Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_failure_of_the_ranking_shows_its_dialog_and_leaves_the_ballot_as_it_was()
    {
        // Two endings count as finished: the ranking is shown, or the ballot is up again with no
        // loading cover over it. Without the last condition the ballot could pass while the
        // request is still running.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                Open();
            },
            Start = () => Tap("Poll/UI/Ballot/Ranking"),
            Include = r => r.Path == "/vote_ranking",
            Finished = () => Dialogs.Current is null && (StateName == "Ranking" || (OnBallot && UI.Ballot.IsActive && SceneFront.Instance is not { Loading.IsActive: true })),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Empty(Scroll.Popular.Rows),
        };
        // Fails as well if the sweep met no ranking request, so an empty sweep cannot pass for a
        // good one.
        Assert.Equal(["/vote_ranking"], sweep.Run().Select(c => c.Path).Distinct());
    }
}
