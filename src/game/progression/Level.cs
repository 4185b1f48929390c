using Roomfire.Platform.Core;

namespace Roomfire.Game.Progression;

/// <summary>One catalogue entry: its stored part and its button in the level list (made at level start).</summary>
public sealed class Level
{
    [NoCopy] public SceneObject? btn;
    public LevelData data = new();
}
