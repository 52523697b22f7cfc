using Platform.Graphs;
using System.Collections;
using Global;
using Platform;
using Platform.UI;
using Vorel;

namespace QuestMenu;

/// <summary>The quest-type menu: quest, co-op join, hunts, the area war and the tower, and the area-war page.</summary>
public sealed class QuestMenuManager : ScreenManager<QuestMenuManager, QuestMenuFSM, QuestMenuData, QuestMenuAsset, UI.BaseCanvas, QuestMenuScene>
{
    public const string SceneName = "QuestMenu";

    protected override ScreenChrome Chrome => new(BackButtonKey.QuestMenu, NavigationKey.QuestMenu);

    protected override void OnStandby()
    {
        Parts.UI.QuestMenu.SetActive(false);
        Parts.UI.AreaBattleMenu.SetActive(false);
        Parts.State.Clear();
    }

    protected override bool OnPrepare()
    {
        Parts.State.MenuType = SceneParameter.data.questMenu.menuType;
        SceneParameter.data.questMenu.Reset();
        return true;
    }
}

public sealed class QuestMenuScene : GraphScreenRoot;

public sealed class QuestMenuFSM : ScreenGraphState
{
    private static readonly GraphVar<Task.MenuType> MenuTypeVar = new("menu_type");
    public Task.MenuType MenuType { get => Get(MenuTypeVar); set => Set(MenuTypeVar, value); }
    public void Clear() => MenuType = Task.MenuType.Quest;
}

public sealed class QuestMenuData : ScreenData
{
    public Model.QuestSelectMenu? Menu { get; set; }
}

/// <summary>Banner pictures by name: the screen's bundle first, else the asset host's "/images/quest_menu/NAME.png".</summary>
public sealed class QuestMenuAsset : ScreenAsset
{
    public const string WebFolder = "/images/quest_menu/";

    /// <summary>The web address of a banner missing from the bundle; null for a name that is not one safe segment.</summary>
    public static string? BannerPath(string? name) => SafePath.IsSafeSegment(name) ? WebFolder + name + ".png" : null;

    public Dictionary<string, string> Banners { get; } = new(StringComparer.Ordinal);

    public IEnumerator LoadBanners(IEnumerable<string?> names)
    {
        foreach (var name in names)
        {
            if (BannerPath(name) is not { } path)
            {
                if (!string.IsNullOrEmpty(name)) Log.Warning("Quest menu banner refused: not one safe segment");
                continue;
            }
            Banners[name!] = path;
        }
        yield return null;
    }

    public override void Clear() => Banners.Clear();
}
