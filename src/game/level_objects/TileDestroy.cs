using Roomfire.Game.Core;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>
/// A wall tile that bullets wear down: at half health it cracks (cracked look, under-object, lights out, shards,
/// break sound), at zero it breaks (more shards, the sound again, no sprite or collider, removed 3 s later).
/// Incomplete content (no colour or kind flag, empty lists) still cracks and breaks, just without the missing parts.
/// </summary>
public sealed class TileDestroy : Component
{
    public int maxHealth = 20;
    public int currHealth;
    public bool blue, purple, green;
    public bool def, x2ver, x2hor, doorVer, doorHor;
    [NoCopy] public BreakPack? pack;
    [NoCopy] public Breakable? breakable;
    [NoCopy] public bool initialized;
    [NoCopy] public Sound? play;
    [NoCopy] public SceneObject? sndObj;

    /// <summary>Seconds a broken tile stays (invisible, without collision) so its break sound can finish.</summary>
    public const float RemoveDelay = 3f;

    private bool IsDoor => doorVer || doorHor;

    public override void Start() => currHealth = maxHealth;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other == null || other.gameObject.Tag != GameTags.Bullet) return;
        var projectile = other.gameObject.GetComponent<Projectile>() ?? other.attachedRigidbody?.GetComponent<Projectile>();
        currHealth -= projectile?.damage ?? 0;

        if (!initialized && currHealth <= maxHealth / 2)
        {
            initialized = true;
            Init();
            if (!IsDoor && breakable?.under != null)
                Marks.Leave(breakable.under, transform.Position, transform.Rotation);
            var render = GetComponent<SpriteRenderer>();
            if (render != null && breakable?.breakable != null) render.sprite = breakable.breakable;
            TurnOffLight();
            MakeShards();
            StartBreakSound();
        }

        if (currHealth <= 0)
        {
            if (IsDoor) { MakeShards(); MakeShards(); MakeShards(); }
            MakeShards();
            if (play != null) Sound.PlaySingleSound(play, sndObj);
            var render = GetComponent<SpriteRenderer>();
            if (render != null) render.enabled = false;
            var box = GetComponent<BoxCollider2D>();
            if (box != null) box.enabled = false;
            SceneObject.Destroy(gameObject, RemoveDelay);
            if (TileHub.tile.IsAlive()) TileHub.tile!.tilesBroken++;
        }
    }

    /// <summary>Chooses the colour pack (first set flag: blue, purple, green) and a variant of the tile's kind.</summary>
    private void Init()
    {
        var hub = TileHub.tile;
        if (!hub.IsAlive()) return;
        pack = blue ? hub!.blue : purple ? hub!.purple : green ? hub!.green : null;
        if (pack == null) return;
        var list = def ? pack.breakTile : x2ver ? pack.break2xVer : x2hor ? pack.break2xHor
            : doorVer ? pack.breakDoorVer : doorHor ? pack.breakDoorHor : null;
        if (list == null || list.Count == 0) return;
        breakable = list[Rng.Range(0, list.Count)];
    }

    /// <summary>Stops the tile's colour cycling and puts out everything parented to it (lights, flares, hum).</summary>
    private void TurnOffLight()
    {
        var anim = GetComponent<TileAnimate>();
        if (anim != null) anim.active = false;
        int n = transform.ChildCount;
        for (int i = 0; i < n && i < transform.ChildCount; i++) transform.GetChild(i).gameObject.SetActive(false);
    }

    private void MakeShards()
    {
        if (pack == null || pack.effects.Count == 0) return;
        float angle = Rng.Range(0f, 360f);
        var effect = pack.effects[Rng.Range(0, pack.effects.Count)];
        if (effect != null) SceneObject.Instantiate(effect, transform.Position, angle);
    }

    private void StartBreakSound()
    {
        var hub = SoundHub.soundHub;
        if (!hub.IsAlive() || hub!.tileBreack.Count == 0) return;
        play = hub.tileBreack[Rng.Range(0, hub.tileBreack.Count)];
        play.loop = false;
        play.spatialBlend = 1f;
        play.volume = 1f;
        play.maxDistance = 400f;
        sndObj = Sound.InitSingle(play, transform);
        Sound.PlaySingleSound(play, sndObj);
    }
}
