using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Places the active children of its object that do not ignore layout; asks its parent for the room they need.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> _rectChildren = [];
    // Beside each listed child its layout roles, and what the list was made from.
    private readonly List<LayoutParts> _childParts = [];
    private bool _listed;
    private int _listedChildren, _listedComponents, _listedSettings, _listedToggles;
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;
    private int _childVersion;
    private Transform? _watched;
    private Vector2 _lastSize;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private RectOffset _padding = new();
    public RectOffset Padding { get => _padding; set { if (_padding != value) { _padding = value; LayoutRebuilder.SettingsChanged(); } } }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { if (_childAlignment != value) { _childAlignment = value; Unsettle(); SetDirty(); } }
    }

    protected RectTransform RectTransform => GameObject.EnsureRectTransform();
    protected IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    // The same list without the interface, so the per-rebuild walks do not allocate enumerators.
    private protected List<RectTransform> RectChildList => _rectChildren;

    public virtual float MinWidth => _totalMin.X;
    public virtual float PreferredWidth => _totalPreferred.X;
    public virtual float FlexibleWidth => _totalFlexible.X;
    public virtual float MinHeight => _totalMin.Y;
    public virtual float PreferredHeight => _totalPreferred.Y;
    public virtual float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    // The sizes read by this type, not through the interface (a rebuild asks every row of a long list).
    internal LayoutAsk AskAlong(int axis) => axis == 0 ? new(MinWidth, PreferredWidth, FlexibleWidth, LayoutPriority) : new(MinHeight, PreferredHeight, FlexibleHeight, LayoutPriority);

    protected override void Awake() => GameObject.EnsureRectTransform();

    /// <summary>Bumped when any layout group is enabled or disabled (whether an object has a live group follows it).</summary>
    internal static int Toggles { get; private set; }

    protected override void OnEnable()
    {
        Toggles++;
        Unsettle();
        RectTransform.DimensionsChanged += OnDimensions;
        _lastSize = RectTransform.Size;
        _watched = Transform;
        _watched.ChildrenWatchers++;
        _childVersion = _watched.ChildrenVersion;
        SetDirty();
    }

    protected override void OnDisable()
    {
        Toggles++;
        if (_watched is not null) _watched.ChildrenWatchers--;
        _watched = null;
        RectTransform.DimensionsChanged -= OnDimensions;
        SetDirty();
    }

    private void OnDimensions(RectTransform rt)
    {
        var size = rt.Size;
        if (size == _lastSize) return; // moving the group does not change its layout
        _lastSize = size;
        SetDirty();
    }

    /// <summary>The next rebuild places the children again even if none of them changed.</summary>
    private protected void Unsettle()
    {
        var parts = LayoutParts.Of(GameObject);
        parts.Settled = false;
        parts.MarkedReady = false;
    }

    protected void SetDirty()
    {
        if (Engine.HasCurrent && !IsDestroyed && GameObject.RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>Children added, removed, shown or hidden since the last frame mark their group dirty.</summary>
    internal static void DetectChildChanges()
    {
        // Only the transforms whose children changed are looked at: a screen of thousands of rows costs nothing here.
        var changed = Transform.TakeChildrenChanged();
        foreach (var t in changed)
        {
            if (t.IsDestroyed) continue;
            foreach (var c in t.GameObject.Components)
            {
                if (c is not LayoutGroup { IsActiveAndEnabled: true, _watched: not null } g) continue;
                if (ReferenceEquals(t, g._watched) && t.ChildrenVersion == g._childVersion) continue;
                g._watched = t;
                g._childVersion = t.ChildrenVersion;
                g.SetDirty();
            }
        }
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
        var t = Transform;
        if (KeepsListing()) return;
        ListVersion++;
        _rectChildren.Clear();
        _childParts.Clear();
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child is not RectTransform rt || !child.GameObject.ActiveInHierarchy) continue;
            var parts = LayoutParts.Of(child.GameObject);
            if (parts.IgnoresLayout) continue;
            parts.ListedIndex = _rectChildren.Count;
            _rectChildren.Add(rt);
            _childParts.Add(parts);
        }
        // Children's shown state follows their own flag only while this object is shown; the versions above track that flag.
        _listed = GameObject.ActiveInHierarchy;
        _listedChildren = t.ChildrenVersion;
        _listedComponents = GameObject.ComponentsChangedAnywhere;
        _listedSettings = LayoutRebuilder.SettingsVersion;
        _listedToggles = LayoutElement.Toggles;
    }

    /// <summary>The same children, shown and ignoring as before: the list stands (a long list is not walked again for it).</summary>
    private protected bool KeepsListing() =>
        _listed && _listedChildren == Own.ChildrenVersion && _listedComponents == GameObject.ComponentsChangedAnywhere
        && _listedSettings == LayoutRebuilder.SettingsVersion && _listedToggles == LayoutElement.Toggles;

    // This object's transform, held while enabled: a rebuild's checks read it without going through the object.
    private protected Transform Own => _watched ?? Transform;

    /// <summary>
    /// The layout parts of every child in order, while the list stands and holds every child (none hidden, ignoring
    /// layout or without a rectangle); otherwise null. A rebuild's walk over a long list takes each row's parts from
    /// here instead of reading each row's object for them.
    /// </summary>
    internal List<LayoutParts>? PartsOfEveryChild(int childCount) =>
        _rectChildren.Count == childCount && KeepsListing() ? _childParts : null;

    // Bumped each time the children are listed again: what is kept per listed child is kept for one list.
    private protected int ListVersion { get; private set; }

    /// <summary>The layout roles of the listed child at <paramref name="index"/>, without a lookup while no object's components changed.</summary>
    private protected LayoutParts ChildParts(int index) =>
        _listedComponents == GameObject.ComponentsChangedAnywhere && index < _childParts.Count
            ? _childParts[index]
            : LayoutParts.Of(_rectChildren[index].GameObject);

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => _totalMin.Get(axis);
    protected float GetTotalPreferredSize(int axis) => _totalPreferred.Get(axis);
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible.Get(axis);

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _totalMin = _totalMin.With(axis, min);
        _totalPreferred = _totalPreferred.With(axis, preferred);
        _totalFlexible = _totalFlexible.With(axis, flexible);
    }

    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where a block of that size (without padding) starts along an axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var surplus = RectTransform.Rect.Size.Get(axis) - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at a distance from the left (axis 0) or top (axis 1) edge, with a size or keeping its own.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        var s = size ?? child.SizeDelta.Get(axis);
        if (size is { } given && child.SizeDelta.Get(axis) != given) child.SizeDelta = child.SizeDelta.With(axis, given);
        var p = axis == 0 ? pos + s * child.Pivot.X : -pos - s * (1 - child.Pivot.Y);
        if (child.AnchoredPosition.Get(axis) != p) child.AnchoredPosition = child.AnchoredPosition.With(axis, p);
    }
}

/// <summary>The shared rule of horizontal and vertical groups: children in a row or column with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; LayoutRebuilder.SettingsChanged(); } } }
    private bool _childForceExpandWidth = true;
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { if (_childForceExpandWidth != value) { _childForceExpandWidth = value; LayoutRebuilder.SettingsChanged(); } } }
    private bool _childForceExpandHeight = true;
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { if (_childForceExpandHeight != value) { _childForceExpandHeight = value; LayoutRebuilder.SettingsChanged(); } } }
    private bool _childControlWidth = true;
    public bool ChildControlWidth { get => _childControlWidth; set { if (_childControlWidth != value) { _childControlWidth = value; LayoutRebuilder.SettingsChanged(); } } }
    private bool _childControlHeight = true;
    public bool ChildControlHeight { get => _childControlHeight; set { if (_childControlHeight != value) { _childControlHeight = value; LayoutRebuilder.SettingsChanged(); } } }
    private bool _reverseArrangement;
    public bool ReverseArrangement { get => _reverseArrangement; set { if (_reverseArrangement != value) { _reverseArrangement = value; LayoutRebuilder.SettingsChanged(); } } }

    // The children version the totals of each axis were last computed at (-1: none since enabled).
    private int _inputsX = -1, _inputsY = -1;

    // Per listed child what it asked and where it was put along each axis, in one array: a rebuild that lays out only
    // the marked children reads the rest here instead of visiting each (a long list's rows have left the caches).
    private struct ChildSlot
    {
        public LayoutSizes X, Y;
        public float PosX, SizeX, PosY, SizeY;
    }

    private ChildSlot[] _slots = [];
    // The list version and layout pass for which a rebuild's walk handed every child's sizes along each axis (0: none).
    private int _takenX = -1, _takenY = -1, _takenPassX, _takenPassY;
    // The list version each column of the slots was last filled for (-1: none).
    private int _sizedX = -1, _sizedY = -1, _placedX = -1, _placedY = -1;
    // The layout pass whose sizes every slot took along each axis (0: none): placing in that same pass reads them there.
    private int _sizesPassX, _sizesPassY;

    protected override void OnEnable()
    {
        _inputsX = _inputsY = -1;
        ForgetSlots();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        _inputsX = _inputsY = -1;
        ForgetSlots();
        base.OnDisable();
    }

    private void ForgetSlots()
    {
        _sizedX = _sizedY = _placedX = _placedY = _takenX = _takenY = -1;
        _sizesPassX = _sizesPassY = _takenPassX = _takenPassY = 0;
    }

    /// <summary>Whether this group reads its children's sizes along the axis into its slots (it controls that size).</summary>
    internal bool TakesChildSizes(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    /// <summary>A rebuild's walk over every listed child is about to hand their sizes (<see cref="TakeChildSizes"/>).</summary>
    internal void StartTaking(int n) => EnsureSlots(n);

    internal void TakeChildSizes(int i, int axis, LayoutSizes sizes) => Store(ref _slots[i], axis, sizes);

    private bool Took(int axis, int pass) =>
        pass != 0 && (axis == 0 ? _takenPassX == pass && _takenX == ListVersion : _takenPassY == pass && _takenY == ListVersion);

    /// <summary>Every listed child's sizes along the axis were handed in this pass.</summary>
    internal void TookEveryChild(int axis) => TookEveryChild(axis, LayoutRebuilder.Pass);

    private void TookEveryChild(int axis, int pass)
    {
        if (axis == 0) (_takenX, _takenPassX) = (ListVersion, pass);
        else (_takenY, _takenPassY) = (ListVersion, pass);
    }

    /// <summary>The object's one live controller, if it is a row or column and every layout role there is a stock one.</summary>
    internal static HorizontalOrVerticalLayoutGroup? SoleRowOrColumn(LayoutParts parts)
    {
        if (!parts.StockOnly) return null;
        HorizontalOrVerticalLayoutGroup? group = null;
        foreach (var (c, b) in parts.Controllers)
        {
            if (!LayoutParts.Live(b)) continue;
            if (group is not null || c is not HorizontalOrVerticalLayoutGroup g) return null;
            group = g;
        }
        return group;
    }

    /// <summary>
    /// Whether the object's one layout role that places children is a row or column controlling both sizes, whose
    /// list still stands and whose slots hold every child's sizes and places: it may lay out its marked children alone.
    /// </summary>
    internal static bool KeepsChildPlaces(LayoutParts parts)
    {
        var group = SoleRowOrColumn(parts);
        foreach (var (e, b) in parts.Calculators)
            if (LayoutParts.Live(b) && !ReferenceEquals(e, group)) return false;
        if (group is not { ChildControlWidth: true, ChildControlHeight: true } || !group.KeepsListing()) return false;
        var v = group.ListVersion;
        return group._sizedX == v && group._sizedY == v && group._placedX == v && group._placedY == v;
    }

    /// <summary>
    /// Whether the totals along an axis still hold: the same children, each asking what it asked before, and the
    /// children's sizes controlled (a size left to a child changes unreported). Otherwise they are about to be computed.
    /// </summary>
    internal bool KeepsInputs(int axis, bool childrenKept)
    {
        var version = Own.ChildrenVersion;
        if (childrenKept && ChildControlWidth && ChildControlHeight && (axis == 0 ? _inputsX : _inputsY) == version) return true;
        if (axis == 0) _inputsX = version;
        else _inputsY = version;
        return false;
    }

    private void EnsureSlots(int n)
    {
        if (_slots.Length < n) Array.Resize(ref _slots, Math.Max(n, _slots.Length * 2));
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        var alongOther = isVertical ^ (axis == 1);
        var children = RectChildList;
        var n = children.Count;
        if (control)
        {
            EnsureSlots(n);
            var parts = LayoutParts.Of(GameObject);
            if (LayoutRebuilder.LaysOutMarkedOnly(parts) && (axis == 0 ? _sizedX : _sizedY) == ListVersion)
            {
                // Only the marked children may ask something new; the rest asked what their slots hold.
                var marked = parts.Marked;
                for (var k = 0; marked is not null && k < marked.Count; k++)
                {
                    var (rect, childParts) = marked[k];
                    var i = childParts.ListedIndex;
                    if ((uint)i < (uint)n && ReferenceEquals(children[i], rect)) Store(ref _slots[i], axis, LayoutUtility.GetSizes(rect, childParts, axis));
                }
            }
            else
            {
                // The rebuild's walk just handed every child's sizes for this list and pass: the slots hold them.
                if (!Took(axis, LayoutRebuilder.Pass))
                    for (var i = 0; i < n; i++) Store(ref _slots[i], axis, LayoutUtility.GetSizes(children[i], ChildParts(i), axis));
                if (axis == 0) (_sizedX, _sizesPassX) = (ListVersion, LayoutRebuilder.Pass);
                else (_sizedY, _sizesPassY) = (ListVersion, LayoutRebuilder.Pass);
            }
        }
        else if (axis == 0) _sizedX = -1;
        else _sizedY = -1;
        for (var i = 0; i < n; i++)
        {
            GetChildSizes(i, axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOther && n > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    private static void Store(ref ChildSlot slot, int axis, LayoutSizes sizes)
    {
        if (axis == 0) slot.X = sizes;
        else slot.Y = sizes;
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical) => SetChildrenAlongAxis(axis, isVertical, null, 0, out _);

    /// <summary>
    /// Places every child along the axis and lays each one out right after placing it, while it is in the caches (a
    /// long list is walked once for both); answers whether a child's subtree holds a layout that cannot be kept.
    /// <paramref name="everyChild"/> is the group's list of every child's parts, so these are all of the object's
    /// children. With <paramref name="heightsPass"/> (widths only) each child's heights are asked right after its
    /// widths are laid out, for that pass; <paramref name="heightsKept"/> tells whether every child asked what it did.
    /// </summary>
    internal bool PlaceAndControlChildren(int axis, List<LayoutParts> everyChild, int heightsPass, out bool heightsKept) =>
        SetChildrenAlongAxis(axis, this is VerticalLayoutGroup, everyChild, heightsPass, out heightsKept);

    private bool SetChildrenAlongAxis(int axis, bool isVertical, List<LayoutParts>? controlEach, int heightsPass, out bool heightsKept)
    {
        var size = RectTransform.Rect.Size.Get(axis);
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOther = isVertical ^ (axis == 1);
        var children = RectChildList;
        var n = children.Count;
        // Laying out the marked alone, a child whose place and size come out as they were is not visited.
        var parts = control ? LayoutParts.Of(GameObject) : null;
        var markedOnly = parts is not null && LayoutRebuilder.LaysOutMarkedOnly(parts)
            && (axis == 0 ? _sizedX == ListVersion && _placedX == ListVersion : _sizedY == ListVersion && _placedY == ListVersion);
        // Sizes are final for the pass once read: the slots hold them when this pass's inputs step read every child
        // (a long list is not walked once more for them).
        var pass = LayoutRebuilder.Pass;
        var sizedThisPass = pass != 0 && (axis == 0 ? _sizesPassX : _sizesPassY) == pass && (axis == 0 ? _sizedX : _sizedY) == ListVersion
            || Took(axis, pass);
        if (control && !markedOnly && !sizedThisPass)
        {
            // Placing every child reads each one's sizes afresh; the slots take them with the places.
            EnsureSlots(n);
            for (var i = 0; i < n; i++) Store(ref _slots[i], axis, LayoutUtility.GetSizes(children[i], ChildParts(i), axis));
        }
        var walk = new ChildWalk(this, parts, axis, control, markedOnly, alignment, controlEach, heightsPass);
        // Laying out the heights goes from the last child back: the walk over the widths just before it ended there.
        var backwards = controlEach is not null && axis == 1;
        if (alongOther)
        {
            var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
            var lead = axis == 0 ? Padding.Left : Padding.Top;
            var inner = size - padding;
            for (var k = 0; k < n; k++)
            {
                var i = backwards ? n - 1 - k : k;
                GetChildSizes(i, axis, control, expand, out var min, out var preferred, out var flexible);
                var required = Mathf.Clamp(inner, min, flexible > 0 ? size : preferred);
                // GetStartOffset's sum, read once for the whole list.
                walk.Put(i, lead + (size - (required + padding)) * alignment, required);
            }
            return walk.Done(out heightsKept);
        }

        var pos = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var flexMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var lerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            lerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        // Backwards, each child's place (the sum of those before it) is worked out first, from the slots alone.
        if (backwards && (_places is null || _places.Length < n)) _places = new Vector2[Math.Max(n, (_places?.Length ?? 0) * 2)];
        for (var k = 0; k < n; k++)
        {
            var index = ReverseArrangement ? n - 1 - k : k;
            GetChildSizes(index, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = Mathf.LerpUnclamped(min, preferred, lerp) + flexible * flexMultiplier;
            if (backwards) _places![index] = new Vector2(pos, childSize);
            else walk.Put(index, pos, childSize);
            pos += childSize + Spacing;
        }
        for (var i = backwards ? n - 1 : -1; i >= 0; i--) walk.Put(i, _places![i].X, _places[i].Y);
        return walk.Done(out heightsKept);
    }

    // Where and how large each child comes out along the axis, for a walk that places them from the last one back.
    private Vector2[]? _places;

    /// <summary>Places one child after another, and lays out each one placed where the rebuilder asked for it.</summary>
    private struct ChildWalk(HorizontalOrVerticalLayoutGroup group, LayoutParts? parts, int axis, bool control, bool markedOnly,
        float alignment, List<LayoutParts>? controlEach, int heightsPass)
    {
        private bool _volatileBelow, _heightsKept = true;

        public void Put(int i, float pos, float size)
        {
            var child = group.RectChildList[i];
            if (control) group.Place(parts!, i, axis, pos, size, markedOnly);
            else SetChildAlongAxis(child, axis, pos + (size - child.SizeDelta.Get(axis)) * alignment);
            if (controlEach is null) return;
            _volatileBelow |= LayoutRebuilder.ControlPlaced(child, axis, controlEach[i]);
            if (heightsPass == 0) return;
            _heightsKept &= LayoutRebuilder.CalculateHeightsAhead(child, controlEach[i], heightsPass, out var sizes);
            if (group.ChildControlHeight)
            {
                group.EnsureSlots(i + 1);
                Store(ref group._slots[i], 1, sizes);
            }
        }

        public readonly bool Done(out bool heightsKept)
        {
            group.Placed(axis, control);
            heightsKept = _heightsKept;
            if (heightsPass != 0 && group.ChildControlHeight) group.TookEveryChild(1, heightsPass);
            return _volatileBelow;
        }
    }

    private void Place(LayoutParts parts, int i, int axis, float pos, float size, bool markedOnly)
    {
        ref var slot = ref _slots[i];
        if (markedOnly && (axis == 0 ? slot.PosX == pos && slot.SizeX == size : slot.PosY == pos && slot.SizeY == size)) return;
        var child = RectChildList[i];
        SetChildAlongAxis(child, axis, pos, size);
        if (axis == 0) { slot.PosX = pos; slot.SizeX = size; }
        else { slot.PosY = pos; slot.SizeY = size; }
        // Moved or resized: laid out with the marked, from its inputs on the next axis.
        if (markedOnly) parts.NoteMoved(child, ChildParts(i));
    }

    private void Placed(int axis, bool control)
    {
        var v = control ? ListVersion : -1;
        if (axis == 0) _placedX = v;
        else _placedY = v;
    }

    private void GetChildSizes(int i, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = RectChildList[i].SizeDelta.Get(axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            var sizes = axis == 0 ? _slots[i].X : _slots[i].Y;
            min = sizes.Min;
            preferred = sizes.Preferred;
            flexible = sizes.Flexible;
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Children in a row, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children in a column, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Children in cells of one size, filling rows (or columns) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum ConstraintMode
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    private Corner _startCorner;
    public Corner StartCorner { get => _startCorner; set { if (_startCorner != value) { _startCorner = value; LayoutRebuilder.SettingsChanged(); } } }
    private Axis _startAxis;
    public Axis StartAxis { get => _startAxis; set { if (_startAxis != value) { _startAxis = value; LayoutRebuilder.SettingsChanged(); } } }
    private Vector2 _cellSize = new(100, 100);
    public Vector2 CellSize { get => _cellSize; set { if (_cellSize != value) { _cellSize = value; LayoutRebuilder.SettingsChanged(); } } }
    private Vector2 _spacing;
    public Vector2 Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; LayoutRebuilder.SettingsChanged(); } } }
    private ConstraintMode _constraint;
    public ConstraintMode Constraint { get => _constraint; set { if (_constraint != value) { _constraint = value; LayoutRebuilder.SettingsChanged(); } } }
    private int _constraintCount = 2;
    public int ConstraintCount { get => _constraintCount; set { if (_constraintCount != value) { _constraintCount = value; LayoutRebuilder.SettingsChanged(); } } }

    private int Count => RectChildren.Count;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var cc = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount: minColumns = preferredColumns = cc; break;
            case ConstraintMode.FixedRowCount: minColumns = preferredColumns = (int)MathF.Ceiling(Count / (float)cc - 0.001f); break;
            default: minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(Count)); break;
        }
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        var cc = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount: minRows = (int)MathF.Ceiling(Count / (float)cc - 0.001f); break;
            case ConstraintMode.FixedRowCount: minRows = cc; break;
            default:
                var width = RectTransform.Rect.Width;
                var perRow = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                minRows = (int)MathF.Ceiling(Count / (float)perRow);
                break;
        }
        var space = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildList;
        if (axis == 0)
        {
            // Sizes first; places come with the vertical pass, once both counts are known.
            foreach (var c in children)
            {
                var tl = new Vector2(0, 1);
                if (c.AnchorMin != tl) c.AnchorMin = tl;
                if (c.AnchorMax != tl) c.AnchorMax = tl;
                if (c.SizeDelta != CellSize) c.SizeDelta = CellSize;
            }
            return;
        }
        var size = RectTransform.Rect.Size;
        int cellsX, cellsY;
        var cc = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount:
                cellsX = cc;
                cellsY = (int)MathF.Ceiling(Count / (float)cellsX - 0.001f);
                break;
            case ConstraintMode.FixedRowCount:
                cellsY = cc;
                cellsX = (int)MathF.Ceiling(Count / (float)cellsY - 0.001f);
                break;
            default:
                cellsX = CellSize.X + Spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                cellsY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                break;
        }
        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int perMain, actualX, actualY;
        var n = Math.Max(1, Count);
        if (StartAxis == Axis.Horizontal)
        {
            perMain = Math.Max(1, cellsX);
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = Math.Max(1, cellsY);
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < children.Count; i++)
        {
            int px, py;
            if (StartAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(children[i], 0, start.X + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}
