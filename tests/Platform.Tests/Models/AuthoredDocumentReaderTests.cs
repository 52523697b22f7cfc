using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Platform.Bones;
using Platform.Models;
using Platform.Rendering;

namespace Platform.Tests.Models;

/// <summary>
/// The authored documents read through readers written at build time: every file in content reads to the same
/// values the reflection reader gives, and the readers keep its rules (any case, comments, a misspelt particle field
/// refused, enums by name).
/// </summary>
public class AuthoredDocumentReaderTests
{
    private static readonly ContentLoader Repo = ContentLoader.FromRepository();

    private static readonly JsonSerializerOptions ByReflection = new(RuntimeJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    public static TheoryData<string, Type> Files()
    {
        var data = new TheoryData<string, Type>();
        void Add(string folder, Func<string, bool> take, Type type)
        {
            foreach (var f in Directory.EnumerateFiles(Path.Combine(Repo.Root, folder), "*.json", SearchOption.AllDirectories).Where(take).Order())
                data.Add(Path.GetRelativePath(Repo.Root, f).Replace('\\', '/'), type);
        }
        Add("particles", _ => true, typeof(ParticleEmitter.Document));
        Add("models", f => f.EndsWith(".motion.json", StringComparison.Ordinal), typeof(ModelMotion));
        Add("models", f => f.EndsWith(".physics.json", StringComparison.Ordinal), typeof(ModelPhysicsRig));
        Add("models", f => Path.GetFileName(f).Split('.').Length == 2, typeof(ModelBuilder.ModelDocument));
        Add("bones/atlases", _ => true, typeof(BoneFigure.AtlasDocument));
        Add("bones", f => !f.Contains("atlases", StringComparison.Ordinal), typeof(BoneFigure.BoneFigureDocument));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_authored_file_reads_as_the_reflection_reader_reads_it(string file, Type type)
    {
        var text = File.ReadAllText(Repo.Resolve(file));
        Assert.IsNotType<DefaultJsonTypeInfoResolver>(RuntimeJson.Options.TypeInfoResolver);
        Assert.NotNull(RuntimeJsonContext.Default.GetTypeInfo(type));
        var generated = JsonSerializer.Deserialize(text, type, RuntimeJson.Options);
        var reflected = JsonSerializer.Deserialize(text, type, ByReflection);
        Assert.Equal(JsonSerializer.Serialize(reflected, type, ByReflection), JsonSerializer.Serialize(generated, type, ByReflection));
    }

    [Fact]
    public void The_written_readers_keep_the_reflection_readers_rules()
    {
        // Names in any case, comments, trailing commas, a single number for a range.
        var fx = ParticleEmitter.Parse("""{ "RATE": 3, /* a comment */ "lifetime": 0.5, "bursts": [{ "time": 0, "count": 2 },], }""", "fx");
        Assert.Equal(3, fx.Rate);
        Assert.Equal((0.5f, 0.5f), (fx.LifetimeMin, fx.LifetimeMax));
        Assert.Single(fx.Bursts);
        // A misspelt field is refused, not ignored.
        Assert.Contains("fx", Assert.Throws<ContentException>(() => ParticleEmitter.Parse("""{ "rat": 3 }""", "fx")).Message);
        // Each document the warm-up sets up has a written reader.
        Assert.All(RuntimeJson.DocumentTypes, t => Assert.NotNull(RuntimeJsonContext.Default.GetTypeInfo(t)));
        // Enums by name.
        var doc = ModelBuilder.Parse("""{ "drawables": [{ "id": "a", "blend": "Additive" }] }""");
        Assert.Equal(ModelBlend.Additive, doc.Drawables[0].Blend);
    }
}
