/*
 * Draws the secretary chooser and turns taps into the choice the graph acts on. The list shows the
 * rows held by SecretaryData, and each cell looks up the player's own girl there to decide how it
 * looks and whether a tap counts. A counted tap stores BaseId in the graph state and opens the
 * panel of forms and costumes; a tap on an open entry there stores WeaponId and CostumeId, which
 * ActionUpdate sends to the server. The filter panel replaces the search setting and sets the list
 * up again. The widgets hold no link to one another across the two canvases, but meet through
 * SecretaryManager.
 */
using System.Globalization;
using CollectionEngine;
using CollectionEngine.UI;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;
using WeaponStatus;

namespace Secretary.UI;

/// <summary>The list canvas: the grouped list of characters and its sort button.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private WeaponList _weaponList = null!;
    [SerializeField, Required] private Button _weaponSort = null!;

    public WeaponList WeaponList => _weaponList;

    /// <summary>
    /// The button sits on this canvas but the panel it opens is on the front one, so the tap goes
    /// through the list's OnSort.
    /// </summary>
    protected override void Awake() => _weaponSort.OnClick.AddListener(_weaponList.OnSort);

    public void SetActive(bool value)
    {
        _uiCamera.SetActive(value);
        GameObject.SetActive(value);
    }
}

/// <summary>The front canvas: the sort panel and the form-and-costume chooser over the list.</summary>
public sealed class UIFront : Behaviour
{
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private WeaponSort _weaponSort = null!;
    [SerializeField, Required] private WeaponSelect _weaponSelect = null!;

    public WeaponSort WeaponSort => _weaponSort;
    public WeaponSelect WeaponSelect => _weaponSelect;

    public void SetActive(bool value)
    {
        _uiCamera.SetActive(value);
        GameObject.SetActive(value);
    }
}

/// <summary>Every character as rank bars or kana labels over rows of up to five cells.</summary>
public sealed class WeaponList : CollectionListBase
{
    /// <summary>
    /// Read anew on each access and empty while the screen has no data. SecretaryData refills one
    /// and the same list, so a rebuild shows here at once.
    /// </summary>
    private static IReadOnlyList<UnitData> Slice => SecretaryManager.Data?.SliceWeapons ?? [];

    protected override void Rebuild() => SecretaryManager.Data?.CreateSortWeaponBaseSet();

    public override int GetItemCount() => Slice.Count;

    /// <summary>
    /// An index past the end answers as a row of cells instead of throwing. SetupRow has no such
    /// fallback and needs an index below GetItemCount.
    /// </summary>
    public override int GetItemType(int index) => index < Slice.Count ? (int)Slice[index].ViewKind : (int)UnitData.Kind.Cells;

    protected override void SetupRow(GameObject row, int index) => row.GetComponent<IWeaponScrollItem>()?.Setup(Slice[index]);

    public void OnSort() => SecretaryManager.Front?.WeaponSort.Show();
}

/// <summary>The filter panel: the shared weapon menu on the chooser's setting; a confirm rebuilds the list.</summary>
public sealed class WeaponSort : FilterPanelHost
{
    [SerializeField, Required] private WeaponMenu _weaponMenu = null!;

    public WeaponMenu Menu => _weaponMenu;

    protected override FilterMenu PanelMenu => _weaponMenu;

    public void Show()
    {
        // Assigned rather than added, so showing the panel again still leaves one callback.
        _weaponMenu.onClose = MenuClose;
        _weaponMenu.SetUp(SecretaryManager.Data?.WeaponSearch ?? SecretaryData.Fresh());
        Opened();
    }

    /// <summary>
    /// A null search means nothing was confirmed: the panel closes, and the setting and the list
    /// stay as they were. Otherwise the new setting must be stored before the list is set up,
    /// because CreateSortWeaponBaseSet reads it from the data.
    /// </summary>
    public void MenuClose(WeaponSearch? search)
    {
        Closing();
        if (search is null || SecretaryManager.Data is not { } data) return;
        data.WeaponSearch = search;
        SecretaryManager.UI?.WeaponList.Setup();
    }
}

/// <summary>A row of up to five cells; the cells past the row's entries are hidden.</summary>
public sealed class WeaponUnit : Behaviour, IWeaponScrollItem
{
    [SerializeField] private WeaponUnitItem[] _items = [];

    public IReadOnlyList<WeaponUnitItem> Items => _items;

    public void Setup(UnitData row)
    {
        for (var i = 0; i < _items.Length; i++)
        {
            // With five cells and three entries, cells 0 to 2 are filled and 3 and 4 get null and
            // are hidden. A null entry hides its cell too, and entries beyond the last cell are
            // not drawn.
            var set = i < row.Weapons.Count ? row.Weapons[i] : null;
            _items[i].GameObject.SetActive(set is not null);
            if (set is not null) _items[i].Setup(set);
        }
    }
}

/// <summary>One character: her cell, and a tap that opens her chooser when she is hers to choose.</summary>
public sealed class WeaponUnitItem : Behaviour
{
    [SerializeField, Required] private WeaponParts _parts = null!;
    [SerializeField, Required] private Button _button = null!;

    private WeaponBaseSet? _baseSet;
    /// <summary>
    /// True once this cell has asked for the icon of its present character.
    /// </summary>
    private bool _faceLoad;

    public WeaponParts Parts => _parts;
    public int BaseId => _baseSet?.BaseId ?? 0;

    protected override void Awake() => _button.OnClick.AddListener(OnClick);

    public void Setup(WeaponBaseSet set)
    {
        _baseSet = set;
        if (SecretaryManager.Data?.GetUserWeapon(set.BaseId) is { } userWeapon)
        {
            _parts.SetFrameImageFunc(() => SecretaryManager.Asset?.GetMarriageFrame());
            _parts.Setup(set, userWeapon, false, userWeapon.in_depot);
        }
        else
        {
            _parts.Setup(set);
        }
        // Cleared before the callback is handed over: a cell set up for another character would
        // otherwise never ask for that character's icon.
        _faceLoad = false;
        _parts.SetFaceImageFunc(GetFaceImage);
    }

    /// <summary>
    /// Gives null until the icon has loaded, so it has to be called again to pick the picture up.
    /// The first miss starts the load, later misses only wait, and a call after completion returns
    /// the texture.
    /// </summary>
    private Texture? GetFaceImage(int textureId)
    {
        var texture = SecretaryManager.Asset?.GetWeaponImage(textureId);
        if (texture is null && !_faceLoad)
        {
            _faceLoad = true;
            SecretaryManager.Asset?.LoadWeaponImages(textureId);
        }
        return texture;
    }

    public void OnClick()
    {
        var userWeapon = _baseSet is null ? null : SecretaryManager.Data?.GetUserWeapon(_baseSet.BaseId);
        if (!Choosable(userWeapon) || SecretaryManager.State is not { } state)
        {
            SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
            return;
        }
        // Choosable has already refused null, so the girl exists here. BaseId is stored before the
        // panel opens because ActionUpdate later finds the girl by it.
        state.BaseId = userWeapon!.weapon_base_id;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        SecretaryManager.Front?.WeaponSelect.Show(userWeapon);
    }

    /// <summary>Only a girl she owns and keeps outside the depot can stand at home.</summary>
    public static bool Choosable(UserWeapon? userWeapon) => userWeapon is { in_depot: false };
}

/// <summary>The chooser of her forms and costumes; an open entry sets the graph's choice.</summary>
public sealed class WeaponSelect : Behaviour, IContentFiller
{
    /// <summary>
    /// This animator flag also serves as the panel's closing state: OnClose raises it, Show lowers
    /// it, and OnSelect ignores taps while it is up.
    /// </summary>
    public const string CloseParameter = "IsClose";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private SelectButton _selectButton = null!;
    [SerializeField, Required] private Button _closeButton = null!;

    private readonly List<CostumeContent> _assistantList = [];
    private UserWeapon? _userWeapon;

    public IReadOnlyList<CostumeContent> Entries => _assistantList;
    public int WeaponBaseId { get; private set; }
    public ListScrollRect ScrollRect => _scrollRect;

    public IReadOnlyList<SelectButton> Buttons => _scrollRect.VisibleItems<SelectButton>();

    protected override void Awake()
    {
        // Only a template to clone: it stays hidden, and GetListItem switches each copy on.
        _selectButton.GameObject.SetActive(false);
        _closeButton.OnClick.AddListener(OnClose);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(UserWeapon userWeapon)
    {
        _userWeapon = userWeapon;
        GameObject.SetActive(true);
        // Shown again, the panel opens afresh even if its last close had not played out.
        _animator.Rebind();
        _animator.SetBool(CloseParameter, false);
        // The master record's character id comes first; the id on the player's own record stands
        // in when there is no master record.
        WeaponBaseId = userWeapon.TryGetWeapon()?.base_id ?? userWeapon.weapon_base_id;
        _assistantList.Clear();
        _assistantList.AddRange(StatusData.Looks(WeaponBaseId, withAnimated: true));
        // Leftover scrolling from the last girl is stopped and, after the refresh, the content
        // goes back to its origin. The entries must be replaced before the refresh, since the item
        // methods below read them.
        _scrollRect.StopMovement();
        _scrollRect.RefreshContent();
        if (_scrollRect.Content is { } content) content.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public int GetItemCount() => _assistantList.Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (obj is null)
        {
            obj = _scrollRect.InstantiateContent(_selectButton.GameObject);
            var button = obj.GetComponent<SelectButton>()!;
            // Added only when the item is created, so a reused item does not report one tap twice.
            // It passes the button, not the index, so a tap reads whatever Content the button
            // holds at that moment.
            button.ButtonEvent.OnClick.AddListener(() => OnSelect(button));
        }
        obj.SetActive(true);
        obj.Name = string.Create(CultureInfo.InvariantCulture, $"Entry{index}");
        if (index < _assistantList.Count && _userWeapon is not null) obj.GetComponent<SelectButton>()!.Setup(_assistantList[index], _userWeapon);
        return obj;
    }

    public void OnSelect(SelectButton button)
    {
        if (_animator.GetBool(CloseParameter) || SecretaryManager.State is not { } state) return;
        // A forbidden button never reports a tap; this guards a call made some other way.
        if (button.Locked) return;
        // Both ids are written together, so nothing of an earlier choice is left mixed into the
        // new one.
        state.WeaponId = button.Content.weaponId;
        state.CostumeId = button.Content.costumeId;
    }

    /// <summary>
    /// Only starts the closing animation; Update switches the object off when it ends. A repeated
    /// call changes nothing.
    /// </summary>
    public void OnClose()
    {
        if (!_animator.GetBool(CloseParameter)) _animator.SetBool(CloseParameter, true);
    }

    public bool Closing => _animator.GetBool(CloseParameter);

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // NormalizedTime counts plays of the state, so 0.5 is halfway and 1 is one full run. The
        // name check is needed because other states can reach 1 as well.
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

/// <summary>One form or costume: her icon and names, open or locked by the chooser's rules.</summary>
public sealed class SelectButton : Behaviour
{
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _costumeText = null!;
    [SerializeField, Required] private RawImage _iconImage = null!;
    [SerializeField] private Image[] _buttonImages = [];
    [SerializeField] private Image[] _maskImages = [];
    [SerializeField] private string _openSprite = "";
    [SerializeField] private string _lockSprite = "";
    [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
    [SerializeField, Required] private Image _kinemoMark = null!;
    [SerializeField] private string[] _kinemoSprites = [];

    private static readonly System.Numerics.Vector2 IconBox = new(96, 96);

    private RVorelTexture? _iconTexture;

    public CostumeContent Content { get; private set; }
    public Global.UI.ButtonEvent ButtonEvent => _buttonEvent;
    public bool Locked => _buttonEvent.Taboo;
    public string NameText => _nameText.Value;
    public string Costume => _costumeText.Value;
    public bool KinemoShown => _kinemoMark.GameObject.ActiveSelf;
    public Sprite? KinemoSprite => _kinemoMark.Sprite;
    public bool IconShown => _iconImage.GameObject.ActiveSelf;

    /// <summary>
    /// A form id is tried first, then a costume id; an id of 0 or one without a master record falls
    /// through. Ids 0 and 12 therefore show costume 12, and if neither resolves the entry is locked
    /// and has no icon.
    /// </summary>
    public void Setup(CostumeContent content, UserWeapon userWeapon)
    {
        // Hidden first because buttons are reused and only the kinemo branch shows it again.
        _kinemoMark.GameObject.SetActive(false);
        Content = content;
        var own = userWeapon.weapon ?? MasterData.GetWeapon(userWeapon.weapon_id);
        int iconId;
        bool locked;
        if (content.weaponId > 0 && MasterData.GetWeapon(content.weaponId) is { } form)
        {
            _nameText.Value = form.base_name ?? "";
            _costumeText.Value = form.costume_name ?? "";
            iconId = form.id;
            locked = WeaponStatus.UI.AssistantButton.IsLocked(own, form);
        }
        else if (content.costumeId > 0 && MasterData.GetCostume(content.costumeId) is { } costume)
        {
            _costumeText.Value = costume.name ?? "";
            // The girl's name is taken from the first master weapon of the costume's character, or
            // left empty if none matches.
            _nameText.Value = MasterData.Weapons?.FirstOrDefault(w => w.base_id == costume.weapon_base_id)?.base_name ?? "";
            iconId = costume.weapon_texture_id;
            locked = WeaponStatus.UI.AssistantButton.IsLocked(own, userWeapon, costume);
            if (costume.kinemo)
            {
                _kinemoMark.GameObject.SetActive(true);
                // Sprite 0 is for locked and 1 for open. With a single name configured, an open
                // costume gets no sprite rather than an index error.
                var sprite = locked ? 0 : 1;
                _kinemoMark.Sprite = sprite < _kinemoSprites.Length ? IconAtlas.Find(_kinemoSprites[sprite]) : null;
            }
        }
        else
        {
            Log.Warning($"Secretary: no form {content.weaponId} or costume {content.costumeId} in the master data");
            iconId = 0;
            locked = true;
        }
        SetLock(locked);
        // Hiding the icon also tells Update that a picture is still to be drawn. With iconId 0
        // there is no texture, so it stays hidden.
        _iconImage.GameObject.SetActive(false);
        _iconTexture = iconId > 0 ? SecretaryManager.Asset?.LoadWeaponIcon(iconId, false, false) : null;
    }

    private void SetLock(bool locked)
    {
        _buttonEvent.SetTaboo(locked);
        var sprite = IconAtlas.Find(locked ? _lockSprite : _openSprite);
        foreach (var image in _buttonImages) image.Sprite = sprite;
        foreach (var image in _maskImages)
        {
            image.GameObject.SetActive(locked);
            image.Sprite = sprite;
        }
    }

    protected override void Update()
    {
        // Checked each frame until the texture is complete; an icon object that is already active
        // counts as drawn.
        if (_iconImage.GameObject.ActiveSelf || _iconTexture is not { complete: true, texture: { } texture }) return;
        CellPicture.Show(_iconImage, texture, IconBox);
    }
}
