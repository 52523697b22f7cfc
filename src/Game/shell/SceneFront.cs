using Platform;
using Platform.Rendering;

namespace Vorel;

/// <summary>
/// The front layer that owns the game's dialogs (a small stand-in: it queues yes-or-no questions for the
/// dialog widgets to show; the scene flow grows it).
/// </summary>
public sealed partial class SceneFront : SingletonBehaviour<SceneFront>
{
    /// <summary>A question waiting for the player's answer; <see cref="Answer"/> calls back exactly once.</summary>
    public sealed class Select(string text, string title, TextAnchor anchor, Action<bool>? onSelect)
    {
        private Action<bool>? _onSelect = onSelect;

        public string Text { get; } = text;
        public string Title { get; } = title;
        public TextAnchor Anchor { get; } = anchor;

        public void Answer(bool yes)
        {
            var callback = _onSelect;
            _onSelect = null;
            callback?.Invoke(yes);
        }
    }

    private readonly List<Select> _selects = [];

    /// <summary>The questions not yet answered, oldest first.</summary>
    public IReadOnlyList<Select> PendingSelects => _selects;

    /// <summary>Asks yes or no when the front layer is loaded; without it the answer is no at once, never an unasked yes.</summary>
    public static void TryShowSelect(string text, string title, Action<bool>? onSelect, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        if (!TryAction(front => front.ShowSelect(text, title, onSelect, anchor))) onSelect?.Invoke(false);
    }

    public void ShowSelect(string text, string title, Action<bool>? onSelect, TextAnchor anchor)
    {
        Select? select = null;
        select = new Select(text, title, anchor, yes =>
        {
            _selects.Remove(select!);
            onSelect?.Invoke(yes);
        });
        _selects.Add(select);
    }
}
