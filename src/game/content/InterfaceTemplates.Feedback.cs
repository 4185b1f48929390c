using System.Numerics;
using Roomfire.Game.Content.Art;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;
using static Roomfire.Game.Content.TemplateParts;

namespace Roomfire.Game.Content;

/// <summary>
/// What tells a player what happens to him, on the interface: the level's result under "STAGE CLEAR", the hit
/// cue at the screen edges, the death beat, the markers of chasing enemies beyond the view, and the controls
/// hint that fades once he has moved.
/// </summary>
public static partial class InterfaceTemplates
{
    /// <summary>The levels whose start shows the controls hint: the first three.</summary>
    public static IEnumerable<string> HintLevels => ProgressionTemplates.CatalogueEntries.Take(3).Select(e => e.code);

    /// <summary>The result panel in the lower third, clear of the player in the middle (under the fade and the menu).</summary>
    private static void BuildStageResult(SceneObject root, UICtrl ctrl)
    {
        var result = root.AddComponent<StageResult>();
        var panel = MenuBox(root, "stageResult", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(560, 150));
        var back = panel.AddComponent<UIImage>();
        back.sprite = GameArt.WhitePixel;
        back.color = new Color(0.03f, 0.03f, 0.06f, 0.72f);
        back.raycastTarget = false;
        UIText Line(string name, float y, float size, Color color)
        {
            var o = MenuBox(panel, name, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(540, 40));
            return Text(o, "", size, TextAnchor.MiddleCenter, color);
        }
        result.timeText = Line("time", 42, 30, Fire);
        result.fightText = Line("fight", 0, 24, TextLight);
        result.aimText = Line("aim", -40, 24, TextLight);
        panel.SetActive(false);
        result.panel = panel;
        ctrl.stageResult = result;
    }

    /// <summary>On the player information (hidden with it while the menu is open): hit cue, death beat, threat markers, and the hint's fade.</summary>
    private static void BuildPlayerFeedback(SceneObject root, UICtrl ctrl)
    {
        var onScreen = root.transform.Find("onScreen")!.gameObject;

        var cue = root.AddComponent<HitCue>();
        var edges = MenuBox(onScreen, "hitCue", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        MenuStretch(edges);
        (FeedbackArt.Edge edge, Vector2 min, Vector2 max, Vector2 size)[] sides =
        {
            (FeedbackArt.Edge.Top, new(0, 1), new(1, 1), new(0, 110)),
            (FeedbackArt.Edge.Bottom, new(0, 0), new(1, 0), new(0, 110)),
            (FeedbackArt.Edge.Left, new(0, 0), new(0, 1), new(150, 0)),
            (FeedbackArt.Edge.Right, new(1, 0), new(1, 1), new(150, 0)),
        };
        foreach (var (edge, min, max, size) in sides)
        {
            var o = edges.AddChild(edge.ToString());
            var r = o.AddComponent<RectTransform>();
            r.anchorMin = min;
            r.anchorMax = max;
            r.pivot = min;
            r.sizeDelta = size;
            var image = o.AddComponent<UIImage>();
            image.sprite = GameArt.EdgeGlow(edge);
            image.raycastTarget = false;
            image.enabled = false;
            cue.edges[(int)edge] = image;
        }
        ctrl.hitCue = cue;

        var beat = root.AddComponent<DeathBeat>();
        var flash = MenuBox(onScreen, "deathBeat", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        MenuStretch(flash);
        beat.flash = flash.AddComponent<UIImage>();
        beat.flash.sprite = GameArt.WhitePixel;
        beat.flash.raycastTarget = false;
        beat.flash.enabled = false;
        var said = MenuBox(flash, "said", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 70));
        beat.title = Text(said, "", 46, TextAnchor.MiddleCenter, TextLight);
        beat.title.enabled = false;
        var hint = MenuBox(flash, "hint", new Vector2(0.5f, 0.62f), new Vector2(0, -54), new Vector2(900, 34));
        beat.hint = Text(hint, "", 22, TextAnchor.MiddleCenter, TextLight);
        beat.hint.enabled = false;
        ctrl.deathBeat = beat;

        var threats = root.AddComponent<ThreatMarkers>();
        var layer = MenuBox(onScreen, "threats", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        MenuStretch(layer);
        for (int i = 0; i < 8; i++)
        {
            var m = MenuBox(layer, "threat" + i, Vector2.Zero, Vector2.Zero, new Vector2(22, 22));
            var image = m.AddComponent<UIImage>();
            image.sprite = GameArt.ThreatMarker;
            image.raycastTarget = false;
            m.SetActive(false);
            threats.markers.Add(m.GetComponent<RectTransform>()!);
        }

        // The status display and the restart window stay above the red of a hit or a death: moved to the end of
        // the interface's order, after the layers made here.
        foreach (var name in new[] { "background", "restartWindow" })
        {
            var t = onScreen.transform.Find(name);
            if (t == null) continue;
            t.SetParent(null, worldPositionStays: false);
            t.SetParent(onScreen.transform, worldPositionStays: false);
        }

        var controls = onScreen.transform.Find("controlsHint")?.gameObject;
        if (controls != null)
        {
            controls.GetComponent<RectTransform>()!.sizeDelta = new Vector2(1240, 28);
            controls.AddComponent<ControlsHint>().levels = HintLevels.ToList();
        }
    }
}
