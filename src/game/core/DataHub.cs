using Roomfire.Platform.Core;

namespace Roomfire.Game.Core;

/// <summary>Marks the data hub; publishes its object.</summary>
public sealed class DataHub : Component
{
    public static SceneObject? dataHubObj;

    public override void Awake() => dataHubObj = SceneObject.FindWithTag(GameTags.DataHub);
}
