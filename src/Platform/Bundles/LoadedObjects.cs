using System.Runtime.CompilerServices;
using Platform.Rendering;

namespace Platform.Bundles;

public enum LoadedState
{
    Alive,

    /// <summary>Dropped as a bundle asset: its bundle would read it again.</summary>
    Unloaded,

    /// <summary>Destroyed: an object made at run time that nothing can bring back.</summary>
    Destroyed,
}

/// <summary>
/// The two ways objects loaded or made at run time are freed. Pixel memory is given back either way; the
/// state stays readable, so owners (and tests) can tell which rule was applied.
/// </summary>
public static class LoadedObjects
{
    private sealed class Box
    {
        public LoadedState State;
        public AssetBundle? Bundle;
    }

    private static readonly ConditionalWeakTable<object, Box> States = new();

    public static LoadedState StateOf(object obj) => States.TryGetValue(obj, out var b) ? b.State : LoadedState.Alive;

    public static bool IsAlive(object? obj) => obj is not null && StateOf(obj) == LoadedState.Alive;

    /// <summary>Frees an object that came from a bundle; its bundle makes a fresh one on the next load.</summary>
    public static void UnloadAsset(object? obj)
    {
        if (obj is null) return;
        var box = States.GetOrCreateValue(obj);
        if (box.State != LoadedState.Alive) return;
        box.State = LoadedState.Unloaded;
        box.Bundle?.Forget(obj);
        Free(obj);
    }

    /// <summary>Destroys an object made at run time.</summary>
    public static void Destroy(object? obj)
    {
        if (obj is null) return;
        var box = States.GetOrCreateValue(obj);
        if (box.State == LoadedState.Destroyed) return;
        box.State = LoadedState.Destroyed;
        box.Bundle?.Forget(obj);
        Free(obj);
    }

    internal static void MarkFrom(object obj, AssetBundle bundle) => States.GetOrCreateValue(obj).Bundle = bundle;

    private static void Free(object obj)
    {
        if (obj is Texture2D t) t.Release();
        // A template's clones are objects of their own and stay.
        else if (obj is GameObject go && Engine.HasCurrent) EngineObject.Destroy(go);
    }
}
