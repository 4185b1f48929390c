/*
 * Groups one outfit's body sprites in three lists that start empty.
 */
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Core;

public sealed class CharSpritesBody
{
    public List<Sprite> body = new();
    public List<Sprite> death = new();
    public List<Sprite> deathAnim = new();
}
