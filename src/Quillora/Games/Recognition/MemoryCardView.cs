using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Recognition;

/// <summary>
/// One card of the memory game. Pressed face down, it turns face up; when its turn has ended it tells the game,
/// which keeps it face up or sends it back. Its animation's "State" is 0 face down and 1 face up; the clips
/// drive <see cref="turnProgress"/>, and the card turns from wherever it stood towards the new side.
/// </summary>
public sealed class MemoryCardView : Component
{
    public const string StateParameter = "State";

    /// <summary>The turn of a card lying face down and face up, in degrees.</summary>
    public const float FaceDownTurn = 180f, FaceUpTurn = 0f;

    public Animator? animator;

    public MemorySceneView? sceneView;

    /// <summary>The face: its overlay is the letter picture.</summary>
    public CardSideRenderer? letterImage;

    /// <summary>The back: its material is the visit's back design.</summary>
    public CardSideRenderer? backFace;

    /// <summary>Shown when a pair is found.</summary>
    public ParticleSystem? sparkles;

    /// <summary>Longest side of the letter picture in pixels.</summary>
    public int letterPx = MemoryArt.LetterPx;

    /// <summary>The card's turn as drawn, in degrees: 0 face up, 180 face down.</summary>
    public float turn = FaceDownTurn;

    private float turnFrom = FaceDownTurn, turnTo = FaceDownTurn;
    private float progress = 1f;
    private bool unavailable;
    private Sprite? pendingFace;
    // A face drawn on the worker while a face-up card turns down; it goes on mid-turn, waiting for the worker then.
    private Task<Sprite?>? drawingFace;
    private string? drawingReference;
    private float hopClock = -1f, wobbleClock = -1f, nudgeClock = -1f;
    private string? flipLine, flipDoneLine;

    public Letter letter { get; private set; }

    public LetterMode letterMode { get; private set; }

    /// <summary>Face up, or turning to be ("State" is 1).</summary>
    public bool IsFlipped => animator != null && animator.GetInteger(StateParameter) == 1;

    /// <summary>The card is turning face up and ignores the finger.</summary>
    public bool IsTurning => unavailable;

    /// <summary>Written by the flip clips: 0 when a turn starts, 1 when it has ended.</summary>
    public float turnProgress
    {
        get => progress;
        set
        {
            progress = Mathf.Clamp01(value);
            turn = Mathf.LerpUnclamped(turnFrom, turnTo, progress);
            // The new letter goes on while the face is hidden, so a card being dealt never shows it early.
            if ((pendingFace != null || drawingFace != null) && turn >= 90f) ApplyFace();
        }
    }

    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
    }

    /// <summary>Stores the letter and form; the face shows the form's picture.</summary>
    public void SetLetter(Letter letter, LetterMode letterMode)
    {
        this.letter = letter;
        this.letterMode = letterMode;
        var catalog = gameSettings;
        if (catalog == null || !catalog.TryGetSetting(letter, out var setting))
        {
            Log.Error(name + ": no letter setting for " + letter);
            return;
        }
        var reference = letterMode == LetterMode.BEGINNING ? setting.beginningImage : setting.isolatedImage;
        drawingFace = null;
        if (turn >= 90f)
        {
            pendingFace = PictureCache.Load(reference, letterPx);
            ApplyFace();
            return;
        }
        // Face up (a new deal over a finished one): the face is not needed before the card has half turned.
        pendingFace = null;
        drawingReference = reference;
        var px = letterPx;
        drawingFace = runtime.RunAhead("Drawing a card's face ahead", () => PictureCache.Load(reference, px));
    }

    /// <summary>Turns face up; the end of the turn reports to the game.</summary>
    public void Flip()
    {
        Log.Info(flipLine ??= name + " flip");
        BeginTurn(FaceUpTurn);
        animator?.SetInteger(StateParameter, 1);
        unavailable = true;
        soundManager.HandleCardFlip();
    }

    /// <summary>Turns face down. The card can be pressed again at once.</summary>
    public void UnFlip()
    {
        BeginTurn(FaceDownTurn);
        animator?.SetInteger(StateParameter, 0);
    }

    /// <summary>The flip clip's end signal.</summary>
    public void OnFlipDone()
    {
        Log.Info(flipDoneLine ??= name + " flip done");
        unavailable = false;
        sceneView?.HandleCardFlip(this);
    }

    /// <summary>A happy hop and a burst of sparkles for a found pair.</summary>
    public void Celebrate()
    {
        sparkles?.Emit(12);
        hopClock = 0f;
    }

    /// <summary>A little head-shake for two cards that do not belong together, while they turn back.</summary>
    public void Wobble() => wobbleClock = 0f;

    protected override void Update()
    {
        if (hopClock >= 0f)
        {
            hopClock += runtime.Time.deltaTime;
            var k = hopClock >= HopSeconds ? 1f : HopCurve.Evaluate(hopClock / HopSeconds);
            transform.localScale = new System.Numerics.Vector2(k, k);
            if (hopClock >= HopSeconds) hopClock = -1f;
        }
        if (nudgeClock >= 0f && hopClock < 0f)
        {
            nudgeClock += runtime.Time.deltaTime;
            var k = nudgeClock >= NudgeSeconds ? 1f : NudgeCurve.Evaluate(nudgeClock / NudgeSeconds);
            transform.localScale = new System.Numerics.Vector2(k, k);
            if (nudgeClock >= NudgeSeconds) nudgeClock = -1f;
        }
        if (wobbleClock >= 0f)
        {
            wobbleClock += runtime.Time.deltaTime;
            transform.localRotation = wobbleClock >= WobbleSeconds ? 0f : WobbleCurve.Evaluate(wobbleClock / WobbleSeconds);
            if (wobbleClock >= WobbleSeconds) wobbleClock = -1f;
        }
    }

    protected override void OnMouseDown()
    {
        // Cards being dealt or celebrated are not for turning.
        if (sceneView != null && !sceneView.IsPlaying) return;
        if (unavailable || IsFlipped)
        {
            // Nothing to turn, but the finger still feels the card.
            if (hopClock < 0f) nudgeClock = 0f;
            return;
        }
        Flip();
    }

    private void BeginTurn(float to)
    {
        turnFrom = turn;
        turnTo = to;
        progress = 0f;
    }

    private void ApplyFace()
    {
        if (drawingFace != null)
        {
            // Rarely still drawing (a very slow machine): wait for it rather than draw the same picture twice.
            pendingFace = drawingFace.Result ?? PictureCache.Load(drawingReference, letterPx);
            drawingFace = null;
        }
        if (letterImage != null) letterImage.overlay = pendingFace;
        pendingFace = null;
    }

    private const float HopSeconds = 0.5f, WobbleSeconds = 0.5f, NudgeSeconds = 0.25f;

    private static readonly AnimationCurve NudgeCurve = AnimationCurve.Polyline((0f, 1f), (0.35f, 0.95f), (0.7f, 1.02f), (1f, 1f));

    private static readonly AnimationCurve HopCurve = AnimationCurve.Polyline((0f, 1f), (0.3f, 1.12f), (0.6f, 0.97f), (1f, 1f));

    /// <summary>Degrees of the head-shake over its course.</summary>
    private static readonly AnimationCurve WobbleCurve = AnimationCurve.Polyline((0f, 0f), (0.2f, 7f), (0.45f, -7f), (0.7f, 4f), (1f, 0f));
}
