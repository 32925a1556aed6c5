using System.Numerics;
using Quillora.App;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// Plays a recognition game through the pointer as a child would: each game it first touches a wrong balloon, touches
/// it again while it still wobbles, and then goes for the right ones; on the celebration it presses next. One
/// completed cycle is one celebration reached.
/// </summary>
public abstract class RecognitionAutoplayer : IAutoplayer
{
    private const int RestFrames = 10;
    private const int CelebrationFrames = 45;

    /// <summary>Frames after the wrong touch before the quick second touch on the same balloon.</summary>
    protected const int RepeatFrames = 5;

    private SceneState? flow;
    private bool wasShowcase;
    private bool lifting;
    private bool liftInWorld;
    private Vector2 liftAt;
    private int rest;

    /// <summary>The wrong balloon of this game, touched once and to be touched again while it shakes.</summary>
    protected BalloonTouchView? wrong;
    protected int mistakeStep;

    private Action<Vector2, bool>? press, lift;

    public int Completed { get; private set; }

    /// <summary>Stay on the celebration instead of pressing next (for a photograph of it).</summary>
    public bool holdCelebration;

    public void Begin(AutoplayContext context)
    {
        var host = context.Host;
        Begin(context.Runtime, (p, world) => { if (world) host.PressWorld(p); else host.PressCanvas(p); },
            (p, world) => { if (world) host.LiftWorld(p); else host.LiftCanvas(p); });
    }

    /// <summary>Starts playing with the given pointer: press and lift at a point, in the world (true) or on the canvas.</summary>
    public void Begin(Runtime runtime, Action<Vector2, bool> pressAt, Action<Vector2, bool> liftAt)
    {
        press = pressAt;
        lift = liftAt;
        flow = runtime.Scenes.Active.FindFirst<SceneState>();
    }

    public void Tick(AutoplayContext context) => Tick(context.Runtime);

    public void Tick(Runtime runtime)
    {
        flow ??= runtime.Scenes.Active.FindFirst<SceneState>();
        if (flow == null || press == null || lift == null) return;
        var showcase = flow.HasStarted && flow.state == SceneState.State.SHOWCASE;
        if (showcase && !wasShowcase)
        {
            Completed++;
            rest = CelebrationFrames;
            mistakeStep = 0;
            wrong = null;
        }
        wasShowcase = showcase;
        if (lifting)
        {
            lift(liftAt, liftInWorld);
            lifting = false;
            return;
        }
        if (rest > 0)
        {
            rest--;
            return;
        }
        if (!flow.HasStarted) return;
        if (showcase)
        {
            if (holdCelebration) return;
            var next = runtime.Scenes.Active.FindFirst<CelebrationScreen>()?.nextButton;
            if (next == null || !next.gameObject.activeInHierarchy || next.Resting || next.transform is not RectTransform rt) return;
            liftAt = rt.TransformPoint(rt.rect.Center);
            liftInWorld = false;
            press(liftAt, false);
            lifting = true;
            return;
        }
        if (flow.state != SceneState.State.PLAYING) return;
        var pick = Pick(runtime, out var wait);
        if (pick == null)
        {
            rest = wait;
            return;
        }
        liftAt = pick.transform.position;
        liftInWorld = true;
        press(liftAt, true);
        lifting = true;
        rest = wait;
    }

    /// <summary>The balloon to touch now (null for none yet) and the frames to rest afterwards.</summary>
    protected abstract BalloonTouchView? Pick(Runtime runtime, out int rest);

    /// <summary>Picks the next step of the game's deliberate mistake: a wrong balloon, then the same one again while it shakes.</summary>
    protected BalloonTouchView? Mistake(BalloonTouchView? candidate, out int restFrames)
    {
        restFrames = RestFrames;
        if (mistakeStep == 0 && candidate != null)
        {
            wrong = candidate;
            mistakeStep = 1;
            restFrames = RepeatFrames;
            return candidate;
        }
        if (mistakeStep == 1)
        {
            mistakeStep = 2;
            // Wait out the wobble before going on.
            restFrames = (int)(BalloonTemplate.ShakeSeconds * 60f) + RestFrames;
            return wrong != null && wrong.gameObject.activeInHierarchy ? wrong : null;
        }
        return null;
    }

    protected static int Rest => RestFrames;
}

/// <summary>The balloon game's player: touches balloons once they are well inside the screen and clear of the top.</summary>
public sealed class BalloonSceneAutoplayer : RecognitionAutoplayer
{
    /// <summary>Where a balloon can be touched comfortably, in world units.</summary>
    public const float MinY = -3.6f, MaxY = 2.4f, MaxX = 8.6f;

    protected override BalloonTouchView? Pick(Runtime runtime, out int rest)
    {
        rest = Rest;
        var view = runtime.Scenes.Active.FindFirst<BalloonTouchingSceneView>();
        if (view == null || !view.started) return null;
        BalloonTouchView? right = null, other = null;
        var balloons = view.Balloons;
        for (var i = 0; i < balloons.Count; i++)
        {
            var b = balloons[i];
            var p = b.transform.position;
            if (p.Y < MinY || p.Y > MaxY || MathF.Abs(p.X) > MaxX || b.State != BalloonTouchView.FLOATING) continue;
            if (b.letter == view.targetLetter) right ??= b;
            else other ??= b;
        }
        if (mistakeStep < 2)
        {
            var m = Mistake(other, out rest);
            if (m != null || mistakeStep < 2) return m;
        }
        return right;
    }
}

/// <summary>The lineup's player: once the row has puffed up, a wrong balloon twice, then the right one.</summary>
public sealed class LineupSceneAutoplayer : RecognitionAutoplayer
{
    protected override BalloonTouchView? Pick(Runtime runtime, out int rest)
    {
        rest = Rest;
        var view = runtime.Scenes.Active.FindFirst<LineupSceneView>();
        var target = view?.TargetBalloon;
        if (view == null || target == null || !target.gameObject.activeInHierarchy || target.transform.localScale.X < 0.99f) return null;
        if (mistakeStep < 2)
        {
            BalloonTouchView? other = null;
            foreach (var b in view.balloons)
                if (b != target && b.State == BalloonTouchView.FLOATING) { other = b; break; }
            var m = Mistake(other, out rest);
            if (m != null || mistakeStep < 2) return m;
        }
        return target;
    }
}

/// <summary>Developer aid for window screenshots: plays through the window's own pointer queue and stays on the celebration.</summary>
internal sealed class ScreenshotAutoplay : Component
{
    public RecognitionAutoplayer? player;

    protected override void Start()
    {
        var rt = runtime;
        Vector2 Screen(Vector2 p, bool world) => world ? rt.Camera.WorldToScreen(p) : rt.Canvas.CanvasToScreen(p);
        player?.Begin(rt, (p, w) => rt.Input.QueuePointer(Screen(p, w), true), (p, w) => rt.Input.QueuePointer(Screen(p, w), false));
        if (player != null) player.holdCelebration = true;
    }

    protected override void Update() => player?.Tick(runtime);

    /// <summary>Adds the aid to a scene when a screenshot run asks for it.</summary>
    public static void AddIfAsked(Runtime rt, GameObject host, Func<RecognitionAutoplayer> player)
    {
        if (rt.Services.Require<AppEnvironment>().Options.ScreenshotPath == null) return;
        if (Environment.GetEnvironmentVariable(Tracing.LetterTracingScene.ScreenshotAutoplayVariable) is not { Length: > 0 }) return;
        host.AddComponent(new ScreenshotAutoplay { player = player() });
    }
}
