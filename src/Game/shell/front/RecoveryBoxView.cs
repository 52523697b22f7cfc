using Platform;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// Draws the stamina recovery dialog of the front layer: the blocker while its requests run, the box while it is
/// open. Its buttons answer the dialog; the back key is its cancel.
/// </summary>
public sealed class RecoveryBoxView : Behaviour
{
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Text _diamond = null!;
    [SerializeField, Required] private Text _mp = null!;
    [SerializeField, Required] private Image _gauge = null!;
    [SerializeField, Required] private Button _yes = null!;
    [SerializeField, Required] private Button _no = null!;

    private static SupplyRecoveryConfirm? Box => SceneFront.Instance?.RecoveryBox;

    public bool Shown => _panel.ActiveSelf;

    protected override void Awake()
    {
        _yes.OnClick.AddListener(() => Box?.Submit());
        _no.OnClick.AddListener(() => Box?.Cancel());
        _receiver.SetActive(false);
        _panel.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Box is not { } box) return;
        var open = box.IsActive && !box.IsClose;
        if (_receiver.ActiveSelf != box.Receiver.IsActive) _receiver.SetActive(box.Receiver.IsActive);
        if (_panel.ActiveSelf != open)
        {
            _panel.SetActive(open);
            if (!open) return;
            _message.Value = box.Message;
            _diamond.Value = box.DiamondText;
        }
        if (!open) return;
        // Stamina keeps recovering while the box is open: the figure follows the record like the header's.
        _mp.Value = box.MpText;
        _gauge.FillAmount = box.Gauge;
    }
}
