using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

public static partial class GameArt
{
    private static readonly Lazy<Sprite> playerMark = new(PlayerRing);
    private static readonly Lazy<Dictionary<string, Sprite>> tracers = new(() => GunNames.ToDictionary(n => n, FeedbackArt.Tracer));
    private static readonly Lazy<Sprite[]> edgeGlows = new(() => Enum.GetValues<FeedbackArt.Edge>().Select(FeedbackArt.EdgeGlow).ToArray());
    private static readonly Lazy<Sprite> threat = new(FeedbackArt.ThreatMarker);

    /// <summary>The streak behind a bullet of <paramref name="gun"/>; pivot on its head.</summary>
    public static Sprite TracerOf(string gun) => tracers.Value.TryGetValue(gun ?? "", out var s) ? s : tracers.Value["rifle"];
    /// <summary>The hit cue's glow along one screen edge.</summary>
    public static Sprite EdgeGlow(FeedbackArt.Edge edge) => edgeGlows.Value[(int)edge];
    /// <summary>The marker of a chasing enemy beyond the view (14x14).</summary>
    public static Sprite ThreatMarker => threat.Value;

    private static IEnumerable<(string, List<Sprite>)> FeedbackGroups()
    {
        yield return ("feedback", [PlayerMark, .. GunNames.Select(TracerOf), .. edgeGlows.Value, ThreatMarker]);
    }

    /// <summary>The bright ring under the player's feet.</summary>
    public static Sprite PlayerMark => playerMark.Value;

    /// <summary>A light ring with a dark rim in four arcs, clear of a character's shoulders.</summary>
    private static Sprite PlayerRing()
    {
        const int size = 48;
        const float radius = 21f;
        var light = new Color(0.55f, 1f, 0.62f, 1f).ToPacked();
        var dark = new Color(0.03f, 0.12f, 0.05f, 0.7f).ToPacked();
        var px = new uint[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float off = MathF.Sqrt(dx * dx + dy * dy) - radius;
                if (off < -1.6f || off > 1.8f) continue;
                // Gaps on the diagonals keep it light, a sight more than a disc.
                if (MathF.Abs(MathF.Abs(dx) - MathF.Abs(dy)) / radius < 0.35f) continue;
                px[y * size + x] = off <= 0.8f ? light : dark;
            }
        return new Sprite("playerMark", size, size, px);
    }
}
