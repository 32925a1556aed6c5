using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillora.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines (eight of them on a machine without a sound card) off the console:
/// OpenAL loads the same library, so a handler set here is the one it reports through. The game says once, in
/// its own words, that it plays silently.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    // The handler is variadic in C; the fixed arguments arrive in the same registers, the rest are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }
}
