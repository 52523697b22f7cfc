using Platform;
using Platform.Rendering;

/// <summary>Drives a particle effect on real time, so it plays while the game is paused.</summary>
public sealed class RealtimeEFX : Behaviour
{
    public ParticleSystem? particle;
    public double lastTime;

    protected override void OnEnable() => lastTime = Time.RealtimeSinceStartup;

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        var elapsed = (float)(now - lastTime);
        lastTime = now;
        if (particle is null) return;
        particle.Simulate(elapsed, withChildren: true, restart: false);
        if (particle.Time == 1.0f) particle.Stop();
    }
}
