namespace Roomfire.Game.Content.Levels;

public static partial class ObjectKinds
{
    /// <summary>A room ambush: enemies appear at its spots when the player walks into its area.</summary>
    public static readonly ObjectKind Ambush = new()
    {
        Name = "ambush",
        Word = WordUse.OptionalId,
        Keys =
        [
            new("size", ValueKind.Size, null) { Required = true },
            new("enemies", ValueKind.Int, "1", 1, 100),
            new("alive", ValueKind.Float, "35", 0, 100),
            KeySpec.References("close", "door"),
            KeySpec.References("open", "door"),
            KeySpec.References("hide"),
        ],
    };
}
