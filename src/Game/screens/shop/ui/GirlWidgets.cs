using System.Globalization;
using System.Numerics;
using System.Text;
using CollectionEngine;
using CollectionEngine.UI;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace ShopEngine.UI;

/// <summary>
/// The secret shop's girl list (photos or voices): rank bars or kana labels, and rows of up to five of the player's
/// girls, as the sort panel orders them.
/// </summary>
public sealed class GirlScroll : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    // Row templates by item type: 0 a rank bar, 1 a kana label, 2 a row of girls.
    [SerializeField] private GameObject[] _scrollItems = [];
    [SerializeField, Required] private GameObject _emptyItem = null!;

    private ShopData? _data;
    private State? _state;

    public ListScrollRect Scroll => _scrollRect;
    public bool EmptyShown => _emptyItem.ActiveSelf;

    /// <summary>The girls' cells shown, in list order.</summary>
    public IReadOnlyList<GirlParts> Cells =>
    [
        .. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index)
            .SelectMany(v => v.obj!.GetComponent<GirlUnit>()?.Girls.Where(g => g.GameObject.ActiveSelf) ?? []),
    ];

    internal State? State => _state;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) foreach (var template in _scrollItems) template.SetActive(false);
    }

    public void Setup(ShopData data, State state) => (_data, _state) = (data, state);

    /// <summary>Lays the rows out again; with <paramref name="reset"/> from the top, else in place.</summary>
    public void Refresh(bool reset)
    {
        if (reset) _scrollRect.RefreshRows(true);
        else _scrollRect.RefreshContent();
        _emptyItem.SetActive(GetItemCount() == 0);
    }

    /// <summary>Rebuilds the rows in the data's order and goes back to the top.</summary>
    public void SortWeapons()
    {
        _data?.CreateSortWeaponBaseSet(false);
        Refresh(true);
    }

    public int GetItemCount() => _data?.SliceWeapons.Count ?? 0;

    public int GetItemType(int index) =>
        _data is { } data && index < data.SliceWeapons.Count ? (int)data.SliceWeapons[index].ViewKind : (int)UnitData.Kind.Cells;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if ((uint)itemType >= (uint)_scrollItems.Length) return obj;
        var row = _scrollRect.RowFor(obj, _scrollItems[itemType], index);
        if (_data is { } data && index < data.SliceWeapons.Count) row.GetComponent<IWeaponScrollItem>()?.Setup(data.SliceWeapons[index]);
        _emptyItem.SetActive(GetItemCount() == 0);
        return row;
    }
}

/// <summary>A row of up to five girls; the cells past the row's entries are hidden.</summary>
public sealed class GirlUnit : Behaviour, IWeaponScrollItem
{
    [SerializeField, Required] private GirlScroll _scroll = null!;
    [SerializeField] private GirlParts[] _girls = [];

    public IReadOnlyList<GirlParts> Girls => _girls;

    public void Setup(UnitData row)
    {
        for (var i = 0; i < _girls.Length; i++)
        {
            if (i < row.Weapons.Count && row.Weapons[i] is { } set)
            {
                _girls[i].SetActive(true);
                _girls[i].Setup(set, _scroll);
            }
            else
            {
                _girls[i].SetActive(false);
            }
        }
    }
}

/// <summary>
/// One girl of the list: her cell (face, frame, rarity, type, element, form and affection marks), greyed when she has
/// nothing on offer; a tap names the form whose photo or voices the trade sells.
/// </summary>
public sealed class GirlParts : Behaviour
{
    [SerializeField, Required] private WeaponParts _parts = null!;
    [SerializeField, Required] private GameObject _blackFilter = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private Vorel.UI.UIDragRect? _dragRect = null;

    private WeaponBaseSet? _baseSet;
    private State? _state;
    private bool _faceAsked;

    public WeaponBaseSet? BaseSet => _baseSet;
    public Model.UserWeapon? UserWeapon { get; private set; }
    public WeaponParts Parts => _parts;
    public bool Greyed => _blackFilter.ActiveSelf;

    protected override void Awake() => _button.OnClick.AddListener(OnClick);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(WeaponBaseSet baseSet, GirlScroll scroll)
    {
        _baseSet = baseSet;
        _state = scroll.State;
        var data = ShopManager.Data;
        UserWeapon = data?.GetUserWeapon(baseSet.BaseId);
        if (_dragRect is not null) _dragRect.UiScrollRect = scroll.Scroll;
        _parts.Setup(baseSet, UserWeapon, false, false);
        _faceAsked = false;
        _parts.SetFaceImageFunc(FaceImage);
        _blackFilter.SetActive(UserWeapon is null || SaleCheck() < 0);
    }

    // Her icon, held by the shop for the visit; the first miss after a set-up asks for it.
    private Texture? FaceImage(int textureId)
    {
        if (ShopManager.Asset is not { } asset) return null;
        if (!_faceAsked)
        {
            _faceAsked = true;
            asset.LoadWeaponIcon(textureId);
        }
        return asset.GetWeaponIcon(textureId);
    }

    /// <summary>The form on offer in the open list: 0 to 2, or below 0 for nothing (-2: every photo she can have is hers).</summary>
    public int SaleCheck() => _state switch
    {
        { PhotoTrade: true } => SaleCheckPhoto(UserWeapon),
        { VoiceTrade: true } => SaleCheckVoice(UserWeapon, ShopManager.Data),
        _ => -1,
    };

    /// <summary>
    /// The earliest form she has reached whose photo she lacks (flags 1, 3 and 5 are the photos of forms 0, 1 and 2);
    /// -2 when she owns every one she can have, -1 without her.
    /// </summary>
    public static int SaleCheckPhoto(Model.UserWeapon? girl) =>
        girl is null ? -1 : SaleCheckPhoto(girl.statuses, girl.TryGetWeapon()?.evolve_count ?? 0);

    /// <summary>The photo on offer by her flags <paramref name="f"/> and her form <paramref name="e"/>.</summary>
    public static int SaleCheckPhoto(bool[]? f, int e)
    {
        f ??= [];
        if (f.Length > 1 && !f[1]) return 0;
        if (f.Length > 3 && e >= 1 && !f[3]) return 1;
        if (f.Length > 5 && e >= 2 && !f[5]) return 2;
        return -2;
    }

    /// <summary>0 while she has a locked voice, else -1.</summary>
    public static int SaleCheckVoice(Model.UserWeapon? girl, ShopData? data)
    {
        if (girl?.TryGetWeapon() is not { } weapon || data?.GetLockedVoice(weapon) is not { } locked) return -1;
        return locked.count >= 1 ? 0 : -1;
    }

    /// <summary>Names her form on offer for the trade; with nothing on offer, the locked sound and nothing else.</summary>
    public void OnClick()
    {
        if (UserWeapon is null || _baseSet is null || _state is null || _state.WeaponId >= 1) return;
        var check = SaleCheck();
        var form = check >= 0 ? _baseSet[check] : null;
        if (form is null)
        {
            SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
            return;
        }
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        _state.WeaponId = form.id;
    }
}

/// <summary>The girl lists' sort button: opens the sort panel.</summary>
public sealed class SetSortButton : Behaviour
{
    [SerializeField, Required] private Global.UI.ButtonEvent _button = null!;
    [SerializeField, Required] private WeaponSort _sort = null!;

    protected override void Awake() => _button.OnClick.AddListener(PushSortButton);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void PushSortButton() => _sort.Sort();
}

/// <summary>The girl lists' sort panel: the weapon menu on a copy of the list's search; a confirm rebuilds the rows from the top.</summary>
public sealed class WeaponSort : FilterPanelHost
{
    [SerializeField, Required] private WeaponMenu _weaponMenu = null!;
    [SerializeField, Required] private GirlScroll _girls = null!;

    public WeaponMenu Menu => _weaponMenu;
    public bool IsOpen => GameObject.ActiveSelf;

    protected override FilterMenu PanelMenu => _weaponMenu;

    public void Sort()
    {
        _weaponMenu.onClose = MenuClose;
        _weaponMenu.SetUp(ShopManager.Data?.WeaponSearch ?? new WeaponSearch());
        Opened();
    }

    public void MenuClose(WeaponSearch? search)
    {
        Closing();
        if (search is null || ShopManager.Data is not { } data) return;
        data.WeaponSearch = search;
        _girls.SortWeapons();
    }
}

/// <summary>
/// The photo and voice trades' question: what she offers, for how much of which currency (its icon beside the price),
/// and for voices the caution that a purchase cannot be undone. The answer goes to the callback once the closing played.
/// </summary>
public sealed class PopupConfirm : AnimatedBox
{
    public const string CautionKey = "shop_confirm_cation_text";

    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _cancelButton = null!;
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _cautionText = null!;
    [SerializeField, Required] private Text _tradeQuantity = null!;
    [SerializeField, Required] private Image _tradeItem = null!;
    [SerializeField] private string _photoConfirmText = "{0}の写真を\n{1}{2}個で購入しますか？";
    [SerializeField] private string _voiceConfirmText = "{0}の音声{1}件を\n{2}{3}個で解放しますか？";

    private readonly ItemTexture _icons = new();
    private RVorelTexture? _icon;
    private bool _yes;
    private Action<bool>? _answer;

    public bool IsOpen => GameObject.ActiveSelf;
    public string Title => _titleText.Value;
    public string Message => _messageText.Value;
    public string Price => _tradeQuantity.Value;
    public string? Caution => _cautionText.GameObject.ActiveSelf ? _cautionText.Value : null;
    public bool IconShown => _tradeItem.Enabled && _tradeItem.Sprite is not null;

    private Vector2 _iconSize;

    protected override void Awake()
    {
        _submitButton.OnClick.AddListener(() => OnButton(true));
        _cancelButton.OnClick.AddListener(() => OnButton(false));
    }

    public void ShowPhoto(string title, string weaponName, int itemId, string itemName, int quantity, Action<bool> onClose)
    {
        Show(title, Format(_photoConfirmText, weaponName, itemName, quantity), itemId, quantity, onClose);
        _cautionText.GameObject.SetActive(false);
    }

    public void ShowVoice(string title, string weaponName, int count, int itemId, string itemName, int quantity, Action<bool> onClose)
    {
        Show(title, Format(_voiceConfirmText, weaponName, count, itemName, quantity), itemId, quantity, onClose);
        _cautionText.Value = Vorel.Message.LabelText(CautionKey);
        _cautionText.GameObject.SetActive(true);
    }

    private void Show(string title, string message, int itemId, int quantity, Action<bool> onClose)
    {
        _titleText.Value = title;
        _messageText.Value = message;
        _tradeQuantity.Value = "× " + quantity.ToString("#,0", CultureInfo.InvariantCulture);
        // The currency's icon shows once its picture is in, at the size authored beside the price (taken before the
        // first picture sizes it: the popup may not have woken yet).
        if (_iconSize == Vector2.Zero) _iconSize = _tradeItem.RectTransform.SizeDelta;
        _tradeItem.Enabled = false;
        _icon = _icons.LoadIcon(itemId, true, true);
        _tradeItem.SetVorelTexture(_icon);
        if (_tradeItem.Enabled) _tradeItem.RectTransform.SizeDelta = _iconSize;
        (_yes, _answer) = (false, onClose);
        Open(() =>
        {
            var answer = _answer;
            _answer = null;
            answer?.Invoke(_yes);
        });
    }

    /// <summary>Yes or no: plays the closing, after which the answer is given.</summary>
    public void OnButton(bool value)
    {
        if (IsClosing || !IsOpen) return;
        _yes = value;
        Close();
    }

    protected override void Update()
    {
        if (!_tradeItem.Enabled && _tradeItem.EnableSprite(_icon)) _tradeItem.RectTransform.SizeDelta = _iconSize;
        base.Update();
    }

    protected override void OnDestroy()
    {
        _icons.AllRelease();
        base.OnDestroy();
    }

    // An authored format with a broken placeholder shows as it stands rather than failing the trade.
    private static string Format(string format, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, CompositeFormat.Parse(format), args);
        }
        catch (FormatException e)
        {
            Log.Warning($"Shop: confirm format '{format}': {e.Message}");
            return format;
        }
    }
}
