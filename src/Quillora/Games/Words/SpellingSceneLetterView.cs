using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// One loose letter of the spelling train: dragged onto a wagon that carries its letter in its form, it glides onto
/// it and is attached (the wagon then shows the letter and the piece hides); dropped anywhere else it glides back.
/// </summary>
public sealed class SpellingSceneLetterView : DragDropPieceView
{
    public const string StateParameter = "State";

    /// <summary>Sorting order of a loose piece; a held or gliding piece is drawn above the train and the others.</summary>
    public const int RestOrder = 40, LiftedOrder = 60;

    /// <summary>Draws the letter in its form.</summary>
    public SpriteRenderer? letterImage;

    /// <summary>The tile under the letter.</summary>
    public SpriteRenderer? tileImage;

    /// <summary>Holds the tile and the letter; it is what grows and shrinks, so the touch area keeps its size.</summary>
    public Transform? pictures;

    /// <summary>The piece's touch and contact shape; its position also starts the hint gesture.</summary>
    public Collider2D? letterCollider;

    /// <summary>The wagons on which this piece fits, in the order added.</summary>
    public readonly List<SpellingSceneWagonView> potentialTargets = [];

    /// <summary>The wagon the piece is gliding onto.</summary>
    public SpellingSceneWagonView? target;

    /// <summary>The piece has arrived and been attached.</summary>
    public bool attachedToTrain;

    /// <summary>The pulse animation, integer parameter "State".</summary>
    public Animator? animator;

    public Letter letter { get; set; }

    public LetterMode letterMode { get; set; }

    public SpellingSceneView? spellingScene { get; set; }

    public bool IsEnabled => Piece.gameObject.activeSelf;

    public override Collider2D? ContactShape => letterCollider;

    public override Transform ScaledTransform => pictures ?? Piece;

    protected override SceneViewBase? OwnerScene => spellingScene;

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        base.Awake();
        soundManager = Require<SoundManager>();
    }

    public void Enable() => Piece.gameObject.SetActive(true);

    public void Disable() => Piece.gameObject.SetActive(false);

    /// <summary>Loose at its start again, fitting nothing yet.</summary>
    public void Reset()
    {
        AttachTo(null);
        ResetPiece();
        target = null;
        attachedToTrain = false;
        potentialTargets.Clear();
        SetOrder(RestOrder);
        if (animator != null && animator.HasParameter(StateParameter)) animator.SetInteger(StateParameter, 0);
    }

    public void SetLetter(Letter letter, LetterMode letterMode, Sprite? sprite, AudioClip? sound)
    {
        this.letter = letter;
        this.letterMode = letterMode;
        if (letterImage != null) letterImage.sprite = sprite;
        this.sound = sound;
    }

    public void AddTraget(SpellingSceneWagonView wagon) => potentialTargets.Add(wagon);

    public bool HasTarget(SpellingSceneWagonView wagon) => potentialTargets.Contains(wagon);

    /// <summary>The first fitting wagon, still empty, that the piece touches now; none when there is none.</summary>
    private Tween shake;

    private bool OnAnotherWagon()
    {
        if (spellingScene == null) return false;
        foreach (var wagon in spellingScene.orderedWagons)
            if (wagon != null && wagon.IsEnabled && !wagon.Matched && !potentialTargets.Contains(wagon) && Touches(wagon.collider)) return true;
        return false;
    }

    /// <summary>Dropped on a wagon of another letter: the tile shakes with a soft sound on its way back, and its own wagon glows.</summary>
    private void ShowWrongWagon()
    {
        Log.Info("Dropped on another wagon");
        shake = Wiggle.Shake(Piece, this, shake);
        soundManager.HandleWrongPlace();
        foreach (var wagon in potentialTargets)
        {
            if (wagon.Matched) continue;
            wagon.Glow();
            break;
        }
    }

    public SpellingSceneWagonView? TryGetTouchingTarget()
    {
        for (var i = 0; i < potentialTargets.Count; i++)
        {
            var wagon = potentialTargets[i];
            if (!wagon.Matched && Touches(wagon.collider)) return wagon;
        }
        return null;
    }

    /// <summary>With a wagon, the wagon is loaded with the letter and the piece hides; with none, the piece shows.</summary>
    public void AttachTo(SpellingSceneWagonView? wagon)
    {
        if (wagon == null)
        {
            Enable();
            return;
        }
        wagon.Load(letterImage?.sprite);
        Disable();
    }

    public void Pulse()
    {
        if (animator != null && animator.HasParameter(StateParameter)) animator.SetInteger(StateParameter, 1);
    }

    /// <summary>Called by the pulse animation when it is over.</summary>
    public void PulseDone()
    {
        if (animator != null && animator.HasParameter(StateParameter)) animator.SetInteger(StateParameter, 0);
    }

    protected override void OnPress()
    {
        if (!Matched) target = null;
        if (MoveEnabled) SetOrder(LiftedOrder);
    }

    /// <summary>A tap says the letter and the tile hops where it lies.</summary>
    protected override void OnTap()
    {
        base.OnTap();
        if (IsEnabled) Pulse();
    }

    protected override void OnDrop()
    {
        target = TryGetTouchingTarget();
        if (target == null)
        {
            Log.Info("Not touching target");
            targetScale = unmatchedScale;
            if (OnAnotherWagon()) ShowWrongWagon();
            return;
        }
        Log.Info("Touching target");
        targetScale = matchedScale;
        target.Claim();
        if (Matched) return;
        Matched = true;
        soundManager.HandleCardMatchSuccess();
    }

    protected override Vector2 GlideDestination() => target != null ? target.DropPoint : startPosition;

    protected override void OnArrived()
    {
        if (!Matched)
        {
            // Home again: back under the pieces that are lifted.
            SetOrder(RestOrder);
            return;
        }
        if (attachedToTrain) return;
        Log.Info("Attached to train");
        MoveEnabled = false;
        attachedToTrain = true;
        var wagon = target;
        spellingScene?.HandleMatch();
        AttachTo(wagon);
        target = null;
    }

    /// <summary>After the scene is done with its word a lift no longer wakes the hint hand.</summary>
    protected override void SetSceneIdle(bool idle)
    {
        if (idle && spellingScene != null && spellingScene.AllLoaded) return;
        base.SetSceneIdle(idle);
    }

    private void SetOrder(int order)
    {
        if (tileImage != null) tileImage.sortingOrder = order;
        if (letterImage != null) letterImage.sortingOrder = order + 1;
    }
}
