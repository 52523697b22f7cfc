namespace Platform.Tests;

/// <summary>Compiling a scene's code ahead runs none of it, and passes over scenes that are missing or malformed.</summary>
public sealed class WarmUpTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorel-warm-" + Guid.NewGuid().ToString("N"));

    public WarmUpTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "scenes", "Road.json"),
            """{ "objects": [ { "name": "Road", "components": [ { "type": "WarmUpProbe", "count": 3 } ], "children": [ { "name": "Broken", "components": [ { "type": "NoSuchType" } ] } ] } ] }""");
        File.WriteAllText(Path.Combine(_dir, "scenes", "Bad.json"), "{ not json");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public async Task A_scene_road_is_parsed_and_compiled_without_running_its_code_and_bad_scenes_are_passed_over()
    {
        var content = new ContentLoader(_dir);
        var warm = CodeWarmUp.StartScenes(content, ["Missing", "Bad", "Road"], [typeof(WarmUpProbe).Assembly]);
        await warm.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(0, WarmUpProbe.Made);
    }
}

public sealed class WarmUpProbe : Component
{
    public static int Made;

    public int count;

    public WarmUpProbe() => Made++;

    private void Update() => count++;
}

/// <summary>
/// An assembly compiled ahead of time beside its IL is told from one of IL only by its file's header, so the warm-ups
/// pass it over instead of loading all its types; one with no file is taken as IL only.
/// </summary>
public sealed class CompiledAheadTests
{
    public static TheoryData<string, bool> Assemblies => new()
    {
        { "the runtime's own library (shipped compiled)", true },
        { "this test assembly (IL only)", false },
        { "an assembly made at run time (no file)", false },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void An_assembly_is_compiled_ahead_only_where_its_file_says_so(string which, bool expected)
    {
        var assembly = which switch
        {
            "the runtime's own library (shipped compiled)" => typeof(object).Assembly,
            "this test assembly (IL only)" => typeof(CompiledAheadTests).Assembly,
            _ => System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new System.Reflection.AssemblyName("Made" + Guid.NewGuid().ToString("N")),
                System.Reflection.Emit.AssemblyBuilderAccess.Run),
        };
        Assert.Equal(expected, CodeWarmUp.CompiledAhead(assembly));
    }
}

/// <summary>
/// Generic code over value types has no ahead-of-time copy: the generic uses a type's methods reach (its fields',
/// locals' and calls' constructed types, generic methods over structs, the structs' comparers) compile ahead, so running
/// the methods afterwards compiles next to nothing.
/// </summary>
public sealed class GenericWarmUpTests
{
    [Fact]
    public void After_the_generic_uses_are_compiled_running_the_methods_compiles_only_their_own_code()
    {
        // Over types of their own, so one's compiling cannot serve the other.
        var cold = Run(new Uses<CellCold>(), prepare: false);
        var warm = Run(new Uses<CellWarm>(), prepare: true);
        Assert.True(cold >= 20, $"the unprepared twin compiles its generic uses where it runs them ({cold})");
        // The runtime may compile a dictionary's lookup again on its first call through an interface (one a dictionary).
        Assert.True(warm * 10 <= cold, $"{warm} methods compiled after warming, {cold} without");
    }

    // Compiles the type's own methods (those are not counted), optionally its generic uses, then counts what running
    // its methods compiles on this thread.
    private static long Run<TCell>(Uses<TCell> uses, bool prepare) where TCell : struct
    {
        CodeWarmUp.Prepare(typeof(Uses<TCell>));
        CodeWarmUp.Prepare(typeof(Holder<TCell>));
        if (prepare) Assert.True(CodeWarmUp.PrepareGenericUses([typeof(Uses<TCell>)]) > 0);
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(1, uses.Tally());
        Assert.Equal(1, uses.Pairs());
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    private sealed class Holder<TKey> where TKey : struct
    {
        private readonly Dictionary<TKey, int> _counts = [];

        public int Count(TKey key) => _counts[key] = _counts.GetValueOrDefault(key) + 1;
    }

    private readonly record struct CellCold(int X, int Y);
    private readonly record struct CellWarm(int X, int Y);

    private sealed class Uses<TCell> where TCell : struct
    {
        private readonly Dictionary<TCell, long> _tallies = [];
        private readonly Dictionary<TCell, string> _names = []; // code shared by every reference type held
        private readonly Holder<TCell> _held = new(); // a generic type of our own, read as it is closed

        public long Tally()
        {
            var c = default(TCell);
            _tallies[c] = _tallies.GetValueOrDefault(c) + 1;
            _names[c] = _names.TryGetValue(c, out var name) ? name + "+" : "one";
            _held.Count(c);
            return _tallies[c];
        }

        public int Pairs() => new List<(TCell, int)> { (default, 3) }.Count;
    }
}
