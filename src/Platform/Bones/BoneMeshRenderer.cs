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

    private BoneAnimation? Animation => _animation ??= GetComponent<BoneAnimation>();

    protected override void OnEnable() => Engine.Current.Renderer.Add(this);

    protected override void OnDisable() => Engine.Current.Renderer.Remove(this);

    /// <summary>The world box around every picture shown now (empty at the figure's position when none is).</summary>
    public Rect Bounds
    {
        get
        {
            float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
            foreach (var q in Quads())
                foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                {
                    xMin = MathF.Min(xMin, p.X);
                    yMin = MathF.Min(yMin, p.Y);
                    xMax = MathF.Max(xMax, p.X);
                    yMax = MathF.Max(yMax, p.Y);
                }
            if (xMin > xMax)
            {
                var at = Transform.Position;
                return new Rect(at.X, at.Y, 0, 0);
            }
            return Rect.MinMax(xMin, yMin, xMax, yMax);
        }
    }

    public void Emit(DrawList list)
    {
        foreach (var q in Quads()) list.Add(q);
    }

    private IEnumerable<DrawCommand> Quads()
    {
        if (Animation is not { } anim || !IsActiveAndEnabled) yield break;
        var poses = anim.Poses;
        foreach (var bone in anim.Bones)
        {
            if (anim.IsBoneHidden(bone.Name) || !poses.TryGetValue(bone.Name, out var pose) || pose.KeyHidden) continue;
            if (pose.Transform is not { } t || !t.GameObject.ActiveInHierarchy) continue;
            var atlas = anim.FindAtlas(pose.Atlas);
            var picture = atlas?.Find(pose.Picture);
            if (atlas is null || picture is null) continue;
            var material = pose.Material >= 0 && pose.Material < anim.Materials.Count ? anim.Materials[pose.Material] : atlas.Material;
            var texture = material.MainTexture ?? Pictures.Find(material.Texture);
            var color = (texture is null ? picture.Placeholder : Color.White) * Scale(material.MainColor, material.ColorScale) * anim.MeshColor;
            if (color.A <= 0f) continue;
            var m = t.LocalToWorldMatrix;
            var lo = -picture.Pivot * picture.Size;
            var hi = lo + picture.Size;
            Vector2 P(float x, float y)
            {
                var w = Vector3.Transform(new Vector3(x, y, 0f), m);
                return new Vector2(w.X, w.Y);
            }
            var sheet = atlas.SheetSize;
            var uv = sheet.X > 0 && sheet.Y > 0
                ? new Rect(picture.Region.X / sheet.X, picture.Region.Y / sheet.Y, picture.Region.Width / sheet.X, picture.Region.Height / sheet.Y)
                : default;
            yield return new DrawCommand
            {
                Kind = DrawKind.Quad,
                P0 = P(lo.X, lo.Y),
                P1 = P(lo.X, hi.Y),
                P2 = P(hi.X, hi.Y),
                P3 = P(hi.X, lo.Y),
                Color = color,
                Texture = texture,
                Uv = uv,
            };
        }
    }

    private static Color Scale(Color c, float k) =>
        k == 1f ? c : new Color(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
}
