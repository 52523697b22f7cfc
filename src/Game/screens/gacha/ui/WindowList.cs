using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>One row of the front window's list: a picture, up to three small icons, a name, a note and a tap.</summary>
public sealed record WindowRow(string Name, string Info = "")
{
    public Func<Texture?>? Icon { get; init; }
    public Sprite? Rare { get; init; }
    public Sprite? Element { get; init; }
    public Sprite? Category { get; init; }
    public string Mark { get; init; } = "";
    public Action? Tap { get; init; }
    public Action? Taboo { get; init; }
}

/// <summary>
/// The front window's pooled list: every row of what the window shows (ticket stacks, a crystal, bonuses), only those in view alive, named "Row" and their place.
/// </summary>
public sealed class WindowList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scroll = null!;
    [SerializeField, Required] private GameObject _template = null!;

    private IReadOnlyList<WindowRow> _rows = [];

    public IReadOnlyList<WindowRow> Rows => _rows;
    public ListScrollRect Scroll => _scroll;

    protected override void Awake() => _template.SetActive(false);

    public void Show(IReadOnlyList<WindowRow> rows)
    {
        _rows = rows;
        GameObject.SetActive(rows.Count > 0);
        if (rows.Count == 0) return;
        if (!_scroll.Initialized) _scroll.Initialize();
        else _scroll.RebuildContent();
    }

    public void Hide()
    {
        _rows = [];
        GameObject.SetActive(false);
    }

    public int GetItemCount() => _rows.Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (obj is null)
        {
            obj = _scroll.InstantiateContent(_template);
            var button = obj.GetComponent<Button>()!;
            var at = obj.AddComponent<WindowListRow>();
            button.OnClick.AddListener(() => { if (at.Index < _rows.Count) _rows[at.Index].Tap?.Invoke(); });
            button.OnTaboo.AddListener(() => { if (at.Index < _rows.Count) _rows[at.Index].Taboo?.Invoke(); });
        }
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        obj.GetComponent<WindowListRow>()!.Fill(index, _rows[index]);
        return obj;
    }
}

/// <summary>A pooled row of <see cref="WindowList"/>: which entry it shows, its picture put once it has arrived.</summary>
public sealed class WindowListRow : Behaviour
{
    private WindowRow? _row;
    private RawImage? _icon;
    private System.Numerics.Vector2? _iconSize;

    public int Index { get; private set; }

    public void Fill(int index, WindowRow row)
    {
        Index = index;
        _row = row;
        Put("Name", row.Name);
        Put("Info", row.Info);
        Put("Mark", row.Mark);
        Sprite("Rare", row.Rare);
        Sprite("Element", row.Element);
        Sprite("Category", row.Category);
        _icon = SceneLookup.Find<RawImage>(Transform, "Icon");
        if (_icon is not null) _icon.GameObject.SetActive(false);
        if (GetComponent<Button>() is { } button) button.Taboo = row.Taboo is not null;
        ShowIcon();
    }

    protected override void Update() => ShowIcon();

    // A row's picture may still be loading when it is filled; it appears once there.
    private void ShowIcon()
    {
        if (_icon is null || _icon.GameObject.ActiveSelf || _row?.Icon?.Invoke() is not { } texture) return;
        _icon.Texture = texture;
        _icon.GameObject.SetActive(true);
        var rt = _icon.RectTransform;
        var side = _iconSize ??= rt.SizeDelta;
        rt.SizeDelta = side;
        rt.AnchoredPosition = rt.AnchoredPosition with { X = 8 + side.X / 2 };
    }

    private void Put(string child, string text)
    {
        if (SceneLookup.Find<Text>(Transform, child) is { } label) label.Value = text;
    }

    private void Sprite(string child, Sprite? sprite)
    {
        if (SceneLookup.Find<Image>(Transform, child) is not { } image) return;
        image.GameObject.SetActive(sprite is not null);
        if (sprite is null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }
}
