using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Rounds;

/// <summary>
/// A balloon carrying a ball with a letter. It drifts across, bobbing; a touch pops it and the ball drops; the
/// scene hears once how it ended: HIT (the ball went into its own basket), MISS, or ROLLOUT (it drifted off
/// while whole) or RELEASED (let go at the end of its level, it floated up and away). Balloons are kept by the scene and flown again, so a busy game makes no new objects.
/// </summary>
public sealed class PoppingSceneObjectView : Component
{
    public enum Outcome
    {
        MISS = 0,
        HIT = 1,
        ROLLOUT = 2,
        RELEASED = 3,
    }

    /// <summary>World units a second at which a released balloon floats up out of view.</summary>
    public const float ReleaseRiseSpeed = 7f;

    /// <summary>Let go at the end of its level: it floats up and away and can no longer be popped.</summary>
    public bool released;

    public const string StateParameter = "State";

    public PoppingSceneBalloonView? balloonCollider;
    public Animator? balloonAnimator;
    public SpriteRenderer? balloonSprite;
    public SpriteRenderer? itemSprite;
    public Rigidbody2D? itemBody;
    public GameObject? line;
    public LineRenderer? lineRenderer;
    public SpriteRenderer? letterSprite;
    public float yAmplitude;
    public float yAlpha = 2f;
    public float yOffset;
    public bool popped;
    public float balloonPhase;
    public Outcome outcome;
    public float Speed;
    public float Direction;
    public float MaxPositionOffsetX;
    public PoppingSceneView? sceneView;

    /// <summary>Where the ball hangs under the balloon, in the balloon's frame.</summary>
    public Vector2 ballOffset = new(0f, -0.75f);

    private Letter letter;
    private bool hasBody;
    private bool firstFrame;
    private bool alive;
    private bool flown;
    private int heldFrame = -1;

    public Letter Letter => letter;

    /// <summary>Flying, popped or falling; false once finished and parked.</summary>
    public bool IsAlive => alive;

    /// <summary>Still moved by the code (whole, or popping).</summary>
    public bool HasBody => hasBody;

    public float PositionOffset
    {
        set => transform.position = new Vector2(value, transform.position.Y);
    }

    public int Order
    {
        set
        {
            if (balloonSprite != null) balloonSprite.sortingOrder = value;
            if (itemSprite != null) itemSprite.sortingOrder = value;
            if (lineRenderer != null) lineRenderer.sortingOrder = value;
            if (letterSprite != null) letterSprite.sortingOrder = value + 1;
        }
    }

    public Color Color
    {
        set
        {
            if (balloonSprite == null) return;
            balloonSprite.sprite = sceneView?.BalloonSprite(value) ?? balloonSprite.sprite;
            balloonSprite.color = Color.White;
        }
    }

    // Unseen until it is sent: balloons are made before play and wait parked where they were made.

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
        Show(false);
    }

    /// <summary>Makes the balloon ready to fly again: whole, hanging its ball, at the start line.</summary>
    public void Revive()
    {
        // A balloon made ahead first moves the frame after its first send, as one made on demand did, so a run under a
        // seed plays as it always has.
        if (!flown) heldFrame = runtime.Time.frameCount;
        flown = true;
        alive = true;
        popped = false;
        released = false;
        hasBody = true;
        firstFrame = true;
        balloonPhase = 0f;
        outcome = Outcome.MISS;
        Show(true);
        if (balloonAnimator != null) balloonAnimator.SetInteger(StateParameter, 0);
        AttachBall();
    }

    private void AttachBall()
    {
        if (itemBody == null) return;
        itemBody.simulated = false;
        itemBody.velocity = Vector2.Zero;
        itemBody.angularVelocity = 0f;
        var t = itemBody.transform;
        if (t.parent != transform) t.SetParent(transform, false);
        t.localPosition = ballOffset;
        t.localRotation = 0f;
    }

    public void SetLetter(Letter l, LetterMode form)
    {
        letter = l;
        if (letterSprite == null || sceneView?.BallLetter(l, form) is not { } picture) return;
        letterSprite.sprite = picture;
    }

    /// <summary>A touch on the balloon: it pops and its ball will drop; a popped balloon ignores it.</summary>
    public void Pop()
    {
        if (popped || !alive || released) return;
        popped = true;
        if (balloonAnimator != null) balloonAnimator.SetInteger(StateParameter, 1);
        soundManager.HandleBalloonPop();
    }

    /// <summary>The pop animation ended: the string goes and the ball falls by itself.</summary>
    public void PopAnimationDone()
    {
        if (!alive || !popped || !hasBody) return;
        hasBody = false;
        line?.SetActive(false);
        if (balloonSprite != null) balloonSprite.enabled = false;
        if (itemBody == null) return;
        var t = itemBody.transform;
        var at = t.position;
        t.SetParent(transform.parent, true);
        // Set the point again so the body starts where the ball is drawn.
        t.position = at;
        itemBody.velocity = new Vector2(0f, -0.5f);
        itemBody.simulated = true;
    }

    protected override void Update()
    {
        if (!alive || runtime.Time.frameCount == heldFrame) return;
        if (firstFrame)
        {
            firstFrame = false;
            yOffset = transform.parent != null ? transform.parent.position.Y : 0f;
        }
        if (popped && !hasBody && itemSprite != null && !itemSprite.isVisible)
        {
            Destroy();
            return;
        }
        if (!hasBody) return;
        var dt = runtime.Time.deltaTime;
        if (released)
        {
            transform.position += new Vector2(0f, ReleaseRiseSpeed * dt);
            if (transform.position.Y > ReleaseTop)
            {
                outcome = Outcome.RELEASED;
                Destroy();
            }
            return;
        }
        balloonPhase += dt * yAlpha;
        var x = transform.position.X + Direction * Speed * dt;
        transform.position = new Vector2(x, yOffset + yAmplitude * MathF.Sin(balloonPhase));
        if ((MaxPositionOffsetX >= 0f && x > MaxPositionOffsetX) || (MaxPositionOffsetX <= 0f && x < MaxPositionOffsetX))
        {
            outcome = Outcome.ROLLOUT;
            Destroy();
        }
    }

    /// <summary>Above this height (world units) a released balloon with its ball is out of view.</summary>
    private const float ReleaseTop = 8.5f;

    /// <summary>Lets a whole balloon go: it rises away; a popped one falls as it was.</summary>
    public void Release()
    {
        if (alive && !popped) released = true;
    }

    /// <summary>Reports the outcome once, then parks the balloon for its next flight.</summary>
    public void Destroy()
    {
        if (!alive) return;
        alive = false;
        sceneView?.HandleObjectDone(outcome);
        AttachBall();
        Show(false);
    }

    // A parked balloon stays active but unseen: switching objects off and on would rebuild the ball's physics shape at every flight.
    private void Show(bool on)
    {
        line?.SetActive(on);
        if (balloonSprite != null) balloonSprite.enabled = on;
        if (itemSprite != null) itemSprite.enabled = on;
        if (letterSprite != null) letterSprite.enabled = on;
    }

    /// <summary>The ball went into a basket showing its letter.</summary>
    public void MarkHit()
    {
        if (alive) outcome = Outcome.HIT;
    }
}
