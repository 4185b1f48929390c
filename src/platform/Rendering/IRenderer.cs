namespace Roomfire.Platform.Rendering;

/// <summary>
/// The drawing backend (the window's sprite batch): draws a frame the engine built, the world then the
/// interface. It sees the engine only through the frame's lists; what it keeps per sprite or font (textures,
/// glyphs) it keeps itself, keyed by those objects.
/// </summary>
public interface IRenderer
{
    void Render(DrawFrame frame);
}
