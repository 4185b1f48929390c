using Roomfire.Platform.Physics;
using Activator = Roomfire.Game.LevelObjects.Activator;

namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    /// <summary>An area that switches objects on when the player walks in.</summary>
    public static readonly ObjectKind Activator = new()
    {
        Name = "activator",
        Word = WordUse.OptionalId,
        Keys = [new("size", ValueKind.Size, null) { Required = true }, KeyRule.References("show")],
        // The position is the area's top-left tile; the area reaches size tiles right and down from it.
        Build = (o, b) =>
        {
            var (centre, size) = o.Area();
            var zone = b.Spawn(b.Templates.ActivatorZone, o);
            zone.transform.Position = new System.Numerics.Vector3(centre, 0);
            zone.GetComponent<BoxCollider2D>()!.size = size;
            return zone;
        },
        Link = (o, built, b) =>
        {
            var act = built.GetComponent<Activator>()!;
            foreach (var id in o.GetIds("show"))
                if (b.Built(id) is { } shown) act.activate.Add(shown.transform);
        },
    };
}
