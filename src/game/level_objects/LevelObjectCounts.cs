using Roomfire.Platform;
using Roomfire.Platform.Core;

namespace Roomfire.Game.LevelObjects;

/// <summary>What the headless summary reports of the level objects: doors standing open, tiles broken, pick-ups lying.</summary>
public static class LevelObjectCounts
{
    public static IEnumerable<KeyValuePair<string, object?>> Summary(Engine e)
    {
        int open = 0, items = 0;
        foreach (var o in e.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<OpenDoor>() is { } d && d.IsOpen) open++;
            if (o.GetComponent<ColorKey>() != null || o.GetComponent<Pack>() is { done: false }) items++;
        }
        yield return new("doorsOpen", open);
        yield return new("tilesBroken", TileHub.tile.IsAlive() ? TileHub.tile!.tilesBroken : 0);
        yield return new("items", items);
    }
}
