/*
 * Exercises particle systems on a stepped host, in two halves. ParticleTests sets up a parent and
 * a child in code and checks that play, stop, clear and simulate on the parent carry the child
 * along. EmitterTests writes JSON effects into content, plays them through a ParticleSystem, and
 * judges them by live counts and by the quads in the last drawn frame. Nothing plays on awake, so
 * each test sets its system up first and then calls Play or Simulate.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.UI;

public class ParticleTests : EngineTest
{
    /// <summary>
    /// Builds a one-shot parent with a one-shot child below it. The child outlasts the parent on
    /// purpose, by 3 s in all against 1.5 s, which leaves a stretch where only the child is alive
    /// and IsAlive must tell the two apart.
    /// </summary>
    private (ParticleSystem Parent, ParticleSystem Child) Make()
    {
        var parent = new GameObject("Fx", typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        var childGo = new GameObject("Sparks", typeof(ParticleSystem));
        childGo.Transform.SetParent(parent.Transform, false);
        var child = childGo.GetComponent<ParticleSystem>()!;
        foreach (var p in new[] { parent, child })
        {
            p.Loop = false;
            p.PlayOnAwake = false;
        }
        parent.Duration = 1;
        parent.StartLifetime = 0.5f;
        child.Duration = 2;
        child.StartLifetime = 1;
        return (parent, child);
    }

    [Fact]
    public void A_one_shot_effect_stays_alive_while_it_or_a_child_emits_or_shows_particles()
    {
        var (fx, sparks) = Make();
        Assert.False(fx.IsAlive());
        fx.Play();
        Host.StepSeconds(1.6);
        Assert.False(fx.IsAlive(withChildren: false)); // done at 1 s, particles gone at 1.5 s
        Assert.True(fx.IsAlive()); // the child runs 2 s and its particles 1 s more
        // 3.1 s in all, just past the child's end at 3 s.
        Host.StepSeconds(1.5);
        Assert.False(fx.IsAlive());
        Assert.True(fx.IsStopped && sparks.IsStopped);
    }

    [Fact]
    public void Stop_lets_particles_live_out_clear_removes_them_and_simulate_jumps_ahead()
    {
        var (fx, sparks) = Make();
        fx.Play();
        Host.StepSeconds(0.5);
        // Stopping ends emission at once, but what was emitted lives on, so the effect still
        // counts as alive.
        fx.Stop();
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsAlive());
        // With emission already stopped, removing the particles leaves nothing alive, in the child
        // either.
        fx.Clear();
        Assert.False(fx.IsAlive());

        fx.Simulate(0.75f);
        Assert.True(fx.IsPaused);
        Assert.Equal(0.75f, fx.Time, 3);
        Assert.Equal(0.75f, sparks.Time, 3);
        Host.StepSeconds(1);
        Assert.Equal(0.75f, fx.Time, 3); // paused where it was simulated to
        // Play goes on from the simulated time: 0.75 + 0.3 = 1.05 s passes the 1 s duration, so
        // emission is over. A restart from zero would stand at 0.3 s and still emit.
        fx.Play();
        Host.StepSeconds(0.3);
        Assert.True(fx.Time > 0.99f && !fx.IsEmitting);
    }
}

/// <summary>Emitters from content: their timing rules, shapes and spaces, the draw list they make, and bad files.</summary>
public class EmitterTests : EngineTest
{
    /// <summary>
    /// Writes the document under the effect's name, then points a new system at it. Effects that
    /// must differ within one test need different names, or the later file replaces the earlier
    /// one.
    /// </summary>
    private ParticleSystem Emitter(string json, string name = "fx")
    {
        WriteContent($"particles/{name}.json", json);
        var go = new GameObject(name);
        var p = go.AddComponent<ParticleSystem>();
        p.Effect = name;
        p.PlayOnAwake = false;
        return p;
    }

    /// <summary>
    /// Evaluated anew on each use, against whatever frame was drawn last, and it mixes the quads of
    /// all emitters. Call ToList to keep positions across a step.
    /// </summary>
    private IEnumerable<DrawCommand> Quads => Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == DrawKind.Quad);

    // Each case: a document, then (seconds stepped on from the check before, live particles then).
    public static TheoryData<string, string, (double Seconds, int Count)[]> Timing() => new()
    {
        { "rate × time", """{ "rate": 30, "lifetime": 10, "duration": 10 }""", [(1, 30), (1, 60)] },
        { "bursts at their times", """{ "rate": 0, "lifetime": 10, "duration": 2, "loop": false, "bursts": [{ "time": 0.5, "count": 7 }, { "time": 0, "count": 5 }] }""",
            [(0.25, 5), (0.5, 12), (1.5, 12)] },
        { "bursts again each pass", """{ "rate": 0, "lifetime": 10, "duration": 0.5, "bursts": [{ "time": 0, "count": 3 }] }""", [(0.25, 3), (0.5, 6), (0.5, 9)] },
        { "lifetime ends", """{ "rate": 0, "lifetime": 0.5, "bursts": [{ "time": 0, "count": 10 }] }""", [(0.4, 10), (0.2, 0)] },
        { "the cap holds", """{ "rate": 1000, "lifetime": 10, "maxParticles": 50 }""", [(1, 50)] },
        { "prewarm starts full", """{ "rate": 20, "lifetime": 1, "duration": 2, "prewarm": true }""", [(0, 20), (1, 20)] },
    };

    /// <summary>
    /// The seconds add up from check to check: in the case with bursts at 0.5 s and 0 s, the checks
    /// fall at 0.25, 0.75 and 2.25 s, giving 5, then 5 + 7 = 12, and still 12 once the duration is
    /// over. The bursts are listed out of order there, so file order must not matter.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timing))]
    public void Emission_follows_the_timing_rules(string rule, string json, (double Seconds, int Count)[] checks)
    {
        var fx = Emitter(json);
        fx.Play();
        foreach (var (seconds, count) in checks)
        {
            Host.StepSeconds(seconds);
            // Counts must be exact except for prewarm, which holds a balance of births and deaths
            // around 20 a second × 1 s of life = 20 and may be one off.
            Assert.True(Math.Abs(fx.ParticleCount - count) <= (rule.StartsWith("prewarm", StringComparison.Ordinal) ? 1 : 0),
                $"{rule}: {count} expected after {seconds} s more, {fx.ParticleCount} alive");
        }
    }

    [Fact]
    public void A_one_shot_emitter_ends_reports_done_once_and_plays_alike_again()
    {
        var fx = Emitter("""{ "rate": 20, "lifetime": 0.25, "duration": 0.5, "loop": false, "speed": [10, 90], "direction": 45 }""");
        var stops = 0;
        fx.Stopped += () => stops++;
        fx.Play();
        Host.Step();
        var first = Quads.Select(q => q.P0).ToList();
        // Emission of 0.5 s plus 0.25 s of life is about 45 frames, well within the limit of 120.
        Assert.True(Host.RunUntil(() => fx.IsStopped, 120), "the emitter ended");
        // Further frames give a second Stopped event the chance to show up before the count is
        // checked.
        Host.Step(10);
        Assert.Equal(1, stops);
        Assert.False(fx.IsAlive());
        Assert.Empty(Quads);

        fx.Play();
        Host.Step();
        Assert.Equal(first, Quads.Select(q => q.P0)); // the seed again: the same particles
    }

    [Fact]
    public void Two_emitters_of_one_seed_step_identically_and_another_seed_differs()
    {
        // SEED is a placeholder replaced before parsing. The two emitters with seed 7 load
        // separate files, so their likeness comes from equal content and seed, not from a shared
        // name.
        const string Doc = """{ "rate": 40, "lifetime": 1, "speed": [20, 200], "gravity": [0, -300], "shape": "circle", "radius": 30, "seed": SEED }""";
        var a = Emitter(Doc.Replace("SEED", "7", StringComparison.Ordinal), "a");
        var b = Emitter(Doc.Replace("SEED", "7", StringComparison.Ordinal), "b");
        var c = Emitter(Doc.Replace("SEED", "8", StringComparison.Ordinal), "c");
        foreach (var e in new[] { a, b, c }) e.Play();
        // 0.75 s is less than the 1 s lifetime, so no particle has died yet.
        Host.Step(45);
        // Each emitter draws as one run of quads, in registration order.
        var quads = Quads.ToList();
        // The runs are cut out by count below, which only works if the frame holds no other quads.
        Assert.Equal(a.ParticleCount + b.ParticleCount + c.ParticleCount, quads.Count);
        var runA = quads.Take(a.ParticleCount).Select(q => q.P0).ToList();
        var runB = quads.Skip(a.ParticleCount).Take(b.ParticleCount).Select(q => q.P0).ToList();
        var runC = quads.Skip(a.ParticleCount + b.ParticleCount).Select(q => q.P0).ToList();
        Assert.Equal(runA, runB);
        Assert.NotEqual(runA, runC);
    }

    // Where a shape puts and sends particles: checked on positions after one short step, relative to the emitter.
    public static TheoryData<string, string, Func<Vector2, bool>> Shapes() => new()
    {
        { "point", """{ "shape": "point", "speed": 60 }""", p => MathF.Abs(p.Length() - 1) < 0.05f },
        { "circle", """{ "shape": "circle", "radius": 40, "speed": 0 }""", p => p.Length() <= 40.01f },
        { "cone up 20°", """{ "shape": "cone", "angle": 20, "speed": 60 }""", p => MathF.Abs(MathF.Atan2(p.X, p.Y)) <= 10.01f * MathF.PI / 180 },
        { "box", """{ "shape": "box", "box": [100, 20], "speed": 0 }""", p => MathF.Abs(p.X) <= 50.01f && MathF.Abs(p.Y) <= 10.01f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_emits_from_and_along_its_region(string shape, string json, Func<Vector2, bool> inside)
    {
        // Puts the shared settings in front of the shape's own. Replace acts on every opening
        // brace, so a shape case must stay a flat object.
        var fx = Emitter(json.Replace("{", """{ "rate": 0, "lifetime": 5, "size": 0.01, "bursts": [{ "time": 0, "count": 200 }], """, StringComparison.Ordinal));
        fx.Transform.Position = new Vector3(300, 500, 0);
        fx.Play();
        Host.Step(2); // made in the first frame, moved once in the second
        // P0 and P2 are opposite corners, so their middle is the particle's centre, here taken
        // relative to the emitter.
        var centres = Quads.Select(q => (q.P0 + q.P2) / 2 - new Vector2(300, 500)).ToList();
        Assert.Equal(200, centres.Count);
        // Speeds of 60 over one 1/60 s step: one unit from the origin.
        Assert.All(centres, c => Assert.True(inside(c), $"{shape}: {c} outside"));
        // Without this, particles piled on one spot inside the region would pass the check above.
        Assert.True(centres.Distinct().Count() > 100, $"{shape}: particles spread");
    }

    [Theory]
    [InlineData("world", 0)]
    [InlineData("local", 100)]
    public void World_particles_stay_where_they_were_emitted_and_local_ones_follow(string space, float follows)
    {
        // With no speed and a long life, the single particle can only shift because its emitter
        // does.
        var fx = Emitter($$"""{ "space": "{{space}}", "speed": 0, "rate": 0, "lifetime": 5, "bursts": [{ "time": 0, "count": 1 }] }""");
        fx.Play();
        Host.Step();
        var before = Quads.Single().P0;
        fx.Transform.Position += new Vector3(100, 0, 0);
        Host.Step();
        Assert.Equal(before.X + follows, Quads.Single().P0.X, 3);
    }

    [Fact]
    public void Size_and_colour_follow_their_stops_and_the_blend_reaches_every_quad()
    {
        // Three colours put their stops at 0, 0.5 and 1 of the lifetime, so half a second into a 1
        // s life lands on the opaque red.
        var fx = Emitter("""{ "speed": 0, "rate": 0, "lifetime": 1, "bursts": [{ "time": 0, "count": 1 }], "size": [10, 30], "color": ["#FF000000", "#FF0000FF", "#0000FFFF"], "blend": "additive" }""");
        fx.Play();
        Host.StepSeconds(0.5);
        var q = Quads.Single();
        Assert.Equal(BlendMode.Additive, q.Blend);
        // One frame changes the size by 20 / 60, about 0.33, so the margin of 0.5 allows a single
        // frame's difference.
        Assert.InRange(q.P2.X - q.P0.X, 19.5f, 20.5f); // half way: 20
        Assert.InRange(q.Color.R, 0.95f, 1f); // the middle stop
        Assert.InRange(q.Color.A, 0.95f, 1f);
    }

    /// <summary>
    /// Each document comes with the text its error must contain: the field at fault, or the
    /// effect's name where the JSON breaks off and there is no field to blame.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { """{ "rate": -1 }""", "'rate'" },
        { """{ "duration": 0 }""", "'duration'" },
        { """{ "lifetime": [2, 1] }""", "'lifetime'" },
        { """{ "shape": "star" }""", "'shape'" },
        { """{ "space": "screen" }""", "'space'" },
        { """{ "blend": "glow" }""", "'blend'" },
        { """{ "color": ["red"] }""", "'color'" },
        { """{ "maxParticles": 1000000 }""", "'maxParticles'" },
        { """{ "bursts": [{ "time": -1, "count": 3 }] }""", "'bursts'" },
        { """{ "rate": 3 """, "fx" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_emitter_is_refused_by_name_and_the_system_keeps_its_settings(string json, string names)
    {
        var e = Assert.Throws<ContentException>(() => ParticleEmitter.Parse(json, "fx"));
        Assert.Contains(names, e.Message);

        // The same document through a component is logged, not thrown. The capture opens before
        // the system exists, so an error raised as early as setting Effect is caught.
        using var log = new LogCapture();
        var fx = Emitter(json);
        // Set in code after the refused document: 5 a second for 1 s must give exactly 5
        // particles.
        fx.EmissionRate = 5;
        fx.Play();
        Host.StepSeconds(1);
        Assert.True(log.Contains(LogLevel.Error, "particles/fx.json"));
        Assert.Equal(5, fx.ParticleCount);
    }
}
