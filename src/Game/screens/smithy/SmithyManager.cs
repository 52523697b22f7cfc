using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;
using Vorel.Sort;

namespace Smithy;

/// <summary>
/// The smithy (key 55): the girl list, then the workbench for the girl chosen. Entered from the formation menu, links
/// and the item screen's use button; the server decides every outcome, the client only shows costs and limits first.
/// </summary>
public sealed class SmithyManager : ScreenManager<SmithyManager, SmithyFSM, SmithyData, SmithyAsset, UI.BaseCanvas, SmithyScene>
{
    public const string SceneName = "Smithy";

    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;
    [SerializeField] private FontSetting[] _fontSettings = [];

    public static UI.BaseCanvas? UIBase => UI;

    /// <summary>The layer over the list and the workbench: the sort menu, the greeting and the work effects.</summary>
    public static UI.FrontCanvas? UIFront => Instance?._frontCanvas;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Smithy, Global.NavigationKey.Smithy);

    protected override void OnStandby()
    {
        Parts.UI.Hide();
        _frontCanvas.Hide();
        _frontCanvas.SetActive(false);
        Parts.State.Clear();
        Parts.Data.Clear();
    }

    protected override bool OnPrepare()
    {
        if (_fontSettings.Length == 4) Parts.Asset.FontSettings = _fontSettings;
        var p = SceneParameter.data.smithy;
        var state = Parts.State;
        state.ScenePrevious = p.previous;
        state.WeaponBaseId = p.weaponBaseId;
        state.TargetContentType = p.contentType;
        state.TargetContentId = p.contentId;
        p.Reset();
        return true;
    }
}

/// <summary>The smithy root; the graph shows and hides the canvas.</summary>
public sealed class SmithyScene : GraphScreenRoot
{
    public SmithyScene() => Key = SceneSendKey.Smithy;
}

/// <summary>The smithy graph's blackboard.</summary>
public sealed class SmithyFSM : ScreenGraphState
{
    private static readonly GraphVar<int> TargetContentTypeVar = new("target_content_type");
    private static readonly GraphVar<int> TargetContentIdVar = new("target_content_id");
    private static readonly GraphVar<int> ScenePreviousVar = new("scene_previous");
    private static readonly GraphVar<int> WeaponSortRankVar = new("weapon_sort_rank");
    private static readonly GraphVar<int> WeaponBaseIdVar = new("weapon_base_id");
    private static readonly GraphVar<int> BannerIndexVar = new("banner_index");
    private static readonly GraphVar<int> QuantityVar = new("quantity");
    private static readonly GraphVar<bool> GreetedVar = new("greeted");

    public WorkType TargetContentType { get => (WorkType)Get(TargetContentTypeVar); set => Set(TargetContentTypeVar, (int)value); }
    public int TargetContentId { get => Get(TargetContentIdVar); set => Set(TargetContentIdVar, value); }
    public SceneSendKey ScenePrevious { get => (SceneSendKey)Get(ScenePreviousVar); set => Set(ScenePreviousVar, (int)value); }
    public Rank WeaponSortRank { get => (Rank)Get(WeaponSortRankVar); set => Set(WeaponSortRankVar, (int)value); }
    public int WeaponBaseId { get => Get(WeaponBaseIdVar); set => Set(WeaponBaseIdVar, value); }
    public int BannerIndex { get => Get(BannerIndexVar); set => Set(BannerIndexVar, value); }
    public int Quantity { get => Get(QuantityVar); set => Set(QuantityVar, value); }
    public bool Greeted { get => Get(GreetedVar); set => Set(GreetedVar, value); }

    public string CurrentState => Owner?.CurrentRootStateName ?? "";

    public void Clear()
    {
        TargetContentType = WorkType.None;
        TargetContentId = 0;
        ScenePrevious = SceneSendKey.FormationMenu;
        WeaponSortRank = Rank.None;
        WeaponBaseId = 0;
        BannerIndex = -1;
        Quantity = 0;
        Greeted = false;
    }

    /// <summary>The list's rank for a limit-break, arts or level-up item (1000 … 1011, four ranks each); none for any other.</summary>
    public static Rank RankOfItem(int itemId) =>
        itemId is >= 1000 and <= 1011 ? (Rank)((itemId - 1000) % 4 + 1) : Rank.None;
}

/// <summary>The visit's data: the list order, the item stacks and the chosen girl's table of values by level.</summary>
public sealed class SmithyData : ScreenData
{
    // Null until the load task's item reply: "no map yet" and "no such stack" both read as none.
    private Dictionary<int, Model.UserItem>? _items;

    public WeaponSort WeaponSort { get; set; } = new();
    public int[] SortWeaponBaseIds { get; private set; } = [];
    public Model.UserWeaponParameterChangeList? Parameters { get; private set; }

    /// <summary>Only the list's sort goes back to the saved one; the rest is refilled by the next load.</summary>
    public void Clear() => WeaponSort = SortMenuData.ReinforceSort;

    public static void SetUserDeckData(Model.UserDeckData reply) => UserData.SetUserDeckData(reply);

    /// <summary>The stacks keyed by item id; copies, so a local use never touches the reply. A repeated id adds up.</summary>
    public void SetUserItemList(Model.UserItemList reply)
    {
        var items = new Dictionary<int, Model.UserItem>();
        foreach (var item in reply.user_items ?? [])
        {
            if (item is null) continue;
            if (items.TryGetValue(item.item_id, out var held)) held.quantity += item.quantity;
            else items[item.item_id] = new Model.UserItem { id = item.id, user_id = item.user_id, item_id = item.item_id, quantity = item.quantity, item = item.item };
        }
        _items = items;
    }

    public Model.UserItem? GetUserItem(int itemId) => _items?.GetValueOrDefault(itemId);

    /// <summary>What the player holds: rubies from the player record, other items from the visit's stacks.</summary>
    public int GetItemQuantity(int itemId) =>
        itemId == Model.Item.Ruby ? UserManager.Ruby : GetUserItem(itemId)?.quantity ?? 0;

    /// <summary>Rubies off the player record, any other item off its stack; never below 0, nothing without a stack.</summary>
    public void UseItemQuantity(int itemId, int quantity)
    {
        // A negative amount from a bad table must not hand out items.
        if (quantity <= 0) return;
        if (itemId == Model.Item.Ruby) UserManager.ConsumeRuby(quantity);
        else if (GetUserItem(itemId) is { } stack) stack.quantity = Math.Max(0, stack.quantity - quantity);
    }

    public static void SetUseItemResult(Model.UseItemResult reply) => UserData.UpdateUserWeapons([reply.user_weapon]);

    public static void SetReinforceResult(Model.ReinforceResult reply) => UserData.UpdateUserWeapons([reply.user_weapon]);

    public void SetEvolutionResult(Model.EvolutionResult reply, Model.EvolutionRecipe recipe)
    {
        UserData.UpdateUserWeapons([reply.user_weapon]);
        foreach (var q in recipe.item_quantities ?? [])
            if (q is not null) UseItemQuantity(q.item_id, q.quantity);
    }

    public void SetOpenUserWeaponCostumeResult(Model.OpenUserWeaponCostumeResult reply, Model.WeaponCostume costume)
    {
        UserData.UpdateUserWeapons([reply.user_weapon]);
        foreach (var q in costume.weapon_costume_items ?? [])
            if (q is not null) UseItemQuantity(q.item_id, q.quantity);
    }

    public void SetUserWeaponParameterChangeList(Model.UserWeaponParameterChangeList? list) => Parameters = list;

    /// <summary>The list's order; without any girl (no deck reply yet) the old order stays.</summary>
    public void CreateUserWeaponSort()
    {
        if (UserData.UserWeapons.Length == 0) return;
        SortWeaponBaseIds = UserData.UserWeapons.OfType<Model.UserWeapon>().SortIds(WeaponSort, u => u.weapon_base_id);
    }

    /// <summary>Her values at <paramref name="level"/>; null when the table has no such row (the after-values stay empty).</summary>
    public Model.UserWeaponReinforceParameterChange? GetUserWeaponParameterChangeByLevel(int level) =>
        Parameters?.reinforce_changes?.FirstOrDefault(r => r is not null && r.level == level);

    public Model.UserWeaponEvolveParameterChange? GetUserWeaponParameterChangeByEvolveCount(int evolveCount) =>
        Parameters?.evolve_changes?.FirstOrDefault(r => r is not null && r.evolve_count == evolveCount);

    public Model.UserWeaponLimitBreakParameterChange? GetUserWeaponLimitBreakParameterChange(int mature) =>
        Parameters?.limit_break_changes?.FirstOrDefault(r => r is not null && r.mature == mature);

    /// <summary>What the workbench offers the girl of <paramref name="baseId"/>; empty when she or her form is unknown.</summary>
    public IReadOnlyList<WorkContent> WorkContents { get; private set; } = [];

    public IReadOnlyList<WorkContent> CreateWorkContents(int baseId)
    {
        WorkContents = UserData.FindUserWeaponByBaseId(baseId).TryGetWeapon() is { } form
            ? WorkContent.For(baseId, form, MasterData.EvolutionRecipes, MasterData.Costumes)
            : [];
        return WorkContents;
    }
}

/// <summary>One after-value text style, set on the scene.</summary>
[Serializable]
public sealed class FontSetting
{
    public Platform.Color color;
    public Material? material;

    public void Apply(Platform.UI.Text text)
    {
        text.Color = color;
        text.Material = material;
    }
}

/// <summary>What the smithy loaded: the list's faces and the item icons.</summary>
public sealed class SmithyAsset : ScreenAsset
{
    public GirlsTexture Girls { get; } = new();
    public GirlsTexture ChoiceGirl { get; } = new();
    public ItemTexture Items { get; } = new();
    public EffectAsset Effect { get; } = new();

    /// <summary>After-value styles when the scene sets none: plain white, raised values coloured.</summary>
    private static readonly FontSetting[] DefaultFontSettings =
        [new() { color = new(1f, 1f, 1f) }, new() { color = new(1f, 0.82f, 0.35f) }, new() { color = new(1f, 1f, 1f) }, new() { color = new(0.49f, 1f, 0.61f) }];

    /// <summary>After-value styles from the scene: a target level not raised, raised; any other value not raised, raised.</summary>
    public FontSetting[] FontSettings { get; set; } = DefaultFontSettings;

    /// <summary>The style at <paramref name="up"/> + 2 × <paramref name="tick"/>; the defaults stand in for a scene that lacks one.</summary>
    public static FontSetting GetFontSetting(bool up, bool tick)
    {
        var index = (up ? 1 : 0) + (tick ? 2 : 0);
        var set = SmithyManager.Asset?.FontSettings ?? DefaultFontSettings;
        return index < set.Length && set[index] is { } style ? style : DefaultFontSettings[index];
    }

    public static Sprite? WeaponAttackRank(int value) => WeaponParameterRank("attack", value);
    public static Sprite? WeaponDefenseRank(int value) => WeaponParameterRank("defense", value);

    public static Sprite? WeaponParameterRank(string category, int value) =>
        RankOf(MasterData.WeaponParameterRanks, category, value) is { } rank ? Vorel.UI.IconAtlas.ParameterRank(rank) : null;

    /// <summary>The rank of the first row of <paramref name="category"/> whose range holds <paramref name="value"/>; none outside every row.</summary>
    public static string? RankOf(IEnumerable<Model.WeaponParameterRank?>? rows, string category, int value) =>
        rows?.FirstOrDefault(r => r is not null && r.category == category && r.min <= value && value <= r.max)?.rank;

    public void ChoiceGirlRelease() => ChoiceGirl.AllRelease();

    public RVorelTexture LoadChoiceGirlStand(int textureId) => ChoiceGirl.LoadStand(textureId, false, true, false);

    /// <summary>The greeting character's normal and bashful faces; either stays empty when its bundle lacks it.</summary>
    public Texture2D? WelcomeDavu { get; private set; }
    public Texture2D? BashfulDavu { get; private set; }

    public IEnumerator LoadCutinCharacter(Model.EvolveCharacter? welcome, Model.EvolveCharacter? bashful)
    {
        var face = new AssetLoad.LoadResult();
        yield return LoadFace(welcome, face);
        WelcomeDavu = face.Value as Texture2D;
        face = new AssetLoad.LoadResult();
        yield return LoadFace(bashful, face);
        BashfulDavu = face.Value as Texture2D;
    }

    private static IEnumerator LoadFace(Model.EvolveCharacter? who, AssetLoad.LoadResult found)
    {
        if (who is null || who.asset_id < 1) yield break;
        using var parts = new AssetLoad.CharacterParts(who.asset_id);
        yield return parts.LoadBundle();
        yield return AssetLoad.LoadSteps.Drain(parts.LoadTextureFaceAsync(who.image_id), found);
        if (found.Value is null) Log.Warning($"Smithy: face {who.image_id} of character {who.asset_id} is missing");
    }

    public void UnloadCutinCharacter()
    {
        AssetLoad.Unloader.Texture(WelcomeDavu);
        AssetLoad.Unloader.Texture(BashfulDavu);
        WelcomeDavu = null;
        BashfulDavu = null;
    }

    private readonly Dictionary<int, Texture2D?> _itemFrame = [];
    private readonly Dictionary<int, FaceFrame> _evolveFrame = [];
    private readonly Dictionary<int, FaceFrame> _costumeFrame = [];

    /// <summary>The item banners' frames in "costume-frame-0": one picture serves every item id of its row.</summary>
    public static readonly (string Texture, int[] Items)[] ItemFrames =
    [
        ("btnframe_ruby", [Model.Item.Ruby]),
        ("btnframe_key", [1000, 1001, 1002, 1003]),
        ("btnframe_mkey", [1004, 1005, 1006, 1007]),
        ("btnframe_egg", [1008, 1009, 1010, 1011]),
    ];

    public Texture2D? GetItemBannerFrame(int itemId) => _itemFrame.GetValueOrDefault(itemId);
    public FaceFrame? GetEvolveBannerFrame(int evolve) => _evolveFrame.GetValueOrDefault(evolve);
    public FaceFrame? GetCostumeBannerFrame(int typeId) => _costumeFrame.GetValueOrDefault(typeId);

    public RVorelTexture LoadChoiceGirlFace(int textureId) => ChoiceGirl.LoadFace(textureId, false, true, false);

    public IEnumerator LoadItemBannerFrame()
    {
        var parts = new AssetLoad.CostumeFrame(0);
        try
        {
            yield return parts.LoadBundle();
            foreach (var (name, items) in ItemFrames)
            {
                var found = new AssetLoad.LoadResult();
                yield return LoadTexture(parts, name, found);
                // A reload lets the last copy go first, once per picture.
                var old = _itemFrame.GetValueOrDefault(items[0]);
                if (old is not null) AssetLoad.Unloader.Texture(old);
                foreach (var id in items) _itemFrame[id] = found.Value as Texture2D;
            }
        }
        finally
        {
            parts.Dispose();
        }
    }

    public IEnumerator LoadEvolveBannerFrame(int evolve)
    {
        if (_evolveFrame.ContainsKey(evolve)) yield break;
        var n = AssetLoad.Id.Plain(evolve);
        yield return LoadFaceFrame(new AssetLoad.CostumeFrame(0), "btnframe_" + n, "remodel_" + n, _evolveFrame, evolve);
    }

    public IEnumerator LoadCostumeBannerFrame(int typeId)
    {
        if (_costumeFrame.ContainsKey(typeId)) yield break;
        yield return LoadFaceFrame(new AssetLoad.CostumeFrame(typeId), "btnframe", "remodel", _costumeFrame, typeId);
    }

    private static IEnumerator LoadFaceFrame(AssetLoad.CostumeFrame parts, string frame, string title, Dictionary<int, FaceFrame> into, int key)
    {
        var face = new FaceFrame();
        into[key] = face;
        try
        {
            yield return parts.LoadBundle();
            var found = new AssetLoad.LoadResult();
            yield return LoadTexture(parts, frame, found);
            face.frame = found.Value as Texture2D;
            found = new AssetLoad.LoadResult();
            yield return LoadTexture(parts, title, found);
            face.title = found.Value as Texture2D;
        }
        finally
        {
            parts.Dispose();
        }
    }

    // A missing picture leaves its slot empty: the banner keeps its plain colour.
    private static IEnumerator LoadTexture(AssetLoad.PartsLoader parts, string name, AssetLoad.LoadResult found)
    {
        yield return AssetLoad.LoadSteps.Drain(parts.LoadTextureAsync(name), found);
    }

    public void UnloadBannerFrame()
    {
        foreach (var t in _itemFrame.Values.Distinct()) AssetLoad.Unloader.Texture(t);
        foreach (var f in _evolveFrame.Values.Concat(_costumeFrame.Values)) f.Clear();
        _itemFrame.Clear();
        _evolveFrame.Clear();
        _costumeFrame.Clear();
    }

    // The list cell draws her face at its own size: the list-size picture, not the banner face.
    public RVorelTexture LoadListGirlFace(int textureId, bool damage) => Girls.LoadIcon(textureId, damage, true, false);

    public RVorelTexture LoadItemIcon(int itemId) => Items.LoadIcon(itemId, true, false);

    public override void Clear()
    {
        Girls.AllRelease();
        ChoiceGirl.AllRelease();
        Items.AllRelease();
        Effect.Clear();
        UnloadCutinCharacter();
        UnloadBannerFrame();
    }
}

/// <summary>The work cut-in's pictures from the "smithy" bundle: its kind's label and line and four comic pages.</summary>
public sealed class EffectAsset
{
    private readonly Sprite?[] _comicPages = new Sprite?[4];

    public string[] pageNames = new string[4];
    public Sprite? TypeLabel { get; private set; }
    public Sprite? TypeBorder { get; private set; }
    public Sprite? ComicPage1 => _comicPages[0];
    public Sprite? ComicPage2 => _comicPages[1];
    public Sprite? ComicPage3 => _comicPages[2];
    public Sprite? ComicPage4 => _comicPages[3];
    public IReadOnlyList<Sprite?> ComicPages => _comicPages;

    /// <summary>An item's cut-in by its kind; rubies, or an item of no kind the smithy knows, get the ruby pages.</summary>
    public IEnumerator LoadItem(Model.Item? item) => item switch
    {
        { IsLimitBreak: true } => Load("cutin_reduplicate_label", "cutin_reduplicate_line", "cut_chokyoka"),
        { IsArtsLevelUp: true } => Load("cutin_enhance_bdlvup_label", "cutin_enhance_bdlvup_line", "cut_hiougi"),
        { IsLevelUp: true } => Load("cutin_enhance_egglvup_label", "cutin_enhance_lvup_line", "cut_egg"),
        _ => Load("cutin_enhance_lvup_label", "cutin_enhance_lvup_line", "cut_ruby"),
    };

    /// <summary>A remodel's cut-in below the second form, a rebirth's from it on.</summary>
    public IEnumerator LoadRecipe(Model.EvolutionRecipe recipe) => (recipe.AfterWeapon()?.evolve_count ?? 0) < 2
        ? Load("cutin_modify_label", "cutin_modify_line", "cut_kayzo")
        : Load("cutin_evolve_label", "cutin_evolve_line", "cut_kayzo");

    public IEnumerator LoadCostume() => Load("cutin_dress_label", "cutin_dress_line", "cut_masou");

    /// <summary>The label and line at once, then the pages one a frame; a missing picture stays empty.</summary>
    private IEnumerator Load(string label, string line, string pages)
    {
        Clear();
        for (var i = 0; i < 4; i++) pageNames[i] = pages + "_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var parts = new AssetLoad.SmithyParts();
        try
        {
            yield return parts.LoadBundle();
            TypeLabel = parts.FindSubAsset<Sprite>(label);
            TypeBorder = parts.FindSubAsset<Sprite>(line);
            for (var i = 0; i < 4; i++)
            {
                yield return null;
                _comicPages[i] = parts.FindSubAsset<Sprite>(pageNames[i]);
            }
        }
        finally
        {
            parts.Dispose();
        }
    }

    public void Clear()
    {
        foreach (var sprite in _comicPages.Append(TypeLabel).Append(TypeBorder))
            if (sprite is not null) AssetLoad.Unloader.Sprites([sprite]);
        TypeLabel = null;
        TypeBorder = null;
        Array.Clear(_comicPages);
    }
}

/// <summary>One banner kind's frame and title pictures.</summary>
public sealed class FaceFrame
{
    public Texture2D? frame;
    public Texture2D? title;

    public void Clear()
    {
        AssetLoad.Unloader.Texture(frame);
        AssetLoad.Unloader.Texture(title);
        frame = null;
        title = null;
    }
}
