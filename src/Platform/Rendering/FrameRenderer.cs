using System.Numerics;

namespace Platform.Rendering;

/// <summary>Something that adds draw commands each frame onto the screen after the cameras, ordered by its sort key (lower first).</summary>
public interface IDrawSource
{
    (int Layer, int Order) SortKey { get; }

    void Emit(DrawList list);
}

/// <summary>A draw source that belongs to a camera (a canvas rendered by a camera or placed in the world).</summary>
public interface ICameraDrawSource : IDrawSource
{
    /// <summary>The camera that draws it; null draws it over the screen after every camera.</summary>
    Camera? DrawCamera { get; }

    /// <summary>The object layer, tested against the camera's culling mask.</summary>
    int ObjectLayer { get; }

    /// <summary>Where it stands for sorting by distance among the camera's renderers; null draws it in front of them in its layer and order.</summary>
    Vector3? SortPosition => null;

    /// <summary>
    /// Cameras that draw it as well, each in its own space and viewport (a close-up beside the whole view), when they
    /// see its layer. None by default.
    /// </summary>
    IReadOnlyList<Camera> AlsoDrawnBy => [];
}

/// <summary>Turns one frame's commands into pixels (the window host) or nothing (headless).</summary>
public interface IRenderBackend
{
    void Submit(DrawList frame, ScreenState screen);
}

/// <summary>
/// Collects cameras, renderers and canvases each frame and writes one draw list: each world camera in depth order (its
/// renderers and canvases sorted by sorting layer and order, through its image effects), then the overlay sources and
/// the cameras whose depth is an overlay order, merged by (layer, order); at one order the canvases draw first.
/// </summary>
public sealed class FrameRenderer
{
    private readonly List<IDrawSource> _sources = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _drawing = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<(int Layer, int Order, float Distance, int Index, object Item)> _items = [];
    private readonly List<ICameraImageEffect> _effects = [];
    private readonly List<(int Layer, float Order, int Index, object Item)> _stage = [];

    // While a later world camera takes the frame so far through its effects, the screen cameras draw into this instead.
    private RenderTexture? _frame;
    private readonly List<Camera> _takers = [];

    /// <summary>The last frame's commands; tests read what would have been drawn here.</summary>
    public DrawList LastFrame { get; } = new();

    public IRenderBackend? Backend { get; set; }

    /// <summary>The next frames note which object each command is drawn for (<see cref="DrawList.Sources"/>), while set.</summary>
    public bool NoteSources { get; set; }

    public IReadOnlyList<Camera> Cameras => _cameras;

    public void Add(IDrawSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    public void Remove(IDrawSource s) => _sources.Remove(s);

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddRenderer(Renderer r)
    {
        if (!_renderers.Contains(r)) _renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r) => _renderers.Remove(r);

    internal void Render(Engine engine)
    {
        var list = LastFrame;
        list.Sources = NoteSources ? list.Sources ?? new DrawSources() : null;
        list.Clear();
        Graphics.Current = list;
        var screenRect = new Rect(0, 0, engine.Screen.Width, engine.Screen.Height);
        list.Viewport = screenRect;
        try
        {
            // The screen starts black; passes are written only when cameras draw, so a camera-less frame is just its commands.
            SortCameras();
            FindFrameTakers();
            if (_takers.Count > 0)
            {
                // The screen starts black, so the frame so far does too.
                _frame = RenderTexture.GetTemporary((int)screenRect.Width, (int)screenRect.Height);
                list.BeginPass(_frame, screenRect, Color.Black);
            }
            foreach (var cam in _drawing)
                if (!cam.DepthIsOverlayOrder) RenderCamera(cam, list);
            RenderOverlays(list, screenRect);
        }
        finally
        {
            Graphics.Current = null;
            RenderTexture.ReleaseTemporary(_frame);
            _frame = null;
            _takers.Clear();
        }
        RenderTexture.EndFrame();
        Backend?.Submit(list, engine.Screen);
    }

    /// <summary>The overlay sources and the overlay-ordered cameras in one stable order; each run of sources shares one screen pass.</summary>
    private void RenderOverlays(DrawList list, Rect screenRect)
    {
        _stage.Clear();
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s is ICameraDrawSource { DrawCamera: not null }) continue;
            _stage.Add((s.SortKey.Layer, s.SortKey.Order, i, s));
        }
        // Cameras come after every source in index, so at an equal order a camera draws over the canvases.
        for (var i = 0; i < _drawing.Count; i++)
            if (_drawing[i].DepthIsOverlayOrder) _stage.Add((0, _drawing[i].Depth, _sources.Count + i, _drawing[i]));
        _stage.Sort(static (a, b) =>
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        var onScreen = false;
        foreach (var item in _stage)
        {
            if (item.Item is Camera cam)
            {
                RenderCamera(cam, list);
                onScreen = false;
                continue;
            }
            // A frame without camera passes is just its commands; after a camera the screen pass starts again.
            if (!onScreen && list.Count > 0) list.BeginPass(null, screenRect, null);
            onScreen = true;
            EmitItem(list, Matrix4x4.Identity, false, item.Item);
        }
    }

    /// <summary>The enabled cameras by depth, ties in the order they came (an insertion sort: stable, and no garbage).</summary>
    private void SortCameras()
    {
        _drawing.Clear();
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            var i = _drawing.Count;
            _drawing.Add(c);
            var depth = c.Depth;
            while (i > 0 && _drawing[i - 1].Depth > depth)
            {
                _drawing[i] = _drawing[i - 1];
                i--;
            }
            _drawing[i] = c;
        }
    }

    /// <summary>
    /// A world camera on the screen that clears nothing and has a working image effect takes the frame drawn so far as
    /// its effects' source, and their output replaces it. One with no screen camera drawn before it would take the black
    /// start, which its output leaves black: it is not counted and draws as any other camera.
    /// </summary>
    private bool TakesFrame(Camera cam, bool drawnBefore)
    {
        if (!drawnBefore || cam.DepthIsOverlayOrder || cam.TargetTexture is not null || cam.ClearColor is not null) return false;
        CollectEffects(cam);
        return _effects.Count > 0;
    }

    /// <summary>The camera's enabled effects that change its picture this frame, in component order.</summary>
    private void CollectEffects(Camera cam)
    {
        _effects.Clear();
        foreach (var c in cam.GameObject.Components)
            if (c is ICameraImageEffect { Idle: false } fx and Behaviour { IsActiveAndEnabled: true }) _effects.Add(fx);
    }

    private void FindFrameTakers()
    {
        _takers.Clear();
        var drawn = false;
        foreach (var cam in _drawing)
        {
            if (cam.DepthIsOverlayOrder || cam.TargetTexture is not null) continue;
            if (TakesFrame(cam, drawn)) _takers.Add(cam);
            // A camera that neither clears nor sees a layer leaves the screen as it was.
            drawn |= cam.ClearColor is not null || cam.CullingMask != 0;
        }
    }

    private void RenderCamera(Camera cam, DrawList list)
    {
        var pixels = cam.PixelRect;
        if (pixels.Width < 1 || pixels.Height < 1) return;
        var screen = cam.TargetTexture ?? (cam.DepthIsOverlayOrder ? null : _frame);
        if (_frame is not null && screen == _frame && _takers.Contains(cam))
        {
            RenderFrameTaker(cam, list, pixels);
            return;
        }
        CollectEffects(cam);

        if (_effects.Count == 0)
        {
            list.BeginPass(screen, pixels, cam.ClearColor);
            DrawCameraContent(cam, list, cam.WorldToScreenMatrix);
            return;
        }

        // With image effects the camera draws into a temporary texture first; the effects write its output.
        var source = RenderTexture.GetTemporary((int)pixels.Width, (int)pixels.Height);
        list.BeginPass(source, new Rect(0, 0, source.Width, source.Height), cam.ClearColor ?? Color.Clear);
        var toTemp = cam.WorldToScreenMatrix * Matrix4x4.CreateTranslation(-pixels.X, -pixels.Y, 0);
        DrawCameraContent(cam, list, toTemp);
        RunEffects(list, source, screen, pixels);
    }

    /// <summary>
    /// Draws the camera over the frame so far, then runs its effects on the whole frame; their output is the new frame
    /// (the screen once no later camera takes it).
    /// </summary>
    private void RenderFrameTaker(Camera cam, DrawList list, Rect pixels)
    {
        var frame = _frame!;
        var full = new Rect(0, 0, frame.Width, frame.Height);
        list.BeginPass(frame, pixels, null);
        DrawCameraContent(cam, list, cam.WorldToScreenMatrix);
        CollectEffects(cam);
        var next = _takers[^1] != cam ? RenderTexture.GetTemporary(frame.Width, frame.Height) : null;
        if (pixels != full || _effects.Count == 0)
        {
            // The effects write the camera's viewport only; the rest of the frame carries over as it was.
            list.BeginPass(next, full, null);
            list.Blit(frame, null, null, 0);
        }
        _frame = next;
        RunEffects(list, frame, next, pixels);
        if (_effects.Count == 0) RenderTexture.ReleaseTemporary(frame);
    }

    /// <summary>Runs the effects in turn from <paramref name="source"/> (given back to the pool), the last one writing the output's viewport.</summary>
    private void RunEffects(DrawList list, RenderTexture source, RenderTexture? output, Rect pixels)
    {
        for (var i = 0; i < _effects.Count; i++)
        {
            var last = i == _effects.Count - 1;
            var dest = last ? null : RenderTexture.GetTemporary(source.Width, source.Height);
            list.BeginPass(last ? output : dest, last ? pixels : new Rect(0, 0, source.Width, source.Height), null);
            try { _effects[i].OnRenderImage(source, dest); }
            catch (Exception e) { Log.Exception(e, $"Image effect {_effects[i].GetType().Name} failed"); }
            RenderTexture.ReleaseTemporary(source);
            if (dest is not null) source = dest;
        }
    }

    private void DrawCameraContent(Camera cam, DrawList list, Matrix4x4 projection)
    {
        _items.Clear();
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled || !cam.Sees(r.GameObject.Layer)) continue;
            // Both projections keep the distance in front of the camera in z (perspective divides only x and y).
            var z = Vector3.Transform(r.Transform.Position, projection).Z;
            if (!cam.InDepthRange(z)) continue;
            _items.Add((SortingLayer.GetLayerValueFromID(r.SortingLayerID), r.SortingOrder, z, i, r));
        }
        for (var i = 0; i < _sources.Count; i++)
        {
            if (_sources[i] is not ICameraDrawSource s || !DrawnBy(s, cam) || !cam.Sees(s.ObjectLayer)) continue;
            var distance = s.SortPosition is { } at ? Vector3.Transform(at, projection).Z : float.MinValue;
            if (distance != float.MinValue && !cam.InDepthRange(distance)) continue;
            _items.Add((s.SortKey.Layer, s.SortKey.Order, distance, _renderers.Count + i, s));
        }
        EmitSorted(list, projection);
    }

    private static bool DrawnBy(ICameraDrawSource s, Camera cam)
    {
        if (s.DrawCamera == cam) return true;
        var also = s.AlsoDrawnBy;
        for (var i = 0; i < also.Count; i++)
            if (also[i] == cam) return true;
        return false;
    }

    private void EmitSorted(DrawList list, Matrix4x4 projection)
    {
        // Farther renderers first within the same layer and order; ties keep registration order.
        _items.Sort(static (a, b) =>
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Distance.CompareTo(a.Distance);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        var projective = projection.M34 != 0;
        foreach (var item in _items) EmitItem(list, projection, projective, item.Item);
    }

    private static void EmitItem(DrawList list, Matrix4x4 projection, bool projective, object item)
    {
        // Flat renderers give their corners in x and y only; through a perspective camera they stand at their own depth.
        list.Matrix = projective && FlatDepth(item) is var z && z != 0 ? Matrix4x4.CreateTranslation(0, 0, z) * projection : projection;
        list.Blend = BlendMode.Normal;
        list.NoteSource(item);
        try
        {
            if (item is Renderer r) r.Emit(list);
            else ((IDrawSource)item).Emit(list);
        }
        catch (Exception e) { Log.Exception(e, $"Drawing {item.GetType().Name} failed"); }
        list.NoteSource(null);
        list.Matrix = Matrix4x4.Identity;
        list.Blend = BlendMode.Normal;
    }

    private static float FlatDepth(object item) => item switch
    {
        Renderer r => r.Transform.Position.Z,
        ParticleSystem p => p.Transform.Position.Z,
        _ => 0,
    };
}
