using Platform.Rendering;

namespace Platform.Tests.UI;

public class ParticleTests : EngineTest
{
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
        fx.Stop();
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsAlive());
        fx.Clear();
        Assert.False(fx.IsAlive());

        fx.Simulate(0.75f);
        Assert.True(fx.IsPaused);
        Assert.Equal(0.75f, fx.Time, 3);
        Assert.Equal(0.75f, sparks.Time, 3);
        Host.StepSeconds(1);
        Assert.Equal(0.75f, fx.Time, 3); // paused where it was simulated to
        fx.Play();
        Host.StepSeconds(0.3);
        Assert.True(fx.Time > 0.99f && !fx.IsEmitting);
    }
}
