using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Core;

/// <summary>Head sprites: living variants, corpse heads, dying-animation frames.</summary>
public sealed class CharSpritesHead
{
    public List<Sprite> head = new();
    public List<Sprite> death = new();
    public List<Sprite> deathAnim = new();
}
