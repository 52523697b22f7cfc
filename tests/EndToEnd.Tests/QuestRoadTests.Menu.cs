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
        // The server forbids the tower: its picture is grey, the co-op button's is not.
        Assert.Equal("Custom/Grayscale", Banner("QuestMenu/Tower").Material?.Name);
        Assert.Null(Banner("QuestMenu/Multi").Material);

        // The area-war page: no champion, the entry's closed picture, forbidden while the war is being readied.
        QuestMenu.QuestMenuManager.UI!.QuestMenu.BtnAreaBattle();
        RunUntil(() => QuestMenu.QuestMenuManager.State!.Owner?.CurrentRootStateName == "AreaBattleMenu", "the area-war page");
        Host.Step(1);
        var page = QuestMenu.QuestMenuManager.UI!.AreaBattleMenu;
        Assert.Equal((0, false), (page.UserId, page.JobShown));
        Assert.False(page.Transform.Find("Champion/King")!.GameObject.ActiveSelf);
        Assert.True(page.Transform.Find("Champion/JobHidden")!.GameObject.ActiveSelf);
        var entry = Banner("AreaBattleMenu/Battle");
        Assert.Same(QuestMenu.QuestMenuManager.Instance!.Parts.Asset.GetBanner(QuestMenu.UI.AreaBattleMenu.EntryClosed), entry.Texture);
        Assert.Equal("Custom/Grayscale", entry.Material?.Name);
        Assert.Equal("25:01:01", page.TimerText);
    }
}
