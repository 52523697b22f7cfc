/*
 * Shows a long list through a few live items that an IContentFiller fills, in terms of s, the
 * distance the content has scrolled past the view's start edge. Initialize finds the filler,
 * creates the pool and builds the list; refreshes, jumps and rebuilds then meet in the private
 * RefreshContent, which pools the visible items, places one item and lets FillWindow add
 * neighbours until the view is covered. Scroll events and the timed scroll stepped from Update
 * call FillWindow directly. ContentSize, _cachedSizes and the totals in ListInfo describe the same
 * measured items and must change together. ListScrollRectHelper sits on the content and requests a
 * refresh when its cross size changes.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using Platform.Widgets;
using Vorel.UI;

/// <summary>What a list screen gives its list: the item count, each item's type, and a filled item object.</summary>
public interface IContentFiller
{
    /// <summary>The object that shows item <paramref name="index"/>; <paramref name="obj"/> is a pooled object of the same type to fill again, or null.</summary>
    GameObject? GetListItem(int index, int itemType, GameObject? obj);

    /// <summary>
    /// Read once per refill and kept in _itemCount, so a changed count shows only after a refresh
    /// or rebuild. A negative count is taken as 0.
    /// </summary>
    int GetItemCount();

    /// <summary>Any number; it only matches pooled objects to items.</summary>
    int GetItemType(int index);
}

/// <summary>
/// A scroll view that lays its content out as one column or row and keeps only the items that overlap the view alive.
/// Unseen items are estimated from the average measured size; items that leave the view are pooled by type.
/// </summary>
public class ListScrollRect : Vorel.UI.UIScrollRect
{
    public enum ScrollDirection { VerticalTop, HorizontalLeft, VerticalBottom, HorizontalRight }

    /// <summary>
    /// Where a timed scroll brings the item to rest: at the view's start edge, centred, or with its
    /// end on the view's end edge.
    /// </summary>
    public enum ListAnchor { Beginning, Middle, End }

    /// <summary>
    /// Order among the content's children: Last makes sibling order follow item index, First makes
    /// it run the other way, and None leaves the order that parenting gives.
    /// </summary>
    public enum Sibling { None, First, Last }

    public sealed class ListItemInfo
    {
        /// <summary>
        /// Stays set while the record is pooled, so GetPooledObj can give an item its former object
        /// back.
        /// </summary>
        public int index;
        public int itemType;
        public GameObject? obj;
    }

    /// <summary>
    /// Running size totals for the estimates, plus the state of one timed scroll. Reset and
    /// ResetScroll clear the two halves separately, because a jump in the middle of a timed scroll
    /// refills the list without ending the scroll.
    /// </summary>
    public sealed class ListInfo
    {
        /// <summary>
        /// Sum of the sizes measured since the last refill began. An item counts once, however
        /// often it leaves the view and returns.
        /// </summary>
        public float currentTotalSize;
        public int currentCount;
        /// <summary>
        /// Copy of the running totals taken at the end of a refill. It stays fixed until the next
        /// one, so the estimate taken out for an item later equals the one put in.
        /// </summary>
        public float savedTotalSize;
        public int savedCount;
        /// <summary>
        /// True once the estimates for unmeasured items are part of ContentSize; until then a newly
        /// measured item replaces nothing.
        /// </summary>
        public bool usedSavedSize;
        /// <summary>
        /// Target of the timed scroll; -1 means that none is running.
        /// </summary>
        public int scrollToIndex = -1;
        public double scrollingStart;
        public float scrollFrom;
        public float scrollTo;
        /// <summary>
        /// Duration in milliseconds; 0 or less reaches the target in one step.
        /// </summary>
        public float scrollDelta;
        /// <summary>
        /// Distance added to the target along the list; a positive value scrolls further towards
        /// the end.
        /// </summary>
        public float scrollOffset;
        public ListAnchor scrollAnchor;

        public float CurrentAvgSize => currentCount > 0 ? currentTotalSize / currentCount : 0;
        public float SavedAvgSize => savedCount > 0 ? savedTotalSize / savedCount : 0;

        public void Reset()
        {
            currentTotalSize = savedTotalSize = 0;
            currentCount = savedCount = 0;
            usedSavedSize = false;
        }

        public void ResetScroll()
        {
            scrollDelta = scrollOffset = scrollFrom = scrollTo = 0;
            scrollingStart = 0;
            scrollToIndex = -1;
        }
    }

    private readonly List<ListItemInfo> _visible = [];
    private readonly List<ListItemInfo> _pooled = [];
    /// <summary>
    /// Size by item index, measured since the last refill. A key means that ContentSize already
    /// holds the item's real size and not an estimate, so entries stay when the item is pooled.
    /// </summary>
    private readonly Dictionary<int, float> _cachedSizes = [];
    private readonly ListInfo _info = new();
    private bool _initialized;
    private IContentFiller? _filler;
    private int _itemCount;
    private Transform? _pooledObjContainer;
    private MouseOrTouch? _lastDragEventData;
    /// <summary>
    /// Nesting depth of SuspendDrag. Only the outermost pair ends and restarts the drag, as a
    /// refill can shift the content several times inside its own pair.
    /// </summary>
    private int _endDragTempCount;
    private ListScrollRectHelper? _helper;
    /// <summary>
    /// Above 0 while the private RefreshContent runs, including the nested refills that a jump
    /// inside FillWindow causes.
    /// </summary>
    private int _refreshDepth;
    /// <summary>
    /// First item of a rebuild that waits for OnEnable; -1 means none is waiting.
    /// </summary>
    private int _pendingStart = -1;

    public bool InitializeOnStart { get; set; } = true;
    public GameObject? ContentFillerInterfaceObject { get; set; }
    public ScrollDirection ScrollDir { get; set; } = ScrollDirection.VerticalTop;
    public Sibling SiblingOrder { get; set; }

    /// <summary>Left, right, top, bottom.</summary>
    public Vector4 Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Authoring flags kept with the scene data; nothing at run time reads them.</summary>
    public bool EditorShowPadding { get; set; }

    public bool CheckSnaps { get; set; }

    [NotSerialized] public bool MarkForRefresh { get; set; }

    public bool Initialized => _initialized;
    public GameObject? ContentFillerObject => ContentFillerInterfaceObject;
    public IContentFiller? ContentFillerInterface => _filler;
    public float PaddingLeft => Padding.X;
    public float PaddingRight => Padding.Y;
    public float PaddingTop => Padding.Z;
    public float PaddingBottom => Padding.W;
    public int VisiBleObjsCount => _visible.Count;
    public IReadOnlyList<ListItemInfo> VisibleObjs => _visible;

    /// <summary>The rows in view carrying a <typeparamref name="T"/>, first row first.</summary>
    public IReadOnlyList<T> VisibleItems<T>() where T : class =>
        [.. _visible.OrderBy(v => v.index).Select(v => v.obj?.GetComponent<T>()).OfType<T>()];
    public int ItemCount => _itemCount;
    public ListInfo Info => _info;

    private bool IsVertical => ScrollDir is ScrollDirection.VerticalTop or ScrollDirection.VerticalBottom;
    private int AxisIndex => IsVertical ? 1 : 0;

    // Item coordinates grow against the axis for lists that start at the top or the right.
    private float ItemSign => ScrollDir is ScrollDirection.VerticalTop or ScrollDirection.HorizontalRight ? -1 : 1;
    /// <summary>
    /// Content moves against the direction of scrolling, hence the opposite sign. For VerticalTop a
    /// content y of 120 gives s = 120; for HorizontalLeft an x of -120 gives the same.
    /// </summary>
    private float ContentSign => -ItemSign;
    private float AnchorValue => ScrollDir is ScrollDirection.VerticalTop or ScrollDirection.HorizontalRight ? 1 : 0;

    private float PaddingStart => ScrollDir switch
    {
        ScrollDirection.VerticalTop => Padding.Z,
        ScrollDirection.HorizontalLeft => Padding.X,
        ScrollDirection.VerticalBottom => Padding.W,
        _ => Padding.Y,
    };

    private float PaddingEnd => ScrollDir switch
    {
        ScrollDirection.VerticalTop => Padding.W,
        ScrollDirection.HorizontalLeft => Padding.Y,
        ScrollDirection.VerticalBottom => Padding.Z,
        _ => Padding.X,
    };

    /// <summary>−s: the content's coordinate on the list axis in list terms.</summary>
    [NotSerialized]
    public float ContentPosition
    {
        get => -SpaceAbove;
        set => SetScroll(-value);
    }

    /// <summary>s: how far the content has moved back past the view's start edge.</summary>
    public float SpaceAbove => Content is null ? 0 : Content.AnchoredPosition.At(AxisIndex) * ContentSign;

    public float ViewportPosition => SpaceAbove;

    /// <summary>
    /// Reads and writes SizeDelta, which equals the real length only while both anchors coincide on
    /// the list axis, as ApplyAnchoring sets them.
    /// </summary>
    [NotSerialized]
    public float ContentSize
    {
        get => Content?.SizeDelta.At(AxisIndex) ?? 0;
        set { if (Content is not null) Content.SizeDelta = Content.SizeDelta.WithAt(AxisIndex, value); }
    }

    /// <summary>
    /// Content left past the view's end edge. It turns negative when the content ends inside the
    /// view: 1000 long, s = 650 and a view of 400 give -50.
    /// </summary>
    public float SpaceBelow => ContentSize - SpaceAbove - ViewportSize;

    public float ViewportSize => ViewRect.Rect.Size.At(AxisIndex);

    // A timed scroll runs on the frame clock, not the wall clock: a wall clock set back mid-scroll would stall it, and
    // the window's stepped runs see the same frames on a busy machine as on an idle one.
    public static double SystemTimeInMilliseconds => Engine.Current.Time.RealtimeSinceStartup * 1000;

    protected override void Start()
    {
        base.Start();
        if (InitializeOnStart) Initialize();
    }

    /// <summary>
    /// Runs its setup once and returns true at once afterwards, so public entry points can call it
    /// freely. A missing filler logs an error and returns false with nothing set up, so a later
    /// call tries again.
    /// </summary>
    public bool Initialize()
    {
        if (_initialized) return true;
        if (ContentFillerInterfaceObject is null)
        {
            Log.Error("ListScrollRect does not have an Content Filler Interface object attached to it.");
            return false;
        }
        _filler = ContentFillerInterfaceObject.GetComponent<IContentFiller>();
        if (_filler is null)
        {
            Log.Error("ListScrollRect could not find a component on the Content Filler Interface object that implements the IContentFiller.");
            return false;
        }
        // Set before the first build, because FillWindow can reach GoToListItem, which calls
        // Initialize again.
        _initialized = true;
        OnValueChanged.AddListener(Scrolled);
        // The pool's parent is inactive, which keeps pooled objects hidden. It has to exist before
        // RebuildContent, since items that leave the view are moved under it.
        var pool = new GameObject("PooledObjs");
        pool.Transform.SetParent(Transform, false);
        pool.SetActive(false);
        _pooledObjContainer = pool.Transform;
        DisableContentLayout();
        RebuildContent();
        if (Content is not null)
        {
            // Added after the first build, so the size the helper compares against is the one the
            // content has once that build is done.
            _helper = Content.GameObject.AddComponent<ListScrollRectHelper>();
            _helper.Setup(this);
        }
        return true;
    }

    private void DisableContentLayout()
    {
        if (Content is null) return;
        if (Content.GameObject.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            Log.Warning("ListScrollRect: Found a LayoutGroup component on the ScrollRect content. ListScrollRect controls the layout of the content. Disabling LayoutGroup.");
            group.Enabled = false;
        }
        if (Content.GameObject.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter)
        {
            Log.Warning("ListScrollRect: Found a ContentSizeFitter component on the ScrollRect content. ListScrollRect controls the size of the content. Disabling ContentSizeFitter.");
            fitter.Enabled = false;
        }
    }

    /// <summary>
    /// Discards the existing item objects and starts again from item 0 at s = 0, whereas
    /// RefreshContent reuses the objects and keeps the place.
    /// </summary>
    public void RebuildContent()
    {
        if (_filler is null)
        {
            Log.Error("ListScrollRect does not have an IContentFiller script attached to it.");
            return;
        }
        foreach (var r in _visible) Destroy(r.obj);
        foreach (var r in _pooled)
        {
            Destroy(r.obj);
            // The record stays in the pool without its object, so whoever takes it passes null to
            // the filler and gets a new object.
            r.obj = null;
        }
        // Must come before RefreshContent, which would otherwise put the destroyed objects into
        // the pool.
        _visible.Clear();
        if (IsVertical) Vertical = true;
        else Horizontal = true;
        if (Content is not null) ApplyAnchoring(Content);
        RefreshContent(0, 0);
        _info.ResetScroll();
    }

    public void RebuildContent(IContentFiller contentFiller)
    {
        _filler = contentFiller;
        RebuildOrInitialize();
    }

    public void RebuildContent(ScrollDirection scrollDir)
    {
        var (h, v) = (Horizontal, Vertical);
        SetDirection(scrollDir);
        if (IsVertical) Horizontal = h;
        else Vertical = v;
        RebuildOrInitialize();
    }

    public void RebuildContent(float paddingLeft, float paddingRight, float paddingTop, float paddingBottom, float spacing)
    {
        Padding = new Vector4(paddingLeft, paddingRight, paddingTop, paddingBottom);
        Spacing = spacing;
        RebuildOrInitialize();
    }

    public void RebuildContent(ScrollDirection scrollDir, float paddingLeft, float paddingRight, float paddingTop, float paddingBottom, float spacing)
    {
        SetDirection(scrollDir);
        Padding = new Vector4(paddingLeft, paddingRight, paddingTop, paddingBottom);
        Spacing = spacing;
        RebuildOrInitialize();
    }

    public void RebuildContent(IContentFiller contentFiller, ScrollDirection scrollDir, float paddingLeft, float paddingRight,
        float paddingTop, float paddingBottom, float spacing)
    {
        _filler = contentFiller;
        RebuildContent(scrollDir, paddingLeft, paddingRight, paddingTop, paddingBottom, spacing);
    }

    private void SetDirection(ScrollDirection scrollDir)
    {
        ScrollDir = scrollDir;
        // The helper is null until Initialize has added it; its Setup then reads ScrollDir itself.
        _helper?.SetScrollDirection(scrollDir);
    }

    /// <summary>
    /// Initialize ends in RebuildContent, so on success both branches leave the list built from
    /// item 0.
    /// </summary>
    private void RebuildOrInitialize()
    {
        if (_initialized) RebuildContent();
        else Initialize();
    }

    /// <summary>
    /// Refills around the first visible item without moving it on screen, and ends a timed scroll.
    /// </summary>
    public void RefreshContent()
    {
        if (!_initialized)
        {
            Initialize();
            return;
        }
        var first = _visible.Count == 0 ? null : _visible.MinBy(r => r.index);
        if (first?.obj is { } obj)
        {
            // The refill puts this item at PaddingStart, plus Spacing unless it is item 0, and s
            // is chosen to keep its distance from the view edge. With s = 250, start 230, padding
            // 10 and spacing 5, the new s is 35 and the new start 15: the item still begins 20
            // before the edge.
            var newS = SpaceAbove - StartOf(obj) + PaddingStart + (first.index != 0 ? Spacing : 0);
            RefreshContent(first.index, newS * ContentSign);
        }
        else RefreshContent(0, PaddingStart * ContentSign);
        _info.ResetScroll();
    }

    public void RefreshContent(float paddingLeft, float paddingRight, float paddingTop, float paddingBottom, float spacing)
    {
        Padding = new Vector4(paddingLeft, paddingRight, paddingTop, paddingBottom);
        Spacing = spacing;
        RefreshContent();
    }

    /// <summary>
    /// Several marks before the next Update lead to a single refresh.
    /// </summary>
    public void MarkRefreshContent() => MarkForRefresh = true;

    /// <summary>
    /// Asks for the rows again on the next update; with <paramref name="backToTop"/> the list stops, goes back to the
    /// top and is built from its first row before that.
    /// </summary>
    public void RefreshRows(bool backToTop)
    {
        if (backToTop)
        {
            StopMovement();
            VerticalNormalizedPosition = 1;
            RebuildWhenShown();
        }
        MarkRefreshContent();
    }

    /// <summary>
    /// Builds the list from the top, starting at <paramref name="startIndex"/>: now if it is shown, else once it is
    /// enabled, as it measures its view.
    /// </summary>
    public void RebuildWhenShown(int startIndex = 0)
    {
        // A later call before the list is enabled replaces the index, so only the last request is
        // built.
        _pendingStart = startIndex;
        if (IsActiveAndEnabled) RebuildPending();
    }

    private void RebuildPending()
    {
        var start = _pendingStart;
        _pendingStart = -1;
        RebuildOrInitialize();
        // _itemCount is current only after the rebuild above, so the range check has to follow it.
        // An index at or past the count leaves the list at its top.
        if (start > 0 && start < _itemCount) GoToListItem(start);
    }

    public GameObject InstantiateContent(GameObject obj)
    {
        var copy = Instantiate(obj);
        if (Content is not null) copy.Transform.SetParent(Content, false);
        return copy;
    }

    /// <summary>
    /// The row object for <paramref name="index"/>: the one handed back for reuse, else a new copy of
    /// <paramref name="template"/>; named "Row{index}" (walks find rows by it), under the content and shown.
    /// </summary>
    public GameObject RowFor(GameObject? reuse, GameObject template, int index)
    {
        var row = reuse ?? InstantiateContent(template);
        // A reused row comes out of the hidden pool: set up there it would be inactive and refuse its routines.
        if (reuse is not null && Content is not null) row.Transform.SetParent(Content, false);
        row.Name = "Row" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.SetActive(true);
        return row;
    }

    /// <summary>
    /// Puts the item's start on the view's start edge: with padding 10 and spacing 5, item 3 is
    /// placed at 15 and s becomes 15. Near the end of the list the refill scrolls back so that the
    /// view stays full. A running timed scroll is left alone, as FillWindow jumps through here
    /// during one.
    /// </summary>
    public void GoToListItem(int itemIndex)
    {
        if (!Initialize()) return;
        if (itemIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(itemIndex), $"[ListScrollRect] GoToListItem: itemIndex ({itemIndex}) must be greater than of equal to 0.");
        // Checked after Initialize, which fills _itemCount on first use. For an empty list the
        // upper bound is not checked and the refill ends without items.
        if (_itemCount > 0 && itemIndex >= _itemCount)
            throw new ArgumentOutOfRangeException(nameof(itemIndex), $"[ListScrollRect] GoToListItem: itemIndex ({itemIndex}) must be less than the item count ({_itemCount}).");
        RefreshContent(itemIndex, (PaddingStart + (itemIndex != 0 ? Spacing : 0)) * ContentSign);
    }

    /// <summary>
    /// Only records the request; Update moves the list frame by frame through StepScrollTo.
    /// </summary>
    public void ScrollToListItem(int itemIndex, ListAnchor anchor, float offset, float scrollDelta)
    {
        if (!Initialize()) return;
        if (itemIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(itemIndex), $"[ListScrollRect] ScrollToListItem: itemIndex ({itemIndex}) must be greater than of equal to 0.");
        if (_itemCount > 0 && itemIndex >= _itemCount)
            throw new ArgumentOutOfRangeException(nameof(itemIndex), $"[ListScrollRect] ScrollToListItem: itemIndex ({itemIndex}) must be less than the item count ({_itemCount}).");
        _info.ResetScroll();
        _info.scrollAnchor = anchor;
        _info.scrollOffset = offset;
        _info.scrollDelta = scrollDelta;
        _info.scrollToIndex = itemIndex;
        _info.scrollingStart = SystemTimeInMilliseconds;
        _info.scrollFrom = SpaceAbove;
    }

    /// <summary>
    /// A pooled record of that type, taken out of the pool, the one that last showed <paramref name="index"/> first;
    /// else a new record without an object. A refresh hands every shown row back to the pool and takes them again:
    /// each item gets its own object back, so its fill, tweens and picture loads are not moved to another item.
    /// </summary>
    protected virtual ListItemInfo GetPooledObj(int itemType, int index)
    {
        var at = -1;
        // The first record of the type is the fallback, and an exact index match ends the search.
        // With items 4 and 7 pooled under one type, asking for 7 takes the second record and
        // asking for 9 takes the first.
        for (var i = 0; i < _pooled.Count; i++)
        {
            if (_pooled[i].itemType != itemType) continue;
            if (_pooled[i].index == index) { at = i; break; }
            if (at < 0) at = i;
        }
        if (at < 0) return new ListItemInfo { itemType = itemType, index = index };
        var r = _pooled[at];
        _pooled.RemoveAt(at);
        return r;
    }

    public override void OnDragStart() => base.OnDragStart();

    public override void OnDrag(Vector2 delta)
    {
        base.OnDrag(delta);
        _lastDragEventData = Touch;
        // The user's drag takes over from a timed scroll.
        _info.ResetScroll();
    }

    public override void OnDragEnd()
    {
        base.OnDragEnd();
        _lastDragEventData = null;
    }

    /// <summary>
    /// Ends the base class's drag before the code moves the content, and ResumeDrag begins it again
    /// afterwards, so the drag restarts from the moved content. Without a drag in progress both do
    /// nothing.
    /// </summary>
    private void SuspendDrag()
    {
        if (_lastDragEventData is null) return;
        if (_endDragTempCount == 0) base.OnEndDrag(_lastDragEventData);
        _endDragTempCount++;
    }

    private void ResumeDrag()
    {
        if (_lastDragEventData is null || _endDragTempCount <= 0) return;
        if (--_endDragTempCount == 0) base.OnBeginDrag(_lastDragEventData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A waiting rebuild can initialize the list here; Start then finds it initialized and does
        // nothing more.
        if (_pendingStart >= 0) RebuildPending();
    }

    protected override void Update()
    {
        base.Update();
        if (MarkForRefresh)
        {
            RefreshContent();
            // Cleared after the refresh, so a mark set by size changes during the refresh does not
            // cause another one in the next frame.
            MarkForRefresh = false;
        }
        // Runs after the refresh, which has by then cancelled any timed scroll.
        if (_info.scrollToIndex != -1) StepScrollTo();
    }

    /// <summary>
    /// Moves a share of the remaining distance that grows with time, and estimates the target anew
    /// each frame as more items get measured. With a target of 1000 and a duration of 200 ms, a
    /// step at 20 ms goes from 0 to 100 and one at 40 ms covers a fifth of the remaining 900, to
    /// 280. Once the duration has passed the share is 1.
    /// </summary>
    private void StepScrollTo()
    {
        var (start, size) = EstimatedItem(_info.scrollToIndex);
        var target = start + _info.scrollOffset;
        if (_info.scrollAnchor == ListAnchor.End) target -= ViewportSize - size;
        else if (_info.scrollAnchor == ListAnchor.Middle) target -= (ViewportSize - size) / 2;
        var elapsed = SystemTimeInMilliseconds - _info.scrollingStart;
        var s = SpaceAbove;
        var remaining = MathF.Abs(target - s);
        if (remaining <= 0.5f)
        {
            _info.ResetScroll();
            return;
        }
        var t = _info.scrollDelta <= 0 ? 1 : Mathf.Clamp01((float)(elapsed / _info.scrollDelta));
        SetScroll(s + MathF.Sign(target - s) * remaining * t);
        FillWindow();
        // The target lies beyond an end of the list: s is pulled back to the nearest valid
        // position and the scroll ends there. Content shorter than the view would give a negative
        // s, hence the second test.
        if (SpaceBelow < 0 || SpaceAbove < 0)
        {
            SetScroll(SpaceBelow < 0 ? SpaceAbove + SpaceBelow : 0);
            if (SpaceAbove < 0) SetScroll(0);
            _info.ResetScroll();
            FillWindow();
        }
    }

    /// <summary>
    /// A visible item gives its real place. Others are counted from the nearest end of the window,
    /// without spacing: if item 10 starts at 400 and the average is 50, item 4 is taken to start at
    /// 100. The error shrinks as the scroll comes closer.
    /// </summary>
    private (float Start, float Size) EstimatedItem(int index)
    {
        foreach (var r in _visible)
            if (r.index == index && r.obj is { } o) return (StartOf(o), SizeOf(o));
        if (_visible.Count == 0) return (0, 0);
        var first = _visible.MinBy(r => r.index)!;
        var last = _visible.MaxBy(r => r.index)!;
        // An unseen item is taken to be of average size: with a size of 0 an end-anchored target would stop just
        // short of the view and the item would never be made.
        var avg = _info.CurrentAvgSize;
        return index < first.index
            ? (StartOf(first.obj!) - avg * (first.index - index), avg)
            : (StartOf(last.obj!) + avg * (index - last.index), avg);
    }

    private void Scrolled(Vector2 _)
    {
        // During a timed scroll StepScrollTo fills the window itself.
        if (Content is null || _filler is null || _info.scrollToIndex != -1) return;
        if (_visible.Count == 0 && _itemCount > 0)
        {
            Log.Warning("Something bad happened and now there are no visible items in the list. Since we have no idea what items need to be generate we are going to rebuild the list from the beginning.");
            RebuildContent();
            return;
        }
        FillWindow();
    }

    // Refill from one item: the heart of rebuilds, refreshes and jumps.
    private void RefreshContent(int itemIndex, float contentOffset)
    {
        if (Content is null || _filler is null) return;
        _refreshDepth++;
        SuspendDrag();
        try
        {
            // Comes first so that the items generated below can take their own objects back from
            // the pool.
            ReturnAllToPool();
            _cachedSizes.Clear();
            ContentSize = PaddingStart + PaddingEnd;
            SetContentCoordinate(0);
            _info.Reset();
            _itemCount = Math.Max(0, _filler.GetItemCount());
            if (_itemCount == 0) return;
            if (itemIndex < _itemCount)
            {
                // The offset is in content coordinates, which is why callers multiply by
                // ContentSign.
                if (contentOffset != 0) SetContentCoordinate(ContentCoordinate + contentOffset);
            }
            else itemIndex = _itemCount - 1;
            // An index past the end, such as 30 in a list of 12, becomes the last item and its
            // offset is dropped. The gap step below then scrolls back to fill the view.
            GenerateListItem(itemIndex, PaddingStart, false);
            FillWindow();
            if (itemIndex != 0) ContentSize += Spacing;
            // Positive when the content ends before the view does, as after a jump to one of the
            // last items. Scrolling back by the gap makes FillWindow add earlier items; if s is
            // still negative after that, the whole list is shorter than the view and s becomes 0.
            var gap = ViewportSize - (ContentSize - SpaceAbove);
            if (gap > 0)
            {
                SetScroll(SpaceAbove - gap);
                FillWindow();
                if (SpaceAbove < 0) SetScroll(0);
            }
            _info.savedTotalSize = _info.currentTotalSize;
            _info.savedCount = _info.currentCount;
            _info.usedSavedSize = true;
            AddEstimates();
        }
        finally
        {
            // In finally, so the drag and the depth are restored on the early return for an empty
            // list and when the filler throws.
            ResumeDrag();
            _refreshDepth--;
        }
    }

    /// <summary>
    /// Adds the average size for each item not yet measured, so that the scroll range fits the
    /// whole list. With 100 items, 10 to 19 visible, none measured above them and an average of 40,
    /// it adds 400 before and 3200 after. Spacing is left out here and added when an item is first
    /// measured.
    /// </summary>
    private void AddEstimates()
    {
        if (_visible.Count == 0) return;
        var first = int.MaxValue;
        var last = int.MinValue;
        foreach (var r in _visible)
        {
            first = Math.Min(first, r.index);
            last = Math.Max(last, r.index);
        }
        var n = first;
        // Measured items directly above the window already count in ContentSize and must not be
        // estimated again.
        for (var i = first - 1; i >= 0 && _cachedSizes.ContainsKey(i); i--) n--;
        var before = _info.SavedAvgSize * n;
        var after = last < _itemCount - 1 ? _info.SavedAvgSize * (_itemCount - 1 - last) : 0;
        if (before + after <= 0) return;
        ContentSize += before + after;
        // The space added above would push the visible items down, so the scroll position and the
        // items move by the same amount.
        if (before > 0) ShiftContentBy(before);
    }

    /// <summary>
    /// Here p is the edge of the neighbour: the end of the item before, or with atBeginning the
    /// start of the item after.
    /// </summary>
    private void GenerateListItem(int index, float p, bool atBeginning)
    {
        var type = _filler!.GetItemType(index);
        var record = GetPooledObj(type, index);
        record.index = index;
        record.obj = _filler.GetListItem(index, type, record.obj);
        if (record.obj is null)
        {
            // The record has already left the pool and is dropped; the visible list and the size
            // totals stay unchanged.
            Log.Error($"GetListItem returned a null object for item at index {index}");
            return;
        }
        var obj = record.obj;
        obj.SetActive(true);
        obj.Transform.SetParent(Content, false);
        var rt = obj.Rect();
        ApplyAnchoring(rt);
        // Added before positioning, because ShiftContentBy moves only visible items and the new
        // one has to move with them.
        _visible.Add(record);
        // The size is read right after this, so pending layout has to be applied first. It is not
        // forced while a layout rebuild is already running.
        if (!CanvasUpdateRegistry.IsRebuildingLayout && LayoutRebuilder.IsMarked(rt)) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        PositionListItem(record, p, atBeginning);
    }

    private void PositionListItem(ListItemInfo record, float p, bool atBeginning)
    {
        var rt = record.obj!.Rect();
        if (SiblingOrder == Sibling.First)
        {
            if (atBeginning) rt.SetAsLastSibling();
            else rt.SetAsFirstSibling();
        }
        else if (SiblingOrder == Sibling.Last)
        {
            if (atBeginning) rt.SetAsFirstSibling();
            else rt.SetAsLastSibling();
        }
        var size = rt.Rect.Size.At(AxisIndex);
        // Going backwards the start may be negative for a moment. With spacing 5, item 3 at 15 and
        // item 2 of size 50, item 2 gets -40; the shift of 55 below moves it to 15 and item 3 to
        // 70.
        var start = atBeginning ? p - Spacing - size : p + (record.index != 0 ? Spacing : 0);
        SetStart(rt, start);
        var had = _cachedSizes.TryGetValue(record.index, out var cached);
        // An item that returns with the same size is already counted, so only its position had to
        // be set.
        if (had && cached == size) return;
        // What ContentSize holds for this item so far: its last measured size, its estimate, or
        // nothing during a refill. An item estimated at 40 and measured at 50 with spacing 5
        // therefore adds 15.
        var prev = had ? cached : _info.usedSavedSize ? _info.SavedAvgSize : 0;
        ContentSize += size - prev + (!had && record.index != _itemCount - 1 ? Spacing : 0);
        if (atBeginning) ShiftContentBy(size - prev + (!had && record.index != 0 ? Spacing : 0));
        _info.currentTotalSize += size - (had ? cached : 0);
        if (!had) _info.currentCount++;
        _cachedSizes[record.index] = size;
    }

    /// <summary>
    /// Moves the scroll position and the visible items together, so that nothing moves on screen
    /// while the content grows at its start.
    /// </summary>
    private void ShiftContentBy(float amount)
    {
        SuspendDrag();
        SetScroll(SpaceAbove + amount);
        foreach (var r in _visible)
            if (r.obj is { } o) SetStart(o.Rect(), StartOf(o) + amount);
        ResumeDrag();
    }

    // Steps the window until the view is covered; each step adds, drops or jumps at most one item.
    private void FillWindow()
    {
        // Bounds the loop if the window never settles, for instance when the filler keeps
        // returning null for the same index.
        var guard = _itemCount + 64;
        while (UpdateListItems() && --guard > 0) { }
    }

    /// <summary>
    /// Returns true if an item was requested or a jump made, so that the caller looks again.
    /// Pooling alone returns false, because it uncovers nothing.
    /// </summary>
    private bool UpdateListItems()
    {
        var s = SpaceAbove;
        var v = ViewportSize;
        if (s + v <= PaddingStart + PaddingEnd) return false;
        if (_visible.Count == 0)
        {
            // Inside a refresh an empty window means the filler gave nothing: do not ask again in this pass.
            if (_refreshDepth > 0 || _itemCount == 0) return false;
            GoToListItem(0);
            return true;
        }
        int topIndex = -1, bottomIndex = -1;
        float topStart = float.MaxValue, bottomEnd = float.MinValue;
        // Runs backwards because ReturnPooledObj removes from the list. The edges include items
        // pooled in this pass, so even an emptied window still knows which index to continue from.
        for (var i = _visible.Count - 1; i >= 0; i--)
        {
            var r = _visible[i];
            var start = StartOf(r.obj!);
            var end = start + SizeOf(r.obj!);
            if (start < topStart || (start == topStart && r.index < topIndex))
            {
                topStart = start;
                topIndex = r.index;
            }
            if (end > bottomEnd || (end == bottomEnd && r.index > bottomIndex))
            {
                bottomEnd = end;
                bottomIndex = r.index;
            }
            // An item that only touches the view edge counts as outside. The tests for adding
            // neighbours are strict in the same way, so an item added for its overlap is not
            // pooled again in the next step.
            if (start >= s + v || end <= s) ReturnPooledObj(i);
        }
        var avg = _info.CurrentAvgSize;
        if (topStart >= s + v)
        {
            // The window lies wholly past the view, so it jumps by estimate instead of walking
            // item by item. With topStart 700, s = 400 and an average of 50 it goes back 6 items.
            // The cap keeps the cast to int in range, and without an average it goes back one
            // item.
            var n = avg > 0 ? (int)MathF.Min(MathF.Ceiling((topStart - s) / avg), int.MaxValue / 2f) : 1;
            GoToListItem(Math.Max(0, topIndex - n));
            return true;
        }
        if (topIndex >= 1 && topStart - Spacing > s)
        {
            GenerateListItem(topIndex - 1, topStart, true);
            return true;
        }
        // The same jump in the other direction, for a window wholly before the view; the sum is a
        // long so that it cannot overflow before it is limited to the last item.
        if (bottomEnd <= s)
        {
            var n = avg > 0 ? (int)MathF.Min(MathF.Ceiling((s - bottomEnd) / avg), int.MaxValue / 2f) : 1;
            GoToListItem((int)Math.Min((long)bottomIndex + n, _itemCount - 1));
            return true;
        }
        if (bottomEnd + Spacing < s + v && bottomIndex < _itemCount - 1)
        {
            GenerateListItem(bottomIndex + 1, bottomEnd, false);
            return true;
        }
        return false;
    }

    private void ReturnPooledObj(int visibleIndex)
    {
        var r = _visible[visibleIndex];
        _visible.RemoveAt(visibleIndex);
        if (r.obj is { } o)
        {
            o.SetActive(false);
            o.Transform.SetParent(_pooledObjContainer, false);
        }
        _pooled.Add(r);
    }

    private void ReturnAllToPool()
    {
        for (var i = _visible.Count - 1; i >= 0; i--) ReturnPooledObj(i);
    }

    /// <summary>
    /// Collapses anchors and pivot onto the list's start edge, so an anchored position is the
    /// distance from that edge and SizeDelta is the length. The cross axis keeps its settings.
    /// </summary>
    private void ApplyAnchoring(RectTransform rt)
    {
        var axis = AxisIndex;
        var a = AnchorValue;
        rt.AnchorMin = rt.AnchorMin.WithAt(axis, a);
        rt.AnchorMax = rt.AnchorMax.WithAt(axis, a);
        rt.Pivot = rt.Pivot.WithAt(axis, a);
    }

    /// <summary>
    /// Distance from the content's start edge to the item, positive in all four directions: in a
    /// VerticalTop list an anchored y of -230 gives 230.
    /// </summary>
    private float StartOf(GameObject o) => o.Rect().AnchoredPosition.At(AxisIndex) * ItemSign;

    private float SizeOf(GameObject o) => o.Rect().Rect.Size.At(AxisIndex);

    private void SetStart(RectTransform rt, float start) => rt.AnchoredPosition = rt.AnchoredPosition.WithAt(AxisIndex, start * ItemSign);

    private float ContentCoordinate => Content?.AnchoredPosition.At(AxisIndex) ?? 0;

    private void SetContentCoordinate(float value)
    {
        if (Content is not null) Content.AnchoredPosition = Content.AnchoredPosition.WithAt(AxisIndex, value);
    }

    private void SetScroll(float s) => SetContentCoordinate(s * ContentSign);
}

/// <summary>Watches the list's content: a change of its cross size (width of a vertical list) re-measures the items next frame.</summary>
public sealed class ListScrollRectHelper : Behaviour
{
    private ListScrollRect? _list;
    private ListScrollRect.ScrollDirection _direction;
    private float _lastSize;

    public void Setup(ListScrollRect listScrollRect)
    {
        // Set before SetScrollDirection, which logs an error and returns while no list is known.
        _list = listScrollRect;
        SetScrollDirection(listScrollRect.ScrollDir);
        GameObject.Rect().DimensionsChanged += OnDimensions;
    }

    public void SetScrollDirection(ListScrollRect.ScrollDirection scrollDirection)
    {
        if (_list is null)
        {
            Log.Error("No ListScrollRect set in ListScrollRectHelper when trying to set the scroll direction.");
            return;
        }
        _direction = scrollDirection;
        // Takes the size on the new cross axis as the baseline, so a change of direction is not
        // mistaken for a change of size.
        _lastSize = GetSize();
    }

    public float GetSize()
    {
        var r = GameObject.Rect().Rect;
        return _direction is ListScrollRect.ScrollDirection.VerticalTop or ListScrollRect.ScrollDirection.VerticalBottom ? r.Width : r.Height;
    }

    private void OnDimensions(RectTransform _)
    {
        if (_list is null) return;
        var size = GetSize();
        // The list itself changes the content's length while it fills, and that raises this event
        // too. Comparing only the cross size keeps those changes from requesting refresh after
        // refresh.
        if (size == _lastSize) return;
        _lastSize = size;
        // Only marks the list, so the refill runs from its Update and not inside the size event.
        _list.MarkForRefresh = true;
    }

    protected override void OnDestroy() => GameObject.Rect().DimensionsChanged -= OnDimensions;
}
