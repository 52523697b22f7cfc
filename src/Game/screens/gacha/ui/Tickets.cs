using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>One ticket stack: its large picture, name, description and count; its button, when it has one, picks it.</summary>
public sealed class TicketItem : Behaviour
{
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _itemCount = null!;
    // Absent on the ticket view, which draws through its own buttons.
    [SerializeField] private Global.UI.ButtonEvent? _buttonEvent = null;

    private RVorelTexture? _texture;

    public int ItemId { get; private set; }
    public string NameShown => _itemName.Value;
    public string DescriptionShown => _description.Value;
    public string CountShown => _itemCount.Value;
    public bool IconShown => _itemIcon.Enabled && _itemIcon.Sprite is not null;
    public Global.UI.ButtonEvent? Button => _buttonEvent;

    protected override void Awake()
    {
        if (_buttonEvent is null) return;
        _buttonEvent.OnClick.AddListener(UseItem);
        _buttonEvent.OnTaboo.AddListener(TabooUseItemButton);
    }

    public void Setup(Model.UserItem userItem)
    {
        _buttonEvent?.SetTaboo(userItem.quantity == 0);
        ItemId = userItem.item_id;
        var item = userItem.TryGetItem();
        _itemName.Value = item?.name ?? "";
        _description.Value = item?.description ?? "";
        _itemCount.Value = userItem.quantity.ToString(CultureInfo.InvariantCulture);
        _texture = RadaduzoManager.Asset?.LoadLargeItemAsset(ItemId);
        _itemIcon.Enabled = false;
        UpdateIcon();
    }

    protected override void Update() => UpdateIcon();

    /// <summary>The picture once it has arrived (a reused row may still wait for its new one).</summary>
    public void UpdateIcon()
    {
        if (_itemIcon.Enabled || _texture is not { complete: true } handle) return;
        var sprite = handle.sprite ?? handle.CreateSprite(false);
        if (sprite is null) return;
        _itemIcon.Sprite = sprite;
        _itemIcon.Enabled = true;
        _itemIcon.SetNativeSize();
    }

    public void UseItem()
    {
        if (RadaduzoManager.State is { } f) f.TicketItemId = ItemId;
    }

    public void TabooUseItemButton() => SceneFront.TryShowWarn(GachaRules.TicketShort);
}

/// <summary>The ticket list: a pooled row per stack the player holds, in the reply's order.</summary>
public sealed class TicketList : RadaduzoWidget, IContentFiller
{
    public const string ReceiverKey = "ticket_list";

    [SerializeField, Required] private GameObject _scrollObj = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;

    public ListScrollRect Scroll => _scrollRect;

    /// <summary>The stacks of the rows in view.</summary>
    public IEnumerable<TicketItem> Rows => _scrollRect.VisibleItems<TicketItem>();

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        RadaduzoManager.Front?.Receiver.SetKey(ReceiverKey, value);
    }

    public void Setup()
    {
        _scrollObj.SetActive(false);
        if (!_scrollRect.Initialized) _scrollRect.Initialize();
        else _scrollRect.RebuildContent();
    }

    public int GetItemCount() => Data?.ListTicketItemIds.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj = _scrollRect.RowFor(obj, _scrollObj, index);
        var ids = Data?.ListTicketItemIds ?? [];
        if (index < ids.Length && Data!.FindUserTicketItem(ids[index]) is { } stack)
            obj.GetComponent<TicketItem>()?.Setup(stack);
        return obj;
    }
}

/// <summary>One ticket on the gacha view with its single and ten-draw buttons.</summary>
public sealed class TicketShow : Behaviour
{
    [SerializeField, Required] private TicketItem _ticketItem = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _singleButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _multiButton = null!;

    private int _itemId, _itemQuantity;

    public TicketItem Item => _ticketItem;
    public bool SingleForbidden => _singleButton.Taboo;
    public bool MultiForbidden => _multiButton.Taboo;

    protected override void Awake()
    {
        _singleButton.OnClick.AddListener(BtnSingleGacha);
        _multiButton.OnClick.AddListener(BtnMultiGacha);
        _singleButton.OnTaboo.AddListener(TabooSingleAndMultiGacha);
        _multiButton.OnTaboo.AddListener(TabooSingleAndMultiGacha);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.UserItem userItem)
    {
        _itemId = userItem.item_id;
        _itemQuantity = userItem.quantity;
        _ticketItem.Setup(userItem);
        // A forbidden button draws grey.
        _singleButton.SetTaboo(GachaRules.TicketDrawForbidden(_itemQuantity, 1));
        _multiButton.SetTaboo(GachaRules.TicketDrawForbidden(_itemQuantity, RadaduzoData.MultiTicketDrawCount));
    }

    public void BtnSingleGacha() => Confirm(1, SingleGachaClose);

    public void BtnMultiGacha() => Confirm(RadaduzoData.MultiTicketDrawCount, MultiGachaClose);

    private void Confirm(int count, Action<bool> closed) =>
        RadaduzoManager.Front?.Confirm.Show(_itemId, _itemQuantity, _itemQuantity - count, closed);

    public void SingleGachaClose(bool flag) => Close(flag, 1);

    public void MultiGachaClose(bool flag) => Close(flag, RadaduzoData.MultiTicketDrawCount);

    private static void Close(bool flag, int count)
    {
        if (RadaduzoManager.State is not { } f) return;
        f.TicketCount = flag ? count : 0;
        if (flag) f.DrawApprove = true;
    }

    public void TabooSingleAndMultiGacha() => SceneFront.TryShowWarn(GachaRules.TicketShort);
}
