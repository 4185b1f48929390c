using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.Weapons;

/// <summary>
/// One bullet in flight: picks its direction once (towards the gun's target point, turned by a random spread),
/// flies straight at constant speed and ends at the first wall or character it touches, or after 3 s.
/// </summary>
public sealed class Projectile : Component
{
    public const float LifeSeconds = 3f;

    [NoCopy] public SceneObject? hitParticles;
    [NoCopy] public SceneObject? hitParticlesBlood;
    public bool isPlayer;
    public int bulletSpeed;
    public int damage;
    public float accuracy;
    public float charAccuracy;
    [NoCopy] public Rigidbody2D? rb;
    public Vector3 direction;
    public Vector3 targetPosition;
    [NoCopy] public List<SceneObject> blood = new();
    public Sound? hit1, hit2, hit3;
    // Copied with the bullet and filled in its creation step: a pooled bullet refills the same arrays each life.
    public Sound[] flesh = new Sound[3];
    public SceneObject?[] fleshSobj = new SceneObject?[3];
    public Sound? wall1, wall2, wall3;
    public Sound[] wall = new Sound[3];
    public SceneObject?[] wallSobj = new SceneObject?[3];
    /// <summary>
    /// The hit sounds' carrier: a pooled template with the three flesh sources, then the three wall ones, their
    /// clips set. Without one the carrier is made empty and its sources on the first hit.
    /// </summary>
    public SceneObject? hitSound;
    [NoCopy] public Transform? soundPlayObj;
    // The carrier of this life: it is reused by other bullets once it has played out.
    [NoCopy] private Handle<SceneObject> carrier;
    // The removal is armed once: the first armed removal ends the projectile anyway.
    [NoCopy] private bool removalArmed;
    [NoCopy] private bool hit;
    // A collider met twice (a child collider added to the bullet, a re-entry before the removal) counts once.
    [NoCopy] private readonly List<Collider2D> met = new(2);

    public override void Awake()
    {
        Fill(flesh, hit1, hit2, hit3);
        Fill(wall, wall1, wall2, wall3);
        Array.Clear(fleshSobj);
        Array.Clear(wallSobj);
        var o = hitSound != null ? SceneObject.Instantiate(hitSound, transform.Position) : new SceneObject("bulletSound");
        soundPlayObj = o.transform;
        carrier = o;
        if (hitSound == null || o.transform.ChildCount < 6) return;
        for (int i = 0; i < 3; i++)
        {
            fleshSobj[i] = o.transform.GetChild(i).gameObject;
            wallSobj[i] = o.transform.GetChild(3 + i).gameObject;
        }
    }

    private static void Fill(Sound[] list, Sound? a, Sound? b, Sound? c)
    {
        list[0] = a ?? new Sound();
        list[1] = b ?? new Sound();
        list[2] = c ?? new Sound();
    }

    public override void Start()
    {
        var gm = GameMaster.gm;
        if (gm.IsAlive())
        {
            blood = gm!.blood;
            charAccuracy = (isPlayer ? gm.aiPlayer : gm.aiEnemy).characterAccuracy;
        }
        rb = GetComponent<Rigidbody2D>();
        direction = Vec.Normalized(targetPosition - transform.Position);
        float spread = accuracy + charAccuracy;
        float angle = Rng.Range(-spread, spread);
        direction = Vec.Rotate(direction.XY(), angle).ToV3();
        transform.Rotation = Angle.Of(direction.XY());
    }

    public override void FixedUpdate()
    {
        // A projectile that hit has stopped for good, even if a slow frame runs more steps before its removal.
        if (hit) return;
        if (rb != null) rb.velocity = new Vector2(direction.X * bulletSpeed, direction.Y * bulletSpeed);
        if (!removalArmed)
        {
            removalArmed = true;
            SceneObject.Destroy(gameObject, LifeSeconds);
        }
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var t = other.gameObject.Tag;
        if (t != GameTags.World && t != GameTags.Player && t != GameTags.Enemy) return;
        if (met.Contains(other)) return;
        met.Add(other);
        if (t == GameTags.World) Hit(false);
        else if (t == GameTags.Player || t == GameTags.Enemy)
        {
            Hit(true);
            var root = GameMaster.SearchCharacterByCollision(other);
            var receiver = root?.gameObject.GetComponent<Damage>();
            receiver?.FromBullet(direction, isPlayer && t == GameTags.Enemy);
            receiver?.DamageFunc?.Invoke(damage);
        }
    }

    public void Hit(bool isFlesh)
    {
        hit = true;
        if (rb != null) rb.velocity = Vector2.Zero;
        if (isFlesh)
        {
            HitBlood();
            SoundCreate(flesh, fleshSobj);
        }
        else
        {
            HitEffect();
            SoundCreate(wall, wallSobj);
        }
        SceneObject.Destroy(gameObject);
    }

    private void HitBlood()
    {
        if (blood.Count > 0)
            Marks.Leave(blood[Rng.Range(0, blood.Count)], transform.Position, Rng.Range(0f, 360f));
        if (hitParticlesBlood != null)
            SceneObject.Destroy(SceneObject.Instantiate(hitParticlesBlood, transform.Position, transform.Rotation), 1f);
    }

    private void HitEffect()
    {
        if (hitParticles != null)
            SceneObject.Destroy(SceneObject.Instantiate(hitParticles, transform.Position, transform.Rotation), 1f);
    }

    private void SoundCreate(Sound[] list, SceneObject?[] sources)
    {
        // Two hits in one step (a wall and a body) share the one carrier; its sources are made once per list.
        if (!carrier.IsAlive()) return;
        soundPlayObj!.Position = transform.Position;
        if (!sources[0].IsAlive()) Sound.Init(list, soundPlayObj, sources);
        Sound.PlaySound(list[Rng.Range(0, 3)], list, sources);
        SceneObject.Destroy(soundPlayObj.gameObject, 1f);
    }

    public override void OnDestroy()
    {
        // Without a hit the sound carrier goes with the projectile; after one it plays out on its own.
        if (!hit && carrier.IsAlive()) SceneObject.Destroy(carrier.Target);
    }
}
