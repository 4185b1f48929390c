using System.Diagnostics;

namespace Roomfire.Platform.Core;

/// <summary>Application services: quit, web addresses, data folders, local time.</summary>
public static class App
{
    public const string EnvDataDir = "ROOMFIRE_DATA_DIR";
    private static string? dataDirOverride;

    /// <summary>Set from --data-dir; wins over the environment variable.</summary>
    public static void SetPersistentDataPath(string? path) => dataDirOverride = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);

    /// <summary>The folder set by <see cref="SetPersistentDataPath"/>, or null.</summary>
    public static string? PersistentDataPathOverride => dataDirOverride;

    // A data folder that cannot be made is said once, not at every file the game touches in it.
    private static string? unusableReported;

    /// <summary>
    /// Per-user folder for save files: --data-dir, else $ROOMFIRE_DATA_DIR, else the user's data folder
    /// (~/.local/share/Roomfire on Linux, %APPDATA%\Roomfire on Windows). Created when missing.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            string path = dataDirOverride
                ?? NonEmpty(Environment.GetEnvironmentVariable(EnvDataDir))
                ?? Path.Combine(DefaultUserDataRoot(), "Roomfire");
            try { Directory.CreateDirectory(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                if (unusableReported != path)
                {
                    unusableReported = path;
                    string why = File.Exists(path) ? "it is a file, not a folder" : ex.Message;
                    Log.Error($"cannot use the data folder {Quote.Path(path)}: {why}; nothing is saved");
                }
            }
            return path;
        }
    }

    /// <summary>The folder the game's own files (assets) are read from: next to the executable.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    public static void Quit() => Engine.Current.Quit();

    /// <summary>The window has the input focus (always true without a window); set by the window host.</summary>
    public static bool IsFocused { get; set; } = true;

    /// <summary>Opens a web address in the user's browser. Only http(s) addresses; passed as one argument, no shell.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"not a web address: {url}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"cannot open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    public static DateTime LocalNow => DateTime.Now;

    /// <summary>Local date and time formatted with a .NET format string, e.g. "yyyy-MM-dd_HH-mm-ss".</summary>
    public static string LocalNowFormatted(string format) => DateTime.Now.ToString(format, System.Globalization.CultureInfo.InvariantCulture);

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string DefaultUserDataRoot()
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }
}
