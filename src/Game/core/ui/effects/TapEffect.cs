using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.EventSystems;
using Platform.Widgets;

namespace Vorel;

/// <summary>What the widget kit found under a tap.</summary>
public readonly record struct TapHit(GameObject Object, Vector2 ScreenPosition, Camera? Camera);

/// <summary>An object that may ask for the second tap effect (a tap on a girl).</summary>
public interface ITapEffectChange
{
    bool IsEffectChange(TapHit hit);
}

/// <summary>
/// Shows a particle effect wherever the player touches the screen. Effects come from two pools that grow
/// only as far as effects overlap in time; the object lives across scenes.
/// </summary>
public sealed class TapEffect : Behaviour
{
    public const float ReleaseMargin = 0.25f;

    public Camera? effectCamera;
    public List<ParticleSystem> effects1 = [];
    public List<ParticleSystem> effects2 = [];
    [NotSerialized] public Transform? selfTrans;

    /// <summary>Switches the tap effect for the whole game; effects already playing finish normally.</summary>
    public static bool effectEnabled
    {
        get => EffectOn.Value.Value;
        set => EffectOn.Value.Value = value;
    }

    private static readonly EngineLocal<System.Runtime.CompilerServices.StrongBox<bool>> EffectOn = new(static () => new(true));

    public static void SetEnable(bool enable) => effectEnabled = enable;

    protected override void Awake()
    {
        selfTrans = Transform;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (!effectEnabled || !Input.GetMouseButtonDown(0)) return;
        var screen = Input.MousePosition;
        var kind = 1;
        if (HitAt(screen) is { } hit && hit.Object.GetComponent<ITapEffectChange>() is { } change)
            kind = change.IsEffectChange(hit) ? 2 : 1;
        // Without an effect camera the particles draw over the screen, where world units are screen pixels.
        var world = effectCamera?.ScreenToWorldPoint(new Vector3(screen, 0)) ?? new Vector3(screen, 0);
        world.Z = Transform.Position.Z;
        Spawn(kind, world);
    }

    private readonly List<RaycastResult> _hits = [];

    /// <summary>
    /// The object under a press: the widget kit's, else the front-most of the screens' canvases (where the home
    /// girl stands, since the screens' canvases carry no widget-kit camera).
    /// </summary>
    private TapHit? HitAt(Vector2 screen)
    {
        if (UICamera.Raycast(screen, out var uiCamera) is { } hit) return new TapHit(hit, screen, uiCamera);
        if (EventSystem.Current is not { } events) return null;
        events.RaycastAll(new PointerEventData(events) { Position = screen }, _hits);
        return _hits.Count > 0 && _hits[0].GameObject is { } front ? new TapHit(front, screen, _hits[0].Module?.EventCamera) : null;
    }

    public void Spawn(int kind, Vector3 position)
    {
        var pool = kind == 2 ? effects2 : effects1;
        pool.RemoveAll(p => p is null || p.IsDestroyed);
        if (pool.Count == 0)
        {
            Log.Warning($"Tap effect {kind} has no effect to show");
            return;
        }
        var entry = pool.Find(p => !p.GameObject.ActiveSelf);
        if (entry is null)
        {
            entry = Instantiate(pool[0]);
            entry.Transform.SetParent(selfTrans ?? Transform, worldPositionStays: true);
            entry.Transform.LocalScale = Vector3.One;
            pool.Add(entry);
        }
        // A tap's sparkle runs on the screen's time, not the scene's: a tap that pauses the game (the battle's menu sets
        // its time scale to 0) left it standing, a white blot over the button, for as long as the pause lasted.
        foreach (var p in entry.GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) p.UseUnscaledTime = true;
        entry.GameObject.SetActive(true);
        entry.Transform.Position = position;
        StartCoroutine(Release(entry));
    }

    private static IEnumerator Release(ParticleSystem entry)
    {
        // Emitters have no start delay, so only the margin is waited.
        yield return new WaitForSecondsRealtime(ReleaseMargin);
        while (!entry.IsDestroyed && entry.IsAlive(true) && entry.GameObject.ActiveInHierarchy) yield return null;
        if (entry.IsDestroyed || !entry.GameObject.ActiveInHierarchy) yield break;
        entry.GameObject.SetActive(false);
        entry.Clear(true);
    }
}
