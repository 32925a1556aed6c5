using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// The memory game: six cards, three letters each on two cards (standing alone and word-initial). Two cards of
/// one letter stay face up; two of different letters turn back; the third pair found ends the activity. Cards
/// pair in the order their turns end, so a card turned while another is still turning waits its turn.
/// </summary>
/// <remarks>Like tracing, not a <see cref="SceneViewBase"/>: it joins the flow controller's events itself.</remarks>
public sealed class MemorySceneView : Component
{
    /// <summary>The scene animation's "State" values; the scene keeps no state of its own besides them.</summary>
    public enum State
    {
        SCROLLING = 0,
        PLAYING = 1,
        SHOWCASE = 2,
    }

    /// <summary>A letter and the form a card shows it in.</summary>
    public readonly record struct LetterAndMode(Letter letter, LetterMode mode);

    public const string StateParameter = "State";

    /// <summary>Pairs to find in one game.</summary>
    public const int PairCount = 3;

    public MemoryCardView[] cards = [];
    public SceneState? sceneState;
    public Animator? animator;

    /// <summary>Back designs; one is picked for the whole visit.</summary>
    public Material[] cardMaterials = [];

    private IRandom random = new SeededRandom(1);
    private bool hintPlayed;
    private bool subscribed;
    private readonly LetterAndMode[] deal = new LetterAndMode[PairCount * 2];

    /// <summary>The face-up card waiting for its partner.</summary>
    public MemoryCardView? currentFlippedCard { get; private set; }

    /// <summary>Pairs found in this game.</summary>
    public int matchCount { get; private set; }

    public int SceneIndex { get; private set; } = -1;

    /// <summary>The back design of this visit.</summary>
    public Material? CardMaterial { get; private set; }

    /// <summary>The scene animation's "State" is PLAYING: cards may be turned.</summary>
    public bool IsPlaying => animator != null && animator.GetInteger(StateParameter) == (int)State.PLAYING;

    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;
    private Progress.ProgressRecorder progressRecorder = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        progressRecorder = Require<Progress.ProgressRecorder>();
    }

    protected override void Start()
    {
        random = runtime.Random.Fork();
        SceneIndex = SceneIndexes.Memory;
        Reset();
        if (sceneState != null)
        {
            sceneState.phaseChanged += FollowPhase;
            sceneState.onPlayStart += OnPlayStart;
            sceneState.onShowcaseDone += OnShowcaseDone;
            sceneState.onScrollingStart += OnScrollingStart;
            subscribed = true;
        }
        else Log.Error("MemorySceneView: no flow controller");
        if (cardMaterials.Length > 0)
        {
            CardMaterial = GameSettings.RandomElement(runtime.Random, cardMaterials);
            foreach (var card in cards)
                if (card.backFace != null) card.backFace.material = CardMaterial;
        }
    }

    protected override void OnDestroy()
    {
        if (!subscribed || sceneState == null) return;
        sceneState.phaseChanged -= FollowPhase;
        sceneState.onPlayStart -= OnPlayStart;
        sceneState.onShowcaseDone -= OnShowcaseDone;
        sceneState.onScrollingStart -= OnScrollingStart;
    }

    /// <summary>Deals: three new letters, each once alone and once word-initial, shuffled onto the cards face down.</summary>
    public void Reset()
    {
        var catalog = gameSettings;
        if (catalog == null)
        {
            Log.Error("MemorySceneView: no catalog; nothing to deal");
            return;
        }
        var letters = GameSettings.RandomSelection(random, catalog.LetterSettings, PairCount);
        var n = 0;
        foreach (var setting in letters)
        {
            deal[n++] = new LetterAndMode(setting.letter, LetterMode.ISOLATED);
            deal[n++] = new LetterAndMode(setting.letter, LetterMode.BEGINNING);
        }
        var shuffled = GameSettings.Shuffle(random, deal[..n]);
        for (var i = 0; i < cards.Length && i < shuffled.Length; i++)
        {
            cards[i].SetLetter(shuffled[i].letter, shuffled[i].mode);
            cards[i].UnFlip();
        }
        if (cards.Length != shuffled.Length) Log.Error("MemorySceneView: " + cards.Length + " cards for " + shuffled.Length + " faces");
        currentFlippedCard = null;
        matchCount = 0;
    }

    /// <summary>A card has finished turning face up.</summary>
    public void HandleCardFlip(MemoryCardView card)
    {
        var waiting = currentFlippedCard;
        if (waiting == null)
        {
            Log.Info("First flip: " + card.letter);
            currentFlippedCard = card;
            return;
        }
        Log.Info("Flipped: " + card.letter + " prev flipped: " + waiting.letter);
        var sound = soundManager;
        progressRecorder.Picked(waiting.letter, card.letter == waiting.letter);
        if (card.letter == waiting.letter)
        {
            sound?.HandleCardFlipSuccess();
            card.Celebrate();
            waiting.Celebrate();
            var wasLast = matchCount == PairCount - 1;
            matchCount++;
            if (wasLast) sceneState?.OnPlayDone();
        }
        else
        {
            sound?.HandleCardFlipFail();
            card.UnFlip();
            waiting.UnFlip();
            card.Wobble();
            waiting.Wobble();
        }
        currentFlippedCard = null;
    }

    // The view's animation follows the flow's phase, in its own numbering.
    private void FollowPhase(SceneState.State phase) => animator?.SetInteger(StateParameter, (int)SceneViewBase.ViewNumber(phase));

    private void OnPlayStart()
    {
        if (hintPlayed) return;
        hintPlayed = true;
        RecognitionSounds.EnqueueHelp(runtime, SceneIndex, nameof(MemorySceneView));
    }

    private void OnShowcaseDone()
    {
    }

    private void OnScrollingStart()
    {
        Reset();
    }
}
