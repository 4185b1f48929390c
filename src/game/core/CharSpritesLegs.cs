using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Core;

/// <summary>Legs sprites; <see cref="legs"/> is the walk cycle, frame 0 the standing pose.</summary>
public sealed class CharSpritesLegs
{
    public List<Sprite> legs = new();
    public List<Sprite> death = new();
    public List<Sprite> deathAnim = new();
}
