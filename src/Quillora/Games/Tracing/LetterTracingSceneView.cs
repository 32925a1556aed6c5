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

    // The next letter's pictures are made ahead, one piece a frame, while the child looks at the celebration,
    // so setting the letter up while the background scrolls finds them cached.
    private int prepareStep = -1;
    private string? preparedPath;
    private TracingTemplate? preparedTemplate;

    public LetterTracingView? tracingView { get; private set; }

    public State state { get; private set; }

    public int SceneIndex { get; private set; }

    /// <summary>The fill chosen for this visit.</summary>
    public int MaterialIndex => materialIndex;

    private GameSettings? Catalog => Singleton.Of(runtime)?.gameSettings;

    protected override void Start()
    {
        SceneIndex = 0;
        if (sceneState != null)
        {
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
        tracingView = CreateTracingLetter(catalog, tracingContainer.transform, preparedPath, preparedTemplate);
        prepareStep = -1;
        preparedPath = null;
        preparedTemplate = null;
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
    public static LetterTracingView? CreateTracingLetter(GameSettings catalog, Transform container, string? preparedPath = null, TracingTemplate? prepared = null)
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
        if (template != null) return TracingLetterFactory.Instantiate(template, name, container);
        var box = LetterBox.EditionBoxName(ContentPaths.EditionName(catalog.language) ?? "farsi") ?? LetterBox.ArabicScript;
        var form = TracingTemplatePaths.TemplateMode(mode, equal) == LetterMode.BEGINNING ? setting.beginning : setting.isolated;
        Log.Error("No tracing template for " + letter + " " + mode + "; showing its picture");
        return TracingLetterFactory.InstantiatePicture(box, form, name, container);
    }

    // The template read ahead stands in for the file only while the file is still there.
    private static TracingTemplate? LoadTemplate(string root, string path, string? preparedPath, TracingTemplate? prepared) =>
        path == preparedPath && prepared != null && TracingTemplate.Exists(root, path) ? prepared : TracingTemplate.Load(root, path, out _);

    /// <summary>
    /// One piece of the next letter's preparation: its template, then its picture, its mask, its ink, its outline and its
    /// reveal order,
    /// each cached where the letter's set-up looks for them. Quiet: the set-up logs what it finds.
    /// </summary>
    private void PrepareNextLetterStep()
    {
        var catalog = Catalog;
        if (catalog == null) { prepareStep = -1; return; }
        var t = preparedTemplate;
        if (prepareStep > 0 && t == null) { prepareStep = -1; return; }
        switch (prepareStep++)
        {
            case 0:
                var current = catalog.GetCurrentLetterPref();
                if (!catalog.TryGetSetting(current, out _)) { prepareStep = -1; return; }
                var letter = catalog.GetNextLetter(current);
                if (!catalog.TryGetSetting(letter, out _)) { prepareStep = -1; return; }
                var mode = catalog.GetCurrentLetterModePref();
                var root = ContentRoot.PathOf(runtime);
                var path = TracingTemplatePaths.Resolve(root, catalog, letter, mode);
                if (path == null) { prepareStep = -1; return; }
                preparedTemplate = TracingTemplate.Load(root, path, out _);
                preparedPath = preparedTemplate == null ? null : path;
                if (preparedTemplate == null) prepareStep = -1;
                return;
            case 1:
                LetterPictures.GetTracing(t!.box, t.PictureText, TracingLetterFactory.BoxPx);
                return;
            case 2:
                LetterPictures.GetTracingMask(t!.box, t.PictureText, TracingLetterFactory.BoxPx);
                return;
            case 3:
                TracingInk.Get(t!.box, t.PictureText, TracingLetterFactory.BoxPx);
                return;
            case 4:
                LetterPictures.GetTracingOutline(t!.box, t.PictureText, TracingLetterFactory.BoxPx);
                return;
            default:
                var p = preparedPath!;
                TracingLetterFactory.PrepareReveal(t!, p[(p.LastIndexOf('/') + 1)..]);
                prepareStep = -1;
                return;
        }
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

    private void SetState(State s)
    {
        state = s;
        animator?.SetInteger(StateParameter, (int)s);
    }

    private void OnPlayStart()
    {
        SetState(State.TRACING);
        if (tracingView != null)
        {
            tracingView.IsTracingEnabled = true;
            tracingView.OnPlayStart();
        }
        var sound = Singleton.Of(runtime)?.soundManager;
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
        return AppEnvironment.Of(runtime)?.LoadSceneClip(path);
    }

    protected override void Update()
    {
        if (prepareStep >= 0 && state == State.SHOWCASE) PrepareNextLetterStep();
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
        SetState(State.SHOWCASE);
        tracingView?.OnShowcaseStart();
        if (tracingView != null) toleranceBoost = tracingView.Stalled ? tracingView.Boost : 0;
        // The letter's name and its word are said by the celebration's word card.
        prepareStep = 0;
    }

    private void OnShowcaseDone()
    {
        if (tracingView != null) tracingView.gameObject.Destroy();
        tracingView = null;
        tracingContainer?.SetActive(false);
    }

    private void OnScrollingStart()
    {
        SetState(State.SCROLLING);
        SetUpTracingView();
        Invoke(ShowContainer, ShowContainerDelay);
    }

    private void ShowContainer() => tracingContainer?.SetActive(true);

    private void OnScrollingDone()
    {
    }
}
