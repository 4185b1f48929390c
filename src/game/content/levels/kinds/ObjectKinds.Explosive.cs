namespace Roomfire.Game.Content.Levels;

public static partial class ObjectKinds
{
    public static readonly ObjectKind Explosive = new()
    {
        Name = "explosive",
        Word = WordUse.OptionalId,
        OnFloor = true,
        Keys = [Rot()],
    };
}
