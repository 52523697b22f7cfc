using Vorel;
using Platform.Animation;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace WeaponHouse.UI;

/// <summary>The house's pages, all in the scene: the background, the girl view and the page controllers.</summary>
public sealed class CanvasMain : Behaviour
{
    [SerializeField, Required] private PageBg _pageBg = null!;
    [SerializeField, Required] private Controller.WeaponController _weapon = null!;
    [SerializeField, Required] private Controller.TopController _top = null!;
    [SerializeField, Required] private Controller.SelectWeaponController _selectWeapon = null!;
    [SerializeField, Required] private Controller.MemorySlotController _memorySlot = null!;
    [SerializeField, Required] private Controller.SelectPresentMaterialController _selectMaterial = null!;

    public PageBg PageBg => _pageBg;
    public Controller.WeaponController Weapon => _weapon;
    public Controller.TopController Top => _top;
    public Controller.SelectWeaponController SelectWeapon => _selectWeapon;
    public Controller.MemorySlotController MemorySlot => _memorySlot;
    public Controller.SelectPresentMaterialController SelectMaterial => _selectMaterial;

    private IEnumerable<Controller.IController> Controllers => [_weapon, _top, _selectWeapon, _memorySlot, _selectMaterial];

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Every page reset and hidden, the background too.</summary>
    public void Setup()
    {
        foreach (var c in Controllers) c.Setup();
        _pageBg.GameObject.SetActive(false);
    }

    /// <summary>Hides every page but the ones kept.</summary>
    public void Hide(params Controller.IController[] excepts)
    {
        foreach (var c in Controllers)
            if (!excepts.Contains(c)) c.Hide();
    }
}

/// <summary>The house's popups; one stands in front at a time, the rest wait hidden.</summary>
public sealed class CanvasFrontPopup : Behaviour
{
    [SerializeField, Required] private PopupConfirmPresent _presentConfirm = null!;
    [SerializeField, Required] private PopupConfirmPresentMaterial _confirmPresentMaterial = null!;
    [SerializeField, Required] private PopupConfirmSkill _confirmSkill = null!;
    [SerializeField, Required] private PopupConfirmOpenSlot _confirmOpenSlot = null!;
    [SerializeField, Required] private PopupSelectSkill _selectSkill = null!;
    [SerializeField, Required] private PopupConfirmItemUse _confirmItemUse = null!;
    [SerializeField, Required] private PopupSortWeapon _sortWeapon = null!;
    [SerializeField, Required] private PopupSortMaterial _sortMaterial = null!;
    [SerializeField, Required] private PopupConfirm _confirm = null!;
    [SerializeField, Required] private PopupRecord _record = null!;

    public PopupConfirmPresent PresentConfirm => _presentConfirm;
    public PopupConfirmPresentMaterial ConfirmPresentMaterial => _confirmPresentMaterial;
    public PopupConfirmSkill ConfirmSkill => _confirmSkill;
    public PopupConfirmOpenSlot ConfirmOpenSlot => _confirmOpenSlot;
    public PopupSelectSkill SelectSkill => _selectSkill;
    public PopupConfirmItemUse ConfirmItemUse => _confirmItemUse;
    public PopupSortWeapon SortWeapon => _sortWeapon;
    public PopupSortMaterial SortMaterial => _sortMaterial;
    public PopupConfirm Confirm => _confirm;
    public PopupRecord Record => _record;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void HideAll()
    {
        foreach (var p in new Behaviour[] { _presentConfirm, _confirmPresentMaterial, _confirmSkill, _confirmOpenSlot, _selectSkill, _confirmItemUse, _sortWeapon, _sortMaterial, _confirm, _record })
            p.GameObject.SetActive(false);
    }
}

/// <summary>The full-screen effects: the two blinds and the memory-up presentation's layer.</summary>
public sealed class CanvasFrontDirection : Behaviour
{
    [SerializeField, Required] private Blind _memorySlotBlind = null!;
    [SerializeField, Required] private Blind _memoryUpBlind = null!;

    public Blind MemorySlotBlind => _memorySlotBlind;
    public Blind MemoryUpBlind => _memoryUpBlind;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        _memorySlotBlind.Clear();
        _memoryUpBlind.Clear();
    }
}

/// <summary>The floating squares behind every page, out of step in two groups.</summary>
public sealed class PageBg : Behaviour
{
    public const float BackSquareSpeed = 0.3f;

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField] private Animator[] _backSquareAAnimators = [];
    [SerializeField] private Animator[] _backSquareBAnimators = [];

    public void Show()
    {
        GameObject.SetActive(true);
        _canvasGroup.Alpha = 0;
        _canvasGroup.DOFade(1, 0.36f).SetEase(Ease.OutCirc);
        var random = RandomSource.Shared;
        foreach (var a in _backSquareAAnimators) Play(a, random.Range(0f, 0.4f));
        foreach (var a in _backSquareBAnimators) Play(a, random.Range(0.5f, 0.9f));
    }

    private static void Play(Animator a, float at)
    {
        a.Speed = BackSquareSpeed;
        a.Play("Move", 0, at);
    }
}

/// <summary>A full-screen shade faded in over a presentation and out after it.</summary>
public sealed class Blind : Behaviour
{
    public const float FadeDuration = 0.3f;

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;

    public float Alpha => _canvasGroup.Alpha;

    public void Clear()
    {
        Tweens.Kill(_canvasGroup);
        _canvasGroup.Alpha = 0;
        GameObject.SetActive(false);
    }

    public void Show()
    {
        GameObject.SetActive(true);
        Tweens.Kill(_canvasGroup);
        _canvasGroup.DOFade(1, FadeDuration);
    }

    public System.Collections.IEnumerator Hide()
    {
        Tweens.Kill(_canvasGroup);
        _canvasGroup.DOFade(0, FadeDuration);
        yield return new WaitForSeconds(FadeDuration);
        GameObject.SetActive(false);
    }
}

/// <summary>
/// A house sort pop-up: the list screens' sort sheet shown and hidden by the pop-up's own animator. A close sets
/// "IsHide"; once "Hide" has played the sheet is put away, the pop-up hides itself and the list hears the result, so it
/// re-sorts behind a settled screen. A second close while it plays is ignored.
/// </summary>
public abstract class HouseSortPopup<TSort> : Behaviour where TSort : class
{
    public const string IsHide = "IsHide";
    public const string HideState = "Hide";

    [SerializeField, Required] private Vorel.Sort.UI.SortFilterPanel _menu = null!;
    [SerializeField, Required] private Animator _animator = null!;

    private Action<TSort?>? _onClose;
    private TSort? _result;

    public Vorel.Sort.UI.SortFilterPanel Menu => _menu;
    public bool IsOpen => GameObject.ActiveSelf;
    public bool IsHiding => _animator.GetBool(IsHide);

    protected override void Awake() => _menu.AnimatedByOwner = true;

    protected void Begin(Action<TSort?> closeAction)
    {
        GameObject.SetActive(true);
        _onClose = closeAction;
        _result = null;
        _animator.SetBool(IsHide, false);
        _animator.Play("Show", 0, 0);
    }

    public void OnClose(TSort? sort)
    {
        if (!IsOpen || IsHiding) return;
        _result = sort;
        _animator.SetBool(IsHide, true);
    }

    protected override void Update()
    {
        if (!IsHiding) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName(HideState) || info.NormalizedTime < 1f) return;
        _animator.SetBool(IsHide, false);
        var (close, sort) = (_onClose, _result);
        (_onClose, _result) = (null, null);
        _menu.EndHide();
        GameObject.SetActive(false);
        close?.Invoke(sort);
    }
}

/// <summary>The girl list's sort pop-up; none is handed back on cancel.</summary>
public sealed class PopupSortWeapon : HouseSortPopup<Vorel.Sort.WeaponSort>
{
    public void Open(Vorel.Sort.WeaponSort weaponSort, Action<Vorel.Sort.WeaponSort?> closeAction)
    {
        if (IsOpen) return;
        Begin(closeAction);
        Menu.ShowWeapon(weaponSort, OnClose);
    }
}

/// <summary>The crystal list's sort pop-up: a confirmed sort is handed back, a cancel hands back nothing.</summary>
public sealed class PopupSortMaterial : HouseSortPopup<Vorel.Sort.MateriaSort>
{
    public void Open(Vorel.Sort.MateriaSort sort, Action<Vorel.Sort.MateriaSort> closeAction)
    {
        if (IsOpen) return;
        Begin(s => { if (s is not null) closeAction(s); });
        var before = MaterialSortRules.ToMenu(sort);
        Menu.Show(Vorel.Sort.UI.SortFilterPanel.MateriaLayout, menu =>
        {
            Vorel.Sort.SortFilterMenuExtension.SetSelectedContents(menu, before);
            menu.Show((cancel, _, shown) =>
                OnClose(cancel ? null : MaterialSortRules.FromMenu(Vorel.Sort.UI.SortFilterPanel.ReadMateria(shown, before))));
        });
    }
}
