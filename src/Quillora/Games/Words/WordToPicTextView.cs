using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// A loose word card of the word-to-picture game. Dropped on its own rocket it glides into the rocket, shrinking,
/// and once there hands itself over: the card disappears and the rocket shows the word and starts its engine.
/// Dropped anywhere else it glides home.
/// </summary>
public sealed class WordToPicTextView : DragDropPieceView
{
    /// <summary>Shows the word.</summary>
    public RtlText? textWidget;

    public WordToPicSceneView? sceneView;

    /// <summary>The card's own touch and contact shape.</summary>
    public Collider2D? textCollider;

    /// <summary>Where the card is gliding to.</summary>
    public Vector2 targetPosition;

    /// <summary>The card has arrived at its rocket.</summary>
    public bool attachedToShip;

    /// <summary>The card's picture, raised above the other cards while held.</summary>
    public SpriteRenderer? cardWidget;

    /// <summary>The contact shape of this word's rocket.</summary>
    public Collider2D? targetCollider { get; set; }

    public string Text
    {
        set { if (textWidget != null) textWidget.text = value; }
    }

    /// <summary>The word's short sound, said on a tap.</summary>
    public AudioClip? Sound
    {
        get => sound;
        set => sound = value;
    }

    public override Collider2D? ContactShape => textCollider;

    protected override SceneViewBase? OwnerScene => sceneView;

    public void Reset()
    {
        Init();
        ResetPiece();
        MoveEnabled = false;
        attachedToShip = false;
        targetPosition = startPosition;
        targetScale = unmatchedScale;
        Raise(false);
    }

    /// <summary>Shows or hides the whole card.</summary>
    public void Show(bool shown) => Piece.gameObject.SetActive(shown);

    protected override Vector2 GlideDestination() => targetPosition;

    protected override void OnPress() => Raise(true);

    protected override void OnDrop()
    {
        // Only this word's own rocket takes it; touching another rocket is a miss.
        if (Touches(targetCollider))
        {
            Log.Info("Touching target");
            targetPosition = targetCollider!.transform.position;
            targetScale = matchedScale;
            if (!Matched)
            {
                Matched = true;
                Singleton.Of(runtime)?.soundManager?.HandleCardMatchSuccess();
            }
        }
        else
        {
            Log.Info("Not touching target");
            targetPosition = startPosition;
            targetScale = unmatchedScale;
        }
    }

    protected override void OnArrived()
    {
        if (!Matched)
        {
            Raise(false);
            return;
        }
        if (attachedToShip) return;
        Log.Info("Attached to ship");
        attachedToShip = true;
        sceneView?.HandleMatch();
        Show(false);
        targetCollider?.GetComponentInParent<WordToPicImageView>()?.StartRunning();
    }

    /// <summary>A held or gliding card draws above the others; one lying still goes back among them.</summary>
    private void Raise(bool up)
    {
        const int Lift = 20;
        if (cardWidget == null || textWidget == null) return;
        var card = WordToPicScene.CardOrder + (up ? Lift : 0);
        if (cardWidget.sortingOrder == card) return;
        cardWidget.sortingOrder = card;
        textWidget.sortingOrder = card + 1;
    }

    protected override void SetSceneIdle(bool idle)
    {
        // The last word may already have ended the play; the hint hand has nothing to show then.
        if (idle && sceneView != null && sceneView.state != SceneViewBase.State.PLAYING) return;
        base.SetSceneIdle(idle);
    }
}
