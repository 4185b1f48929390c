namespace Roomfire.Game.LevelObjects;

/// <summary>Which colour a key is; the first set flag (yellow, red, orange) wins.</summary>
public sealed class ColorKeyData
{
    public bool yellow = true;
    public bool red;
    public bool orange;

    public ColorKeyData Clone() => new() { yellow = yellow, red = red, orange = orange };
}
