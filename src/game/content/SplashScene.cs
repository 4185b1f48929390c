using System.Numerics;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Game.UI;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;

namespace Roomfire.Game.Content;

/// <summary>
/// The splash scene, build index 0, where the game starts: the logo on a dark ground, the level the player
/// will resume, a blinking "tap to start", and the cover that fades away and back (<see cref="MenuManager"/>).
/// It also holds the data manager, which lives on through the levels.
/// </summary>
public static class SplashScene
{
    public const string Name = "splash";

    public static void Build(Engine e) => Build(e, Array.Empty<GameLevel>());

    /// <summary>The splash; with <paramref name="levels"/> it turns into the attract mode when left alone.</summary>
    public static void Build(Engine e, IReadOnlyList<GameLevel> levels)
    {
        GameTags.DefineLayers();
        new SceneObject("DataManager").AddComponent<DataManager>();

        var cam = new SceneObject("Camera") { Tag = GameTags.Camera };
        cam.transform.Position = new Vector3(0, 0, -1);
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = GameTemplates.CameraSize;
        c.backgroundColor = Color.FromHex(0x0E1018);
        cam.AddComponent<Screenshot>();

        var root = new SceneObject("Splash");
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        root.AddComponent<RectTransform>();

        var glow = Box(root, "glow", new Vector2(0.5f, 0.6f), new Vector2(1000, 260));
        var glowImage = glow.AddComponent<UIImage>();
        glowImage.sprite = GameArt.MenuPanel(500, 130);
        glowImage.color = new Color(1, 1, 1, 0.9f);
        var logo = Box(root, "logo", new Vector2(0.5f, 0.62f), new Vector2(900, 170));
        var logoImage = logo.AddComponent<UIImage>();
        logoImage.sprite = GameArt.Logo;
        logoImage.preserveAspect = true;
        var tagline = Box(root, "tagline", new Vector2(0.5f, 0.47f), new Vector2(900, 40));
        Text(tagline, "clear every room. one gun at a time.", 24, new Color(0.75f, 0.78f, 0.86f, 1));

        var resume = Box(root, "resume", new Vector2(0.5f, 0.33f), new Vector2(900, 40));
        var resumeText = Text(resume, "", 26, InterfaceTemplates.Fire);
        var tap = Box(root, "tap", new Vector2(0.5f, 0.2f), new Vector2(900, 44));
        Text(tap, "tap, click or press space to start", 28, InterfaceTemplates.TextLight);
        tap.AddComponent<Blink>();

        // Last child, so it covers everything while it fades.
        var cover = Box(root, "background", Vector2.Zero, Vector2.Zero);
        var r = cover.GetComponent<RectTransform>()!;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        var coverImage = cover.AddComponent<UIImage>();
        coverImage.sprite = GameArt.WhitePixel;
        coverImage.color = new Color(0.02f, 0.02f, 0.04f, 1f);

        var mm = root.AddComponent<MenuManager>();
        mm.resumeText = resumeText;
        if (levels.Count > 0) root.AddComponent<Bot.AttractMode>().levels = levels;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform);
        var r = o.AddComponent<RectTransform>();
        r.anchorMin = r.anchorMax = anchor;
        r.sizeDelta = size;
        return o;
    }

    private static UIText Text(SceneObject o, string text, float size, Color color)
    {
        var t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = color;
        return t;
    }
}
