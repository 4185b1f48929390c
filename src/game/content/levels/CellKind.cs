namespace Roomfire.Game.Content.Levels;

/// <summary>What a map cell is to someone finding a way: nothing, floor, a wall, or a wall bullets break.</summary>
public enum CellKind { Void, Floor, Wall, BreakableWall }
