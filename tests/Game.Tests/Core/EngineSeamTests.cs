using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform;
using Platform.Hosting;

namespace Game.Tests.Core;

/// <summary>
/// Every replaceable piece of behaviour the game keeps behind a static name (a test seam: what quits, what opens a page,
/// a clock, a sender) belongs to the engine it was set in, so one test's replacement never reaches the next run.
/// </summary>
public sealed class EngineSeamTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> Types() =>
        typeof(Vorel.GameContent).Assembly.GetTypes().Append(typeof(Browser)).Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)));

    /// <summary>Static properties of a delegate type that can be set: the seams.</summary>
    private static List<PropertyInfo> Seams() =>
        [.. Types().SelectMany(t => t.GetProperties(Statics))
            .Where(p => typeof(Delegate).IsAssignableFrom(p.PropertyType) && p.GetMethod is not null && p.SetMethod is not null)];

    /// <summary>A delegate of the seam's type that no code holds: it returns the default of its result.</summary>
    private static Delegate Marker(Type type)
    {
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    private static string Name(MemberInfo m) => $"{m.DeclaringType!.FullName}.{m.Name}";

    [Fact]
    public void A_seam_set_in_one_engine_is_not_seen_by_the_next()
    {
        var seams = Seams();
        // The seams the tests replace most are among them.
        Assert.Contains(seams, p => Name(p) == "TitleEngine.UI.TitleMenu.Quit");
        Assert.Contains(seams, p => Name(p) == "Platform.Browser.Opener");
        Assert.Contains(seams, p => Name(p) == "Api.RequestManager.Recorder");
        var markers = new Dictionary<PropertyInfo, Delegate>();
        using (new HeadlessHost())
        {
            foreach (var seam in seams)
            {
                markers[seam] = Marker(seam.PropertyType);
                seam.SetValue(null, markers[seam]);
                Assert.Same(markers[seam], seam.GetValue(null));
            }
        }
        using (new HeadlessHost())
        {
            var leaked = seams.Where(s => ReferenceEquals(s.GetValue(null), markers[s])).Select(Name).ToList();
            Assert.Empty(leaked);
        }
    }

    [Fact]
    public void No_delegate_is_kept_in_a_settable_static_field()
    {
        var fields = Types().SelectMany(t => t.GetFields(Statics))
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<', StringComparison.Ordinal))
            .Select(Name).ToList();
        Assert.Empty(fields);
    }
}
