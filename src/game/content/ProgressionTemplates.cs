using System.Numerics;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;
using static Roomfire.Game.Content.TemplateParts;

namespace Roomfire.Game.Content;

/// <summary>The level catalogue and its level button.</summary>
public sealed class ProgressionTemplates
{
    /// <summary>The fifteen levels in play order: the catalogue field, the level's scene name (its code) and its title.</summary>
    public static readonly IReadOnlyList<(string field, string code, string title)> CatalogueEntries = new[]
    {
        ("veryBeginner", "very_beginner", "Very beginner"),
        ("dualism", "dualism", "Dualism"),
        ("arenaLevel", "arena_level", "Arena"),
        ("theBase", "the_base", "The base"),
        ("goForwards", "go_forwards", "Go forwards"),
        ("goBackwards", "go_backwards", "Go backwards"),
        ("justRooms", "just_rooms", "Just rooms"),
        ("greenPeace", "green_peace", "Green peace"),
        ("labsSector1", "labs_sector_1", "Labs sector 1"),
        ("labsSector2", "labs_sector_2", "Labs sector 2"),
        ("horizont", "horizont", "Horizont"),
        ("vertical", "vertical", "Vertical"),
        ("rings", "rings", "Rings"),
        ("squares", "squares", "Squares"),
        ("roundArena", "round_arena", "Round arena"),
    };

    /// <summary>The level catalogue every level scene holds (tagged "LevelCtrl"), with its level-button template.</summary>
    public SceneObject LevelCatalogue { get; private set; } = null!;

    /// <summary>One level-list button, hidden: a dark plate taking the click, its title on the child "label".</summary>
    public SceneObject LevelButton { get; private set; } = null!;

    public ProgressionTemplates()
    {
        LevelButton = BuildLevelButton();
        LevelCatalogue = Simple("LevelCtrl", GameTags.LevelCtrl, o =>
        {
            var c = o.AddComponent<LevelCtrl>();
            c.btn = LevelButton;
            // Only the first level is open on a first launch; the others open as they are reached.
            for (int i = 0; i < CatalogueEntries.Count; i++)
            {
                var (field, code, title) = CatalogueEntries[i];
                var level = (Level)typeof(LevelCtrl).GetField(field)!.GetValue(c)!;
                level.data = new LevelData { code = code, title = title, isActive = i == 0 };
            }
        });
    }

    private static SceneObject BuildLevelButton()
    {
        var o = SceneObject.CreateTemplate("levelButton");
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(360, 40);
        var plate = o.AddComponent<UIImage>();
        plate.sprite = GameArt.WhitePixel;
        plate.color = new Color(0.12f, 0.13f, 0.17f, 0.92f);
        var b = o.AddComponent<UIButton>();
        b.targetGraphic = plate;
        b.pressedColor = new Color(1.6f, 1.6f, 1.6f, 1f);

        var label = o.AddChild("label");
        var lr = label.AddComponent<RectTransform>();
        lr.anchorMin = Vector2.Zero;
        lr.anchorMax = Vector2.One;
        lr.sizeDelta = Vector2.Zero;
        var t = label.AddComponent<UIText>();
        t.fontSize = 22;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = new Color(0.93f, 0.9f, 0.78f, 1f);
        // Hidden until the catalogue finds its level unlocked.
        o.SetActive(false);
        return o;
    }
}
