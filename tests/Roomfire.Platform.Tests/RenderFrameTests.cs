/*
 * Checks what the engine hands to an IRenderer when Draw is called. The tests build a small scene
 * with sprites, a canvas and sometimes a camera, run one frame, then draw into a Recorder, which
 * notes the items it is given and keeps the DrawFrame. The asserts read those notes and the
 * frame's size, camera, background and view.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>The backend seam: the engine hands its renderer one frame of plain lists, the world then the interface.</summary>
public class RenderFrameTests
{
    private static readonly Sprite Px = new("px", 2, 2, [0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu]);

    private sealed class Recorder : IRenderer
    {
        public readonly List<string> seen = new();
        public DrawFrame? last;
        public void Render(DrawFrame frame)
        {
            last = frame;
            // World items are noted before interface items and carry a different prefix, so an
            // entry tells which of the frame's two lists held it.
            foreach (var w in frame.World.Items) seen.Add("world " + w.sprite.Name);
            foreach (var u in frame.Interface) seen.Add("ui " + u.kind);
        }
    }

    [Fact]
    public void A_frame_holds_the_world_through_the_main_camera_then_the_interface()
    {
        var e = TestEngine.Create();
        e.Rendering.ScreenWidth = 640;
        e.Rendering.ScreenHeight = 360;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.2f, 0.3f, 0.4f, 0.5f);
        var top = new SceneObject("lamp").AddComponent<SpriteRenderer>();
        top.sprite = Px;
        top.sortingOrder = int.MaxValue; // as high as a sprite goes: still the world
        // The mark uses the same picture as the lamp, so it accounts for one of the two "world px"
        // entries.
        e.Rendering.Decals.Add(Px, Vector2.Zero, 0f, Vector2.One, Color.White, 1);
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddChild("icon").AddComponent<UIImage>();
        e.Frame(0.02f);

        var r = new Recorder();
        e.Draw(r);
        Assert.Equal(new[] { "world px", "world px", "ui Image" }, r.seen);
        var f = r.last!;
        Assert.Equal((640, 360), (f.Width, f.Height));
        Assert.Same(cam, f.World.Camera);
        // The camera's background has alpha 0.5, but the frame's is opaque: the colour passes
        // through and alpha becomes 1.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), f.World.Background);
        Assert.Equal(ViewTransform.For(cam, 640, 360).PixelsPerUnit, f.World.View.PixelsPerUnit);
    }

    [Fact]
    public void Without_a_camera_the_world_is_black_and_empty_and_the_interface_still_comes()
    {
        var e = TestEngine.Create();
        new SceneObject("s").AddComponent<SpriteRenderer>().sprite = Px;
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddChild("icon").AddComponent<UIImage>();
        e.Frame(0.02f);
        var r = new Recorder();
        e.Draw(r);
        // The sprite exists and has a picture, yet it is missing here because the world list stays
        // empty without a camera.
        Assert.Equal(new[] { "ui Image" }, r.seen);
        Assert.Null(r.last!.World.Camera);
        // The fallback background is opaque black, alpha 1, as with a camera.
        Assert.Equal(new Color(0, 0, 0, 1), r.last.World.Background);
    }
}
