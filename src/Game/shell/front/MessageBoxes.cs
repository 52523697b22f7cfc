using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel;

/// <summary>
/// A box of the front layer's dialog prefab. The prefab's boxes share one object, shade and animator and the
/// front layer's queue shows one at a time, so a box counts as open by its own flag, not by the object.
/// </summary>
public abstract class MessageBox : AnimatedBox
{
    public Text? message;

    public bool IsOpen { get; private set; }

    protected override bool Showing => IsOpen;

    protected void OpenWith(string text, TextAnchor anchor, Action? callback)
    {
        IsOpen = true;
        Open(callback);
        if (message is not null)
        {
            message.Value = text;
            message.Alignment = anchor;
        }
    }

    protected override void Closed()
    {
        IsOpen = false;
        Finish();
    }

    /// <summary>Takes the box down without its callback: its dialog was answered elsewhere.</summary>
    public void Abort()
    {
        if (!IsOpen) return;
        IsOpen = false;
        onClose = null;
        Finish();
    }
}

/// <summary>A message with one OK.</summary>
public sealed class MessageBoxConfirm : MessageBox
{
    public void Show(string text, Action? onClose, TextAnchor anchor) => OpenWith(text, anchor, onClose);
}

/// <summary>A message about something that went wrong, with one OK.</summary>
public sealed class MessageBoxAccident : MessageBox
{
    public void Show(string text, Action? onClose) => OpenWith(text, TextAnchor.MiddleCenter, onClose);
}

/// <summary>A yes-or-no question; the answer is handed over once the closing has played.</summary>
public sealed class MessageBoxSelect : MessageBox
{
    public Text? header;
    public bool yes;
    public Action<bool>? onSelect;

    public void Show(string text, string title, Action<bool>? onSelect, TextAnchor anchor)
    {
        this.onSelect = onSelect;
        OpenWith(text, anchor, () =>
        {
            var callback = this.onSelect;
            this.onSelect = null;
            callback?.Invoke(yes);
        });
        if (header is not null) header.Value = title;
    }

    public void YesBtn() => Answer(true);

    public void NoBtn() => Answer(false);

    private void Answer(bool value)
    {
        if (!IsOpen || IsClosing) return;
        yes = value;
        Close();
    }
}

/// <summary>A message with an item's icon, shown once the icon has loaded, and one OK.</summary>
public sealed class ItemMessageBoxConfirm : MessageBox
{
    public RawImage? itemIcon;
    public Text? headerText;

    private int _shownItem;

    public void Show(string text, int itemId, string _headerText, Action? onClose)
    {
        OpenWith(text, TextAnchor.MiddleCenter, onClose);
        if (headerText is not null) headerText.Value = _headerText;
        _shownItem = itemId;
        if (itemIcon is null) return;
        itemIcon.GameObject.SetActive(false);
        SceneFront.Instance?.ItemIcons.SetIcon(tex =>
        {
            // A later box may have taken the icon's place meanwhile.
            if (!IsOpen || _shownItem != itemId || tex.texture is null) return;
            itemIcon.Texture = tex.texture;
            itemIcon.GameObject.SetActive(true);
        }, itemId, true, false);
    }

    protected override void Closed()
    {
        itemIcon?.GameObject.SetActive(false);
        base.Closed();
    }
}

/// <summary>The app update alert: a forced one has no cancel control, so it never closes.</summary>
public sealed class UpdateAlert : MessageBox
{
    public GameObject? cancelButton;

    public void Show(string text, bool force, Action? onClose)
    {
        OpenWith(text, TextAnchor.MiddleCenter, onClose);
        cancelButton?.SetActive(!force);
    }

    /// <summary>Opens the game's store page and leaves the alert open.</summary>
    public void OpenStore() => FrontDialogs.UpdateDialog.OpenStore();
}
