using Roomfire.Desktop.Hosting;
using Xunit;

namespace Roomfire.Desktop.Tests;

/// <summary>SDL would fall back to an invisible window; the check keeps it to displays the environment names.</summary>
public class DisplayCheckTests
{
    private static Func<string, string?> Env(string? display, string? wayland, string? driver = null)
        => name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, "SDL_VIDEODRIVER" => driver, _ => null };

    [SkippableTheory]
    // DISPLAY, WAYLAND_DISPLAY, SDL_VIDEODRIVER -> missing?, drivers SDL may use
    [InlineData(null, null, null, true, null)]
    [InlineData("", "", null, true, null)]
    [InlineData(":0", null, null, false, "x11")]
    [InlineData(null, "wayland-0", null, false, "wayland")]
    [InlineData(":1", "wayland-0", null, false, "x11,wayland")]
    [InlineData(null, null, "offscreen", false, null)] // chosen by hand: trusted, left alone
    public void Only_named_displays_are_used(string? display, string? wayland, string? driver, bool missing, string? drivers)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var env = Env(display, wayland, driver);
        Assert.Equal(missing, DisplayCheck.Missing(env) != null);
        Assert.Equal(drivers, DisplayCheck.Drivers(env));
    }
}
