namespace Roomfire.Game.Content.Levels;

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
            KeySpec.Reference("switch", "switch"),
            new("color", ValueKind.Choice, "blue", Choices: LevelSchema.Colors),
        ],
    };
}
