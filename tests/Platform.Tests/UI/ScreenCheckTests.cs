using System.Numerics;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// Each rule of the screen check over a small scene that shows its fault and one that does not: the check reads the
/// frame as drawn (its sources noted), the widget tree and the pictures.
/// </summary>
public sealed class ScreenCheckTests : UiTest
{
    private static readonly Vector2 Centre = new(320, 568);

    // Each case builds its scene on a fresh canvas and names the rules it must find (each, and nothing else); null:
    // the frame must show nothing wrong.
    private static readonly Dictionary<string, (string? Rule, Action<Canvas> Build)> Cases = new()
    {
        // A widget keeping a picture its screen gave back (left and come back to) draws a white box, or will as it fades in.
        ["a picture released before it is drawn"] = (ScreenCheck.ReleasedPicture, c =>
        {
            var picture = Picture(c.Transform, "Tab", Centre, new Vector2(120, 60), Opaque(8, 8));
            picture.Sprite!.Texture.As<Texture2D>().Release();
        }),
        ["a hidden widget keeping a picture given back"] = (null, c =>
        {
            var picture = Picture(c.Transform, "Icon", Centre, new Vector2(42, 42), Opaque(8, 8));
            picture.Sprite!.Texture.As<Texture2D>().Release();
            picture.GameObject.SetActive(false);
        }),
        ["a picture never loaded"] = (ScreenCheck.LostPicture, c => Picture(c.Transform, "Tab", Centre, new Vector2(120, 60), new Texture2D(0, 0) { Name = "never" })),
        ["a picture still loaded"] = (null, c => Picture(c.Transform, "Tab", Centre, new Vector2(120, 60), Opaque(8, 8))),
        ["a sprite the atlas lacks"] = (ScreenCheck.LostPicture, _ => ScreenCheck.SpriteMissing("status", "B-" + Guid.NewGuid().ToString("N"))),
        ["an image with no picture scaled up"] = (ScreenCheck.EmptyImage, c => Box(c.Transform, "Burst", Centre, new Vector2(8, 8)).Transform.LocalScale = new Vector3(90, 90, 1)),
        // The packer's bare card stands in for art nobody made: shown, the picture is missing, in an atlas only where its
        // card's cell is drawn.
        ["a picture that is the packer's placeholder card"] = (ScreenCheck.PlaceholderCard, c =>
            Picture(c.Transform, "Icon", Centre, new Vector2(120, 120), Bare(Opaque(64, 64), new Rect(0, 0, 64, 64)))),
        ["an atlas's placeholder cell drawn"] = (ScreenCheck.PlaceholderCard, c => AtlasCell(c, placeholderCell: true)),
        ["an atlas's made cell drawn beside its placeholder cell"] = (null, c => AtlasCell(c, placeholderCell: false)),
        ["a placeholder card faded out"] = (null, c =>
            Picture(c.Transform, "Icon", Centre, new Vector2(120, 120), Bare(Opaque(64, 64), new Rect(0, 0, 64, 64))).Color = new Color(1, 1, 1, 0.1f)),
        ["an image with no picture marked a plain panel"] = (null, c => Box(c.Transform, "Bar", Centre, new Vector2(400, 40)).PlainPanel = true),
        ["a dot with no picture"] = (null, c => Box(c.Transform, "Dot", Centre, new Vector2(4, 4))),
        ["a shade over the whole screen"] = (null, c => Box(c.Transform, "Shade", Centre, new Vector2(640, 1136)).Color = new Color(0, 0, 0, 0.5f)),
        ["a button half under a later button"] = (ScreenCheck.CoveredTap, c =>
        {
            Button(c.Transform, "Filter", Centre, new Vector2(200, 60));
            Button(c.Transform, "Back", Centre + new Vector2(60, 0), new Vector2(200, 60));
        }),
        ["a strip of dots half under the chrome's opaque panel that takes no taps"] = (ScreenCheck.CoveredTap, c =>
        {
            Button(c.Transform, "Dots", Centre, new Vector2(200, 30));
            var chrome = MakeCanvas("Chrome", order: 5);
            chrome.RectTransform!.SizeDelta = new Vector2(640, 1136);
            Box(chrome.Transform, "Supply", Centre + new Vector2(40, 0), new Vector2(120, 100), plain: true).RaycastTarget = false;
        }),
        ["a button's own icon drawn over it"] = (null, c =>
        {
            Button(c.Transform, "Box", Centre, new Vector2(100, 100));
            Picture(c.Transform, "Icon", Centre, new Vector2(80, 80), Opaque(8, 8)).RaycastTarget = false;
        }),
        ["a button hidden whole under a pop-up's panel"] = (null, c =>
        {
            Button(c.Transform, "Gift", Centre, new Vector2(200, 60));
            Box(c.Transform, "Popup", Centre, new Vector2(560, 640), plain: true);
        }),
        ["buttons side by side"] = (null, c =>
        {
            Button(c.Transform, "Filter", Centre, new Vector2(200, 60));
            Button(c.Transform, "Back", Centre + new Vector2(210, 0), new Vector2(200, 60));
        }),
        ["a button under a modal shade"] = (null, c =>
        {
            Button(c.Transform, "Filter", Centre, new Vector2(200, 60));
            Box(c.Transform, "Shade", Centre, new Vector2(640, 1136)).Color = new Color(0, 0, 0, 0.5f);
            Button(c.Transform, "Ok", Centre, new Vector2(200, 60));
        }),
        ["a text printed over another"] = (ScreenCheck.TextOverprint, c =>
        {
            Label(c.Transform, "Medals", Centre, "所持メダル");
            Label(c.Transform, "Times", Centre + new Vector2(10, 0), "×");
        }),
        ["a text printed over another by design"] = (null, c =>
        {
            Label(c.Transform, "Medals", Centre, "所持メダル");
            Label(c.Transform, "Times", Centre + new Vector2(10, 0), "×").MayOverlap = true;
        }),
        // A card whose maker printed its name along its foot: a screen's label on that band is text over text; on the
        // card's plain top, or behind a backing plate laid over the band, it is not.
        ["a label over the words printed into a picture"] = (ScreenCheck.TextOverprint, c => LabelOnCard(c, onWords: true)),
        ["a label on a picture's plain part"] = (null, c => LabelOnCard(c, onWords: false)),
        ["a label on a plate laid over a picture's words"] = (null, c => LabelOnCard(c, onWords: true, plate: true)),
        // A panel over part of the words hides them where a label on it stands; beside the panel they still show.
        ["a label on a panel over part of a picture's words"] = (null, c => LabelBesidePanelOnWords(c, onPanel: true)),
        ["a label beside a panel, over the words it leaves bare"] = (ScreenCheck.TextOverprint, c => LabelBesidePanelOnWords(c, onPanel: false)),
        // An atlas sprite drawn alone: its neighbours' words are not on the screen, only its own.
        ["a label beside an atlas sprite, where a neighbour's words would map"] = (null, c => LabelOnAtlasSprite(c, onOwnWords: false)),
        ["a label over an atlas sprite's own words"] = (ScreenCheck.TextOverprint, c => LabelOnAtlasSprite(c, onOwnWords: true)),
        // A pop-up's sliced panel hides the screen's labels under it; a frame with an open centre shows them through.
        ["a label under a pop-up's sliced panel"] = (null, c => PopupOverLabel(c, fillCenter: true)),
        ["a label seen through a sliced frame's open centre"] = (ScreenCheck.TextOverprint + " " + ScreenCheck.TextCovered, c => PopupOverLabel(c, fillCenter: false)),
        ["a label half under a later opaque panel of its screen"] = (ScreenCheck.TextCovered, c =>
        {
            Label(c.Transform, "Medals", Centre, "所持メダル");
            Box(c.Transform, "Figure", Centre + new Vector2(60, 0), new Vector2(100, 100), plain: true);
        }),
        ["a label under a panel that hides it whole"] = (null, c =>
        {
            Label(c.Transform, "Medals", Centre, "所持メダル");
            Box(c.Transform, "Cover", Centre, new Vector2(300, 100), plain: true);
        }),
        ["a panel touching a label's ink by a point"] = (null, c =>
        {
            // The ink of a right-aligned label ends at its box's edge; the panel starts a point inside it.
            var medals = Label(c.Transform, "Medals", Centre, "所持メダル");
            Box(c.Transform, "Figure", Centre + new Vector2(100 + 50 - 1, 0), new Vector2(100, 100), plain: true);
            medals.Alignment = TextAnchor.MiddleRight;
        }),
        ["a label half under a see-through panel"] = (null, c =>
        {
            Label(c.Transform, "Medals", Centre, "所持メダル");
            Box(c.Transform, "Glass", Centre + new Vector2(60, 0), new Vector2(100, 100), plain: true).Color = new Color(1, 1, 1, 0.6f);
        }),
        ["a pop-up's panel over part of a label behind its shade"] = (null, c =>
        {
            Label(c.Transform, "Medals", Centre, "所持メダル");
            Box(c.Transform, "Shade", Centre, new Vector2(640, 1136)).Color = new Color(0, 0, 0, 0.5f);
            Box(c.Transform, "Popup", Centre + new Vector2(60, 0), new Vector2(100, 100), plain: true);
        }),
        ["another layer's panel over part of a screen's label"] = (null, c =>
        {
            Label(c.Transform, "Medals", Centre, "所持メダル");
            var chrome = MakeCanvas("Chrome", order: 5);
            chrome.RectTransform!.SizeDelta = new Vector2(640, 1136);
            Box(chrome.Transform, "Bar", Centre + new Vector2(60, 0), new Vector2(100, 100), plain: true).RaycastTarget = false;
        }),
        ["a text longer than its box"] = (ScreenCheck.TextOverprint, c => Label(c.Transform, "Sub", Centre, "とても長いナビゲーションの説明文", width: 80)),
        ["texts in their boxes"] = (null, c =>
        {
            Label(c.Transform, "Medals", Centre, "所持メダル");
            Label(c.Transform, "Times", Centre + new Vector2(0, -60), "×");
        }),
        ["a face at its native size in a row"] = (ScreenCheck.PictureSpill, c =>
        {
            var row = Row(c.Transform, new Vector2(500, 100));
            Picture(row, "Face", new Vector2(60, 50), new Vector2(256, 256), Opaque(16, 16));
        }),
        ["a picture larger than its clipping window on every side"] = (null, c =>
        {
            var window = Rect(c.Transform, "Window", Centre, new Vector2(200, 200));
            window.GameObject.AddComponent<RectMask2D>();
            Picture(window, "Portrait", new Vector2(100, 100), new Vector2(400, 400), Opaque(16, 16));
        }),
        ["a face fitted to its row"] = (null, c =>
        {
            var row = Row(c.Transform, new Vector2(500, 100));
            Picture(row, "Face", new Vector2(60, 50), new Vector2(90, 90), Opaque(16, 16));
        }),
        ["a face at its native size in a frame of its row"] = (ScreenCheck.PictureSpill, c =>
        {
            var frame = Rect(Row(c.Transform, new Vector2(500, 100)), "Frame", new Vector2(60, 50), new Vector2(90, 90));
            Picture(frame, "Face", new Vector2(45, 45), new Vector2(256, 256), Opaque(16, 16));
        }),
        ["a portrait cropped by a clipping frame of its row"] = (null, c =>
        {
            var frame = Rect(Row(c.Transform, new Vector2(500, 100)), "Frame", new Vector2(60, 50), new Vector2(90, 90));
            frame.GameObject.AddComponent<RectMask2D>();
            Picture(frame, "Portrait", new Vector2(45, 45), new Vector2(256, 256), Opaque(16, 16));
        }),
        ["hearts sorted under their canvas's backdrop"] = (ScreenCheck.HiddenEffect, c =>
        {
            c.SortingOrder = 10;
            Box(c.Transform, "Backdrop", Centre, new Vector2(640, 1136), plain: true);
            Hearts(c.Transform, order: 1);
        }),
        ["hearts sorted over their canvas"] = (null, c =>
        {
            c.SortingOrder = 10;
            Box(c.Transform, "Backdrop", Centre, new Vector2(640, 1136), plain: true);
            Hearts(c.Transform, order: 20);
        }),
        // The font layer gives format characters no room and places no glyph for them, so an escaped "<" draws clean.
        ["a zero-width space after an escaped <"] = (null, c => Label(c.Transform, "Escaped", Centre, "<\u200Bb>")),
        ["a character the font lacks"] = (ScreenCheck.BlankGlyph, c => Label(c.Transform, "Odd", Centre, "\uE0FF")),
        ["plain characters"] = (null, c => Label(c.Transform, "Plain", Centre, "<b> 所持")),
        // The text tables know "emblem_item_short" (the test's key list); a text that is one, or keeps its "{0}", was never looked up or filled.
        ["a label showing a text-table key"] = (ScreenCheck.RawText, c => Label(c.Transform, "Warn", Centre, "emblem_item_short", width: 320)),
        ["a label whose placeholder was never filled"] = (ScreenCheck.RawText, c => Label(c.Transform, "Date", Centre, "{0}以降", width: 200)),
        ["a label with its date filled in"] = (null, c => Label(c.Transform, "Date", Centre, "1/2 12:00以降", width: 320)),
        // A back button under a plate of a later layer that takes no taps: it still takes them, and shows a sliver.
        ["a button under a later plate that takes no taps"] = (ScreenCheck.HiddenTap, c => ButtonUnderPlate(c, plateHeight: 56)),
        ["a button a plate reaches over by its edge"] = (null, c => ButtonUnderPlate(c, plateHeight: 16)),
        ["a locked stage's banner under its own screen's lock cover"] = (null, c =>
        {
            Button(c.Transform, "Banner", Centre, new Vector2(400, 100));
            Box(c.Transform, "Locked", Centre, new Vector2(400, 100), plain: true).RaycastTarget = false;
        }),
        ["a button whose clear-cornered frame lies over it"] = (null, c =>
        {
            Button(c.Transform, "Box", Centre, new Vector2(100, 100));
            Picture(c.Transform, "Frame", Centre, new Vector2(100, 100), Ring(16, 16)).RaycastTarget = false;
        }),
        ["a picture at scale zero"] = (ScreenCheck.ZeroSize, c => Picture(c.Transform, "Girl", Centre, new Vector2(320, 560), Opaque(8, 8)).Transform.LocalScale = new Vector3(0, 0, 1)),
        ["a picture at its scale"] = (null, c => Picture(c.Transform, "Girl", Centre, new Vector2(320, 560), Opaque(8, 8))),
        ["a gauge filled to nothing"] = (null, c =>
        {
            var gauge = Picture(c.Transform, "Gauge", Centre, new Vector2(200, 20), Opaque(8, 8));
            (gauge.ImageType, gauge.FillMethod, gauge.FillAmount) = (ImageType.Filled, FillMethod.Horizontal, 0);
        }),
        ["a faded picture at scale zero"] = (null, c =>
        {
            var girl = Picture(c.Transform, "Girl", Centre, new Vector2(320, 560), Opaque(8, 8));
            girl.Transform.LocalScale = new Vector3(0, 0, 1);
            girl.Color = new Color(1, 1, 1, 0);
        }),
        // A round badge laid over a card's level, or over the name the card's picture carries; beside them, only its
        // clear corner crosses the words.
        ["a badge laid over a label"] = (ScreenCheck.PictureOverWords, c => BadgeOver(c, caption: false, onWords: true)),
        ["a badge whose clear corner crosses a label"] = (null, c => BadgeOver(c, caption: false, onWords: false)),
        ["a badge laid over a picture's printed words"] = (ScreenCheck.PictureOverWords, c => BadgeOver(c, caption: true, onWords: true)),
        ["a badge on a picture's plain part"] = (null, c => BadgeOver(c, caption: true, onWords: false)),
        ["a locked row's see-through mask over its name"] = (null, c =>
        {
            Label(c.Transform, "Name", Centre, "フランメ");
            Picture(c.Transform, "Mask", Centre, new Vector2(400, 80), Disc(16)).Color = new Color(0, 0, 0, 0.56f);
        }),
        ["a badge over a label behind a pop-up's shade"] = (null, c =>
        {
            Label(c.Transform, "Level", Centre, "Lv 10");
            Box(c.Transform, "Shade", Centre, new Vector2(640, 1136)).Color = new Color(0, 0, 0, 0.5f);
            Picture(c.Transform, "Badge", Centre, new Vector2(40, 40), Disc(16)).RaycastTarget = false;
        }),
        // A camera drawing into the lower half: its picture, reaching up over a text just above, is cut off at the viewport.
        ["a picture crossing its camera's viewport under a text beyond it"] = (null, c => HalfViewPicture(c, new Vector2(320, 610))),
        ["a picture inside its camera's viewport over a text"] = (ScreenCheck.TextCovered, c => HalfViewPicture(c, new Vector2(320, 300))),
        // A picture given its own size keeps to the rectangle its scene gave it: a larger one reaches over what lies
        // around its frame; a stretched backdrop sized from its parent's corner lies three quarters off the screen.
        ["a picture at its own size past its frame"] = (ScreenCheck.OffFrame, c =>
        {
            // Pivoted on its top left corner: it grows right and down over what lies beside its frame.
            var beast = Picture(c.Transform, "Beast", Centre, new Vector2(200, 200), Opaque(400, 300));
            beast.RectTransform.Pivot = new Vector2(0, 1);
            beast.SetNativeSize();
        }),
        ["a figure at its own size standing about its frame's centre"] = (null, c =>
            Picture(c.Transform, "Girl", Centre, new Vector2(360, 640), Opaque(480, 720)).SetNativeSize()),
        ["a picture at its own size inside its frame"] = (null, c => Picture(c.Transform, "Beast", Centre, new Vector2(200, 200), Opaque(160, 120)).SetNativeSize()),
        ["a stretched backdrop at its own size"] = (ScreenCheck.OffFrame, c => Backdrop(c, stretched: true)),
        ["a centred backdrop at its own size"] = (null, c => Backdrop(c, stretched: false)),
        ["a smaller picture at its own size inside a screen-wide frame"] = (null, c =>
            Picture(c.Transform, "Stage", Centre, new Vector2(640, 1136), Opaque(560, 900)).SetNativeSize()),
        // A picture's own scale (a pop, an effect's zoom) about its frame's centre is not a size it took.
        ["a picture at its own size popped larger about its frame's centre"] = (null, c =>
        {
            var reaction = Picture(c.Transform, "Reaction", Centre, new Vector2(300, 400), Opaque(300, 400));
            reaction.SetNativeSize();
            reaction.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1);
        }),
        // A pop-up's box on a layer of its own over the screen's words: see-through, they read through it; opaque, or
        // behind the pop-up's shade, they do not. A screen's own see-through row over its picture is its design.
        ["a pop-up's see-through box over the screen's words"] = (ScreenCheck.SeeThroughPanel, c => PopupBox(c, alpha: 0.88f, shade: false)),
        ["a pop-up's opaque box over the screen's words"] = (null, c => PopupBox(c, alpha: 1f, shade: false)),
        // Nine tenths solid still shows the screen's shapes through the box's text; past Solid nothing behind it reads.
        ["a pop-up's box nine tenths solid over the screen's words"] = (ScreenCheck.SeeThroughPanel, c => PopupBox(c, alpha: 0.93f, shade: false)),
        ["a pop-up's box solid to the eye over the screen's words"] = (null, c => PopupBox(c, alpha: 0.98f, shade: false)),
        ["a pop-up's see-through box behind its shade"] = (null, c => PopupBox(c, alpha: 0.88f, shade: true)),
        ["a see-through band across the whole width over the screen's words"] = (null, c => PopupBox(c, alpha: 0.84f, shade: false, width: 640)),
        ["a screen's see-through row over its own picture"] = (null, c =>
        {
            Picture(c.Transform, "Figure", Centre, new Vector2(300, 300), Opaque(8, 8)).RaycastTarget = false;
            var row = Box(c.Transform, "Row", Centre, new Vector2(500, 160), plain: true);
            row.Color = new Color(0.1f, 0.1f, 0.2f, 0.88f);
            Label(row.Transform, "Name", new Vector2(250, 80), "名前");
        }),
    };

    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_rule_finds_its_fault_and_nothing_in_an_honest_scene(string name)
    {
        var (rule, build) = Cases[name];
        ScreenCheck.TakeMisses();
        ScreenCheck.TextKeys = key => key is "emblem_item_short";
        _ = EventSystem;
        var canvas = MakeCanvas();
        canvas.RectTransform!.SizeDelta = new Vector2(640, 1136);
        build(canvas);
        Host.Engine.Renderer.NoteSources = true;
        Host.Step(30);
        var found = ScreenCheck.Run(Host.Engine, Host.Engine.Renderer.LastFrame);
        var said = name + ": " + string.Join("; ", found);
        if (rule is null) Assert.True(found.Count == 0, said);
        else
        {
            var rules = rule.Split(' ');
            Assert.True(found.All(f => rules.Contains(f.Rule)) && rules.All(r => found.Any(f => f.Rule == r)), said);
        }
    }

    [Fact]
    public void A_front_layer_text_over_a_screen_text_is_by_design_and_two_of_one_layer_are_not()
    {
        ScreenCheck.TakeMisses();
        _ = EventSystem;
        var screen = MakeCanvas("Screen");
        screen.RectTransform!.SizeDelta = new Vector2(640, 1136);
        Label(screen.Transform, "Level", Centre, "1");
        var front = MakeCanvas("Forefront");
        front.SortingOrder = 300;
        front.RectTransform!.SizeDelta = new Vector2(640, 1136);
        Label(front.Transform, "Code", Centre, "CODE-B");
        Host.Engine.Renderer.NoteSources = true;
        Host.Step(30);
        ScreenCheck.PopupRoots.Add("Forefront");
        try
        {
            Assert.Empty(ScreenCheck.Run(Host.Engine, Host.Engine.Renderer.LastFrame));
            Label(front.Transform, "Bar", Centre + new Vector2(8, 0), "50%");
            Host.Step(2);
            Assert.Contains(ScreenCheck.Run(Host.Engine, Host.Engine.Renderer.LastFrame), f => f.Rule == ScreenCheck.TextOverprint);
        }
        finally
        {
            ScreenCheck.PopupRoots.Remove("Forefront");
        }
    }

    // The loading indicator's shade over a screen and its back button: up while the screen's load is under way is what
    // it is for; up once nothing loads, the screen was left under it.
    [Theory]
    [InlineData(true, false, ScreenCheck.LoadingLeft)]
    [InlineData(true, true, null)]
    [InlineData(false, false, null)]
    public void A_loading_shade_left_up_past_the_load_is_found_and_one_over_a_real_load_is_not(bool shadeUp, bool loadUnderWay, string? rule)
    {
        ScreenCheck.TakeMisses();
        _ = EventSystem;
        var screen = MakeCanvas("Screen");
        screen.RectTransform!.SizeDelta = new Vector2(640, 1136);
        Button(screen.Transform, "Back", new Vector2(64, 160), new Vector2(112, 60));
        var front = MakeCanvas("Forefront", order: 300);
        front.RectTransform!.SizeDelta = new Vector2(640, 1136);
        var loading = Rect(front.Transform, "Loading", Centre, new Vector2(640, 1136));
        Box(loading, "Shadow", Centre, new Vector2(640, 1136), plain: true).Color = new Color(0, 0, 0, 0.5f);
        loading.GameObject.SetActive(shadeUp);
        Host.Engine.Renderer.NoteSources = true;
        Host.Step(30);
        ScreenCheck.PopupRoots.Add("Forefront");
        ScreenCheck.LoadingShade = "/Forefront/Loading/Shadow";
        ScreenCheck.LoadUnderWay = () => loadUnderWay;
        try
        {
            var found = ScreenCheck.Run(Host.Engine, Host.Engine.Renderer.LastFrame);
            Assert.Equal(rule is null ? [] : [$"{rule} /Forefront/Loading/Shadow"], found.Select(f => f.ToString().Split(':')[0]));
        }
        finally
        {
            ScreenCheck.PopupRoots.Remove("Forefront");
            ScreenCheck.LoadingShade = null;
            ScreenCheck.LoadUnderWay = null;
        }
    }

    // The chrome's back button spans 8–120 across and 130–190 up; each case lays a screen's widget near it.
    private static readonly Dictionary<string, (string? Rule, Action<Transform> Build)> ChromeCases = new()
    {
        ["a button whose lower edge reaches under the back button"] = (ScreenCheck.CoveredTap, s => Button(s, "Reload", new Vector2(170, 200), new Vector2(240, 70))),
        ["a button just clear of it"] = (null, s => Button(s, "Reload", new Vector2(170, 240), new Vector2(240, 70))),
        ["a screen-wide tap to go on, all round it"] = (null, s => Button(s, "Tap", Centre, new Vector2(640, 1136))),
        ["an unseen hit zone over a picture"] = (null, s =>
        {
            Button(s, "Girl", new Vector2(160, 300), new Vector2(320, 600));
            s.Find("Girl")!.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.004f);
        }),
        ["a text the back button cuts"] = (ScreenCheck.TextCovered, s => Label(s, "Ascending", new Vector2(130, 190), "昇順", 100)),
        ["a button under the screen's own shade"] = (null, s =>
        {
            Button(s, "Reload", new Vector2(170, 200), new Vector2(240, 70));
            Box(s, "Shade", Centre, new Vector2(640, 1136)).Color = new Color(0, 0, 0, 0.5f);
        }),
    };

    public static TheoryData<string> ChromeNames => [.. ChromeCases.Keys];

    [Theory]
    [MemberData(nameof(ChromeNames))]
    public void What_reaches_under_the_chrome_is_found_and_what_stays_clear_is_not(string name)
    {
        var (rule, build) = ChromeCases[name];
        ScreenCheck.TakeMisses();
        _ = EventSystem;
        var screen = MakeCanvas("Screen");
        screen.RectTransform!.SizeDelta = new Vector2(640, 1136);
        build(screen.Transform);
        var chrome = MakeCanvas("Chrome");
        chrome.SortingOrder = 100;
        chrome.RectTransform!.SizeDelta = new Vector2(640, 1136);
        Button(chrome.Transform, "Back", new Vector2(64, 160), new Vector2(112, 60));
        Host.Engine.Renderer.NoteSources = true;
        Host.Step(30);
        ScreenCheck.ChromeRoots.Add("Chrome");
        try
        {
            var found = ScreenCheck.Run(Host.Engine, Host.Engine.Renderer.LastFrame);
            var said = name + ": " + string.Join("; ", found);
            if (rule is null) Assert.True(found.Count == 0, said);
            else Assert.True(found.Count >= 1 && found.All(f => f.Rule == rule && f.ToString().Contains("/Screen/", StringComparison.Ordinal)), said);
        }
        finally
        {
            ScreenCheck.ChromeRoots.Remove("Chrome");
        }
    }

    [Fact]
    public void A_finding_names_the_object_path_and_a_frame_drawn_without_sources_names_none()
    {
        var canvas = MakeCanvas("Screen");
        Box(Rect(canvas.Transform, "Panel", Centre, new Vector2(300, 300)), "Burst", new Vector2(150, 150), new Vector2(100, 100));
        Host.Engine.Renderer.NoteSources = true;
        Host.Step();
        Assert.Equal("empty-image /Screen/Panel/Burst", ScreenCheck.Run(Host.Engine, Host.Engine.Renderer.LastFrame).Single().ToString().Split(':')[0]);
        // The ordinary frame keeps no sources: nothing is named, and the kept canvas costs nothing.
        Host.Engine.Renderer.NoteSources = false;
        Host.Step();
        Assert.Null(Host.Engine.Renderer.LastFrame.Sources);
    }

    /// <summary>
    /// A label at <paramref name="at"/> on the screen canvas, and over its lower half the top of an opaque picture on a
    /// world canvas seen by a camera whose viewport is the lower half of the screen.
    /// </summary>
    private static void HalfViewPicture(Canvas screen, Vector2 at)
    {
        Label(screen.Transform, "Stock", at, ":30");
        var camera = new GameObject("HalfCamera").AddComponent<Camera>();
        (camera.DepthIsOverlayOrder, camera.Depth, camera.ClearFlags) = (true, 1, CameraClearFlags.Nothing);
        camera.Rect = new Rect(0, 0, 1, 0.5f);
        // One unit a pixel over the world's lower half (0..640, 0..568), which the world canvas covers from its corner.
        camera.OrthographicSize = 284;
        camera.Transform.Position = new Vector3(320, 284, -10);
        // Under the screen's canvas, as a screen's scroll canvas stands.
        var world = MakeCanvas("World");
        world.Transform.SetParent(screen.Transform, false);
        (world.RenderMode, world.WorldCamera) = (RenderMode.WorldSpace, camera);
        world.RectTransform!.SizeDelta = new Vector2(640, 1136);
        world.Transform.Position = new Vector3(320, 568, 0);
        // Its top edge crosses the lower half of the label's first characters.
        Picture(world.Transform, "Icon", at - new Vector2(80, 65), new Vector2(112, 140), Opaque(8, 8));
    }

    // A back button at the top left, and over it a half-clear plate of a later layer (the navigation plate) that takes
    // no taps, from the top down to plateHeight of the button's 60.
    private static void ButtonUnderPlate(Canvas c, float plateHeight)
    {
        Button(c.Transform, "Back", new Vector2(80, 1076), new Vector2(140, 60));
        var chrome = MakeCanvas("Header", order: 5);
        chrome.RectTransform!.SizeDelta = new Vector2(640, 1136);
        var plate = new Texture2D(8, 8) { Name = "plate" };
        plate.Fill(new Color(0.3f, 0.2f, 0.1f, 0.85f));
        Picture(chrome.Transform, "Plate", new Vector2(175, 1106 - plateHeight / 2), new Vector2(340, plateHeight), plate).RaycastTarget = false;
    }

    // A 100 px card whose words lie in the band 80..96 px from its top, a label "Lv 10" on that band, and a round badge
    // over the words (or the label) or off to its side, where only its clear corner crosses them.
    private static void BadgeOver(Canvas c, bool caption, bool onWords)
    {
        var card = Opaque(100, 100);
        if (caption) card.Captions = [new Rect(10, 80, 80, 16)];
        Picture(c.Transform, "Card", Centre, new Vector2(200, 200), card).RaycastTarget = false;
        var band = Centre + new Vector2(0, -76);
        if (!caption) Label(c.Transform, "Level", band, "Lv 10", width: 160);
        // The label's ink runs from its box's left edge (240 to 311 across).
        var at = onWords ? band + (caption ? Vector2.Zero : new Vector2(-44, 0)) : band + (caption ? new Vector2(0, 120) : new Vector2(-94, 29));
        Picture(c.Transform, "Badge", at, new Vector2(40, 40), Disc(16)).RaycastTarget = false;
    }

    // A filled circle on a clear ground.
    private static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size) { Name = "disc" };
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r)) <= r - 0.5f) t.SetPixel(x, y, Color.White);
        t.Apply();
        return t;
    }

    // A frame two texels wide around a clear centre.
    private static Texture2D Ring(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "ring" };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (x < 2 || y < 2 || x >= w - 2 || y >= h - 2) t.SetPixel(x, y, Color.White);
        t.Apply();
        return t;
    }

    private static Texture2D Bare(Texture2D texture, Rect card)
    {
        texture.Placeholders = [card];
        return texture;
    }

    // A two-cell atlas whose right cell is the packer's bare card; the left or the right cell drawn.
    private static void AtlasCell(Canvas c, bool placeholderCell)
    {
        var texture = Bare(Opaque(200, 100), new Rect(100, 0, 100, 100));
        var image = Make<Image>(c.Transform, "Icon", Centre, new Vector2(100, 100));
        image.Sprite = Sprite.Create(texture, new Rect(placeholderCell ? 100 : 0, 0, 100, 100), new Vector2(0.5f, 0.5f));
    }

    private static Texture2D Opaque(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "opaque" };
        t.Fill(Color.White);
        return t;
    }

    private static Image Picture(Transform parent, string name, Vector2 centre, Vector2 size, Texture2D texture)
    {
        var image = Make<Image>(parent, name, centre, size);
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        return image;
    }

    // A 100 px card drawn at 200 points with its words in the band 80..96 px from its top, and a label on that band or
    // on its top quarter.
    private static void LabelOnCard(Canvas c, bool onWords, bool plate = false)
    {
        var texture = Opaque(100, 100);
        texture.Captions = [new Rect(10, 80, 80, 16)];
        Picture(c.Transform, "Card", Centre, new Vector2(200, 200), texture).RaycastTarget = false;
        var at = Centre + new Vector2(0, onWords ? -76 : 60);
        if (plate) Box(c.Transform, "Plate", at, new Vector2(200, 44), plain: true).RaycastTarget = false;
        Label(c.Transform, "Name", at, "鋼の欠片", width: 180);
    }

    // The left cell of a two-cell atlas drawn at 100 points, each cell with words across its middle, and a label on
    // those words or to the right of the cell, where the right cell's words would lie were the atlas drawn whole.
    private static void LabelOnAtlasSprite(Canvas c, bool onOwnWords)
    {
        var texture = Opaque(200, 100);
        texture.Captions = [new Rect(10, 40, 80, 20), new Rect(110, 40, 80, 20)];
        var image = Make<Image>(c.Transform, "Icon", Centre, new Vector2(100, 100));
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        image.RaycastTarget = false;
        Label(c.Transform, "Count", Centre + new Vector2(onOwnWords ? 0 : 100, 0), "12", width: 80);
    }

    // The same card with a panel over the right part of its words band, and a short label on that panel or left of it.
    private static void LabelBesidePanelOnWords(Canvas c, bool onPanel)
    {
        var texture = Opaque(100, 100);
        texture.Captions = [new Rect(10, 80, 80, 16)];
        Picture(c.Transform, "Card", Centre, new Vector2(200, 200), texture).RaycastTarget = false;
        var band = Centre + new Vector2(0, -76);
        Box(c.Transform, "Panel", band + new Vector2(60, 0), new Vector2(120, 44), plain: true).RaycastTarget = false;
        Label(c.Transform, "Name", band + new Vector2(onPanel ? 60 : -50, 0), "欠片", width: 100);
    }

    // The screen's sort label at the left edge of a pop-up whose own caption stands over it; the label's ink reaches
    // into the panel's left border, so no one piece of the panel covers it.
    private static void PopupOverLabel(Canvas c, bool fillCenter)
    {
        var at = Centre - new Vector2(100, 0);
        Label(c.Transform, "Sort", at, "並び:入手順");
        var panel = Make<Image>(c.Transform, "Popup", Centre, new Vector2(400, 300));
        panel.Sprite = new Sprite(Opaque(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f), 100, new Vector4(20, 20, 20, 20));
        panel.ImageType = ImageType.Sliced;
        panel.FillCenter = fillCenter;
        Label(c.Transform, "Caption", at, "並び順");
    }

    // A full-screen backdrop picture given its own size, its rectangle stretched over the canvas or centred on it.
    private static void Backdrop(Canvas c, bool stretched)
    {
        var backdrop = Make<RawImage>(c.Transform, "Backdrop", Centre, new Vector2(640, 1136));
        if (stretched) backdrop.RectTransform.Stretch();
        else backdrop.RectTransform.AnchorMin = backdrop.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        if (!stretched) backdrop.RectTransform.AnchoredPosition = Vector2.Zero;
        backdrop.Texture = Opaque(640, 1136);
        backdrop.RaycastTarget = false;
        backdrop.SetNativeSize();
    }

    // The screen's words under a pop-up's box with a title of its own, on a later layer.
    private static void PopupBox(Canvas c, float alpha, bool shade, float width = 420)
    {
        Label(c.Transform, "Medals", Centre - new Vector2(0, 60), "所持メダル");
        var layer = MakeCanvas("Popup", order: 5);
        layer.RectTransform!.SizeDelta = new Vector2(640, 1136);
        if (shade) Box(layer.Transform, "Shade", Centre, new Vector2(640, 1136), plain: true).Color = new Color(0, 0, 0, 0.5f);
        var box = Box(layer.Transform, "Box", Centre, new Vector2(width, 300), plain: true);
        box.Color = new Color(0.1f, 0.1f, 0.2f, alpha);
        Label(box.Transform, "Title", new Vector2(width / 2, 250), "出撃条件");
    }

    private static Image Box(Transform parent, string name, Vector2 centre, Vector2 size, bool plain = false)
    {
        var image = Make<Image>(parent, name, centre, size);
        image.PlainPanel = plain;
        return image;
    }

    private static void Button(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var image = Box(parent, name, centre, size, plain: true);
        image.GameObject.AddComponent<Button>();
    }

    private static Text Label(Transform parent, string name, Vector2 centre, string value, float width = 200)
    {
        var text = Make<Text>(parent, name, centre, new Vector2(width, 40));
        text.Value = value;
        text.FontSize = 28;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    // A row of a vertical list, anchored at its lower left.
    private static Transform Row(Transform parent, Vector2 size)
    {
        var list = Rect(parent, "List", Centre, new Vector2(size.X, size.Y * 3));
        list.GameObject.AddComponent<VerticalLayoutGroup>();
        var row = Rect(list, "Row", new Vector2(size.X / 2, size.Y / 2), size);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = size.Y;
        return row;
    }

    // An effect of the screen, sorted by its own order among the canvases.
    private static void Hearts(Transform screen, int order)
    {
        var fx = new GameObject("Hearts", typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        fx.Transform.SetParent(screen, false);
        fx.Transform.Position = new Vector3(Centre, 0);
        fx.SortingOrder = order;
        fx.Loop = true;
        fx.EmissionRate = 60;
        fx.StartLifetime = 2;
        fx.Play();
    }
}

internal static class TextureCast
{
    public static T As<T>(this Texture t) where T : Texture => (T)t;
}
