namespace Platform.UI;

/// <summary>
/// A held editing key acting again and again, as a desktop's keyboard repeat does: once when pressed, then after
/// <see cref="Delay"/> seconds held once every <see cref="Interval"/>. The host reports only which keys are down, so
/// the repeat is counted here from the time each has been held.
/// </summary>
public sealed class KeyRepeat
{
    public const float Delay = 0.5f;
    public const float Interval = 1f / 25;

    // A long hitch repeats a few times, not the whole stretch of the delay missed (a second-long frame is not 25 Backspaces).
    private const int MostPerFrame = 3;

    /// <summary>The keys that repeat while held: the removals and the caret's moves.</summary>
    public static readonly KeyCode[] Keys = [KeyCode.Backspace, KeyCode.Delete, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down];

    private readonly Dictionary<KeyCode, float> _held = [];
    private readonly Dictionary<KeyCode, int> _repeats = [];

    /// <summary>Counts one frame of <paramref name="seconds"/> against the keys held in <paramref name="input"/>.</summary>
    public void Step(InputState input, float seconds)
    {
        _repeats.Clear();
        foreach (var key in Keys)
        {
            if (!input.GetKey(key) || input.GetKeyDown(key))
            {
                // A fresh press starts its own delay; a key let go forgets it.
                if (input.GetKeyDown(key)) _held[key] = 0;
                else _held.Remove(key);
                continue;
            }
            // Held since before the entry took the keys (pressed on another widget): its delay starts now.
            if (!_held.TryGetValue(key, out var before))
            {
                _held[key] = 0;
                continue;
            }
            var after = before + MathF.Max(0, seconds);
            _held[key] = after;
            var n = Math.Min(MostPerFrame, Fired(after) - Fired(before));
            if (n > 0) _repeats[key] = n;
        }
    }

    /// <summary>Forgets every held key (the entry lost its focus).</summary>
    public void Clear()
    {
        _held.Clear();
        _repeats.Clear();
    }

    /// <summary>How many times the key acts this frame: its press and the repeats that fell due.</summary>
    public int Presses(InputState input, KeyCode key) => (input.GetKeyDown(key) ? 1 : 0) + _repeats.GetValueOrDefault(key);

    // Repeats fired by the time a key has been held this long.
    private static int Fired(float held) => held < Delay ? 0 : 1 + (int)((held - Delay) / Interval);
}
