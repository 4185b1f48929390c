using System.Numerics;
using Roomfire.Game.UI;
using Roomfire.Platform;
using Roomfire.Platform.Input;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// The interface lies over the world and keeps its own order: where the status display, the pause menu's panel
/// or a button stands, what is drawn there is the interface, not the world or another part of the interface
/// seen through it. Measured on the interface draw list as the window draws it (images by their sprite's alpha
/// at the point and their tint; texts count as no cover, so a number needs a ground under it).
/// </summary>
public class InterfaceCoverTests
{
    /// <summary>How much of what lies under the interface at a view point is hidden (1: nothing shows through).</summary>
    private static float Cover(IReadOnlyList<UiDrawItem> items, Vector2 p)
    {
        float through = 1f;
        foreach (var item in items)
        {
            if (item.kind != UiDrawKind.Image) continue;
            var r = item.rect;
            if (p.X < r.x || p.X >= r.xMax || p.Y < r.y || p.Y >= r.yMax) continue;
            if (item.clip is { } c && (p.X < c.x || p.X >= c.xMax || p.Y < c.y || p.Y >= c.yMax)) continue;
            float a = Math.Clamp(item.color.a, 0f, 1f);
            if (item.sprite is { } s)
            {
                int u = Math.Clamp((int)((p.X - r.x) / r.width * s.Width), 0, s.Width - 1);
                int v = Math.Clamp((int)((p.Y - r.y) / r.height * s.Height), 0, s.Height - 1);
                a *= (s.GetPixels()[v * s.Width + u] >> 24) / 255f;
            }
            through *= 1f - a;
        }
        return 1f - through;
    }

    private static List<UiDrawItem> DrawList(Engine e)
    {
        var items = new List<UiDrawItem>();
        e.Ui.BuildDrawList(e, items);
        return items;
    }

    private static Vector2 Centre(UICtrl ui, string path)
    {
        var o = ui.transform.Find(path)?.gameObject ?? throw new InvalidOperationException("no " + path);
        Assert.True(o.ActiveInHierarchy, path + " is not shown");
        var r = o.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Theory]
    [InlineData("onScreen/background/health/hpText")]
    [InlineData("onScreen/background/ammo/ammoText")]
    [InlineData("onScreen/background/ammo/gun")]
    [InlineData("onScreen/background/lives/icon")]
    [InlineData("onScreen/background/lives/livesText")]
    public void The_status_display_hides_the_world_behind_it(string path)
    {
        using var s = new MenuScene();
        s.engine.Frames(150); // the level has faded in
        Assert.False(s.Shown(s.Ui.startMenu));
        float cover = Cover(DrawList(s.engine), Centre(s.Ui, path));
        Assert.True(cover >= 0.99f, $"{path}: only {cover:0.00} of the world behind it is hidden");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_menu_panel_hides_the_level_title_under_it(bool levelList)
    {
        using var s = new MenuScene();
        s.engine.Frames(5);
        Assert.True(s.Shown(s.Ui.stageClearTxt), "the level's name is being typed");
        s.Key(Key.Escape);
        if (levelList) s.Click("menu/panel/menuBtns/levels");
        Assert.True(s.Shown(s.Ui.stageClearTxt));
        var items = DrawList(s.engine);
        var title = s.Ui.stageClearTxt!.GetComponent<RectTransform>()!.GetScreenRect();
        var panel = s.Ui.transform.Find("menu/panel")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(title.y > panel.y && title.yMax < panel.yMax, "the title's row crosses the panel");
        for (float x = MathF.Max(title.x, panel.x) + 8; x < MathF.Min(title.xMax, panel.xMax) - 8; x += 24)
        {
            var p = new Vector2(x, title.y + title.height / 2);
            float cover = Cover(items, p);
            Assert.True(cover >= 0.995f, $"the title shows through the menu at {p}: cover {cover:0.000}");
        }
    }

    [Fact]
    public void The_version_label_stands_clear_of_the_pause_button()
    {
        using var s = new MenuScene();
        s.Key(Key.Escape);
        var version = s.Ui.transform.Find("menu/version")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var pause = s.Ui.transform.Find("pauseBtn")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(s.Shown(s.Ui.transform.Find("menu/version")!.gameObject));
        bool overlap = version.x < pause.xMax && pause.x < version.xMax && version.y < pause.yMax && pause.y < version.yMax;
        Assert.False(overlap, $"version label {version} over the pause button {pause}");
    }
}
