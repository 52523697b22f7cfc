using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// Draws the stamina recovery dialog of the front layer: the blocker while its requests run, the window while it is
/// open, popping in on its animator's "Show" and out on "IsClose" → "Hide" (the dialog counts as closed once "Hide"
/// has played), with the Diamond's icon fading in once it has loaded. Its buttons answer the dialog; the back key is
/// its cancel.
/// </summary>
public sealed class RecoveryBoxView : Behaviour
{
    /// <summary>The Diamond icon's fade-in once it has loaded.</summary>
    public const float IconFadeSeconds = 0.3f;

    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Text _warning = null!;
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _diamond = null!;
    [SerializeField, Required] private Text _mpValue = null!;
    [SerializeField, Required] private Image _gauge = null!;
    [SerializeField, Required] private Image _submitButton = null!;
    [SerializeField, Required] private Sprite _yesButton = null!;
    [SerializeField, Required] private Button _yes = null!;
    [SerializeField, Required] private Button _no = null!;

    /// <summary>The window's animation state of the last check.</summary>
    public AnimatorStateInfo info;

    private readonly Func<bool> _hideFinished;
    private bool _shownOpen;
    private int _opening;
    private Tween? _iconFade;

    public RecoveryBoxView() => _hideFinished = HideFinished;

    private static SupplyRecoveryConfirm? Box => SceneFront.Instance?.RecoveryBox;

    public bool Shown => _panel.ActiveSelf;

    public RawImage ItemIcon => _itemIcon;

    protected override void Awake()
    {
        _yes.OnClick.AddListener(() => Box?.Submit());
        _no.OnClick.AddListener(() => Box?.Cancel());
        _receiver.SetActive(false);
        _panel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Box is { } box && ReferenceEquals(box.HideFinished, _hideFinished)) box.HideFinished = null;
    }

    protected override void LateUpdate()
    {
        if (Box is not { } box) return;
        box.HideFinished = _hideFinished;
        if (_receiver.ActiveSelf != box.Receiver.IsActive) _receiver.SetActive(box.Receiver.IsActive);
        if (_panel.ActiveSelf != box.IsActive) _panel.SetActive(box.IsActive);
        if (!box.IsActive)
        {
            _shownOpen = false;
            return;
        }
        if (!_shownOpen)
        {
            _shownOpen = true;
            Fill(box);
        }
        if (box.IsClose && !_animator.GetBool(AnimatedBox.CloseParameter)) _animator.SetBool(AnimatedBox.CloseParameter, true);
        // Stamina keeps recovering while the box is open: the figure follows the record like the header's.
        _mpValue.Value = box.MpText;
        _gauge.FillAmount = box.Gauge;
    }

    private void Fill(SupplyRecoveryConfirm box)
    {
        _animator.SetBool(AnimatedBox.CloseParameter, false);
        _animator.Play("Show", 0, 0);
        _message.Value = box.Message;
        _warning.GameObject.SetActive(false);
        _submitButton.Sprite = _yesButton;
        _submitButton.SetNativeSize();
        _diamond.Value = box.DiamondText;
        ShowDiamondIcon();
    }

    private void ShowDiamondIcon()
    {
        _iconFade?.Kill();
        _iconFade = null;
        _itemIcon.GameObject.SetActive(false);
        var opening = ++_opening;
        SceneFront.Instance?.ItemIcons.SetIcon(tex =>
        {
            // A later opening, or the close, may have come first.
            if (opening != _opening || !_shownOpen || tex.texture is null) return;
            _itemIcon.Texture = tex.texture;
            var c = _itemIcon.Color;
            _itemIcon.Color = new Color(c.R, c.G, c.B, 0f);
            _itemIcon.GameObject.SetActive(true);
            _iconFade = _itemIcon.DOFade(1f, IconFadeSeconds);
        }, SupplyRecoveryConfirm.DiamondItemId, true, false);
    }

    // The dialog is closed once the window's "Hide" has played to its end.
    private bool HideFinished()
    {
        if (!_panel.ActiveInHierarchy || !_animator.HasController) return true;
        info = _animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName("Hide") && info.NormalizedTime >= 1;
    }
}
