namespace Roomfire.Platform.UI;

/// <summary>A rectangle in view pixels, origin top-left, y down (drawing space).</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(float px, float py) => px >= x && px <= x + width && py >= y && py <= y + height;
}
