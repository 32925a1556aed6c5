using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Quillora.Desktop;

/// <summary>
/// Whether the window can be seen at all: SDL's own flags say when it is minimised or hidden (unmapped), which
/// MonoGame reports only as "not active", the same as a window merely behind another one.
/// </summary>
internal sealed class WindowVisibility
{
    private const uint SdlWindowHidden = 0x8;
    private const uint SdlWindowMinimized = 0x40;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlags(IntPtr window);

    private readonly GetWindowFlags? getFlags;

    public WindowVisibility()
    {
        // The same library MonoGame loaded, found through the app's native asset paths.
        foreach (var name in (ReadOnlySpan<string>)["libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "libSDL2.so"])
        {
            if (!NativeLibrary.TryLoad(name, typeof(Game).Assembly, null, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var fn)) continue;
            getFlags = Marshal.GetDelegateForFunctionPointer<GetWindowFlags>(fn);
            return;
        }
    }

    /// <summary>False while the window is minimised or hidden; true when that cannot be told.</summary>
    public bool IsShown(IntPtr window)
    {
        if (getFlags == null || window == IntPtr.Zero) return true;
        return (getFlags(window) & (SdlWindowHidden | SdlWindowMinimized)) == 0;
    }
}
