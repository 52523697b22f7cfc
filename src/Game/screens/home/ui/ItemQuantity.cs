/*
 * Rotates through a list of item counters on one panel, driven by its caller once per frame.
 * UpdateItemQuantity picks the counter from an index and a countdown, and Setup fades it in,
 * leaving SetTexts to write the texts and start the icon load. Update then polls for that icon and
 * reveals it. One tween runs at a time, held in a field that each new fade ends first. The texts
 * on show double as the record of what is displayed, so clearing them lets the same counter be
 * shown again.
 */
using System.Globalization;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace HomeEngine.UI;

/// <summary>
/// A small panel of one item counter (icon, name, quantity) that other screens place: fed each frame with their
/// counters, it shows each for the player record's switch interval in turn, fading between them.
/// </summary>
public sealed class ItemQuantity : Behaviour
{
    public const float FadeSeconds = 0.25f;

    [SerializeField, Required] private CanvasGroup _flameGroup = null!;
    [SerializeField, Required] private CanvasGroup _textGroup = null!;
    [SerializeField, Required] private GameObject _itemRect = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _quantity = null!;

    private readonly ItemTexture _items = new();
    private Tween? _tween;
    private int _itemId;
    /// <summary>
    /// -1 means the rotation is stopped; the next non-empty list then activates the panel and
    /// starts at counter 0.
    /// </summary>
    private int _itemIndex = -1;
    private float _itemTimer;

    public bool IsActive => GameObject.ActiveSelf;
    public bool IsTween => _tween is { IsActive: true, IsPlaying: true };
    public int ItemIndex => _itemIndex;
    public float ItemTimer => _itemTimer;
    public string NameShown => _itemName.Value;
    public string QuantityShown => _quantity.Value;

    public void SetActive(bool value)
    {
        if (!GameObject.ActiveSelf && value)
        {
            _flameGroup.Alpha = 0;
            _textGroup.Alpha = 1;
        }
        if (!value)
        {
            // The tween ends before the texts are cleared, because a pending swap callback would
            // write them again.
            KillTween();
            _itemIndex = -1;
            _itemTimer = 0;
            _itemName.Value = "";
            _quantity.Value = "";
            _items.AllRelease();
        }
        GameObject.SetActive(value);
    }

    public void Setup(int itemId, string item, string num)
    {
        // Callers may repeat the same counter freely: without this check each repeat would restart
        // the fade.
        if (_itemName.Value == item && _quantity.Value == num) return;
        KillTween();
        var sequence = Tweens.Sequence();
        if (_flameGroup.Alpha > 0)
        {
            if (_textGroup.Alpha > 0) sequence.Append(_textGroup.DOFade(0, FadeSeconds));
            // The texts change only once they are invisible, so a full swap takes 0.25 s out plus
            // 0.25 s in.
            sequence.AppendCallback(() => SetTexts(itemId, item, num));
            sequence.Append(_textGroup.DOFade(1, FadeSeconds));
        }
        else
        {
            SetTexts(itemId, item, num);
            sequence.Append(_flameGroup.DOFade(1, FadeSeconds));
        }
        _tween = sequence.OnComplete(() => _tween = null);
    }

    public void Hide()
    {
        KillTween();
        _tween = _flameGroup.DOFade(0, FadeSeconds).OnComplete(() =>
        {
            _itemName.Value = "";
            _quantity.Value = "";
            _tween = null;
        });
    }

    /// <summary>The next frame moves on to the next counter (a reply changed the quantities).</summary>
    public void ItemTimerReset() => _itemTimer = 0.01f;

    public void UpdateItemQuantity(IReadOnlyList<Model.ItemQuantity?>? quantities) => UpdateItemQuantity(quantities, Time.DeltaTime);

    public void UpdateItemQuantity(IReadOnlyList<Model.ItemQuantity?>? quantities, float delta)
    {
        if (quantities is not { Count: > 0 })
        {
            if (_itemIndex >= 0)
            {
                Hide();
                // Leaving the index at -1 makes Hide run once, not on every frame the list stays
                // empty.
                _itemIndex = -1;
            }
            return;
        }
        if (_itemIndex < 0)
        {
            SetActive(true);
            _itemIndex = 0;
            _itemTimer = 0;
        }
        else if (_itemTimer > 0)
        {
            _itemTimer -= delta;
            if (_itemTimer > 0) return;
            _itemIndex++;
        }
        // Wraps past the end, and also catches a list that shrank: index 2 with two counters left
        // becomes 0. A lone counter goes 0, 1, 0 and so gets its new quantity.
        if (_itemIndex >= quantities.Count) _itemIndex = 0;
        _itemTimer = UserManager.ItemSwitchInterval;
        var counter = quantities[_itemIndex];
        // The timer is already set, so a null entry keeps the previous counter on show for one
        // interval.
        if (counter is null) return;
        Setup(counter.item_id, counter.item_name ?? "", counter.quantity.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        // SetTexts disables the icon, which starts this polling anew for each counter; an id of 0
        // or less leaves the icon area hidden.
        if (_itemId > 0 && !_itemIcon.Enabled && ItemEngine.UI.ItemStackAction.UpdateIcon(_itemIcon, _items, _itemId))
            _itemRect.SetActive(_itemIcon.Sprite is { } s && !s.Name.Contains("none", StringComparison.Ordinal));
    }

    protected override void OnDestroy() => _items.AllRelease();

    private void SetTexts(int itemId, string item, string num)
    {
        _itemName.Value = item;
        _quantity.Value = num;
        _itemId = itemId;
        _itemRect.SetActive(false);
        _itemIcon.Enabled = false;
        _items.LoadIcon(itemId, false, false);
    }

    private void KillTween()
    {
        _tween?.Kill(true);
        _tween = null;
    }
}
