using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Graphs;

namespace Platform.Tests.Graphs;

public sealed class AuthoredTypesTests
{
    [Fact]
    public void The_compilers_own_types_are_told_apart_by_name_as_their_attribute_tells_them()
    {
        // Closures, iterators, async machines, anonymous types and the attributes the compiler embeds; a machine inside a
        // closure does not always carry the attribute itself.
        static bool Generated(Type? t) => t is not null && (t.IsDefined(typeof(CompilerGeneratedAttribute)) || Generated(t.DeclaringType));
        foreach (var assembly in new[] { typeof(AuthoredTypes).Assembly, typeof(AuthoredTypesTests).Assembly })
            foreach (var t in ComponentTypes.TypesOf(assembly))
                Assert.True(Generated(t) == AuthoredTypes.IsCompilers(t), t.FullName);
    }
}
