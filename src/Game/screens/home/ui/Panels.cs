using System.Globalization;
using Api;
using Platform;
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

/// <summary>The monthly grant's window: its message and what arrived in the gift box.</summary>
public sealed class MonthlyDiaBonus : Behaviour
{
    public const string DefaultMessage = "おまけ";

    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _itemTemplate = null!;
    [SerializeField, Required] private Button _okButton = null!;

    private RowPool<Text>? _items;
    private Action? _close;

    public string Message => _messageText.Value;
    public IReadOnlyList<Text> Items => _items?.Rows ?? [];

    protected override void Awake() => _okButton.OnClick.AddListener(OnOK);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(string message, Model.UserGift[] gifts, Action close)
    {
        _close = close;
        _messageText.Value = message;
        _items ??= new RowPool<Text>(_itemTemplate, "Item");
        _items.Show(gifts.Length, (i, text) => text.Value = string.Create(CultureInfo.InvariantCulture, $"{gifts[i].name} ×{gifts[i].quantity}"));
    }

    public void OnOK()
    {
        GameObject.SetActive(false);
        var close = _close;
        _close = null;
        close?.Invoke();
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
