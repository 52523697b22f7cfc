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

    /// <summary>
    /// The seams: static properties that can be set and hold a delegate, or hold an interface behind a public setter
    /// (a record a dialog reads).
    /// </summary>
    private static List<PropertyInfo> Seams() =>
        [.. Types().SelectMany(t => t.GetProperties(Statics))
            .Where(p => p.GetMethod is not null && p.SetMethod is not null)
            .Where(p => typeof(Delegate).IsAssignableFrom(p.PropertyType) || (p.PropertyType.IsInterface && p.SetMethod!.IsPublic))];

    /// <summary>A value of the seam's type that no code holds: a delegate returning its result's default, or a proxy.</summary>
    private static object Marker(Type type)
    {
        if (type.IsInterface) return DispatchProxy.Create(type, typeof(MarkerProxy));
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    public class MarkerProxy : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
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
        Assert.Contains(seams, p => Name(p) == "Vorel.RecoveryConfirm.Player");
        var markers = new Dictionary<PropertyInfo, object>();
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
    public void Every_seam_has_its_default_in_a_fresh_engine()
    {
        // A seam may be empty only where its type says so (no recorder, no drops shown): nothing the boot runs meets a
        // missing one it relies on.
        var nullability = new NullabilityInfoContext();
        using var host = new HeadlessHost();
        var missing = Seams()
            .Where(p => nullability.Create(p).ReadState != NullabilityState.Nullable)
            .Where(p => p.GetValue(null) is null).Select(Name).ToList();
        Assert.Empty(missing);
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
