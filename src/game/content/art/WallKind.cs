namespace Roomfire.Game.Content.Art;

/// <summary>The tile kinds a breakable wall comes in; double tiles are two cells long.</summary>
public enum WallKind { Plain, DoubleHor, DoubleVer, DoorHor, DoorVer }
