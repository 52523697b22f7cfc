using System.Collections;
using System.Globalization;
using AssetLoad;
using Platform;
using Platform.Rendering;
using Vorel;

namespace DebugScene;

/// <summary>A bundle the viewer opens by its whole name.</summary>
public sealed class ViewerBundle(string name) : NamedParts(name);

/// <summary>
/// The pickers' assets: the weapon stand pictures and job characters the version list offers (by bundle name, in its
/// order), and the pictures opened so far, keyed by id.
/// </summary>
public sealed class DebugAsset
{
    public const string WeaponStandName = "weapon-stand-s";
    public const string NpcStandName = "npc-stand";
    public const string WeaponStandPrefix = "weapon-stand-s-";
    public const string NpcStandPrefix = "npc-stand-";
    public const string NpcThumbnailPrefix = "npc-thumbnail-";
    public const string StandTexture = "stand_s";
    public const string ThumbnailTexture = "thumbnail";

    public readonly List<AssetInfo> WeaponStandInfo = [];
    public readonly List<AssetInfo> NpcIconInfo = [];
    private readonly Dictionary<int, Texture2D?> _weaponStand = [];
    private readonly Dictionary<int, Texture2D?> _npcIcon = [];

    public IReadOnlyDictionary<int, Texture2D?> weaponStand => _weaponStand;
    public IReadOnlyDictionary<int, Texture2D?> npcIcon => _npcIcon;

    /// <summary>Both lists built anew from the version list in force, then one more step.</summary>
    public IEnumerator AssetsLoad()
    {
        GetWeponStandInfo();
        GetNpcStandInfo();
        yield return null;
    }

    public void GetWeponStandInfo() => Fill(WeaponStandInfo, WeaponStandPrefix);

    public void GetNpcStandInfo() => Fill(NpcIconInfo, NpcStandPrefix);

    // One entry per id: the picture's own bundle (prefix and id), not its sizes beside it ("npc-stand-m-21",
    // "npc-stand-ll-21"), which would list each job three times.
    private static void Fill(List<AssetInfo> list, string prefix)
    {
        list.Clear();
        var seen = new HashSet<int>();
        foreach (var info in AssetManager.Instance.AssetInfo.Values)
            if (IsOwnBundle(info.name, prefix) && seen.Add(IdOf(info.name))) list.Add(info);
    }

    /// <summary>Whether a bundle name is the prefix followed by an id alone.</summary>
    public static bool IsOwnBundle(string bundleName, string prefix) =>
        bundleName.Length > prefix.Length && bundleName.StartsWith(prefix, StringComparison.Ordinal) && bundleName[prefix.Length..].All(char.IsAsciiDigit);

    /// <summary>Every decimal digit of the name, wherever it stands, read as one number (0 without any, or past an int).</summary>
    public static int IdOf(string bundleName)
    {
        var digits = new string(bundleName.Where(char.IsAsciiDigit).ToArray());
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    public int ChangeInfoToWeaponId(int index) => IdOf(WeaponStandInfo[index].name);

    public int ChangeInfoToNpcId(int index) => IdOf(NpcIconInfo[index].name);

    public int ChangeWeaponIdToListIndex(int weaponId) => IndexOf(WeaponStandInfo, WeaponStandPrefix, weaponId);

    public int ChangeNpcIdToListIndex(int npcId) => IndexOf(NpcIconInfo, NpcStandPrefix, npcId);

    private static int IndexOf(List<AssetInfo> list, string prefix, int id)
    {
        var name = prefix + id.ToString(CultureInfo.InvariantCulture);
        return list.FindIndex(i => i.name == name);
    }

    /// <summary>The entry's stand picture opened once; a bundle that does not open, or lacks it, leaves an empty entry.</summary>
    public IEnumerator OpenWeaponStandAtlas(int index)
    {
        var id = ChangeInfoToWeaponId(index);
        return Open(_weaponStand, id, WeaponStandPrefix + id.ToString(CultureInfo.InvariantCulture), StandTexture);
    }

    public Texture2D? GetWeaponStandAtlas(int index) => _weaponStand.GetValueOrDefault(ChangeInfoToWeaponId(index));

    /// <summary>The job list comes from the stand bundles' names, its pictures from the thumbnail bundles of the same ids.</summary>
    public IEnumerator OpenNpcIconAtlas(int index)
    {
        var id = ChangeInfoToNpcId(index);
        return Open(_npcIcon, id, NpcThumbnailPrefix + id.ToString(CultureInfo.InvariantCulture), ThumbnailTexture);
    }

    public Texture2D? GetNpcIconAtlas(int index) => _npcIcon.GetValueOrDefault(ChangeInfoToNpcId(index));

    private static IEnumerator Open(Dictionary<int, Texture2D?> table, int id, string bundle, string texture)
    {
        if (table.ContainsKey(id)) yield break;
        var loader = new ViewerBundle(bundle);
        var open = loader.LoadBundle();
        yield return open;
        // A second row of the same id may have finished first.
        if (table.ContainsKey(id)) yield break;
        table[id] = loader.LoadTexture(texture);
        if (table[id] is null) Log.Warning($"Debug viewer: no picture '{texture}' in {bundle}");
    }

    public void CloseAllWeaponIcon()
    {
        foreach (var info in WeaponStandInfo) AssetController.Close(info.name, null);
        WeaponStandInfo.Clear();
        _weaponStand.Clear();
    }

    /// <summary>The thumbnail bundle of every listed id, opened or not (the manager passes over one that is not open).</summary>
    public void CLoseAllNpcIcon()
    {
        foreach (var info in NpcIconInfo) AssetController.Close(NpcThumbnailPrefix + IdOf(info.name).ToString(CultureInfo.InvariantCulture), null);
        NpcIconInfo.Clear();
        _npcIcon.Clear();
    }

    public void Clear()
    {
        CLoseAllNpcIcon();
        CloseAllWeaponIcon();
    }
}
