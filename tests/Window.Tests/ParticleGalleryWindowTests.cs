namespace Window.Tests;

/// <summary>The particle gallery in a real window: each emitter kind shows its particles where it stands.</summary>
public class ParticleGalleryWindowTests
{
    // Each emitter's spot (screenshot pixels, origin upper left) and a colour test for its particles there.
    private static readonly (string Name, int X, int Y, Func<(int R, int G, int B), bool> Shows)[] Spots =
    [
        ("fountain (normal, blue)", 160, 1136 - 900, c => c.B > 0x90 && c.B > c.R + 0x30),
        ("ring (additive, gold)", 480 + 70, 1136 - 850, c => c.R > 0xA0 && c.G > 0x60),
        ("cone (screen, pink)", 100 + 60, 1136 - 520, c => c.R > 0x80 && c.R > c.G + 0x30),
        ("burst (additive, yellow)", 160, 1136 - 220, c => c.R > 0xA0 && c.G > 0x80),
        ("smoke (multiply, darker blue over the panel)", 480, 1136 - 200, c => c.R < 0xC0 && c.B > c.R),
    ];

    [SkippableFact]
    public void Each_emitter_kind_shows_its_particles_in_its_colours()
    {
        var px = WindowRoad.KeptShotAfter("gallery-particles", "--scene", "GalleryParticles", "--wait-for", "/Canvas/SmokeLabel");
        foreach (var (name, x, y, shows) in Spots)
        {
            // Particles are small and scattered: some pixel of the 40 × 40 box around the spot shows them.
            var found = false;
            for (var dy = -20; dy <= 20 && !found; dy += 2)
                for (var dx = -20; dx <= 20 && !found; dx += 2)
                    found = shows(WindowRoad.At(px, x + dx, y + dy));
            Assert.True(found, $"{name}: no particle colour near {x},{y}");
        }
    }
}
