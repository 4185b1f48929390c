/*
 * Spawns a lamp from its template and gives it the health written in the level, 10 by default.
 */
using Roomfire.Game.LevelObjects;

namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    public static readonly ObjectKind Lamp = new()
    {
        Name = "lamp",
        Word = WordUse.OptionalId,
        Keys = [new("health", ValueKind.Int, "10", 1, 100000), Rot()],
        Build = (o, b) =>
        {
            var lamp = b.Spawn(b.Templates.Lamp, o);
            // Lamp here is the component type, not the field of that name.
            lamp.GetComponentInChildren<Lamp>()!.health = o.GetInt("health");
            return lamp;
        },
    };
}
