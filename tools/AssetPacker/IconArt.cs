using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The shared icon atlas (content/atlases/IconAtlas.png and .json): elements as coloured discs with their kanji,
/// weapon types as steel plates with theirs (both from the weapon master, <see cref="WeaponMaster"/>), rarity plates, stars, fit marks and badges, each at the size its family
/// is shown at. Written by <c>--icons</c>; the client reads the atlas from content, so it is drawn once and kept.
/// </summary>
public static class IconArt
{
    public const string PngPath = "atlases/IconAtlas.png";
    public const string JsonPath = "atlases/IconAtlas.json";
    private const int Width = 512;

    /// <summary>Element colours by id (fire, water, wind, light, dark, physical); an element without one is grey.</summary>
    private static readonly Dictionary<int, uint> ElementColours = new()
    {
        [1] = 0xE0402CFF, [2] = 0x2C78E0FF, [3] = 0x30B050FF, [4] = 0xE8C030FF, [5] = 0x8040C0FF, [6] = 0x8C8C98FF,
    };

    /// <summary>Element ids with the first letter of their master name and their colour.</summary>
    public static IReadOnlyList<(int Id, string Glyph, uint Rgba)> Elements(string contentRoot) =>
        [.. WeaponMaster.Names(WeaponMaster.Load(contentRoot), "elements").Select(e => (e.Id, e.Name[..1], ElementColours.GetValueOrDefault(e.Id, 0x8C8C98FFu)))];

    /// <summary>Weapon type ids with the first letter of their master name (剣 for 剣, 大 for 大剣 …).</summary>
    public static IReadOnlyList<(int Id, string Glyph)> WeaponTypes(string contentRoot) =>
        [.. WeaponMaster.Names(WeaponMaster.Load(contentRoot), "weapon_types").Select(t => (t.Id, t.Name[..1]))];

    private static readonly (string Code, uint Rgba)[] Rarities = [("N", 0x8A8A8AFF), ("R", 0x3A8AD0FF), ("SR", 0xD0A030FF), ("UR", 0xC040B0FF)];

    /// <summary>The premium countdown's units, days to seconds.</summary>
    private static readonly (string Unit, string Text, int Width)[] PremiumUnits =
        [("day", "日", 28), ("hour", "時間", 44), ("minute", "分", 28), ("second", "秒", 28)];

    // One colour a rank letter, in every list that shows ranks: S red, A orange, B gold, C green, D blue, E grey, SS purple.
    private static uint RankRgba(string code) => code == "ss" ? 0xB030C0FF : code[0] switch
    {
        's' => 0xD04040FF,
        'a' => 0xD07030FF,
        'b' => 0xC0A030FF,
        'c' => 0x40A060FF,
        'd' => 0x4070C0FF,
        _ => 0x606878FF,
    };

    private static (string Code, string Text, uint Rgba)[] Ranks(params (string Code, string Text)[] ranks) =>
        [.. ranks.Select(r => (r.Code, r.Text, RankRgba(r.Code)))];

    /// <summary>Ability rank letters as the server spells them ("aplus" is A+), strongest first.</summary>
    private static readonly (string Rank, string Text, uint Rgba)[] ParameterRanks = Ranks(
        ("s", "S"), ("aplus", "A+"), ("a", "A"), ("bplus", "B+"), ("b", "B"), ("cplus", "C+"), ("c", "C"), ("dplus", "D+"), ("d", "D"), ("e", "E"));

    /// <summary>Guild ranks by their code, from the lowest: the badge a guild's plate and the ranking rows show.</summary>
    public static readonly (string Code, string Text, uint Rgba)[] GuildRanks = Ranks(
        ("d", "D"), ("dplus", "D+"), ("c", "C"), ("cplus", "C+"), ("b", "B"), ("bplus", "B+"), ("a", "A"), ("aplus", "A+"), ("s", "S"), ("splus", "S+"), ("ss", "SS"));

    /// <summary>Memory-crystal classes by master rarity, from the plainest.</summary>
    private static readonly (string Text, uint Rgba)[] MateriaClasses =
        [("Ⅰ", 0x7A8A9AFF), ("Ⅱ", 0x3A9A70FF), ("Ⅲ", 0x3A70D0FF), ("Ⅳ", 0xB050D0FF), ("Ⅴ", 0xE0A020FF)];

    private static readonly (string Key, string Text, uint Rgba)[] MateriaEffects =
    [
        ("attack", "攻撃", 0xC04030FF), ("defense", "防御", 0x3060C0FF), ("hp", "HP", 0x30A050FF), ("speed", "速度", 0x30A0B0FF),
        ("break", "破壊", 0xD08020FF), ("all", "全", 0x8040C0FF),
    ];

    private static readonly (string Label, string Text)[] MateriaGridLabels =
        [("level", "Lv"), ("rarity", "レア"), ("effect", "効果"), ("karat", "純度"), ("weight", "重さ")];

    /// <summary>Area-war classes by id, bronze first.</summary>
    private static readonly (string Text, uint Rgba)[] PvpClasses =
        [("銅", 0xA0663AFF), ("銀", 0x8A96A8FF), ("金", 0xD0A020FF), ("白", 0x5AA0B8FF), ("晶", 0x9050D0FF), ("王", 0xC03040FF)];

    /// <summary>Affection ranks as hearts that warm from pale pink to deep red.</summary>
    private static readonly uint[] AffectionHearts = [0xF0B8C8FF, 0xF090A8FF, 0xE86888FF, 0xE04870FF, 0xD02850FF, 0xB01038FF];

    /// <summary>One sprite; a border (pixels, the same on each side) makes it a nine-slice picture that stretches.</summary>
    internal sealed record Icon(string Name, int W, int H, Action<SKCanvas, int, int> Draw, int Border = 0);

    private static IEnumerable<Icon> Icons(string contentRoot)
    {
        foreach (var (id, glyph, rgba) in Elements(contentRoot))
        {
            var n = id.ToString(CultureInfo.InvariantCulture);
            yield return Disc("icon_element_64_" + n, 32, glyph, rgba);
            yield return Disc("icon_element_small_" + n, 32, glyph, rgba);
            yield return Disc("icon_element_list_" + n, 48, glyph, rgba);
            // The draw presentation's large element mark.
            yield return Disc("icon_element_84_" + n, 84, glyph, rgba);
            // The enemy panel's mark stands bare, without the disc's ring.
            yield return Bare("icon_element_enemy_" + n, 32, glyph, rgba);
        }
        foreach (var (id, name) in WeaponMaster.Names(WeaponMaster.Load(contentRoot), "elements"))
            yield return Plate("label_element_" + id.ToString(CultureInfo.InvariantCulture), 64, 24, name, ElementColours.GetValueOrDefault(id, 0x8C8C98FFu), small: true);
        foreach (var (id, name) in WeaponMaster.Names(WeaponMaster.Load(contentRoot), "weapon_types"))
            yield return Plate("label_weapontype_" + id.ToString(CultureInfo.InvariantCulture), 64, 24, name, 0x46506EFF, small: true);
        foreach (var (id, glyph) in WeaponTypes(contentRoot))
        {
            var n = id.ToString(CultureInfo.InvariantCulture);
            yield return Plate("icon_weapon_type_" + n, 32, 32, glyph, 0x46506EFF);
            yield return Plate("icon_weapon_type_42_" + n, 42, 42, glyph, 0x46506EFF);
            yield return Plate("icon_weapon_84_" + n, 84, 84, glyph, 0x46506EFF);
        }
        for (var i = 0; i < Rarities.Length; i++)
        {
            var (code, rgba) = Rarities[i];
            yield return Plate("rarity_" + code, 64, 32, code, rgba);
            yield return Plate("icon_rarity_" + (i + 1).ToString(CultureInfo.InvariantCulture), 32, 32, "★" + (i + 1).ToString(CultureInfo.InvariantCulture), rgba);
            // The draw presentation's large rarity plate, by rarity number.
            yield return Plate("rarity_big_" + (i + 1).ToString(CultureInfo.InvariantCulture), 120, 56, code, rgba);
        }
        for (var i = 1; i <= 3; i++)
            yield return Plate($"star_job_status_class_{i.ToString(CultureInfo.InvariantCulture)}_s", 32, 32, new string('★', i), 0x806020FF, small: i > 1);
        // Job classes run to six: the wider small stars, and the profile's large ones for every class.
        for (var i = 4; i <= 6; i++)
            yield return Plate($"star_job_status_class_{i.ToString(CultureInfo.InvariantCulture)}_s", 12 * i + 8, 32, new string('★', i), 0x806020FF, small: true);
        for (var i = 1; i <= 6; i++)
            yield return Plate($"star_job_detail_class_{i.ToString(CultureInfo.InvariantCulture)}", 24 * i + 16, 40, new string('★', i), 0x906828FF);
        yield return Disc("icon_fit_weapontype_verygood", 32, "◎", 0xD04040FF);
        yield return Disc("icon_fit_weapontype_good", 32, "○", 0xD08040FF);
        yield return Disc("icon_fit_weapontype_weak", 32, "△", 0x4070C0FF);
        yield return Disc("icon_fit_weapontype_veryweak", 32, "×", 0x3060D0FF);
        yield return Dot("icon_page_dot_on", 16, 0xF0B030FF, 0xFFFFFFFF);
        yield return Dot("icon_page_dot_off", 16, 0x00000070, 0xFFFFFFB0);
        yield return Plate("icon_badge_new", 32, 32, "NEW", 0xD03040FF, small: true);
        yield return Disc("icon_health_ok", 32, "♥", 0x40A860FF);
        yield return Plate("icon_status_lock", 32, 32, "鍵", 0x505868FF);
        // A guild-battle reward that is a guild title has no downloaded picture: this built-in one stands for it.
        yield return Plate("guild_reward_title_icon", 64, 64, "称号", 0x8050B0FF);
        // The voice list's row icons: idle, playing, the acquisition line idle.
        yield return Disc("icon_voice_idle", 48, "▶", 0x3A70C0FF);
        yield return Disc("icon_voice_playing", 48, "♪", 0xE08030FF);
        yield return Disc("icon_voice_get", 48, "★", 0xC040B0FF);
        foreach (var (rank, text, rgba) in ParameterRanks)
            yield return Plate("parameter_rank_" + rank, 32, 32, text, rgba);
        foreach (var (code, text, rgba) in GuildRanks)
            yield return Plate("guild_rank_text_" + code, 56, 32, text, rgba);
        // Memory crystals' classes: a small mark for icons and lists, a large one for the detail panel.
        for (var i = 0; i < MateriaClasses.Length; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            yield return Disc("icon_materia_class_" + n, 32, MateriaClasses[i].Text, MateriaClasses[i].Rgba);
            yield return Disc("icon_materia_class_L_" + n, 64, MateriaClasses[i].Text, MateriaClasses[i].Rgba);
        }
        // The crystal cells' effect labels, by the master crystal's effect key in lower case.
        foreach (var (key, text, rgba) in MateriaEffects)
            yield return Plate("materia_effect_" + key, 40, 20, text, rgba, small: true);
        // The crystal list's switches, index 0 for rows and 1 for the grid, and the grid cells' label choices.
        yield return Plate("materia_grid_0", 200, 56, "グリッド表示", 0x3A4A6AFF, small: true);
        yield return Plate("materia_grid_1", 200, 56, "リスト表示", 0x3A4A6AFF, small: true);
        yield return Plate("materia_sort_0", 150, 56, "ソート", 0x4A5A3AFF, small: true);
        yield return Plate("materia_sort_1", 150, 56, "並び替え", 0x5A4A7AFF, small: true);
        foreach (var (label, text) in MateriaGridLabels)
            yield return Plate("materia_label_" + label, 200, 56, "表示:" + text, 0x3A5A7AFF, small: true);
        foreach (var (unit, text, width) in PremiumUnits)
            yield return Plate("icon_premium_" + unit, width, 24, text, 0xB08A20FF, small: true);
        for (var i = 0; i < PvpClasses.Length; i++)
            yield return Disc("icon_rank_" + (i + 1).ToString(CultureInfo.InvariantCulture), 32, PvpClasses[i].Text, PvpClasses[i].Rgba);
        for (var i = 0; i < AffectionHearts.Length; i++)
            yield return Heart("icon_affection_" + (i + 1).ToString(CultureInfo.InvariantCulture), 28, (i + 1).ToString(CultureInfo.InvariantCulture), AffectionHearts[i]);
        yield return Heart("icon_affection_burning", 16, "", 0xFF8020FF);
        for (var i = 1; i <= 10; i++)
            yield return Disc("icon_listparty_" + i.ToString(CultureInfo.InvariantCulture), 28, i.ToString(CultureInfo.InvariantCulture), 0x2C6040FF);
        // The mark a card shows while its picture is still on the way.
        yield return Disc("icon_loading", 40, "…", 0x3A4660FF);
        // The spinner a picture's place shows while it loads: six dots, one bright, the rest fading behind it, so the
        // spinner's 60° steps read as a turn.
        yield return Spinner("icon_spinner", 48);
    }

    // The hospital carte's two choices, each chosen or not.
    private static IEnumerable<Icon> HospitalIcons()
    {
        yield return Plate("hospital_speed_off", 230, 70, "高速修理", 0x6A6E80FF);
        yield return Plate("hospital_speed_on", 230, 70, "高速修理", 0x2C9A60FF);
        yield return Plate("hospital_normal_off", 230, 70, "通常修理", 0x6A6E80FF);
        yield return Plate("hospital_normal_on", 230, 70, "通常修理", 0x3A80C8FF);
        yield return Plate("hospital_sort_hp", 200, 56, "HP率順", 0x30506AFF);
        yield return Plate("hospital_sort_other", 200, 56, "LP率順", 0x506A30FF);
        yield return Plate("hospital_equip_off", 220, 56, "編成中優先 OFF", 0x30506AFF, small: true);
        yield return Plate("hospital_equip_on", 220, 56, "編成中優先 ON", 0xC07830FF, small: true);
    }

    // The smithy girl list's equipped-first switch, off and on.
    private static IEnumerable<Icon> SmithyIcons()
    {
        yield return Plate("smithy_equip_off", 150, 50, "装備優先 OFF", 0x5A4020FF, small: true);
        yield return Plate("smithy_equip_on", 150, 50, "装備優先 ON", 0xC07830FF, small: true);
    }

    // The armory's weapon cell and filter menu: cell frames, marks, choice frames and three-state pictures.
    private static IEnumerable<Icon> ArmoryIcons()
    {
        yield return Border("collection_cell_frame_0", 120, 0x6A6E80FF);
        yield return Border("collection_cell_frame_1", 120, 0xE0B040FF);
        yield return Plate("collection_mark_lock", 28, 28, "鍵", 0xC04848FF);
        yield return Plate("collection_mark_secretary", 28, 28, "秘", 0xD07830FF);
        yield return Plate("collection_mark_equip", 28, 28, "装", 0x3A80C8FF);
        yield return Plate("collection_mark_storage", 28, 28, "倉", 0x6A5AA0FF);
        yield return Plate("collection_remodel_1", 28, 28, "改", 0x40A060FF);
        yield return Plate("collection_remodel_2", 28, 28, "改二", 0x2C7A50FF, small: true);
        yield return Disc("collection_kinemo_0", 24, "動", 0x7A8090FF);
        yield return Disc("collection_kinemo_1", 24, "動", 0xD04890FF);
        yield return Plate("collection_select_0", 64, 64, "", 0x3A3E58FF);
        yield return Plate("collection_select_1", 64, 64, "", 0xE0A030FF);
        yield return Plate("collection_wide_0", 140, 44, "", 0x3A3E58FF);
        yield return Plate("collection_wide_1", 140, 44, "", 0xE0A030FF);
        yield return Plate("collection_status_0", 140, 44, "", 0x5A5E70FF);
        yield return Plate("collection_status_1", 140, 44, "", 0x389A58FF);
        yield return Plate("collection_status_2", 140, 44, "", 0xB84040FF);
        // The secretary chooser's entries: open and locked.
        yield return Plate("secretary_entry_open", 100, 22, "", 0x30305AFF);
        yield return Plate("secretary_entry_lock", 100, 22, "", 0x3A3A40FF);
    }

    // The comment room: the header's rarity plates, the favourite mark off and on, the like button, count frames and
    // balloons (not liked or normal, then liked or highlighted), the highlight mark and the lock under the list.
    private static IEnumerable<Icon> RoomIcons()
    {
        foreach (var (code, rgba) in Rarities) yield return Plate("rarity_detail_" + code, 96, 40, code, rgba);
        yield return Heart("room_favorite_0", 56, "", 0xB8B0B8FF);
        yield return Heart("room_favorite_1", 56, "", 0xE04870FF);
        yield return Plate("room_like_0", 112, 44, "いいぞ", 0x3A70C0FF, small: true);
        yield return Plate("room_like_1", 112, 44, "いいぞ済", 0xE08030FF, small: true);
        yield return Plate("room_count_0", 96, 36, "", 0x7A8090FF) with { Border = 12 };
        yield return Plate("room_count_1", 96, 36, "", 0xE0A030FF) with { Border = 12 };
        yield return Plate("room_balloon_0", 64, 64, "", 0xFFF8ECFF) with { Border = 20 };
        yield return Plate("room_balloon_1", 64, 64, "", 0xFFE2B8FF) with { Border = 20 };
        yield return Disc("room_hot", 40, "熱", 0xD04030FF);
        yield return Plate("room_lock", 48, 48, "鍵", 0x505868FF);
    }

    // The picture book: rarity header plates, the like heart, the second-form mark, the detail's page tabs and status button.
    private static IEnumerable<Icon> BookIcons()
    {
        for (var i = 0; i < Rarities.Length; i++)
            yield return Plate("book_rank_" + (i + 1).ToString(CultureInfo.InvariantCulture), 160, 40, Rarities[i].Code, Rarities[i].Rgba);
        yield return Heart("book_like", 24, "", 0xE04870FF);
        yield return Plate("book_second", 36, 24, "II", 0x2C7A50FF, small: true);
        yield return Plate("book_tab_profile_0", 200, 48, "プロフィール", 0x3A3E58FF, small: true);
        yield return Plate("book_tab_profile_1", 200, 48, "プロフィール", 0xE0A030FF, small: true);
        yield return Plate("book_tab_info_0", 200, 48, "データ", 0x3A3E58FF, small: true);
        yield return Plate("book_tab_info_1", 200, 48, "データ", 0xE0A030FF, small: true);
        yield return Plate("book_arsenal_0", 150, 48, "未所持", 0x5A5E70FF, small: true);
        yield return Plate("book_arsenal_1", 150, 48, "ステータス", 0x389A58FF, small: true);
    }

    // The viewers: the picture card's frames by rarity and its star, the monster's skill kinds.
    private static IEnumerable<Icon> ViewerIcons()
    {
        uint[] frames = [0xA8A8A8FF, 0x60C070FF, 0x6090F0FF, 0xF0C040FF, 0xE070E0FF];
        for (var i = 0; i < frames.Length; i++) yield return Border("picture_frame_rarity_" + (i + 1).ToString(CultureInfo.InvariantCulture), 120, frames[i]);
        yield return Plate("picture_star", 32, 32, "★", 0xC09020FF);
        yield return Disc("beast_skill_environment", 40, "天", 0x3A80C8FF);
        yield return Disc("beast_skill_defense", 40, "防", 0xB84040FF);
    }

    // The weapon house: the present tabs' separators (crystal tab open, closed) and the gift cells' frames (ordinary, today only).
    private static IEnumerable<Icon> HouseIcons()
    {
        yield return Plate("house_tab_separate_0", 8, 52, "", 0xFB3671FF);
        yield return Plate("house_tab_separate_1", 8, 52, "", 0x828282FF);
        yield return Border("house_gift_frame_0", 80, 0xC8B890FF);
        yield return Border("house_gift_frame_1", 80, 0xE05286FF);
        // The crystal list's view label, one plate per value the rows name.
        foreach (var (key, text) in new[] { ("level", "レベル"), ("rarity", "レア度"), ("influence", "効果"), ("karat", "純度"), ("weight", "重さ") })
            yield return Plate("btnlabel_display_" + key, 120, 40, text, 0x3A5A8AFF, small: true);
        // Memory slot cells: skill categories (with the skills' star), slot groups, frames below (0) and reached (1).
        foreach (var (key, glyph, rgba) in new[] { ("Attack", "攻", 0xD05040FFu), ("Defense", "守", 0x4080C0FFu), ("Hp", "命", 0x40A060FFu), ("Critical", "会", 0xD0A030FFu) })
        {
            yield return Disc("house_skill_type_" + key, 52, glyph, rgba);
            if (key != "Critical") yield return Plate("house_skill_group_" + key, 48, 48, glyph, rgba);
        }
        yield return Disc("house_skill_star", 24, "★", 0xE0B030FF);
        yield return Border("house_skill_frame_0", 72, 0x6A6E80FF);
        yield return Border("house_skill_frame_1", 72, 0xE05286FF);
        // The memory-up presentation's backgrounds: after gifts (0), after a crystal (1). Opaque, so the house's own
        // texts do not show through the panel's title; deep enough for its white title and gold caption.
        yield return Plate("house_memory_up_bg_0", 64, 64, "", 0xC06A86FFu) with { Border = 16 };
        yield return Plate("house_memory_up_bg_1", 64, 64, "", 0x5A86C0FFu) with { Border = 16 };
        yield return Plate("house_slot_bg_0", 48, 48, "", 0x2E3A58FF) with { Border = 12 };
        yield return Plate("house_slot_bg_1", 48, 48, "", 0x4A2E4AFF) with { Border = 12 };
        yield return Plate("house_slot_deco_0", 48, 48, "", 0x34466AFF) with { Border = 12 };
        yield return Plate("house_slot_deco_1", 48, 48, "", 0x6A3050FF) with { Border = 12 };
        yield return Plate("house_slot_memory_0", 48, 28, "", 0x74ABD6FF) with { Border = 10 };
        yield return Plate("house_slot_memory_1", 48, 28, "", 0xE05286FF) with { Border = 10 };
        // Skill rows: normal, selected, display only.
        yield return Plate("house_skill_row_0", 48, 48, "", 0x3A2E58FF) with { Border = 12 };
        yield return Plate("house_skill_row_1", 48, 48, "", 0x7A3A68FF) with { Border = 12 };
        yield return Plate("house_skill_row_2", 48, 48, "", 0x463E5AFF) with { Border = 12 };
    }

    // The equipment memo: the page cells' and the detail panel's equip and clear buttons, forbidden (0) and allowed (1).
    private static IEnumerable<Icon> MemoIcons()
    {
        foreach (var (key, text) in new[] { ("equip", "装備"), ("clear", "消去") })
        {
            yield return Plate($"memo_{key}_0", 150, 34, text, 0x404448FF, small: true);
            yield return Plate($"memo_{key}_1", 150, 34, text, 0x30608AFF, small: true);
            yield return Plate($"memo_detail_{key}_0", 140, 56, text, 0x404448FF, small: true);
            yield return Plate($"memo_detail_{key}_1", 140, 56, text, 0x30608AFF, small: true);
        }
    }

    // A rounded border with a clear middle, for frames laid over a picture.
    private static Icon Border(string name, int size, uint rgba) => new(name, size, size, (c, w, h) =>
    {
        using var edge = new SKPaint { Color = Sk(rgba), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        using var inner = new SKPaint { Color = SKColors.White.WithAlpha(200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        c.DrawRoundRect(new SKRect(3, 3, w - 3, h - 3), 12, 12, edge);
        c.DrawRoundRect(new SKRect(7, 7, w - 7, h - 7), 9, 9, inner);
    });

    internal static Icon Disc(string name, int size, string glyph, uint rgba) => new(name, size, size, (c, w, h) =>
    {
        var r = w / 2f;
        using var fill = new SKPaint { Color = Sk(rgba), IsAntialias = true };
        using var ring = new SKPaint { Color = SKColors.White.WithAlpha(230), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, w / 16f) };
        c.DrawCircle(r, r, r - 1, fill);
        c.DrawCircle(r, r, r - 1 - ring.StrokeWidth / 2, ring);
        Glyph(c, glyph, w, h, 0.62f);
    });

    private static Icon Spinner(string name, int size) => new(name, size, size, (c, w, _) =>
    {
        var r = w / 2f;
        for (var i = 0; i < 6; i++)
        {
            var angle = -MathF.PI / 2 - MathF.PI * 2 * i / 6; // the trail behind a clockwise turn
            using var dot = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 - i * 36)), IsAntialias = true };
            c.DrawCircle(r + r * 0.62f * MathF.Cos(angle), r + r * 0.62f * MathF.Sin(angle), r * (0.2f - i * 0.015f), dot);
        }
    });

    private static Icon Bare(string name, int size, string glyph, uint rgba) => new(name, size, size, (c, w, h) =>
    {
        using var fill = new SKPaint { Color = Sk(rgba), IsAntialias = true };
        c.DrawCircle(w / 2f, h / 2f, w / 2f - 1, fill);
        Glyph(c, glyph, w, h, 0.7f);
    });

    // Two lobes and a point, white-edged, the rank written inside.
    private static Icon Heart(string name, int size, string glyph, uint rgba) => new(name, size, size, (c, w, h) =>
    {
        using var path = new SKPath();
        path.MoveTo(w / 2f, h * 0.92f);
        path.CubicTo(w * -0.1f, h * 0.5f, w * 0.12f, h * 0.02f, w / 2f, h * 0.28f);
        path.CubicTo(w * 0.88f, h * 0.02f, w * 1.1f, h * 0.5f, w / 2f, h * 0.92f);
        path.Close();
        using var fill = new SKPaint { Color = Sk(rgba), IsAntialias = true };
        using var edge = new SKPaint { Color = SKColors.White.WithAlpha(230), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, w / 14f) };
        c.DrawPath(path, fill);
        c.DrawPath(path, edge);
        if (glyph.Length > 0) Glyph(c, glyph, w, h, 0.5f);
    });

    // A carousel's page dot: a filled disc inside a ring, no glyph.
    private static Icon Dot(string name, int size, uint fillRgba, uint ringRgba) => new(name, size, size, (c, w, _) =>
    {
        var r = w / 2f;
        using var fill = new SKPaint { Color = Sk(fillRgba), IsAntialias = true };
        using var ring = new SKPaint { Color = Sk(ringRgba), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        c.DrawCircle(r, r, r - 2, fill);
        c.DrawCircle(r, r, r - 2, ring);
    });

    internal static Icon Plate(string name, int w, int h, string text, uint rgba, bool small = false) => new(name, w, h, (c, ww, hh) =>
    {
        var rect = new SKRect(0.5f, 0.5f, ww - 0.5f, hh - 0.5f);
        var radius = Math.Min(ww, hh) / 5f;
        using var fill = new SKPaint { Color = Sk(rgba), IsAntialias = true };
        using var edge = new SKPaint { Color = SKColors.White.WithAlpha(210), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, hh / 16f) };
        c.DrawRoundRect(rect, radius, radius, fill);
        rect.Inflate(-edge.StrokeWidth / 2, -edge.StrokeWidth / 2);
        c.DrawRoundRect(rect, radius, radius, edge);
        Glyph(c, text, ww, hh, small ? 0.42f : 0.62f);
    });

    internal static void Glyph(SKCanvas c, string text, int w, int h, float share)
    {
        using var font = new SKFont(LabelArt.Typeface, h * share) { Embolden = true };
        while (font.Size > 6 && font.MeasureText(text) > w * 0.86f) font.Size -= 0.5f;
        font.MeasureText(text, out var bounds);
        var y = h / 2f - bounds.MidY;
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 150), IsAntialias = true };
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawText(text, w / 2f + 1, y + 1, SKTextAlign.Center, font, shadow);
        PrintedWords.Print(c, text, w / 2f, y, SKTextAlign.Center, font, paint, shadow: 1);
    }

    /// <summary>A four-pointed star around (cx, cy): tips at r, waist at k.</summary>
    internal static SKPath FourPointStar(float cx, float cy, float r, float k)
    {
        var path = new SKPath();
        path.MoveTo(cx, cy - r);
        path.LineTo(cx + k, cy - k);
        path.LineTo(cx + r, cy);
        path.LineTo(cx + k, cy + k);
        path.LineTo(cx, cy + r);
        path.LineTo(cx - k, cy + k);
        path.LineTo(cx - r, cy);
        path.LineTo(cx - k, cy - k);
        path.Close();
        return path;
    }

    internal static SKColor Sk(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>The atlas picture and its description (rectangles from the lower-left corner, as the client reads them).</summary>
    public static (byte[] Png, string Json) Draw(string contentRoot)
    {
        LabelArt.ContentRoot ??= contentRoot;
        return Pack(Icons(contentRoot).Concat(ArmoryIcons()).Concat(RoomIcons()).Concat(BookIcons()).Concat(HospitalIcons()).Concat(SmithyIcons()).Concat(ViewerIcons()).Concat(HouseIcons()).Concat(MemoIcons()).ToList(), PngPath);
    }

    /// <summary>Packs sprites into one picture named <paramref name="pngPath"/> and its description.</summary>
    internal static (byte[] Png, string Json) Pack(List<Icon> icons, string pngPath)
    {
        // Shelves: tallest first, left to right, a pixel apart so filtering does not bleed.
        var placed = new List<(Icon Icon, int X, int Top)>();
        int x = 0, top = 0, shelf = 0;
        foreach (var icon in icons.OrderByDescending(i => i.H).ThenBy(i => i.Name, StringComparer.Ordinal))
        {
            if (x + icon.W > Width)
            {
                x = 0;
                top += shelf + 1;
                shelf = 0;
            }
            placed.Add((icon, x, top));
            x += icon.W + 1;
            shelf = Math.Max(shelf, icon.H);
        }
        // As tall as the shelves, not the next power of two: the window holds every row of it, and a rounded-up atlas
        // was mostly empty rows (8 MB of pixels for 4.5 MB of icons, at home and in every battle).
        var height = Math.Max(1, top + shelf);
        using var bitmap = new SKBitmap(new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var words = PrintedWords.Collect();
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var (icon, ix, it) in placed)
            {
                canvas.Save();
                canvas.Translate(ix, it);
                canvas.ClipRect(new SKRect(0, 0, icon.W, icon.H));
                var noted = words.Areas.Count;
                icon.Draw(canvas, icon.W, icon.H);
                words.Keep(noted, new SKRect(ix, it, ix + icon.W, it + icon.H));
                canvas.Restore();
            }
        }
        var picture = new Picture(Width, height);
        bitmap.GetPixelSpan().CopyTo(picture.Pixels);
        words.WriteTo(picture);
        var sprites = new JsonArray();
        foreach (var (icon, ix, it) in placed.OrderBy(p => p.Icon.Name, StringComparer.Ordinal))
        {
            var sprite = new JsonObject { ["name"] = icon.Name, ["rect"] = new JsonArray(ix, height - it - icon.H, icon.W, icon.H) };
            if (icon.Border > 0) sprite["border"] = new JsonArray(icon.Border, icon.Border, icon.Border, icon.Border);
            sprites.Add(sprite);
        }
        var json = new JsonObject { ["texture"] = pngPath, ["pixelsPerUnit"] = 100, ["sprites"] = sprites };
        return (picture.EncodePng(), json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>Draws the atlas into the content folder.</summary>
    public static void Write(string contentRoot)
    {
        var (png, json) = Draw(contentRoot);
        File.WriteAllBytes(Path.Combine(contentRoot, PngPath), png);
        File.WriteAllText(Path.Combine(contentRoot, JsonPath), json);
    }
}
