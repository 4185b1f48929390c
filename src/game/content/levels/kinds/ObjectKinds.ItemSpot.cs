using Roomfire.Game.Spawning;

namespace Roomfire.Game.Content.Levels.Kinds;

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
        Build = (o, b) =>
        {
            var spot = b.Spawn(b.Templates.ItemSpot, o);
            var item = spot.GetComponent<Item>()!;
            var kind = o.GetString("item") ?? "heart";
            // Set before the spot's start step, which makes the item.
            item.itemPrefab = kind == "heart" ? b.Templates.Heart : b.Templates.PickUps[kind];
            item.timer = o.GetFloat("timer");
            return spot;
        },
    };
}
