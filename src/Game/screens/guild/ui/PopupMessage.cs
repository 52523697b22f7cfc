using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Guild.UI;

/// <summary>
/// The guild scene's own message box: a header, a message and a submit button, with a cancel button in its two-button
/// form. One object serves every guild task; a new <c>Show</c> replaces the last one's texts and callbacks. The first
/// press wins: taps while it closes do nothing. A button without a label wears its worded picture (index 0), a labelled
/// one the plain picture (index 1) under its label.
/// </summary>
public sealed class PopupMessage : AnimatedBox
{
    /// <summary>The words the buttons' worded pictures carry.</summary>
    public const string DefaultSubmit = "OK";
    public const string DefaultCancel = "キャンセル";

    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField] private GameObject? _headerPlate = null;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Button _submitButton = null!;
    [SerializeField, Required] private Text _submitText = null!;
    [SerializeField, Required] private Button _cancelButton = null!;
    [SerializeField, Required] private Text _cancelText = null!;
    [SerializeField, Required] private Sprite[] _submitSprite = [];
    [SerializeField, Required] private Sprite[] _cancelSprite = [];

    private Action? _onSubmit;
    private Action<bool>? _onSelect;
    private bool _showCancel;

    public bool IsOpen => GameObject.ActiveSelf;
    public string Header => _headerText.GameObject.ActiveSelf ? _headerText.Value : "";
    public string Message => _messageText.GameObject.ActiveSelf ? _messageText.Value : "";
    /// <summary>The submit's label; empty while it wears its worded picture.</summary>
    public string SubmitLabel => _submitText.GameObject.ActiveSelf ? _submitText.Value : "";
    public string CancelLabel => _cancelText.GameObject.ActiveSelf ? _cancelText.Value : "";
    public string? SubmitPicture => _submitButton.GetComponent<Image>()?.Sprite?.Name;
    public string? CancelPicture => _cancelButton.GetComponent<Image>()?.Sprite?.Name;
    public bool CancelShown => _cancelButton.GameObject.ActiveSelf;
    public bool SubmitTaboo => _submitButton.Taboo;

    protected override void Awake()
    {
        _submitButton.OnClick.AddListener(() => BtnEvent(true));
        _cancelButton.OnClick.AddListener(() => BtnEvent(false));
        _submitButton.OnTaboo.AddListener(() => BtnTabooEvent(true));
    }

    /// <summary>One button, no callback.</summary>
    public void Show(string? message, string? header, string? submit = null, TextAnchor anchor = TextAnchor.MiddleCenter) =>
        Show((Action?)null, message, header, submit, anchor);

    /// <summary>One button; <paramref name="onSubmit"/> runs when it is pressed.</summary>
    public void Show(Action? onSubmit, string? message, string? header, string? submit = null, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        _onSubmit = onSubmit;
        _onSelect = null;
        _showCancel = false;
        Fill(message, header, submit, null, anchor);
    }

    /// <summary>Two buttons; <paramref name="onSelect"/> gets true for submit, false for cancel.</summary>
    public void Show(Action<bool>? onSelect, string? message, string? header, string? submit, string? cancel, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        _onSubmit = null;
        _onSelect = onSelect;
        _showCancel = true;
        Fill(message, header, submit, cancel, anchor);
    }

    private void Fill(string? message, string? header, string? submit, string? cancel, TextAnchor anchor)
    {
        SetTabooSubmitButton(false);
        _messageText.GameObject.SetActive(!string.IsNullOrEmpty(message));
        _messageText.Value = message ?? "";
        _messageText.Alignment = anchor;
        _headerText.GameObject.SetActive(!string.IsNullOrEmpty(header));
        _headerPlate?.SetActive(!string.IsNullOrEmpty(header));
        _headerText.Value = header ?? "";
        Label(_submitButton, _submitText, _submitSprite, submit);
        _cancelButton.GameObject.SetActive(_showCancel);
        if (_showCancel) Label(_cancelButton, _cancelText, _cancelSprite, cancel);
        Open(null);
    }

    private static void Label(Button button, Text label, Sprite[] pictures, string? text)
    {
        var worded = string.IsNullOrEmpty(text);
        label.GameObject.SetActive(!worded);
        label.Value = text ?? "";
        var index = worded ? 0 : 1;
        // A sheet short of a picture keeps the button's look.
        if (index < pictures.Length && button.GetComponent<Image>() is { } plate) plate.Sprite = pictures[index];
    }

    public void SetTabooSubmitButton(bool taboo)
    {
        GuildColors.SetTaboo(_submitButton, taboo);
    }

    /// <summary>The back key: cancel in the two-button form, submit in the one-button form.</summary>
    public void BackKey() => BtnEvent(!_showCancel);

    public void BtnEvent(bool flag)
    {
        if (IsClosing || !IsOpen) return;
        Close();
        if (_showCancel) _onSelect?.Invoke(flag);
        else _onSubmit?.Invoke();
    }

    /// <summary>A tap on the greyed submit: the choice is told without closing.</summary>
    public void BtnTabooEvent(bool flag)
    {
        if (_showCancel) _onSelect?.Invoke(flag);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) _onSubmit = null;
    }
}
