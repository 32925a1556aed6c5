using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Tracing;

/// <summary>
/// Watches the tracing scene and tells the progress record about each letter traced: its form, how often the hand
/// had to show the way (stalls) and how often the child had to begin a stroke again (restarts). It only looks, so
/// the tracing rules stay the scene's own.
/// </summary>
public sealed class TracingProgressReporter : Component
{
    public LetterTracingSceneView? sceneView;

    private LetterTracingView? watched;
    private LetterTouchPointView? lastPoint;
    private bool handShowing;
    private bool reported;
    private int stalls;
    private int restarts;

    public int Stalls => stalls;

    public int Restarts => restarts;

    private GameSettings gameSettings = null!;
    private Progress.ProgressRecorder progressRecorder = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        progressRecorder = Require<Progress.ProgressRecorder>();
    }

    protected override void Update()
    {
        var view = sceneView?.tracingView;
        if (view != watched)
        {
            watched = view;
            lastPoint = view?.CurrentPoint;
            handShowing = false;
            reported = false;
            stalls = 0;
            restarts = 0;
        }
        if (view == null || reported) return;

        var point = view.CurrentPoint;
        if (point != lastPoint)
        {
            if (point != null && lastPoint != null && Precedes(point, lastPoint)) restarts++;
            lastPoint = point;
        }
        var showing = sceneView!.helpingHand?.state is HintHandBase.State.SCROLLING or HintHandBase.State.TRACING;
        if (showing && !handShowing) stalls++;
        handShowing = showing;

        if (!view.IsDone) return;
        reported = true;
        var catalog = gameSettings;
        progressRecorder.Traced(catalog.GetCurrentLetterPref(), catalog.GetCurrentLetterModePref(), stalls, restarts);
    }

    // True when a comes before b along the chain: the child was sent back.
    private static bool Precedes(LetterTouchPointView a, LetterTouchPointView b)
    {
        var steps = 0;
        for (var p = a.next; p != null && steps < LetterTracingView.MaxSlots; p = p.next, steps++)
            if (p == b) return true;
        return false;
    }
}
