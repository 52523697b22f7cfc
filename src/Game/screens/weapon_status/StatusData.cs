using Platform;
using Vorel;

namespace WeaponStatus;

/// <summary>One picture of the picture view: a stand, a damaged stand or a card, drawn black while locked.</summary>
public readonly record struct WeaponPicture(int weaponId, int costumeId, int imageId, bool show, UI.PictureParts.Type type);

/// <summary>One look of a girl: a form (<c>weaponId</c>) or a costume (<c>costumeId</c>); the other is 0.</summary>
public readonly record struct CostumeContent(int weaponId, int costumeId)
{
    public bool IsNone => weaponId < 1 && costumeId < 1;
}

/// <summary>The girl shown (a master detail or an owned girl's detail), her pictures, looks, voices and the reload ids.</summary>
public sealed partial class StatusData : ScreenData
{
    private readonly List<WeaponPicture> _weaponPictures = [];
    private readonly List<CostumeContent> _costumeList = [];
    private readonly Dictionary<int, int> _voicePlayCounts = [];
    private readonly Dictionary<int, Model.UserWeaponVoice_Voice[]> _voices = [];

    public int CurrentWeaponId { get; set; }
    public Model.WeaponDetail? WeaponDetail { get; set; }
    public Model.UserWeaponDetail? UserWeaponDetail { get; set; }
    public Model.CostumeStatus[]? CostumeStatuses { get; set; }

    /// <summary>The form or costume the costume panel last asked the server for; the opener's close action reads them.</summary>
    public int ReloadWeaponId { get; set; }
    public int ReloadCostumeId { get; set; }

    public Model.UserWeapon? UserWeapon => UserWeaponDetail?.user_weapon;
    public Model.Weapon? CurrentWeapon => MasterData.GetWeapon(CurrentWeaponId);
    public IReadOnlyList<WeaponPicture> WeaponPictures => _weaponPictures;
    public IReadOnlyList<CostumeContent> CostumeList => _costumeList;
    public bool IsVoicePlay => _voicePlayCounts.Count > 0;

    /// <summary>Holds her detail and gives the weapon store her fresh copy.</summary>
    public void SetUserWeapon(Model.UserWeaponDetail detail)
    {
        ArgumentNullException.ThrowIfNull(detail.user_weapon);
        UserWeaponDetail = detail;
        CurrentWeaponId = detail.user_weapon.weapon_id;
        UserData.UpdateUserWeapons([detail.user_weapon]);
    }

    public void SetWeapon(int weaponId, Model.WeaponDetail detail)
    {
        CurrentWeaponId = weaponId;
        WeaponDetail = detail;
        UserWeaponDetail = null;
    }

    /// <summary>
    /// Stand, damaged stand and card. The unlock flags come in pairs per form, (texture id mod 100) picking the pair; a
    /// costume shows its own stand, her owned costume's damaged flag and her form's card.
    /// </summary>
    public IReadOnlyList<WeaponPicture> CreateWeaponPictures()
    {
        var u = UserWeapon;
        var weaponId = u?.weapon_id ?? CurrentWeaponId;
        var statuses = u is null ? [true] : u.statuses ?? [];
        var textureId = u?.weapon_texture_id ?? CurrentWeaponId;
        var costumeId = u?.current_weapon_costume_id ?? 0;
        _weaponPictures.Clear();
        if (costumeId < 1 || MasterData.GetCostume(costumeId) is not { } costume)
        {
            var k = textureId % 100 * 2;
            // A texture id ending in 00 gives k = 0: no pair, both stands locked.
            var stand = k >= 2 && k - 2 < statuses.Length && statuses[k - 2];
            var damaged = k >= 2 && k <= statuses.Length && statuses[k - 1];
            _weaponPictures.Add(new(weaponId, 0, textureId, stand, UI.PictureParts.Type.Stand));
            _weaponPictures.Add(new(weaponId, 0, textureId, damaged, UI.PictureParts.Type.Damage));
            _weaponPictures.Add(new(weaponId, 0, textureId, true, UI.PictureParts.Type.Card));
        }
        else
        {
            var owned = u!.user_weapon_costumes?.FirstOrDefault(c => c.weapon_costume_id == costumeId);
            _weaponPictures.Add(new(0, costume.id, costume.weapon_texture_id, true, UI.PictureParts.Type.Stand));
            _weaponPictures.Add(new(0, costume.id, costume.weapon_texture_id, owned?.damaged ?? false, UI.PictureParts.Type.Damage));
            _weaponPictures.Add(new(0, costume.id, weaponId, true, UI.PictureParts.Type.Card));
        }
        return _weaponPictures;
    }

    /// <summary>Her line's displayable forms by evolution, then its costumes that are not animated models by sort order.</summary>
    public IReadOnlyList<CostumeContent> CreateCostumeList()
    {
        _costumeList.Clear();
        if (UserWeapon is not { } u || (u.weapon ?? MasterData.GetWeapon(u.weapon_id)) is not { } weapon) return _costumeList;
        _costumeList.AddRange(Looks(weapon.base_id, withAnimated: false));
        return _costumeList;
    }

    /// <summary>The forms and costumes of a line (the assistant chooser lists the animated ones too).</summary>
    public static IEnumerable<CostumeContent> Looks(int baseId, bool withAnimated)
    {
        // OrderBy is stable: equal keys keep the master data's order.
        foreach (var w in (MasterData.Weapons ?? []).Where(w => w.displayable && w.base_id == baseId).OrderBy(w => w.evolve_count))
            yield return new(w.id, 0);
        foreach (var c in (MasterData.Costumes ?? []).Where(c => c.weapon_base_id == baseId && (withAnimated || !c.kinemo)).OrderBy(c => c.sort_order))
            yield return new(0, c.id);
    }

    public void SetCostumeStatusList(Model.CostumeStatusList list) => CostumeStatuses = list.costume_statuses;
    public Model.CostumeStatus? GetCostumeStatus(int costumeId) => CostumeStatuses?.FirstOrDefault(s => s.weapon_costume_id == costumeId);
    public Model.CostumeStatus? GetWeaponStatus(int weaponId) => CostumeStatuses?.FirstOrDefault(s => s.weapon_id == weaponId);

    public void VoicePlayIncrement(int voiceId) => _voicePlayCounts[voiceId] = _voicePlayCounts.GetValueOrDefault(voiceId) + 1;

    public IReadOnlyDictionary<int, int> VoicePlayCounts => _voicePlayCounts;

    public void VoicePlayCountsClear() => _voicePlayCounts.Clear();

    /// <summary>The play report: one record per line played, with how often.</summary>
    public ApiCall.VoicePlayCount[] GetVoicePlayCount() =>
        [.. _voicePlayCounts.Select(kv => new ApiCall.VoicePlayCount { weapon_voice_id = kv.Key, count = kv.Value })];

    /// <summary>Keeps each form's lines for this opening, so a second visit of the voice tab asks nothing.</summary>
    public void SetUserWeaponVoice(Model.UserWeaponVoice reply)
    {
        foreach (var list in reply.voice_lists ?? [])
            if (list is not null) _voices[list.weapon_id] = list.voices ?? [];
    }

    public Model.UserWeaponVoice_Voice[]? GetVoices(int weaponId) => _voices.GetValueOrDefault(weaponId);

    /// <summary>Her lines of that form forgotten (a marriage changes them); whether there were any.</summary>
    public bool ClearVoiceCache(int weaponId) => _voices.Remove(weaponId);

    /// <summary>
    /// The close's clear: as <see cref="Clear"/>, and her pictures, looks and costume statuses too, which paging keeps
    /// (their builders replace them), so the parked overlay holds nothing of the last girl.
    /// </summary>
    public void ClearAll()
    {
        Clear();
        _weaponPictures.Clear();
        _costumeList.Clear();
        CostumeStatuses = null;
    }

    public void Clear()
    {
        CurrentWeaponId = 0;
        WeaponDetail = null;
        UserWeaponDetail = null;
        _voicePlayCounts.Clear();
        _voices.Clear();
        ReloadWeaponId = 0;
        ReloadCostumeId = 0;
        ClearMateria();
    }
}
