using System.Numerics;
using Roomfire.Platform;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Bursts run headless: counts, lifetimes, fading, self-removal, one burst per instance.</summary>
public class EffectsParticleBurstTests
{
    private const float Dt = 1f / 16;

    private static ParticleBurstSettings Quick(int count = 6) => new()
    {
        count = count,
        speedMin = 10, speedMax = 20,
        lifeMin = 0.25f, lifeMax = 0.5f,
        sprite = new Sprite("spark", 2, 2, new uint[4]),
    };

    private static List<SpriteRenderer> Renderers(SceneObject burst) =>
        Enumerable.Range(0, burst.transform.ChildCount).Select(i => burst.transform.GetChild(i).gameObject.GetComponent<SpriteRenderer>()!).ToList();

    [Fact]
    public void SpawnThrowsCountParticlesAtOnce_RemovesThemAfterLifetime_ThenItself()
    {
        var e = TestEngine.Create();
        var b = ParticleBurst.Spawn(new Vector3(100, 50, 0), Quick(6));
        var o = b.gameObject;
        Assert.Equal(6, b.AliveCount);
        Assert.Equal(6, o.transform.ChildCount);
        var parts = Renderers(o);
        Assert.All(parts, r => Assert.True(r.IsAlive()));
        Assert.All(parts, r => Kit.Near(new Vector3(100, 50, 0), r.transform.Position));

        e.Frames(3, Dt); // 0.1875 s: everything still flies, and has moved
        Assert.Equal(6, b.AliveCount);
        Assert.All(parts, r =>
        {
            float d = (r.transform.Position - new Vector3(100, 50, 0)).Length();
            Assert.InRange(d, 10 * 2 * Dt - 1e-3f, 20 * 3 * Dt + 1e-3f);
        });

        e.Frames(5, Dt); // 0.5 s: every lifetime is over
        Assert.All(parts, r => Assert.False(r.gameObject.IsAlive()));
        Assert.Equal(0, b.AliveCount);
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
        var r = Renderers(b.gameObject)[0];
        var alphas = new List<float>();
        for (int i = 0; i < 15; i++) { e.Frame(Dt); alphas.Add(r.color.a); }
        Assert.All(alphas.Take(8), a => Assert.Equal(0.8f, a)); // first half of the life: no fade
        for (int i = 8; i < alphas.Count; i++) Assert.True(alphas[i] < alphas[i - 1], $"frame {i}: {alphas[i]} after {alphas[i - 1]}");
        Kit.Near(0.8f * (1 - (15 * Dt - 0.5f) / 0.5f), alphas[^1], 1e-4f);
        Assert.Equal(0.5f, r.color.g); // tint kept
    }

    [Fact]
    public void SpeedSpinScaleAndDragFollowSettings()
    {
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
        var t = b.transform.GetChild(0);
        e.Frames(16, Dt); // 1 s
        Kit.Near(new Vector3(0, 32, 0), t.Position, 1e-3f);
        Kit.Near(90f, t.Rotation, 1e-3f);
        Kit.Near(2f, t.LocalScale.X, 1e-4f);

        s.drag = 1;
        var dragged = ParticleBurst.Spawn(Vector3.Zero, s).transform.GetChild(0);
        e.Frames(16, Dt);
        Assert.InRange(dragged.Position.Y, 32 * 0.6f, 32 * 0.66f); // (1 - e^-1) of the free flight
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
        b.settings.count = 3; // the creator tunes one hit right after placing it
        Assert.NotSame(a.settings, b.settings);
        Assert.False(a.HasBurst);

        e.Frame(Dt);
        Assert.Equal(5, a.AliveCount);
        Assert.Equal(3, b.AliveCount);
        a.Burst(); // a second call does nothing
        e.Frames(3, Dt);
        Assert.Equal(5, a.transform.ChildCount);
        Assert.Equal(0, tpl.transform.ChildCount);
        Assert.Equal(5, tpl.GetComponent<ParticleBurst>()!.settings.count);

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
        var b = SceneObject.Instantiate(a.gameObject, new Vector3(50, 0, 0)).GetComponent<ParticleBurst>()!;
        e.Frame(Dt);
        Assert.Equal(4, b.AliveCount);
        Assert.Equal(4, b.transform.ChildCount); // no second burst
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
        var s = Quick(60);
        s.sprites = new List<Sprite> { s1, s2 };
        s.sortingOrder = 7;
        var rs = Renderers(ParticleBurst.Spawn(Vector3.Zero, s).gameObject);
        Assert.Contains(rs, r => r.sprite == s1);
        Assert.Contains(rs, r => r.sprite == s2);
        Assert.All(rs, r => Assert.Equal(7, r.sortingOrder));

        var plain = new ParticleBurstSettings { count = 2 };
        Assert.All(Renderers(ParticleBurst.Spawn(Vector3.Zero, plain).gameObject), r => Assert.Same(ParticleBurst.Pixel, r.sprite));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void EmptyBurstRemovesItselfWithoutComplaint(int count)
    {
        var e = TestEngine.Create();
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
        e.Frames(50, Dt);
        Assert.Equal(3, b.AliveCount);
        Assert.All(Renderers(b.gameObject), r => Kit.Near(Vector3.Zero, r.transform.Position));
    }
}
