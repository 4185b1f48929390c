using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.LevelObjects;

/// <summary>Sorts a sprite by its height on the map: lower on the screen draws over higher.</summary>
public sealed class OrderCtrl : Component
{
    public int OrderPlus;
    [NoCopy] private SpriteRenderer? order;
    [NoCopy] private float startPositionY;

    public override void Awake()
    {
        order = GetComponent<SpriteRenderer>();
        float y = transform.Position.Y;
        Sort(y);
        startPositionY = y;
    }

    public override void Update()
    {
        float y = transform.Position.Y;
        if (y != startPositionY) Sort(y);
    }

    /// <summary>The order for a world height: <see cref="OrderPlus"/> minus y truncated towards zero.</summary>
    public static int OrderAt(int orderPlus, float y) => orderPlus - (int)MathF.Truncate(y);

    private void Sort(float y)
    {
        if (order != null) order.sortingOrder = OrderAt(OrderPlus, y);
    }
}
