using System.Numerics;

namespace Platform.Rendering;

/// <summary>Sorting layers by name; a layer's place in this list orders it (later layers draw on top).</summary>
public static class SortingLayer
{
    private static readonly List<string> Names = ["Default"];

    public static IReadOnlyList<string> Layers => Names;

    /// <summary>Adds a layer on top of the others (content and game start-up declare theirs); returns its id.</summary>
    public static int Define(string name)
    {
        var i = Names.IndexOf(name);
        if (i >= 0) return i;
        Names.Add(name);
        return Names.Count - 1;
    }

    /// <summary>The id of a layer; an unknown name is the default layer (logged once).</summary>
    public static int NameToID(string name)
    {
        var i = Names.IndexOf(name);
        if (i >= 0) return i;
        Log.Warning($"Unknown sorting layer '{name}'; drawn on Default");
        Define(name);
        return Names.IndexOf(name);
    }

    /// <summary>The id of a defined layer, or -1.</summary>
    public static int Find(string name) => Names.IndexOf(name);

    public static string IDToName(int id) => id >= 0 && id < Names.Count ? Names[id] : "Default";

    /// <summary>The drawing order of a layer (ids are places here).</summary>
    public static int GetLayerValueFromID(int id) => id;
}

/// <summary>Something a camera draws in the world, sorted with canvases by sorting layer and order.</summary>
public abstract class Renderer : Behaviour
{
    private int _sortingLayer;

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayer);
        set => _sortingLayer = SortingLayer.NameToID(value);
    }

    [NotSerialized]
    public int SortingLayerID
    {
        get => _sortingLayer;
        set => _sortingLayer = value;
    }

    public int SortingOrder { get; set; }
    public Material? Material { get; set; }

    protected override void OnEnable() => Engine.Current.Renderer.AddRenderer(this);

    protected override void OnDisable() => Engine.Current.Renderer.RemoveRenderer(this);

    /// <summary>Adds this renderer's commands; the list's matrix already maps world space to the camera's pixels.</summary>
    public abstract void Emit(DrawList list);
}

/// <summary>Draws a sprite at the object's place, sized by the sprite's pixels per unit.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override void Emit(DrawList list)
    {
        if (Sprite is not { } s || Color.A <= 0) return;
        var size = s.Size;
        var min = -s.Pivot * size;
        var local = new Rect(min.X, min.Y, size.X, size.Y);
        var uv = s.Uv;
        if (FlipX) uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        if (FlipY) uv = new Rect(uv.X, uv.YMax, uv.Width, -uv.Height);
        EmitLocalQuad(list, Transform.LocalToWorldMatrix, local, Color, s.Texture, uv, Material);
    }

    internal static void EmitLocalQuad(DrawList list, Matrix4x4 m, Rect r, Color color, Texture? tex, Rect uv, Material? mat)
    {
        static Vector2 W(Matrix4x4 m, float x, float y) { var v = Vector3.Transform(new Vector3(x, y, 0), m); return new Vector2(v.X, v.Y); }
        list.Quad(W(m, r.XMin, r.YMin), W(m, r.XMin, r.YMax), W(m, r.XMax, r.YMax), W(m, r.XMax, r.YMin), color, tex, uv, mat);
    }
}

/// <summary>A flat textured quad of a given size in world units (what the game's models stand in for).</summary>
public sealed class MeshRenderer : Renderer
{
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;

    public override void Emit(DrawList list)
    {
        if (Color.A <= 0) return;
        var r = new Rect(-Size.X / 2, -Size.Y / 2, Size.X, Size.Y);
        SpriteRenderer.EmitLocalQuad(list, Transform.LocalToWorldMatrix, r, Color, Texture, default, Material);
    }
}
