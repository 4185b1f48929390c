/*
 * Checks how colliders without a Rigidbody2D are gathered into shared static bodies, one for each
 * 512-unit square of the map. The tests build tiles with the helpers of PhysicsKit, step the
 * engine so that pending changes reach the physics world, and then compare body and fixture counts
 * with what rays, point queries and moving balls meet. Counts show how the world is stored, and
 * the queries show that it still behaves as separate objects. The last test covers colliders that
 * turn with a child of a body and when their fixture has to be rebuilt.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;
using static Roomfire.Platform.Tests.PhysicsKit;

namespace Roomfire.Platform.Tests;

/// <summary>The static world in chunks: colliders without a body share one static body per chunk of the map.</summary>
public class PhysicsChunkTests
{
    private const float Tile = 32f;

    // A wall of tiles along x = 160, rows -3..3 about y = 256 (one chunk: the chunk is 16 tiles, 512 units, square).
    private const float Y = 256f;
    /// <summary>
    /// Row 0 is centred at y = 272 and the seven tiles span 160 to 384, well inside the chunk from
    /// 0 to 512. The list is in row order, so index 3 is row 0. Objects are placed first and
    /// parented after, which changes nothing as long as the parent sits at the origin.
    /// </summary>
    private static List<SceneObject> WallColumn(Transform? parent = null)
    {
        var walls = new List<SceneObject>();
        for (int row = -3; row <= 3; row++)
        {
            var w = Box($"wall{row}", new(160 + Tile / 2, Y + row * Tile + Tile / 2), new(Tile, Tile));
            if (parent != null) w.transform.SetParent(parent);
            walls.Add(w);
        }
        return walls;
    }

    /// <summary>
    /// The ways a tile can leave the physics world: its object destroyed at the end of the frame or
    /// at once, its collider switched off or destroyed alone, or its object deactivated. All must
    /// end in the same state.
    /// </summary>
    public enum Removal { Destroy, DestroyImmediate, DisableCollider, Deactivate, DestroyCollider }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyImmediate)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DestroyCollider)]
    public void Removing_one_tile_opens_just_its_cell(Removal how)
    {
        var e = TestEngine.Create();
        var walls = WallColumn();
        e.Frames(1);
        Assert.Equal(1, e.Physics.BodyCount);
        Assert.Equal(7, e.Physics.FixtureCount);
        var broken = walls[3]; // row 0
        switch (how)
        {
            case Removal.Destroy: SceneObject.Destroy(broken); break;
            case Removal.DestroyImmediate: SceneObject.DestroyImmediate(broken); break;
            case Removal.DisableCollider: broken.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case Removal.Deactivate: broken.SetActive(false); break;
            case Removal.DestroyCollider: SceneObject.Destroy(broken.GetComponent<BoxCollider2D>()); break;
        }
        // Destroy is deferred, so a frame has to pass before the counts are compared. The body
        // stays because six tiles still use it.
        e.Frames(1);
        Assert.Equal(1, e.Physics.BodyCount);
        Assert.Equal(6, e.Physics.FixtureCount);

        // A ray through the gap passes; one row up and one down the neighbours still block.
        Assert.False(Physics2D.Raycast(new(0, Y + 16), Vector2.UnitX, 400));
        Assert.Equal("wall1", Physics2D.Raycast(new(0, Y + 48), Vector2.UnitX, 400).collider?.name);
        Assert.Equal("wall-1", Physics2D.Raycast(new(0, Y - 16), Vector2.UnitX, 400).collider?.name);

        // A bullet-sized body passes the gap; one on the next row stops at the wall and touches that tile only.
        var through = Circle("through", new(100, Y + 16), 2, body: BodyType.Dynamic, velocity: new(300, 0));
        // At 300 units a second, 25 frames of 0.02 s would carry both bodies 150 units, to x =
        // 250. This one has radius 2 and meets the wall face at 160, so it rests near 158.
        var stopped = Circle("stopped", new(100, Y + 48), 2, body: BodyType.Dynamic, velocity: new(300, 0));
        var rec = stopped.Rec();
        e.Frames(25);
        Assert.True(through.transform.Position.X > 200, $"passed to {through.transform.Position.X}");
        Assert.InRange(stopped.transform.Position.X, 150, 160);
        // A single entry proves that the ball does not also touch the neighbours across a seam.
        Assert.Equal(new[] { "CE:wall1" }, rec.Log.Where(l => l.StartsWith("CE")));
    }

    /// <summary>
    /// Fixtures a and b belong to one body, so a contact must be traced back through the fixture to
    /// its collider; going by the body alone could not tell b from a.
    /// </summary>
    [Fact]
    public void Colliders_share_a_body_per_chunk_and_each_reports_its_own_object()
    {
        var e = TestEngine.Create();
        Box("a", new(16, 16), new(Tile, Tile));
        Box("b", new(48, 16), new(Tile, Tile));
        Box("far", new(600, 16), new(Tile, Tile));      // the next chunk to the right
        // The centre at y = -16 falls in chunk -1, so the chunk index has to be rounded down, not
        // towards zero, or this tile would join the first chunk.
        Box("below", new(16, -16), new(Tile, Tile));    // the chunk below
        var ball = Circle("ball", new(48, 80), 6, body: BodyType.Dynamic, velocity: new(0, -200));
        var rec = ball.Rec();
        // The ball has 42 units to fall before its edge meets the top of b at y = 32. At 4 units a
        // frame that takes about 11 frames.
        e.Frames(20);
        Assert.Equal(4, e.Physics.BodyCount); // three chunks and the ball
        Assert.Equal(new[] { "CE:b" }, rec.Log.Where(l => l.StartsWith("CE")));
        Assert.Equal("far", Physics2D.Raycast(new(500, 16), Vector2.UnitX, 200).collider?.name);
    }

    [Fact]
    public void A_tile_moved_into_another_chunk_goes_with_its_overlaps()
    {
        var e = TestEngine.Create();
        var wall = Box("wall", new(16, 16), new(Tile, Tile), trigger: true); // a bodiless pick-up
        var zone = Box("zone", new(16, 16), new(64, 64), trigger: true);
        var rec = zone.Rec();
        e.Frames(2);
        Assert.Equal(1, e.Physics.BodyCount);
        // 1000 / 512 puts the tile in chunk 1. It needs a new body there, while the zone keeps the
        // old one in use, so the count goes to two.
        wall.transform.Position = new Vector3(1000, 16, 0);
        e.Frames(2);
        Assert.Equal(2, e.Physics.BodyCount);
        Assert.Equal("wall", Physics2D.Raycast(new(900, 16), Vector2.UnitX, 200).collider?.name);
        Assert.Equal("zone", Physics2D.OverlapPoint(new(16, 16))?.name);
        Assert.Null(Physics2D.OverlapPoint(new(1000, 100)));
        // One enter, one stay and one exit: moving the fixture to another body must not lose the
        // exit or report the pair again.
        Assert.Equal(new[] { "TE:wall", "TS:wall", "TX:wall" }, rec.Log);
        // The first chunk empties with the zone: its body goes.
        SceneObject.Destroy(zone);
        e.Frames(1);
        Assert.Equal(1, e.Physics.BodyCount);
    }

    [Theory]
    [InlineData(false)] // the whole chunk goes
    [InlineData(true)]  // a tile of another group stays in the same chunk
    public void Removing_a_group_of_tiles_at_once_leaves_the_rest_blocking(bool keepOne)
    {
        var e = TestEngine.Create();
        var group = new SceneObject("walls");
        WallColumn(group.transform);
        // This tile spans y = 440 to 472, above the wall but below the chunk border at 512, so it
        // shares the body of the group that is removed.
        SceneObject? kept = keepOne ? Box("kept", new(176, Y + 200), new(Tile, Tile)) : null;
        var ball = Circle("ball", new(150, Y + 16), 6, body: BodyType.Dynamic, velocity: new(100, 0));
        var rec = ball.Rec();
        e.Frames(10);
        Assert.Equal(1, rec.Count("CE"));
        SceneObject.Destroy(group);
        e.Frames(1);
        Assert.Equal(1, rec.Count("CX"));
        // The ball counts as one body and one fixture. The second of each is there only while the
        // kept tile holds the chunk.
        Assert.Equal(keepOne ? 2 : 1, e.Physics.BodyCount);
        Assert.Equal(keepOne ? 2 : 1, e.Physics.FixtureCount);
        // The ray runs down from y = 406, below the kept tile, through the whole former column.
        Assert.False(Physics2D.Raycast(new(176, Y + 150), -Vector2.UnitY, 300));
        Assert.Equal(kept?.Name, Physics2D.Raycast(new(0, Y + 200), Vector2.UnitX, 400).collider?.name);
        // The wall has stopped the ball, so it needs a new push. In 20 frames it covers 40 units
        // from about x = 154, well past the old face at 160.
        ball.GetComponent<Rigidbody2D>()!.velocity = new(100, 0);
        e.Frames(20);
        Assert.True(ball.transform.Position.X > 185, $"stopped at {ball.transform.Position.X}");
    }

    [Fact]
    public void Scene_unload_removes_every_chunk()
    {
        var e = TestEngine.Create();
        e.Scenes.Register("map", _ =>
        {
            var level = new SceneObject("level");
            for (int x = 0; x < 40; x++)
                for (int y = 0; y < 20; y++)
                    Box("t", new(x * Tile, y * Tile), new(Tile, Tile)).transform.SetParent(level.transform);
        });
        e.Scenes.Register("empty", _ => { });
        e.Scenes.LoadNow("map");
        e.Frames(1);
        Assert.Equal(800, e.Physics.FixtureCount);
        // A tile at index 0 is centred on the chunk border and reaches 16 units over it, yet adds
        // no extra chunk: a collider is stored in one chunk only.
        Assert.Equal(6, e.Physics.BodyCount); // 40 x 20 tiles over chunks of 16: 3 x 2
        e.Scenes.LoadNow("empty");
        // No frame runs between the load and these counts, so unloading must empty the physics
        // world at once.
        Assert.Equal(0, e.Physics.FixtureCount);
        Assert.Equal(0, e.Physics.BodyCount);
        e.Frames(2);
        Assert.False(Physics2D.Raycast(new(-50, 16), Vector2.UnitX, 2000));
    }

    /// <summary>
    /// Turning a circle about its own centre changes nothing in the body's space. With an offset,
    /// or on a child 4 units off the axis, the circle swings round, and a box turns its corners.
    /// </summary>
    public enum Part { CircleAtCentre, CircleWithOffset, CircleOffCentreChild, Box }

    [Theory]
    [InlineData(Part.CircleAtCentre, false)]
    [InlineData(Part.CircleWithOffset, true)]
    [InlineData(Part.CircleOffCentreChild, true)]
    [InlineData(Part.Box, true)]
    public void A_turning_child_rebuilds_its_collider_only_when_the_shape_moves(Part part, bool rebuilt)
    {
        var e = TestEngine.Create();
        var root = new SceneObject("character");
        root.AddComponent<Rigidbody2D>();
        var torso = root.AddChild("torso");
        var graphics = torso.AddChild("graphics");
        if (part == Part.CircleOffCentreChild) graphics.transform.LocalPosition = new Vector3(4, 0, 0);
        Collider2D c = part == Part.Box ? graphics.AddComponent<BoxCollider2D>() : graphics.AddComponent<CircleCollider2D>();
        if (part == Part.CircleWithOffset) c.offset = new Vector2(3, 0);
        e.Frames(1);
        // The frame before this is needed: the handle has to exist before its fixture can be
        // remembered.
        var fixture = c.handle!.fixture;
        for (int i = 1; i <= 10; i++)
        {
            // The torso turns under the body, not the body itself, so the collider's place
            // relative to the body is what may change. The last angle is 170 degrees.
            torso.transform.LocalRotation = i * 17f;
            e.Frames(1);
        }
        // Comparing references tells a kept fixture from an equal new one, which comparing shapes
        // could not.
        Assert.Equal(rebuilt, !ReferenceEquals(fixture, c.handle!.fixture));
        // Either way the collider sits where its object is.
        var centre = graphics.transform.TransformPoint(new Vector3(c.offset, 0)).XY();
        Assert.Same(c, Physics2D.OverlapPoint(centre));
    }
}
