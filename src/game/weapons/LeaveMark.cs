using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Weapons;

/// <summary>Leaves a lasting mark (a scorch on the floor) where its short-lived object appeared.</summary>
public sealed class LeaveMark : Component
{
    public SceneObject? mark;

    public override void Start()
    {
        if (mark != null) Marks.Leave(mark, transform.Position, Rng.Range(0f, 360f));
    }
}
