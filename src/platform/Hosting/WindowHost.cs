using Microsoft.Xna.Framework.Graphics;

namespace Roomfire.Platform;

/// <summary>How to open the game's window.</summary>
public sealed class WindowOptions
{
    /// <summary>Builds the game on a fresh engine (register scenes, load the first one).</summary>
    public required Action<Engine> Setup { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Roomfire";
    /// <summary>When set: run <see cref="Frames"/> frames, write the window as PNG here, then close.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 60;
    public int? Seed { get; init; }
}

/// <summary>The desktop window (MonoGame DesktopGL).</summary>
public static class WindowHost
{
    /// <summary>The open window's graphics device (off-screen captures use it); null when no window is open.</summary>
    internal static GraphicsDevice? Device { get; set; }

    /// <summary>Runs the window until the player quits; returns the process exit code.</summary>
    public static int Run(WindowOptions options)
    {
        if (options == null) { Log.Error("no window options"); return 2; }
        try
        {
            using var game = new RoomfireGame(options);
            game.Run();
            if (game.Failure != null) Console.Error.WriteLine($"roomfire: {game.Failure}");
            return game.ExitCode;
        }
        catch (Exception ex)
        {
            // No display, no OpenGL, or the game died outside a component hook.
            Console.Error.WriteLine($"roomfire: the window failed: {ex.Message}");
            Log.Error(ex.ToString());
            return 1;
        }
        finally { Device = null; }
    }
}
