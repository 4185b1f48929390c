namespace Roomfire.Platform;

/// <summary>A rectangle in view pixels, origin top-left, y down (drawing space).</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(float px, float py) => px >= x && px <= x + width && py >= y && py <= y + height;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum UiDrawKind { Image, Text }

/// <summary>
/// One thing the interface pass draws, in back-to-front order. Rect in view pixels (top-left origin).
/// Images: sprite (or a plain rectangle when null) stretched over the rect, tinted. Texts: aligned in the rect.
/// </summary>
public readonly record struct UiDrawItem(
    UiDrawKind kind,
    RectF rect,
    Color color,
    Sprite? sprite = null,
    string? text = null,
    float fontSize = 24f,
    TextAnchor alignment = TextAnchor.UpperLeft,
    FontAsset? font = null);

/// <summary>A TrueType font (shared asset). <see cref="Default"/> is the game's bundled font.</summary>
public sealed class FontAsset : IAsset
{
    public string Name { get; }
    public byte[] Data { get; }
    internal object? backend;

    public FontAsset(string name, byte[] ttf) { Name = name; Data = ttf; }

    private static FontAsset? fallback;
    private static bool fallbackMissing;
    private static int defaultLookups;
    internal static int DefaultLookups => defaultLookups;

    /// <summary>
    /// The bundled font (assets/fonts), loaded on first use; null when the file is missing or unreadable. The
    /// disk is asked once: texts ask for it every frame, and a missing file stays missing for the run.
    /// </summary>
    public static FontAsset? Default
    {
        get
        {
            if (fallback != null) return fallback;
            if (Volatile.Read(ref fallbackMissing)) return null;
            var path = Path.Combine(App.DataPath, "assets", "fonts", "DejaVuSansMono-Bold.ttf");
            Interlocked.Increment(ref defaultLookups);
            try
            {
                if (File.Exists(path)) return fallback = new FontAsset("DejaVuSansMono-Bold", File.ReadAllBytes(path));
                Log.Error($"the font {path} is missing; texts are not drawn");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot read the font {path}: {ex.Message}; texts are not drawn");
            }
            Volatile.Write(ref fallbackMissing, true);
            return null;
        }
    }
}
