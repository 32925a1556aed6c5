using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Recognition;

/// <summary>
/// One dot-to-dot picture: links its dots into a ring labelled with consecutive letters, lets them fly in, draws
/// the elastic line from the last dot reached to the finger, and reveals the finished picture when the ring is
/// closed. Its own touch area covers the drawing and hears the finger's drag and lift.
/// </summary>
public sealed class DrawingScenePictureView : Component
{
    public const string StateParameter = "State";

    public const int LabelPx = 56;

    /// <summary>Longest side of a letter label in pixels.</summary>
    public int letterSize = LabelPx;

    public SpriteRenderer? pictureRenderer;
    public DrawingScenePointView[] points = [];
    public LineRenderer? lineRenderer;
    public Animator? animator;
    public ParticleSystem? particles;

    /// <summary>The template this picture was made from (for logs and tests).</summary>
    public string pictureName = "";

    public readonly List<DrawingScenePointView> activePoints = [];
    public DrawingSceneView? sceneView;
    public bool IsDrawingEnabled;
    public DrawingScenePointView? lastDonePoint;
    public DrawingScenePointView? startPoint;
    public int completedPointCount;

    /// <summary>The first letter's position in the alphabet and the form drawn at set-up.</summary>
    public int StartIndex { get; private set; }

    public LetterMode Mode { get; private set; }

    private readonly Vector3[] waypoints = new Vector3[2];
    private GameSettings? catalog;

    /// <summary>The fly-in area: the scene's, or an empty box when the picture has no scene.</summary>
    public Rect Bounds => sceneView != null ? sceneView.Bounds : default;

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
        // Hidden first, so a picture that cannot be set up never gives itself away.
        ShowImage(false);
        activePoints.Clear();
        foreach (var p in points)
            if (p != null && p.gameObject.activeSelf) activePoints.Add(p);
        var n = activePoints.Count;
        if (n == 0)
        {
            Log.Error("Drawing picture " + pictureName + " has no active dots");
            return;
        }
        for (var i = 0; i < n; i++) activePoints[i].Prev = activePoints[(i + n - 1) % n];
        foreach (var p in activePoints) p.Prev!.Next = p;

        catalog = gameSettings;
        if (catalog == null)
        {
            Log.Error("Drawing picture " + pictureName + ": no catalog; no letters");
            return;
        }
        var letters = catalog.GetAlphabetLetters();
        var l = letters.Count;
        if (l == 0)
        {
            Log.Error("Drawing picture " + pictureName + ": the alphabet is empty");
            return;
        }
        if (n > l) Log.Error($"Drawing picture {pictureName} has {n} dots but the alphabet only {l} letters");
        var random = runtime.Random;
        StartIndex = n < l ? random.Range(0, l - n) : 0;
        Mode = random.Range(0, 2) == 0 ? LetterMode.ISOLATED : LetterMode.BEGINNING;
        startPoint = activePoints[random.Range(0, n)];
        Log.Info($"Drawing picture {pictureName}: {n} dots, letters from {letters[StartIndex]}, form {Mode}");

        var resources = env;
        var dot = startPoint;
        for (var i = 0; i < n; i++)
        {
            var letter = letters[(StartIndex + i) % l];
            var setting = catalog.GetSetting(letter);
            dot.pictureView = this;
            dot.letter = letter;
            dot.LetterImage = GetLetterImage(letter, Mode);
            dot.letterSound = resources?.LoadSceneClip(setting.sound);
            dot.SetLetterPosition();
            dot.PlayStartAnimation();
            dot = dot.Next!;
        }
        startPoint.SetState(DrawingScenePointView.Status.READY);
        startPoint.IsFirst = true;
        startPoint.Prev!.IsLast = true;
    }

    /// <summary>The letter picture of a form: BEGINNING or ISOLATED; any other form is an error and gives none.</summary>
    public Sprite? GetLetterImage(Letter letter, LetterMode mode)
    {
        if (catalog == null || !catalog.TryGetSetting(letter, out var setting))
        {
            Log.Error("Drawing picture " + pictureName + ": no letter setting for " + letter);
            return null;
        }
        switch (mode)
        {
            case LetterMode.BEGINNING:
                return PictureCache.Load(setting.beginningImage, letterSize);
            case LetterMode.ISOLATED:
                return PictureCache.Load(setting.isolatedImage, letterSize);
            default:
                Log.Error("Unknown mode: " + mode);
                return null;
        }
    }

    /// <summary>A dot's fly-in ended; when the last one is home, drawing may begin.</summary>
    public void HandlePointStartAnimationDone()
    {
        completedPointCount++;
        if (completedPointCount != activePoints.Count) return;
        IsDrawingEnabled = true;
        if (sceneView != null) sceneView.IsIdle = true;
    }

    /// <summary>The ring is closed.</summary>
    public void HandleDrawingComplete()
    {
        Log.Info("Drawing complete");
        if (animator != null && animator.HasParameter(StateParameter)) animator.SetInteger(StateParameter, 1);
        IsDrawingEnabled = false;
        ShowElastic(false);
        if (sceneView != null) sceneView.IsIdle = false;
    }

    /// <summary>Signal of the completion animation: the sparkles and the reveal sound.</summary>
    public void PlayParticles()
    {
        particles?.Emit(particles.maxParticles);
        soundManager.HandleDrawingReveal();
    }

    /// <summary>Signal of the completion animation: the finished picture takes the place of the dots.</summary>
    public void RevealImage()
    {
        Log.Info("Reveal Image");
        ShowImage(true);
        foreach (var p in activePoints) p.gameObject.SetActive(false);
        sceneView?.HandlePictureComplete();
    }

    /// <summary>The next connection: from the last dot reached (the first dot before any) to its successor.</summary>
    public Vector3[] GetHelpingHandWaypoints()
    {
        var from = lastDonePoint ?? startPoint;
        if (from?.Next == null) return [];
        var a = from.transform.position;
        var b = from.Next.transform.position;
        waypoints[0] = new Vector3(a.X, a.Y, 0f);
        waypoints[1] = new Vector3(b.X, b.Y, 0f);
        return waypoints;
    }

    public void ShowImage(bool show)
    {
        if (pictureRenderer != null) pictureRenderer.enabled = show;
    }

    /// <summary>A press on the drawing away from the dot to reach: the touched dot shakes and the right one shows itself.</summary>
    protected override void OnMouseDown()
    {
        if (!IsDrawingEnabled) return;
        var finger = runtime.Input.PointerWorld;
        DrawingScenePointView? ready = null, touched = null;
        var nearest = float.MaxValue;
        foreach (var p in activePoints)
        {
            if (p.IsReady) ready = p;
            var d = Vector2.DistanceSquared(p.transform.position, finger);
            if (d < nearest)
            {
                nearest = d;
                touched = p;
            }
        }
        if (ready == null || touched == null || touched == ready || touched.IsDone || nearest > WrongTouchRadius * WrongTouchRadius) return;
        touched.Wobble();
        soundManager.HandleBalloonShake();
    }

    /// <summary>How near a dot a press must be to count as touching it, in world units.</summary>
    public const float WrongTouchRadius = 0.55f;

    protected override void OnMouseDrag()
    {
        if (!IsDrawingEnabled || lastDonePoint == null) return;
        if (sceneView != null) sceneView.IsIdle = false;
        if (lineRenderer == null) return;
        var finger = runtime.Input.PointerWorld;
        lineRenderer.SetPosition(0, lastDonePoint.transform.position);
        lineRenderer.SetPosition(1, finger);
        lineRenderer.enabled = true;
    }

    protected override void OnMouseUp()
    {
        ShowElastic(false);
        // Only while drawing: a lift during the fly-in or the reveal must not wake the hint hand.
        if (IsDrawingEnabled && sceneView != null) sceneView.IsIdle = true;
    }

    /// <summary>Whether the elastic line shows.</summary>
    public bool IsElasticShown => lineRenderer != null && lineRenderer.enabled;

    private void ShowElastic(bool show)
    {
        if (lineRenderer != null) lineRenderer.enabled = show;
    }
}
