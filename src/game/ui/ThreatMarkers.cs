using System.Numerics;
using Roomfire.Game.AI;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// Small markers at the edge of the view for enemies beyond it that are after the player (chasing him, or
/// running to where they last knew him), each on the line
/// from the view's middle towards its enemy. A few markers are made once and reused.
/// </summary>
public sealed class ThreatMarkers : Component
{
    public List<RectTransform> markers = new();
    /// <summary>How far inside the view's edge a marker sits, as a fraction of the view.</summary>
    public float inset = 0.03f;
    [NoCopy] public int shown;

    public override void LateUpdate()
    {
        shown = 0;
        var cm = CharacterMaster.cm;
        var cam = Camera.main;
        if (cm.IsAlive() && cam != null && cam.pixelWidth > 0 && cam.pixelHeight > 0)
        {
            var enemies = cm!.enemies;
            for (int i = 0; i < enemies.Count && shown < markers.Count; i++)
            {
                var root = enemies[i].IsAlive() ? GameMaster.SearchCharacter(enemies[i].transform) : null;
                var ai = root?.gameObject.GetComponent<EnemyAI>();
                // Chasing: in sight or heard (chasing), or running to where the player was (a search point).
                if (ai == null || !ai.enabled || !(ai.chasing || !Vec.IsZero(ai.loseTarget))) continue;
                var s = cam.WorldToScreenPoint(root!.Position);
                var at = new Vector2(s.X / cam.pixelWidth - 0.5f, s.Y / cam.pixelHeight - 0.5f);
                if (MathF.Abs(at.X) <= 0.5f && MathF.Abs(at.Y) <= 0.5f) continue;
                Place(markers[shown++], EdgePoint(at, 0.5f - inset));
            }
        }
        for (int i = 0; i < markers.Count; i++)
            if (markers[i].gameObject.ActiveSelf != (i < shown)) markers[i].gameObject.SetActive(i < shown);
    }

    /// <summary>
    /// The point where the line from the middle (0, 0) towards <paramref name="at"/> leaves the square of half
    /// size <paramref name="half"/>, as a fraction of the view from its lower-left corner.
    /// </summary>
    public static Vector2 EdgePoint(Vector2 at, float half)
    {
        float k = half / MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y));
        return new Vector2(0.5f + at.X * k, 0.5f + at.Y * k);
    }

    private static void Place(RectTransform marker, Vector2 anchor)
    {
        marker.anchorMin = marker.anchorMax = anchor;
        marker.anchoredPosition = Vector2.Zero;
    }
}
