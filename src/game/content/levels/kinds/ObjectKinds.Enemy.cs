namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    /// <summary>An enemy spawn point: the enemy spawner puts one enemy on each at the level's start.</summary>
    public static readonly ObjectKind Enemy = new()
    {
        Name = "enemy",
        OnFloor = true,
        Keys = [Rot()],
        Build = (o, b) =>
        {
            // Tag "SpawnPoint", its component and trigger: items dropped on it later free it by leaving.
            var p = b.Spawn(b.Templates.SpawnPoint, o);
            p.Name = "SpawnPoint" + b.Count("enemy");
            return p;
        },
    };
}
