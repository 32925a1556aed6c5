using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Scenes;

/// <summary>
/// Base of the activity controllers. The view sets up the activity for a letter (<see cref="Reset"/>), judges the
/// child's touches and calls <see cref="SceneState.OnPlayDone"/> when the activity is complete; the flow
/// controller's events drive it through playing, showcase and scrolling.
/// </summary>
/// <remarks>
/// Operations in dispatch order: <see cref="Reset"/>, <see cref="GetHelpingHandWaypoints"/>, the start step
/// (<see cref="Start"/>; overrides call the base first), <see cref="OnShowcaseStart"/>, <see cref="OnShowcaseDone"/>,
/// <see cref="OnScrollingStart"/>, <see cref="OnScrollingDone"/>, <see cref="HandlePlayStart"/>.
/// One letter cycle: Reset → OnPlayStart (PLAYING, help sound) → play → sceneState.OnPlayDone() →
/// OnShowcaseStart → a celebration button → OnShowcaseDone → OnScrollingStart → OnScrollingDone (Reset) → ...
/// </remarks>
public abstract class SceneViewBase : Component
{
    /// <summary>
    /// The flow's phase as the view's animation numbers it (its clips were authored to these numbers); the phase
    /// itself is the flow's, <see cref="SceneState.state"/>, and this view only follows it.
    /// </summary>
    public enum State
    {
        SCROLLING = 0,
        PLAYING = 1,
        SHOWCASE = 2,
    }

    public const string StateParameter = "State";

    /// <summary>The scene's flow controller.</summary>
    public SceneState sceneState = null!;

    /// <summary>The view's own animation; receives "State" with this view's numbering.</summary>
    public Animator? animator;

    /// <summary>The view's generator for shuffles and selections, forked from the run's generator in the start step.</summary>
    protected IRandom random = new SeededRandom(1);

    private bool isIdle;
    private bool subscribed;

    /// <summary>The help sound has been queued in this scene.</summary>
    protected bool hintPlayed;

    /// <summary>The flow's phase in the view's numbering: scrolling until the flow first plays.</summary>
    public State state => sceneState == null || !sceneState.HasStarted ? State.SCROLLING : ViewNumber(sceneState.state);

    /// <summary>The one mapping between the two numberings.</summary>
    public static State ViewNumber(SceneState.State phase) => phase switch
    {
        SceneState.State.PLAYING => State.PLAYING,
        SceneState.State.SHOWCASE => State.SHOWCASE,
        _ => State.SCROLLING,
    };

    /// <summary>Index into the catalog's scene settings (help sound); −1 until the first Reset sets it.</summary>
    public int SceneIndex { get; protected set; } = -1;

    /// <summary>True once the help sound has been queued in this scene.</summary>
    public bool HintPlayed => hintPlayed;

    /// <summary>Sets up the activity for a new letter; must set <see cref="SceneIndex"/> and <see cref="IsIdle"/>.</summary>
    public abstract void Reset();

    /// <summary>Where the hint hand should go now; empty when nothing is left to point at.</summary>
    public abstract Vector3[] GetHelpingHandWaypoints();

    /// <summary>The edition's catalog.</summary>
    protected GameSettings Catalog { get; private set; } = null!;

    /// <summary>The app's content and stores.</summary>
    protected AppEnvironment Env { get; private set; } = null!;

    protected Services.SoundManager Sound { get; private set; } = null!;

    protected SettingsManager Settings { get; private set; } = null!;

    protected Progress.ProgressRecorder Recorder { get; private set; } = null!;

    /// <summary>Resolves the run's services the activity needs; overrides call the base first.</summary>
    protected override void Awake()
    {
        Catalog = Require<GameSettings>();
        Env = Require<AppEnvironment>();
        Sound = Require<Services.SoundManager>();
        Settings = Require<SettingsManager>();
        Recorder = Require<Progress.ProgressRecorder>();
    }

    /// <summary>The start step: prepares the first letter and joins the flow controller's events.</summary>
    protected override void Start()
    {
        SceneIndex = -1;
        random = runtime.Random.Fork();
        Reset();
        if (sceneState == null)
        {
            Log.Error($"{GetType().Name}: no scene state; the activity cannot run");
            return;
        }
        sceneState.phaseChanged += FollowPhase;
        sceneState.onPlayStart += OnPlayStart;
        sceneState.onShowcaseStart += OnShowcaseStart;
        sceneState.onScrollingStart += OnScrollingStart;
        sceneState.onScrollingDone += OnScrollingDone;
        sceneState.onShowcaseDone += OnShowcaseDone;
        subscribed = true;
        if (sceneState.helpingHand != null) sceneState.helpingHand.GetWaypointsFn = GetHelpingHandWaypoints;
    }

    public virtual void OnShowcaseStart() => IsIdle = false;

    public virtual void OnShowcaseDone() { }

    public virtual void OnScrollingStart() { }

    public virtual void OnScrollingDone() => Reset();

    /// <summary>Queues the scene's spoken instruction at the first play start after the scene loaded, never again.</summary>
    public virtual void HandlePlayStart()
    {
        if (hintPlayed) return;
        hintPlayed = true;
        var catalog = Catalog;
        if (SceneIndex < 0 || SceneIndex >= catalog.sceneSettings.Length)
        {
            Log.Error($"{GetType().Name}: no scene setting at index {SceneIndex}; no help sound");
            return;
        }
        var path = catalog.sceneSettings[SceneIndex].helpSound;
        if (string.IsNullOrEmpty(path))
        {
            Log.Error($"{GetType().Name}: scene setting {SceneIndex} has no help sound");
            return;
        }
        var clip = Env.LoadSceneClip(path);
        Log.Info("Help sound: " + path);
        Sound.EnqueSequentialClip(clip);
    }

    /// <summary>The listener of the flow controller's play start.</summary>
    public void OnPlayStart() => HandlePlayStart();

    // The view's animation follows the flow's phase, in its own numbering.
    private void FollowPhase(SceneState.State phase)
    {
        if (animator != null && animator.controller != null && animator.HasParameter(StateParameter))
            animator.SetInteger(StateParameter, (int)ViewNumber(phase));
    }

    /// <summary>
    /// Whether the child has nothing in hand: true starts the hint hand's countdown unless the hand is already
    /// on; false switches the hand off at once.
    /// </summary>
    public bool IsIdle
    {
        get => isIdle;
        set
        {
            isIdle = value;
            var hand = sceneState?.helpingHand;
            if (hand == null) return;
            if (value)
            {
                if (hand.state == SceneHelpingHand.State.DISABLED) hand.Wait();
            }
            else hand.Disable();
        }
    }

    /// <summary>ISOLATED or BEGINNING with equal odds, from the run's global generator.</summary>
    public LetterMode GetRandomLetterMode() => runtime.Random.Range(0, 2) == 0 ? LetterMode.BEGINNING : LetterMode.ISOLATED;

    /// <summary>The letter deck's next letter first, then up to count − 1 other distinct letters in random order.</summary>
    public List<Letter> GetRandomLetterSelection(int count)
    {
        var result = new List<Letter>();
        var target = Settings.GetRandomLetter();
        result.Add(target);
        var others = Catalog.GetAlphabetLetters();
        others.Remove(target);
        if (count > 1) result.AddRange(GameSettings.RandomSelection(random, others, count - 1));
        return result;
    }

    /// <summary>The letter deck's next letter.</summary>
    public Letter GetRandomLetter() => GetRandomLetterSelection(1)[0];

    /// <summary>
    /// The view animation that follows the flow's three phases; a view with something to show as play begins gives
    /// that clip as <paramref name="playStart"/>, and likewise for the other two phases.
    /// </summary>
    public static AnimatorController CreateViewController(string name = "SceneView", AnimationClip? playStart = null,
        AnimationClip? scrollingClip = null, AnimationClip? showcaseClip = null)
    {
        var c = new AnimatorController(name).AddInt(StateParameter, (int)State.SCROLLING);
        var scrolling = scrollingClip != null ? c.AddState("Scrolling", scrollingClip) : c.AddState("Scrolling");
        var playing = playStart != null ? c.AddState("Playing", playStart) : c.AddState("Playing");
        var showcase = showcaseClip != null ? c.AddState("Showcase", showcaseClip) : c.AddState("Showcase");
        c.defaultState = scrolling;
        c.AddAnyStateTransition(scrolling).WhenEquals(StateParameter, (int)State.SCROLLING);
        c.AddAnyStateTransition(playing).WhenEquals(StateParameter, (int)State.PLAYING);
        c.AddAnyStateTransition(showcase).WhenEquals(StateParameter, (int)State.SHOWCASE);
        return c;
    }

    protected override void OnDestroy()
    {
        if (!subscribed || sceneState == null) return;
        sceneState.phaseChanged -= FollowPhase;
        sceneState.onPlayStart -= OnPlayStart;
        sceneState.onShowcaseStart -= OnShowcaseStart;
        sceneState.onScrollingStart -= OnScrollingStart;
        sceneState.onScrollingDone -= OnScrollingDone;
        sceneState.onShowcaseDone -= OnShowcaseDone;
    }
}
