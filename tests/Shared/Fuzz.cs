using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.Testing;

/// <summary>
/// Mutation fuzzing over a fixed seed. CI runs a few thousand inputs; a longer run sets VOREL_FUZZ_INPUTS (and
/// VOREL_FUZZ_SEED for another sequence). Each input runs on one worker thread under a watchdog, and what that
/// thread allocates for it is held to a budget; a failing input is written to the temp folder for replay.
/// </summary>
internal static class Fuzz
{
    /// <summary>Far beyond any honest decode of these small inputs: a hang, not a slow run.</summary>
    public static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(30);

    public static int Seed => int.TryParse(Environment.GetEnvironmentVariable("VOREL_FUZZ_SEED"), CultureInfo.InvariantCulture, out var s) ? s : 19;

    public static int Inputs(int ciDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable("VOREL_FUZZ_INPUTS"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : ciDefault;

    /// <summary>
    /// Feeds <paramref name="inputs"/> mutations of the seeds to <paramref name="check"/>, which throws for an
    /// exception that should not escape; fails on that, on an input still running at the watchdog, or on one that
    /// allocated more than <paramref name="budget"/> gives it.
    /// </summary>
    public static void Run(string what, IReadOnlyList<byte[]> seeds, int inputs, Action<byte[]> check, Func<byte[], long> budget,
        Func<byte[], byte[]>? fix = null, Func<Random, byte[], byte[]>? mutate = null)
    {
        mutate ??= Mutate;
        var random = Sequence(what, Seed);
        var current = Array.Empty<byte>();
        var startedAt = 0L;
        var done = 0;
        string? failure = null;
        var worker = new Thread(() =>
        {
            for (var i = 0; i < inputs && failure is null; i++)
            {
                var input = mutate(random, seeds[random.Next(seeds.Count)]);
                if (fix is not null) input = fix(input);
                Volatile.Write(ref current, input);
                Volatile.Write(ref startedAt, Stopwatch.GetTimestamp());
                var before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    check(input);
                }
                catch (Exception e)
                {
                    failure = Report(what, i, input, $"escaped: {e}");
                    break;
                }
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (allocated > budget(input)) failure = Report(what, i, input, $"allocated {allocated:N0} bytes, over the budget of {budget(input):N0}");
                Volatile.Write(ref done, i + 1);
            }
            Volatile.Write(ref startedAt, 0L);
        }) { IsBackground = true, Name = $"fuzz {what}" };
        worker.Start();
        while (!worker.Join(100))
        {
            var t = Volatile.Read(ref startedAt);
            if (t != 0 && Stopwatch.GetElapsedTime(t) > Watchdog)
                Assert.Fail(Report(what, Volatile.Read(ref done), Volatile.Read(ref current), $"still running after {Watchdog.TotalSeconds} s"));
        }
        if (failure is not null) Assert.Fail(failure);
        Assert.Equal(inputs, done);
    }

    /// <summary>
    /// The run's random sequence, the same in every process (the replay of a seed needs it): a stable hash of the name,
    /// not <see cref="HashCode"/>, which each process seeds afresh.
    /// </summary>
    public static Random Sequence(string what, int seed)
    {
        var h = 2166136261u;
        foreach (var c in what) h = (h ^ c) * 16777619u;
        return new Random(unchecked((int)h ^ seed * 486187739));
    }

    private static string Report(string what, int index, byte[] input, string problem)
    {
        var path = Path.Combine(Path.GetTempPath(), $"fuzz-{what.Replace(' ', '-')}-{Seed}-{index}.bin");
        File.WriteAllBytes(path, input);
        return $"{what}: input {index} (seed {Seed}, {input.Length} bytes, saved as {path}) {problem}";
    }

    /// <summary>One to four edits: flipped bits, interesting bytes and words, cuts, repeats and deletions.</summary>
    public static byte[] Mutate(Random r, byte[] seed)
    {
        var b = new List<byte>(seed);
        var edits = 1 + r.Next(4);
        for (var k = 0; k < edits; k++)
        {
            if (b.Count == 0) b.Add((byte)r.Next(256));
            var at = r.Next(b.Count);
            switch (r.Next(8))
            {
                case 0: b[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: b[at] = (byte)r.Next(256); break;
                case 2: b[at] = Interesting[r.Next(Interesting.Length)]; break;
                case 3:
                    // A word of extremes, where lengths and counts live.
                    var word = r.Next(3) switch { 0 => 0xFFFFFFFFu, 1 => 0x7FFFFFFFu, _ => (uint)r.Next(1 << 16) };
                    for (var j = 0; j < 4 && at + j < b.Count; j++) b[at + j] = (byte)(word >> (8 * j));
                    break;
                case 4: b.RemoveRange(at, b.Count - at); break;
                case 5: b.RemoveRange(at, Math.Min(b.Count - at, 1 + r.Next(16))); break;
                case 6:
                    var len = Math.Min(b.Count - at, 1 + r.Next(64));
                    b.InsertRange(r.Next(b.Count + 1), b.GetRange(at, len));
                    break;
                default: b.Insert(at, (byte)r.Next(256)); break;
            }
        }
        return [.. b];
    }

    /// <summary>
    /// For documents: mostly one to three edits of the parsed tree (a value swapped for another kind, an extreme number,
    /// a member dropped, an element repeated), which reach past the parser into what reads the document; now and then
    /// byte edits, for the parser itself.
    /// </summary>
    public static byte[] MutateJson(Random r, byte[] seed)
    {
        if (r.Next(4) == 0) return Mutate(r, seed);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(seed, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return Mutate(r, seed);
        }
        if (root is null) return Mutate(r, seed);
        var edits = 1 + r.Next(3);
        for (var k = 0; k < edits; k++)
        {
            var places = new List<(JsonNode Parent, string? Key, int Index)>();
            Collect(root, places);
            if (places.Count == 0) break;
            var (parent, key, index) = places[r.Next(places.Count)];
            var donor = places[r.Next(places.Count)];
            JsonNode? Current() => key is not null ? parent[key] : parent[index];
            void Set(JsonNode? v)
            {
                if (key is not null) parent[key] = v;
                else parent[index] = v;
            }
            switch (r.Next(7))
            {
                case 0: Set(null); break;
                case 1: Set(JsonValue.Create(InterestingNumbers[r.Next(InterestingNumbers.Length)])); break;
                case 2: Set(JsonValue.Create(InterestingTexts[r.Next(InterestingTexts.Length)])); break;
                case 3: Set(r.Next(2) == 0 ? new JsonArray() : new JsonObject()); break;
                case 4:
                    if (key is not null) ((JsonObject)parent).Remove(key);
                    else ((JsonArray)parent).RemoveAt(index);
                    break;
                case 5:
                    // Another place's value here: an object where a number was, a list where a name was.
                    var other = donor.Key is not null ? donor.Parent[donor.Key] : donor.Parent[donor.Index];
                    if (other is not null && !Contains(other, parent)) Set(other.DeepClone());
                    break;
                default:
                    if (Current() is JsonArray { Count: > 0 } list)
                        for (var n = 1 + r.Next(8); n > 0; n--) list.Add(list[r.Next(list.Count)]?.DeepClone());
                    else if (Current() is JsonValue v && v.TryGetValue<double>(out var d)) Set(JsonValue.Create(-d));
                    break;
            }
        }
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> places)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o)
            {
                places.Add((o, k, -1));
                if (v is not null) Collect(v, places);
            }
        else if (node is JsonArray a)
            for (var i = 0; i < a.Count; i++)
            {
                places.Add((a, null, i));
                if (a[i] is { } v) Collect(v, places);
            }
    }

    private static bool Contains(JsonNode outer, JsonNode inner)
    {
        for (JsonNode? n = inner; n is not null; n = n.Parent)
            if (ReferenceEquals(n, outer)) return true;
        return false;
    }

    private static readonly double[] InterestingNumbers = [0, -1, 1e9, -2147483649, 2147483648, 1e308, -1e308, 0.5, 65536, 1e-300];
    private static readonly string[] InterestingTexts = ["", "x", "../../etc/passwd", "a\0b", "\uD800", "#zz", "NaN", "-1", "あ", "/", "Nope"];

    private static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0xFF, 0xC0, 0xD9, 0xDA, 0xDC, 0xDD, 0xDE, 0xDF, 0xCF, 0xD3, 0xFE];
}
