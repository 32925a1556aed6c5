using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// A loose word card of the word-to-picture game. Dropped on its own rocket it glides into the rocket, shrinking,
/// and once there hands itself over: the card disappears and the rocket shows the word and starts its engine.
/// Dropped anywhere else it glides home.
/// </summary>
public sealed class WordToPicTextView : TargetPieceView
{
    /// <summary>Shows the word.</summary>
    public RtlText? textWidget;

    public WordToPicSceneView? sceneView;

    /// <summary>The card's own touch and contact shape.</summary>
    public Collider2D? textCollider;

    /// <summary>The card has arrived at its rocket.</summary>
    public bool attachedToShip;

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

    public WordToPicTextView() => speaksWhenPickedUp = true;

    public override Collider2D? ContactShape => textCollider;

    public override Collider2D? Target => targetCollider;

    protected override SceneViewBase? OwnerScene => sceneView;

    public void Reset()
    {
        ResetToStart();
        MoveEnabled = false;
        attachedToShip = false;
    }

    /// <summary>Shows or hides the whole card.</summary>
    public void Show(bool shown) => Piece.gameObject.SetActive(shown);

    protected override void OnHit()
    {
        if (Matched) return;
        Matched = true;
        PlayMatchSound();
    }

    protected override void OnArrived()
    {
        if (!Matched)
        {
            Raise(false);
            return;
        }
        if (attachedToShip) return;
        // The hand-over: the card goes into the rocket, which now shows the word and runs.
        Log.Info("Attached to ship");
        attachedToShip = true;
        sceneView?.HandleMatch();
        Show(false);
        targetCollider?.GetComponentInParent<WordToPicImageView>()?.StartRunning();
    }
}
