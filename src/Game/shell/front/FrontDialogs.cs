using Platform;
using Platform.Rendering;

namespace Vorel;

/// <summary>The kinds of modal box the front layer holds.</summary>
public enum FrontDialogKind
{
    Confirm,
    Accident,
    ItemConfirm,
    Select,
    UpdateAlert,
}

/// <summary>One modal box: its texts and a callback that runs exactly once, when the box closes.</summary>
public abstract class FrontDialog(FrontDialogKind kind, string text, string title, TextAnchor anchor)
{
    internal FrontDialogs? Owner { get; set; }

    public FrontDialogKind Kind { get; } = kind;
    public string Text { get; } = text;
    public string Title { get; } = title;
    public TextAnchor Anchor { get; } = anchor;

    /// <summary>True once the box closed and its callback ran.</summary>
    public bool Done { get; private set; }

    /// <summary>False for a forced update alert: nothing the player does closes it.</summary>
    public virtual bool CanClose => true;

    protected abstract void Callback(bool yes);

    /// <summary>Closes the box with the answer (yes for one-button boxes); false when it is already closed.</summary>
    public bool Answer(bool yes)
    {
        if (Done || !CanClose) return false;
        Done = true;
        Owner?.Remove(this);
        Callback(yes);
        return true;
    }
}

/// <summary>
/// The front layer's modal boxes. One is open at a time; a box asked for while another is up waits its
/// turn instead of replacing it, so no caller's callback is ever dropped. Each callback runs exactly once.
/// </summary>
public sealed class FrontDialogs : Behaviour
{
    /// <summary>A one-button box (confirm, accident or item confirm).</summary>
    public sealed class ConfirmDialog(string text, TextAnchor anchor, Action? onConfirm, FrontDialogKind kind = FrontDialogKind.Confirm,
        string title = "", int itemId = 0) : FrontDialog(kind, text, title, anchor)
    {
        private Action? _onConfirm = onConfirm;

        public int ItemId { get; } = itemId;

        internal void Run() => Answer(true);

        protected override void Callback(bool yes)
        {
            var action = _onConfirm;
            _onConfirm = null;
            action?.Invoke();
        }
    }

    /// <summary>The app update alert; a forced one has no cancel control and never closes.</summary>
    public sealed class UpdateDialog(string text, bool force, Action? onClose) : FrontDialog(FrontDialogKind.UpdateAlert, text, "", TextAnchor.MiddleCenter)
    {
        private Action? _onClose = onClose;

        public bool Force { get; } = force;

        /// <summary>
        /// Opens the game's page in the store (a build setting) and leaves the alert open. Only an http or https
        /// address opens; anything else is logged and dropped.
        /// </summary>
        public static bool OpenStore() => Browser.Open(VorelConfig.Store.URL);

        public override bool CanClose => !Force;

        protected override void Callback(bool yes)
        {
            var action = _onClose;
            _onClose = null;
            action?.Invoke();
        }
    }

    private readonly List<FrontDialog> _waiting = [];

    /// <summary>The box on screen, or null.</summary>
    public FrontDialog? Current { get; private set; }

    public IReadOnlyCollection<FrontDialog> Waiting => _waiting;

    /// <summary>Every open or waiting box, the one on screen first.</summary>
    public IEnumerable<FrontDialog> All => Current is null ? _waiting : _waiting.Prepend(Current);

    /// <summary>Raised when another box comes on screen or the last one closes.</summary>
    public event Action<FrontDialog?>? CurrentChanged;

    public bool LoadingShown => GetComponent<SceneFront>()?.Loading.IsActive ?? false;
    public bool LoadingShadow => GetComponent<SceneFront>()?.Loading.IsShadow ?? false;

    /// <summary>The boxes of the live front layer, made on it when first needed; null without a front layer.</summary>
    public static FrontDialogs? Of(SceneFront? front) =>
        front is null ? null : front.GetComponent<FrontDialogs>() ?? front.GameObject.AddComponent<FrontDialogs>();

    public void Show(string text, Action? onConfirm, TextAnchor anchor) => Open(new ConfirmDialog(text, anchor, onConfirm));

    public void Open(FrontDialog dialog)
    {
        dialog.Owner = this;
        if (Current is null)
        {
            Current = dialog;
            CurrentChanged?.Invoke(Current);
        }
        else _waiting.Add(dialog);
    }

    /// <summary>The player pressed OK (or yes) on the open box: it closes, the next one opens, then its callback runs.</summary>
    public bool PressOk() => Current is { } dialog && dialog.Answer(true);

    /// <summary>The player pressed no on the open select box; other boxes have no such control.</summary>
    public bool PressNo() => Current is { Kind: FrontDialogKind.Select } dialog && dialog.Answer(false);

    public void SetLoading(bool value, bool shadow) => GetComponent<SceneFront>()?.Loading.Show(value, shadow);

    internal void Remove(FrontDialog dialog)
    {
        if (!ReferenceEquals(Current, dialog))
        {
            _waiting.Remove(dialog);
            return;
        }
        Current = null;
        if (_waiting.Count > 0)
        {
            Current = _waiting[0];
            _waiting.RemoveAt(0);
        }
        CurrentChanged?.Invoke(Current);
    }
}
