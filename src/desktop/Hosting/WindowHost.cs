using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Desktop.Hosting;

/// <summary>The desktop window (MonoGame DesktopGL).</summary>
public static class WindowHost
{
    /// <summary>
    /// Runs the window until the player quits; returns the process exit code. Without a display it writes one
    /// line saying so (and how to run headless) and returns 1 at once.
    /// </summary>
    public static int Run(WindowOptions options)
    {
        if (options == null) { Log.Error("no window options"); return 2; }
        if (DisplayCheck.Missing(Environment.GetEnvironmentVariable) is { } why)
        {
            Console.Error.WriteLine($"roomfire: no display found ({why}); {DisplayCheck.Headless}");
            return 1;
        }
        DisplayCheck.PinDrivers();
        RoomfireGame? game = null;
        try
        {
            game = new RoomfireGame(options);
            game.Run();
            if (game.Failure != null) Console.Error.WriteLine($"roomfire: {game.Failure}");
            return game.ExitCode;
        }
        catch (Exception ex)
        {
            if (game?.Started != true)
                Console.Error.WriteLine($"roomfire: no display found (the window did not open{DisplayCheck.Where(Environment.GetEnvironmentVariable)}: {ex.Message}); {DisplayCheck.Headless}");
            else
                Console.Error.WriteLine($"roomfire: the window failed: {ex.Message}");
            if (Environment.GetEnvironmentVariable("ROOMFIRE_TRACE") == "1") Console.Error.WriteLine(ex);
            return 1;
        }
        finally
        {
            game?.Dispose();
            Capture.Backend = null;
        }
    }
}
