namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    public static readonly ObjectKind Pack = new()
    {
        Name = "pack",
        Word = WordUse.Variant,
        // Only mega-health does anything: the other pack kinds would lie there and never be taken.
        Variants = ["mega"],
        OnFloor = true,
        Build = (o, b) => b.Spawn(b.Templates.MegaHealthPack, o),
    };
}
