/*
 * Runs the home screen's monthly grant and lottery windows, with the rows and tables they fill. A
 * window is shown in two steps: SetActive puts it up and Setup fills it, while its OK or close
 * handler raises the animator's "IsHide" flag, calls back once and leaves Update to switch the
 * object off after the hide animation. Long lists are pulled rather than pushed: the scroll rect
 * asks its filler for a count and then for rows by index, so the data must be in place before a
 * rebuild or refresh. The lottery pages read their data through HomeWidget's Data, State and
 * Asset, and a ticket row hands its tickets down to its slots.
 */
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
    /// <summary>
    /// Only grows: surplus rows are hidden, not destroyed, and a row's place in the list is the
    /// index passed to setup.
    /// </summary>
    private readonly List<T> _rows = [];

    public IReadOnlyList<T> Rows => _rows;

    /// <summary>Shows <paramref name="count"/> rows, set up in order; the rest are hidden.</summary>
    public void Show(int count, Action<int, T> setup)
    {
        // The template shares its parent with the rows, so it has to be hidden or it would stand
        // among them.
        template.GameObject.SetActive(false);
        // Makes only the rows still missing. After Show(3), Show(5) adds two, numbered 3 and 4; a
        // following Show(2) adds none and hides the last three.
        while (_rows.Count < count)
        {
            var row = Behaviour.Instantiate(template, template.Transform.Parent);
            row.GameObject.Name = prefix + _rows.Count.ToString(CultureInfo.InvariantCulture);
            _rows.Add(row);
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            // A row is switched on before its setup runs, so setup works on an active object and
            // may hide it again. A count of 0 hides the whole pool and calls no setup.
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
    /// <summary>
    /// The limit itself still fits the fixed list: with 3, three gifts stand fixed and a fourth
    /// brings the scrolling list.
    /// </summary>
    [SerializeField] private int _noScrollItemLimit = 3;
    [SerializeField, Required] private GameObject _itemList = null!;
    [SerializeField, Required] private GameObject _itemScroll = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private Button _okButton = null!;
    [SerializeField, Required] private PremiumInfo _premiumInfo = null!;

    /// <summary>
    /// Rows of the fixed list, made on demand and kept for later grants; the scrolling list makes
    /// its own through GetListItem.
    /// </summary>
    private readonly List<MonthlyDiaBonusItem> _items = [];
    /// <summary>
    /// What GetItemCount and GetListItem answer from; starts empty, so a list asking before Setup
    /// gets no rows.
    /// </summary>
    private Model.UserGift[] _contents = [];

    public event Action? CloseEvent;

    public string Message => _messageText.Value;
    public bool Scrolls => _itemScroll.ActiveSelf;
    /// <summary>
    /// True from OnOK until the window is next shown through SetActive(true).
    /// </summary>
    public bool IsHiding => _animator.GetBool(IsHideParameter);
    public PremiumInfo PremiumInfo => _premiumInfo;

    /// <summary>The rows alive now with the gift index each shows: the fixed list's shown items, or the scrolling list's live rows.</summary>
    public IEnumerable<(int Index, MonthlyDiaBonusItem Item)> ShownItems => Scrolls
        ? _scrollRect.VisibleObjs.Where(v => v.obj is { ActiveSelf: true }).Select(v => (v.index, v.obj!.GetComponent<MonthlyDiaBonusItem>()!))
        : _items.Select((item, i) => (i, item)).Where(r => r.item.GameObject.ActiveSelf);

    public void GoToItem(int index) => _scrollRect.GoToListItem(index);

    /// <summary>
    /// Hides the sample item, which both lists copy; the copies are switched on where they are
    /// filled.
    /// </summary>
    protected override void Awake()
    {
        _bonusItem.SetActive(false);
        _okButton.OnClick.AddListener(OnOK);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        // OnOK leaves the flag raised. Without clearing it here, a window shown again would head
        // back to "Hide" and Update would switch it off.
        if (value) _animator.SetBool(IsHideParameter, false);
    }

    /// <summary>
    /// Drops the listeners without calling them, unlike OnOK.
    /// </summary>
    public void ClearEvent() => CloseEvent = null;

    public void Setup(string message, Model.UserGift[] gifts)
    {
        // Must come before the refresh below, which reads the gifts back through GetItemCount and
        // GetListItem.
        _contents = gifts;
        _messageText.Value = message;
        // The pass's time left stands under the grant while the pass runs.
        _premiumInfo.SetActive(UserManager.isPremium);
        var scroll = gifts.Length > _noScrollItemLimit;
        _itemList.SetActive(!scroll);
        _itemScroll.SetActive(scroll);
        if (scroll)
        {
            // Ends any glide left from an earlier scroll, so that the content stays at the start
            // position set after the refresh.
            _scrollRect.StopMovement();
            _scrollRect.RefreshContent();
            if (_scrollRect.Content is { } content) content.AnchoredPosition = System.Numerics.Vector2.Zero;
            return;
        }
        for (var i = 0; i < gifts.Length; i++)
        {
            // Items from earlier grants are refilled and only the shortfall is copied. Going from
            // one gift to three reuses the first item and makes Item1 and Item2.
            if (_items.Count < i + 1)
            {
                var item = Instantiate(_bonusItem, _itemList.Transform);
                item.GameObject.Name = "Item" + i.ToString(CultureInfo.InvariantCulture);
                _items.Add(item);
            }
            _items[i].SetActive(true);
            _items[i].Setup(gifts[i]);
        }
        // Hides what a longer earlier grant left over; with no gifts that is the whole fixed list.
        for (var i = gifts.Length; i < _items.Count; i++) _items[i].SetActive(false);
    }

    /// <summary>Plays the hide animation and tells the listeners once; the window goes when "Hide" has played out.</summary>
    public void OnOK()
    {
        if (!_animator.GetBool(IsHideParameter)) _animator.SetBool(IsHideParameter, true);
        // Taken out and cleared before the call, so a second press during the hide animation tells
        // nobody, and a listener added from inside the callback is kept for the next close.
        var close = CloseEvent;
        CloseEvent = null;
        close?.Invoke();
    }

    protected override void Update()
    {
        if (BonusAnim.IsState(_animator, "Hide", true)) GameObject.SetActive(false);
    }

    public int GetItemCount() => _contents.Length;

    /// <summary>
    /// One type for the whole list, so any row that scrolled out can be reused at any index.
    /// </summary>
    public int GetItemType(int index) => 0;

    /// <summary>
    /// Called by the scroll rect for a row coming into view: a null obj means there is none to
    /// recycle and one is copied from the sample, otherwise the old row is refilled with the gift
    /// at index.
    /// </summary>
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
    /// <summary>
    /// Null when Setup found no picture, because the image is disabled then.
    /// </summary>
    public Sprite? Icon => _itemIcon.Enabled ? _itemIcon.Sprite : null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.UserGift gift)
    {
        var icon = HomeManager.Asset?.GiftAsset.GetItemSprite(gift);
        _itemIcon.Sprite = icon;
        _itemIcon.Enabled = icon is not null;
        // A gift shows the item's own icon, larger than the row's slot: it keeps its shape inside the slot its scene gives it.
        _itemIcon.PreserveAspect = true;
        // A missing name is written as empty text, so a recycled row does not keep the previous
        // gift's name.
        _itemName.Value = gift.name ?? "";
        _countLabel.Value = gift.quantity.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The lottery window: the top page with the campaign picture and prize table, and the player's tickets in rows of three.</summary>
public sealed class Lottery : HomeWidget
{
    public const string OpenBrowser = "ブラウザを開きます。\nよろしいですか？";
    public const string HideState = "Hide";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Text _ticketCount = null!;
    [SerializeField, Required] private GameObject _topPage = null!;
    [SerializeField, Required] private RawImage _topImage = null!;
    [SerializeField, Required] private PrizeTableV2 _prizeTable = null!;
    [SerializeField, Required] private TicketsList _ticketsList = null!;
    [SerializeField, Required] private Button _prizeTopButton = null!;
    [SerializeField, Required] private Button _allButton = null!;
    [SerializeField, Required] private Button _onlyWinButton = null!;
    [SerializeField, Required] private Image _onlyWinImage = null!;
    [SerializeField, Required] private Text _onlyWinText = null!;
    // Greys the winners-only button while the draw's results are not out.
    [SerializeField, Required] private Material _blackMask = null!;
    [SerializeField, Required] private Button _infoButton = null!;
    [SerializeField, Required] private Button _closeButton = null!;

    /// <summary>
    /// Called once per Setup: OnClose clears it before calling.
    /// </summary>
    private Action? _close;

    public TicketsList Tickets => _ticketsList;
    public PrizeTableV2 PrizeTable => _prizeTable;
    public string TicketCount => _ticketCount.Value;
    public bool OnlyWinAllowed => !_onlyWinButton.Taboo;
    /// <summary>
    /// Both the picture and the text must carry the mask; Setup sets or clears the two together.
    /// </summary>
    public bool OnlyWinGreyed => _onlyWinImage.Material == _blackMask && _onlyWinText.Material == _blackMask;

    protected override void Awake()
    {
        _prizeTopButton.OnClick.AddListener(OnPrizeTop);
        _allButton.OnClick.AddListener(() => ShowTickets(false));
        _onlyWinButton.OnClick.AddListener(() => ShowTickets(true));
        _infoButton.OnClick.AddListener(OnInfo);
        _closeButton.OnClick.AddListener(OnClose);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Needs the home data loaded, since Data is used without a null check. The window should be
    /// active already: nothing here switches it on.
    /// </summary>
    public void Setup(Action close)
    {
        _close = close;
        // The flag is still up from the last OnClose and would lead the animator back to "Hide";
        // it is lowered before "Show" is restarted from its first frame.
        _animator.SetBool("IsHide", false);
        _animator.Play("Show", 0, 0);
        var data = Data!;
        var result = data.UserLotteryResult;
        _ticketsList.Setup();
        // Counts the player's whole set of tickets, whichever filter the list uses; without a
        // result it reads 0.
        _ticketCount.Value = (result?.user_lottery_tickets?.Length ?? 0).ToString(CultureInfo.InvariantCulture);
        var open = data.IsLotteryOpenResult;
        _onlyWinImage.Material = open ? null : _blackMask;
        _onlyWinText.Material = open ? null : _blackMask;
        // The look and the lock follow the same value, so the button is greyed exactly while it is
        // barred.
        _onlyWinButton.Taboo = !open;
        _topImage.Texture = Asset?.LotteryTop;
        _topImage.Enabled = _topImage.Texture is not null;
        _prizeTable.Setup();
        // Opens on the top page even if the window was closed on the tickets.
        OnPrizeTop();
    }

    public void OnPrizeTop()
    {
        _topPage.SetActive(true);
        _ticketsList.SetActive(false);
    }

    public void ShowTickets(bool onlyWin)
    {
        // Comes first because the rebuild at the end pulls its rows from Data.SliceTickets; the
        // list is also switched on before it is rebuilt.
        Data!.CreateTicketsUnit(onlyWin);
        _topPage.SetActive(false);
        _ticketsList.SetActive(true);
        _ticketsList.RebuildContent();
    }

    protected override void Update()
    {
        // The window stays up until its hide animation has played through.
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // All three are needed: the state can still be "Show" just after the flag goes up, and a
        // normalized time of 1 means the hide clip has run through once.
        if (_animator.GetBool("IsHide") && info.IsName(HideState) && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }

    private void OnInfo()
    {
        var code = Data?.UserLotteryResult?.topic_code;
        ApiCall.GenerateTopicUrl(code, Replies.Handle<Model.Url>(url => VorelUtil.OpenURL(url.url, OpenBrowser), static () => { }));
    }

    public void OnClose()
    {
        if (!_animator.GetBool("IsHide")) _animator.SetBool("IsHide", true);
        // Cleared before the call, so pressing close again while the window is hiding does not
        // call back twice.
        var close = _close;
        _close = null;
        close?.Invoke();
    }
}

/// <summary>The prize table: a header row, one row per rank (every prize of it one line), a footer row, in alternating looks.</summary>
public sealed class PrizeTableV2 : HomeWidget
{
    public const string HeaderName = "順位", HeaderPrize = "賞品", HeaderNumber = "当選数", FooterName = "フッター";

    [SerializeField, Required] private Vorel.UI.Table.Parts.TableRow _rowSource = null!;

    /// <summary>
    /// The copies owned by this table, without the source row; destroyed and replaced at the next
    /// build.
    /// </summary>
    private readonly List<Vorel.UI.Table.Parts.TableRow> _rowInstances = [];

    /// <summary>The rows built this visit, header first.</summary>
    public IReadOnlyList<Vorel.UI.Table.Parts.TableRow> Rows => _rowInstances;

    /// <summary>Each row's looks and column texts, header first and footer last.</summary>
    public static List<(Vorel.UI.Table.Parts.TableRow.VisualType Look, string[][] Columns)> Layout(Model.LotteryPrizeTable[]? prizes)
    {
        // A reply without a prize list shows the header and footer only.
        if (prizes is null) Log.Warning("Lottery reply without a prize list");
        var groups = new List<string[][]> { new[] { new[] { HeaderName }, [HeaderPrize], [HeaderNumber] } };
        // Ranks keep the order of their first prize. Prizes named A, A, B give two rows: A with
        // both descriptions in its middle column, then B. The number comes from the rank's first
        // prize, null entries are dropped, and unnamed prizes share one row.
        foreach (var rank in (prizes ?? []).Where(p => p is not null).GroupBy(p => p.name ?? ""))
            groups.Add([[rank.Key], [.. rank.Select(p => p.description ?? "")], [rank.First().number ?? ""]]);
        groups.Add([[FooterName], [], []]);
        // Position decides the look. With three ranks there are five groups: 0 is the header, 1
        // and 3 are Row0, 2 is Row1 and 4 is the footer. Header and footer are added even without
        // prizes, so the two never fall on the same index.
        return [.. groups.Select((g, k) => (k == 0 ? Vorel.UI.Table.Parts.TableRow.VisualType.Header
            : k == groups.Count - 1 ? Vorel.UI.Table.Parts.TableRow.VisualType.Footer
            : k % 2 == 1 ? Vorel.UI.Table.Parts.TableRow.VisualType.Row0 : Vorel.UI.Table.Parts.TableRow.VisualType.Row1, g))];
    }

    /// <summary>Builds the rows once per home visit; a later visit's build replaces the earlier rows.</summary>
    public void Setup()
    {
        // The built mark lives in the home State, not in this component, so a fresh State brings a
        // rebuild. Without a State nothing is built and nothing is marked.
        if (State is not { } state || state.DoneInstanceTable) return;
        state.DoneInstanceTable = true;
        foreach (var old in _rowInstances) Destroy(old.GameObject);
        _rowInstances.Clear();
        var looks = Asset?.TableLooks ?? [];
        // The looks come in a fixed order: header, Row0, Row1, footer. They go onto the source row
        // before it is copied, so the copies carry them.
        SetLook(_rowSource.HeaderVisual, looks, 0);
        SetLook(_rowSource.Row0Visual, looks, 1);
        SetLook(_rowSource.Row1Visual, looks, 2);
        SetLook(_rowSource.FooterVisual, looks, 3);
        // Switched on while it is copied so that the rows come out active, then hidden again after
        // the loop.
        _rowSource.GameObject.SetActive(true);
        foreach (var (look, columns) in Layout(Data?.UserLotteryResult?.lottery_prize_tables))
        {
            var row = Instantiate(_rowSource, _rowSource.Transform.Parent);
            row.GameObject.Name = "Row" + _rowInstances.Count.ToString(CultureInfo.InvariantCulture);
            row.SetVisual(look);
            for (var c = 0; c < columns.Length; c++) row.SetColumnLabel(c, columns[c]);
            row.Rebuild();
            _rowInstances.Add(row);
        }
        _rowSource.GameObject.SetActive(false);
        // Lays out this table before its parent, so the parent measures the new row heights at
        // once instead of the old ones.
        if (GameObject.RectTransform is { } self) LayoutRebuilder.ForceRebuildLayoutImmediate(self);
        if (Transform.Parent is RectTransform parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }

    private static void SetLook(Vorel.UI.Table.Parts.TableRow.VisualData data, Platform.Rendering.Sprite?[] looks, int i)
    {
        // A short list or an empty entry leaves the sprite the source row already has.
        if (i < looks.Length && looks[i] is { } sprite) data.Sprite = sprite;
    }
}

/// <summary>The player's tickets as a recycling list, three to a row.</summary>
public sealed class TicketsList : HomeWidget, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;

    public ListScrollRect ScrollRect => _listScrollRect;

    /// <summary>The rows alive in the list, top to bottom.</summary>
    public IEnumerable<TicketUnit> Rows => _listScrollRect.Content is { } content
        ? content.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<TicketUnit>()).OfType<TicketUnit>()
        : [];

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        _listItem.SetActive(false);
        _listScrollRect.StopMovement();
        // Rebuilds while movement is stopped, and only then is the content put back to its start.
        RebuildContent();
        if (_listScrollRect.Content is { } content) content.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void RebuildContent() => _listScrollRect.RebuildContent();

    /// <summary>
    /// With reset false the rows are refilled where the player has scrolled to; with true the list
    /// also stops and returns to its start.
    /// </summary>
    public void Refresh(bool reset)
    {
        if (reset) _listScrollRect.StopMovement();
        _listScrollRect.RefreshContent();
        if (reset && _listScrollRect.Content is { } content) content.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    /// <summary>
    /// Counts rows of tickets, not single tickets; without a lottery result the list is empty.
    /// </summary>
    public int GetItemCount() => Data is { UserLotteryResult: not null } data ? data.SliceTickets.Count : 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // Null means the list has no row to reuse; a recycled one skips the copying and is just
        // filled again.
        if (obj is null)
        {
            obj = _listScrollRect.InstantiateContent(_listItem);
            obj.Name = _listItem.Name + "Row";
        }
        obj.SetActive(true);
        if (Data is { } data && index < data.SliceTickets.Count) obj.GetComponent<TicketUnit>()?.Setup(data.SliceTickets[index]);
        return obj;
    }
}

/// <summary>One row of the ticket list: its ticket slots, a drag on any of them scrolling the list.</summary>
public sealed class TicketUnit : Behaviour
{
    /// <summary>
    /// The slots set in the scene fix how many tickets a row can show.
    /// </summary>
    [SerializeField, Required] private TicketItem[] _items = null!;
    [SerializeField, Required] private Vorel.UI.UIScrollRect _scrollRect = null!;

    public IReadOnlyList<TicketItem> Items => _items;

    public void Setup(UnitTicketData row)
    {
        for (var i = 0; i < _items.Length; i++)
        {
            // Runs over the slots, not the tickets. Two tickets in a row of three slots leave null
            // for the last, which is hidden so that a recycled row shows no old ticket there.
            var ticket = i < row.Tickets.Count ? row.Tickets[i] : null;
            _items[i].SetActive(ticket is not null);
            if (ticket is null) continue;
            _items[i].Setup(ticket);
            // Hands the slot the scroll rect, so a drag that begins on a ticket moves the list.
            _items[i].SetUIDragRect(_scrollRect);
        }
    }
}

/// <summary>One ticket: its number on the ordinary or winning frame, and the winning text when it won.</summary>
public sealed class TicketItem : Behaviour
{
    [SerializeField, Required] private Vorel.UI.UIDragRect _uiDragRect = null!;
    [SerializeField, Required] private Text _idText = null!;
    [SerializeField, Required] private Text _winText = null!;
    [SerializeField, Required] private Image _ticketFrame = null!;

    public string Number => _idText.Value;
    public string? WinText => _winText.GameObject.ActiveSelf ? _winText.Value : null;
    public bool Winning { get; private set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetUIDragRect(Vorel.UI.UIScrollRect scrollRect) => _uiDragRect.UiScrollRect = scrollRect;

    public void Setup(Model.UserLotteryTicket ticket)
    {
        _idText.Value = ticket.formatted_number ?? "";
        // A ticket wins when its rank name yields a text; a null or empty text, or no home data,
        // makes it an ordinary one.
        var win = HomeManager.Data?.WinTicketText(ticket.rank_name);
        Winning = !string.IsNullOrEmpty(win);
        var frames = HomeManager.Asset?.TicketFrames ?? [];
        // Frame 0 is the ordinary one and 1 the winning one; if that frame is missing the sprite
        // is cleared, so a recycled slot does not keep the other look.
        var frame = Winning ? 1 : 0;
        _ticketFrame.Sprite = frame < frames.Length ? frames[frame] : null;
        // On an ordinary ticket the old text may remain in the label, but it is hidden and WinText
        // gives null.
        _winText.GameObject.SetActive(Winning);
        if (Winning) _winText.Value = win!;
    }
}
