using Microsoft.Xna.Framework.Graphics;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Roomfire.Desktop.Rendering;

/// <summary>Where a sprite lives on the GPU: a texture (often an atlas page) and the sprite's pixels in it.</summary>
internal sealed class SpriteTexture
{
    public required TextureCache owner;
    public required Texture2D texture;
    public XnaRect source;
    /// <summary>The sprite's pivot in texture pixels from its top-left corner.</summary>
    public float originX, originY;
    /// <summary>World units per sprite pixel.</summary>
    public float unit = 1f;
}
