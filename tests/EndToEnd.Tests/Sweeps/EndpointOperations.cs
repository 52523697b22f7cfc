using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vorel.TestServer;

namespace EndToEnd.Tests.Sweeps;

/// <summary>
/// The client's endpoint operations (tests/Game.Tests/Api/Endpoints/endpoints.tsv, plus the login and the registration,
/// which that table leaves to their own tests) and which of them a request the server saw came from: its verb, its path
/// with the numbers and names in it as holes, its query keys, then its body's top-level keys and which of them carry a
/// value (operations on one address differ by the fields they send, or by which field is set).
/// </summary>
public static partial class EndpointOperations
{
    public sealed record Form(string Operation, string Verb, Regex Path, IReadOnlyDictionary<string, string?> Query, IReadOnlyDictionary<string, Example>? Body);

    /// <summary>A body field's example value: whether it is null, and whether it holds more than its type's empty value.</summary>
    public readonly record struct Example(bool Null, bool Set);

    private static readonly Lazy<IReadOnlyList<Form>> Table = new(Load);

    public static IReadOnlyList<Form> Forms => Table.Value;

    /// <summary>Every operation, by its signature as endpoints.tsv writes it.</summary>
    public static IReadOnlyList<string> All => [.. Forms.Select(f => f.Operation).Distinct().Order(StringComparer.Ordinal)];

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Vorel.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The operations the request may have come from: those of its best-fitting forms (more than one only when they send the same).</summary>
    public static IReadOnlyList<string> Of(RecordedRequest r)
    {
        var query = ParseQuery(r.Query);
        var candidates = Forms.Where(f => string.Equals(f.Verb, r.Method, StringComparison.OrdinalIgnoreCase) && f.Path.IsMatch(r.Path)).ToList();
        if (candidates.Count == 0) return [];
        var best = candidates.Select(f => (Form: f, Score: Score(f, query, r.Body))).ToList();
        var top = best.Max(b => b.Score);
        return [.. best.Where(b => b.Score == top).Select(b => b.Form.Operation).Distinct().Order(StringComparer.Ordinal)];
    }

    private static int Score(Form f, Dictionary<string, string?> query, JsonNode? body)
    {
        var score = 0;
        // The query keys must be the form's; a literal value (home=1, training=True) counts beside them.
        if (f.Query.Keys.ToHashSet().SetEquals(query.Keys)) score += 1000;
        foreach (var (key, value) in f.Query)
            if (value is not null && query.TryGetValue(key, out var sent) && string.Equals(sent, value, StringComparison.OrdinalIgnoreCase)) score += 100;
        if (f.Body is null) return body is JsonObject { Count: > 0 } ? score : score + 10;
        if (body is not JsonObject o) return score;
        var keys = o.Select(p => p.Key).Where(k => k != "request_token").ToHashSet(StringComparer.Ordinal);
        if (keys.SetEquals(f.Body.Keys)) score += 50;
        score -= keys.Except(f.Body.Keys).Count() * 5 + f.Body.Keys.Except(keys).Count() * 5;
        // Overloads on one address differ by which field is null (a list not given) or set (which id is asked for).
        foreach (var (key, example) in f.Body)
        {
            if (!o.TryGetPropertyValue(key, out var v)) continue;
            if (v is null == example.Null) score += 2;
            if (HasValue(v) == example.Set) score += 1;
        }
        return score;
    }

    private static bool HasValue(JsonNode? v) => v switch
    {
        null => false,
        JsonArray a => a.Count > 0,
        JsonObject => true,
        JsonValue value when value.TryGetValue<bool>(out var b) => b,
        JsonValue value when value.TryGetValue<string>(out var s) => s.Length > 0,
        JsonValue value when value.TryGetValue<double>(out var d) => d != 0,
        _ => true,
    };

    private static IReadOnlyList<Form> Load()
    {
        var path = Path.Combine(RepositoryRoot(), "tests", "Game.Tests", "Api", "Endpoints", "endpoints.tsv");
        var forms = new List<Form>();
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var c = line.Split('\t');
            forms.Add(Parse(c[0], c[1], c[2], c[3], c[6]));
        }
        // Their own tests check these two; their rows here are written as the request layer sends them.
        forms.Add(Parse("Login(string,string,string,string)", "\"s1\";\"s2\";\"s3\";\"s4\"", "POST", "/login",
            "{request_token=<token>,unique_key=\"s1\",platform=2,device=\"s2\",os_version=\"s3\",app_version=\"s4\"}"));
        forms.Add(Parse("Register(string,string)", "\"s1\";\"s2\"", "POST", "/register",
            "{request_token=<token>,unique_key=\"s1\",platform=2,app_version=\"s2\"}"));
        return forms;
    }

    private static Form Parse(string operation, string arguments, string verb, string address, string body)
    {
        var names = StringArgument().Matches(arguments).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        var at = address.IndexOf('?');
        var pathPart = at < 0 ? address : address[..at];
        var segments = pathPart.Split('/').Select(s => s.Length > 0 && (s.All(char.IsAsciiDigit) || names.Contains(s)) ? "[^/]+" : Regex.Escape(s));
        var pattern = new Regex("^" + string.Join("/", segments) + "$", RegexOptions.CultureInvariant);
        var query = ParseQuery(at < 0 ? "" : address[at..]).ToDictionary(
            p => p.Key, p => p.Value is { } v && !v.All(char.IsAsciiDigit) && !names.Contains(v) ? v : null, StringComparer.Ordinal);
        return new Form(operation, verb, pattern, query, body == "-" ? null : TopLevel(body));
    }

    private static Dictionary<string, string?> ParseQuery(string query)
    {
        var items = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var item in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = item.IndexOf('=');
            items[Uri.UnescapeDataString(eq < 0 ? item : item[..eq])] = eq < 0 ? null : Uri.UnescapeDataString(item[(eq + 1)..]);
        }
        return items;
    }

    /// <summary>The top-level fields of a rendered body ("{k=v,k2=[…],k3={…}}"), each with whether its example value is set.</summary>
    private static Dictionary<string, Example> TopLevel(string body)
    {
        var fields = new Dictionary<string, Example>(StringComparer.Ordinal);
        var inner = body.AsSpan(1, body.Length - 2);
        var depth = 0;
        var quoted = false;
        var start = 0;
        for (var i = 0; i <= inner.Length; i++)
        {
            if (i < inner.Length)
            {
                var ch = inner[i];
                if (ch == '"') quoted = !quoted;
                if (quoted) continue;
                if (ch is '{' or '[') depth++;
                else if (ch is '}' or ']') depth--;
                if (ch != ',' || depth > 0) continue;
            }
            var field = inner[start..i].ToString();
            start = i + 1;
            var eq = field.IndexOf('=');
            if (eq <= 0) continue;
            var key = field[..eq];
            var value = field[(eq + 1)..];
            if (key != "request_token") fields[key] = new Example(value == "nil", value is not ("nil" or "0" or "False" or "\"\"" or "[]" or "0.0"));
        }
        return fields;
    }

    [GeneratedRegex("\"([^\"]*)\"")]
    private static partial Regex StringArgument();
}
