using Roomfire.Game.Core;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>
/// A breakable light: on a child of the lamp body, beside its <see cref="Game.Damage"/> receiver. At 0 health it
/// goes dark, its glow (the body's first child) goes out and an explosion with flying parts plays at the glow.
/// </summary>
public sealed class Lamp : Component
{
    /// <summary>Seconds the explosion and the flying parts stay before they are removed.</summary>
    public const float EffectLife = 3f;

    [NoCopy] public SpriteRenderer? render;
    public Sprite? onn;
    public Sprite? off;
    [NoCopy] public SceneObject? explodeSource;
    [NoCopy] public SceneObject? explodeParts;
    public int health = 10;
    public bool killed;
    [NoCopy] public Transform? lightShine;

    public override void Start()
    {
        var body = transform.Parent;
        render = body?.gameObject.GetComponent<SpriteRenderer>();
        lightShine = body != null && body.ChildCount > 0 ? body.GetChild(0) : null;
        if (GameMaster.gm.IsAlive())
        {
            explodeSource = GameMaster.gm!.explodeSource;
            explodeParts = GameMaster.gm.explodeParts;
        }
        var receiver = GetComponent<Damage>();
        if (receiver != null) receiver.DamageFunc = Damage;
    }

    public void Damage(int damage)
    {
        health -= damage;
        if (health > 0 || killed) return;
        killed = true;
        if (render != null) render.sprite = off;
        var at = lightShine ?? transform;
        if (lightShine != null) lightShine.gameObject.SetActive(false);
        if (explodeSource != null) SceneObject.Destroy(SceneObject.Instantiate(explodeSource, at.Position, at.Rotation), EffectLife);
        if (explodeParts != null) SceneObject.Destroy(SceneObject.Instantiate(explodeParts, at.Position, at.Rotation), EffectLife);
    }

    /// <summary>Lights the lamp again; health stays where it fell, so the next hit breaks it.</summary>
    public void Repair()
    {
        killed = false;
        if (render != null) render.sprite = onn;
        if (lightShine != null) lightShine.gameObject.SetActive(true);
    }
}
