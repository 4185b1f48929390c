namespace Roomfire.Game.Content.Levels;

public static partial class ObjectKinds
{
    /// <summary>A place where an item appears again a while after it was taken.</summary>
    public static readonly ObjectKind ItemSpot = new()
    {
        Name = "item_spot",
        Word = WordUse.OptionalId,
        OnFloor = true,
        Keys =
        [
            new("item", ValueKind.Choice, "heart", Choices: ["heart", "rifle", "shotgun", "plasmagun"]),
            new("timer", ValueKind.Float, "5", 0, 3600),
        ],
    };
}
