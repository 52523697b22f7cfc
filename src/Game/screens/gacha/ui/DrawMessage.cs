using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel.Sort.UI;

namespace Radaduzo.UI;

/// <summary>
/// The draw's small message over a dimming layer: its button plays "Hide" (once), and the remembered handler runs
/// after "Hide" has played and the dialog has gone.
/// </summary>
public sealed class DrawMessage : Behaviour
{
    [SerializeField, Required] private GameObject _tiledFilter = null!;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Button _close = null!;

    private Action? _onClose;
    private PopupHide? _hide;

    public string Message => _message.Value;
    public bool IsActive => GameObject.ActiveSelf;
    public bool IsHiding => Hide.Hiding;

    private PopupHide Hide => _hide ??= new PopupHide(_animator);

    protected override void Awake() => _close.OnClick.AddListener(OnClose);

    public void Show(string text, Action? close)
    {
        _message.Value = text;
        _onClose = close;
    }

    public void SetActive(bool value)
    {
        _tiledFilter.SetActive(value);
        GameObject.SetActive(value);
        if (value) Hide.Open();
    }

    public void OnClose()
    {
        if (!IsActive) return;
        Hide.Close();
    }

    protected override void Update()
    {
        if (!Hide.Ended()) return;
        var close = _onClose;
        _onClose = null;
        SetActive(false);
        close?.Invoke();
    }
}
