using System.Numerics;

namespace Platform.UI;

/// <summary>Sizes a component asks of the layout around it; negative values ask nothing.</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Sets rectangles' sizes and places, width first, then height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Places the children of its object.</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>Sizes its own object.</summary>
public interface ILayoutSelfController : ILayoutController;

public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>The layout and drawing roles of one object's components, gathered once per change of its components.</summary>
internal sealed class LayoutParts
{
    public int Version = -1;
    // The canvas walk that found nothing of this subtree to draw (0: none).
    public int OffTargetWalk;
    public (ILayoutElement Element, Behaviour? Behaviour)[] Elements = [];
    // The elements whose input step does something (the stock leaves compute nothing there).
    public (ILayoutElement Element, Behaviour? Behaviour)[] Calculators = [];
    public (ILayoutController Controller, Behaviour? Behaviour)[] SelfControllers = [];
    public (ILayoutController Controller, Behaviour? Behaviour)[] Controllers = [];
    public Behaviour?[] Groups = [];
    public (ILayoutIgnorer Ignorer, Behaviour? Behaviour)[] Ignorers = [];

    // Drawing roles, in component order (canvases walk these each frame instead of testing every component's type).
    public Canvas[] Canvases = [];
    public CanvasGroup[] CanvasGroups = [];
    public Graphic[] Graphics = [];
    public Behaviour[] Masks = [];
    public Shadow[] Shadows = [];
    public GraphicEffect[] Effects = [];

    // What the object asks along each axis, kept for the layout pass that computed it.
    public LayoutSizes SizesX, SizesY;
    public int PassX, PassY;

    // Whether SizesX/SizesY are still what the object asks: cleared whenever its own inputs are computed again.
    public bool SizesKeptX, SizesKeptY;

    // Every layout role here is a stock one, whose setting changes the rebuilder hears of.
    public bool StockOnly = true;

    // The last layout of this object and what is under it, kept across rebuilds: a subtree that was laid out, is not
    // marked since, holds only stock roles and keeps its size keeps its layout too.
    public bool Dirty = true;
    public bool LaidOut;
    public bool SubtreeVolatile;
    public Vector2 LaidOutSize;

    // A group whose last rebuild found every child keeping its layout, with nothing reported below since (no child
    // marked, moved, added or removed) and its own size the same, skips its children without visiting them.
    public bool Settled;
    public bool ChildMarked;
    public int SettledChildren, SettledMoves;
    public Vector2 SettledSize;
    // The rebuild that found the children kept, per step and axis; the rebuild that decided on skipping, and what it decided.
    public int CalcKeptX, CalcKeptY, ControlKeptX, ControlKeptY;
    public int SkipRebuild;
    public bool SkipBase;
    // The heights pass for which laying out the widths asked every child for its heights (0: none), and whether they all kept theirs.
    public int HeightsAheadPass;
    public bool HeightsAheadKept;

    // A group whose children held since its last rebuild but for the ones marked since lays out those alone (and any
    // its placing moves): the rest keep what they asked and where they were put, which the group keeps beside its list.
    public List<(RectTransform Rect, LayoutParts Parts)>? Marked;
    public bool MarkedOverflow;
    public bool MarkedOnly;
    public bool MarkedReady;
    // On a child: the list of its parent's Marked it is in (the parent's MarkedList while that holds it); its place in
    // its group's list of children.
    public int MarkedIn;
    public int ListedIndex = -1;
    // Names this group's current Marked: a cleared list takes a new number, so clearing it does not visit every child
    // it held (a long list's rows marked one by one fill half the list).
    public int MarkedList = NextMarkedList();

    private static int _markedLists;

    private static int NextMarkedList()
    {
        int n;
        do n = Interlocked.Increment(ref _markedLists); while (n == 0);
        return n;
    }

    public void NoteMarked(RectTransform child, LayoutParts childParts, int childCount)
    {
        if (childParts.MarkedIn == MarkedList || MarkedOverflow) return;
        Marked ??= [];
        // A group no rebuild reaches keeps no list for ever; past half its children it lays them all out anyway.
        if (Marked.Count >= Math.Max(16, childCount / 2))
        {
            MarkedOverflow = true;
            return;
        }
        childParts.MarkedIn = MarkedList;
        Marked.Add((child, childParts));
    }

    /// <summary>A child its group moved or resized while laying out the marked: laid out with them from here on.</summary>
    public void NoteMoved(RectTransform child, LayoutParts childParts)
    {
        if (childParts.MarkedIn == MarkedList) return;
        childParts.MarkedIn = MarkedList;
        (Marked ??= []).Add((child, childParts));
    }

    public void ClearMarked()
    {
        MarkedOverflow = false;
        if (Marked is not { Count: > 0 } marked) return;
        marked.Clear();
        MarkedList = NextMarkedList();
    }

    private static readonly HashSet<Type> StockTypes =
    [
        typeof(LayoutElement), typeof(Text), typeof(Image), typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup),
        typeof(GridLayoutGroup), typeof(ContentSizeFitter),
    ];

    // The count of component changes anywhere when a rectangle last took these parts from its object: while it holds,
    // no object's components changed, so they are still its object's.
    private int _takenAnywhere = -1;

    /// <summary>
    /// The parts of a rectangle's object, kept on the rectangle too: marking a long list's rows reads each row's
    /// rectangle and parts, not its object as well.
    /// </summary>
    public static LayoutParts Of(RectTransform rect)
    {
        var anywhere = GameObject.ComponentsChangedAnywhere;
        if (rect.LayoutCache is LayoutParts kept && kept._takenAnywhere == anywhere) return kept;
        var p = Of(rect.GameObject);
        p._takenAnywhere = anywhere;
        rect.LayoutCache = p;
        return p;
    }

    public static LayoutParts Of(GameObject go)
    {
        if (go.UiCache is LayoutParts p && p.Version == go.ComponentsVersion) return p;
        p = go.UiCache as LayoutParts ?? new LayoutParts();
        var comps = go.Components;
        var elements = new List<(ILayoutElement, Behaviour?)>();
        var calculators = new List<(ILayoutElement, Behaviour?)>();
        var self = new List<(ILayoutController, Behaviour?)>();
        var controllers = new List<(ILayoutController, Behaviour?)>();
        var groups = new List<Behaviour?>();
        var ignorers = new List<(ILayoutIgnorer, Behaviour?)>();
        var canvases = new List<Canvas>();
        var canvasGroups = new List<CanvasGroup>();
        var graphics = new List<Graphic>();
        var masks = new List<Behaviour>();
        var shadows = new List<Shadow>();
        var effects = new List<GraphicEffect>();
        var stock = true;
        foreach (var c in comps)
        {
            // A scroll view lays out only its view and bars, and marks itself when its settings, its size or a bar's showing change.
            if (c is ILayoutElement or ILayoutController or ILayoutIgnorer && c is not ScrollRect && !StockTypes.Contains(c.GetType())) stock = false;
            switch (c)
            {
                case Canvas canvas: canvases.Add(canvas); break;
                case CanvasGroup group: canvasGroups.Add(group); break;
                case Graphic graphic: graphics.Add(graphic); break;
                case Mask or RectMask2D or SoftMask: masks.Add((Behaviour)c); break;
                case Shadow shadow: shadows.Add(shadow); break;
                case GraphicEffect effect: effects.Add(effect); break;
            }
            var b = c as Behaviour;
            if (c is ILayoutElement e)
            {
                elements.Add((e, b));
                var type = c.GetType();
                if (type != typeof(LayoutElement) && type != typeof(Text) && type != typeof(Image)) calculators.Add((e, b));
            }
            if (c is ILayoutSelfController s) self.Add((s, b));
            else if (c is ILayoutController l) controllers.Add((l, b));
            if (c is ILayoutGroup) groups.Add(b);
            if (c is ILayoutIgnorer i) ignorers.Add((i, b));
        }
        p.Elements = [.. elements];
        p.Calculators = [.. calculators];
        p.SelfControllers = [.. self];
        p.Controllers = [.. controllers];
        p.Groups = [.. groups];
        p.Ignorers = [.. ignorers];
        p.Canvases = [.. canvases];
        p.CanvasGroups = [.. canvasGroups];
        p.Graphics = [.. graphics];
        p.Masks = [.. masks];
        p.Shadows = [.. shadows];
        p.Effects = [.. effects];
        p.StockOnly = stock;
        p.LaidOut = false;
        p.SizesKeptX = p.SizesKeptY = false;
        p.Version = go.ComponentsVersion;
        go.UiCache = p;
        return p;
    }

    public static bool Live(Behaviour? b) => b is null || b.IsActiveAndEnabled;

    // What HasGroup and Volatile answered in the rebuild under way: a long list's rows are visited on both steps of
    // both axes, and each ask read the role arrays and the components in them again.
    private int _rolesRebuild;
    private bool _groupInRebuild, _volatileInRebuild;

    /// <summary><see cref="HasGroup"/>, asked once per rebuild.</summary>
    internal bool GroupIn(int rebuild)
    {
        AskRoles(rebuild);
        return _groupInRebuild;
    }

    /// <summary><see cref="Volatile"/>, asked once per rebuild.</summary>
    internal bool VolatileIn(int rebuild)
    {
        AskRoles(rebuild);
        return _volatileInRebuild;
    }

    /// <summary>The parts of every child of this object in order, from a live group's list of them, if that stands and holds them all.</summary>
    internal List<LayoutParts>? PartsOfEveryChild(int rebuild, int childCount)
    {
        AskRoles(rebuild);
        return _listingInRebuild?.PartsOfEveryChild(childCount);
    }

    /// <summary>The live row or column whose list <see cref="PartsOfEveryChild"/> gave, if it takes its children's sizes along the axis.</summary>
    internal HorizontalOrVerticalLayoutGroup? SizesTakerIn(int rebuild, int axis)
    {
        AskRoles(rebuild);
        return _listingInRebuild is HorizontalOrVerticalLayoutGroup g && g.TakesChildSizes(axis) ? g : null;
    }

    private LayoutGroup? _listingInRebuild;

    private void AskRoles(int rebuild)
    {
        if (_rolesRebuild == rebuild && Version == _rolesVersion) return;
        // Stock groups alone answer the same until one is enabled or disabled or a setting changes (a long list's rows
        // are not read for it again each rebuild).
        if (_rolesHold && Version == _rolesVersion && _rolesToggles == LayoutGroup.Toggles && _rolesSettings == LayoutRebuilder.SettingsVersion)
        {
            _rolesRebuild = rebuild;
            return;
        }
        _rolesRebuild = rebuild;
        _rolesVersion = Version;
        _rolesToggles = LayoutGroup.Toggles;
        _rolesSettings = LayoutRebuilder.SettingsVersion;
        _rolesHold = StockOnly && Array.TrueForAll(Groups, static g => g is LayoutGroup)
            && Array.TrueForAll(Controllers, static c => c.Controller is LayoutGroup);
        _groupInRebuild = HasGroup;
        _volatileInRebuild = Volatile;
        _listingInRebuild = null;
        foreach (var g in Groups)
            if (g is LayoutGroup { IsActiveAndEnabled: true } live)
            {
                _listingInRebuild = live;
                break;
            }
    }

    private int _rolesVersion = -1;
    private int _rolesToggles, _rolesSettings;
    private bool _rolesHold;

    /// <summary>Whether this object's own layout reads something no mark or setting change reports (a child's own size).</summary>
    public bool Volatile
    {
        get
        {
            if (!StockOnly) return true;
            foreach (var (c, b) in Controllers)
                if (c is HorizontalOrVerticalLayoutGroup { ChildControlWidth: false } or HorizontalOrVerticalLayoutGroup { ChildControlHeight: false } && Live(b)) return true;
            return false;
        }
    }

    public bool HasGroup
    {
        get
        {
            foreach (var g in Groups) if (Live(g)) return true;
            return false;
        }
    }

    public bool HasController
    {
        get
        {
            foreach (var (_, b) in SelfControllers) if (Live(b)) return true;
            foreach (var (_, b) in Controllers) if (Live(b)) return true;
            return false;
        }
    }

    public bool IgnoresLayout
    {
        get
        {
            foreach (var (i, b) in Ignorers) if (Live(b) && i.IgnoreLayout) return true;
            return false;
        }
    }
}

/// <summary>An object's minimum, preferred and flexible size along one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);

/// <summary>What one layout element asks along an axis, with its priority.</summary>
internal readonly record struct LayoutAsk(float Min, float Preferred, float Flexible, int Priority);

/// <summary>Reads what the layout elements on an object ask for (the highest priority wins, then the largest value).</summary>
public static class LayoutUtility
{
    /// <summary>
    /// All three sizes along an axis in one walk over the elements. During a rebuild they are read once per pass and
    /// kept: the children's inputs are final before their group reads them, and setting places does not change them.
    /// </summary>
    public static LayoutSizes GetSizes(RectTransform rect, int axis) => GetSizes(rect, LayoutParts.Of(rect.GameObject), axis);

    internal static LayoutSizes GetSizes(RectTransform rect, LayoutParts parts, int axis)
    {
        var pass = LayoutRebuilder.Pass;
        if (pass != 0 && ((axis == 0 ? parts.PassX : parts.PassY) == pass || LayoutRebuilder.KeepsSizes(rect, parts, axis)))
            return axis == 0 ? parts.SizesX : parts.SizesY;
        float min = 0, preferred = 0, flexible = 0;
        int minPriority = int.MinValue, preferredPriority = int.MinValue, flexiblePriority = int.MinValue;
        foreach (var (e, b) in parts.Elements)
        {
            if (!LayoutParts.Live(b)) continue;
            var (eMin, ePreferred, eFlexible, p) = Ask(e, axis);
            if (p >= minPriority) Take(eMin, p, ref min, ref minPriority);
            if (p >= preferredPriority) Take(ePreferred, p, ref preferred, ref preferredPriority);
            if (p >= flexiblePriority) Take(eFlexible, p, ref flexible, ref flexiblePriority);
        }
        var sizes = new LayoutSizes(min, MathF.Max(min, preferred), flexible);
        if (pass != 0)
        {
            if (axis == 0) { parts.SizesX = sizes; parts.PassX = pass; parts.SizesKeptX = true; }
            else { parts.SizesY = sizes; parts.PassY = pass; parts.SizesKeptY = true; }
        }
        return sizes;
    }

    /// <summary>
    /// What one element asks along an axis, and its priority. The stock elements are read by their own types: a row's
    /// few elements are of several kinds, and each ask through the interface was a lookup of which one this is.
    /// </summary>
    private static LayoutAsk Ask(ILayoutElement e, int axis) => e switch
    {
        LayoutElement element => element.AskAlong(axis),
        Image image => image.AskAlong(axis),
        LayoutGroup group => group.AskAlong(axis),
        Text text => text.AskAlong(axis),
        _ => axis == 0 ? new(e.MinWidth, e.PreferredWidth, e.FlexibleWidth, e.LayoutPriority) : new(e.MinHeight, e.PreferredHeight, e.FlexibleHeight, e.LayoutPriority),
    };

    private static void Take(float v, int p, ref float value, ref int priority)
    {
        if (v < 0) return;
        if (p > priority)
        {
            priority = p;
            value = v;
        }
        else if (v > value) value = v;
    }

    public static float GetMinSize(RectTransform rect, int axis) => GetSizes(rect, axis).Min;
    public static float GetPreferredSize(RectTransform rect, int axis) => GetSizes(rect, axis).Preferred;
    public static float GetFlexibleSize(RectTransform rect, int axis) => GetSizes(rect, axis).Flexible;

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0);
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0), GetLayoutProperty(rect, static e => e.PreferredWidth, 0));
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0);
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0), GetLayoutProperty(rect, static e => e.PreferredHeight, 0));
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        var value = defaultValue;
        var priority = int.MinValue;
        foreach (var (e, b) in LayoutParts.Of(rect.GameObject).Elements)
        {
            if (!LayoutParts.Live(b)) continue;
            var p = e.LayoutPriority;
            if (p < priority) continue;
            var v = property(e);
            if (v < 0) continue;
            if (p > priority)
            {
                priority = p;
                value = v;
            }
            else if (v > value) value = v;
        }
        return value;
    }
}

/// <summary>Rebuilds layouts: sizes are gathered from the leaves up and set from the root down, width then height.</summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> Dirty = [];
    private static readonly List<(int Depth, int Order, RectTransform Rect)> Batch = [];
    private static bool _batchInUse;
    private static int _passes;
    private static int _settingsVersion;
    private static int _settingsSeen = -1;
    private static int _componentsSeen = -1;
    private static int _rebuilds;
    private static int _rebuild;
    // Objects laid out (not kept) so far: a group whose children leave it unchanged found them all kept.
    private static int _laidOut;

    // Whether clean subtrees may keep their last layout in the rebuild under way.
    private static bool _reuse;

    // While the widths are laid out, the pass their heights will take (0: none).
    private static int _heightsPass;

    /// <summary>
    /// A stock layout setting changed somewhere (sizes, spacing, padding, fitting): the next rebuild lays everything
    /// out again, as such changes do not mark what they belong to.
    /// </summary>
    internal static void SettingsChanged() => _settingsVersion++;

    internal static int SettingsVersion => _settingsVersion;

    /// <summary>Objects laid out so far, once an axis (a kept one not counted): what a measured rebuild really did.</summary>
    internal static int LaidOutCount => _laidOut;

    /// <summary>The layout pass under way (one per axis of each rebuild), 0 outside a rebuild; size caches are kept per pass.</summary>
    internal static int Pass { get; private set; }

    internal static void Reset()
    {
        Dirty.Clear();
        Text.ForgetPending();
    }

    /// <summary>Marks the outermost layout around this rectangle for a rebuild before the next frame is drawn.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (CanvasUpdateRegistry.IsRebuildingLayout || rect.IsDestroyed) return;
        // The path up to the root is laid out again; whatever hangs off it may keep its layout. (A flag left on an
        // object no rebuild reaches only makes it laid out again later.)
        var root = rect;
        var own = LayoutParts.Of(rect);
        own.Dirty = true;
        var childParts = own;
        for (var p = rect.Parent as RectTransform; p is not null; p = p.Parent as RectTransform)
        {
            var parts = LayoutParts.Of(p);
            if (!parts.HasGroup) break;
            parts.Dirty = true;
            parts.ChildMarked = true;
            parts.NoteMarked(root, childParts, p.ChildCount);
            childParts = parts;
            root = p;
        }
        if (ReferenceEquals(root, rect) && !own.HasController)
        {
            // A plain element: its parent may still size itself from it.
            if (rect.Parent is RectTransform parent && LayoutParts.Of(parent) is { HasController: true } parentParts)
            {
                parentParts.Dirty = true;
                parentParts.ChildMarked = true;
                parentParts.NoteMarked(rect, own, parent.ChildCount);
                root = parent;
            }
            else return;
        }
        if (!Dirty.Contains(root)) Dirty.Add(root);
    }

    public static bool IsMarked(RectTransform rect)
    {
        Text.SettlePending();
        return Dirty.Contains(rect);
    }

    /// <summary>Rebuilds the layout at and under this rectangle now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var was = CanvasUpdateRegistry.IsRebuildingLayout;
        CanvasUpdateRegistry.IsRebuildingLayout = true;
        try { Rebuild(rect, reuse: false); }
        finally { CanvasUpdateRegistry.IsRebuildingLayout = was; }
        // The groups around it did not hear what it asks now: their next rebuild visits every child.
        for (var p = rect.Parent as RectTransform; p is not null; p = p.Parent as RectTransform)
        {
            var parts = LayoutParts.Of(p.GameObject);
            if (!parts.HasGroup) break;
            parts.MarkedReady = false;
        }
    }

    internal static void RebuildDirty()
    {
        Text.SettlePending();
        LayoutGroup.DetectChildChanges();
        if (Dirty.Count == 0) return;
        // Outermost first; a reused list (a rebuild reached from inside one takes its own), so a frame that only changes
        // texts allocates nothing here.
        var batch = _batchInUse ? [] : Batch;
        var outer = _batchInUse;
        _batchInUse = true;
        batch.Clear();
        foreach (var r in Dirty)
            if (!r.IsDestroyed) batch.Add((Depth(r), batch.Count, r));
        batch.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        Dirty.Clear();
        // Components added or removed, or settings changed, anywhere since the last rebuild: everything is laid out again.
        var reuse = _settingsSeen == _settingsVersion && _componentsSeen == GameObject.ComponentsChangedAnywhere;
        _settingsSeen = _settingsVersion;
        _componentsSeen = GameObject.ComponentsChangedAnywhere;
        CanvasUpdateRegistry.IsRebuildingLayout = true;
        try
        {
            foreach (var (_, _, r) in batch)
            {
                try { Rebuild(r, reuse); }
                catch (Exception e) { Log.Exception(e, $"Layout of '{r.Path}' failed"); }
            }
        }
        finally
        {
            CanvasUpdateRegistry.IsRebuildingLayout = false;
            _batchInUse = outer;
        }
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static void Rebuild(RectTransform root, bool reuse)
    {
        if (!root.GameObject.ActiveInHierarchy) return;
        var outer = Pass;
        var outerReuse = _reuse;
        try
        {
            _reuse = reuse;
            _rebuild = NextRebuild();
            Pass = NextPass();
            // The heights' pass is taken now, so children may be asked for theirs while the widths are laid out.
            var heights = NextPass();
            Calculate(root, 0, true);
            _heightsPass = heights;
            Control(root, 0, true);
            // A rebuild run inside this one took later passes and left the heights asked ahead behind.
            Pass = _passes == heights ? heights : NextPass();
            _heightsPass = 0;
            Calculate(root, 1, true);
            Control(root, 1, true);
        }
        finally
        {
            _heightsPass = 0;
            _reuse = outerReuse;
            // A rebuild inside another one may have changed what the outer pass kept: it starts a fresh pass.
            Pass = outer == 0 ? 0 : NextPass();
            // Likewise what the outer rebuild decided about skipping children is decided again.
            _rebuild = NextRebuild();
        }
    }

    private static int NextPass() => _passes = _passes == int.MaxValue ? 1 : _passes + 1;

    private static int NextRebuild() => _rebuilds = _rebuilds == int.MaxValue ? 1 : _rebuilds + 1;

    /// <summary>
    /// Whether a group may leave its children as the last rebuild left them: decided once per rebuild, before the group
    /// does anything in it. Its children's inputs do not read its box; their heights read its width; their places both.
    /// </summary>
    private static bool SkipsChildren(RectTransform rect, LayoutParts parts, int axis, bool control)
    {
        if (parts.SkipRebuild != _rebuild)
        {
            parts.SkipRebuild = _rebuild;
            var held = _reuse && parts.LaidOut && parts.SettledChildren == rect.ChildrenVersion && parts.SettledMoves == rect.ChildRectsVersion;
            parts.SkipBase = held && parts.Settled && !parts.ChildMarked;
            // Whether it could lay out the marked alone is not asked of a group that may skip them all (a long list's
            // rows, each read once more for it); if its size turns out changed, it lays them all out instead.
            parts.MarkedOnly = held && !parts.SkipBase && parts.MarkedReady && !parts.SubtreeVolatile && !parts.MarkedOverflow
                && HorizontalOrVerticalLayoutGroup.KeepsChildPlaces(parts);
        }
        if (!parts.SkipBase) return false;
        if (!control && axis == 0) return true;
        var size = rect.Size;
        return control && axis == 1 ? size == parts.SettledSize : size.X == parts.SettledSize.X;
    }

    /// <summary>Whether this rebuild lays out only the group's marked children and those its placing moves (decided with the skip).</summary>
    internal static bool LaysOutMarkedOnly(LayoutParts parts) =>
        CanvasUpdateRegistry.IsRebuildingLayout && parts.SkipRebuild == _rebuild && parts.MarkedOnly;

    /// <summary>Whether a subtree may keep the layout it got last time (its size along the axes that matter unchanged).</summary>
    private static bool Keeps(LayoutParts parts) => _reuse && parts.LaidOut && !parts.Dirty && !parts.SubtreeVolatile;

    /// <summary>
    /// Whether a subtree that keeps its layout still asks the sizes it asked last time: nothing it reads was marked or
    /// changed (a height also needs the width it had). Saves walking its elements again for every row of a long list.
    /// </summary>
    internal static bool KeepsSizes(RectTransform rect, LayoutParts parts, int axis) =>
        Keeps(parts) && (axis == 0 ? parts.SizesKeptX : parts.SizesKeptY && rect.Size.X == parts.LaidOutSize.X);

    /// <summary>
    /// The parts of a shown object, null for a hidden one. A child its group lists is shown, and the list holds its
    /// current parts: a long list's walk need not read each row's object for them.
    /// </summary>
    private static LayoutParts? ShownParts(RectTransform rect, LayoutParts? listed)
    {
        if (listed is not null) return listed;
        var go = rect.GameObject;
        return go.ActiveInHierarchy ? LayoutParts.Of(go) : null;
    }

    /// <summary>Gathers sizes from here up; answers whether this subtree asks what it asked last time.</summary>
    private static bool Calculate(RectTransform rect, int axis, bool isRoot, LayoutParts? listed = null)
    {
        // Hidden children are not among a group's children; showing one changes the group's children version.
        if (ShownParts(rect, listed) is not { } parts) return true;
        // Widths ask nothing of the box; heights may follow the width (wrapped text), which is final by now.
        if (!isRoot && Keeps(parts) && (axis == 0 || rect.Size.X == parts.LaidOutSize.X)) return axis == 0 ? parts.SizesKeptX : parts.SizesKeptY;
        // Its inputs are computed again below: what it asked before no longer counts.
        if (axis == 0) parts.SizesKeptX = false;
        else parts.SizesKeptY = false;
        var childrenKept = _reuse;
        if (parts.GroupIn(_rebuild))
        {
            if (SkipsChildren(rect, parts, axis, control: false)) { }
            else if (parts.MarkedOnly)
            {
                var marked = parts.Marked;
                for (var i = 0; marked is not null && i < marked.Count; i++) childrenKept &= Calculate(marked[i].Rect, axis, false);
            }
            else if (axis == 1 && Pass != 0 && parts.HeightsAheadPass == Pass)
                childrenKept &= parts.HeightsAheadKept; // asked while laying out the widths
            else
            {
                // Each walk over a long list starts where the one before ended, so a list too long for the caches
                // finds those rows still in them: from the last child back (the marking, and placing and laying out
                // the widths, ended there).
                var children = rect.Children;
                var n = children.Count;
                var everyChild = parts.PartsOfEveryChild(_rebuild, n);
                // A row or column is handed what each child asks while the child is in the caches: its own inputs
                // step then reads them from its slots instead of walking the list once more.
                var taker = everyChild is not null ? parts.SizesTakerIn(_rebuild, axis) : null;
                taker?.StartTaking(n);
                for (var i = n - 1; i >= 0; i--)
                {
                    if (children[i] is not RectTransform crt) continue;
                    childrenKept &= Calculate(crt, axis, false, everyChild?[i]);
                    if (taker is not null) taker.TakeChildSizes(i, axis, LayoutUtility.GetSizes(crt, everyChild![i], axis));
                }
                taker?.TookEveryChild(axis);
            }
            var kept = childrenKept ? _rebuild : 0;
            if (axis == 0) parts.CalcKeptX = kept;
            else parts.CalcKeptY = kept;
        }
        foreach (var (e, b) in parts.Calculators)
        {
            if (!LayoutParts.Live(b)) continue;
            // A row or column whose children all ask what they asked, and are the same children, keeps its totals.
            if (e is HorizontalOrVerticalLayoutGroup g && g.KeepsInputs(axis, childrenKept)) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
        // Its inputs are final: what it asks is read now, while its elements are in the caches, and kept for the pass
        // (its group reads it after every sibling, and a long list would fetch each row's elements once more).
        if (!isRoot && Pass != 0) LayoutUtility.GetSizes(rect, parts, axis);
        return false;
    }

    /// <summary>Sets sizes and places from here down; answers whether the subtree holds a layout that cannot be kept.</summary>
    private static bool Control(RectTransform rect, int axis, bool isRoot, LayoutParts? listed = null)
    {
        if (ShownParts(rect, listed) is not { } parts) return false;
        if (!isRoot && Keeps(parts))
        {
            var size = rect.Size;
            if (axis == 0 ? size.X == parts.LaidOutSize.X : size == parts.LaidOutSize) return false;
        }
        _laidOut++;
        var any = false;
        // Self controllers size the rectangle before groups place its children.
        foreach (var (s, b) in parts.SelfControllers)
            if (LayoutParts.Live(b)) { Set(s, axis); any = true; }
        var hasGroup = parts.GroupIn(_rebuild);
        var skip = hasGroup && SkipsChildren(rect, parts, axis, control: true);
        var volatileBelow = axis == 1 && parts.VolatileIn(_rebuild);
        var laidOut = _laidOut;
        // A stock row or column placing every child lays each out as it places it: one walk over a long list, not two.
        var fused = !skip && hasGroup && !parts.MarkedOnly ? FusedGroup(rect, parts) : null;
        if (fused is var (group, childParts))
        {
            // Each child's heights follow from its own subtree's widths alone while the subtree is stock and the same:
            // they are asked as soon as those are laid out, not in a walk of their own.
            var heightsPass = axis == 0 && _reuse && parts.LaidOut && !parts.SubtreeVolatile && parts.SettledChildren == rect.ChildrenVersion
                ? _heightsPass : 0;
            volatileBelow |= group.PlaceAndControlChildren(axis, childParts, heightsPass, out var heightsKept);
            parts.HeightsAheadPass = heightsPass;
            parts.HeightsAheadKept = heightsKept;
            any = true;
        }
        else if (!skip)
        {
            foreach (var (l, b) in parts.Controllers)
                if (LayoutParts.Live(b)) { Set(l, axis); any = true; }
            laidOut = _laidOut;
            if (any) volatileBelow |= ControlChildren(rect, parts, axis, hasGroup);
        }
        if (hasGroup)
        {
            var kept = _laidOut == laidOut ? _rebuild : 0;
            if (axis == 0) parts.ControlKeptX = kept;
            else parts.ControlKeptY = kept;
        }
        if (axis == 1)
        {
            parts.LaidOut = true;
            parts.Dirty = false;
            parts.SubtreeVolatile = volatileBelow;
            parts.LaidOutSize = rect.Size;
            parts.ClearMarked();
            parts.MarkedReady = hasGroup && !volatileBelow;
            if (hasGroup)
            {
                parts.Settled = !volatileBelow && parts.CalcKeptX == _rebuild && parts.CalcKeptY == _rebuild
                    && parts.ControlKeptX == _rebuild && parts.ControlKeptY == _rebuild;
                parts.SettledChildren = rect.ChildrenVersion;
                parts.SettledMoves = rect.ChildRectsVersion;
                parts.SettledSize = rect.Size;
                parts.ChildMarked = false;
            }
        }
        return volatileBelow;
    }

    /// <summary>Lays out the children after the object's controllers placed them; answers as <see cref="Control"/> does.</summary>
    private static bool ControlChildren(RectTransform rect, LayoutParts parts, int axis, bool hasGroup)
    {
        var volatileBelow = false;
        if (hasGroup && parts.MarkedOnly)
        {
            var marked = parts.Marked;
            for (var i = 0; marked is not null && i < marked.Count; i++) volatileBelow |= Control(marked[i].Rect, axis, false);
            return volatileBelow;
        }
        // Backwards for the same reason: the group's placing just walked the children from the first.
        var children = rect.Children;
        var everyChild = parts.PartsOfEveryChild(_rebuild, children.Count);
        for (var i = children.Count - 1; i >= 0; i--)
            if (children[i] is RectTransform crt) volatileBelow |= Control(crt, axis, false, everyChild?[i]);
        return volatileBelow;
    }

    internal static bool ControlPlaced(RectTransform rect, int axis, LayoutParts parts) => Control(rect, axis, false, parts);

    /// <summary>A child's heights asked for the pass ahead, right after its widths were laid out; answers whether it asks what it asked.</summary>
    internal static bool CalculateHeightsAhead(RectTransform rect, LayoutParts parts, int pass, out LayoutSizes sizes)
    {
        var outer = Pass;
        Pass = pass;
        var kept = Calculate(rect, 1, false, parts);
        sizes = LayoutUtility.GetSizes(rect, parts, 1);
        Pass = outer;
        return kept;
    }

    /// <summary>
    /// The object's one live controller, if it is a stock row or column and its list holds every child: placing them
    /// then leaves nothing else to run before they are laid out.
    /// </summary>
    private static (HorizontalOrVerticalLayoutGroup Group, List<LayoutParts> EveryChild)? FusedGroup(RectTransform rect, LayoutParts parts)
    {
        var group = HorizontalOrVerticalLayoutGroup.SoleRowOrColumn(parts);
        if (group is null || group.PartsOfEveryChild(rect.ChildCount) is not { } everyChild) return null;
        return (group, everyChild);
    }

    private static void Set(ILayoutController c, int axis)
    {
        if (axis == 0) c.SetLayoutHorizontal();
        else c.SetLayoutVertical();
    }
}

/// <summary>Overrides the sizes a layout sees for its object, or keeps it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout != value) { _ignoreLayout = value; LayoutRebuilder.SettingsChanged(); } } }
    private float _minWidth = -1;
    public float MinWidth { get => _minWidth; set { if (_minWidth != value) { _minWidth = value; LayoutRebuilder.SettingsChanged(); } } }
    private float _minHeight = -1;
    public float MinHeight { get => _minHeight; set { if (_minHeight != value) { _minHeight = value; LayoutRebuilder.SettingsChanged(); } } }
    private float _preferredWidth = -1;
    public float PreferredWidth { get => _preferredWidth; set { if (_preferredWidth != value) { _preferredWidth = value; LayoutRebuilder.SettingsChanged(); } } }
    private float _preferredHeight = -1;
    public float PreferredHeight { get => _preferredHeight; set { if (_preferredHeight != value) { _preferredHeight = value; LayoutRebuilder.SettingsChanged(); } } }
    private float _flexibleWidth = -1;
    public float FlexibleWidth { get => _flexibleWidth; set { if (_flexibleWidth != value) { _flexibleWidth = value; LayoutRebuilder.SettingsChanged(); } } }
    private float _flexibleHeight = -1;
    public float FlexibleHeight { get => _flexibleHeight; set { if (_flexibleHeight != value) { _flexibleHeight = value; LayoutRebuilder.SettingsChanged(); } } }
    private int _layoutPriority = 1;
    public int LayoutPriority { get => _layoutPriority; set { if (_layoutPriority != value) { _layoutPriority = value; LayoutRebuilder.SettingsChanged(); } } }

    internal LayoutAsk AskAlong(int axis) =>
        axis == 0 ? new(_minWidth, _preferredWidth, _flexibleWidth, _layoutPriority) : new(_minHeight, _preferredHeight, _flexibleHeight, _layoutPriority);

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>Bumped when any layout element is enabled or disabled (whether it ignores layout counts only while enabled).</summary>
    internal static int Toggles { get; private set; }

    protected override void OnEnable()
    {
        Toggles++;
        MarkDirty();
    }

    protected override void OnDisable()
    {
        Toggles++;
        MarkDirty();
    }

    public void MarkDirty()
    {
        if (GameObject.RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its content asks for.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private FitMode _horizontalFit;
    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit != value) { _horizontalFit = value; LayoutRebuilder.SettingsChanged(); } } }
    private FitMode _verticalFit;
    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit != value) { _verticalFit = value; LayoutRebuilder.SettingsChanged(); } } }

    protected override void OnEnable()
    {
        if (GameObject.RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || GameObject.RectTransform is not { } rt) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}

/// <summary>Padding inside a layout group.</summary>
[Serializable]
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    private int _left;
    public int Left { get => _left; set { if (_left != value) { _left = value; LayoutRebuilder.SettingsChanged(); } } }
    private int _right;
    public int Right { get => _right; set { if (_right != value) { _right = value; LayoutRebuilder.SettingsChanged(); } } }
    private int _top;
    public int Top { get => _top; set { if (_top != value) { _top = value; LayoutRebuilder.SettingsChanged(); } } }
    private int _bottom;
    public int Bottom { get => _bottom; set { if (_bottom != value) { _bottom = value; LayoutRebuilder.SettingsChanged(); } } }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

internal static class VectorAxis
{
    public static float Get(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    public static Vector2 With(this Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
