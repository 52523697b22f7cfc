using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.Sort;

namespace Note.UI;

/// <summary>
/// The open page: number, editable name, its three slots, a deck card turned through the player's decks, and
/// write, equip, clear and close. Changes go into the stores at once and are sent when the panel closes; the
/// stores as they were at the opening are kept to put back if the server refuses.
/// </summary>
public sealed class MemoDetail : Behaviour
{
    public const string UnnamedPage = "未登録";

    [SerializeField, Required] private Text _memoNumber = null!;
    [SerializeField, Required] private Text _memoTitle = null!;
    [SerializeField, Required] private InputField _titleInput = null!;
    [SerializeField, Required] private Partner[] _partners = [];
    [SerializeField, Required] private Button _clearButton = null!;
    [SerializeField, Required] private Button _equipButton = null!;
    [SerializeField, Required] private Image _clearImage = null!;
    [SerializeField, Required] private Image _equipImage = null!;
    // [0] forbidden, [1] allowed; the icon atlas's when the scene names none.
    [SerializeField] private Sprite?[] _clearSprites = [];
    [SerializeField] private Sprite?[] _equipSprites = [];
    [SerializeField, Required] private DeckScroll _deckScrollTemplate = null!;
    // Drags anywhere on the deck area turn the carousel made in it.
    [SerializeField, Required] private Vorel.UI.UIDragRect _deckDrag = null!;
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;

    private readonly List<UserWeapon?> _statusWeapons = [];
    private DeckScroll? _deckScroll;
    private Vorel.Sort.UI.PopupHide? _hide;

    public UserDeckPattern? DeckPattern { get; private set; }
    public IReadOnlyList<Partner> Partners => _partners;
    public DeckScroll? DeckScroll => _deckScroll;

    /// <summary>The slots' girls in slot order, the order her status overlay pages through.</summary>
    public IReadOnlyList<UserWeapon?> StatusWeapons => _statusWeapons;
    public bool EquipEnabled => !_equipButton.Taboo;
    public bool ClearEnabled => !_clearButton.Taboo;
    public Sprite? EquipSpriteShown => _equipImage.Sprite;
    public Sprite? ClearSpriteShown => _clearImage.Sprite;
    public string TitleShown => _memoTitle.Value;
    public UserDeck[]? DecksAtOpen { get; private set; }
    public Task.PatternSave.Pages? PagesAtOpen { get; private set; }

    protected override void Awake()
    {
        _hide = new Vorel.Sort.UI.PopupHide(_animator);
        _titleInput.OnEndEdit.AddListener(InputText);
        if (_clearSprites.Length == 0) _clearSprites = MemoButton.Sprites("memo_detail_clear");
        if (_equipSprites.Length == 0) _equipSprites = MemoButton.Sprites("memo_detail_equip");
        _deckScrollTemplate.GameObject.SetActive(false);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _hide?.Open();
    }

    protected override void Update()
    {
        foreach (var partner in _partners) partner.UpdateImage(true);
        if (_hide is not null && _hide.Ended()) GameObject.SetActive(false);
    }

    /// <summary>Opens a page: what the stores hold now is what a refusal puts back.</summary>
    public void Open(UserDeckPattern? pattern)
    {
        DecksAtOpen = Party.DeckSave.Snapshot();
        PagesAtOpen = Task.PatternSave.Snapshot();
        Setup(pattern);
    }

    public void Setup(UserDeckPattern? pattern)
    {
        DropCarousel();
        DeckPattern = pattern;
        if (pattern is null || NoteManager.Data is not { } data || NoteManager.State is not { } state) return;
        SetupPattern(pattern);
        var order = ArrayManager.CenterSort(data.FindUserDeckIndex(state.DeckSequence), data.SortDecks);
        var clone = Instantiate(_deckScrollTemplate.GameObject, _deckDrag.Transform);
        clone.Name = "DeckScroll";
        clone.SetActive(true);
        _deckScroll = clone.GetComponent<DeckScroll>()!;
        _deckScroll.Init();
        _deckScroll.Make(order);
        _deckDrag.UiScrollRect = _deckScroll.ScrollRect;
        CheckButton();
    }

    public void Clear()
    {
        DropCarousel();
        DeckPattern = null;
        DecksAtOpen = null;
        PagesAtOpen = null;
    }

    private void DropCarousel()
    {
        if (_deckScroll is null) return;
        _deckDrag.UiScrollRect = null;
        _deckScroll.GameObject.SetActive(false);
        Destroy(_deckScroll.GameObject);
        _deckScroll = null;
    }

    /// <summary>Slots fill from the front: every slot up to the first incomplete one is offered, the rest are locked.</summary>
    public static int OpenSlots(UserDeckPattern pattern)
    {
        var open = 0;
        while (open < Party.Constants.Positions)
        {
            var complete = DeckParts.At(pattern.user_jobs, open) is not null && DeckParts.At(pattern.user_weapons, open) is not null;
            open++;
            if (!complete) break;
        }
        return open;
    }

    public void SetupPattern(UserDeckPattern pattern)
    {
        NoteManager.Asset?.LoadDetailPatternQueue(pattern);
        _titleInput.Text = pattern.name ?? "";
        _memoTitle.Value = pattern.name ?? "";
        _memoNumber.Value = string.Create(CultureInfo.InvariantCulture, $"装備メモ{pattern.sequence}");
        _statusWeapons.Clear();
        var open = OpenSlots(pattern);
        for (var i = 0; i < _partners.Length; i++)
        {
            if (i >= open)
            {
                _partners[i].EmptySetup();
                continue;
            }
            var weapon = DeckParts.At(pattern.user_weapons, i);
            _partners[i].Setup(DeckParts.At(pattern.user_jobs, i), weapon, ChangeWeaponStatus);
            _statusWeapons.Add(weapon);
        }
    }

    public void Refresh()
    {
        if (DeckPattern is null) return;
        SetupPattern(DeckPattern);
        _deckScroll?.Refresh();
        CheckButton();
    }

    public void CheckButton()
    {
        if (DeckPattern is null || NoteManager.State is not { } state) return;
        var (equip, clear) = MemoParts.Buttons(NoteData.GetUserDeck(state.DeckSequence), DeckPattern);
        EnableEquipButton(equip);
        EnableClearButton(clear);
    }

    public void EnableEquipButton(bool value) => MemoButton.Enable(_equipButton, _equipImage, _equipSprites, value);

    public void EnableClearButton(bool value) => MemoButton.Enable(_clearButton, _clearImage, _clearSprites, value);

    /// <summary>
    /// The girl <paramref name="step"/> slots from <paramref name="current"/> for her status overlay: past the last slot
    /// wraps to the first, before the first gives none (the overlay keeps her), and so does a slot without a girl.
    /// </summary>
    public UserWeapon? ChangeWeaponStatus(int step, UserWeapon current) => ChangeWeaponStatus(_statusWeapons, step, current);

    public static UserWeapon? ChangeWeaponStatus(IReadOnlyList<UserWeapon?> weapons, int step, UserWeapon current)
    {
        var at = -1;
        for (var i = 0; i < weapons.Count; i++)
            if (weapons[i] is { } w && w.weapon_base_id == current.weapon_base_id) { at = i; break; }
        return weapons.TryFindRepeatIndex(at + step);
    }

    /// <summary>The arrows turn the carousel one card, as a swipe does.</summary>
    public void BtnNextDeck() => TurnDeck(next: true);

    public void BtnPrevDeck() => TurnDeck(next: false);

    private void TurnDeck(bool next)
    {
        if (_deckScroll is not { Sequences.Count: > 1 } scroll) return;
        NoteSound.TapNext();
        if (next) scroll.MoveNext();
        else scroll.MovePrev();
    }

    private (NoteFSM State, UserDeck Deck, UserDeckPattern Page)? Context() =>
        DeckPattern is { } page && NoteManager.State is { } s && NoteData.GetUserDeck(s.DeckSequence) is { } deck ? (s, deck, page) : null;

    public void WriteButton()
    {
        if (Context() is not var (state, deck, page)) return;
        NoteSound.TapNext();
        NoteManager.Front?.Confirm.ShowWrite(page, deck, yes =>
        {
            if (!yes) return;
            NoteData.WriteUserDeckPattern(state.DetailPageId, state.DeckSequence);
            state.UpdatePageId = state.DetailPageId;
            Setup(NoteData.GetUserDeckPattern(state.DetailPageId));
        });
    }

    public void EquipButton()
    {
        if (Context() is not var (state, deck, page)) return;
        NoteSound.TapNext();
        NoteManager.Front?.Confirm.ShowEquip(deck, page, yes =>
        {
            if (!yes) return;
            NoteData.EquipUserDeckPattern(state.DetailPageId, state.DeckSequence);
            state.ChangeUserDeck = true;
            _deckScroll?.Refresh();
            CheckButton();
        });
    }

    public void ClearButton()
    {
        if (Context() is not var (state, _, page)) return;
        NoteSound.TapNext();
        NoteManager.Front?.Confirm.ShowClear(page, yes =>
        {
            if (!yes) return;
            NoteData.ClearUserDeckPattern(state.DetailPageId);
            state.UpdatePageId = state.DetailPageId;
            Setup(NoteData.GetUserDeckPattern(state.DetailPageId));
        });
    }

    public void EditButton()
    {
        NoteSound.TapNext();
        _titleInput.ActivateInputField();
    }

    /// <summary>The typed name without line breaks; an empty one is sent as the unnamed page's name.</summary>
    public void InputText(string value)
    {
        if (DeckPattern is null || NoteManager.State is not { } state) return;
        var name = value.Replace("\n", "", StringComparison.Ordinal);
        if (name == (DeckPattern.name ?? "") && !state.ChangePageName) return;
        DeckPattern.name = name;
        _memoTitle.Value = name;
        state.ChangePageName = true;
    }

    /// <summary>The panel plays its hiding while the page's changes are sent; a second tap meanwhile is ignored.</summary>
    public void CloseButton()
    {
        if (NoteManager.State is not { } state || _hide is { Hiding: true }) return;
        NoteSound.TapNext();
        _hide?.Close();
        state.SendEvent(Task.EventKey.Close);
    }
}

/// <summary>The girls to choose from for a slot, in the screen's saved order, as a recycling list of weapon cells; a tap picks one.</summary>
public sealed class WeaponList : Behaviour
{
    [SerializeField, Required] private ReuseScroll _reuseScroll = null!;
    [SerializeField, Required] private Text _sortLabel = null!;
    [SerializeField, Required] private Text _equipLabel = null!;
    [SerializeField, Required] private Image _equipSortImage = null!;

    public const string PictureBundle = "note-list";

    private readonly BundleSprites _pictures = new(PictureBundle);

    public int[] Ids { get; private set; } = [];
    public ReuseScroll ReuseScroll => _reuseScroll;
    public string SortShown => _sortLabel.Value;

    /// <summary>The equipped-first button's pictures: [0] off, [1] on.</summary>
    public Sprite?[] EquipSortSprites => [_pictures.Get("equip_sort_0"), _pictures.Get("equip_sort_1")];

    public Sprite? EquipSortShown => _equipSortImage.Sprite;

    /// <summary>The list's own pictures, loaded with the screen.</summary>
    public System.Collections.IEnumerator LoadPictures() => _pictures.Load();

    public void SetActive(bool value) => GameObject.SetActive(value);

    // The cells' taps come through the canvas, the drags through the list's widget kit: a drag under way cancels the press.
    protected override void Awake() => _reuseScroll.ScrollView?.OnDragStarted.AddListener(() =>
    {
        foreach (var item in _reuseScroll.ListItems) item.GameObject.GetComponent<WeaponParts>()?.CancelPress();
    });

    /// <summary>One item per girl, or one empty cell when none matches.</summary>
    public static int ItemCount(int ids) => Math.Max(1, ids);

    public void Setup()
    {
        if (NoteManager.Data is not { } data) return;
        Ids = data.CreateSortUserWeapons();
        _sortLabel.Value = Party.UI.SortText.Weapon(data.WeaponSort);
        ShowEquipSort(data.WeaponSort.equip);
        _reuseScroll.Setup(ItemCount(Ids.Length), 0);
    }

    private void ShowEquipSort(bool on)
    {
        var sprite = EquipSortSprites[on ? 1 : 0];
        _equipSortImage.Sprite = sprite;
        _equipSortImage.Color = sprite is not null ? Color.White : Party.UI.CardLook.Hex(0x30506A);
        // The words stand in while the pictures are missing.
        _equipLabel.Value = sprite is not null ? "" : on ? "編成中優先:ON" : "編成中優先:OFF";
    }

    /// <summary>A girl in one line, for screens that list her as text.</summary>
    public static string Describe(UserWeapon? w)
    {
        if (w is null) return "";
        var deck = UserData.WeaponEquipDeckSequence(w.weapon_base_id);
        var where = deck > 0 ? string.Create(CultureInfo.InvariantCulture, $"[装備{deck}] ") : "";
        var marks = Party.UI.HealthMarks.Of(w).Label();
        return string.Create(CultureInfo.InvariantCulture, $"{where}{w.TryGetWeapon()?.name}  Lv{w.level} HP{w.hp}/{w.max_hp} {marks}");
    }

    /// <summary>The girl a list item shows, or none for the empty cell.</summary>
    public UserWeapon? At(int index) => index >= 0 && index < Ids.Length ? NoteData.GetUserWeapon(Ids[index]) : null;

    /// <summary>A cell's long press: her status overlay, paging through the list as it stands.</summary>
    public void OpenStatus(UserWeapon? w)
    {
        if (w is null) return;
        NoteSound.TapNext();
        var ids = Ids;
        WeaponStatus.StatusManager.ShowUserWeapon(w.id, (step, current) => ChangeWeaponStatus(ids, step, current), null, null);
    }

    /// <summary>
    /// The girl <paramref name="step"/> places from <paramref name="current"/> in the sorted list: forward past the last
    /// wraps to the first, back before the first gives none (the overlay keeps her).
    /// </summary>
    public static UserWeapon? ChangeWeaponStatus(IReadOnlyList<int> ids, int step, UserWeapon current)
    {
        if (ids.Count == 0) return null;
        var at = -1;
        for (var i = 0; i < ids.Count; i++)
            if (ids[i] == current.weapon_id) { at = i; break; }
        var position = at + step;
        return position < 0 ? null : NoteData.GetUserWeapon(ids[position % ids.Count]);
    }

    /// <summary>A cell's tap: the girl it shows replaces the slot's.</summary>
    public void Pick(UserWeapon? w)
    {
        if (w is null || NoteManager.State is not { } state) return;
        NoteSound.TapNext();
        state.ChangeWeaponId = w.weapon_id;
    }

    protected override void OnDestroy() => _pictures.Release();

    /// <summary>The sort pop-up; a confirmed sort is saved as the screen's weapon sort and the list rebuilt.</summary>
    public void SortButton()
    {
        if (NoteManager.Data is null || NoteManager.Sort is not { } sort) return;
        NoteSound.TapNext();
        sort.WeaponSort.SetActive(true);
    }

    public void EquipSortButton()
    {
        if (NoteManager.Data is not { } data) return;
        NoteSound.TapNext();
        data.WeaponSort.equip = !data.WeaponSort.equip;
        SortMenuData.NoteWeaponSort = data.WeaponSort;
        Setup();
    }

    public void BackButton()
    {
        if (NoteManager.State is { } state) state.PageWeaponIndex = 0;
    }
}

/// <summary>
/// One item of the weapon list: fills its cell for the data index it now shows, then hands the girl's face in once its
/// picture has loaded (the cell says whether it took it; until then it is offered again each frame).
/// </summary>
public sealed class WeaponItem : Behaviour, IReuseItem
{
    [SerializeField, Required] private WeaponParts _parts = null!;
    [SerializeField, Required] private WeaponList _list = null!;

    private RVorelTexture? _face;
    private bool _fade;

    public UserWeapon? uWeapon { get; private set; }
    public WeaponParts Parts => _parts;

    protected override void Awake()
    {
        _parts.onClick = () => _list.Pick(uWeapon);
        _parts.onLongPress = () => _list.OpenStatus(uWeapon);
        // The kit's camera is the one whose presses a picked girl drops.
        _parts.SetClearAllActivePressStates(Platform.Widgets.UICamera.List.Count > 0 ? Platform.Widgets.UICamera.List[0] : null);
        _parts.SetScrollView(_list.ReuseScroll.ScrollView);
    }

    public void UpdateItem(int count)
    {
        uWeapon = _list.At(count);
        _parts.Setup(uWeapon, uWeapon is null ? WeaponParts.ItemType.Empty : WeaponParts.ItemType.Vorel);
        _face = NoteManager.Asset?.LoadGirlsFace(uWeapon);
        // A face already loaded shows at once; one that arrives later fades in.
        _fade = false;
        OfferFace();
        _fade = true;
    }

    protected override void Update() => OfferFace();

    private void OfferFace()
    {
        if (_face is not { complete: true } face) return;
        if (_parts.SetFace(face.TryGetTexture(), _fade)) _face = null;
    }
}

/// <summary>
/// The weapon cell shared by the lists that choose a girl: her face, name, figures, icons, marks and damage sparks, or
/// the remove face, or the empty face of a list with nothing in it; a mask over it, and the tap and long press its owner
/// decides about. Filled again for each data index it scrolls to, so each fill hides what the last one showed.
/// </summary>
public sealed class WeaponParts : Vorel.UI.UserWeaponListItem
{
    public enum ItemType { Vorel = 0, Remove = 1, Empty = 2 }

    public const float FaceFadeSeconds = 0.3f;

    [SerializeField] private Text? _hpNumber = null;
    [SerializeField] private Text? _hpDenom = null;
    [SerializeField] private Image? _emptyMpBar = null;
    // The deck number pictures, index = deck sequence - 1; the icon atlas's when the template names none.
    [SerializeField] private Sprite?[] _deckSequences = [];
    [SerializeField, Required] private GameObject _weaponObject = null!;
    [SerializeField, Required] private GameObject _removeObject = null!;
    [SerializeField, Required] private GameObject _emptyObject = null!;
    [SerializeField, Required] private GameObject _maskObject = null!;
    [SerializeField] private Platform.Widgets.UIDragScrollView? _dragView = null;
    [SerializeField] private Vorel.UI.UIDragRect? _dragRect = null;
    [SerializeField, Required] private Global.UI.TapEvent _tapEvent = null!;
    [SerializeField, Required] private Vorel.UI.ClearAllActivePressStates _clearAllActivePressStates = null!;
    // Fits the face into the frame the template gives it, for lists whose face pictures are larger than their cells.
    [SerializeField] private bool _fitFace = false;

    private Platform.Tweening.Tweener<float>? _faceTween;
    private Vector2? _faceFrame;

    /// <summary>How many deck pictures the atlas holds for the cell when the template names none.</summary>
    public const int AtlasDeckPictures = 10;

    public Action? onClick { get; set; }
    public Action? onLongPress { get; set; }
    public ItemType Shown { get; private set; }
    public bool WeaponShown => _weaponObject.ActiveSelf;
    public bool RemoveShown => _removeObject.ActiveSelf;
    public bool EmptyShown => _emptyObject.ActiveSelf;
    public bool MaskShown => _maskObject.ActiveSelf;
    public bool FaceShown => FaceImage is { Enabled: true };
    public Vorel.UI.ClearAllActivePressStates PressStates => _clearAllActivePressStates;

    protected override void Awake()
    {
        _tapEvent.OnClick.AddListener(OnClickAction);
        _tapEvent.OnLongPress.AddListener(OnLongPressAction);
        if (_deckSequences.Length == 0)
            _deckSequences = [.. Enumerable.Range(1, AtlasDeckPictures).Select(Vorel.UI.IconAtlas.PartyListIcon)];
    }

    public void Setup(UserWeapon? userWeapon, ItemType itemType)
    {
        Shown = itemType;
        _weaponObject.SetActive(userWeapon is not null);
        _removeObject.SetActive(userWeapon is null && itemType == ItemType.Remove);
        _emptyObject.SetActive(userWeapon is null && itemType == ItemType.Empty);
        if (userWeapon is null)
        {
            if (itemType == ItemType.Vorel) Log.Warning("error:can't create Item.");
            return;
        }
        InActive();
        WeaponName?.SetText(userWeapon.TryGetWeapon()?.name ?? string.Empty);
        Write(LevelNumber, userWeapon.level);
        Write(LevelDenom, userWeapon.max_level, "/");
        Write(_hpNumber, userWeapon.hp);
        Write(_hpDenom, userWeapon.max_hp, "/");
        Write(LpNumber, userWeapon.lp);
        Write(LpDenom, userWeapon.max_lp, "/");
        FillWeapon(userWeapon, _emptyMpBar, _deckSequences);
    }

    /// <summary>
    /// Takes her face: false while there is no picture yet (offer it again next frame). With <paramref name="tween"/> it
    /// fades in over 0.3 s, the one fade kept and started again.
    /// </summary>
    public bool SetFace(Texture? texture, bool tween)
    {
        if (FaceImage is not { } image) return true;
        if (image.Enabled) return true;
        image.Texture = texture;
        if (texture is null) return false;
        image.Enabled = true;
        if (_fitFace) FitInto(image, texture, ref _faceFrame);
        else image.SetNativeSize();
        FaceLoading?.SetActive(false);
        _faceTween?.Pause();
        image.Color = Color.White;
        if (!tween) return true;
        image.Color = Color.White with { A = 0 };
        Vorel.UI.KeptFade.Play(ref _faceTween, () => image.Color.A, a => image.Color = image.Color with { A = a }, FaceFadeSeconds);
        return true;
    }

    /// <summary>Drags on the cell scroll the widget kit's list it stands in.</summary>
    public void SetScrollView(Platform.Widgets.UIScrollView? scrollView)
    {
        if (_dragView is not null) _dragView.ScrollView = scrollView;
    }

    /// <summary>Drags on the cell scroll a canvas list.</summary>
    public void SetScrollRect(Vorel.UI.UIScrollRect? scrollRect)
    {
        if (_dragRect is not null) _dragRect.UiScrollRect = scrollRect;
    }

    public void SetClearAllActivePressStates(Platform.Widgets.UICamera? camera) => _clearAllActivePressStates.uiCamera = camera;

    public void EnableClick(bool value) => _tapEvent.Enabled = value;

    /// <summary>The list began to scroll under the finger: the press is a drag, not a tap or a hold.</summary>
    public void CancelPress() => _tapEvent.Cancel();

    public void EnableMask(bool value) => _maskObject.SetActive(value);

    public void OnClickAction()
    {
        // The empty cell has nothing to pick; a girl's face and the remove face do.
        if (!_weaponObject.ActiveSelf && !_removeObject.ActiveSelf) return;
        _clearAllActivePressStates.ClearPress();
        onClick?.Invoke();
    }

    public void OnLongPressAction()
    {
        if (_weaponObject.ActiveSelf) onLongPress?.Invoke();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _faceTween?.Kill();
    }

    private static void Write(Text? label, int value, string prefix = "")
    {
        if (label is not null) label.Value = prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The jobs to choose for a slot, three to a row in a recycling list, filtered for the slot's girl; the figure the cells
/// show cycles. A tap picks one, a long press opens her detail.
/// </summary>
public sealed class JobList : Behaviour
{
    public const int Columns = 3;

    [SerializeField, Required] private ReuseScroll _reuseScroll = null!;
    [SerializeField, Required] private Text _displayLabel = null!;
    [SerializeField, Required] private Image _displayImage = null!;
    [SerializeField, Required] private Text _filterLabel = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;

    // One picture per view, named by the view's label.
    private readonly BundleSprites _displaySprites = new(WeaponList.PictureBundle);

    public int[] Ids { get; private set; } = [];
    public JobView View => NoteManager.Data?.JobSortView ?? JobView.None;
    public ReuseScroll ReuseScroll => _reuseScroll;
    public string FilterShown => _filterLabel.Value;
    public string DisplayShown => _displayLabel.Value;
    public Sprite? DisplaySpriteShown => _displayImage.Enabled ? _displayImage.Sprite : null;
    public bool EmptyShown => _emptyItem.ActiveSelf;

    /// <summary>Rows of three, rounded up.</summary>
    public static int RowCount(int jobs) => (jobs + Columns - 1) / Columns;

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void Update()
    {
        foreach (var item in _reuseScroll.ListItems)
            item.GameObject.GetComponent<JobSet>()?.UpdateImage(true);
    }

    /// <summary>The view pictures, loaded with the screen.</summary>
    public System.Collections.IEnumerator LoadPictures() => _displaySprites.Load();

    // As in the weapon list: a drag under way cancels the cells' presses.
    protected override void Awake() => _reuseScroll.ScrollView?.OnDragStarted.AddListener(() =>
    {
        foreach (var item in _reuseScroll.ListItems)
            if (item.GameObject.GetComponent<JobSet>() is { } row)
                foreach (var cell in row.Jobs) cell.CancelPress();
    });

    public void Setup()
    {
        if (NoteManager.Data is not { } data || NoteManager.State is not { } state) return;
        var page = NoteData.GetUserDeckPattern(state.DetailPageId);
        var position = state.PageJobIndex;
        var weapon = DeckParts.At(page?.user_weapons, position - 1)?.TryGetWeapon();
        Ids = data.CreateSortUserJobs(weapon, page, position);
        var rows = RowCount(Ids.Length);
        _reuseScroll.Setup(rows, 0);
        _emptyItem.SetActive(rows == 0);
        _filterLabel.Value = Party.UI.SortText.Job(data.JobSortData);
        SetView(data.JobSortView);
    }

    public static string ViewName(JobView view) => view switch
    {
        JobView.Level => "レベル",
        JobView.Class => "クラス",
        JobView.Element => "属性",
        JobView.Type1 => "武器種1",
        JobView.Type2 => "武器種2",
        JobView.Skill => "スキル",
        JobView.Name => "名前",
        _ => "なし",
    };

    /// <summary>The view's name on the display button; the rows in view show its figure.</summary>
    public void SetView(JobView view)
    {
        var sprite = _displaySprites.Get(view.Label());
        _displayImage.Sprite = sprite;
        _displayImage.Enabled = sprite is not null;
        if (sprite is not null) _displayImage.SetNativeSize();
        // The words stand in while the pictures are missing.
        _displayLabel.Value = sprite is not null ? "" : "表示:" + ViewName(view);
        foreach (var item in _reuseScroll.ListItems)
            if (item.GameObject.ActiveSelf) item.GameObject.GetComponent<JobSet>()?.SetType(view);
    }

    /// <summary>A cell's tap: the job replaces the slot's.</summary>
    public void Pick(UserJob? j)
    {
        if (j is null || NoteManager.State is not { } state) return;
        NoteSound.TapNext();
        state.ChangeJobId = j.job_id;
    }

    /// <summary>A cell's long press: the job's detail popup.</summary>
    public void OpenDetail(UserJob? j)
    {
        if (j is null) return;
        NoteSound.TapNext();
        JobStatus.StatusManager.Show(j);
    }

    public void DisplayButton()
    {
        if (NoteManager.Data is not { } data) return;
        NoteSound.TapNext();
        data.JobSortView = data.JobSortView.Next();
        SetView(data.JobSortView);
    }

    /// <summary>The sort and filter panel: the sort key chosen is saved as the screen's job sort, the filters last for the visit.</summary>
    public void FilterButton()
    {
        if (NoteManager.Data is not { } data || NoteManager.Sort is not { } sort) return;
        NoteSound.TapNext();
        SortMenuData.NoteJobSort.ExtractData(ref data.JobSortData);
        sort.JobMenu.Show(Vorel.Sort.UI.SortFilterPanel.JobLayout, menu => menu.ShowTypeJob(data.JobSortData, (cancel, _, shown) =>
        {
            if (cancel) return;
            var filter = Vorel.Sort.UI.SortFilterPanel.ReadJob(shown, data.JobSortData);
            data.JobSortData = filter;
            SortMenuData.NoteJobSort = SortMenuData.NoteJobSort.InjectData(filter);
            Setup();
        }));
    }

    public void BackButton()
    {
        if (NoteManager.State is { } state) state.PageJobIndex = 0;
    }
}

/// <summary>
/// One row of the job list: fills its three cells for the row it now shows (cells past the last job hide), then hands
/// each stand in once loaded; until every cell took its picture the row tries again each frame.
/// </summary>
public sealed class JobSet : Behaviour, IReuseItem
{
    [SerializeField, Required] private JobParts[] _jobs = [];
    [SerializeField, Required] private JobList _list = null!;

    private bool _finished = true;

    public bool Finished => _finished;

    // Drags on a cell scroll the list the row stands in.
    protected override void Awake()
    {
        foreach (var cell in _jobs) cell.SetScrollView(_list.ReuseScroll.ScrollView);
    }

    /// <summary>The job id in each cell, 0 for a hidden one.</summary>
    public int[] Ids { get; private set; } = [];
    public IReadOnlyList<JobParts> Jobs => _jobs;

    public void UpdateItem(int count)
    {
        var width = _jobs.Length;
        if (Ids.Length != width) Ids = new int[width];
        for (var i = 0; i < width; i++)
        {
            var position = count * width + i;
            var job = position < _list.Ids.Length ? NoteData.GetUserJob(_list.Ids[position]) : null;
            Ids[i] = job is null ? 0 : _list.Ids[position];
            _jobs[i].SetActive(job is not null);
            if (job is null) continue;
            _jobs[i].onClick = () => _list.Pick(job);
            _jobs[i].onLongPress = () => _list.OpenDetail(job);
            _jobs[i].SetType(_list.View);
            _jobs[i].Setup(job);
            NoteManager.Asset?.LoadJobStand(job);
        }
        _finished = false;
        UpdateImage(false);
    }

    public void UpdateImage(bool tween)
    {
        if (_finished || Ids.Length == 0 || NoteManager.Asset is not { } asset) return;
        _finished = true;
        for (var i = 0; i < _jobs.Length; i++)
            if (Ids[i] > 0 && _jobs[i].Job is { } job)
                _finished &= _jobs[i].SetTexture(asset.GetJobStand(job), tween);
    }

    public void SetType(JobView view)
    {
        foreach (var cell in _jobs)
            if (cell.GameObject.ActiveSelf) cell.SetType(view);
    }
}

/// <summary>
/// The job cell: the shared list cell of one owned job (its soul face), or its remove face without one, with the tap
/// and long press its owner decides about.
/// </summary>
public sealed class JobParts : Behaviour
{
    [SerializeField, Required] private Vorel.UI.UserJobListItem _job = null!;
    [SerializeField, Required] private Global.UI.TapEvent _tapEvent = null!;
    // The job's name over the figure, whichever view the cell shows.
    [SerializeField] private Text? _title = null;
    [SerializeField] private GameObject? _soulObject = null;
    [SerializeField] private GameObject? _removeObject = null;
    [SerializeField] private Platform.Widgets.UIDragScrollView? _dragView = null;
    [SerializeField] private Vorel.UI.UIDragRect? _dragRect = null;

    public Action? onClick { get; set; }
    public Action? onLongPress { get; set; }
    public UserJob? Job { get; private set; }
    public JobView ViewShown { get; private set; }
    public Vorel.UI.UserJobListItem Cell => _job;
    public bool RemoveShown => _removeObject is { ActiveSelf: true };
    /// <summary>The stand's fade-in, the shared job cell's own.</summary>
    public Platform.Tweening.Tweener<float>? standTween => _job.StandFade;

    protected override void Awake()
    {
        _tapEvent.OnClick.AddListener(OnClickAction);
        _tapEvent.OnLongPress.AddListener(OnLongPressAction);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The list began to scroll under the finger: the press is a drag, not a tap or a hold.</summary>
    public void CancelPress() => _tapEvent.Cancel();

    /// <summary>
    /// Fills the cell in the view it shows, its stand hidden behind the loading mark until <see cref="SetTexture"/> takes
    /// it; without a job, the remove face.
    /// </summary>
    public void Setup(UserJob? userJob)
    {
        Job = userJob;
        _soulObject?.SetActive(userJob is not null);
        _removeObject?.SetActive(userJob is null);
        if (userJob is null) return;
        _job.Setup(userJob, null, ViewShown);
        if (_job.StandImage is { } stand) stand.Texture = null;
        if (_title is not null) _title.Value = userJob.TryGetJob()?.name ?? "";
    }

    /// <summary>The job's stand: false while it is still loading, so the row offers it again next frame.</summary>
    public bool SetTexture(Platform.Rendering.Texture? texture, bool tween) => _job.SetTexture(texture, tween);

    /// <summary>Another figure on the same job: the stand stays as it is.</summary>
    public void SetType(JobView view)
    {
        ViewShown = view;
        _job.SetType(view);
    }

    public void SetScrollView(Platform.Widgets.UIScrollView? scrollView)
    {
        if (_dragView is not null) _dragView.ScrollView = scrollView;
    }

    public void SetScrollRect(Vorel.UI.UIScrollRect? scrollRect)
    {
        if (_dragRect is not null) _dragRect.UiScrollRect = scrollRect;
    }

    // The remove face takes taps too: its owner decides what removing means.
    public void OnClickAction()
    {
        if (Job is not null || RemoveShown) onClick?.Invoke();
    }

    public void OnLongPressAction()
    {
        if (Job is not null) onLongPress?.Invoke();
    }
}
