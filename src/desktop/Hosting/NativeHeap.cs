using System.Runtime.InteropServices;

namespace Roomfire.Desktop.Hosting;

/// <summary>
/// The C heap (glibc): hands its free pages back to the system and tells how big it is. Software GL compiles
/// shaders and builds textures with malloc at start-up and after scene loads; the freed memory stays resident
/// unless the heap is trimmed.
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

    /// <summary>Bytes in use and bytes held (heap arenas plus big blocks mapped on their own); null where not glibc.</summary>
    public static (long inUse, long held)? Usage()
    {
        if (unavailable) return null;
        try
        {
            var m = MallInfo2();
            long mapped = (long)m.hblkhd;
            return ((long)m.uordblks + mapped, (long)m.arena + mapped);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; } // glibc before 2.33
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }
}
