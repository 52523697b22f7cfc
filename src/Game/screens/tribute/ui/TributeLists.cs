using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Models;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using ButtonEvent = Global.UI.ButtonEvent;

namespace Tribute.UI;

/// <summary>The presents the player holds of one kind (ordinary or the event's own); a row opens the quantity dialog.</summary>
public sealed class ItemList : TributeWidget, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private ItemListParts _scrollItem = null!;
    [SerializeField, Required] private GameObject _empty = null!;

    private RiderUserItem[] _items = [];

    public int Count => _items.Length;
    public bool EmptyShown => _empty.ActiveSelf;

    protected override void Awake() => _scrollItem.GameObject.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The rows the sort lets through, in the order the server gave; the empty view when none is left.</summary>
    public void Setup(RiderUserItemList? list, Vorel.Sort.ItemSort sort)
    {
        _items = [.. (list?.rider_user_items ?? []).OfType<RiderUserItem>().SortRiderUserItem(sort)];
        _empty.SetActive(_items.Length == 0);
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown(0);
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public IReadOnlyList<RiderUserItem> Shown => _items;

    /// <summary>The sort sheet over the page, set to the shown page's sort.</summary>
    public void OnSortMenu() => TributeManager.Front?.ItemSort.SetActive(true);

    public int GetItemCount() => _items.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= _items.Length) return obj;
        obj ??= _scrollRect.InstantiateContent(_scrollItem.GameObject);
        obj.Name = "Item" + _items[index].item_id.ToString(CultureInfo.InvariantCulture);
        obj.SetActive(true);
        BindRow(obj);
        obj.GetComponent<ItemListParts>()!.Setup(_items[index]);
        return obj;
    }
}

/// <summary>One present item: icon, name, description, what is held, and its present button, which opens the quantity dialog.</summary>
public sealed class ItemListParts : TributeWidget
{
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _quantity = null!;
    [SerializeField, Required] private ButtonEvent _presentButton = null!;
    [SerializeField] private Platform.Rendering.Material? _grayscale = null;

    private readonly Tower.UI.FadingIcon _icon = new();
    private RiderUserItem? _item;

    public string DescriptionShown => _description.Value;
    public ButtonEvent PresentButton => _presentButton;

    /// <summary>An item the master data lacks is listed blank, with a refused present button.</summary>
    public void Setup(RiderUserItem item)
    {
        var master = MasterData.GetItem(item.item_id);
        _item = master is null ? null : item;
        _itemName.Value = master?.name ?? "";
        _description.Value = master?.description ?? "";
        _quantity.Value = TributeText.Held(master is null ? 0 : item.quantity);
        _presentButton.Taboo = master is null;
        if (_presentButton.GetComponent<Image>() is { } look) look.Material = master is null ? _grayscale ??= Platform.Rendering.Material.FromShader(Shader.Grayscale) : null;
        _itemIcon.Enabled = false;
        _icon.Clear();
        if (master is not null && Asset?.ItemIcon.LoadIcon(item.item_id, true, false) is { } handle) _icon.Show(_itemIcon, handle);
    }

    protected override void Update() => _icon.Update();

    public void OnPresent()
    {
        if (_item is not null && State is { ItemId: 0 }) TributeManager.Front?.ItemConfirm.Open(_item);
    }
}

/// <summary>
/// The quantity dialog of an item present: minus and plus (repeating while held) and a slider over whole steps
/// (<see cref="ItemAmount"/>); OK writes the item and quantity to the graph, which sends the present.
/// </summary>
public sealed class ItemConfirm : Tower.UI.TowerDialog, IShows<TributeData>, IShows<TributeAsset>, IShows<TributeFSM>
{
    private TributeData? _data;

    public void Bind(TributeData value) => _data = value;

    private TributeAsset? _asset;

    public void Bind(TributeAsset value) => _asset = value;

    private TributeFSM? _state;

    public void Bind(TributeFSM value) => _state = value;

    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _amountText = null!;
    [SerializeField, Required] private Text _heldText = null!;
    [SerializeField, Required] private ButtonEvent _minusButton = null!;
    [SerializeField, Required] private ButtonEvent _plusButton = null!;
    [SerializeField, Required] private ButtonEvent _okButton = null!;
    [SerializeField, Required] private Image _okImage = null!;
    [SerializeField] private Sprite?[] _okButtonSprite = [];
    [SerializeField, Required] private Slider _slider = null!;

    private readonly ItemAmount _amount = new();
    private readonly Tower.UI.FadingIcon _icon = new();
    private RiderUserItem? _item;
    private bool _writing;

    public ItemAmount Amount => _amount;
    public string OkPicture => _okImage.Sprite?.Name ?? "";
    public bool IsOpen => GameObject.ActiveSelf && !IsClosing;
    public string AmountText => _amountText.Value;
    public (string Header, string Message) Texts => (_headerText.Value, _messageText.Value);
    public bool IconShown => _itemIcon.Enabled && _itemIcon.Texture is not null;

    protected override void Awake()
    {
        Repeat(_minusButton);
        Repeat(_plusButton);
    }

    // Held down, a step button taps itself again and again (its sound each time) until it is refused.
    private void Repeat(ButtonEvent button)
    {
        if (button.GetComponent<Global.UI.LongBarrageEvent>() is not { } repeater)
        {
            Log.Warning($"Tribute: '{button.GameObject.Name}' has no repeater");
            return;
        }
        repeater.OnEvent += (_, barrage) =>
        {
            if (button.Taboo || !IsOpen) barrage.Cancel();
            else button.TapAction();
        };
    }

    public void Open(RiderUserItem item)
    {
        _item = item;
        _amount.Open(item.quantity, item.min_quantity, item.min_unit);
        _itemName.Value = MasterData.GetItem(item.item_id)?.name ?? "";
        _heldText.Value = TributeText.Held(item.quantity);
        var top = _data?.EventTop;
        _headerText.Value = top?.present_confirm_header_text ?? "";
        _messageText.Value = top?.present_confirm_message_text ?? "";
        _itemIcon.Enabled = false;
        if (_asset?.ItemIcon.LoadIcon(item.item_id, true, false) is { } handle) _icon.Show(_itemIcon, handle);
        Open();
        Redraw(true);
    }

    protected override void Update()
    {
        base.Update();
        _icon.Update();
    }

    public void OnMinus()
    {
        _amount.Minus();
        Redraw(true);
    }

    public void OnPlus()
    {
        _amount.Plus();
        Redraw(true);
    }

    public void OnSlider()
    {
        if (_writing) return;
        _amount.Drag(_slider.Value);
        Redraw(false);
    }

    public void OnSliderRelease()
    {
        _amount.FinishDrag();
        Redraw(true);
    }

    // Taps while it plays out change nothing.
    public void OnOk()
    {
        if (_item is null || _amount.OkForbidden || !SetClose()) return;
        if (_state is { } state)
        {
            state.ItemId = _item.item_id;
            state.ItemAmount = _amount.Amount;
        }
    }

    public void OnCancel() => SetClose();

    private void Redraw(bool moveSlider)
    {
        _amountText.Value = TributeText.N(_amount.Amount);
        _minusButton.Taboo = _amount.MinusForbidden;
        _plusButton.Taboo = _amount.PlusForbidden;
        _okButton.Taboo = _amount.OkForbidden;
        OkLook.Show(_okImage, _okButtonSprite, _amount.OkForbidden);
        _slider.Interactable = _amount.SliderEnabled;
        if (!moveSlider) return;
        _writing = true;
        _slider.Value = _amount.SliderValue;
        _writing = false;
    }
}

/// <summary>The player's crystals: a tap picks (numbered in order, at most ten), a long press protects or frees one.</summary>
public sealed class MateriaList : TributeWidget, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private MateriaListItem _scrollItem = null!;
    [SerializeField, Required] private Image _viewLabelImage = null!;
    [SerializeField, Required] private Text _countText = null!;
    [SerializeField, Required] private ButtonEvent _giveButton = null!;
    [SerializeField, Required] private GameObject _empty = null!;

    private readonly MateriaPicks _picks = new();
    private UserMaterial[] _materias = [];
    private UserMaterial[] _source = [];
    private Materia.GridViewLabel _viewLabel = Materia.GridViewLabel.Karat;

    public MateriaPicks Picks => _picks;
    public int Count => _materias.Length;
    public Materia.GridViewLabel ViewLabel => _viewLabel;

    /// <summary>The grid's rows on screen, from the top.</summary>
    public IReadOnlyList<MateriaListItem> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is { ActiveSelf: true }).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<MateriaListItem>()!)];

    protected override void Awake() => _scrollItem.GameObject.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Every crystal held, in the sort's order; the picks are kept only while their crystal is still free.</summary>
    public void Setup(IEnumerable<UserMaterial?> materias)
    {
        var held = materias.OfType<UserMaterial>().ToDictionary(m => m.id);
        _source = [.. held.Values];
        var ids = Data?.CreateSortMaterias(held.Values) ?? [.. held.Keys];
        _materias = [.. ids.Select(id => held[id])];
        foreach (var id in _picks.Ids.ToArray())
            // A pick hidden by a filter stays picked; one no longer held free is dropped.
            if (!held.TryGetValue(id, out var m) || m.protect || Worn(m.id)) _picks.Protected(id);
        _empty.SetActive(_materias.Length == 0);
        _viewLabel = GameData.MateriaGrindView;
        Refresh();
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown(0);
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public static bool Worn(int userMaterialId) => UserData.MaterialEquipWeaponBaseId(userMaterialId) != 0;

    /// <summary>A pick joins or leaves; a protected or worn crystal, or an eleventh, is refused with the key sound alone.</summary>
    public void Tap(UserMaterial m)
    {
        var chosen = _picks.NumberOf(m.id) > 0;
        if (!_picks.Tap(m.id, m.protect, Worn(m.id)))
        {
            SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
            return;
        }
        SoundController.PlaySE(chosen ? Vorel.Sound.SE.TapBack : Vorel.Sound.SE.TapNext);
        Refresh();
    }

    /// <summary>The next figure under the cells; the device keeps it.</summary>
    public void OnChangeLabel()
    {
        _viewLabel = _viewLabel.Next();
        GameData.MateriaGrindView = _viewLabel;
        Refresh();
    }

    /// <summary>A long press asks the graph to protect or free the crystal.</summary>
    public void Hold(UserMaterial m)
    {
        if (State is { } state) state.MateriaLock = m.id;
    }

    public IReadOnlyList<UserMaterial> Shown => _materias;

    /// <summary>The crystal sort sheet, with a copy of the list's sort; a confirmed sort is kept and the list rebuilt.</summary>
    public void OnSortMenu()
    {
        if (Data is not { } data || TributeManager.Front is not { } front) return;
        front.MateriaSort.ShowMateria(data.MateriaSort.Copy(), SortClose);
    }

    public void SortClose(Vorel.Sort.MateriaSort? sort)
    {
        if (sort is null || Data is not { } data) return;
        data.SaveMateriaSort(sort);
        Setup(_source);
    }

    public void Refresh()
    {
        _countText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _picks.Ids.Count, MateriaPicks.Maximum);
        _giveButton.Taboo = _picks.Ids.Count == 0;
        if (Vorel.UI.IconAtlas.Find(_viewLabel.ImageName()) is { } sprite)
        {
            _viewLabelImage.Sprite = sprite;
            _viewLabelImage.SetNativeSize();
        }
        _scrollRect.MarkRefreshContent();
    }

    public void OnGive()
    {
        if (_picks.Ids.Count == 0) return;
        var chosen = _picks.Ids.Select(UserData.FindUserMaterialById).OfType<UserMaterial>().ToArray();
        TributeManager.Front?.MateriaConfirm.Open(chosen);
    }

    private int PerRow => Math.Max(1, _scrollItem.IconLength);

    public int GetItemCount() => (_materias.Length + PerRow - 1) / PerRow;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= GetItemCount()) return obj;
        obj ??= _scrollRect.InstantiateContent(_scrollItem.GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        obj.SetActive(true);
        BindRow(obj);
        obj.GetComponent<MateriaListItem>()!.Setup([.. _materias.Skip(index * PerRow).Take(PerRow)], _viewLabel, this);
        return obj;
    }
}

/// <summary>One row of the crystal grid: a cell a crystal (the shared crystal cell), the cells past the last hidden.</summary>
public sealed class MateriaListItem : TributeWidget
{
    [SerializeField, Required] private Vorel.UI.UIScrollRect _scrollRect = null!;
    [SerializeField] private Materia.UI.MateriaGridParts[] _icons = [];
    [SerializeField] private GameObject[] _frames = [];

    public int IconLength => _icons.Length;

    /// <summary>Whether the frame behind each cell shows, cell by cell.</summary>
    public IEnumerable<bool> FramesShown => _frames.Select(f => f.ActiveSelf);

    public IReadOnlyList<Materia.UI.MateriaGridParts> Icons => _icons;

    public void Setup(IReadOnlyList<UserMaterial?> materias, Materia.GridViewLabel label, MateriaList list)
    {
        for (var i = 0; i < _icons.Length; i++)
        {
            var cell = _icons[i];
            var filled = i < materias.Count && materias[i] is not null;
            if (i < _frames.Length) _frames[i].SetActive(filled);
            if (!filled || materias[i] is not { } m)
            {
                cell.SetActive(false);
                continue;
            }
            var worn = MateriaList.Worn(m.id);
            cell.GameObject.Name = "Materia" + m.id.ToString(CultureInfo.InvariantCulture);
            cell.SetActive(true);
            cell.Setup(m, Asset?.Materias.LoadIcon(m.material_id, true, false), Asset?.GetMateriaLabel(m.Material()?.parameter));
            cell.ShowLabel(label);
            cell.SetScrollRect(_scrollRect);
            cell.EnableEquip(worn);
            cell.EnableClick(true);
            var n = list.Picks.NumberOf(m.id);
            cell.Select(n > 0, n);
            // A crystal that cannot be given is greyed: worn by a girl, or protected.
            cell.EnableShadow(worn || m.protect);
            cell.onClick = _ => list.Tap(m);
            cell.onLongPress = _ => list.Hold(m);
        }
    }
}

/// <summary>One chosen crystal in the question: its icon (faded in once loaded), class and level.</summary>
public sealed class MateriaConfirmItem : TributeWidget
{
    [SerializeField, Required] private RawImage _icon = null!;
    [SerializeField, Required] private Image _rarity = null!;
    [SerializeField, Required] private Text _level = null!;

    private readonly Tower.UI.FadingIcon _fade = new();

    public int UserMaterialId { get; private set; }
    public string Level => _level.Value;
    public bool IconShown => _icon.Enabled && _icon.Texture is not null;
    public bool RarityShown => _rarity.Enabled && _rarity.Sprite is not null;

    public void Setup(UserMaterial m)
    {
        UserMaterialId = m.id;
        GameObject.Name = "Materia" + m.id.ToString(CultureInfo.InvariantCulture);
        _level.Value = m.level.ToString(CultureInfo.InvariantCulture);
        var rarity = Vorel.UI.IconAtlas.MateriaRarity(MasterData.GetMaterial(m.material_id)?.rarity ?? 1);
        _rarity.Sprite = rarity;
        _rarity.Enabled = rarity is not null;
        if (rarity is not null) _rarity.SetNativeSize();
        _icon.Enabled = false;
        if (Asset?.Materias.LoadIcon(m.material_id, true, false) is { } icon) _fade.Show(_icon, icon);
        else _fade.Clear();
    }

    protected override void Update() => _fade.Update();
}

/// <summary>The crystal present's question; a rare crystal among them needs the tick before OK is taken.</summary>
public sealed class MateriaConfirm : Tower.UI.TowerDialog, IShows<TributeData>, IShows<TributeAsset>, IShows<TributeFSM>
{
    private TributeData? _data;

    public void Bind(TributeData value) => _data = value;

    private TributeAsset? _asset;

    public void Bind(TributeAsset value) => _asset = value;

    private TributeFSM? _state;

    public void Bind(TributeFSM value) => _state = value;

    [SerializeField, Required] private Text _header = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Transform _materiaFlame = null!;
    [SerializeField, Required] private MateriaConfirmItem _materiaItem = null!;
    [SerializeField, Required] private GameObject _rareWarning = null!;
    [SerializeField, Required] private Image _checkImage = null!;
    [SerializeField] private Sprite?[] _checkSprites = [];
    [SerializeField, Required] private ButtonEvent _okButton = null!;
    [SerializeField, Required] private Image _okImage = null!;
    [SerializeField] private Sprite?[] _okButtonSprite = [];

    private readonly List<MateriaConfirmItem> _items = [];
    private int _count;
    private bool _needsTick;
    private bool _ticked;

    public bool IsOpen => GameObject.ActiveSelf && !IsClosing;
    public bool OkRefused => _okButton.Taboo;
    public string OkPicture => _okImage.Sprite?.Name ?? "";
    public string CheckPicture => _checkImage.Sprite?.Name ?? "";
    public (string Header, string Message) Texts => (_header.Value, _message.Value);

    /// <summary>The chosen crystals' cells, in the order picked.</summary>
    public IReadOnlyList<MateriaConfirmItem> Shown => [.. _items.Where(i => i.GameObject.ActiveSelf)];

    /// <summary>Cells made so far, spare ones too.</summary>
    public int Made => _items.Count;

    public void Open(IReadOnlyCollection<UserMaterial> chosen)
    {
        _count = chosen.Count;
        _needsTick = MateriaPicks.NeedsTick(chosen.Select(m => MasterData.GetMaterial(m.material_id)?.rarity ?? 1));
        _ticked = false;
        // The event's own words; without its top the count is said instead.
        var top = _data?.EventTop;
        if (top?.present_confirm_header_text is { } header) _header.Value = header;
        _message.Value = top?.present_confirm_message_text
            ?? string.Format(CultureInfo.InvariantCulture, "記憶結晶{0}個をプレゼントしますか？", _count);
        // One cell a crystal, the first the template of the rest; cells from an earlier question are used again.
        if (_items.Count == 0) _items.Add(_materiaItem);
        var i = 0;
        foreach (var m in chosen)
        {
            if (i == _items.Count)
            {
                var copy = EngineObject.Instantiate(_materiaItem.GameObject, _materiaFlame);
                copy.Transform.LocalScale = Vector3.One;
                copy.Transform.LocalPosition = Vector3.Zero;
                ScreenWidgets.BindRow(copy, _asset);
                _items.Add(copy.GetComponent<MateriaConfirmItem>()!);
            }
            _items[i].GameObject.SetActive(true);
            _items[i++].Setup(m);
        }
        for (; i < _items.Count; i++) _items[i].GameObject.SetActive(false);
        _rareWarning.SetActive(_needsTick);
        Open();
        Redraw();
    }

    public void OnCheck()
    {
        _ticked = !_ticked;
        Redraw();
    }

    public void OnOk()
    {
        if (MateriaPicks.OkForbidden(_count, _needsTick, _ticked) || !SetClose()) return;
        if (_state is { } state)
        {
            state.ItemAmount = 1;
            state.MateriaConfirm = true;
        }
    }

    public void OnCancel() => SetClose();

    private void Redraw()
    {
        // The box's two pictures: [0] empty, [1] ticked.
        if (_checkSprites.Length > 1 && _checkSprites[_ticked ? 1 : 0] is { } box) _checkImage.Sprite = box;
        _okButton.Taboo = MateriaPicks.OkForbidden(_count, _needsTick, _ticked);
        OkLook.Show(_okImage, _okButtonSprite, _okButton.Taboo);
    }
}

/// <summary>A dialog's OK plate: [0] as it is taken, [1] refused.</summary>
internal static class OkLook
{
    public static void Show(Image image, Sprite?[] sprites, bool refused)
    {
        if (sprites.Length < 2 || sprites[refused ? 1 : 0] is not { } sprite) return;
        image.Sprite = sprite;
    }
}

/// <summary>What the player has given in this event, newest first.</summary>
public sealed class HistoryList : TributeWidget, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private HistoryListParts _scrollItem = null!;
    [SerializeField, Required] private GameObject _empty = null!;

    public int Count => Data?.HistoryList?.user_present_histories?.Length ?? 0;
    public IReadOnlyList<HistoryListParts> Rows => _scrollRect.VisibleItems<HistoryListParts>();

    protected override void Awake() => _scrollItem.GameObject.SetActive(false);

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _scrollItem.GameObject.SetActive(false);
    }

    public void Setup()
    {
        _empty.SetActive(Count == 0);
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown(0);
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public int GetItemCount() => Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (Data?.HistoryList?.user_present_histories is not { } rows || index < 0 || index >= rows.Length || rows[index] is not { } entry) return obj;
        obj ??= _scrollRect.InstantiateContent(_scrollItem.GameObject);
        obj.Name = "History" + index.ToString(CultureInfo.InvariantCulture);
        obj.SetActive(true);
        BindRow(obj);
        obj.GetComponent<HistoryListParts>()!.Setup(entry);
        return obj;
    }
}

/// <summary>One present given: its picture, name, description, quantity and local time.</summary>
public sealed class HistoryListParts : TributeWidget
{
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _timeText = null!;
    [SerializeField, Required] private Text _quantity = null!;

    public const float FadeSeconds = 0.3f;

    private AssetLoad.ContentSprite? _content;

    public bool IconShown => _itemIcon.Enabled && _itemIcon.Texture is not null;
    public (string Name, string Quantity) Shown => (_itemName.Value, _quantity.Value);

    public void Setup(UserPresentHistory entry)
    {
        _itemName.Value = entry.content_name ?? "";
        _description.Value = entry.description ?? "";
        _quantity.Value = "×" + TributeText.N(entry.quantity);
        // In the device's zone, as every time on screen.
        _timeText.Value = TributeText.HistoryTime(entry.created_time, TimeZoneInfo.Local);
        _itemIcon.Enabled = false;
        _content = Asset?.LoadContent(entry.type, entry.texture_id, false);
        SetItemIcon(0);
    }

    // Shown at once when the picture is in already; one that comes later fades in.
    protected override void Update() => SetItemIcon(FadeSeconds);

    private void SetItemIcon(float fade)
    {
        if (_content?.VorelTexture is not { complete: true } handle) return;
        _content = null;
        if (handle.TryGetTexture() is not { } texture) return;
        _itemIcon.Texture = texture;
        _itemIcon.Enabled = true;
        _itemIcon.Color = Color.White with { A = fade > 0 ? 0 : 1 };
        if (fade > 0) _itemIcon.DOFade(1, fade);
    }
}

/// <summary>The layer of the present's reaction, above the pages and below the dialogs.</summary>
public sealed class EffectCanvas : Behaviour
{
    [SerializeField, Required] private CutinEffect _cutin = null!;

    // The camera that draws the effect layer; none: the layer is drawn by its overlay canvas, whose draw order
    // the face view takes just over her.
    [SerializeField] private Camera? _effectCamera = null;

    public CutinEffect Cutin => _cutin;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Hide()
    {
        _cutin.GameObject.SetActive(false);
        SetActive(false);
    }

    public void Setup(RiderEventTop old, RiderPresentResult result, Action? showBack, Action? hideBack)
    {
        SetActive(true);
        _cutin.GameObject.SetActive(true);
        var depth = (_effectCamera?.Depth ?? CutinEffect.ModelSortingOrder) + CutinEffect.CameraStep;
        _cutin.Setup(old, result, showBack, hideBack, TributeManager.UI?.Character1.ModelController, _effectCamera, depth);
    }

    public void OnSkip() => _cutin.SetSkipTrigger();
}

/// <summary>
/// The reaction, played by its authored animator (animators/TributeCutin.json, layer "Cutin"): the curtain parts on
/// the character, borrowed from the top with her model, who reacts to the present box and then to the result, each
/// with its motion and voice (the motion says the voice, "tribute,play_voice"); the points and the level count up from
/// the top before the present to the result, a level gained pops, and the result holds until a tap; a tap earlier jumps
/// to the result. The clips call the operations below at their moments and wait for each voice to end
/// ("present_finish", "result_finish"); the reaction is over once the state "finish" has played. A second camera
/// shows her face close up in a window of the cut-in, over its background picture, at the height and scale the top gives.
/// </summary>
public sealed class CutinEffect : TributeWidget, IModelUserDataEvent
{
    public const string LayerName = "Cutin", FinishState = "finish";
    public const string PresentFinish = "present_finish", ResultFinish = "result_finish", LevelUpFlag = "level_up", LevelMaxFlag = "level_max";
    public const string EffectFlag = "is_effect", SkipTrigger = "is_skip";
    public const float VoiceFadeSeconds = 0.5f;
    public const int ModelSortingOrder = 10;
    public const float CameraStep = 0.1f;

    /// <summary>Screen pixels per unit of the top's camera sizes (the face camera's full size, the face picture's scale).</summary>
    public const float PixelsPerCameraUnit = 100f;
    private static readonly string[] CountedStates = ["Result", "Close", FinishState];

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private RawImage _baseBackground = null!;
    [SerializeField, Required] private Image _presentBox = null!;
    [SerializeField, Required] private Image _character = null!;
    [SerializeField, Required] private RectTransform _characterBase = null!;
    [SerializeField, Required] private Text _affectionPointText = null!;
    [SerializeField, Required] private Text _affectionLevelText = null!;
    [SerializeField, Required] private TextCounter _affectionPoint = null!;
    [SerializeField, Required] private TextCounter _affectionLevel = null!;
    [SerializeField, Required] private TextCounter _affectionLevelDiff = null!;
    [SerializeField, Required] private GameObject _levelUp = null!;
    [SerializeField, Required] private GameObject _levelMax = null!;
    [SerializeField] private GirlModelMaker? _curtainModel = null;
    [SerializeField] private string _curtainAnimator = "";
    [SerializeField] private int _curtainSortingOrder = ModelSortingOrder + 1;
    [SerializeField] private Camera? _frontCamera = null;
    [SerializeField] private Camera? _faceCamera = null;
    [SerializeField] private RectTransform? _faceCameraRect = null;
    [SerializeField] private CameraViewport? _faceViewport = null;
    [SerializeField] private SpriteRenderer? _faceBackground = null;
    private ModelRenderController? _viewed;

    private Action? _showBack, _hideBack;
    private int _voiceAssetId, _presentMotionId, _presentVoiceId, _resultMotionId, _resultVoiceId, _resultSE;
    private bool _resultEffect;
    private ISoundPlayer? _presentVoice, _resultVoice;

    /// <summary>The borrowed character's animator; none when she is a picture.</summary>
    public Platform.Animation.Animator? ModelAnimator { get; set; }

    public Platform.Animation.Animator Animator => _animator;
    public string PointShown => _affectionPoint.GetText() ?? "";
    public string LevelShown => _affectionLevel.GetText() ?? "";
    public string LevelDiffShown => _affectionLevelDiff.GetText() ?? "";
    public bool LevelUp => _animator.GetBool(LevelUpFlag);
    public bool EffectShown => _animator.GetBool(EffectFlag);
    public GirlModelMaker? Curtain => _curtainModel;
    public bool StageShown => _baseBackground.Enabled && _baseBackground.Material is not null;
    public Camera? FaceCamera => _faceCamera;
    public CameraViewport? FaceViewport => _faceViewport;
    public SpriteRenderer? FaceBackground => _faceBackground;

    /// <summary>Her face is drawn a second time, close up, through the face camera.</summary>
    public bool FaceShown => _faceCamera is { IsActiveAndEnabled: true } face && _viewed is { } view && view.AlsoDrawnBy.Contains(face);

    private Platform.Animation.AnimatorStateInfo Info => _animator.GetCurrentAnimatorStateInfo(_animator.GetLayerIndex(LayerName));

    /// <summary>The points and the level have reached the result (counted through, or skipped to).</summary>
    public bool Counted => _animator.IsActiveAndEnabled && CountedStates.Any(Info.IsName);

    public bool Finished => _animator.IsActiveAndEnabled && Info.IsName(FinishState) && Info.NormalizedTime >= 1;

    public void Setup(RiderEventTop old, RiderPresentResult result, Action? showBack, Action? hideBack, GirlModelController? model = null,
        Camera? sourceCamera = null, float faceDepth = ModelSortingOrder + CameraStep)
    {
        (_showBack, _hideBack) = (showBack, hideBack);
        SetupFace(old, sourceCamera, faceDepth);
        var box = Asset?.PresentBox;
        _presentBox.Sprite = box;
        _presentBox.Enabled = box is not null;
        var stage = Asset?.PresentBase;
        _baseBackground.Material = stage;
        _baseBackground.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(stage);
        _baseBackground.Enabled = stage is not null;
        if (stage is not null) _baseBackground.SetNativeSize();
        Borrow(model, old.character1);
        ViewFace(model);
        MotionReset();
        StopVoices();
        _animator.SetBool(PresentFinish, false);
        _animator.SetBool(ResultFinish, false);
        _animator.SetBool(EffectFlag, false);
        _animator.ResetTrigger(SkipTrigger);
        MakeCurtain();
        SetData(result.voice_asset_id, result.motion1_id, result.voice1_id, result.motion2_id, result.voice2_id, result.sound_id, result.show_effect,
            old.affection_value, (int)Math.Min(int.MaxValue, (long)old.affection_value + result.affection_difference),
            old.affection_level, result.affection_level, result.affection_level_max, result.affection_value_text, result.affection_level_text);
        _animator.Play("Present", _animator.GetLayerIndex(LayerName), 0);
    }

    /// <summary>The top's first character moves in with her model (she goes back when the top is shown); else her picture.</summary>
    private void Borrow(GirlModelController? model, RiderEventTopCharacter? place)
    {
        ModelAnimator = model?.Animator;
        if (model is null)
        {
            var face = Asset?.GetEventSprite(TributeAsset.CharacterPrefix + "1");
            _character.Sprite = face;
            _character.Enabled = face is not null;
            if (face is not null) _character.SetNativeSize();
            return;
        }
        _character.Enabled = false;
        var rect = model.RectTransform;
        _characterBase.SizeDelta = rect.SizeDelta;
        rect.SetParent(_characterBase, worldPositionStays: false);
        var s = (float)(place is { cutscene_scale: > 0 } ? place.cutscene_scale : 1);
        rect.LocalScale = new Vector3(s, s, 1);
        rect.AnchoredPosition = new Vector2(place?.cutscene_position_x ?? 0, place?.cutscene_position_y ?? 0);
        model.GameObject.SetLayerRecursively(GameObject.Layer);
        if (GetComponentInParent<Canvas>() is { } canvas) model.SetSortingLayerId(canvas.SortingLayerID);
        model.SetSortingOrder(ModelSortingOrder);
        model.RemoveAllUserDataListeners();
        model.AddUserDataListener(AnimationEvent);
    }

    /// <summary>
    /// The face camera over her (its depth just above the effect layer, the front camera above it), its window at the
    /// top's camera height, keeping the scale of a full view of the top's camera size; the face picture at that scale.
    /// </summary>
    private void SetupFace(RiderEventTop top, Camera? source, float depth)
    {
        if (_faceCamera is not { } face) return;
        face.Depth = depth;
        if (_frontCamera is not null) _frontCamera.Depth = depth + CameraStep;
        var size = (float)top.camera_scale;
        if (!(size > 0) || float.IsInfinity(size))
        {
            // No size, no close-up: a zero-sized camera would show nothing at all.
            Log.Warning($"Tribute: camera_scale {top.camera_scale} gives no face view");
            face.GameObject.SetActive(false);
            _faceViewport?.GameObject.SetActive(false);
            return;
        }
        face.GameObject.SetActive(true);
        if (_faceViewport is { } viewport)
        {
            viewport.GameObject.SetActive(true);
            viewport.Source = source;
            viewport.Target = face;
            viewport.FullSize = size * PixelsPerCameraUnit;
            var at = (RectTransform)viewport.Transform;
            at.AnchoredPosition = at.AnchoredPosition with { Y = (float)top.camera_position_y };
        }
        if (_faceBackground is { } back)
        {
            back.Sprite = Asset?.PresentFace;
            back.Enabled = back.Sprite is not null;
            back.Transform.LocalScale = new Vector3(size, size, 1);
        }
        if (_faceCameraRect is { } rect)
        {
            rect.SizeDelta = rect.SizeDelta with { Y = (float)top.camera_height };
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = (float)top.camera_position_y };
        }
        _faceViewport?.Fit();
    }

    /// <summary>The face camera draws her once more; the view is given back when the cut-in goes.</summary>
    private void ViewFace(GirlModelController? model)
    {
        ReleaseFace();
        if (_faceCamera is not { } face || model?.RenderController is not { } render) return;
        render.AddView(face);
        _viewed = render;
    }

    private void ReleaseFace()
    {
        if (_viewed is not null && _faceCamera is not null) _viewed.RemoveView(_faceCamera);
        _viewed = null;
    }

    protected override void OnDisable() => ReleaseFace();

    private void MakeCurtain()
    {
        if (_curtainModel is not { } maker || maker.Model is not null) return;
        maker.Make();
        if (maker.Model is null) return;
        var controller = _curtainAnimator.Length == 0 ? null : Platform.Animation.AnimatorController.Load(Engine.Current.Content, _curtainAnimator);
        maker.SetAnimatorController(controller);
        if (GetComponentInParent<Canvas>() is { } canvas) maker.SetSortingLayerId(canvas.SortingLayerID);
        maker.SetSortingOrder(_curtainSortingOrder);
    }

    private void SetData(int voiceAssetId, int presentMotionId, int presentVoiceId, int resultMotionId, int resultVoiceId, int resultSE, bool resultEffect,
        int minPoint, int maxPoint, int minLevel, int maxLevel, bool limitLevel, string? pointText, string? levelText)
    {
        (_voiceAssetId, _presentMotionId, _presentVoiceId, _resultMotionId, _resultVoiceId) = (voiceAssetId, presentMotionId, presentVoiceId, resultMotionId, resultVoiceId);
        (_resultSE, _resultEffect) = (resultSE, resultEffect);
        _affectionPointText.Value = pointText ?? "";
        _affectionLevelText.Value = levelText ?? "";
        var levels = maxLevel - minLevel;
        _animator.SetBool(LevelUpFlag, levels > 0);
        _animator.SetBool(LevelMaxFlag, limitLevel);
        _levelUp.SetActive(levels > 0);
        _levelMax.SetActive(limitLevel);
        _affectionPoint.Setup(minPoint, maxPoint, 0);
        _affectionLevel.Setup(minLevel, maxLevel, 0);
        _affectionLevelDiff.Setup(0, Math.Max(0, levels), 0);
    }

    protected override void Update()
    {
        // Each step of the reaction lasts as long as its voice.
        if (_presentVoice is { IsPlaying: false })
        {
            _presentVoice = null;
            if (_animator.IsActiveAndEnabled) _animator.SetBool(PresentFinish, true);
        }
        if (_resultVoice is { IsPlaying: false })
        {
            _resultVoice = null;
            if (_animator.IsActiveAndEnabled) _animator.SetBool(ResultFinish, true);
        }
    }

    public void AnimationEvent(string tag)
    {
        Log.Debug($"AnmValue:{tag}");
        this.ExecuteEvent(tag);
    }

    /// <summary>"tribute,play_voice" from her motion: the voice of the step her motion belongs to.</summary>
    public void CustomUserDataEvent(string[] fields)
    {
        if (fields.Length < 2 || fields[0] != "tribute" || fields[1] != "play_voice") return;
        if (ModelAnimator is not { IsActiveAndEnabled: true } model || _voiceAssetId <= 0) return;
        var s = model.GetInteger("state_number");
        if (s == _presentMotionId && _presentVoiceId > 0) _presentVoice = Say(_presentVoice, _presentVoiceId, "present");
        else if (s == _resultMotionId && _resultVoiceId > 0) _resultVoice = Say(_resultVoice, _resultVoiceId, "result");
    }

    private ISoundPlayer? Say(ISoundPlayer? playing, int voiceId, string step)
    {
        if (playing is { IsPlaying: true })
        {
            Log.Error($"duplicate play {step} voice. ( presentVoideID:{_presentVoiceId}, resultVoiceID:{_resultVoiceId} )");
            return playing;
        }
        return CharacterVoice.Play(_voiceAssetId, voiceId, false);
    }

    // What the clips call at their moments.
    public void PlayPresentMotion() => PlayMotion(_presentMotionId);

    public void PlayResultMotion() => PlayMotion(_resultMotionId);

    private void PlayMotion(int motionId)
    {
        if (ModelAnimator is not { IsActiveAndEnabled: true } model) return;
        model.SetInteger("state_number", motionId);
        model.SetTrigger("state_trigger");
    }

    public void MotionReset()
    {
        if (ModelAnimator is not { IsActiveAndEnabled: true } model) return;
        model.SetInteger("state_number", 0);
        model.ResetTrigger("state_trigger");
    }

    public void StopPresentMotion()
    {
        MotionReset();
        StopPresentVoice();
    }

    public void StopResultMotion()
    {
        MotionReset();
        StopResultVoice();
    }

    public void StopPresentVoice() => _presentVoice = Stop(_presentVoice);

    public void StopResultVoice() => _resultVoice = Stop(_resultVoice);

    private static ISoundPlayer? Stop(ISoundPlayer? voice)
    {
        if (voice is { IsPlaying: true }) voice.Stop(VoiceFadeSeconds);
        return null;
    }

    private void StopVoices()
    {
        StopPresentVoice();
        StopResultVoice();
    }

    /// <summary>Logged as the result comes to rest, waiting for the tap that closes it.</summary>
    public const string ResultLine = "Present reaction: result shown";

    public void OnResult() => Log.Debug(ResultLine);

    public void ShowTopMenu()
    {
        _showBack?.Invoke();
        StopVoices();
    }

    public void DisableView() => _hideBack?.Invoke();

    public void PlaySE(int id)
    {
        if (id > 0) SoundController.PlaySE(id);
    }

    public void PlayResultSE() => PlaySE(_resultSE);

    public void EnableEffect()
    {
        if (_resultEffect && _animator.IsActiveAndEnabled) _animator.SetBool(EffectFlag, true);
    }

    public void DisableEffect()
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool(EffectFlag, false);
    }

    /// <summary>A tap: before the result it jumps there; on the result it closes the reaction.</summary>
    public void SetSkipTrigger()
    {
        if (_animator.IsActiveAndEnabled) _animator.SetTrigger(SkipTrigger);
    }
}
