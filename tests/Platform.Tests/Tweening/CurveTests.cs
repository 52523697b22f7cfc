/*
 * Checks animation curves in two ways: evaluated directly against hand-worked values, and loaded
 * from JSON content. The first test picks a curve by the name in its data row and evaluates it at
 * one time. The second writes its own content files before loading, then reads the curves both
 * through the set and as single assets.
 */
namespace Platform.Tests.Tweening;

public class CurveTests : EngineTest
{
    // Hermite basis: h00 v0 + h10 dt m0 + h01 v1 + h11 dt m1, worked by hand for each row.
    public static TheoryData<string, float, float> Rows => new()
    {
        { "slope", 0.5f, 0.75f },     // (0,0,out 2)-(1,1,in 0): 0.125*2 + 0.5
        { "slope", 0.25f, 0.4375f },  // h10 0.140625 * 2 + h01 0.15625
        { "flat", 0.5f, 0.5f },
        { "flat", 0.25f, 0.15625f },
        { "wide", 1f, 5f },           // dt 2: s=0.5, v 0..10, flat tangents
        { "wide", 3f, 10f },          // clamped after the last key
        { "wide", -1f, 0f },          // clamped before the first key
        { "step", 0.99f, 0f },
        { "step", 1f, 1f },
        { "loop", 2.5f, 0.5f },
        { "pingpong", 1.25f, 0.84375f }, // folds back to 0.75 on the flat curve
        { "linear", 0.3f, 0.6f },
    };

    /// <summary>
    /// Keyframe arguments are time, value, incoming and outgoing tangent, the last two flat when
    /// omitted. An infinite outgoing tangent holds the left key's value until the next key's time,
    /// so "step" is still 0 at 0.99 and becomes 1 at 1.
    /// </summary>
    private static AnimationCurve Curve(string name) => name switch
    {
        "slope" => new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0)),
        "flat" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)),
        "wide" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 10)),
        "step" => new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1)),
        "loop" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)) { PostWrapMode = WrapMode.Loop },
        "pingpong" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)) { PostWrapMode = WrapMode.PingPong },
        _ => AnimationCurve.Linear(0, 0, 1, 2),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Curves_evaluate_the_hermite_segment_exactly(string curve, float time, float expected) =>
        Assert.Equal(expected, Curve(curve).Evaluate(time), 1e-6f);

    [Fact]
    public void A_named_curve_set_loads_from_content_and_a_bad_one_is_logged()
    {
        WriteContent("curves/Battle.json", """
            { "curves": {
                "Rise": { "keys": [[0, 0, 0, 2], [1, 1, 0, 0]], "postWrap": "Loop" },
                "Hold": [[0, 3], [1, 3]],
                "Jump": [[0, 0, 0, "inf"], [1, 1]]
            } }
            """);
        // The lone key has a time but no value, which makes the whole set fail to load.
        WriteContent("curves/Broken.json", """{ "curves": { "X": { "keys": [[0]] } } }""");
        using var log = new LogCapture();
        var set = CurveSet.Load(Host.Engine.Content, "Battle");
        Assert.NotNull(set);
        // Time 1.5 loops back to 0.5, where the segment gives 0.125 * 2 + 0.5 = 0.75.
        Assert.Equal(0.75f, set.Get("Rise")!.Evaluate(1.5f), 1e-6f);
        Assert.Equal(3f, set.Get("Hold")!.Evaluate(0.3f));
        Assert.Equal(0f, set.Get("Jump")!.Evaluate(0.5f));
        Assert.Null(set.Get("None"));
        Assert.Null(CurveSet.Load(Host.Engine.Content, "Broken"));
        Assert.Null(CurveSet.Load(Host.Engine.Content, "Missing"));
        Assert.True(log.Contains(LogLevel.Error, "Broken"));
        Assert.True(log.Contains(LogLevel.Error, "Missing"));
        // A component field names one curve of a set as an asset.
        Assert.Same(set.Get("Rise"), Host.Engine.Content.Load<AnimationCurve>("Battle/Rise"));
        Assert.Null(Host.Engine.Content.Load<AnimationCurve>("Battle/None"));
        Assert.Null(Host.Engine.Content.Load<AnimationCurve>("Missing/Rise"));
        // Without a slash the name cannot be split into set and curve, so the load gives null and
        // logs the expected form.
        Assert.Null(Host.Engine.Content.Load<AnimationCurve>("Rise"));
        Assert.True(log.Contains(LogLevel.Error, "SET/NAME"));
    }
}
