using System.Collections;
using User = Model.User;
using Platform.Rendering;
using Vorel;

namespace PlayerStatus;

/// <summary>
/// The profile's pictures: its split background, loaded once and kept until the popup is parked, and the viewed user's
/// leader girl (large stand) and job (medium stand), swapped when another user is shown.
/// </summary>
public sealed class StatusAsset : ScreenAsset
{
    public const string BackgroundName = AssetLoad.DetailBackground.Name;

    public Material? Background { get; private set; }

    public VorelTexture? WeaponTexture { get; private set; }
    public VorelTexture? JobTexture { get; private set; }
    public SoulsTexture SoulTexture { get; } = new();

    /// <summary>Loads the background of <paramref name="bgID"/> unless one is held.</summary>
    public IEnumerator LoadBG(int bgID)
    {
        if (Background is not null) return Enumerable.Empty<object>().GetEnumerator();
        return AssetLoad.DetailBackground.Load(bgID, m => Background = m);
    }

    /// <summary>The picture of a user's leader: its own picture id, or the leader's when it has none.</summary>
    public static int WeaponPictureId(User user) => user.weapon_texture_id >= 1 ? user.weapon_texture_id : user.leader_weapon_id;

    public static int JobPictureId(User user) =>
        user.current_job?.texture_id is >= 1 and var id ? id : user.job_texture_id >= 1 ? user.job_texture_id : user.current_job_id;

    /// <summary>The new picture is held before the old one goes back, so one that stays never falls to no uses.</summary>
    public IEnumerator LoadWeapon(int id)
    {
        var handle = id > 0 ? Asset.WeaponLoader.LoadStandLL(id, true) : null;
        WeaponTexture?.Release();
        WeaponTexture = handle;
        while (handle is { complete: false }) yield return null;
    }

    public IEnumerator LoadJob(int id)
    {
        var handle = id > 0 ? Asset.JobLoader.LoadStandM(id, true) : null;
        JobTexture?.Release();
        JobTexture = handle;
        while (handle is { complete: false }) yield return null;
    }

    public RVorelTexture LoadJobIcon(int textureId) => SoulTexture.LoadThumbnail(textureId, true, false);

    public override void Clear()
    {
        WeaponTexture?.Release();
        JobTexture?.Release();
        WeaponTexture = null;
        JobTexture = null;
        if (Background is not null) AssetLoad.Unloader.Material(Background);
        Background = null;
    }
}
