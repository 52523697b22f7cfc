/*
 * Checks the static operations of ApiCall against the requests they produce, without a server. The
 * constructor points RequestManager.Recorder at the list _sent, and the tests call an operation
 * and then read what landed there. For the table test, ReadTable parses the rows, Invoke finds the
 * method by its signature and converts the argument text, and Flags, TypeName and Render turn the
 * recorded request back into the table's notation for a plain string comparison. A second test
 * compares the signatures in the table with those found by reflection, in both directions. The
 * remaining tests call operations directly to check the escaping of names in addresses and the
 * analytics lines in the log.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Api;
using MessagePack;
using Platform;
using Vorel;

namespace Game.Tests.Api.Endpoints;

/// <summary>
/// Drives every endpoint operation through the recording seam of the request path and compares what it
/// hands to the pipeline (verb, address, body on the wire, flags, reply type) with endpoints.tsv.
/// </summary>
public sealed partial class EndpointCatalogueTests : IDisposable
{
    /// <summary>
    /// Cut from the front of a recorded address before it is compared with the path column. An
    /// address with another start is kept whole, so it shows up as a path mismatch.
    /// </summary>
    private const string Base = "https://api.test/v1";
    private const string TokenMark = "<token>";
    /// <summary>
    /// Filled by the recorder. xUnit builds a new instance for each test case, so a case starts
    /// with its own list.
    /// </summary>
    private readonly List<RequestManager.SentRequest> _sent = [];

    // The session and the address belong to this engine.
    private readonly Platform.Hosting.HeadlessHost _host = new();

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the address is set.
    /// </summary>
    public EndpointCatalogueTests()
    {
        VorelConfig.Api.URL = Base;
        RequestManager.Recorder = _sent.Add;
        // Puts the login key in place, so a body sent without it shows up as plain.
        ApiCall.CheckServiceStatus("device", null);
        // Drops whatever the status call recorded, so that a later Assert.Single counts the tested
        // request alone.
        _sent.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Line is the position in the file, for failure messages; the seven strings are the columns in
    /// file order. A "-" stands for no arguments, default flags or no body.
    /// </summary>
    public sealed record Row(int Line, string Operation, string Arguments, string Verb, string Path, string Reply, string Flags, string Body);

    [Fact]
    public void Every_operation_sends_the_verb_path_body_flags_and_reply_of_its_table_row()
    {
        var rows = ReadTable();
        // Mismatches are collected rather than asserted one by one, so a single run reports the
        // state of the whole table.
        var failures = new List<string>();
        var tokens = new HashSet<string>();
        foreach (var row in rows)
        {
            // Without this the count below would include the requests of earlier rows.
            _sent.Clear();
            try
            {
                Invoke(row);
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException)
            {
                // Reflection wraps what an operation throws in a TargetInvocationException, so the
                // inner message is the useful one. Errors raised by Invoke itself have no inner
                // exception and show their own message.
                failures.Add($"line {row.Line} {row.Operation}: {e.InnerException?.Message ?? e.Message}");
                continue;
            }
            if (_sent.Count != 1)
            {
                failures.Add($"line {row.Line} {row.Operation}: {_sent.Count} requests sent");
                continue;
            }
            var sent = _sent[0];
            // The entries here, in the expected array and in the column names are matched by
            // index, so the three must keep the same order.
            var actual = new[]
            {
                sent.Method.ToString().ToUpperInvariant(),
                sent.Url.StartsWith(Base, StringComparison.Ordinal) ? sent.Url[Base.Length..] : sent.Url,
                TypeName(sent.ReplyType),
                Flags(sent),
                sent.Body is null ? "-" : Render(RequestManager.Pack(sent.Body, null), tokens),
            };
            var expected = new[] { row.Verb, row.Path, row.Reply, row.Flags, row.Body };
            string[] columns = ["verb", "path", "reply", "flags", "body"];
            for (var i = 0; i < columns.Length; i++)
                if (actual[i] != expected[i])
                    failures.Add($"line {row.Line} {row.Operation} {columns[i]}:\n  expected {expected[i]}\n  actual   {actual[i]}");
        }
        // Asserted before the token count, because a row skipped above adds no token and would
        // blur that second check.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Every write carried a token of its own.
        Assert.Equal(rows.Count(r => r.Body != "-"), tokens.Count);
    }

    /// <summary>
    /// An operation is a public static void method whose last parameter is a reply callback. Login
    /// and Register are excluded by name, so a table row for either would fail the second
    /// comparison.
    /// </summary>
    [Fact]
    public void The_table_covers_every_operation_of_the_catalogue()
    {
        // Several rows may exercise the same operation with different arguments; they count once
        // here.
        var listed = ReadTable().Select(r => r.Operation).ToHashSet();
        var operations = typeof(ApiCall).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.ReturnType == typeof(void) && m.GetParameters() is [.., var last] && IsCallback(last.ParameterType))
            .Where(m => m.Name is not ("Login" or "Register"))
            .Select(Signature)
            .ToHashSet();
        // The table itself is the count: a new endpoint is one row, and the reflection must still find the catalogue.
        Assert.NotEmpty(operations);
        // This direction finds an operation without a row; the next one finds a row whose
        // operation was renamed, removed or given other parameters.
        Assert.Empty(operations.Except(listed));
        Assert.Empty(listed.Except(operations));
    }

    /// <summary>
    /// Pairs of a raw name and the path segment expected for it. Uri decodes %2E to a dot and then
    /// collapses dot segments, so a name made of dots alone needs its percent sign escaped too:
    /// ".." becomes "%2E%2E" and then "%252E%252E". In "../../my/account" the escaped slashes
    /// already keep the dots from forming a segment, so they stay as they are.
    /// </summary>
    public static TheoryData<string, string> HostileNames => new()
    {
        { "..", "%252E%252E" },
        { ".", "%252E" },
        { "...", "%252E%252E%252E" },
        { "../../my/account", "..%2F..%2Fmy%2Faccount" },
        { "%2E%2E", "%252E%252E" },
        { "a.b", "a.b" },
        { "a/b", "a%2Fb" },
        { "a?b=c", "a%3Fb%3Dc" },
        { "a#b", "a%23b" },
        { "a b%", "a%20b%25" },
        { "ようこそ", "%E3%82%88%E3%81%86%E3%81%93%E3%81%9D" },
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_name_from_outside_stays_one_path_segment(string key, string escaped)
    {
        ApiCall.GetTutorialScenario(key, null);
        // Parsing with Uri matters: this is where dot segments would collapse and where a bare "?"
        // or "#" would split the name off into the query or fragment.
        var uri = new Uri(Assert.Single(_sent).Url);
        Assert.Equal("/v1/tutorial_scenarios/" + escaped, uri.AbsolutePath);
        Assert.Equal("", uri.Query);
        Assert.Equal("", uri.Fragment);
    }

    /// <summary>
    /// Dots need no special care in a query, so "../x?y" only has its slash and question mark
    /// escaped. A null name still sends the parameter, with an empty value.
    /// </summary>
    [Theory]
    [InlineData("a&home=1", "a%26home%3D1")]
    [InlineData("a#b", "a%23b")]
    [InlineData("../x?y", "..%2Fx%3Fy")]
    [InlineData(null, "")]
    public void A_name_from_outside_stays_one_query_value(string? name, string escaped)
    {
        ApiCall.GetScenarioRelationData(name, null);
        var uri = new Uri(Assert.Single(_sent).Url);
        Assert.Equal("/v1/scenario_sheet_relations", uri.AbsolutePath);
        Assert.Equal("?sheet_name=" + escaped, uri.Query);
        Assert.Equal("", uri.Fragment);
    }

    /// <summary>
    /// The second value is the event expected in the log; null means that the post must record
    /// none.
    /// </summary>
    [Theory]
    [InlineData("PostWorldMessage", "send_chat_message")]
    [InlineData("PostMessage", "send_area_chat_message")]
    [InlineData("PostAreaSerialMessage", "send_area_chat_message")]
    [InlineData("PostQuestionMessage", "send_question_chat_message")]
    [InlineData("PostGuildMessage", "send_guild_chat_message")]
    [InlineData("PostSerialMessageToGuild", "send_guild_chat_message")]
    [InlineData("PostSerialMessage", null)]
    [InlineData("PostGuildInvitationMessage", null)]
    public void Chat_posts_record_their_analytics_event_once_queued(string post, string? eventName)
    {
        // Opened before the post, so that it captures the lines the call writes.
        using var log = new LogCapture();
        // The names are labels of the cases: "PostAreaSerialMessage" selects the PostMessage
        // overload with the extra flag. The last arm takes any label not listed above it, so a new
        // case needs its own arm.
        Action send = post switch
        {
            "PostWorldMessage" => () => ApiCall.PostWorldMessage(1, "hi", null),
            "PostMessage" => () => ApiCall.PostMessage(3, "hi", null),
            "PostAreaSerialMessage" => () => ApiCall.PostMessage(3, "hi", true, null),
            "PostQuestionMessage" => () => ApiCall.PostQuestionMessage("hi", null),
            "PostGuildMessage" => () => ApiCall.PostGuildMessage(5, "hi", null, null),
            "PostSerialMessageToGuild" => () => ApiCall.PostSerialMessageToGuild(5, "hi", 9, null),
            "PostSerialMessage" => () => ApiCall.PostSerialMessage("hi", 9, null),
            _ => () => ApiCall.PostGuildInvitationMessage("hi", null),
        };
        send();
        Assert.Single(_sent);
        var events = log.Entries.Where(e => e.Message.StartsWith("[Analytics] event ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        // Comparing whole lists also fails on an event recorded twice. No frame is run and no
        // reply arrives before this point, so the event has to come from the call itself.
        if (eventName is null) Assert.Empty(events);
        else Assert.Equal(["[Analytics] event " + eventName], events);
    }

    [Fact]
    public void The_push_token_goes_to_the_server_and_to_analytics_without_reaching_the_log()
    {
        using var log = new LogCapture();
        ApiCall.UpdatePushToken((int)ApiCall.Platform.Android, "secret-token", null);
        // The empty token is still sent to the server, hence two requests, while analytics ignores
        // it with a warning.
        ApiCall.UpdatePushToken((int)ApiCall.Platform.Android, "", null);
        Assert.Equal(2, _sent.Count);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret-token", StringComparison.Ordinal));
        Assert.True(log.Contains(LogLevel.Info, "[Analytics] push token updated"));
        Assert.True(log.Contains(LogLevel.Warning, "[Analytics] empty push token ignored"));
    }

    // --- the table ---

    private static List<Row> ReadTable()
    {
        // Read from the test's output directory, so the table has to be copied there by the build.
        var path = Path.Combine(AppContext.BaseDirectory, "Api", "Endpoints", "endpoints.tsv");
        var rows = new List<Row>();
        var n = 0;
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            // Counted before comments and blank lines are skipped, so the number matches the one
            // an editor shows.
            n++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var c = line.Split('\t');
            Assert.True(c.Length == 7, $"endpoints.tsv line {n} has {c.Length} columns");
            rows.Add(new Row(n, c[0], c[1], c[2], c[3], c[4], c[5], c[6]));
        }
        return rows;
    }

    /// <summary>
    /// Fills the arguments from the row and leaves the last one, the callback, null. For example,
    /// 3;"hi" on a method with three parameters gives 3, hi and null. A semicolon separates
    /// arguments, so a text value cannot contain one.
    /// </summary>
    private static void Invoke(Row row)
    {
        // SingleOrDefault itself throws InvalidOperationException if two methods share a
        // signature, which the table test reports like a missing operation.
        var method = typeof(ApiCall).GetMethods(BindingFlags.Public | BindingFlags.Static).SingleOrDefault(m => Signature(m) == row.Operation)
            ?? throw new InvalidOperationException("no such operation");
        var parameters = method.GetParameters();
        var values = row.Arguments == "-" ? [] : row.Arguments.Split(';');
        if (values.Length != parameters.Length - 1) throw new ArgumentException($"{values.Length} arguments for {parameters.Length - 1} parameters");
        var args = new object?[parameters.Length];
        for (var i = 0; i < values.Length; i++) args[i] = Parse(values[i], parameters[i].ParameterType);
        method.Invoke(null, args);
    }

    /// <summary>
    /// The words null and new are tested before the type, so they work for any parameter. A string
    /// with the text null has to be written in quotes, which are trimmed off later.
    /// </summary>
    private static object? Parse(string text, Type type)
    {
        if (text == "null") return null;
        if (text == "new") return type.IsArray ? OneOf(type.GetElementType()!) : Fresh(type, true);
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(int)) return int.Parse(text, CultureInfo.InvariantCulture);
        if (t == typeof(float)) return float.Parse(text, CultureInfo.InvariantCulture);
        if (t == typeof(bool)) return bool.Parse(text);
        if (t == typeof(string)) return text.Trim('"');
        if (t.IsArray)
        {
            // [1,2] becomes two items, each parsed as the element type. Items are split at commas,
            // so a text item cannot contain one.
            var items = text.Trim('[', ']').Split(',');
            var array = Array.CreateInstance(t.GetElementType()!, items.Length);
            for (var i = 0; i < items.Length; i++) array.SetValue(Parse(items[i], t.GetElementType()!), i);
            return array;
        }
        throw new ArgumentException($"no sample form for {type}");
    }

    /// <summary>A record as its caller would make it; its record lists get one fresh element, so their keys show.</summary>
    private static object Fresh(Type type, bool fillLists)
    {
        var record = Activator.CreateInstance(type)!;
        // Strings are classes too and are excluded, so string arrays keep what the constructor
        // gave them. OneOf passes false, which stops the filling after one level, even for a
        // record that holds a list of its own type.
        if (fillLists)
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (f.FieldType.IsArray && f.FieldType.GetElementType()! is { IsClass: true } e && e != typeof(string))
                    f.SetValue(record, OneOf(e));
        return record;
    }

    private static Array OneOf(Type element)
    {
        var array = Array.CreateInstance(element, 1);
        array.SetValue(Fresh(element, false), 0);
        return array;
    }

    // --- what was sent, in the table's notation ---

    private static string Signature(MethodInfo m) =>
        m.Name + "(" + string.Join(",", m.GetParameters().SkipLast(1).Select(p => ParameterTypeName(p.ParameterType))) + ")";

    /// <summary>
    /// Nullable is unwrapped before arrays are, and both recurse, so int?[] comes out as "int?[]".
    /// This spelling is what the operation column must use.
    /// </summary>
    private static string ParameterTypeName(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return ParameterTypeName(inner) + "?";
        if (t.IsArray) return ParameterTypeName(t.GetElementType()!) + "[]";
        return t == typeof(int) ? "int" : t == typeof(bool) ? "bool" : t == typeof(float) ? "float" : t == typeof(string) ? "string" : t.Name;
    }

    /// <summary>
    /// IsGenericType comes first because GetGenericTypeDefinition throws on a type that is not
    /// generic.
    /// </summary>
    private static bool IsCallback(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ReplyHandler<>) && typeof(global::Model.ApiResponse).IsAssignableFrom(t.GetGenericArguments()[0]);

    /// <summary>
    /// Reflection writes a nested type as Outer+Inner; the table has Outer.Inner.
    /// </summary>
    private static string TypeName(Type t) => t.FullName!.Replace('+', '.');

    /// <summary>
    /// Lists only departures from the defaults, in this fixed order, which the table has to follow.
    /// A request that hides errors and waits 60 gives "showError=False,timeout=60"; one with all
    /// defaults gives "-".
    /// </summary>
    private static string Flags(RequestManager.SentRequest sent)
    {
        var flags = new List<string>();
        if (!sent.ShowError) flags.Add("showError=False");
        if (!sent.EnableRetry) flags.Add("enableRetry=False");
        if (sent.AutoRetry) flags.Add("autoRetry=True");
        if (sent.Timeout != 30) flags.Add("timeout=" + sent.Timeout.ToString(CultureInfo.InvariantCulture));
        if (!sent.Enciphered) flags.Add("plain");
        return flags.Count == 0 ? "-" : string.Join(",", flags);
    }

    private static string Render(byte[] packed, HashSet<string> tokens)
    {
        var reader = new MessagePackReader(packed);
        var text = new StringBuilder();
        RenderValue(ref reader, text);
        var rendered = text.ToString();
        // The request token is fresh on each send: it is checked for its form, then shown as a mark.
        var match = TokenField().Match(rendered);
        // A body without a well-formed token is returned as it is, so it differs from a row that
        // has the mark, and nothing is added to the set.
        if (!match.Success) return rendered;
        tokens.Add(match.Groups[1].Value);
        // The match runs from the opening brace to the token's closing quote, so
        // {request_token="…",id=5} becomes {request_token=<token>,id=5}.
        return rendered.Replace(match.Value, "{request_token=" + TokenMark, StringComparison.Ordinal);
    }

    /// <summary>
    /// The reader is a struct, so it is passed by reference; a copy would leave the caller's
    /// position behind after a nested value. Map entries are written in wire order, which makes key
    /// order part of the comparison.
    /// </summary>
    private static void RenderValue(ref MessagePackReader r, StringBuilder text)
    {
        switch (r.NextMessagePackType)
        {
            case MessagePackType.Nil:
                r.ReadNil();
                text.Append("nil");
                break;
            case MessagePackType.Boolean:
                text.Append(r.ReadBoolean() ? "True" : "False");
                break;
            case MessagePackType.Integer:
                text.Append(r.ReadInt64().ToString(CultureInfo.InvariantCulture));
                break;
            case MessagePackType.Float:
                // A single-precision value is widened to double first, so 0.1f is written as
                // 0.10000000149011612.
                text.Append(r.ReadDouble().ToString("R", CultureInfo.InvariantCulture));
                break;
            case MessagePackType.String:
                // The quotes keep the text "5" apart from the number 5; map keys are written
                // without them.
                text.Append('"').Append(r.ReadString()).Append('"');
                break;
            case MessagePackType.Array:
                var count = r.ReadArrayHeader();
                text.Append('[');
                for (var i = 0; i < count; i++)
                {
                    if (i > 0) text.Append(',');
                    RenderValue(ref r, text);
                }
                text.Append(']');
                break;
            case MessagePackType.Map:
                var pairs = r.ReadMapHeader();
                text.Append('{');
                for (var i = 0; i < pairs; i++)
                {
                    if (i > 0) text.Append(',');
                    text.Append(r.ReadString()).Append('=');
                    RenderValue(ref r, text);
                }
                text.Append('}');
                break;
            default:
                throw new InvalidDataException($"unexpected {r.NextMessagePackType} in a request body");
        }
    }

    /// <summary>
    /// Anchored at the start, so the token must be the first key of the body, with 32 lowercase hex
    /// digits.
    /// </summary>
    [GeneratedRegex("^\\{request_token=\"([0-9a-f]{32})\"")]
    private static partial Regex TokenField();
}
