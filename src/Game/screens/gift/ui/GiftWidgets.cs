/*
 * Shows the gift list and turns taps into receive requests. ActionList calls GiftList.Setup once
 * the box is loaded; Setup sets the empty note and the bulk button, then asks the scroll list to
 * rebuild, and GetListItem fills a GiftItem for each index. Neither button calls the server: both
 * write State.ReceiveGift, which ConditionReceive watches and ActionReceive carries out. While
 * that value is set further taps are dropped, until ActionLoad sets it back to null.
 */
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace GiftEngine.UI;

/// <summary>The gift box's root: shown once its graph has loaded the box, hidden in standby.</summary>
public sealed class GiftScene : GraphScreenRoot;

/// <summary>The list panel: one row per gift in the server's order, the empty note, and the receive-all button.</summary>
public sealed class GiftList : Behaviour, IContentFiller
{
    public const string NothingToBulk = "一括で受け取れるプレゼントがありません";

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _giftItem = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _bulkButton = null!;
    [SerializeField, Required, DistanceField] private Text _bulkText = null!;
    [SerializeField] private Platform.Rendering.Material?[] _textMaterials = [];

    private Color _plate = Color.White;
    private GiftData? _data;
    private GiftAsset? _asset;
    private State? _state;

    public Global.UI.ButtonEvent BulkButton => _bulkButton;

    public bool EmptyShown => _emptyItem.ActiveSelf;

    public ListScrollRect Scroll => _scrollRect;

    /// <summary>The rows made for the gifts in view, first gift first.</summary>
    public IReadOnlyList<GiftItem> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<GiftItem>()!)];

    protected override void Awake()
    {
        _giftItem.SetActive(false);
        // Kept before Setup tints the button, so each refresh multiplies from the untinted colour
        // and the grey does not deepen; white when the button has no Image.
        _plate = _bulkButton.GetComponent<Image>()?.Color ?? Color.White;
        _bulkButton.OnClick.AddListener(OnBulk);
        _bulkButton.OnTaboo.AddListener(TabooBulk);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// The three references are stored first because GetItemCount, called just below, reads the new
    /// data.
    /// </summary>
    public void Setup(GiftData data, GiftAsset asset, State state)
    {
        (_data, _asset, _state) = (data, asset, state);
        _giftItem.SetActive(false);
        _emptyItem.SetActive(GetItemCount() == 0);
        // Despite its name, ImportantPresentCount counts the gifts not marked important. Three
        // gifts with one important give 2 and an open button; a box holding only important ones
        // gives 0, so the button is greyed although rows are listed.
        var open = data.ImportantPresentCount > 0;
        _bulkButton.Taboo = !open;
        _bulkButton.SetColor(open ? _plate : _plate * Color.Gray);
        // Material 0 is for the open button and 1 for the closed one; with fewer than two
        // assigned, the text keeps its own.
        if (_textMaterials.Length > 1) _bulkText.Material = _textMaterials[open ? 0 : 1];
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    /// <summary>
    /// Zero both before Setup and once the gifts are cleared, so callers need no null check.
    /// </summary>
    public int GetItemCount() => _data?.Gifts?.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _scrollRect.RowFor(obj, _giftItem, index);
        // An index past the current gifts, or a cleared box, returns the row without filling it.
        if (_data?.Gifts is { } gifts && index < gifts.Length)
        {
            var item = row.GetComponent<GiftItem>()!;
            // Bind comes before Setup, which takes the picture from the bound asset.
            item.Bind(_state, _asset);
            item.Setup(gifts[index]);
        }
        return row;
    }

    public void OnBulk()
    {
        // The first request wins: a bulk tap is ignored while a single gift is pending, and the
        // other way round.
        if (_state is null || !string.IsNullOrEmpty(_state.ReceiveGift)) return;
        SceneFront.TryShowLoading(true, true);
        _state.ReceiveGift = State.BulkReceive;
    }

    public void TabooBulk() => SceneFront.TryShowWarn(NothingToBulk);
}

/// <summary>One gift's row: its picture (framed for a girl or a job), name, message, count, date and receive button.</summary>
public sealed class GiftItem : Behaviour
{
    [SerializeField, Required] private Image _uiBox = null!;
    [SerializeField, Required] private Image _uiItem = null!;
    [SerializeField, Required] private Text _uiName = null!;
    [SerializeField, Required] private Text _uiMessage = null!;
    [SerializeField, Required] private Text _uiDate = null!;
    [SerializeField, Required, DistanceField] private Text _uiQuantity = null!;
    [SerializeField, Required] private Button _receiveButton = null!;

    private State? _state;
    private GiftAsset? _asset;
    private Model.UserGift? _gift;

    public string? gid { get; private set; }

    public string GiftName => _uiName.Value;
    public string Message => _uiMessage.Value;
    public string Date => _uiDate.Value;
    public string Quantity => _uiQuantity.Value;
    public bool Framed => _uiBox.Enabled;
    public Platform.Rendering.Sprite? Icon => _uiItem.Sprite;

    protected override void Awake() => _receiveButton.OnClick.AddListener(OnReceive);

    internal void Bind(State? state, GiftAsset? asset) => (_state, _asset) = (state, asset);

    /// <summary>A server time shown as the device's local "MM/dd HH:mm".</summary>
    public static string DateText(int createdTime, TimeSpan localOffset) =>
        DateTimeExtensions.EpochAddSeconds(createdTime).Add(localOffset).ToString("MM/dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Overwrites every visible field, so a row handed back for another gift keeps nothing of the
    /// earlier one.
    /// </summary>
    public void Setup(Model.UserGift gift)
    {
        _gift = gift;
        gid = gift.gid;
        // An exact, case-sensitive match; other types, or none, go unframed.
        _uiBox.Enabled = gift.type is "Job" or "Weapon";
        var sprite = _asset?.GetItemSprite(gift);
        _uiItem.Sprite = sprite;
        // Turned off without a sprite, whether no asset is bound or the asset has no picture for
        // this gift.
        _uiItem.Enabled = sprite is not null;
        _uiName.Value = gift.name ?? "";
        _uiMessage.Value = gift.message ?? "";
        _uiQuantity.Value = "×" + gift.quantity.ToString(CultureInfo.InvariantCulture);
        // The offset can change the day: 20:00 on 31 December plus nine hours shows as "01/01
        // 05:00", with no year.
        _uiDate.Value = DateText(gift.created_time, DateTimeExtensions.utcEnc);
    }

    public void OnReceive()
    {
        if (_state is null || _gift is null || !string.IsNullOrEmpty(_state.ReceiveGift)) return;
        SceneFront.TryShowLoading(true, true);
        // ActionReceive later looks the gift up by this same key to show what was received.
        _state.ReceiveGift = gid;
    }
}
