using System.Numerics;

namespace Roomfire.Platform.Effects;

/// <summary>
/// Throws a handful of sprite particles from its object once (hit sparks, tile shards, explosions). Put it on a
/// template and instantiate at the hit point: each instance bursts once in its start step, so settings written
/// right after Instantiate still count. Particles are child objects moved in world space with the scaled frame
/// time (they stay where they were thrown if the burst object moves), faded, scaled and removed when their life
/// ends; then the burst object removes itself (<see cref="ParticleBurstSettings.destroyWhenDone"/>).
/// </summary>
public sealed class ParticleBurst : Component
{
    public ParticleBurstSettings settings = new();

    /// <summary>Particles one burst makes at most (each is a scene object).</summary>
    public const int MaxParticles = 2000;

    private sealed class Particle
    {
        public SceneObject obj = null!;
        public SpriteRenderer renderer = null!;
        public Vector2 velocity;
        public float spin, age, life;
    }

    // Copied with the object: a copy of a live burst carries on with copies of the particles it holds.
    private readonly List<Particle> particles = new();
    private bool burst;
    [NoCopy] private bool finished;

    /// <summary>Particles still flying.</summary>
    public int AliveCount => particles.Count;
    public bool HasBurst => burst;
    /// <summary>Burst and every particle gone.</summary>
    public bool IsFinished => burst && particles.Count == 0;

    private static Sprite? pixel;
    /// <summary>One white pixel: the particle of a burst without sprites (tint it).</summary>
    public static Sprite Pixel => pixel ??= new Sprite("particle-pixel", 1, 1, new[] { 0xffffffffu });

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
        Vector3 origin = transform.Position;
        for (int i = 0; i < n; i++)
        {
            var o = gameObject.AddChild("Particle");
            o.Layer = gameObject.Layer;
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = s.sprites.Count > 0 ? s.sprites[rng.Range(0, s.sprites.Count)] : s.sprite ?? Pixel;
            r.color = s.color;
            r.sortingOrder = s.sortingOrder;

            float spread = Math.Clamp(s.spreadAngle, 0f, 360f);
            float angle = s.directionAngle + rng.Range(-spread * 0.5f, spread * 0.5f);
            var p = new Particle
            {
                obj = o,
                renderer = r,
                velocity = Vec.FromAngle(angle) * rng.Range(s.speedMin, s.speedMax),
                spin = rng.Range(s.spinMin, s.spinMax),
                life = rng.Range(s.lifeMin, s.lifeMax),
            };
            // A NaN or endless life would keep the particle, and so the burst object, for ever.
            if (!float.IsFinite(p.life)) p.life = 0f;
            if (!float.IsFinite(p.velocity.X) || !float.IsFinite(p.velocity.Y)) p.velocity = Vector2.Zero;
            Vector2 offset = s.spawnRadius > 0
                ? Vec.FromAngle(rng.Range(0f, 360f)) * (s.spawnRadius * MathF.Sqrt(rng.Value)) // uniform over the disc
                : Vector2.Zero;
            o.transform.Position = origin + offset.ToV3();
            o.transform.Rotation = s.randomStartRotation ? rng.Range(0f, 360f) : 0f;
            float k = s.startScale;
            o.transform.LocalScale = new Vector3(k, k, 1);
            particles.Add(p);
        }
    }

    public override void Update()
    {
        if (!burst) return;
        var s = settings ??= new ParticleBurstSettings();
        float dt = Time.deltaTime;
        float keep = s.drag > 0 ? MathF.Exp(-s.drag * dt) : 1f;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            if (!p.obj.IsAlive()) { particles.RemoveAt(i); continue; } // removed by someone else
            p.age += dt;
            if (p.age >= p.life)
            {
                SceneObject.Destroy(p.obj);
                particles.RemoveAt(i);
                continue;
            }
            p.velocity = p.velocity * keep + s.gravity * dt;
            var t = p.obj.transform;
            float u = p.life > 0 ? p.age / p.life : 1f;
            var scale = t.LocalScale;
            if (s.startScale != s.endScale)
            {
                float k = s.startScale + (s.endScale - s.startScale) * u;
                scale = new Vector3(k, k, 1);
            }
            // One change of the transform per particle and frame (its sprite hears of it once).
            t.SetPose(t.Position + (p.velocity * dt).ToV3(), t.Rotation + p.spin * dt, scale);
            if (s.fade)
            {
                float from = Math.Clamp(s.fadeStart, 0f, 1f);
                float f = from >= 1f ? 1f : 1f - Math.Clamp((u - from) / (1f - from), 0f, 1f);
                p.renderer.color = s.color.WithAlpha(s.color.a * f);
            }
        }
        if (particles.Count == 0 && !finished)
        {
            finished = true;
            if (s.destroyWhenDone) SceneObject.Destroy(gameObject);
        }
    }
}
