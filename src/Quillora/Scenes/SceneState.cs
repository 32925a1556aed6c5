using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Scenes;

/// <summary>
/// The flow controller of an activity scene: runs the flow animation through playing, showcase and scrolling,
/// announces each phase by its events, celebrates a completed activity and scrolls the background panels one
/// canvas width to the left between two letters.
/// </summary>
/// <remarks>
/// <see cref="state"/> is written by the flow animation when it enters a state, and the animation's transitions are
/// taken inside <see cref="Animator.SetInteger"/>, so the phase is up to date as soon as "State" is set. Without an
/// authored <see cref="animator"/> the controller adds one with <see cref="CreateFlowController"/>.
/// </remarks>
public sealed class SceneState : Component
{
    /// <summary>The flow phase; numbered differently from <see cref="SceneViewBase.State"/>.</summary>
    public enum State
    {
        PLAYING = 0,
        SHOWCASE = 1,
        SCROLLING = 2,
    }

    public const string StateParameter = "State";

    /// <summary>The parameter's value before the scene is ready: anything but 0, so playing waits for <see cref="OnSceneReady"/>.</summary>
    public const int WaitingValue = -1;

    public Animator? animator;

    /// <summary>Seconds one scroll by a canvas width takes.</summary>
    public float scrollDuration = 1.2f;

    /// <summary>Canvas units; the width of <see cref="canvasScaler"/>, measured at start.</summary>
    public float scrollAmount;

    /// <summary>Canvas units per second.</summary>
    public float scrollSpeed;

    public ParticleSystem[] particleSystems = [];

    /// <summary>The background panels that scroll; each carries a <see cref="HillView"/>.</summary>
    public GameObject[] scrollingObjects = [];

    /// <summary>Canvas units still to scroll.</summary>
    public float scrollRemainder;

    /// <summary>The scene's UI canvas; its rectangle gives the scroll width.</summary>
    public RectTransform? canvasScaler;

    public SceneHelpingHand? helpingHand;

    /// <summary>The activity's phase, the one the whole scene follows; written by the flow animation only.</summary>
    public State state { get; private set; }

    /// <summary>The phase changed (after <see cref="state"/> is written, before that phase's own event).</summary>
    public event Action<State>? phaseChanged;

    public event Action? onPlayStart;
    public event Action? onShowcaseStart;
    public event Action? onShowcaseDone;
    public event Action? onScrollingStart;
    public event Action? onScrollingDone;
    public event Action? onNextButtonPressed;
    public event Action? onPrevButtonPressed;
    public event Action? onRetryButtonPressed;

    // The playing state has been entered at least once: before that the default PLAYING value means nothing.
    private bool playEntered;
    private const float RemainderCrumb = 1e-3f;
    private float[] scrollStartX = [];

    /// <summary>True once the flow animation has entered its playing state for the first time.</summary>
    public bool HasStarted => playEntered;

    /// <summary>
    /// The flow animation: a waiting start state, then playing (0), showcase (1) and scrolling (2), each entered
    /// at once when "State" takes its number; entering one writes <see cref="state"/> and calls the controller back.
    /// </summary>
    public static AnimatorController CreateFlowController(SceneState flow)
    {
        var c = new AnimatorController("SceneFlow").AddInt(StateParameter, WaitingValue);
        var waiting = c.AddState("Waiting");
        var playing = c.AddState("Playing").OnEnter(_ =>
        {
            flow.Enter(State.PLAYING);
            flow.OnPlayingStart();
        });
        var showcase = c.AddState("Showcase").OnEnter(_ =>
        {
            flow.Enter(State.SHOWCASE);
            flow.OnShowcaseStart();
        });
        var scrolling = c.AddState("Scrolling").OnEnter(_ =>
        {
            flow.Enter(State.SCROLLING);
            flow.OnScrollingStart();
        });
        waiting.AddTransition(playing).WhenEquals(StateParameter, (int)State.PLAYING);
        playing.AddTransition(showcase).WhenEquals(StateParameter, (int)State.SHOWCASE);
        showcase.AddTransition(scrolling).WhenEquals(StateParameter, (int)State.SCROLLING);
        scrolling.AddTransition(playing).WhenEquals(StateParameter, (int)State.PLAYING);
        return c;
    }

    private SceneTransitionManager transitions = null!;
    private SoundManager sound = null!;
    private AdManager ads = null!;
    private AnalyticsManager analytics = null!;
    private Progress.ProgressRecorder progress = null!;

    protected override void Awake()
    {
        transitions = Require<SceneTransitionManager>();
        sound = Require<SoundManager>();
        ads = Require<AdManager>();
        analytics = Require<AnalyticsManager>();
        progress = Require<Progress.ProgressRecorder>();
        if (animator == null)
        {
            animator = gameObject.GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
            animator.controller ??= CreateFlowController(this);
        }
    }

    protected override void Start()
    {
        transitions.transitionDoneEvent += OnSceneReady;
        analytics.HandleSceneStart();

        scrollAmount = canvasScaler != null ? canvasScaler.rect.Width : Canvas.DesignWidth;
        scrollSpeed = scrollDuration > 0 ? scrollAmount / scrollDuration : float.PositiveInfinity;
        for (var k = 0; k < scrollingObjects.Length; k++)
        {
            var hill = scrollingObjects[k]?.GetComponent<HillView>();
            if (hill == null) continue;
            hill.Index = k - 1;
            hill.Width = scrollAmount;
        }
        scrollStartX = new float[scrollingObjects.Length];
    }

    protected override void OnDestroy()
    {
        if (transitions != null) transitions.transitionDoneEvent -= OnSceneReady;
    }

    private void Enter(State s)
    {
        state = s;
        // Playing counts from its first entry: before that the default PLAYING value means nothing.
        if (s == State.PLAYING) playEntered = true;
        phaseChanged?.Invoke(s);
    }

    /// <summary>The transition overlay has opened: the first play may begin.</summary>
    public void OnSceneReady()
    {
        Log.Info("Scene ready");
        SetFlowState(State.PLAYING);
    }

    /// <summary>The flow animation entered playing.</summary>
    public void OnPlayingStart()
    {
        playEntered = true;
        Log.Info("OnPlayingStart");
        sound.HandleMusicReduceVolume();
        onPlayStart?.Invoke();
    }

    /// <summary>The scene view reports the activity complete; honoured only while playing.</summary>
    public void OnPlayDone()
    {
        if (state == State.PLAYING && playEntered)
        {
            Log.Info("OnPlayDone");
            SetFlowState(State.SHOWCASE);
            ads.HandleGameComplete();
            progress.HandleActivityDone();
        }
        else
        {
            Log.Warning("Ignoring OnPlayDone as currently in state: " + StateName(state));
        }
    }

    /// <summary>The flow animation entered showcase: the celebration.</summary>
    public void OnShowcaseStart()
    {
        Log.Info("OnShowcaseStart");
        sound.HandleMusicRestoreVolume();
        sound.HandleVictory();
        foreach (var ps in particleSystems) ps?.Play();
        onShowcaseStart?.Invoke();
    }

    public void OnNextButtonPressed()
    {
        Log.Info("OnNextButtonPressed");
        onNextButtonPressed?.Invoke();
        EndShowcase();
    }

    public void OnPrevButtonPressed()
    {
        Log.Info("OnPrevButtonPressed");
        onPrevButtonPressed?.Invoke();
        EndShowcase();
    }

    public void OnRetryButtonPressed()
    {
        Log.Info("OnRetryButtonPressed");
        onRetryButtonPressed?.Invoke();
        EndShowcase();
    }

    private void EndShowcase()
    {
        sound.HandleButtonPress();
        OnShowcaseDone();
        SetFlowState(State.SCROLLING);
    }

    public void OnShowcaseDone()
    {
        Log.Info("OnShowcaseDone");
        foreach (var ps in particleSystems) ps?.Stop();
        onShowcaseDone?.Invoke();
    }

    /// <summary>The flow animation entered scrolling: one canvas width is armed.</summary>
    public void OnScrollingStart()
    {
        Log.Info("OnScrollingStart");
        scrollRemainder = scrollAmount;
        for (var i = 0; i < scrollingObjects.Length; i++)
            if (scrollingObjects[i] != null && i < scrollStartX.Length) scrollStartX[i] = PanelX.Get(scrollingObjects[i].transform);
        onScrollingStart?.Invoke();
    }

    public void OnScrollingDone()
    {
        Log.Info("OnScrollingDone");
        onScrollingDone?.Invoke();
    }

    protected override void FixedUpdate()
    {
        if (state != State.SCROLLING) return;
        if (scrollRemainder <= 0f)
        {
            OnScrollingDone();
            SetFlowState(State.PLAYING);
            return;
        }
        var step = MathF.Min(scrollRemainder, runtime.Time.fixedDeltaTime * scrollSpeed);
        scrollRemainder -= step;
        // A float crumb left by the division is not worth another physics step.
        if (scrollRemainder < RemainderCrumb) scrollRemainder = 0f;
        var last = scrollRemainder <= 0f;
        if (last) scrollRemainder = 0f;
        for (var i = 0; i < scrollingObjects.Length; i++)
        {
            var o = scrollingObjects[i];
            if (o == null) continue;
            var x = PanelX.Get(o.transform) - step;
            // Step sums drift in float; the last step lands on start − width exactly so the panels wrap without a gap.
            if (last && i < scrollStartX.Length)
            {
                var exact = scrollStartX[i] - scrollAmount;
                if (MathF.Abs(exact - x) < 0.5f) x = exact;
            }
            PanelX.Set(o.transform, x);
        }
    }

    private void SetFlowState(State s)
    {
        if (animator == null)
        {
            Log.Error("SceneState: no flow animation");
            return;
        }
        animator.SetInteger(StateParameter, (int)s);
    }

    private static string StateName(State s) => s switch
    {
        State.PLAYING => "PLAYING",
        State.SHOWCASE => "SHOWCASE",
        State.SCROLLING => "SCROLLING",
        _ => ((int)s).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
