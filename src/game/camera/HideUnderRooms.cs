namespace Roomfire.Game;

/// <summary>
/// Turns off the sprites of a backdrop tile's pieces that the rooms cover wholly: what cannot be seen is not
/// drawn, and a software renderer pays for every pixel it draws. A tile that travels (a parallax layer) is checked
/// every frame, a still one once.
/// </summary>
public sealed class HideUnderRooms : Component
{
    public RoomCover? cover;
    public bool travels;
    [NoCopy] private List<SpriteRenderer>? pieces;

    public override void Start()
    {
        pieces = gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        pieces.Remove(GetComponent<SpriteRenderer>()!);
        Check();
    }

    public override void LateUpdate()
    {
        if (travels) Check();
    }

    private void Check()
    {
        if (pieces == null || cover == null) return;
        foreach (var p in pieces)
        {
            var (min, max) = p.bounds;
            bool show = !cover.Covers(min, max);
            if (p.enabled != show) p.enabled = show;
        }
    }
}
