using Roomfire.Platform.Core;

namespace Roomfire.Game.Core;

/// <summary>Sound lists shared by all tiles: computer-panel hums and tile-breaking sounds.</summary>
public sealed class SoundHub : Component
{
    public static SoundHub? soundHub;
    public List<Sound> compsPack = new();
    public List<Sound> tileBreack = new();

    public override void Awake() => soundHub = SceneObject.FindWithTag(GameTags.DataHub)?.GetComponent<SoundHub>();
}
