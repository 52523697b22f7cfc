using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The shop's pictures, --masks writes them under content/pictures/shop: each category's and shop's signboard (a
/// painted board with a gold rim, a gem at its left and the name in its upper half, the lower band left for the
/// plate's line of amounts), an item cell's frame in its plain and its sale colours, the sale tag, the header
/// ticker's plate and the portal's two characters.
/// </summary>
public static class ShopArt
{
    public const string Folder = "pictures/shop";
    public const string LinkFolder = "pictures/shop_link";

    /// <summary>The signboards: the file's name (the texture name the server gives), the name written on it, its colour.</summary>
    public static readonly (string Name, string Label, uint Rgba)[] Signboards =
    [
        ("shop_category_item", "アイテムショップ", 0x6A3E9AFF),
        ("shop_category_diamond", "ダイヤショップ", 0x2E6AB0FF),
        ("shop_category_event", "イベントショップ", 0xB0483AFF),
        ("shop_plate_ruby", "ルビー交換所", 0xA8304AFF),
        ("shop_plate_medal", "メダル交換所", 0x9A7A28FF),
        ("shop_plate_key", "鍵の交換所", 0x4A7A4AFF),
        ("shop_plate_diamond", "ダイヤショップ", 0x2E6AB0FF),
        ("shop_plate_event", "イベント交換所", 0xB0483AFF),
        ("shop_plate_secret", "秘密のショップ", 0x3A2A5AFF),
    ];

    public const int SignWidth = 600, SignHeight = 128, FrameWidth = 600, FrameHeight = 150;

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, label, rgba) in Signboards)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), Signboard(SignWidth, SignHeight, Color(rgba), label).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "frame_base_0.png"), Frame(FrameWidth, FrameHeight, new SKColor(0x3A, 0x2C, 0x52), new SKColor(0x8A, 0x78, 0xB0)).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "frame_base_1.png"), Frame(FrameWidth, FrameHeight, new SKColor(0x52, 0x26, 0x3A), new SKColor(0xFF, 0xB0, 0x40)).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "icon_sale.png"), SaleTag(92, 40).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "link_medal.png"), LinkButton(220, 56, new SKColor(0x9A, 0x7A, 0x28), "メダル交換所へ").EncodePng());
        // A link button the game carries itself, under its texture name: no bundle is read for it.
        var links = Path.Combine(contentRoot, LinkFolder);
        Directory.CreateDirectory(links);
        File.WriteAllBytes(Path.Combine(links, "shop_link_ruby.png"), LinkButton(220, 56, new SKColor(0xA8, 0x30, 0x4A), "ルビー交換所へ").EncodePng());
        // The stock and sale-time plates behind a cell's numbers, plain and on sale; no words, the cell writes its own.
        File.WriteAllBytes(Path.Combine(dir, "frame_stock_0.png"), Plate(StockWidth, StripHeight, new SKColor(0x24, 0x1A, 0x36), new SKColor(0x8A, 0x78, 0xB0)).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "frame_stock_1.png"), Plate(StockWidth, StripHeight, new SKColor(0x3A, 0x1A, 0x26), new SKColor(0xFF, 0xB0, 0x40)).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "frame_timer_0.png"), Plate(TimerWidth, StripHeight, new SKColor(0x1A, 0x24, 0x3A), new SKColor(0x70, 0x98, 0xC8)).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "frame_timer_1.png"), Plate(TimerWidth, StripHeight, new SKColor(0x4A, 0x16, 0x1E), new SKColor(0xFF, 0x70, 0x50)).EncodePng());
        // The header's event-item ticker: its plate under the item's icon, name and amount.
        File.WriteAllBytes(Path.Combine(dir, "frame_item_ticker.png"), Plate(TickerWidth, TickerHeight, new SKColor(0x1E, 0x2A, 0x40), new SKColor(0xC8, 0xA8, 0x58)).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "add_limited.png"), Rosette(72, new SKColor(0xE0, 0x38, 0x48), "限定").EncodePng());
        // A cell's buy button and the quantity dialog's submit, one picture per button type the server names.
        foreach (var (type, label, rgba) in BuyButtons)
            File.WriteAllBytes(Path.Combine(dir, "btn_shop_" + type + ".png"), Button(BuyWidth, BuyHeight, Color(rgba), label).EncodePng());
        foreach (var (type, label, rgba) in ConfirmButtons)
            File.WriteAllBytes(Path.Combine(dir, "btn_confirm_" + type + ".png"), Button(ConfirmWidth, ConfirmHeight, Color(rgba), label).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "icon_loading.png"), IconPlaceholder(IconSize).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "btn_leaflet.png"), LeafletButton(LeafletWidth, LeafletHeight).EncodePng());
        // The portal's switch: on the front side it leads to the secret one, on the secret side back to the front.
        File.WriteAllBytes(Path.Combine(dir, "btn_switch_secret.png"), Button(SwitchWidth, SwitchHeight, new SKColor(0x5A, 0x2E, 0x8C), "秘密のショップへ").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "btn_switch_front.png"), Button(SwitchWidth, SwitchHeight, new SKColor(0x2E, 0x7A, 0x5A), "表のショップへ").EncodePng());
        // The portal's two characters standing behind the plates: the front's shop girl in her apron, the secret
        // shop's keeper in her hooded cloak.
        File.WriteAllBytes(Path.Combine(dir, "keeper_front.png"), Keeper(KeeperWidth, KeeperHeight, new SKColor(0xE0, 0x6A, 0x8A), new SKColor(0xF0, 0xC0, 0x60), hooded: false).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "keeper_secret.png"), Keeper(KeeperWidth, KeeperHeight, new SKColor(0x4A, 0x2E, 0x7A), new SKColor(0xB8, 0xC8, 0xF0), hooded: true).EncodePng());
    }

    public const int KeeperWidth = 400, KeeperHeight = 700;

    /// <summary>
    /// A girl standing on nothing (the ground shows round her): long hair behind, a face with two eyes, a dress in her
    /// colour with an apron, or a hooded cloak over it; her hands folded before her.
    /// </summary>
    public static Picture Keeper(int w, int h, SKColor dress, SKColor hair, bool hooded) => Draw(w, h, canvas =>
    {
        var cx = w / 2f;
        var headR = w * 0.16f;
        var headY = h * 0.17f;
        var skin = new SKColor(0xF6, 0xDC, 0xC8);
        var outline = new SKColor(0x2A, 0x1A, 0x2A);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = outline };
        using var fill = new SKPaint { IsAntialias = true };
        void Shape(SKPath path, SKColor colour)
        {
            fill.Color = colour;
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, line);
        }
        // Hair falling behind her shoulders, or the cloak's back.
        using (var back = new SKPath())
        {
            back.MoveTo(cx - headR * 1.1f, headY);
            back.CubicTo(cx - headR * 1.6f, h * 0.3f, cx - headR * 1.7f, h * 0.45f, cx - headR * 1.4f, h * 0.52f);
            back.LineTo(cx + headR * 1.4f, h * 0.52f);
            back.CubicTo(cx + headR * 1.7f, h * 0.45f, cx + headR * 1.6f, h * 0.3f, cx + headR * 1.1f, headY);
            back.Close();
            Shape(back, hooded ? Shade(dress, 0.7f) : hair);
        }
        // The dress, widening to its hem; the legs below it.
        fill.Color = skin;
        canvas.DrawRect(cx - w * 0.09f, h * 0.8f, w * 0.06f, h * 0.14f, fill);
        canvas.DrawRect(cx + w * 0.03f, h * 0.8f, w * 0.06f, h * 0.14f, fill);
        fill.Color = Shade(dress, 0.5f);
        canvas.DrawRoundRect(cx - w * 0.11f, h * 0.935f, w * 0.09f, h * 0.04f, 6, 6, fill);
        canvas.DrawRoundRect(cx + w * 0.02f, h * 0.935f, w * 0.09f, h * 0.04f, 6, 6, fill);
        using (var body = new SKPath())
        {
            body.MoveTo(cx - w * 0.13f, h * 0.3f);
            body.LineTo(cx + w * 0.13f, h * 0.3f);
            body.LineTo(cx + w * 0.34f, h * 0.82f);
            body.QuadTo(cx, h * 0.86f, cx - w * 0.34f, h * 0.82f);
            body.Close();
            Shape(body, hooded ? Shade(dress, 0.85f) : dress);
        }
        if (hooded)
        {
            // The cloak's open front with a clasp at her throat.
            using var front = new SKPath();
            front.MoveTo(cx - w * 0.15f, h * 0.29f);
            front.LineTo(cx - w * 0.38f, h * 0.84f);
            front.LineTo(cx - w * 0.12f, h * 0.84f);
            front.LineTo(cx, h * 0.33f);
            front.LineTo(cx + w * 0.12f, h * 0.84f);
            front.LineTo(cx + w * 0.38f, h * 0.84f);
            front.LineTo(cx + w * 0.15f, h * 0.29f);
            front.Close();
            Shape(front, dress);
            fill.Color = hair;
            canvas.DrawCircle(cx, h * 0.31f, w * 0.025f, fill);
        }
        else
        {
            // A white apron with its pocket.
            using var apron = new SKPath();
            apron.MoveTo(cx - w * 0.1f, h * 0.4f);
            apron.LineTo(cx + w * 0.1f, h * 0.4f);
            apron.LineTo(cx + w * 0.2f, h * 0.76f);
            apron.QuadTo(cx, h * 0.79f, cx - w * 0.2f, h * 0.76f);
            apron.Close();
            Shape(apron, new SKColor(0xF8, 0xF4, 0xF0));
            using var pocket = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Shade(dress, 0.8f) };
            canvas.DrawRect(cx - w * 0.07f, h * 0.6f, w * 0.14f, h * 0.07f, pocket);
        }
        // Arms down the sides, the hands folded before her.
        using (var arms = new SKPath())
        {
            arms.MoveTo(cx - w * 0.13f, h * 0.31f);
            arms.QuadTo(cx - w * 0.24f, h * 0.42f, cx - w * 0.05f, h * 0.52f);
            arms.LineTo(cx + w * 0.05f, h * 0.52f);
            arms.QuadTo(cx + w * 0.24f, h * 0.42f, cx + w * 0.13f, h * 0.31f);
            using var sleeve = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.07f, StrokeCap = SKStrokeCap.Round, Color = hooded ? dress : Shade(dress, 0.85f) };
            canvas.DrawPath(arms, sleeve);
        }
        fill.Color = skin;
        canvas.DrawCircle(cx, h * 0.52f, w * 0.045f, fill);
        canvas.DrawCircle(cx, h * 0.52f, w * 0.045f, line);
        // Neck, face and the hair's fringe (or the hood) over it.
        canvas.DrawRect(cx - w * 0.035f, headY + headR * 0.8f, w * 0.07f, h * 0.06f, fill);
        canvas.DrawCircle(cx, headY, headR, fill);
        canvas.DrawCircle(cx, headY, headR, line);
        using (var top = new SKPath())
        {
            if (hooded)
            {
                top.AddArc(new SKRect(cx - headR * 1.35f, headY - headR * 1.4f, cx + headR * 1.35f, headY + headR * 1.3f), 160, 220);
                top.LineTo(cx + headR * 0.9f, headY - headR * 0.35f);
                top.QuadTo(cx, headY - headR * 0.9f, cx - headR * 0.9f, headY - headR * 0.35f);
                top.Close();
            }
            else
            {
                top.AddArc(new SKRect(cx - headR * 1.1f, headY - headR * 1.15f, cx + headR * 1.1f, headY + headR * 0.9f), 180, 180);
                top.LineTo(cx + headR * 0.7f, headY - headR * 0.3f);
                top.LineTo(cx + headR * 0.3f, headY - headR * 0.55f);
                top.LineTo(cx - headR * 0.1f, headY - headR * 0.25f);
                top.LineTo(cx - headR * 0.5f, headY - headR * 0.5f);
                top.Close();
            }
            Shape(top, hooded ? dress : hair);
        }
        fill.Color = outline;
        canvas.DrawOval(cx - headR * 0.38f, headY + headR * 0.1f, headR * 0.1f, headR * 0.16f, fill);
        canvas.DrawOval(cx + headR * 0.38f, headY + headR * 0.1f, headR * 0.1f, headR * 0.16f, fill);
        using var mouth = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xC0, 0x50, 0x60) };
        canvas.DrawArc(new SKRect(cx - headR * 0.2f, headY + headR * 0.3f, cx + headR * 0.2f, headY + headR * 0.55f), 20, 140, false, mouth);
    });

    /// <summary>The buy buttons by button type: its word and colour.</summary>
    public static readonly (string Type, string Label, uint Rgba)[] BuyButtons =
    [
        ("purchase", "購入", 0xC06A1CFF),
        ("vorel", "交換", 0xA8304AFF),
        ("voice", "解放", 0x2E6AB0FF),
    ];

    /// <summary>The quantity dialog's submit by button type (the photo and voice sets ask in their own dialog).</summary>
    public static readonly (string Type, string Label, uint Rgba)[] ConfirmButtons =
    [
        ("purchase", "購入する", 0xC06A1CFF),
    ];

    public const int SwitchWidth = 220, SwitchHeight = 64, LeafletWidth = 300, LeafletHeight = 60;

    /// <summary>The portal's leaflet button: a blue button with an open book at its left; the leaflet's title is written beside it.</summary>
    public static Picture LeafletButton(int w, int h) => Draw(w, h, canvas =>
    {
        PaintButton(canvas, w, h, new SKColor(0x2A, 0x5A, 0x9A), null);
        var cy = h / 2f;
        using var page = new SKPaint { IsAntialias = true, Color = new SKColor(0xF8, 0xF0, 0xD8) };
        using var spine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0x8A, 0x6A, 0x30) };
        foreach (var side in new[] { -1f, 1f })
        {
            using var leaf = new SKPath();
            leaf.MoveTo(34, cy - 12);
            leaf.LineTo(34 + side * 16, cy - 16);
            leaf.LineTo(34 + side * 16, cy + 12);
            leaf.LineTo(34, cy + 16);
            leaf.Close();
            canvas.DrawPath(leaf, page);
            canvas.DrawPath(leaf, spine);
        }
    });

    public const int BuyWidth = 112, BuyHeight = 64, ConfirmWidth = 220, ConfirmHeight = 68, IconSize = 108;

    /// <summary>A raised button: its colour lighter above, a gold rim, a light band on its top half and its word.</summary>
    public static Picture Button(int w, int h, SKColor tone, string label) => Draw(w, h, canvas => PaintButton(canvas, w, h, tone, label));

    private static void PaintButton(SKCanvas canvas, int w, int h, SKColor tone, string? label)
    {
        var box = new SKRect(2, 2, w - 2, h - 2);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Shade(tone, 1.35f), tone, Shade(tone, 0.6f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        })
            canvas.DrawRoundRect(box, 12, 12, fill);
        using (var gloss = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFF, 0xFF, 0x30) })
            canvas.DrawRoundRect(new SKRect(6, 5, w - 6, h * 0.48f), 8, 8, gloss);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xE8, 0xC0, 0x60) })
            canvas.DrawRoundRect(box, 12, 12, rim);
        if (label is not null) Word(canvas, label, w / 2f, h / 2f, h * 0.42f, w - 20, SKColors.White, Shade(tone, 0.35f), centred: true);
    }

    /// <summary>What an icon's place shows while its picture loads: a dim plate with a ring of dots, faint to bright.</summary>
    public static Picture IconPlaceholder(int size) => Draw(size, size, canvas =>
    {
        var box = new SKRect(2, 2, size - 2, size - 2);
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0x3A, 0x2C, 0x52) })
            canvas.DrawRoundRect(box, 10, 10, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0x6A, 0x5A, 0x88) })
            canvas.DrawRoundRect(box, 10, 10, edge);
        var c = size / 2f;
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.PI * 2 * i / 8 - MathF.PI / 2;
            using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(0xD8, 0xD0, 0xE8, (byte)(0x30 + i * 0x1A)) };
            canvas.DrawCircle(c + size * 0.26f * MathF.Cos(a), c + size * 0.26f * MathF.Sin(a), size * 0.055f, dot);
        }
    });

    public const int StockWidth = 140, TimerWidth = 190, StripHeight = 28, TickerWidth = 280, TickerHeight = 36;

    /// <summary>A flat rounded plate with a thin rim, for a line of numbers.</summary>
    public static Picture Plate(int w, int h, SKColor plate, SKColor rim) => Draw(w, h, canvas =>
    {
        var box = new SKRect(1, 1, w - 1, h - 1);
        using (var fill = new SKPaint { IsAntialias = true, Color = plate.WithAlpha(0xE0) })
            canvas.DrawRoundRect(box, h / 2f - 1, h / 2f - 1, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = rim })
            canvas.DrawRoundRect(box, h / 2f - 1, h / 2f - 1, edge);
    });

    /// <summary>A decoration: a twelve-pointed rosette in its colour with a gold rim and a short word.</summary>
    public static Picture Rosette(int size, SKColor tone, string label) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        using var star = new SKPath();
        for (var i = 0; i < 24; i++)
        {
            var r = i % 2 == 0 ? c - 2 : c * 0.78f;
            var a = MathF.PI * 2 * i / 24 - MathF.PI / 2;
            var p = new SKPoint(c + r * MathF.Cos(a), c + r * MathF.Sin(a));
            if (i == 0) star.MoveTo(p);
            else star.LineTo(p);
        }
        star.Close();
        using (var fill = new SKPaint { IsAntialias = true, Color = tone })
            canvas.DrawPath(star, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xFF, 0xE0, 0x80) })
            canvas.DrawPath(star, rim);
        Word(canvas, label, c, c, size * 0.3f, size * 0.62f, SKColors.White, Shade(tone, 0.4f), centred: true);
    });

    private static SKColor Color(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    private static SKColor Shade(SKColor c, float f) => new(Channel(c.Red, f), Channel(c.Green, f), Channel(c.Blue, f), c.Alpha);

    private static byte Channel(byte v, float f) => (byte)Math.Clamp(v * f, 0, 255);

    /// <summary>A board in its colour, darker below, a double gold rim, a gem at its left and the name in its upper half.</summary>
    public static Picture Signboard(int w, int h, SKColor tone, string label) => Draw(w, h, canvas =>
    {
        var board = new SKRect(3, 3, w - 3, h - 3);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Shade(tone, 1.15f), tone, Shade(tone, 0.55f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        })
            canvas.DrawRoundRect(board, 14, 14, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(0xE8, 0xC0, 0x60) })
            canvas.DrawRoundRect(board, 14, 14, rim);
        using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xFF, 0xE8, 0xA8, 0xA0) })
            canvas.DrawRoundRect(SKRect.Inflate(board, -8, -8), 9, 9, inner);
        // The gem: a rhombus with a light facet, in a dark disc.
        var cx = 64f;
        var cy = h / 2f;
        using (var disc = new SKPaint { IsAntialias = true, Color = Shade(tone, 0.4f) })
            canvas.DrawCircle(cx, cy, 40, disc);
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xE8, 0xC0, 0x60) })
            canvas.DrawCircle(cx, cy, 40, ring);
        using var gem = new SKPath();
        gem.MoveTo(cx, cy - 28);
        gem.LineTo(cx + 22, cy);
        gem.LineTo(cx, cy + 28);
        gem.LineTo(cx - 22, cy);
        gem.Close();
        using (var g = new SKPaint { IsAntialias = true, Color = Shade(tone, 1.6f) })
            canvas.DrawPath(gem, g);
        using var facet = new SKPath();
        facet.MoveTo(cx, cy - 28);
        facet.LineTo(cx + 22, cy);
        facet.LineTo(cx, cy);
        facet.Close();
        using (var f = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFF, 0xFF, 0x90) })
            canvas.DrawPath(facet, f);
        // The name on the upper half, left of the plate's middle; the band below carries the plate's own line.
        Word(canvas, label, 140, h * 0.36f, 36, w - 170, SKColors.White, Shade(tone, 0.3f));
    });

    /// <summary>An item cell's frame: a dark plate with a rim of the given colour and a lighter line inside it.</summary>
    public static Picture Frame(int w, int h, SKColor plate, SKColor rim) => Draw(w, h, canvas =>
    {
        var box = new SKRect(2, 2, w - 2, h - 2);
        using (var fill = new SKPaint { IsAntialias = true, Color = plate })
            canvas.DrawRoundRect(box, 10, 10, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = rim })
            canvas.DrawRoundRect(box, 10, 10, edge);
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = rim.WithAlpha(0x70) })
            canvas.DrawRoundRect(SKRect.Inflate(box, -6, -6), 6, 6, line);
    });

    /// <summary>The header's jump to a linked shop: a rounded button in the shop's colour, an arrow at its right.</summary>
    public static Picture LinkButton(int w, int h, SKColor tone, string label) => Draw(w, h, canvas =>
    {
        var box = new SKRect(2, 2, w - 2, h - 2);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Shade(tone, 1.2f), Shade(tone, 0.7f)], [0f, 1f], SKShaderTileMode.Clamp),
        })
            canvas.DrawRoundRect(box, h / 2f - 2, h / 2f - 2, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xE8, 0xC0, 0x60) })
            canvas.DrawRoundRect(box, h / 2f - 2, h / 2f - 2, rim);
        using var arrow = new SKPath();
        arrow.MoveTo(w - h * 0.55f, h * 0.3f);
        arrow.LineTo(w - h * 0.3f, h / 2f);
        arrow.LineTo(w - h * 0.55f, h * 0.7f);
        arrow.Close();
        using (var gold = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE0, 0x80) })
            canvas.DrawPath(arrow, gold);
        Word(canvas, label, (w - h * 0.5f) / 2f, h / 2f, h * 0.42f, w - h * 1.3f, SKColors.White, null, centred: true);
    });

    /// <summary>A red tag with a notch at its left and "SALE" on it.</summary>
    public static Picture SaleTag(int w, int h) => Draw(w, h, canvas =>
    {
        using var tag = new SKPath();
        tag.MoveTo(h * 0.4f, 1);
        tag.LineTo(w - 3, 1);
        tag.LineTo(w - 3, h - 1);
        tag.LineTo(h * 0.4f, h - 1);
        tag.LineTo(1, h / 2f);
        tag.Close();
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xE0, 0x28, 0x38) })
            canvas.DrawPath(tag, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xFF, 0xE0, 0x80) })
            canvas.DrawPath(tag, rim);
        Word(canvas, "SALE", w / 2f + h * 0.15f, h / 2f, h * 0.6f, w - h, SKColors.White, null, centred: true);
    });

    private static void Word(SKCanvas canvas, string text, float x, float cy, float size, float maxWidth, SKColor fill, SKColor? outline, bool centred = false)
    {
        using var font = new SKFont(LabelArt.Typeface, size) { Embolden = true };
        var width = font.MeasureText(text, out var bounds);
        if (width > maxWidth)
        {
            font.Size = size * maxWidth / width;
            width = font.MeasureText(text, out bounds);
        }
        var left = centred ? x - width / 2f : x;
        var baseline = cy - bounds.MidY;
        if (outline is { } dark)
        {
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = font.Size * 0.14f, Color = dark };
            canvas.DrawText(text, left, baseline, font, stroke);
        }
        using var paint = new SKPaint { IsAntialias = true, Color = fill };
        canvas.DrawText(text, left, baseline, font, paint);
    }

    private static Picture Draw(int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
