using System.Collections;
using CollectionEngine;
using Model;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace WeaponBook;

/// <summary>
/// The picture book: one cell per character of the master data, owned or not, grouped by rarity or kana row; a cell opens
/// the book detail. Every visit starts from the default setting and fresh replies.
/// </summary>
public sealed class WeaponBookManager : ScreenManager<WeaponBookManager, WeaponBookFSM, WeaponBookData, WeaponBookAsset, UI.UICanvas, WeaponBookScene>
{
    public const string SceneName = "WeaponBook";

    [Platform.SerializeField, Platform.Required] private UI.FrontCanvas _front = null!;

    public static UI.FrontCanvas? Front => Instance?._front;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.WeaponBook, Global.NavigationKey.WeaponBook, Global.HideKey.WeaponBook);

    protected override void OnStandby()
    {
        Parts.UI.SetActive(false);
        _front.SetActive(false);
        Parts.Data.Clear();
        Parts.State.Clear();
    }

    protected override bool OnPrepare()
    {
        Parts.State.WeaponBookKey = SceneParameter.data.weaponBook.previous;
        SceneParameter.data.weaponBook.Reset();
        return true;
    }
}

public sealed class WeaponBookScene : GraphScreenRoot;

/// <summary>The book graph's variables.</summary>
public sealed class WeaponBookFSM : ScreenGraphState
{
    private static readonly GraphVar<int> WeaponBookKeyVar = new("weapon_book_key");

    public SceneSendKey WeaponBookKey { get => (SceneSendKey)Get(WeaponBookKeyVar); set => Set(WeaponBookKeyVar, (int)value); }
    public bool IsStandby => Owner?.CurrentRootStateName == "Standby";

    public void Clear() => WeaponBookKey = SceneSendKey.None;
}

/// <summary>The rows of the list and the setting that made them.</summary>
public sealed class WeaponBookData : ScreenData
{
    private readonly List<UnitData> _sliceWeapons = [];
    private readonly List<int> _becomeModifySecondList = [];

    public IReadOnlyList<UnitData> SliceWeapons => _sliceWeapons;
    public IReadOnlyList<int> BecomeModifySecondList => _becomeModifySecondList;
    public WeaponNarrow WeaponNarrow { get; set; } = new();

    public static void SetUserWeapon(UserWeapon?[]? userWeapons) => UserData.UpdateUserWeapons(userWeapons);

    public static void SetWeaponRoom(WeaponRoom?[]? weaponRooms) => UserData.SetWeaponRooms(weaponRooms);

    public static UserWeapon? GetUserWeapon(int baseId) => UserData.FindUserWeaponByBaseId(baseId);

    /// <summary>The bases that an evolution takes to a second form (kept with repeats: only asked for membership).</summary>
    public void CreateModifySecondList()
    {
        _becomeModifySecondList.Clear();
        foreach (var recipe in MasterData.EvolutionRecipes ?? [])
        {
            if (recipe?.AfterWeapon() is { evolve_count: 2 } after) _becomeModifySecondList.Add(after.base_id);
        }
    }

    public void CreateSortWeaponBaseSet() => Rebuild(_sliceWeapons, MasterData.Weapons ?? [], WeaponNarrow, _becomeModifySecondList);

    /// <summary>One entry per displayable character, filtered and ordered, cut into rows with their headers.</summary>
    public static void Rebuild(List<UnitData> rows, IEnumerable<Weapon?> masterWeapons, WeaponNarrow narrow, IReadOnlyCollection<int> modifySecond)
    {
        var entries = new List<WeaponBaseSet>();
        foreach (var weapon in masterWeapons)
        {
            if (weapon is not { displayable: true }) continue;
            var entry = entries.Find(e => e.BaseId == weapon.base_id);
            if (entry is null) entries.Add(entry = new WeaponBaseSet(weapon.base_id));
            entry.Add(weapon);
        }
        var userWeapons = new Dictionary<int, UserWeapon>();
        foreach (var w in UserData.UserWeapons)
        {
            if (w?.TryGetWeapon() is { } m) userWeapons.TryAdd(m.base_id, w);
        }
        var rooms = new Dictionary<int, WeaponRoom>();
        foreach (var r in UserData.WeaponRooms)
        {
            if (r is not null) rooms.TryAdd(r.id, r);
        }
        rows.Clear();
        UnitData? row = null;
        int rarity = -1, kanaRow = -1;
        // An entry without a first form has no rarity to file it under; it is left out, logged.
        foreach (var entry in entries.SortWeapons(narrow, modifySecond, userWeapons, rooms, false))
        {
            if (entry[0] is not { } first)
            {
                Platform.Log.Warning($"WeaponBook: character {entry.BaseId} has no first form; not listed");
                continue;
            }
            if (first.rarity != rarity)
            {
                rarity = first.rarity;
                if (narrow.order == WeaponNarrow.Order.Rank)
                {
                    rows.Add(new UnitData(rarity, UnitData.RowType.None));
                    row = null;
                }
            }
            if (narrow.order == WeaponNarrow.Order.Name && (int)entry.GetRowType() is var k && k != kanaRow)
            {
                rows.Add(new UnitData(rarity, (UnitData.RowType)k));
                kanaRow = k;
                row = null;
            }
            if (row is null || row.Limited)
            {
                row = new UnitData(rarity, UnitData.RowType.None);
                rows.Add(row);
            }
            row.Add(entry);
        }
    }

    public void ClearWeapon()
    {
        _sliceWeapons.Clear();
        _becomeModifySecondList.Clear();
    }

    public void Clear()
    {
        ClearWeapon();
        WeaponNarrow = new WeaponNarrow();
    }
}

/// <summary>The book's pictures: the cells' icons, the background and the wedding frame.</summary>
public sealed class WeaponBookAsset : ScreenAsset
{
    private readonly GirlsTexture _girls = new();

    public Texture2D? Background { get; private set; }
    public Texture2D? MarriageFrame { get; private set; }
    public GirlsTexture Girls => _girls;

    public IEnumerator LoadBackground()
    {
        if (Background is not null) yield break;
        yield return LoadTexture(new AssetLoad.WeaponBookParts(), "background", t => Background = t);
    }

    public IEnumerator LoadMarriageFrame()
    {
        if (MarriageFrame is not null) yield break;
        yield return LoadTexture(new AssetLoad.MarriageParts(), "frame", t => MarriageFrame = t);
    }

    // The texture stays loaded once the loader has let go of its bundle; a missing one leaves the field empty.
    private static IEnumerator LoadTexture(AssetLoad.PartsLoader parts, string name, Action<Texture2D> store) =>
        parts.LoadTexturesAndLetGo("WeaponBook", (name, t => { if (t is not null) store(t); }));

    public RVorelTexture LoadGirlIcon(int id) => _girls.LoadIcon(id, false, true, true);

    public override void Clear()
    {
        _girls.AllRelease();
        Background = null;
    }
}
