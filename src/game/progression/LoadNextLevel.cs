using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>The level loader hub; level completion arrives later.</summary>
public sealed class LoadNextLevel : Component
{
    public static LoadNextLevel? load;

    public override void Start() => load = SceneObject.FindWithTag(GameTags.LoadNextLevel)?.GetComponent<LoadNextLevel>();
}
