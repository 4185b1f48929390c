namespace Roomfire.Platform.Core;

/// <summary>
/// Small whole-file operations for save data. Errors are thrown as the file system raises them
/// (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>); callers decide what a failure means.
/// </summary>
public static class AppFiles
{
    public const string TempSuffix = ".tmp";

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>The whole file; a file longer than <paramref name="maxBytes"/> is refused before anything is read.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (f.Length > maxBytes) throw new IOException($"{path} is {f.Length} bytes, more than the {maxBytes} expected");
        var bytes = new byte[f.Length];
        f.ReadExactly(bytes);
        return bytes;
    }

    public static void WriteAllBytesAtomic(string path, byte[] bytes) => WriteAtomic(path, s => s.Write(bytes));

    /// <summary>
    /// Replaces <paramref name="path"/> as a whole: <paramref name="write"/> fills a temporary file in the same
    /// folder, which is flushed to the disk and then renamed over the old file. Whenever this stops (an error,
    /// a crash, a power cut) the file is either the old one or the new one, never a mix. On an error the
    /// temporary file is removed and the error is thrown on.
    /// </summary>
    public static void WriteAtomic(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        string temp = full + TempSuffix;
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(f);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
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
