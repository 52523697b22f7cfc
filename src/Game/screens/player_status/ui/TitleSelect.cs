using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;
using Vorel.Sort.UI;

namespace PlayerStatus.UI;

/// <summary>
/// The own titles in the sort's order, a recycling list under the title in use. A tap on a title hands its id to the
/// graph ("title_id"), which changes it; the title in use is greyed and cannot be picked.
/// </summary>
public sealed class TitleSelect : Behaviour, IContentFiller
{
    [SerializeField, Required] private TitleParts _currentTitle = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _listElement = null!;
    [SerializeField, Required] private TitleSort _titleSort = null!;

    private static StatusData? Data => PlayerStatus.Manager.Instance?.Parts.Data;

    public bool IsOpen => GameObject.ActiveSelf;
    public TitleParts CurrentTitle => _currentTitle;
    public ListScrollRect ScrollRect => _scrollRect;
    public IReadOnlyList<TitleParts> Rows => _scrollRect.VisibleItems<TitleParts>();

    protected override void Awake() => _listElement.SetActive(false);

    /// <summary>Sorts the owned titles again and redraws the list from the top.</summary>
    public void Setup()
    {
        if (Data is { } data)
        {
            data.CreateSortUserTitle();
            // Walks wait on this line: the rows are made as the list lays out.
            Log.Debug($"Title list: {data.TitleSort.order} {(data.TitleSort.reverse ? "descending" : "ascending")}, {data.SortUserTitleIds.Length} titles");
        }
        _scrollRect.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1;
        _scrollRect.RebuildWhenShown();
        Refresh();
    }

    public void Refresh()
    {
        _currentTitle.Setup(Data?.CurrentTitle);
        _scrollRect.MarkRefreshContent();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void OnSort() => _titleSort.Show();

    public int GetItemCount() => Data?.SortUserTitleIds.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (Data is not { } data || index < 0 || index >= data.SortUserTitleIds.Length) return obj;
        var row = _scrollRect.RowFor(obj, _listElement, index);
        var parts = row.GetComponent<TitleParts>()!;
        parts.SetPlate(_titleSort.Picture("title_button"));
        parts.Setup(data.GetUserTitle(data.SortUserTitleIds[index])?.title);
        return row;
    }
}

/// <summary>One title: its number, name and description; a row's button picks it unless it is the one in use.</summary>
public sealed class TitleParts : Behaviour
{
    private static readonly Color Plate = Color.FromBytes(0xB8, 0x7A, 0x28);

    [SerializeField, Required] private Text _titleId = null!;
    [SerializeField, Required] private Text _titleName = null!;
    [SerializeField, Required] private Text _titleDescription = null!;
    [SerializeField] private Image? _buttonImage = null;
    [SerializeField] private Button? _buttonEvent = null;
    [SerializeField] private Text? _buttonLabel = null;

    /// <summary>The button label's font materials: 0 for a title that may be chosen, 1 for the one in use.</summary>
    [SerializeField] private Platform.Rendering.Material?[] _textMaterials = [];

    public Model.Title? Title { get; private set; }
    public string NameShown => _titleName.Value;
    public bool Choosable => _buttonEvent is { Interactable: true };
    public Platform.Rendering.Material? LabelMaterial => _buttonLabel?.Material;

    protected override void Awake() => _buttonEvent?.OnClick.AddListener(OnSelect);

    /// <summary>The choose button's plate, tinted grey for the title in use; the authored colour stays without one.</summary>
    public void SetPlate(Platform.Rendering.Sprite? plate)
    {
        if (plate is null || _buttonImage is null || _buttonImage.Sprite == plate) return;
        _buttonImage.Sprite = plate;
        _hasPlate = true;
    }

    private bool _hasPlate;

    public void Setup(Model.Title? title)
    {
        Title = title;
        _titleId.Value = title is null ? "" : "No." + title.number.ToString(CultureInfo.InvariantCulture);
        _titleName.Value = title?.name ?? "";
        _titleDescription.Value = title?.description ?? "";
        if (_buttonEvent is null || _buttonImage is null) return;
        var inUse = title is null || title.id == (PlayerStatus.Manager.Instance?.Parts.Data.CurrentTitle?.id ?? 0);
        _buttonEvent.Interactable = !inUse;
        if (_hasPlate) _buttonImage.Color = inUse ? Color.Gray : Color.White;
        else _buttonImage.Color = inUse ? Color.Gray : Plate;
        if (_buttonLabel is not null)
        {
            _buttonLabel.Value = inUse ? "設定中" : "設定する";
            var index = inUse ? 1 : 0;
            if (index < _textMaterials.Length) _buttonLabel.Material = _textMaterials[index];
        }
    }

    public void OnSelect()
    {
        if (Title is null || PlayerStatus.Manager.Status is not { } state) return;
        state.TitleId = Title.id;
    }
}

/// <summary>
/// The title list's sort sheet: order by number, name or date earned, closed ascending or descending, or cancelled.
/// A sort chosen becomes the list's and the list is drawn again; either way the sheet plays "Hide" and then hides.
/// </summary>
public sealed class TitleSort : Behaviour
{
    public const string PictureBundle = "status-title-sort";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private TitleSelect _titleSelect = null!;
    // The sheet's menu: its blocks' and closing buttons' clicks are bound to it in the scene.
    [SerializeField, Required] private TitleMenu _menu = null!;

    private readonly BundleSprites _pictures = new(PictureBundle);
    private bool _picturesBound;
    private PopupHide? _hide;

    private PopupHide Hide => _hide ??= new PopupHide(_animator);

    public TitleMenu Menu => _menu;
    public bool IsOpen => GameObject.ActiveSelf;
    public IReadOnlyList<SelectTitle> Blocks => _menu.selectTitles;

    public Platform.Rendering.Sprite? Picture(string name) => _pictures.Get(name);

    /// <summary>The sheet's pictures, loaded with the title list.</summary>
    public System.Collections.IEnumerator LoadPictures() => _pictures.Load();

    protected override void OnDestroy() => _pictures.Release();

    public void Show()
    {
        if (IsOpen || PlayerStatus.Manager.Instance?.Parts.Data is not { } data) return;
        GameObject.SetActive(true);
        _receiver.SetActive(true);
        Hide.Open();
        Menu.onClose = MenuClose;
        Menu.Setup(data.TitleSort);
        Draw();
    }

    public void MenuClose(Vorel.Sort.TitleSort? sort)
    {
        if (Hide.Hiding) return;
        if (sort is not null && PlayerStatus.Manager.Instance?.Parts.Data is { } data)
        {
            data.TitleSort = sort;
            _titleSelect.Setup();
        }
        Hide.Close();
    }

    /// <summary>Put away at once, as the list closes.</summary>
    public void HideNow()
    {
        _receiver.SetActive(false);
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Hide.Ended()) HideNow();
    }

    // Each key's plate is title_sort_{0|1}, its label title_label_{order}_{0|1}.
    private void Draw()
    {
        if (!_picturesBound && _pictures.Loaded)
        {
            _picturesBound = true;
            foreach (var block in _menu.selectTitles)
            {
                var key = block.order.ToString().ToLowerInvariant();
                if (block.GetComponent<Image>() is { } plate)
                    block.Bind(plate, _pictures.Get("title_sort_1"), _pictures.Get("title_sort_0"));
                if (SceneLookup.Find<Image>(block.Transform, "Label") is { } label)
                    block.BindLabel(label, _pictures.Get($"title_label_{key}_1"), _pictures.Get($"title_label_{key}_0"));
            }
        }
        // Pictures bound after the menu drew: draw them once more.
        Menu.Refresh();
    }
}
