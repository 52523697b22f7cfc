using System.Collections;
using Platform;

namespace Vorel;

/// <summary>
/// Marks a loaded scene's root object: gives it a number and a depth of its own, and lets the battle change
/// destroy every destroyable root at once before a single-mode scene load.
/// </summary>
public sealed class RootDepth : Behaviour
{
    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunNumbers
    {
        public readonly HashSet<int> Numbers = [];
    }

    private static readonly EngineLocal<RunNumbers> Run = new();

    private static RunNumbers Taken => Run.Value;

    private const float Center = -2000f;
    private const float Depth = 15f;

    [SerializeField] private bool _destroyable;
    private int _number;

    public bool Destroyable { get => _destroyable; set => _destroyable = value; }
    public int Number => _number;

    /// <summary>The depth of a root of the given number: the centre, then alternately behind and in front.</summary>
    public static float DepthOf(int number) => Center + Depth * (number / 2) * (number % 2 == 1 ? -1 : 1);

    protected override void Awake()
    {
        _number = 1;
        while (Taken.Numbers.Contains(_number)) _number++;
        if (Transform.Parent is not null)
        {
            _number = 0;
            return;
        }
        Taken.Numbers.Add(_number);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, DepthOf(_number));
    }

    protected override void OnDestroy()
    {
        if (_number > 0) Taken.Numbers.Remove(_number);
    }

    /// <summary>Deactivates, then destroys, every destroyable root over three frames, then calls onFinish.</summary>
    public static void AllDestroy(Action? onFinish) => Coroutine.Start(DestroyRoutine(onFinish));

    private static IEnumerator DestroyRoutine(Action? onFinish)
    {
        yield return null;
        var marked = FindObjectsOfType<RootDepth>(includeInactive: true).Where(r => r._destroyable).Select(r => r.GameObject).ToList();
        foreach (var go in marked) go.SetActive(false);
        yield return null;
        foreach (var go in marked) Destroy(go);
        yield return null;
        onFinish?.Invoke();
    }
}
