using System.Globalization;

namespace Radaduzo;

/// <summary>The gacha's decisions that need no screen: look-ups in the top reply, texts, retry rules, tap jumps, orders, sizes.</summary>
public static class GachaRules
{
    public const int DiamondItemId = 2003;
    public const string QuantityFormat = "×{0} → {1}";
    public const string CostFormat = "{0}×{1}を消費して\n製造しますか？";
    private static readonly System.Text.CompositeFormat QuantityComposite = System.Text.CompositeFormat.Parse(QuantityFormat);
    private static readonly System.Text.CompositeFormat CostComposite = System.Text.CompositeFormat.Parse(CostFormat);
    public const string TicketShort = "チケットが不足しています";
    public const string SpellEmpty = "呪文を入力してください";
    public const float MachineTapThreshold = 0.8833333f;
    public const float NewGirlMinimum = 5f;
    public const float NewGirlTapAfter = 0.41666666f;

    /// <summary>The line a new girl says on her panel.</summary>
    public const int NewGirlVoice = 3;

    public const float NewGirlVoiceFade = 0.5f;

    public static ScheduleType ParseType(string? text) =>
        Enum.TryParse<ScheduleType>(text, ignoreCase: true, out var type) && Enum.IsDefined(type) && !int.TryParse(text, out _) ? type : ScheduleType.None;

    public static Model.GachaTopElement? FindElement(Model.GachaTop? top, int scheduleId) =>
        top?.elements?.FirstOrDefault(e => e?.gacha_schedule_id == scheduleId);

    /// <summary>Each element's single gacha, then its sequential gacha, in element order.</summary>
    public static Model.Gacha? FindGacha(Model.GachaTop? top, int gachaId)
    {
        foreach (var e in top?.elements ?? [])
        {
            if (e is null) continue;
            if (e.single_gacha?.id == gachaId) return e.single_gacha;
            if (e.sequential_gacha?.id == gachaId) return e.sequential_gacha;
        }
        return null;
    }

    /// <summary>One viewer entry per model of the schedule, in its order; a schedule without models (or none) gives none.</summary>
    public static IReadOnlyList<CharacterViewer.ViewerData> ViewerEntries(Model.GachaTopElement? element) =>
        [.. (element?.kinemo_gacha_motions ?? []).Where(m => m?.kinemo_costume_motion is not null).Select(m => new CharacterViewer.ViewerData(
            CharacterViewer.ViewerData.DataType.AnimatedModel, m!.kinemo_costume_motion!.model_id,
            new((float)m.kinemo_costume_motion.pivot_x, (float)m.kinemo_costume_motion.pivot_y),
            new(m.viewer_position_x, m.viewer_position_y), m.kinemo_costume_motion.damaged))];

    /// <summary>Which of the top's row buttons show and what the rates button says.</summary>
    public readonly record struct TopButtonRow(bool ModelViewer, bool History, bool ModelLayoutHistory, string InfoKey);

    /// <summary>A schedule with models shows the model button, with the narrow history button beside it; the rates button then leaves out the explanation.</summary>
    public static TopButtonRow TopButtons(Model.GachaTopElement element) =>
        element.kinemo_gacha_motions is { Length: > 0 }
            ? new(ModelViewer: true, History: false, ModelLayoutHistory: true, InfoKey: "gacha_rate_only")
            : new(ModelViewer: false, History: true, ModelLayoutHistory: false, InfoKey: "gacha_rate_and_explanation");

    public static string QuantityText(int before, int after) => string.Format(CultureInfo.InvariantCulture, QuantityComposite, before, after);

    public static string CostText(string? itemName, int before, int after) =>
        string.Format(CultureInfo.InvariantCulture, CostComposite, itemName, Math.Max(0, before - after));

    /// <summary>Why a draw button is blocked (none when it is not): a used-up draw limit wins over too few diamonds.</summary>
    public static UI.RadaduzoMenu.TabooType? DrawTaboo(Model.GachaTopElement element, Model.Gacha gacha, int diamonds) =>
        element.has_draw_limit && element.rest_count == 0 ? UI.RadaduzoMenu.TabooType.Count
        : diamonds < gacha.price ? UI.RadaduzoMenu.TabooType.Diamond : null;

    public static string TabooWarning(UI.RadaduzoMenu.TabooType taboo) => taboo == UI.RadaduzoMenu.TabooType.Count ? "gacha_draw_limit" : "diamond_short";

    /// <summary>A ticket draw of <paramref name="count"/> is refused while the stack holds fewer.</summary>
    public static bool TicketDrawForbidden(int owned, int count) => owned < count;

    /// <summary>The panel sheet the player is on: "3<size=70%>枚目</size>".</summary>
    public static string PanelCountText(int sheet) => sheet.ToString(CultureInfo.InvariantCulture) + "<size=70%>枚目</size>";

    public static string LotText(int drawCount) => drawCount.ToString(CultureInfo.InvariantCulture) + "<size=80%>回</size>製造";

    /// <summary>
    /// Whether the result offers another draw. Every schedule kind gets an answer: the paid kinds by the price, the limit
    /// and the daily sale, the second ticket kind by the stack; any other kind never offers one (no stale button).
    /// </summary>
    public static bool RetryShown(ScheduleType type, Model.Gacha? gacha, Model.GachaTopElement? element, int diamonds, bool noRetry,
        Model.UserItem? ticket, int ticketCount) => type switch
        {
            ScheduleType.PaymentWeapon or ScheduleType.PaymentMaterial or ScheduleType.Free =>
                gacha is not null && element is not null && !noRetry && diamonds >= gacha.price && !(element.has_draw_limit && element.rest_count == 0),
            ScheduleType.TicketV2 => ticket is not null && !noRetry && ticket.quantity >= ticketCount,
            _ => false,
        };

    /// <summary>Where a pending tap jumps inside a rarity panel's "Show"; null for no jump.</summary>
    public static float? TapJump(int rarity, float elapsed) => rarity switch
    {
        2 => elapsed < 1.3f ? 1.3f : null,
        3 => elapsed < 0.71666664f ? 0.71666664f : elapsed >= 1.0f && elapsed < 2.5333333f ? 2.5333333f : null,
        4 => elapsed < 0.46666667f ? null
            : elapsed < 3.1333334f ? 3.1333334f
            : elapsed >= 3.7f && elapsed < 4.75f ? 4.75f : null,
        _ => null,
    };

    public sealed record Bonus(int ContentId, string? ContentType, int Quantity, string? ItemName, bool IsPanel, bool IsOnlyFirst);

    /// <summary>The bonus rows: first-only ones first, then panel rewards, then the rest, each group in reply order.</summary>
    public static List<Bonus> BonusRows(Model.GachaBonus[]? bonuses, Model.UserOpenGachaPanel[]? panels)
    {
        var rows = new List<Bonus>();
        foreach (var b in bonuses ?? [])
            if (b is not null) rows.Add(new(b.content_id, b.content_type, b.quantity, b.item_name, false, b.only_first));
        foreach (var p in panels ?? [])
            if (p?.gacha_panel is { } g) rows.Add(new(g.content_id, g.content_type, g.quantity, g.item_name, true, false));
        return [.. rows.OrderBy(r => r.IsOnlyFirst ? 0 : r.IsPanel ? 1 : 2)];
    }

    /// <summary>The list's height and whether it scrolls: n rows (at least one in the list window), capped at the limit.</summary>
    public static (float Height, bool Scrolls) ListHeight(float rowHeight, float spacing, float padTop, float padBottom, int count, float limit, bool atLeastOne)
    {
        var n = atLeastOne ? Math.Max(1, count) : Math.Max(0, count);
        var h = rowHeight * n + spacing * Math.Max(0, n - 1) + padTop + padBottom;
        return (Math.Min(h, limit), h > limit);
    }

    /// <summary>Crystals without a server id get distinct negative ids by their place in the array.</summary>
    public static void NumberUnsavedMaterials(Model.UserMaterial[]? materials)
    {
        for (var p = 0; p < (materials?.Length ?? 0); p++)
            if (materials![p] is { id: 0 } m) m.id = -(p + 1);
    }

    public sealed record InfoRow(string Type, string? Body, string? Name = null, string? Pickup = null, string? Percent = null);

    public static readonly string[] RowTypes = ["header", "sub_header", "text", "image", "table_upper", "table_white", "table_gray", "table_bottom"];

    /// <summary>A detail page as list rows; components of a kind the window has no row for are skipped.</summary>
    public static List<InfoRow> PageRows(Model.GachaDetailPage page, Func<string?, string> absolute)
    {
        var rows = new List<InfoRow>();
        foreach (var c in page.components ?? [])
        {
            if (c is null) continue;
            switch (c.type)
            {
                case "table":
                    rows.Add(new("table_upper", null));
                    var r = 0;
                    foreach (var row in c.table_rows ?? [])
                        if (row is not null) rows.Add(new(r++ % 2 == 0 ? "table_white" : "table_gray", null, row.name, row.pickup, row.percentage));
                    rows.Add(new("table_bottom", null));
                    break;
                case "image":
                    rows.Add(new("image", absolute(c.body)));
                    break;
                case "header" or "sub_header" or "text":
                    rows.Add(new(c.type, c.body));
                    break;
            }
        }
        return rows;
    }

    /// <summary>The day a spell was chanted, in Japan time.</summary>
    public static string SpellDate(int createdTime) =>
        DateTime.UnixEpoch.AddSeconds(createdTime).AddHours(9).ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>Whose spell was chanted: the other player's name is shown as typed, never as markup.</summary>
    public static string SpellUsedBy(string? name) =>
        "<color=#ff6000>" + Platform.Rendering.RichText.Escape(name ?? "") + "</color><color=#683211>さんの呪文を唱えました</color>";

    public static string SpellSuccess(string? name) => "「" + name + "」を\n手に入れました";

    /// <summary>Only http and https topic addresses are opened.</summary>
    public static bool IsOpenableUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
