using Platform.Rendering;
using Vorel;

namespace Guild;

/// <summary>The player rows' pictures (applicants, the invite board): a leader's weapon icon, a job's face.</summary>
public sealed partial class GuildAsset
{
    /// <summary>A weapon girl's small stand picture; none for no texture.</summary>
    public RVorelTexture? LoadWeaponIcon(int textureId, bool damaged) => textureId > 0 ? Girls.LoadIcon(textureId, damaged, true, false) : null;

    /// <summary>A job's face for a player row; none for no texture.</summary>
    public RVorelTexture? LoadRowJobIcon(int textureId) => textureId > 0 ? LoadJobIcon(textureId) : null;
}
