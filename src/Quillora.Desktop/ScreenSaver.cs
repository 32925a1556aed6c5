/*
 * Finds the SDL library and calls its SDL_DisableScreenSaver; a missing library or export, or an
 * exception on the way, becomes a warning instead of reaching the caller. Load also serves other
 * SDL callers, such as the clipboard.
 */
using System.Runtime.InteropServices;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>Keeps the screen awake while the game runs, through the SDL library MonoGame already loaded.</summary>
internal static class ScreenSaver
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SdlVoid();

    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll"];

    public static void Inhibit()
    {
        try
        {
            var handle = Load();
            if (handle == IntPtr.Zero || !NativeLibrary.TryGetExport(handle, "SDL_DisableScreenSaver", out var fn))
            {
                Log.Warning("Screen saver left alone: SDL_DisableScreenSaver not found");
                return;
            }
            Marshal.GetDelegateForFunctionPointer<SdlVoid>(fn)();
        }
        catch (Exception e)
        {
            Log.Warning($"Screen saver left alone: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Returns the first library that loads, or zero, which callers must check before looking up an
    /// export.
    /// </summary>
    internal static IntPtr Load()
    {
        // AssemblyDirectory in the search below means the folder of this assembly, MonoGame's own.
        var mg = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var n in Names)
            if (NativeLibrary.TryLoad(n, mg, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var h)) return h;
        // Second try, by full path, for libraries kept per platform, such as
        // runtimes/linux-x64/native/libSDL2-2.0.so.0 under the program's folder.
        var rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var n in Names)
        {
            var p = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", n);
            if (File.Exists(p) && NativeLibrary.TryLoad(p, out var h)) return h;
        }
        return IntPtr.Zero;
    }
}
