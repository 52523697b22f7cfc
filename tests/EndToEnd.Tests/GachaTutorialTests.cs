using System.Text.Json.Nodes;
using Platform;
using Platform.UI;
using Radaduzo;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The tutorial's draw in the gacha: the panel's roll, a retry, the confirm of the last draw and the hand-back.</summary>
public sealed class GachaTutorialTests : ApiTest
{
    public GachaTutorialTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private static string? StateName => RadaduzoManager.State?.Owner?.CurrentRootStateName;

    private static void Tap(string path)
    {
        var button = GameObject.Find(path)?.GetComponent<Button>();
        Assert.True(button is { GameObject.ActiveInHierarchy: true }, "nothing to tap at " + path);
        button!.OnClick.Invoke();
    }

    /// <summary>A finger drawn across the tutorial's girls through the real input, <paramref name="dx"/> units over so many frames.</summary>
    private void Swipe(float dx, int frames)
    {
        Assert.True(Platform.Hosting.WidgetLocator.TryScreenCentre(Host.Engine, "/Radaduzo/UI/TutorialRadaduzo/Root/Flicker", out var from, out var error), error);
        // The gacha runs here without the boot's front layer, which carries the event system.
        if (Platform.EventSystems.EventSystem.Current is null)
        {
            new GameObject("EventSystem").AddComponent<Platform.EventSystems.EventSystem>();
            Host.Step(1);
        }
        Host.Engine.Input.Feed(from, true);
        Host.Step(1);
        for (var i = 1; i <= frames; i++)
        {
            Host.Engine.Input.Feed(from + new System.Numerics.Vector2(dx * i / frames, 0), true);
            Host.Step(1);
        }
        Host.Engine.Input.Feed(from + new System.Numerics.Vector2(dx, 0), false);
        Host.Step(1);
    }

    private void ThroughThePresentation()
    {
        var result = RadaduzoManager.Result!;
        // The presentation's pictures come from the asset host: the wait is bounded in real time, not in frames.
        RunUntil(() =>
        {
            RadaduzoManager.Effect!.IsReceived = true;
            return StateName == "EffectResult" && GameObject.Find("Radaduzo/Result/Buttons/TutorialSubmit")?.ActiveInHierarchy == true;
        }, "the presentation's result");
        Assert.False(result.SubmitShown);
        Assert.False(result.RetryShown);
    }

    [Fact]
    public void A_hide_that_is_not_the_tutorials_end_leaves_the_tutorial_at_its_step_and_drops_its_handler()
    {
        LogIn(Guid.NewGuid().ToString("N"));
        GameData.IsTutee = true;
        GameData.TuteeStep = Tutorial.Tutee.GotoRadaduzo;
        var handedBack = 0;
        Coroutine.Start(TutorialEntry.Enter(() => handedBack++));
        RunUntil(() => StateName == "TutorialTop", "the tutorial panel");
        RadaduzoManager.State!.isTutee = false;
        RadaduzoManager.Scene!.SetEnable(false);
        Host.Step(5);
        Assert.Equal(0, handedBack);
        Assert.Equal(Tutorial.Tutee.GotoRadaduzo, GameData.TuteeStep);
        // The event went once: a later hide, the tutorial's this time, has no handler of the tutorial's left to call.
        RadaduzoManager.State!.isTutee = true;
        var hide = 0;
        RadaduzoManager.Scene!.HideSceneEvent += _ => hide++;
        RadaduzoManager.Scene!.SetEnable(false);
        Assert.Equal((0, 1), (handedBack, hide));
    }

    [Fact]
    public void The_tutorial_draws_retries_confirms_its_last_draw_saves_its_end_step_and_is_handed_the_scene_back_once()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        GameData.IsTutee = true;
        GameData.TuteeStep = Tutorial.Tutee.GotoRadaduzo;
        // A girl is held by her line (base id): another form of a held girl is no new one.
        var linesBefore = Server.Store.Transact(Server.Store.FindAccount(key)!, s => Armory.Weapons(s).OfType<JsonObject>().Select(w => w["weapon_base_id"]!.GetValue<int>()).ToHashSet());
        var handedBack = 0;
        Coroutine.Start(TutorialEntry.Enter(() => handedBack++));
        RunUntil(() => StateName == "TutorialTop" && RadaduzoManager.UI!.Tutorial?.Opacity >= 1, "the tutorial panel");
        var panel = RadaduzoManager.UI!.Tutorial!;
        Assert.False(panel.InfoShown);
        Assert.False(panel.TopicShown);
        Assert.False(panel.LeafletShown);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/gachas/top");
        // The girls' picture came from the panel's bundle, which is given back while the panel keeps showing it.
        Assert.Equal((560, 300), (panel.CharactersPicture!.Width, panel.CharactersPicture.Height));
        Assert.True(GameObject.Find("Radaduzo/UI/TutorialRadaduzo/Root/Characters/Picture")!.ActiveInHierarchy);
        Assert.Null(GameObject.Find("Radaduzo/UI/TutorialRadaduzo/Root/Characters/Label"));
        // The panel and the card are copies of the bundle's templates, on the UI and front canvases.
        Assert.Equal("Radaduzo/UI", PathOf(panel.Transform.Parent!));
        var card = RadaduzoManager.Front!.TutorialGirlInfo!;
        Assert.Equal("Radaduzo/Front", PathOf(card.Transform.Parent!));
        Assert.False(card.GameObject.ActiveSelf);
        Assert.Single(RadaduzoManager.UI!.Transform.Children, c => c.GameObject.Name == "TutorialRadaduzo");
        RunUntil(() => !AssetController.IsOpen(TutorialBundle), "the panel's bundle given back");
        Host.Step(2);
        Assert.NotNull(panel.CharactersPicture);
        Assert.False(panel.IsDestroyed);
        Assert.False(card.IsDestroyed);
        // The top never ran, so its carousel was never set up: none of its controls show above the panel.
        foreach (var path in new[] { "Radaduzo/UI/Next", "Radaduzo/UI/Prev", "Radaduzo/UI/Dots/Dot", "Radaduzo/UI/Top" })
            Assert.False(GameObject.Find(path)?.ActiveInHierarchy ?? false, path + " shows under the tutorial panel");
        Assert.False(GameObject.Find("Radaduzo/UI/Carousel")!.GetComponent<FixedScrollRect>()!.Horizontal, "the empty carousel scrolls");

        Tap("Radaduzo/UI/TutorialRadaduzo/Root/Roll");
        ThroughThePresentation();
        var first = RadaduzoManager.Data!.TutorialGachaResult!.draw_version;
        Tap("Radaduzo/Result/Buttons/TutorialRetry");
        RunUntil(() => RadaduzoManager.Data!.TutorialGachaResult!.draw_version != first, "the second draw");
        ThroughThePresentation();
        var last = RadaduzoManager.Data!.TutorialGachaResult!;
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/tutorial/gacha/draw"));

        Tap("Radaduzo/Result/Buttons/TutorialSubmit");
        RunUntil(() => Dialogs.Current is not null, "the confirm question");
        Assert.Contains("この製造結果で決定しますか？", Dialogs.Current!.Text);
        Dialogs.PressOk();
        RunUntil(() => handedBack > 0, "the hand-back");
        Host.Step(10);
        Assert.Equal(1, handedBack);
        Assert.Equal(Tutorial.Tutee.TutorialRadaduzoEnd, GameData.TuteeStep);
        Assert.Single(Server.Requests, r => r.Path == "/tutorial/gacha/confirm");
        // The last draw's girls are the player's now: each new one once, a girl drawn again (or held before) a limit break.
        var drawn = last.user_weapons!.Select(w => w.weapon_base_id).ToArray();
        var seen = new HashSet<int>(linesBefore);
        Assert.Equal(last.user_weapons!.Select(w => seen.Add(w.weapon_base_id)), last.user_weapons!.Select(w => w.new_arrival));
        Assert.All(last.user_weapons!, w => Assert.Equal(!w.new_arrival, w.auto_limit_break));
        var owned = Server.Store.Transact(Server.Store.FindAccount(key)!, s => Armory.Weapons(s).OfType<JsonObject>().Select(w => w["weapon_base_id"]!.GetValue<int>()).ToList());
        Assert.Equal(owned.Distinct().Count(), owned.Count);
        Assert.Equal(linesBefore.Union(drawn).Order(), owned.Order());
        RunUntil(() => RadaduzoManager.State!.IsStandby, "the gacha standing by");
    }

    private const string TutorialBundle = "tutorial_radaduzo_view";

    private static string PathOf(Transform t) => t.Parent is { } p ? PathOf(p) + "/" + t.GameObject.Name : t.GameObject.Name;

    [Theory]
    [InlineData("missing")]
    [InlineData("corrupt")]
    [InlineData("without its templates")]
    public void Without_its_bundle_the_tutorial_logs_the_missing_panel_and_card_and_draws_without_them(string how)
    {
        LogIn(Guid.NewGuid().ToString("N"));
        var path = AssetHost.BundlePath(TutorialBundle, 3);
        if (how == "missing") Server.Assets.Remove(path);
        else if (how == "corrupt") Server.Assets.Put(path, "not a bundle at all"u8.ToArray());
        else
        {
            // A whole bundle the list names by its own digest, with none of the pictures asked for.
            var bytes = Platform.Bundles.BundleArchive.Write([new("readme", Platform.Bundles.BundleAssetKind.Text, "-"u8.ToArray())]);
            Server.Assets.Publish(1, Server.Assets.Packed!.Bundles, b => b.Name == TutorialBundle ? Vorel.AssetPacker.Packer.Md5(bytes) : b.Md5);
            Server.Assets.Put(path, bytes);
        }
        GameData.IsTutee = true;
        GameData.TuteeStep = Tutorial.Tutee.GotoRadaduzo;
        Coroutine.Start(TutorialEntry.Enter(() => { }));
        if (how == "corrupt") AnswerBrokenBundle(path);
        RunUntil(() => RadaduzoManager.Data?.TutorialGachaResult is not null, "the tutorial draw");
        Assert.Null(RadaduzoManager.UI!.Tutorial);
        Assert.Null(RadaduzoManager.Front!.TutorialGirlInfo);
        foreach (var missing in new[] { "TutorialRadaduzo", "TutorialGirlInfo" })
            Assert.Contains(Log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains(TutorialBundle + "/" + missing, StringComparison.Ordinal));
        // The result still offers the submit, and a drawn girl shows her introduction instead of the card.
        ThroughThePresentation();
        Tap("Radaduzo/Result/Icon0");
        Host.Step(2);
        Assert.True(RadaduzoManager.Front.DrawMessage.IsActive);
    }

    [Fact]
    public void The_tutorial_viewer_pages_through_its_girls_by_the_arrows_and_a_drawn_girl_opens_her_card()
    {
        LogIn(Guid.NewGuid().ToString("N"));
        var master = Ask<Model.MasterDataSet>(ApiCall.GetMasterData, "the master data");
        Vorel.MasterData.Set(master);
        GameData.IsTutee = true;
        GameData.TuteeStep = Tutorial.Tutee.GotoRadaduzo;
        Coroutine.Start(TutorialEntry.Enter(() => { }));
        RunUntil(() => StateName == "TutorialTop" && RadaduzoManager.UI!.Tutorial?.Opacity >= 1, "the tutorial panel");
        var panel = RadaduzoManager.UI!.Tutorial!;
        var viewer = panel.Viewer;
        Assert.True(panel.CharactersShown);
        Assert.Equal(3, viewer.Count);

        // Right from the characters: the first girl; right, right: the second and third; right again: the characters.
        var seen = new List<(int Index, string VoiceActor)>();
        void Right()
        {
            Tap("Radaduzo/UI/TutorialRadaduzo/Root/Right");
            RunUntil(() => !viewer.Loading && !panel.CharactersShown && viewer.Current is { IsShowing: true, Group.Alpha: >= 1 }, "the girl in view");
            seen.Add((viewer.Index, viewer.Current!.VoiceActor));
            Host.Step(40);
        }
        Right();
        Assert.False(panel.CharactersShown);
        Assert.NotNull(viewer.Current!.Girl);
        // The first girl is rarity 4: her speech shows.
        Assert.True(viewer.Current.MessageShown);
        // Her page stands on its own ground, the element icon a little under its drawn size.
        Assert.True(viewer.Current.BackgroundShown);
        Assert.Equal(0.8f, viewer.Current.ElementScale, 3);
        Right();
        Assert.False(viewer.Current!.MessageShown);
        Right();
        Assert.True(viewer.IsLast);
        Assert.Equal([0, 1, 2], seen.Select(s => s.Index));
        // Paging reuses the details once hidden: one made for the first girl serves the next ones.
        Assert.Equal(1, viewer.Pooled);
        Assert.Equal(["CV 雷野 ひかり", "CV 風間 そよ", "CV 光井 あかり"], seen.Select(s => s.VoiceActor));
        Tap("Radaduzo/UI/TutorialRadaduzo/Root/Right");
        RunUntil(() => panel.CharactersShown && !viewer.GameObject.ActiveSelf, "the characters again");
        Assert.Equal(0, viewer.Index);
        Host.Step(40);
        // Left from the characters with the viewer at its first girl: the last one.
        Tap("Radaduzo/UI/TutorialRadaduzo/Root/Left");
        RunUntil(() => !viewer.Loading && viewer.Current is { IsShowing: true } && viewer.Index == 2, "the last girl");
        Host.Step(40);

        // A swipe over the girls turns them like the arrows: to the left is the right arrow (past the last girl, the
        // characters), to the right the left arrow (from the characters, the last girl again); a slow drag turns nothing.
        Swipe(-220, 10);
        RunUntil(() => panel.CharactersShown, "the characters by a swipe to the left");
        Host.Step(40);
        Swipe(-220, 40);
        Host.Step(40);
        Assert.True(panel.CharactersShown);
        Swipe(220, 10);
        RunUntil(() => !viewer.Loading && !panel.CharactersShown && viewer.Current is { IsShowing: true } && viewer.Index == 2, "the last girl by a swipe to the right");

        Tap("Radaduzo/UI/TutorialRadaduzo/Root/Roll");
        // With the master data the girls' pictures load during the presentation, so it is given real time, not frames.
        RunUntil(() =>
        {
            RadaduzoManager.Effect!.IsReceived = true;
            return StateName == "EffectResult" && GameObject.Find("Radaduzo/Result/Buttons/TutorialSubmit")?.ActiveInHierarchy == true;
        }, "the tutorial draw's result");
        var card = RadaduzoManager.Front!.TutorialGirlInfo!;
        Tap("Radaduzo/Result/Icon0");
        RunUntil(() => card.IsShow, "the girl's card");
        var drawn = Vorel.MasterData.GetWeapon(RadaduzoManager.Data!.TutorialGachaResult!.user_weapons![0]!.weapon_id)!;
        Assert.Equal(drawn.intro, card.Message);
        // The card is stacked for her plate and introduction: the head above the message, the message as tall as its
        // text and both inside the card.
        Host.Step(2);
        var intro = card.MessageRect.GameObject.GetComponentInChildren<Platform.UI.Text>()!;
        Assert.True(card.MessageRect.Rect.Height >= intro.PreferredHeight, $"the message box ({card.MessageRect.Rect.Height}) holds its text ({intro.PreferredHeight})");
        var head = card.HeadRect.AnchoredPosition.Y - card.HeadRect.Rect.Height * card.HeadRect.Pivot.Y;
        var message = card.MessageRect.AnchoredPosition.Y + card.MessageRect.Rect.Height * (1 - card.MessageRect.Pivot.Y);
        Assert.True(head >= message, $"the head's foot ({head}) is above the message's top ({message})");
        Assert.True(card.MessageRect.AnchoredPosition.Y - card.MessageRect.Rect.Height * card.MessageRect.Pivot.Y >= -card.SelfRect.Rect.Height, "the message inside the card");
        Assert.Equal(drawn.voice_id, card.VoiceID);
        // Her weapon type's and element's large icons.
        Assert.Equal(("icon_weapon_84_" + drawn.weapon_type_id, "icon_element_84_" + drawn.element_id), (card.TypeIcon?.Name, card.ElementIcon?.Name));
        // Her voice button plays her lines 5, 6, 7 and round again.
        for (var i = 0; i < 4; i++) Tap("Radaduzo/Front/TutorialGirlInfo/Card/Voice");
        Assert.Equal(1, card.VoicePlayIndex);
        Tap("Radaduzo/Front/TutorialGirlInfo/Back");
        // Shown until its fade has played out.
        Assert.True(card.IsShow);
        RunUntil(() => !card.GameObject.ActiveSelf, "the card closed");
        Assert.False(card.IsShow);
    }

    [Fact]
    public void Each_request_of_the_tutorial_draw_failed_in_turn_shows_its_dialog_and_keeps_the_tutorial_where_it_was()
    {
        var key = "";
        var weapons = 0;
        var handedBack = 0;
        var (rolled, submitted) = (false, false);
        int Owned() => Server.Store.Transact(Server.Store.FindAccount(key)!, s => Armory.Weapons(s).Count);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                key = Guid.NewGuid().ToString("N");
                LogIn(key);
                GameData.IsTutee = true;
                GameData.TuteeStep = Tutorial.Tutee.GotoRadaduzo;
                weapons = Owned();
                (handedBack, rolled, submitted) = (0, false, false);
            },
            Start = () => Coroutine.Start(TutorialEntry.Enter(() => handedBack++)),
            Drive = () =>
            {
                if (!rolled && StateName == "TutorialTop") { rolled = true; Tap("Radaduzo/UI/TutorialRadaduzo/Root/Roll"); }
                if (RadaduzoManager.Effect is { } effect) effect.IsReceived = true;
                // What the confirm question's yes does; the question itself is the tutorial's, not the sweep's.
                if (!submitted && StateName == "EffectResult" && GameObject.Find("Radaduzo/Result/Buttons/TutorialSubmit")?.ActiveInHierarchy == true)
                {
                    submitted = true;
                    RadaduzoManager.State!.DrawEffect = DrawEffect.None;
                }
            },
            Finished = () => handedBack > 0
                || (rolled && StateName == "TutorialTop" && !(SceneFront.Instance?.Loading.IsActive ?? false))
                || (submitted && StateName == "EffectResult" && GameObject.Find("Radaduzo/Result/Buttons/TutorialSubmit")?.ActiveInHierarchy == true),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Equal(0, handedBack);
                Assert.Equal(Tutorial.Tutee.GotoRadaduzo, GameData.TuteeStep);
                if (c.Path == "/tutorial/gacha/draw") Assert.Null(RadaduzoManager.Data!.TutorialGachaResult);
                // A draw is only a proposal until its confirm; a cut confirm reply was taken in on the server, once (its new girls).
                var taken = c.Path == "/tutorial/gacha/confirm" && c.Kind == ErrorSweep.Kind.CutConnection
                    ? RadaduzoManager.Data!.TutorialGachaResult!.user_weapons!.Count(w => w.new_arrival)
                    : 0;
                Assert.Equal(weapons + taken, Owned());
            },
            Include = r => ErrorSweep.IsApiRequest(r) && r.Path.StartsWith("/tutorial/gacha/", StringComparison.Ordinal),
        };
        var cases = sweep.Run();
        Assert.Equal(["/tutorial/gacha/draw", "/tutorial/gacha/confirm"], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void A_confirm_whose_reply_was_cut_is_answered_again_and_the_tutorial_goes_on()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        GameData.IsTutee = true;
        GameData.TuteeStep = Tutorial.Tutee.GotoRadaduzo;
        Server.Inject("/tutorial/gacha/confirm", ErrorSweep.FaultFor(ErrorSweep.Kind.CutConnection, "/tutorial/gacha/confirm"), times: 1);
        var handedBack = 0;
        Coroutine.Start(TutorialEntry.Enter(() => handedBack++));
        RunUntil(() => StateName == "TutorialTop", "the tutorial panel");
        Tap("Radaduzo/UI/TutorialRadaduzo/Root/Roll");
        ThroughThePresentation();
        RadaduzoManager.State!.DrawEffect = DrawEffect.None;
        RunUntil(() => Dialogs.Current is not null || handedBack > 0, "the retry question");
        while (Dialogs.Current is not null) { Dialogs.PressOk(); Host.Step(1); }
        RunUntil(() => handedBack > 0 || (StateName == "EffectResult" && GameObject.Find("Radaduzo/Result/Buttons/TutorialSubmit")?.ActiveInHierarchy == true), "the result or the hand-back");
        if (handedBack == 0) RadaduzoManager.State!.DrawEffect = DrawEffect.None;
        RunUntil(() => handedBack > 0, "the hand-back");
        Assert.Equal(Tutorial.Tutee.TutorialRadaduzoEnd, GameData.TuteeStep);
    }

    [Fact]
    public void A_forbidden_press_is_reported_as_such_and_only_the_leaflet_opens_from_either_press()
    {
        LogIn(Guid.NewGuid().ToString("N"));
        GameData.IsTutee = true;
        GameData.TuteeStep = Tutorial.Tutee.GotoRadaduzo;
        Coroutine.Start(TutorialEntry.Enter(() => { }));
        RunUntil(() => StateName == "TutorialTop", "the tutorial panel");
        var panel = RadaduzoManager.UI!.Tutorial!;
        var heard = new List<string>();
        panel.RollEvent += taboo => heard.Add("roll " + taboo);
        panel.TopicEvent += (taboo, _) => heard.Add("topic " + taboo);
        panel.InfoEvent += (taboo, id) => heard.Add("info " + taboo + " " + id);
        panel.LeafletEvent += (taboo, _, _) => heard.Add("leaflet " + taboo);
        panel.OnRollTaboo();
        panel.OnTopicTaboo();
        panel.OnInfoTaboo();
        panel.OnLeafletTaboo();
        panel.OnLeaflet();
        Assert.Equal(["roll True", "topic True", "info True -1", "leaflet False", "leaflet False"], heard);
        // The task's own roll handler ignores the forbidden press: the panel stays up until a real one.
        Host.Step(10);
        Assert.Equal("TutorialTop", StateName);
        Assert.False(RadaduzoManager.State!.DrawApprove);
        panel.OnRoll();
        RunUntil(() => StateName != "TutorialTop", "the draw");
    }
}
