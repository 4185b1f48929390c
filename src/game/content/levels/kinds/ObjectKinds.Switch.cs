namespace Roomfire.Game.Content.Levels;

public static partial class ObjectKinds
{
    public static readonly ObjectKind Switch = new()
    {
        Name = "switch",
        Word = WordUse.RequiredId,
        Keys = [new("once", ValueKind.Bool, "true"), new("translate", ValueKind.Bool, "false"), Rot()],
    };
}
