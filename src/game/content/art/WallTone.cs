namespace Roomfire.Game.Content.Art;

/// <summary>Tones of one wall colour: the face ramp, the lit and shaded rims, and a bright trim.</summary>
public readonly record struct WallTone(string name, Ramp top, uint edgeLight, uint edgeDark, uint trim);
