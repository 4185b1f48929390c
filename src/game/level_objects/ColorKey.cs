using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>A colour key lying in the level: tinted by its colour, taken by the player's torso, granting access.</summary>
public sealed class ColorKey : Component
{
    public ColorKeyData colorKeyData = new();

    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    // The orange key is shown green.
    public static readonly Color Orange = new(0f, 1f, 0f, 1f);

    public override void Start()
    {
        var r = GetComponent<SpriteRenderer>();
        if (r == null) return;
        if (colorKeyData.yellow) r.color = Yellow;
        else if (colorKeyData.red) r.color = Red;
        else if (colorKeyData.orange) r.color = Orange;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other == null || other.gameObject.Tag != GameTags.Player) return;
        if (colorKeyData.yellow || colorKeyData.red || colorKeyData.orange)
        {
            var data = GameMaster.SearchCharacterByCollision(other)?.gameObject.GetComponent<CharacterData>();
            // Every colour grants the same flag; nothing reads the others.
            if (data != null) data.accessKeys.yellowAccess = true;
        }
        SceneObject.Destroy(gameObject);
    }
}
