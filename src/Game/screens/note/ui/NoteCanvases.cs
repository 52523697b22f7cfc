using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Note.UI;

/// <summary>The base canvas: the page list under the card of the deck the screen works on.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private Page _page = null!;

    public GameObject CameraObject => _uiCamera;
    public Page Page => _page;

    public void SetActive(bool value)
    {
        _uiCamera.SetActive(value);
        GameObject.SetActive(value);
    }
}

/// <summary>The front canvas: the detail panel, the two choice lists and the confirm popup.</summary>
public sealed class UIFront : Behaviour
{
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private MemoDetail _detail = null!;
    [SerializeField, Required] private WeaponList _weapons = null!;
    [SerializeField, Required] private JobList _jobs = null!;
    [SerializeField, Required] private Confirm _confirm = null!;

    public GameObject CameraObject => _uiCamera;
    public MemoDetail Detail => _detail;
    public WeaponList Weapons => _weapons;
    public JobList Jobs => _jobs;
    public Confirm Confirm => _confirm;

    public void SetActive(bool value)
    {
        _uiCamera.SetActive(value);
        GameObject.SetActive(value);
    }
}

/// <summary>The sort canvas over the front one: the weapon list's sort pop-up and the job list's sort-and-filter panel.</summary>
public sealed class SortCanvas : Behaviour
{
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private WeaponSort _weaponSort = null!;
    [SerializeField, Required] private Vorel.Sort.UI.SortFilterPanel _jobMenu = null!;

    public GameObject Receiver => _receiver;
    public GameObject CameraObject => _uiCamera;
    public WeaponSort WeaponSort => _weaponSort;
    public Vorel.Sort.UI.SortFilterPanel JobMenu => _jobMenu;

    // The pop-ups dim and block behind themselves, so the canvas's own blocker stays down.
    public void SetActive(bool value)
    {
        _receiver.SetActive(false);
        _uiCamera.SetActive(value);
        GameObject.SetActive(value);
    }
}

/// <summary>The pages as a recycling list, with the add cell last while more may be held.</summary>
public sealed class Page : Behaviour
{
    [SerializeField, Required] private DeckParts _deckEquip = null!;
    [SerializeField, Required] private ReuseScroll _reuseScroll = null!;

    private readonly List<MemoParts> _memoList = [];

    public DeckParts DeckEquip => _deckEquip;
    public ReuseScroll ReuseScroll => _reuseScroll;
    /// <summary>The cells of the item objects; only the active ones show a page or the add cell.</summary>
    public IReadOnlyList<MemoParts> MemoList => _memoList;
    public int Count => _reuseScroll.ListCount;

    /// <summary>Cells of the list: one per page, and the add cell unless the player holds as many as allowed.</summary>
    public static int CellCount(int pages, bool maximum) => pages + (maximum ? 0 : 1);

    private int Cells => NoteManager.Data is { } data ? CellCount(data.SortPatternIds.Length, data.MaximumDeckPattern) : 0;

    public void Setup()
    {
        ShowDeck();
        _reuseScroll.ResizePanel();
        _reuseScroll.Setup(Cells, 0);
        if (_reuseScroll.ScrollView?.Content is { } content) content.AnchoredPosition = content.AnchoredPosition with { Y = 0 };
        DrawNow();
        CollectCells();
    }

    /// <summary>After a page was added: the list takes the new count where it stands.</summary>
    public void Restructure()
    {
        _reuseScroll.Reset(Cells);
        DrawNow();
        CollectCells();
    }

    // The list would bind its cells on its next frame; the screen opens (and the new page shows) filled instead.
    private void DrawNow() => _reuseScroll.SetScrollPosition(_reuseScroll.ScrollPosition, true);

    public void Refresh()
    {
        ShowDeck();
        _reuseScroll.Refresh();
    }

    private void ShowDeck()
    {
        if (NoteManager.State is { } state) _deckEquip.Setup(NoteData.GetUserDeck(state.DeckSequence));
    }

    private void CollectCells()
    {
        _memoList.Clear();
        foreach (var item in _reuseScroll.ListItems)
            if (item.GameObject.GetComponent<MemoParts>() is { } cell) _memoList.Add(cell);
    }
}

/// <summary>One page cell (number, name, three pairs and its four actions) or the add cell.</summary>
public sealed class MemoParts : Behaviour, IReuseItem
{
    [SerializeField, Required] private GameObject _memoObject = null!;
    [SerializeField, Required] private GameObject _addObject = null!;
    [SerializeField, Required] private Text _memoNumber = null!;
    [SerializeField, Required] private Text _memoTitle = null!;
    [SerializeField, Required] private Text _addLabel = null!;
    [SerializeField, Required] private DeckPartsPair[] _pairs = [];
    [SerializeField, Required] private Button _clearButton = null!;
    [SerializeField, Required] private Button _equipButton = null!;
    [SerializeField, Required] private Image _clearImage = null!;
    [SerializeField, Required] private Image _equipImage = null!;
    // [0] forbidden, [1] allowed; the icon atlas's when the scene names none.
    [SerializeField] private Sprite?[] _clearSprites = [];
    [SerializeField] private Sprite?[] _equipSprites = [];

    public int Id { get; private set; }
    public Sprite? EquipSpriteShown => _equipImage.Sprite;
    public Sprite? ClearSpriteShown => _clearImage.Sprite;

    protected override void Awake()
    {
        if (_clearSprites.Length == 0) _clearSprites = MemoButton.Sprites("memo_clear");
        if (_equipSprites.Length == 0) _equipSprites = MemoButton.Sprites("memo_equip");
    }
    public bool EquipEnabled => !_equipButton.Taboo;
    public bool ClearEnabled => !_clearButton.Taboo;
    public string Title => _memoTitle.Value;
    public string NumberShown => _memoNumber.Value;
    public IReadOnlyList<DeckPartsPair> Pairs => _pairs;

    public void UpdateItem(int index)
    {
        var ids = NoteManager.Data?.SortPatternIds ?? [];
        Setup(index < ids.Length ? ids[index] : 0);
    }

    /// <summary>Equip needs an editable deck and a page whose first pair is set; clear needs a girl on the page.</summary>
    public static (bool Equip, bool Clear) Buttons(UserDeck? deck, UserDeckPattern page) =>
        (deck is not null && deck.IsEdit() && page.IsEquip(), !page.IsWeaponEmpty());

    public void Setup(int patternId)
    {
        var page = NoteData.GetUserDeckPattern(patternId);
        if (page is null)
        {
            Id = 0;
            _memoObject.SetActive(false);
            _addObject.SetActive(true);
            _addLabel.Value = string.Create(CultureInfo.InvariantCulture, $"＋ 装備メモを追加（ダイヤ×{NoteManager.Data?.DeckPatternCost ?? 0}）");
            return;
        }
        Id = page.id;
        _memoObject.SetActive(true);
        _addObject.SetActive(false);
        _memoNumber.Value = page.sequence.ToString(CultureInfo.InvariantCulture);
        _memoTitle.Value = page.name ?? "";
        var (equip, clear) = Buttons(NoteData.GetUserDeck(NoteManager.State?.DeckSequence ?? 0), page);
        EnableEquipButton(equip);
        EnableClearButton(clear);
        for (var i = 0; i < _pairs.Length; i++)
        {
            _pairs[i].SetActive(true);
            _pairs[i].Setup(DeckParts.At(page.user_jobs, i), DeckParts.At(page.user_weapons, i));
        }
    }

    public void EnableEquipButton(bool value) => MemoButton.Enable(_equipButton, _equipImage, _equipSprites, value);

    public void EnableClearButton(bool value) => MemoButton.Enable(_clearButton, _clearImage, _clearSprites, value);

    private static (NoteFSM State, UserDeck Deck, UserDeckPattern Page)? Context(int id) =>
        NoteManager.State is { } s && NoteData.GetUserDeck(s.DeckSequence) is { } deck && NoteData.GetUserDeckPattern(id) is { } page ? (s, deck, page) : null;

    public void WriteButton()
    {
        if (Context(Id) is not var (state, deck, page)) return;
        NoteSound.TapNext();
        var id = Id;
        NoteManager.Front?.Confirm.ShowWrite(page, deck, yes => { if (yes) { state.UpdatePageId = id; state.SendEvent(Task.EventKey.Write); } });
    }

    public void EquipButton()
    {
        if (Context(Id) is not var (state, deck, page)) return;
        NoteSound.TapNext();
        var id = Id;
        NoteManager.Front?.Confirm.ShowEquip(deck, page, yes => { if (yes) { state.UpdatePageId = id; state.SendEvent(Task.EventKey.Equip); } });
    }

    public void ClearButton()
    {
        if (Context(Id) is not var (state, _, page)) return;
        NoteSound.TapNext();
        var id = Id;
        NoteManager.Front?.Confirm.ShowClear(page, yes => { if (yes) { state.UpdatePageId = id; state.SendEvent(Task.EventKey.Clear); } });
    }

    public void DetailButton()
    {
        if (Id < 1 || NoteManager.State is not { } state) return;
        NoteSound.TapNext();
        state.DetailPageId = Id;
    }

    /// <summary>Too few diamonds: says so and sends nothing; otherwise asks with the cost and the new page's number.</summary>
    public void AdditionButton()
    {
        if (NoteManager.Data is not { } data || NoteManager.State is not { } state) return;
        NoteSound.TapNext();
        var cost = data.DeckPatternCost;
        if (UserManager.Diamond < cost)
        {
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("diamond_short"));
            return;
        }
        NoteManager.Front?.Confirm.ShowAddition(cost, data.NextDeckPatternSequence(), yes => { if (yes) state.SendEvent(Task.EventKey.Addition); });
    }
}

/// <summary>The memo's equip and clear buttons: a forbidden one plays the forbidden sound and shows picture 0, an allowed one picture 1.</summary>
public static class MemoButton
{
    public static readonly Color Allowed = Party.UI.CardLook.Hex(0x30506A);
    public static readonly Color Forbidden = Party.UI.CardLook.Hex(0x303030);

    /// <summary>The atlas pictures NAME_0 (forbidden) and NAME_1 (allowed).</summary>
    public static Sprite?[] Sprites(string name) => [Vorel.UI.IconAtlas.Find(name + "_0"), Vorel.UI.IconAtlas.Find(name + "_1")];

    public static void Enable(Button button, Image image, IReadOnlyList<Sprite?> sprites, bool value)
    {
        button.Taboo = !value;
        var sprite = sprites.Count > 1 ? sprites[value ? 1 : 0] : null;
        image.Sprite = sprite;
        // Without its pictures the plate's colour tells the two apart.
        image.Color = sprite is not null ? Color.White : value ? Allowed : Forbidden;
        if (sprite is not null) image.SetNativeSize();
    }
}

/// <summary>The screen's yes/no popup: the answer is handed over once its closing ("IsClose" → "Hide") has played.</summary>
public sealed class Confirm : AnimatedBox
{
    [SerializeField, Required] private Text _uiTitle = null!;
    [SerializeField, Required] private Text _uiMessage = null!;

    private bool _yes;

    public string TitleShown => _uiTitle.Value;
    public string MessageShown => _uiMessage.Value;
    public bool IsOpen => GameObject.ActiveSelf;

    public static string EquipMessage(int page, int deck) => string.Create(CultureInfo.InvariantCulture, $"装備メモ{page}の内容を\n装備リスト{deck}に装備しますか？");

    public static string WriteMessage(int deck, int page) => string.Create(CultureInfo.InvariantCulture, $"装備リスト{deck}の編成を\n装備メモ{page}に書き込みますか？");

    public static string ClearMessage(string? name) => $"「{name}」\nメモ内容を消去し白紙に戻しますか？";

    public static string AdditionMessage(int cost, int number) => string.Create(CultureInfo.InvariantCulture, $"【ダイヤ×{cost}】で{number}枚目の装備メモを追加しますか？");

    public void Show(string title, string message, Action<bool> onSelect)
    {
        _uiTitle.Value = title;
        _uiMessage.Value = message;
        Open(() => onSelect(_yes));
    }

    public void ShowEquip(UserDeck deck, UserDeckPattern pattern, Action<bool> onSelect) =>
        Show("装備メモを装備", EquipMessage(pattern.sequence, deck.sequence), onSelect);

    public void ShowWrite(UserDeckPattern pattern, UserDeck deck, Action<bool> onSelect) =>
        Show("装備メモに書き込む", WriteMessage(deck.sequence, pattern.sequence), onSelect);

    public void ShowClear(UserDeckPattern pattern, Action<bool> onSelect) => Show("メモ消去", ClearMessage(pattern.name), onSelect);

    public void ShowAddition(int cost, int number, Action<bool> onSelect) => Show("装備メモ追加", AdditionMessage(cost, number), onSelect);

    public void YesBtn() => Close(true);

    public void NoBtn() => Close(false);

    // The first answer counts: taps while the popup closes change nothing.
    private void Close(bool yes)
    {
        if (!GameObject.ActiveSelf || IsClosing) return;
        NoteSound.TapNext();
        _yes = yes;
        Close();
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) onClose = null;
    }
}
