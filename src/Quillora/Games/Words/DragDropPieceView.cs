using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// A piece the child drags onto a target: a letter onto a wagon, a word onto a rocket, a card into its slot.
/// The component sits on the object that carries the piece's contact shape (so it gets the touch callbacks);
/// moving and scaling act on <see cref="Piece"/>, the component's parent object, so everything the piece
/// holds moves with it.
/// </summary>
/// <remarks>
/// Press: the grab offset is recorded, the net displacement cleared and the scene stops being idle. Each move
/// of the held finger places the piece under it (keeping the grab offset) while <see cref="CanDrag"/> allows.
/// Lift: after a real drag <see cref="OnDrop"/> decides where the piece glides and how big it gets; a lift whose
/// net displacement is small (squared length at or below <see cref="dragOffestThreshold"/>) is a tap and
/// <see cref="OnTap"/> runs (by default the piece says its sound); then the scene is idle again.
/// Each physics step, while <see cref="CanGlide"/> allows, the piece moves toward <see cref="GlideDestination"/>
/// at <see cref="speed"/>, <see cref="OnArrived"/> runs once it is there, and its scale approaches
/// <see cref="targetScale"/> through <see cref="StepScale"/>. Only one piece follows the finger at a time.
/// </remarks>
public abstract class DragDropPieceView : Component
{
    /// <summary>World units per second at which the piece glides.</summary>
    public float speed = 12f;

    /// <summary>Scale units per second at which the scale approaches <see cref="targetScale"/>.</summary>
    public float scaleSpeed = 3f;

    /// <summary>The piece's scale while loose.</summary>
    public float unmatchedScale = 1f;

    /// <summary>The piece's scale after a successful drop.</summary>
    public float matchedScale = 1f;

    /// <summary>The scale the piece is approaching.</summary>
    public float targetScale = 1f;

    /// <summary>Squared world units: a lift whose net displacement is at most this long (squared) is a tap.</summary>
    public float dragOffestThreshold = 0.04f;

    /// <summary>The piece's sound, said on a tap.</summary>
    public AudioClip? sound;

    /// <summary>A drag is under way (the finger moved the piece since the press).</summary>
    public bool dragging;

    /// <summary>Where the piece lies while loose; recorded once by <see cref="Init"/>.</summary>
    public Vector2 startPosition;

    /// <summary>Piece position minus finger position at the press.</summary>
    public Vector2 clickPossitionOffset;

    /// <summary>Net displacement since the press: old minus new position, summed over the drag steps.</summary>
    public Vector2 dragPossitionOffset;

    /// <summary><see cref="startPosition"/> has been recorded.</summary>
    public bool initDone;

    private bool pressed;
    private Vector2 lastFinger;

    /// <summary>The piece has been dropped on a fitting target.</summary>
    public bool Matched { get; set; }

    /// <summary>The piece may be dragged and glide.</summary>
    public bool MoveEnabled { get; set; }

    /// <summary>The finger that went down on this piece is still down.</summary>
    public bool IsPressed => pressed;

    /// <summary>The object that moves and scales: the parent of the component's object, or that object at the top.</summary>
    public Transform Piece => transform.parent ?? transform;

    /// <summary>
    /// What the scale steps act on: the piece itself unless a piece keeps its touch area full size by scaling
    /// only its pictures (a scaled contact shape is rebuilt in the physics world at every step).
    /// </summary>
    public virtual Transform ScaledTransform => Piece;

    /// <summary>The piece's touch and contact shape.</summary>
    public abstract Collider2D? ContactShape { get; }

    /// <summary>The scene whose idle state a press and a lift change; none leaves it alone.</summary>
    protected abstract SceneViewBase? OwnerScene { get; }

    /// <summary>Distance from the destination at which the piece counts as arrived.</summary>
    protected virtual float ArrivalDistance => 0.01f;

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
    }

    /// <summary>The centre of the contact shape in the world: where a finger would grab the piece.</summary>
    public Vector2 GetClickWorldPosition()
    {
        var shape = ContactShape;
        return shape != null ? shape.transform.TransformPoint(shape.offset) : Piece.position;
    }

    /// <summary>Records where the piece lies while loose, the first time only.</summary>
    public void Init()
    {
        if (initDone) return;
        initDone = true;
        startPosition = Piece.position;
    }

    /// <summary>Back at <see cref="startPosition"/>, at the loose scale, not matched and not held.</summary>
    protected void ResetPiece()
    {
        Piece.position = startPosition;
        ScaledTransform.localScale = new Vector2(unmatchedScale, unmatchedScale);
        targetScale = unmatchedScale;
        Matched = false;
        dragging = false;
        dragPossitionOffset = Vector2.Zero;
    }

    /// <summary>Whether the finger's moves move the piece now.</summary>
    protected virtual bool CanDrag() => MoveEnabled && !Matched;

    /// <summary>Whether the piece glides and scales in this physics step.</summary>
    protected virtual bool CanGlide() => MoveEnabled && !dragging;

    /// <summary>Where the piece glides to now.</summary>
    protected abstract Vector2 GlideDestination();

    /// <summary>After the press has been recorded.</summary>
    protected virtual void OnPress() { }

    /// <summary>Once per drag step, after the piece was placed under the finger.</summary>
    protected virtual void OnDragged() { }

    /// <summary>A lift after a real drag: decide the glide target and <see cref="targetScale"/>.</summary>
    protected abstract void OnDrop();

    /// <summary>A lift without real movement: by default the piece says its sound.</summary>
    protected virtual void OnTap() => soundManager.PlayOneShot(sound);

    /// <summary>Each physics step in which the piece lies at its destination.</summary>
    protected virtual void OnArrived() { }

    /// <summary>Makes the owning scene idle or not.</summary>
    protected virtual void SetSceneIdle(bool idle)
    {
        var scene = OwnerScene;
        if (scene != null && !scene.IsDestroyed) scene.IsIdle = idle;
    }

    /// <summary>Moves the scale toward <see cref="targetScale"/> by at most <see cref="scaleSpeed"/> × <paramref name="step"/>, the same on both axes.</summary>
    protected virtual void StepScale(float step)
    {
        var scaled = ScaledTransform;
        var scale = scaled.localScale;
        var diff = targetScale - scale.X;
        if (MathF.Abs(diff) < 1e-4f) return;
        var change = MathF.Sign(diff) * MathF.Min(MathF.Abs(diff), scaleSpeed * step);
        scaled.localScale = new Vector2(scale.X + change, scale.Y + change);
    }

    /// <summary>Whether the piece's contact shape overlaps <paramref name="other"/> now.</summary>
    protected bool Touches(Collider2D? other)
    {
        var shape = ContactShape;
        return shape != null && other != null && other.isActiveAndEnabled && shape.IsTouching(other);
    }

    protected override void OnMouseDown()
    {
        var hold = Hold.Of(runtime);
        // A finger holds one piece: the first piece under it takes the press.
        if (hold.piece != null && hold.piece != this && hold.piece.pressed && !hold.piece.IsDestroyed) return;
        hold.piece = this;
        pressed = true;
        lastFinger = Finger();
        clickPossitionOffset = Piece.position - lastFinger;
        dragPossitionOffset = Vector2.Zero;
        SetSceneIdle(false);
        OnPress();
    }

    protected override void OnMouseDrag()
    {
        if (!pressed) return;
        var finger = Finger();
        if (finger == lastFinger) return;
        lastFinger = finger;
        if (!CanDrag()) return;
        var old = Piece.position;
        var now = finger + clickPossitionOffset;
        Piece.position = now;
        dragPossitionOffset += old - now;
        dragging = true;
        OnDragged();
    }

    protected override void OnMouseUp()
    {
        if (!pressed) return;
        pressed = false;
        var hold = Hold.Of(runtime);
        if (hold.piece == this) hold.piece = null;
        if (dragging) OnDrop();
        if (dragPossitionOffset.LengthSquared() <= dragOffestThreshold) OnTap();
        dragging = false;
        SetSceneIdle(true);
    }

    protected override void OnDisable()
    {
        // A piece hidden under the finger lets go; the scene is not left waiting for a lift that never comes.
        if (!pressed) return;
        pressed = false;
        dragging = false;
        var hold = Hold.Of(runtime);
        if (hold.piece == this) hold.piece = null;
        if (!gameObject.IsDestroying) SetSceneIdle(true);
    }

    protected override void FixedUpdate()
    {
        if (!CanGlide()) return;
        var step = runtime.Time.deltaTime;
        var piece = Piece;
        var position = piece.position;
        var toGo = GlideDestination() - position;
        var distance = toGo.Length();
        if (distance <= ArrivalDistance) OnArrived();
        else piece.position = position + toGo * (MathF.Min(distance, speed * step) / distance);
        StepScale(step);
    }

    private Vector2 Finger() => runtime.Input.PointerWorld;

    /// <summary>The one piece of this run that a finger holds.</summary>
    private sealed class Hold
    {
        public DragDropPieceView? piece;

        public static Hold Of(Runtime runtime)
        {
            var hold = runtime.Services.Get<Hold>();
            if (hold != null) return hold;
            hold = new Hold();
            runtime.Services.Set(hold);
            return hold;
        }
    }
}
