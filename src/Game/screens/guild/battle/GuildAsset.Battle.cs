using Vorel;

namespace Guild;

/// <summary>The guild battle's pictures: the guardian's large picture, given back with the screen's assets.</summary>
public sealed partial class GuildAsset
{
    public GuardianTexture Guardians { get; } = new();

    partial void ClearBattlePictures() => Guardians.AllRelease();
}
