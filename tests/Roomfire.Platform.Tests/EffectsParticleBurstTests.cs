/*
 * Runs particle bursts frame by frame without a window and checks their particles, their drawing
 * order and their end. A burst comes either from ParticleBurst.Spawn, which has its particles at
 * once, or from an instantiated template, which bursts in its first frame. After that the engine's
 * frames move, fade and remove the particles, and the burst's object goes once none are left. The
 * tests read the live particles through Particles and AliveCount, and what gets drawn through the
 * engine's rendering state.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Effects;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Bursts run headless: counts, lifetimes, fading, self-removal, one burst per instance, drawn from one array.</summary>
public class EffectsParticleBurstTests
{
    /// <summary>
    /// A sixteenth is exact in binary, so frame times add up without rounding: eight frames are
    /// exactly 0.5 s. Checks that sit right on a lifetime or fade boundary rely on this.
    /// </summary>
    private const float Dt = 1f / 16;

    /// <summary>
    /// Lifetimes fall between 4 and 8 frames of Dt. Tests that need an exact age set lifeMin and
    /// lifeMax to the same value.
    /// </summary>
    private static ParticleBurstSettings Quick(int count = 6) => new()
    {
        count = count,
        speedMin = 10, speedMax = 20,
        lifeMin = 0.25f, lifeMax = 0.5f,
        sprite = new Sprite("spark", 2, 2, new uint[4]),
    };

    private static ParticleBurst.Particle[] Parts(ParticleBurst b) => b.Particles.ToArray();

    private static Vector3 At(in ParticleBurst.Particle p) => new(p.position, 0);

    [Fact]
    public void SpawnThrowsCountParticlesAtOnce_RemovesThemAfterLifetime_ThenItself()
    {
        var e = TestEngine.Create();
        var b = ParticleBurst.Spawn(new Vector3(100, 50, 0), Quick(6));
        var o = b.gameObject;
        Assert.Equal(6, b.AliveCount);
        Assert.Equal(0, o.transform.ChildCount); // one array, no object per particle
        Assert.All(Parts(b), p => Kit.Near(new Vector3(100, 50, 0), At(p)));

        e.Frames(3, Dt); // 0.1875 s: everything still flies, and has moved
        Assert.Equal(6, b.AliveCount);
        Assert.All(Parts(b), p =>
        {
            float d = (At(p) - new Vector3(100, 50, 0)).Length();
            // The slowest particle is granted only two frames of flight and the fastest all three,
            // so distances from 1.25 to 3.75 pass.
            Assert.InRange(d, 10 * 2 * Dt - 1e-3f, 20 * 3 * Dt + 1e-3f);
        });

        // With the three frames before, this makes eight, which is lifeMax exactly: a particle
        // must be gone when its age reaches its lifetime, not a frame later.
        e.Frames(5, Dt); // 0.5 s: every lifetime is over
        Assert.Equal(0, b.AliveCount);
        Assert.Equal(0, e.Rendering.Particles.Count);
        Assert.True(b.IsFinished);
        e.Frame(Dt);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void AlphaFallsOverLife_FromFadeStart()
    {
        var e = TestEngine.Create();
        var s = Quick(4);
        s.lifeMin = s.lifeMax = 1f;
        s.fadeStart = 0.5f;
        s.color = new Color(1, 0.5f, 0, 0.8f);
        var b = ParticleBurst.Spawn(Vector3.Zero, s);
        var alphas = new List<float>();
        // Fifteen frames stop just short of the 1 s lifetime. A sixteenth would remove the
        // particles and leave index 0 with nothing to read.
        for (int i = 0; i < 15; i++) { e.Frame(Dt); alphas.Add(b.Particles[0].color.a); }
        Assert.All(alphas.Take(8), a => Assert.Equal(0.8f, a)); // first half of the life: no fade
        for (int i = 8; i < alphas.Count; i++) Assert.True(alphas[i] < alphas[i - 1], $"frame {i}: {alphas[i]} after {alphas[i - 1]}");
        // At 0.9375 s the fade is 0.875 done, so 0.8 * 0.125 = 0.1 is left. The fade scales the
        // tint's own alpha instead of starting from 1.
        Kit.Near(0.8f * (1 - (15 * Dt - 0.5f) / 0.5f), alphas[^1], 1e-4f);
        Assert.Equal(0.5f, b.Particles[0].color.g); // tint kept
    }

    [Fact]
    public void SpeedSpinScaleAndDragFollowSettings()
    {
        // Equal minimum and maximum, no spread and no random start angle take the chance out of
        // the burst, so exact values can be expected.
        var e = TestEngine.Create();
        var s = Quick(1);
        s.speedMin = s.speedMax = 32;
        s.spinMin = s.spinMax = 90;
        s.lifeMin = s.lifeMax = 2;
        s.directionAngle = 90;
        s.spreadAngle = 0;
        s.randomStartRotation = false;
        s.startScale = 1;
        s.endScale = 3;
        var b = ParticleBurst.Spawn(Vector3.Zero, s);
        e.Frames(16, Dt); // 1 s
        Kit.Near(new Vector3(0, 32, 0), At(b.Particles[0]), 1e-3f);
        Kit.Near(90f, b.Particles[0].rotation, 1e-3f);
        // Scale runs over the whole lifetime: 1 s of 2 s is halfway from 1 to 3.
        Kit.Near(2f, b.Particles[0].scale, 1e-4f);

        s.drag = 1;
        var dragged = ParticleBurst.Spawn(Vector3.Zero, s);
        e.Frames(16, Dt);
        Assert.InRange(dragged.Particles[0].position.Y, 32 * 0.6f, 32 * 0.66f); // (1 - e^-1) of the free flight
    }

    [Fact]
    public void EachTemplateInstanceBurstsOnce_WithSettingsWrittenAfterInstantiate()
    {
        var e = TestEngine.Create();
        var tpl = SceneObject.CreateTemplate("Sparks");
        tpl.AddComponent<ParticleBurst>().settings = Quick(5);
        Assert.Equal(0, tpl.transform.ChildCount);

        var a = SceneObject.Instantiate(tpl, new Vector3(10, 0, 0)).GetComponent<ParticleBurst>()!;
        var b = SceneObject.Instantiate(tpl, new Vector3(-10, 0, 0)).GetComponent<ParticleBurst>()!;
        // Instantiate must not burst yet. The particles are thrown in the first frame, so a count
        // written before it still takes effect.
        b.settings.count = 3; // the creator tunes one hit right after placing it
        // Each copy owns its settings. If they were shared, the 3 written to b would also change a
        // and the template, whose count is checked again further down.
        Assert.NotSame(a.settings, b.settings);
        Assert.False(a.HasBurst);

        e.Frame(Dt);
        Assert.Equal(5, a.AliveCount);
        Assert.Equal(3, b.AliveCount);
        a.Burst(); // a second call does nothing
        e.Frames(3, Dt);
        Assert.Equal(5, a.AliveCount);
        Assert.Equal(0, tpl.transform.ChildCount);
        Assert.Equal(5, tpl.GetComponent<ParticleBurst>()!.settings.count);

        // Fourteen frames in all are 0.875 s, well past the longest life of 0.5 s.
        e.Frames(10, Dt);
        Assert.False(a.gameObject.IsAlive());
        Assert.False(b.gameObject.IsAlive());
    }

    [Fact]
    public void CopyOfALiveBurstCarriesOnWithItsOwnParticles()
    {
        var e = TestEngine.Create();
        var s = Quick(4);
        s.lifeMin = s.lifeMax = 0.5f;
        var a = ParticleBurst.Spawn(Vector3.Zero, s);
        e.Frames(2, Dt);
        // The copy is made 0.125 s into a life of 0.5 s, so it has to take over the flying
        // particles and the fact that the burst has already happened.
        var b = SceneObject.Instantiate(a.gameObject, new Vector3(50, 0, 0)).GetComponent<ParticleBurst>()!;
        e.Frame(Dt);
        Assert.Equal(4, b.AliveCount); // no second burst
        Assert.Equal(8, e.Rendering.Particles.Count); // both drawn
        e.Frames(8, Dt);
        Assert.False(a.gameObject.IsAlive());
        Assert.False(b.gameObject.IsAlive());
    }

    [Fact]
    public void PicksFromSpriteList_DefaultsToPixel_KeepsSortingOrder()
    {
        TestEngine.Create();
        var s1 = new Sprite("a", 1, 1, new uint[1]);
        var s2 = new Sprite("b", 1, 1, new uint[1]);
        // With 60 particles and two sprites it is practically impossible that chance leaves one of
        // them out.
        var s = Quick(60);
        s.sprites = new List<Sprite> { s1, s2 };
        s.sortingOrder = 7;
        var rs = Parts(ParticleBurst.Spawn(Vector3.Zero, s));
        Assert.Contains(rs, p => p.sprite == s1);
        Assert.Contains(rs, p => p.sprite == s2);

        var plain = new ParticleBurstSettings { count = 2 };
        // Neither sprite nor sprites is set here, so the shared Pixel instance has to step in; a
        // new sprite of the same look would fail.
        Assert.All(Parts(ParticleBurst.Spawn(Vector3.Zero, plain)), p => Assert.Same(ParticleBurst.Pixel, p.sprite));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void EmptyBurstRemovesItselfWithoutComplaint(int count)
    {
        var e = TestEngine.Create();
        // The lifetime range is upside down as well (1 to -1), and picking from it must not throw
        // even when there is nothing to throw out.
        var b = ParticleBurst.Spawn(Vector3.Zero, new ParticleBurstSettings { count = count, lifeMin = 1, lifeMax = -1 });
        e.Frames(2, Dt);
        Assert.False(b.gameObject.IsAlive());
    }

    [Fact]
    public void TimeScaleZeroFreezesParticles()
    {
        var e = TestEngine.Create();
        var b = ParticleBurst.Spawn(Vector3.Zero, Quick(3));
        e.Time.TimeScale = 0;
        // Fifty frames of Dt are over 3 s, six times the longest life, so ageing as well as
        // movement has to follow the scaled time.
        e.Frames(50, Dt);
        Assert.Equal(3, b.AliveCount);
        Assert.All(Parts(b), p => Kit.Near(Vector3.Zero, At(p)));
    }

    private static SpriteRenderer SpriteAt(int order, string name)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(name, 2, 2, new uint[4]);
        r.sortingOrder = order;
        return r;
    }

    [Fact]
    public void ParticlesAreDrawnAmongTheSpritesByTheirOrder_WhileTheBurstIsActive()
    {
        var e = TestEngine.Create();
        SpriteAt(3, "below");
        SpriteAt(7, "level");
        SpriteAt(9, "above");
        var s = Quick(4);
        // This is the same order as "level". The burst is made later, so its particles come after
        // that sprite but still before order 9.
        s.sortingOrder = 7;
        var b = ParticleBurst.Spawn(Vector3.Zero, s);
        var order = new SpriteOrder();
        // Updates the order from the engine's current state on each call, so a change of activity
        // shows up without building a new SpriteOrder.
        string Drawn()
        {
            order.Update(e.Rendering);
            return string.Join(" ", order.Items.ToArray().Select(i => i.sprite.Name));
        }
        Assert.Equal("below level spark spark spark spark above", Drawn());
        b.gameObject.SetActive(false);
        Assert.Equal("below level above", Drawn());
        b.gameObject.SetActive(true);
        e.Frame(Dt);
        Assert.Equal("below level spark spark spark spark above", Drawn());
        e.Frames(10, Dt);
        Assert.Equal("below level above", Drawn());
    }

    [Fact]
    public void APooledBurstMadeAgainAndAgainAllocatesNothing()
    {
        var e = TestEngine.Create();
        var tpl = SceneObject.CreateTemplate("Sparks");
        tpl.PoolCopies = true;
        var s = Quick(8);
        // Shorter than two frames (0.125 s), so a copy is finished soon after it is made and can
        // be used again within the 30 rounds.
        s.lifeMin = s.lifeMax = 0.1f;
        tpl.AddComponent<ParticleBurst>().settings = s;
        void Hits()
        {
            for (int i = 0; i < 30; i++)
            {
                SceneObject.Instantiate(tpl, new Vector3(i, 0, 0));
                e.Frame(Dt);
            }
        }
        // The first round fills the pool and lets buffers grow. Without it those one-time
        // allocations would land in the measured runs.
        Hits();
        Assert.Equal(0, Allocations.Fewest(Hits));
    }
}
