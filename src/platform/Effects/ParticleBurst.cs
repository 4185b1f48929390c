using System.Numerics;

namespace Roomfire.Platform;

/// <summary>
/// Tuning of one burst. Speeds in world units per second, spins in degrees per second, lifetimes in seconds,
/// angles in degrees (counter-clockwise, 0 along +x). Each [min, max] pair is drawn per particle from the
/// engine's generator; a reversed pair is read the other way round. Copied with its burst, so every instance
/// of a template owns its settings.
/// </summary>
public sealed class ParticleBurstSettings
{
    public int count = 8;
    /// <summary>Picked at random per particle when not empty; otherwise <see cref="sprite"/>; otherwise one white pixel.</summary>
    public List<Sprite> sprites = new();
    public Sprite? sprite;

    public float speedMin = 40f, speedMax = 80f;
    public float spinMin = -180f, spinMax = 180f;
    public float lifeMin = 0.3f, lifeMax = 0.6f;
    /// <summary>Centre of the directions and the spread around it; 360 sends particles every way.</summary>
    public float directionAngle, spreadAngle = 360f;
    /// <summary>Particles start anywhere in a disc of this radius around the burst.</summary>
    public float spawnRadius;
    public bool randomStartRotation = true;

    /// <summary>Speed decays as e^(-drag * seconds): 0 none, 1 about a third left after a second.</summary>
    public float drag;
    /// <summary>World units per second squared; zero (the default) is gravity-free.</summary>
    public Vector2 gravity;

    /// <summary>Alpha goes from the tint's alpha to 0, starting at <see cref="fadeStart"/> of each particle's life.</summary>
    public bool fade = true;
    public float fadeStart;
    public float startScale = 1f, endScale = 1f;
    public Color color = Color.White;
    public int sortingOrder;

    /// <summary>The burst object removes itself once its last particle is gone.</summary>
    public bool destroyWhenDone = true;
    /// <summary>Burst in the start step; off: wait for <see cref="ParticleBurst.Burst"/>.</summary>
    public bool playOnStart = true;

    /// <summary>A copy with its own sprite list (sprites themselves are shared assets).</summary>
    public ParticleBurstSettings Clone()
    {
        var c = (ParticleBurstSettings)MemberwiseClone();
        c.sprites = new List<Sprite>(sprites);
        return c;
    }
}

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
            t.Position += (p.velocity * dt).ToV3();
            t.Rotation += p.spin * dt;

            float u = p.life > 0 ? p.age / p.life : 1f;
            if (s.startScale != s.endScale)
            {
                float k = s.startScale + (s.endScale - s.startScale) * u;
                t.LocalScale = new Vector3(k, k, 1);
            }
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
