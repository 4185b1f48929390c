using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Cameras;

/// <summary>
/// Turns off the sprites of a backdrop tile's pieces that the rooms cover wholly: what cannot be seen is not
/// drawn, and a software renderer pays for every pixel it draws. A still tile is checked once; a tile that
/// travels (a parallax layer) only in a frame it has moved, its pieces' boxes measured once and shifted by the
/// tile's travel since, so a frame with the layer at rest does no work.
/// </summary>
public sealed class HideUnderRooms : Component
{
    public RoomCover? cover;
    public bool travels;
    [NoCopy] private SpriteRenderer[]? pieces;
    [NoCopy] private Vector2[]? mins, maxs;
    [NoCopy] private Vector2 measuredAt, checkedAt;

    /// <summary>How many times the pieces were checked against the rooms (each time walks every piece).</summary>
    [field: NoCopy] public int Checks { get; private set; }

    public override void Start()
    {
        var list = gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        list.Remove(GetComponent<SpriteRenderer>()!);
        pieces = list.ToArray();
        // A tile only ever moves whole (its pieces never move in it): their boxes now, shifted later.
        mins = new Vector2[pieces.Length];
        maxs = new Vector2[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) (mins[i], maxs[i]) = pieces[i].bounds;
        measuredAt = transform.Position.XY();
        Check(measuredAt);
    }

    public override void LateUpdate()
    {
        if (!travels || pieces == null) return;
        var at = transform.Position.XY();
        // Under a pixel snap the tile moves by whole units; any change is a move worth a look.
        if (at != checkedAt) Check(at);
    }

    private void Check(Vector2 at)
    {
        checkedAt = at;
        if (pieces == null || cover == null) return;
        Checks++;
        var shift = at - measuredAt;
        for (int i = 0; i < pieces.Length; i++)
        {
            bool show = !cover.Covers(mins![i] + shift, maxs![i] + shift);
            var p = pieces[i];
            if (p.enabled != show) p.enabled = show;
        }
    }
}
