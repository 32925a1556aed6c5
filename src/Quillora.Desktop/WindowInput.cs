using System.Numerics;
using System.Runtime.InteropServices;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>
/// The window system's pointer and key events, in the order they happened, waiting for the next frame. Reading the
/// mouse once a frame loses a tap shorter than a frame; a queue of events loses nothing. The primary pointer is the
/// mouse or the first finger down; a touch's copy as a mouse event is dropped so it does not count twice.
/// </summary>
public sealed class WindowEventQueue
{
    public enum Kind : byte { Press, Move, Release, Back, FullScreen }

    /// <summary>One event; touch positions are shares of the window (0..1), mouse positions window pixels.</summary>
    public readonly record struct Entry(Kind Kind, float X, float Y, bool Touch);

    private readonly Queue<Entry> entries = new();
    private readonly object gate = new();
    private bool down;
    private long finger = -1;
    private bool mouseDown;

    public int Count
    {
        get { lock (gate) return entries.Count; }
    }

    public void MouseButton(bool pressed, float x, float y)
    {
        lock (gate)
        {
            if (pressed == mouseDown || finger >= 0) return;
            mouseDown = pressed;
            entries.Enqueue(new(pressed ? Kind.Press : Kind.Release, x, y, false));
        }
    }

    /// <param name="leftHeld">whether the left button is down, as the window system reports with every move</param>
    public void MouseMove(float x, float y, bool leftHeld)
    {
        lock (gate)
        {
            if (finger >= 0) return;
            // Leaving the window, the window system may report the button let go though it is still held: coming back
            // with it held goes on with the stroke. A lift outside the window, never reported, ends it here.
            if (leftHeld != mouseDown)
            {
                mouseDown = leftHeld;
                entries.Enqueue(new(leftHeld ? Kind.Press : Kind.Release, x, y, false));
                return;
            }
            entries.Enqueue(new(Kind.Move, x, y, false));
        }
    }

    /// <summary>A finger event; <paramref name="x"/> and <paramref name="y"/> are shares of the window.</summary>
    public void Finger(long id, Kind kind, float x, float y)
    {
        lock (gate)
        {
            if (kind == Kind.Press)
            {
                // A second finger while the first is down is not the primary pointer.
                if (finger >= 0 || mouseDown) return;
                finger = id;
            }
            else if (id != finger) return;
            else if (kind == Kind.Release) finger = -1;
            entries.Enqueue(new(kind, x, y, true));
        }
    }

    public void Key(Kind kind)
    {
        lock (gate) entries.Enqueue(new(kind, 0f, 0f, false));
    }

    /// <summary>Hands the waiting events to the runtime's input, in order; touch positions become pixels of a window of the given size.</summary>
    public void Drain(InputSystem input, float width, float height, Action? toggleFullScreen)
    {
        lock (gate)
        {
            while (entries.TryDequeue(out var e))
            {
                var pos = e.Touch ? new Vector2(e.X * width, e.Y * height) : new Vector2(e.X, e.Y);
                switch (e.Kind)
                {
                    case Kind.Press: down = true; input.QueuePointer(pos, true); break;
                    case Kind.Release: down = false; input.QueuePointer(pos, false); break;
                    case Kind.Move: input.QueuePointer(pos, down); break;
                    case Kind.Back: input.QueueBack(); break;
                    case Kind.FullScreen: toggleFullScreen?.Invoke(); break;
                }
            }
        }
    }
}

/// <summary>
/// Watches SDL's event queue (the library MonoGame's window runs on) and copies pointer, touch and key events into a
/// <see cref="WindowEventQueue"/> as SDL takes them in. Null from <see cref="TryStart"/> when SDL cannot be reached;
/// the window then reads the mouse once a frame.
/// </summary>
internal sealed class SdlEventWatch : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(IntPtr filter, IntPtr userData);

    private const uint KeyDown = 0x300, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const int KeyEscape = 27, KeyF11 = 0x40000044, LeftButton = 1, LeftButtonMask = 1;

    private readonly EventFilter filter;
    private readonly IntPtr filterPointer;
    private readonly WatchCall remove;
    private bool disposed;

    public WindowEventQueue Queue { get; } = new();

    private SdlEventWatch(WatchCall add, WatchCall remove)
    {
        this.remove = remove;
        // The delegate lives as long as this object, so SDL never calls into a collected one.
        filter = OnEvent;
        filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
        add(filterPointer, IntPtr.Zero);
    }

    public static SdlEventWatch? TryStart()
    {
        try
        {
            var sdl = ScreenSaver.Load();
            if (sdl == IntPtr.Zero
                || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add)
                || !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var del))
            {
                Log.Warning("Window events: SDL event watch not found; reading the mouse once a frame");
                return null;
            }
            return new SdlEventWatch(Marshal.GetDelegateForFunctionPointer<WatchCall>(add), Marshal.GetDelegateForFunctionPointer<WatchCall>(del));
        }
        catch (Exception e)
        {
            Log.Warning($"Window events: {e.GetType().Name}: {e.Message}; reading the mouse once a frame");
            return null;
        }
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try { Read(e); }
        catch (Exception ex) { Log.Warning("Window event skipped: " + ex.Message); }
        // An event watch's answer is ignored; the event stays in SDL's queue for MonoGame.
        return 1;
    }

    private void Read(IntPtr e)
    {
        var type = (uint)Marshal.ReadInt32(e, 0);
        switch (type)
        {
            case MouseButtonDown or MouseButtonUp:
                if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId || Marshal.ReadByte(e, 16) != LeftButton) return;
                Queue.MouseButton(type == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                break;
            case MouseMotion:
                if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId) return;
                Queue.MouseMove(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), (Marshal.ReadInt32(e, 16) & LeftButtonMask) != 0);
                break;
            case FingerDown or FingerUp or FingerMotion:
                var kind = type == FingerDown ? WindowEventQueue.Kind.Press : type == FingerUp ? WindowEventQueue.Kind.Release : WindowEventQueue.Kind.Move;
                Queue.Finger(Marshal.ReadInt64(e, 16), kind,
                    BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 24)), BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 28)));
                break;
            case KeyDown:
                if (Marshal.ReadByte(e, 13) != 0) return; // held key repeating
                var sym = Marshal.ReadInt32(e, 20);
                if (sym == KeyEscape) Queue.Key(WindowEventQueue.Kind.Back);
                else if (sym == KeyF11) Queue.Key(WindowEventQueue.Kind.FullScreen);
                break;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { remove(filterPointer, IntPtr.Zero); }
        catch (Exception e) { Log.Warning("Window events: " + e.Message); }
    }
}
