namespace Platform;

/// <summary>
/// Turns a window's button (the mouse's, or a key), read once a frame, into the held state the game sees. A press and release that
/// both fall between two frames leave the button up at either read; the edges say they happened, so the game gets
/// one frame held and one released instead of nothing (a quick click is still a tap).
/// </summary>
public sealed class PointerEdges
{
    private readonly Queue<bool> _pending = new();
    private bool _last;

    /// <summary>The state the edges end in: the last one queued, else the one fed last.</summary>
    public bool Latest => _pending.Count > 0 ? _pending.Last() : _last;

    /// <summary>
    /// The held state to feed this frame, from the button now and the <paramref name="presses"/> since the last read: each
    /// press is fed as a frame held, each but a press still held now followed by one released, and a button held when
    /// pressed again was let go between (a key tapped four times between two reads, still down at the read, is four taps).
    /// </summary>
    public bool Next(bool down, int presses)
    {
        var last = Latest;
        if (presses > 0)
        {
            if (last) _pending.Enqueue(false);
            for (var i = 1; i <= presses; i++)
            {
                _pending.Enqueue(true);
                if (i < presses || !down) _pending.Enqueue(false);
            }
        }
        else if (down != last)
        {
            _pending.Enqueue(down);
        }
        _last = _pending.Count > 0 ? _pending.Dequeue() : down;
        return _last;
    }
}

/// <summary>What one frame's queue of key presses says about the modifiers.</summary>
public static class KeyPresses
{
    /// <summary>
    /// The modifiers first pressed after another key in this frame's queue and not held the frame before: they did not
    /// hold for that key (a Home tapped, then a capital typed, both on one slow frame), so they wait for the next frame.
    /// </summary>
    public static HashSet<KeyCode> LateModifiers(IEnumerable<KeyCode> pressedInOrder, Func<KeyCode, bool> heldBefore)
    {
        var late = new HashSet<KeyCode>();
        var seen = new HashSet<KeyCode>();
        var otherPressed = false;
        foreach (var k in pressedInOrder)
        {
            var modifier = IsModifier(k);
            if (modifier && otherPressed && !seen.Contains(k) && !heldBefore(k)) late.Add(k);
            otherPressed |= !modifier;
            seen.Add(k);
        }
        return late;
    }

    /// <summary>
    /// The modifiers held the frame before and up now, not pressed again, while another key was pressed in this frame's
    /// queue: a shortcut let go quickly (ctrl down on one frame, A tapped and ctrl let go before the next) released the
    /// modifier after that key, so it holds for this frame.
    /// </summary>
    public static HashSet<KeyCode> HeldThrough(IEnumerable<KeyCode> pressedInOrder, Func<KeyCode, bool> heldBefore, Func<KeyCode, bool> downNow)
    {
        var pressed = pressedInOrder.ToHashSet();
        var held = new HashSet<KeyCode>();
        if (!pressed.Any(k => !IsModifier(k))) return held;
        foreach (var m in (ReadOnlySpan<KeyCode>)[KeyCode.Shift, KeyCode.Control])
            if (heldBefore(m) && !downNow(m) && !pressed.Contains(m)) held.Add(m);
        return held;
    }

    private static bool IsModifier(KeyCode k) => k is KeyCode.Shift or KeyCode.Control;
}
