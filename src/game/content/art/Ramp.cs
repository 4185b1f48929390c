namespace Roomfire.Game.Content.Art;

/// <summary>Three tones of one material, light from the top-left.</summary>
public readonly record struct Ramp(uint light, uint mid, uint dark)
{
    public static Ramp Of(uint lightRgb, uint midRgb, uint darkRgb) => new(Pal.Hex(lightRgb), Pal.Hex(midRgb), Pal.Hex(darkRgb));
}
