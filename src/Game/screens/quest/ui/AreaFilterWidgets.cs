using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;
using Vorel.Sort;

namespace Quest.UI;

/// <summary>The filter dialog's label pictures ("btnlabel_{id}_on/off").</summary>
public interface IAreaFilterAsset
{
    Platform.Rendering.Texture2D? GetFilterLabel(int id, bool selected);
}

/// <summary>
/// The area filter dialog over the area list (one saved choice per filter tab, logged to the server on submit) or over
/// the room list (one saved choice, and the list reloads). It closes through its animator's "IsHide" and switches off
/// once "Hide" has played.
/// </summary>
public sealed class AreaFilter : QuestPanel
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private AreaFilterMenu _filterMenu = null!;

    private QuestData? _data;
    private int _filterId;
    private Action? _onSubmit;

    public AreaFilterMenu Menu => _filterMenu;
    public bool Closing => _animator.GetBool("IsHide");

    /// <summary>Opens over the area list on the choice of the tab in front (filter id 0 while no tab is).</summary>
    public void SetupArea(QuestFSM state, QuestData data, Action onSubmit)
    {
        _data = data;
        _onSubmit = onSubmit;
        var tabs = data.AreaList?.area_filters;
        _filterId = state.FilterIndex >= 0 && tabs is not null && state.FilterIndex < tabs.Length ? tabs[state.FilterIndex]?.id ?? 0 : 0;
        Show();
        _filterMenu.Setup(data.GetAreaSort(_filterId), data.AreaList?.area_filter_categories, QuestManager.Asset, OnCloseArea);
    }

    /// <summary>Opens over the room list on its one saved choice; a submit saves it and the list reloads.</summary>
    public void SetupRoom(QuestData data, Model.AreaFilterCategory?[]? categories, Action onSubmit)
    {
        _data = data;
        _onSubmit = onSubmit;
        Show();
        _filterMenu.Setup(data.RoomSort, categories, QuestManager.Asset, OnCloseRoom);
    }

    private void Show()
    {
        SetActive(true);
        _animator.SetBool("IsHide", false);
        _animator.Play("Show", 0, 0);
    }

    private void OnCloseArea(AreaSort? sort)
    {
        if (Closing || _data is null) return;
        if (sort is not null)
        {
            _data.SetAreaSort(_filterId, sort);
            _onSubmit?.Invoke();
            // Statistics only: the saved choice and the rebuilt list do not wait for it.
            ApiCall.SendAreaFilterLog(_filterId, [.. sort.filterIds.Order()], null);
        }
        _animator.SetBool("IsHide", true);
    }

    private void OnCloseRoom(AreaSort? sort)
    {
        if (Closing || _data is null) return;
        if (sort is not null)
        {
            SortMenuData.RoomAreaSort = sort;
            _data.RoomSort = sort;
            _onSubmit?.Invoke();
        }
        _animator.SetBool("IsHide", true);
    }

    protected override void Update()
    {
        if (!Closing) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) SetActive(false);
    }
}

/// <summary>The dialog's menu: one block per category, one toggle per filter, editing a copy handed back on submit.</summary>
public sealed class AreaFilterMenu : QuestWidget
{
    public const string ExceptOff = "except_off";
    public const string ExceptOn = "except_on";

    [SerializeField, Required] private List<AreaFilterCategory> _categoryList = [];
    [SerializeField, Required] private GameObject _debugMenu = null!;
    [SerializeField, Required] private Image _exceptImage = null!;

    private Action<AreaSort?>? _onClose;
    private IAreaFilterAsset? _labelAsset;

    public AreaSort AreaSort { get; private set; } = new();
    public IReadOnlyList<AreaFilterCategory> Categories => _categoryList;

    public void Setup(AreaSort sort, Model.AreaFilterCategory?[]? categories, IAreaFilterAsset? asset, Action<AreaSort?> onClose)
    {
        AreaSort = sort.Copy();
        _labelAsset = asset;
        _onClose = onClose;
        var list = (categories ?? []).Where(c => c is not null).ToList();
        for (var i = 0; i < list.Count; i++)
        {
            if (_categoryList.Count < i + 1)
            {
                var copy = Instantiate(_categoryList[0].GameObject, _categoryList[0].Transform.Parent);
                copy.Name = FormattableString.Invariant($"Category{i}");
                _categoryList.Add(copy.GetComponent<AreaFilterCategory>()!);
            }
            _categoryList[i].SetActive(true);
            _categoryList[i].Setup(list[i]!, this);
        }
        for (var i = list.Count; i < _categoryList.Count; i++) _categoryList[i].SetActive(false);
        Refresh();
        ShowExcept();
        _debugMenu.SetActive(false);
    }

    private void Refresh()
    {
        foreach (var category in _categoryList)
            if (category.GameObject.ActiveSelf) category.SetButtonSelectLabel(AreaSort, _labelAsset);
    }

    private void ShowExcept() => Mark(_exceptImage, AreaSort.exceptFilter ? ExceptOn : ExceptOff, Asset);

    /// <summary>A picture from the screen's mark sheet; false (the image untouched) without it.</summary>
    internal static bool Mark(Image image, string sprite, QuestAsset? asset)
    {
        if (asset?.Marks.Get(sprite) is not { } found) return false;
        image.Sprite = found;
        image.Color = Color.White;
        image.SetNativeSize();
        return true;
    }

    public void BtnFilter(AreaFilterButton button)
    {
        if (!AreaSort.filterIds.Remove(button.FilterId)) AreaSort.filterIds.Add(button.FilterId);
        Refresh();
    }

    public void BtnReset()
    {
        AreaSort.filterIds.Clear();
        Refresh();
    }

    public void BtnExceptFilter()
    {
        AreaSort.exceptFilter = !AreaSort.exceptFilter;
        ShowExcept();
    }

    public void BtnCancel() => _onClose?.Invoke(null);

    public void BtnSubmit() => _onClose?.Invoke(AreaSort.Copy());
}

/// <summary>One category block: its name and a toggle per filter, cloned from the first.</summary>
public sealed class AreaFilterCategory : Behaviour
{
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private List<AreaFilterButton> _filterList = [];

    public string CategoryName => _nameText.Value;
    public IReadOnlyList<AreaFilterButton> Buttons => _filterList;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.AreaFilterCategory category, AreaFilterMenu menu)
    {
        _nameText.Value = category.name ?? "";
        var filters = (category.area_filters ?? []).Where(f => f is not null).ToList();
        for (var j = 0; j < filters.Count; j++)
        {
            if (_filterList.Count < j + 1)
                _filterList.Add(Instantiate(_filterList[0].GameObject, _filterList[0].Transform.Parent).GetComponent<AreaFilterButton>()!);
            _filterList[j].SetActive(true);
            _filterList[j].Setup(filters[j]!, menu);
        }
        for (var j = filters.Count; j < _filterList.Count; j++) _filterList[j].SetActive(false);
    }

    public void SetButtonSelectLabel(AreaSort sort, IAreaFilterAsset? asset)
    {
        foreach (var button in _filterList)
        {
            if (!button.GameObject.ActiveSelf) continue;
            var selected = sort.filterIds.Contains(button.FilterId);
            button.SetSelectLabel(selected, asset?.GetFilterLabel(button.FilterId, selected));
        }
    }
}

/// <summary>One filter toggle: its button picture by choice, and the filter's label picture over it.</summary>
public sealed class AreaFilterButton : Behaviour
{
    public const string Off = "filter_button_off";
    public const string On = "filter_button_on";

    [SerializeField, Required] private Image _buttonImage = null!;
    [SerializeField, Required] private RawImage _labelImage = null!;
    [SerializeField, Required] private Button _button = null!;

    private AreaFilterMenu? _menu;

    public int FilterId { get; private set; }
    public bool Selected { get; private set; }

    protected override void Awake() => _button.OnClick.AddListener(() => _menu?.BtnFilter(this));

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.AreaFilter filter, AreaFilterMenu menu)
    {
        FilterId = filter.id;
        _menu = menu;
        GameObject.Name = FormattableString.Invariant($"Filter{filter.id}");
    }

    /// <summary>A label missing from the set leaves the label as it was.</summary>
    public void SetSelectLabel(bool selected, Platform.Rendering.Texture2D? texture)
    {
        Selected = selected;
        if (!AreaFilterMenu.Mark(_buttonImage, selected ? On : Off, QuestManager.Asset))
            _buttonImage.Color = selected ? new Color(0.75f, 0.44f, 0.13f, 1) : new Color(0.23f, 0.27f, 0.41f, 1);
        if (texture is null) return;
        _labelImage.Texture = texture;
        _labelImage.Enabled = true;
        _labelImage.SetNativeSize();
    }
}
