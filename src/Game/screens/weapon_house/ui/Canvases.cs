using Vorel;
using Platform.Animation;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace WeaponHouse.UI;

/// <summary>
/// A house canvas: each of its objects is copied from its template the first time it is asked for, placed under the
/// canvas and kept for the scene's life.
/// </summary>
public abstract class Canvas : Behaviour
{
    [SerializeField, Required] private Transform _parentNode = null!;

    private readonly Dictionary<Type, GameObject> _displayList = [];

    /// <summary>The objects made so far, in the order they were made.</summary>
    public IReadOnlyCollection<GameObject> DisplayObjs => _displayList.Values;

    public bool IsMade(Type type) => _displayList.ContainsKey(type);

    public T? GetController<T>() where T : Component => GetDisplayObj(typeof(T))?.GetComponent<T>();

    /// <summary>The controller when its page was made already; nothing is made for the asking.</summary>
    public T? Made<T>() where T : Component => _displayList.TryGetValue(typeof(T), out var obj) ? obj.GetComponent<T>() : null;

    public GameObject? GetDisplayObj(Type type)
    {
        if (_displayList.TryGetValue(type, out var made)) return made;
        if (CreateDisplayObj(type) is not { } obj) return null;
        obj.GetComponent<Controller.IController>()?.Setup();
        SetDisplayToParent(type, obj);
        return obj;
    }

    /// <summary>A copy of the template of that type; nothing for a type the canvas does not serve.</summary>
    protected virtual GameObject? CreateDisplayObj(Type type) => null;

    protected Transform ParentNode => _parentNode;

    protected void SetDisplayToParent(Type type, GameObject obj)
    {
        Place(obj, _parentNode);
        _displayList[type] = obj;
        OnPlaced();
    }

    /// <summary>A copy of a template under the canvas, named as the template (walks find it by its path).</summary>
    public static GameObject Copy(Behaviour template, Transform parent)
    {
        var obj = Instantiate(template.GameObject, parent);
        obj.Name = template.GameObject.Name;
        return obj;
    }

    /// <summary>Puts a made object under the canvas at scale 1, keeping its rectangle's offsets.</summary>
    public static void Place(GameObject obj, Transform parent)
    {
        var rt = obj.Transform as RectTransform;
        var offsets = rt is null ? default : (rt.OffsetMin, rt.OffsetMax);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (rt is not null) (rt.OffsetMin, rt.OffsetMax) = offsets;
    }

    protected virtual void OnPlaced() { }

    public virtual void Setup()
    {
        foreach (var obj in _displayList.Values) obj.GetComponent<Controller.IController>()?.Setup();
    }

    /// <summary>Hides every page made so far but the ones kept.</summary>
    public void Hide(params Controller.IController[] excepts)
    {
        foreach (var obj in _displayList.Values)
            if (obj.GetComponent<Controller.IController>() is { } c && !excepts.Contains(c)) c.Hide();
    }
}

/// <summary>The house's pages: the background stands in the scene, the girl view and the page controllers are made when first asked for.</summary>
public sealed class CanvasMain : Canvas
{
    [SerializeField, Required] private PageBg _pageBg = null!;
    [SerializeField, Required] private Controller.WeaponController _weapon = null!;
    [SerializeField, Required] private Controller.SelectWeaponController _selectWeapon = null!;
    [SerializeField, Required] private Controller.TopController _top = null!;
    [SerializeField, Required] private Controller.MemorySlotController _memorySlot = null!;
    [SerializeField, Required] private Controller.SelectPresentMaterialController _selectMaterial = null!;

    public PageBg PageBg => _pageBg;
    public Controller.WeaponController Weapon => GetController<Controller.WeaponController>()!;
    public Controller.TopController Top => GetController<Controller.TopController>()!;
    public Controller.SelectWeaponController SelectWeapon => GetController<Controller.SelectWeaponController>()!;
    public Controller.MemorySlotController MemorySlot => GetController<Controller.MemorySlotController>()!;
    public Controller.SelectPresentMaterialController SelectMaterial => GetController<Controller.SelectPresentMaterialController>()!;

    // Drawing order, back to front: the girl under every page.
    private Behaviour[] Templates => [_weapon, _top, _memorySlot, _selectWeapon, _selectMaterial];

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override GameObject? CreateDisplayObj(Type type) =>
        Templates.FirstOrDefault(t => t.GetType() == type) is { } template ? Copy(template, ParentNode) : null;

    // Pages made later still draw in their fixed order.
    protected override void OnPlaced()
    {
        foreach (var t in Templates)
            if (IsMade(t.GetType())) GetDisplayObj(t.GetType())!.Transform.SetAsLastSibling();
    }

    /// <summary>Every page made so far reset and hidden, the background too.</summary>
    public override void Setup()
    {
        base.Setup();
        _pageBg.GameObject.SetActive(false);
    }
}

/// <summary>
/// A house pop-up canvas: pop-ups are made on first use and share the canvas's dimming receiver. The pop-up opened
/// last stands in front with the receiver just under it and takes the touch colliders from the one before it; when
/// it closes, the one below gets them back.
/// </summary>
public abstract class CanvasPopup : Vorel.UI.FrontCanvasBase
{
    [SerializeField, Required] private Transform _parentNode = null!;

    private readonly Dictionary<Type, GameObject> _popupList = [];
    private readonly List<GameObject> _openPopupList = [];
    private Transform? _latestPopupTr;
    private Transform? _prevPopupTr;

    public IReadOnlyList<GameObject> OpenPopupList => _openPopupList;
    public Transform? LatestPopupTr => _latestPopupTr;

    public T? GetPopup<T>() where T : Component => GetPopupObj(typeof(T))?.GetComponent<T>();

    public GameObject? GetPopupObj(Type type)
    {
        if (_popupList.TryGetValue(type, out var made)) return made;
        if (CreatePopupObj(type) is not { } obj) return null;
        Canvas.Place(obj, _parentNode);
        _popupList[type] = obj;
        RefreshTargets();
        return obj;
    }

    /// <summary>A copy of the template of that type; nothing for a type the canvas does not serve.</summary>
    protected virtual GameObject? CreatePopupObj(Type type) => null;

    public void Setup() => HideAll();

    public override void HideAll()
    {
        base.HideAll();
        foreach (var p in _popupList.Values) p.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var active = new List<GameObject>();
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveSelf && ReceiverTargets.Contains(child.GameObject)) active.Add(child.GameObject);
        Transform? front = null;
        if (_openPopupList.Count < active.Count)
        {
            var opened = active.First(a => !_openPopupList.Contains(a));
            _openPopupList.Add(opened);
            front = opened.Transform;
        }
        else if (_openPopupList.Count > active.Count)
        {
            for (var i = _openPopupList.Count - 1; i >= 0; i--)
                if (!_openPopupList[i].ActiveSelf) _openPopupList.RemoveAt(i);
            if (_openPopupList.Count > 0) front = _openPopupList[^1].Transform;
        }
        if (front is null) return;
        front.SetAsLastSibling();
        SetReceiverSiblingIndex(Math.Max(0, front.GetSiblingIndex() - 1));
        _prevPopupTr = _latestPopupTr;
        _latestPopupTr = front;
        if (_prevPopupTr is not null && _prevPopupTr != front) SetColliders(_prevPopupTr, false);
        SetColliders(front, true);
    }

    private static void SetColliders(Transform popup, bool enabled)
    {
        foreach (var c in popup.GameObject.GetComponentsInChildren<Platform.Widgets.BoxCollider>(true)) c.Enabled = enabled;
    }
}

/// <summary>The house's pop-ups, each made the first time a page asks for it.</summary>
public sealed class CanvasFrontPopup : CanvasPopup
{
    [SerializeField, Required] private PopupSortWeapon _weaponSort = null!;
    [SerializeField, Required] private PopupSortMaterial _materialSort = null!;
    [SerializeField, Required] private PopupRecord _record = null!;
    [SerializeField, Required] private PopupConfirm _confirm = null!;
    [SerializeField, Required] private PopupConfirmSkill _confirmSkill = null!;
    [SerializeField, Required] private PopupConfirmPresentMaterial _confirmPresentMaterial = null!;
    [SerializeField, Required] private PopupConfirmOpenSlot _confirmOpenSlot = null!;
    [SerializeField, Required] private PopupConfirmItemUse _confirmItemUse = null!;
    [SerializeField, Required] private _Debug.PopupDebugTop _debugMenuTop = null!;
    [SerializeField, Required] private PopupSelectSkill _selectSkill = null!;
    [SerializeField, Required] private PopupSelectItem _selectItem = null!;
    [SerializeField, Required] private PopupConfirmPresent _presentItemConfirm = null!;
    // A development run's picture panel; no other run opens it.
    [SerializeField, Required] private _Debug.DebugTop _debugTop = null!;

    public PopupSortWeapon SortWeapon => GetPopup<PopupSortWeapon>()!;
    public PopupSortMaterial SortMaterial => GetPopup<PopupSortMaterial>()!;
    public PopupRecord Record => GetPopup<PopupRecord>()!;
    public PopupConfirm Confirm => GetPopup<PopupConfirm>()!;
    public PopupConfirmSkill ConfirmSkill => GetPopup<PopupConfirmSkill>()!;
    public PopupConfirmPresentMaterial ConfirmPresentMaterial => GetPopup<PopupConfirmPresentMaterial>()!;
    public PopupConfirmOpenSlot ConfirmOpenSlot => GetPopup<PopupConfirmOpenSlot>()!;
    public PopupConfirmItemUse ConfirmItemUse => GetPopup<PopupConfirmItemUse>()!;
    public _Debug.PopupDebugTop DebugMenuTop => GetPopup<_Debug.PopupDebugTop>()!;
    public PopupSelectSkill SelectSkill => GetPopup<PopupSelectSkill>()!;
    public PopupSelectItem SelectItem => GetPopup<PopupSelectItem>()!;
    public PopupConfirmPresent PresentConfirm => GetPopup<PopupConfirmPresent>()!;
    public _Debug.DebugTop DebugTop => _debugTop;

    private Behaviour[] Templates => [_weaponSort, _materialSort, _record, _confirm, _confirmSkill, _confirmPresentMaterial, _confirmOpenSlot, _confirmItemUse, _debugMenuTop, _selectSkill, _selectItem, _presentItemConfirm];

    protected override GameObject? CreatePopupObj(Type type) =>
        Templates.FirstOrDefault(t => t.GetType() == type) is { } template ? Canvas.Copy(template, Transform) : null;
}

/// <summary>The full-screen effects: the two blinds and the memory-up presentation's layer.</summary>
public sealed class CanvasFrontDirection : Behaviour
{
    [SerializeField, Required] private Blind _memorySlotBlind = null!;
    [SerializeField, Required] private Blind _memoryUpBlind = null!;
    [SerializeField, Required] private MemorySlotDirection _memorySlot = null!;

    public Blind MemorySlotBlind => _memorySlotBlind;
    public MemorySlotDirection MemorySlot => _memorySlot;
    public Blind MemoryUpBlind => _memoryUpBlind;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        _memorySlotBlind.Clear();
        _memoryUpBlind.Clear();
        _memorySlot.SetActive(false);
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
public abstract class HouseSortPopup<TSort> : Behaviour, Vorel.UI.IFrontReceiver where TSort : class
{
    GameObject Vorel.UI.IFrontReceiver.gameObject => GameObject;

    [SerializeField, Required] private Vorel.Sort.UI.SortFilterPanel _menu = null!;
    [SerializeField, Required] private Animator _animator = null!;

    private Action<TSort?>? _onClose;
    private TSort? _result;
    private Vorel.Sort.UI.PopupHide? _hide;

    private Vorel.Sort.UI.PopupHide Hide => _hide ??= new Vorel.Sort.UI.PopupHide(_animator);

    public Vorel.Sort.UI.SortFilterPanel Menu => _menu;
    public bool IsOpen => GameObject.ActiveSelf;
    public bool IsHiding => Hide.Hiding;

    protected override void Awake() => _menu.AnimatedByOwner = true;

    protected void Begin(Action<TSort?> closeAction)
    {
        GameObject.SetActive(true);
        _onClose = closeAction;
        _result = null;
        Hide.Open();
    }

    public void OnClose(TSort? sort)
    {
        if (!IsOpen || IsHiding) return;
        _result = sort;
        Hide.Close();
    }

    protected override void Update()
    {
        if (!Hide.Ended()) return;
        _animator.SetBool(Vorel.Sort.UI.PopupHide.IsHide, false);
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
