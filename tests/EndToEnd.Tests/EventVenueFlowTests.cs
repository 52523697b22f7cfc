using Api;
using EventVenue;
using EventVenue.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The event venue against the local server: the record drawn from the player's stored score and items, each board frame,
/// the links (the score reward popup over the venue, a banner to the event's quests that comes back), the way back after a
/// link and after the quest menu, the home-item switch saved and put back when its save fails, and the record failed.
/// </summary>
public sealed class EventVenueFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const string TopPath = "/events/7";
    private const string SettingPath = "/user_event_settings";

    private static UICanvas Canvas => EventVenueManager.UI!;
    private static bool Idle => SceneFront.Instance?.Loading.IsActive != true;

    private static bool OnVenue(int id) => EventVenueManager.State is { } s && s.Owner?.CurrentRootStateName == "Show"
        && EventVenueManager.Data?.EventData?.event_schedule_id == id && Idle && Shown == SceneSendKey.EventVenue;

    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    private void Enter(int id)
    {
        Vorel.LinkTo.LinkManager.Action("Scene,EventVenue," + id);
        RunUntil(() => OnVenue(id), "the venue of event " + id);
    }

    /// <summary>The event's score as the reward lists keep it (made on the first read).</summary>
    private void SetScore(long score)
    {
        Model.EventScoreRewardList? list = null;
        ApiCall.GetEventScoreRewards(7, Replies.Handle<Model.EventScoreRewardList>(r => list = r, static () => { }));
        RunUntil(() => list is not null, "the score rewards");
        Stored(s => s.Json(EventRewardRoutes.Document)["events"]!["7"]!["score"] = score);
    }

    [Fact]
    public void A_link_shows_the_stored_event_its_popup_and_a_banner_that_comes_back_then_back_goes_home()
    {
        EnterHome();
        Enter(7);

        Assert.True(Canvas.BackgroundShown && Canvas.LogoShown);
        var board = Canvas.Board;
        Assert.Equal("eventtop_eventresult_nextreward", board.TitleShown);
        Assert.Equal((true, false, false, false), (board.Reward.GameObject.ActiveSelf, board.Rule.GameObject.ActiveSelf,
            board.Result.GameObject.ActiveSelf, board.Complete.GameObject.ActiveSelf));
        // 1,500 of the 3,000 the next reward needs; one ticket, so no count after its name.
        Assert.Equal(("魔剣召喚券", "1,500", true), (board.Reward.NameShown, board.Reward.PointShown, board.Reward.ListButtonShown));
        RunUntil(() => board.Reward.NextIconShown, "the event item's icon");

        // Two banners (the second closed, darkened), four small buttons grown from the scene's one.
        var banners = Canvas.Main.Buttons.Where(b => b.GameObject.ActiveSelf).ToArray();
        Assert.Equal([(false, false), (true, true)], banners.Select(b => (b.Taboo, b.ShadowShown)));
        Assert.Equal(["Scene,EventReward,7", "Scene,MiniMission", "Scene,Shop", "Scene,Item"],
            Canvas.Sub.Buttons.Where(b => b.GameObject.ActiveSelf).Select(b => b.LinkTo));
        Assert.Equal((true, ItemSetting.OnSprite), (Canvas.Setting.GameObject.ActiveSelf, Canvas.Setting.SpriteShown));
        RunUntil(() => Canvas.Items.Panel.NameShown == "想いの手紙", "the first event item");

        // The reward button opens the score reward list of the event over the venue.
        board.Reward.CkickReward();
        RunUntil(() => EventRewardList.EventRewardManager.IsActive && EventRewardList.EventRewardManager.Data?.ScoreRewardList is not null, "the popup");
        Assert.Equal(7, EventRewardList.EventRewardManager.Data!.EventId);
        Assert.Equal(SceneSendKey.EventVenue, Shown);
        EventRewardList.EventRewardManager.Close();
        RunUntil(() => !EventRewardList.EventRewardManager.IsActive, "the popup closed");

        // The quest banner keeps the music and leads to the event's quests, whose back returns to the same event.
        banners[0].ClickEvent();
        RunUntil(() => Shown == SceneSendKey.Quest && Idle, "the event's quests");
        Assert.Equal([3], Quest.QuestManager.Data!.SearchAreaIds ?? []);
        Assert.Equal((SceneSendKey.EventVenue, true), (Quest.QuestManager.State!.PreviousScene, Quest.QuestManager.State.KeepBgm));
        // The searched area alone; being the only one, its quests open.
        RunUntil(() => Quest.QuestManager.State?.Owner?.CurrentRootStateName is "QuestSelect" or "QuestDifficulty" && Idle, "the event's quests");
        Assert.Equal([3], (Quest.QuestManager.Data!.AreaList?.user_areas ?? []).Select(a => a?.area_id ?? 0));
        Assert.Equal(3, Quest.QuestManager.State.SelectAreaId);
        // The area's quests go back to the area list first, and that one back to the venue.
        static string? QuestState() => Quest.QuestManager.State?.Owner?.CurrentRootStateName;
        for (var presses = 0; presses < 3; presses++)
        {
            RunUntil(() => OnVenue(7) || (Global.UI.BackButton.IsActive && Idle && Shown == SceneSendKey.Quest
                && QuestState() is "QuestSelect" or "QuestDifficulty" or "AreaSelect"), "a quest view's back");
            if (OnVenue(7)) break;
            var before = QuestState();
            Back();
            RunUntil(() => OnVenue(7) || Shown != SceneSendKey.Quest || QuestState() != before, "back pressed");
        }
        RunUntil(() => OnVenue(7), "the venue again");
        Assert.Equal(2, Server.Requests.Count(r => r.Path == TopPath));

        // Entered by a link, back leads home.
        Back();
        RunUntil(() => Shown == SceneSendKey.Home && EventVenueManager.State?.IsStandby != false, "home");
        Assert.Null(EventVenueManager.Data?.EventData);
    }

    public static TheoryData<int, long, string, string?> Frames => new()
    {
        // venue, stored score, frame, board title
        { 8, 1500, "Rule", "eventtop_eventresult_eventrule" },
        { 9, 1500, "Score", "eventtop_eventresult_result" },
        { 7, 1_500_000, "RewardCompleted", "next_items_nothing_text" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Each_frame_type_shows_its_frame_alone(int venue, long score, string frame, string? title)
    {
        EnterHome();
        var letters = Stored(s => Inventory.Count(s, 4601)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetScore(score);
        Enter(venue);
        var board = Canvas.Board;
        Assert.Equal(frame, EventVenueManager.Data!.EventData!.frame_type);
        Assert.Equal(title, board.TitleShown);
        Assert.Equal([frame == "Rule", frame == "Score", frame == "Reward", frame == "RewardCompleted"],
            new[] { board.Rule, board.Result, board.Reward, (Platform.Behaviour)board.Complete }.Select(f => f.GameObject.ActiveSelf));
        switch (frame)
        {
            case "Rule":
                Assert.Equal((3, "星祭りの遊び方"), (board.Rule.AssetId, board.Rule.Title));
                board.Rule.OpenLeaflet();
                Assert.Equal((true, 3), (SceneFront.Instance!.Leaflet.IsActive, SceneFront.Instance.Leaflet.AssetId));
                // No switch offered.
                Assert.False(Canvas.Setting.GameObject.ActiveSelf);
                break;
            case "Score":
                Assert.Equal([("累計ポイント", "1,500 pt"), ("想いの手紙", letters)],
                    board.Result.Records.Where(r => r.GameObject.ActiveSelf).Select(r => (r.NameShown, r.ValueShown)));
                break;
            case "RewardCompleted":
                Assert.True(board.Complete.ListButtonShown);
                Assert.Null(EventVenueManager.Asset!.Reward);
                break;
        }
    }

    [Fact]
    public void The_quest_menus_entry_returns_to_the_same_quest_view()
    {
        EnterHome();
        var venue = SceneParameter.data.eventVenue;
        venue.eventId = 7;
        venue.previous = SceneSendKey.Quest;
        venue.previousQuest = new QuestParameter { areaId = 3 };
        ShellEvents.TrySendEvent(SceneSendKey.EventVenue);
        RunUntil(() => OnVenue(7), "the venue");
        // The id outlives the reset for a screen that comes back; the rest is reset.
        Assert.Equal((7, SceneSendKey.Home, (QuestParameter?)null), (venue.eventId, venue.previous, venue.previousQuest));
        Back();
        RunUntil(() => Shown == SceneSendKey.Quest && Quest.QuestManager.State?.Owner?.CurrentRootStateName is "QuestSelect" or "QuestDifficulty", "the area's quests");
        Assert.Equal(3, Quest.QuestManager.State!.SelectAreaId);
    }

    [Fact]
    public void The_switch_is_saved_and_shown_again_and_a_failed_save_puts_it_back()
    {
        EnterHome();
        Enter(7);
        var setting = Canvas.Setting;
        Assert.True(setting.Shown);
        setting.OnSwitch();
        // Shown at once; a second tap while the save is out is ignored.
        Assert.Equal((false, true, ItemSetting.OffSprite), (setting.Shown, setting.IsApi, setting.SpriteShown));
        setting.OnSwitch();
        RunUntil(() => !setting.IsApi, "the save");
        Assert.Equal(1, Server.Requests.Count(r => r.Path == SettingPath));
        Assert.False(Stored(s => s.Json(EventVenueRoutes.Document)["settings"]!["7"]!.GetValue<bool>()));

        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        Enter(7);
        Assert.False(Canvas.Setting.Shown);

        Server.Inject(SettingPath, new Fault { ErrorType = RequestManager.ErrorType, ErrorMessage = "保存できません" });
        Canvas.Setting.OnSwitch();
        RunUntil(() => Dialogs.Current is not null, "the error dialog");
        Dialogs.PressOk();
        RunUntil(() => !Canvas.Setting.IsApi, "the failed save");
        Assert.Equal((false, ItemSetting.OffSprite), (Canvas.Setting.Shown, Canvas.Setting.SpriteShown));
        Assert.False(Stored(s => s.Json(EventVenueRoutes.Document)["settings"]!["7"]!.GetValue<bool>()));
    }

    [Fact]
    public void Each_failure_of_the_record_shows_its_dialog_and_leaves_for_home_with_nothing_kept()
    {
        var opened = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                opened = false;
                SceneParameter.data.eventVenue.eventId = 7;
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.EventVenue),
            Include = r => r.Path == TopPath,
            Drive = () => opened |= EventVenueManager.Scene?.IsLoad == true,
            Finished = () => Dialogs.Current is null && (OnVenue(7) || (opened && Shown == SceneSendKey.Home && EventVenueManager.State?.IsStandby != false)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Null(EventVenueManager.Data?.EventData),
        };
        Assert.Equal([TopPath], sweep.Run().Select(c => c.Path).Distinct());
    }

    /// <summary>
    /// The switch's save failed in turn: its dialog, the server keeps the old setting on a refusal, and the switch ends
    /// where the server stands (put back after a refusal, turned after a retry that went through).
    /// </summary>
    [Fact]
    public void Each_failure_of_the_home_item_switch_shows_its_dialog_and_ends_where_the_server_stands()
    {
        var (refused, quiet) = (false, 0);
        bool? Saved() => Stored(s => s.Json(EventVenueRoutes.Document)["settings"]?["7"]?.GetValue<bool>());
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                Enter(7);
                Assert.True(Canvas.Setting.Shown);
                (refused, quiet) = (false, 0);
            },
            Start = () => Canvas.Setting.OnSwitch(),
            Include = r => r.Path == SettingPath,
            Drive = () => refused |= Dialogs.Current?.Text == ErrorSweep.ErrorMessageFor(SettingPath),
            Describe = () => $"refused {refused}, saving {Canvas.Setting.IsApi}, shown {Canvas.Setting.Shown}, saved {Saved()}",
            Finished = () => (quiet = Dialogs.Current is null && !Canvas.Setting.IsApi && OnVenue(7) && Server.Requests.Any(r => r.Path == SettingPath)
                && Canvas.Setting.Shown == refused && Canvas.Setting.SpriteShown == (refused ? ItemSetting.OnSprite : ItemSetting.OffSprite) ? quiet + 1 : 0) > 30,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind == ErrorSweep.Kind.ErrorReply) Assert.NotEqual(false, Saved());
            },
        };
        Assert.Equal([SettingPath], sweep.Run().Select(c => c.Path).Distinct());
    }
}
