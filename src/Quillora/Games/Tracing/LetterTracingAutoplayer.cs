using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Tracing;

/// <summary>
/// Traces letters like a child: presses on the current stroke's first point, drags through its points a few
/// frames apart, lifts between strokes, taps one-point strokes, and presses the celebration's next button.
/// Everything goes through the pointer; one completed cycle is one letter traced and moved on from.
/// </summary>
public sealed class LetterTracingAutoplayer : IAutoplayer
{
    private readonly TracingPlayer player = new();
    private TracingPlayer.Pointer pointer;

    public int Completed => player.Completed;

    /// <summary>Developer aid: "BEGINNING" traces the letters' word-initial forms, as a child who chose that form would.</summary>
    public const string FormVariable = "QUILLORA_AUTOPLAY_FORM";

    /// <summary>
    /// Developer aid: a share of the letter height (for example 0.07) makes the player trace along the rendered ink
    /// with a child's wobble of that size, one sample a frame, instead of from point to point; a stroke that does not
    /// complete is tried again from where it stopped.
    /// </summary>
    public const string JitterVariable = "QUILLORA_AUTOPLAY_JITTER";

    public void Begin(AutoplayContext context)
    {
        // Start-up sets the isolated form; the scene has not set its letter up yet, so the form takes effect now.
        if (Enum.TryParse<Core.LetterMode>(Environment.GetEnvironmentVariable(FormVariable), true, out var mode) && Enum.IsDefined(mode))
            context.Runtime.Services.Require<GameSettings>().SetCurrentLetterModePref(mode);
        pointer = TracingPlayer.Pointer.OfHost(context.Host);
        player.Reset();
        if (float.TryParse(Environment.GetEnvironmentVariable(JitterVariable), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var jitter)
            && jitter >= 0f && jitter <= 0.5f)
        {
            player.InkJitter = jitter;
            Log.Info("Autoplay traces the ink with a wobble of " + jitter.ToString(System.Globalization.CultureInfo.InvariantCulture) + " letter heights");
        }
    }

    public void Tick(AutoplayContext context) => player.Tick(context.Runtime, pointer);
}

/// <summary>The child's moves, one frame at a time, shared by the autoplayer and the screenshot aid.</summary>
internal sealed class TracingPlayer
{
    /// <summary>Frames from one point of a stroke to the next (a child's pace).</summary>
    public const int FramesPerStep = 6;

    internal readonly record struct Pointer(Action<Vector2> PressWorld, Action<Vector2> MoveWorld, Action<Vector2> LiftWorld,
        Action<Vector2> PressCanvas, Action<Vector2> LiftCanvas)
    {
        /// <summary>The headless host's pointer, as the autoplayers drive it.</summary>
        public static Pointer OfHost(HeadlessHost host) => new(host.PressWorld, host.MoveWorld, host.LiftWorld, host.PressCanvas, host.LiftCanvas);

        /// <summary>The pointer of a window: states go into the runtime's own pointer queue, as the window's mouse does.</summary>
        public static Pointer OfWindow(Runtime rt) => new(
            w => rt.Input.QueuePointer(rt.Camera.WorldToScreen(w), true),
            w => rt.Input.QueuePointer(rt.Camera.WorldToScreen(w), true),
            w => rt.Input.QueuePointer(rt.Camera.WorldToScreen(w), false),
            c => rt.Input.QueuePointer(rt.Canvas.CanvasToScreen(c), true),
            c => rt.Input.QueuePointer(rt.Canvas.CanvasToScreen(c), false));
    }

    private readonly List<Vector2> stroke = [];
    private int step;
    private int frame;
    private int rest;
    private bool pressing;
    private bool pressingButton;
    private Vector2 buttonAt;

    public int Completed { get; private set; }

    /// <summary>When set, strokes follow the rendered ink with a wobble of this many letter heights (see <see cref="InkTracer"/>).</summary>
    public float? InkJitter { get; set; }

    private LetterTracingView? inkView;
    private List<List<Vector2>> inkStrokes = [];

    public void Reset()
    {
        stroke.Clear();
        Completed = 0;
        pressing = pressingButton = false;
        rest = 30;
    }

    public void Tick(Runtime rt, in Pointer pointer)
    {
        if (pressingButton)
        {
            pointer.LiftCanvas(buttonAt);
            pressingButton = false;
            Completed++;
            rest = 20;
            return;
        }
        if (rest > 0)
        {
            rest--;
            return;
        }
        var scene = rt.Scenes.Active.FindFirst<LetterTracingSceneView>();
        if (scene == null) return;
        if (scene.state == LetterTracingSceneView.State.SHOWCASE)
        {
            if (pressing) Lift(pointer);
            var next = NextButton(rt);
            if (next == null) return;
            buttonAt = next.TransformPoint(next.rect.Center);
            pointer.PressCanvas(buttonAt);
            pressingButton = true;
            return;
        }
        var view = scene.tracingView;
        if (scene.state != LetterTracingSceneView.State.TRACING || view == null || !view.IsTracingEnabled || view.CurrentPoint == null)
        {
            if (pressing) Lift(pointer);
            return;
        }
        if (!pressing)
        {
            if (InkJitter is { } jitter) InkStroke(rt, view, jitter);
            else view.GetCurrentSegment(stroke);
            if (stroke.Count == 0) return;
            pointer.PressWorld(stroke[0]);
            pressing = true;
            step = 1;
            frame = 0;
            return;
        }
        if (InkJitter != null)
        {
            // One sample a frame, then lift; the next press retries what is left.
            if (step < stroke.Count) pointer.MoveWorld(stroke[step++]);
            else Lift(pointer);
            return;
        }
        if (step < stroke.Count)
        {
            frame++;
            pointer.MoveWorld(Vector2.Lerp(stroke[step - 1], stroke[step], frame / (float)FramesPerStep));
            if (frame >= FramesPerStep)
            {
                step++;
                frame = 0;
            }
            return;
        }
        // Hold a moment on the last point so it registers, then lift.
        if (++frame >= 3) Lift(pointer);
    }

    /// <summary>The current stroke, from the ink point nearest the armed point to its end, as a wobbly hand would draw it (world units).</summary>
    private void InkStroke(Runtime rt, LetterTracingView view, float jitter)
    {
        stroke.Clear();
        if (view.Template == null || view.CurrentPoint == null) return;
        if (inkView != view)
        {
            inkView = view;
            inkStrokes = InkTracer.InkStrokes(view.Template);
        }
        var index = -1;
        for (var p = view.CurrentPoint; p != null; p = p.prev)
            if (p.Type == TracingPointType.EDGE) index++;
        if (index < 0 || index >= inkStrokes.Count) return;
        var ink = inkStrokes[index];
        var at = (Vector2)view.CurrentPoint.transform.localPosition;
        var from = 0;
        for (var i = 1; i < ink.Count; i++)
            if (Vector2.DistanceSquared(ink[i], at) < Vector2.DistanceSquared(ink[from], at)) from = i;
        var hand = InkTracer.Hand([ink.GetRange(from, ink.Count - from)], view.InkHeight, jitter, 60f, rt.Random);
        foreach (var p in hand[0]) stroke.Add(view.transform.TransformPoint(p));
    }

    private void Lift(in Pointer pointer)
    {
        pointer.LiftWorld(stroke.Count > 0 ? stroke[^1] : Vector2.Zero);
        pressing = false;
        rest = 6;
    }

    /// <summary>The celebration's next button while the celebration shows; null otherwise.</summary>
    internal static RectTransform? NextButton(Runtime rt)
    {
        var celebration = rt.Scenes.Active.FindFirst<CelebrationScreen>();
        var button = celebration?.nextButton;
        return celebration is { IsShown: true } && button != null && button.gameObject.activeInHierarchy && !button.Resting ? button.transform as RectTransform : null;
    }
}

/// <summary>Developer aid for window screenshots: traces through the window's own pointer queue for a number of frames.</summary>
internal sealed class ScreenshotAutoplay : Component
{
    public int frames;

    private readonly TracingPlayer player = new();
    private TracingPlayer.Pointer pointer;
    private int done;

    protected override void Start()
    {
        pointer = TracingPlayer.Pointer.OfWindow(runtime);
        player.Reset();
    }

    protected override void Update()
    {
        if (done++ >= frames) return;
        // Stay on the celebration so it can be photographed.
        if (GetComponent<LetterTracingSceneView>() is { state: LetterTracingSceneView.State.SHOWCASE }) return;
        player.Tick(runtime, pointer);
    }
}
