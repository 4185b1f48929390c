using Roomfire.Game.LevelObjects;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Content;

/// <summary>
/// The palettes the tile lights cycle through, one entry per blink. The light art is white, so each entry is
/// the colour the light shows; alpha dims it. Entries of a palette share a hue family so a cycling wall stays calm.
/// </summary>
public static class LightPalettes
{
    private static Color C(uint rgb, float a = 1f) => Color.FromHex(rgb).WithAlpha(a);

    /// <summary>Amber warning: on, dimmed.</summary>
    public static List<Color> Set1() => new() { C(0xFFB030), C(0xFFB030, 0.35f) };
    /// <summary>Cyan breathing in four steps.</summary>
    public static List<Color> Set2() => new() { C(0x60F0FF), C(0x40C8E0, 0.75f), C(0x2890B0, 0.45f), C(0x40C8E0, 0.75f) };
    /// <summary>Red alarm: bright, nearly off.</summary>
    public static List<Color> Set3() => new() { C(0xFF3030), C(0x801818, 0.4f) };
    /// <summary>Green status: mostly steady, a short dip.</summary>
    public static List<Color> Set4() => new() { C(0x50FF70), C(0x50FF70), C(0x50FF70), C(0x289040, 0.5f) };
    /// <summary>A colour chase round the wheel.</summary>
    public static List<Color> Set5() => new() { C(0xFF4040), C(0xFF9A30), C(0xFFE040), C(0x60F060), C(0x40D8F0), C(0x5070FF), C(0xD060F0) };
    /// <summary>Cold strip light with a flicker.</summary>
    public static List<Color> Set6() => new() { C(0xF0F8FF), C(0xF0F8FF), C(0xA8B8D0, 0.6f), C(0xF0F8FF) };
    /// <summary>Go, wait, stop.</summary>
    public static List<Color> Set7() => new() { C(0x50FF70), C(0xFFC030), C(0xFF3838) };
    /// <summary>Blue and magenta in turn.</summary>
    public static List<Color> Set8() => new() { C(0x4A7CFF), C(0xE050E0) };
    /// <summary>Violet breathing.</summary>
    public static List<Color> Purple1() => new() { C(0xC080FF), C(0x9A5AE0, 0.7f), C(0x6A38A8, 0.45f), C(0x9A5AE0, 0.7f) };
    /// <summary>Magenta and violet in turn.</summary>
    public static List<Color> Purple2() => new() { C(0xFF60E0), C(0x9060FF) };
    /// <summary>Lilac fading to deep purple.</summary>
    public static List<Color> Purple3() => new() { C(0xE8C8FF), C(0xB080F0), C(0x7040B0, 0.6f) };

    /// <summary>Names of the palettes as the level files and <see cref="TileAnimate"/>'s flags spell them.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "set1", "set2", "set3", "set4", "set5", "set6", "set7", "set8", "purple1", "purple2", "purple3" };

    public static void Fill(ColorHub hub)
    {
        hub.set1 = Set1(); hub.set2 = Set2(); hub.set3 = Set3(); hub.set4 = Set4();
        hub.set5 = Set5(); hub.set6 = Set6(); hub.set7 = Set7(); hub.set8 = Set8();
        hub.purple1 = Purple1(); hub.purple2 = Purple2(); hub.purple3 = Purple3();
    }
}
