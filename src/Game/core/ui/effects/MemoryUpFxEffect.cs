using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.UI;

/// <summary>On an effect object: when its particles stop, calls back and destroys the object.</summary>
public sealed class HeartEffect : Behaviour
{
    [NotSerialized] public Action? onStopCallback;
    private bool _seenAlive;

    public void SetOnStopCallBack(Action? callback) => onStopCallback = callback;

    // The particle stand-in raises no stop message, so the stop is seen as the end of being alive.
    protected override void LateUpdate()
    {
        if (GetComponent<ParticleSystem>() is not { } particles) return;
        if (particles.IsAlive(true))
        {
            _seenAlive = true;
            return;
        }
        if (!_seenAlive) return;
        _seenAlive = false;
        var callback = onStopCallback;
        onStopCallback = null;
        callback?.Invoke();
        Destroy(GameObject);
    }
}

/// <summary>The affection growth effect: a small or a large particle object made per play, gone when it stops.</summary>
public sealed class MemoryUpFx : Behaviour
{
    public TemplateObject[] fxList = [];
    public Transform? effectNode;
    [NotSerialized] public int particleLayerId;
    [NotSerialized] public Model.AffectionGrowth? affectionGrowth;

    public bool IsPlaying { get; private set; }

    public void Play(Model.AffectionGrowth data, int layerId)
    {
        var template = fxList.ElementAtOrDefault(data.is_small_growth ? 0 : 1);
        if (template?.gameObject is null)
        {
            Log.Warning($"Affection growth effect has no {(data.is_small_growth ? "small" : "large")} template");
            return;
        }
        IsPlaying = true;
        particleLayerId = layerId;
        affectionGrowth = data;
        var copy = Instantiate(template.gameObject);
        copy.Transform.SetParent(effectNode ?? Transform, worldPositionStays: true);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.SetActive(true);
        PutOnLayer(copy, layerId);
        if (copy.GetComponent<HeartEffect>() is { } heart) heart.SetOnStopCallBack(() => IsPlaying = false);
        copy.GetComponent<ParticleSystem>()?.Play(true);
    }

    // The template's order counts from the canvas the effect plays over: on that canvas's own layer the hearts are drawn
    // just above it (the result layer's order is 200), on a later layer above everything of the earlier ones.
    private void PutOnLayer(GameObject copy, int layerId)
    {
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        var sorting = canvas is null ? null : canvas.OverrideSorting ? canvas : canvas.RootCanvas;
        foreach (var particles in copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            particles.SortingLayerID = layerId;
            particles.Camera = canvas?.DrawCamera;
            if (sorting is not null && sorting.SortingLayerID == layerId) particles.SortingOrder += sorting.SortingOrder;
        }
    }
}
