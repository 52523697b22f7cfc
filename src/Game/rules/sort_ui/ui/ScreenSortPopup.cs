using Platform;
using Platform.Animation;

namespace Vorel.Sort.UI;

/// <summary>
/// A screen's sort pop-up over the shared sheet, on its own animator (see <see cref="PopupHide"/>): a confirmed sort is
/// applied to the screen's data, a cancel changes nothing; either plays "Hide", a second close meanwhile is ignored, and
/// the sheet is put away once "Hide" has played.
/// </summary>
public abstract class ScreenSortPopup<TData, TSort> : Behaviour where TData : class where TSort : class
{
    [SerializeField, Required] private SortFilterPanel _menu = null!;
    [SerializeField, Required] private Animator _animator = null!;
    private PopupHide? _hide;

    public SortFilterPanel Menu => _menu;
    public bool IsOpen => GameObject.ActiveSelf;
    public bool IsHiding => Hide.Hiding;

    /// <summary>The animator's state last read while closing.</summary>
    public AnimatorStateInfo Info { get; private set; }

    private PopupHide Hide => _hide ??= new PopupHide(_animator);

    /// <summary>The screen's data while it runs.</summary>
    protected abstract TData? Data { get; }

    protected override void Awake() => _menu.AnimatedByOwner = true;

    public void SetActive(bool value)
    {
        if (!value)
        {
            _menu.EndHide();
            return;
        }
        if (IsOpen || Data is not { } data) return;
        // The pop-up and its sheet are one object, woken by the sheet's own opening: its Awake comes too late for this one.
        _menu.AnimatedByOwner = true;
        Open(_menu, data);
        Hide.Open();
    }

    protected abstract void Open(SortFilterPanel menu, TData data);

    protected abstract void Apply(TData data, TSort sort);

    public void MenuClose(TSort? sort)
    {
        if (Hide.Hiding) return;
        if (sort is not null && Data is { } data) Apply(data, sort);
        Hide.Close();
    }

    protected override void Update()
    {
        if (!Hide.Hiding) return;
        if (_animator.HasController) Info = _animator.GetCurrentAnimatorStateInfo(0);
        if (Hide.Ended()) _menu.EndHide();
    }
}
