using Roomfire.Game.LevelObjects;

namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    /// <summary>A sliding door; a switch makes it usable.</summary>
    public static readonly ObjectKind Door = new()
    {
        Name = "door",
        Word = WordUse.OptionalId,
        Keys =
        [
            new("dir", ValueKind.Choice, "h", Choices: ["h", "v"]),
            new("active", ValueKind.Bool, "false"),
            KeyRule.Reference("switch", "switch"),
            new("color", ValueKind.Choice, "blue", Choices: LevelSchema.Colors),
        ],
        // Two halves of door tiles about the position (between two tiles: 'at 11.5,4'); "h" halves slide along x.
        Build = (o, b) =>
        {
            var door = b.Spawn(b.Templates.Door(o.GetString("color")!, o.GetString("dir") == "v"), o);
            door.GetComponent<OpenDoor>()!.isActive = o.GetBool("active");
            return door;
        },
        Link = (o, built, b) =>
        {
            foreach (var id in o.GetIds("switch"))
                b.Built(id)?.GetComponent<SwitchOn>()?.doors.Add(built.GetComponent<OpenDoor>()!);
        },
    };
}
