using Quillora.Core;
using Quillora.Core.Localization;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Words;

/// <summary>
/// A rocket of the word-to-picture game: it carries a word's picture in its porthole, shows the word on its
/// hull once the word card has arrived, runs its engine and lifts off. Its animation calls
/// <see cref="EngineTurnOn"/>, <see cref="EngineStart"/> and <see cref="EngineStop"/> from its clips.
/// </summary>
public sealed class WordToPicImageView : Component
{
    /// <summary>The values of the rocket animation's "State".</summary>
    public enum State
    {
        IDLE = 0,
        BLASTOFF = 1,
        STARTED = 2,
    }

    public const string StateParameter = "State";

    /// <summary>The rocket body.</summary>
    public SpriteRenderer? shipWidget;

    /// <summary>The word's picture, in the porthole.</summary>
    public SpriteRenderer? imageWidget;

    /// <summary>Where the word card must be dropped.</summary>
    public Collider2D? textCollider;

    /// <summary>The full engine flame.</summary>
    public ParticleSystem? particleSystem;

    /// <summary>The idle flame.</summary>
    public ParticleSystem? particleSystemSmall;

    public Animator? animator;

    /// <summary>Holds the word label; hidden until the word arrives.</summary>
    public GameObject? textContainer;

    public RtlText? textWidget;

    /// <summary>The engine sound.</summary>
    public AudioSource? audioSource;

    /// <summary>The word's short sound.</summary>
    public AudioClip? Sound { get; set; }

    public Sprite? Image
    {
        set { if (imageWidget != null) imageWidget.sprite = value; }
    }

    public string Text
    {
        set { if (textWidget != null) textWidget.text = value; }
    }

    /// <summary>The body picture, the same for every rocket of the scene.</summary>
    public Sprite? ShipImage
    {
        set { if (shipWidget != null) shipWidget.sprite = value; }
    }
    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        // The edition's font; Arabic shaping only in the Arabic edition.
        EditionFit.Apply(textWidget, gameSettings);
    }

    public void Reset()
    {
        SetState(State.IDLE);
        textContainer?.SetActive(false);
        EngineStop();
    }

    /// <summary>The word has arrived: show it and start the engine's idle run.</summary>
    public void StartRunning()
    {
        SetState(State.STARTED);
        textContainer?.SetActive(true);
    }

    public void Launch() => SetState(State.BLASTOFF);

    /// <summary>Animation event: the idle flame.</summary>
    public void EngineTurnOn() => particleSystemSmall?.Play();

    /// <summary>Animation event: full flame and engine sound.</summary>
    public void EngineStart()
    {
        particleSystem?.Play();
        particleSystemSmall?.Stop();
        audioSource?.Play();
    }

    /// <summary>Animation event (and reset): flames and engine sound off.</summary>
    public void EngineStop()
    {
        particleSystem?.Stop();
        particleSystemSmall?.Stop();
        audioSource?.Stop();
    }

    public State CurrentState => animator != null && animator.HasParameter(StateParameter) ? (State)animator.GetInteger(StateParameter) : State.IDLE;

    private void SetState(State s)
    {
        if (animator != null && animator.HasParameter(StateParameter)) animator.SetInteger(StateParameter, (int)s);
    }

    private Tween wiggle;

    /// <summary>A tap on the rocket says its word, and the rocket wiggles on its pad.</summary>
    protected override void OnMouseUp()
    {
        soundManager.PlayOneShot(Sound);
        wiggle = Wiggle.Start(transform, this, wiggle);
    }

    protected override void OnDestroy() => audioSource?.Stop();
}
