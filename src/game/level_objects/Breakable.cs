using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>One cracked variant of a tile kind: the cracked look and what is left lying at the crack.</summary>
public sealed class Breakable
{
    public Sprite? breakable;
    /// <summary>Placed at the tile at the crack stage (rubble, exposed pipes); door tiles take none.</summary>
    public SceneObject? under;
}
