namespace Roomfire.Desktop;

/// <summary>The desktop window (MonoGame DesktopGL).</summary>
public static class WindowHost
{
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
        finally { Capture.Backend = null; }
    }
}
