using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// What the matching and memory players share: they watch the flow controller for a new game and for the
/// celebration (each celebration reached is one completed game) and press the celebration's next button.
/// </summary>
internal sealed class PairPlayerFlow
{
    private SceneState? flow;
    private SceneState.State last;
    private bool wasStarted;

    public int Completed { get; private set; }

    public SceneState? Flow => flow;

    /// <summary>The phase entered since the last look, if any; reaching the celebration counts a completed game.</summary>
    public SceneState.State? Observe(Runtime runtime)
    {
        flow ??= runtime.Scenes.Active.FindFirst<SceneState>();
        if (flow == null) return null;
        var s = flow.state;
        var entered = flow.HasStarted && (s != last || !wasStarted);
        last = s;
        wasStarted = flow.HasStarted;
        if (!entered) return null;
        if (s == SceneState.State.SHOWCASE) Completed++;
        return s;
    }

    /// <summary>Presses the next button of the celebration; false while it is not on screen.</summary>
    public static bool PressNext(AutoplayContext context, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        var next = context.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()?.nextButton;
        if (next == null || !next.gameObject.activeInHierarchy || next.Resting || next.transform is not RectTransform rt) return false;
        canvasPoint = rt.TransformPoint(rt.rect.Center);
        context.Host.PressCanvas(canvasPoint);
        return true;
    }
}
