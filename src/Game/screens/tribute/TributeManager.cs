using System.Collections;
using Model;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;
using Material = Platform.Rendering.Material;

namespace Tribute;

/// <summary>
/// The present event (key 46): the player gives items and memory crystals to the event's character and watches her
/// affection rise. Reached by a "Scene,Tribute,n" link, which writes the event to show.
/// </summary>
public sealed class TributeManager : ScreenManager<TributeManager, TributeFSM, TributeData, TributeAsset, UI.UICanvas, TributeScene>
{
    public const string SceneName = "Tribute";

    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;
    [SerializeField, Required] private UI.EffectCanvas _effectCanvas = null!;

    public static UI.FrontCanvas? Front => Instance?._frontCanvas;
    public static UI.EffectCanvas? Effect => Instance?._effectCanvas;

    public UI.FrontCanvas FrontCanvas => _frontCanvas;
    public UI.EffectCanvas EffectCanvas => _effectCanvas;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Tribute, Hide: Global.HideKey.TributeHeader);

    protected override void OnStandby()
    {
        Parts.UI.Hide();
        _frontCanvas.Hide();
        _effectCanvas.Hide();
        Global.Manager.RemoveHideKey(Global.HideKey.TributeFooter);
        Parts.Data.Clear();
        Parts.State.Reset();
    }

    protected override bool OnPrepare()
    {
        // The parameter is taken once and keeps the shown event, so a screen that comes back here finds it.
        var p = SceneParameter.data.tribute;
        Parts.State.EventId = p.eventId;
        Parts.State.PreviousScene = p.previous;
        Parts.Data.QuestParameter = p.previousQuest;
        p.Reset();
        p.eventId = Parts.State.EventId;
        return true;
    }
}

/// <summary>The present event's root; its tasks show and hide the canvases.</summary>
public sealed class TributeScene : GraphScreenRoot
{
    public TributeScene() => Key = SceneSendKey.Tribute;
}

/// <summary>The present event graph's blackboard: the event, the page asked for and the present being made.</summary>
public sealed class TributeFSM : ScreenGraphState
{
    private static readonly GraphVar<int> EventIdVar = new("event_id");
    private static readonly GraphVar<int> MenuTypeVar = new("menu_type");
    private static readonly GraphVar<bool> MenuFlagVar = new("menu_flag");
    private static readonly GraphVar<bool> ViewerModeVar = new("viewer_mode");
    private static readonly GraphVar<int> ItemIdVar = new("item_id");
    private static readonly GraphVar<int> ItemAmountVar = new("item_amount");
    private static readonly GraphVar<bool> MateriaConfirmVar = new("materia_confirm");
    private static readonly GraphVar<int> MateriaLockVar = new("materia_lock");
    private static readonly GraphVar<int> LoadingScreenIdVar = new("loading_screen_id");
    private static readonly GraphVar<int> PreviousSceneVar = new("previous_scene");

    private readonly List<int> _materiaIds = [];

    /// <summary>The shown event; a negative value asks to change to event |value|.</summary>
    public int EventId { get => Get(EventIdVar); set => Set(EventIdVar, value); }
    public MenuType MenuType { get => (MenuType)Get(MenuTypeVar); set => Set(MenuTypeVar, (int)value); }
    public bool MenuFlag { get => Get(MenuFlagVar); set => Set(MenuFlagVar, value); }
    public bool ViewerMode { get => Get(ViewerModeVar); set => Set(ViewerModeVar, value); }
    public int ItemId { get => Get(ItemIdVar); set => Set(ItemIdVar, value); }
    public int ItemAmount { get => Get(ItemAmountVar); set => Set(ItemAmountVar, value); }
    public bool MateriaConfirm { get => Get(MateriaConfirmVar); set => Set(MateriaConfirmVar, value); }
    public int MateriaLock { get => Get(MateriaLockVar); set => Set(MateriaLockVar, value); }
    public int LoadingScreenId { get => Get(LoadingScreenIdVar); set => Set(LoadingScreenIdVar, value); }
    public SceneSendKey PreviousScene { get => (SceneSendKey)Get(PreviousSceneVar); set => Set(PreviousSceneVar, (int)value); }

    /// <summary>The player's crystals chosen for a present, in the order picked.</summary>
    public List<int> MateriaIds => _materiaIds;

    public bool IsStandby => (Owner?.CurrentRootStateName ?? "Standby") == "Standby";

    public void SwitchMenu(MenuType type)
    {
        MenuType = type;
        MenuFlag = true;
    }

    public void SwitchedMenu() => MenuFlag = false;

    /// <summary>The viewer mode, a pending crystal confirm or protection and the way back outlive a reset.</summary>
    public void Reset()
    {
        EventId = 0;
        MenuType = MenuType.None;
        MenuFlag = false;
        ItemId = 0;
        ItemAmount = 0;
        LoadingScreenId = 0;
        _materiaIds.Clear();
    }
}

/// <summary>The replies of the present event: its top, the presents the player holds, the history.</summary>
public sealed class TributeData : ScreenData
{
    public RiderEventTop? EventTop { get; private set; }
    public RiderUserItemList? UserItemList { get; private set; }
    public UserPresentHistoryList? HistoryList { get; private set; }
    public QuestParameter? QuestParameter { get; set; }
    public UserMaterialList? MateriaList { get; private set; }
    /// <summary>The crystal list's order and filters; a visit starts from the saved order key.</summary>
    public Vorel.Sort.MateriaSort MateriaSort { get; private set; } = FreshMateriaSort();

    private static Vorel.Sort.MateriaSort FreshMateriaSort() => new() { order = GameData.MateriaGrindOrder };

    /// <summary>The item page's sort and the event-item page's; each visit starts from the saved show-empty switch.</summary>
    public Vorel.Sort.ItemSort ItemSort { get; set; } = FreshItemSort();
    public Vorel.Sort.ItemSort EventSort { get; set; } = FreshItemSort();

    private static Vorel.Sort.ItemSort FreshItemSort() => new() { empty = GameData.ItemSortEmpty };

    /// <summary>The sort of the item page on screen: the event items' on the event page, else the ordinary items'.</summary>
    public Vorel.Sort.ItemSort SortOf(MenuType page) => page == MenuType.Event ? EventSort : ItemSort;

    public void SetSort(MenuType page, Vorel.Sort.ItemSort sort)
    {
        if (page == MenuType.Event) EventSort = sort;
        else ItemSort = sort;
    }

    /// <summary>Kept for the visit, and its order key saved for the next.</summary>
    public void SaveMateriaSort(Vorel.Sort.MateriaSort sort)
    {
        MateriaSort = sort;
        GameData.MateriaGrindOrder = sort.order;
    }

    /// <summary>The offered crystals that have a master record, in the order and through the filters of the sort.</summary>
    public int[] CreateSortMaterias(IEnumerable<UserMaterial?> materias) =>
        materias.OfType<UserMaterial>().Where(m => MasterData.GetMaterial(m.material_id) is not null).SortIds(MateriaSort);

    public void SetRiderEventTop(RiderEventTop top) => EventTop = top;

    public void SetRiderUserItemList(RiderUserItemList list) => UserItemList = list;

    public void SetUserPresentHistoryList(UserPresentHistoryList list) => HistoryList = list;

    public void SetUserMaterialList(UserMaterialList list)
    {
        MateriaList = list;
        UserData.SetUserMaterialList(list);
    }

    public RiderUserItem? GetUserItem(int itemId) => UserItemList?.rider_user_items?.FirstOrDefault(i => i?.item_id == itemId);

    public void Clear()
    {
        EventTop = null;
        UserItemList = null;
        HistoryList = null;
        MateriaList = null;
        QuestParameter = null;
        MateriaSort = FreshMateriaSort();
        ItemSort = FreshItemSort();
        EventSort = FreshItemSort();
    }
}

/// <summary>
/// The present event's pictures: its own bundle's (the common one of id 0 stands in for a name it lacks), the
/// background, the characters' pictures, the present box of the reaction and the transition picture.
/// </summary>
public sealed class TributeAsset : ScreenAsset
{
    public const string CharacterPrefix = "character_";

    private readonly List<Sprite> _eventSprites = [];
    private readonly ItemTexture _itemIcon = new();
    private readonly Dictionary<AssetLoad.ContentKey, AssetLoad.ContentSprite> _contents = [];

    public ItemTexture ItemIcon => _itemIcon;

    /// <summary>The crystal page's icons.</summary>
    public MateriaTexture Materias { get; } = new();
    public Material? Background { get; private set; }
    public Sprite? PresentBox { get; private set; }
    /// <summary>The reaction's stage behind her, of the same present set.</summary>
    public Material? PresentBase { get; private set; }
    /// <summary>The picture behind her face in the reaction's close-up, of the same present set.</summary>
    public Sprite? PresentFace { get; private set; }
    public int PresentId { get; private set; } = -1;
    public Material? LoadingMaterial { get; private set; }

    public const string MateriaLabelAtlas = "InfluenceAtlas";

    private Sprite[]? _materiaLabels;

    /// <summary>How many times the crystal labels were read from their bundle since the last clean.</summary>
    public int MateriaLabelLoads { get; private set; }

    /// <summary>A crystal cell's effect label, by the master crystal's effect key in any case.</summary>
    public Sprite? GetMateriaLabel(string? param) =>
        param is null || _materiaLabels is null ? null : Array.Find(_materiaLabels, l => string.Equals(l.Name, param, StringComparison.OrdinalIgnoreCase));

    /// <summary>The crystal effect labels, read once from the crystal bundle until the clean.</summary>
    public IEnumerator LoadMateriaAsset()
    {
        if (_materiaLabels is not null) yield break;
        var parts = new AssetLoad.MateriaParts();
        try
        {
            yield return parts.LoadBundle();
            _materiaLabels = parts.LoadSubAsset<Sprite>(MateriaLabelAtlas);
            if (_materiaLabels is null) Log.Warning($"Tribute: the crystal labels are missing from {parts.FileName}");
            else MateriaLabelLoads++;
        }
        finally
        {
            parts.Detach(null);
        }
    }

    /// <summary>The first event picture of exactly this name.</summary>
    public Sprite? GetEventSprite(string? name) => name is null ? null : _eventSprites.FirstOrDefault(s => s.Name == name);

    /// <summary>The picture names the top asks for: the title, each banner (and its "_off"), each menu and the ranking's.</summary>
    public static IEnumerable<string> NamesOf(RiderEventTop top)
    {
        var names = new List<string?> { top.title_image_name, CharacterPrefix + "1", CharacterPrefix + "2" };
        foreach (var b in top.event_banners ?? [])
        {
            if (b?.image_name is not { } n) continue;
            names.Add(n);
            names.Add(n + "_off");
        }
        names.AddRange((top.event_menus ?? []).Select(m => m?.image_name));
        names.Add(top.ranking_menu?.image_name);
        return names.OfType<string>().Where(n => n.Length > 0).Distinct(StringComparer.Ordinal);
    }

    public IEnumerator LoadEventAsset(RiderEventTop top)
    {
        var common = new AssetLoad.EventParts(0);
        var own = new AssetLoad.EventParts(top.asset_id);
        try
        {
            var open = common.LoadBundle();
            yield return open;
            if (top.asset_id != 0)
            {
                open = own.LoadBundle();
                yield return open;
            }
            var source = top.asset_id != 0 ? own : common;
            AssetLoad.Unloader.Material(Background);
            var found = Platform.Load.Of<object>(source.LoadYCgACoAsync(top.background_image_name ?? ""));
            yield return found;
            Background = found.Value as Material;
            if (Background is null) Log.Warning($"Tribute: the background '{top.background_image_name}' is missing from {source.FileName}");
            foreach (var name in NamesOf(top))
            {
                var sprite = (top.asset_id != 0 ? own.FindSubAsset<Sprite>(name) : null) ?? common.FindSubAsset<Sprite>(name);
                if (sprite is not null) _eventSprites.Add(sprite);
            }
        }
        finally
        {
            common.Detach(null);
            if (top.asset_id != 0) own.Detach(null);
        }
    }

    /// <summary>The present box of set <paramref name="id"/>; the bundle is opened only when the set changes.</summary>
    public IEnumerator LoadPresent(int id)
    {
        if (id == PresentId) yield break;
        ClearPresent();
        var parts = new AssetLoad.TributePresent(id);
        try
        {
            yield return parts.LoadBundle();
            PresentBox = parts.LoadPresent();
            PresentBase = parts.LoadBaseBG();
            PresentFace = parts.LoadCutinBG();
            PresentId = id;
        }
        finally
        {
            parts.Detach(null);
        }
    }

    public IEnumerator LoadLoadingScreen(int id)
    {
        ClearTransitionImage();
        var parts = new AssetLoad.LoadingScreen(id);
        try
        {
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadYCgACoAsync("loading_screen"));
            yield return found;
            LoadingMaterial = found.Value as Material;
        }
        finally
        {
            parts.Detach(null);
        }
    }

    private void ClearPresent()
    {
        AssetLoad.Unloader.Sprite(PresentBox);
        AssetLoad.Unloader.Material(PresentBase);
        AssetLoad.Unloader.Sprite(PresentFace);
        PresentBox = null;
        PresentBase = null;
        PresentFace = null;
        PresentId = -1;
    }

    public void ClearTransitionImage()
    {
        AssetLoad.Unloader.Material(LoadingMaterial);
        LoadingMaterial = null;
    }

    /// <summary>The event's own pictures go; the transition picture stays for the change that asked for it.</summary>
    public void ClearEvent()
    {
        AssetLoad.Unloader.Material(Background);
        Background = null;
        foreach (var s in _eventSprites) AssetLoad.Unloader.Sprite(s);
        _eventSprites.Clear();
    }

    public int EventSpriteCount => _eventSprites.Count;

    /// <summary>One character's model and motions, with the bundles they came from (none when shared with the first).</summary>
    public sealed class CharacterAsset
    {
        public AssetLoad.CharacterModelParts? modelAsset;
        public AssetLoad.CharacterMotionParts? motionAsset;
        public Platform.Models.ModelBuilder.ModelDocument? model;
        public Platform.Animation.AnimatorController? controller;

        public void Close()
        {
            modelAsset?.Close(null);
            motionAsset?.Close(null);
            modelAsset = null;
            motionAsset = null;
            model = null;
            controller = null;
        }
    }

    public CharacterAsset? Character1 { get; private set; }
    public CharacterAsset? Character2 { get; private set; }

    public CharacterAsset? CharacterOf(int number) => number == 1 ? Character1 : Character2;

    /// <summary>
    /// The two characters' models and motions, each loaded once until cleared; a second character with the first's
    /// model or motion id shares it, and none is loaded for a second character without both ids.
    /// </summary>
    public IEnumerator LoadCharacter(int model1, int motion1, int model2, int motion2)
    {
        var first = Character1 ??= new CharacterAsset();
        if (first.modelAsset is null && model1 > 0)
        {
            first.modelAsset = new AssetLoad.CharacterModelParts(model1);
            yield return LoadModel(first);
        }
        if (first.motionAsset is null && motion1 > 0)
        {
            first.motionAsset = new AssetLoad.CharacterMotionParts(motion1);
            yield return LoadMotion(first);
        }
        if (model2 < 1 || motion2 < 1) yield break;
        var second = Character2 ??= new CharacterAsset();
        if (second.modelAsset is null && second.model is null)
        {
            if (model2 == model1) second.model = first.model;
            else
            {
                second.modelAsset = new AssetLoad.CharacterModelParts(model2);
                yield return LoadModel(second);
            }
        }
        if (second.motionAsset is null && second.controller is null)
        {
            if (motion2 == motion1) second.controller = first.controller;
            else
            {
                second.motionAsset = new AssetLoad.CharacterMotionParts(motion2);
                yield return LoadMotion(second);
            }
        }
    }

    private static IEnumerator LoadModel(CharacterAsset into)
    {
        var parts = into.modelAsset!;
        yield return parts.LoadBundle();
        var found = Platform.Load.Of<object>(parts.LoadModelAsync());
        yield return found;
        into.model = found.Value as Platform.Models.ModelBuilder.ModelDocument;
        if (into.model is null) Log.Warning($"Tribute: no character model in {parts.FileName}; her picture stands in");
    }

    private static IEnumerator LoadMotion(CharacterAsset into)
    {
        var parts = into.motionAsset!;
        yield return parts.LoadBundle();
        var found = Platform.Load.Of<object>(parts.LoadAnimatorAsync());
        yield return found;
        into.controller = found.Value as Platform.Animation.AnimatorController;
        if (into.controller is null) Log.Warning($"Tribute: no character motions in {parts.FileName}");
    }

    /// <summary>The characters' models go with their bundles (standby, another event).</summary>
    public void ClearCharacters()
    {
        Character1?.Close();
        Character2?.Close();
        Character1 = null;
        Character2 = null;
    }

    /// <summary>A history entry's picture by its content kind (a girl, a job, a crystal, a picture or an item), loaded once a stay.</summary>
    public AssetLoad.ContentSprite LoadContent(string? type, int id, bool async)
    {
        var key = new AssetLoad.ContentKey(type ?? "", id);
        if (_contents.TryGetValue(key, out var held)) return held;
        var made = new AssetLoad.ContentSprite(key.type, id);
        made.LoadStart(async);
        _contents[key] = made;
        return made;
    }

    public int ContentCount => _contents.Count;

    public override void Clear()
    {
        ClearEvent();
        ClearCharacters();
        ClearPresent();
        AssetLoad.Unloader.Sprites(_materiaLabels);
        _materiaLabels = null;
        MateriaLabelLoads = 0;
        _itemIcon.AllRelease();
        Materias.AllRelease();
        foreach (var c in _contents.Values) c.Unload();
        _contents.Clear();
    }
}
