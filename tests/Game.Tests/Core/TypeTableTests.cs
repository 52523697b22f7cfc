using System.CodeDom.Compiler;
using System.Reflection;
using Platform;
using Platform.Graphs;

namespace Game.Tests.Core;

/// <summary>The build-time table of type names against what reflection lists: content must resolve the same types either way.</summary>
public sealed class TypeTableTests
{
    public static TheoryData<string> Assemblies => [typeof(Component).Assembly.GetName().Name!, typeof(Vorel.GameContent).Assembly.GetName().Name!];

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_table_lists_every_type_reflection_lists_with_the_same_component_mark(string name)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == name);
        var table = TypeTables.Listed(assembly) ?? throw new Xunit.Sdk.XunitException($"{name} has no build-time table");
        var listed = table.ToDictionary(r => r.FullName, r => r.Component);
        var reflected = assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !IsCompilers(t))
            .ToDictionary(t => t.FullName!, t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t));
        Assert.Empty(reflected.Keys.Where(n => !WrittenByAnotherGenerator(assembly.GetType(n))).Except(listed.Keys));
        Assert.Empty(listed.Keys.Except(reflected.Keys));
        Assert.Empty(listed.Where(r => reflected[r.Key] != r.Value).Select(r => r.Key));
        // Every name the table holds is one the assembly resolves.
        foreach (var full in listed.Keys) Assert.NotNull(assembly.GetType(full));
    }

    [Fact]
    public void Names_resolve_in_simple_full_and_dotted_nested_forms()
    {
        Vorel.GameContent.Register();
        Assert.Equal(typeof(TitleEngine.ActionLogo), AuthoredTypes.Resolve("ActionLogo", typeof(Platform.Graphs.ActionTask), "task"));
        Assert.Equal(typeof(TitleEngine.ActionLogo.Type), AuthoredTypes.Resolve("TitleEngine.ActionLogo.Type", typeof(Enum), "enum"));
        Assert.Equal(typeof(TitleEngine.UI.CompanyLogo), ComponentTypes.Resolve("TitleEngine.UI.CompanyLogo"));
    }

    // As the registries tell the compiler's own types (closures, iterators, embedded attributes) apart.
    private static bool IsCompilers(Type t) =>
        t.FullName!.Contains('<', StringComparison.Ordinal) || t.Namespace is "System.Runtime.CompilerServices" or "Microsoft.CodeAnalysis";

    // The table is written from the sources; what generators add beside them (the table itself, the wire packers'
    // resolver and the formatters nested in each packed type) is never named by content.
    private static bool WrittenByAnotherGenerator(Type? t) =>
        t is not null && (t.IsDefined(typeof(GeneratedCodeAttribute)) || t.Namespace == "MessagePack" ||
                          t.DeclaringType is { } outer && (t.Name.EndsWith("Formatter", StringComparison.Ordinal) || WrittenByAnotherGenerator(outer)));
}
