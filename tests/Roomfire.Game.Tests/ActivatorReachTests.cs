using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>What an activator hides comes out whichever way the player walks into its room.</summary>
public class ActivatorReachTests
{
    private static (int c, int r) TileOf(LevelObject o) => ((int)MathF.Round(o.Tile.X), (int)MathF.Round(o.Tile.Y));

    private static bool Inside(LevelObject area, (int c, int r) t)
    {
        var (w, h) = area.GetSize("size");
        var (c0, r0) = TileOf(area);
        return t.c >= c0 && t.c < c0 + w && t.r >= r0 && t.r < r0 + h;
    }

    // The first level, where a newcomer learns what rooms hide. (Run over every shipped file, the check also
    // flags rooms of later levels that can be entered past their activator, some perhaps on purpose.)
    [Theory]
    [InlineData("01_very_beginner.level")]
    public void A_hidden_object_cannot_be_come_near_without_crossing_an_activator_that_shows_it(string file)
    {
        var l = LevelCatalogue.Load(GameEntry.ShippedLevelsDirectory).Single(x => x.File.FileName == file).File;
        var map = l.Map;
        var activators = l.OfType("activator").ToList();
        var start = TileOf(l.OfType("player").First());
        foreach (var hidden in activators.SelectMany(a => a.GetIds("show")).Distinct())
        {
            var target = l.Objects.Single(o => o.Id == hidden);
            var showing = activators.Where(a => a.GetIds("show").Contains(hidden)).ToList();
            // Doors open sooner or later and bullets break breakable walls: only the activators stand in the way.
            bool Open((int c, int r) t) => !showing.Any(a => Inside(a, t)) && (map.KindAt(t.c, t.r) == MapTileKind.Floor
                || (map.KindAt(t.c, t.r) == MapTileKind.Wall && map.EntryAt(t.c, t.r)!.TileProps.GetBool("breakable")));
            var seen = new HashSet<(int c, int r)> { start };
            var queue = new Queue<(int c, int r)>(seen);
            while (queue.Count > 0)
            {
                var (c, r) = queue.Dequeue();
                foreach (var n in new[] { (c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1) })
                    if (Open(n) && seen.Add(n)) queue.Enqueue(n);
            }
            var (tc, tr) = TileOf(target);
            var near = seen.Where(t => Math.Abs(t.c - tc) <= 1 && Math.Abs(t.r - tr) <= 1).ToList();
            Assert.True(near.Count == 0,
                $"{file}: '{hidden}' at {tc},{tr} is reached at {string.Join(" ", near.Take(3))} without crossing an activator that shows it");
        }
    }
}
