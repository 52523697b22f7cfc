using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>A widget of the quest screen: switched by the graph's tasks.</summary>
public abstract class QuestPanel : QuestWidget
{
    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// A confirm dialog over the lists: it pops in, closes once on "IsClose" and hides itself when its "Hide" has played;
/// its submit is forbidden while the player lacks what it spends, with a picture for either case.
/// </summary>
public abstract class ConfirmPanel : QuestPanel
{
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Button _submit = null!;

    public bool Forbidden => _submit.Taboo;

    protected void Open()
    {
        SetActive(true);
        _animator.SetBool("IsClose", false);
        _animator.Play("Show", 0, 0);
    }

    /// <summary>Forbids the submit or allows it, showing the picture of either (a plain colour until it is there).</summary>
    protected void SetSubmit(bool forbidden, string picture, string forbiddenPicture, Color stand)
    {
        _submit.Taboo = forbidden;
        if (_submit.GetComponent<Image>() is not { } image) return;
        var sprite = Asset?.EntryButtons.Get(forbidden ? forbiddenPicture : picture, false);
        (image.Sprite, image.Color) = sprite is not null ? (sprite, Color.White) : (null, forbidden ? new Color(0.4f, 0.4f, 0.4f, 1) : stand);
        if (sprite is not null) image.SetNativeSize();
    }

    /// <summary>Starts the closing; false when it was already closing (a second tap does nothing).</summary>
    protected bool Close()
    {
        if (_animator.GetBool("IsClose")) return false;
        _animator.SetBool("IsClose", true);
        return true;
    }

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) SetActive(false);
    }
}

/// <summary>Rows cloned from one authored template (kept inactive); each row is named, so taps can find it by path.</summary>
public sealed class RowList : Behaviour, IRowSource
{
    [SerializeField, Required] private GameObject _template = null!;

    private readonly List<GameObject> _rows = [];

    public IReadOnlyList<GameObject> Rows => _rows;

    public GameObject Add(string name, string text, Action? onClick, Color? color = null)
    {
        var row = Instantiate(_template, _template.Transform.Parent);
        row.Name = name;
        row.SetActive(true);
        if (row.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Value = text;
            if (color is { } c) label.Color = c;
        }
        if (onClick is not null && row.GetComponent<Button>() is { } button) button.OnClick.AddListener(onClick);
        _rows.Add(row);
        return row;
    }

    public void Clear()
    {
        foreach (var row in _rows) Destroy(row);
        _rows.Clear();
    }
}

/// <summary>The screen's background.</summary>
public sealed class Background : QuestPanel
{
    [SerializeField, Required] private RawImage _image = null!;

    public bool PictureShown => _image.GameObject.ActiveSelf && _image.Texture is not null;

    /// <summary>The picture's drawn size (its own, the screen shows it unscaled).</summary>
    public System.Numerics.Vector2 PictureSize => _image.RectTransform!.SizeDelta;

    /// <summary>The size of the screen the picture stands behind.</summary>
    public System.Numerics.Vector2 ScreenSize => ((RectTransform)Transform).Rect.Size;

    /// <summary>The screen's loaded background at its own size; without one the plain backdrop stays.</summary>
    public void Setup()
    {
        var texture = AssetLoad.MaterialExtensions.GetLuminanceTex(Asset?.Background);
        _image.GameObject.SetActive(texture is not null);
        if (texture is null) return;
        _image.Texture = texture;
        _image.SetNativeSize();
    }
}

/// <summary>The canvas of lists and menus.</summary>
public sealed class BaseCanvas : Behaviour
{
    [SerializeField, Required] private Background _background = null!;
    [SerializeField, Required] private AreaList _areaList = null!;
    [SerializeField, Required] private AdventList _adventList = null!;
    [SerializeField, Required] private QuestMenu _questMenu = null!;
    [SerializeField, Required] private QuestList _questList = null!;
    [SerializeField, Required] private QuestDifficulty _questDifficulty = null!;
    [SerializeField, Required] private DeckList _deckList = null!;
    [SerializeField, Required] private RoomList _roomList = null!;
    [SerializeField, Required] private RoomSearch _roomSearch = null!;
    [SerializeField, Required] private Room _room = null!;

    public Background Background => _background;
    public AreaList AreaList => _areaList;
    public AdventList AdventList => _adventList;
    public QuestMenu QuestMenu => _questMenu;
    public QuestList QuestList => _questList;
    public QuestDifficulty QuestDifficulty => _questDifficulty;
    public DeckList DeckList => _deckList;
    public RoomList RoomList => _roomList;
    public RoomSearch RoomSearch => _roomSearch;
    public Room Room => _room;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void HideAll()
    {
        SetActive(false);
        foreach (var panel in new QuestPanel[] { _background, _areaList, _adventList, _questMenu, _questList, _questDifficulty, _deckList, _roomList, _roomSearch, _room })
            panel.SetActive(false);
    }
}

/// <summary>The canvas of popups drawn above the lists.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private Accident _accident = null!;
    [SerializeField, Required] private DungeonMap _dungeonMap = null!;
    [SerializeField, Required] private AreaFilter _areaFilter = null!;
    [SerializeField, Required] private AreaLock _areaLock = null!;
    [SerializeField, Required] private ItemConfirm _itemConfirm = null!;
    [SerializeField, Required] private AreaMap _areaMap = null!;
    [SerializeField, Required] private DeckSupply _deckSupply = null!;
    [SerializeField, Required] private SupplyEntry _supplyEntry = null!;
    [SerializeField, Required] private TermsConfirm _termsConfirm = null!;
    [SerializeField, Required] private StampList _stampList = null!;

    public Accident Accident => _accident;
    public DungeonMap DungeonMap => _dungeonMap;
    public AreaFilter AreaFilter => _areaFilter;
    public AreaLock AreaLock => _areaLock;
    public ItemConfirm ItemConfirm => _itemConfirm;
    public AreaMap AreaMap => _areaMap;
    public DeckSupply DeckSupply => _deckSupply;
    public SupplyEntry SupplyEntry => _supplyEntry;
    public TermsConfirm TermsConfirm => _termsConfirm;
    public StampList StampList => _stampList;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void HideAll()
    {
        SetActive(false);
        _accident.SetActive(false);
        _dungeonMap.SetActive(false);
        _areaFilter.SetActive(false);
        _areaLock.SetActive(false);
        _stampList.SetActive(false);
        _itemConfirm.SetActive(false);
        _areaMap.SetActive(false);
        _deckSupply.SetActive(false);
        _supplyEntry.SetActive(false);
        _termsConfirm.SetActive(false);
    }
}

/// <summary>A message with one button; its close action runs once per showing.</summary>
public sealed class Accident : QuestPanel
{
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Text _message = null!;
    private Action? _onClose;

    public string MessageText => _message.Value;
    public bool IsShown => GameObject.ActiveSelf;

    public void Show(string text, Action? onClose)
    {
        // The popup lives on the front canvas, which the load task may not have switched on yet.
        if (Transform.Parent?.GameObject is { } canvas) canvas.SetActive(true);
        SetActive(true);
        _animator.SetBool("IsClose", false);
        _animator.Play("Show", 0, 0);
        _onClose = onClose;
        _message.Value = text;
    }

    /// <summary>Plays the popup out; its action runs once "Hide" has played.</summary>
    public void Close()
    {
        if (GameObject.ActiveSelf) _animator.SetBool("IsClose", true);
    }

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName("Hide") || info.NormalizedTime < 1) return;
        SetActive(false);
        var action = _onClose;
        _onClose = null;
        action?.Invoke();
    }
}
