using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.UI;

/// <summary>
/// A call wired in content: a member of a component (or of the object itself when no component is named) on a target
/// object, with an optional fixed argument. A method with no or one parameter, or a writable property, is called;
/// a method without a parameter also takes an event's call when no overload takes its argument.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public GameObject? Target { get; set; }
    public string Component { get; set; } = string.Empty;
    public string Method { get; set; } = string.Empty;

    /// <summary>A fixed argument in text form (number, bool, "#RRGGBBAA" colour, text); null passes the event's own argument.</summary>
    public string? Argument { get; set; }

    /// <summary>An object passed in place of the event's argument: the object itself, or its component of the
    /// parameter's type (a button block handing itself to its menu's handler).</summary>
    public GameObject? ObjectArgument { get; set; }

    internal void Invoke(object? eventArgument)
    {
        if (Target is null || Target.IsDestroyed)
        {
            Log.Warning($"Wired call '{Method}' has no target");
            return;
        }
        if (string.IsNullOrEmpty(Method))
        {
            Log.Warning($"Wired call on '{Target.Name}' names no member");
            return;
        }
        object? receiver = string.IsNullOrEmpty(Component) ? Target : FindComponent();
        if (receiver is null)
        {
            Log.Warning($"Wired call: '{Target.Name}' has no component '{Component}'");
            return;
        }
        var type = receiver.GetType();
        MethodInfo? bare = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != Method) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && Argument is null && ObjectArgument is null)
            {
                if (eventArgument is null) { m.Invoke(receiver, null); return; }
                bare ??= m;
            }
            if (ps.Length == 1 && TryArgument(ps[0].ParameterType, eventArgument, out var arg)) { m.Invoke(receiver, [arg]); return; }
        }
        // A method without a parameter may listen to an event that carries one: it reads what it needs itself.
        if (bare is not null)
        {
            bare.Invoke(receiver, null);
            return;
        }
        if (type.GetProperty(Method, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true } p && TryArgument(p.PropertyType, eventArgument, out var value))
        {
            p.SetValue(receiver, value);
            return;
        }
        Log.Warning($"Wired call: {type.Name} has no member '{Method}' taking that argument");
    }

    private Component? FindComponent()
    {
        foreach (var c in Target!.Components)
            if (c.GetType().Name == Component || c.GetType().FullName == Component) return c;
        return null;
    }

    private bool TryArgument(Type type, object? eventArgument, out object? value)
    {
        value = null;
        if (ObjectArgument is { } given)
        {
            if (type.IsInstanceOfType(given)) { value = given; return true; }
            if (!typeof(Component).IsAssignableFrom(type) || given.IsDestroyed) return false;
            value = given.GetComponent(type);
            return value is not null;
        }
        if (Argument is null)
        {
            if (eventArgument is not null && type.IsInstanceOfType(eventArgument)) { value = eventArgument; return true; }
            return false;
        }
        var s = Argument;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = s; return true; }
        if (type == typeof(bool) && bool.TryParse(s, out var b)) { value = b; return true; }
        if (type == typeof(int) && int.TryParse(s, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(s, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(Color) && Color.TryParseHex(s, out var c)) { value = c; return true; }
        if (type.IsEnum && Enum.TryParse(type, s, false, out var e)) { value = e; return true; }
        return false;
    }
}

/// <summary>An event with listeners added in code and calls wired in content.</summary>
[Serializable]
public class UIEvent
{
    private readonly List<Action> _listeners = [];

    public List<PersistentCall> Calls { get; set; } = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var c in Calls) Guard(() => c.Invoke(null));
        foreach (var l in _listeners.ToArray()) Guard(l);
    }

    /// <summary>Whether a wired call has this target and member.</summary>
    public bool ContainsCall(GameObject target, string method) => Calls.Any(c => c.Target == target && c.Method == method);

    internal static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "Event listener failed"); }
    }
}

/// <summary>An event with one argument.</summary>
[Serializable]
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public List<PersistentCall> Calls { get; set; } = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var c in Calls) UIEvent.Guard(() => c.Invoke(value));
        foreach (var l in _listeners.ToArray()) UIEvent.Guard(() => l(value));
    }

    public bool ContainsCall(GameObject target, string method) => Calls.Any(c => c.Target == target && c.Method == method);
}

[Serializable]
public sealed class BoolEvent : UIEvent<bool>;
[Serializable]
public sealed class FloatEvent : UIEvent<float>;
[Serializable]
public sealed class StringEvent : UIEvent<string>;
[Serializable]
public sealed class Vector2Event : UIEvent<Vector2>;
/// <summary>A scroll bar's stepped value.</summary>
[Serializable]
public sealed class ScrollEvent : UIEvent<float>;
/// <summary>A scroll view's normalised position.</summary>
[Serializable]
public sealed class ScrollRectEvent : UIEvent<Vector2>;
/// <summary>A chosen index (a drop-down's value).</summary>
[Serializable]
public sealed class IntEvent : UIEvent<int>;
