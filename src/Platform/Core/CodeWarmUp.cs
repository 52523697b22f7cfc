using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.PortableExecutable;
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

    private static readonly ConcurrentDictionary<Assembly, bool> Ahead = new();

    /// <summary>
    /// Whether the assembly was compiled ahead of time beside its IL (ReadyToRun). Its methods then start without the
    /// compiler, and preparing them all only loads every type and code page it has, most of which a screen never uses
    /// (about 3 MiB resident in a battle).
    /// </summary>
    public static bool CompiledAhead(Assembly assembly) => Ahead.GetOrAdd(assembly, static a =>
    {
        if (a.IsDynamic || string.IsNullOrEmpty(a.Location)) return false;
        try
        {
            using var file = File.OpenRead(a.Location);
            using var pe = new PEReader(file);
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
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
            n += PrepareOne(m);
        }
        return n;
    }

    // A method of a generic type or a generic method is compiled for its type arguments: code shared by reference
    // types (a dictionary keyed by a struct and holding objects) is not compiled without them.
    private static int PrepareOne(MethodBase m)
    {
        try
        {
            Type[] args = [.. m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : [], .. m.IsGenericMethod ? m.GetGenericArguments() : []];
            if (args.Length == 0) RuntimeHelpers.PrepareMethod(m.MethodHandle);
            else RuntimeHelpers.PrepareMethod(m.MethodHandle, [.. args.Select(a => a.TypeHandle)]);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidProgramException or NotSupportedException)
        {
            // A method the runtime cannot compile ahead (an interop stub, a missing reference) compiles when called.
            return 0;
        }
    }

    /// <summary>
    /// Compiles the generic code over value types that the types' methods reach: the constructed generic types their
    /// fields, locals and calls name (a dictionary keyed by a struct, a tween of a vector), the generic methods they
    /// call so instantiated, and the equality comparers of the value types used as type arguments (the runtime's code
    /// behind those is not followed further: that doubled the methods for little). Ahead-of-time code
    /// has no copy of these, so each would otherwise compile on the main thread where it is first reached. Returns how
    /// many methods were compiled.
    /// </summary>
    public static int PrepareGenericUses(IEnumerable<Type> types)
    {
        var seen = new HashSet<Type>();
        var called = new HashSet<MethodBase>();
        // A called method's type whole: what it reaches through an interface (a comparer, an iterator's steps) is not
        // in its body.
        void Reached(MethodBase m)
        {
            if (m.ContainsGenericParameters || !Instantiated(m) || !called.Add(m)) return;
            if (m.DeclaringType is { } owner) NoteType(owner, seen);
            if (m is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) NoteType(a, seen);
        }
        // A generic type of our own is read as it is closed (a loader's keyed pictures hold its dictionaries): a
        // subclass's generic base, or one that a field, local or call names.
        var given = types.Where(t => !t.ContainsGenericParameters).ToList();
        var ours = given.Select(t => t.Assembly).ToHashSet();
        var scanned = new HashSet<Type>();
        for (var next = given.SelectMany(BaseChain).ToList(); next.Count > 0;
             next = [.. seen.Where(t => ours.Contains(t.Assembly) && !scanned.Contains(t)).SelectMany(BaseChain)])
            foreach (var type in next)
            {
                if (!scanned.Add(type)) continue;
                foreach (var f in type.GetFields(DeclaredMembers)) NoteType(f.FieldType, seen);
                foreach (var m in type.GetMethods(DeclaredMembers).Cast<MethodBase>().Concat(type.GetConstructors(DeclaredMembers)))
                    if (!m.ContainsGenericParameters) Scan(m, seen, Reached);
            }
        var n = 0;
        foreach (var m in called) n += PrepareOne(m);
        foreach (var t in seen) n += Prepare(t);
        return n;
    }

    // The locals and the called methods of a body, resolved in its generic context.
    private static void Scan(MethodBase m, HashSet<Type> seen, Action<MethodBase> reached)
    {
        MethodBody? body;
        try { body = m.GetMethodBody(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or NotSupportedException) { return; }
        if (body?.GetILAsByteArray() is not { } il) return;
        foreach (var local in body.LocalVariables) NoteType(local.LocalType, seen);
        var typeArgs = m.DeclaringType is { IsConstructedGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : null;
        foreach (var callee in CalledMethods(m.Module, il, typeArgs, methodArgs)) reached(callee);
    }

    // Code of its own for a value type: a method of a generic type or a generic method with one among its arguments.
    private static bool Instantiated(MethodBase m) =>
        (m.DeclaringType is { IsConstructedGenericType: true } d && HasValueTypeArgument(d))
        || (m is MethodInfo { IsGenericMethod: true } g && g.GetGenericArguments().Any(HasValueTypeArgument));

    private static IEnumerable<Type> BaseChain(Type t)
    {
        yield return t;
        for (var b = t.BaseType; b is not null && b.Assembly != typeof(object).Assembly; b = b.BaseType)
            if (b.IsConstructedGenericType) yield return b;
    }

    private const BindingFlags DeclaredMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // A constructed generic type with a value type among its arguments (its code is its own, not shared), its
    // arguments in turn, and the default comparer of each value type of our own used as an argument.
    private static void NoteType(Type t, HashSet<Type> seen)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (!t.IsConstructedGenericType || t.ContainsGenericParameters || !HasValueTypeArgument(t) || !seen.Add(t)) return;
        foreach (var a in t.GetGenericArguments())
        {
            NoteType(a, seen);
            if (a.IsValueType && a.Assembly != typeof(object).Assembly && !a.IsByRefLike && DefaultComparerType(a) is { } comparer)
            {
                seen.Add(a); // its own equality and hash, which the comparer calls
                seen.Add(typeof(EqualityComparer<>).MakeGenericType(a));
                seen.Add(comparer);
            }
        }
    }

    private static bool HasValueTypeArgument(Type t) =>
        (t.IsValueType && !t.IsGenericParameter) || (t.IsConstructedGenericType && t.GetGenericArguments().Any(HasValueTypeArgument));

    // The comparer type the runtime picks for a value type (made by running its default's initializer, which only caches it).
    private static Type? DefaultComparerType(Type valueType)
    {
        try { return typeof(EqualityComparer<>).MakeGenericType(valueType).GetProperty("Default")?.GetValue(null)?.GetType(); }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or NotSupportedException) { return null; }
    }

    // Instructions that name a method by its token.
    private static readonly HashSet<short> MethodOperands = [OpCodes.Call.Value, OpCodes.Callvirt.Value, OpCodes.Newobj.Value, OpCodes.Ldftn.Value, OpCodes.Ldvirtftn.Value];
    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(c => c.Value);

    // The methods a body's instructions call or construct with, resolved in its module.
    private static IEnumerable<MethodBase> CalledMethods(Module module, byte[] il, Type[]? typeArguments, Type[]? methodArguments)
    {
        for (var i = 0; i < il.Length;)
        {
            short value = il[i++];
            if (value == 0xFE && i < il.Length) value = (short)(0xFE00 | il[i++]);
            if (!Codes.TryGetValue(value, out var code)) yield break; // not an instruction: stop reading this body
            var size = OperandSize(code.OperandType, il, i);
            if (size < 0 || i + size > il.Length) yield break;
            if (MethodOperands.Contains(code.Value))
            {
                MethodBase? m;
                try { m = module.ResolveMethod(BitConverter.ToInt32(il, i), typeArguments, methodArguments); }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException) { m = null; }
                if (m is not null) yield return m;
            }
            i += size;
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };

    /// <summary>
    /// Starts a worker compiling the component types the scenes name (in the order given, with their base and nested
    /// types, where coroutines and lambdas live), the scene files parsed into the content's cache on the way. Nothing
    /// here runs the game's code. Assemblies compiled ahead of time are passed over; the scenes are still parsed.
    /// </summary>
    public static Task StartScenes(ContentLoader content, IReadOnlyList<string> scenes, IReadOnlyList<Assembly> assemblies, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Task.Run(() =>
        {
            try
            {
                var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
                var uncompiled = assemblies.Where(a => !CompiledAhead(a)).ToList();
                foreach (var a in uncompiled)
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
                            for (var t = type; t is not null && uncompiled.Contains(t.Assembly); t = t.BaseType) Add(t, order, seen);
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
