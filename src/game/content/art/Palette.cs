namespace Roomfire.Game.Content.Art;

/// <summary>The game's colours. Every material has a light, mid and dark tone; light falls from the top-left.</summary>
public static class Palette
{
    /// <summary>Outline of characters and props: a near-black with a touch of violet, softer than pure black.</summary>
    public static readonly uint Outline = Pal.Hex(0x1B1622);

    public static readonly Ramp Skin = Ramp.Of(0xF4C9A3, 0xDDA17A, 0xA86E50);
    public static readonly uint SkinLine = Pal.Hex(0x7A4A36);

    public static readonly Ramp HairBrunet = Ramp.Of(0x7A4B2C, 0x57331E, 0x351E12);
    public static readonly Ramp HairBlond = Ramp.Of(0xF6DD84, 0xD9B04E, 0x9E7A2C);

    public static readonly Ramp SweatsBlue = Ramp.Of(0x74A6E8, 0x4A79C4, 0x2E4E8A);
    public static readonly Ramp SweatsPurple = Ramp.Of(0xB783E0, 0x8656B8, 0x573580);
    public static readonly Ramp SweatsYellow = Ramp.Of(0xF6DC62, 0xD8AE30, 0x97731A);
    public static readonly uint Stripe = Pal.Hex(0xEDEAE4);
    /// <summary>The player's own sweats: a signal green no enemy wears, far from the blue, purple and yellow.</summary>
    public static readonly Ramp SweatsPlayer = Ramp.Of(0x8CF07A, 0x3FC04E, 0x1F7A30);

    public static readonly Ramp Jeans = Ramp.Of(0x6E8FC4, 0x4B6A9E, 0x33496F);
    public static readonly Ramp Trousers = Ramp.Of(0x5C5C6A, 0x40404C, 0x2A2A33);
    public static readonly Ramp Shoe = Ramp.Of(0x6A5042, 0x47342B, 0x2C211C);
    public static readonly uint Sole = Pal.Hex(0xB9A58E);

    public static readonly Ramp WallTop = Ramp.Of(0x7E8597, 0x5A6072, 0x3A3E4C);
    public static readonly uint WallEdgeLight = Pal.Hex(0x9AA1B3);
    public static readonly uint WallEdgeDark = Pal.Hex(0x262833);
    public static readonly Ramp Brick = Ramp.Of(0x8E6A62, 0x6E4F4A, 0x4C3634);
    public static readonly uint Mortar = Pal.Hex(0x3A3538);

    public static readonly Ramp FloorTile = Ramp.Of(0xC3B8A6, 0xB2A794, 0x9A8F7D);
    public static readonly uint Grout = Pal.Hex(0x7D7366);
    // Coloured room floors: as light as the plain one, tinted towards the walls of the same colour.
    public static readonly Ramp FloorBlue = Ramp.Of(0xA8B8CC, 0x96A7BD, 0x7F90A8);
    public static readonly uint GroutBlue = Pal.Hex(0x5F6B7E);
    public static readonly Ramp FloorPurple = Ramp.Of(0xB8AAC9, 0xA696B9, 0x8D7EA2);
    public static readonly uint GroutPurple = Pal.Hex(0x6A5E7B);
    public static readonly Ramp FloorGreen = Ramp.Of(0xA9BFA6, 0x97AE94, 0x80977E);
    public static readonly uint GroutGreen = Pal.Hex(0x5E715F);
    public static readonly Ramp Corridor = Ramp.Of(0x8F959C, 0x7C828A, 0x676C74);
    public static readonly Ramp Metal = Ramp.Of(0xC9CED6, 0x9BA2AD, 0x6B717C);
    public static readonly uint Hazard = Pal.Hex(0xE0B43A);
    public static readonly uint Dirt = Pal.Hex(0x5B4A38);

    public static readonly uint AimRed = Pal.Hex(0xE8393A);
}
