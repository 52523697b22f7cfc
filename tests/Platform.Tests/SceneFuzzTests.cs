/*
 * Feeds thousands of generated scene documents through parsing and building. Document makes the
 * outer text and calls Node, Component, Rect and Value, which call one another down to a depth
 * limit and draw from one Random, so an integer seed fixes a document. The test builds each one
 * under its own holder object, accepts a ContentException, and lets other exceptions or excess
 * allocation fail the run. The work runs in a task so that a timer can catch a hang.
 */
using System.Text;
using CsCheck;
using Platform;

namespace Platform.Tests;

/// <summary>
/// Scene documents shaped like real ones but filled with wrong kinds, bad names, odd numbers and loops.
/// Whatever they hold, building one either works or fails with a <see cref="ContentException"/>, within an allocation
/// budget. A longer run: VOREL_FUZZ_INPUTS=200000 (and VOREL_FUZZ_SEED for other documents) dotnet test tests/Platform.Tests --filter SceneFuzzTests
/// </summary>
public class SceneFuzzTests : EngineTest
{
    /// <summary>
    /// The parser refuses "colour" as an unknown key; the generator gives it, "layer" and "tag"
    /// arbitrary values.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "active", "layer", "tag", "components", "children", "prefab", "rect", "overrides", "colour"];
    private static readonly string[] Types = ["RectTransform", "Transform", "Linker", "Recorder", "Nope", "Platform.Image", "Image", "Text", "Button", ""];
    private static readonly string[] Fields = ["target", "targetRecorder", "items", "count", "tint", "offset", "kind", "label", "anchorMin", "sizeDelta", "pivot", "color", "nope", "$override", "$add"];
    /// <summary>
    /// Used as names, references, asset paths and plain values alike. "Menu" matches the usual
    /// object name, so some references can resolve, while others hold a NUL, a parent step or an
    /// absolute path.
    /// </summary>
    private static readonly string[] Strings = ["Menu", "Menu/Item", ".", "./Face", "", "Card", "Loop", "Second", "#FF000080", "#zz", "fill", "top-left", "a\0b", "../x", "/etc", "Untagged", "UI", "\uD800"];

    /// <summary>
    /// 64 MiB, or 67,108,864 bytes, for a single document.
    /// </summary>
    private const long Budget = 64L * 1024 * 1024;

    /// <summary>
    /// Card gives generated scenes a prefab with a working inner reference, and Loop one that
    /// contains itself. "Missing", which Node also picks, has no file here.
    /// </summary>
    public SceneFuzzTests()
    {
        WriteContent("prefabs/Card.json", """
            { "objects": [ { "name": "Card", "rect": { "size": [120, 160] },
              "components": [ { "type": "Linker", "target": { "$ref": "./Face" }, "count": 7 } ],
              "children": [ { "name": "Face", "components": [ { "type": "Recorder", "label": "face" } ] } ] } ] }
            """);
        WriteContent("prefabs/Loop.json", """{ "objects": [ { "name": "Loop", "children": [ { "prefab": "Loop" } ] } ] }""");
    }

    [Fact]
    public async Task Generated_scenes_build_or_fail_only_with_a_content_error()
    {
        var iterations = Vorel.Testing.Fuzz.Inputs(3000);
        var content = Host.Engine.Content;
        var built = 0;
        // The default seed keeps the documents CI always built.
        var mix = (Vorel.Testing.Fuzz.Seed - 19) * 486187739;
        var run = Task.Run(() =>
        {
            using var log = new LogCapture();
            // The fixed seed makes the sampled integers repeat from run to run. One thread is
            // needed because the built counter is a plain increment and the allocation count
            // belongs to the current thread.
            Gen.Int.Sample(seed =>
            {
                // With a fuzz seed of 19 the mix is 0, and seed ^ 0 leaves the sampled integer as
                // it was. Another seed changes the bits and so the documents.
                var json = Document(new Random(seed ^ mix));
                var holder = new GameObject("Fuzz");
                // Read after the text and the holder exist, so neither counts towards the budget.
                var before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    var doc = SceneDocument.Parse(json, "scenes/Fuzz.json");
                    SceneBuilder.Build(doc, holder.Scene, holder.Transform, content);
                    // Reached only when both parsing and building succeeded.
                    built++;
                }
                catch (ContentException)
                {
                }
                finally
                {
                    // Runs after a failure too, so a half-built tree does not stay for the next
                    // document.
                    EngineObject.DestroyImmediate(holder);
                }
                // Far beyond what a document of a few kilobytes honestly builds: a runaway copy or loop.
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // The message holds the whole document, so a failure can be replayed from it
                // alone.
                if (allocated > Budget) throw new InvalidOperationException($"building {json.Length} characters allocated {allocated:N0} bytes: {json}");
            }, seed: "0000ScenesFz", iter: iterations, threads: 1);
        });
        // A watchdog against a loop that never ends, not a speed check.
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(5)));
        Assert.True(finished == run, "building a generated scene never finished");
        // WhenAny does not throw for a failed task; this await brings out the exception from
        // inside the run.
        await run;
        // Without this check the test would pass even if each document were refused at once.
        Assert.True(built > 0, "no generated scene was well formed; the generator has drifted");
    }

    private static string Document(Random r)
    {
        var sb = new StringBuilder();
        // One document in forty is a bare value, which tests a root of the wrong shape.
        if (r.Next(40) == 0) return Value(r, 2);
        sb.Append("{ \"objects\": [");
        var count = r.Next(4);
        for (var i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(r.Next(30) == 0 ? Value(r, 1) : Node(r, 0));
        }
        sb.Append("] }");
        // One in fifty loses its tail. The cut takes between 1 and Length - 1 characters, so at
        // least one is left: the empty form of 17 characters keeps 1 to 16.
        if (r.Next(50) == 0) sb.Length -= r.Next(1, sb.Length);
        return sb.ToString();
    }

    /// <summary>
    /// Picks one to four keys with repeats allowed, so an object may hold the same key twice.
    /// Nesting stops at depth 5, where "children" falls to the default arm and "overrides" takes a
    /// plain value.
    /// </summary>
    private static string Node(Random r, int depth)
    {
        var parts = new List<string>();
        var keys = r.Next(1, 5);
        for (var k = 0; k < keys; k++)
        {
            var key = ObjectKeys[r.Next(ObjectKeys.Length)];
            var value = key switch
            {
                "name" => r.Next(8) == 0 ? Value(r, 1) : Quote(r.Next(3) == 0 ? Pick(r, Strings) : "Menu"),
                "active" => r.Next(6) == 0 ? Value(r, 1) : r.Next(2) == 0 ? "true" : "false",
                "components" => r.Next(10) == 0 ? Value(r, 1) : List(r, r.Next(4), () => Component(r)),
                "children" when depth < 5 => r.Next(10) == 0 ? Value(r, 1) : List(r, r.Next(3), () => Node(r, depth + 1)),
                "prefab" => r.Next(6) == 0 ? Value(r, 1) : Quote(Pick(r, ["Card", "Loop", "Missing", "../Card", "Ca\0rd"])),
                "rect" => Rect(r),
                "overrides" => $"{{ {Quote(Pick(r, ["Face", "", "Nowhere", "Face/Deep"]))}: {(depth < 5 ? Node(r, depth + 1) : Value(r, 1))} }}",
                _ => Value(r, 2),
            };
            parts.Add($"{Quote(key)}: {value}");
        }
        return "{ " + string.Join(", ", parts) + " }";
    }

    /// <summary>
    /// About one component in twelve has no type, and its fields are picked without regard to that
    /// type.
    /// </summary>
    private static string Component(Random r)
    {
        var parts = new List<string>();
        if (r.Next(12) != 0) parts.Add($"\"type\": {(r.Next(12) == 0 ? Value(r, 1) : Quote(Pick(r, Types)))}");
        var fields = r.Next(4);
        for (var i = 0; i < fields; i++) parts.Add($"{Quote(Pick(r, Fields))}: {Value(r, 2)}");
        return "{ " + string.Join(", ", parts) + " }";
    }

    private static string Rect(Random r) => r.Next(4) switch
    {
        0 => Quote(Pick(r, ["fill", "top", "upper", "stretch-top", ""])),
        1 => Value(r, 2),
        _ => $"{{ \"anchor\": {Value(r, 1)}, \"pos\": {Value(r, 1)}, \"size\": [{Number(r)}, {Number(r)}], \"pivot\": {Value(r, 1)} }}",
    };

    /// <summary>
    /// At depth 0 only the first five arms can be drawn, none of which calls Value again; lists and
    /// objects pass depth - 1, so the recursion ends.
    /// </summary>
    private static string Value(Random r, int depth) => r.Next(depth > 0 ? 9 : 5) switch
    {
        0 => Number(r),
        1 => Quote(Pick(r, Strings)),
        2 => r.Next(2) == 0 ? "true" : "null",
        3 => $"{{ \"$ref\": {Quote(Pick(r, Strings))}{(r.Next(3) == 0 ? ", \"$component\": " + Quote(Pick(r, Types)) : "")} }}",
        4 => $"{{ \"$asset\": {(r.Next(2) == 0 ? Quote(Pick(r, Strings)) : Number(r))} }}",
        5 or 6 => List(r, r.Next(5), () => Value(r, depth - 1)),
        _ => $"{{ {Quote(Pick(r, Fields))}: {Value(r, depth - 1)} }}",
    };

    /// <summary>
    /// Includes edge values: 1e400 is beyond a double, -2147483649 is one below the smallest Int32,
    /// and the twenty nines exceed a UInt64.
    /// </summary>
    private static string Number(Random r) => r.Next(6) switch
    {
        0 => "0",
        1 => r.Next(-5, 5).ToString(System.Globalization.CultureInfo.InvariantCulture),
        2 => "1e400",
        3 => "-2147483649",
        4 => "0.5",
        _ => "99999999999999999999",
    };

    private static string List(Random r, int count, Func<string> item)
    {
        var items = new string[count];
        for (var i = 0; i < count; i++) items[i] = item();
        return "[" + string.Join(", ", items) + "]";
    }

    /// <summary>
    /// The array must not be empty, or the index would be out of range.
    /// </summary>
    private static string Pick(Random r, string[] from) => from[r.Next(from.Length)];

    /// <summary>
    /// Serializing escapes control characters, so a NUL in a name arrives as valid JSON and gets
    /// past the reader to the content code.
    /// </summary>
    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
