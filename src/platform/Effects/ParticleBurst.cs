using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Platform.Effects;

/// <summary>
/// Throws a handful of sprite particles from its object once (hit sparks, tile shards, explosions). Put it on a
/// template and instantiate at the hit point: each instance bursts once in its start step, so settings written
/// right after Instantiate still count. The particles are one array of the burst, not scene objects: they move
/// in world space with the scaled frame time (they stay where they were thrown if the burst object moves), fade,
/// scale and end when their life ends, and are drawn from the array with the world's sprites of their sorting
/// order while the burst's object is active; then the burst object removes itself
/// (<see cref="ParticleBurstSettings.destroyWhenDone"/>). A pooled burst borrows its array again each life.
/// </summary>
public sealed class ParticleBurst : Component
{
    public ParticleBurstSettings settings = new();

    /// <summary>Particles one burst makes at most.</summary>
    public const int MaxParticles = 2000;

    /// <summary>One particle as it is now: world position and motion, turn, scale, look.</summary>
    public struct Particle
    {
        public Vector2 position, velocity;
        public float rotation, spin, scale, age, life;
        public Sprite sprite;
        public Color color;
    }

    // Copied with the object: a copy of a live burst carries on with copies of the particles it holds.
    private Particle[]? particles;
    private int alive;
    private bool burst;
    [NoCopy] private bool finished;
    [NoCopy] internal ParticleLayers.Layer? drawnIn;
    [NoCopy] internal int drawIndex = -1;

    /// <summary>Particles still flying.</summary>
    public int AliveCount => alive;
    public bool HasBurst => burst;
    /// <summary>Burst and every particle gone.</summary>
    public bool IsFinished => burst && alive == 0;
    /// <summary>The particles still flying, as they are now.</summary>
    public ReadOnlySpan<Particle> Particles => particles == null ? default : particles.AsSpan(0, alive);

    private static Sprite? pixel;
    /// <summary>One white pixel: the particle of a burst without sprites (tint it).</summary>
    public static Sprite Pixel => pixel ??= new Sprite("particle-pixel", 1, 1, new[] { 0xffffffffu });

    private static ParticleLayers Layers => Engine.Current.Rendering.Particles;

    /// <summary>Makes an object at <paramref name="position"/> that bursts at once with a copy of <paramref name="settings"/>.</summary>
    public static ParticleBurst Spawn(Vector3 position, ParticleBurstSettings settings)
    {
        var o = new SceneObject("ParticleBurst");
        o.transform.Position = position;
        var b = o.AddComponent<ParticleBurst>();
        b.settings = (settings ?? new ParticleBurstSettings()).Clone();
        b.Burst(); // now, so the particles are drawn this very frame
        return b;
    }

    public override void OnEnable()
    {
        // A copy of a live burst, or one shown again: its particles are drawn again.
        if (burst && alive > 0) Layers.Add(this, settings?.sortingOrder ?? 0);
    }

    public override void OnDisable() => Layers.Remove(this);

    public override void Start()
    {
        if ((settings ??= new ParticleBurstSettings()).playOnStart) Burst();
    }

    /// <summary>Throws the particles; only the first call of an instance does anything.</summary>
    public void Burst()
    {
        if (burst || destroyed) return;
        burst = true;
        var s = settings ??= new ParticleBurstSettings();
        var rng = Engine.Current.Random;
        int n = Math.Max(0, s.count);
        if (n > MaxParticles)
        {
            Log.Error($"a burst of {s.count} particles on \"{gameObject.Name}\" is cut to {MaxParticles}");
            n = MaxParticles;
        }
        if (n == 0) return;
        if (particles == null || particles.Length < n)
        {
            if (particles != null) Layers.GiveBack(particles);
            particles = Layers.Rent(n);
        }
        var origin = transform.Position.XY();
        float spread = Math.Clamp(s.spreadAngle, 0f, 360f);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref particles[i];
            p.sprite = s.sprites.Count > 0 ? s.sprites[rng.Range(0, s.sprites.Count)] : s.sprite ?? Pixel;
            p.color = s.color;
            float angle = s.directionAngle + rng.Range(-spread * 0.5f, spread * 0.5f);
            p.velocity = Vec.FromAngle(angle) * rng.Range(s.speedMin, s.speedMax);
            p.spin = rng.Range(s.spinMin, s.spinMax);
            p.life = rng.Range(s.lifeMin, s.lifeMax);
            p.age = 0f;
            // A NaN or endless life would keep the particle, and so the burst object, for ever.
            if (!float.IsFinite(p.life)) p.life = 0f;
            if (!float.IsFinite(p.velocity.X) || !float.IsFinite(p.velocity.Y)) p.velocity = Vector2.Zero;
            Vector2 offset = s.spawnRadius > 0
                ? Vec.FromAngle(rng.Range(0f, 360f)) * (s.spawnRadius * MathF.Sqrt(rng.Value)) // uniform over the disc
                : Vector2.Zero;
            p.position = origin + offset;
            p.rotation = s.randomStartRotation ? rng.Range(0f, 360f) : 0f;
            p.scale = s.startScale;
        }
        alive = n;
        if (gameObject.ActiveInHierarchy) Layers.Add(this, s.sortingOrder);
    }

    public override void Update()
    {
        if (!burst) return;
        var s = settings ??= new ParticleBurstSettings();
        float dt = Time.deltaTime;
        float keep = s.drag > 0 ? MathF.Exp(-s.drag * dt) : 1f;
        float from = Math.Clamp(s.fadeStart, 0f, 1f);
        var ps = particles;
        for (int i = alive - 1; i >= 0; i--)
        {
            ref var p = ref ps![i];
            p.age += dt;
            if (p.age >= p.life)
            {
                // The last one takes its place: order among the particles of a burst does not matter.
                p = ps[--alive];
                ps[alive] = default;
                continue;
            }
            p.velocity = p.velocity * keep + s.gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            float u = p.life > 0 ? p.age / p.life : 1f;
            if (s.startScale != s.endScale) p.scale = s.startScale + (s.endScale - s.startScale) * u;
            if (s.fade)
            {
                float f = from >= 1f ? 1f : 1f - Math.Clamp((u - from) / (1f - from), 0f, 1f);
                p.color = s.color.WithAlpha(s.color.a * f);
            }
        }
        if (alive == 0 && !finished)
        {
            finished = true;
            Layers.Remove(this);
            if (s.destroyWhenDone) SceneObject.Destroy(gameObject);
        }
    }

    public override void OnDestroy()
    {
        Layers.Remove(this);
        if (particles != null) Layers.GiveBack(particles);
        particles = null;
        alive = 0;
    }
}
