/*
 * Places an empty marker and, at link time, appends its transform to the spawn points of the
 * ambush it names.
 */
using Roomfire.Game.Spawning;

namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    /// <summary>A place where an ambush puts an enemy.</summary>
    public static readonly ObjectKind AmbushSpot = new()
    {
        Name = "ambush_spot",
        OnFloor = true,
        Keys = [KeyRule.Reference("ambush", "ambush", required: true), Rot()],
        Build = (o, b) => b.Empty(o, "AmbushSpot" + b.Count("ambush_spot")),
        Link = (o, built, b) =>
        {
            var npc = b.Built(o.GetString("ambush")!)?.GetComponent<NPCSpawner>();
            // Makes a new collection ending in this spot, so several spots can share one ambush.
            if (npc != null) npc.spawnPts = [.. npc.spawnPts, built.transform];
        },
    };
}
