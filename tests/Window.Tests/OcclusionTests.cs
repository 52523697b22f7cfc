/*
 * Feeds small hand-built draw lists to Occlusion.Find and checks what it records: Hidden for draws
 * covered whole, Kept for draws cut to a remaining part, and FirstPassCovers for whether the first
 * pass fills the screen. Named tables hold the lists with their expected results, and the theories
 * pass the names and look the rest up. Two further theories check the pixel scans AllOpaque and
 * ContentBox on byte arrays made on the spot. Static fields initialise in textual order, so the
 * textures and shared draws must stay above the tables that use them.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.RaylibBackend;
using PTexture2D = Platform.Rendering.Texture2D;

namespace Window.Tests;

/// <summary>Which draws the renderer leaves out because a later opaque rectangle covers them whole.</summary>
public sealed class OcclusionTests
{
    /// <summary>
    /// The two textures are told apart by reference alone; their pixels are not looked at here.
    /// </summary>
    private static readonly PTexture2D Opaque = new(4, 4) { Name = "opaque" };
    private static readonly PTexture2D Clear = new(4, 4) { Name = "with holes" };

    /// <summary>
    /// The opacity answer handed to Find. A draw without a texture is plain colour, so null counts
    /// as opaque; whether its alpha or blend lets things through is left for Find to judge.
    /// </summary>
    private static bool OpaquePicture(object? t) => t is null || ReferenceEquals(t, Opaque);

    /// <summary>
    /// Corners run (x0,y0), (x0,y1), (x1,y1), (x1,y0). The mirrored cases reorder these same four
    /// points, so changing the order here changes what those cases mean.
    /// </summary>
    private static DrawCommand Quad(float x0, float y0, float x1, float y1, object? texture = null, float alpha = 1,
        BlendMode blend = BlendMode.Normal, Material? material = null) => new()
    {
        Kind = DrawKind.Quad, P0 = new(x0, y0), P1 = new(x0, y1), P2 = new(x1, y1), P3 = new(x1, y0),
        Color = new Color(1, 1, 1, alpha), Texture = texture, Blend = blend, Material = material,
    };

    private static readonly DrawCommand Backdrop = Quad(0, 0, 640, 1136);
    private static readonly DrawCommand Picture = Quad(0, 0, 640, 1136, Opaque);

    /// <summary>
    /// Hidden has one flag per command, in list order, and clips, pops and passes take a slot too,
    /// with false expected. With a clip, a backdrop, a picture and a pop, the expected flags are
    /// false, true, false, false: the clip cuts both draws alike, so the picture still covers the
    /// backdrop.
    /// </summary>
    private static readonly Dictionary<string, (DrawCommand[] Commands, bool[] Hidden)> Cases = new()
    {
        ["a backdrop under an opaque picture"] = ([Backdrop, Picture], [true, false]),
        ["a backdrop under a picture with holes"] = ([Backdrop, Quad(0, 0, 640, 1136, Clear)], [false, false]),
        ["under a picture faded a little"] = ([Backdrop, Quad(0, 0, 640, 1136, Opaque, alpha: 0.99f)], [false, false]),
        ["under an additive picture"] = ([Backdrop, Quad(0, 0, 640, 1136, Opaque, blend: BlendMode.Additive)], [false, false]),
        ["under a material's picture"] = ([Backdrop, Quad(0, 0, 640, 1136, Opaque, material: new Material(Shader.Find("UI/Additive")!))], [false, false]),
        // A program whose alpha is the picture's (a secret area's tinted field) keeps an opaque picture opaque.
        ["under a tinted field"] = ([Backdrop, Quad(0, 0, 640, 1136, Opaque, material: new Material(Shader.Find(Shader.MaskTint)!))], [true, false]),
        ["under a greyed picture the material holds"] = ([Backdrop, Quad(0, 0, 640, 1136, material: new Material(Shader.Find(Shader.Grayscale)!) { MainTexture = Opaque })], [true, false]),
        ["under a tinted picture with holes"] = ([Backdrop, Quad(0, 0, 640, 1136, Clear, material: new Material(Shader.Find(Shader.MaskTint)!))], [false, false]),
        ["under a tint whose colour can fade it"] = ([Backdrop, Quad(0, 0, 640, 1136, Opaque, material: new Material(Shader.Find(Shader.Tint)!))], [false, false]),
        ["reaching past the picture's edge"] = ([Quad(0, 0, 640, 1137), Picture], [false, false]),
        ["inside it, a fan too"] = ([Quad(10, 10, 20, 20, Clear, 0.5f, BlendMode.Multiply), Fan(new(50, 50), new(60, 50), new(55, 60)), Picture], [true, true, false]),
        ["drawn after it"] = ([Picture, Quad(10, 10, 20, 20)], [false, false]),
        ["a later plain quad is an occluder too"] = ([Picture, Backdrop], [true, false]),
        ["a glyph is kept"] = ([new DrawCommand { Kind = DrawKind.Glyph, P0 = new(5, 5), P1 = new(5, 9), P2 = new(9, 9), P3 = new(9, 5), Codepoint = 'A', Color = Color.White }, Picture], [false, false]),
        ["small opaque panels after it leave the large one kept"] = ([Backdrop, Picture, .. Enumerable.Range(0, 6).Select(k => Quad(k * 20, 0, k * 20 + 10, 10))], [true, .. Enumerable.Repeat(false, 7)]),
        ["a mirrored picture covers too"] = ([Backdrop, Picture with { P0 = Picture.P3, P1 = Picture.P2, P2 = Picture.P1, P3 = Picture.P0 }], [true, false]),
        ["a turned picture covers nothing"] = ([Quad(100, 100, 110, 110), Turned()], [false, false]),
        ["a clipped picture covers only its clip"] = ([Backdrop, Clip(), Picture, Pop()], [false, false, false, false]),
        ["a draw cut to the same clip is covered"] = ([Clip(), Backdrop, Picture, Pop()], [false, true, false, false]),
        ["a picture under a mask covers nothing"] = ([Mask(), Backdrop, Picture, Pop()], [false, false, false, false]),
        ["but a draw under a mask can be covered"] = ([Mask(), Backdrop, Pop(), Picture], [false, true, false, false]),
        ["after the clip ends it does"] = ([Backdrop, Clip(), Pop(), Picture], [true, false, false, false]),
        ["another pass is its own"] = ([Backdrop, Pass(), Picture], [false, false, false]),
        ["a blit ends the search"] = ([Backdrop, new DrawCommand { Kind = DrawKind.Blit, Texture = Opaque }, Picture], [false, false, false]),
    };

    /// <summary>
    /// Passing names keeps the test data plain strings and makes each case show up under its
    /// description.
    /// </summary>
    public static TheoryData<string> Frames() => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Frames))]
    public void OnlyDrawsWhollyUnderALaterOpaqueRectangleInTheirPassAreLeftOut(string frame)
    {
        var (commands, hidden) = Cases[frame];
        var occlusion = new Occlusion();
        var any = occlusion.Find(commands, OpaquePicture);
        // Hidden may be longer than the list, so just the slots belonging to these commands are
        // compared.
        Assert.True(hidden.SequenceEqual(occlusion.Hidden.Take(commands.Length)), $"{frame}: {string.Join(",", occlusion.Hidden.Take(commands.Length))}");
        // Find's return value must agree with the flags: true exactly when some draw is hidden.
        Assert.Equal(hidden.Any(h => h), any);
    }

    /// <summary>
    /// Untextured and at full alpha, so it counts as an opaque occluder over the lowest 456 of the
    /// screen's 1136.
    /// </summary>
    private static readonly DrawCommand Panel = Quad(0, 0, 640, 456);
    // What stays of a full-screen draw above a panel across its foot: from 2 under the panel's top edge up.
    private const float Above = 454f / 1136;

    /// <summary>
    /// Index names the draw under test, and Kept is its remaining part as "U0,V0-U1,V1" in
    /// fractions of the quad, or null when it stays uncut. The 320-wide side panel keeps from (320
    /// - 2) / 640 = 0.497 across. A panel across the middle would leave two pieces, which one
    /// rectangle cannot describe, so null is expected.
    /// </summary>
    private static readonly Dictionary<string, (DrawCommand[] Commands, int Index, string? Kept)> Cuts = new()
    {
        ["a backdrop above a panel across its foot"] = ([Backdrop, Panel], 0, $"0,{Above:0.000}-1,1"),
        ["a tinted field too"] = ([Quad(0, 0, 640, 1136, Opaque, material: new Material(Shader.Find(Shader.MaskTint)!)), Panel], 0, $"0,{Above:0.000}-1,1"),
        ["a shade faded to anything"] = ([Quad(0, 0, 640, 1136, alpha: 0.3f), Panel], 0, $"0,{Above:0.000}-1,1"),
        // The part is along the quad's own corners: a mirrored one counts from its other end.
        ["a mirrored backdrop"] = ([Backdrop with { P0 = Backdrop.P2, P1 = Backdrop.P3, P2 = Backdrop.P0, P3 = Backdrop.P1 }, Panel], 0, $"0,0-1,{1 - Above:0.000}"),
        ["a scrolled panel drawn in two pieces"] = ([Backdrop, Quad(0, 0, 365.41113f, 456, Opaque), Quad(365.41113f, 0, 640, 456, Opaque)], 0, $"0,{Above:0.000}-1,1"),
        ["a panel down one side"] = ([Backdrop, Quad(0, 0, 320, 1136)], 0, "0.497,0-1,1"),
        ["a panel across the middle"] = ([Backdrop, Quad(0, 400, 640, 600)], 0, null),
        ["a panel short of one edge"] = ([Backdrop, Quad(0, 0, 639, 456)], 0, null),
        ["a panel faded a little"] = ([Backdrop, Quad(0, 0, 640, 456, alpha: 0.99f)], 0, null),
        ["a thin band"] = ([Backdrop, Quad(0, 0, 640, 100)], 0, null),
        ["a program that may sample elsewhere"] = ([Quad(0, 0, 640, 1136, Opaque, material: new Material(Shader.Find("UI/Additive")!)), Panel], 0, null),
        ["a turned quad"] = ([Turned(), Quad(0, 0, 640, 150)], 0, null),
        ["a panel drawn before it"] = ([Panel, Backdrop], 1, null),
    };

    public static TheoryData<string> CutFrames() => [.. Cuts.Keys];

    // A draw is cut only to what later opaque panels spanning it leave, and only where its pixels would come out the same.
    [Theory]
    [MemberData(nameof(CutFrames))]
    public void ADrawIsCutToWhatLaterOpaquePanelsAcrossItLeave(string frame)
    {
        var (commands, index, kept) = Cuts[frame];
        var occlusion = new Occlusion();
        occlusion.Find(commands, OpaquePicture);
        // A cut draw is still drawn, so it must not be flagged hidden as well.
        Assert.False(occlusion.Hidden[index]);
        var part = occlusion.Kept[index];
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(kept, part is { } p ? string.Create(ci, $"{Trim(p.U0)},{Trim(p.V0)}-{Trim(p.U1)},{Trim(p.V1)}") : null);
        // AnyKept speaks for the whole list, so where null is expected this also shows that no
        // other command was cut.
        Assert.Equal(kept is not null, occlusion.AnyKept);

        // An uncut edge must be exactly 0 or 1 to print bare; 0.9999 would print as "1.000" and
        // fail the comparison. Other values are compared to three decimals.
        static string Trim(float f) => f is 0 or 1 ? f.ToString(System.Globalization.CultureInfo.InvariantCulture) : f.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Neither panel covers the draw alone: in the first case one spans 0 to 600 and the other 500
    /// to 1136. Find has to combine them and report the draw as hidden, not as cut.
    /// </summary>
    [Theory]
    [InlineData(600, 500)] // two panels from both ends that overlap
    [InlineData(568, 568)] // that meet
    public void ADrawUnderPanelsThatTogetherCoverItIsLeftOut(float bottomTop, float topBottom)
    {
        var occlusion = new Occlusion();
        Assert.True(occlusion.Find([Quad(0, 0, 640, 1136, alpha: 0.5f), Quad(0, 0, 640, bottomTop), Quad(0, topBottom, 640, 1136)], OpaquePicture));
        Assert.Equal([true, false, false], occlusion.Hidden.Take(3));
    }

    /// <summary>
    /// Covers is the expected answer for the 640 by 1136 screen. The clipped picture fails because
    /// its clip stops at 500, and the one after a pass fails because it belongs to a later pass. A
    /// hidden backdrop does no harm, since the picture hiding it covers the screen itself.
    /// </summary>
    private static readonly Dictionary<string, (DrawCommand[] Commands, bool Covers)> FirstPasses = new()
    {
        ["an opaque picture over the screen"] = ([Picture, Quad(10, 10, 20, 20, Clear, 0.5f)], true),
        ["the plain white over it"] = ([Backdrop], true),
        ["a picture with holes"] = ([Quad(0, 0, 640, 1136, Clear)], false),
        ["one a pixel short"] = ([Quad(0, 0, 640, 1135, Opaque)], false),
        ["one cut to a clip"] = ([Clip(), Picture, Pop()], false),
        ["one drawn only after a pass"] = ([Quad(10, 10, 20, 20), Pass(), Picture], false),
        ["one before a later pass"] = ([Picture, Pass(), Quad(10, 10, 20, 20, Clear, 0.5f)], true),
        ["one hidden under a later one"] = ([Backdrop, Picture], true),
    };

    public static TheoryData<string> FirstPassFrames() => [.. FirstPasses.Keys];

    // The window's clear is left to the bars beside the logical screen only when the first pass replaces every pixel of it.
    [Theory]
    [MemberData(nameof(FirstPassFrames))]
    public void TheFirstPassCoversTheScreenOnlyWithAnOpaqueRectangleOverAllOfItBeforeAnyOtherPass(string frame)
    {
        var (commands, covers) = FirstPasses[frame];
        var occlusion = new Occlusion();
        occlusion.Find(commands, OpaquePicture);
        // FirstPassCovers gets no commands, so it answers from what Find recorded just before; the
        // order of the two calls matters.
        Assert.Equal(covers, occlusion.FirstPassCovers(new Rect(0, 0, 640, 1136)));
    }

    [Fact]
    public void AFrameAfterOneThatHidDrawsStartsAfresh()
    {
        // One instance is used for both frames on purpose: the first sets Hidden[0], and the
        // second, whose picture has holes, must clear it again.
        var occlusion = new Occlusion();
        occlusion.Find([Backdrop, Picture], OpaquePicture);
        Assert.False(occlusion.Find([Backdrop, Quad(0, 0, 640, 1136, Clear)], OpaquePicture));
        Assert.False(occlusion.Hidden[0]);
    }

    [Theory]
    [InlineData(0, 0, true)] // every alpha 255
    [InlineData(3, 254, false)] // the first pixel
    [InlineData(4 * 37 + 3, 0, false)] // past the vector lanes, in the tail
    [InlineData(4 * 20 + 3, 128, false)] // inside a lane
    public void APictureIsOpaqueOnlyWhenEveryAlphaIsFull(int index, byte value, bool opaque)
    {
        // 38 pixels make 152 bytes, which does not divide evenly by 16, 32 or 64, so a vector loop
        // of those widths leaves a tail. Pixel 37, with its alpha at byte 151, is the last one in
        // it.
        var rgba = new byte[38 * 4];
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        // Index 0 means leave the picture untouched. It can serve as that mark because byte 0 is a
        // colour byte; alphas sit at 3, 7, 11 and so on.
        if (index > 0) rgba[index] = value;
        Assert.Equal(opaque, Occlusion.AllOpaque(rgba));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("..........|....#.....|..........", "4,1-4,1")]
    // A later row inside the columns already found still counts; so do rows further out on either side.
    [InlineData("..#...#...|....#.....|..........|.#........", "1,0-6,3")]
    [InlineData("#.........|..........|.........#", "0,0-9,2")]
    public void ThePartOfAPictureThatCanShowIsTheBoxOfItsTexelsWithAnyAlpha(string rows, string? box)
    {
        // Splitting an empty string would give one row of no characters, and reading its ten
        // columns would fail, so two blank rows stand in for the wholly clear picture.
        var lines = rows.Length == 0 ? ["..........", ".........."] : rows.Split('|');
        var rgba = new byte[lines.Length * 10 * 4];
        // Each '#' gets alpha 1, the smallest that is not clear, so the box must count even the
        // faintest texel. Colour bytes stay 0 and must not matter.
        for (var y = 0; y < lines.Length; y++)
            for (var x = 0; x < 10; x++)
                rgba[(y * 10 + x) * 4 + 3] = lines[y][x] == '#' ? (byte)1 : (byte)0;
        // The box includes both its corners: a lone texel at column 4, row 1 gives 4,1-4,1. A
        // picture with no alpha at all gives null.
        var found = Occlusion.ContentBox(rgba, 10, lines.Length);
        Assert.Equal(box, found is { } b ? $"{b.X0},{b.Y0}-{b.X1},{b.Y1}" : null);
    }

    /// <summary>
    /// A polygon carries its shape in Points and leaves P0 to P3 unset, so it checks that Find
    /// measures such a draw by its points.
    /// </summary>
    private static DrawCommand Fan(params Vector2[] points) =>
        new() { Kind = DrawKind.Polygon, Points = points, Color = Color.White, Texture = Opaque };

    /// <summary>
    /// A diamond around (100, 100) whose bounding box is 0 to 200 each way. The small quad at 100
    /// to 110 really lies inside it, yet must stay: a shape with slanted edges is not accepted as
    /// an occluder. Nor is it cut when a panel crosses it.
    /// </summary>
    private static DrawCommand Turned() => new()
    {
        Kind = DrawKind.Quad, P0 = new(100, 0), P1 = new(0, 100), P2 = new(100, 200), P3 = new(200, 100),
        Color = Color.White, Texture = Opaque,
    };

    /// <summary>
    /// Spans the full width but just the lowest 500 of the height, so a full-screen picture drawn
    /// inside it cannot cover a full-screen draw made outside it.
    /// </summary>
    private static DrawCommand Clip() => new() { Kind = DrawKind.PushClip, P0 = new(0, 0), P1 = new(0, 500), P2 = new(640, 500), P3 = new(640, 0) };
    /// <summary>
    /// Same rectangle as the clip, so the cases differ in kind alone: a picture inside a mask hides
    /// nothing, even a draw under the same mask. Pop ends either one.
    /// </summary>
    private static DrawCommand Mask() => Clip() with { Kind = DrawKind.PushMask, Color = Color.White };
    private static DrawCommand Pop() => new() { Kind = DrawKind.PopClip };
    /// <summary>
    /// The kind alone divides the list: a draw before it is not hidden by a picture after it.
    /// </summary>
    private static DrawCommand Pass() => new() { Kind = DrawKind.BeginPass };
}
