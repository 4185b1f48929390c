namespace Roomfire.Game.Content.Levels;

public static partial class ObjectKinds
{
    /// <summary>A place where an ambush puts an enemy.</summary>
    public static readonly ObjectKind AmbushSpot = new()
    {
        Name = "ambush_spot",
        OnFloor = true,
        Keys = [KeySpec.Reference("ambush", "ambush", required: true), Rot()],
    };
}
