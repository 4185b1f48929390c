using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>Flips its own sprite through a few frames, one a second, starting at a random moment of the first second.</summary>
public sealed class TileAnim : Component
{
    public bool isActive = true;
    public List<Sprite> sprites = new();
    [NoCopy] public SpriteRenderer? render;
    public float timer = 1f;
    public float timeCounter;
    public int counter;

    public override void Awake()
    {
        timeCounter = Rng.Range(0f, 1f);
        render = GetComponent<SpriteRenderer>();
    }

    public override void Update()
    {
        if (isActive) Anim();
    }

    public void Anim()
    {
        if (sprites.Count == 0) { counter = 0; return; }
        timeCounter -= Time.deltaTime;
        if (timeCounter > 0f) return;
        if (counter >= sprites.Count || counter < 0) counter = 0;
        if (render != null) render.sprite = sprites[counter];
        timeCounter = timer;
        counter = counter >= sprites.Count - 1 ? 0 : counter + 1;
    }
}
