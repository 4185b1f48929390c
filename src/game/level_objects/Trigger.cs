using Roomfire.Platform.Core;

namespace Roomfire.Game.LevelObjects;

/// <summary>Gathers the doors among its children, in child order (an empty slot where a child has none).</summary>
public sealed class Trigger : Component
{
    [NoCopy] private OpenDoor?[] doors = Array.Empty<OpenDoor?>();

    public IReadOnlyList<OpenDoor?> Doors => doors;

    public override void Awake()
    {
        doors = new OpenDoor?[transform.ChildCount];
        for (int i = 0; i < doors.Length; i++) doors[i] = transform.GetChild(i).gameObject.GetComponent<OpenDoor>();
    }
}
