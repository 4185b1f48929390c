using Roomfire.Game.LevelObjects;

namespace Roomfire.Game.Content.Levels.Kinds;

public static partial class ObjectKinds
{
    public static readonly ObjectKind Switch = new()
    {
        Name = "switch",
        Word = WordUse.RequiredId,
        Keys = [new("once", ValueKind.Bool, "true"), new("translate", ValueKind.Bool, "false"), Rot()],
        // Doors name their switch (door ... switch=ID); the door's link step adds itself to the switch.
        Build = (o, b) =>
        {
            var obj = b.Spawn(b.Templates.Switch, o);
            var s = obj.GetComponent<SwitchOn>()!;
            s.once = o.GetBool("once");
            s.translate = o.GetBool("translate");
            return obj;
        },
    };
}
