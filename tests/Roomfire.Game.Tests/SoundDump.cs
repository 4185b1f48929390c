namespace Roomfire.Game.Tests;

/// <summary>Where SOUND_DUMP asks the sound tests to write their clips: 1 for /tmp/sounds, or a folder; made when missing.</summary>
internal static class SoundDump
{
    public static string? Folder()
    {
        var v = Environment.GetEnvironmentVariable("SOUND_DUMP");
        if (string.IsNullOrEmpty(v)) return null;
        var dir = v == "1" ? "/tmp/sounds" : v;
        Directory.CreateDirectory(dir);
        return dir;
    }
}
