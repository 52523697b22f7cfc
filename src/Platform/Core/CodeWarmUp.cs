using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Compiles code on a worker before the main thread first runs it, so a screen's first use of a path (a fight's first
/// hit, its first snapshot) does not stall a frame while the runtime compiles hundreds of methods.
/// </summary>
public static class CodeWarmUp
{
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
}
