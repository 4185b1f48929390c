using System.Runtime.InteropServices;

namespace Roomfire.Desktop.Hosting;

/// <summary>
/// Whether a window can be seen here, asked before SDL starts. Left alone, SDL falls back to an invisible
/// off-screen window when there is no display, and the game would run unseen at full speed.
/// </summary>
internal static partial class DisplayCheck
{
    public const string Headless = "run without a window with --headless --frames N";

    /// <summary>Why no display can be used, or null. A video driver chosen by hand (SDL_VIDEODRIVER) is trusted.</summary>
    public static string? Missing(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return null;
        if (string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY")))
            return "DISPLAY and WAYLAND_DISPLAY are not set";
        return null;
    }

    /// <summary>The SDL video drivers for the displays the environment names (never the invisible ones); null: leave SDL's choice.</summary>
    public static string? Drivers(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return null;
        bool x11 = !string.IsNullOrEmpty(env("DISPLAY")), wayland = !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
        return x11 && wayland ? "x11,wayland" : wayland ? "wayland" : x11 ? "x11" : null;
    }

    /// <summary>What was tried, for the message when the window does not open.</summary>
    public static string Where(Func<string, string?> env)
    {
        var parts = new List<string>();
        if (env("SDL_VIDEODRIVER") is { Length: > 0 } d) parts.Add($"SDL_VIDEODRIVER={d}");
        if (env("DISPLAY") is { Length: > 0 } x) parts.Add($"DISPLAY={x}");
        if (env("WAYLAND_DISPLAY") is { Length: > 0 } w) parts.Add($"WAYLAND_DISPLAY={w}");
        return parts.Count == 0 ? "" : " on " + string.Join(", ", parts);
    }

    /// <summary>Keeps SDL to real displays (it reads the process environment, which .NET's own setter does not change).</summary>
    public static void PinDrivers()
    {
        if (Drivers(Environment.GetEnvironmentVariable) is not { } drivers) return;
        try { _ = SetEnv("SDL_VIDEODRIVER", drivers, 0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
