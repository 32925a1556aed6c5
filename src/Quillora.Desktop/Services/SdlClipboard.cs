/*
 * Hands text to SDL_SetClipboardText, looking up the library and export on each call; a failed
 * lookup, an SDL error or an exception comes back as false.
 */
using System.Runtime.InteropServices;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Desktop.Services;

/// <summary>The system clipboard through the SDL library MonoGame already loaded; no program is run for it.</summary>
public sealed class SdlClipboard : IClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardText(IntPtr utf8);

    public bool SetText(string text)
    {
        try
        {
            var handle = ScreenSaver.Load();
            if (handle == IntPtr.Zero || !NativeLibrary.TryGetExport(handle, "SDL_SetClipboardText", out var fn)) return false;
            // SDL expects zero-terminated UTF-8. The buffer is unmanaged, so the finally frees it
            // even when the call throws.
            var utf8 = Marshal.StringToCoTaskMemUTF8(text ?? "");
            // SDL answers 0 for success and a negative number for failure.
            try { return Marshal.GetDelegateForFunctionPointer<SetClipboardText>(fn)(utf8) == 0; }
            finally { Marshal.FreeCoTaskMem(utf8); }
        }
        catch (Exception e)
        {
            Log.Warning($"Clipboard not set: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
