/*
 * Holds layer n as bit n of an int, converting implicitly both ways.
 */
namespace Roomfire.Platform.Core;

/// <summary>A set of layers as 32 bits.</summary>
public readonly record struct LayerMask(int value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);
    /// <summary>
    /// Without the range check layer 32 would test bit 0, since int shift counts wrap at 32.
    /// </summary>
    public bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int bits) => new(bits);
}
