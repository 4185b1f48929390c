namespace Roomfire.Game.Content.Levels;

public static partial class ObjectKinds
{
    /// <summary>A gun lying ready to pick up.</summary>
    public static readonly ObjectKind Gun = new()
    {
        Name = "gun",
        Word = WordUse.Variant,
        Variants = ["rifle", "shotgun", "plasmagun"],
        OnFloor = true,
        Keys = [Rot()],
    };
}
