using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Quillora.App;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>
/// Where the window was when the game last closed: its size, its position and whether it was full screen, kept
/// in <c>window.json</c> in the config folder. A missing or damaged file means the defaults.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The stored placement, or null when there is none (or it cannot be read: a warning).</summary>
    public static WindowPlacement? Load(string configDir)
    {
        var file = Path.Combine(configDir, FileName);
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var r = doc.RootElement;
            return new WindowPlacement(r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(),
                r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("fullscreen").GetBoolean());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"{FileName} could not be read ({e.Message}); the window opens at its default place");
            return null;
        }
    }

    public bool Save(string configDir) => AtomicFile.WriteText(Path.Combine(configDir, FileName), string.Create(CultureInfo.InvariantCulture,
        $"{{\"width\": {Width}, \"height\": {Height}, \"x\": {X}, \"y\": {Y}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n"));

    /// <summary>
    /// This placement made to fit a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>:
    /// no larger than the screen and at least 160 pixels a side, and centred when the title bar would be off it.
    /// </summary>
    public WindowPlacement FitTo(int screenWidth, int screenHeight)
    {
        var w = Math.Clamp(Width, 160, Math.Max(160, screenWidth));
        var h = Math.Clamp(Height, 160, Math.Max(160, screenHeight));
        var x = X;
        var y = Y;
        if (x < -w + 80 || x > screenWidth - 80 || y < 0 || y > screenHeight - 40)
        {
            x = (screenWidth - w) / 2;
            y = (screenHeight - h) / 2;
        }
        return this with { Width = w, Height = h, X = x, Y = y };
    }

    /// <summary>
    /// The frame's top-left corner of a window whose inside starts at (<paramref name="insideX"/>, <paramref name="insideY"/>)
    /// and whose frame is <paramref name="left"/> and <paramref name="top"/> pixels thick there. That corner is what is
    /// kept: a window manager places the frame where a window is asked to open, so keeping the inside would move the
    /// window down by its title bar on every start. Without a window manager there is no frame and both are the same.
    /// </summary>
    public static (int X, int Y) FrameCorner(int insideX, int insideY, int left, int top) =>
        (insideX - Math.Max(0, left), insideY - Math.Max(0, top));
}

/// <summary>The thickness of the frame a window manager draws around the game's window, read through SDL.</summary>
internal static class WindowFrame
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetBordersSize(IntPtr window, out int top, out int left, out int bottom, out int right);

    private static GetBordersSize? getBorders;
    private static bool looked;

    /// <summary>The frame's left and top thickness; (0, 0) without a window manager or when SDL cannot tell.</summary>
    public static (int Left, int Top) Thickness(IntPtr sdlWindow)
    {
        if (sdlWindow == IntPtr.Zero) return (0, 0);
        try
        {
            if (!looked)
            {
                looked = true;
                var handle = ScreenSaver.Load();
                if (handle != IntPtr.Zero && NativeLibrary.TryGetExport(handle, "SDL_GetWindowBordersSize", out var fn))
                    getBorders = Marshal.GetDelegateForFunctionPointer<GetBordersSize>(fn);
            }
            if (getBorders == null || getBorders(sdlWindow, out var top, out var left, out _, out _) != 0) return (0, 0);
            return (left, top);
        }
        catch (Exception e)
        {
            Log.Warning($"Window frame not read: {e.GetType().Name}: {e.Message}");
            return (0, 0);
        }
    }
}
