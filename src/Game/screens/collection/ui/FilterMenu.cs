using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.UI;

namespace CollectionEngine.UI;

/// <summary>
/// What every weapon filter menu shares: the element and type choices with their "all" button, the scroll put back
/// to its top on showing, and the three closing controls (ascending, descending, cancel). Its setting is the
/// subclass's.
/// </summary>
public abstract class FilterMenu : Behaviour
{
    [SerializeField, Required] private UIScrollRect _scroll = null!;
    [SerializeField, Required] private SelectButton _allSelect = null!;
    [SerializeField] private SelectButton[] _elementSelects = [];
    [SerializeField] private SelectButton[] _typeSelects = [];
    [SerializeField, Required] private Button _ascending = null!;
    [SerializeField, Required] private Button _descending = null!;
    [SerializeField, Required] private Button _cancel = null!;
    // Atlas names: select frames and sort frames (not chosen, chosen), three-state pictures (None, On, Off).
    [SerializeField] private string[] _flames = [];
    [SerializeField] private string[] _wideFlames = [];
    [SerializeField] private string[] _buttons = [];

    protected abstract HashSet<int> Elements { get; }
    protected abstract HashSet<int> Types { get; }

    protected override void Awake()
    {
        _allSelect.Button.OnClick.AddListener(SelectAll);
        foreach (var b in _elementSelects) b.Button.OnClick.AddListener(() => OnElement(b));
        foreach (var b in _typeSelects) b.Button.OnClick.AddListener(() => OnType(b));
        _ascending.OnClick.AddListener(() => OnClose(false));
        _descending.OnClick.AddListener(() => OnClose(true));
        _cancel.OnClick.AddListener(OnCancel);
    }

    public void Show()
    {
        SetActive(true);
        if (_scroll.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        Refresh();
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    private static Sprite? Pick(string[] names, int index) => (uint)index < (uint)names.Length ? IconAtlas.Find(names[index]) : null;

    protected Sprite? StateSprite(int state) => Pick(_buttons, state);

    protected Sprite? SortFrame(bool chosen) => Pick(_wideFlames, chosen ? 1 : 0);

    /// <summary>The frames of the choices; the subclass adds its own buttons.</summary>
    public virtual void Refresh()
    {
        _allSelect.SetSprite(Pick(_flames, Elements.Count == 0 && Types.Count == 0 ? 1 : 0));
        foreach (var b in _elementSelects) b.SetSprite(Pick(_flames, Elements.Contains(b.Id) ? 1 : 0));
        foreach (var b in _typeSelects) b.SetSprite(Pick(_flames, Types.Contains(b.Id) ? 1 : 0));
    }

    private static void Toggle(HashSet<int> ids, int id)
    {
        if (!ids.Remove(id)) ids.Add(id);
    }

    public void OnElement(SelectButton button)
    {
        Toggle(Elements, button.Id);
        Refresh();
    }

    public void OnType(SelectButton button)
    {
        Toggle(Types, button.Id);
        Refresh();
    }

    public void SelectAll()
    {
        Elements.Clear();
        Types.Clear();
        Refresh();
    }

    public abstract void OnClose(bool reverse);

    public abstract void OnCancel();
}
