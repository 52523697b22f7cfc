using System.Globalization;
using Api;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace HomeEngine.UI;

/// <summary>Makes rows from a hidden template under the same parent, reusing the ones made before.</summary>
public sealed class RowPool<T>(T template, string prefix) where T : Component
{
    private readonly List<T> _rows = [];

    public IReadOnlyList<T> Rows => _rows;

    /// <summary>Shows <paramref name="count"/> rows, set up in order; the rest are hidden.</summary>
    public void Show(int count, Action<int, T> setup)
    {
        template.GameObject.SetActive(false);
        while (_rows.Count < count)
        {
            var row = Behaviour.Instantiate(template, template.Transform.Parent);
            row.GameObject.Name = prefix + _rows.Count.ToString(CultureInfo.InvariantCulture);
            _rows.Add(row);
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            _rows[i].GameObject.SetActive(i < count);
            if (i < count) setup(i, _rows[i]);
        }
    }
}

/// <summary>The monthly grant's window: its message and what arrived in the gift box, as a fixed list or, past the limit, a scrolling one.</summary>
public sealed class MonthlyDiaBonus : Behaviour, IContentFiller
{
    public const string DefaultMessage = "おまけ";
    public const string IsHideParameter = "IsHide";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private MonthlyDiaBonusItem _bonusItem = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField] private int _noScrollItemLimit = 3;
    [SerializeField, Required] private GameObject _itemList = null!;
    [SerializeField, Required] private GameObject _itemScroll = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private Button _okButton = null!;
    [SerializeField, Required] private PremiumInfo _premiumInfo = null!;

    private readonly List<MonthlyDiaBonusItem> _items = [];
    private Model.UserGift[] _contents = [];

    public event Action? CloseEvent;

    public string Message => _messageText.Value;
    public bool Scrolls => _itemScroll.ActiveSelf;
    public bool IsHiding => _animator.GetBool(IsHideParameter);
    public PremiumInfo PremiumInfo => _premiumInfo;

    /// <summary>The rows alive now with the gift index each shows: the fixed list's shown items, or the scrolling list's live rows.</summary>
    public IEnumerable<(int Index, MonthlyDiaBonusItem Item)> ShownItems => Scrolls
        ? _scrollRect.VisibleObjs.Where(v => v.obj is { ActiveSelf: true }).Select(v => (v.index, v.obj!.GetComponent<MonthlyDiaBonusItem>()!))
        : _items.Select((item, i) => (i, item)).Where(r => r.item.GameObject.ActiveSelf);

    public void GoToItem(int index) => _scrollRect.GoToListItem(index);

    protected override void Awake()
    {
        _bonusItem.SetActive(false);
        _okButton.OnClick.AddListener(OnOK);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _animator.SetBool(IsHideParameter, false);
    }

    public void ClearEvent() => CloseEvent = null;

    public void Setup(string message, Model.UserGift[] gifts)
    {
        _contents = gifts;
        _messageText.Value = message;
        // The pass's time left stands under the grant while the pass runs.
        _premiumInfo.SetActive(UserManager.isPremium);
        var scroll = gifts.Length > _noScrollItemLimit;
        _itemList.SetActive(!scroll);
        _itemScroll.SetActive(scroll);
        if (scroll)
        {
            _scrollRect.StopMovement();
            _scrollRect.RefreshContent();
            if (_scrollRect.Content is { } content) content.AnchoredPosition = System.Numerics.Vector2.Zero;
            return;
        }
        for (var i = 0; i < gifts.Length; i++)
        {
            if (_items.Count < i + 1)
            {
                var item = Instantiate(_bonusItem, _itemList.Transform);
                item.GameObject.Name = "Item" + i.ToString(CultureInfo.InvariantCulture);
                _items.Add(item);
            }
            _items[i].SetActive(true);
            _items[i].Setup(gifts[i]);
        }
        for (var i = gifts.Length; i < _items.Count; i++) _items[i].SetActive(false);
    }

    /// <summary>Plays the hide animation and tells the listeners once; the window goes when "Hide" has played out.</summary>
    public void OnOK()
    {
        if (!_animator.GetBool(IsHideParameter)) _animator.SetBool(IsHideParameter, true);
        var close = CloseEvent;
        CloseEvent = null;
        close?.Invoke();
    }

    protected override void Update()
    {
        if (BonusAnim.IsState(_animator, "Hide", true)) GameObject.SetActive(false);
    }

    public int GetItemCount() => _contents.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (obj is null)
        {
            obj = _scrollRect.InstantiateContent(_bonusItem.GameObject);
            obj.Name = "ItemRow";
        }
        obj.SetActive(true);
        if (index < _contents.Length) obj.GetComponent<MonthlyDiaBonusItem>()?.Setup(_contents[index]);
        return obj;
    }
}

/// <summary>One gift of the grant: its picture at its own size, its name and its count.</summary>
public sealed class MonthlyDiaBonusItem : Behaviour
{
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _countLabel = null!;
    [SerializeField, Required] private Text _itemName = null!;

    public string ItemName => _itemName.Value;
    public string Count => _countLabel.Value;
    public Sprite? Icon => _itemIcon.Enabled ? _itemIcon.Sprite : null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.UserGift gift)
    {
        var icon = HomeManager.Asset?.GiftAsset.GetItemSprite(gift);
        _itemIcon.Sprite = icon;
        _itemIcon.Enabled = icon is not null;
        if (icon is not null) _itemIcon.SetNativeSize();
        _itemName.Value = gift.name ?? "";
        _countLabel.Value = gift.quantity.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The lottery window: the top page with the campaign picture and prize table, and the player's tickets in rows of three.</summary>
public sealed class Lottery : Behaviour
{
    public const string OpenBrowser = "ブラウザを開きます。\nよろしいですか？";

    [SerializeField, Required] private Text _ticketCount = null!;
    [SerializeField, Required] private GameObject _topPage = null!;
    [SerializeField, Required] private RawImage _topImage = null!;
    [SerializeField, Required] private Text _prizeTemplate = null!;
    [SerializeField, Required] private GameObject _ticketPage = null!;
    [SerializeField, Required] private Text _rowTemplate = null!;
    [SerializeField, Required] private Button _prizeTopButton = null!;
    [SerializeField, Required] private Button _allButton = null!;
    [SerializeField, Required] private Button _onlyWinButton = null!;
    [SerializeField, Required] private Button _infoButton = null!;
    [SerializeField, Required] private Button _closeButton = null!;

    private RowPool<Text>? _prizes;
    private RowPool<Text>? _rows;
    private Action? _close;

    public IReadOnlyList<Text> TicketRows => _rows?.Rows ?? [];
    public IReadOnlyList<Text> PrizeLines => _prizes?.Rows ?? [];
    public string TicketCount => _ticketCount.Value;
    public bool OnlyWinAllowed => !_onlyWinButton.Taboo;

    protected override void Awake()
    {
        _prizeTopButton.OnClick.AddListener(OnPrizeTop);
        _allButton.OnClick.AddListener(() => ShowTickets(false));
        _onlyWinButton.OnClick.AddListener(() => ShowTickets(true));
        _infoButton.OnClick.AddListener(OnInfo);
        _closeButton.OnClick.AddListener(OnClose);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Action close)
    {
        _close = close;
        var data = HomeManager.Data!;
        var result = data.UserLotteryResult;
        _ticketCount.Value = (result?.user_lottery_tickets?.Length ?? 0).ToString(CultureInfo.InvariantCulture);
        _onlyWinButton.Taboo = !data.IsLotteryOpenResult;
        _topImage.Texture = HomeManager.Asset?.LotteryTop;
        _topImage.Enabled = _topImage.Texture is not null;
        if (HomeManager.State is { DoneInstanceTable: false } state)
        {
            state.DoneInstanceTable = true;
            var table = PrizeTable(result?.lottery_prize_tables);
            _prizes ??= new RowPool<Text>(_prizeTemplate, "Prize");
            _prizes.Show(table.Count, (i, text) => text.Value = table[i]);
        }
        OnPrizeTop();
    }

    /// <summary>The prize table's rows: the header, one row per rank (in order of first mention, every prize of it), the footer.</summary>
    public static List<string> PrizeTable(Model.LotteryPrizeTable[]? prizes)
    {
        // A reply without a prize list shows the header and footer only.
        if (prizes is null) Log.Warning("Lottery reply without a prize list");
        var rows = new List<string> { "順位 | 賞品 | 当選数" };
        foreach (var rank in (prizes ?? []).Where(p => p is not null).GroupBy(p => p.name ?? ""))
            rows.Add($"{rank.Key} | {string.Join(" / ", rank.Select(p => p.description))} | {rank.First().number}");
        rows.Add("フッター");
        return rows;
    }

    public void OnPrizeTop()
    {
        _topPage.SetActive(true);
        _ticketPage.SetActive(false);
    }

    private void ShowTickets(bool onlyWin)
    {
        var data = HomeManager.Data!;
        data.CreateTicketsUnit(onlyWin);
        _topPage.SetActive(false);
        _ticketPage.SetActive(true);
        _rows ??= new RowPool<Text>(_rowTemplate, "Tickets");
        _rows.Show(data.SliceTickets.Count, (i, text) => text.Value = string.Join("   ", data.SliceTickets[i].Tickets.OfType<Model.UserLotteryTicket>()
            .Select(t => data.WinTicketText(t.rank_name) is { Length: > 0 } win ? $"{t.formatted_number}【{win}】" : t.formatted_number)));
    }

    private static void OnInfo()
    {
        var code = HomeManager.Data?.UserLotteryResult?.topic_code;
        ApiCall.GenerateTopicUrl(code, Replies.Handle<Model.Url>(url => VorelUtil.OpenURL(url.url, OpenBrowser), static () => { }));
    }

    public void OnClose()
    {
        GameObject.SetActive(false);
        var close = _close;
        _close = null;
        close?.Invoke();
    }
}
