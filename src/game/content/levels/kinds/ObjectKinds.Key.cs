namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    /// <summary>A colour key; picking it up grants that access.</summary>
    public static readonly ObjectKind Key = new()
    {
        Name = "key",
        Word = WordUse.Variant,
        Variants = ["yellow", "red", "orange"],
        OnFloor = true,
        Build = (o, b) => b.Spawn(b.Templates.Key(o.Variant!), o),
    };
}
