using System.Numerics;
using Platform;
using Platform.UI;
using Vorel.UI;

/// <summary>An item slot was given a data index to show: (data index, item object).</summary>
public sealed class InfiniteScrollItemEvent : UIEvent<(int Index, GameObject Item)>;

/// <summary>
/// A strip of equal-sized items on a scroll rect: a fixed number of item objects is made once and, as the content
/// scrolls, the one leaving an end moves to the other end with a new data index. With an unrestricted scroll rect
/// the data indices wrap and the strip never ends; otherwise indices outside the data are hidden.
/// </summary>
public class InfiniteScroll : Behaviour
{
    public enum Direction { Vertical, Horizontal }

    private readonly LinkedList<RectTransform> _itemList = new();
    private readonly Dictionary<string, int> _updateItems = [];
    private float _diffPreFramePosition;
    private int _currentItemNo;
    private UIScrollRect? _scrollRect;
    private bool _warnedScale;

    public RectTransform? ItemPrototype { get; set; }
    public int InstantateItemCount { get; set; } = 9;
    public int MaximumItemCont { get; set; }
    public int ScrollItemCount { get; set; }
    public float TopMargin { get; set; }
    public float BackMargin { get; set; }
    public Direction ScrollDirection { get; set; }

    /// <summary>Pitch of the items along the axis (item size plus gap).</summary>
    public float ItemScale { get; set; }

    /// <summary>How many extra items stay alive before the view's start edge.</summary>
    public int LoopPosition { get; set; }

    /// <summary>What each item object is called, followed by its slot number.</summary>
    public string ItemName { get; set; } = "item_";

    public InfiniteScrollItemEvent OnUpdateItem { get; set; } = new();

    public UIScrollRect? ScrollRect => _scrollRect ??= FindScrollRect();

    public bool TypeUnrestricted => ScrollRect?.MovementType == MovementType.Unrestricted;

    private RectTransform Own => GameObject.Rect();

    private bool IsHorizontal => ScrollDirection == Direction.Horizontal;

    /// <summary>The strip position: it decreases as the user scrolls forward.</summary>
    public float AnchoredPosition => IsHorizontal ? Own.AnchoredPosition.X : -Own.AnchoredPosition.Y;

    public IReadOnlyCollection<RectTransform> Items => _itemList;

    protected override void Awake()
    {
        if (ItemPrototype is not null) ItemPrototype.GameObject.SetActive(false);
    }

    private UIScrollRect? FindScrollRect()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UIScrollRect>() is { } s) return s;
        return null;
    }

    public void Setup(int maximum)
    {
        if (ItemPrototype is not null && ItemPrototype.GameObject.ActiveSelf) ItemPrototype.GameObject.SetActive(false);
        MaximumItemCont = maximum;
        ScrollItemCount = InstantateItemCount;
        if (ScrollRect is { } sr)
        {
            if (sr.Content is not null) sr.Content.AnchoredPosition = Vector2.Zero;
            sr.Horizontal = IsHorizontal;
            sr.Vertical = !IsHorizontal;
            sr.Content = Own;
        }
        if (!TypeUnrestricted)
        {
            var length = TopMargin + ItemScale * maximum + BackMargin;
            Own.SizeDelta = IsHorizontal ? Own.SizeDelta with { X = length } : Own.SizeDelta with { Y = length };
        }
        ResetPosition();
        _updateItems.Clear();
        LayOut(true);
    }

    public void ResetPosition()
    {
        ScrollRect?.StopMovement();
        Own.AnchoredPosition = IsHorizontal ? Own.AnchoredPosition with { X = 0 } : Own.AnchoredPosition with { Y = 0 };
        _diffPreFramePosition = 0;
        _currentItemNo = 0;
    }

    public void Refresh()
    {
        foreach (var item in _itemList)
            if (_updateItems.TryGetValue(item.GameObject.Name, out var index)) UpdateItem(index, item.GameObject);
    }

    /// <summary>The item object last given this list index (taken modulo the number of objects); null when none.</summary>
    public GameObject? FindObject(int itemCount)
    {
        foreach (var (name, index) in _updateItems)
        {
            if (ListUnrestrictedCount(index) != itemCount) continue;
            foreach (var item in _itemList)
                if (item.GameObject.Name == name) return item.GameObject;
        }
        return null;
    }

    public int ItemUnrestrictedCount(int itemCount) => Wrap(itemCount, MaximumItemCont);

    public int ListUnrestrictedCount(int itemCount) => Wrap(itemCount, ScrollItemCount);

    /// <summary>Wraps an index into 0..n−1, negative indices counting back from the end.</summary>
    public static int Wrap(int i, int n)
    {
        if (n <= 0) return 0;
        if (i >= 0) return i % n;
        var m = -(long)i % n;
        return m == 0 ? 0 : n - (int)m;
    }

    private void LayOut(bool update)
    {
        var node = _itemList.First;
        for (var i = 0; i < InstantateItemCount; i++)
        {
            RectTransform item;
            if (node is not null)
            {
                item = node.Value;
                node = node.Next;
            }
            else
            {
                if (ItemPrototype is null) return;
                var copy = Instantiate(ItemPrototype.GameObject);
                copy.Transform.SetParent(Own, false);
                item = copy.Rect();
                _itemList.AddLast(item);
            }
            Place(item, i);
            item.GameObject.Name = ItemName + i;
            item.GameObject.SetActive(true);
            if (update) UpdateItem(i, item.GameObject);
        }
    }

    private void Place(RectTransform item, int slot)
    {
        var d = TopMargin + ItemScale * slot;
        item.AnchoredPosition = IsHorizontal ? new Vector2(d, 0) : new Vector2(0, -d);
    }

    private void UpdateItem(int index, GameObject item)
    {
        _updateItems[item.Name] = index;
        // A looping strip with no data has nothing to wrap into: its objects stay hidden, as a bounded one's would.
        var shown = TypeUnrestricted ? MaximumItemCont > 0 : index >= 0 && index < MaximumItemCont;
        if (TypeUnrestricted)
        {
            if (item.ActiveSelf != shown) item.SetActive(shown);
            if (shown) OnUpdateItem.Invoke((ItemUnrestrictedCount(index), item));
            return;
        }
        if (item.ActiveSelf != shown) item.SetActive(shown);
        if (shown) OnUpdateItem.Invoke((index, item));
    }

    protected override void Update()
    {
        if (_itemList.Count < InstantateItemCount) LayOut(false);
        if (_itemList.Count == 0) return;
        // A pitch of 0 (or less, or not a number) would make the recycling loops below never end.
        if (!(ItemScale > 0))
        {
            if (!_warnedScale) Log.Warning($"InfiniteScroll '{Transform.Path}': itemScale must be above 0; items are not recycled.");
            _warnedScale = true;
            return;
        }
        var p = AnchoredPosition;
        if (!float.IsFinite(p)) return;
        while (p - (TopMargin + _diffPreFramePosition) < -ItemScale * (LoopPosition + 2))
        {
            _diffPreFramePosition -= ItemScale;
            var item = _itemList.First!.Value;
            _itemList.RemoveFirst();
            _itemList.AddLast(item);
            var slot = InstantateItemCount + _currentItemNo;
            Place(item, slot);
            UpdateItem(slot, item.GameObject);
            _currentItemNo++;
        }
        while (p - (TopMargin + _diffPreFramePosition) > -ItemScale * (LoopPosition + 1))
        {
            _diffPreFramePosition += ItemScale;
            var item = _itemList.Last!.Value;
            _itemList.RemoveLast();
            _itemList.AddFirst(item);
            _currentItemNo--;
            Place(item, _currentItemNo);
            UpdateItem(_currentItemNo, item.GameObject);
        }
    }
}
