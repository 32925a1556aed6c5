namespace Quillora.Engine;

/// <summary>
/// The runtime without a window: frames are stepped at a fixed frame time and the pointer is driven by code.
/// Tests, autoplay and benchmarks use it; nothing is drawn unless a draw list is asked for.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 1920, int height = 1080, Runtime? runtime = null)
    {
        Runtime = runtime ?? new Runtime();
        Runtime.Canvas.SetScreenSize(width, height);
        if (Runtime.Services.Get<IDevice>() == null) Runtime.Services.Set<IDevice>(new NullDevice(Runtime));
    }

    public Runtime Runtime { get; }

    /// <summary>Frame time used by <see cref="Step"/>, 60 frames a second by default.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    private Vector2 pointer;
    private bool down;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = Runtime.Time.time + seconds - 1e-5f;
        while (Runtime.Time.time < end) Runtime.Step(FrameTime);
    }

    /// <summary>Runs frames until the condition holds or the time limit passes; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var end = Runtime.Time.time + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.time >= end) return false;
            Runtime.Step(FrameTime);
        }
        return true;
    }

    public Vector2 WorldToScreen(Vector2 world) => Runtime.Camera.WorldToScreen(world);

    public Vector2 CanvasToScreen(Vector2 canvas) => Runtime.Canvas.CanvasToScreen(canvas);

    /// <summary>Moves the pointer (state applies at the next frame).</summary>
    public void MoveScreen(Vector2 screen) { pointer = screen; Runtime.Input.QueuePointer(pointer, down); }

    public void PressScreen(Vector2 screen) { pointer = screen; down = true; Runtime.Input.QueuePointer(pointer, true); }

    public void LiftScreen(Vector2? screen = null) { pointer = screen ?? pointer; down = false; Runtime.Input.QueuePointer(pointer, false); }

    public void PressWorld(Vector2 world) => PressScreen(WorldToScreen(world));

    public void MoveWorld(Vector2 world) => MoveScreen(WorldToScreen(world));

    public void LiftWorld(Vector2 world) => LiftScreen(WorldToScreen(world));

    public void PressCanvas(Vector2 canvas) => PressScreen(CanvasToScreen(canvas));

    public void MoveCanvas(Vector2 canvas) => MoveScreen(CanvasToScreen(canvas));

    public void LiftCanvas(Vector2 canvas) => LiftScreen(CanvasToScreen(canvas));

    /// <summary>Press, one frame, lift, one frame: a tap at a world point.</summary>
    public void TapWorld(Vector2 world)
    {
        PressWorld(world);
        Step();
        LiftWorld(world);
        Step();
    }

    public void TapCanvas(Vector2 canvas)
    {
        PressCanvas(canvas);
        Step();
        LiftCanvas(canvas);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, drags in <paramref name="frames"/> frames to <paramref name="to"/> and lifts there.</summary>
    public void DragWorld(Vector2 from, Vector2 to, int frames = 10, bool lift = true)
    {
        PressWorld(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            MoveWorld(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (!lift) return;
        LiftWorld(to);
        Step();
    }

    public bool PointerIsDown => down;

    public Vector2 PointerScreen => pointer;
}
