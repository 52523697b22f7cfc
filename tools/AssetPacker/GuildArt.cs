using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The guild widgets' plates: the tab in its plain (0) and chosen (1) look, the role row's set/change button and the sort panels' keys, all
/// without words (the widgets draw their own labels); --masks writes them under content/pictures/guild.
/// </summary>
public static class GuildArt
{
    public const string Folder = "pictures/guild";

    public static readonly (string Name, int Width, int Height, uint Rgba)[] Plates =
    [
        ("tab_guild_0", 180, 60, 0x3C3428FF),
        ("tab_guild_1", 180, 60, 0xB07A28FF),
        ("btn_guild_role", 130, 60, 0x3A7A4AFF),
        // The guild sort panels' keys: plain, chosen.
        ("toggle_sort_0", 160, 60, 0x3050C0FF),
        ("toggle_sort_1", 160, 60, 0xE04040FF),
        // The emblem lists' sort and filter sheet's section headings.
        ("head_sort", 600, 32, 0x2A3448FF),
        // The guild detail: its page, the member card's frame and comment balloon, the join button's two faces
        // (active, request sent) and the leave button.
        ("detail_plate", 600, 940, 0xF3EBDCFF),
        ("detail_member", 560, 330, 0x3A3024FF),
        ("balloon_comment", 250, 90, 0xFFFDF4FF),
        ("btn_guild_join_0", 250, 80, 0x3A7A4AFF),
        ("btn_guild_join_1", 250, 80, 0x8A8A8AFF),
        ("btn_guild_leave", 250, 80, 0x9A3434FF),
        // The title and wallpaper lists: a row, its set button and the mark of the one in use.
        ("row_guild_decor", 600, 150, 0xF3EBDCFF),
        ("btn_guild_set", 140, 60, 0x3A7A4AFF),
        ("mark_guild_current", 140, 44, 0xB07A28FF),
        // The guild popup's buttons under a label.
        ("btn_popup_submit_1", 220, 70, 0xE07A38FF),
        ("btn_popup_cancel_1", 220, 70, 0x9A9A9AFF),
    ];

    /// <summary>The guild popup's buttons without a label: the word is on the picture.</summary>
    public static readonly (string Name, int Width, int Height, uint Rgba, string Word)[] Worded =
    [
        ("btn_popup_submit_0", 220, 70, 0xE07A38FF, "OK"),
        ("btn_popup_cancel_0", 220, 70, 0x9A9A9AFF, "キャンセル"),
        // The header's leaflet button.
        ("btn_guild_info", 62, 50, 0x3A6AB0FF, "?"),
        // The storage's step buttons by the give item's cost: one step and five, in what the player pays.
        ("btn_item_use_minus1", 110, 60, 0x3C5078FF, "-1"),
        ("btn_item_use_minus1_5", 110, 60, 0x3C5078FF, "-5"),
        ("btn_item_use_plus1", 110, 60, 0xB0602AFF, "+1"),
        ("btn_item_use_plus1_5", 110, 60, 0xB0602AFF, "+5"),
        ("btn_item_use_minus3", 110, 60, 0x3C5078FF, "-3"),
        ("btn_item_use_minus3_5", 110, 60, 0x3C5078FF, "-15"),
        ("btn_item_use_plus3", 110, 60, 0xB0602AFF, "+3"),
        ("btn_item_use_plus3_5", 110, 60, 0xB0602AFF, "+15"),
    ];

    /// <summary>Rimmed plates: the pickers' light ones under dark words (a choice, a check box's frame unticked and
    /// ticked), the popups' frames, and the header's dark ones under light words.</summary>
    public static readonly (string Name, int Width, int Height, uint Fill, uint Rim)[] LightPlates =
    [
        ("btn_guild_select", 420, 60, 0xEAD6AEFF, 0x9A7440FF),
        ("frame_check_0", 250, 60, 0xFFFCF2FF, 0xB8A888FF),
        ("frame_check_1", 250, 60, 0xF8D88AFF, 0xC08A30FF),
        // The guild list's and the member list's rows, and the member row's contribution-rank frames (1st, 2nd, 3rd, the rest).
        ("row_guild_list", 600, 170, 0xF3EBDCFF, 0xB8A070FF),
        ("row_guild_member", 600, 150, 0xF3EBDCFF, 0xB8A070FF),
        ("frame_guild_number_1", 44, 44, 0xD8A830FF, 0x8A6414FF),
        ("frame_guild_number_2", 44, 44, 0xA8B0BCFF, 0x646C78FF),
        ("frame_guild_number_3", 44, 44, 0xB87848FF, 0x74461EFF),
        ("frame_guild_number_4", 44, 44, 0x8A7A64FF, 0x54463AFF),
        // The guild popup's frame and the plate under its heading.
        ("frame_guild_popup", 540, 380, 0xF4E9C9FF, 0x8A6434FF),
        ("head_guild_popup", 500, 52, 0xE6D2A4FF, 0xB08A50FF),
        // The GP refill's frame and its before/after rows.
        ("frame_guild_recovery", 580, 620, 0xF4E9C9FF, 0x8A6434FF),
        ("row_guild_recovery", 520, 56, 0xE8D8B8FF, 0xB8A070FF),
        // The header's dark plates under light words: GP, the item counts, the ranking; and the refill button.
        ("plate_guild_header", 300, 52, 0x1C2436E8, 0x6A7A9AFF),
        ("plate_guild_items", 260, 52, 0x1C2436E8, 0x6A7A9AFF),
        ("plate_guild_ranking", 300, 44, 0x1C2436E8, 0x6A7A9AFF),
        ("btn_guild_recovery", 104, 40, 0x2E8A3AFF, 0x9AE0A0FF),
        // The guardian's skill list: a skill's plate and the white tag plate its colour tints.
        ("plate_guild_skill", 520, 170, 0xF4E9C9FF, 0xB8A070FF),
        ("tag_guild_skill", 72, 28, 0xFFFFFFFF, 0xD8D8D8FF),
        // The battle screen's plate of one emblem effect in force.
        ("plate_guild_emblem_effect", 146, 52, 0x1C2436E8, 0x6A7A9AFF),
        // The portal's notice ribbon.
        ("ribbon_guild_info", 290, 64, 0xA03A2AFF, 0xF0C070FF),
    ];

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, w, h, rgba) in Plates)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw("plate", w, h, rgba, "").EncodePng());
        foreach (var (name, w, h, rgba, word) in Worded)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw("plate", w, h, rgba, word).EncodePng());
        foreach (var (name, w, h, fill, rim) in LightPlates)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), Light(w, h, fill, rim).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "icon_check.png"), Tick(40, 0x3A7A4AFF).EncodePng());
        GuildEmblemArt.Write(contentRoot);
    }

    private static SKColor Colour(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>A rounded plate in <paramref name="fill"/> with a <paramref name="rim"/> edge.</summary>
    public static Picture Light(int width, int height, uint fill, uint rim)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Low plates are rounded at their ends, a tall frame only at its corners.
            var radius = Math.Min(height * 0.3f, 18);
            var box = new SKRect(2, 2, width - 2, height - 2);
            using var plate = new SKPaint { Color = Colour(fill), IsAntialias = true };
            using var edge = new SKPaint { Color = Colour(rim), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = height > 100 ? 5 : 3 };
            canvas.DrawRoundRect(box, radius, radius, plate);
            canvas.DrawRoundRect(box, radius, radius, edge);
        }
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }

    /// <summary>A check box's tick: a thick stroke in a box of <paramref name="size"/>.</summary>
    public static Picture Tick(int size, uint rgba)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint
            {
                Color = Colour(rgba),
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = size * 0.16f,
                StrokeCap = SKStrokeCap.Round,
                StrokeJoin = SKStrokeJoin.Round,
            };
            using var path = new SKPath();
            path.MoveTo(size * 0.18f, size * 0.52f);
            path.LineTo(size * 0.42f, size * 0.76f);
            path.LineTo(size * 0.84f, size * 0.26f);
            canvas.DrawPath(path, paint);
        }
        var p = new Picture(size, size);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
