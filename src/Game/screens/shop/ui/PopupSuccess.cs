using System.Globalization;
using System.Text;
using Platform;
using Platform.UI;
using Vorel;

namespace ShopEngine.UI;

/// <summary>
/// The shop's result popup: a title, the trade's outcome and one button. Its message formats are authored on the
/// popup; a reply's own text (a message or a refusal) stands unchanged. The callback runs once the closing has played.
/// </summary>
public sealed class PopupSuccess : AnimatedBox
{
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _button = null!;
    [SerializeField] private string _tradeConfirmText = "{0}を{1}個購入しました";
    [SerializeField] private string _photoConfirmText = "{0}の写真を入手しました";
    [SerializeField] private string _photoWarningText = "ルビーが足りません\n{0}の写真には{1}ルビー必要です";
    [SerializeField] private string _voiceConfirmText = "{0}の音声を{1}件入手しました";
    [SerializeField] private string _voiceWarningText = "ダイヤが足りません\n{0}の音声には{1}ダイヤ必要です";

    public bool IsOpen => GameObject.ActiveSelf;
    public string Title => _titleText.Value;
    public string Message => _messageText.Value;

    protected override void Awake() => _button.OnClick.AddListener(OnButton);

    public void ShowTrade(string title, ShopItem item, int quantity, Action? onClose = null) =>
        Show(title, Format(_tradeConfirmText, item.ItemName, quantity), onClose);

    public void ShowMessage(string title, string message, Action? onClose = null) => Show(title, message, onClose);

    public void ShowError(string title, string message, Action? onClose = null) => Show(title, message, onClose);

    public void ShowPhoto(string title, string weaponName, Action? onClose = null) =>
        Show(title, Format(_photoConfirmText, weaponName), onClose);

    public void ShowPhotoWarning(string title, string weaponName, int quantity, Action? onClose = null) =>
        Show(title, Format(_photoWarningText, weaponName, quantity), onClose);

    public void ShowVoice(string title, string weaponName, int count, Action? onClose = null) =>
        Show(title, Format(_voiceConfirmText, weaponName, count), onClose);

    public void ShowVoiceWarning(string title, string weaponName, int quantity, Action? onClose = null) =>
        Show(title, Format(_voiceWarningText, weaponName, quantity), onClose);

    /// <summary>The only button: plays the closing, after which the callback runs.</summary>
    public void OnButton() => Close();

    private void Show(string title, string message, Action? onClose)
    {
        _titleText.Value = title;
        _messageText.Value = message;
        Open(onClose);
    }

    // An authored format with a broken placeholder shows as it stands rather than failing the purchase's end.
    private static string Format(string format, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, CompositeFormat.Parse(format), args);
        }
        catch (FormatException e)
        {
            Log.Warning($"Shop: result format '{format}': {e.Message}");
            return format;
        }
    }
}
