using System.Globalization;
using System.Numerics;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Diagnostics;

/// <summary>One fault a screen check found: the rule, the object it names and what it saw.</summary>
public readonly record struct ScreenFinding(string Rule, string Path, string Detail)
{
    public override string ToString() => $"{Rule} {Path}: {Detail}";
}

/// <summary>What the renderer knows of a picture it was asked to draw.</summary>
public enum PictureState
{
    Drawable,
    Released,
    NeverLoaded,
    Unknown,
}

/// <summary>The renderer's knowledge the screen check asks for; headless, <see cref="ScreenCheck.Headless"/> answers from the textures themselves.</summary>
public interface IDrawFacts
{
    PictureState StateOf(object texture);

    /// <summary>Whether every texel of the picture is opaque (null texture: the plain white).</summary>
    bool IsOpaque(object? texture);

    /// <summary>Whether the font draws the character as a blank (no glyph, or a glyph with no ink).</summary>
    bool DrawsBlank(Font font, int codepoint);
}

/// <summary>
/// Reads one frame as a player would look at it: the widget tree, the frame's draw list (drawn with
/// <see cref="FrameRenderer.NoteSources"/> set, so each draw names its object) and the renderer's knowledge of each
/// picture. Each finding names the object path and the rule. Scripted walks run it at each step (<c>--check-screen</c>).
/// </summary>
/// <remarks>
/// The rules: <c>lost-picture</c> a draw from a released or never-loaded picture, or a sprite lookup that found nothing;
/// <c>empty-image</c> an image with no picture, larger than a few points, not marked <see cref="Image.PlainPanel"/>;
/// <c>placeholder-card</c> a picture drawn from the packer's bare placeholder card (<see cref="Texture.Placeholders"/>):
/// art never made for it, or a picture asked for by a name that is not its own;
/// <c>covered-tap</c> a button, toggle or list row shown in part whose visible centre a later tap target or opaque draw
/// covers (one hidden whole, under a pop-up or the next screen, is hidden on purpose);
/// <c>text-overprint</c> a text over its box or over another text not dimmed by a shade between them, unless it says it
/// may, or over the words a picture carries of its own (its recorded captions); <c>text-covered</c> a text cut by an opaque draw of its own screen or of the chrome laid over part of its ink (more than 2 points, not
/// all of it) with no shade between; <c>picture-spill</c> a picture reaching outside the row it sits in (directly or in a frame of the row), or past one side of its clipping parent;
/// <c>hidden-effect</c> an effect every draw of which a later opaque draw of its own screen covers; <c>blank-glyph</c> a visible character drawn blank, or a zero-width one drawn with width;
/// <c>raw-text</c> a text drawn as a text-table key (<see cref="TextKeys"/>) or with a "{0}" left unfilled;
/// <c>hidden-tap</c> a tap target that still takes the taps at its centre while another layer's later pictures hide most of it;
/// <c>zero-size</c> a shown picture drawn at no width or height (a zero scale or size);
/// <c>picture-over-words</c> a picture of its screen (or of the chrome) whose ink lies on a text drawn before it or on
/// another picture's printed words, with no shade between; <c>released-picture</c> a widget drawing a picture already
/// given back (a plain white box); <c>picture-off-frame</c> a picture that took its own size drawn outside the rectangle
/// its scene gave it (a large picture over the plates beside its frame, a backdrop pushed off to a corner);
/// <c>see-through-panel</c> a panel of a layer laid over another (a pop-up's box) drawn see-through with words of its
/// own, over another layer's words or picture with no shade between, so the screen under it shows through;
/// <c>loading-left</c> the loading indicator's shade (<see cref="LoadingShade"/>) drawn over a screen whose load is over
/// (<see cref="LoadUnderWay"/> false): the screen was left under it, refusing every tap.
/// </remarks>
public static class ScreenCheck
{
    public const string LostPicture = "lost-picture";
    public const string EmptyImage = "empty-image";
    public const string CoveredTap = "covered-tap";
    public const string TextOverprint = "text-overprint";
    public const string TextCovered = "text-covered";
    public const string PictureSpill = "picture-spill";
    public const string HiddenEffect = "hidden-effect";
    public const string BlankGlyph = "blank-glyph";
    public const string RawText = "raw-text";
    public const string HiddenTap = "hidden-tap";
    public const string ZeroSize = "zero-size";
    public const string PictureOverWords = "picture-over-words";
    public const string ReleasedPicture = "released-picture";
    public const string OffFrame = "picture-off-frame";
    public const string SeeThroughPanel = "see-through-panel";
    public const string LoadingLeft = "loading-left";
    public const string PlaceholderCard = "placeholder-card";

    /// <summary>
    /// The alpha from which a panel reads as solid: at a tenth see-through the pictures and words behind a pop-up's box
    /// still show as shapes across its text; at three hundredths nothing behind it can be told.
    /// </summary>
    public const float Solid = 0.97f;

    // An image this small is a dot or a line, drawn plainly on purpose.
    private const float FewPoints = 6f;

    private static readonly Lock MissesGate = new();
    private static readonly List<ScreenFinding> Misses = [];
    private static readonly HashSet<string> MissesLogged = [];

    /// <summary>
    /// A sprite asked for by name that the atlas lacks: logged once per name where it happens, and kept for the next
    /// check (a picture that never shows is drawn as nothing, which no frame can show).
    /// </summary>
    public static void SpriteMissing(string atlas, string name)
    {
        lock (MissesGate)
        {
            if (!MissesLogged.Add(atlas + "\n" + name)) return;
            Misses.Add(new ScreenFinding(LostPicture, "atlas " + atlas, $"no sprite '{name}'"));
        }
        Log.Warning($"Atlas '{atlas}' has no sprite '{name}'");
    }

    /// <summary>The sprite lookups that found nothing since the last call.</summary>
    public static List<ScreenFinding> TakeMisses()
    {
        lock (MissesGate)
        {
            var taken = new List<ScreenFinding>(Misses);
            Misses.Clear();
            return taken;
        }
    }

    /// <summary>
    /// Top-level objects that hold pop-ups (dialogs, a loading cover, a screen's own pop-up layer): what they lay over a
    /// screen hides it on purpose, so a tap target they cover in part is not a fault. The game names its layers.
    /// </summary>
    public static HashSet<string> PopupRoots { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Top-level objects drawn over every screen (the header, the back button, the footer): a screen's text they cut in
    /// part sits under the chrome, a fault as if its own screen covered it. The game names its chrome.
    /// </summary>
    public static HashSet<string> ChromeRoots { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether a text is one of the game's text-table keys, or a key a lookup asked for and found no row for: drawn as it
    /// stands, it is a lookup that failed. The game sets it; unset, no text counts as a key.
    /// </summary>
    public static Func<string, bool>? TextKeys { get; set; }

    /// <summary>The path of the loading indicator's shade ("/Forefront/Loading/Shadow"); the game names it. Unset, no shade is looked for.</summary>
    public static string? LoadingShade { get; set; }

    /// <summary>
    /// Whether a load the loading indicator stands for is still under way; the game says (a request awaiting its
    /// reply, a picture loading, a screen preparing). Unset, every load counts as under way.
    /// </summary>
    public static Func<bool>? LoadUnderWay { get; set; }

    /// <summary>The textures' own knowledge, for a frame no window drew.</summary>
    public static IDrawFacts Headless { get; } = new HeadlessFacts();

    /// <summary>Every finding of the frame, each once, in rule order. The frame must have been drawn noting its sources.</summary>
    public static List<ScreenFinding> Run(Engine engine, DrawList frame, IDrawFacts? facts = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(frame);
        facts ??= Headless;
        var look = new Look(engine, frame, facts);
        var found = new List<ScreenFinding>();
        look.Pictures(found);
        look.ReleasedPictures(found);
        found.AddRange(TakeMisses());
        look.EmptyImages(found);
        look.PlaceholderCards(found);
        look.CoveredTaps(found);
        look.Texts(found);
        look.Spills(found);
        look.HiddenEffects(found);
        look.Glyphs(found);
        look.RawTexts(found);
        look.ZeroSizes(found);
        look.PicturesOverWords(found);
        look.OffFrames(found);
        look.SeeThroughPanels(found);
        look.LoadingLeft(found);
        var seen = new HashSet<string>();
        found.RemoveAll(f => !seen.Add(f.ToString()));
        return found;
    }

    /// <summary>The object path of a component or object, as walks name it ("/Root/Child").</summary>
    public static string PathOf(object? source) => source switch
    {
        Transform t => t.Parent is { } parent ? PathOf(parent) + "/" + t.GameObject.Name : "/" + t.GameObject.Name,
        Component c => PathOf(c.Transform),
        GameObject go => PathOf(go.Transform),
        null => "(unnamed draw)",
        _ => "(" + source.GetType().Name + ")",
    };

    private static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"[{r.XMin:0},{r.YMin:0} {r.Width:0}x{r.Height:0}]");

    private sealed class HeadlessFacts : IDrawFacts
    {
        public PictureState StateOf(object texture) => texture switch
        {
            Texture { IsReleased: true } => PictureState.Released,
            Texture2D t when t.Width == 0 || t.Height == 0 => PictureState.NeverLoaded,
            Texture => PictureState.Drawable,
            _ => PictureState.Unknown,
        };

        public bool IsOpaque(object? texture)
        {
            if (texture is null) return true;
            if (texture is not Texture2D { IsReleased: false, Width: > 0, Height: > 0 } t) return false;
            var p = t.Pixels;
            for (var i = 3; i < p.Length; i += 4)
                if (p[i] != 255) return false;
            return true;
        }

        public bool DrawsBlank(Font font, int codepoint) => !font.HasGlyph(codepoint);
    }

    /// <summary>One frame under look: its commands, which object each came from, and where each object's draws are.</summary>
    private sealed class Look
    {
        private readonly Engine _engine;
        private readonly DrawList _frame;
        private readonly IDrawFacts _facts;
        private readonly IReadOnlyList<DrawCommand> _commands;
        private readonly object?[] _owner;
        // The pass each command is in (-1 before any) and whether that pass draws to the screen.
        private readonly int[] _pass;
        private readonly List<bool> _passOnScreen = [];
        private readonly Rect?[] _clip;
        private readonly Dictionary<object, (int First, int Last)> _drawn = [];
        private readonly Rect _screen;

        public Look(Engine engine, DrawList frame, IDrawFacts facts)
        {
            _engine = engine;
            _frame = frame;
            _facts = facts;
            _commands = frame.Commands;
            var n = _commands.Count;
            _owner = new object?[n];
            _pass = new int[n];
            _clip = new Rect?[n];
            _screen = new Rect(0, 0, engine.Screen.Width, engine.Screen.Height);
            var clips = new Stack<Rect>();
            var pass = -1;
            for (var i = 0; i < n; i++)
            {
                var c = _commands[i];
                switch (c.Kind)
                {
                    case DrawKind.BeginPass:
                        pass = _passOnScreen.Count;
                        _passOnScreen.Add(c.Target is null);
                        clips.Clear();
                        // A camera drawing into part of the screen shows nothing of its pass beyond that part.
                        if (c.Target is null && c.Bounds is var view && view != _screen) clips.Push(view.Intersect(_screen));
                        break;
                    case DrawKind.PushClip or DrawKind.PushMask:
                        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(c.Bounds) : c.Bounds);
                        break;
                    case DrawKind.PopClip:
                        if (clips.Count > 0) clips.Pop();
                        break;
                }
                _pass[i] = pass;
                _clip[i] = clips.Count > 0 ? clips.Peek() : null;
                var owner = frame.Sources?.At(i);
                _owner[i] = owner;
                if (owner is null || c.Kind is not (DrawKind.Quad or DrawKind.Polygon or DrawKind.Glyph or DrawKind.Text)) continue;
                _drawn[owner] = _drawn.TryGetValue(owner, out var span) ? (span.First, i) : (i, i);
            }
        }

        private bool OnScreen(int i) => _pass[i] < 0 || _passOnScreen[_pass[i]];

        private bool IsDrawn(object o) => _drawn.ContainsKey(o);

        // The active objects of the loaded scenes, parents first.
        private IEnumerable<GameObject> Objects()
        {
            var stack = new Stack<Transform>();
            foreach (var scene in _engine.Scenes.LoadedScenesWithPersistent())
                foreach (var root in scene.RootObjects)
                    if (!root.IsDestroyed && root.ActiveInHierarchy) stack.Push(root.Transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                yield return t.GameObject;
                for (var i = t.Children.Count - 1; i >= 0; i--)
                    if (t.Children[i].GameObject is { IsDestroyed: false, ActiveInHierarchy: true } child) stack.Push(child.Transform);
            }
        }

        private IEnumerable<T> Drawn<T>() where T : Graphic
        {
            foreach (var owner in _drawn.Keys)
                if (owner is T g) yield return g;
        }

        // Where a widget's rectangle is on the screen, or null off a canvas.
        private static Rect? ScreenRect(Transform t)
        {
            if (t is not RectTransform rect || t.GameObject.GetComponentInParent<Canvas>() is not { } canvas) return null;
            var camera = canvas.RootCanvas.DrawCamera;
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var p = RectTransformUtility.WorldToScreenPoint(camera, c);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }

        // The box of an object's own draws of a kind on the screen, cut to their clips when asked.
        private Rect? DrawnBox(object owner, bool clipped, Func<DrawCommand, bool>? which = null)
        {
            if (!_drawn.TryGetValue(owner, out var span)) return null;
            Rect? box = null;
            for (var i = span.First; i <= span.Last; i++)
            {
                var c = _commands[i];
                if (!ReferenceEquals(_owner[i], owner) || c.Kind is not (DrawKind.Quad or DrawKind.Polygon) || !OnScreen(i)) continue;
                if (which is not null && !which(c)) continue;
                var b = c.Bounds;
                if (clipped && _clip[i] is { } clip) b = b.Intersect(clip);
                if (b.Width <= 0 || b.Height <= 0) continue;
                box = box is { } had ? Rect.MinMax(MathF.Min(had.XMin, b.XMin), MathF.Min(had.YMin, b.YMin), MathF.Max(had.XMax, b.XMax), MathF.Max(had.YMax, b.YMax)) : b;
            }
            return box;
        }

        private static bool Contains(Rect outer, Rect inner) =>
            outer.XMin <= inner.XMin + 0.5f && outer.YMin <= inner.YMin + 0.5f && outer.XMax >= inner.XMax - 0.5f && outer.YMax >= inner.YMax - 0.5f;

        private bool Covers(Rect r) => r.XMin <= _screen.XMin + 1 && r.YMin <= _screen.YMin + 1 && r.XMax >= _screen.XMax - 1 && r.YMax >= _screen.YMax - 1;

        private bool Opaque(int i)
        {
            var c = _commands[i];
            return c.Kind == DrawKind.Quad && c.Color.A >= 0.99f && c.Blend == BlendMode.Normal && c.Material is null && _facts.IsOpaque(c.Texture);
        }

        private static bool Within(object? owner, Transform root)
        {
            for (var t = (owner as Component)?.Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t, root)) return true;
            return false;
        }

        // Rule 1: draws from pictures the renderer cannot show.
        public void Pictures(List<ScreenFinding> found)
        {
            for (var i = 0; i < _commands.Count; i++)
            {
                var c = _commands[i];
                if (c.Kind is not (DrawKind.Quad or DrawKind.Polygon) || c.Texture is not { } texture || c.Color.A <= 0.01f) continue;
                var state = _facts.StateOf(texture);
                if (state == PictureState.Drawable) continue;
                // A widget holding a picture given back is named by its own rule.
                if (state == PictureState.Released && _owner[i] is Graphic g && ReferenceEquals(Held(g), texture)) continue;
                var name = texture is Texture { Name: { Length: > 0 } n } ? $"'{n}'" : texture.GetType().Name;
                var what = state switch
                {
                    PictureState.Released => "draws from a released picture",
                    PictureState.NeverLoaded => "draws from a picture never loaded",
                    _ => "draws from something the renderer cannot show",
                };
                found.Add(new ScreenFinding(LostPicture, PathOf(_owner[i]), $"{what} {name}"));
            }
        }

        // Rule 2: plain boxes standing where a picture belongs.
        public void EmptyImages(List<ScreenFinding> found)
        {
            foreach (var g in Drawn<Graphic>())
            {
                var empty = g switch
                {
                    Image { Sprite: null, PlainPanel: false } => true,
                    RawImage { Texture: null, PlainPanel: false } => true,
                    _ => false,
                };
                if (!empty || DrawnBox(g, clipped: true, c => c.Color.A > 0.02f) is not { } box) continue;
                if (box.Width <= FewPoints || box.Height <= FewPoints) continue;
                // A shade over the whole screen is a plain panel by what it is.
                if (Covers(box)) continue;
                found.Add(new ScreenFinding(EmptyImage, PathOf(g), $"an image with no picture drawn {Show(box)} (mark it a plain panel if it is one)"));
            }
        }

        // Pictures drawn from the packer's bare placeholder card: a picture nobody made, or a name asked for that is not
        // the picture's, shows the player a coloured card with an asset's name, as missing as a plain plate is.
        public void PlaceholderCards(List<ScreenFinding> found)
        {
            var named = new HashSet<object>();
            for (var i = 0; i < _commands.Count; i++)
            {
                var c = _commands[i];
                if (c.Kind != DrawKind.Quad || !OnScreen(i) || c.Color.A < 0.5f || c.Texture is not Texture { Placeholders.Count: > 0, Width: > 0, Height: > 0 } picture) continue;
                if (_owner[i] is not { } owner || named.Contains(owner)) continue;
                foreach (var card in picture.Placeholders)
                {
                    // Only the part the quad draws: an atlas's other cells lie beside the one shown.
                    var box = AreaOnScreen(c, picture, card).Intersect(c.Bounds);
                    if (_clip[i] is { } clip) box = box.Intersect(clip);
                    if (box.Width <= FewPoints || box.Height <= FewPoints) continue;
                    found.Add(new ScreenFinding(PlaceholderCard, PathOf(owner), $"draws the packer's placeholder card of '{picture.Name}' {Show(box)}: its picture was never made, or the name asked for is not its picture's"));
                    named.Add(owner);
                    break;
                }
            }
        }

        // Rule 3: what a player would tap, hidden at its centre by something in front.
        public void CoveredTaps(List<ScreenFinding> found)
        {
            var events = EventSystems.EventSystem.Current;
            var hits = new List<EventSystems.RaycastResult>();
            var chrome = ChromeTaps();
            foreach (var go in Objects())
            {
                var tappable = go.GetComponent<Selectable>() is { } s ? s.IsInteractable() : IsListRow(go);
                if (!tappable || ScreenRect(go.Transform) is not { } rect) continue;
                // Only what this frame drew, with its visible part: a row scrolled half out shows its centre inside the list.
                if (VisibleBox(go.Transform, rect) is not { } visible || visible.Width < 2 || visible.Height < 2) continue;
                if (UnderChrome(go, visible, chrome) is { } under)
                {
                    found.Add(new ScreenFinding(CoveredTap, PathOf(go), $"{Show(visible)} reaches under the chrome's {PathOf(under)}"));
                    continue;
                }
                var centre = visible.Center;
                if (events is not null)
                {
                    hits.Clear();
                    events.RaycastAll(new EventSystems.PointerEventData(events) { Position = centre }, hits);
                    var own = hits.FindIndex(h => h.GameObject is { } hit && Within(hit.Transform, go.Transform));
                    // Hidden whole (under a pop-up, a shade or the next screen) is hidden on purpose; shown in part
                    // with its centre under something else, it is there to be tapped and cannot be.
                    if (own > 0 && !hits.Take(own).Any(h => h.GameObject is { } cover && (IsPopup(cover) || ScreenRect(cover.Transform) is { } r && Contains(r, visible))))
                    {
                        found.Add(new ScreenFinding(CoveredTap, PathOf(go), $"its centre is under {PathOf(hits[0].GameObject)}, which takes the tap"));
                        continue;
                    }
                    if (own > 0) continue;
                    // An unseen hit zone over a picture has no face of its own to hide.
                    if (own == 0 && go.GetComponent<Graphic>() is not { Color.A: < 0.05f } && HiddenUnder(go.Transform, visible) is { } cover)
                    {
                        found.Add(new ScreenFinding(HiddenTap, PathOf(go), $"takes the taps at its centre while {PathOf(cover)}, drawn after it, hides most of it"));
                        continue;
                    }
                }
                if (OpaqueOver(go.Transform, centre, visible) is { } over)
                    found.Add(new ScreenFinding(CoveredTap, PathOf(go), $"its centre is drawn over by {PathOf(over)}"));
            }
        }

        // The picture of another layer that, with the others drawn after a tap target, hides most of it: at least three
        // quarters of a grid over its visible box under their ink, the one covering most named.
        private object? HiddenUnder(Transform root, Rect visible)
        {
            const int N = 8;
            var last = -1;
            foreach (var (owner, span) in _drawn)
                if (owner is Component c && Within(c, root)) last = Math.Max(last, span.Last);
            if (last < 0) return null;
            var covers = new List<int>();
            for (var j = last + 1; j < _commands.Count; j++)
            {
                var c = _commands[j];
                if (!OnScreen(j) || c.Kind != DrawKind.Quad || c.Color.A < 0.5f || c.Blend != BlendMode.Normal) continue;
                // The front layer's indicators stand over a screen and let its taps through by design.
                if (_owner[j] is not { } owner || Within(owner, root) || IsEffect(owner) || owner is Component { GameObject: var front } && IsPopup(front)) continue;
                // A screen's own pictures over its buttons are their covers and marks (a lock, a curtain) by design;
                // another layer's (the chrome, a screen over this one) hide them.
                if (SameRoot(owner, root)) continue;
                var b = ClippedBounds(j);
                if (Crosses(b, visible)) covers.Add(j);
            }
            if (covers.Count == 0) return null;
            var hidden = 0;
            var by = new Dictionary<object, int>();
            for (var yi = 0; yi < N; yi++)
                for (var xi = 0; xi < N; xi++)
                {
                    var p = new Vector2(visible.XMin + (xi + 0.5f) * visible.Width / N, visible.YMin + (yi + 0.5f) * visible.Height / N);
                    foreach (var j in covers)
                    {
                        if (!ClippedBounds(j).Contains(p) || !InkAt(j, p)) continue;
                        hidden++;
                        by[_owner[j]!] = by.GetValueOrDefault(_owner[j]!) + 1;
                        break;
                    }
                }
            return hidden >= N * N * 3 / 4 ? by.MaxBy(p => p.Value).Key : null;
        }

        // The chrome's own tap targets as drawn: (the target, its visible box, its first draw).
        private List<(GameObject Target, Rect Box, int First)> ChromeTaps()
        {
            var taps = new List<(GameObject, Rect, int)>();
            if (ChromeRoots.Count == 0) return taps;
            foreach (var go in Objects())
            {
                if (!IsChrome(go.Transform) || go.GetComponent<Selectable>() is not { } s || !s.IsInteractable() || ScreenRect(go.Transform) is not { } rect) continue;
                if (VisibleBox(go.Transform, rect) is not { } box || box.Width < 2 || box.Height < 2) continue;
                var first = int.MaxValue;
                foreach (var (owner, span) in _drawn)
                    if (owner is Component c && Within(c, go.Transform)) first = Math.Min(first, span.First);
                taps.Add((go, box, first));
            }
            return taps;
        }

        // A screen's tap target one of the chrome's own crosses, unless a shade between them dims it (a pop-up's screen).
        private GameObject? UnderChrome(GameObject go, Rect visible, List<(GameObject Target, Rect Box, int First)> chrome)
        {
            // An unseen hit zone over a picture (a girl tapped for her voice) has no face of its own for the chrome to cut.
            if (chrome.Count == 0 || IsChrome(go.Transform) || go.GetComponent<Graphic>() is { Color.A: < 0.05f }) return null;
            var last = -1;
            foreach (var (owner, span) in _drawn)
                if (owner is Component c && Within(c, go.Transform)) last = Math.Max(last, span.Last);
            foreach (var (target, box, first) in chrome)
                // One all round the chrome's button (a screen-wide tap to go on) is tapped anywhere else.
                if (first > last && Crosses(box, visible) && !Contains(visible, box) && !ShadedOver(visible, last, first)) return target;
            return null;
        }

        private static bool IsPopup(GameObject go) => PopupRoots.Contains(go.Transform.Root.GameObject.Name);

        private static bool IsChrome(object? owner) => owner is Component c && ChromeRoots.Contains(c.Transform.Root.GameObject.Name);

        private static bool IsListRow(GameObject go) =>
            go.Transform.Parent is { } content && content.GameObject.GetComponentInParent<ScrollRect>() is { Content: { } c } && ReferenceEquals(c, content);

        // The part of a widget's rectangle its own draws show (cut to their clips), or null when it drew nothing.
        private Rect? VisibleBox(Transform root, Rect rect)
        {
            Rect? clip = null;
            var any = false;
            foreach (var (owner, span) in _drawn)
            {
                if (owner is not Graphic g || !Within(g, root)) continue;
                any = true;
                for (var i = span.First; i <= span.Last; i++)
                    if (ReferenceEquals(_owner[i], owner) && _clip[i] is { } c)
                    {
                        clip = c;
                        break;
                    }
            }
            if (!any) return null;
            return clip is { } cut ? rect.Intersect(cut) : rect.Intersect(_screen);
        }

        private object? OpaqueOver(Transform root, Vector2 point, Rect visible)
        {
            var last = -1;
            foreach (var (owner, span) in _drawn)
                if (owner is Component c && Within(c, root)) last = Math.Max(last, span.Last);
            if (last < 0) return null;
            object? over = null;
            for (var i = last + 1; i < _commands.Count; i++)
            {
                if (!OnScreen(i) || _commands[i].Kind is not (DrawKind.Quad or DrawKind.Polygon)) continue;
                var b = _commands[i].Bounds;
                if (_clip[i] is { } clip) b = b.Intersect(clip);
                if (!b.Contains(point)) continue;
                // Under a shade, a pop-up or a screen drawn over this one, hidden whole: hidden on purpose.
                if (Contains(b, visible) && _commands[i].Color.A >= 0.5f) return null;
                if (_owner[i] is Component { GameObject: var cover } && IsPopup(cover)) return null;
                // A screen's own pictures over its buttons are their icons and frames; another layer's (the chrome) hides them.
                if (over is null && Opaque(i) && !Within(_owner[i], root) && !SameRoot(_owner[i], root)) over = _owner[i];
            }
            return over;
        }

        // Rule 4: texts over their boxes and over one another.
        public void Texts(List<ScreenFinding> found)
        {
            var texts = InkOfTexts();
            foreach (var (drawn, text, _) in texts)
            {
                if (text.MayOverflow || ScreenRect(text.Transform) is not { } rect) continue;
                var size = MathF.Max(1, drawn.Bounds.Height);
                var tolerance = MathF.Max(3f, 0.3f * MathF.Min(size, text.FontSize));
                // Along the line only: a label's box is often lower than its font's cell, and lines below a box are its own to keep.
                if (drawn.Bounds.XMin < rect.XMin - tolerance || drawn.Bounds.XMax > rect.XMax + tolerance)
                    found.Add(new ScreenFinding(TextOverprint, PathOf(text), $"\"{Clip(drawn.Text)}\" {Show(drawn.Bounds)} runs outside its box {Show(rect)}"));
            }
            foreach (var (a, b) in Overlapping([.. texts.Select(t => t.Drawn)]))
            {
                var ta = _owner[a.Index] as Text;
                var tb = _owner[b.Index] as Text;
                if (ta is { MayOverlap: true } || tb is { MayOverlap: true }) continue;
                // The front layer (a download indicator, a dialog) stands over the screen by design; two texts of one
                // layer over each other are still a fault.
                if (ta is not null && tb is not null && IsPopup(ta.GameObject) != IsPopup(tb.GameObject)) continue;
                found.Add(new ScreenFinding(TextOverprint, PathOf(ta), $"\"{Clip(a.Text)}\" {Show(a.Bounds)} is printed over \"{Clip(b.Text)}\" at {PathOf(tb)}"));
            }
            foreach (var (drawn, text, _) in texts)
                if (!text.MayOverlap && CaptionUnder(drawn) is { } under)
                    found.Add(new ScreenFinding(TextOverprint, PathOf(text), $"\"{Clip(drawn.Text)}\" {Show(drawn.Bounds)} is printed over the words of picture '{under.Name}' at {PathOf(_owner[under.Index])} {Show(under.Caption)}"));
            foreach (var (drawn, text, last) in texts)
                if (!text.MayOverlap && PartCover(drawn.Bounds, text, last) is { } cover)
                    found.Add(new ScreenFinding(TextCovered, PathOf(text), $"\"{Clip(drawn.Text)}\" {Show(drawn.Bounds)} is cut by the opaque {PathOf(_owner[cover])} {Show(ClippedBounds(cover))} drawn over part of it"));
        }

        // The first picture drawn before the text whose own words (its recorded captions) the text's ink crosses, unless
        // a shade or panel laid between them hides those words where the ink meets them.
        private (int Index, string Name, Rect Caption)? CaptionUnder(DrawnText text)
        {
            foreach (var (i, picture, box) in WordsOnScreen(text.Index))
            {
                // Only where the ink meets the words: a panel laid over that part hides them there, whatever shows beside it.
                if (box.Width <= 0 || box.Height <= 0 || !Crosses(box, text.Bounds) || ShadedOver(box.Intersect(text.Bounds), i, text.Index)) continue;
                return (i, picture.Name, box);
            }
            return null;
        }

        // The words pictures carry of their own as drawn before a command: each caption on the screen, cut to the quad
        // that draws it (an atlas's other sprites' words map beside the one drawn) and to its clip.
        private IEnumerable<(int Index, Texture Picture, Rect Box)> WordsOnScreen(int before)
        {
            for (var i = 0; i < before; i++)
            {
                var c = _commands[i];
                if (c.Kind != DrawKind.Quad || !OnScreen(i) || c.Color.A < 0.5f || c.Texture is not Texture { Captions.Count: > 0, Width: > 0, Height: > 0 } picture) continue;
                foreach (var words in picture.Captions)
                {
                    var box = AreaOnScreen(c, picture, words).Intersect(c.Bounds);
                    if (_clip[i] is { } clip) box = box.Intersect(clip);
                    yield return (i, picture, box);
                }
            }
        }

        // An area of the picture (a caption, a placeholder card; pixels from its top left) where the quad draws it: the quad maps its corners P0 (u 0,
        // v 0), P3 (u 1) and P1 (v 1) onto the command's texture rectangle, whose v counts from the picture's foot.
        private static Rect AreaOnScreen(DrawCommand c, Texture picture, Rect words)
        {
            var uv = c.Uv is { Width: 0, Height: 0 } ? new Rect(0, 0, 1, 1) : c.Uv;
            Vector2 At(float px, float py)
            {
                var u = (px / picture.Width - uv.X) / uv.Width;
                var v = (1 - py / picture.Height - uv.Y) / uv.Height;
                return c.P0 + u * (c.P3 - c.P0) + v * (c.P1 - c.P0);
            }
            var a = At(words.XMin, words.YMin);
            var b = At(words.XMax, words.YMax);
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }

        private Rect ClippedBounds(int i) => _clip[i] is { } clip ? _commands[i].Bounds.Intersect(clip) : _commands[i].Bounds;

        // The first opaque quad of the text's own screen drawn after it that crosses its ink without hiding it whole (a
        // panel over half a label), unless a shade laid between them dims the text (a pop-up over its screen); a quad
        // hiding it whole hides it on purpose. Another layer's draws over a screen are the chrome's, looked at as taps.
        private int? PartCover(Rect ink, Text text, int last)
        {
            for (var i = last + 1; i < _commands.Count; i++)
            {
                var c = _commands[i];
                if (!OnScreen(i) || c.Kind is not (DrawKind.Quad or DrawKind.Polygon)) continue;
                var b = ClippedBounds(i);
                if (b.Width <= 0 || b.Height <= 0) continue;
                // A shade over the text: what follows is a pop-up laid over its screen.
                if (c.Color.A >= 0.5f && Contains(b, ink)) return null;
                if (!Opaque(i) || !(SameRoot(_owner[i], text) || IsChrome(_owner[i])) || !Crosses(b, ink)) continue;
                return i;
            }
            return null;
        }

        // Each text's ink on the screen from its own glyphs (cells less the space above and below the ink, cut to their
        // clips), left out when a solid draw after it covers it whole.
        private List<(DrawnText Drawn, Text Text, int Last)> InkOfTexts()
        {
            var ink = new Dictionary<Text, (Rect Box, int First, int Last)>();
            for (var i = 0; i < _commands.Count; i++)
            {
                var g = _commands[i];
                if (g.Kind != DrawKind.Glyph || _owner[i] is not Text text || !OnScreen(i) || g.Color.A < 0.05f || g.Codepoint is ' ' or '\u3000' or '\n') continue;
                var b = g.Bounds;
                var inset = b.Height * 0.2f;
                b = Rect.MinMax(b.XMin, b.YMin + inset, b.XMax, b.YMax - inset);
                if (_clip[i] is { } clip) b = b.Intersect(clip);
                if (b.Width <= 0 || b.Height <= 0) continue;
                ink[text] = ink.TryGetValue(text, out var had)
                    ? (Rect.MinMax(MathF.Min(had.Box.XMin, b.XMin), MathF.Min(had.Box.YMin, b.YMin), MathF.Max(had.Box.XMax, b.XMax), MathF.Max(had.Box.YMax, b.YMax)), had.First, i)
                    : (b, i, i);
            }
            var texts = new List<(DrawnText, Text, int)>();
            foreach (var (text, (box, first, last)) in ink)
            {
                if (HiddenBySolid(first, box)) continue;
                texts.Add((new DrawnText(text.Value, box, first), text, last));
            }
            return texts;
        }

        private bool HiddenBySolid(int index, Rect box)
        {
            // A sliced picture draws its panel as pieces that tile its rectangle: together they cover what one would.
            Image? sliced = null;
            var pieces = default(Rect);
            for (var i = index + 1; i < _commands.Count; i++)
            {
                var c = _commands[i];
                if (c.Kind != DrawKind.Quad || c.Color.A < 0.9f || c.Material is not null || !OnScreen(i) || _owner[i] is Text) continue;
                var b = c.Bounds;
                if (_clip[i] is { } clip) b = b.Intersect(clip);
                if (Contains(b, box)) return true;
                if (_owner[i] is not Image { ImageType: ImageType.Sliced or ImageType.Tiled, FillCenter: true } image) continue;
                pieces = ReferenceEquals(image, sliced) ? Rect.MinMax(MathF.Min(pieces.XMin, b.XMin), MathF.Min(pieces.YMin, b.YMin), MathF.Max(pieces.XMax, b.XMax), MathF.Max(pieces.YMax, b.YMax)) : b;
                sliced = image;
                if (Contains(pieces, box)) return true;
            }
            return false;
        }

        // Pairs of visible texts whose glyph boxes cross, unless a shade drawn between them dims the one under (a pop-up over a screen).
        private List<(DrawnText A, DrawnText B)> Overlapping(List<DrawnText> texts)
        {
            var pairs = new List<(DrawnText, DrawnText)>();
            for (var a = 0; a < texts.Count; a++)
                for (var b = a + 1; b < texts.Count; b++)
                {
                    var (under, over) = texts[a].Index < texts[b].Index ? (texts[a], texts[b]) : (texts[b], texts[a]);
                    if (!Crosses(under.Bounds, over.Bounds) || ShadedBetween(under, over.Index)) continue;
                    pairs.Add((under, over));
                }
            return pairs;
        }

        private static bool Crosses(Rect a, Rect b) =>
            MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > 2f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > 2f;

        private bool ShadedBetween(DrawnText under, int overIndex) => ShadedOver(under.Bounds, under.Index, overIndex);

        private bool ShadedOver(Rect under, int underIndex, int overIndex)
        {
            for (var i = underIndex + 1; i < overIndex; i++)
            {
                var c = _commands[i];
                if (c.Kind is not (DrawKind.Quad or DrawKind.Polygon) || c.Color.A < 0.5f || !OnScreen(i)) continue;
                var b = c.Bounds;
                if (_clip[i] is { } clip) b = b.Intersect(clip);
                if (Contains(b, under)) return true;
            }
            return false;
        }

        private static string Clip(string text) => (text.Length > 24 ? text[..24] + "…" : text).Replace('\n', ' ');

        // Rule 5: pictures reaching out of the row or clipping parent they sit in, or out of the row a frame of theirs
        // sits in (a face inside its row's frame).
        public void Spills(List<ScreenFinding> found)
        {
            foreach (var g in Drawn<Graphic>())
            {
                if (g is not (Image { Sprite: not null } or RawImage { Texture: not null }) || g.Transform.Parent is not { } parent) continue;
                if (SpillsFrom(g, parent) is { } direct) { found.Add(direct); continue; }
                if (IsRow(parent)) continue;
                for (var up = parent.Parent; up is not null; up = up.Parent)
                {
                    if (!IsRow(up)) continue;
                    // Cut to the clips on the way (a frame that crops her), which show what reaches past the row.
                    if (ScreenRect(up) is { } box && box.Width >= 1 && box.Height >= 1 && DrawnBox(g, clipped: true) is { } drawn
                        && Outside(drawn, box) is (true, _, _))
                        found.Add(new ScreenFinding(PictureSpill, PathOf(g), $"drawn {Show(drawn)} outside its row {PathOf(up)} {Show(box)}"));
                    break;
                }
            }
        }

        private static bool IsRow(Transform t) =>
            t.Parent is { } list && (list.GameObject.GetComponent<LayoutGroup>() is not null || IsListRow(t.GameObject));

        private ScreenFinding? SpillsFrom(Graphic g, Transform parent)
        {
            var clips = parent.GameObject.GetComponent<RectMask2D>() is not null || parent.GameObject.GetComponent<Mask>() is not null
                || parent.GameObject.GetComponent<SoftMask>() is not null;
            var row = IsRow(parent);
            if (!clips && !row) return null;
            if (ScreenRect(parent) is not { } box || box.Width < 1 || box.Height < 1 || DrawnBox(g, clipped: false) is not { } drawn) return null;
            var (any, acrossX, acrossY) = Outside(drawn, box);
            // A picture reaching past both sides of a clipping window is cropped by it on purpose (a portrait in a frame).
            if (clips && any) any = Outside(drawn, box, skipX: acrossX, skipY: acrossY).Any;
            return any ? new ScreenFinding(PictureSpill, PathOf(g), $"drawn {Show(drawn)} outside its {(row ? "row" : "clipping parent")} {PathOf(parent)} {Show(box)}") : null;
        }

        // Whether a drawn box reaches out of a box by more than a tenth of it (4 points at least), and whether it spans
        // the box whole across and up.
        private static (bool Any, bool AcrossX, bool AcrossY) Outside(Rect drawn, Rect box, bool skipX = false, bool skipY = false)
        {
            var tx = MathF.Max(4f, 0.1f * box.Width);
            var ty = MathF.Max(4f, 0.1f * box.Height);
            var x = !skipX && (drawn.XMin < box.XMin - tx || drawn.XMax > box.XMax + tx);
            var y = !skipY && (drawn.YMin < box.YMin - ty || drawn.YMax > box.YMax + ty);
            return (x || y, drawn.XMin <= box.XMin && drawn.XMax >= box.XMax, drawn.YMin <= box.YMin && drawn.YMax >= box.YMax);
        }

        // Rule 6: effects drawn only to be covered.
        public void HiddenEffects(List<ScreenFinding> found)
        {
            foreach (var (owner, span) in _drawn)
            {
                if (!IsEffect(owner)) continue;
                var drew = false;
                var hidden = true;
                for (var i = span.First; i <= span.Last && hidden; i++)
                {
                    if (!ReferenceEquals(_owner[i], owner) || _commands[i].Kind is not (DrawKind.Quad or DrawKind.Polygon) || _commands[i].Color.A <= 0.01f) continue;
                    if (!OnScreen(i)) { hidden = false; break; }
                    drew = true;
                    var b = _commands[i].Bounds;
                    if (_clip[i] is { } clip) b = b.Intersect(clip);
                    if (b.Width <= 0 || b.Height <= 0) continue;
                    hidden = CoveredLater(i, b);
                }
                if (drew && hidden) found.Add(new ScreenFinding(HiddenEffect, PathOf(owner), "every draw of it is covered by an opaque draw after it"));
            }
        }

        private static bool SameRoot(object? a, object? b) =>
            a is Component ca && b is Component cb && ReferenceEquals(ca.Transform.Root, cb.Transform.Root);

        private static bool IsEffect(object owner) => owner is ParticleSystem ||
            (owner is not Canvas && owner is Component c && (c.GetType().Name.Contains("Effect", StringComparison.Ordinal) || c.GetType().Name.Contains("Particle", StringComparison.Ordinal)));

        private bool CoveredLater(int index, Rect box)
        {
            for (var i = index + 1; i < _commands.Count; i++)
            {
                if (_pass[i] != _pass[index] || !Opaque(i) || ReferenceEquals(_owner[i], _owner[index])) continue;
                // Another screen or layer laid over this one hides its effects with it, on purpose.
                if (!SameRoot(_owner[i], _owner[index])) continue;
                var b = _commands[i].Bounds;
                if (_clip[i] is { } clip) b = b.Intersect(clip);
                if (b.XMin <= box.XMin + 0.5f && b.YMin <= box.YMin + 0.5f && b.XMax >= box.XMax - 0.5f && b.YMax >= box.YMax - 0.5f) return true;
            }
            return false;
        }

        private static Texture? Held(Graphic g) => g switch
        {
            Image i => i.Sprite?.Texture,
            RawImage r => r.Texture,
            _ => null,
        };

        // A widget drawing a picture its screen gave back (a screen left and come back to, its widget keeping the picture
        // it had): a white box where the picture was.
        public void ReleasedPictures(List<ScreenFinding> found)
        {
            foreach (var go in Objects())
                foreach (var g in go.GetComponents<Graphic>())
                {
                    if (!g.Enabled || !IsDrawn(g) || Held(g) is not { IsReleased: true } picture) continue;
                    var name = picture.Name is { Length: > 0 } n ? $"'{n}'" : picture.GetType().Name;
                    found.Add(new ScreenFinding(ReleasedPicture, PathOf(g), $"still draws the picture {name}, already given back: a plain white box"));
                }
        }

        // Pictures drawn outside the rectangle their scene gave them, once they took their picture's own size: a large
        // picture grown past its frame over the plates around it, or a backdrop whose frame spanned the screen pushed
        // mostly off it (a stretched rectangle sized from its parent's corner). Where a layout or a list places a
        // widget, its frame's place is the layout's; only a large picture's growth counts, not an icon's.
        public void OffFrames(List<ScreenFinding> found)
        {
            var screenArea = _screen.Width * _screen.Height;
            foreach (var g in Drawn<Graphic>())
            {
                // A camera's picture (a model drawn to a texture) is sized by its camera, not by a frame.
                if (g.SceneFrame is not { } frame || Held(g) is null or RenderTexture || g.Transform.Parent is not { } parent) continue;
                if (FrameOnScreen(g, parent, frame) is not { } box || box.Width < 1 || box.Height < 1) continue;
                if (DrawnBox(g, clipped: true, c => c.Color.A > 0.02f) is not { } drawn) continue;
                // Larger than its frame both ways: a figure of another shape than its slot (taller and narrower) is drawn as designed.
                var grown = drawn.Width * drawn.Height >= screenArea / 16 && drawn.Width > box.Width * 1.1f + 4 && drawn.Height > box.Height * 1.1f + 4
                    && !AboutItsCentre(drawn, box);
                var onScreen = drawn.Intersect(_screen);
                // Pushed off: most of what it draws lies off the screen (a picture drawn smaller inside a screen-wide frame is placed, not pushed).
                var pushedOff = Covers(box) && onScreen.Width * onScreen.Height < 0.75f * drawn.Width * drawn.Height;
                if (grown || pushedOff)
                    found.Add(new ScreenFinding(OffFrame, PathOf(g), $"drawn {Show(drawn)} outside the frame its scene gives it {Show(box)}"));
            }
        }

        // Grown about its frame's centre: a figure standing in its slot as designed (a girl larger than the plate she
        // stands behind) or the picture's own scale (a pop, an effect's zoom). A picture that took its size from a
        // corner's pivot leaves its frame's centre and reaches over its neighbours. A card shaking as it pops moves a little.
        private static bool AboutItsCentre(Rect drawn, Rect box)
        {
            var centre = drawn.Center - box.Center;
            return MathF.Abs(centre.X) <= 10 && MathF.Abs(centre.Y) <= 10;
        }

        private static Rect? FrameOnScreen(Graphic g, Transform parent, Rect frame)
        {
            if (g.GameObject.GetComponentInParent<Canvas>() is not { } canvas) return null;
            var camera = canvas.RootCanvas.DrawCamera;
            var toWorld = parent.LocalToWorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in (ReadOnlySpan<Vector2>)[frame.Min, new Vector2(frame.XMin, frame.YMax), frame.Max, new Vector2(frame.XMax, frame.YMin)])
            {
                var p = RectTransformUtility.WorldToScreenPoint(camera, Vector3.Transform(new Vector3(corner, 0), toWorld));
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }

        // A see-through panel (alpha 0.5 up to Solid) of a layer laid over
        // another (a pop-up's box on its own canvas), carrying words of its own, over another layer's words or picture that no shade drawn between hides: the screen under it reads through
        // its box. A shade over the whole screen is a shade, not a panel; the chrome's plates are the chrome's own.
        public void SeeThroughPanels(List<ScreenFinding> found)
        {
            var named = new HashSet<object>();
            for (var i = 0; i < _commands.Count; i++)
            {
                var c = _commands[i];
                if (c.Kind != DrawKind.Quad || !OnScreen(i) || c.Color.A is < 0.5f or >= Solid || c.Blend != BlendMode.Normal) continue;
                if (_owner[i] is not Graphic panel || panel is Text || named.Contains(panel) || IsChrome(panel) || IsEffect(panel)) continue;
                var box = ClippedBounds(i);
                if (box.Width * box.Height < 0.05f * _screen.Width * _screen.Height || Covers(box) || panel.Canvas is not { } layer) continue;
                // A band across the whole width (a notice over a finished battle) is a banner over the scene, not a pop-up's box.
                if (box.Width >= _screen.Width - 1) continue;
                if (!CarriesWords(i, panel.Transform, box)) continue;
                for (var k = 0; k < i; k++)
                {
                    var u = _commands[k];
                    if (!OnScreen(k) || _owner[k] is not Component under || Within(under, panel.Transform) || ReferenceEquals(under.GameObject.GetComponentInParent<Canvas>(), layer)) continue;
                    var words = u.Kind == DrawKind.Glyph && u.Color.A >= 0.5f && u.Codepoint is not (' ' or '\u3000' or '\n');
                    var picture = u.Kind == DrawKind.Quad && u.Color.A >= 0.5f && u.Texture is not null && under is not (Image { Sprite: null } or RawImage { Texture: null });
                    if (!words && !picture) continue;
                    var b = ClippedBounds(k);
                    // A backdrop over the whole screen is the ground pop-ups stand on.
                    if (Covers(b) || !Crosses(b, box)) continue;
                    var seen = b.Intersect(box);
                    if (ShadedOver(seen, k, i)) continue;
                    found.Add(new ScreenFinding(SeeThroughPanel, PathOf(panel), string.Create(CultureInfo.InvariantCulture, $"drawn see-through (alpha {c.Color.A:0.00}) {Show(box)}: {PathOf(under)} shows through it")));
                    named.Add(panel);
                    break;
                }
            }
        }

        // Whether texts under the panel's own object are drawn on it after it.
        private bool CarriesWords(int index, Transform panel, Rect box)
        {
            for (var j = index + 1; j < _commands.Count; j++)
                if (_commands[j].Kind == DrawKind.Glyph && _owner[j] is Text t && Within(t, panel) && Crosses(_commands[j].Bounds, box)) return true;
            return false;
        }

        // Texts shown as the lookup's key or with a placeholder left for arguments never given.
        public void RawTexts(List<ScreenFinding> found)
        {
            var keys = TextKeys;
            foreach (var text in Drawn<Text>())
            {
                var value = text.Value;
                if (string.IsNullOrEmpty(value)) continue;
                if (Placeholder.IsMatch(value))
                    found.Add(new ScreenFinding(RawText, PathOf(text), $"\"{Clip(value)}\" holds a placeholder never filled"));
                else if (keys is not null && keys(value.Trim()))
                    found.Add(new ScreenFinding(RawText, PathOf(text), $"\"{Clip(value)}\" is a text-table key, shown in place of its text"));
            }
        }

        private static readonly System.Text.RegularExpressions.Regex Placeholder = new(@"\{[0-9]+(?:[,:][^{}]*)?\}", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

        // Pictures the screen shows that a zero scale or size leaves with nothing to draw.
        public void ZeroSizes(List<ScreenFinding> found)
        {
            foreach (var go in Objects())
                foreach (var g in go.GetComponents<Graphic>())
                {
                    if (!g.Enabled || g is Image { ImageType: ImageType.Filled } || Held(g) is not { IsReleased: false, Width: > 0, Height: > 0 }) continue;
                    if (g.Color.A <= 0.01f || CanvasGroup.AlphaOf(go, out _, out _) <= 0.01f) continue;
                    if (g.Canvas is not { IsActiveAndEnabled: true } || ScreenRect(go.Transform) is not { } box) continue;
                    if (box.Width >= 0.5f && box.Height >= 0.5f) continue;
                    var scale = go.Transform.LossyScale;
                    var why = MathF.Abs(scale.X) < 1e-4f || MathF.Abs(scale.Y) < 1e-4f
                        ? string.Create(CultureInfo.InvariantCulture, $"its scale is ({scale.X:0.###}, {scale.Y:0.###})")
                        : "its rectangle has no size";
                    found.Add(new ScreenFinding(ZeroSize, PathOf(g), $"shows a picture drawn {Show(box)}: {why}"));
                }
        }

        // The shade drawn over a screen with nothing left to load: only a player's wait would end it, and none will.
        public void LoadingLeft(List<ScreenFinding> found)
        {
            if (LoadingShade is not { } path || LoadUnderWay is not { } underWay) return;
            if (Hosting.WidgetLocator.Find(_engine, path) is not { ActiveInHierarchy: true } shade) return;
            var drawn = false;
            foreach (var g in shade.GetComponents<Graphic>()) drawn |= IsDrawn(g);
            if (drawn && !underWay()) found.Add(new ScreenFinding(ScreenCheck.LoadingLeft, path, "the loading indicator stays up over a screen with no load under way"));
        }

        // Pictures laid over the words under them: a text drawn before (a caption, a figure the screen set) or the words a
        // picture carries of its own. Only where the picture's own ink lies on them; opaque covers are the text rules'.
        public void PicturesOverWords(List<ScreenFinding> found)
        {
            foreach (var (drawn, text, last) in InkOfTexts())
            {
                if (text.MayOverlap) continue;
                if (InkOver(drawn.Bounds, last, text, skipOpaque: true) is { } over)
                    found.Add(new ScreenFinding(PictureOverWords, PathOf(_owner[over]), $"its ink lies on \"{Clip(drawn.Text)}\" {Show(drawn.Bounds)} at {PathOf(text)}"));
            }
            var named = new HashSet<int>();
            foreach (var (i, picture, box) in WordsOnScreen(_commands.Count))
            {
                // A sliver of words at the quad's edge (an atlas neighbour's, cut off) reads as no words.
                if (named.Contains(i) || box.Width < 12 || box.Height < 8) continue;
                if (InkOver(box, i, _owner[i], skipOpaque: false, markOn: _commands[i].Bounds) is not { } over) continue;
                found.Add(new ScreenFinding(PictureOverWords, PathOf(_owner[over]), $"its ink lies on the words of picture '{picture.Name}' at {PathOf(_owner[i])} {Show(box)}"));
                named.Add(i);
            }
        }

        // The first picture drawn after index `after` whose ink lies on the box, of the same screen as `under` or of the
        // chrome, with no shade laid between; a picture hiding the box whole hides it on purpose (a plate over words).
        private int? InkOver(Rect box, int after, object? under, bool skipOpaque, Rect? markOn = null)
        {
            Image? sliced = null;
            var pieces = default(Rect);
            for (var j = after + 1; j < _commands.Count; j++)
            {
                var c = _commands[j];
                if (!OnScreen(j) || c.Kind is not (DrawKind.Quad or DrawKind.Polygon)) continue;
                var b = ClippedBounds(j);
                if (b.Width <= 0 || b.Height <= 0 || !Crosses(b, box)) continue;
                // A widget drawn with no picture of its own (a tint through a material's white) is a plain panel.
                var plain = c.Texture is null || _owner[j] is Image { Sprite: null } or RawImage { Texture: null };
                // A shade over the words: what follows is a pop-up laid over them.
                if (c.Color.A >= 0.5f && Contains(b, box) && (plain || Opaque(j))) return null;
                // A see-through picture over the words whole dims them (a locked entry's mask): laid over on purpose.
                if (c.Color.A is >= 0.5f and < 0.95f && Contains(b, box)) return null;
                // A sliced panel's pieces together, as one panel laid over the words.
                if (_owner[j] is Image { ImageType: ImageType.Sliced or ImageType.Tiled, FillCenter: true } panel && c.Color.A >= 0.5f)
                {
                    pieces = ReferenceEquals(panel, sliced) ? Rect.MinMax(MathF.Min(pieces.XMin, b.XMin), MathF.Min(pieces.YMin, b.YMin), MathF.Max(pieces.XMax, b.XMax), MathF.Max(pieces.YMax, b.YMax)) : b;
                    sliced = panel;
                    if (Contains(pieces, box) || DrawnBox(panel, clipped: true) is { } whole && Contains(whole, box)) return null;
                }
                // A layer over the whole screen is another screen's ground or a pop-up's, and a panel over a quarter of
                // it a pop-up's own: laid over on purpose.
                if (Covers(b)) return null;
                if (b.Width * b.Height >= 0.25f * _screen.Width * _screen.Height && c.Texture is not null) continue;
                // On a picture's words only a mark laid on it counts (a badge, a stamp): a layer as large as the picture
                // itself (its front, a figure in its frame, a dimming cover) is part of one composed picture.
                if (markOn is { } card && b.Width * b.Height >= 0.5f * card.Width * card.Height) continue;
                if (c.Kind != DrawKind.Quad || plain || c.Color.A < 0.5f || c.Blend != BlendMode.Normal || c.Material is not null) continue;
                var owner = _owner[j];
                if (ReferenceEquals(owner, under) || owner is null || IsEffect(owner) || owner is Component { GameObject: var go } && IsPopup(go)) continue;
                if (!(SameRoot(owner, under) || IsChrome(owner))) continue;
                if (Opaque(j) && (skipOpaque || Contains(b, box))) continue;
                // A fifth of the words under its ink at least: a badge's edge touching a caption's foot is no cover.
                if (InkedPart(j, box) >= 0.2f) return j;
            }
            return null;
        }

        // How much of a box a picture's quad puts ink on, sampled on a grid.
        private float InkedPart(int index, Rect box)
        {
            const int N = 6;
            var inked = 0;
            for (var yi = 0; yi < N; yi++)
                for (var xi = 0; xi < N; xi++)
                    if (InkAt(index, new Vector2(box.XMin + (xi + 0.5f) * box.Width / N, box.YMin + (yi + 0.5f) * box.Height / N))) inked++;
            return inked / (float)(N * N);
        }

        // Whether a quad puts ink at a point of the screen: a plain one anywhere on it, a picture where its texel there is
        // not clear (one given back draws a white box).
        private bool InkAt(int index, Vector2 point)
        {
            var c = _commands[index];
            var ex = c.P3 - c.P0;
            var ey = c.P1 - c.P0;
            var det = ex.X * ey.Y - ex.Y * ey.X;
            if (MathF.Abs(det) < 1e-6f) return false;
            var p = point - c.P0;
            var a = (p.X * ey.Y - p.Y * ey.X) / det;
            var b = (ex.X * p.Y - ex.Y * p.X) / det;
            if (a is < 0 or > 1 || b is < 0 or > 1) return false;
            if (c.Texture is not Texture2D t || t.IsReleased || t.Width == 0 || t.Height == 0) return true;
            var uv = c.Uv is { Width: 0, Height: 0 } ? new Rect(0, 0, 1, 1) : c.Uv;
            var u = uv.X + a * uv.Width;
            var v = uv.Y + b * uv.Height;
            return t.IsOpaque(Math.Clamp((int)(u * t.Width), 0, t.Width - 1), Math.Clamp((int)(v * t.Height), 0, t.Height - 1));
        }

        // Rule 7: glyphs that show nothing where the text has something to show, and invisible ones taking room.
        public void Glyphs(List<ScreenFinding> found)
        {
            var font = Font.Default;
            for (var i = 0; i < _commands.Count; i++)
            {
                var c = _commands[i];
                if (c.Kind != DrawKind.Glyph || c.Color.A <= 0.02f || !OnScreen(i)) continue;
                var cp = c.Codepoint;
                var width = Vector2.Distance(c.P0, c.P3);
                if (IsZeroWidth(cp))
                {
                    if (width > 0.5f)
                        found.Add(new ScreenFinding(BlankGlyph, PathOf(_owner[i]), string.Create(CultureInfo.InvariantCulture, $"U+{cp:X4} takes {width:0.0} points of room where it should take none")));
                    continue;
                }
                if (!IsVisible(cp)) continue;
                if (_facts.DrawsBlank(c.Font ?? font, cp))
                    found.Add(new ScreenFinding(BlankGlyph, PathOf(_owner[i]), string.Create(CultureInfo.InvariantCulture, $"'{char.ConvertFromUtf32(cp)}' (U+{cp:X4}) is drawn blank by its font")));
            }
        }

        private static bool IsZeroWidth(int cp) => cp is 0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF;

        private static bool IsVisible(int cp)
        {
            if (cp is < 0x21 or (>= 0x7F and <= 0xA0) or 0x3000 or 0xAD || (cp >= 0x2000 && cp <= 0x200F) || (cp >= 0x2028 && cp <= 0x202F)) return false;
            if (cp > 0xFFFF) return true;
            var cat = char.GetUnicodeCategory((char)cp);
            return cat is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.NonSpacingMark);
        }
    }
}
