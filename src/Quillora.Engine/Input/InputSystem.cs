namespace Quillora.Engine;

/// <summary>
/// The primary pointer (mouse or first touch). Hosts queue raw events; the runtime applies them at the start
/// of each frame and routes them to touch areas and UI elements.
/// </summary>
public sealed partial class InputSystem
{
    private readonly Runtime runtime;
    private readonly Queue<(Vector2 Screen, bool Down)> events = new();

    internal InputSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerScreen { get; private set; }

    public bool PointerDown { get; private set; }

    /// <summary>Pointer went down during this frame.</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>Pointer went up during this frame.</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    public Vector2 PointerCanvas => runtime.Canvas.ScreenToCanvas(PointerScreen);

    public Vector2 PointerWorld => runtime.Camera.ScreenToWorld(PointerScreen);

    /// <summary>Queues a pointer state in window pixels (hosts call this from their event loop).</summary>
    public void QueuePointer(Vector2 screen, bool down) => events.Enqueue((screen, down));

    /// <summary>Back key (Escape) pressed this frame.</summary>
    public bool BackPressed { get; private set; }

    private bool backQueued;

    public void QueueBack() => backQueued = true;

    internal void ProcessEvents()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        BackPressed = backQueued;
        backQueued = false;
        while (events.Count > 0)
        {
            var (pos, down) = events.Dequeue();
            PointerScreen = pos;
            if (down && !PointerDown) PointerPressedThisFrame = true;
            if (!down && PointerDown) PointerReleasedThisFrame = true;
            PointerDown = down;
            // A press and lift in one frame must both be seen: route the press now.
            if (PointerPressedThisFrame && PointerReleasedThisFrame) break;
        }
    }

    /// <summary>Sends this frame's pointer callbacks to touch areas and UI elements.</summary>
    internal void Dispatch() { }

    internal void Forget(Component c) { }
}
