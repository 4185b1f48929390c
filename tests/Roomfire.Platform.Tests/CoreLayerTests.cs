/*
 * Checks the table that ties layer names to indices 0 to 31 and builds bit masks from names;
 * definitions outlast the test, so it uses high indices and prefixed names.
 */
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>The layer registry. Names are process-wide: tests only add names of their own.</summary>
public class CoreLayerTests
{
    [Fact]
    public void DuplicatesRejected_UnknownIsMinusOne_MaskHasBits()
    {
        Layers.Define(31, "CoreTests.Top");
        Layers.Define(31, "CoreTests.Top"); // same name, same index: fine
        // A name keeps its first index, and an index its first name: 0 is already taken by
        // "Default".
        Assert.Throws<InvalidOperationException>(() => Layers.Define(30, "CoreTests.Top"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(0, "CoreTests.Other"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "CoreTests.Far"));
        Assert.Throws<ArgumentException>(() => Layers.Define(29, ""));

        Assert.Equal(31, Layers.NameToLayer("CoreTests.Top"));
        Assert.Equal("CoreTests.Top", Layers.LayerToName(31));
        Assert.Equal(-1, Layers.NameToLayer("CoreTests.Nope"));
        Assert.Equal(-1, Layers.NameToLayer(null!));
        Assert.Equal(-1, Layers.NameToLayer(""));
        Assert.Equal(4, Layers.NameToLayer("Water"));
        // Bit 31 is the sign bit, so the expected int is negative. The unknown name raises no
        // error.
        Assert.Equal(1 | (1 << 4) | (1 << 31), (int)Layers.GetMask("Default", "Water", "CoreTests.Top", "CoreTests.Nope"));
        Assert.True(Layers.GetMask("Water").Contains(4));
        Assert.False(Layers.GetMask("Water").Contains(0));
        Assert.Equal(0, (int)Layers.GetMask());
    }
}
