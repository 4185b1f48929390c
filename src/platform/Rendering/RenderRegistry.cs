using Roomfire.Platform.Core;
using Roomfire.Platform.Effects;
using Roomfire.Platform.Physics;

namespace Roomfire.Platform.Rendering;

/// <summary>
/// What there is to draw, and the screen it is drawn on.
///
/// Sprite renderers that hold still are kept by chunk of the map, so a frame visits only the chunks in view:
/// a renderer is static once its object (with no rigid body on it or above it) has not moved, turned or
/// scaled for <see cref="SettleFrames"/> frames; any change to its transform makes it moving again. Moving
/// renderers are visited every frame. Sprite, tint, order and flips may change either way.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>Side of a drawing chunk in world units (16 tiles).</summary>
    public const float ChunkSize = 512f;
    /// <summary>Frames without a transform change before a renderer counts as static.</summary>
    public const int SettleFrames = 30;
    /// <summary>Least reach assumed from a static renderer's position to the edge of its sprite (world units).</summary>
    private const float MinReach = 64f;

    /// <summary>Every live renderer, in no particular order.</summary>
    internal readonly List<SpriteRenderer> sprites = new();
    internal readonly List<SpriteRenderer> moving = new();
    internal readonly Dictionary<long, List<SpriteRenderer>> chunks = new();
    private readonly Stack<List<SpriteRenderer>> spareLists = new();
    private const int MaxSpareLists = 256;
    internal readonly List<Camera> cameras = new();
    private long nextDrawId;

    internal enum ChangeKind : byte { Joined, Left, Settled, Unsettled }
    internal readonly record struct Change(SpriteRenderer renderer, ChangeKind kind, long chunkKey);
    /// <summary>
    /// What changed among the renderers since the draw order last caught up, for it to repair itself; the
    /// number of the first one is <see cref="changeBase"/>. Cleared when a draw order has read it all; a log
    /// nobody reads (headless runs) is dropped past a bound, and an order that missed some starts over.
    /// </summary>
    internal readonly List<Change> changes = new();
    internal long changeBase;
    private const int MaxLoggedChanges = 4096;
    /// <summary>Frame number of the engine, set at the end of each frame.</summary>
    internal int frame;
    /// <summary>Farthest any static sprite reaches from its position: chunks this close to the view are visited.</summary>
    internal float staticReach = MinReach;

    /// <summary>Size in pixels of the game's view (the letterboxed area of the window; 1280x720 headless).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    private readonly DrawFrame drawFrame = new();

    /// <summary>The frame for the backend: the world through the main camera, then the interface and GUI pass.</summary>
    internal DrawFrame BuildFrame(Engine engine)
    {
        drawFrame.Build(engine);
        return drawFrame;
    }

    /// <summary>Marks that stay on the map, drawn from one array per sorting order (see <see cref="Rendering.Decals"/>).</summary>
    public Decals Decals { get; } = new();
    /// <summary>Particles of the bursts in play, one array per burst, drawn by sorting order (see <see cref="ParticleLayers"/>).</summary>
    public ParticleLayers Particles { get; } = new();

    /// <summary>Renderers kept by chunk now (for diagnostics and tests).</summary>
    public int StaticCount { get; private set; }

    internal void Add(SpriteRenderer r)
    {
        if (r.allIndex >= 0) return;
        r.drawId = nextDrawId++;
        r.allIndex = sprites.Count;
        sprites.Add(r);
        r.lastMoved = frame;
        AddMoving(r);
        Log(r, ChangeKind.Joined);
        r.transform.AddListener(r);
    }

    private void Log(SpriteRenderer r, ChangeKind kind, long chunkKey = 0)
    {
        if (changes.Count >= Math.Max(MaxLoggedChanges, sprites.Count))
        {
            changeBase += changes.Count;
            changes.Clear();
        }
        changes.Add(new Change(r, kind, chunkKey));
    }

    /// <summary>A draw order read the log up to <paramref name="seen"/>: when that is all of it, it goes.</summary>
    internal void Consumed(long seen)
    {
        if (seen != changeBase + changes.Count || changes.Count == 0) return;
        changeBase = seen;
        changes.Clear();
    }

    /// <summary>Takes a removed renderer out of every list at once (a broken tile leaves just its own entry).</summary>
    internal void Remove(SpriteRenderer r)
    {
        if (r.allIndex < 0) return;
        r.transform.RemoveListener(r);
        if (r.isStatic) TakeFromChunk(r); else TakeAt(moving, r, r.listIndex);
        sprites.SwapRemoveAt(r.allIndex, static (x, i) => x.allIndex = i);
        r.allIndex = -1;
        Log(r, ChangeKind.Left);
    }

    internal void Moved(SpriteRenderer r)
    {
        r.lastMoved = frame;
        if (!r.isStatic || r.allIndex < 0) return;
        TakeFromChunk(r);
        AddMoving(r);
        Log(r, ChangeKind.Unsettled);
    }

    /// <summary>Moving renderers that held still long enough go to their chunk.</summary>
    internal void Settle()
    {
        for (int i = moving.Count - 1; i >= 0; i--)
        {
            var r = moving[i];
            if (frame - r.lastMoved < SettleFrames) continue;
            // Objects carried by a body move by physics without notice between steps: never static.
            if (OnBody(r.transform)) { r.lastMoved = frame; continue; }
            TakeAt(moving, r, i);
            var p = r.transform.Position;
            r.chunkKey = ChunkKey(p.X, p.Y);
            if (!chunks.TryGetValue(r.chunkKey, out var list))
                chunks[r.chunkKey] = list = spareLists.Count > 0 ? spareLists.Pop() : new List<SpriteRenderer>();
            r.listIndex = list.Count;
            list.Add(r);
            r.isStatic = true;
            StaticCount++;
            NoteReach(r);
            Log(r, ChangeKind.Settled, r.chunkKey);
        }
    }

    /// <summary>Widens the reach for a sprite that now extends farther from its position.</summary>
    internal void NoteReach(SpriteRenderer r)
    {
        var sp = r.sprite;
        if (sp == null) return;
        var s = r.transform.LossyScale;
        float reach = MathF.Max(sp.Width, sp.Height) / MathF.Max(sp.PixelsPerUnit, 1e-6f) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (float.IsFinite(reach) && reach > staticReach) staticReach = reach;
    }

    internal static long ChunkKey(float x, float y) => ((long)ChunkIndex(x) << 32) | (uint)ChunkIndex(y);

    internal static int ChunkIndex(float v)
    {
        float c = MathF.Floor(v / ChunkSize);
        return float.IsFinite(c) ? (int)Math.Clamp(c, -1_000_000f, 1_000_000f) : 0;
    }

    private static bool OnBody(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
            if (x.gameObject.GetComponent<Rigidbody2D>() != null) return true;
        return false;
    }

    private void AddMoving(SpriteRenderer r)
    {
        r.isStatic = false;
        r.listIndex = moving.Count;
        moving.Add(r);
    }

    private void TakeFromChunk(SpriteRenderer r)
    {
        if (chunks.TryGetValue(r.chunkKey, out var list))
        {
            TakeAt(list, r, r.listIndex);
            if (list.Count == 0)
            {
                chunks.Remove(r.chunkKey);
                // Splats and sparks settle in chunks of their own and leave them: their lists are kept for the next.
                if (spareLists.Count < MaxSpareLists) spareLists.Push(list);
            }
        }
        r.isStatic = false;
        StaticCount--;
    }

    private static void TakeAt(List<SpriteRenderer> list, SpriteRenderer r, int index)
    {
        if (index < 0 || index >= list.Count || list[index] != r) index = list.IndexOf(r);
        if (index < 0) return;
        list.SwapRemoveAt(index, static (x, i) => x.listIndex = i);
        r.listIndex = -1;
    }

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

    // Renderers leave in their destruction step (they join in their creation step), so no pass over them here.
    internal void DropDead() => cameras.RemoveAll(static c => c.destroyed);
}
