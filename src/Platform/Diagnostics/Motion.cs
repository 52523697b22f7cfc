using System.Runtime.CompilerServices;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Diagnostics;

/// <summary>
/// What still moves on an engine's screen: tweens that will end, animators playing a state that ends or fading to
/// another, scroll views gliding or springing back. A motion that never ends (a tween looping for ever, a looping
/// animator state) is part of the screen at rest, and what sits outside the active hierarchy is not on screen.
/// A scripted walk reads this before it looks at a frame, so its checks and screenshots see the screen settled.
/// </summary>
public static class Motion
{
    /// <summary>What moves now, each named by its object path and kind; empty when the screen is at rest.</summary>
    public static List<string> Moving(Engine engine, int most = 4)
    {
        var found = new List<string>();
        foreach (var t in TweenManager.For(engine).Alive())
        {
            if (found.Count >= most) return found;
            if (Describe(t) is { } what) found.Add(what);
        }
        foreach (var a in AnimatorSystem.For(engine).Enabled())
        {
            if (found.Count >= most) return found;
            if (a.Moving() is { } state) found.Add($"animator {a.Transform.Path} playing {state}");
        }
        var scrolls = new List<ScrollRect>();
        foreach (var scene in engine.Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootObjects)
            {
                if (!root.ActiveSelf) continue;
                scrolls.Clear();
                root.GetComponentsInChildren(false, scrolls);
                foreach (var s in scrolls)
                {
                    if (found.Count >= most) return found;
                    if (s.IsActiveAndEnabled && s.IsMoving) found.Add($"scroll view {s.Transform.Path} gliding");
                }
            }
        return found;
    }

    // A tween moves while it plays and will end, on something in the active hierarchy (or on a bare value, which may
    // be drawn anywhere); a sequence moves while one of its tweens does, so a delayed call alone is a timer, not a motion.
    private static string? Describe(Tween t)
    {
        if (!t.IsPlaying || t.IsInfinite || t.IsComplete || t.IsAmbient) return null;
        if (t is Sequence s)
        {
            foreach (var child in s.Children())
                if (!child.IsComplete && OnScreen(child) is { } where) return $"sequence moving {where}";
            return null;
        }
        return OnScreen(t) is { } at ? $"tween of {at}" : null;
    }

    private static string? OnScreen(Tween t) => t.Target switch
    {
        null => t.Id is { } id ? $"a value ({id})" : "a value",
        Platform.Audio.AudioSource or IVolumeTarget => null,
        Component { IsDestroyed: true } => null,
        Component c => c.GameObject.ActiveInHierarchy ? $"{c.Transform.Path} ({c.GetType().Name})" : null,
        GameObject { IsDestroyed: true } => null,
        GameObject g => g.ActiveInHierarchy ? g.Transform.Path : null,
        EngineObject { IsDestroyed: true } => null,
        var other => other.GetType().Name,
    };

    /// <summary>
    /// A hash of what a frame drew (each command's kind, corners, colour, picture, texture box and character): two frames
    /// with the same one look alike, whatever a registry says still moves (a tween of something no longer drawn).
    /// </summary>
    public static long Fingerprint(DrawList frame)
    {
        var h = new HashCode();
        var commands = frame.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            h.Add(c.Kind);
            h.Add(c.P0);
            h.Add(c.P1);
            h.Add(c.P2);
            h.Add(c.P3);
            h.Add(c.Color);
            h.Add(c.Texture is null ? 0 : RuntimeHelpers.GetHashCode(c.Texture));
            h.Add(c.Uv);
            h.Add(c.Codepoint);
            h.Add(c.Text);
        }
        return ((long)h.ToHashCode() << 32) | (uint)commands.Count;
    }
}
