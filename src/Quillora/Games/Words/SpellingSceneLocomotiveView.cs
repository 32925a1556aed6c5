using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Words;

/// <summary>
/// The spelling train's locomotive: a body that a force pulls to the left until its left edge reaches a target,
/// the wagons following on their springs. While at rest it is kinematic; a move makes it dynamic after its delay.
/// </summary>
/// <remarks>
/// The force follows the move each frame (full, or <see cref="minForce"/> plus <see cref="forceCurve"/> of the
/// remaining fraction when slowing down near the target) and is applied at every physics step, so the pull does
/// not depend on the frame rate. The move ends in the frame in which the left edge reaches the target: the body
/// stops dead there and the move's callback runs.
/// </remarks>
public sealed class SpellingSceneLocomotiveView : Component
{
    public Rigidbody2D? rigidbody;

    /// <summary>The drawing; its world box gives the left edge.</summary>
    public SpriteRenderer? renderer;

    /// <summary>The chimney smoke.</summary>
    public ParticleSystem? smoker;

    /// <summary>Full pulling force (newtons).</summary>
    public float movementForce = 40f;

    /// <summary>Least pulling force while slowing down near the target.</summary>
    public float minForce = 2f;

    /// <summary>Smoke emission rates (particles per second) by smoke level.</summary>
    public int[] smokeLevels = [3, 5, 7, 9, 12, 15, 20];

    /// <summary>Played when the train starts to leave.</summary>
    public AudioClip? whistleSound;

    /// <summary>A puff of the chimney, when a child taps the standing locomotive.</summary>
    public AudioClip? puffSound;

    /// <summary>A move is under way.</summary>
    public bool engineOn;

    /// <summary>The body's position, recorded once.</summary>
    public Vector2 initialBodyPosition;

    /// <summary>World x where the left edge must arrive.</summary>
    public float targetPosition;

    /// <summary>The force follows <see cref="forceCurve"/> during this move.</summary>
    public bool slowDownWhenClose;

    /// <summary>The left edge when the move was ordered.</summary>
    public float startPosition;

    /// <summary>Force factor by the remaining fraction of the move (1 at the start, 0 at the target).</summary>
    public AnimationCurve forceCurve = AnimationCurve.Polyline((0f, 0f), (1f, 1f));

    /// <summary>Whistle when the body is released.</summary>
    public bool whistle;

    public bool initDone;

    private Action? moveDoneCallback;
    private float pull;

    /// <summary>Level of the smoke: negative stops it; otherwise an index into <see cref="smokeLevels"/>, clamped.</summary>
    public int SmokeIntensity
    {
        set
        {
            if (smoker == null) return;
            if (value < 0)
            {
                smoker.Stop();
                return;
            }
            if (smokeLevels.Length == 0) return;
            smoker.rateOverTime = smokeLevels[Math.Clamp(value, 0, smokeLevels.Length - 1)];
            if (!smoker.isPlaying) smoker.Play();
        }
    }

    public Rect Bounds => renderer != null ? renderer.bounds : new Rect(transform.position.X, transform.position.Y, 0, 0);

    /// <summary>The force the engine pulls with in this move (0 while no move runs).</summary>
    public float Pull => engineOn ? pull : 0f;

    private Transform Body => rigidbody != null ? rigidbody.transform : transform;

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
    }

    /// <summary>Records the body's start the first time.</summary>
    public void Init()
    {
        if (initDone) return;
        initDone = true;
        initialBodyPosition = Body.position;
    }

    /// <summary>Back at the recorded start, standing, engine off.</summary>
    public void Reset()
    {
        CancelInvoke();
        StopEngine();
        moveDoneCallback = null;
        Body.position = initialBodyPosition;
        whistle = false;
    }

    /// <summary>Drives in at once and slows down to stop with the left edge at <paramref name="target"/>, without a whistle.</summary>
    public void Arrive(float target, Action? callback) => MoveTo(target, delay: 0f, slowDownWhenClose: true, callback, whistle: false);

    /// <summary>Whistles after a second and leaves at full pull until the left edge is at <paramref name="target"/>.</summary>
    public void Depart(float target, Action? callback) => MoveTo(target, delay: 1f, slowDownWhenClose: false, callback, whistle: true);

    /// <summary>Starts a move of the left edge to <paramref name="target"/>; the body is let go after <paramref name="delay"/> seconds.</summary>
    public void MoveTo(float target, float delay, bool slowDownWhenClose, Action? callback, bool whistle)
    {
        Log.Info("Locomotive moving to: " + target);
        moveDoneCallback = callback;
        startPosition = Bounds.XMin;
        targetPosition = target;
        this.slowDownWhenClose = slowDownWhenClose;
        SmokeIntensity = 100;
        this.whistle = whistle;
        engineOn = true;
        pull = 0f;
        CancelInvoke();
        Invoke(StartMoving, delay);
    }

    /// <summary>Lets the physics move the body; whistles when asked.</summary>
    public void StartMoving()
    {
        if (rigidbody != null) rigidbody.bodyType = RigidbodyType2D.Dynamic;
        if (whistle) soundManager.PlayOneShot(whistleSound);
    }

    /// <summary>Stands still where it is; the smoke stops.</summary>
    public void StopEngine()
    {
        if (rigidbody != null)
        {
            rigidbody.bodyType = RigidbodyType2D.Kinematic;
            rigidbody.velocity = Vector2.Zero;
        }
        SmokeIntensity = -1;
        engineOn = false;
        pull = 0f;
    }

    /// <summary>A tap on the standing locomotive: a puff from the chimney.</summary>
    protected override void OnMouseUpAsButton()
    {
        if (engineOn) return;
        smoker?.Emit(5);
        soundManager.PlayOneShot(puffSound);
    }

    /// <summary>Share of the move still ahead: 1 at its start, 0 at the target, below 0 past it.</summary>
    private float RemainingFraction()
    {
        var span = targetPosition - startPosition;
        return span != 0f ? (targetPosition - Bounds.XMin) / span : 0f;
    }

    protected override void Update()
    {
        if (!engineOn || RemainingFraction() > 0f) return;
        StopEngine();
        var done = moveDoneCallback;
        moveDoneCallback = null;
        done?.Invoke();
    }

    protected override void FixedUpdate()
    {
        if (!engineOn || rigidbody == null || rigidbody.isKinematic) return;
        pull = slowDownWhenClose ? minForce + forceCurve.Evaluate(MathF.Max(0f, RemainingFraction())) * movementForce : movementForce;
        rigidbody.AddForce(new Vector2(-pull, 0f));
    }
}
