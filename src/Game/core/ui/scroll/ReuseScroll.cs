using System.Numerics;
using Platform;
using Platform.UI;
using Platform.Widgets;
using Vorel.UI;

namespace Vorel;

/// <summary>An item object of a reuse list that wants to hear which data index it now shows.</summary>
public interface IReuseItem
{
    void UpdateItem(int count);
}

/// <summary>A reuse list's item object was given a data index: (data index, item object).</summary>
public sealed class ReuseItemEvent : UIEvent<(int Index, GameObject Item)>;

/// <summary>
/// A recycling list on the widget kit's scroll view: a fixed number of equal-sized item objects under the items'
/// parent move to the other end of the list as the kit's content scrolls, and each announces the data index it shows.
/// </summary>
public class ReuseScroll : Behaviour
{
    private const float FarBefore = 100000;

    private readonly List<RectTransform> _listItems = [];
    private readonly Dictionary<string, int> _updateItems = [];
    private readonly Dictionary<string, int> _invokeItems = [];
    private float _framePosition;
    private int _currentNumber;
    private bool _isShorten;
    private bool _isReset;
    private bool _isRealize;
    private RectTransform? _ownRect;
    private Transform? _parent;
    private float _itemScale;
    private bool _warnedScale;

    public GameObject? ItemBase { get; set; }
    public UIScrollView? ScrollView { get; set; }
    public CanvasGroup? ScrollAlpha { get; set; }

    /// <summary>The widget spanning the whole list (the scroll view's content); sized to the list's length.</summary>
    public UIWidget? UiWidget { get; set; }

    /// <summary>The items' parent and, unless <see cref="ItemScale"/> is set, their pitch; the widget's object when not set.</summary>
    public UIGrid? UiGrid { get; set; }

    public int ItemCount { get; set; } = 10;
    public int ListCount { get; private set; }
    public float StartMargin { get; set; }
    public float EndMargin { get; set; }
    /// <summary>Keep the panel's clip region the size of the own rectangle when that changes.</summary>
    public bool AutoResizePanel { get; set; }

    /// <summary>Give the item objects drawing order by slot after each fill, so later rows draw over earlier ones.</summary>
    public bool AutoSibling { get; set; }
    public bool SiblingReverse { get; set; }

    /// <summary>An item object moved to a new index; the list's own fill listens here.</summary>
    public ReuseItemEvent OnUpdateItemEvent { get; private set; } = new();

    public ReuseItemEvent OnReuseItem { get; set; } = new();

    /// <summary>The range the clip region's centre can move over inside the content.</summary>
    public readonly record struct Square(float Top, float Bottom, float Left, float Right);

    public IReadOnlyList<RectTransform> ListItems => _listItems;

    public bool IsGridVertical => ScrollView?.Movement != ScrollMovement.Horizontal;

    /// <summary>Item pitch; when not set, the grid's cell height (a vertical list) or width, taken on first use and kept.</summary>
    public float ItemScale
    {
        get
        {
            if (_itemScale <= 0 && UiGrid is { } grid) _itemScale = IsGridVertical ? grid.CellHeight : grid.CellWidth;
            return _itemScale;
        }
        set => _itemScale = value;
    }

    // Found once, at the first set-up: the grid's object, else the widget's.
    private Transform? Parent => _parent ??= UiGrid?.Transform ?? UiWidget?.Transform;

    /// <summary>Decreases as the list scrolls forward.</summary>
    public float ScrollPosition
    {
        get
        {
            if (ScrollView?.Content is not { } c) return 0;
            return IsGridVertical ? -c.AnchoredPosition.Y : c.AnchoredPosition.X;
        }
    }

    private UIPanel? Panel => GetComponent<UIPanel>();

    private RectTransform OwnRect => _ownRect ??= GameObject.Rect();

    /// <summary>Stretches the own rectangle over its parent and clips the panel to it, unscrolled.</summary>
    public void InitPanel()
    {
        var rt = OwnRect;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.LocalScale = Vector3.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        ResizePanel();
        if (Panel is { } panel) panel.ClipOffset = Vector2.Zero;
    }

    /// <summary>The panel's clip region becomes the own rectangle.</summary>
    public void ResizePanel()
    {
        if (Panel is not { } panel) return;
        var r = OwnRect.Rect;
        panel.SetRect(r.XMin, r.YMin, r.Width, r.Height);
    }

    private void OnOwnDimensions(RectTransform _)
    {
        if (AutoResizePanel) ResizePanel();
    }

    protected override void OnEnable()
    {
        OwnRect.DimensionsChanged += OnOwnDimensions;
        if (AutoResizePanel) ResizePanel();
    }

    protected override void OnDisable() => OwnRect.DimensionsChanged -= OnOwnDimensions;

    /// <summary>
    /// Where the clip region's centre may lie inside the content bounds, in the view's space; soft edges widen it by
    /// their softness.
    /// </summary>
    public Square ScrollSquare()
    {
        var b = ScrollView?.ContentBounds ?? default;
        var panel = Panel;
        var clip = panel is { HasClipping: true } ? panel.ClipRect : OwnRect.Rect;
        float w = clip.Width, h = clip.Height;
        var top = b.YMax - h / 2;
        var bottom = b.YMin + h / 2;
        var left = b.XMin + w / 2;
        var right = b.XMax - w / 2;
        if (panel is { HasClipping: true })
        {
            var soft = panel.ClipSoftness;
            top += soft.Y;
            bottom -= soft.Y;
            right += soft.X;
            left -= soft.X;
        }
        return new Square(top, bottom, left, right);
    }

    public void Setup(int quantity, int count)
    {
        _framePosition = 0;
        _currentNumber = 0;
        ListCount = quantity;
        if (count > 0) ItemCount = count;
        ItemBase?.SetActive(false);
        _updateItems.Clear();
        _listItems.Clear();
        _invokeItems.Clear();
        OnUpdateItemEvent.RemoveAllListeners();
        OnUpdateItemEvent.AddListener(e => OnUpdateItem(e.Index, e.Item));
        if (Parent is not { } parent) return;
        var children = parent.Children.ToList();
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject == ItemBase) continue;
            if (_listItems.Count < ItemCount && children[i] is RectTransform rt) _listItems.Add(rt);
            else Destroy(children[i].GameObject);
        }
        for (var i = 0; i < ItemCount; i++)
        {
            if (i >= _listItems.Count)
            {
                if (ItemBase is null) break;
                var copy = Instantiate(ItemBase);
                copy.Transform.SetParent(parent, false);
                _listItems.Add(copy.Transform as RectTransform ?? copy.AddComponent<RectTransform>());
            }
            _listItems[i].GameObject.Name = "item_" + i;
            _listItems[i].GameObject.SetActive(false);
        }
        SetListSize(ListCount);
        _isReset = _isRealize = true;
        SetScrollPosition(FarBefore, false);
    }

    public void Reset(int quantity)
    {
        ScrollView?.StopMovement();
        _updateItems.Clear();
        var view = ViewLength;
        if (quantity < ListCount)
        {
            // The view would lie past the new end: bring it to the end next frame. The kit moves the content, not
            // the clip region, so the distance scrolled stands for the clip offset.
            var sq = ScrollSquare();
            var range = IsGridVertical ? MathF.Abs(sq.Top - sq.Bottom) : MathF.Abs(sq.Left - sq.Right);
            range -= ItemScale * (ListCount - quantity);
            _isShorten = range <= MathF.Abs(ScrollPosition);
        }
        ListCount = quantity;
        var size = SetListSize(quantity);
        _isRealize = true;
        _isReset = (IsGridVertical ? size.Y : size.X) < view;
        SetScrollPosition(FarBefore, false);
    }

    public void Refresh()
    {
        foreach (var item in _listItems)
            if (_updateItems.TryGetValue(item.GameObject.Name, out var index)) OnUpdateItemEvent.Invoke((index, item.GameObject));
    }

    public Vector2 SetListSize(int count)
    {
        var length = ItemScale * count + StartMargin + EndMargin;
        if (UiWidget is null) return Vector2.Zero;
        var rt = UiWidget.RectTransform;
        rt.SizeDelta = IsGridVertical ? new Vector2(rt.SizeDelta.X, length) : new Vector2(length, rt.SizeDelta.Y);
        return rt.SizeDelta;
    }

    public void SetScrollPosition(float scrollPosition, bool isInvoke)
    {
        var pitch = ItemScale;
        // A pitch of 0 cannot cover any position; the walks below would never end.
        if (!(pitch > 0) || !float.IsFinite(scrollPosition))
        {
            if (!_warnedScale) Log.Warning($"ReuseScroll '{Transform.Path}': the item pitch must be above 0 (set itemScale or the grid's cell size); items are not placed.");
            _warnedScale = true;
            return;
        }
        if (_listItems.Count == 0) return;
        while (scrollPosition - _framePosition < -(2 * pitch + StartMargin))
        {
            _framePosition -= pitch;
            var item = _listItems[0];
            _listItems.RemoveAt(0);
            _listItems.Add(item);
            var slot = _listItems.Count + _currentNumber;
            Place(item, slot);
            _invokeItems[item.GameObject.Name] = slot;
            _currentNumber++;
        }
        while (scrollPosition - _framePosition > -StartMargin)
        {
            _framePosition += pitch;
            var item = _listItems[^1];
            _listItems.RemoveAt(_listItems.Count - 1);
            _listItems.Insert(0, item);
            _currentNumber--;
            Place(item, _currentNumber);
            _invokeItems[item.GameObject.Name] = _currentNumber;
        }
        if (!isInvoke || _invokeItems.Count == 0) return;
        var n = _listItems.Count;
        for (var i = 0; i < n; i++)
        {
            var item = _listItems[i];
            if (_invokeItems.TryGetValue(item.GameObject.Name, out var index)) OnUpdateItemEvent.Invoke((index, item.GameObject));
            if (AutoSibling) _listItems[SiblingReverse ? n - 1 - i : i].SetSiblingIndex(i);
        }
        _invokeItems.Clear();
    }

    private void Place(RectTransform item, int slot)
    {
        var d = StartMargin + ItemScale * slot;
        item.AnchoredPosition = IsGridVertical ? new Vector2(item.AnchoredPosition.X, -d) : new Vector2(d, item.AnchoredPosition.Y);
    }

    private void OnUpdateItem(int index, GameObject item)
    {
        if (index < 0 || index >= ListCount)
        {
            item.SetActive(false);
            _updateItems.Remove(item.Name);
            return;
        }
        item.SetActive(true);
        item.GetComponentInChildren<IReuseItem>()?.UpdateItem(index);
        OnReuseItem.Invoke((index, item));
        _updateItems[item.Name] = index;
    }

    private float ViewLength => IsGridVertical ? OwnRect.Rect.Height : OwnRect.Rect.Width;

    protected override void Update()
    {
        if (ScrollAlpha is not null)
        {
            // The vertical bar leads; the horizontal one is followed when the vertical one has nothing new.
            if (!FollowAlpha(ScrollView?.VerticalScrollBar)) FollowAlpha(ScrollView?.HorizontalScrollBar);
        }
        SetScrollPosition(ScrollPosition, true);
        if (_isReset) ResetToStart();
        else if (_isShorten) ScrollView?.SetDragAmount(1, 1);
        _isReset = _isShorten = false;
        if (_isRealize && Panel is { } panel)
        {
            // A blink of the panel's alpha makes the clip redraw the moved items.
            var a = panel.Alpha;
            panel.Alpha = 0;
            panel.Alpha = a;
        }
        _isRealize = false;
    }

    private bool FollowAlpha(UIScrollBar? bar)
    {
        if (bar is null || ScrollAlpha is null) return false;
        var alpha = CanvasGroup.AlphaOf(bar.GameObject, out _, out _);
        if (MathF.Abs(alpha - ScrollAlpha.Alpha) <= 1e-4f) return false;
        ScrollAlpha.Alpha = alpha;
        return true;
    }

    // The content's anchored position 0 on the list axis is the list's start.
    private void ResetToStart()
    {
        if (ScrollView?.Content is not { } c) return;
        c.AnchoredPosition = IsGridVertical ? c.AnchoredPosition with { Y = 0 } : c.AnchoredPosition with { X = 0 };
    }

    protected override void OnDestroy()
    {
        _listItems.Clear();
        _updateItems.Clear();
        _invokeItems.Clear();
        _parent = null;
        OnReuseItem = new();
        OnUpdateItemEvent = new();
    }
}
