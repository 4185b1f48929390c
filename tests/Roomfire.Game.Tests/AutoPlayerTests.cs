using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Threading;
using Roomfire.App;
using Roomfire.Game.Bot;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Platform.Hosting;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// The autoplayer plays whole levels headless, at full speed, through the player's inputs only: every shipped
/// level with two seeds, and small levels of kinds the shipped ones may not hold (a switch far from its door, a
/// wall to shoot through, an ambush that locks the way, a switch behind a breakable wall).
/// </summary>
public class AutoPlayerTests
{
    /// <summary>Plays <paramref name="level"/> until it is clear or <paramref name="limit"/> game seconds have passed.</summary>
    private static AutoPlayer Play(GameLevel level, int seed, float limit)
    {
        var e = GameFixture.NewEngine(seed);
        using var data = TestDataFolder.Fresh(out _);
        GameEntry.Setup(e, [level], level.Code);
        var bot = AutoPlayer.Attach([level], quitWhenCleared: true);
        int frames = (int)(limit * 60);
        for (int i = 0; i < frames && !e.QuitRequested; i++) e.Frame(HeadlessRunner.FrameSeconds);
        return bot;
    }

    // Game-time limits: about twice the longest the autoplayer took over four seeds when the table was made (it
    // starts the level again, as a player does, when its lives run out: the hardest levels take it a few tries,
    // the round arena dozens).
    [Theory]
    [InlineData("01_very_beginner.level", 1, 150)]
    [InlineData("01_very_beginner.level", 2, 150)]
    [InlineData("02_dualism.level", 1, 200)]
    [InlineData("02_dualism.level", 2, 200)]
    [InlineData("03_arena_level.level", 1, 200)]
    [InlineData("03_arena_level.level", 2, 200)]
    [InlineData("04_the_base.level", 1, 320)]
    [InlineData("04_the_base.level", 2, 320)]
    [InlineData("05_go_forwards.level", 1, 450)]
    [InlineData("05_go_forwards.level", 2, 450)]
    [InlineData("06_go_backwards.level", 1, 450)]
    [InlineData("06_go_backwards.level", 2, 450)]
    [InlineData("07_just_rooms.level", 1, 320)]
    [InlineData("07_just_rooms.level", 2, 320)]
    [InlineData("08_green_peace.level", 1, 540)]
    [InlineData("08_green_peace.level", 2, 540)]
    [InlineData("09_labs_sector_1.level", 1, 540)]
    [InlineData("09_labs_sector_1.level", 2, 540)]
    [InlineData("10_labs_sector_2.level", 1, 2400)]
    [InlineData("10_labs_sector_2.level", 2, 2400)]
    [InlineData("11_horizont.level", 1, 900)]
    [InlineData("11_horizont.level", 2, 900)]
    [InlineData("12_vertical.level", 1, 800)]
    [InlineData("12_vertical.level", 2, 800)]
    [InlineData("13_rings.level", 1, 900)]
    [InlineData("13_rings.level", 2, 900)]
    [InlineData("14_squares.level", 1, 1100)]
    [InlineData("14_squares.level", 2, 1100)]
    [InlineData("15_round_arena.level", 1, 2400)]
    [InlineData("15_round_arena.level", 2, 2400)]
    public async Task Clears_every_shipped_level(string file, int seed, float limit)
    {
        var json = await ShippedRuns.Result(file, seed, limit);
        Assert.True(json.GetProperty("cleared").GetBoolean(), $"{file} with seed {seed} is not clear after {limit} s of game time: {json}");
        Assert.InRange(json.GetProperty("clearedAt").GetSingle(), 1f, limit);
    }

    /// <summary>
    /// The shipped-level runs, each in a process of its own: the game's hubs are process-wide, so one process
    /// plays one level at a time, and the whole table runs side by side instead of one after another. The
    /// first row to ask starts them all.
    /// </summary>
    private static class ShippedRuns
    {
        private static readonly Dictionary<(string, int), Task<JsonElement>> runs = new();
        // Half the cores play (one on a two-core machine), the other half are left to the rest of the test run:
        // more runs than cores only makes each slower, and the last row waits the same.
        private static readonly SemaphoreSlim slots = new(Math.Max(1, Environment.ProcessorCount / 2));

        /// <summary>
        /// A run that plays slower than the game's own pace (a second of play in a second, the least the window
        /// needs) is stuck, not slow: headless here it plays about twenty times faster. A minute more for the
        /// start.
        /// </summary>
        internal static TimeSpan WallLimit(float gameSeconds) => TimeSpan.FromSeconds(60 + gameSeconds);

        public static Task<JsonElement> Result(string file, int seed, float limit)
        {
            lock (runs)
            {
                // The longest first, so the last to finish is not a long one started late.
                if (runs.Count == 0)
                    foreach (var args in typeof(AutoPlayerTests).GetMethod(nameof(Clears_every_shipped_level))!
                                 .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
                                 .Where(row => row.Skip == null).Select(row => row.GetData(null!).Single())
                                 .OrderByDescending(a => Convert.ToSingle(a[2], CultureInfo.InvariantCulture)))
                    {
                        var key = ((string)args[0], (int)args[1]);
                        runs[key] = Run(key.Item1, key.Item2, Convert.ToSingle(args[2], CultureInfo.InvariantCulture));
                    }
                return runs.TryGetValue((file, seed), out var t) ? t : Run(file, seed, limit);
            }
        }

        private static async Task<JsonElement> Run(string file, int seed, float limit)
        {
            await slots.WaitAsync();
            string dir = Path.Combine(TestDataFolder.Root, "bot-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "roomfire.dll"), "--headless", "--bot",
                             "--frames", ((int)(limit * 60)).ToString(CultureInfo.InvariantCulture), "--scene", ShippedLevels.Load(file).Code,
                             "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir })
                    psi.ArgumentList.Add(a);
                var wall = WallLimit(limit);
                var watch = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                using (var stop = new CancellationTokenSource(wall))
                {
                    try { await p.WaitForExitAsync(stop.Token); }
                    catch (OperationCanceledException)
                    {
                        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                        await p.WaitForExitAsync();
                        throw new TimeoutException($"{file} with seed {seed}: the run was stopped after {wall.TotalSeconds:0} s of wall time " +
                            $"({limit} s of play asked, {Environment.ProcessorCount} cores); it printed: {await stderr}");
                    }
                }
                string text = await stdout;
                if (p.ExitCode != 0)
                    throw new InvalidOperationException($"{file} with seed {seed}: roomfire exited with {p.ExitCode} after {watch.Elapsed.TotalSeconds:0.0} s: {await stderr}");
                try { return JsonDocument.Parse(text).RootElement.Clone(); }
                catch (JsonException ex)
                {
                    throw new InvalidOperationException($"{file} with seed {seed}: the summary is not JSON ({ex.Message}): {text} {await stderr}");
                }
            }
            finally
            {
                slots.Release();
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
    }

    private const string Tuning = """
        [player]
        selectedGun: 0
        characterAccuracy: 2
        shootReactTimer: 0.1
        characterRotateSpeed: 8
        visibilityDist: 300
        reactDist: 400
        runSpeed: 160
        walkSpeed: 60
        [enemy]
        maxHealth: 40
        curHealth: 40
        selectedGun: 0
        characterAccuracy: 10
        shootReactTimer: 0.5
        characterRotateSpeed: 5
        visibilityDist: 240
        reactDist: 300
        runSpeed: 120
        walkSpeed: 40
        [enemyAI]
        patrolDistMin: 32
        patrolDistMax: 96
        patrolWaitMin: 0.5
        patrolWaitMax: 2
        patrolTouchDist: 24
        stopBeforeReactDist: 80
        loseTimer: 4
        shokeTimer: 0.3
        """;

    private const string Legend = """
        [legend]
        # = wall
        . = floor
        P = floor + player
        e = floor + enemy
        b = wall breakable=true color=blue health=20
        """;

    public static TheoryData<string, string> Unseen => new()
    {
        {
            "a switch far from its door",
            """
            [map]
            ######################
            #..........#.........#
            #.P........#.........#
            #..........#.........#
            #....................#
            #....................#
            #..........#.........#
            #..........#......e..#
            #..........#.........#
            ######################
            """ + "\n" + Legend + "\n" + """
            [objects]
            door d1 at 11,4.5 dir=v switch=s1
            switch s1 at 3,9
            """
        },
        {
            "a breakable wall the only way",
            """
            [map]
            ################
            #P.....#.......#
            #......b.......#
            #......b.....e.#
            #......#.......#
            ################
            """ + "\n" + Legend + "\n[objects]\n"
        },
        {
            "an ambush that locks the way",
            """
            [map]
            ############################
            #........#........#........#
            #.P......#........#......e.#
            #..........................#
            #..........................#
            #........#........#........#
            #........#........#........#
            ############################
            """ + "\n" + Legend + "\n" + """
            [objects]
            door dA at 9,3.5 dir=v active=true
            door dB at 18,3.5 dir=v
            ambush a1 at 10,1 size=8x6 enemies=2 alive=0 close=dA,dB open=dA,dB
            ambush_spot at 16,1 ambush=a1 rot=180
            ambush_spot at 16,6 ambush=a1 rot=180
            ambush_spot at 12,6 ambush=a1
            """
        },
        {
            "a switch behind a breakable wall",
            """
            [map]
            ######################
            #P.........#.........#
            #..........#.........#
            #....................#
            #....................#
            #..........#......e..#
            ####b#######.........#
            #......######........#
            ######################
            """ + "\n" + Legend + "\n" + """
            [objects]
            door d1 at 11,3.5 dir=v switch=s1
            switch s1 at 0,7
            """
        },
    };

    [Theory]
    [MemberData(nameof(Unseen))]
    public void Clears_levels_it_has_never_seen(string what, string body)
    {
        var text = $"code: unseen\ntitle: Unseen\n{Tuning}\n{body}";
        var level = GameLevel.From(LevelLoader.Parse(text, "unseen.level"));
        var bot = Play(level, seed: 3, limit: 120);
        Assert.True(bot.cleared, $"{what}: not clear after 120 s");
    }

    // From the splash it presses Space as a player does, and the level it then plays is the one it started in.
    [Theory]
    [InlineData("very_beginner")]
    [InlineData("splash")]
    public void Headless_bot_run_ends_at_the_clear_and_says_so(string scene)
    {
        using var _ = TestDataFolder.Fresh(out string dir);
        var o = new StringWriter();
        int code = AppMain.Run(["--headless", "--bot", "--frames", "36000", "--scene", scene, "--seed", "1", "--data-dir", dir], o, new StringWriter());
        Assert.Equal(AppMain.ExitOk, code);
        var json = JsonDocument.Parse(o.ToString()).RootElement;
        Assert.True(json.GetProperty("cleared").GetBoolean());
        float at = json.GetProperty("clearedAt").GetSingle();
        int frames = json.GetProperty("frames").GetInt32();
        Assert.True(frames < 36000, "the run goes on after the clear");
        Assert.Equal(frames / 60f, at, 0.1f);
        Assert.Equal(0, json.GetProperty("enemies").GetInt32());
        Assert.Equal("very_beginner", json.GetProperty("scene").GetString());
    }

    [Fact]
    public void A_recorded_autoplayer_run_replays_without_it_to_the_same_end()
    {
        // The autoplayer acts through the input alone and throws its own dice, never the game's: its recording
        // is all a replay needs.
        using var _ = TestDataFolder.Fresh(out string dir);
        string rec = Path.Combine(dir, "run.txt");
        var o = new StringWriter();
        Assert.Equal(AppMain.ExitOk, AppMain.Run(["--headless", "--bot", "--frames", "9000", "--scene", "very_beginner", "--seed", "4", "--data-dir", Path.Combine(dir, "a"), "--record", rec], o, new StringWriter()));
        var played = JsonDocument.Parse(o.ToString()).RootElement;
        Assert.True(played.GetProperty("cleared").GetBoolean());
        var r = new StringWriter();
        Assert.Equal(AppMain.ExitOk, AppMain.Run(["--headless", "--frames", played.GetProperty("frames").ToString(), "--input", rec, "--data-dir", Path.Combine(dir, "b")], r, new StringWriter()));
        var replayed = JsonDocument.Parse(r.ToString()).RootElement;
        foreach (var key in new[] { "frames", "gameTime", "scene", "player", "enemies", "lives", "health", "ammo", "gun", "kills", "deaths" })
            Assert.Equal(played.GetProperty(key).ToString(), replayed.GetProperty(key).ToString());
    }

    [Fact]
    public void Left_alone_the_splash_shows_the_autoplayer_and_a_key_brings_it_back_without_saving()
    {
        var e = GameFixture.NewEngine(1);
        using var _ = TestDataFolder.Fresh(out string dir);
        GameEntry.Setup(e, [ShippedLevels.Load("01_very_beginner.level")], SplashScene.Name);
        // Just before the idle time nothing happens; a moment after, a level runs.
        e.Frames(60 * 19, HeadlessRunner.FrameSeconds);
        Assert.Equal(SplashScene.Name, e.Scenes.ActiveName);
        e.Frames(60 * 2, HeadlessRunner.FrameSeconds);
        Assert.Equal("very_beginner", e.Scenes.ActiveName);
        e.Frames(60 * 10, HeadlessRunner.FrameSeconds);
        Assert.NotEmpty(CharacterMaster.cm!.players);
        Assert.Empty(Directory.GetFiles(dir));

        e.Input.PushKeyDown(Key.Escape);
        e.Frames(3, HeadlessRunner.FrameSeconds);
        Assert.Equal(SplashScene.Name, e.Scenes.ActiveName);
        Assert.False(DataManager.dm!.attract);
        Assert.DoesNotContain(e.Objects, o => o.GetComponent<AutoPlayer>() != null);
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void Input_of_a_person_keeps_the_splash_waiting()
    {
        var e = GameFixture.NewEngine(1);
        using var data = TestDataFolder.Fresh(out _);
        GameEntry.Setup(e, [ShippedLevels.Load("01_very_beginner.level")], SplashScene.Name);
        for (int s = 0; s < 30; s++)
        {
            // A wheel notch every 15 s is enough to keep the show away.
            if (s % 15 == 14) e.Input.PushScroll(1);
            e.Frames(60, HeadlessRunner.FrameSeconds);
        }
        Assert.Equal(SplashScene.Name, e.Scenes.ActiveName);
    }
}
