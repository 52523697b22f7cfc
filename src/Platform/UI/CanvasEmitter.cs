using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Walks a canvas's tree in drawing order: group alphas multiply down, masks clip their children. Graphics wholly
/// outside the pass's target or their clip are not drawn (and count as not drawn for hits).
/// </summary>
internal static class CanvasEmitter
{
    [ThreadStatic] private static int _depth;
    // Set by the walk when something it drew reads what DrawInputs does not count (a custom graphic, a material, a fade, an effect).
    [ThreadStatic] private static bool _unkept;

    /// <summary>Off: every canvas walks its tree every frame (benchmarks measure the two side by side).</summary>
    internal static bool Keeping { get; set; } = true;

    public static void EmitCanvas(Canvas canvas, DrawList list)
    {
        // Nothing the walk reads has changed since the commands were built for this same list state: they are added as
        // they were, and the graphics keep the depths that walk gave them.
        var key = new KeptKey(DrawInputs.Epoch, list.Matrix, list.Viewport, list.Blend);
        if (Keeping && list.Sources is null && canvas.Kept is { Valid: true } kept && kept.Key == key)
        {
            kept.Reused = true;
            list.AddKept(kept.Commands, kept.Count);
            kept.LentTo = list;
            kept.LentAt = list.Generation;
            return;
        }
        // What a walk with this key found wholly off the target is skipped by the next one with the same key.
        Text.SettlePending();
        var cull = new CullKey(DrawInputs.PlacementEpoch, list.Matrix, list.Viewport);
        if (canvas.Culled != cull || canvas.CullWalk == 0)
        {
            canvas.Culled = cull;
            canvas.CullWalk = NextWalk();
        }
        _walk = canvas.CullWalk;
        _depth = 0;
        _unkept = false;
        var start = list.Count;
        var alpha = CanvasGroup.AlphaOf(canvas.GameObject, out _, out _);
        // The canvas's own group was counted above; children start from there.
        if (DrawPlan.For(canvas) is { } plan) EmitPlan(plan.Nodes, 0, list, alpha);
        else EmitTree(canvas.GameObject, list, alpha, null, isRoot: true);
        canvas.Kept = _unkept ? null : Keep(canvas.Kept, key, list, start);
    }

    /// <summary>
    /// What a canvas draws, flattened in drawing order while the objects it walks and their components stay as they were
    /// (<see cref="DrawInputs.StructureEpoch"/>): a frame reads one array instead of each object, its roles and its
    /// list of children. An object with a mask, a group, a nested canvas or an effect stands for its whole subtree,
    /// walked as a tree each time (their settings and places are read as they are drawn).
    /// </summary>
    internal sealed class DrawPlan
    {
        public int Structure;
        public Node[] Nodes = [];
        public int Count;

        internal struct Node
        {
            // The one graphic of most objects, or all of them when there are more (both null: none).
            public Graphic? Graphic;
            public Graphic[]? Graphics;
            public Shadow[] Shadows;
            // The object's transform, named here so the walk can ask for it ahead without reading the object first.
            public Transform? Place;
            // Set: this subtree is walked as a tree.
            public GameObject? Tree;
            // The index past this object's subtree, and the walk that found nothing of it to draw (0: none).
            public int End;
            public int OffTargetWalk;
        }

        /// <summary>
        /// The canvas's plan, made again once its structure has held since the last walk (a tree that changes every frame
        /// is walked as a tree, not flattened each time for nothing); null: walk the tree.
        /// </summary>
        public static DrawPlan? For(Canvas canvas)
        {
            var structure = DrawInputs.StructureEpoch;
            if (canvas.Plan is { } kept && kept.Holds(structure)) return kept;
            var held = canvas.WalkedStructure == structure;
            canvas.WalkedStructure = structure;
            // The last plan lets go of the objects it named and keeps its room for the next one.
            var plan = canvas.Plan ??= new DrawPlan();
            Array.Clear(plan.Nodes, 0, plan.Count);
            plan.Count = 0;
            var root = canvas.GameObject;
            if (!held || !root.ActiveInHierarchy || NeedsTree(LayoutParts.Of(root), isRoot: true)) return null;
            plan.Add(root, isRoot: true);
            plan.Structure = structure;
            return plan;
        }

        /// <summary>Whether this plan stands for the canvas's objects as they are (it always holds the canvas's own).</summary>
        public bool Holds(int structure) => Count > 0 && Structure == structure;

        private static bool NeedsTree(LayoutParts parts, bool isRoot) =>
            parts.Masks.Length > 0 || parts.Effects.Length > 0 || (!isRoot && (parts.Canvases.Length > 0 || parts.CanvasGroups.Length > 0));

        private void Add(GameObject go, bool isRoot)
        {
            if (!go.ActiveInHierarchy) return;
            var parts = LayoutParts.Of(go);
            var index = Count++;
            if (Count > Nodes.Length) Array.Resize(ref Nodes, Math.Max(64, Nodes.Length * 2));
            ref var node = ref Nodes[index];
            node = default;
            node.Shadows = parts.Shadows;
            node.Place = go.Transform;
            if (!isRoot && NeedsTree(parts, isRoot: false)) node.Tree = go;
            else
            {
                var graphics = parts.Graphics;
                if (graphics.Length == 1) node.Graphic = graphics[0];
                else if (graphics.Length > 1) node.Graphics = graphics;
                var children = go.Transform.Children;
                for (var i = 0; i < children.Count; i++) Add(children[i].GameObject, false);
            }
            Nodes[index].End = Count;
        }
    }

    // Nodes the walk asks for ahead of where it draws: objects first, then what they point to, once they have arrived.
    private const int Ahead = 8, PartsAhead = 4;

    private static void EmitPlan(DrawPlan.Node[] nodes, int index, DrawList list, float alpha)
    {
        ref var node = ref nodes[index];
        if (node.Tree is { } tree)
        {
            EmitTree(tree, list, alpha, null, isRoot: false);
            return;
        }
        if (index > 0 && node.OffTargetWalk == _walk) return;
        // Nodes are in walk order, so these are the graphics drawn a few steps on (a subtree passed by asks for nothing,
        // and one skipped later only wastes its hints).
        if (index + Ahead < nodes.Length)
        {
            ref readonly var ahead = ref nodes[index + Ahead];
            CacheHint.Prefetch(ahead.Graphic, Graphic.HintBytes);
            CacheHint.Prefetch(ahead.Place, Transform.HintBytes);
        }
        if (index + PartsAhead < nodes.Length) nodes[index + PartsAhead].Graphic?.PrefetchParts();
        var depth = _depth;
        var count = list.Count;
        if (node.Graphic is { } single) EmitPlanned(single, list, alpha, node.Shadows);
        else if (node.Graphics is { } graphics)
            foreach (var g in graphics) EmitPlanned(g, list, alpha, node.Shadows);
        var end = node.End;
        for (var i = index + 1; i < end; i = nodes[i].End) EmitPlan(nodes, i, list, alpha);
        nodes[index].OffTargetWalk = _depth == depth && list.Count == count ? _walk : 0;
    }

    // As the tree walk draws a graphic of an object without a mask, a group or an effect, outside any clip.
    private static void EmitPlanned(Graphic graphic, DrawList list, float alpha, Shadow[] shadows)
    {
        if (!graphic.IsActiveAndEnabled) return;
        if (OutsideTarget(graphic, list, shadows))
        {
            graphic.Depth = -1;
            return;
        }
        graphic.Depth = _depth++;
        if (!graphic.DrawingKeepable) _unkept = true;
        list.NoteSource(graphic);
        graphic.EmitFromCanvas(list, alpha, shadows);
        list.NoteSource(null);
    }

    internal readonly record struct KeptKey(int Epoch, Matrix4x4 Matrix, Rect Viewport, BlendMode Blend);

    internal readonly record struct CullKey(int Placement, Matrix4x4 Matrix, Rect Viewport);

    private static int _walks;
    [ThreadStatic] private static int _walk;

    // Unique across canvases and engines (tests run engines side by side), never 0.
    private static int NextWalk()
    {
        int w;
        do w = Interlocked.Increment(ref _walks); while (w == 0);
        return w;
    }

    internal sealed class KeptCommands
    {
        public KeptKey Key;
        public DrawCommand[] Commands = [];
        public int Count;
        // Whether the commands stand for the last walk, and whether they were added again before the next walk.
        public bool Valid, Reused;
        // Walks in a row whose kept commands were never added again, and what the draw inputs counted at the last walk.
        public int Misses;
        public int WalkedEpoch;
        // The list the commands were last lent to, and its generation then: while it holds them, they stay as they are.
        public DrawList? LentTo;
        public int LentAt;
    }

    private static KeptCommands Keep(KeptCommands? into, KeptKey key, DrawList list, int start)
    {
        var made = list.Count - start;
        into ??= new KeptCommands { WalkedEpoch = key.Epoch - 1 };
        // A canvas walked again every time before its commands were ever added again (it changes every frame) copies
        // them only once nothing it draws from changed since its last walk: the copy is as large as its frame, and
        // one made while it changes is never added. Once it settles it is kept from its second frame on.
        if (into.Valid) into.Misses = into.Reused ? 0 : into.Misses + 1;
        var held = into.WalkedEpoch == key.Epoch;
        into.WalkedEpoch = key.Epoch;
        if (into.Misses >= 2 && !held)
        {
            into.Valid = false;
            return into;
        }
        into.Valid = true;
        into.Reused = false;
        // The array only grows (a canvas's command count settles), so a steady canvas allocates nothing.
        // A list that still holds the old commands gets to keep them; these go in a new array.
        var lent = into.LentTo is { } l && l.Generation == into.LentAt;
        if (lent || into.Commands.Length < made)
            into.Commands = new DrawCommand[Math.Max(made, lent ? into.Commands.Length : into.Commands.Length * 2)];
        into.LentTo = null;
        // Glyph runs are copied out as commands: what is kept must not depend on the layouts staying as they are.
        list.CopySince(start, into.Commands);
        into.Count = made;
        into.Key = key;
        return into;
    }

    private static void EmitTree(GameObject go, DrawList list, float alpha, Rect? clip, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return;
        var parts = LayoutParts.Of(go);
        // A subtree that drew nothing last time (every graphic off the target), with nothing it is placed or drawn by
        // changed since, is passed by without visiting its objects: a long list's rows below the screen cost one look.
        if (!isRoot && parts.OffTargetWalk == _walk) return;
        var depth = _depth;
        var count = list.Count;
        if (!isRoot)
        {
            foreach (var c in parts.Canvases)
                if (c.IsActiveAndEnabled && (c.OverrideSorting || c.StandsAlone)) return; // draws itself
            foreach (var g in parts.CanvasGroups)
                if (g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        Mask? mask = null;
        RectMask2D? rectMask = null;
        SoftMask? softMask = null;
        foreach (var m in parts.Masks)
        {
            if (!m.IsActiveAndEnabled) continue;
            if (m is Mask found) mask = found;
            else if (m is SoftMask soft) softMask = soft;
            else rectMask = (RectMask2D)m;
        }

        var graphics = parts.Graphics;
        if (graphics.Length > 0)
        {
            bool? drawn = null;
            foreach (var graphic in graphics)
            {
                if (!graphic.IsActiveAndEnabled) continue;
                drawn ??= (mask is null || mask.ShowMaskGraphic) && (softMask is null || softMask.ShowMaskGraphic) && (clip is null || WorldBounds(go.RectTransform!).Overlaps(clip.Value));
                if (!drawn.Value || OutsideTarget(graphic, list, parts.Shadows))
                {
                    graphic.Depth = -1;
                    continue;
                }
                graphic.Depth = _depth++;
                if (!graphic.DrawingKeepable) _unkept = true;
                var effects = parts.Effects;
                list.NoteSource(graphic);
                foreach (var fx in effects)
                    if (fx.IsActiveAndEnabled)
                    {
                        fx.Before(graphic, list);
                        _unkept = true;
                    }
                graphic.EmitFromCanvas(list, alpha, parts.Shadows);
                for (var i = effects.Length - 1; i >= 0; i--)
                    if (effects[i].IsActiveAndEnabled) effects[i].After(graphic, list, alpha);
                list.NoteSource(null);
            }
        }

        var pushed = 0;
        if (mask is not null || rectMask is not null || softMask is not null)
        {
            var box = WorldBounds(go.RectTransform!);
            var s = go.Transform.LossyScale;
            if (rectMask is not null)
            {
                var p = rectMask.Padding;
                box = Rect.MinMax(box.XMin + p.X * s.X, box.YMin + p.Y * s.Y, box.XMax - p.Z * s.X, box.YMax - p.W * s.Y);
            }
            clip = clip is { } c ? c.Intersect(box) : box;
            list.PushClip(clip.Value);
            pushed++;
            if (rectMask is { Softness: var soft } && (soft.X > 0 || soft.Y > 0))
            {
                // The soft edge runs inside the mask's own box, in target pixels.
                var k = list.ProjectedScale;
                list.PushMask(box.Min, new Vector2(box.XMin, box.YMax), box.Max, new Vector2(box.XMax, box.YMin), null, default,
                    rectMask.SoftRule(new Vector2(soft.X * MathF.Abs(s.X), soft.Y * MathF.Abs(s.Y)) * k));
                pushed++;
            }
            if (softMask is not null) _unkept = true;
            if (softMask?.Shape() is { Texture: not null } shape)
            {
                Span<Vector3> q = stackalloc Vector3[4];
                go.RectTransform!.GetWorldCorners(q);
                list.PushMask(new(q[0].X, q[0].Y), new(q[1].X, q[1].Y), new(q[2].X, q[2].Y), new(q[3].X, q[3].Y), shape.Texture, shape.Uv, MaskRule.Picture);
                pushed++;
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) EmitTree(children[i].GameObject, list, alpha, clip, false);
        for (; pushed > 0; pushed--) list.PopClip();
        parts.OffTargetWalk = _depth == depth && list.Count == count ? _walk : 0;
    }

    private static bool OutsideTarget(Graphic graphic, DrawList list, Shadow[] effects)
    {
        if (!graphic.TryGetDrawnBounds(list, effects, out var b)) return false;
        var v = list.Viewport;
        // Touching an edge still counts as inside: only what lies wholly beyond it is skipped.
        return b.XMax < v.XMin || b.XMin > v.XMax || b.YMax < v.YMin || b.YMin > v.YMax;
    }

    /// <summary>The axis-aligned world box around a rectangle.</summary>
    public static Rect WorldBounds(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3]));
        var max = Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}

/// <summary>The phases of a canvas rebuild, in the order they run.</summary>
public enum CanvasUpdate
{
    PreLayout = 0,
    Layout = 1,
    PostLayout = 2,
    PreRender = 3,
    LatePreRender = 4,
}

/// <summary>A component with work to do at the phases of a canvas rebuild, and after its layout and graphics are done.</summary>
public interface ICanvasElement
{
    void Rebuild(CanvasUpdate executing);
    void LayoutComplete();
    void GraphicUpdateComplete();
}

/// <summary>
/// The work canvases do once per frame before drawing: root canvases follow the screen, then the layouts marked
/// dirty are rebuilt (outermost first).
/// </summary>
public static class CanvasUpdateRegistry
{
    private static Engine? _hooked;
    private static readonly List<Canvas> Canvases = [];
    private static readonly List<Canvas> Fitting = [];

    internal static void Hook()
    {
        var e = Engine.Current;
        if (_hooked == e) return;
        _hooked = e;
        Canvases.Clear();
        LayoutRebuilder.Reset();
        e.BeforeRender += PerformUpdate;
    }

    internal static void AddCanvas(Canvas c)
    {
        Hook();
        if (!Canvases.Contains(c)) Canvases.Add(c);
    }

    internal static void RemoveCanvas(Canvas c) => Canvases.Remove(c);

    internal static IReadOnlyList<Canvas> ActiveCanvases => Canvases;

    /// <summary>True while layouts are being rebuilt (marking one dirty then waits for the next pass).</summary>
    public static bool IsRebuildingLayout { get; internal set; }

    /// <summary>Runs the per-frame canvas work now (tests and code that needs layout before the frame ends).</summary>
    public static void PerformUpdate()
    {
        // Fitting may enable or disable canvases; the walk goes over the list as it was.
        Fitting.Clear();
        Fitting.AddRange(Canvases);
        foreach (var c in Fitting)
            if (c.IsActiveAndEnabled) c.Fit();
        Fitting.Clear();
        LayoutRebuilder.RebuildDirty();
    }
}
