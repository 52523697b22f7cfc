/*
 * Holds the quest-type menu together: its manager, its graph state, the server's reply and the
 * pictures. OnStandby hides both pages and puts the page back to Quest, and OnPrepare copies the
 * page asked for in the scene parameter into the state. The load task then stores the reply in
 * QuestMenuData and has QuestMenuAsset fetch the banners, and the page widgets read both through
 * the manager's Parts. QuestMenuAsset owns the banners, job pictures and logo until its Clear, so
 * a page only borrows them and must not release them.
 */
using Platform.Graphs;
using System.Collections;
using Global;
using Platform;
using Platform.Rendering;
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
        // The request is read before Reset writes Quest over it. It therefore counts for one
        // opening: a later entry that asks for nothing gets the quest page.
        Parts.State.MenuType = SceneParameter.data.questMenu.menuType;
        SceneParameter.data.questMenu.Reset();
        return true;
    }
}

public sealed class QuestMenuScene : GraphScreenRoot;

public sealed class QuestMenuFSM : ScreenGraphState
{
    private static readonly GraphVar<Task.MenuType> MenuTypeVar = new("menu_type");
    /// <summary>
    /// The area-war button and the back action change pages by writing here, not by touching the
    /// page widgets.
    /// </summary>
    public Task.MenuType MenuType { get => Get(MenuTypeVar); set => Set(MenuTypeVar, value); }
    public void Clear() => MenuType = Task.MenuType.Quest;
}

public sealed class QuestMenuData : ScreenData
{
    /// <summary>
    /// Null until the load task's Prepare stores the reply; both pages accept null and fall back to
    /// plain buttons.
    /// </summary>
    public Model.QuestSelectMenu? Menu { get; set; }
}

/// <summary>A banner picture: from the screen's bundle (no handle) or downloaded (its handle, given back on clear).</summary>
public sealed class Banner(Texture2D? texture, IVorelImage? image)
{
    public Texture2D? texture { get; } = texture;
    public IVorelImage? image { get; } = image;

    /// <summary>
    /// The handle decides the way back: a downloaded picture is released through it, even when the
    /// download brought no texture, while a bundle picture has only its texture to hand to the
    /// unloader.
    /// </summary>
    public void Clear()
    {
        if (image is not null) image.Release();
        else AssetLoad.Unloader.Texture(texture);
    }
}

/// <summary>
/// Banner pictures by name (the screen's bundle first, else the asset host's "/images/quest_menu/NAME.png"), the
/// champion's job picture and the area war's event logo.
/// </summary>
public sealed class QuestMenuAsset : ScreenAsset
{
    public const string WebFolder = "/images/quest_menu/";
    // A banner the host never gives stays a plain button rather than holding the menu for ever.
    public const int BannerRetries = 3;

    /// <summary>
    /// Each entry owns its picture, so one may leave the dictionary only after its Clear. Names are
    /// compared case-sensitively.
    /// </summary>
    private readonly Dictionary<string, Banner> _banners = new(StringComparer.Ordinal);
    private readonly SoulsTexture _souls = new();

    /// <summary>The web address of a banner missing from the bundle; null for a name that is not one safe segment.</summary>
    public static string? BannerPath(string? name) => SafePath.IsSafeSegment(name) ? WebFolder + name + ".png" : null;

    public IReadOnlyDictionary<string, Banner> Banners => _banners;
    public Texture2D? AreaBattleLogo { get; private set; }

    /// <summary>
    /// Null covers a null name, a name not loaded and a download that failed; BannerLook answers
    /// each by showing the button's caption.
    /// </summary>
    public Texture2D? GetBanner(string? name) => name is not null && _banners.TryGetValue(name, out var b) ? b.texture : null;

    /// <summary>
    /// Takes the names one after another, so a slow download delays those behind it. A null or
    /// empty name is skipped silently, and a refused one is logged without its text. The finally
    /// block detaches the bundle parts even when the routine is disposed halfway.
    /// </summary>
    public IEnumerator LoadBanners(IEnumerable<string?> names)
    {
        var parts = new AssetLoad.QuestMenuParts();
        try
        {
            yield return parts.LoadBundle();
            foreach (var name in names)
            {
                if (BannerPath(name) is not { } path)
                {
                    if (!string.IsNullOrEmpty(name)) Log.Warning("Quest menu banner refused: not one safe segment");
                    continue;
                }
                var found = Load.Of<object>(parts.LoadTextureAsync(name!));
                yield return found;
                // A bundle hit ends the work for this name without a web request; the null handle
                // makes Banner.Clear use the unloader.
                if (found.Value is Texture2D texture)
                {
                    Put(name!, new Banner(texture, null));
                    continue;
                }
                var url = path.ToAssetHttpsURL();
                // Without an address there is nothing to request, so the name gets no entry and
                // GetBanner returns null for it.
                if (url.Length == 0) continue;
                var finished = false;
                // The wait below ends on the callback or on the handle's own complete flag,
                // whichever is seen first.
                var image = AssetLoad.Downloader.TextureLoad(url, BannerRetries, () => finished = true);
                while (!finished && !image.complete) yield return null;
                if (image.texture is null) Log.Warning($"Quest menu banner '{name}' could not be had; its button stays plain");
                // Stored even when the texture is null, because the handle still has to be
                // released by Clear.
                Put(name!, new Banner(image.texture, image));
            }
        }
        finally
        {
            parts.Detach(null);
        }
    }

    /// <summary>
    /// Clears the picture already stored under the name before replacing it; otherwise its handle
    /// would be lost, as the dictionary is what Clear walks to give pictures back.
    /// </summary>
    private void Put(string name, Banner banner)
    {
        if (_banners.TryGetValue(name, out var old)) old.Clear();
        _banners[name] = banner;
    }

    /// <summary>
    /// The handle may still be loading when returned, so the caller has to watch its complete flag.
    /// It is given back by AllRelease in Clear, not by the caller.
    /// </summary>
    public RVorelTexture LoadJobStand(int textureId) => _souls.LoadStand(textureId, true, false);

    /// <summary>
    /// Drops the old logo first, so AreaBattleLogo is null while the new one loads and stays null
    /// when the bundle has no "logo" texture.
    /// </summary>
    public IEnumerator LoadAreaBattleLogo(int id)
    {
        UnloadAreaBattleLogo();
        var parts = new AssetLoad.AreaBattleLogoParts(id);
        try
        {
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadTextureAsync("logo"));
            yield return found;
            AreaBattleLogo = found.Value as Texture2D;
            if (AreaBattleLogo is null) Log.Warning($"Area war logo {id} is missing");
        }
        finally
        {
            parts.Detach(null);
        }
    }

    /// <summary>
    /// Setting null after unloading makes a second call harmless, which matters because both
    /// LoadAreaBattleLogo and Clear come through here.
    /// </summary>
    public void UnloadAreaBattleLogo()
    {
        if (AreaBattleLogo is not null) AssetLoad.Unloader.Texture(AreaBattleLogo);
        AreaBattleLogo = null;
    }

    /// <summary>
    /// The banners are cleared before the dictionary is emptied, since their handles are reached
    /// through it.
    /// </summary>
    public override void Clear()
    {
        foreach (var banner in _banners.Values) banner.Clear();
        _banners.Clear();
        _souls.AllRelease();
        UnloadAreaBattleLogo();
    }
}
