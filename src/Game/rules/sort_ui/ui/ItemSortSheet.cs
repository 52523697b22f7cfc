using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.Sort.UI;

/// <summary>
/// The item sort sheet (prefab "SortItemMenu"): the category and the show-empty switch. The screen that carries it
/// hands its own sort and is told the edited copy (none on cancel), takes it unless the sheet is already hiding, and
/// then closes the sheet. Its buttons are pictures of the sort bundle; the words and plain colours stand in while
/// those are missing.
/// </summary>
public sealed class ItemSortSheet : Behaviour
{
    public const string PictureBundle = "item-sort";

    // The sheet's menu: its blocks' and buttons' clicks are bound to it in the prefab.
    [SerializeField, Required] private ItemMenu _menu = null!;
    [SerializeField, Required] private Text _emptyLabel = null!;
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;

    private PopupHide? _hide;
    private readonly BundleSprites _pictures = new(PictureBundle);
    private bool _picturesBound;

    public ItemMenu Menu => _menu;
    public bool IsActive => GameObject.ActiveSelf;
    public bool Hiding => _hide is { Hiding: true };
    public IReadOnlyList<SelectItem> SelectItems => _menu.selectItems;
    public Sprite? EmptyShown => _menu.emptyButton?.Sprite;

    /// <summary>The show-empty button's pictures: [0] off, [1] on.</summary>
    public Sprite?[] EmptySprites { get; private set; } = [null, null];

    protected override void Awake()
    {
        _hide = new PopupHide(_animator);
        _menu.Redrawn += Show;
    }

    /// <summary>The sheet's pictures, loaded with the screen that carries it (once).</summary>
    public System.Collections.IEnumerator LoadPictures() => _pictures.Load();

    protected override void OnDestroy() => _pictures.Release();

    /// <summary>True while an answer may still be taken: shown and not yet hiding (a second OK meanwhile is ignored).</summary>
    public bool Answerable => IsActive && !Hiding;

    /// <summary>Shown with a copy of <paramref name="sort"/> to edit; <paramref name="onClose"/> hears OK (the copy) or cancel (none).</summary>
    public void Open(ItemSort sort, Action<ItemSort?> onClose)
    {
        GameObject.SetActive(true);
        BindPictures();
        _menu.onClose = onClose;
        _menu.Setup(sort);
        _hide?.Open();
    }

    /// <summary>Plays the hiding; the sheet goes once it has played (at once without its animator).</summary>
    public void Close()
    {
        if (_hide is null || !_hide.Close()) GameObject.SetActive(false);
    }

    public void Hide() => GameObject.SetActive(false);

    // Each block's pictures are named by its category: item_filter_{filter}_{0|1}, labels item_label_{filter}_{0|1}.
    private void BindPictures()
    {
        if (_picturesBound || !_pictures.Loaded) return;
        _picturesBound = true;
        foreach (var block in _menu.selectItems) block.BindPictures(_pictures, "item", block.filter.ToString().ToLowerInvariant());
        EmptySprites = [_pictures.Get("item_empty_0"), _pictures.Get("item_empty_1")];
        _menu.emptySprites = EmptySprites;
    }

    // After each redraw of the menu; the words show only when the sheet's bundle gave no switch picture (a logged load failure).
    private void Show()
    {
        var emptySprite = EmptySprites[_menu.EmptySprite];
        if (emptySprite is not null && _menu.emptyButton is { } button) button.Color = Color.White;
        _emptyLabel.Value = emptySprite is not null ? "" : _menu.EmptySprite == 1 ? "所持数0も表示：ON" : "所持数0も表示：OFF";
        foreach (var block in _menu.selectItems) block.Draw(block.SelectShown);
    }

    protected override void Update()
    {
        if (_hide is not null && _hide.Ended()) GameObject.SetActive(false);
    }
}
