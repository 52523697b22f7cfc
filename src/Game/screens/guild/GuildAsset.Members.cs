using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace Guild;

/// <summary>
/// The members' pictures and the few single pictures of the guild's screens: member stand pictures, the prayer's
/// fighter, job thumbnails, guardian skill pictures, the small character shown while rankings are tallied and the guild
/// event's info button; all given back with the screen's assets.
/// </summary>
public sealed partial class GuildAsset
{
    /// <summary>The small-character bundle and picture of the tallying figure.</summary>
    public const int TallyingAssetId = 3601;
    public const int TallyingImageId = 3;
    public const string EventInfoName = "btn_info_guile_event";

    public MemberAsset MemberAsset { get; } = new();

    /// <summary>The fighter of the prayer's effect, given back after each prayer.</summary>
    public GuildDetail.FighterAsset FighterPray { get; } = new();

    public Texture2D? TallyingCharacter { get; set; }
    public Sprite? GuildBattleEventInfo { get; set; }

    /// <summary>Bundles opened for the tallying figure, for the count of a visit's loads.</summary>
    public int TallyingLoads { get; private set; }

    public RVorelTexture LoadJobThumbnail(int textureId) => Jobs.LoadThumbnail(textureId, true, false);
    public RVorelTexture LoadGuardianSkill(int textureId) => Guardians.LoadSkill(textureId, true, false);

    /// <summary>The tallying figure, once until the assets are cleared; a bundle without it leaves it none (logged).</summary>
    public IEnumerator LoadTallyingCharacter()
    {
        if (TallyingCharacter is not null) yield break;
        var parts = new AssetLoad.ChibiCharacterParts(TallyingAssetId);
        TallyingLoads++;
        try
        {
            yield return parts.LoadBundle();
            TallyingCharacter = parts.LoadChibiTexture(TallyingImageId);
            if (TallyingCharacter is null) Log.Warning($"Guild: no tallying figure in {parts.FileName}");
        }
        finally
        {
            parts.Detach(null);
        }
    }

    /// <summary>The guild event's info button, from the guild bundle each time (a later load replaces it).</summary>
    public IEnumerator LoadEventLogoAsset()
    {
        var parts = new AssetLoad.GuildParts();
        try
        {
            yield return parts.LoadBundle();
            if (parts.LoadTexture(EventInfoName) is { } texture) GuildBattleEventInfo = Sprite.Whole(texture, EventInfoName);
            else Log.Warning($"Guild: no {EventInfoName} in {parts.FileName}");
        }
        finally
        {
            parts.Detach(null);
        }
        yield return null;
    }

    partial void ClearMemberPictures()
    {
        MemberAsset.AllRelease();
        FighterPray.AllRelease();
        AssetLoad.Unloader.Texture(TallyingCharacter);
        TallyingCharacter = null;
    }
}

/// <summary>Members' stand pictures: a weapon girl's and a job's, one use each per load, given back one at a time.</summary>
public sealed class MemberAsset
{
    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();

    public RVorelTexture LoadWeapon(int textureId) => _girls.LoadStand(textureId, false, true, false);
    public void UnloadWeapon(int textureId) => _girls.ReleaseStand(textureId, false);
    public RVorelTexture? GetWeapon(int textureId) => _girls.GetStand(textureId, false);
    public RVorelTexture LoadJob(int textureId) => _souls.LoadStand(textureId, true, false);
    public void UnloadJob(int textureId) => _souls.ReleaseStand(textureId);
    public RVorelTexture? GetJob(int textureId) => _souls.GetStand(textureId);

    public void AllRelease()
    {
        _girls.AllRelease();
        _souls.AllRelease();
    }
}
