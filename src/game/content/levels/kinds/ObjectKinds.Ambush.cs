/*
 * Turns an ambush record into a trigger zone whose NPCSpawner holds the enemy count, the alive
 * percentage and the objects it acts on. Build sets the zone and the numbers; Link resolves ids
 * through Found, so it relies on the named objects being built before it runs. Spawn points are
 * not set here: each ambush spot adds itself in its own link step.
 */
using Roomfire.Game.Spawning;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    /// <summary>A room ambush: enemies appear at its spots when the player walks into its area.</summary>
    public static readonly ObjectKind Ambush = new()
    {
        Name = "ambush",
        Word = WordUse.OptionalId,
        Keys =
        [
            new("size", ValueKind.Size, null) { Required = true },
            new("enemies", ValueKind.Int, "1", 1, 100),
            new("alive", ValueKind.Float, "35", 0, 100),
            KeyRule.References("close", "door"),
            KeyRule.References("open", "door"),
            KeyRule.References("hide"),
        ],
        // The position is the area's top-left tile; the area reaches size tiles right and down from it.
        Build = (o, b) =>
        {
            var (centre, size) = o.Area();
            var zone = b.Spawn(b.Templates.AmbushZone, o);
            zone.transform.Position = new System.Numerics.Vector3(centre, 0);
            zone.GetComponent<BoxCollider2D>()!.size = size;
            var npc = zone.GetComponent<NPCSpawner>()!;
            npc.enemyNumber = o.GetInt("enemies");
            npc.allivePercent = o.GetFloat("alive");
            return zone;
        },
        Link = (o, built, b) =>
        {
            var npc = built.GetComponent<NPCSpawner>()!;
            npc.closeDoor = Found(o, "close", b).Select(x => x.transform).ToArray();
            npc.openDoor = Found(o, "open", b).Select(x => x.transform).ToArray();
            npc.toActive = Found(o, "hide", b).ToArray();
        },
    };

    /// <summary>
    /// Yields the built object for each id under the key and skips an id for which Built gives
    /// null, so a result can be shorter than the id list or empty. It runs lazily, which is why
    /// Link fixes each result with ToArray.
    /// </summary>
    private static IEnumerable<SceneObject> Found(LevelObject o, string key, LevelBuild b)
    {
        foreach (var id in o.GetIds(key))
            if (b.Built(id) is { } x) yield return x;
    }
}
