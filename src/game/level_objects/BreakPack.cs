using Roomfire.Platform.Core;

namespace Roomfire.Game.LevelObjects;

/// <summary>What one tile colour breaks into: shard effects and the cracked variants of each tile kind.</summary>
public sealed class BreakPack
{
    public List<SceneObject> effects = new();
    public List<Breakable> breakTile = new();
    public List<Breakable> break2xHor = new();
    public List<Breakable> break2xVer = new();
    public List<Breakable> breakDoorHor = new();
    public List<Breakable> breakDoorVer = new();
}
