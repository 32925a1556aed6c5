using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// A letter card of the ordering game. Dropped on its own slot it glides in and grows to fill it; dropped anywhere
/// else it glides home, and a card already in its slot may be taken out again. Taken out it shrinks back at once.
/// At the celebration it dances after its delay.
/// </summary>
public sealed class OrderCardView : TargetPieceView
{
    /// <summary>Draws the letter.</summary>
    public SpriteRenderer? letterImage;

    /// <summary>The contact shape of the card's slot.</summary>
    public Collider2D? targetCollider;

    /// <summary>The card's own touch and contact shape.</summary>
    public Collider2D? cardCollider;

    /// <summary>Seconds before the celebration starts.</summary>
    public float animateStartDelay;

    /// <summary>Countdown of that delay.</summary>
    public float animateStartTimer;

    /// <summary>The celebration is running; the card cannot be dragged.</summary>
    public bool animating;

    /// <summary>"State": 0 still, 1 celebrating.</summary>
    public Animator? animator;

    /// <summary>The card's place in the sequence: the index of its slot.</summary>
    public int targetIndex;

    /// <summary>Longest side of the letter picture in pixels.</summary>
    public int letterSize = 190;

    public const string StateParameter = "State";

    public Letter letter { get; private set; }

    public LetterMode letterMode { get; private set; }

    public OrderingSceneView? orderingScene { get; set; }

    /// <summary>The card is in its slot.</summary>
    public bool matched
    {
        get => Matched;
        set => Matched = value;
    }

    public override Collider2D? ContactShape => cardCollider;

    public override Collider2D? Target => targetCollider;

    protected override SceneViewBase? OwnerScene => orderingScene;

    private AppEnvironment env = null!;
    private GameSettings gameSettings = null!;

    protected override void Awake()
    {
        base.Awake();
        env = Require<AppEnvironment>();
        gameSettings = Require<GameSettings>();
    }

    public void SetLetter(Letter l, LetterMode mode)
    {
        letter = l;
        letterMode = mode;
        var catalog = gameSettings;
        if (catalog == null || !catalog.TryGetSetting(l, out var setting))
        {
            Log.Error("OrderCardView: unknown letter " + l);
            return;
        }
        if (letterImage != null) letterImage.sprite = PictureCache.Load(mode == LetterMode.BEGINNING ? setting.beginningImage : setting.isolatedImage, letterSize);
        sound = env.LoadSceneClip(setting.sound);
    }

    public void Reset()
    {
        ResetToStart();
        animating = false;
        SetAnimation(0);
    }

    public void Animate()
    {
        animating = true;
        animateStartTimer = animateStartDelay;
    }

    public void UnAnimate()
    {
        SetAnimation(0);
        animating = false;
        targetPosition = startPosition;
        targetScale = unmatchedScale;
    }

    /// <summary>Shows or hides the whole card.</summary>
    public void Show(bool shown) => Piece.gameObject.SetActive(shown);

    // A placed card may be taken out again; only the celebration holds it.
    protected override bool CanDrag() => !animating;

    protected override bool CanGlide() => !dragging;

    protected override void OnHit()
    {
        // Put back into its own slot: still placed, nothing to say again.
        if (matched) return;
        orderingScene?.HandleMatchChange(true);
        matched = true;
        PlayMatchSound();
    }

    protected override void OnMiss()
    {
        if (!matched) return;
        orderingScene?.HandleMatchChange(false);
        matched = false;
    }

    protected override void OnArrived() => Raise(false);

    /// <summary>Grows toward the target at the scale speed, but shrinks in one step.</summary>
    protected override void StepScale(float step)
    {
        var scaled = ScaledTransform;
        var scale = scaled.localScale;
        var diff = targetScale - scale.X;
        if (MathF.Abs(diff) < 1e-4f) return;
        var change = MathF.Min(diff, scaleSpeed * step);
        scaled.localScale = new Vector2(scale.X + change, scale.Y + change);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!animating) return;
        animateStartTimer -= runtime.Time.deltaTime;
        if (animateStartTimer <= 0f && animator != null && animator.HasParameter(StateParameter) && animator.GetInteger(StateParameter) == 0) SetAnimation(1);
    }

    private void SetAnimation(int value)
    {
        if (animator != null && animator.HasParameter(StateParameter)) animator.SetInteger(StateParameter, value);
    }
}
