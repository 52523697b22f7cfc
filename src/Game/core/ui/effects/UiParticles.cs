using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel;

/// <summary>
/// The screens' particle effects, authored under content/particles/ui: each is added to the object a screen shows for
/// it and plays each time that object is shown, drawn just above the canvas the object stands in.
/// </summary>
public static class UiParticles
{
    public const string Tap = "ui/tap";
    public const string TapGirl = "ui/tap-girl";
    public const string MemoryUpSmall = "ui/memory-up-small";
    public const string MemoryUpLarge = "ui/memory-up-large";
    public const string GachaStamp = "ui/gacha-stamp";
    public const string MissionSparkle = "ui/mission-sparkle";

    /// <summary>Adds the emitter to <paramref name="go"/> (placed by its canvas, one above it); null when the effect has no file (logged).</summary>
    public static ParticleSystem? Add(GameObject go, string effect)
    {
        if (!Engine.Current.Content.Exists(ParticleEmitter.PathOf(effect)))
        {
            Log.Warning("Particle effect '" + effect + "' has no emitter file");
            return null;
        }
        var particles = go.AddComponent<ParticleSystem>();
        particles.Effect = effect;
        PlaceAbove(particles);
        return particles;
    }

    /// <summary>
    /// Sorts an emitter one above the canvas it stands under, through that canvas's camera: an order of its own would
    /// draw it under a canvas sorted higher, where nobody sees it.
    /// </summary>
    public static void PlaceAbove(ParticleSystem particles)
    {
        if (particles.GameObject.GetComponentInParent<Canvas>(includeInactive: true) is not { } canvas) return;
        var root = canvas.RootCanvas;
        particles.Camera = canvas.DrawCamera;
        particles.SortingLayerID = canvas.SortingLayerID;
        particles.SortingOrder = (canvas.OverrideSorting || canvas == root ? canvas.SortingOrder : root.SortingOrder) + 1;
    }
}
