/*
 * Turns authored JSON into a playable bone figure: the nested document classes take the parsed
 * text, ToAtlas makes run-time atlases and materials from them, and Build creates one object per
 * bone and fills a BoneAnimation with the result. Build handles bones before clips, because a key
 * takes what it leaves out from its bone's set-up. Bone names, parents, keyed bones and blends in
 * a figure are checked while building, not while parsing, and a bad one throws ContentException.
 * ContentBoneFigure runs the whole path in its Awake, then applies its own scale, sorting order
 * and clip.
 */
using System.Numerics;

namespace Platform.Bones;

/// <summary>
/// Bone figures and atlases as authored JSON, and the builder that turns a figure into a scene object:
/// <code>{ "atlases": [ { "name": "figure", "texture": "sheet", "sheetSize": [256, 256],
///     "pictures": [ { "name": "body", "region": [0, 0, 64, 128], "size": [64, 128], "pivot": [0.5, 0], "placeholder": "#8090A0" } ] } ],
///   "bones": [ { "name": "Root" }, { "name": "body", "parent": "Root", "position": [0, 0], "atlas": "figure", "picture": "body" } ],
///   "clips": [ { "name": "wait", "length": 1, "wrap": "Loop",
///     "frames": [ { "time": 0, "keys": [ { "bone": "body", "position": [0, 0], "rotation": 0, "scale": [1, 1] } ] } ],
///     "triggers": [ { "time": 0.5, "tag": "hit" } ] } ],
///   "defaultClip": "wait", "playAutomatically": true }</code>
/// A key without a picture shows its bone's set-up picture, so a picture swap reaches every key.
/// </summary>
public static class BoneFigure
{
    public static BoneFigureDocument ParseFigure(string json, string source = "figure") => RuntimeJson.Parse<BoneFigureDocument>(json, source);

    /// <summary>
    /// Goes through AtlasDocument, so an atlas on its own gets the same defaults and blend check as
    /// one inside a figure.
    /// </summary>
    public static BoneAtlas ParseAtlas(string json, string source = "atlas") => RuntimeJson.Parse<AtlasDocument>(json, source).ToAtlas();

    /// <summary>A figure document from content (cached by the loader); null when missing or malformed (logged).</summary>
    public static BoneFigureDocument? LoadFigure(ContentLoader content, string path) => RuntimeJson.Load<BoneFigureDocument>(content, path);

    /// <summary>An atlas from content; each call gives a fresh copy, so dressing one figure leaves others alone.</summary>
    public static BoneAtlas? LoadAtlas(ContentLoader content, string path)
    {
        // The text is parsed anew on each call, which is what makes the copy fresh. An unknown
        // blend name also ends in the catch below, since ToAtlas throws ContentException for it.
        try { return content.TryReadText(path) is { } text ? ParseAtlas(text, path) : null; }
        catch (ContentException e)
        {
            Log.Error($"Atlas '{path}' failed to load: {e.Message}");
            return null;
        }
    }

    /// <summary>Builds the figure: an object holding the animation and renderer, with one child object per bone.</summary>
    public static GameObject Build(BoneFigureDocument doc, string name, Transform? parent = null)
    {
        var root = new GameObject(name);
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        try
        {
            // The document may be shared through the loader's cache, so each build converts its
            // own atlases; swapping pictures on one figure must not reach another.
            var atlases = doc.Atlases.Select(a => a.ToAtlas()).ToList();
            // Runs parallel to the atlases and holds the same material objects, so an atlas's
            // index is also its material's index. The keys' MaterialIndex relies on this.
            var materials = atlases.Select(a => a.Material).ToList();
            var bones = new List<BoneSetup>();
            var objects = new Dictionary<string, GameObject>(StringComparer.Ordinal);
            foreach (var b in doc.Bones)
            {
                // Parents and keys refer to bones by name alone, compared by exact case, so a
                // second bone of the same name would make them ambiguous.
                if (string.IsNullOrEmpty(b.Name) || objects.ContainsKey(b.Name)) throw new ContentException($"figure '{name}': bone names must be unique and not empty ('{b.Name}')");
                var setup = new BoneSetup
                {
                    Name = b.Name,
                    Parent = b.Parent ?? string.Empty,
                    Position = V(b.Position, Vector2.Zero),
                    Rotation = b.Rotation,
                    Scale = V(b.Scale, Vector2.One),
                    Atlas = b.Atlas ?? string.Empty,
                    Picture = b.Picture ?? string.Empty,
                };
                var go = new GameObject(b.Name);
                // Only bones listed earlier are in the dictionary. The root is not, so falling
                // back to it while a parent is named means that the lookup failed, which the next
                // line tests.
                var parentTransform = setup.Parent.Length > 0 && objects.TryGetValue(setup.Parent, out var p) ? p.Transform : root.Transform;
                if (setup.Parent.Length > 0 && parentTransform == root.Transform) throw new ContentException($"figure '{name}': bone '{b.Name}' names parent '{setup.Parent}' before it is defined");
                go.Transform.SetParent(parentTransform, worldPositionStays: false);
                // Registered after the parent lookup, so a bone naming itself as parent is refused
                // too and no cycle can arise.
                objects[b.Name] = go;
                bones.Add(setup);
            }
            var clips = new List<BoneClip>();
            foreach (var c in doc.Clips)
            {
                var clip = new BoneClip { Name = c.Name, Length = c.Length, Wrap = c.Wrap };
                // Frames may be authored in any order; the sort is stable, so frames of equal time
                // keep their authored order.
                foreach (var f in c.Frames.OrderBy(f => f.Time))
                {
                    var frame = new BoneFrame { Time = f.Time };
                    foreach (var k in f.Keys)
                    {
                        var setup = bones.Find(x => x.Name == k.Bone) ?? throw new ContentException($"figure '{name}': clip '{c.Name}' keys unknown bone '{k.Bone}'");
                        // The atlas and the picture fall back separately: a key may name another
                        // atlas yet keep the set-up picture name, which is then looked up in that
                        // other atlas.
                        var atlas = string.IsNullOrEmpty(k.Atlas) ? setup.Atlas : k.Atlas;
                        // Gives -1 when no atlas has that name; this is not an error here, and the
                        // renderer then uses the material of the atlas it finds at draw time.
                        var material = atlases.FindIndex(a => a.Name == atlas);
                        // Pose values left out come from the bone's rest pose, not from the
                        // previous frame. With a set-up rotation of 30, a key without rotation
                        // gets 30, while a key saying 0 gets 0.
                        frame.Keys.Add(new BoneKey
                        {
                            Bone = k.Bone,
                            Position = V(k.Position, setup.Position),
                            Rotation = k.Rotation ?? setup.Rotation,
                            Scale = V(k.Scale, setup.Scale),
                            Atlas = atlas,
                            Picture = string.IsNullOrEmpty(k.Picture) ? setup.Picture : k.Picture,
                            Hidden = k.Hidden,
                            MaterialIndex = material,
                            OriginalMaterialIndex = material,
                        });
                    }
                    clip.Frames.Add(frame);
                }
                // Triggers keep their authored order; unlike frames they are not sorted by time.
                clip.Triggers.AddRange(c.Triggers.Select(t => new BoneTrigger { Time = t.Time, Tag = t.Tag }));
                clips.Add(clip);
            }
            var anim = root.AddComponent<BoneAnimation>();
            anim.Atlases = atlases;
            anim.Materials = materials;
            anim.Bones = bones;
            anim.Clips = clips;
            anim.PlayAutomatically = doc.PlayAutomatically;
            anim.DefaultClip = doc.DefaultClip ?? string.Empty;
            // Goes on the same object as the animation, because the renderer finds it there with
            // GetComponent.
            root.AddComponent<BoneMeshRenderer>();
        }
        catch
        {
            // A half-built object would linger in the scene.
            EngineObject.DestroyImmediate(root);
            throw;
        }
        return root;
    }

    private static Vector2 V(float[]? a, Vector2 fallback) => RuntimeJson.Vector(a, fallback);

    /// <summary>
    /// Takes x, y, width and height; a missing or shorter array gives an empty rectangle, and
    /// numbers past the fourth are ignored.
    /// </summary>
    internal static Rect RectOf(float[]? a) => a is { Length: >= 4 } ? new Rect(a[0], a[1], a[2], a[3]) : default;

    /// <summary>
    /// A colour that cannot be parsed becomes the fallback without an error, unlike an unknown
    /// blend.
    /// </summary>
    private static Color C(string? hex, Color fallback) => Color.TryParseHex(hex, out var c) ? c : fallback;

    /// <summary>
    /// In these document classes a nullable member stays null when the JSON leaves it out, so that
    /// the conversion can tell "not given" from zero and choose the default.
    /// </summary>
    public sealed class BoneFigureDocument
    {
        public List<AtlasDocument> Atlases { get; set; } = [];
        public List<BoneDocument> Bones { get; set; } = [];
        public List<ClipDocument> Clips { get; set; } = [];
        public string? DefaultClip { get; set; }
        public bool PlayAutomatically { get; set; } = true;
    }

    public sealed class AtlasDocument
    {
        public string Name { get; set; } = string.Empty;
        public string? Texture { get; set; }
        public string? Color { get; set; }
        public string? Shader { get; set; }
        /// <summary>"normal", "additive", "multiply" or "screen"; unset follows the shader's name.</summary>
        public string? Blend { get; set; }
        public float[]? SheetSize { get; set; }
        public List<PictureDocument> Pictures { get; set; } = [];

        private BoneMaterial MaterialOf()
        {
            // The string property Color hides the type of that name in this class, hence the
            // qualified Platform.Color. The material takes the atlas's name.
            var m = new BoneMaterial { Name = Name, Texture = Texture ?? string.Empty, MainColor = C(Color, Platform.Color.White), Shader = Shader ?? string.Empty };
            // Leaving Blend unset matters: the material then goes on deriving it from its shader
            // name, even if the shader is changed later.
            if (Blend is null) return m;
            m.Blend = Rendering.BlendModes.Parse(Blend) ?? throw new ContentException($"atlas '{Name}': unknown blend '{Blend}' (normal, additive, multiply, screen)");
            return m;
        }

        public BoneAtlas ToAtlas() => new()
        {
            Name = Name,
            SheetSize = V(SheetSize, new Vector2(256, 256)),
            Material = MaterialOf(),
            Pictures = Pictures.Select(p => new BonePicture
            {
                Name = p.Name,
                Region = RectOf(p.Region),
                Size = V(p.Size, new Vector2(32, 32)),
                Pivot = V(p.Pivot, new Vector2(0.5f, 0.5f)),
                Placeholder = C(p.Placeholder, Platform.Color.White),
            }).ToList(),
        };
    }

    public sealed class PictureDocument
    {
        public string Name { get; set; } = string.Empty;
        public float[]? Region { get; set; }
        public float[]? Size { get; set; }
        public float[]? Pivot { get; set; }
        public string? Placeholder { get; set; }
    }

    public sealed class BoneDocument
    {
        public string Name { get; set; } = string.Empty;
        public string? Parent { get; set; }
        public float[]? Position { get; set; }
        public float Rotation { get; set; }
        public float[]? Scale { get; set; }
        public string? Atlas { get; set; }
        public string? Picture { get; set; }
    }

    public sealed class ClipDocument
    {
        public string Name { get; set; } = string.Empty;
        public float Length { get; set; } = 1f;
        public BoneWrapMode Wrap { get; set; } = BoneWrapMode.Loop;
        public List<FrameDocument> Frames { get; set; } = [];
        public List<TriggerDocument> Triggers { get; set; } = [];
    }

    public sealed class FrameDocument
    {
        public float Time { get; set; }
        public List<KeyDocument> Keys { get; set; } = [];
    }

    public sealed class KeyDocument
    {
        public string Bone { get; set; } = string.Empty;
        public float[]? Position { get; set; }
        /// <summary>
        /// Nullable, unlike the bone's own rotation, so that an authored 0 overrides a turned rest
        /// pose.
        /// </summary>
        public float? Rotation { get; set; }
        public float[]? Scale { get; set; }
        public string? Atlas { get; set; }
        public string? Picture { get; set; }
        /// <summary>
        /// Has no set-up value to fall back on: a key that leaves it out is shown, whatever other
        /// keys say.
        /// </summary>
        public bool Hidden { get; set; }
    }

    public sealed class TriggerDocument
    {
        public float Time { get; set; }
        public string Tag { get; set; } = string.Empty;
    }
}

/// <summary>Shows an authored bone figure from content under this object (for scenes that need no game set-up).</summary>
public sealed class ContentBoneFigure : Behaviour
{
    public string Figure { get; set; } = string.Empty;
    public string Clip { get; set; } = string.Empty;
    public float Scale { get; set; } = 1f;
    public int SortingOrder { get; set; }

    /// <summary>
    /// Null until Awake has built the figure, and it stays null when the document could not be
    /// loaded.
    /// </summary>
    [NotSerialized] public BoneAnimation? Animation { get; private set; }

    protected override void Awake()
    {
        if (BoneFigure.LoadFigure(Engine.Current.Content, Figure) is not { } doc) return;
        var go = BoneFigure.Build(doc, "Figure", Transform);
        // Scales the built figure's root only, leaving this object's own scale alone.
        go.Transform.LocalScale = new Vector3(Scale, Scale, Scale);
        Animation = go.GetComponent<BoneAnimation>();
        // Build puts both components on every figure it returns, so neither lookup comes back null
        // here.
        go.GetComponent<BoneMeshRenderer>()!.SortingOrder = SortingOrder;
        // Without a clip name the document's own default clip and automatic play setting stand.
        if (Clip.Length > 0) Animation!.Play(Clip);
    }
}
