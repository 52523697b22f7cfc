using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The endpoints of one screen or area of the game. The server finds every concrete class of its own assembly that
/// implements this (with a parameterless constructor) when it starts, plus any given in
/// <see cref="GameServerOptions.Modules"/>, and asks each to map its routes; a path mapped twice is an error at start.
/// <para>To add a screen's endpoints: add one file under Routes/ with a sealed class implementing this, whose
/// <see cref="Name"/> is the folder of its fixtures (tools/TestServer/fixtures/NAME/, read through
/// <see cref="RouteTable.Fixtures"/>). Map each endpoint in <see cref="Map"/>. A handler gets the request and answers
/// with a reply object (null for 404); it reads and writes the player's state through
/// <see cref="RouteRequest.Player{T}"/>: one transaction over the player's documents, the record "player" (currency,
/// rank, …) shared by all screens, and a document named after the module for state only that screen keeps. A new
/// player's documents come from the seeds the module registers with <see cref="RouteTable.Seed"/>. Faults a test
/// injects apply to every route without the module doing anything.</para>
/// <example><code>
/// public sealed class SmithyRoutes : IRouteModule
/// {
///     public string Name => "smithy";
///
///     public void Map(RouteTable routes)
///     {
///         var fixtures = routes.Fixtures;
///         routes.Seed(Name, _ => fixtures.Load("new_player.json"));
///         routes.Post("/smithy/{id}/forge", r => r.Player(s =>
///         {
///             s.Player["ruby_amount"] = s.Player.Int("ruby_amount") - 100;
///             var mine = s.Json(Name);
///             mine["forged"] = mine.Int("forged") + 1;
///             return new JsonObject { ["ruby_amount"] = s.Player.Int("ruby_amount"), ["weapon_id"] = r.Segments["id"] };
///         }));
///     }
/// }
/// </code></example>
/// </summary>
public interface IRouteModule
{
    /// <summary>The module's name: its fixtures folder and, by habit, the name of its own player document.</summary>
    string Name { get; }

    void Map(RouteTable routes);
}

/// <summary>
/// How the request layer guards a route against repeats. Every route of a logged-in player that is not a GET is
/// <see cref="Kept"/> unless it says otherwise, so a new route cannot slip past the rule.
/// </summary>
public enum RouteWrites
{
    /// <summary>
    /// A write: a repeat of a <c>request_token</c> the player already spent gets the first reply again, byte for
    /// byte, and changes nothing. The reply is kept in the write's own transaction.
    /// </summary>
    Kept,

    /// <summary>Changes nothing a repeat could double (a GET; a POST that only reads).</summary>
    None,

    /// <summary>Keeps its own repeat rule and store transactions (the account transfer, which moves an account).</summary>
    Own,
}

/// <summary>Whether a route answers without a logged-in player.</summary>
public enum RouteAccess
{
    /// <summary>Without a known session the reply is "SessionExpired".</summary>
    Session,

    /// <summary>Answered with or without a session (registration, login, the service status).</summary>
    Open,
}

public delegate JsonObject? RouteHandler(RouteRequest request);

/// <summary>What a module maps its endpoints and seeds into; paths may hold "{name}" segments.</summary>
public sealed class RouteTable
{
    private readonly Dictionary<(string Method, string Path), Route> _exact = [];
    private readonly List<Route> _patterns = [];
    private readonly Fixtures _fixtures;
    private readonly PlayerStore _store;
    private IRouteModule? _module;

    internal RouteTable(Fixtures fixtures, PlayerStore store)
    {
        _fixtures = fixtures;
        _store = store;
    }

    public MappedRoute Get(string path, RouteHandler handler, RouteAccess access = RouteAccess.Session) => Add("GET", path, handler, access);

    public MappedRoute Post(string path, RouteHandler handler, RouteAccess access = RouteAccess.Session) => Add("POST", path, handler, access);

    public MappedRoute Put(string path, RouteHandler handler, RouteAccess access = RouteAccess.Session) => Add("PUT", path, handler, access);

    public MappedRoute Delete(string path, RouteHandler handler, RouteAccess access = RouteAccess.Session) => Add("DELETE", path, handler, access);

    /// <summary>Every mapped route, for tests that walk the table (each write, each declared field).</summary>
    public IEnumerable<MappedRoute> All => _exact.Values.Concat(_patterns).Select(r => r.Mapped);

    /// <summary>The fixtures of the module being mapped (fixtures/NAME/); keep it for the handlers.</summary>
    public ModuleFixtures Fixtures => new(_fixtures, Current.Name);

    /// <summary>Another module's fixtures, for a module that reads records that module owns.</summary>
    public ModuleFixtures FixturesOf(string module) => new(_fixtures, module);

    /// <summary>The master data every player reads (weapons, quests, gachas …), for routes that look records up.</summary>
    public Func<JsonObject> MasterData
    {
        get
        {
            var master = new ModuleFixtures(_fixtures, "master_data");
            return () => MasterDataRoutes.Compose(master);
        }
    }

    /// <summary>Makes a player's document <paramref name="document"/> when it is first read (a new player).</summary>
    public void Seed(string document, Func<Account, JsonObject> seed) => _store.Seed(document, seed);

    /// <summary>The server's clock, for a seed that stamps when its record was made.</summary>
    public TimeProvider Clock => _store.Clock;

    /// <summary>Whether a new player is seeded with a guild of her own (read when her document is first made).</summary>
    public bool StarterGuild => _store.StarterGuild;

    /// <summary>Whether a new player's first girl is seeded ready to marry but for her ring (read when her armory is first made).</summary>
    public bool MarriageReady => _store.MarriageReady;

    /// <summary>Keeps part of a player's document elsewhere (<see cref="PlayerStore.View"/>).</summary>
    public void View(string document, Action<PlayerState, JsonObject> load, Action<PlayerState, JsonObject> save) => _store.View(document, load, save);

    internal void MapAll(IEnumerable<IRouteModule> modules)
    {
        foreach (var m in modules)
        {
            _module = m;
            m.Map(this);
        }
        _module = null;
    }

    internal static IEnumerable<IRouteModule> Discover() =>
        typeof(IRouteModule).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IRouteModule).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IRouteModule)Activator.CreateInstance(t)!);

    internal Route? Find(string method, string path, out IReadOnlyDictionary<string, string> segments)
    {
        segments = NoSegments;
        if (_exact.TryGetValue((method, path), out var route)) return route;
        var parts = path.Split('/');
        foreach (var r in _patterns)
        {
            if (r.Method != method || r.Parts.Length != parts.Length) continue;
            var found = new Dictionary<string, string>(StringComparer.Ordinal);
            var ok = true;
            for (var i = 0; i < parts.Length && ok; i++)
            {
                var p = r.Parts[i];
                if (p.Length > 2 && p[0] == '{' && p[^1] == '}') ok = parts[i].Length > 0 && found.TryAdd(p[1..^1], Uri.UnescapeDataString(parts[i]));
                else ok = p == parts[i];
            }
            if (!ok) continue;
            segments = found;
            return r;
        }
        return null;
    }

    private static readonly IReadOnlyDictionary<string, string> NoSegments = new Dictionary<string, string>();

    private IRouteModule Current => _module ?? throw new InvalidOperationException("routes are mapped only while the server starts");

    private MappedRoute Add(string method, string path, RouteHandler handler, RouteAccess access)
    {
        var writes = method == "GET" || access == RouteAccess.Open ? RouteWrites.None : RouteWrites.Kept;
        var route = new Route(method, path, path.Split('/'), handler, access, Current, new MappedRoute(method, path, access, writes));
        if (path.Contains('{', StringComparison.Ordinal))
        {
            if (_patterns.FirstOrDefault(r => r.Method == method && r.Path == path) is { } twice)
                throw new InvalidOperationException($"{method} {path} is mapped by both {twice.Module.Name} and {Current.Name}");
            _patterns.Add(route);
        }
        else if (!_exact.TryAdd((method, path), route))
            throw new InvalidOperationException($"{method} {path} is mapped by both {_exact[(method, path)].Module.Name} and {Current.Name}");
        return route.Mapped;
    }

    internal sealed record Route(string Method, string Path, string[] Parts, RouteHandler Handler, RouteAccess Access, IRouteModule Module, MappedRoute Mapped);
}

/// <summary>
/// A mapped route's rules the request layer applies before its handler runs: whether it is kept against repeats
/// (<see cref="RouteWrites"/>), and the bounds of its numeric fields. Declared where the route is mapped:
/// <c>routes.Put("/x/{id}/up", Up).Count("up_level", 1, 99)</c>.
/// </summary>
public sealed class MappedRoute
{
    private readonly List<NumberField> _fields = [];
    private readonly List<TextField> _texts = [];
    private readonly List<string> _flags = [];
    private readonly List<NumberField> _segments = [];

    internal MappedRoute(string method, string path, RouteAccess access, RouteWrites writes)
    {
        Method = method;
        Path = path;
        Access = access;
        Writes = writes;
    }

    public string Method { get; }
    public string Path { get; }
    public RouteAccess Access { get; }
    public RouteWrites Writes { get; private set; }

    /// <summary>The numeric fields the layer checks: a field sent is a whole number within its bounds, or the request is a 400.</summary>
    public IReadOnlyList<NumberField> Fields => _fields;

    /// <summary>A POST that only reads: no reply kept.</summary>
    public MappedRoute ReadsOnly()
    {
        Writes = RouteWrites.None;
        return this;
    }

    /// <summary>A route with its own repeat rule and its own store transactions.</summary>
    public MappedRoute OwnRepeatRule()
    {
        Writes = RouteWrites.Own;
        return this;
    }

    /// <summary>
    /// A whole-number body field within [<paramref name="min"/>, <paramref name="max"/>] when sent, checked before the
    /// handler reads it, so no route reads a wrong type as 0 or does arithmetic on an unbounded number: another kind (a
    /// fraction, a string, a list) is a 400, a number out of bounds an "Error" reply (<see cref="OutOfBounds"/>). JSON null counts as not sent. The name
    /// may reach into lists: "quantities[]" is each element of a list, "voice_play_counts[].count" the field of each
    /// record of one.
    /// </summary>
    public MappedRoute Count(string name, long min, long max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        _fields.Add(new NumberField(name, min, max));
        return this;
    }

    /// <summary>
    /// A text body field of at most <paramref name="maxLength"/> characters when sent: another kind is a 400, a longer
    /// text an "Error" reply (<see cref="OutOfBounds"/>). The route still judges the text itself (its own length
    /// rule, refused words); reading it through <see cref="RouteRequest.Text"/> strips control characters.
    /// </summary>
    public MappedRoute Text(string name, int maxLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        _texts.Add(new TextField(name, maxLength));
        return this;
    }

    /// <summary>A true/false body field: anything else sent (a number, a string, a list) is a 400, never read as false.</summary>
    public MappedRoute Flag(string name)
    {
        _flags.Add(name);
        return this;
    }

    /// <summary>
    /// A "{name}" path segment that is a whole number within [<paramref name="min"/>, <paramref name="max"/>]:
    /// anything but digits is a 400, a number out of bounds an "Error" reply (<see cref="OutOfBounds"/>).
    /// </summary>
    public MappedRoute PathNumber(string name, long min, long max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        if (!Path.Contains("{" + name + "}", StringComparison.Ordinal)) throw new ArgumentException($"{Path} has no segment {{{name}}}", nameof(name));
        _segments.Add(new NumberField(name, min, max));
        return this;
    }

    /// <summary>The text fields the layer checks (<see cref="Text"/>).</summary>
    public IReadOnlyList<TextField> Texts => _texts;

    /// <summary>The true/false fields the layer checks (<see cref="Flag"/>).</summary>
    public IReadOnlyList<string> Flags => _flags;

    /// <summary>The numeric path segments the layer checks (<see cref="PathNumber"/>).</summary>
    public IReadOnlyList<NumberField> PathNumbers => _segments;

    /// <summary>The message of the "Error" reply to a number out of its field's bounds.</summary>
    public const string OutOfBounds = "入力された値が正しくありません";

    /// <summary>Null when every declared field sent is within its bounds; else the refusal. A field of another kind throws.</summary>
    internal JsonObject? Check(JsonNode? body, IReadOnlyDictionary<string, string> segments)
    {
        var ok = true;
        foreach (var s in _segments)
            ok &= s.WithinSegment(segments.GetValueOrDefault(s.Name));
        if (body is JsonObject o)
        {
            foreach (var f in _fields) ok &= f.Within(o);
            foreach (var t in _texts) ok &= t.Within(o);
            foreach (var name in _flags)
                if (o[name] is { } node && (node is not JsonValue v || v.GetValueKind() is not (System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False)))
                    throw new BadRequestException($"{name} is not true or false");
        }
        return ok ? null : RouteRequest.Error("Error", OutOfBounds);
    }
}

/// <summary>A text body field's longest length.</summary>
public sealed record TextField(string Name, int MaxLength)
{
    /// <summary>Whether the field, when sent (JSON null counts as not sent), is no longer than allowed; another kind is a <see cref="BadRequestException"/>.</summary>
    internal bool Within(JsonObject body) =>
        body[Name] is not { } node ? true
        : node is JsonValue v && v.TryGetValue<string>(out var text) ? text.Length <= MaxLength
        : throw new BadRequestException($"{Name} is not a text");
}

/// <summary>The bounds a numeric request field is checked against before any route does arithmetic on it.</summary>
public static class FieldBounds
{
    /// <summary>Above every level cap of the master data (a girl's, a job's, an art's); each route checks her own cap too.</summary>
    public const int Level = 999;

    /// <summary>Above every stack a player can hold; each route checks what is held too.</summary>
    public const int Quantity = 99_999;

    /// <summary>A record's id: positive and within an int.</summary>
    public const int Id = int.MaxValue;

    /// <summary>The longest list a numeric list field may be.</summary>
    public const int ListLength = 1000;

    /// <summary>The longest text any route reads; each route keeps its own, shorter rule too.</summary>
    public const int TextLength = 1000;
}

/// <summary>A numeric body field's bounds; its name may reach into lists ("a[]", "a[].b").</summary>
public sealed record NumberField(string Name, long Min, long Max)
{
    /// <summary>Whether the field, when sent, is within bounds; a field of another kind is a <see cref="BadRequestException"/>.</summary>
    internal bool Within(JsonObject body)
    {
        var at = Name.IndexOf("[]", StringComparison.Ordinal);
        if (at < 0) return !body.TryGetPropertyValue(Name, out var node) || node is null || Within(node);
        var list = Name[..at];
        var inner = Name[(at + 2)..].TrimStart('.');
        if (!body.TryGetPropertyValue(list, out var items) || items is null) return true;
        if (items is not JsonArray array || array.Count > FieldBounds.ListLength) throw new BadRequestException($"{list} is not a list");
        var ok = true;
        foreach (var item in array)
        {
            if (inner.Length == 0) ok &= Within(item);
            else if (item is not JsonObject record) throw new BadRequestException($"{list} holds something that is not a record");
            else if (record.TryGetPropertyValue(inner, out var node) && node is not null) ok &= Within(node);
        }
        return ok;
    }

    private bool Within(JsonNode? node) =>
        JsonFields.Whole(node, out var n) ? n >= Min && n <= Max : throw new BadRequestException($"{Name} is not a whole number");

    /// <summary>Whether a path segment is digits within bounds; anything else is a <see cref="BadRequestException"/>.</summary>
    internal bool WithinSegment(string? segment)
    {
        // Digits only: no sign, no spaces, no exponent; a number too long for a long is out of bounds, not of another kind.
        if (string.IsNullOrEmpty(segment) || !segment.All(char.IsAsciiDigit)) throw new BadRequestException($"{Name} is not a whole number");
        return long.TryParse(segment, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= Min && n <= Max;
    }
}

/// <summary>One request as a route sees it.</summary>
public sealed class RouteRequest
{
    internal RouteRequest(GameServer server, string method, string path, JsonNode? body, Account? account, Fault? fault,
        IReadOnlyDictionary<string, string> segments)
    {
        Server = server;
        Method = method;
        Path = path;
        Body = body;
        Account = account;
        Fault = fault;
        Segments = segments;
    }

    public GameServer Server { get; }
    public string Method { get; }
    public string Path { get; }
    public JsonNode? Body { get; }

    /// <summary>The logged-in player; never null on a <see cref="RouteAccess.Session"/> route.</summary>
    public Account? Account { get; }

    /// <summary>The fault injected for this request, for routes whose reply it shapes (a login without a session id).</summary>
    public Fault? Fault { get; }

    /// <summary>The values of the path's "{name}" segments.</summary>
    public IReadOnlyDictionary<string, string> Segments { get; }

    public PlayerStore Store => Server.Store;

    /// <summary>
    /// Reads and writes the logged-in player's documents in one transaction. When the reply is an error (the route
    /// refused, or a test injected one) the changes are dropped: a server that answers "Error" did not do the work.
    /// The player's MP is settled on the server's clock around the work, so every route reads and spends the MP time gave.
    /// </summary>
    public T Player<T>(Func<PlayerState, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var now = Server.Clock.GetUtcNow().ToUnixTimeSeconds();
        T Settled(PlayerState s)
        {
            Stamina.Settle(s.Player, now);
            var result = work(s);
            // A spend from full starts the clock now, not at the next request.
            Stamina.Settle(s.Player, now);
            return result;
        }
        // A kept write runs its handler inside the request layer's transaction, which keeps the reply with the work.
        if (Kept is { } open) return Settled(open);
        return Store.Transact(Account ?? throw new InvalidOperationException($"{Path} has no logged-in player"), Settled,
            keep: Fault?.ErrorType is null, keepResult: static result => result is not JsonObject { } o || o["error_type"] is null);
    }

    /// <summary>The request layer's transaction of a kept write, which the handler's own <see cref="Player{T}"/> joins.</summary>
    internal PlayerState? Kept { get; set; }

    public string? Str(string name) => Body is JsonObject o && o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// A text a player wrote for others to read (a name, a comment, a message), without control or format characters:
    /// no NUL, no right-to-left or other direction marks, no zero-width marks; line breaks are the route's to judge.
    /// </summary>
    public string? Text(string name) => Str(name) is { } text ? PlayerText.Clean(text) : null;

    /// <summary>The field as a whole number; null when the request has none (or null); anything else sent is a 400, never read as 0.</summary>
    public long? Long(string name) =>
        Body is not JsonObject o || o[name] is not { } node ? null
        : JsonFields.Whole(node, out var n) ? n
        : throw new BadRequestException($"{name} is not a whole number");

    /// <summary>
    /// The field as an int: <paramref name="absent"/> when the request has no such field (or null), null when it has a
    /// whole number beyond an int (so 2^32 + 1 is refused, never read as 1); a field of another kind (a fraction, a
    /// string, a list) is a 400, never read as 0.
    /// </summary>
    public int? Int(string name, int? absent = null) =>
        Long(name) is not { } n ? absent
        : n is >= int.MinValue and <= int.MaxValue ? (int)n
        : null;

    /// <summary>An error reply of the given type.</summary>
    public static JsonObject Error(string type, string message) => new() { ["error_type"] = type, ["error_message"] = message };
}

/// <summary>Texts players write for each other, kept to what can be shown as written.</summary>
public static class PlayerText
{
    /// <summary>
    /// The text without control characters (but line breaks) and format characters (direction and zero-width marks, a
    /// BOM); a tab or another spacing control becomes a space, so the words it parted stay apart.
    /// </summary>
    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            var kind = char.GetUnicodeCategory(c);
            if (c is '\n' or '\r' || kind is not (System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format)) kept.Append(c);
            else if (kind == System.Globalization.UnicodeCategory.Control && char.IsWhiteSpace(c)) kept.Append(' ');
        }
        return kept.ToString();
    }

    /// <summary>How many characters the text holds as a player's field counts them (a character outside the basic plane is one).</summary>
    public static int Characters(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var n = 0;
        foreach (var _ in text.EnumerateRunes()) n++;
        return n;
    }
}

/// <summary>A request a route cannot read (a path segment or a field of the wrong kind): answered 400, not 500.</summary>
public sealed class BadRequestException(string message) : Exception(message);

/// <summary>Small reads of stored documents and of request bodies' inner records.</summary>
public static class JsonFields
{
    /// <summary>
    /// A number that fits an int. A document parsed from text holds ints, a decoded request body longs (its array
    /// elements reach the routes as they came), so both are read; anything else is the fallback.
    /// </summary>
    public static int Int(this JsonObject doc, string name, int fallback = 0) =>
        doc[name] is not JsonValue v ? fallback
        : v.TryGetValue<int>(out var n) ? n
        : v.TryGetValue<long>(out var l) && l is >= int.MinValue and <= int.MaxValue ? (int)l
        : fallback;

    /// <summary>Whether <paramref name="node"/> is a whole number (a long or an int; never a fraction, a string or a list).</summary>
    public static bool Whole(JsonNode? node, out long n)
    {
        n = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue(out n)) return true;
        if (v.TryGetValue(out int i))
        {
            n = i;
            return true;
        }
        return false;
    }

    public static bool Bool(this JsonObject doc, string name) => doc[name] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
}

/// <summary>One module's fixture files.</summary>
public sealed class ModuleFixtures(Fixtures all, string module)
{
    /// <summary>A fresh copy of fixtures/MODULE/<paramref name="file"/>.</summary>
    public JsonObject Load(string file) => all.Load(module, file);

    /// <summary>The module's fixture files, sorted by name.</summary>
    public IReadOnlyList<string> Files() => all.Files(module);
}

/// <summary>Fixture files, by module folder, parsed once and handed out as fresh copies.</summary>
public sealed class Fixtures(string folder)
{
    private readonly Dictionary<string, JsonObject> _cache = [];

    public JsonObject Load(string module, string file)
    {
        if (file.Contains('/', StringComparison.Ordinal) || file.Contains('\\', StringComparison.Ordinal) || file.StartsWith('.'))
            throw new ArgumentException($"a fixture is a file of its module's folder, not '{file}'", nameof(file));
        var path = System.IO.Path.Combine(folder, module, file);
        lock (_cache)
        {
            if (!_cache.TryGetValue(path, out var node))
                _cache[path] = node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            return node.DeepClone().AsObject();
        }
    }

    public IReadOnlyList<string> Files(string module)
    {
        var dir = System.IO.Path.Combine(folder, module);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, "*.json").Select(f => System.IO.Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList();
    }
}
