using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>
/// Plays a short frame sequence on child 0 while the switch or door on the same object is active, holding the
/// last frame; back to frame 0 when it is not.
/// </summary>
public sealed class Animate : Component
{
    public bool isActive;
    public List<Sprite> sprites = new();
    [NoCopy] private SpriteRenderer? render;
    private float timer = 0.05f;
    [NoCopy] private float timeCounter;
    [NoCopy] private int counter;

    public int Counter => counter;

    public override void Awake()
    {
        timeCounter = timer;
        render = transform.ChildCount > 0 ? transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>() : null;
    }

    public override void Update()
    {
        var sw = GetComponent<SwitchOn>();
        if (sw != null) isActive = sw.isActive;
        var door = GetComponent<OpenDoor>();
        if (door != null) isActive = door.isActive;
        if (sprites.Count == 0) return;
        if (!isActive)
        {
            counter = 0;
            Show(0);
            return;
        }
        Show(counter);
        timeCounter -= Time.deltaTime;
        if (timeCounter <= 0f)
        {
            if (counter < sprites.Count - 1) counter++;
            timeCounter = timer;
        }
    }

    private void Show(int i)
    {
        // A door's child 0 is its right half: once cracked it keeps its cracked look.
        if (!render.IsAlive() || render!.gameObject.GetComponent<TileDestroy>() is { initialized: true }) return;
        render.sprite = sprites[Math.Clamp(i, 0, sprites.Count - 1)];
    }
}
