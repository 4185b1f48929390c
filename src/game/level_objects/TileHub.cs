using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>
/// On the data hub: the break packs of the three tile colours, the computer sprite sequences, and the one loop
/// that steps every animated tile on the ticks of the shared blink timers (tiles have no frame step of their own).
/// </summary>
public sealed class TileHub : Component
{
    public static TileHub? tile;

    public List<Sprite> pc1 = new();
    public List<Sprite> pc2 = new();
    public List<Sprite> pc3 = new();
    public BreakPack blue = new();
    public BreakPack purple = new();
    public BreakPack green = new();
    [NoCopy] public List<SceneObject> tiles = new();
    [NoCopy] public List<TileAnimate> animate = new();
    [NoCopy] public TileAnimate? currTile;
    /// <summary>Tiles broken in this scene so far (for the headless summary).</summary>
    [NoCopy] public int tilesBroken;

    public override void Awake() => tile = SceneObject.FindWithTag(GameTags.DataHub)?.GetComponent<TileHub>();

    public override void Start()
    {
        tiles = SceneObject.FindGameObjectsWithTag(GameTags.World);
        animate = new List<TileAnimate>();
        foreach (var t in tiles)
        {
            currTile = t.GetComponent<TileAnimate>();
            if (currTile != null) animate.Add(currTile);
        }
        currTile = null;
    }

    public override void Update()
    {
        var hub = TimerHub.timerHub;
        if (!hub.IsAlive()) return;
        // One pass: dropped entries are compacted out while the rest are stepped.
        int keep = 0;
        for (int i = 0; i < animate.Count; i++)
        {
            var a = animate[i];
            if (!a.IsAlive() || !a.active) continue;
            animate[keep++] = a;
            if ((a.timer0d5 && hub!.timer0d5.action) || (a.timer1 && hub!.timer1.action) || (a.timer2 && hub!.timer2.action)
                || (a.timer3 && hub!.timer3.action) || (a.timer5 && hub!.timer5.action))
            {
                a.ColorsCtrl();
                a.SpritesCtrl();
            }
        }
        if (keep < animate.Count) animate.RemoveRange(keep, animate.Count - keep);
    }
}
