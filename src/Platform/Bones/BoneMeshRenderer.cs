/*
 * Turns the current poses of the BoneAnimation on the same object into textured quads for the
 * engine's renderer, with which it is registered while enabled. Emit and Bounds both go through
 * TryQuad, so the box covers just the bones that would be drawn. TryQuad decides whether a bone
 * shows, then works out its material, colour, sheet area and world corners.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Bones;

/// <summary>Draws a figure's bones in set-up order (later bones in front), with a sorting layer and order of its own.</summary>
public sealed class BoneMeshRenderer : Behaviour, IDrawSource
{
    private BoneAnimation? _animation;

    public int SortingLayerId { get; set; }
    public int SortingOrder { get; set; }

    public (int Layer, int Order) SortKey => (SortingLayerId, SortingOrder);

    /// <summary>
    /// Looked up on first use and again while still null, so the animation may be added after this
    /// component.
    /// </summary>
    private BoneAnimation? Animation => _animation ??= GetComponent<BoneAnimation>();

    protected override void OnEnable() => Engine.Current.Renderer.Add(this);

    protected override void OnDisable() => Engine.Current.Renderer.Remove(this);

    /// <summary>The world box around every picture shown now (empty at the figure's position when none is).</summary>
    public Rect Bounds
    {
        get
        {
            // Starts inside out, so any quad replaces the limits; if xMin is still above xMax at
            // the end, nothing was shown.
            float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
            if (Animation is { } anim && IsActiveAndEnabled)
            {
                var poses = anim.Poses;
                foreach (var bone in anim.Bones)
                {
                    if (!TryQuad(anim, poses, bone, out var q)) continue;
                    // All four corners count, since a turned or mirrored bone can have any of them
                    // leftmost.
                    xMin = MathF.Min(xMin, MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)));
                    yMin = MathF.Min(yMin, MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)));
                    xMax = MathF.Max(xMax, MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X)));
                    yMax = MathF.Max(yMax, MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y)));
                }
            }
            if (xMin > xMax)
            {
                var at = Transform.Position;
                return new Rect(at.X, at.Y, 0, 0);
            }
            return Rect.MinMax(xMin, yMin, xMax, yMax);
        }
    }

    // Every figure draws every frame: a plain loop over the bones, no iterator or temporary arrays.
    public void Emit(DrawList list)
    {
        if (Animation is not { } anim || !IsActiveAndEnabled) return;
        var poses = anim.Poses;
        foreach (var bone in anim.Bones)
            if (TryQuad(anim, poses, bone, out var q)) list.Add(q);
    }

    private static bool TryQuad(BoneAnimation anim, IReadOnlyDictionary<string, BoneAnimation.BonePose> poses, BoneSetup bone, out DrawCommand quad)
    {
        quad = default;
        if (anim.IsBoneHidden(bone.Name) || !poses.TryGetValue(bone.Name, out var pose) || pose.KeyHidden) return false;
        if (pose.Transform is not { } t || !t.GameObject.ActiveInHierarchy) return false;
        var atlas = anim.FindAtlas(pose.Atlas);
        var picture = atlas?.Find(pose.Picture);
        if (atlas is null || picture is null) return false;
        // An index outside the figure's list, such as -1 for an unknown atlas, falls back to the
        // atlas's own material.
        var material = pose.Material >= 0 && pose.Material < anim.Materials.Count ? anim.Materials[pose.Material] : atlas.Material;
        var texture = material.MainTexture ?? Pictures.Find(material.Texture);
        // With a real texture the picture's own colour is white, so only the material and mesh
        // colours tint it. For a Tint shader, a grey of 0.5 doubles to 1 and changes nothing.
        var color = (texture is null ? picture.Placeholder : Color.White) * Scale(material.MainColor, material.ColorScale) * anim.MeshColor;
        if (color.A <= 0f) return false;
        var m = t.LocalToWorldMatrix;
        // The pivot is a fraction of the size and lands on the bone's origin: size 64 by 128 with
        // pivot (0.5, 0) spans (-32, 0) to (32, 128).
        var lo = -picture.Pivot * picture.Size;
        var hi = lo + picture.Size;
        var sheet = atlas.SheetSize;
        // Pixels become fractions of the sheet: a 64 by 128 region on a 256 by 256 sheet is 0.25
        // wide and 0.5 high. The test avoids dividing by zero.
        var uv = sheet.X > 0 && sheet.Y > 0
            ? new Rect(picture.Region.X / sheet.X, picture.Region.Y / sheet.Y, picture.Region.Width / sheet.X, picture.Region.Height / sheet.Y)
            : default;
        quad = new DrawCommand
        {
            Kind = DrawKind.Quad,
            P0 = P(m, lo.X, lo.Y),
            P1 = P(m, lo.X, hi.Y),
            P2 = P(m, hi.X, hi.Y),
            P3 = P(m, hi.X, lo.Y),
            Color = color,
            Texture = texture,
            Uv = uv,
            Blend = material.Blend,
        };
        return true;
    }

    private static Vector2 P(in Matrix4x4 m, float x, float y)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>
    /// Brightens the colour channels up to 1 at most, so 0.8 doubled gives 1; alpha is kept, so
    /// doubling never makes a picture more opaque.
    /// </summary>
    private static Color Scale(Color c, float k) =>
        k == 1f ? c : new Color(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
}
