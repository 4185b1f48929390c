namespace Roomfire.Platform.Rendering;

/// <summary>A rectangle of whole pixels (origin top-left).</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public bool Contains(int px, int py) => px >= x && px < x + width && py >= y && py < y + height;
}
