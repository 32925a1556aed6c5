using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Recognition;

/// <summary>
/// One balloon of the matching game. Pressed, it says its letter; dragged, it draws a line to the finger; lifted
/// over the balloon that shows the same letter in its other form, the two are matched: both take the matched
/// colour and pop, and the line stays between them. Its animation's "State" is 0 whole and 1 popped.
/// </summary>
public sealed class BalloonView : Component
{
    public const string StateParameter = "State";
    public const int WHOLE = 0, POPPED = 1;

    /// <summary>The body.</summary>
    public SpriteRenderer? renderer;

    /// <summary>The letter picture on the body.</summary>
    public SpriteRenderer? textImage;

    /// <summary>The letter again, on the medal a popped balloon leaves.</summary>
    public SpriteRenderer? medalImage;

    /// <summary>The medal a popped balloon leaves in its place, in the body's colour.</summary>
    public SpriteRenderer? medal;

    /// <summary>The shreds of the pop, in the body's colour.</summary>
    public SpriteRenderer? burst;

    /// <summary>The line the child draws from this balloon.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>A round tip under the finger while the line is drawn.</summary>
    public SpriteRenderer? lineTip;

    public MatchingSceneView? sceneView;

    /// <summary>Both balloons of a matched pair take the colour of the one the line was drawn from.</summary>
    public Color matchedColor = Palette.Sun;

    public Letter letter;

    public Animator? animator;

    /// <summary>The letter's sound.</summary>
    public AudioClip? sound;

    /// <summary>Body height in pixels, for the picture of a new colour.</summary>
    public int bodyPx = 200;

    /// <summary>Size of the letter picture's box in pixels.</summary>
    public int letterPx = 130;

    /// <summary>How far and how fast the balloons bob during the celebration, and this balloon's phase.</summary>
    public float showcaseBob = 0.16f, showcaseBobSpeed = 2.4f, showcasePhase;

    private bool dragging;
    private bool mouseOver;
    // The pointer's leave arrives just before its lift; the lift must still see which balloon it was over.
    private bool leaveAfterLift;
    private Vector2 home;
    private bool homeKnown;
    private float squeeze = -1f;
    // Made once: the pointer crosses balloons on every drag.
    private string? enterLine, exitLine;

    /// <summary>The partner once matched.</summary>
    public BalloonView? matchedEnd { get; private set; }

    public bool Matched => matchedEnd != null;

    /// <summary>The finger that pressed here is drawing a line.</summary>
    public bool IsDragging => dragging;

    /// <summary>The pointer is over this balloon.</summary>
    public bool IsMouseOver => mouseOver;

    public Sprite? letterImage
    {
        set
        {
            if (textImage != null) textImage.sprite = value;
            if (medalImage != null) medalImage.sprite = value;
        }
    }

    /// <summary>The body's colour; the letter, the medal and the burst follow it.</summary>
    public Color Color
    {
        get => bodyColor;
        set
        {
            bodyColor = value;
            if (renderer != null) renderer.sprite = BalloonArt.Body(value, bodyPx);
            if (textImage != null) textImage.color = BalloonArt.LetterColor(value);
            if (medal != null) medal.sprite = Shapes.Pill(MedalPx, MedalPx, value);
            if (medalImage != null) medalImage.color = BalloonArt.LetterColor(value);
            if (burst != null) burst.sprite = BalloonArt.Burst(value, (int)(bodyPx * 1.3f));
        }
    }

    private Color bodyColor = Color.White;

    /// <summary>Size of the medal picture in pixels.</summary>
    public int MedalPx => (int)(bodyPx * 0.82f);

    /// <summary>The line runs from this balloon to the given point.</summary>
    public Vector2 LineEnd
    {
        set
        {
            if (lineRenderer == null) return;
            lineRenderer.SetPosition(0, transform.position);
            lineRenderer.SetPosition(1, value);
        }
    }


    private SoundManager soundManager = null!;
    private Progress.ProgressRecorder progressRecorder = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
        progressRecorder = Require<Progress.ProgressRecorder>();
        Reset();
    }

    protected override void Start() => RememberHome();

    public void Reset()
    {
        if (homeKnown) transform.localPosition = home;
        LineEnd = transform.position;
        matchedEnd = null;
        dragging = false;
        if (lineTip != null) lineTip.enabled = false;
        animator?.SetInteger(StateParameter, WHOLE);
    }

    public void MatchTo(BalloonView other)
    {
        matchedEnd = other;
        other.matchedEnd = this;
        Color = matchedColor;
        other.Color = matchedColor;
        Pop();
        other.Pop();
    }

    public void Pop()
    {
        animator?.SetInteger(StateParameter, POPPED);
        sceneView?.HandleBalloonPop();
        soundManager.HandleBalloonPop();
    }

    protected override void OnMouseDown()
    {
        if (!Playable) return;
        // A medal only squeezes; a whole balloon also says its letter.
        squeeze = 0f;
        if (Matched) return;
        if (sound != null) sceneView?.audioSource?.PlayOneShot(sound);
    }

    protected override void OnMouseDrag()
    {
        if (Matched || !Playable) return;
        var finger = runtime.Input.PointerWorld;
        LineEnd = finger;
        if (lineTip != null)
        {
            lineTip.transform.position = finger;
            lineTip.enabled = true;
        }
        dragging = true;
        if (sceneView != null) sceneView.IsIdle = false;
    }

    protected override void OnMouseEnter()
    {
        Log.Info(enterLine ??= "On mouse enter: " + name);
        mouseOver = true;
        leaveAfterLift = false;
    }

    protected override void OnMouseExit()
    {
        Log.Info(exitLine ??= "On mouse exit: " + name);
        if (runtime.Input.PointerReleasedThisFrame) leaveAfterLift = true;
        else mouseOver = false;
    }

    protected override void OnMouseUp()
    {
        if (!dragging) return;
        if (lineTip != null) lineTip.enabled = false;
        var partner = FindPartner();
        if (partner != null || LiftedOverAnother()) progressRecorder.Picked(letter, partner != null);
        if (partner != null)
        {
            LineEnd = partner.transform.position;
            MatchTo(partner);
        }
        else
        {
            LineEnd = transform.position;
            // A line to a balloon of another letter: both shake their heads with a soft sound; a line let go in the air just goes.
            if (OtherUnderFinger() is { } other)
            {
                Log.Info("Line to another letter");
                soundManager.HandleWrongPlace();
                Shake();
                other.Shake();
            }
        }
        dragging = false;
        // The last pair has started the celebration: the hint must stay off, with nothing left to show.
        if (sceneView != null && Playable) sceneView.IsIdle = true;
    }

    private BalloonView? FindPartner()
    {
        var all = sceneView?.balloons;
        if (all == null) return null;
        foreach (var b in all)
            if (b != this && b.mouseOver && !b.Matched && b.letter == letter) return b;
        return null;
    }

    private bool LiftedOverAnother() => OtherUnderFinger() != null;

    private BalloonView? OtherUnderFinger()
    {
        foreach (var b in sceneView?.balloons ?? [])
            if (b != this && b.mouseOver && !b.Matched) return b;
        return null;
    }

    private Tween shake;

    /// <summary>Turns a little either way a few times: "not this one".</summary>
    public void Shake() => shake = Games.Words.Wiggle.Shake(transform, this, shake);

    /// <summary>How far the balloon is turned now, in degrees.</summary>
    public float Turn => transform.localRotation;

    /// <summary>Touches count only while the child is matching, not while balloons are dealt or celebrated.</summary>
    private bool Playable => sceneView == null || sceneView.state == MatchingSceneView.State.MATCHING;

    protected override void Update()
    {
        if (leaveAfterLift)
        {
            leaveAfterLift = false;
            mouseOver = false;
        }
        RememberHome();
        var state = sceneView?.state ?? MatchingSceneView.State.MATCHING;
        if (lineRenderer != null) lineRenderer.enabled = state != MatchingSceneView.State.SCROLLING;
        if (state == MatchingSceneView.State.SHOWCASE)
        {
            // The balloons bob for joy; a matched one's line keeps hold of its partner as both move.
            var t = runtime.Time.time * showcaseBobSpeed + showcasePhase;
            transform.localPosition = home + new Vector2(0f, showcaseBob * MathF.Sin(t));
        }
        else if (transform.localPosition != home) transform.localPosition = home;
        if (squeeze >= 0f)
        {
            squeeze += runtime.Time.deltaTime;
            var k = squeeze >= SqueezeSeconds ? 1f : SqueezeCurve.Evaluate(squeeze / SqueezeSeconds);
            transform.localScale = new Vector2(2f - k, k);
            if (squeeze >= SqueezeSeconds) squeeze = -1f;
        }
    }

    // After every balloon has moved this frame, so the line lands on where its partner is now.
    protected override void LateUpdate()
    {
        if (matchedEnd != null && sceneView?.state == MatchingSceneView.State.SHOWCASE) LineEnd = matchedEnd.transform.position;
    }

    private void RememberHome()
    {
        if (homeKnown) return;
        home = transform.localPosition;
        homeKnown = true;
    }

    private const float SqueezeSeconds = 0.3f;

    /// <summary>A quick squash and stretch when pressed: the balloon's vertical scale over the squeeze.</summary>
    private static readonly AnimationCurve SqueezeCurve = AnimationCurve.Polyline((0f, 1f), (0.3f, 0.9f), (0.65f, 1.05f), (1f, 1f));
}
