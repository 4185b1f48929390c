/*
 * Compares the sorting orders of sprite renderers taken from two sources: the walls of a loaded 8
 * by 6 room, and templates built from that same level's tuning. The room supplies the lowest and
 * the highest wall order. Floor objects must stay under the lowest, a solid wall template must
 * equal it, and a character must exceed the highest. Only the order numbers are judged, not a
 * drawn picture.
 */
using Roomfire.Game.Content;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>Walls stand taller than whatever lies on the floor, and characters walk in front of walls.</summary>
public class DrawOrderTests
{
    /// <summary>
    /// Inactive children count as well, so a part that starts hidden is held to the same rule.
    /// </summary>
    private static IEnumerable<int> Orders(SceneObject o) =>
        o.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(r => r.sortingOrder);

    [Fact]
    public void Nothing_lying_on_the_floor_draws_over_a_wall_and_characters_draw_over_walls()
    {
        var level = LevelSceneTests.Room(8, 6);
        var e = LevelSceneTests.Load(level);
        e.Frame(1 / 60f);
        var walls = SceneObject.FindGameObjectsWithTag(GameTags.World)
            .Where(o => o.Name.StartsWith("wall")).SelectMany(Orders).ToList();
        // Checks that the tag and name filter found something; Min and Max below throw on an empty
        // list.
        Assert.NotEmpty(walls);

        var t = new GameTemplates(level.Tuning);
        var gm = t.GameMaster.GetComponent<GameMaster>()!;
        var onTheFloor = new List<(string what, int order)>();
        void Lying(string what, SceneObject o) => onTheFloor.AddRange(Orders(o).Select(x => (what, x)));
        Lying("corpse", t.Corpse);
        foreach (var b in gm.blood) Lying("blood splat", b);
        foreach (var p in gm.bloodPool) Lying("blood pool", p);
        foreach (var p in t.PickUps.Values) Lying("gun pick-up", p);
        Lying("barrel", t.Barrel);
        Lying("key", t.Key("yellow"));
        Lying("pack", t.MegaHealthPack);
        Lying("heart", t.Heart);
        // Door leaves slide into the walls beside them, so they must pass beneath.
        Lying("door", t.Door("blue", vertical: true));
        Lying("wall tile", t.SolidWall("purple", WallKind.DoubleHor));

        int lowestWall = walls.Min();
        // Wall tiles are left out because they must tie with the lowest wall, not lie under it.
        foreach (var (what, order) in onTheFloor.Where(x => x.what != "wall tile"))
            Assert.True(order < lowestWall, $"{what} at order {order} draws over walls at {lowestWall}");
        Assert.All(onTheFloor.Where(x => x.what == "wall tile"), x => Assert.Equal(lowestWall, x.order));
        Assert.All(Orders(t.Switch), o => Assert.True(o > lowestWall, $"the switch at {o} hides under its wall"));
        Assert.All(Orders(t.Character), o => Assert.True(o > walls.Max(), $"a character part at {o} walks under walls"));
    }
}
