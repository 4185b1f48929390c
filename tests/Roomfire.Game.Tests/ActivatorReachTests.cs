using System.Numerics;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Xunit;
using Activator = Roomfire.Game.LevelObjects.Activator;

namespace Roomfire.Game.Tests;

/// <summary>What an activator hides comes out whichever way the player walks into its room.</summary>
public class ActivatorReachTests
{
    // Hidden objects a player may stand beside before they come out, because the level means it so.
    private static readonly Dictionary<(string file, string id), string> Meant = new()
    {
        // The hall's only way in is the gate, and its activator spans the gate's mouth; the lamp hangs just over
        // the gate, so a player in the gateway is one step from it while the hall is still dark. Moving the zone
        // into the gateway would light the hall for a player who only leans on the shut gate.
        [("03_arena_level.level", "a6")] = "the lamp over the arena gate, lit one step in",
    };

    private static (int c, int r) TileOf(LevelObject o) => LevelGraph.TileOf(o);

    /// <summary>Tiles beside the hidden object that the player reaches from the spawn without crossing an activator
    /// that shows it.</summary>
    private static List<(int c, int r)> ReachedBeside(LevelFile l, LevelObject target, List<LevelObject> showing)
    {
        var g = new LevelGraph(l);
        // Doors open sooner or later (or are shot away) and bullets break breakable walls: only the activators
        // stand in the way.
        var seen = g.Flood(g.Start, t => !showing.Any(a => LevelGraph.InArea(a, t)) && g.Walkable(t.c, t.r));
        var (tc, tr) = TileOf(target);
        return seen.Where(t => Math.Abs(t.c - tc) <= 1 && Math.Abs(t.r - tr) <= 1).ToList();
    }

    [Theory, MemberData(nameof(ShippedLevelTests.ShippedFiles), MemberType = typeof(ShippedLevelTests))]
    public void A_hidden_object_cannot_be_come_near_without_crossing_an_activator_that_shows_it(string file)
    {
        var l = ShippedLevels.Load(file).File;
        var activators = l.OfType("activator").ToList();
        var faults = new List<string>();
        foreach (var hidden in activators.SelectMany(a => a.GetIds("show")).Distinct())
        {
            var target = l.Objects.Single(o => o.Id == hidden);
            var near = ReachedBeside(l, target, activators.Where(a => a.GetIds("show").Contains(hidden)).ToList());
            bool meant = Meant.TryGetValue((file, hidden), out var why);
            if (near.Count > 0 && !meant)
                faults.Add($"'{hidden}' at {TileOf(target)} is reached at {string.Join(" ", near.Take(3))} without crossing an activator that shows it");
            if (near.Count == 0 && meant)
                faults.Add($"'{hidden}' ({why}) is no longer reached past its activators: drop it from the list of meant ones");
        }
        foreach (var id in Meant.Keys.Where(k => k.file == file).Select(k => k.id))
            if (!activators.Any(a => a.GetIds("show").Contains(id)))
                faults.Add($"'{id}' in the list of meant ones is not shown by any activator");
        Assert.True(faults.Count == 0, $"{file}:\n" + string.Join("\n", faults));
    }

    public static TheoryData<string, int> ShippedActivators() => ShippedLevels.Objects("activator");

    // The real level, the real zone: a player stepping onto its floor brings out everything it names.
    [Theory, MemberData(nameof(ShippedActivators))]
    public void Each_activator_shows_what_it_names_when_the_player_steps_in(string file, int index)
    {
        var level = ShippedLevels.Load(file);
        level.Tuning.player.undead = true;
        var a = level.File.OfType("activator").ElementAt(index);
        var (w, h) = a.GetSize("size");
        var (c0, r0) = TileOf(a);
        var centre = new Vector3(a.Area().centre, 0);
        var floor = (from c in Enumerable.Range(c0, w) from r in Enumerable.Range(r0, h)
                     where level.File.Map.KindAt(c, r) == MapTileKind.Floor select level.File.Map.TileToWorld(c, r))
            .OrderBy(p => Vector2.DistanceSquared(p, new Vector2(centre.X, centre.Y))).First();
        var e = GameFixture.PlayLevel(level, seed: 3);
        e.Frames(3, 1 / 60f);
        var act = e.Objects.Where(o => o.IsAlive()).Select(o => o.GetComponent<Activator>()).OfType<Activator>()
            .Single(x => Vector3.DistanceSquared(x.transform.Position, centre) < 1);
        Assert.Equal(a.GetIds("show").Count, act.activate.Count);
        Assert.All(act.activate, t => Assert.False(t.gameObject.ActiveInHierarchy, $"{file}: {t.gameObject.Name} shows before the player comes"));

        GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!.Position = new Vector3(floor.X, floor.Y, 0);
        e.Frames(3, 1 / 60f);
        Assert.True(act.isActive, $"{file}: {a} did not notice the player");
        Assert.All(act.activate, t => Assert.True(t.gameObject.ActiveInHierarchy, $"{file}: {t.gameObject.Name} stayed hidden"));
    }
}
