using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Content.Sound;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Effects;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;
using SoundRecord = Roomfire.Game.Core.Sound;
using static Roomfire.Game.Content.TemplateParts;

namespace Roomfire.Game.Content;

/// <summary>
/// The fight's templates: the guns on the character and their bullets, flashes, hit effects and pick-ups; blood,
/// the corpse, the explosive barrel and its fire; the status display, the use button, the restart window and
/// the manual-aim sign on the interface.
/// </summary>
public sealed class CombatTemplates
{
    public const int OrderSplat = 1, OrderPool = 3, OrderCorpse = 4, OrderPickUp = 7, OrderBarrel = 8,
        OrderGun = 23, OrderFlash = 26, OrderSparks = 27, OrderBullet = 28, OrderFire = 30;

    /// <summary>Where the grip of a held gun sits on the torso graphics, in front of the chest.</summary>
    public const float GripX = 7f;
    /// <summary>How far ahead of the muzzle the target point lies.</summary>
    public const float TargetAhead = 64f;

    public Dictionary<string, SceneObject> Bullets { get; } = new();
    public Dictionary<string, SceneObject> PickUps { get; } = new();
    public SceneObject Corpse { get; private set; } = null!;
    public SceneObject Barrel { get; private set; } = null!;
    public SceneObject ExplosionFire { get; private set; } = null!;

    // Shared by every gun record of every level's game master.
    private readonly Dictionary<string, SceneObject[]> muzzleFlashes = new();
    private SceneObject wallHit = null!, wallHitPlasma = null!, bloodHit = null!;
    private List<SceneObject> bloodSplats = null!, bloodPools = null!;

    public CombatTemplates(SceneObject character, SceneObject camera, SceneObject ui, int fullBar)
    {
        // Impacts at one level on every material; a shotgun's seven pellets land together, so each is half as loud.
        SoundRecord[] Hits(IReadOnlyList<AudioClip> clips, bool pellets) =>
            clips.Select(c => new SoundRecord { clip = c, volume = pellets ? 0.35f : 0.7f, spatialBlend = 1f, maxDistance = 420f }).ToArray();
        wallHit = WallHitEffect(false);
        wallHitPlasma = WallHitEffect(true);
        bloodHit = BloodHitEffect();
        foreach (var gun in new[] { Guns.Rifle(), Guns.Shotgun(), Guns.Plasmagun() })
        {
            bool plasma = gun.gunName == "plasmagun";
            bool pellets = gun.shotNumber > 1;
            Bullets[gun.gunName] = BuildBullet(gun.gunName, Hits(GameSounds.FleshHits, pellets), Hits(GameSounds.WallHits, pellets));
            PickUps[gun.gunName] = BuildPickUp(gun.gunName, PickUpAmmo(gun.gunName));
            muzzleFlashes[gun.gunName] = GameArt.MuzzleFlashes(plasma).Select((s, i) => Pooled(SpriteTemplate("flash_" + gun.gunName + i, s, OrderFlash))).ToArray();
        }
        bloodSplats = GameArt.BloodSplats.Select((s, i) => SpriteTemplate("bloodSplat" + i, s, OrderSplat)).ToList();
        bloodPools = GameArt.BloodPools.Select((s, i) => SpriteTemplate("bloodPool" + i, s, OrderPool)).ToList();
        ExplosionFire = BuildExplosionFire();
        Corpse = BuildCorpse();
        Barrel = BuildBarrel();

        DressCharacter(character, Corpse);
        camera.AddComponent<ViewJolt>();
        BuildStatus(ui);
        ui.transform.Find("onScreen")!.gameObject.GetComponent<StatusIndicator>()!.hpBarFull = fullBar;
    }

    /// <summary>What the fight hands a level's game master: its guns' bullets, flashes and sounds, blood, fire.</summary>
    public void Wire(Roomfire.Game.Core.GameMaster gm)
    {
        foreach (var gun in new[] { gm.rifle, gm.shotgun, gm.plasmagun })
        {
            bool plasma = gun.gunName == "plasmagun";
            gun.gunImage = GameArt.GunIcon(gun.gunName);
            gun.bullet = Bullets[gun.gunName];
            gun.pickUpObj = PickUps[gun.gunName];
            gun.muzzleFlashes = muzzleFlashes[gun.gunName];
            gun.hitParticles = plasma ? wallHitPlasma : wallHit;
            gun.hitParticlesBlood = bloodHit;
            gun.shot = new SoundRecord { clip = GameSounds.Shot(gun.gunName), volume = 0.8f, spatialBlend = 1f, maxDistance = 900f };
        }
        gm.blood = bloodSplats;
        gm.bloodPool = bloodPools;
        gm.explosionFire = ExplosionFire;
    }

    /// <summary>Ammunition in a gun lying in the level (and in one a dead enemy drops).</summary>
    public static int PickUpAmmo(string gun) => gun switch { "shotgun" => 12, "plasmagun" => 15, _ => 45 };

    // ------------------------------------------------------------------ character

    /// <summary>Guns under "torso/graphics/guns/primary/guns", the damage receiver, the hit flash and the corpse.</summary>
    private static void DressCharacter(SceneObject character, SceneObject corpse)
    {
        character.AddComponent<Damage>();
        character.AddComponent<HitFeedback>();
        character.GetComponent<CharacterData>()!.deathAnim = corpse;
        var graphics = character.transform.Find("torso/graphics")!.gameObject;
        var guns = graphics.AddChild("guns").AddChild("primary").AddChild("guns");
        foreach (var name in GameArt.GunNames)
        {
            var g = guns.AddChild(name);
            g.transform.LocalPosition = new Vector3(GripX, 0, 0);
            var r = g.AddComponent<SpriteRenderer>();
            r.sprite = GameArt.GunHeld(name);
            r.sortingOrder = OrderGun;
            float muzzle = WeaponArt.MuzzleX(name);
            g.AddChild("firePoint").transform.LocalPosition = new Vector3(muzzle, 0, 0);
            g.AddChild("targetPoint").transform.LocalPosition = new Vector3(muzzle + TargetAhead, 0, 0);
            g.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ shots

    private static SceneObject BuildBullet(string gun, SoundRecord[] flesh, SoundRecord[] wall)
    {
        var o = Pooled(SceneObject.CreateTemplate("bullet_" + gun));
        o.Tag = GameTags.Bullet;
        o.Layer = GameTags.LayerBullet;
        // The engine's swept kind: no physics body of its own, and it cannot fly through a wall in one step.
        o.AddComponent<Rigidbody2D>().bodyType = BodyType.Projectile;
        var col = o.AddComponent<CircleCollider2D>();
        col.radius = gun == "plasmagun" ? 3f : 2f;
        col.isTrigger = true;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = GameArt.BulletOf(gun);
        r.sortingOrder = OrderBullet;
        // A streak behind the bullet, part of the template (no object made per frame): fast shots stay easy to follow.
        var tracer = o.AddChild("tracer").AddComponent<SpriteRenderer>();
        tracer.sprite = GameArt.TracerOf(gun);
        tracer.sortingOrder = OrderBullet - 1;
        var p = o.AddComponent<Projectile>();
        (p.hit1, p.hit2, p.hit3) = (flesh[0], flesh[1], flesh[2]);
        (p.wall1, p.wall2, p.wall3) = (wall[0], wall[1], wall[2]);
        p.hitSound = HitSoundCarrier(flesh.Take(3).Concat(wall.Take(3)));
        return o;
    }

    /// <summary>The carrier of a bullet's hit sounds: one source per sound, flesh first, then wall.</summary>
    private static SceneObject HitSoundCarrier(IEnumerable<SoundRecord> sounds)
    {
        var o = Pooled(SceneObject.CreateTemplate("bulletSound"));
        int i = 0;
        foreach (var snd in sounds) snd.Src(o.AddChild("bulletSound_sound_" + i++).AddComponent<AudioSource>());
        return o;
    }

    private static SceneObject WallHitEffect(bool plasma)
    {
        var o = Pooled(SceneObject.CreateTemplate(plasma ? "hitSparksPlasma" : "hitSparks"));
        var b = o.AddComponent<ParticleBurst>();
        b.settings = new ParticleBurstSettings
        {
            count = 7, sprites = [.. GameArt.Sparks(plasma), .. GameArt.Dust], speedMin = 40f, speedMax = 140f,
            lifeMin = 0.12f, lifeMax = 0.35f, spreadAngle = 130f, drag = 6f, startScale = 1f, endScale = 0.5f,
            sortingOrder = OrderSparks, playOnStart = false,
        };
        o.AddComponent<ImpactBurst>().angleOffset = 180f;
        return o;
    }

    private static SceneObject BloodHitEffect()
    {
        var o = Pooled(SceneObject.CreateTemplate("hitBlood"));
        var b = o.AddComponent<ParticleBurst>();
        b.settings = new ParticleBurstSettings
        {
            count = 8, sprites = GameArt.BloodDrops, speedMin = 30f, speedMax = 110f,
            lifeMin = 0.15f, lifeMax = 0.4f, spreadAngle = 80f, drag = 5f, fadeStart = 0.5f,
            sortingOrder = OrderSparks, playOnStart = false,
        };
        o.AddComponent<ImpactBurst>().angleOffset = 0f;
        return o;
    }

    private static SceneObject BuildPickUp(string gun, int ammo)
    {
        var o = SceneObject.CreateTemplate("pickUp_" + gun);
        o.Tag = GameTags.WeaponObject;
        o.Layer = GameTags.LayerWeaponObject;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = GameArt.GunPickUp(gun);
        r.sortingOrder = OrderPickUp;
        var c = o.AddComponent<CircleCollider2D>();
        c.radius = 12f;
        c.isTrigger = true;
        var p = o.AddComponent<WeaponPickUp>();
        p.gunName = gun;
        p.ammo = ammo;
        return o;
    }

    // ------------------------------------------------------------------ blood and the dead

    /// <summary>Three renderers (legs under body under head) on one origin and "bloodPoint" under the chest.</summary>
    private static SceneObject BuildCorpse()
    {
        var o = SceneObject.CreateTemplate("corpse");
        var d = o.AddComponent<Death>();
        SpriteRenderer Part(string name, int order)
        {
            var r = o.AddChild(name).AddComponent<SpriteRenderer>();
            r.sortingOrder = order;
            return r;
        }
        d.legs = Part("legs", OrderCorpse);
        d.body = Part("body", OrderCorpse + 1);
        d.head = Part("head", OrderCorpse + 2);
        var bp = o.AddChild("bloodPoint");
        // The dead lie on their backs, head towards -x: the pool spreads under the chest.
        bp.transform.LocalPosition = new Vector3(-5f, 0, 0);
        d.bloodPoint = bp.transform;
        return o;
    }

    // ------------------------------------------------------------------ explosives

    /// <summary>A red barrel: a solid body tagged "world" that stops walkers and bullets, and a hazard receiver, hurt by zones and by bullets, that bursts.</summary>
    private static SceneObject BuildBarrel()
    {
        var o = SceneObject.CreateTemplate("explosiveBarrel");
        o.Tag = GameTags.World;
        o.Layer = GameTags.LayerWorld;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = GameArt.Barrel;
        r.sortingOrder = OrderBarrel;
        o.AddComponent<CircleCollider2D>().radius = 12f;
        var body = o.AddChild("charge");
        body.Tag = GameTags.Explosive;
        body.Layer = GameTags.LayerHazard;
        var t = body.AddComponent<CircleCollider2D>();
        t.radius = 14f;
        t.isTrigger = true;
        body.AddComponent<Damage>();
        body.AddComponent<Explosive>();
        body.AddComponent<BulletHit>();
        return o;
    }

    /// <summary>
    /// The burst: flames and smoke, the blast (an explosion zone, once) and the burning core (a continuous zone)
    /// on a body of its own so they meet characters and barrels alike; a scorch mark stays behind.
    /// </summary>
    private static SceneObject BuildExplosionFire()
    {
        var o = SceneObject.CreateTemplate("explosionFire");
        o.Layer = GameTags.LayerDamageZone;
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = BodyType.Dynamic;
        var b = o.AddComponent<ParticleBurst>();
        b.settings = new ParticleBurstSettings
        {
            count = 36, sprites = GameArt.Flames, speedMin = 20f, speedMax = 110f, lifeMin = 0.35f, lifeMax = 0.95f,
            spawnRadius = 8f, drag = 3f, startScale = 1.8f, endScale = 0.6f, fadeStart = 0.4f, sortingOrder = OrderFire,
        };
        var snd = o.AddComponent<AudioSource>();
        snd.clip = GameSounds.Explosion;
        snd.volume = 0.9f;
        snd.spatialBlend = 1f;
        snd.rolloffMode = AudioRolloffMode.Linear;
        snd.maxDistance = 1000f;
        snd.dopplerLevel = 0f;
        snd.playOnAwake = true;
        o.AddComponent<LeaveMark>().mark = SpriteTemplate("scorch", GameArt.Scorch, OrderSplat);
        Zone(o, "blast", 46f, explode: true);
        Zone(o, "burning", 22f, explode: false);
        return o;
    }

    private static void Zone(SceneObject parent, string name, float radius, bool explode)
    {
        var z = parent.AddChild(name);
        z.Tag = GameTags.DamageZone;
        z.Layer = GameTags.LayerDamageZone;
        var c = z.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = true;
        z.AddComponent<DamageZone>().explode = explode;
    }

    /// <summary>
    /// Top-left: health (heart, bar on "background/health/bg" whose children take the regeneration colour, the
    /// number), the gun in hand with its ammunition, the lives. Bottom-right: the use button with its "gun".
    /// Centre: the restart window. Top-centre: the manual-aim sign.
    /// </summary>
    private static void BuildStatus(SceneObject ui)
    {
        var onScreen = ui.transform.Find("onScreen")!.gameObject;
        var status = onScreen.GetComponent<StatusIndicator>()!;
        var buttons = onScreen.GetComponent<TouchButtons>()!;
        var topLeft = new Vector2(0, 1);
        var white = Color.White;
        var shade = new Color(1, 1, 1, 0.92f);

        var background = onScreen.AddChild("background");
        Rect(background, topLeft, topLeft, new Vector2(16, -14), new Vector2(300, 132));
        // A ground under the numbers that hides the world: through a thin shade, a lamp, a pick-up or a barrel
        // under the display read as drawn over it (and bright tiles made the numbers hard to read).
        var backing = background.AddChild("backing");
        status.panel = Rect(backing, topLeft, topLeft, new Vector2(-10, 8), new Vector2(290, 146));
        Image(backing, GameArt.WhitePixel, new Color(0.04f, 0.05f, 0.07f, 1f));

        var health = background.AddChild("health");
        Rect(health, topLeft, topLeft, Vector2.Zero, new Vector2(300, 40));
        Rect(health.AddChild("heart"), topLeft, new Vector2(0, 0.5f), new Vector2(0, -20), new Vector2(36, 32))
            .gameObject.AddComponent<UIImage>().sprite = GameArt.HudHeart;
        health.transform.Find("heart")!.gameObject.GetComponent<UIImage>()!.raycastTarget = false;
        var bg = health.AddChild("bg");
        Rect(bg, topLeft, new Vector2(0, 0.5f), new Vector2(44, -20), new Vector2(170, 26));
        // The frame and the inside both take the regeneration colour; the fill sits on top.
        Image(Rect(bg.AddChild("frame"), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(170, 26)).gameObject,
            GameArt.WhitePixel, new Color(0.10f, 0.11f, 0.14f, 0.78f));
        Image(Rect(bg.AddChild("inner"), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(162, 18)).gameObject,
            GameArt.WhitePixel, new Color(0.10f, 0.11f, 0.14f, 0.78f));
        var fill = health.AddChild("fill");
        status.hpBar = Rect(fill, topLeft, new Vector2(0, 0.5f), new Vector2(54, -20), new Vector2(150, 14));
        status.hpBarWidth = 150f;
        Image(fill, GameArt.WhitePixel, new Color(0.86f, 0.22f, 0.22f, 0.95f));
        var hp = health.AddChild("hpText");
        Rect(hp, topLeft, new Vector2(0, 0.5f), new Vector2(222, -20), new Vector2(80, 32));
        status.hpText = Text(hp, "100", 26, TextAnchor.MiddleLeft, white);

        var ammo = background.AddChild("ammo");
        Rect(ammo, topLeft, topLeft, new Vector2(0, -46), new Vector2(300, 40));
        var gunImg = ammo.AddChild("gun");
        Rect(gunImg, topLeft, new Vector2(0, 0.5f), new Vector2(-4, -20), new Vector2(88, 30));
        status.ammoImage = Image(gunImg, null, shade);
        status.ammoImage.preserveAspect = true;
        var ammoText = ammo.AddChild("ammoText");
        Rect(ammoText, topLeft, new Vector2(0, 0.5f), new Vector2(92, -20), new Vector2(100, 32));
        status.ammoText = Text(ammoText, "0", 26, TextAnchor.MiddleLeft, white);

        var lives = background.AddChild("lives");
        Rect(lives, topLeft, topLeft, new Vector2(0, -90), new Vector2(300, 40));
        Image(Rect(lives.AddChild("icon"), topLeft, new Vector2(0, 0.5f), new Vector2(2, -20), new Vector2(32, 28)).gameObject, GameArt.HudLife, white);
        var livesText = lives.AddChild("livesText");
        Rect(livesText, topLeft, new Vector2(0, 0.5f), new Vector2(44, -20), new Vector2(100, 32));
        status.livesText = Text(livesText, "0", 26, TextAnchor.MiddleLeft, white);

        // The use button: press picks up the gun on offer (as E does), release lowers the flag.
        var use = onScreen.AddChild("useButton");
        Rect(use, new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-110, 150), new Vector2(120, 120));
        Image(use, GameArt.UseDisc, white, takesPointer: true);
        var trigger = use.AddComponent<UIEventTrigger>();
        trigger.onPointerDown.AddCall(buttons, nameof(TouchButtons.UseDown));
        trigger.onPointerUp.AddCall(buttons, nameof(TouchButtons.UseUp));
        var useGun = use.AddChild("gun");
        Rect(useGun, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(104, 56));
        Image(useGun, null, white).preserveAspect = true;
        var useLabel = use.AddChild("label");
        Rect(useLabel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(100, 22));
        Text(useLabel, "USE (E)", 16, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.85f));
        buttons.useButton = use;

        var window = onScreen.AddChild("restartWindow");
        Rect(window, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 230));
        Image(window, GameArt.WhitePixel, new Color(0.06f, 0.06f, 0.09f, 0.88f), takesPointer: true);
        window.AddComponent<RestartWindow>();
        var title = window.AddChild("title");
        Rect(title, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(420, 50));
        Text(title, "NO LIVES LEFT", 40, TextAnchor.MiddleCenter, new Color(0.95f, 0.3f, 0.28f, 1f));
        var sub = window.AddChild("subtitle");
        Rect(sub, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -84), new Vector2(420, 30));
        Text(sub, "The level waits for you. Backspace: retry", 20, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.75f));
        var retry = window.AddChild("retry");
        Rect(retry, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(200, 56));
        var retryImg = Image(retry, GameArt.WhitePixel, new Color(0.85f, 0.62f, 0.2f, 1f), takesPointer: true);
        var button = retry.AddComponent<UIButton>();
        button.targetGraphic = retryImg;
        button.onClick.AddCall(window.GetComponent<RestartWindow>()!, nameof(RestartWindow.Retry));
        var retryText = retry.AddChild("label");
        Rect(retryText, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 56));
        Text(retryText, "RETRY", 30, TextAnchor.MiddleCenter, new Color(0.08f, 0.06f, 0.05f, 1f));
        window.SetActive(false);
        buttons.restartWindow = window;

        var aim = onScreen.AddChild("aimMode");
        Rect(aim, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(420, 40));
        aim.AddComponent<AimModeIndicator>();
        var sign = aim.AddChild("sign");
        Rect(sign, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 40));
        Image(sign, GameArt.WhitePixel, new Color(0.55f, 0.08f, 0.08f, 0.7f));
        Image(Rect(sign.AddChild("icon"), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(28, 28)).gameObject, GameArt.AimMarker, white);
        var signText = sign.AddChild("text");
        Rect(signText, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(16, 0), new Vector2(380, 40));
        Text(signText, "MANUAL AIM: hold to fire (Q)", 20, TextAnchor.MiddleCenter, white);

        var hint = onScreen.transform.Find("controlsHint")?.gameObject.GetComponent<UIText>();
        if (hint != null) hint.text = "WASD / arrows or drag: move    E: use / take gun    Q: manual aim    F11: fullscreen";
    }
}
