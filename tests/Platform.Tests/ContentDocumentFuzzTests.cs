/*
 * Feeds damaged content documents to their parsers and accepts two outcomes: a normal read or a
 * ContentException. Target maps a kind's name to the folder of its shipped files, a file name
 * filter and the action that parses (and for some kinds builds) the text. The fuzz run mutates
 * those files at random, while the Found cases replay single edits written in a small path
 * notation that Step resolves. A new kind needs both an entry in Kinds and an arm in Target.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Animation;
using Platform.Bones;
using Platform.Graphs;
using Platform.Models;
using Platform.Rendering;
using Platform.Scenario;
using Vorel.Testing;

namespace Platform.Tests;

/// <summary>
/// The documents bundles and the content folder carry (models, motions, bone figures and atlases, animators, particle
/// emitters, state graphs, behaviour trees, curves, scenario books), the shipped ones mutated in their tree and their
/// bytes: read (and built, where a screen builds them) or refused with a content error, nothing else.
/// </summary>
public sealed class ContentDocumentFuzzTests : EngineTest
{
    /// <summary>
    /// Serves both as the source of the seed files and as the loader handed to the parsers that
    /// take one, so a mutated graph can still look up the shipped graph it extends.
    /// </summary>
    private static readonly ContentLoader Repository = ContentLoader.FromRepository();

    /// <summary>
    /// Grows with the input, so a long document is allowed more than a short one: 1,024 bytes get
    /// 32 * 1024 * 1024 + 4096 * 1024, which is 36 * 1024 * 1024.
    /// </summary>
    private static long Budget(byte[] input) => 32L * 1024 * 1024 + 4096L * input.Length;

    public static TheoryData<string> Kinds => new() { "model", "motion", "physics", "figure", "bone atlas", "animator", "particles", "graph", "tree", "curves", "scenario book" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Mutated_documents_are_read_or_refused_as_content_errors(string kind)
    {
        var (folder, filter, use) = Target(kind);
        // Figures are searched in the top folder alone because the atlases, which have another
        // format, lie below it in bones/atlases. Sorting before Take(12) keeps the choice of seeds
        // independent of the order in which the file system lists them.
        var seeds = Directory.EnumerateFiles(Path.Combine(Repository.Root, folder), "*.json", kind == "figure" ? SearchOption.TopDirectoryOnly : SearchOption.AllDirectories)
            .Where(p => filter(Path.GetFileName(p))).Order(StringComparer.Ordinal).Take(12).Select(File.ReadAllBytes).ToArray();
        // A renamed folder or a filter that matches nothing fails here rather than leaving the run
        // without documents to mutate.
        Assert.NotEmpty(seeds);
        using var quiet = new LogCapture();
        Fuzz.Run("document " + kind, seeds, Fuzz.Inputs(1500), input =>
        {
            // Only ContentException counts as a refusal; another exception type, such as a null
            // reference or a duplicate key error, leaves the callback and is a finding.
            try
            {
                // Byte mutations may break the UTF-8; GetString puts replacement characters in
                // their place instead of throwing, so the parser still receives the text.
                use(Encoding.UTF8.GetString(input));
            }
            catch (ContentException)
            {
            }
        }, Budget, mutate: Fuzz.MutateJson);
    }

    /// <summary>Inputs the runs above found escaping (a null where a list's element or a member was counted on, a name given twice).</summary>
    public static TheoryData<string, string, string> Found => new()
    {
        { "model", "models/sample.json", "drawables[+]=null" },
        { "model", "models/sample.json", "parameters[+]=parameters[0]" },
        { "particles", "particles/ui/compose.json", "bursts[+]=null" },
        { "bone atlas", "bones/atlases/figure.json", "pictures=null" },
        { "figure", "bones/fighter.json", "clips[0].frames[0].keys[+]=null" },
    };

    [Theory]
    [MemberData(nameof(Found))]
    public void Documents_the_runs_found_are_refused_as_content_errors(string kind, string file, string edit)
    {
        // Shipped documents may carry comments, which JsonNode.Parse rejects unless told to skip
        // them.
        var doc = JsonNode.Parse(Repository.ReadText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // An edit reads "place=value". For "clips[0].frames[0].keys[+]=null" the walk goes through
        // clips[0] and frames[0], then appends null to keys; without "[+]" the last step names a
        // member to overwrite.
        var (place, value) = (edit[..edit.IndexOf('=')], edit[(edit.IndexOf('=') + 1)..]);
        var steps = place.Split('.');
        var parent = doc;
        foreach (var step in steps[..^1]) parent = Step(parent, step);
        var last = steps[^1];
        // A JsonNode can have only one parent, so parameters[0] must be cloned before it is added
        // to the array that already holds it. The value is resolved as a single step from the
        // root, so it cannot be a dotted path.
        var given = value == "null" ? null : Step(doc, value).DeepClone();
        if (last.EndsWith("[+]", StringComparison.Ordinal)) parent[last[..^3]]!.AsArray().Add(given);
        else parent[last] = given;

        Assert.Throws<ContentException>(() => Target(kind).Use(doc.ToJsonString()));
    }

    [Fact]
    public void A_graph_that_extends_another_with_a_key_given_twice_is_a_content_error()
    {
        const string json = """{ "extends": "Screen", "states": [ { "name": "Standby", "transitions": [], "transitions": [] } ] }""";
        Assert.Throws<ContentException>(() => GraphDefinition.Parse(json, "graphs/Fuzz.json", Repository));
    }

    /// <summary>
    /// Resolves one step: "frames[0]" gives element 0 of the member frames, and a step without a
    /// bracket gives the member itself, since IndexOf then returns -1.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step) => step.IndexOf('[') is var at and > 0
        ? node[step[..at]]![int.Parse(step[(at + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!
        : node[step]!;

    /// <summary>
    /// The models folder holds three kinds, told apart by ".motion." and ".physics." in the file
    /// name. The model and figure actions also build the object, and destroy it at once so that
    /// instances do not pile up over a run.
    /// </summary>
    private static (string Folder, Func<string, bool> Files, Action<string> Use) Target(string kind) => kind switch
    {
        "model" => ("models", f => !f.Contains(".motion.", StringComparison.Ordinal) && !f.Contains(".physics.", StringComparison.Ordinal), json =>
            EngineObject.DestroyImmediate(ModelBuilder.Build(ModelBuilder.Parse(json, "fuzz"), "Fuzz"))),
        "motion" => ("models", f => f.Contains(".motion.", StringComparison.Ordinal), json => ModelMotion.Parse(json, "fuzz")),
        "physics" => ("models", f => f.Contains(".physics.", StringComparison.Ordinal), json => ModelPhysicsRig.Parse(json, "fuzz")),
        "figure" => ("bones", f => true, json => EngineObject.DestroyImmediate(BoneFigure.Build(BoneFigure.ParseFigure(json, "fuzz"), "Fuzz"))),
        "bone atlas" => ("bones/atlases", f => true, json => BoneFigure.ParseAtlas(json, "fuzz")),
        "animator" => ("animators", f => true, json => AnimatorController.Parse(json, "animators/Fuzz.json", Repository)),
        "particles" => ("particles", f => true, json => ParticleEmitter.Parse(json, "fuzz")),
        "graph" => ("graphs", f => true, json => GraphDefinition.Parse(json, "graphs/Fuzz.json", Repository)),
        "tree" => ("trees", f => true, json => TreeDefinition.Parse(json, "trees/Fuzz.json", Repository)),
        "curves" => ("curves", f => true, json => CurveSet.Parse(json, "curves/Fuzz.json")),
        "scenario book" => ("scenario", f => true, json => ScenarioBook.Parse(json, "fuzz")),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
