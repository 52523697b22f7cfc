/*
 * Drives the quest chooser, the tips screen and the leaflet through a front loaded by LoadFront,
 * and judges them by what is drawn, which callbacks ran and in what order. A test opens a screen
 * through SceneFront or the screen object, steps the host until the wanted path is drawn, then
 * taps or feeds raw input and waits again, because rows, pop-in and hide take frames. The
 * chooser's static sources are replaced in the constructor, before a front is loaded. Paths handed
 * to Drawn and Tap start with a slash; those handed to Find do not.
 */
using System.Numerics;
using UserAreaTree = global::Model.UserAreaTree;
using UserArea = global::Model.UserArea;
using UserQuest = global::Model.UserQuest;
using Area = global::Model.Area;
using HintList = global::Model.HintList;
using Hint = global::Model.Hint;
using Platform;
using Platform.Hosting;
using Platform.Bones;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>The quest chooser, the tips screen and the leaflet viewer as the authored front layer draws them, answered by taps.</summary>
public class FrontViewTests : ShellTest
{
    /// <summary>
    /// Ids in the order the view asked BannerSource for them, to be compared with the requests the
    /// chooser itself reports.
    /// </summary>
    private readonly List<int> _bannerIds = [];

    // Banners come from the bundles in the game; here they are pictures made on the spot.
    // Held in the chooser's own cache, so the banner cells find them there.
    public FrontViewTests()
    {
        // An empty enumerator ends on its first step, so labels and marks hold nothing back by
        // default. These sources are static, and the test class is constructed anew for each test,
        // so a test that swaps one in does not pass it on to the next test here.
        Vorel.UI.QuestSelectView.TagLabelSource = _ => Enumerable.Empty<object>().GetEnumerator();
        Vorel.UI.QuestSelectView.MarkSource = _ => Enumerable.Empty<object>().GetEnumerator();
        Vorel.UI.QuestSelectView.BannerSource = Banners;
    }

    /// <summary>
    /// The same object goes into the cache and back to the caller, with a use count of 1 beside it
    /// under the same key. The id is put into the texture's name so that an assertion on "banner 5"
    /// can tell which picture reached which cell.
    /// </summary>
    private RVorelTexture Banners(AreaTexture cache, int id)
    {
        _bannerIds.Add(id);
        var banner = new Banner(new Texture2D(4, 4) { Name = $"banner {id}" });
        cache.textures[new Asset.AreaLoader.Key(Asset.AreaLoader.Type.Banner, id)] = banner;
        cache.counters[new Asset.AreaLoader.Key(Asset.AreaLoader.Type.Banner, id)] = 1;
        return banner;
    }

    /// <summary>
    /// A picture that reports itself complete from the start, so nothing waits for it to load. Only
    /// the plain texture is present; atlas, sprite and material are null, and Release leaves the
    /// texture usable.
    /// </summary>
    private sealed class Banner(Texture2D picture) : IVorelTexture
    {
        public void Release() { }

        public Texture2D? texture => picture;
        public BoneAtlas? textureAtlas => null;
        public Sprite? sprite => null;
        public Material? material => null;
        public bool complete => true;
        public Sprite? CreateSprite(bool isTight) => null;
    }

    /// <summary>
    /// The user area's id and the area's id differ on purpose in the calls below: Tree(11, 1, ...)
    /// is reported to the select callback as area 1, not 11. Quest names are built from the ids, so
    /// quest 103 must be shown as "クエスト103".
    /// </summary>
    private static UserAreaTree Tree(int userAreaId, int areaId, int textureId, string name, params int[] quests) => new()
    {
        user_area = new UserArea { id = userAreaId, area_id = areaId, area = new Area { id = areaId, texture_id = textureId, name = name } },
        user_quests = [.. quests.Select(q => new UserQuest { quest_id = q, quest = new global::Model.Quest { id = q, name = $"クエスト{q}" } })],
    };

    private const string Chooser = "/Forefront/QuestSelect/Panel/";

    /// <summary>
    /// Follows one opening from banner requests through drawn rows to the two callbacks. The order
    /// of the callbacks matters, since the caller learns the choice before it is told that the
    /// panel is gone.
    /// </summary>
    [Fact]
    public void The_chooser_lists_each_area_with_its_quests_and_a_tapped_quest_runs_the_choice_before_the_close()
    {
        var front = LoadFront();
        var calls = new List<string>();
        // The middle tree has no area. It keeps its index, so the third tree is drawn as Area2,
        // but it asks for no banner, which is why the requests are 3 and 5 only.
        SceneFront.TryShowQuestSelect(
            [Tree(11, 1, 3, "始まりの森", 101, 102, 103), new UserAreaTree(), Tree(12, 2, 5, "霧の湖", 201)],
            () => calls.Add("close"), (area, quest) => calls.Add($"select {area} {quest}"));
        Assert.Equal([3, 5], front.QuestSelectPop.BannerRequests);
        RunUntil(() => Drawn(Chooser + "List/Content/Area2/Quest0"), "the chooser's rows");
        Assert.Equal([3, 5], _bannerIds);
        Assert.True(Drawn(Chooser + "List/Content/Area0/Quest2"));
        Assert.False(Drawn(Chooser + "List/Content/Area1/Banner"));
        Assert.Equal("banner 5", Find("Forefront/QuestSelect/Panel/List/Content/Area2/Banner/Fade/Banner").GetComponent<RawImage>()!.Texture!.Name);
        Assert.Equal("霧の湖", Find("Forefront/QuestSelect/Panel/List/Content/Area2/Banner/Name").GetComponent<Text>()!.Value);
        Assert.Equal("クエスト103", Find("Forefront/QuestSelect/Panel/List/Content/Area0/Quest2/Name").GetComponent<Text>()!.Value);

        // Only two frames are allowed to settle, so that the hide animation is still playing when
        // the next lines look at the callbacks and at IsOpened.
        Tap(Chooser + "List/Content/Area0/Quest1", settleFrames: 2);
        // The choice runs at once; the close once the panel's hide has played.
        Assert.Equal(["select 1 102"], calls);
        Assert.True(front.QuestSelectPop.IsOpened);
        RunUntil(() => !front.QuestSelectPop.IsOpened, "the chooser's hide played");
        Assert.Equal(["select 1 102", "close"], calls);
        Assert.False(Drawn(Chooser + "List/Content/Area0/Quest1"));
        Assert.False(front.QuestSelectPop.IsOpened);
        Assert.False(front.Receiver.IsActive);
    }

    /// <summary>
    /// An opening stays invisible until the marks have loaded, and QuestMark.Lent is set only
    /// between the rows appearing and the close.
    /// </summary>
    [Fact]
    public void The_chooser_waits_for_its_rows_marks_and_lends_them_only_while_open()
    {
        var front = LoadFront();
        var marksLoading = true;
        // Must be set before the opening, as the constructor's empty source would otherwise let
        // the rows through at once.
        Vorel.UI.QuestSelectView.MarkSource = _ => Until(() => !marksLoading);
        SceneFront.TryShowQuestSelect([Tree(11, 1, 3, "始まりの森", 101)], () => { }, null);
        Host.Step(10);
        // Cancel is checked rather than a row, which shows that the panel as a whole is held back
        // and not just its list.
        Assert.False(Drawn(Chooser + "Cancel"));
        Assert.Null(Quest.UI.QuestMark.Lent);
        marksLoading = false;
        RunUntil(() => Drawn(Chooser + "List/Content/Area0/Quest0"), "the chooser's rows");
        Assert.NotNull(Quest.UI.QuestMark.Lent);
        front.QuestSelectPop.Hide();
        RunUntil(() => !front.QuestSelectPop.IsOpened, "the chooser closed");
        Assert.Null(Quest.UI.QuestMark.Lent);
    }

    /// <summary>
    /// Tests the condition again on each resume, so clearing the captured flag ends the wait on the
    /// next step. If the condition already holds, it ends without yielding.
    /// </summary>
    private static System.Collections.IEnumerator Until(Func<bool> done)
    {
        while (!done()) yield return null;
    }

    /// <summary>
    /// Passing null for the trees opens the chooser from the cached data. The close callback
    /// belongs to a single opening, so the second one adds only its own entry.
    /// </summary>
    [Fact]
    public void Cancelling_the_cached_chooser_runs_only_the_close_and_the_back_key_cancels_too()
    {
        var front = LoadFront();
        SceneFront.SetQuestSelectDataCache([Tree(11, 1, 3, "始まりの森", 101)]);
        var calls = new List<string>();
        SceneFront.TryShowQuestSelect(null, () => calls.Add("close"), (_, _) => calls.Add("select"));
        RunUntil(() => Drawn(Chooser + "Cancel"), "the chooser");
        // Tapped once it has popped in, as a player would.
        var animator = Find("Forefront/QuestSelect/Panel").GetComponent<Platform.Animation.Animator>()!;
        // Being drawn is not enough here, because Cancel is already drawn while the pop-in plays;
        // the Idle state marks its end.
        RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "the chooser popped in");
        Tap(Chooser + "Cancel", settleFrames: 2);
        RunUntil(() => !front.QuestSelectPop.IsOpened, "the chooser closed");
        Assert.Equal(["close"], calls);

        // Null again and no new cache call: the data cached before the first opening still serves
        // after a close.
        SceneFront.TryShowQuestSelect(null, () => calls.Add("close again"), null);
        RunUntil(() => Drawn(Chooser + "Cancel"), "the chooser again");
        // The key is down for exactly one stepped frame and then fed as released, so that it
        // counts as one press and is not held through the frames that follow.
        Host.Engine.Input.Feed(default, false, [KeyCode.Escape]);
        Host.Step(1);
        Host.Engine.Input.Feed(default, false);
        RunUntil(() => calls.Count == 2, "the chooser closed by the back key");
        Assert.Equal(["close", "close again"], calls);
    }

    /// <summary>
    /// Covers two things with one set of six areas: the last rows are reachable only by scrolling,
    /// and a story-only quest picked while a battle screen exists takes another way out than the
    /// select callback.
    /// </summary>
    [Fact]
    public void Many_areas_scroll_inside_the_list_and_a_story_only_quest_after_a_battle_leaves_for_the_story_without_the_choice()
    {
        var front = LoadFront();
        var calls = new List<string>();
        // Index i gives user area 10 + i, area i + 1 and quests 100 * (i + 1) and the next number.
        // The last tree is therefore area 6 with quests 600 and 601, and the line below marks 601
        // as story-only.
        var trees = Enumerable.Range(0, 6).Select(i => Tree(10 + i, i + 1, i + 1, $"エリア{i}", 100 * (i + 1), 100 * (i + 1) + 1)).ToArray();
        trees[5].user_quests![1].quest!.scenario_only = true;
        SceneFront.TryShowQuestSelect(trees, () => calls.Add("close"), (area, quest) => calls.Add($"select {area} {quest}"));
        RunUntil(() => Drawn(Chooser + "List/Content/Area0/Quest0"), "the chooser's rows");
        var view = front.GetComponentInChildren<Vorel.UI.QuestSelectView>(includeInactive: true)!;
        Assert.True(view.Scroll.ContentSize > view.Scroll.ViewportSize, "six areas are taller than the list");
        Assert.False(Drawn(Chooser + "List/Content/Area5/Quest1"));
        view.Scroll.GoToListItem(5);
        RunUntil(() => Drawn(Chooser + "List/Content/Area5/Quest1"), "the last area scrolled into view");

        var left = new List<string>();
        // Replaces the scene change with a recorder, so the test can read the target scene's name
        // without leaving the front.
        QuestSelectPop.LeaveFor = left.Add;
        // The battle screen has to exist while SelectQuest runs. It is destroyed right after, so
        // the closing frames are stepped without it.
        var battle = new GameObject("Battle").AddComponent<BattleEngine.UI.BattleScreen>();
        Assert.True(front.QuestSelectPop.SelectQuest(6, 601));
        EngineObject.DestroyImmediate(battle.GameObject);
        Assert.Equal([VorelManager.SceneName], left);
        Assert.Equal(601, UserManager.ScenarioOnlyQuestId);
        RunUntil(() => !front.QuestSelectPop.IsOpened, "the chooser closed");
        // No "select 6 601" entry: the quest id travels through UserManager.ScenarioOnlyQuestId
        // instead, while the close callback still runs after the hide.
        Assert.Equal(["close"], calls);
    }

    /// <summary>
    /// Works on one AreaContent directly, setting it up several times over, to pin down what
    /// carries over from one Setup to the next.
    /// </summary>
    [Fact]
    public void An_entry_set_up_again_for_fewer_quests_hides_the_rest_but_keeps_their_height_and_an_area_less_tree_shows_nothing()
    {
        var front = LoadFront();
        SceneFront.TryShowQuestSelect([Tree(11, 1, 3, "始まりの森", 101, 102, 103)], null, null);
        RunUntil(() => Drawn(Chooser + "List/Content/Area0/Quest2"), "the chooser's rows");
        var entry = Find("Forefront/QuestSelect/Panel/List/Content/Area0").GetComponent<Vorel.QuestSelectPopParts.AreaContent>()!;
        var banner = entry.GetAreaItemSize().Y;
        var row = entry.GetQuestItemSize().Y;
        Assert.Equal(banner + 3 * row, ((RectTransform)entry.Transform).SizeDelta.Y);

        // From three quests down to one: the row objects stay and two are switched off, yet the
        // height remains the banner plus three rows.
        entry.Setup(Tree(12, 2, 5, "霧の湖", 201), null, null);
        Host.Step(1);
        Assert.Equal([true, false, false], entry.QuestItems.Select(q => q.GameObject.ActiveSelf));
        Assert.Equal("クエスト201", entry.QuestItems[0].QuestName);
        Assert.Equal(banner + 3 * row, ((RectTransform)entry.Transform).SizeDelta.Y);

        // A tree without an area switches off the banner as well as the rows, including the row
        // left active by the previous Setup.
        entry.Setup(new UserAreaTree(), null, null);
        Assert.False(entry.AreaItem.GameObject.ActiveSelf);
        Assert.All(entry.QuestItems, q => Assert.False(q.GameObject.ActiveSelf));

        // A row that is not one of the entry's answers nothing.
        var picked = new List<(int, int)>();
        // Subscribed before a Setup that is given null callbacks; the pick recorded below shows
        // that such a Setup does not remove this subscription.
        entry.SelectCallback += (a, q) => picked.Add((a, q));
        entry.Setup(Tree(12, 2, 5, "霧の湖", 201), null, null);
        // The banner's object is not a quest row, so this call reports nothing. The next call
        // passes a real row and yields the single pick, area 2 with quest 201.
        entry.OnSelectQuest(entry.AreaItem.GameObject);
        entry.OnSelectQuest(entry.QuestItems[0].GameObject);
        Assert.Equal([(2, 201)], picked);
    }

    /// <summary>
    /// The pending close of the first opening must not fire once a second opening has taken over,
    /// or its caller would act while the chooser is on screen again.
    /// </summary>
    [Fact]
    public void An_opening_made_while_the_chooser_closes_drops_the_close_and_shows_the_new_areas()
    {
        var front = LoadFront();
        var calls = new List<string>();
        SceneFront.TryShowQuestSelect([Tree(11, 1, 3, "始まりの森", 101)], () => calls.Add("first close"), null);
        RunUntil(() => Drawn(Chooser + "List/Content/Area0/Quest0"), "the chooser");
        front.QuestSelectPop.OnSelectCancel();
        // One frame starts the hide without letting it finish, which is the window in which the
        // second opening has to arrive.
        Host.Step(1);
        SceneFront.TryShowQuestSelect([Tree(12, 2, 5, "霧の湖", 201, 202)], () => calls.Add("second close"), null);
        // Quest1 exists only in the second tree, so seeing it drawn proves that the rows were
        // rebuilt and are not left over from the first opening.
        RunUntil(() => Drawn(Chooser + "List/Content/Area0/Quest1"), "the second opening's rows");
        var animator = Find("Forefront/QuestSelect/Panel").GetComponent<Platform.Animation.Animator>()!;
        RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "the chooser popped in again");
        Assert.Equal("霧の湖", Find("Forefront/QuestSelect/Panel/List/Content/Area0/Banner/Name").GetComponent<Text>()!.Value);
        Assert.Empty(calls);
        front.QuestSelectPop.OnSelectCancel();
        RunUntil(() => !front.QuestSelectPop.IsOpened, "the chooser closed");
        Assert.Equal(["second close"], calls);
    }

    /// <summary>
    /// The first segment stands for the front's own object and is skipped, so "Forefront/Tips"
    /// looks for Tips among its children. A leading slash would add an empty segment and make the
    /// search look for Forefront beneath itself. Single throws when a name is missing or used twice
    /// among siblings.
    /// </summary>
    private static GameObject Find(string path)
    {
        var parts = path.Split('/');
        var node = SceneFront.Instance!.GameObject.Transform;
        foreach (var p in parts.Skip(1)) node = node.Children.Single(c => c.GameObject.Name == p);
        return node.GameObject;
    }

    /// <summary>
    /// Walks the tips screen through its whole life: load, first tip, next tip, ready to close,
    /// closed by a tap.
    /// </summary>
    [Fact]
    public void The_tips_screen_shows_a_tip_and_a_tap_once_the_battle_is_ready_closes_it()
    {
        var front = LoadFront();
        var tips = front.TipsLoading;
        // Answers the request immediately with two hints that share a character but differ in
        // face, which is what lets the load counts further down tell the two pictures apart.
        tips.RequestHints = done => done.Receive(new HintList
        {
            hints = [new Hint { title = "ガード", body = "タイミングよく防ごう", davu_character_id = "davu", davu_face_id = 1 },
                new Hint { title = "ドライブ", body = "ゲージで攻めよう", davu_character_id = "davu", davu_face_id = 2 }],
        });
        tips.SetActive(true);
        Host.Step(1);
        tips.Init(1);
        // The tip panel opens once its pictures are in (none can load here: no asset host), then its "Show" plays.
        Assert.False(tips.IsCompleted);
        // The wait is bounded at 2400 steps instead of using RunUntil, so that a stall fails on
        // the assertion below, whose message shows which of the two stages was not reached.
        for (var i = 0; i < 2400 && !tips.IsCompleted; i++) Host.Step(1);
        var panel = Find("Forefront/Tips/Panel/TipPanel").GetComponent<Vorel.UI.TipsAnimator>()!;
        Assert.True(tips.IsCompleted, $"load {tips.IsLoadTips} setup {tips.IsSetupTips}");
        Assert.True(panel.GameObject.ActiveSelf);
        var first = tips.Current!.Title;
        Assert.Equal(first, Find("Forefront/Tips/Panel/TipPanel/Title").GetComponent<Text>()!.Value);
        Assert.False(Find("Forefront/Tips/Panel/TouchStart").ActiveSelf);
        // A tap shows the other tip: the standing picture stays, the navigator's face changes with it.
        tips.TipsRead();
        for (var i = 0; i < 2400 && !tips.IsCompleted; i++) Host.Step(1);
        Assert.NotEqual(first, tips.Current!.Title);
        // After two tips the character's picture has been loaded once, since both hints name the
        // same character, and the face twice.
        Assert.Equal((1, 2), (panel.GirlLoads, panel.FaceLoads));

        // With IsClose set, turning the loading display off brings up the touch prompt; before
        // this the prompt was checked to be hidden.
        tips.IsClose = true;
        tips.LoadingEnable(false);
        Host.Step(1);
        Assert.True(Find("Forefront/Tips/Panel/TouchStart").ActiveSelf);
        // Without an asset host the download's connection box may sit over the screen (pictures already on this
        // machine's disk skip it): while it is up it takes the taps, until it is answered.
        if (Drawn("/Forefront/Box/Message"))
        {
            Tap("/Forefront/Tips/Panel", settleFrames: 2);
            Assert.True(tips.IsActive);
            // Each answered box may be followed by another, so OK is tapped until it is gone, ten
            // times at most; the assertion after the loop catches a box that never leaves.
            for (var i = 0; i < 10 && Drawn("/Forefront/Box/Ok"); i++) Tap("/Forefront/Box/Ok", settleFrames: 2);
            Assert.False(Drawn("/Forefront/Box/Ok"));
        }
        // The box can also come up a few frames later, over the tap: answer it and tap again.
        Tap("/Forefront/Tips/Panel", settleFrames: 2);
        // Ends as soon as the tips screen closes. The panel is tapped again only when no box is
        // left, since a box on top would take the tap.
        for (var i = 0; i < 10 && tips.IsActive && Drawn("/Forefront/Box/Ok"); i++)
        {
            Tap("/Forefront/Box/Ok", settleFrames: 2);
            if (!Drawn("/Forefront/Box/Ok")) Tap("/Forefront/Tips/Panel", settleFrames: 2);
        }
        Assert.False(tips.IsActive);
        Assert.False(Drawn("/Forefront/Tips/Panel"));
    }

    private const string LeafletWindow = "/Forefront/Leaflet/Panel/Window/";

    /// <summary>
    /// Opens the leaflet with made-up pictures and returns once its Show animation has played, with
    /// two more frames for the layout to settle. The caller picks the starting page, whether
    /// reading is required before OK, and the close callback.
    /// </summary>
    private (SceneFront Front, Vorel.UI.LeafletView View) OpenLeaflet(int pages, int index, bool readCheck, Action? closed)
    {
        var front = LoadFront();
        // Pictures arrive synchronously and last page first: for three pages the list is page_3,
        // page_2, page_1.
        Leaflet.LoadPictures = (_, done) => done([.. Enumerable.Range(0, pages).Reverse().Select(i => new LeafletPicture($"page_{i + 1}", 480, 640))]);
        front.Leaflet.Show(3001, "遊び方", index, readCheck, closed);
        RunUntil(() => !front.Leaflet.IsLoading, "the window's Show played");
        Host.Step(2);
        return (front, Find("Forefront/Leaflet").GetComponent<Vorel.UI.LeafletView>()!);
    }

    // A swipe on the carousel as a finger makes it: pressed, moved over a few frames, released, then left to snap.
    private void Swipe(float dx)
    {
        // Starts from the centre of the carousel. A dx of -300 is fed as six moves of -50, one per
        // frame, so the carousel sees a drag and not a jump; the 60 frames after the release cover
        // the snap. Negative dx goes to the next page, positive to the previous one.
        Assert.True(WidgetLocator.TryScreenCentre(Host.Engine, LeafletWindow + "View", out var at, out var error), error);
        Host.Engine.Input.Feed(at, true);
        Host.Step(1);
        for (var i = 1; i <= 6; i++)
        {
            Host.Engine.Input.Feed(at + new Vector2(dx * i / 6, 0), true);
            Host.Step(1);
        }
        Host.Engine.Input.Feed(at + new Vector2(dx, 0), false);
        Host.Step(60);
    }

    /// <summary>
    /// Goes through the three pages and back. OK is blocked by Taboo until the last page has been
    /// seen, and then stays available on earlier pages.
    /// </summary>
    [Fact]
    public void The_leaflet_pages_by_swipes_with_its_dots_and_arrow_and_ok_waits_for_the_last_page()
    {
        // A counter and not a flag: the ignored second opening would add 10, so a final value of 1
        // proves that the first callback ran once and the other not at all.
        var closed = 0;
        var (front, view) = OpenLeaflet(3, 0, true, () => closed++);
        var leaflet = front.Leaflet;
        var arrow = view.ArrowAnimator!;
        Assert.Equal((3, 0), (view.Dots.Dots.Count(d => d.GameObject.ActiveSelf), view.Dots.Lit));
        Assert.True(arrow.GameObject.ActiveSelf && arrow.Enabled && !arrow.GetBool(Leaflet.HideParameter));
        Assert.True(view.Submit.Taboo);
        Assert.Equal("pictures/leaflet/btn_ok_off.png", view.Submit.GetComponent<Image>()!.Sprite!.Name);
        var page = Find("Forefront/Leaflet/Panel/Window/View/Strip").GetComponentsInChildren<Vorel.UI.LeafletImage>().First(p => p.GameObject.ActiveSelf);
        // The picture is 480 wide while the page measures 500, so the page's width is not taken
        // from the picture; the height, 640, is the same for both.
        Assert.Equal(new Vector2(500, 640), ((RectTransform)page.Transform).SizeDelta);

        // A blocked OK (a tap or the back key) keeps the leaflet open.
        Tap(LeafletWindow + "Ok", settleFrames: 30);
        // Invokes the click handler directly after the tap, so the block is shown to hold for
        // callers that bypass touch input.
        view.Submit.OnClick.Invoke();
        Host.Step(30);
        Assert.True(leaflet.IsActive && !leaflet.IsClose);

        Swipe(-300);
        Assert.Equal((1, 1), (leaflet.Page, view.Dots.Lit));
        Assert.Equal(Vorel.Sound.SE.SlideIn, view.Scroll.GetComponent<FixedScrollSound>()!.LastPlayed);
        Assert.True(view.Submit.Taboo);
        Swipe(-300);
        Assert.Equal((2, 2), (leaflet.Page, view.Dots.Lit));
        Assert.False(view.Submit.Taboo);
        Assert.Equal("pictures/leaflet/btn_ok_on.png", view.Submit.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(arrow.GetBool(Leaflet.HideParameter));
        // Once "Hide" has played the arrow's graph stops.
        Assert.False(arrow.Enabled);

        // Back from the last page the arrow shows again; OK stays open.
        Swipe(300);
        Assert.Equal(1, leaflet.Page);
        Assert.Equal(Vorel.Sound.SE.SlideOut, view.Scroll.GetComponent<FixedScrollSound>()!.LastPlayed);
        Assert.True(arrow.Enabled && !arrow.GetBool(Leaflet.HideParameter));
        Assert.False(view.Submit.Taboo);

        // OK closes only once the window's "Hide" has played; a second open meanwhile is ignored.
        Tap(LeafletWindow + "Ok", settleFrames: 1);
        leaflet.Show(1, "again", 0, false, () => closed += 10);
        Assert.Equal(0, closed);
        Assert.True(view.Shown);
        RunUntil(() => !leaflet.IsActive, "the leaflet closed");
        Assert.Equal(1, closed);
        Assert.False(Drawn("/Forefront/Leaflet/Panel"));
    }

    /// <summary>
    /// Shows that the last page, and with it OK, can be reached without a swipe.
    /// </summary>
    [Fact]
    public void The_leaflets_arrow_turns_the_page_on_a_tap_or_a_short_press_so_a_player_who_only_taps_reaches_ok()
    {
        var (front, view) = OpenLeaflet(3, 0, true, null);
        var leaflet = front.Leaflet;
        Tap(LeafletWindow + "Arrow", settleFrames: 60);
        Assert.Equal((1, 1), (leaflet.Page, view.Dots.Lit));
        Assert.True(view.Submit.Taboo);
        // A press held for some frames (120 ms) and let go is a tap too.
        Assert.True(WidgetLocator.TryScreenCentre(Host.Engine, LeafletWindow + "Arrow", out var at, out var error), error);
        Host.Engine.Input.Feed(at, true);
        Host.Step(7);
        Host.Engine.Input.Feed(at, false);
        Host.Step(60);
        Assert.Equal((2, 2), (leaflet.Page, view.Dots.Lit));
        Assert.False(view.Submit.Taboo);
        // On the last page the fading arrow turns nothing.
        view.OnArrow();
        Host.Step(60);
        Assert.Equal(2, leaflet.Page);
    }

    [Theory]
    [InlineData(1, 0, true, false, 0)]   // one page: no arrow, no dots, OK opened by the carousel's report of its only page
    [InlineData(3, 2, true, true, 2)]    // opened on the third (last) page
    [InlineData(2, 0, false, true, 0)]   // nothing to read first: OK open at once
    public void The_leaflet_opens_on_its_page_with_arrow_dots_and_ok_as_its_pages_say(int pages, int index, bool readCheck, bool arrowAndDots, int lit)
    {
        var (front, view) = OpenLeaflet(pages, index, readCheck, null);
        Assert.Equal(index, front.Leaflet.Page);
        Assert.Equal(index, view.Scroll.ScrollItemIndex());
        Assert.Equal(arrowAndDots, view.ArrowAnimator!.GameObject.ActiveSelf);
        Assert.Equal(arrowAndDots, view.Dots.GameObject.ActiveSelf);
        Assert.Equal(lit, view.Dots.Lit);
        // On its last page the arrow is asked to hide.
        Assert.Equal(arrowAndDots && index == pages - 1, front.Leaflet.ArrowHidden);
        Assert.False(view.Submit.Taboo);
    }
}
