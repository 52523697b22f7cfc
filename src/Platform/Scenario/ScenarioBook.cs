/*
 * Turns a scenario package, JSON text or UTF-8 bytes, into rows, default parameters and structure
 * tables that a scenario engine can play. The byte form of Parse strips padding and passes the
 * text to the string form, which walks the JSON once and fills a new book, sending each parameter
 * through ReadParameter. Load reaches the same parser through a loader registered with the content
 * system. Malformed JSON or a wrong shape in a required place raises ContentException prefixed
 * with the source name, while an unusable parameter value falls back to a default.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.Scenario;

/// <summary>One row of a sheet: named cells ("Command", "Arg1" ... "Arg6", "Text", "Voice"), names case-insensitive.</summary>
public sealed class ScenarioRow
{
    private readonly Dictionary<string, string> _cells;

    /// <summary>
    /// Copies the cells, so later changes to the caller's dictionary don't reach the row. Keys that
    /// differ only in case would make the copy throw; Parse avoids that by collecting them
    /// case-insensitively.
    /// </summary>
    public ScenarioRow(IReadOnlyDictionary<string, string> cells, string sheet, int index)
    {
        _cells = new Dictionary<string, string>(cells, StringComparer.OrdinalIgnoreCase);
        Sheet = sheet;
        // Zero-based place in the sheet, which the engine's log messages quote.
        Index = index;
    }

    public string Sheet { get; }
    public int Index { get; }

    /// <summary>
    /// Trimmed because the engine compares command names exactly; the other cells keep their
    /// spaces. A row without this cell gives an empty command, which the engine treats as a
    /// message.
    /// </summary>
    public string Command => Cell("Command").Trim();

    /// <summary>The cell's text, empty when the row has no such column.</summary>
    public string Cell(string column) => _cells.TryGetValue(column, out var v) ? v : string.Empty;

    /// <summary>
    /// Arg(1) looks up "Arg1", which also finds a JSON cell named "arg1".
    /// </summary>
    public string Arg(int n) => Cell("Arg" + n.ToString(CultureInfo.InvariantCulture));

    public string Text => Cell("Text");

    public override string ToString() => $"{Sheet}[{Index}] {Command}";
}

/// <summary>
/// The imported scenarios of one package: the sheets by name, the default parameters and their structure
/// tables. Read from JSON:
/// <code>{ "sheets": { "NAME": [ { "command": "", "arg1": "speaker", "text": "..." } ] },
///   "parameters": { "name": { "type": "string", "value": "" }, "count": { "type": "int", "value": 0 } },
///   "tables": { "ColorTbl{}": { "key": { "code": "#FF0000" } } } }</code>
/// </summary>
public sealed class ScenarioBook
{
    /// <summary>
    /// Names are case-sensitive here, unlike cell names, and the engine also uses them as jump
    /// labels.
    /// </summary>
    public Dictionary<string, IReadOnlyList<ScenarioRow>> Sheets { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// ScenarioEngine.Setup plays with a Clone of this set.
    /// </summary>
    public ScenarioParameterSet Defaults { get; } = new();

    public static ScenarioBook Parse(string json, string source = "scenario")
    {
        try
        {
            // The document is disposed on return, so everything kept in the book must be copied
            // out as strings or numbers.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sheets", out var sheets) || sheets.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{source}: expected an object with \"sheets\"");
            var book = new ScenarioBook();
            foreach (var sheet in sheets.EnumerateObject())
            {
                if (sheet.Value.ValueKind != JsonValueKind.Array) throw new ContentException($"{source}: sheet '{sheet.Name}' must be an array of rows");
                var rows = new List<ScenarioRow>();
                foreach (var row in sheet.Value.EnumerateArray())
                {
                    if (row.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: sheet '{sheet.Name}' row {rows.Count} must be an object");
                    var cells = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                    // Non-string values keep their raw JSON text, so 3 becomes "3" and null
                    // becomes "null". If a name repeats, even in another case, the last value
                    // wins.
                    foreach (var cell in row.EnumerateObject())
                        cells[cell.Name] = cell.Value.ValueKind == JsonValueKind.String ? cell.Value.GetString() ?? "" : cell.Value.GetRawText();
                    // The count is read before the row is added, so the first row gets index 0.
                    rows.Add(new ScenarioRow(cells, sheet.Name, rows.Count));
                }
                book.Sheets[sheet.Name] = rows;
            }
            // Both this section and "tables" are optional, and one that is not an object is
            // ignored without an error.
            if (root.TryGetProperty("parameters", out var parameters) && parameters.ValueKind == JsonValueKind.Object)
                foreach (var p in parameters.EnumerateObject()) ReadParameter(book.Defaults, p, source);
            if (root.TryGetProperty("tables", out var tables) && tables.ValueKind == JsonValueKind.Object)
                foreach (var table in tables.EnumerateObject())
                {
                    if (table.Value.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: table '{table.Name}' must be an object of entries");
                    var entries = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
                    foreach (var entry in table.Value.EnumerateObject())
                    {
                        var values = new Dictionary<string, string>(StringComparer.Ordinal);
                        // An entry that is not an object still gets its key, with no values.
                        if (entry.Value.ValueKind == JsonValueKind.Object)
                            foreach (var v in entry.Value.EnumerateObject())
                                values[v.Name] = v.Value.ValueKind == JsonValueKind.String ? v.Value.GetString() ?? "" : v.Value.GetRawText();
                        entries[entry.Name] = values;
                    }
                    book.Defaults.StructTables[table.Name] = entries;
                }
            return book;
        }
        catch (JsonException e)
        {
            throw new ContentException($"{source}: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // Reading a value can fail after the JSON has parsed, for example GetString on an
            // escaped lone surrogate.
            throw new ContentException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>Reads a package from its UTF-8 bytes; zero bytes of block padding at the end are ignored.</summary>
    public static ScenarioBook Parse(ReadOnlySpan<byte> utf8, string source = "scenario")
    {
        // Zeros must go because the JSON parser rejects them after the closing brace: bytes 7D 0A
        // 00 00 shrink from length 4 to 2.
        var end = utf8.Length;
        while (end > 0 && utf8[end - 1] == 0) end--;
        return Parse(System.Text.Encoding.UTF8.GetString(utf8[..end]), source);
    }

    private static void ReadParameter(ScenarioParameterSet set, JsonProperty p, string source)
    {
        if (p.Value.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: parameter '{p.Name}' must be an object of type and value");
        // A missing type means "string"; one that is present but not a JSON string, null included,
        // throws.
        var type = !p.Value.TryGetProperty("type", out var t) ? "string"
            : t.ValueKind == JsonValueKind.String ? t.GetString()
            : throw new ContentException($"{source}: parameter '{p.Name}' has a type that is not a name");
        // With no "value", v stays Undefined and each case below stores its default.
        p.Value.TryGetProperty("value", out var v);
        switch (type)
        {
            case "int":
                // Fractions and numbers beyond 32 bits also give 0, as 3000000000 does.
                set.SetInt(p.Name, v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0);
                break;
            case "float":
                set.SetFloat(p.Name, v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f);
                break;
            case "bool":
                // Only a JSON true counts; the string "true" and the number 1 give false.
                set.SetBool(p.Name, v.ValueKind == JsonValueKind.True);
                break;
            case "string":
                set.SetString(p.Name, v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "");
                break;
            default:
                throw new ContentException($"{source}: parameter '{p.Name}' has unknown type '{type}'");
        }
    }

    /// <summary>Reads a package from content; null (logged) when it is missing or malformed.</summary>
    public static ScenarioBook? Load(ContentLoader content, string path)
    {
        // Registers only when this loader can't yet load books, so repeated calls don't add
        // another. The path doubles as the source name in errors.
        if (!content.CanLoad(typeof(ScenarioBook)))
            content.RegisterLoader((c, p) => c.TryReadText(p) is { } text ? Parse(text, p) : null);
        return content.Load<ScenarioBook>(path);
    }
}
