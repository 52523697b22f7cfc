using System.Collections;
using Model;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Material = Platform.Rendering.Material;
using Vorel;
using Vorel.Sort;

namespace Hospital;

/// <summary>
/// The repair hospital (key 12): the beds the server sent and the girls to lay into them. The server owns the beds,
/// times and costs; the client counts the time down on the device and sends one request per action.
/// </summary>
public sealed class HospitalManager : ScreenManager<HospitalManager, HospitalFSM, HospitalData, HospitalAsset, UI.UICanvas, HospitalScene>
{
    public const string SceneName = "Hospital";

    [SerializeField, Required] private UI.FrontCanvas _uiFront = null!;

    public static UI.FrontCanvas? Front => Instance?._uiFront;

    public UI.FrontCanvas FrontCanvas => _uiFront;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Hospital, Global.NavigationKey.Hospital);

    protected override void OnStandby()
    {
        Parts.UI.Hide();
        _uiFront.Hide();
        Parts.State.Clear();
        Parts.Data.Clear();
    }

    protected override bool OnPrepare()
    {
        Parts.UI.SetActive(true);
        _uiFront.SetActive(true);
        return true;
    }
}

/// <summary>The hospital's root; its tasks show and hide the canvases.</summary>
public sealed class HospitalScene : GraphScreenRoot
{
    public HospitalScene() => Key = SceneSendKey.Repair;
}

/// <summary>The hospital graph's blackboard: the bed and girl a tap chose, and the bed whose curtain is still to play.</summary>
public sealed class HospitalFSM : ScreenGraphState
{
    private static readonly GraphVar<int> DockSequenceVar = new("dock_sequence");
    private static readonly GraphVar<int> UserWeaponIdVar = new("user_weapon_id");
    private static readonly GraphVar<bool> HighSpeedVar = new("high_speed");
    private static readonly GraphVar<int> DryDockVar = new("dry_dock");

    public int DockSequence { get => Get(DockSequenceVar); set => Set(DockSequenceVar, value); }
    public int UserWeaponId { get => Get(UserWeaponIdVar); set => Set(UserWeaponIdVar, value); }
    public bool HighSpeed { get => Get(HighSpeedVar); set => Set(HighSpeedVar, value); }
    public int DryDock { get => Get(DryDockVar); set => Set(DryDockVar, value); }

    public string CurrentState => Owner?.CurrentRootStateName ?? "";
    public bool IsStandby => CurrentState == "Standby";
    public bool IsBeds => CurrentState == "Beds";
    public bool IsWeapons => CurrentState == "Weapons";

    public void SendEvent(Task.EventKey key) => Owner?.SendEvent("", key);

    public void Clear()
    {
        DockSequence = 0;
        UserWeaponId = 0;
        HighSpeed = false;
        DryDock = 0;
    }
}

/// <summary>The hospital's rule of who can be laid into a bed now.</summary>
public static class UserWeaponExtension
{
    /// <summary>No damage, already in a bed, or away on a hunt.</summary>
    public static bool IsLocked(this UserWeapon uWeapon) => uWeapon.NoDamage() || uWeapon.in_dock || uWeapon.hunting;
}

/// <summary>The beds and girls of the last dock reply, the dialogs' costs, the weapon list's order and each bed's stamp.</summary>
public sealed class HospitalData : ScreenData
{
    public const string EmeraldShortageMessage = "エメラルドが不足しています";

    private Dictionary<int, UserWeapon> _userWeapons = [];
    // When each bed's record arrived, on the server's clock.
    private readonly Dictionary<int, DateTime> _dockTimes = [];

    public int LostCost { get; private set; }
    public string ConfirmMessage { get; private set; } = "";
    public int AdditionSequence { get; private set; } = -1;
    public Dock[] Docks { get; private set; } = [];
    public WeaponSort? Sort { get; private set; }
    public int[] SortUserWeaponIds { get; private set; } = [];
    public ItemQuantity[] ItemQuantities { get; private set; } = [];

    /// <summary>Every bed, locked ones too, is running a repair.</summary>
    public bool DockFull => Docks.Length > 0 && Docks.All(d => d.finish_time > 0);

    public void SetDockData(DockData data)
    {
        LostCost = data.lost_repair_emerald_cost;
        ConfirmMessage = data.open_confirm_message ?? "";
        ItemQuantities = [.. (data.item_quantities ?? []).OfType<ItemQuantity>()];
        _userWeapons = [];
        foreach (var w in data.user_weapons ?? [])
            if (w is not null) _userWeapons[w.id] = w;
        UpdateSortData();
        Docks = [.. (data.docks ?? []).OfType<Dock>().OrderBy(d => d.sequence)];
        AdditionSequence = Docks.FirstOrDefault(d => d.locked) is { } locked ? locked.sequence : -1;
        _dockTimes.Clear();
        var now = ServerClock.UtcNow;
        foreach (var d in Docks) _dockTimes[d.sequence] = now;
    }

    public void UpdateSortData()
    {
        var sort = Sort ??= NewSort();
        var ids = _userWeapons.Values.SortIds(sort);
        // Stable: those who cannot be repaired now follow the others, each group in the sort's order.
        SortUserWeaponIds = [.. ids.Select(GetUserWeapon).OfType<UserWeapon>().OrderBy(w => w.IsLocked()).Select(w => w.id)];
    }

    /// <summary>A repair reply: the girl's new record, or null for a reply without her (nothing is then stored).</summary>
    public UserWeapon? SetRepairResult(RepairResult result)
    {
        if (result.user_weapon is not { } girl || result.dock is not { } dock) return null;
        Vorel.Notification.Add(result.notification);
        UserManager.SetRepairResult(result);
        if (result.item_quantities is { } items) ItemQuantities = [.. items.OfType<ItemQuantity>()];
        var index = Array.FindIndex(Docks, d => d.sequence == dock.sequence);
        if (index >= 0)
        {
            Docks[index] = dock;
            _dockTimes[dock.sequence] = ServerClock.UtcNow;
        }
        _userWeapons[girl.id] = girl;
        UserData.UpdateUserWeapons([girl]);
        return _userWeapons[girl.id];
    }

    public Dock? FindDock(int sequence) => Docks.FirstOrDefault(d => d.sequence == sequence);

    public UserWeapon? GetUserWeapon(int id) => _userWeapons.GetValueOrDefault(id);

    /// <summary>Whole seconds left of the bed's repair, counted on the server's clock from when its record arrived.</summary>
    public int GetAdvancedTime(Dock dock)
    {
        if (dock.finish_time < 1 || !_dockTimes.TryGetValue(dock.sequence, out var stamp)) return 0;
        var left = dock.time_left - (ServerClock.UtcNow - stamp).TotalSeconds;
        return left <= 0 ? 0 : (int)left;
    }

    public void Clear()
    {
        Sort = NewSort();
        _userWeapons = [];
        _dockTimes.Clear();
        Docks = [];
        SortUserWeaponIds = [];
        ItemQuantities = [];
        AdditionSequence = -1;
        LostCost = 0;
        ConfirmMessage = "";
    }

    /// <summary>The saved order by member name (a number or an unknown name gives the HP rate), reverse off.</summary>
    public static WeaponSort NewSort() => new()
    {
        reverse = false,
        equip = GameData.RepairEquip,
        order = ParseOrder(GameData.RepairOrder),
    };

    /// <summary>A text of the server's or the scene's with its values; a malformed format is shown as it is, logged.</summary>
    public static string Format(string format, params object[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Warning($"Hospital: '{format}' is not a valid format");
            return format;
        }
    }

    public static WeaponSort.Order ParseOrder(string? saved) =>
        !string.IsNullOrEmpty(saved) && !char.IsAsciiDigit(saved[0]) && saved[0] != '-'
        && Enum.TryParse<WeaponSort.Order>(saved, false, out var order) && Enum.IsDefined(order)
            ? order
            : WeaponSort.Order.HpRate;
}

/// <summary>What the hospital loaded; it gives every item back itself.</summary>
public sealed class HospitalAsset : ScreenAsset
{
    /// <summary>The effect bundle of the repair effect's tap heart.</summary>
    public const int HeartEffectId = 29;

    private readonly GirlsTexture _girls = new();
    private AssetLoad.EffectAnimation? _heartAsset;

    public Material? Background { get; private set; }
    public Texture2D? WelcomeRura { get; private set; }
    public Texture2D? BashfulRura { get; private set; }
    public VorelTexture? CarteWeapon { get; private set; }
    public VorelTexture? StandWeapon { get; private set; }
    public VorelTexture? DamageWeapon { get; private set; }
    public Texture2D? StandRura { get; private set; }
    public Texture2D? StandDavu { get; private set; }
    public Platform.Animation.AnimatorController? HeartEffect { get; private set; }

    public RVorelTexture LoadGirlFace(UserWeapon uWeapon) => _girls.LoadFace(uWeapon.weapon_texture_id, uWeapon.IsBreak(), true, false);

    /// <summary>The shared weapon cell's picture: the small one, which the cell shows at its own size.</summary>
    public RVorelTexture LoadGirlIcon(UserWeapon uWeapon) => _girls.LoadIcon(uWeapon.weapon_texture_id, uWeapon.IsBreak(), true, false);

    public IEnumerator LoadBackground()
    {
        var parts = new AssetLoad.BackgroundParts(0);
        try
        {
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadYCgACoAsync(AssetLoad.BackgroundParts.Repair));
            yield return found;
            if (found.Value is Material m) Background = m;
            else Log.Warning($"Hospital: the background '{AssetLoad.BackgroundParts.Repair}' is missing from {parts.FileName}");
        }
        finally
        {
            parts.Dispose();
        }
    }

    public IEnumerator LoadRura(int beforeAssetId, int beforeImageId, int afterAssetId, int afterImageId)
    {
        var before = new Box();
        yield return LoadFace(beforeAssetId, beforeImageId, before);
        WelcomeRura = before.Value;
        var after = new Box();
        yield return LoadFace(afterAssetId, afterImageId, after);
        BashfulRura = after.Value;
    }

    public IEnumerator LoadCarteWeapon(UserWeapon uWeapon)
    {
        CarteWeapon?.Release();
        CarteWeapon = Asset.WeaponLoader.LoadRetainVorelTexture(
            new Asset.WeaponLoader.Key(uWeapon.IsBreak() ? Asset.WeaponLoader.Type.DamageS : Asset.WeaponLoader.Type.StandS, uWeapon.weapon_texture_id), true);
        while (CarteWeapon.loading) yield return null;
    }

    public IEnumerator LoadSpeedRepair(int textureId, int ruraAssetId, int ruraImageId, int davuAssetId, int davuImageId)
    {
        ClearWeapon();
        StandWeapon = Asset.WeaponLoader.LoadRetainVorelTexture(new Asset.WeaponLoader.Key(Asset.WeaponLoader.Type.StandLL, textureId), true);
        DamageWeapon = Asset.WeaponLoader.LoadRetainVorelTexture(new Asset.WeaponLoader.Key(Asset.WeaponLoader.Type.DamageLL, textureId), true);
        while (StandWeapon.loading || DamageWeapon.loading) yield return null;
        if (_heartAsset is null)
        {
            _heartAsset = new AssetLoad.EffectAnimation(HeartEffectId);
            yield return _heartAsset.LoadBundle();
            var found = Load.Of<object>(_heartAsset.LoadEffectAsync(AssetLoad.EffectAnimation.Medium));
            yield return found;
            HeartEffect = found.Value as Platform.Animation.AnimatorController;
            if (HeartEffect is null) Log.Warning($"Hospital: the heart is missing from {_heartAsset.FileName}");
        }
        if (StandRura is null)
        {
            var rura = new Box();
            yield return LoadFace(ruraAssetId, ruraImageId, rura);
            StandRura = rura.Value;
        }
        if (StandDavu is null)
        {
            var davu = new Box();
            yield return LoadFace(davuAssetId, davuImageId, davu);
            StandDavu = davu.Value;
        }
    }

    private sealed class Box { public Texture2D? Value; }

    // One face of a character bundle; the bundle is closed again once the face is held.
    private static IEnumerator LoadFace(int assetId, int imageId, Box into)
    {
        var parts = new AssetLoad.CharacterParts(assetId);
        try
        {
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadTextureFaceAsync(imageId));
            yield return found;
            into.Value = found.Value as Texture2D;
            if (into.Value is null) Log.Warning($"Hospital: face {imageId} is missing from {parts.FileName}");
        }
        finally
        {
            parts.Dispose();
        }
    }

    public void ClearWeapon()
    {
        StandWeapon?.Release();
        DamageWeapon?.Release();
        StandWeapon = null;
        DamageWeapon = null;
    }

    public void UnloadRura()
    {
        AssetLoad.Unloader.Texture(WelcomeRura);
        AssetLoad.Unloader.Texture(BashfulRura);
        WelcomeRura = null;
        BashfulRura = null;
    }

    public void UnloadBackground()
    {
        if (Background is null) return;
        AssetLoad.Unloader.Material(Background);
        Background = null;
    }

    public override void Clear()
    {
        CarteWeapon?.Release();
        CarteWeapon = null;
        if (_heartAsset is not null)
        {
            _heartAsset.Close(null);
            _heartAsset = null;
            HeartEffect = null;
        }
        ClearWeapon();
        UnloadRura();
        UnloadBackground();
        AssetLoad.Unloader.Texture(StandRura);
        AssetLoad.Unloader.Texture(StandDavu);
        StandRura = null;
        StandDavu = null;
        _girls.AllRelease();
    }
}
