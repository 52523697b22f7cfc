/*
 * Shows the bonuses of a draw in a popup list and reports back once it has closed. A caller hands
 * over the rows and a callback with Setup and opens the popup with SetActive(true); the list then
 * gets its rows through the IContentFiller methods. Closing is spread over frames: OnClose only
 * raises the animator's "IsHide" flag, and Update hides the popup and runs the callback when
 * "Hide" has played out. Each row polls for its own picture until one is there.
 */
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>One bonus of a draw: what it is, how many, and whether a panel or the first draw gave it.</summary>
public sealed record BonusContent(int contentId, string contentType, int quantity, string itemName, bool isPanel, bool isOnlyFirst)
{
    /// <summary>
    /// A missing type becomes "Item" and a missing name becomes empty text, so the record's strings
    /// are not null.
    /// </summary>
    public static BonusContent Of(GachaRules.Bonus b) => new(b.ContentId, b.ContentType ?? "Item", b.Quantity, b.ItemName ?? "", b.IsPanel, b.IsOnlyFirst);
}

/// <summary>The bonuses a draw brought, a row each with its picture; closing plays "Hide" before the popup goes.</summary>
public sealed class ResultBonus : Behaviour, IContentFiller
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private BonusItem _bonusItem = null!;
    [SerializeField, Required] private Button _close = null!;

    private List<BonusContent> _gachaBonus = [];
    private Action? _onClose;

    public bool IsActive => GameObject.ActiveSelf;
    public IReadOnlyList<BonusContent> Rows => _gachaBonus;
    public ListScrollRect Scroll => _scrollRect;

    protected override void Awake()
    {
        // This row is the template GetListItem copies, so it stays hidden and each filled row is
        // switched on there.
        _bonusItem.SetActive(false);
        _close.OnClick.AddListener(OnClose);
    }

    public void SetActive(bool on)
    {
        RadaduzoManager.Front?.Receiver.SetKey("result_bonus", on);
        GameObject.SetActive(on);
        if (!on) return;
        // OnClose does nothing while this flag is set, so it must be cleared on each opening.
        _animator.SetBool("IsHide", false);
        _animator.Play("Show", 0, 0);
    }

    public void Setup(IEnumerable<BonusContent> rows, Action? onClose)
    {
        // The rows are copied, so later changes to the caller's collection don't reach the list.
        _gachaBonus = [.. rows];
        _onClose = onClose;
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    public void OnClose()
    {
        if (!_animator.GetBool("IsHide")) _animator.SetBool("IsHide", true);
    }

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName("Hide") || info.NormalizedTime < 1) return;
        SetActive(false);
        // The callback is taken out and cleared before it runs, so it fires once per Setup and may
        // itself call Setup without its new callback being wiped.
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }

    public int GetItemCount() => _gachaBonus.Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // A row passed in is reused and only a null one is created, so SetItem has to overwrite
        // whatever the row showed before.
        obj ??= _scrollRect.InstantiateContent(_bonusItem.GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        var row = obj.GetComponent<BonusItem>()!;
        row.SetActive(true);
        row.SetItem(_gachaBonus[index]);
        return obj;
    }
}

/// <summary>A bonus row: the content's picture (once it has loaded), its count and name, and its panel or first-draw mark.</summary>
public sealed class BonusItem : Behaviour
{
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _countLabel = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private GameObject _panelLabel = null!;
    [SerializeField, Required] private GameObject _onlyFirstLabel = null!;

    private const float MaxIconSide = 84;

    private BonusContent? _content;

    public Image Icon => _itemIcon;
    public string Count { get => _countLabel.Value; set => _countLabel.Value = value; }
    public string ItemName { get => _itemName.Value; set => _itemName.Value = value; }
    public bool PanelShown => _panelLabel.ActiveSelf;
    public bool OnlyFirstShown => _onlyFirstLabel.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetItem(BonusContent content)
    {
        _content = content;
        // Besides removing a reused row's old picture, the null sprite tells ShowIcon that a
        // picture is still wanted.
        _itemIcon.Sprite = null;
        _itemIcon.Enabled = false;
        Count = content.quantity.ToString(CultureInfo.InvariantCulture);
        ItemName = content.itemName;
        SetPanelLabel(content.isPanel);
        SetOnlyFirstLabel(content.isOnlyFirst);
        ShowIcon();
    }

    public void SetPanelLabel(bool value) => _panelLabel.SetActive(value);

    public void SetOnlyFirstLabel(bool value) => _onlyFirstLabel.SetActive(value);

    protected override void Update() => ShowIcon();

    // A picture still loading shows once it is there; one that never loads leaves the icon empty.
    private void ShowIcon()
    {
        if (_content is null || _itemIcon.Sprite is not null) return;
        if (RadaduzoManager.Asset?.GetContent(_content.contentType, _content.contentId).Sprite is not { } sprite) return;
        _itemIcon.Sprite = sprite;
        _itemIcon.Enabled = true;
        // Sizing to the sprite first makes the scale below start from the picture's own size, not
        // from an earlier shrunk one.
        _itemIcon.SetNativeSize();
        // A large content picture (a girl's stand) is shrunk to the row, keeping its shape.
        var rt = _itemIcon.RectTransform;
        // A 168 by 336 picture gets 84 / 336 = 0.25 and ends at 42 by 84; a 60 by 40 one would get
        // 1.4, capped at 1, so it isn't enlarged. The inner 1 prevents a division by zero.
        var scale = MathF.Min(1, MaxIconSide / MathF.Max(1, MathF.Max(rt.SizeDelta.X, rt.SizeDelta.Y)));
        rt.SizeDelta *= scale;
    }
}
