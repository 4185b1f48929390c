using System.Threading;
using Roomfire.Platform.Core;

namespace Roomfire.Platform.UI;

/// <summary>A TrueType font (shared asset). <see cref="Default"/> is the game's bundled font.</summary>
public sealed class FontAsset : IAsset
{
    public string Name { get; }
    public byte[] Data { get; }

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
