using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>Keeps a flare drawn just above the sprite it belongs to (its parent's renderer).</summary>
public sealed class FlareCtrl : Component
{
    [NoCopy] public SpriteRenderer? render;
    [NoCopy] private SpriteRenderer? parentRender;

    public override void Start()
    {
        render = GetComponent<SpriteRenderer>();
        parentRender = transform.Parent?.gameObject.GetComponent<SpriteRenderer>();
        Follow();
    }

    public override void Update() => Follow();

    private void Follow()
    {
        if (render != null && parentRender != null) render.sortingOrder = parentRender.sortingOrder + 1;
    }
}
