using Platform;
using Platform.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The quest-type menu's picture buttons and its area-war page against the local server.</summary>
public sealed partial class QuestRoadTests
{
    private static RawImage Banner(string button) =>
        QuestMenu.QuestMenuManager.Instance!.Transform.Find("Base/" + button + "/Banner")!.GameObject.GetComponent<RawImage>()!;

    [Fact]
    public void The_menu_wears_its_banners_from_the_bundle_fetches_a_missing_one_from_the_asset_host_and_greys_forbidden_buttons()
    {
        // The area war closed for the hour before the next day's opening (20:00 UTC): its entry is forbidden. The
        // device's clock stands at the same moment, so the countdown the reply starts reads a full hour however long
        // the banners take to come (the frames stepped meanwhile would count it down).
        var moment = new DateTimeOffset(2027, 1, 10, 19, 0, 0, TimeSpan.Zero);
        Server.Clock = new HeldClock(moment);
        _restoreClock = true;
        ServerClock.Hold(moment.UtcDateTime);
        // The tower's banner comes late, as on a loaded machine.
        Server.Inject("/images/quest_menu/btn_questmenu_tower.png", new Vorel.TestServer.Fault { Delay = TimeSpan.FromSeconds(1) });
        LogIn();
        OpenRoot();
        ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
        RunUntil(() => QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true } m && m.Parts.State.Owner?.CurrentRootStateName == "QuestMenu", "the quest-type menu");
        Host.Step(1);

        // Every button wears its picture; only the tower's, missing from the bundle, came from the web.
        foreach (var button in new[] { "Quest", "Multi", "Mission", "AreaBattle", "Tower" })
        {
            var banner = Banner("QuestMenu/" + button);
            Assert.True(banner is { Enabled: true, Texture: not null }, $"{button} wears no banner");
        }
        Assert.Contains(Server.Requests, r => r.Path == "/images/quest_menu/btn_questmenu_tower.png");
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/images/quest_menu/btn_questmenu_quest.png");
        // Nothing is forbidden today: no picture is grey.
        Assert.Null(Banner("QuestMenu/Tower").Material);
        Assert.Null(Banner("QuestMenu/Multi").Material);

        // The area-war page: the reigning champion (a world just opened: the last of the earlier days') with her job's
        // picture, the entry's closed picture, forbidden until the war opens again in an hour.
        QuestMenu.QuestMenuManager.UI!.QuestMenu.BtnAreaBattle();
        RunUntil(() => QuestMenu.QuestMenuManager.State!.Owner?.CurrentRootStateName == "AreaBattleMenu", "the area-war page");
        Host.Step(1);
        var page = QuestMenu.QuestMenuManager.UI!.AreaBattleMenu;
        RunUntil(() => page.JobShown, "the champion's job picture");
        Assert.Equal(9003, page.UserId);
        Assert.True(page.Transform.Find("Champion/King")!.GameObject.ActiveSelf);
        Assert.False(page.Transform.Find("Champion/JobHidden")!.GameObject.ActiveSelf);
        var entry = Banner("AreaBattleMenu/Battle");
        Assert.Same(QuestMenu.QuestMenuManager.Instance!.Parts.Asset.GetBanner(QuestMenu.UI.AreaBattleMenu.EntryClosed), entry.Texture);
        Assert.Equal("Custom/Grayscale", entry.Material?.Name);
        Assert.Equal("01:00:00", page.TimerText);
    }

    private bool _restoreClock;

    protected override void OnDispose()
    {
        if (_restoreClock) Server.Clock = TimeProvider.System;
    }
}

/// <summary>The area-war page's champion and event decoration by the reply.</summary>
public sealed partial class QuestRoadTests
{
    public static TheoryData<string, Model.Champion?, bool, int, string, bool, bool> WarPages => new()
    {
        // case, champion, event on, logo id, name shown, event label, logo
        { "no champion, no event", null, false, 0, "＊＊＊＊＊＊", false, false },
        { "a champion in an event without a logo", new Model.Champion { user_id = 77, name = "<b>王者</b>", job_id = 1 }, true, 0, "＜b＞王者＜/b＞", true, false },
        { "an event with its logo", null, true, 1, "＊＊＊＊＊＊", false, true },
    };

    [Theory]
    [MemberData(nameof(WarPages))]
    public void The_area_war_page_shows_the_champion_and_the_events_label_or_logo(string name, Model.Champion? champion, bool inEvent, int logo, string shown, bool label, bool withLogo)
    {
        LogIn();
        OpenRoot();
        ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
        RunUntil(() => QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true } m && m.Parts.State.Owner?.CurrentRootStateName == "QuestMenu", "the quest-type menu");
        var page = QuestMenu.QuestMenuManager.UI!.AreaBattleMenu;
        page.SetActive(true);
        page.Setup(new Model.QuestSelectMenu { current_champion = champion, in_pvp_event = inEvent, pvp_label_texture_id = logo, pvp_open = true });
        Host.Step(1);
        Assert.Equal(shown, page.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(champion?.user_id ?? 0, page.UserId);
        Assert.True(champion is not null == page.Transform.Find("Champion/King")!.GameObject.ActiveSelf, name);
        Assert.True(champion is null == page.Transform.Find("Champion/JobHidden")!.GameObject.ActiveSelf, name);
        Assert.True((label, withLogo) == (page.Transform.Find("EventLabel")!.GameObject.ActiveSelf, page.Transform.Find("Logo")!.GameObject.ActiveSelf), name);
        Assert.Equal("終了まであと", page.Transform.Find("TimerLabel")!.GameObject.GetComponent<Text>()!.Value);
    }
}

/// <summary>The solo entry's condition button and lock.</summary>
public sealed partial class QuestRoadTests
{
    [Fact]
    public void The_solo_lock_shows_only_with_a_condition_and_tells_whether_the_deck_meets_it()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        WalkToSolo(1, 101);
        var solo = Quest.QuestManager.UI!.DeckList.Solo;
        var data = Quest.QuestManager.Instance!.Parts.Data;
        var quest = new Model.UserQuest { quest = new Model.Quest { id = 101, condition_text = "剣タイプのみ" } };
        solo.Setup(S, data, new Model.UserQuest { quest = new Model.Quest { id = 101 } });
        solo.Setup(new Model.UserDeck { can_quest = false });
        Assert.False(solo.LockShown, "a quest without a condition shows no lock");
        solo.Setup(S, data, quest);
        solo.Setup(new Model.UserDeck { can_quest = false });
        Assert.Equal((true, true), (solo.LockShown, solo.Locked));
        solo.Setup(new Model.UserDeck { can_quest = true });
        Assert.Equal((true, false), (solo.LockShown, solo.Locked));
    }
}

/// <summary>A banner the asset host cannot give.</summary>
public sealed partial class QuestRoadTests
{
    [Fact]
    public void A_banner_the_host_refuses_leaves_its_button_plain_and_the_menu_opens_all_the_same()
    {
        Server.Inject("/images/quest_menu/btn_questmenu_tower.png", new Vorel.TestServer.Fault { Status = 404 }, times: 20);
        try
        {
            LogIn();
            OpenRoot();
            ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
            RunUntil(() => QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true } m && m.Parts.State.Owner?.CurrentRootStateName == "QuestMenu", "the quest-type menu");
            Host.Step(1);
            Assert.False(Banner("QuestMenu/Tower").Enabled);
            Assert.True(QuestMenu.QuestMenuManager.Instance!.Transform.Find("Base/QuestMenu/Tower/Label")!.GameObject.ActiveSelf, "the tower's caption stands in");
            Assert.True(Banner("QuestMenu/Quest").Enabled);
        }
        finally
        {
            Server.ClearFaults();
        }
    }
}
