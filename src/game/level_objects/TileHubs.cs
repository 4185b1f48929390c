using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>Shared tile data on the data hub; destructible tiles arrive later.</summary>
public sealed class TileHub : Component
{
    public static TileHub? tile;

    public override void Awake() => tile = SceneObject.FindWithTag(GameTags.DataHub)?.GetComponent<TileHub>();
}

/// <summary>Shared colour palettes on the data hub; tile colour animation arrives later.</summary>
public sealed class ColorHub : Component
{
    public static ColorHub? color;

    public override void Awake() => color = SceneObject.FindWithTag(GameTags.DataHub)?.GetComponent<ColorHub>();
}
