using System.Globalization;
using Vorel.AssetPacker;

namespace Vorel.TestServer;

/// <summary>
/// The asset host: the current list number, the version lists and bundles the packer builds from
/// content/assets, and plain image files. Tests replace files, corrupt or slow down transfers, and use
/// the server's faults (status, a transfer killed half-way, a stall) on these paths as on any other.
/// </summary>
public sealed class AssetHost
{
    public const string VersionFolder = "/version_lz4/android/";
    public const string PackageFolder = "/package_lz4/android/";
    public const string ScenarioFolder = "/scenario_lz4/android/";
    public const string DownloadListFolder = "/download_list/";
    public const string DevelopStatusPath = "/develop/status.txt";

    private readonly object _gate = new();
    // A file is its bytes, or a packed bundle's cache file streamed from disk (the host holds no bundle in memory).
    private readonly Dictionary<string, Stored> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _corrupt = new(StringComparer.Ordinal);
    private readonly PackResult? _packed;
    private readonly ScenarioPackage? _scenario;
    private readonly IReadOnlyList<(string Name, string Path, long Length)> _movies;
    private (int Bytes, TimeSpan Delay)? _throttle;
    private readonly List<(string Part, TaskCompletionSource Gate)> _holds = [];

    private AssetHost(PackResult? packed, ScenarioPackage? scenario, IReadOnlyList<(string Name, string Path, long Length)>? movies = null)
    {
        _packed = packed;
        _scenario = scenario;
        _movies = movies ?? [];
        Reset();
    }

    /// <summary>The scenario package the packer wrote from content/scenario/books; null without a content folder.</summary>
    public ScenarioPackage? Scenario => _scenario;

    public static string ScenarioPath(int version) => ScenarioFolder + $"scenario-{version}.mu3";

    /// <summary>What the packer made of content/assets at start; null when no content folder was found.</summary>
    public PackResult? Packed => _packed;

    public static AssetHost FromContent(string? contentRoot)
    {
        if (contentRoot is null) return new AssetHost(null, null);
        return new AssetHost(Packer.Pack(contentRoot), ScenarioPacker.Pack(contentRoot), Movies(contentRoot));
    }

    public const string MovieFolder = "/movies/";

    /// <summary>The packer's placeholder movies (content/movies/*.webm), served under /movies/ by file name, streamed from disk.</summary>
    private static List<(string, string, long)> Movies(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "movies");
        return Directory.Exists(folder)
            ? [.. Directory.EnumerateFiles(folder, "*.webm").Order(StringComparer.Ordinal).Select(f => (Path.GetFileName(f), f, new FileInfo(f).Length))]
            : [];
    }

    /// <summary>Back to the packed files, with no corruption and no throttle.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _files.Clear();
            _corrupt.Clear();
            _throttle = DefaultThrottle();
            foreach (var (_, gate) in _holds) gate.TrySetResult();
            _holds.Clear();
            if (_packed is null) return;
            PutLocked(VersionFolder + "current", System.Text.Encoding.ASCII.GetBytes(_packed.ListVersion.ToString(CultureInfo.InvariantCulture)));
            PutLocked(VersionFolder + $"version-{_packed.ListVersion}.gz", Packer.VersionList(_packed.ListVersion, Listed(_packed.Bundles)));
            foreach (var b in _packed.Bundles) PutBundleLocked(b);
            // Pictures are drawn on their first request: most runs ask for none, and drawing them all at start made
            // megabytes of garbage in the window's process.
            foreach (var (name, colour) in new[] { ("top_01", 0xD07050FFu), ("top_02", 0x5070D0FFu), ("top_03", 0x50A070FFu), ("top_04", 0xB070D0FFu), ("top_05", 0xE060A0FFu), ("top_06", 0xA8304AFFu), ("top_07", 0x7A60C0FFu) })
                PutDrawnLocked($"/images/banner/{name}.png", () => Placeholders.Card(name, 400, 110, colour, "circle").EncodePng());
            foreach (var (name, colour, shape) in new[] { ("lottery", 0xD0A030FFu, "diamond"), ("event", 0x3A78B8FFu, "sword"), ("live", 0xC04870FFu, "circle") })
                PutDrawnLocked($"/images/home_icon/{name}.png", () => Placeholders.Card(name.ToUpperInvariant(), 100, 100, colour, shape).EncodePng());
            PutDrawnLocked("/images/demo/large.png", () => Noise(256, 256));
            // The environments a development run may choose, as the storage host announces them.
            PutLocked(DevelopStatusPath, System.Text.Encoding.ASCII.GetBytes("staging,develop,production\n"));
            // The quest-type menu's tower banner is not in its bundle: the menu fetches it from here.
            PutDrawnLocked("/images/quest_menu/btn_questmenu_tower.png", () => Placeholders.Card("TOWER", 270, 130, 0x4A3A8AFFu, "diamond").EncodePng());
            foreach (var (name, colour) in new[] { ("gacha_1", 0xC04848FFu), ("gacha_2", 0xC09030FFu), ("gacha_3", 0x3C8C5AFFu), ("gacha_4", 0x6A4AB0FFu), ("gacha_5", 0x3A78B8FFu), ("gacha_6", 0xB05A90FFu) })
                PutDrawnLocked($"/images/banner/{name}.png", () => Placeholders.Card(name, 520, 200, colour, "circle").EncodePng());
            foreach (var (name, colour) in new[] { ("catch_1a", 0xB04060FFu), ("catch_1b", 0x4060B0FFu) })
                PutDrawnLocked($"/images/gacha/{name}.png", () => Placeholders.Card(name, 560, 70, colour, "circle").EncodePng());
            PutDrawnLocked("/images/title/april_start.png", () => Placeholders.Card("SPECIAL START", 320, 100, 0xE05090FFu, null).EncodePng());
            PutDrawnLocked("/images/gacha/logo_1.png", () => Placeholders.Card("LOGO_1", 360, 56, 0xE0B040FFu, null).EncodePng());
            foreach (var (name, colour) in new[] { ("back_1", 0x3A2450FFu), ("back_6", 0x24404AFFu) })
                PutDrawnLocked($"/images/gacha/{name}.png", () => Placeholders.Card(name, 640, 1136, colour, "sword").EncodePng());
            // The shops' information banners above their item lists, as the shop catalogue names them.
            foreach (var (name, colour) in new[] { ("header_medal", 0x9A7A28FFu), ("header_event", 0xB0483AFFu) })
                PutDrawnLocked($"/images/shop/{name}.png", () => Placeholders.Card(name, 600, 120, colour, "circle").EncodePng());
            // The girls' sets' adverts in the diamond shop, at the size the list lays an advert out.
            foreach (var (name, label, colour) in new[] { ("set_2003", "NOX", 0x4A2A6AFFu), ("set_2004", "BLESSING", 0xB07A28FFu), ("set_2005", "UNIFORM", 0xC04870FFu) })
                PutDrawnLocked($"/images/shop/advert/{name}.png", () => Placeholders.Card(label, 549, 290, colour, "figure").EncodePng());
            // The poll's banner and the ranking's pictures, as the poll's fixture names them.
            PutDrawnLocked("/images/poll/banner_1.png", () => Placeholders.Card("POLL", 600, 240, 0x7A4CA8FFu, "sword").EncodePng());
            for (var id = 1001; id <= 1010; id++)
            {
                var name = id.ToString(CultureInfo.InvariantCulture);
                PutDrawnLocked($"/images/poll/rank_{name}.png", () => Placeholders.Card("RANK " + name, 600, 220, 0x3A5A8AFFu, "circle").EncodePng());
            }
            if (_scenario is not null) PutLocked(ScenarioPath(_scenario.Version), _scenario.Bytes);
            foreach (var (name, path, length) in _movies) _files[MovieFolder + name] = new Stored(null, path, length);
            foreach (var (name, lines) in TutorialRoutes.DownloadLists)
                PutLocked(DownloadListFolder + name, System.Text.Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n"));
        }
    }

    /// <summary>VOREL_ASSET_THROTTLE="BYTES,MILLISECONDS" slows every transfer, so a run can watch progress move.</summary>
    private static (int Bytes, TimeSpan Delay)? DefaultThrottle()
    {
        var parts = (Environment.GetEnvironmentVariable("VOREL_ASSET_THROTTLE") ?? "").Split(',');
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var b) && b > 0 &&
               int.TryParse(parts[1], CultureInfo.InvariantCulture, out var ms) && ms >= 0
            ? (b, TimeSpan.FromMilliseconds(ms))
            : null;
    }

    /// <summary>A picture that does not compress, so its transfer has a real size.</summary>
    private static byte[] Noise(int width, int height)
    {
        var p = new Picture(width, height);
        var state = 0x12345678u;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                p.Set(x, y, state | 0xFF);
            }
        return p.EncodePng();
    }

    public static string BundlePath(string name, int version) => PackageFolder + $"{name}.v{version}.dat";

    public void Put(string path, byte[] bytes)
    {
        lock (_gate) PutLocked(path, bytes);
    }

    public void Remove(string path)
    {
        lock (_gate) _files.Remove(path);
    }

    public byte[]? Get(string path)
    {
        Stored file;
        lock (_gate)
            if (!_files.TryGetValue(path, out file)) return null;
        return file.Held ?? File.ReadAllBytes(file.Path!);
    }

    /// <summary>The list number the host serves as current, or null when "current" is missing or not a positive number.</summary>
    public int? CurrentVersion
    {
        get
        {
            byte[]? text;
            lock (_gate) text = _files.TryGetValue(VersionFolder + "current", out var f) ? f.Bytes : null;
            return ListNumber(text);
        }
    }

    internal static int? ListNumber(byte[]? text) =>
        text is not null && int.TryParse(System.Text.Encoding.UTF8.GetString(text).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : null;

    /// <summary>The list number the content's manifest gives, read without packing; null without a content folder.</summary>
    internal static int? ManifestVersion(string? contentRoot)
    {
        if (contentRoot is null) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(contentRoot, Packer.ManifestPath)),
                new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.TryGetProperty("listVersion", out var v) && v.TryGetInt32(out var n) && n > 0 ? n : null;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void SetCurrent(string text) => Put(VersionFolder + "current", System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Publishes list <paramref name="number"/> (the scenario package listed with the bundles) and makes it current.</summary>
    public void Publish(int number, IEnumerable<PackedBundle> bundles, Func<PackedBundle, string?>? md5 = null)
    {
        var list = bundles.ToList();
        lock (_gate)
            foreach (var b in list) PutBundleLocked(b);
        Put(VersionFolder + $"version-{number}.gz", Packer.VersionList(number, Listed(list), md5));
        SetCurrent(number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A list names the scenario package too (its size and digest), as the bundles.</summary>
    private List<PackedBundle> Listed(IEnumerable<PackedBundle> bundles) =>
        _scenario is null ? [.. bundles] : [.. bundles, _scenario.ListEntry()];

    /// <summary>Serves the next <paramref name="times"/> transfers of the path with bytes flipped.</summary>
    public void CorruptNext(string path, int times = 1)
    {
        lock (_gate) _corrupt[path] = _corrupt.GetValueOrDefault(path) + times;
    }

    /// <summary>Sends every file in pieces of <paramref name="bytes"/> with a pause between them.</summary>
    public void Throttle(int bytes, TimeSpan delay)
    {
        lock (_gate) _throttle = bytes > 0 ? (bytes, delay) : null;
    }

    /// <summary>
    /// Holds the transfers of every path containing <paramref name="part"/> until the handle is disposed: a walk sees a
    /// picture's loading state for as long as it needs, however slow the machine, where a throttle only makes it likely.
    /// </summary>
    public IDisposable HoldTransfers(string part)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate) _holds.Add((part, gate));
        return new Release(this, gate);
    }

    private sealed class Release(AssetHost host, TaskCompletionSource gate) : IDisposable
    {
        public void Dispose()
        {
            lock (host._gate) host._holds.RemoveAll(h => ReferenceEquals(h.Gate, gate));
            gate.TrySetResult();
        }
    }

    private void PutLocked(string path, byte[] bytes) => _files[path] = new Stored(bytes, null, bytes.LongLength);

    private void PutBundleLocked(PackedBundle b) =>
        _files[BundlePath(b.Name, b.Version)] = b.File is { } file ? new Stored(null, file, b.Size) : new Stored(b.Bytes, null, b.Size);

    private void PutDrawnLocked(string path, Func<byte[]> draw) => _files[path] = new Stored(null, null, 0, new Lazy<byte[]>(draw));

    /// <summary>Held bytes, a file on disk, or a picture drawn on first use (then held).</summary>
    private readonly record struct Stored(byte[]? Bytes, string? Path, long Length, Lazy<byte[]>? Drawn = null)
    {
        public byte[]? Held => Bytes ?? Drawn?.Value;
    }

    /// <summary>Whether the path is in one of the host's folders (or is its status file), where a missing file is a 404 of the host's.</summary>
    internal static bool InFolders(string path) =>
        path.StartsWith(VersionFolder, StringComparison.Ordinal) || path.StartsWith(PackageFolder, StringComparison.Ordinal) ||
        path.StartsWith(ScenarioFolder, StringComparison.Ordinal) || path.StartsWith(DownloadListFolder, StringComparison.Ordinal) ||
        path.StartsWith("/images/", StringComparison.Ordinal) || path.StartsWith(MovieFolder, StringComparison.Ordinal) || path == DevelopStatusPath;

    /// <summary>The file a GET of <paramref name="path"/> is answered with (null bytes: a 404), or null for a path not the host's.</summary>
    internal FileTransfer? Find(string method, string path)
    {
        if (method != "GET") return null;
        Stored file;
        bool found, corrupt;
        (int Bytes, TimeSpan Delay)? throttle;
        Task? gate;
        lock (_gate)
        {
            gate = _holds.Find(h => path.Contains(h.Part, StringComparison.Ordinal)).Gate?.Task;
            found = _files.TryGetValue(path, out file);
            if (!found && !InFolders(path)) return null;
            corrupt = found && _corrupt.TryGetValue(path, out var left) && left > 0;
            if (corrupt) _corrupt[path]--;
            throttle = _throttle;
        }
        if (!found) return new FileTransfer(null, "", null);
        var type = path.EndsWith(".png", StringComparison.Ordinal) ? "image/png" :
            path.EndsWith("current", StringComparison.Ordinal) ? "text/plain" : "application/octet-stream";
        if (corrupt)
        {
            var bytes = file.Held is { } held ? (byte[])held.Clone() : File.ReadAllBytes(file.Path!);
            for (var i = bytes.Length / 3; i < bytes.Length; i += 97) bytes[i] ^= 0x5A;
            return new FileTransfer(bytes, type, throttle) { Held = gate };
        }
        return (file.Held is { } b ? new FileTransfer(b, type, throttle) : FileTransfer.OnDisk(file.Path!, file.Length, type, throttle)) with { Held = gate };
    }

    /// <summary>The repository's content folder, found upwards from the program.</summary>
    internal static string? FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", Packer.ManifestPath))) return Path.Combine(d.FullName, "content");
        return null;
    }
}

public sealed partial class GameServer
{
    // Packing the content takes a while: a server answering in process may never need it.
    private readonly Lazy<AssetHost> _assets = new(() => AssetHost.FromContent(AssetHost.FindContent()));

    /// <summary>The asset host on the same address as the API.</summary>
    public AssetHost Assets => _assets.Value;

    private readonly Lazy<int?> _manifestVersion = new(() => AssetHost.ManifestVersion(AssetHost.FindContent()));

    /// <summary>
    /// The list number every reply announces: the host's current one, or while the host is not packed yet (a reply
    /// must not wait for the packer) the manifest's, which is what the host will serve first. Null: nothing announced.
    /// </summary>
    public int? ResourceVersion => _assets.IsValueCreated ? Assets.CurrentVersion : _manifestVersion.Value;
}
