/*
 * Checks that world and local position, rotation and scale agree when transforms are nested,
 * moved, mirrored and re-parented. Each test calls TestEngine.Create() before it makes scene
 * objects, builds a small tree, writes some values through the setters and reads the others back.
 * World values are cached, so several tests read a child first and move its parent afterwards.
 * Angles are in degrees and positive turns are counter-clockwise. Most comparisons go through
 * Kit.Near because the results pass through trigonometry, while names, counts and the pose
 * comparison must match exactly.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>World and local placement through parent chains, rotation, mirroring, re-parenting, lookup.</summary>
public class CoreTransformTests
{
    // parent position, rotation, scale; child local position, rotation; expected child world position and rotation
    [Theory]
    [InlineData(0, 0, 0, 1, 1, 3, 0, 0, 3, 0, 0)]
    [InlineData(10, 5, 0, 1, 1, 3, 0, 0, 13, 5, 0)]
    [InlineData(0, 0, 90, 1, 1, 3, 0, 10, 0, 3, 100)]       // counter-clockwise: +x turns to +y
    [InlineData(0, 0, 180, 1, 1, 3, 1, 0, -3, -1, 180)]
    [InlineData(0, 0, 0, 2, 2, 3, 1, 0, 6, 2, 0)]
    [InlineData(0, 0, 0, -1, 1, 3, 1, 30, -3, 1, -30)]     // mirrored in x: position and turning flip
    [InlineData(0, 0, 0, 1, -1, 3, 1, 30, 3, -1, -30)]     // mirrored in y
    [InlineData(0, 0, 0, -1, -1, 3, 1, 30, -3, -1, 30)]    // both negative: a half turn, not a mirror
    [InlineData(5, 0, 90, -1, 1, 2, 0, 0, 5, -2, 90)]
    public void ChildWorldPlacementFollowsParent(float px, float py, float prot, float psx, float psy,
        float cx, float cy, float crot, float wx, float wy, float wrot)
    {
        TestEngine.Create();
        var p = new SceneObject("p");
        p.transform.Position = new Vector3(px, py, 0);
        p.transform.Rotation = prot;
        p.transform.LocalScale = new Vector3(psx, psy, 1);
        var c = p.AddChild("c").transform;
        c.LocalPosition = new Vector3(cx, cy, 0);
        c.LocalRotation = crot;

        // World position is the local one scaled, then turned, then shifted. In the last row (2,0)
        // is scaled by -1 to (-2,0), turned 90 to (0,-2) and shifted by (5,0), which gives (5,-2).
        // Turning before scaling would put it elsewhere.
        Kit.Near(new Vector3(wx, wy, 0), c.Position);
        // The difference of the angles is compared with zero, so a rotation that comes back a full
        // turn away, such as 330 for -30, still counts as equal.
        Kit.Near(0f, Vec.DeltaAngle(wrot, c.Rotation), 1e-3f);
        // The product is negative only when exactly one axis is flipped, so scale (-1,-1) has to
        // report no mirroring.
        Assert.Equal(psx * psy < 0, c.IsMirrored);
        // The way back: world setters land on the same local values.
        var wp = c.Position; var wr = c.Rotation;
        // Writing back the values just read must be a round trip. The world setters have to undo
        // shift, turn and scale, and under a mirrored parent also the flipped sense of turning.
        c.Position = wp; c.Rotation = wr;
        Kit.Near(new Vector3(cx, cy, 0), c.LocalPosition);
        Kit.Near(0f, Vec.DeltaAngle(crot, c.LocalRotation), 1e-3f);
        Kit.Near(new Vector3(cx, cy, 0), p.transform.InverseTransformPoint(wp));
    }

    /// <summary>
    /// The order of reads and writes matters here: c.Position is read before each change to a, so
    /// its world value is already cached and the change has to reach it two levels down.
    /// </summary>
    [Fact]
    public void ThreeLevelChainAndParentMoveUpdatesCachedWorldValues()
    {
        TestEngine.Create();
        var a = new SceneObject("a").transform;
        var b = a.gameObject.AddChild("b").transform;
        var c = b.gameObject.AddChild("c").transform;
        b.LocalPosition = new Vector3(10, 0, 0);
        b.LocalRotation = 90;
        c.LocalPosition = new Vector3(0, 5, 0);
        Kit.Near(new Vector3(5, 0, 0), c.Position);  // (0,5) turned 90 -> (-5,0), plus (10,0)
        a.Position = new Vector3(0, 100, 0);
        Kit.Near(new Vector3(5, 100, 0), c.Position);
        // Turning a by 180 swings the whole chain around (0,100). The offset of c from a goes from
        // (5,0) to (-5,0), hence (-5,100).
        a.Rotation = 180;
        Kit.Near(new Vector3(-5, 100, 0), c.Position);
        // The turns add up to 180 + 90 + 0 = 270. The double modulo brings any equivalent angle,
        // for instance -90, into 0 to 360 before comparing.
        Kit.Near(270f, ((c.Rotation % 360) + 360) % 360);
        Kit.Near(new Vector3(0, -1, 0), c.Right, 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldPlacementUnlessAsked(bool worldStays)
    {
        TestEngine.Create();
        var p = new SceneObject("p").transform;
        p.Position = new Vector3(10, 0, 0);
        p.Rotation = 90;
        p.LocalScale = new Vector3(2, 2, 1);
        var c = new SceneObject("c").transform;
        c.Position = new Vector3(4, 4, 0);
        c.Rotation = 30;

        c.SetParent(p, worldStays);
        if (worldStays)
        {
            Kit.Near(new Vector3(4, 4, 0), c.Position);
            Kit.Near(30f, c.Rotation);
            // The parent scales by 2, so keeping a world scale of 1 means the child's local scale
            // has to shrink to make up for it.
            Kit.Near(new Vector3(1, 1, 1), c.LossyScale);
        }
        else
        {
            Kit.Near(new Vector3(4, 4, 0), c.LocalPosition);
            Kit.Near(30f, c.LocalRotation);
            Kit.Near(new Vector3(10 - 8, 8, 0), c.Position); // (4,4)*2 turned 90 -> (-8,8), plus (10,0)
        }
        // Back to the root keeps the world placement too.
        var before = c.Position;
        // No second argument is given, so this also pins the default: the world placement is kept.
        // The child must leave the old parent's list as well, which the count below checks.
        c.SetParent(null);
        Kit.Near(before, c.Position);
        Assert.Null(c.Parent);
        Assert.Equal(0, p.ChildCount);
    }

    [Fact]
    public void SetParentUnderMirroredParentKeepsWorldPlacement()
    {
        TestEngine.Create();
        var p = new SceneObject("p").transform;
        p.LocalScale = new Vector3(-1, 1, 1);
        p.Position = new Vector3(3, 0, 0);
        var c = new SceneObject("c").transform;
        c.Position = new Vector3(5, 2, 0);
        c.Rotation = 20;
        c.SetParent(p);
        Kit.Near(new Vector3(5, 2, 0), c.Position);
        Kit.Near(20f, c.Rotation);
        Kit.Near(new Vector3(1, 1, 1), c.LossyScale);
        // Seen from the parent, x is (5 - 3) / -1 = -2 while y stays 2. The world angle and scale
        // above hold only if the child's local values cancel the parent's flip.
        Kit.Near(new Vector3(-2, 2, 0), c.LocalPosition);
    }

    [Fact]
    public void CannotParentUnderOwnDescendant()
    {
        TestEngine.Create();
        var a = new SceneObject("a");
        var b = a.AddChild("b");
        // A cycle of parents would have no root, and a walk up the chain would never end, so the
        // call has to throw.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    /// <summary>
    /// A slash goes one level down and each part is looked up among the direct children of the
    /// level reached. A part that is missing at any level makes the whole result null, and the
    /// empty path gives null rather than the object itself.
    /// </summary>
    [Theory]
    [InlineData("arm", "arm")]
    [InlineData("arm/hand", "hand")]
    [InlineData("arm/hand/finger", "finger")]
    [InlineData("leg", null)]
    [InlineData("hand", null)]        // only direct children by plain name
    [InlineData("arm/leg", null)]
    [InlineData("", null)]
    public void FindByNameAndPath(string path, string? expected)
    {
        TestEngine.Create();
        var root = new SceneObject("root");
        var arm = root.AddChild("arm");
        arm.AddChild("hand").AddChild("finger");
        root.AddChild("tail");
        Assert.Equal(expected, root.transform.Find(path)?.name);
    }

    [Fact]
    public void GetChildByIndexInOrderOfAdding()
    {
        TestEngine.Create();
        var root = new SceneObject("root");
        root.AddChild("a");
        var b = root.AddChild("b");
        root.AddChild("c");
        Assert.Equal(3, root.transform.ChildCount);
        Assert.Equal(new[] { "a", "b", "c" }, Enumerable.Range(0, 3).Select(i => root.transform.GetChild(i).name));
        // Detaching the middle child closes the gap: "c" slides from index 2 to 1. An index kept
        // from before a re-parenting may therefore point at another child.
        b.transform.SetParent(null);
        Assert.Equal("c", root.transform.GetChild(1).name);
        Assert.Equal(2, root.transform.ChildCount);
    }

    // One change for a particle's pose must place it as the three setters would, under any parent.
    [Theory]
    [InlineData(0, 0, 0, 1, 1)]
    [InlineData(40, -7, 30, 1, 1)]
    [InlineData(5, 5, 120, 2, 0.5f)]
    [InlineData(0, 0, 45, -1, 1)]      // mirrored
    [InlineData(-3, 8, 200, -2, -1)]
    public void SetPoseMatchesTheThreeSetters(float px, float py, float prot, float sx, float sy)
    {
        TestEngine.Create();
        var parent = new SceneObject("p");
        parent.transform.Position = new Vector3(px, py, 0);
        parent.transform.Rotation = prot;
        parent.transform.LocalScale = new Vector3(sx, sy, 1);
        var a = parent.AddChild("a").transform;
        var b = parent.AddChild("b").transform;
        var pos = new Vector3(17, -4, 0);
        var scale = new Vector3(0.7f, 0.7f, 1);
        a.Position = pos;
        a.Rotation = 33f;
        a.LocalScale = scale;
        b.SetPose(pos, 33f, scale);
        // Both children must match exactly here, without a tolerance, so the single call has to
        // arrive at the same floats as the separate setters.
        Assert.Equal(a.LocalPosition, b.LocalPosition);
        Assert.Equal(a.LocalRotation, b.LocalRotation);
        Assert.Equal(a.Position, b.Position);
        Assert.Equal(a.Rotation, b.Rotation);
        Assert.Equal(a.LossyScale, b.LossyScale);
        // Agreement alone would also hold if both ways were wrong alike, so the result is tied to
        // the requested position (17,-4) too.
        Assert.Equal(17f, b.Position.X, 0.001f);
        Assert.Equal(-4f, b.Position.Y, 0.001f);
    }
}
