/*
 * Turns a schedule's detail reply into a tabbed window of rows. Setup builds a tab per page and a
 * row list per page name, then Refresh marks the current tab and has the list rebuilt, which asks
 * the window for its rows. The page name ties the parts together: it is the key of the row lists,
 * the name of the tab and part of its label picture's name. Closing goes through the animator:
 * BtnClose raises a flag, Update waits for the end of "Hide", and SetActive(false) then runs the
 * caller's handler.
 */
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>
/// A schedule's information and rates: one tab per page, each page a list of rows made from its components, a row
/// template per kind (headings, texts, pictures, and a rate table's top edge, white and grey lines and bottom edge).
/// </summary>
public sealed class GachaInfo : RadaduzoWidget, IContentFiller
{
    /// <summary>
    /// Table lines carry name, pickup and percent; texts and pictures carry their text or picture
    /// address in body.
    /// </summary>
    public sealed record RowData(string type, string body, string name = "", string pickup = "", string percent = "");

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private RectTransform _tabRect = null!;
    [SerializeField, Required] private Button _close = null!;
    [SerializeField] private List<InfoTab> _buttons = [];
    /// <summary>
    /// Templates are found by object name: a row of type "image" is copied from the template whose
    /// object is named "image". The position in this list serves as the item type, so the order
    /// must not change while rows are in use.
    /// </summary>
    [SerializeField] private List<InfoRow> _infoRows = [];

    private readonly Dictionary<string, List<RowData>> _pages = new(StringComparer.Ordinal);
    private string _currentPage = "";
    private Action? _closed;

    public bool IsActive => GameObject.ActiveSelf;
    public string CurrentPage => _currentPage;
    /// <summary>
    /// A page name without rows gives an empty list, so the methods that fill the list need no null
    /// check.
    /// </summary>
    public IReadOnlyList<RowData> CurrentRows => _pages.TryGetValue(_currentPage, out var rows) ? rows : [];
    public IReadOnlyList<InfoTab> Tabs => _buttons;
    public ListScrollRect Scroll => _scrollRect;

    protected override void Awake() => _close.OnClick.AddListener(BtnClose);

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        RadaduzoManager.Front?.Receiver.SetKey("gacha_info", value);
        if (value) return;
        // The handler is taken out before it runs, so it runs once per Setup, and a handler that
        // opens the window again can store a new one without losing it.
        var closed = _closed;
        _closed = null;
        closed?.Invoke();
    }

    /// <summary>Shows the reply's first page; <paramref name="closed"/> runs once the window has hidden itself.</summary>
    public void Setup(Model.GachaDetail detail, Action? closed = null)
    {
        foreach (var row in _infoRows) row.SetActive(false);
        _closed = closed;
        GameObject.SetActive(true);
        RadaduzoManager.Front?.Receiver.SetKey("gacha_info", true);
        // BtnClose leaves this flag set and the animator at the end of "Hide"; without the reset
        // and the restart of "Show", Update would hide the window again.
        _animator.SetBool("IsClose", false);
        _animator.Play("Show", 0, 0);
        // SetupTab picks the current page and CreateScrollData fills the rows; Refresh reads both,
        // so it comes last.
        SetupTab(detail);
        CreateScrollData(detail);
        Refresh();
    }

    private void SetupTab(Model.GachaDetail detail)
    {
        // Null pages are dropped first, so the count and the first and last places are those of
        // real pages.
        var pages = (detail.pages ?? []).OfType<Model.GachaDetailPage>().ToList();
        if (pages.Count == 1)
        {
            // A single page needs no bar, but its name is still the key under which its rows are
            // found.
            _currentPage = pages[0].button_name ?? "";
            _tabRect.GameObject.SetActive(false);
            return;
        }
        _tabRect.GameObject.SetActive(true);
        for (var i = 0; i < pages.Count; i++)
        {
            // Three pages give Left, Center, Right; two give Left and Right.
            var type = i == 0 ? InfoTab.ButtonType.Left : i == pages.Count - 1 ? InfoTab.ButtonType.Right : InfoTab.ButtonType.Center;
            if (i == 0) _currentPage = pages[0].button_name ?? "";
            // The bar grows by at most one tab per step, copied from the first, so with several
            // pages the list must already hold one tab. Copies stay in the list for the next
            // Setup.
            if (_buttons.Count < i + 1)
            {
                var copy = Instantiate(_buttons[0].GameObject, _tabRect, false).GetComponent<InfoTab>()!;
                copy.Transform.SetAsLastSibling();
                _buttons.Add(copy);
            }
            var tab = _buttons[i];
            tab.GameObject.Name = "Tab" + i.ToString(CultureInfo.InvariantCulture);
            // Assigned rather than added, so a tab used again still reports a press once.
            tab.OnTab = BtnTab;
            tab.SetActive(true);
            tab.Setup(type, pages[i].button_name ?? "");
            // Without a loaded picture set the tab keeps the sprites it has; where none matches,
            // Active falls back to plain colours and the name as text.
            if (Asset?.InfoTabs is { Loaded: true } pictures) tab.SetSprites(pictures.All);
        }
        // An earlier reply with more pages leaves tabs over; they are hidden, and Refresh skips
        // them.
        for (var i = pages.Count; i < _buttons.Count; i++) _buttons[i].SetActive(false);
    }

    private void CreateScrollData(Model.GachaDetail detail)
    {
        _pages.Clear();
        foreach (var page in detail.pages ?? [])
        {
            if (page is null) continue;
            // Of two pages with the same name, the later one's rows replace the earlier one's.
            // Null fields become empty strings, which the labels and the picture test rely on.
            _pages[page.button_name ?? ""] = [.. GachaRules.PageRows(page, b => b.ToAssetHttpsURL())
                .Select(r => new RowData(r.Type, r.Body ?? "", r.Name ?? "", r.Pickup ?? "", r.Percent ?? ""))];
        }
    }

    public void BtnTab(InfoTab button)
    {
        // Pressing the open tab does nothing, so the reader's place in the list is kept.
        if (button.ButtonName == _currentPage) return;
        _currentPage = button.ButtonName;
        Refresh();
    }

    private void Refresh()
    {
        foreach (var tab in _buttons)
            if (tab.GameObject.ActiveSelf) tab.Active(tab.ButtonName == _currentPage);
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    public void BtnClose() => _animator.SetBool("IsClose", true);

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // The state's name is tested too, because "Show" also reaches 1 when it has played out.
        if (info.IsName("Hide") && info.NormalizedTime >= 1) SetActive(false);
    }

    public int GetItemCount() => CurrentRows.Count;

    // A kind without a template is shown as a text row.
    public int GetItemType(int index)
    {
        var type = CurrentRows[index].type;
        var at = _infoRows.FindIndex(r => r.GameObject.Name == type);
        return at >= 0 ? at : _infoRows.FindIndex(r => r.GameObject.Name == "text");
    }

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj ??= _scrollRect.InstantiateContent(_infoRows[itemType].GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        var row = obj.GetComponent<InfoRow>()!;
        row.SetActive(true);
        row.Setup(CurrentRows[index]);
        return obj;
    }
}

/// <summary>One row of the information list; a text row grows to its text, a picture row waits for its picture.</summary>
public sealed class InfoRow : Behaviour
{
    [SerializeField] private Text? _text1 = null;
    [SerializeField] private Text? _text2 = null;
    [SerializeField] private Text? _text3 = null;
    [SerializeField] private Image? _image = null;
    [SerializeField] private float _padding = 8;

    /// <summary>
    /// The address of the wanted picture; empty for a row that shows none, which makes ShowPicture
    /// return at once.
    /// </summary>
    private string _imageUrl = "";

    public string Text1 => _text1?.Value ?? "";
    public string Text2 => _text2?.Value ?? "";
    public string Text3 => _text3?.Value ?? "";
    public bool HasPicture => _image is { Sprite: not null };

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(GachaInfo.RowData data)
    {
        _imageUrl = "";
        switch (data.type)
        {
            case "table_white" or "table_gray":
                Put(_text1, data.name);
                Put(_text2, data.pickup);
                Put(_text3, data.percent);
                break;
            case "image":
                _imageUrl = data.body;
                // A reused row still holds its former picture, which ShowPicture would take for
                // the finished one; it is cleared, and the image stays disabled until the new one
                // is there.
                if (_image is not null) { _image.Sprite = null; _image.Enabled = false; }
                ShowPicture();
                break;
            case "table_upper" or "table_bottom":
                break;
            default:
                Put(_text1, data.body);
                if (_text1 is not null)
                {
                    // The row is as tall as its text, so a long explanation is read whole.
                    var rt = GameObject.RectTransform!;
                    // With a padding of 8, a preferred text height of 50.2 is rounded up to 51 and
                    // gives a row of 51 + 16 = 67.
                    rt.SizeDelta = rt.SizeDelta with { Y = MathF.Ceiling(_text1.PreferredHeight) + _padding * 2 };
                }
                break;
        }
    }

    protected override void Update() => ShowPicture();

    /// <summary>
    /// Called by Setup and then by each Update until a sprite is set: a picture already at hand
    /// shows at once, a later one on the first update that finds it.
    /// </summary>
    private void ShowPicture()
    {
        if (_imageUrl.Length == 0 || _image is null || _image.Sprite is not null) return;
        RadaduzoManager.Asset?.InfoImage(_imageUrl);
        if (RadaduzoManager.Asset?.GetTextureImage(_imageUrl).TryGetSprite() is not { } sprite) return;
        _image.Sprite = sprite;
        _image.Enabled = true;
    }

    private static void Put(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}

/// <summary>A page's tab: its background by its place in the bar, its label picture named after the page.</summary>
public sealed class InfoTab : Behaviour
{
    public enum ButtonType { Left = 0, Center = 1, Right = 2 }

    [SerializeField, Required] private Image _buttonImage = null!;
    [SerializeField] private Sprite[] _buttonSprites = [];
    [SerializeField, Required] private Image _labelImage = null!;
    [SerializeField] private Sprite[] _labelSprites = [];
    [SerializeField] private Text? _label = null;
    [SerializeField] private ButtonType _buttonType;

    public string ButtonName { get; private set; } = "";
    public ButtonType Type => _buttonType;
    public Action<InfoTab>? OnTab { get; set; }
    public bool IsOn { get; private set; }

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(() => OnTab?.Invoke(this));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public IReadOnlyList<Sprite> ButtonSprites => _buttonSprites;
    public Sprite? BackgroundShown => _buttonImage.Sprite;
    /// <summary>
    /// Active leaves the former sprite in the disabled image when a page has no label picture, so
    /// Enabled has to be asked first.
    /// </summary>
    public Sprite? LabelShown => _labelImage.Enabled ? _labelImage.Sprite : null;

    /// <summary>The tab backgrounds ("tab_…") and page labels (every other picture) of the window's picture set.</summary>
    public void SetSprites(IEnumerable<Sprite> pictures)
    {
        var all = pictures.ToArray();
        _buttonSprites = [.. all.Where(p => p.Name.StartsWith("tab_", StringComparison.Ordinal))];
        _labelSprites = [.. all.Where(p => !p.Name.StartsWith("tab_", StringComparison.Ordinal))];
    }

    public void Setup(ButtonType type, string name)
    {
        _buttonType = type;
        ButtonName = name;
    }

    public void Active(bool value)
    {
        IsOn = value;
        // A left tab that is on looks for "left_on", which a sprite named "tab_left_on" contains;
        // the first match is taken.
        var look = _buttonType switch { ButtonType.Left => "left", ButtonType.Center => "center", _ => "right" } + (value ? "_on" : "_off");
        _buttonImage.Sprite = _buttonSprites.FirstOrDefault(s => s.Name.Contains(look, StringComparison.Ordinal));
        // White leaves a found picture untinted; without one the bare image is coloured, dark for
        // the open page and light for the others.
        _buttonImage.Color = _buttonImage.Sprite is not null ? Color.White : value ? new Color(0.47f, 0.24f, 0, 1) : new Color(0.78f, 0.7f, 0.54f, 1);
        var labelName = ButtonName + (value ? "_on" : "_off");
        var label = _labelSprites.FirstOrDefault(s => s.Name.Contains(labelName, StringComparison.Ordinal));
        _labelImage.Enabled = label is not null;
        if (label is not null)
        {
            _labelImage.Sprite = label;
            _labelImage.SetNativeSize();
        }
        // Pages without a label picture still name themselves.
        if (_label is not null)
        {
            _label.GameObject.SetActive(label is null);
            _label.Value = ButtonName;
            _label.Color = value ? Color.White : new Color(0.26f, 0.11f, 0.11f, 1);
        }
    }
}
