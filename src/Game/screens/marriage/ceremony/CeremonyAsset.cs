using Platform;
using Platform.Rendering;
using Vorel;

namespace Marriage.Data;

/// <summary>The ceremony's authored timings and its cache of her stand pictures.</summary>
public sealed class Asset : ScreenAsset
{
    public const string DefinesPath = "marriage/animation_defines.json";

    // Tests put in their own short timings.
    private static readonly EngineSlot<AnimationDefines?> OverrideSlot = new(null);
    public static AnimationDefines? Override { get => OverrideSlot.Value; set => OverrideSlot.Value = value; }

    private AnimationDefines? _define;

    public GirlsTexture girls { get; } = new();

    public AnimationDefines AnimationDef => Override ?? (_define ??= AnimationDefines.Parse(Engine.Current.Content.ReadText(DefinesPath), DefinesPath));

    /// <summary>Her undamaged stand picture, loading; each call counts one more use in the cache.</summary>
    public RVorelTexture LoadCostumeGirl(int textureId) => girls.LoadStand(textureId, false, true, false);

    public Texture? GetCostumeGirl(int textureId) => girls.GetStand(textureId, false)?.texture;

    public void Release() => girls.AllRelease();

    // Her pictures go with the ceremony's end rather than waiting for the next screen.
    public override void Clear() => Release();
}
