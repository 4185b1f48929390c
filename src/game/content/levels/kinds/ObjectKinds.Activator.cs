namespace Roomfire.Game.Content.Levels;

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
            var (w, h) = o.GetSize("size");
            var zone = b.Spawn(b.Templates.ActivatorZone, o);
            zone.transform.Position += new System.Numerics.Vector3((w - 1) * LevelMap.TileSize / 2, -(h - 1) * LevelMap.TileSize / 2, 0);
            zone.GetComponent<BoxCollider2D>()!.size = new System.Numerics.Vector2(w, h) * LevelMap.TileSize;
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
