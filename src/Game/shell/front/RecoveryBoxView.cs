using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// Draws one recovery dialog of the front layer: the blocker while its requests run, the window while it is open,
/// popping in on its animator's "Show" and out on "IsClose" → "Hide" (the dialog counts as closed once "Hide" has
/// played), with the Diamond's icon fading in once it has loaded. Its buttons answer the dialog; the back key is its
/// cancel.
/// </summary>
public abstract class RecoveryWindowView<TBox> : Behaviour where TBox : RecoveryConfirm
{
    /// <summary>The Diamond icon's fade-in once it has loaded.</summary>
    public const float IconFadeSeconds = 0.3f;

    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Button _yes = null!;
    [SerializeField, Required] private Button _no = null!;

    /// <summary>The window's animation state of the last check.</summary>
    public AnimatorStateInfo info;

    private readonly Func<bool> _hideFinished;
    private bool _shownOpen;
    private int _opening;
    private Tween? _iconFade;

    protected RecoveryWindowView() => _hideFinished = HideFinished;

    /// <summary>The dialog this view draws (none without the front layer).</summary>
    protected abstract TBox? Box { get; }

    protected abstract void Submit(TBox box);

    protected abstract void Cancel(TBox box);

    /// <summary>The window's own figures, once as it opens.</summary>
    protected abstract void Fill(TBox box);

    /// <summary>Each frame while it is open: figures that follow the record.</summary>
    protected virtual void Follow(TBox box) { }

    public bool Shown => _panel.ActiveSelf;

    public RawImage ItemIcon => _itemIcon;

    protected override void Awake()
    {
        _yes.OnClick.AddListener(() => { if (Box is { } box) Submit(box); });
        _no.OnClick.AddListener(() => { if (Box is { } box) Cancel(box); });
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
            _animator.SetBool(AnimatedBox.CloseParameter, false);
            _animator.Play("Show", 0, 0);
            _message.Value = box.Message;
            Fill(box);
            ShowDiamondIcon();
        }
        if (box.IsClose && !_animator.GetBool(AnimatedBox.CloseParameter)) _animator.SetBool(AnimatedBox.CloseParameter, true);
        Follow(box);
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

/// <summary>The stamina recovery dialog: the Diamonds held, the stamina figure and gauge as the header shows them.</summary>
public sealed class RecoveryBoxView : RecoveryWindowView<SupplyRecoveryConfirm>
{
    [SerializeField, Required] private Text _warning = null!;
    [SerializeField, Required, DistanceField] private Text _diamond = null!;
    [SerializeField, Required, DistanceField] private Text _mpValue = null!;
    [SerializeField, Required] private Image _gauge = null!;
    [SerializeField, Required] private Image _submitButton = null!;
    [SerializeField, Required] private Sprite _yesButton = null!;

    protected override SupplyRecoveryConfirm? Box => SceneFront.Instance?.RecoveryBox;

    protected override void Submit(SupplyRecoveryConfirm box) => box.Submit();

    protected override void Cancel(SupplyRecoveryConfirm box) => box.Cancel();

    protected override void Fill(SupplyRecoveryConfirm box)
    {
        _warning.GameObject.SetActive(false);
        _submitButton.Sprite = _yesButton;
        _submitButton.SetNativeSize();
        _diamond.Value = box.DiamondText;
    }

    // Stamina keeps recovering while the box is open: the figure follows the record like the header's.
    protected override void Follow(SupplyRecoveryConfirm box)
    {
        _mpValue.Value = box.MpText;
        _gauge.FillAmount = box.Gauge;
    }
}

/// <summary>The tower-point recovery dialog: the points and the Diamonds before and after the refill.</summary>
public sealed class TowerRecoveryBoxView : RecoveryWindowView<TowerRecoveryConfirm>
{
    [SerializeField, Required, DistanceField] private Text _tpBefore = null!;
    [SerializeField, Required, DistanceField] private Text _tpAfter = null!;
    [SerializeField, Required, DistanceField] private Text _itemBefore = null!;
    [SerializeField, Required, DistanceField] private Text _itemAfter = null!;

    protected override TowerRecoveryConfirm? Box => SceneFront.Instance?.TpRecovery;

    protected override void Submit(TowerRecoveryConfirm box) => box.BtnSubmit();

    protected override void Cancel(TowerRecoveryConfirm box) => box.BtnCancel();

    protected override void Fill(TowerRecoveryConfirm box)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        _tpBefore.Value = box.TpBefore.ToString(c);
        _tpAfter.Value = box.TpAfter.ToString(c);
        _itemBefore.Value = box.ItemBefore.ToString(c);
        _itemAfter.Value = box.ItemAfter.ToString(c);
    }
}
