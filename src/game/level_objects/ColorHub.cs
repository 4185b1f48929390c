using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.LevelObjects;

/// <summary>On the data hub: the colour palettes the tile lights cycle through.</summary>
public sealed class ColorHub : Component
{
    public static ColorHub? color;

    public List<Color> set1 = new(), set2 = new(), set3 = new(), set4 = new(), set5 = new(), set6 = new(), set7 = new(), set8 = new();
    public List<Color> purple1 = new(), purple2 = new(), purple3 = new();

    public override void Awake() => color = SceneObject.FindWithTag(GameTags.DataHub)?.GetComponent<ColorHub>();
}
