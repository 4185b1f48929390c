namespace Roomfire.Game.Content.Levels;

public static partial class ObjectKinds
{
    /// <summary>An area that switches objects on when the player walks in.</summary>
    public static readonly ObjectKind Activator = new()
    {
        Name = "activator",
        Word = WordUse.OptionalId,
        Keys = [new("size", ValueKind.Size, null) { Required = true }, KeySpec.References("show")],
    };
}
