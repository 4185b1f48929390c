/*
 * Update loops through the sprites on a countdown, while OnTriggerEnter2D handles the pick-up; the
 * two share no state. The trigger looks up the character behind the collider, changes its
 * CharacterData, then hands the result to its stats.
 */
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>
/// An animated pick-up. A mega-health pack gives the hurt player 100 health (never above the maximum) and goes;
/// at full health it stays for later.
/// </summary>
public sealed class Pack : Component
{
    public const int MegaHealthAmount = 100;

    public PackData packData = new();
    public List<Sprite> sprites = new();
    [NoCopy] private SpriteRenderer? render;
    private float timer = 1f;
    [NoCopy] private float timeCounter;
    [NoCopy] private int counter;
    [NoCopy] private CharacterData? _data;
    [NoCopy] private Character? _char;
    public bool done;

    public int Counter => counter;

    public override void Start()
    {
        render = GetComponent<SpriteRenderer>();
        // A random first wait keeps packs that start together from changing frames in step.
        timeCounter = Rng.Range(0f, 1f);
    }

    public override void Update()
    {
        if (sprites.Count == 0) { counter = 0; return; }
        // The public list may have shrunk since the last frame, so the index is checked before
        // use.
        if (counter >= sprites.Count || counter < 0) counter = 0;
        if (render != null) render.sprite = sprites[counter];
        timeCounter -= Time.deltaTime;
        if (timeCounter > 0f) return;
        timeCounter = timer;
        counter = counter + 1 >= sprites.Count ? 0 : counter + 1;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other == null || other.gameObject.Tag != GameTags.Player || done) return;
        var root = GameMaster.SearchCharacterByCollision(other)?.gameObject;
        _data = root?.GetComponent<CharacterData>();
        _char = root?.GetComponent<Character>();
        if (!packData.megaHealth || _data == null) return;
        var c = _data.charData;
        // Returns before done is set, so a later entry can still take the pack.
        if (c.curHealth == c.maxHealth) return;
        // Stops any further trigger call from healing again.
        done = true;
        c.curHealth += MegaHealthAmount;
        // With 30 of 100 health, the sum 130 becomes 100 before stats receive it.
        if (c.curHealth > c.maxHealth) c.curHealth = c.maxHealth;
        if (_data.stats.IsAlive()) _data.stats!.SetHealth(c.curHealth);
        if (_char != null && _char.megaHealth != null) Sound.PlaySound(_char.megaHealth, _char.sounds, _char.sobj);
        SceneObject.Destroy(gameObject);
    }
}
