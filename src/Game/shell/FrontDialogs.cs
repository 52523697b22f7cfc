using Platform;
using Platform.Rendering;

namespace Vorel;

/// <summary>
/// The front layer's one-button confirm dialog and loading indicator (a small stand-in the scene flow
/// grows into real widgets). One dialog is open at a time; later ones wait in order, and each dialog's
/// action runs exactly once.
/// </summary>
public sealed class FrontDialogs : Behaviour
{
    /// <summary>A confirm dialog; <see cref="Confirm"/> runs its action once, however often it is pressed.</summary>
    public sealed class ConfirmDialog(string text, TextAnchor anchor, Action? onConfirm)
    {
        private Action? _onConfirm = onConfirm;

        public string Text { get; } = text;
        public TextAnchor Anchor { get; } = anchor;
        /// <summary>True once the player confirmed it.</summary>
        public bool Done { get; private set; }

        internal void Run()
        {
            if (Done) return;
            Done = true;
            var action = _onConfirm;
            _onConfirm = null;
            action?.Invoke();
        }
    }

    private readonly Queue<ConfirmDialog> _waiting = new();

    /// <summary>The dialog on screen, or null.</summary>
    public ConfirmDialog? Current { get; private set; }

    public IReadOnlyCollection<ConfirmDialog> Waiting => _waiting;

    public bool LoadingShown { get; private set; }
    public bool LoadingShadow { get; private set; }

    /// <summary>The dialogs of the live front layer, made on it when first needed; null without a front layer.</summary>
    public static FrontDialogs? Of(SceneFront? front) =>
        front is null ? null : front.GetComponent<FrontDialogs>() ?? front.GameObject.AddComponent<FrontDialogs>();

    public void Show(string text, Action? onConfirm, TextAnchor anchor)
    {
        var dialog = new ConfirmDialog(text, anchor, onConfirm);
        if (Current is null) Current = dialog;
        else _waiting.Enqueue(dialog);
    }

    /// <summary>The player pressed OK on the open dialog: it closes, the next one opens, then its action runs.</summary>
    public bool PressOk()
    {
        var dialog = Current;
        if (dialog is null) return false;
        Current = _waiting.Count > 0 ? _waiting.Dequeue() : null;
        dialog.Run();
        return true;
    }

    public void SetLoading(bool value, bool shadow)
    {
        LoadingShown = value;
        LoadingShadow = shadow;
    }
}

/// <summary>The front layer's confirm dialog and loading indicator, called through <see cref="SceneFront"/>.</summary>
public static class SceneFrontConfirm
{
    extension(SceneFront)
    {
        /// <summary>Shows a one-button dialog; without a front layer the action runs at once.</summary>
        public static void TryShowConfirm(string text, Action? onConfirm, TextAnchor anchor = TextAnchor.MiddleCenter)
        {
            var dialogs = FrontDialogs.Of(SceneFront.Instance);
            if (dialogs is null) onConfirm?.Invoke();
            else dialogs.Show(text, onConfirm, anchor);
        }

        /// <summary>Switches the loading indicator and its dimming; nothing without a front layer.</summary>
        public static void TryShowLoading(bool value, bool shadow) => FrontDialogs.Of(SceneFront.Instance)?.SetLoading(value, shadow);
    }
}
