namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    /// <summary>The player's spawn; the first one written is used. At least one per level.</summary>
    public static readonly ObjectKind Player = new()
    {
        Name = "player",
        OnFloor = true,
        Keys = [Rot()],
        Build = (o, b) => b.Count("player") > 0 ? null : b.Spawn(b.Templates.PlayerSpawner, o),
        CheckLevel = all => all.Count > 0 ? null : "no player spawn: mark one tile with a character whose legend has '+ player', or add 'player at COL,ROW'",
    };
}
