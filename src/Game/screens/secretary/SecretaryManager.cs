using System.Collections;
using CollectionEngine;
using Model;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace Secretary;

/// <summary>
/// The secretary chooser: every character of the master data as the armory's grouped list, and for an owned girl outside
/// the depot the chooser of her forms and costumes; the choice becomes the home leader once the server has taken it.
/// </summary>
public sealed class SecretaryManager : ScreenManager<SecretaryManager, SecretaryFSM, SecretaryData, SecretaryAsset, UI.UICanvas, SecretaryScene>
{
    public const string SceneName = "Secretary";

    [Platform.SerializeField, Platform.Required] private UI.UIFront _uiFront = null!;

    public static UI.UIFront? Front => Instance?._uiFront;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Secretary, Global.NavigationKey.Secretary);

    protected override void OnStandby()
    {
        var ui = Parts.UI;
        ui.WeaponList.SetActive(false);
        ui.SetActive(false);
        _uiFront.SetActive(false);
        _uiFront.WeaponSort.SetActive(false);
        _uiFront.WeaponSelect.SetActive(false);
        Parts.State.Clear();
        Parts.Data.Clear();
    }
}

public sealed class SecretaryScene : GraphScreenRoot;

/// <summary>The chooser graph's variables: the girl tapped and the form or costume chosen for her.</summary>
public sealed class SecretaryFSM : ScreenGraphState
{
    private static readonly GraphVar<int> BaseIdVar = new("base_id");
    private static readonly GraphVar<int> WeaponIdVar = new("weapon_id");
    private static readonly GraphVar<int> CostumeIdVar = new("costume_id");

    public int BaseId { get => Get(BaseIdVar); set => Set(BaseIdVar, value); }
    public int WeaponId { get => Get(WeaponIdVar); set => Set(WeaponIdVar, value); }
    public int CostumeId { get => Get(CostumeIdVar); set => Set(CostumeIdVar, value); }

    public string State => Owner?.CurrentRootStateName ?? "";
    public bool StandbyState => State == "Standby";

    public void Clear()
    {
        BaseId = 0;
        WeaponId = 0;
    }
}

/// <summary>The player's girls by character and the rows built over every displayable character.</summary>
public sealed class SecretaryData : ScreenData
{
    private readonly List<UnitData> _sliceWeapons = [];
    private Dictionary<int, UserWeapon> _userWeapons = [];

    public IReadOnlyList<UnitData> SliceWeapons => _sliceWeapons;
    public IReadOnlyDictionary<int, UserWeapon> UserWeapons => _userWeapons;
    public bool Loaded { get; private set; }
    public WeaponSearch WeaponSearch { get; set; } = Fresh();

    public SecretaryData() => Clear();

    /// <summary>Owned girls outside the depot, by rank: what the player can choose from.</summary>
    public static WeaponSearch Fresh() => new() { storage = WeaponSearch.Select.Off, possess = WeaponSearch.Select.On };

    public void SetUserWeapon(UserWeapon?[]? userWeapons)
    {
        var table = new Dictionary<int, UserWeapon>();
        foreach (var w in userWeapons ?? [])
        {
            if (w?.TryGetWeapon() is { } weapon) table[weapon.base_id] = w;
        }
        _userWeapons = table;
        Loaded = true;
    }

    public UserWeapon? GetUserWeapon(int baseId) => _userWeapons.GetValueOrDefault(baseId);

    public void Clear()
    {
        WeaponSearch = Fresh();
        _userWeapons = [];
        _sliceWeapons.Clear();
        Loaded = false;
    }

    public void CreateSortWeaponBaseSet() => CreateSortWeaponBaseSet(MasterData.Weapons ?? []);

    /// <summary>Every displayable character, owned or not, through the search settings.</summary>
    public void CreateSortWeaponBaseSet(IEnumerable<Weapon?> masterWeapons) =>
        CollectionData.SliceRows(_sliceWeapons, masterWeapons, _ => true, WeaponSearch, _userWeapons, false, "Secretary");
}

/// <summary>The girls' icons (always undamaged) and the wedding frame of married girls' cells.</summary>
public sealed class SecretaryAsset : ScreenAsset
{
    private readonly GirlsTexture _girls = new();
    private readonly HashSet<int> _asked = [];

    public Texture2D? MarriageFrame { get; private set; }

    public void LoadWeaponImages(int id)
    {
        if (_asked.Add(id)) _girls.LoadIcon(id, false, true, true);
    }

    public Texture? GetWeaponImage(int id) => _asked.Contains(id) && _girls.GetIcon(id, false) is { complete: true } t ? t.TryGetTexture() : null;

    public RVorelTexture LoadWeaponIcon(int textureId, bool damage, bool async) => _girls.LoadIcon(textureId, damage, async, false);

    public IEnumerator LoadMarriageFrame()
    {
        if (MarriageFrame is not null) yield break;
        yield return CollectionAsset.LoadMarriageFrame(t => MarriageFrame = t, "Secretary");
    }

    public Texture? GetMarriageFrame() => MarriageFrame;

    public override void Clear()
    {
        if (MarriageFrame is not null) AssetLoad.Unloader.Texture(MarriageFrame);
        MarriageFrame = null;
        _girls.AllRelease();
        _asked.Clear();
    }
}
