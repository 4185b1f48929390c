using System.Numerics;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Change notices down a tree: one per change since the placement was last read, never a stale position.</summary>
public class CoreTransformNoticeTests
{
    private sealed class Counter : ITransformListener
    {
        public int notices;
        public void TransformChanged(Transform t) => notices++;
    }

    /// <summary>root / mid / leaf, with a counter on the leaf.</summary>
    private static (Transform root, Transform mid, Transform leaf, Counter seen) Chain()
    {
        TestEngine.Create();
        var root = new SceneObject("root").transform;
        var mid = root.gameObject.AddChild("mid").transform;
        var leaf = mid.gameObject.AddChild("leaf").transform;
        leaf.LocalPosition = new Vector3(1, 0, 0);
        _ = leaf.Position;
        var seen = new Counter();
        leaf.AddListener(seen);
        return (root, mid, leaf, seen);
    }

    // moves before the leaf is read, whether it is read between them: notices the leaf hears
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(5, false, 1)] // the walk stops at the leaf waiting to be read
    [InlineData(5, true, 5)]  // read after each move: each move is news
    public void ALeafWaitingToBeReadHearsOnce_AndFollowsEveryMove(int moves, bool readBetween, int expected)
    {
        var (root, _, leaf, seen) = Chain();
        for (int i = 1; i <= moves; i++)
        {
            root.Position = new Vector3(10 * i, 0, 0);
            if (readBetween) _ = leaf.Position;
        }
        Assert.Equal(expected, seen.notices);
        Kit.Near(new Vector3(10 * moves + 1, 0, 0), leaf.Position);
        root.Position = Vector3.Zero;
        Assert.Equal(expected + 1, seen.notices); // read: the next move is heard again
    }

    [Fact]
    public void AChangeToTheTransformItselfIsAlwaysHeard()
    {
        var (_, _, leaf, seen) = Chain();
        leaf.LocalPosition = new Vector3(2, 0, 0);
        leaf.LocalRotation = 30;
        Assert.Equal(2, seen.notices);
    }

    [Fact]
    public void AfterASilentWriteAboveIt_TheLeafStillHearsTheNextMove()
    {
        // A body writing back its position tells listeners that ignore it then: the next real move must reach them.
        var (root, mid, leaf, seen) = Chain();
        mid.SetPositionSilently(new Vector3(0, 5, 0), null);
        int afterWrite = seen.notices;
        root.Position = new Vector3(3, 0, 0);
        Assert.Equal(afterWrite + 1, seen.notices);
        Kit.Near(new Vector3(4, 5, 0), leaf.Position);
    }
}
