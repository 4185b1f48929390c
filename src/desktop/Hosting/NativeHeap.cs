using System.Runtime.InteropServices;

namespace Roomfire.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. Software GL compiles shaders and builds textures with
/// malloc at start-up and after scene loads; the freed memory stays resident unless the heap is trimmed.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (unavailable) return;
        try { _ = MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; } // not glibc
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
