namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    /// <summary>A gun lying ready to pick up, with the ammunition of its kind's pick-up.</summary>
    public static readonly ObjectKind Gun = new()
    {
        Name = "gun",
        Word = WordUse.Variant,
        Variants = ["rifle", "shotgun", "plasmagun"],
        OnFloor = true,
        Keys = [Rot()],
        Build = (o, b) => b.Spawn(b.Templates.PickUps[o.Variant ?? "rifle"], o),
    };
}
