/*
 * Tests how types are found by name for graphs and trees: which ones count as the compiler's own,
 * and how TypeNames resolves full, dotted and simple names. The lookup tests feed TypeNames
 * through Listed, a fixed list of three types, instead of scanning the assembly. The last test
 * makes two threads register one assembly at the same time.
 */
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
        // Runs over the library's assembly and this one, so the closures and iterators of the
        // tests are samples too. Generated walks outwards through the declaring types, so a type
        // nested in a generated one counts as generated.
        foreach (var assembly in new[] { typeof(AuthoredTypes).Assembly, typeof(AuthoredTypesTests).Assembly })
            foreach (var t in ComponentTypes.TypesOf(assembly))
                Assert.True(Generated(t) == AuthoredTypes.IsCompilers(t), t.FullName);
    }

    private sealed class Outer
    {
        public sealed class Shared;
    }

    /// <summary>
    /// Has the same simple name as Outer.Shared but another full name, which makes "Shared"
    /// ambiguous.
    /// </summary>
    private sealed class Shared;

    private static TypeRef[] Listed(Assembly assembly) =>
        [new TypeRef(typeof(Outer.Shared)), new TypeRef(typeof(Shared)), new TypeRef(typeof(AuthoredTypesTests))];

    [Fact]
    public void Names_are_full_dotted_and_simple_and_a_simple_name_two_types_share_is_ambiguous()
    {
        var names = new TypeNames();
        names.Add(typeof(AuthoredTypesTests).Assembly, () => Listed(typeof(AuthoredTypesTests).Assembly), componentsOnly: false, nestedWithDots: true);
        Assert.True(names.TryGetValue(typeof(Outer.Shared).FullName!, out var full));
        Assert.Equal(typeof(Outer.Shared), full!.Type);
        // Reflection joins nested types with '+'; nestedWithDots adds the spelling with '.', as in
        // AuthoredTypesTests.Outer.Shared.
        Assert.True(names.TryGetValue(typeof(Outer.Shared).FullName!.Replace('+', '.'), out var dotted));
        Assert.Equal(typeof(Outer.Shared), dotted!.Type);
        Assert.True(names.TryGetValue(nameof(AuthoredTypesTests), out var simple));
        Assert.Equal(typeof(AuthoredTypesTests), simple!.Type);
        // An ambiguous name is still found: the result is true with a null type, which differs
        // from a name nobody registered.
        Assert.True(names.TryGetValue(nameof(Shared), out var ambiguous));
        Assert.Null(ambiguous);
    }

    [Fact]
    public void An_assembly_registered_from_two_threads_is_listed_once_and_either_caller_finds_every_name_when_it_returns()
    {
        var names = new TypeNames();
        var assembly = typeof(AuthoredTypesTests).Assembly;
        var listings = 0;
        TypeRef? found = null;
        var second = new Thread(() =>
        {
            // This lister should never run, because the first thread is already listing the
            // assembly; if it did, listings would reach 2.
            names.Add(assembly, () =>
            {
                Interlocked.Increment(ref listings);
                return Listed(assembly);
            }, componentsOnly: false, nestedWithDots: false);
            names.TryGetValue(nameof(AuthoredTypesTests), out found);
        });
        names.Add(assembly, () =>
        {
            Interlocked.Increment(ref listings);
            // The second caller arrives while this one is still listing, and waits for it.
            second.Start();
            // Holds the first listing open until the second thread is seen blocked, which proves
            // the two calls overlap. The ten-second limit turns a thread that never blocks into a
            // failure, not a hang.
            Assert.True(SpinWait.SpinUntil(() => second.ThreadState.HasFlag(ThreadState.WaitSleepJoin), 10_000));
            return Listed(assembly);
        }, componentsOnly: false, nestedWithDots: false);
        // Joining before reading found ensures that the second thread's write is finished and
        // visible here.
        Assert.True(second.Join(10_000));
        Assert.Equal(typeof(AuthoredTypesTests), found?.Type);
        Assert.Equal(1, listings);
    }
}
