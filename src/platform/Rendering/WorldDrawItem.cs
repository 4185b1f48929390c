using Roomfire.Platform.Core;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// One sprite the world pass draws, in back-to-front order (see <see cref="WorldDrawList"/>): world position
/// (y up), rotation in degrees (counter-clockwise), the lossy scale of its object (negative mirrors), the tint
/// with its alpha, and the renderer's flips.
/// </summary>
public readonly record struct WorldDrawItem(
    Sprite sprite,
    float x,
    float y,
    float rotation,
    float scaleX,
    float scaleY,
    Color color,
    bool flipX,
    bool flipY);
