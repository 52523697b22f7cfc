using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Compiles code on a worker before the main thread first runs it, so a screen's first use of a path (a fight's first
/// hit, its first snapshot) does not stall a frame while the runtime compiles hundreds of methods. The compiler is most
/// of a cold start's main-thread time; a screen that waits anyway (the title's logo) compiles the next screens' code.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>Whether screens compile what comes next while the player waits (the program sets it; tests leave it off).</summary>
    public static bool AheadOfScreens { get; set; }

    /// <summary>Starts compiling the methods of the types, then runs <paramref name="exercise"/> (code reached only by running it).</summary>
    public static BackgroundJob<int> Start(IEnumerable<Type> types, Action? exercise = null) => BackgroundJob<int>.Run(() =>
    {
        var n = 0;
        try
        {
            exercise?.Invoke();
        }
        catch (Exception e)
        {
            Log.Warning($"warm-up: {e.Message}");
        }
        foreach (var type in types) n += Prepare(type);
        return n;
    });

    /// <summary>
    /// Starts a worker setting up the readers of the authored documents (particles, models, bones): their first use
    /// builds the serializer's metadata, which the first scenes would otherwise wait for on the main thread.
    /// </summary>
    public static Task StartDocumentReaders() => Task.Run(() =>
    {
        foreach (var type in RuntimeJson.DocumentTypes)
        {
            try { JsonSerializer.Deserialize("{}", type, RuntimeJson.Options); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Warning($"warm-up: {type.Name}: {e.Message}");
            }
        }
    });

    /// <summary>Compiles the type's own methods that need no type arguments; returns how many.</summary>
    public static int Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return 0;
        var n = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
                n++;
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidProgramException)
            {
                // A method the runtime cannot compile ahead (an interop stub, a missing reference) compiles when called.
            }
        }
        return n;
    }

    /// <summary>
    /// Starts a worker compiling the component types the scenes name (in the order given, with their base and nested
    /// types, where coroutines and lambdas live), the scene files parsed into the content's cache on the way. Nothing
    /// here runs the game's code.
    /// </summary>
    public static Task StartScenes(ContentLoader content, IReadOnlyList<string> scenes, IReadOnlyList<Assembly> assemblies, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Task.Run(() =>
        {
            try
            {
                var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
                foreach (var a in assemblies)
                    foreach (var t in LoadableTypes(a))
                    {
                        byName.TryAdd(t.FullName ?? t.Name, t);
                        byName.TryAdd(t.Name, t);
                    }
                var order = new List<Type>();
                var seen = new HashSet<Type>();
                foreach (var scene in scenes)
                {
                    if (stop.IsCancellationRequested) return;
                    SceneDocument doc;
                    try { doc = content.LoadScene(scene); }
                    catch (ContentException) { continue; } // the real load reports it
                    var names = new List<string>();
                    TypeNames(doc.Objects, names);
                    foreach (var name in names)
                        if (byName.TryGetValue(name, out var type))
                            for (var t = type; t is not null && assemblies.Contains(t.Assembly); t = t.BaseType) Add(t, order, seen);
                }
                foreach (var t in order)
                {
                    if (stop.IsCancellationRequested) return;
                    Prepare(t);
                }
                Moments.Trace($"code warmed ({order.Count} types)");
            }
            catch (OperationCanceledException) { }
            catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or TypeLoadException)
            {
                Log.Debug($"Code warm-up stopped: {e.Message}");
            }
        }, stop);
    }

    private static void Add(Type type, List<Type> order, HashSet<Type> seen)
    {
        if (!seen.Add(type)) return;
        order.Add(type);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Add(nested, order, seen);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    // Every "type" a scene's components name, depth first.
    private static void TypeNames(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "type" && p.Value.ValueKind == JsonValueKind.String) into.Add(p.Value.GetString()!);
                    else TypeNames(p.Value, into);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) TypeNames(item, into);
                break;
        }
    }
}
