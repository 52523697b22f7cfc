using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The guild battle's rankings and reward table: the row frames (plain, own guild, numbered top place, numbered own),
/// the place logos and numbers, the rank-change marks, the header and reward plates, the tallying notice's small
/// character, the achievement's rows and the battle record's window; --masks writes them under content/pictures/guild_battle.
/// </summary>
public static class GuildBattleArt
{
    public const string Folder = "pictures/guild_battle";

    public static IEnumerable<(string Name, string Mark, int Width, int Height, string Caption, uint Rgba)> Plates()
    {
        yield return ("row_ranking_0", "plate", 600, 130, "", 0xC8B48CFF);
        yield return ("row_ranking_1", "plate", 600, 130, "", 0x4CB8E0FF);
        yield return ("row_ranking_2", "plate", 600, 130, "", 0xE0B030FF);
        yield return ("row_ranking_3", "plate", 600, 130, "", 0xF0D060FF);
        yield return ("logo_ranking_0", "badge", 84, 84, "", 0x7A6A52FF);
        yield return ("logo_ranking_1", "badge", 84, 84, "", 0xD8A020FF);
        yield return ("number_ranking_1", "badge", 56, 56, "1", 0xE0B020FF);
        yield return ("number_ranking_2", "badge", 56, 56, "2", 0xA8B4C4FF);
        yield return ("number_ranking_3", "badge", 56, 56, "3", 0xC07840FF);
        yield return ("mark_rank_new", "plate", 64, 28, "NEW", 0xE04848FF);
        yield return ("mark_rank_up", "up", 36, 36, "", 0xE05040FF);
        yield return ("mark_rank_keep", "plate", 36, 36, "＝", 0x8A8A8AFF);
        yield return ("mark_rank_down", "down", 36, 36, "", 0x4070D0FF);
        yield return ("header_ranking", "plate", 600, 96, "", 0xB07A28FF);
        yield return ("row_ranking_reward", "plate", 600, 180, "", 0xC8B48CFF);
        yield return ("label_border", "plate", 190, 40, "", 0x6A4A2AFF);
        yield return ("btn_ranking_reward", "plate", 180, 60, "", 0x3A7A4AFF);
        // The achievement's figure rows, and the battle record's window, fact tags and award rows.
        yield return ("row_stat", "plate", 560, 60, "", 0x8A6A3AFF);
        yield return ("tag_record", "plate", 150, 36, "", 0xFFFFFFFF);
        yield return ("row_award", "plate", 500, 100, "", 0xC8B48CFF);
        // The battle screen's barrier button: unavailable, ready, up; and the ready glow behind it.
        yield return ("btn_barrier_0", "plate", 130, 64, "", 0x6A6A78FF);
        yield return ("btn_barrier_1", "plate", 130, 64, "", 0x6A50D0FF);
        yield return ("btn_barrier_2", "plate", 130, 64, "", 0x40A8E0FF);
        yield return ("glow_barrier", "shine", 150, 84, "", 0xB8A8FFFF);
        // The preparation's entry buttons, one template per option (the label carries the GP cost).
        yield return ("btn_guild_battle_enter_0_1", "plate", 420, 90, "", 0xD05A30FF);
        yield return ("btn_guild_battle_enter_0_3", "plate", 420, 90, "", 0xE0B040FF);
        // The lobby: the battle button closed, open, training; the menu's base plain and under a barrier; the
        // barrier's veil; the rank icons; the border line's plates, green for a place to keep, red for one to reach.
        yield return ("btn_lobby_battle_0", "plate", 270, 84, "", 0x808080FF);
        yield return ("btn_lobby_battle_1", "plate", 270, 84, "", 0xD05A30FF);
        yield return ("btn_lobby_battle_2", "plate", 270, 84, "", 0x4A8AD0FF);
        yield return ("guildtop_base_nomal2", "window", 580, 260, "", 0xC89A50FF);
        yield return ("guildtop_base_barrier2", "window", 580, 260, "", 0x8C7CFFFF);
        yield return ("barrier_bg", "veil", 620, 780, "", 0x6FB8FFFF);
        yield return ("guildtop_rankingrank_s", "badge", 56, 56, "S", 0xE0B020FF);
        yield return ("guildtop_rankingrank_a", "badge", 56, 56, "A", 0xD05A30FF);
        yield return ("guildtop_rankingrank_b", "badge", 56, 56, "B", 0x4A8AD0FF);
        yield return ("guildtop_rankingrank_c", "badge", 56, 56, "C", 0x3A9A5AFF);
        yield return ("guildtop_rankingrank_d", "badge", 56, 56, "D", 0x8A7A6AFF);
        yield return ("img_rankup_0", "plate", 540, 36, "", 0x2A9A3AFF);
        yield return ("img_rankup_1", "plate", 540, 36, "", 0xD02828FF);
        // The lobby's title plate, the event's default logo (its decoration stands in once loaded) and its leaflet button.
        yield return ("guildtop_title_plate", "window", 500, 90, "", 0x6A5232FF);
        yield return ("logo_guild_event", "banner", 140, 60, "EVENT", 0xC05A8AFF);
        yield return ("btn_info_guile_event", "badge", 64, 64, "i", 0x3A6AB0FF);
        // The lobby's logo while only the training is open.
        yield return ("logo_guild_training", "banner", 140, 64, "TRAINING", 0x3A8AC0FF);
        // The battle screen's menu: its base, the score rows' and the reward line's backs, plain and under a barrier;
        // the mark shown while a barrier is up.
        yield return ("guildbattle_base_nomal", "window", 580, 330, "", 0xC89A50FF);
        yield return ("guildbattle_base_barrier", "window", 580, 330, "", 0x8C7CFFFF);
        yield return ("bg_score_0", "plate", 540, 90, "", 0xB08040FF);
        yield return ("bg_score_1", "plate", 540, 90, "", 0x7A6AE0FF);
        yield return ("bg_reward_0", "plate", 540, 30, "", 0xB08040FF);
        yield return ("bg_reward_1", "plate", 540, 30, "", 0x7A6AE0FF);
        yield return ("label_shield", "plate", 150, 34, "魔剣結界", 0x8C7CFFFF);
        // The entry buttons' lock mark under the guild's entry conditions: shut for a deck that may not enter, open else.
        yield return ("mark_lock", "badge", 44, 44, "鍵", 0xC04040FF);
        yield return ("mark_unlock", "badge", 44, 44, "鍵", 0x40A060FF);
        // The preparation's training barrier switch, off and on, and the button to the guild's entry conditions.
        yield return ("btn_training_barrier_0", "plate", 240, 60, "魔剣結界 OFF", 0x6A6A78FF);
        yield return ("btn_training_barrier_1", "plate", 240, 60, "魔剣結界 ON", 0x8C7CFFFF);
        yield return ("btn_guild_condition", "plate", 200, 60, "出撃条件", 0x3A7A9AFF);
    }

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, mark, w, h, caption, rgba) in Plates())
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw(mark, w, h, rgba, caption).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "chara_tallying.png"), Character(180, 200).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "window_record.png"), Window(580, 800).EncodePng());
    }

    /// <summary>A dialog window: a dark page with a gold rim and a thin inner line, corners kept small.</summary>
    private static Picture Window(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.Transparent);
            using var page = new SKPaint { Color = new SKColor(52, 40, 28, 245), IsAntialias = true };
            using var rim = new SKPaint { Color = new SKColor(200, 150, 60), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
            using var line = new SKPaint { Color = new SKColor(120, 90, 40), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            var box = new SKRect(3, 3, width - 3, height - 3);
            c.DrawRoundRect(box, 22, 22, page);
            c.DrawRoundRect(box, 22, 22, rim);
            box.Inflate(-10, -10);
            c.DrawRoundRect(box, 14, 14, line);
        }
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }

    /// <summary>A small girl with a clipboard, counting: round head, twin tails, a dress and the board.</summary>
    private static Picture Character(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.Transparent);
            using var hair = new SKPaint { Color = new SKColor(92, 60, 150), IsAntialias = true };
            using var skin = new SKPaint { Color = new SKColor(255, 226, 204), IsAntialias = true };
            using var dress = new SKPaint { Color = new SKColor(210, 80, 110), IsAntialias = true };
            using var board = new SKPaint { Color = new SKColor(190, 140, 80), IsAntialias = true };
            using var paper = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var ink = new SKPaint { Color = new SKColor(60, 40, 40), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round };
            var cx = width / 2f;
            c.DrawOval(cx - 52, 62, 16, 30, hair);
            c.DrawOval(cx + 52, 62, 16, 30, hair);
            using (var body = new SKPath())
            {
                body.MoveTo(cx, 96);
                body.LineTo(cx - 50, height - 6);
                body.LineTo(cx + 50, height - 6);
                body.Close();
                c.DrawPath(body, dress);
            }
            c.DrawCircle(cx, 60, 42, hair);
            c.DrawOval(cx, 68, 34, 30, skin);
            c.DrawCircle(cx - 12, 66, 4, ink);
            c.DrawCircle(cx + 12, 66, 4, ink);
            c.DrawArc(new SKRect(cx - 8, 74, cx + 8, 86), 20, 140, false, ink);
            c.DrawRect(cx - 30, 118, 60, 60, board);
            c.DrawRect(cx - 24, 124, 48, 50, paper);
            for (var y = 136; y < 170; y += 10) c.DrawLine(cx - 18, y, cx + 18, y, ink);
        }
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }

    /// <summary>
    /// A guild's guardian beast standing on nothing ("scene": "beast"): spread wings, a heavy body on four legs, a
    /// horned head with glowing eyes and a curled tail, in the family's hue; the name picks its horns and wing spread.
    /// </summary>
    public static Picture Guardian(string name, int width, int height, uint rgba)
    {
        var seed = Placeholders.StableHash(name);
        SKColor Of(double f, byte alpha = 255)
        {
            // The family's hue lifted towards white first, so a dark hue still reads as a beast on the dark stage.
            double Lift(uint channel) => channel + (255 - channel) * 0.35;
            var r = (byte)Math.Clamp(Lift((rgba >> 24) & 0xFF) * f, 0, 255);
            var g = (byte)Math.Clamp(Lift((rgba >> 16) & 0xFF) * f, 0, 255);
            var b = (byte)Math.Clamp(Lift((rgba >> 8) & 0xFF) * f, 0, 255);
            return new SKColor(r, g, b, alpha);
        }
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.Transparent);
            c.Scale(width / 480f, height / 720f);
            using var membrane = new SKPaint { Color = Of(0.7, 200), IsAntialias = true };
            using var body = new SKPaint { Color = Of(0.85), IsAntialias = true };
            using var belly = new SKPaint { Color = Of(1.25), IsAntialias = true };
            using var dark = new SKPaint { Color = Of(0.35), IsAntialias = true };
            using var horn = new SKPaint { Color = new SKColor(236, 222, 190), IsAntialias = true };
            using var eye = new SKPaint { Color = new SKColor(255, 210, 60), IsAntialias = true };
            using var outline = new SKPaint { Color = Of(0.25), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round };
            var spread = 40 + (int)(seed % 50);
            // Wings behind everything: three fingers each, the membrane between them.
            foreach (var side in new[] { -1, 1 })
            {
                using var w = new SKPath();
                w.MoveTo(240 + side * 40, 300);
                w.LineTo(240 + side * (200 + spread / 2), 90 + spread);
                w.LineTo(240 + side * 230, 260);
                w.LineTo(240 + side * 210, 330);
                w.LineTo(240 + side * 170, 380);
                w.Close();
                c.DrawPath(w, membrane);
                c.DrawPath(w, outline);
                for (var k = 0; k < 3; k++)
                    c.DrawLine(240 + side * 40, 300, 240 + side * (230 - k * 30), 260 + k * 60, outline);
            }
            // Tail curling out to the right.
            using (var tail = new SKPath())
            {
                tail.MoveTo(300, 520);
                tail.CubicTo(420, 560, 460, 460, 400, 420);
                tail.CubicTo(440, 480, 380, 520, 300, 480);
                tail.Close();
                c.DrawPath(tail, body);
                c.DrawPath(tail, outline);
            }
            // Legs, then the body over them.
            foreach (var x in new[] { 150, 200, 280, 330 })
            {
                c.DrawRoundRect(new SKRect(x - 22, 470, x + 22, 640), 16, 16, dark);
                c.DrawOval(x, 640, 34, 14, dark);
            }
            c.DrawOval(240, 460, 140, 95, body);
            c.DrawOval(240, 460, 140, 95, outline);
            c.DrawOval(240, 490, 90, 50, belly);
            // Neck and head.
            using (var neck = new SKPath())
            {
                neck.MoveTo(190, 420);
                neck.CubicTo(170, 330, 200, 260, 240, 230);
                neck.CubicTo(280, 260, 310, 330, 290, 420);
                neck.Close();
                c.DrawPath(neck, body);
                c.DrawPath(neck, outline);
            }
            c.DrawOval(240, 200, 70, 55, body);
            c.DrawOval(240, 200, 70, 55, outline);
            c.DrawOval(240, 235, 42, 24, belly);
            // Horns: two or three pairs by the name.
            var pairs = 2 + (int)((seed >> 5) % 2);
            for (var k = 0; k < pairs; k++)
                foreach (var side in new[] { -1, 1 })
                {
                    using var h = new SKPath();
                    h.MoveTo(240 + side * (30 + k * 14), 160 + k * 8);
                    h.LineTo(240 + side * (70 + k * 30), 70 + k * 30);
                    h.LineTo(240 + side * (50 + k * 14), 170 + k * 8);
                    h.Close();
                    c.DrawPath(h, horn);
                }
            foreach (var side in new[] { -1, 1 })
            {
                c.DrawOval(240 + side * 28, 192, 14, 8, eye);
                c.DrawCircle(240 + side * 28, 192, 4, dark);
            }
        }
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
