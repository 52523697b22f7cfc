using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The sort and filter sheet's pictures (content/atlases/SortAtlas.png and .json): its frame, header band and block
/// captions, the toggles lit, unlit and disabled, the closing buttons with their arrows, the three steps of a state
/// button and the scroll bar. Nine-slice plates, so one picture serves every size. Written with <c>--icons</c>.
/// </summary>
public static class SortArt
{
    public const string PngPath = "atlases/SortAtlas.png";
    public const string JsonPath = "atlases/SortAtlas.json";

    private static IEnumerable<IconArt.Icon> Sprites()
    {
        yield return Panel("sort_frame", 48, 0x0C1420FF, 0xC8A050FF, 14);
        yield return Panel("sort_header", 40, 0x5A2418FF, 0xE0B860FF, 12);
        yield return Caption("sort_caption", 0xC8A050FF);
        yield return Panel("sort_toggle_on", 32, 0xD06030FF, 0xFFE0B0FF, 10);
        yield return Panel("sort_toggle_off", 32, 0x30406AFF, 0x8090C0FF, 10);
        yield return Panel("sort_toggle_disabled", 32, 0x404048FF, 0x606068FF, 10);
        yield return Panel("sort_button_cancel", 40, 0x5A5A5AFF, 0xD0D0D0FF, 14);
        yield return Panel("sort_button_order", 40, 0x783E00FF, 0xF0C070FF, 14);
        yield return Panel("sort_step_off", 32, 0x505868FF, 0xB0B8C8FF, 10);
        yield return Panel("sort_step_on", 32, 0x2C8A48FF, 0xC0F0C8FF, 10);
        yield return Panel("sort_step_non", 32, 0xA03038FF, 0xF0C0C0FF, 10);
        yield return Panel("sort_scroll_track", 12, 0x00000080, 0x40485880, 5);
        yield return Panel("sort_scroll_handle", 12, 0xC8A050FF, 0xF0D890FF, 5);
        yield return Arrow("sort_arrow_down", down: true);
        yield return Arrow("sort_arrow_up", down: false);
        foreach (var (set, labels) in LabelSets)
        {
            for (var i = 0; i < labels.Length; i++)
            {
                yield return Label($"sort_label_{set}_{i}_0", labels[i], 0xC8D0E8FF);
                yield return Label($"sort_label_{set}_{i}_1", labels[i], 0xFFF4C0FF);
            }
        }
        // The crystal condition switch: every crystal, only conditional effects, only unconditional ones.
        string[] conditions = ["条件:全て", "条件あり", "条件なし"];
        uint[] plates = [0x505868FF, 0x2C8A48FF, 0xA03038FF];
        for (var i = 0; i < conditions.Length; i++) yield return IconArt.Plate($"sort_condition_{i}", ConditionWidth, ConditionHeight, conditions[i], plates[i], small: true);
    }

    /// <summary>Labels drawn as pictures over the sheet's toggles, by block: index N is the block's Nth toggle.</summary>
    private static readonly (string Set, string[] Labels)[] LabelSets =
    [
        ("job_order", ["レベル", "クラス", "スキル数", "名前", "入手順", "相性", "戦力", "総攻撃", "速度", "ブレイク", "防御", "ヒット数"]),
        ("materia_type", ["すべて", "攻撃", "防御", "HP", "速度", "ボーナス", "特殊"]),
        ("materia_order", ["効果値", "純度", "レベル", "レアリティ", "重さ", "入手順", "所持数"]),
        ("recipe_type", ["すべて", "攻撃", "防御", "HP", "速度", "ボーナス", "特殊"]),
        ("recipe_order", ["効果値", "レアリティ", "所持数"]),
        ("title_order", ["番号順", "名前順", "入手順"]),
        ("event_period", ["すべて", "期間限定", "常設"]),
        ("event_bonus", ["魔剣", "ソウル", "アイテム", "その他"]),
    ];

    // A toggle of four to a line is 134 wide; the condition picture is that button, its words in it.
    private const int ConditionWidth = 134, ConditionHeight = 44;

    // A label alone, on a clear ground: the toggle's plate shows through around it.
    private static IconArt.Icon Label(string name, string text, uint rgba) => new(name, 110, 30, (c, w, h) =>
    {
        using var font = new SKFont(LabelArt.Typeface, h * 0.66f) { Embolden = true };
        while (font.Size > 6 && font.MeasureText(text) > w * 0.94f) font.Size -= 0.5f;
        font.MeasureText(text, out var bounds);
        var y = h / 2f - bounds.MidY;
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 170), IsAntialias = true };
        using var paint = new SKPaint { Color = IconArt.Sk(rgba), IsAntialias = true };
        c.DrawText(text, w / 2f + 1, y + 1, SKTextAlign.Center, font, shadow);
        c.DrawText(text, w / 2f, y, SKTextAlign.Center, font, paint);
    });

    // A rounded plate with a light edge; its corners stay inside the border, so it slices cleanly.
    private static IconArt.Icon Panel(string name, int size, uint fill, uint edge, int border) => new(name, size, size, (c, w, h) =>
    {
        var rect = new SKRect(1, 1, w - 1, h - 1);
        var radius = border * 0.6f;
        using var paint = new SKPaint { Color = IconArt.Sk(fill), IsAntialias = true };
        using var line = new SKPaint { Color = IconArt.Sk(edge), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        using var shine = new SKPaint { Color = SKColors.White.WithAlpha(40), IsAntialias = true };
        c.DrawRoundRect(rect, radius, radius, paint);
        c.DrawRoundRect(new SKRect(3, 3, w - 3, h / 2f), radius / 2, radius / 2, shine);
        c.DrawRoundRect(rect, radius, radius, line);
    }, border);

    // A white triangle with a dark edge, pointing the way the order runs.
    private static IconArt.Icon Arrow(string name, bool down) => new(name, 24, 24, (c, w, h) =>
    {
        using var path = new SKPath();
        float top = 4, bottom = h - 4;
        if (down) { path.MoveTo(3, top); path.LineTo(w - 3, top); path.LineTo(w / 2f, bottom); }
        else { path.MoveTo(3, bottom); path.LineTo(w - 3, bottom); path.LineTo(w / 2f, top); }
        path.Close();
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(0, 0, 0, 160), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        c.DrawPath(path, fill);
        c.DrawPath(path, edge);
    });

    // A block caption: a thin rule under the title with a bright notch at its left.
    private static IconArt.Icon Caption(string name, uint rgba) => new(name, 48, 28, (c, w, h) =>
    {
        using var rule = new SKPaint { Color = IconArt.Sk(rgba), IsAntialias = true };
        c.DrawRect(new SKRect(0, h - 3, w, h - 1), rule);
        c.DrawRect(new SKRect(0, 4, 5, h - 1), rule);
    }, 12);

    public static (byte[] Png, string Json) Draw() => IconArt.Pack([.. Sprites()], PngPath);

    public static void Write(string contentRoot)
    {
        LabelArt.ContentRoot ??= contentRoot;
        var (png, json) = Draw();
        File.WriteAllBytes(Path.Combine(contentRoot, PngPath), png);
        File.WriteAllText(Path.Combine(contentRoot, JsonPath), json);
    }
}
