using System.Numerics;

namespace Roomfire.Platform.Rendering;

/// <summary>What there is to draw, and the screen it is drawn on.</summary>
public sealed class RenderRegistry
{
    internal readonly List<SpriteRenderer> sprites = new();
    internal readonly List<Camera> cameras = new();
    private long nextDrawId;
    /// <summary>Bumped whenever the renderer list changes (the draw order rebuilds then).</summary>
    internal int version;

    /// <summary>Size in pixels of the game's view (the letterboxed area of the window; 1280x720 headless).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    internal void Add(SpriteRenderer r) { r.drawId = nextDrawId++; sprites.Add(r); version++; }
    internal void AddCamera(Camera c) => cameras.Add(c);

    public IReadOnlyList<SpriteRenderer> Sprites => sprites;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (!c.destroyed && c.enabled && c.gameObject.ActiveInHierarchy) return c;
            return null;
        }
    }

    internal void DropDead()
    {
        if (sprites.RemoveAll(static s => s.destroyed) > 0) version++;
        cameras.RemoveAll(static c => c.destroyed);
    }
}
