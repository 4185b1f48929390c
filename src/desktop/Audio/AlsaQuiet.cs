using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Roomfire.Desktop.Audio;

/// <summary>
/// The sound library's Linux backend prints a screenful of its own errors to the terminal when there is no sound
/// card. Its error handler is pointed at one that says nothing, so a silent start is the game's one line.
/// </summary>
internal static class AlsaQuiet
{
    private static bool done;

    public static unsafe void Silence()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    // Called as (file, line, function, err, fmt, ...): the trailing arguments are the caller's to clean up.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }
}
