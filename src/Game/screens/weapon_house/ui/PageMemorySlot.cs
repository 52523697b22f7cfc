using Model;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace WeaponHouse.UI;

/// <summary>The house's recycling list (the scene names it); like every list, a row scrolled back into view gets back the object it had.</summary>
public sealed class ListScrollRectEx : ListScrollRect;

/// <summary>The row after the visible slots: the memory at which the next ones show.</summary>
public sealed class MemorySlotNextListItem : Behaviour
{
    [SerializeField, Required] private Text _text = null!;

    public string Shown => _text.Value;

    public void Setup(int memory) => _text.Value = Message(memory);

    public static string Message(int memory) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,0}解放で以降の潜在解放詳細が確認できます", memory);
}

/// <summary>The memory slot page: the girl's visible slots in a recycling list with the "next" row, her name and the player's gems.</summary>
public sealed class PageMemorySlot : Behaviour, IContentFiller
{
    public const int SlotRow = 0;
    public const int NextRow = 1;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private ListScrollRectEx _scrollRect = null!;
    [SerializeField, Required] private MemorySlotListItem _listItemTemplate = null!;
    [SerializeField, Required] private MemorySlotNextListItem _listItemNextTemplate = null!;
    [SerializeField, Required] private Text _ruby = null!;
    [SerializeField, Required] private Text _diamond = null!;
    [SerializeField, Required] private MemorySlotReleaseEffect _memorySlotReleaseEffect = null!;
    [SerializeField, Required] private GameObject _btnWeaponDetail = null!;
    [SerializeField, Required] private GameObject _btnWeaponSelect = null!;
    [SerializeField, Required] private GameObject _btnWeaponHouse = null!;
    [SerializeField, Required] private WeaponName _weaponName = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;

    private HouseTop? _houseTop;

    /// <summary>What a tapped slot cell reports to.</summary>
    public Action<MemorySlotListItem>? SlotClick { get; set; }
    public MemorySlotReleaseEffect MemorySlotReleaseEffect => _memorySlotReleaseEffect;
    public ListScrollRectEx Scroll => _scrollRect;
    public WeaponName WeaponName => _weaponName;
    /// <summary>The slot cells in view, first first.</summary>
    public IReadOnlyList<MemorySlotListItem> Cells => _scrollRect.VisibleItems<MemorySlotListItem>();
    public string NextRowShown => _scrollRect.VisibleItems<MemorySlotNextListItem>() is [var next, ..] ? next.Shown : "";
    public bool EmptyShown => _emptyItem.ActiveSelf;
    public string RubyShown => _ruby.Value;
    public string DiamondShown => _diamond.Value;

    public void Show(HouseTop houseTop)
    {
        _listItemTemplate.GameObject.SetActive(false);
        _listItemNextTemplate.GameObject.SetActive(false);
        _houseTop = houseTop;
        GameObject.SetActive(true);
        Refresh(true);
    }

    public void Refresh(bool isResetScrollBar)
    {
        if (_houseTop?.user_weapon is not { } girl) return;
        _ruby.Value = Fmt.Thousands(UserManager.Ruby);
        _diamond.Value = Fmt.Thousands(UserManager.Diamond);
        var fromOverlay = WeaponHouseManager.State?.PreviousScene == WeaponHouseFSM.FromWeaponStatus;
        _btnWeaponHouse.SetActive(fromOverlay);
        _btnWeaponSelect.SetActive(!fromOverlay);
        _btnWeaponDetail.SetActive(!fromOverlay);
        _weaponName.Setup(girl);
        // A girl with no slots at all says so rather than showing a bare list.
        _emptyItem.SetActive((_houseTop.user_weapon_memory_slots ?? []).Length == 0);
        // A rebuild measures the view, so the first one waits until the page is shown.
        if (isResetScrollBar || !_scrollRect.Initialized) _scrollRect.RebuildWhenShown();
        else _scrollRect.RefreshContent();
    }

    public void ShowAnim() => _animator.Play("Show", 0, 0);

    public void Hide()
    {
        _memorySlotReleaseEffect.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>The shown cells of these master slots.</summary>
    public IReadOnlyList<MemorySlotListItem> GetListItems(int[] slotMstIds) =>
        [.. Cells.Where(c => slotMstIds.Contains(c.UserWeaponMemorySlot?.memory_slot?.id ?? 0))];

    public int GetItemCount()
    {
        if (_houseTop is null) return 0;
        var visible = _houseTop.GetVisibleSlotCount();
        return visible < (_houseTop.user_weapon_memory_slots ?? []).Length ? visible + 1 : visible;
    }

    public int GetItemType(int index) => _houseTop is not null && index == _houseTop.GetVisibleSlotCount() ? NextRow : SlotRow;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (_houseTop is null) return obj;
        if (itemType == NextRow)
        {
            var next = _scrollRect.RowFor(obj, _listItemNextTemplate.GameObject, index).GetComponent<MemorySlotNextListItem>()!;
            var slots = _houseTop.user_weapon_memory_slots ?? [];
            next.Setup(index >= 1 && index - 1 < slots.Length ? slots[index - 1]?.memory_slot?.affection_threshold ?? 0 : 0);
            return next.GameObject;
        }
        var cell = _scrollRect.RowFor(obj, _listItemTemplate.GameObject, index).GetComponent<MemorySlotListItem>()!;
        cell.Click = c => SlotClick?.Invoke(c);
        cell.Setup(index, _houseTop);
        return cell.GameObject;
    }
}

/// <summary>
/// A full-screen slot presentation: the girl's stand picture under its own animation; once the animation has run its
/// course the caller hears of it and the object hides. No slot flow starts it yet.
/// </summary>
public sealed class MemorySlotDirection : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _weaponImage = null!;
    [SerializeField, Required] private RawImage _weaponMaskImage = null!;

    public bool PictureShown => _weaponImage.Texture is not null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(UserWeapon uWeapon, Action? onFinish)
    {
        GameObject.SetActive(true);
        _animator.Play("Show", 0, 0);
        StartCoroutine(Run(uWeapon, onFinish));
    }

    private System.Collections.IEnumerator Run(UserWeapon uWeapon, Action? onFinish)
    {
        var handle = WeaponHouseManager.Asset?.LoadGirlStand(uWeapon.weapon_texture_id, false);
        while (handle is { complete: false }) yield return null;
        if (handle?.texture is { } texture)
        {
            _weaponImage.Texture = texture;
            _weaponImage.SetNativeSize();
            _weaponMaskImage.Texture = texture;
            _weaponMaskImage.SetNativeSize();
        }
        else Log.Warning($"WeaponHouse: girl picture {uWeapon.weapon_texture_id} is missing; the slot presentation runs without it");
        _weaponMaskImage.GameObject.SetActive(false);
        while (_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f) yield return null;
        onFinish?.Invoke();
        GameObject.SetActive(false);
    }

    /// <summary>The presentation cannot be cut short.</summary>
    public void OnSkip() { }
}
