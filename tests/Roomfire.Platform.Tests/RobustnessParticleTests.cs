/*
 * Spawns particle bursts with broken lifetimes, a huge count or settings removed later, and runs
 * frames to see that they still end or stay within the cap.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Effects;
using Xunit;

namespace Roomfire.Platform.Tests;

public class RobustnessParticleTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_broken_lifetime_ends_the_particles_instead_of_keeping_them_for_ever(float life)
    {
        var e = TestEngine.Create();
        // Age never reaches an infinite lifetime, and comparisons with NaN are false, so a plain
        // age check would keep these particles alive.
        var b = ParticleBurst.Spawn(Vector3.Zero, new ParticleBurstSettings { count = 3, lifeMin = life, lifeMax = life, speedMin = float.NaN });
        e.Frames(3);
        Assert.Equal(0, b.AliveCount);
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void A_huge_count_is_capped_with_a_message()
    {
        var e = TestEngine.Create();
        var lines = new List<string>();
        ParticleBurst b;
        using (Log.Capture(lines.Add))
            b = ParticleBurst.Spawn(Vector3.Zero, new ParticleBurstSettings { count = int.MaxValue });
        // No frame has run yet, so the alive count is the number that Spawn really made.
        Assert.Equal(ParticleBurst.MaxParticles, b.AliveCount);
        Assert.Contains(lines, l => l.Contains($"{int.MaxValue} particles") && l.Contains($"{ParticleBurst.MaxParticles}"));
    }

    [Fact]
    public void Settings_cleared_after_the_burst_do_not_fail_every_frame()
    {
        var e = TestEngine.Create();
        var b = ParticleBurst.Spawn(Vector3.Zero, new ParticleBurstSettings { count = 2 });
        // The particles already exist, so the later frames have to age and end them without
        // reading the settings.
        b.settings = null!;
        e.Frames(60);
        Assert.False(b.IsAlive());
    }
}
