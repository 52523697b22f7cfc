using Vorel;

namespace Guild;

/// <summary>
/// The guild battle's pictures: the guardian's large picture, other guilds' titles and masters' weapon girls in the
/// rankings, and the ranking rewards' pictures; all given back with the screen's assets.
/// </summary>
public sealed partial class GuildAsset
{
    public GuardianTexture Guardians { get; } = new();
    public GuildTitleTexture OtherTitles { get; } = new();
    public GirlsTexture Girls { get; } = new();
    public RewardContents RewardContents { get; } = new();

    partial void ClearBattlePictures()
    {
        Guardians.AllRelease();
        OtherTitles.AllRelease();
        Girls.AllRelease();
        RewardContents.Clear();
    }
}
