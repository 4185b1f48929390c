using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// The sprites of one body part: the living variants (or the walk cycle for legs), the corpse pictures and the
/// frames of the dying animation.
/// </summary>
public sealed record PartSprites(List<Sprite> living, List<Sprite> death, List<Sprite> deathAnim);
