using Platform;
using Platform.UI;

namespace Trial.Popup.UI;

/// <summary>The overlay's panel, wired in its scene; its close button closes the overlay (Escape presses it).</summary>
public sealed class PopupCanvas : Behaviour
{
    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Button _close = null!;

    public string Message => _message.Value;

    protected override void Awake() => _close.OnClick.AddListener(PopupManager.Close);

    public void SetText(string text) => _message.Value = text;

    public void SetShown(bool value) => _panel.SetActive(value);
}
