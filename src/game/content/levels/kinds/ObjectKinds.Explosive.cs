namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    /// <summary>An explosive barrel: solid, it bursts into fire after more than 100 damage.</summary>
    public static readonly ObjectKind Explosive = new()
    {
        Name = "explosive",
        Word = WordUse.OptionalId,
        OnFloor = true,
        Keys = [Rot()],
        Build = (o, b) => b.Spawn(b.Templates.Barrel, o),
    };
}
