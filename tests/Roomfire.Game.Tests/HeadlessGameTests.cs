/*
 * Runs the whole game without a window and judges it by the JSON summary alone. Run feeds an
 * optional input script to the runner through a temporary file, and the tests compare fields of
 * the summary, or two runs with each other.
 */
using System.Text.Json;
using Roomfire.Platform.Hosting;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The real first level, run headless the way `roomfire --headless` runs it.</summary>
public class HeadlessGameTests
{
    private static JsonElement Run(int frames, string? script = null)
    {
        // Static game state outlives a run within the process, so it is reset before the next one
        // starts.
        GameFixture.ResetStatics();
        string? path = null;
        if (script != null)
        {
            // A new Guid in the name keeps runs from sharing a script file.
            path = Path.Combine(Path.GetTempPath(), $"roomfire-input-{Guid.NewGuid():N}.txt");
            File.WriteAllText(path, script);
        }
        try
        {
            var result = HeadlessRunner.Run(new HeadlessOptions
            {
                Frames = frames,
                Seed = 7,
                InputFile = path,
                Setup = GameEntry.Setup,
                ExtraSummary = GameEntry.Summary,
            });
            // The document is not disposed, because the returned element still reads from its
            // memory.
            return JsonDocument.Parse(result.Json).RootElement;
        }
        finally { if (path != null) File.Delete(path); }
    }

    private static float[] Player(JsonElement summary) => summary.GetProperty("player").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void The_first_level_starts_with_one_player_and_the_summary_reports_it()
    {
        var s = Run(30);
        Assert.Equal("very_beginner", s.GetProperty("scene").GetString());
        Assert.Equal(1, s.GetProperty("players").GetInt32());
        Assert.Equal(3, Player(s).Length);
    }

    [Fact]
    public void Holding_D_for_one_second_moves_the_player_right_by_about_the_run_speed()
    {
        // An idle run of equal length and seed gives the baseline, so the difference comes from
        // the key.
        var still = Player(Run(150));
        // 0.5 s in, hold D for exactly one second, then let the character come to rest.
        var moved = Player(Run(150, "0.5 keydown D\n1.5 keyup D\n"));
        float runSpeed = 160; // the first level's player runSpeed
        // Allows 136 to 184 units, leaving room for speeding up and slowing down.
        Assert.InRange(moved[0] - still[0], runSpeed * 0.85f, runSpeed * 1.15f);
        // Compared after rounding to whole units.
        Assert.Equal(still[1], moved[1], 0);
    }
}
