using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// A drag piece with one target of its own, as the word cards and the letter cards are: dropped on the target it
/// glides there at the matched scale, dropped anywhere else it glides home at the loose scale; held or gliding it
/// draws above its neighbours. What a hit or a miss means is the subclass's.
/// </summary>
public abstract class TargetPieceView : DragDropPieceView
{
    /// <summary>How far above the pieces lying still a held or gliding piece draws.</summary>
    private const int RaisedBy = 20;

    /// <summary>Where the piece is gliding to.</summary>
    public Vector2 targetPosition;

    /// <summary>The piece's pictures, bottom first; raised together while the piece is held or gliding.</summary>
    public Renderer[] layers = [];

    /// <summary>The sorting order of the bottom layer while the piece lies still.</summary>
    public int restingOrder;

    private Tween wiggle;

    /// <summary>The contact shape of the piece's own target; only this one counts.</summary>
    public abstract Collider2D? Target { get; }

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        base.Awake();
        soundManager = Require<SoundManager>();
    }

    protected override Vector2 GlideDestination() => targetPosition;

    /// <summary>The piece says its sound as soon as it is picked up (for a child who cannot read it), not on the tap's lift.</summary>
    public bool speaksWhenPickedUp;

    protected override void OnPress()
    {
        Raise(true);
        if (speaksWhenPickedUp) soundManager.PlayOneShot(sound);
    }

    protected override void OnDrop()
    {
        var target = Target;
        if (Touches(target))
        {
            Log.Info("Touching target");
            targetPosition = target!.transform.position;
            targetScale = matchedScale;
            OnHit();
        }
        else
        {
            Log.Info("Not touching target");
            targetPosition = startPosition;
            targetScale = unmatchedScale;
            OnMiss();
            if (OnAnotherTarget()) ShowWrongPlace();
        }
    }

    /// <summary>Whether the piece lies on the target of another piece of its scene (not on empty ground).</summary>
    private bool OnAnotherTarget()
    {
        var own = Target;
        foreach (var other in runtime.Scenes.Active.FindAll<TargetPieceView>())
        {
            var theirs = other.Target;
            if (other != this && theirs != null && theirs != own && Touches(theirs)) return true;
        }
        return false;
    }

    /// <summary>Dropped on a place that is not its own: it shakes its head with a soft sound on its way home.</summary>
    protected void ShowWrongPlace()
    {
        Log.Info("Dropped on another target");
        wiggle = Wiggle.Shake(Piece, this, wiggle);
        soundManager.HandleWrongPlace();
    }

    /// <summary>A tap says the piece's sound and wiggles it.</summary>
    protected override void OnTap()
    {
        // Said at the press already when it speaks as it is picked up.
        if (!speaksWhenPickedUp) base.OnTap();
        wiggle = Wiggle.Start(Piece, this, wiggle);
    }

    /// <summary>Dropped on its own target (again or for the first time).</summary>
    protected abstract void OnHit();

    /// <summary>Dropped anywhere else.</summary>
    protected virtual void OnMiss() { }

    /// <summary>Back at its place, at the loose scale, gliding nowhere and lying among the others.</summary>
    protected void ResetToStart()
    {
        Init();
        wiggle.Cancel();
        Piece.localRotation = 0f;
        ResetPiece();
        targetPosition = startPosition;
        targetScale = unmatchedScale;
        Raise(false);
    }

    /// <summary>The first match sound of a piece.</summary>
    protected void PlayMatchSound() => soundManager.HandleCardMatchSuccess();

    /// <summary>A held or gliding piece draws above the others; one lying still goes back among them.</summary>
    protected void Raise(bool up)
    {
        var order = restingOrder + (up ? RaisedBy : 0);
        if (layers.Length == 0 || layers[0].sortingOrder == order) return;
        for (var i = 0; i < layers.Length; i++) layers[i].sortingOrder = order + i;
    }

    protected override void SetSceneIdle(bool idle)
    {
        // The last piece may have ended the play inside its own lift; the hint hand has nothing to show then.
        if (idle && OwnerScene is { } scene && scene.state != SceneViewBase.State.PLAYING) return;
        base.SetSceneIdle(idle);
    }
}
