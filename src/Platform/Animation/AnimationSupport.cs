/*
 * Drives the enabled animators once a frame, calls animation-event methods by name, and writes
 * curve values into component fields. Each engine gets one AnimatorSystem, which Animator joins in
 * OnEnable and leaves in OnDisable; its step picks scaled or unscaled time and calls
 * Animator.Update. Events come back through Animator.SendEvent to AnimationEventDispatcher.Send,
 * which finds the receiving methods by reflection and caches them. CurveTarget turns a field text
 * into a member and a part once, through Make, and Write then sets that part; the controller's
 * parser calls IsValid to refuse bad targets.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform.Animation;

public enum AnimatorUpdateMode
{
    Normal,

    /// <summary>Runs on unscaled time, so it plays while the time scale is 0.</summary>
    UnscaledTime,
}

/// <summary>What a layer plays, as the animator reports it.</summary>
public readonly record struct AnimatorStateInfo(int FullPathHash, int ShortNameHash, int TagHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>Whether the state is the one named, by full path ("Base Layer.Hide") or short name ("Hide").</summary>
    public bool IsName(string name)
    {
        // Names are compared as hashes of their characters, so case counts: "hide" does not match
        // a state named "Hide".
        var h = Animator.StringToHash(name);
        return h == FullPathHash || h == ShortNameHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}

/// <summary>Code placed on an animator state: hears when the state is entered, updated each frame, and left.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>A component told each time an animator has written curve values into it.</summary>
public interface IAnimatedComponent
{
    void OnDidApplyAnimationProperties();
}

/// <summary>Steps the enabled animators of one engine once per frame, after the updates.</summary>
internal sealed class AnimatorSystem
{
    /// <summary>
    /// Engines are held weakly and a system lives as long as its engine, so this static table does
    /// not keep a finished engine in memory.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, AnimatorSystem> PerEngine = [];
    private readonly List<Animator> _animators = [];
    private readonly FrameTime _time;

    private AnimatorSystem(Engine engine)
    {
        _time = engine.Time;
        engine.AnimationStep += Step;
    }

    public static AnimatorSystem For(Engine engine) => PerEngine.GetValue(engine, static e => new AnimatorSystem(e));

    public void Add(Animator a)
    {
        // Without the check an animator added twice would be stepped twice a frame and play at
        // double speed.
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    public void Remove(Animator a) => _animators.Remove(a);

    /// <summary>The animators stepped now.</summary>
    public IEnumerable<Animator> Enabled()
    {
        // Iterates over a copy, so the caller may enable or disable animators while it enumerates;
        // the active check is made as each one is reached.
        foreach (var a in _animators.ToArray())
            if (a.IsActiveAndEnabled) yield return a;
    }

    private void Step()
    {
        // Events and state behaviours run inside Update and may enable or disable animators, which
        // changes the list; looping over the list itself would then throw. One added during the
        // step waits for the next frame, and one disabled during it is still in the copy, so it is
        // skipped by the check below.
        foreach (var a in _animators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            var dt = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? _time.UnscaledDeltaTime : _time.DeltaTime;
            // A failure is logged per animator, so the others still advance in this frame.
            try { a.Update(dt); }
            catch (Exception e) { Log.Exception(e, $"Animator on '{a.Transform.Path}' failed"); }
        }
    }
}

/// <summary>Calls animation-event methods by name on the components of an object.</summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// A failed search is cached as null too, so a component without the method costs one
    /// reflection search per name and argument type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Methods = new();

    /// <summary>Calls every component's method of that name that takes no argument or the event's one; false if none did.</summary>
    public static bool Send(GameObject target, AnimationEventData e)
    {
        var found = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            var m = Find(c.GetType(), e.Function, e.Argument?.GetType());
            if (m is null) continue;
            // Set before the call, so a method that throws still counts as a receiver and no "no
            // receiver" warning follows.
            found = true;
            // A one-parameter method can receive an event that carries no argument; it then gets
            // "" or zero. An event naming Foo without an argument calls Foo(int) with 0.
            var args = m.GetParameters().Length == 0 ? [] : new[] { e.Argument ?? Default(m.GetParameters()[0].ParameterType) };
            try { m.Invoke(c, args); }
            catch (TargetInvocationException x) { Log.Exception(x.InnerException ?? x, $"Animation event '{e.Function}' on '{target.Transform.Path}' failed"); }
        }
        return found;
    }

    private static object? Default(Type t) => t == typeof(string) ? "" : Activator.CreateInstance(t);

    private static MethodInfo? Find(Type type, string name, Type? argument) => Methods.GetOrAdd((type, name, argument), static key =>
    {
        var (type, name, argument) = key;
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? noArgs = null;
        // Walks from the most derived class up, one class at a time, because reflection on a
        // derived type leaves out the private methods of its bases. The walk ends before
        // Behaviour, so an event cannot call methods declared there or above.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // A fitting one-parameter method anywhere in the chain wins over a parameterless
                // one, which is only the fallback. Types must match exactly: an event with the int
                // 3 finds Foo(int), not Foo(float).
                if (ps.Length == 1 && (argument is null ? ps[0].ParameterType is var p && (p == typeof(string) || p == typeof(int) || p == typeof(float)) : ps[0].ParameterType == argument)) return m;
                if (ps.Length == 0) noArgs ??= m;
            }
        }
        return noArgs;
    });
}

/// <summary>A component field a curve writes: a float, int or bool member, or one part of a vector or colour member.</summary>
internal sealed class CurveTarget
{
    private readonly SerializedMember _member;
    /// <summary>
    /// Index into Parts, or -1 when the whole member is written.
    /// </summary>
    private readonly int _part;

    private CurveTarget(SerializedMember member, int part)
    {
        _member = member;
        _part = part;
    }

    /// <summary>
    /// The order is relied on: 0 to 3 are vector parts and 4 to 7 colour parts, and both Make and
    /// Write use these numbers.
    /// </summary>
    private static readonly string[] Parts = ["x", "y", "z", "w", "r", "g", "b", "a"];

    public static bool IsValid(Type component, string field, out string why) => Make(component, field, out why) is not null;

    public static CurveTarget? Make(Type component, string field, out string why)
    {
        var dot = field.IndexOf('.', StringComparison.Ordinal);
        var name = dot < 0 ? field : field[..dot];
        var member = SerializedMembers.Find(component, name);
        why = "";
        if (member is null)
        {
            why = $"{component.Name} has no field '{name}'";
            return null;
        }
        if (dot < 0)
        {
            if (member.Type == typeof(float) || member.Type == typeof(int) || member.Type == typeof(bool)) return new CurveTarget(member, -1);
            why = $"{component.Name}.{name} is a {member.Type.Name}; name one part of it ('{name}.x')";
            return null;
        }
        var part = Array.IndexOf(Parts, field[(dot + 1)..]);
        // An unknown part is -1 and fails both branches. "LocalScale.z" gives 2, which fits a
        // Vector3 but not a Vector2; "Color.x" gives 0 and is refused, as a colour needs 4 or
        // more.
        var ok = member.Type == typeof(Color) ? part >= 4 : part is >= 0 and < 4 &&
            (member.Type == typeof(Vector2) && part < 2 || member.Type == typeof(Vector3) && part < 3 || member.Type == typeof(Vector4));
        if (!ok)
        {
            why = $"{component.Name}.{field} is not a part of a {member.Type.Name}";
            return null;
        }
        return new CurveTarget(member, part);
    }

    public void Write(Component target, float v)
    {
        if (_part < 0)
        {
            // Ints round to the nearest, with halves going to the even number (2.5 gives 2, 3.5
            // gives 4); a bool is true only above 0.5.
            _member.Set(target, _member.Type == typeof(float) ? v : _member.Type == typeof(int) ? (int)MathF.Round(v) : v > 0.5f);
            return;
        }
        // The whole value is read, changed in one part and set again, so curves on "Color.r" and
        // "Color.a" of one component keep each other's result.
        var value = _member.Get(target);
        value = value switch
        {
            Color c => _part switch { 4 => c with { R = v }, 5 => c with { G = v }, 6 => c with { B = v }, _ => c with { A = v } },
            Vector2 v2 => _part == 0 ? v2 with { X = v } : v2 with { Y = v },
            Vector3 v3 => _part switch { 0 => v3 with { X = v }, 1 => v3 with { Y = v }, _ => v3 with { Z = v } },
            Vector4 v4 => _part switch { 0 => v4 with { X = v }, 1 => v4 with { Y = v }, 2 => v4 with { Z = v }, _ => v4 with { W = v } },
            _ => value,
        };
        _member.Set(target, value);
    }
}
