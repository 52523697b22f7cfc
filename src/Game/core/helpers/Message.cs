using System.Globalization;
using System.Text;
using Platform;
using SpreadSheet;

// The sheets are fields named as the lookups that read them, differing in case only.
#pragma warning disable CA1708

namespace Vorel;

/// <summary>
/// The text-table asset: the fixed texts of dialogs, headers, labels, notes and empty lists, one sheet file
/// per table under content/texts/Message/ ("key", tab, "text"; "\n" writes a line break). A lookup gives the
/// text of the first row with the key, else the key itself, and fills "{0}"-style placeholders from its arguments.
/// </summary>
public sealed class Message
{
    public const string ResourceName = "Message";
    internal const string Folder = "texts/" + ResourceName;

    private static Message? _instance;
    private static ContentLoader? _instanceSource;

    public readonly SpreadSheet.Confirm confirm = new();
    public readonly SpreadSheet.FloatingError floatingError = new();
    public readonly SpreadSheet.ListEmpty listEmpty = new();
    public readonly SpreadSheet.NaviHeader naviHeader = new();
    public readonly SpreadSheet.LabelText labelText = new();
    public readonly SpreadSheet.SortContentTitles sortTitle = new();
    public readonly SpreadSheet.AnalyticsEvent analyticsEvent = new();

    /// <summary>The tables of the running engine's content, loaded on first use; null (logged) when missing.</summary>
    public static Message? Instance
    {
        get
        {
            var content = Engine.HasCurrent ? Engine.Current.Content : ContentLoader.FromRepository();
            // A missing asset is reported once per content source, not on every lookup.
            if (ReferenceEquals(_instanceSource, content)) return _instance;
            _instanceSource = content;
            _instance = Load(content);
            if (_instance is null) Log.Error("instance is null!!!");
            return _instance;
        }
    }

    public static string Confirm(string key, params object?[] args) => MessageFormat(SpreadSheet.Confirm.Sheet, key, args);
    public static string FloatingError(string key, params object?[] args) => MessageFormat(SpreadSheet.FloatingError.Sheet, key, args);
    public static string NaviHeader(string key, params object?[] args) => MessageFormat(SpreadSheet.NaviHeader.Sheet, key, args);
    public static string ListEmpty(string key, params object?[] args) => MessageFormat(SpreadSheet.ListEmpty.Sheet, key, args);
    public static string LabelText(string key, params object?[] args) => MessageFormat(SpreadSheet.LabelText.Sheet, key, args);
    public static string SortTitle(string key, params object?[] args) => MessageFormat(SpreadSheet.SortContentTitles.Sheet, key, args);
    public static string AnalyticsEvent(string key, params object?[] args) => MessageFormat(SpreadSheet.AnalyticsEvent.Sheet, key, args);

    /// <summary>
    /// The text of the first row of sheet <paramref name="name"/> with the key, else the key itself, formatted with
    /// <paramref name="args"/> when there are any. A name that is none of the seven sheets finds no row.
    /// </summary>
    public static string MessageFormat(string name, string? key, params object?[]? args)
    {
        var tables = Instance;
        return name switch
        {
            SpreadSheet.Confirm.Sheet => Lookup(tables?.confirm, key, args),
            SpreadSheet.FloatingError.Sheet => Lookup(tables?.floatingError, key, args),
            SpreadSheet.ListEmpty.Sheet => Lookup(tables?.listEmpty, key, args),
            SpreadSheet.NaviHeader.Sheet => Lookup(tables?.naviHeader, key, args),
            SpreadSheet.LabelText.Sheet => Lookup(tables?.labelText, key, args),
            SpreadSheet.SortContentTitles.Sheet => Lookup(tables?.sortTitle, key, args),
            SpreadSheet.AnalyticsEvent.Sheet => Lookup(tables?.analyticsEvent, key, args),
            _ => Lookup<SpreadSheet.ConfirmData>(null, key, args),
        };
    }

    private static string Lookup<TRow>(SheetTable<TRow>? table, string? key, object?[]? args) where TRow : SheetRow, new()
    {
        var text = table?.GetData(r => string.Equals(r.key, key, StringComparison.Ordinal)).text;
        if (string.IsNullOrEmpty(text))
        {
            // A finished text passed through stays as it is; a key with no row is kept for the screen check.
            if (key is not null && LooksLikeKey(key))
            {
                var missed = Missed.Value;
                lock (missed) missed.Add(key);
            }
            text = key ?? string.Empty;
        }
        if (args is null || args.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            // A text whose placeholders do not fit its arguments is shown as written.
            Log.Warning($"Text '{key}' does not fit its {args.Length} argument(s)");
            return text;
        }
    }

    // The keys this run asked for and found no row for.
    private static readonly EngineLocal<HashSet<string>> Missed = new();

    /// <summary>
    /// Whether a text is a key of the tables or a key a lookup found no row for: a text shown as it stands is then a
    /// lookup that failed (the screen check asks).
    /// </summary>
    public static bool IsKey(string text)
    {
        if (!LooksLikeKey(text)) return false;
        var missed = Missed.Value;
        lock (missed)
            if (missed.Contains(text)) return true;
        if (Instance is not { } tables) return false;
        bool In<TRow>(SheetTable<TRow> table) where TRow : SheetRow, new() => table.data.Any(r => string.Equals(r.key, text, StringComparison.Ordinal));
        return In(tables.confirm) || In(tables.floatingError) || In(tables.listEmpty) || In(tables.naviHeader) || In(tables.labelText)
            || In(tables.sortTitle) || In(tables.analyticsEvent);
    }

    // Keys are lower snake case: "emblem_item_short", "guild_lobby_main".
    private static bool LooksLikeKey(string text)
    {
        if (text.Length < 3 || !char.IsAsciiLetterLower(text[0]) || !text.Contains('_', StringComparison.Ordinal)) return false;
        foreach (var c in text)
            if (!(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>Reads the sheets of a content folder; null when the folder has none.</summary>
    public static Message? Load(ContentLoader content)
    {
        var message = new Message();
        var found = false;
        found |= Fill(content, message.confirm);
        found |= Fill(content, message.floatingError);
        found |= Fill(content, message.naviHeader);
        found |= Fill(content, message.listEmpty);
        found |= Fill(content, message.labelText);
        found |= Fill(content, message.sortTitle);
        found |= Fill(content, message.analyticsEvent);
        return found ? message : null;
    }

    private static bool Fill<TRow>(ContentLoader content, SheetTable<TRow> table) where TRow : SheetRow, new()
    {
        string? text;
        try
        {
            text = content.TryReadText($"{Folder}/{table.SheetName}.tsv");
        }
        catch (ContentException e)
        {
            Log.Error($"Text table '{table.SheetName}' could not be read: {e.Message}");
            return false;
        }
        if (text is null) return false;
        table.SetValues(ParseSheet(text).Select(table.MakeRow));
        return true;
    }

    /// <summary>Rows of a sheet file: tab-separated cells; blank lines and lines starting with "#" are skipped.</summary>
    public static IEnumerable<string[]> ParseSheet(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            yield return line.Split('\t').Select(Unescape).ToArray();
        }
    }

    private static string Unescape(string cell)
    {
        if (!cell.Contains('\\', StringComparison.Ordinal)) return cell;
        var sb = new StringBuilder(cell.Length);
        for (var i = 0; i < cell.Length; i++)
        {
            var c = cell[i];
            if (c != '\\' || i + 1 == cell.Length)
            {
                sb.Append(c);
                continue;
            }
            var next = cell[++i];
            switch (next)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case '\\': sb.Append('\\'); break;
                default: sb.Append('\\').Append(next); break;
            }
        }
        return sb.ToString();
    }
}
