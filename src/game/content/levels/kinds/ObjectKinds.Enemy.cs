namespace Roomfire.Game.Content.Levels;

public static partial class ObjectKinds
{
    /// <summary>An enemy spawn point: the enemy spawner puts one enemy on each at the level's start.</summary>
    public static readonly ObjectKind Enemy = new()
    {
        Name = "enemy",
        OnFloor = true,
        Keys = [Rot()],
        Build = (o, b) => b.Empty(o, "SpawnPoint" + b.Count("enemy"), GameTags.SpawnPoint),
    };
}
