/*
 * Holds the collection screen's canvases and turns taps into graph events or filter changes. A
 * view button sends a SendKey to the state, and the task that then runs calls back into UICanvas
 * and CollectionMenu to set the header, buttons, backdrop and lists. The sort button skips the
 * graph and opens the panel on FrontCanvas that belongs to the current view. A confirmed panel
 * stores its setting in CollectionData first and then calls the list's Setup, which rebuilds the
 * rows from that data. The shared objects come from CollectionScene and may be null, in which case
 * the handlers do nothing or fall back to a default setting.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.UI;
using Vorel.UI;
using Material = Platform.Rendering.Material;

namespace CollectionEngine.UI;

/// <summary>The book's main canvas: the notice line, the menu bar, the three lists and the storage backdrop.</summary>
public sealed class UICanvas : Behaviour
{
    /// <summary>How far the lists move down while the notice line shows.</summary>
    public const float MessageMargin = -24;

    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private CollectionMenu _collectionMenu = null!;
    [SerializeField, Required] private WeaponList _weaponList = null!;
    [SerializeField, Required] private JobList _jobList = null!;
    [SerializeField, Required] private PictureList _pictureList = null!;
    [SerializeField, Required] private RawImage _background = null!;

    public CollectionMenu Menu => _collectionMenu;
    public WeaponList WeaponList => _weaponList;
    public JobList JobList => _jobList;
    public PictureList PictureList => _pictureList;
    /// <summary>
    /// Null while the line is hidden, so a caller can tell "no notice" from the empty text that
    /// SetMessage leaves behind.
    /// </summary>
    public string? Message => _message.GameObject.ActiveSelf ? _message.Value : null;
    public bool BackgroundShown => _background.GameObject.ActiveSelf;
    public RawImage Background => _background;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _uiCamera.SetActive(value);
    }

    /// <summary>
    /// Null or empty text hides the line and puts the margin back to 0. The margin goes to all
    /// three lists, the inactive ones too, so a list shown later already sits at the right height.
    /// </summary>
    public void SetMessage(string? text)
    {
        var shown = !string.IsNullOrEmpty(text);
        _message.GameObject.SetActive(shown);
        _message.Value = text ?? "";
        var margin = shown ? MessageMargin : 0;
        _weaponList.TopMargin(margin);
        _jobList.TopMargin(margin);
        _pictureList.TopMargin(margin);
    }

    public void EnableBackground(bool value) => _background.GameObject.SetActive(value);

    public void SetBackground(Material? material)
    {
        _background.Material = material;
        // The texture is needed beside the material because its size drives the layout below;
        // without one the rectangle keeps its former layout.
        _background.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        if (_background.Texture is not { } texture) return;
        // At the picture's own size, centred and scaled to cover the canvas: the backdrop may come at a fraction of the
        // screen's pixels (its luma half size), and stretched anchors would leave it a block in a corner.
        var rect = _background.RectTransform;
        // Anchors are brought to one point before SetNativeSize, so that the size set there is the
        // real size and not an offset from a stretched parent.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        _background.SetNativeSize();
        // Without a parent rectangle the room is the texture's own size, which gives a scale of 1.
        var room = rect.Parent is RectTransform parent ? parent.Rect.Size : new System.Numerics.Vector2(texture.Width, texture.Height);
        // The larger ratio wins, so no edge is left bare and the longer side overflows. A 500x200
        // texture in a 1000x600 room gives 2 and 3; at 3 it is drawn 1500x600. The lower bound of
        // 1 prevents a division by zero.
        var cover = MathF.Max(room.X / Math.Max(1, texture.Width), room.Y / Math.Max(1, texture.Height));
        rect.LocalScale = new System.Numerics.Vector3(cover, cover, 1);
    }
}

/// <summary>The canvas of the filter panels: the armory's, the soul book's and the shared picture panel.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private WeaponSort _weaponsort = null!;
    [SerializeField, Required] private JobMenu _jobMenu = null!;
    [SerializeField, Required] private SortFilterPanel _pictureSortMenu = null!;

    public WeaponSort WeaponSort => _weaponsort;
    public JobMenu JobMenu => _jobMenu;
    public SortFilterPanel PictureSortMenu => _pictureSortMenu;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _uiCamera.SetActive(value);
        // Hidden whichever value is passed, so showing the canvas never brings up the picture
        // panel by itself; SortButton opens it.
        _pictureSortMenu.GameObject.SetActive(false);
    }
}

/// <summary>The menu bar: the view's title and the buttons to the other views, the storage view and the filters.</summary>
public sealed class CollectionMenu : Behaviour
{
    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Button _storageButton = null!;
    [SerializeField, Required] private Button _sortButton = null!;
    [SerializeField, Required] private Button _jobButton = null!;
    [SerializeField, Required] private Button _weaponButton = null!;
    [SerializeField, Required] private Button _pictureButton = null!;
    [SerializeField, Required] private Image _storageImage = null!;
    // Atlas names of the storage button: in the armory, in the storage view.
    [SerializeField] private string[] _storageSprites = [];

    public string Header => _headerText.Value;
    public bool StorageShown => _storageButton.GameObject.ActiveSelf;
    public Sprite? StorageSprite => _storageImage.Sprite;

    protected override void Awake()
    {
        _storageButton.OnClick.AddListener(StorageButton);
        _sortButton.OnClick.AddListener(SortButton);
        _jobButton.OnClick.AddListener(JobButton);
        _weaponButton.OnClick.AddListener(WeaponButton);
        _pictureButton.OnClick.AddListener(PictureButton);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetHeader(string text) => _headerText.Value = text;

    public void SetButtonType(CollectionType type)
    {
        // Any other type leaves the buttons as they were.
        if (type is not (CollectionType.Weapon or CollectionType.Job or CollectionType.Picture)) return;
        _sortButton.GameObject.SetActive(true);
        // The button leading to the view already on screen is hidden, the other two are shown.
        _weaponButton.GameObject.SetActive(type != CollectionType.Weapon);
        _jobButton.GameObject.SetActive(type != CollectionType.Job);
        _pictureButton.GameObject.SetActive(type != CollectionType.Picture);
    }

    public void EnableStorageButton(bool value)
    {
        _storageButton.GameObject.SetActive(value);
        _storageImage.GameObject.SetActive(value);
        if (!value) return;
        // The state is read at the time of the call, so this must be called again after entering
        // or leaving the storage view for the picture to change.
        var index = CollectionScene.State?.IsStorage == true ? 1 : 0;
        // A sprite list that is too short clears the picture, and the native size is then left
        // alone.
        _storageImage.Sprite = index < _storageSprites.Length ? IconAtlas.Find(_storageSprites[index]) : null;
        if (_storageImage.Sprite is not null) _storageImage.SetNativeSize();
    }

    private static void Send(Task.SendKey key) => CollectionScene.State?.SendEvent(key);

    public void WeaponButton() => Send(Task.SendKey.WeaponList);
    public void JobButton() => Send(Task.SendKey.JobList);
    public void PictureButton() => Send(Task.SendKey.PictureList);
    /// <summary>
    /// One button serves both steps: in the armory it opens the storage view, and there it submits
    /// the marked moves.
    /// </summary>
    public void StorageButton() => Send(CollectionScene.State?.IsStorage == true ? Task.SendKey.Submit : Task.SendKey.Storage);

    public void SortButton()
    {
        if (CollectionScene.State is not { } state || CollectionScene.Front is not { } front) return;
        // The storage view shows the same weapon list, so it shares the armory's filter.
        if (state.IsWeapon || state.IsStorage) front.WeaponSort.Sort();
        else if (state.IsJob) front.JobMenu.Show();
        else if (state.IsPicture && CollectionScene.Data is { } data)
        {
            // The panel opens on the current picture setting; its callback runs on closing, and a
            // cancel changes neither the setting nor the list.
            front.PictureSortMenu.Show(SortFilterPanel.PictureLayout, menu => menu.ShowTypePicture(data.PictureSortFilter, (cancel, _, shown) =>
            {
                if (cancel) return;
                // Stored before Setup, so the setting is already current when the list is rebuilt.
                data.PictureSortFilter = SortFilterPanel.ReadPicture(shown, data.PictureSortFilter);
                CollectionScene.UI?.PictureList.Setup();
            }));
        }
    }

    public void OnInActionPictureCondition() => CollectionScene.UI?.PictureList.Setup();
}

/// <summary>The armory's filter panel: the shared weapon menu opened on the armory's setting; a confirm rebuilds the armory.</summary>
public sealed class WeaponSort : FilterPanelHost
{
    [SerializeField, Required] private WeaponMenu _weaponMenu = null!;

    public WeaponMenu Menu => _weaponMenu;

    protected override FilterMenu PanelMenu => _weaponMenu;

    /// <summary>
    /// The callback is set before the menu opens. With no collection data the menu starts from a
    /// default setting, and MenuClose then drops the result.
    /// </summary>
    public void Sort()
    {
        _weaponMenu.onClose = MenuClose;
        _weaponMenu.SetUp(CollectionScene.Data?.WeaponSearch ?? new WeaponSearch());
        Opened();
    }

    public void MenuClose(WeaponSearch? search)
    {
        // Runs on cancel as well as confirm, hence before the check for a null search.
        Closing();
        if (search is null || CollectionScene.Data is not { } data) return;
        data.WeaponSearch = search;
        CollectionScene.UI?.WeaponList.Setup();
    }
}

/// <summary>The soul book's filter menu: edits a copy of the book's soul setting; a confirm rebuilds the list.</summary>
// The closing controls call OnClose, as every filter menu names them.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case")]
public sealed class JobMenu : FilterMenu
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private StatusButton _possessButton = null!;
    [SerializeField, Required] private SortButton _classSort = null!;
    [SerializeField, Required] private SortButton _nameSort = null!;
    [SerializeField, Required] private SortButton _numberSort = null!;

    /// <summary>
    /// The working copy behind the controls; Show replaces it at each opening, which is how
    /// cancelled edits are dropped.
    /// </summary>
    private JobFilter _filter = new();

    public JobFilter Filter => _filter;

    /// <summary>
    /// The base menu gets the working copy's own sets, so changes made through them don't reach the
    /// stored setting before a confirm.
    /// </summary>
    protected override HashSet<int> Elements => _filter.elements;
    protected override HashSet<int> Types => _filter.types;

    /// <summary>
    /// The one table of sort buttons: Awake wires clicks from it and Refresh marks the chosen
    /// button, so a new order needs its entry here.
    /// </summary>
    private (SortButton Button, JobFilter.Sort Sort)[] Sorts =>
        [(_classSort, JobFilter.Sort.Class), (_nameSort, JobFilter.Sort.Name), (_numberSort, JobFilter.Sort.Number)];

    protected override void Awake()
    {
        base.Awake();
        _possessButton.Button.OnClick.AddListener(OnPossess);
        foreach (var (button, sort) in Sorts) button.Button.OnClick.AddListener(() => OnSort(sort));
    }

    /// <summary>
    /// Hides the base method instead of overriding it, so a call through a FilterMenu reference
    /// would skip the copy and the opening animation. The copy is taken first, so that whatever is
    /// drawn afterwards reads the fresh filter.
    /// </summary>
    public new void Show()
    {
        _filter = CollectionScene.Data?.JobFilter.Copy() ?? new JobFilter();
        SetActive(true);
        base.Show();
        PanelAnimator.Open(_animator);
    }

    public new void SetActive(bool value)
    {
        base.SetActive(value);
        // The receiver is a separate object and has to follow the menu on and off.
        _receiver.SetActive(value);
    }

    public override void Refresh()
    {
        base.Refresh();
        // The enum's number picks the state sprite: 0 for None, 1 for On, 2 for Off.
        _possessButton.Set(StateSprite((int)_filter.possess), _filter.possess);
        foreach (var (button, sort) in Sorts) button.Set(SortFrame(_filter.sort == sort), _filter.sort == sort ? 1 : 0);
    }

    public void OnSort(JobFilter.Sort sort)
    {
        _filter.sort = sort;
        Refresh();
    }

    /// <summary>On and off in turn; a menu never goes back to no filter.</summary>
    public static JobFilter.Select NextPossess(JobFilter.Select value) => value == JobFilter.Select.On ? JobFilter.Select.Off : JobFilter.Select.On;

    /// <summary>
    /// From None or Off the next value is On, and from On it is Off.
    /// </summary>
    public void OnPossess()
    {
        _filter.possess = NextPossess(_filter.possess);
        Refresh();
    }

    /// <summary>
    /// Starts the closing animation only; Update switches the objects off once it has ended.
    /// </summary>
    public override void OnCancel()
    {
        PanelAnimator.Close(_animator);
    }

    /// <summary>
    /// The confirm path: the closing control supplies the direction, which is written to the filter
    /// before it is stored.
    /// </summary>
    public override void OnClose(bool reverse)
    {
        OnCancel();
        _filter.reverse = reverse;
        if (CollectionScene.Data is not { } data) return;
        // Hands over the working object itself, so the menu and the data share it until the next
        // Show takes a new copy.
        data.JobFilter = _filter;
        CollectionScene.UI?.JobList.Setup();
    }

    protected override void Update()
    {
        // Polled each frame because the menu must stay active while it animates; this SetActive
        // switches the receiver off too.
        if (PanelAnimator.Closed(_animator)) SetActive(false);
    }
}
