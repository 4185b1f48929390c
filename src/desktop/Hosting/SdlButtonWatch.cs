using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;

namespace Roomfire.Desktop.Hosting;

/// <summary>
/// Counts left-button presses and releases as SDL queues them. MonoGame's mouse is a state read once a frame, so a
/// press and release between two frames (a quick touch pad tap, a scripted click) never shows in it; MonoGame has
/// no mouse events, so the count comes from an event watch on the SDL library it loaded. Where that library or its
/// export cannot be found nothing is counted and the read state stands alone.
/// </summary>
internal static unsafe class SdlButtonWatch
{
    // SDL_MOUSEBUTTONDOWN / UP, SDL_BUTTON_LEFT; SDL_MouseButtonEvent holds the button at byte 16, x and y at 20 and 24.
    private const uint ButtonDown = 0x401, ButtonUp = 0x402;
    private const byte Left = 1;
    private static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "SDL2"];

    private static int presses, releases, lastX, lastY;
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void> delWatch;

    public static bool Active { get; private set; }

    /// <summary>Hooks the watch once the window exists (MonoGame has loaded SDL by then); false when it cannot.</summary>
    public static bool TryStart()
    {
        if (Active) return true;
        foreach (var name in LibraryNames)
        {
            // The plain name first: a library already loaded is found by it, so the watch sits on MonoGame's copy.
            if (!NativeLibrary.TryLoad(name, out var lib) && !NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add) || !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del)) continue;
            delWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)del;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
            Active = true;
            return true;
        }
        return false;
    }

    public static void Stop()
    {
        if (!Active) return;
        delWatch(&OnEvent, IntPtr.Zero);
        Active = false;
    }

    /// <summary>What came since the last call, then starts counting afresh.</summary>
    public static ButtonTaps Take() =>
        new(Interlocked.Exchange(ref presses, 0), Interlocked.Exchange(ref releases, 0), Volatile.Read(ref lastX), Volatile.Read(ref lastY));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, byte* ev)
    {
        // Every SDL_Event is 56 bytes; a button event's fields end at 28.
        Count(new ReadOnlySpan<byte>(ev, 28));
        return 1;
    }

    /// <summary>Counts one SDL event if it is a left-button press or release.</summary>
    internal static void Count(ReadOnlySpan<byte> ev)
    {
        uint type = BinaryPrimitives.ReadUInt32LittleEndian(ev);
        if ((type != ButtonDown && type != ButtonUp) || ev[16] != Left) return;
        Volatile.Write(ref lastX, BinaryPrimitives.ReadInt32LittleEndian(ev[20..]));
        Volatile.Write(ref lastY, BinaryPrimitives.ReadInt32LittleEndian(ev[24..]));
        Interlocked.Increment(ref type == ButtonDown ? ref presses : ref releases);
    }
}
