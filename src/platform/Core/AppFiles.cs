using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Roomfire.Platform.Core;

/// <summary>
/// Small whole-file operations for save data. Errors are thrown as the file system raises them
/// (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>); callers decide what a failure means.
/// </summary>
public static class AppFiles
{
    public const string TempSuffix = ".tmp";

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>
    /// The whole file, read until it ends; past <paramref name="maxBytes"/> it is refused with an
    /// <see cref="IOException"/> without reading further. The length the file system reports is not trusted
    /// (a device or a pipe reports 0 and never ends).
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (f.CanSeek && f.Length > maxBytes) throw TooLong(path, maxBytes);
        var buffer = new MemoryStream();
        var chunk = new byte[(int)Math.Clamp(maxBytes + 1, 1, 64 * 1024)];
        while (true)
        {
            int n = f.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length));
            if (n == 0) return buffer.ToArray();
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw TooLong(path, maxBytes);
        }
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark dropped), refused past <paramref name="maxBytes"/> as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var text = new UTF8Encoding(false).GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private static FileTooLargeException TooLong(string path, long maxBytes) => new($"{Quote.Path(path)} is larger than {FormatSize(maxBytes)}", maxBytes);

    /// <summary>"1 MB", "64 KB", "300 bytes".</summary>
    public static string FormatSize(long bytes) => bytes switch
    {
        >= 1 << 20 when bytes % (1 << 20) == 0 => $"{bytes >> 20} MB",
        >= 1 << 10 when bytes % (1 << 10) == 0 => $"{bytes >> 10} KB",
        _ => $"{bytes} bytes",
    };

    public static void WriteAllBytesAtomic(string path, byte[] bytes) => WriteAtomic(path, s => s.Write(bytes));

    /// <summary>Set by a test on its own thread to choose the temporary file's path.</summary>
    [ThreadStatic] internal static Func<string, string>? tempPathForTest;

    /// <summary>
    /// Replaces <paramref name="path"/> as a whole: <paramref name="write"/> fills a temporary file of a fresh
    /// random name in the same folder, created only if nothing stands there (never through a link someone
    /// planted), which is flushed to the disk and then renamed over the old file; then the folder itself is
    /// flushed so the rename survives a power cut. Whenever this stops (an error, a crash, a power cut) the file
    /// is either the old one or the new one, never a mix. On an error the temporary file is removed and the
    /// error is thrown on. Temporary files that earlier runs left behind are removed.
    /// </summary>
    public static void WriteAtomic(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        string temp = tempPathForTest?.Invoke(full) ?? $"{full}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant()}{TempSuffix}";
        bool made = false;
        try
        {
            // CreateNew fails on anything already there, a link included (O_CREAT | O_EXCL).
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                made = true;
                write(f);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            if (made) try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(Path.GetDirectoryName(full)!);
        RemoveStale(full);
    }

    /// <summary>
    /// Temporary files of <paramref name="full"/> left by a run that stopped mid-write (and the fixed name older
    /// versions used). Links are removed, never followed.
    /// </summary>
    private static void RemoveStale(string full)
    {
        string name = Path.GetFileName(full);
        try
        {
            var dir = new DirectoryInfo(Path.GetDirectoryName(full)!);
            foreach (var e in dir.EnumerateFileSystemInfos(name + "*" + TempSuffix))
            {
                if (e is DirectoryInfo && e.LinkTarget == null) continue;
                string rest = e.Name[name.Length..^TempSuffix.Length];
                if (rest.Length != 0 && !(rest.Length == 17 && rest[0] == '.' && rest[1..].All(char.IsAsciiHexDigitLower))) continue;
                try { e.Delete(); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Makes a rename inside <paramref name="folder"/> durable: fsync of the folder on Unix. Windows has no
    /// such call for folders (its file system journals the rename); there this does nothing.
    /// </summary>
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.open(folder, 0); // O_RDONLY
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }

    /// <summary>Deletes the file if it is there; false when there was none.</summary>
    public static bool Delete(string path)
    {
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>Renames the file to <paramref name="path"/> + <paramref name="suffix"/> (replacing an older one) and returns the new path.</summary>
    public static string KeepAside(string path, string suffix = ".bad")
    {
        string aside = path + suffix;
        File.Move(path, aside, overwrite: true);
        return aside;
    }
}
