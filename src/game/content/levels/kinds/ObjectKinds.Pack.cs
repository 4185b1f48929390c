namespace Roomfire.Game.Content.Levels;

public static partial class ObjectKinds
{
    public static readonly ObjectKind Pack = new()
    {
        Name = "pack",
        Word = WordUse.Variant,
        Variants = ["mega", "health", "megaArmor", "armor"],
        OnFloor = true,
    };
}
