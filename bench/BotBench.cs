using System.Diagnostics;
using Roomfire.Game;
using Roomfire.Game.Bot;
using Roomfire.Game.Content;
using Roomfire.Platform;
using Roomfire.Platform.Hosting;

namespace Roomfire.Bench;

/// <summary>
/// The autoplayer's own cost per frame (its late frame step: looking, path searches, steering; not the game it
/// drives), on every shipped level, headless at full speed, until the level is clear or the frames run out.
/// </summary>
public static class BotBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 7200;
        var levels = LevelCatalogue.Load(LoadBench.LevelsDirectory());
        // Once for the JIT.
        Play(levels, levels[0], 600);
        Console.WriteLine($"{"level",-16} {"tiles",6} {"frames",7} {"bot ms/frame",13} {"worst ms",9} {"searches",9} {"game ms/frame",14} {"worst plan",11} {"link ms",8}");
        foreach (var level in levels.OrderByDescending(l => l.File.Map.Width * l.File.Map.Height))
        {
            var (bot, gameMs) = Play(levels, level, frames);
            Console.WriteLine($"{level.Code,-16} {level.File.Map.Width * level.File.Map.Height,6} {bot.ThinkFrames,7} {bot.ThinkMs / Math.Max(1, bot.ThinkFrames),13:F4} {bot.WorstMs,9:F3} {bot.Searches,9} {gameMs,14:F3} {bot.WorstPlanMs,11:F3} {bot.LinkMs,8:F3}");
        }
        return 0;
    }

    private static (AutoPlayer bot, double gameMs) Play(IReadOnlyList<GameLevel> levels, GameLevel level, int frames)
    {
        var e = new Engine(1, audioDevice: false);
        GameEntry.Setup(e, levels, level.Code);
        var bot = AutoPlayer.Attach(levels, quitWhenCleared: true);
        long t0 = Stopwatch.GetTimestamp();
        int i = 0;
        for (; i < frames && !e.QuitRequested; i++) e.Frame(HeadlessRunner.FrameSeconds);
        double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return (bot, total / Math.Max(1, i));
    }
}
