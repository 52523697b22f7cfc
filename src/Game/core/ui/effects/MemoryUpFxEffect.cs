using System.Numerics;
using Platform;
using Platform.Rendering;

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
        if (copy.GetComponent<HeartEffect>() is { } heart) heart.SetOnStopCallBack(() => IsPlaying = false);
        copy.GetComponent<ParticleSystem>()?.Play(true);
    }
}
