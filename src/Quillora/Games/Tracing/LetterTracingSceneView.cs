using System.Collections;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.Services;

namespace Quillora.Games.Tracing;

/// <summary>
/// Runs the letter tracing activity: places the current letter's template, gives it the hand and the visit's fill,
/// switches tracing on when playing starts, reports the traced letter to the flow controller, and on the
/// celebration's buttons steps the current letter and sets the new one up while the background scrolls.
/// </summary>
public sealed class LetterTracingSceneView : Component
{
    public enum State
    {
        SCROLLING = 0,
        TRACING = 1,
        SHOWCASE = 2,
    }

    public const string StateParameter = "State";

    /// <summary>Seconds after scrolling starts before the new letter shows.</summary>
    public const float ShowContainerDelay = 0.1f;


    public SceneState? sceneState;
    public GameObject? tracingContainer;
    public Animator? animator;
    public HelpingHand? helpingHand;
    public Material[] backgroundMaterials = [];
    public Material[] backgroundMaterialsGradient = [];

    private bool hintPlayed;
    private TracingTolerance tolerance;

    // Circles grown by stalls stay grown for the visit's next letters until one is traced without a stall.
    private int toleranceBoost;

    public TracingTolerance Tolerance => tolerance;

    public int ToleranceBoost => toleranceBoost;
    private int materialIndex;
    private bool reportedUntraceable;

    // The next letter's pictures are made ahead on a worker while the child looks at the celebration, so setting the
    // letter up while the background scrolls finds them cached and the celebration keeps its pace.
    private Task<TracingTemplate?>? preparing;
    private string? preparingPath;

    public LetterTracingView? tracingView { get; private set; }

    /// <summary>The flow's phase in this view's numbering: scrolling until the flow first plays.</summary>
    public State state => sceneState == null || !sceneState.HasStarted ? State.SCROLLING : (State)(int)SceneViewBase.ViewNumber(sceneState.state);

    public int SceneIndex { get; private set; }

    /// <summary>The fill chosen for this visit.</summary>
    public int MaterialIndex => materialIndex;

    private GameSettings? Catalog => gameSettings;

    private AppEnvironment env = null!;
    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        env = Require<AppEnvironment>();
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
    }

    protected override void Start()
    {
        SceneIndex = 0;
        if (sceneState != null)
        {
            sceneState.phaseChanged += FollowPhase;
            sceneState.onPlayStart += OnPlayStart;
            sceneState.onShowcaseStart += OnShowcaseStart;
            sceneState.onShowcaseDone += OnShowcaseDone;
            sceneState.onScrollingStart += OnScrollingStart;
            sceneState.onScrollingDone += OnScrollingDone;
            sceneState.onNextButtonPressed += MoveToNextLetter;
            sceneState.onPrevButtonPressed += MoveToPreviousLetter;
        }
        else Log.Error("LetterTracingSceneView: no flow controller");
        materialIndex = backgroundMaterials.Length > 0 ? runtime.Random.Range(0, backgroundMaterials.Length) : 0;
        tolerance = ParentPreferences.Tolerance(runtime);
        Log.Info("Tracing tolerance: " + tolerance);
        if (helpingHand != null) helpingHand.leftHanded = ParentPreferences.LeftHanded(runtime);
        SetUpTracingView();
    }

    protected override void OnDestroy()
    {
        if (sceneState == null) return;
        sceneState.phaseChanged -= FollowPhase;
        sceneState.onPlayStart -= OnPlayStart;
        sceneState.onShowcaseStart -= OnShowcaseStart;
        sceneState.onShowcaseDone -= OnShowcaseDone;
        sceneState.onScrollingStart -= OnScrollingStart;
        sceneState.onScrollingDone -= OnScrollingDone;
        sceneState.onNextButtonPressed -= MoveToNextLetter;
        sceneState.onPrevButtonPressed -= MoveToPreviousLetter;
    }

    private void SetUpTracingView()
    {
        var catalog = Catalog;
        if (catalog == null || tracingContainer == null)
        {
            Log.Error("LetterTracingSceneView: no catalog or no tracing container");
            return;
        }
        reportedUntraceable = false;
        var (preparedPath, preparedTemplate) = TakePrepared();
        tracingView = CreateTracingLetter(catalog, tracingContainer.transform, preparedPath, preparedTemplate, Ahead.Take);
        Ahead.Drop();
        if (tracingView == null) return;
        tracingView.helpingHand = helpingHand;
        tracingView.SetTolerance(tolerance, toleranceBoost);
        Log.Info("Letter tracing type: " + tracingView.tracingType);
        if (tracingView.tracingType == TracingType.GRADIENT)
        {
            if (tracingView.tracedImageRenderer != null && materialIndex < backgroundMaterialsGradient.Length)
                tracingView.tracedImageRenderer.material = backgroundMaterialsGradient[materialIndex];
            if (materialIndex < backgroundMaterials.Length) tracingView.textureTracingMaterial = backgroundMaterials[materialIndex];
        }
        else if (tracingView.tracedImageRenderer != null && materialIndex < backgroundMaterials.Length)
        {
            tracingView.tracedImageRenderer.material = backgroundMaterials[materialIndex];
        }
        helpingHand?.Disable();
    }

    /// <summary>
    /// Places the current letter and form's template under <paramref name="container"/>: the edition's own, else the
    /// Farsi one. When neither exists the letter's picture is placed without points, so the child can still move on.
    /// </summary>
    public static LetterTracingView? CreateTracingLetter(GameSettings catalog, Transform container, string? preparedPath = null, TracingTemplate? prepared = null,
        Func<TracingTemplate, Transform, LetterTracingView?>? madeAhead = null)
    {
        var letter = catalog.GetCurrentLetterPref();
        if (!catalog.TryGetSetting(letter, out var setting))
        {
            // A stored letter of another edition (the English letters start at 32): begin the alphabet instead.
            if (catalog.LetterSettings.Length == 0)
            {
                Log.Error("The " + catalog.language + " edition has no letters to trace");
                return null;
            }
            Log.Warning("Current letter " + letter + " is not a letter of the " + catalog.language + " edition; starting from the first letter");
            letter = catalog.LetterSettings[0].letter;
            catalog.SetCurrentLetterPref(letter);
            setting = catalog.LetterSettings[0];
        }
        Log.Info("Tracing letter: " + letter);
        var mode = catalog.GetCurrentLetterModePref();
        Log.Info("Tracing mode: " + mode);
        var root = ContentRoot.PathOf(container.gameObject.runtime);
        var equal = setting.equalIsolatedAndBeginning;
        var path = "";
        TracingTemplate? template = null;
        foreach (var candidate in TracingTemplatePaths.Candidates(catalog, letter, mode))
        {
            path = candidate;
            Log.Info("Tracing template: " + path);
            template = LoadTemplate(root, path, preparedPath, prepared);
            if (template != null) break;
        }
        var name = path[(path.LastIndexOf('/') + 1)..];
        // A letter not made ahead (the first of a visit, or one gone back to) gets its reveal and the pictures its
        // reveal and celebration compose into now, as the worker gives a letter made ahead.
        if (template != null && template != prepared) TracingLetterFactory.PrepareReveal(template, name);
        if (template != null)
            return (template == prepared ? madeAhead?.Invoke(template, container) : null) ?? TracingLetterFactory.Instantiate(template, name, container);
        var box = LetterBox.EditionBoxName(ContentPaths.EditionName(catalog.language) ?? "farsi") ?? LetterBox.ArabicScript;
        var form = TracingTemplatePaths.TemplateMode(mode, equal) == LetterMode.BEGINNING ? setting.beginning : setting.isolated;
        Log.Error("No tracing template for " + letter + " " + mode + "; showing its picture");
        return TracingLetterFactory.InstantiatePicture(box, form, name, container);
    }

    // The template read ahead stands in for the file only while the file is still there.
    private static TracingTemplate? LoadTemplate(string root, string path, string? preparedPath, TracingTemplate? prepared) =>
        path == preparedPath && prepared != null && TracingTemplate.Exists(root, path) ? prepared : TracingTemplate.Load(root, path, out _);

    /// <summary>
    /// Starts making the next letter's template, picture, mask, ink, outline and reveal order on a worker, each cached
    /// where the letter's set-up looks for them. Quiet: the set-up logs what it finds.
    /// </summary>
    private void PrepareNextLetter()
    {
        preparing = null;
        preparingPath = null;
        var catalog = Catalog;
        if (catalog == null) return;
        var current = catalog.GetCurrentLetterPref();
        if (!catalog.TryGetSetting(current, out _)) return;
        var letter = catalog.GetNextLetter(current);
        if (!catalog.TryGetSetting(letter, out _)) return;
        var root = ContentRoot.PathOf(runtime);
        var path = TracingTemplatePaths.Resolve(root, catalog, letter, catalog.GetCurrentLetterModePref());
        if (path == null) return;
        preparingPath = path;
        // Only a head start: the set-up makes whatever is missing itself, and says so if it cannot.
        var read = new TaskCompletionSource<TracingTemplate?>(TaskCreationOptions.RunContinuationsAsynchronously);
        preparing = runtime.RunAhead("Preparing the next letter", () => Prepare(root, path, read));
        Ahead.Drop();
        Ahead.Making = StartCoroutine(MakeAhead(read.Task, preparing, path[(path.LastIndexOf('/') + 1)..]));
    }

    // The next letter's objects, made a point a frame under an inactive holder while the child looks at the
    // celebration, so the set-up moves them into place instead of making some hundred objects in one frame.
    private MadeAhead<LetterTracingView>? ahead;

    private IEnumerator MakeAhead(Task<TracingTemplate?> reading, Task drawing, string name)
    {
        // The points need only the template, read first; the pictures are taken once the worker has drawn them, so
        // no frame here draws them itself.
        while (!reading.IsCompleted) yield return null;
        if (!reading.IsCompletedSuccessfully || reading.Result is not { } template) yield break;
        var steps = Ahead.Begin(template, transform, holder => TracingLetterFactory.Build(template, name, holder, picturesReady: () => drawing.IsCompleted));
        while (steps.MoveNext() && steps.Current == null) yield return null;
    }

    private MadeAhead<LetterTracingView> Ahead => ahead ??= new MadeAhead<LetterTracingView>(this, "Next letter");

    /// <summary>The next letter's root while it is made ahead and not yet in place (null when none is).</summary>
    public GameObject? MadeAhead => ahead?.Root;

    private static TracingTemplate? Prepare(string root, string path, TaskCompletionSource<TracingTemplate?> read)
    {
        TracingTemplate? t = null;
        try
        {
            t = TracingTemplate.Load(root, path, out _);
        }
        finally
        {
            // The main thread makes the points from it while the pictures below are drawn; nothing changes it after.
            read.TrySetResult(t);
        }
        if (t == null) return null;
        LetterPictures.GetTracing(t.box, t.PictureText, TracingLetterFactory.BoxPx);
        LetterPictures.MeasureTracing(t.box, t.PictureText, TracingLetterFactory.BoxPx);
        TracingInk.Get(t.box, t.PictureText, TracingLetterFactory.BoxPx);
        LetterPictures.GetTracingOutline(t.box, t.PictureText, TracingLetterFactory.BoxPx);
        TracingLetterFactory.PrepareReveal(t, path[(path.LastIndexOf('/') + 1)..]);
        return t;
    }

    /// <summary>The template read ahead, once the worker is done with it (else the set-up reads and draws for itself).</summary>
    private (string? Path, TracingTemplate? Template) TakePrepared()
    {
        var task = preparing;
        var path = preparingPath;
        preparing = null;
        preparingPath = null;
        return task is { IsCompletedSuccessfully: true } ? (path, task.Result) : (null, null);
    }

    public void MoveToNextLetter() => MoveToNextLetter(Catalog);

    public void MoveToPreviousLetter() => MoveToPreviousLetter(Catalog);

    public static void MoveToNextLetter(GameSettings? catalog)
    {
        if (catalog == null) return;
        var letter = catalog.GetCurrentLetterPref();
        Log.Info("Finished letter: " + letter);
        var next = catalog.GetNextLetter(letter);
        Log.Info("Next letter is : " + next);
        catalog.SetCurrentLetterPref(next);
    }

    public static void MoveToPreviousLetter(GameSettings? catalog)
    {
        if (catalog == null) return;
        var letter = catalog.GetCurrentLetterPref();
        Log.Info("Finished letter: " + letter);
        var previous = catalog.GetPreviousLetter(letter);
        Log.Info("Previous letter is : " + previous);
        catalog.SetCurrentLetterPref(previous);
    }

    // The view's animation follows the flow's phase, in its own numbering.
    private void FollowPhase(SceneState.State phase) => animator?.SetInteger(StateParameter, (int)SceneViewBase.ViewNumber(phase));

    private void OnPlayStart()
    {
        if (tracingView != null)
        {
            tracingView.IsTracingEnabled = true;
            tracingView.OnPlayStart();
        }
        var sound = soundManager;
        var catalog = Catalog;
        if (sound == null || catalog == null) return;
        if (!hintPlayed)
        {
            hintPlayed = true;
            if (SceneIndex < catalog.sceneSettings.Length) sound.EnqueSequentialClip(LoadClip(catalog.sceneSettings[SceneIndex].helpSound));
        }
        sound.EnqueSequentialClip(LetterSound(catalog));
    }

    private AudioClip? LetterSound(GameSettings catalog) =>
        catalog.TryGetSetting(catalog.GetCurrentLetterPref(), out var s) ? LoadClip(s.sound) : null;

    private AudioClip? LoadClip(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return env.LoadSceneClip(path);
    }

    protected override void Update()
    {
        var flow = sceneState;
        var view = tracingView;
        if (flow == null || view == null || flow.state != SceneState.State.PLAYING || !flow.HasStarted) return;
        if (view.IsDone) flow.OnPlayDone();
        else if (view.CannotBeTraced && !reportedUntraceable)
        {
            // A letter without a usable chain: let the celebration's next button take the child on.
            reportedUntraceable = true;
            flow.OnPlayDone();
        }
    }

    private void OnShowcaseStart()
    {
        tracingView?.OnShowcaseStart();
        if (tracingView != null) toleranceBoost = tracingView.Stalled ? tracingView.Boost : 0;
        // The letter's name and its word are said by the celebration's word card.
        PrepareNextLetter();
    }

    private void OnShowcaseDone()
    {
        if (tracingView != null) tracingView.gameObject.Destroy();
        tracingView = null;
        tracingContainer?.SetActive(false);
    }

    private void OnScrollingStart()
    {
        // The letter is set up as it shows, a moment into the scroll: the worker gets that moment too when a child
        // taps on at once. Always then, however quick the worker, so a run under one seed replays frame for frame.
        Invoke(SetUpAndShow, ShowContainerDelay);
    }

    private void SetUpAndShow()
    {
        // Rarely still busy (a very slow machine): wait for it rather than draw the same pictures twice.
        preparing?.Wait(PrepareWaitLimit);
        SetUpTracingView();
        ShowContainer();
    }

    private static readonly TimeSpan PrepareWaitLimit = TimeSpan.FromSeconds(2);

    private void ShowContainer() => tracingContainer?.SetActive(true);

    private void OnScrollingDone()
    {
    }
}
