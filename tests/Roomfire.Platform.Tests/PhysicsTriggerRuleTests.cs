/*
 * Runs small physics scenes and checks which trigger messages each side logs and what rays and
 * overlap queries return. Box and Circle from PhysicsKit build the objects, Rec attaches a
 * recorder, and e.Frames advances the engine. The recorder's log then holds TE, TS and TX entries
 * for enter, stay and exit, each with the other object's name. One frame is one physics step here,
 * so expected counts follow from the frames run. Layer rules and queriesHitTriggers are static on
 * Physics2D, and the tests set them only after TestEngine.Create.
 */
using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Xunit;
using static Roomfire.Platform.Tests.PhysicsKit;

namespace Roomfire.Platform.Tests;

/// <summary>Triggers among static and kinematic colliders, rays past triggers, and a character's two colliders.</summary>
public class PhysicsTriggerRuleTests
{
    public enum Item { LoneTrigger, StaticBodyTrigger, StaticBodySolid, KinematicSolid, LoneSolid }
    /// <summary>
    /// Four of these act on the item; DisableSpot ends the overlap from the spot's side instead.
    /// </summary>
    public enum End { Destroy, MoveAway, DisableCollider, DisableSpot, Deactivate }

    /// <summary>
    /// Without a body argument the box is only a collider. The last arm serves LoneSolid, a solid
    /// with no body.
    /// </summary>
    private static SceneObject MakeItem(Item kind, Vector2 at) => kind switch
    {
        Item.LoneTrigger => Box("item", at, new(12, 12), trigger: true),
        Item.StaticBodyTrigger => Box("item", at, new(12, 12), trigger: true, body: BodyType.Static),
        Item.StaticBodySolid => Box("item", at, new(12, 12), body: BodyType.Static),
        Item.KinematicSolid => Box("item", at, new(12, 12), body: BodyType.Kinematic),
        _ => Box("item", at, new(12, 12)),
    };

    /// <summary>
    /// The spot is a trigger without a body and no item is dynamic, so these pairs must be found
    /// without any dynamic body taking part. The flag swaps the creation order, since either side
    /// may be the newcomer.
    /// </summary>
    [Theory]
    [InlineData(Item.LoneTrigger, false, End.Destroy)]
    [InlineData(Item.LoneTrigger, true, End.Destroy)]
    [InlineData(Item.LoneTrigger, false, End.MoveAway)]
    [InlineData(Item.StaticBodyTrigger, false, End.Destroy)]
    [InlineData(Item.StaticBodyTrigger, true, End.MoveAway)]
    [InlineData(Item.StaticBodySolid, false, End.DisableCollider)]
    [InlineData(Item.StaticBodySolid, true, End.Destroy)]
    [InlineData(Item.KinematicSolid, false, End.MoveAway)]
    [InlineData(Item.KinematicSolid, true, End.Deactivate)]
    [InlineData(Item.StaticBodySolid, false, End.DisableSpot)]
    public void Item_on_a_static_spot_enters_once_and_exits_once(Item kind, bool itemFirst, End end)
    {
        var e = TestEngine.Create();
        SceneObject item = null!, spot = null!;
        if (itemFirst) item = MakeItem(kind, new(4, 0));
        e.Frames(2);
        spot = Box("spot", Vector2.Zero, new(32, 32), trigger: true);
        // The frames before the second object let the first settle alone. No frame runs between
        // this creation and the two Rec calls, so the recorders cannot miss the enter.
        if (!itemFirst) { e.Frames(2); item = MakeItem(kind, new(4, 0)); }
        var spotRec = spot.Rec();
        var itemRec = item.Rec();
        e.Frames(4);
        // Four steps give one enter and three stays: the step that logs the enter logs no stay.
        Assert.Equal(new[] { "TE:item", "TS:item", "TS:item", "TS:item" }, spotRec.Log);
        Assert.Equal(new[] { "TE:spot", "TS:spot", "TS:spot", "TS:spot" }, itemRec.Log);

        switch (end)
        {
            case End.Destroy: SceneObject.Destroy(item); break;
            // Far out of reach: the two boxes overlap only while the centres are less than 16 + 6
            // = 22 apart on x.
            case End.MoveAway: item.transform.Position = new Vector3(200, 0, 0); break;
            case End.DisableCollider: item.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case End.DisableSpot: spot.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case End.Deactivate: item.SetActive(false); break;
        }
        e.Frames(4);
        Assert.Equal(1, spotRec.Count("TE"));
        Assert.Equal(1, spotRec.Count("TX"));
        // The exit must be the last entry, so no stay may follow it in the remaining frames.
        Assert.Equal("TX:item", spotRec.Log[^1]);
        // The item is owed its exit in every row, even when it was itself destroyed or
        // deactivated.
        Assert.Equal(1, itemRec.Count("TX"));
        // Messages alone would not show a pair still held by the engine, so the count of kept
        // overlaps must drop to zero too.
        Assert.Equal(0, e.Physics.OverlapCount);
    }

    [Fact]
    public void The_static_world_says_nothing_to_a_trigger_without_a_body()
    {
        var e = TestEngine.Create();
        var spot = Box("spot", Vector2.Zero, new(32, 32), trigger: true);
        var rec = spot.Rec();
        // Spans x 16 to 48, so it shares only the edge at x = 16 with the spot.
        Box("wall", new(32, 0), new(32, 32));   // touching beside it
        Box("crate", new(4, 0), new(8, 8));     // inside it, no body
        e.Frames(3);
        var wall = Box("late", new(-8, 0), new(8, 8));
        // Moving a bodiless solid by its transform must not wake the pair either. Compare
        // Item.LoneTrigger, which does meet the spot without a body because it is a trigger
        // itself.
        wall.transform.Position = new Vector3(-4, 0, 0);
        e.Frames(3);
        Assert.Empty(rec.Log);
        Assert.Equal(0, e.Physics.OverlapCount);
    }

    [Fact]
    public void Kinematic_body_with_velocity_passes_a_static_trigger_once()
    {
        var e = TestEngine.Create();
        var zone = Box("zone", Vector2.Zero, new(32, 32), trigger: true);
        var rec = zone.Rec();
        var door = Box("door", new(-60, 0), new(8, 8), body: BodyType.Kinematic);
        door.GetComponent<Rigidbody2D>()!.velocity = new(200, 0);
        // 40 steps of 4 units carry the door from -60 to 100, well past the zone. Centres strictly
        // inside the range are -16 to 16, nine steps; the first logs the enter, which leaves the
        // lower bound of 8 stays.
        e.Frames(40);
        Assert.Equal(1, rec.Count("TE"));
        Assert.Equal(1, rec.Count("TX"));
        // Overlapping while x is within (-20, 20): 40 units at 4 per step.
        Assert.InRange(rec.Count("TS"), 8, 11);
    }

    [Fact]
    public void Body_turning_dynamic_over_a_static_trigger_keeps_one_overlap()
    {
        var e = TestEngine.Create();
        var zone = Box("zone", Vector2.Zero, new(32, 32), trigger: true);
        var rec = zone.Rec();
        var crate = Box("crate", new(2, 0), new(8, 8), body: BodyType.Static);
        e.Frames(3);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        // The type changes while the two overlap. If the engine dropped and rebuilt the pair, an
        // extra exit and enter would show in the log.
        rb.bodyType = BodyType.Dynamic;
        e.Frames(3);
        rb.bodyType = BodyType.Kinematic;
        e.Frames(3);
        Assert.Equal(1, rec.Count("TE"));
        Assert.Equal(0, rec.Count("TX"));
        // Nine steps in all, less the one that entered. A smaller count would mean a step was lost
        // at a change of type.
        Assert.Equal(8, rec.Count("TS"));
    }

    [Fact]
    public void Layer_matrix_keeps_static_triggers_apart()
    {
        var e = TestEngine.Create();
        Physics2D.IgnoreLayerCollision(3, 4);
        var spot = Box("spot", Vector2.Zero, new(32, 32), trigger: true, layer: 3);
        var rec = spot.Rec();
        Box("wall", new(8, 0), new(32, 32), layer: 4);
        var item = Box("item", new(-4, 0), new(8, 8), trigger: true, layer: 0);
        e.Frames(2);
        Assert.Equal(new[] { "TE:item", "TS:item" }, rec.Log);
        // The boxes still overlap, but layers 3 and 4 ignore each other, so changing the layer
        // alone must end the pair with one exit.
        item.Layer = 4;
        e.Frames(2);
        Assert.Equal(new[] { "TE:item", "TS:item", "TX:item" }, rec.Log);
    }

    // Two characters along x with a spawn point's trigger between them.
    private static (Collider2D target, int spotLayer) SightLine(int spotLayer)
    {
        Circle("seer", Vector2.Zero, 10, body: BodyType.Dynamic, layer: 8);
        var target = Circle("target", new(200, 0), 10, body: BodyType.Dynamic, layer: 9);
        // Covers x 84 to 116 on the line y = 0, so a ray from the seer reaches it before the
        // target.
        Box("spawnPoint", new(100, 0), new(32, 32), trigger: true, layer: spotLayer);
        return (target.GetComponent<CircleCollider2D>()!, spotLayer);
    }

    [Theory]
    [InlineData(0, true, "target")]        // the spawn point's layer is outside the sight mask
    [InlineData(9, false, "target")]       // on a seen layer, but rays skip triggers
    [InlineData(9, true, "spawnPoint")]    // on a seen layer with triggers counted: it hides the target
    public void Spawn_point_between_two_characters_does_not_hide_one_from_the_other(int spotLayer, bool hitTriggers, string seen)
    {
        var e = TestEngine.Create();
        SightLine(spotLayer);
        e.Frames(1);
        Physics2D.queriesHitTriggers = hitTriggers;
        // Only layers 9 and 10 are seen. The seer's own layer 8 is left out, and so is layer 0 of
        // the first row.
        int sightMask = (1 << 9) | (1 << 10);
        var hit = Physics2D.Raycast(new(12, 0), Vector2.UnitX, 400, sightMask);
        Assert.Equal(seen, hit.collider?.name);
        // Point and circle queries follow the same switch.
        Assert.Equal(hitTriggers && spotLayer == 9, Physics2D.OverlapPoint(new(100, 0), sightMask) != null);
        // The circle lies wholly inside the spawn point's box, so a null can only come from the
        // mask or the switch.
        Assert.Equal(hitTriggers && spotLayer == 9, Physics2D.OverlapCircle(new(100, 0), 4, sightMask) != null);
    }

    [Fact]
    public void Ray_starting_inside_a_trigger_that_rays_skip_sees_past_it()
    {
        var e = TestEngine.Create();
        SightLine(9);
        Physics2D.queriesHitTriggers = false;
        // Starts at the centre of the spawn point and passes no mask, so only the switch can make
        // the ray skip it. No frame is run after the scene is built.
        Assert.Equal("target", Physics2D.Raycast(new(100, 0), Vector2.UnitX, 400).collider?.name);
    }

    [Fact]
    public void Layer_collision_mask_makes_a_layer_meet_only_the_named_ones()
    {
        var e = TestEngine.Create();
        const int sensor = 14, doors = 15;
        Physics2D.SetLayerCollisionMask(sensor, 1 << doors);
        Assert.Equal(1 << doors, Physics2D.GetLayerCollisionMask(sensor));
        Assert.True(Physics2D.GetIgnoreLayerCollision(sensor, sensor));
        // The mask was set on the sensor's layer only, yet asking from layer 0 must give the same
        // answer: the rule holds for both orders of a pair.
        Assert.True(Physics2D.GetIgnoreLayerCollision(0, sensor));
        Assert.False(Physics2D.GetIgnoreLayerCollision(doors, sensor));
        Assert.False(Physics2D.GetIgnoreLayerCollision(0, doors));
    }

    /// <summary>
    /// A character: the root has the body; "torso/graphics" the solid circle on the side's layer; a larger
    /// door sensor whose layer meets only door triggers.
    /// </summary>
    [Theory]
    [InlineData("zone")]
    [InlineData("door")]
    public void Each_character_component_sees_one_enter_and_one_exit_per_trigger(string triggerName)
    {
        var e = TestEngine.Create();
        const int player = 8, sensorLayer = 14, doorLayer = 15;
        Physics2D.SetLayerCollisionMask(sensorLayer, 1 << doorLayer);
        // Needed as well as the line above: it keeps the solid circle on layer 8 away from the
        // door, which would otherwise log a second enter.
        Physics2D.SetLayerCollisionMask(doorLayer, 1 << sensorLayer);
        var root = new SceneObject("character");
        root.AddComponent<Rigidbody2D>();
        // The root has no collider of its own; what it records comes through the circles on its
        // children.
        var rootRec = root.Rec();
        var graphics = root.AddChild("torso").AddChild("graphics");
        graphics.Layer = player;
        graphics.AddComponent<CircleCollider2D>().radius = 10;
        var sensor = root.AddChild("doorSensor");
        sensor.Layer = sensorLayer;
        var sc = sensor.AddComponent<CircleCollider2D>();
        sc.radius = 12;
        sc.isTrigger = true;

        // The zone's layer 13 is not in the sensor's mask, so only the solid circle meets it. Each
        // trigger thus meets exactly one of the two circles.
        var trigger = Box(triggerName, new(100, 0), new(32, 32), trigger: true, layer: triggerName == "door" ? doorLayer : 13);
        var triggerRec = trigger.Rec();
        e.Frames(2);
        // Jumps to the trigger's centre. Three steps there give one enter and two stays, and the
        // jump to 300 gives the exit.
        root.transform.Position = new Vector3(100, 0, 0);
        e.Frames(3);
        root.transform.Position = new Vector3(300, 0, 0);
        e.Frames(2);

        Assert.Equal(1, rootRec.Count("TE"));
        Assert.Equal(1, rootRec.Count("TX"));
        Assert.Equal(2, rootRec.Count("TS"));
        // Through the collider meant: the door sees the sensor, the zone the torso's collider.
        string via = triggerName == "door" ? "doorSensor" : "graphics";
        Assert.Equal(new[] { "TE:" + via, "TS:" + via, "TS:" + via, "TX:" + via }, triggerRec.Log);
    }

    // Aether's box on a fixture stays where its body started: the engine's own pair test must not use it.
    [Theory]
    [InlineData(false)] // a kinematic solid into a bodiless zone
    [InlineData(true)]  // a kinematic trigger into a zone with a static body
    public void A_kinematic_body_driven_by_its_velocity_meets_zones_far_from_where_it_started(bool moverIsTrigger)
    {
        var e = TestEngine.Create();
        // The flag swaps the roles: exactly one of zone and mover is a trigger. The variable holds
        // the zone's recorder, not the object.
        var zone = Box("zone", new Vector2(300, 0), new(32, 32), trigger: !moverIsTrigger, body: moverIsTrigger ? BodyType.Static : null).Rec();
        var mover = Box("mover", Vector2.Zero, new(16, 16), trigger: moverIsTrigger, body: BodyType.Kinematic);
        e.Frames(1);
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(300, 0);
        // At 6 units per step the mover ends near x = 480. It overlaps while its centre is between
        // 276 and 324, about eight steps.
        e.Frames(80); // through the zone and past it
        Assert.Equal(1, zone.Count("TE"));
        Assert.Equal(1, zone.Count("TX"));
        Assert.True(zone.Count("TS") > 0);
    }
}
