/*
 * Drives the hospital's two scrolling lists, the repair beds and the girls who can be laid in
 * them, and turns taps on their cells into graph events. Cells are reused: each is handed an
 * index, looks it up in the shared HospitalData and redraws itself from what it finds. Pictures
 * load in the background, so each list polls its cells from its own Update, which also moves the
 * beds' countdowns and curtains on. Choices travel through HospitalFSM: a tap writes the bed or
 * the girl there first and sends its event afterwards. In the other direction, DryDock names the
 * bed that has just been filled and makes its cell play the curtain.
 */
using System.Collections;
using System.Globalization;
using Model;
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.UI;
using Hospital.Task;

namespace Hospital.UI;

/// <summary>One cell per bed the server sent, in bed order; with it the item panel cycles the reply's counters.</summary>
public sealed class BedList : HospitalWidget
{
    [SerializeField, Required] private HomeEngine.UI.ItemQuantity _itemQuantity = null!;
    [SerializeField, Required] private ReuseScroll _reuseScroll = null!;

    private readonly List<BedItem> _items = [];

    public HomeEngine.UI.ItemQuantity ItemQuantity => _itemQuantity;
    public ReuseScroll ReuseScroll => _reuseScroll;
    public IReadOnlyList<BedItem> Items => _items;
    public bool IsActive => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        _reuseScroll.Setup(Data?.Docks.Length ?? 0, 0);
        Fill();
    }

    /// <summary>
    /// Rebuilds the scroll only when the number of beds has changed; with the same number the
    /// existing cells are redrawn in place and _items stays valid.
    /// </summary>
    public void Refresh()
    {
        var count = Data?.Docks.Length ?? 0;
        if (count != _reuseScroll.ListCount)
        {
            _reuseScroll.Reset(count);
            Fill();
        }
        else _reuseScroll.Refresh();
    }

    private void Fill()
    {
        // Emptied first because a Reset may leave a different set of rows; Update would otherwise
        // go on driving cells the scroll no longer lists, or drive one twice.
        _items.Clear();
        foreach (var rt in _reuseScroll.ListItems)
        {
            BindRow(rt.GameObject);
            if (rt.GameObject.GetComponent<BedItem>() is { } item) _items.Add(item);
        }
    }

    /// <summary>
    /// Passes true for the fade because a face that arrives here was still loading when its cell
    /// was drawn.
    /// </summary>
    protected override void Update()
    {
        foreach (var item in _items)
        {
            item.UpdateFace(true);
            item.UpdateTimer();
            item.UpdateCurtain();
        }
        _itemQuantity.UpdateItemQuantity(Data?.ItemQuantities);
    }
}

/// <summary>One bed: free, occupied (her face, name, HP and time left), the next to unlock, or locked.</summary>
public sealed class BedItem : HospitalWidget, IReuseItem
{
    public const float FaceFade = 0.2f;

    [SerializeField, Required] private GameObject _emptyObject = null!;
    [SerializeField, Required] private GameObject _dockObject = null!;
    [SerializeField, Required] private GameObject _additionObject = null!;
    [SerializeField, Required] private GameObject _lockObject = null!;
    [SerializeField, Required] private RawImage _faceImage = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private Image _weaponTypeIcon = null!;
    [SerializeField, Required] private Image _weaponElementIcon = null!;
    [SerializeField, Required] private Image _hpBar = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Text _timerText = null!;
    [SerializeField, Required] private Text _additionCost = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField, Required] private GameObject _lostIcon = null!;
    [SerializeField, Required] private Animator _curtainAnimator = null!;

    private Dock? _dock;
    /// <summary>
    /// The girl in this bed. Null for a free bed, for an id the data does not know, and from the
    /// moment UpdateTimer sees the repair end, so the tap handlers test it again.
    /// </summary>
    private UserWeapon? _uWeapon;
    /// <summary>
    /// The face still being waited for; UpdateFace sets it to null once the load completes, so the
    /// picture is applied once.
    /// </summary>
    private RVorelTexture? _faceTexture;
    /// <summary>
    /// The curtain sequence in progress, advanced one step per UpdateCurtain. While it is set,
    /// SelectWeapon and SpeedRecovery ignore taps.
    /// </summary>
    private IEnumerator? _bedin;
    private Tween? _faceTween;

    public Dock? Dock => _dock;
    public UserWeapon? Weapon => _uWeapon;
    public bool CurtainRunning => _bedin is not null;
    public string TimerShown => _timerText.Value;
    /// <summary>
    /// Names the panel that is showing. A bed whose curtain is still closing reads "empty", since
    /// BedIn swaps the panels only once it has closed.
    /// </summary>
    public string Face => _dockObject.ActiveSelf ? "dock" : _additionObject.ActiveSelf ? "addition" : _lockObject.ActiveSelf ? "lock" : _emptyObject.ActiveSelf ? "empty" : "";

    /// <summary>
    /// An index outside the beds leaves the cell as it was.
    /// </summary>
    public void UpdateItem(int count)
    {
        if (Data?.Docks is { } docks && count >= 0 && count < docks.Length) Setup(docks[count]);
    }

    /// <summary>
    /// Resets everything the cell may carry from another bed, then shows one panel. The order of
    /// the cases matters: the next bed to unlock is also locked, so it is tested before the plain
    /// lock, and the bed named by DryDock is also occupied, so it is tested before the ordinary
    /// occupied case.
    /// </summary>
    public void Setup(Dock dock)
    {
        var data = Data;
        _dock = dock;
        _faceTexture = null;
        _bedin = null;
        // When the id finds no girl the occupied cases are passed over, and the bed shows as
        // locked or empty even with a finish_time set.
        _uWeapon = dock.user_weapon_id > 0 ? data?.GetUserWeapon(dock.user_weapon_id) : null;
        // A fade left running would go on changing the alpha of the image this cell is about to
        // use for someone else.
        if (_faceTween is { IsPlaying: true }) _faceTween.Kill();
        _faceTween = null;
        _emptyObject.SetActive(false);
        _dockObject.SetActive(false);
        _additionObject.SetActive(false);
        _lockObject.SetActive(false);
        _curtainAnimator.GameObject.SetActive(false);
        if (dock.locked && dock.unlock_cost is not null && dock.sequence == data?.AdditionSequence)
        {
            _additionObject.SetActive(true);
            // Grouped the same way in every locale: 1500 gives "×1,500" and 0 gives "×0".
            _additionCost.Value = "×" + dock.unlock_cost.quantity.ToString("#,0", CultureInfo.InvariantCulture);
        }
        else if (dock.finish_time > 0 && _uWeapon is not null && dock.sequence == State?.DryDock)
        {
            // The bed looks empty until the curtain has closed; BedIn then shows the girl behind
            // it.
            _emptyObject.SetActive(true);
            _bedin = RoutineSteps.Flat(BedIn(dock, _uWeapon));
            // Takes the first step now, so the curtain is already active when this call returns
            // instead of one Update later.
            UpdateCurtain();
        }
        else if (dock.finish_time > 0 && _uWeapon is not null)
        {
            _dockObject.SetActive(true);
            SetupWeapon(dock, _uWeapon);
        }
        else if (dock.locked) _lockObject.SetActive(true);
        else _emptyObject.SetActive(true);
    }

    public void SetupWeapon(Dock dock, UserWeapon uWeapon)
    {
        // Without master data the name is blank and the icons are looked up with an empty code or
        // 0.
        var weapon = uWeapon.TryGetWeapon();
        _weaponName.Value = weapon?.name ?? "";
        _hpBar.FillAmount = uWeapon.HpRate;
        CarteConfirm.Icon(_rarityIcon, IconAtlas.RarityIcon(weapon?.rarity_code ?? ""));
        CarteConfirm.Icon(_elementIcon, IconAtlas.ElementIcon(weapon?.element_id ?? 0));
        CarteConfirm.Icon(_weaponElementIcon, IconAtlas.ElementListIcon(weapon?.element_id ?? 0));
        CarteConfirm.Icon(_typeIcon, IconAtlas.WeaponTypeMiniIcon(weapon?.weapon_type_id ?? 0));
        CarteConfirm.Icon(_weaponTypeIcon, IconAtlas.WeaponTypeLargeIcon(weapon?.weapon_type_id ?? 0));
        _lostIcon.SetActive(uWeapon.IsLost());
        _faceTexture = Asset?.LoadGirlFace(uWeapon);
        _loading.SetActive(true);
        // Hidden until the new face is in, as the image may still hold the previous girl's
        // picture.
        _faceImage.Enabled = false;
        // Must follow the loading mark and the disabled image, because a face that is already
        // loaded undoes both here at once, without a fade.
        UpdateFace(false);
        UpdateTimer();
    }

    public void UpdateFace(bool tween)
    {
        if (_faceTexture is not { complete: true } handle) return;
        // Dropped before the texture is looked at, so a load that ended without one is not tried
        // again; the image then stays off and the loading mark stays on.
        _faceTexture = null;
        if (handle.texture is not { } texture) return;
        // The cell keeps its own frame: the face is fitted, not sized to the picture.
        _faceImage.Texture = texture;
        _faceImage.Enabled = true;
        if (tween)
        {
            _faceImage.SetAlpha(0);
            _faceTween = _faceImage.DOFade(1, FaceFade);
        }
        else _faceImage.SetAlpha(1);
        _loading.SetActive(false);
    }

    /// <summary>
    /// Counts down from the data's own clock each frame. With 1 second left the bed is still
    /// occupied; at 0 it is freed. The changes go to the dock and girl objects held in the shared
    /// data, so other readers of them see the free bed too.
    /// </summary>
    public void UpdateTimer()
    {
        if (_dock is not { finish_time: > 0 } dock || Data is not { } data) return;
        var left = data.GetAdvancedTime(dock);
        if (left < 1)
        {
            // Over on the device: the bed frees without a request; the next dock reply confirms it.
            if (_uWeapon is not null)
            {
                _uWeapon.in_dock = false;
                _uWeapon.hp = _uWeapon.max_hp;
                _uWeapon = null;
            }
            dock.user_weapon_id = 0;
            // Also ends the countdown: the check at the top lets only a positive finish_time
            // through, so this block runs once per repair.
            dock.finish_time = 0;
            dock.time_left = 0;
            _emptyObject.SetActive(true);
            _dockObject.SetActive(false);
            return;
        }
        _timerText.Value = TimeSpan.FromSeconds(left).ToStringView();
    }

    public void UpdateCurtain()
    {
        if (_bedin is not null && !_bedin.MoveNext()) _bedin = null;
    }

    /// <summary>
    /// Closes the curtain, swaps the panels behind it, then opens it. The dock and girl are
    /// parameters because UpdateTimer keeps running meanwhile and may set _uWeapon to null.
    /// </summary>
    private IEnumerator BedIn(Dock dock, UserWeapon uWeapon)
    {
        _curtainAnimator.GameObject.SetActive(true);
        // Puts the animator back in its starting state, so a reused cell does not carry on from an
        // earlier run.
        _curtainAnimator.Rebind();
        _curtainAnimator.SetBool("IsOpen", false);
        while (!_curtainAnimator.Enabled || !_curtainAnimator.GameObject.ActiveInHierarchy) yield return null;
        yield return AnimatorWaits.Until(_curtainAnimator, "Close");
        // Cleared once the curtain has closed, so a later Setup of this bed takes the ordinary
        // occupied case. A Setup before this point still matches DryDock and starts the curtain
        // again.
        if (State is { } fsm) fsm.DryDock = 0;
        // Read again because the repair may have run out while the curtain was closing; the bed
        // then opens empty.
        var left = Data?.GetAdvancedTime(dock) ?? 0;
        _emptyObject.SetActive(left < 1);
        _dockObject.SetActive(left > 0);
        SetupWeapon(dock, uWeapon);
        _curtainAnimator.SetBool("IsOpen", true);
        yield return AnimatorWaits.Until(_curtainAnimator, "Open");
        _curtainAnimator.GameObject.SetActive(false);
    }

    /// <summary>A free bed's tap: the weapon list for this bed (not while her curtain plays).</summary>
    public void SelectWeapon()
    {
        if (_bedin is not null || _dock is null || State is not { } fsm) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        fsm.DockSequence = _dock.sequence;
        fsm.SendEvent(EventKey.Weapons);
    }

    /// <summary>An occupied bed's tap: finish her repair at once, for emeralds (a lost girl's price if she is lost).</summary>
    public void SpeedRecovery()
    {
        if (_bedin is not null || _dock is null || _uWeapon is null || HospitalManager.Front is not { } front || Data is not { } data) return;
        if (_uWeapon.IsLost())
        {
            // An exact balance is enough: with a price of 5, 5 emeralds open the dialog and 4
            // bring the warning.
            if (UserManager.Emerald >= data.LostCost) front.RepairConfirm.Show(LeaveAction);
            else SceneFront.TryShowWarn(HospitalData.EmeraldShortageMessage);
            return;
        }
        if (UserManager.Emerald >= _dock.speed_repair_emerald_cost) front.SpeedConfirm.Show(_dock, LeaveAction);
        else SceneFront.TryShowWarn(HospitalData.EmeraldShortageMessage);
    }

    /// <summary>
    /// The dialogs' answer. The girl is checked again because her repair may end while the dialog
    /// is open, and then a yes does nothing.
    /// </summary>
    public void LeaveAction(bool yes)
    {
        if (!yes || _dock is null || _uWeapon is null || State is not { } fsm) return;
        // Bed, girl and the high-speed flag are all set before the event goes out, so whatever it
        // starts finds them in place.
        fsm.DockSequence = _dock.sequence;
        fsm.UserWeaponId = _uWeapon.id;
        fsm.HighSpeed = true;
        fsm.SendEvent(EventKey.Leave);
        SceneFront.TryShowLoading(true, true);
    }

    /// <summary>The unlock panel's tap.</summary>
    public void AdditionDock()
    {
        if (_dock is null || State is not { } fsm) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        fsm.DockSequence = _dock.sequence;
        fsm.SendEvent(EventKey.Addition);
    }
}

/// <summary>The girls to lay into the chosen bed, in the hospital's order; two buttons switch the order and equipped-first.</summary>
public sealed class WeaponList : HospitalWidget
{
    [SerializeField, Required] private ReuseScroll _reuseScroll = null!;
    [SerializeField, Required] private Image _sortButton = null!;
    [SerializeField, Required] private Image _equipButton = null!;
    [SerializeField] private List<string> _sortSprites = [];
    [SerializeField] private List<string> _equipSprites = [];

    private readonly List<WeaponItem> _items = [];

    public ReuseScroll ReuseScroll => _reuseScroll;
    public IReadOnlyList<WeaponItem> Items => _items;
    public bool IsActive => GameObject.ActiveSelf;
    public string SortShown => _sortButton.Sprite?.Name ?? "";
    public string EquipShown => _equipButton.Sprite?.Name ?? "";

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        SetButton();
        _reuseScroll.Setup(Data?.SortUserWeaponIds.Length ?? 0, 0);
        _items.Clear();
        foreach (var rt in _reuseScroll.ListItems)
        {
            BindRow(rt.GameObject);
            if (rt.GameObject.GetComponent<WeaponItem>() is { } item) _items.Add(item);
        }
    }

    public void Refresh()
    {
        var count = Data?.SortUserWeaponIds.Length ?? 0;
        if (count == _reuseScroll.ListCount) _reuseScroll.Refresh();
        else _reuseScroll.Reset(count);
    }

    public void SetButton()
    {
        if (Data?.Sort is not { } sort) return;
        // Sprite 0 stands for HP rate and sprite 1 for any other order; for the equip button, 1
        // means equipped-first is on.
        Show(_sortButton, _sortSprites, sort.order == WeaponSort.Order.HpRate ? 0 : 1);
        Show(_equipButton, _equipSprites, sort.equip ? 1 : 0);
    }

    private static void Show(Image button, List<string> sprites, int index)
    {
        // With too few names in the list, or a sprite that cannot be found, the button keeps its
        // present look.
        if (index >= sprites.Count || IconAtlas.Find(sprites[index]) is not { } sprite) return;
        button.Sprite = sprite;
        button.Color = Color.White;
        button.SetNativeSize();
    }

    /// <summary>HP rate becomes LP rate; any other order becomes HP rate.</summary>
    public static WeaponSort.Order NextOrder(WeaponSort.Order order) =>
        order == WeaponSort.Order.HpRate ? WeaponSort.Order.LPRate : WeaponSort.Order.HpRate;

    /// <summary>
    /// Changes the order in the shared Sort, stores it by its enum name and redraws. The ids must
    /// be sorted again before the scroll refreshes, because the cells look their girl up by
    /// position in SortUserWeaponIds.
    /// </summary>
    public void ChangeSort()
    {
        if (Data is not { Sort: { } sort } data) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        sort.order = NextOrder(sort.order);
        GameData.RepairOrder = sort.order.ToString();
        SetButton();
        data.UpdateSortData();
        _reuseScroll.Refresh();
    }

    public void ChangeEquip()
    {
        if (Data is not { Sort: { } sort } data) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        sort.equip = !sort.equip;
        // Stored beside the order, so the two settings are kept separately and changing one leaves
        // the other alone.
        GameData.RepairEquip = sort.equip;
        SetButton();
        data.UpdateSortData();
        _reuseScroll.Refresh();
    }

    /// <summary>The list's back button: the graph returns to the beds.</summary>
    public void BackButton()
    {
        // Sends no event; resetting the chosen bed to 0 is the whole signal.
        if (State is { } fsm) fsm.DockSequence = 0;
    }

    protected override void Update()
    {
        foreach (var item in _items) item.UpdateImage(true);
    }
}

/// <summary>
/// One girl of the weapon list on the shared weapon cell: masked when she cannot be repaired now; a tap starts her
/// repair, a long press opens her status with paging through the list.
/// </summary>
public sealed class WeaponItem : HospitalWidget, IReuseItem
{
    [SerializeField, Required] private Note.UI.WeaponParts _parts = null!;

    private RVorelTexture? _faceTexture;

    public UserWeapon? uWeapon { get; private set; }
    /// <summary>
    /// Worked out in UpdateItem and kept until the cell is next drawn, so the mask and the tap
    /// always agree.
    /// </summary>
    public bool Locked { get; private set; }
    public Note.UI.WeaponParts Parts => _parts;

    protected override void Awake()
    {
        _parts.onClick = OnClickAction;
        _parts.onLongPress = OnWeaponStatus;
        _parts.SetClearAllActivePressStates(Platform.Widgets.UICamera.List.Count > 0 ? Platform.Widgets.UICamera.List[0] : null);
    }

    /// <summary>
    /// Unlike a bed cell, an index outside the list clears this one: no girl, an empty cell, no
    /// mask. Clicks stay enabled even so, and the handlers return when there is no girl.
    /// </summary>
    public void UpdateItem(int count)
    {
        var ids = Data?.SortUserWeaponIds ?? [];
        uWeapon = count >= 0 && count < ids.Length ? Data?.GetUserWeapon(ids[count]) : null;
        _faceTexture = uWeapon is null ? null : Asset?.LoadGirlIcon(uWeapon);
        _parts.Setup(uWeapon, uWeapon is null ? Note.UI.WeaponParts.ItemType.Empty : Note.UI.WeaponParts.ItemType.Vorel);
        _parts.EnableClick(true);
        Locked = uWeapon?.IsLocked() ?? false;
        _parts.EnableMask(Locked);
        // A picture that is already loaded appears in this same call without a fade; a later one
        // is picked up by the list's Update, with the fade.
        UpdateImage(false);
    }

    /// <summary>Hands her face to the cell once it has loaded; the cell says when it took it.</summary>
    public void UpdateImage(bool tween)
    {
        // The handle is kept while SetFace returns false, so the face is offered again on the next
        // frame.
        if (_faceTexture is { complete: true } face && _parts.SetFace(face.TryGetTexture(), tween)) _faceTexture = null;
    }

    /// <summary>
    /// A masked girl only gets a sound. A lost one is asked about first, and no event is sent from
    /// here. Any other goes to the confirm step or straight to bed, depending on the player's
    /// CarteConfirm setting.
    /// </summary>
    public void OnClickAction()
    {
        if (uWeapon is not { } girl || State is not { } fsm) return;
        if (Locked)
        {
            SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
            return;
        }
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        // Written before the ways part, so the chosen girl is known to the lost-girl dialog as
        // well as to the events.
        fsm.UserWeaponId = girl.id;
        if (girl.IsLost())
        {
            HospitalManager.Front?.RepairConfirm.Show(ActionRepair.LostAnswer);
            return;
        }
        SceneFront.TryShowLoading(true, true);
        fsm.SendEvent(GameData.CarteConfirm ? EventKey.Confirm : EventKey.BedIn);
    }

    public void OnWeaponStatus()
    {
        if (uWeapon is not { } girl) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        WeaponStatus.StatusManager.ShowUserWeapon(girl.id, ChangeWeaponStatus, null, null);
    }

    /// <summary>The girl <paramref name="step"/> places on in the list: forward wraps past the end, back from the first gives none.</summary>
    public static UserWeapon? ChangeWeaponStatus(int step, UserWeapon current)
    {
        // Reads the manager's data, not a cell's, so paging does not depend on the cell that
        // opened the status, which the scroll may since have given to another girl.
        if (HospitalManager.Data is not { } data) return null;
        var id = Neighbour(data.SortUserWeaponIds, current.id, step);
        return id == 0 ? null : data.GetUserWeapon(id);
    }

    /// <summary>The id <paramref name="step"/> places from <paramref name="current"/>, cyclic forward; 0 before the first.</summary>
    public static int Neighbour(int[] ids, int current, int step) => ids.TryFindRepeatIndex(Array.IndexOf(ids, current) + step);
}
