using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// The matching game: six balloons show three letters, each once standing alone (balloons 0 to 2) and once
/// word-initial (balloons 3 to 5). A line drawn from a balloon to its partner pops both; the sixth pop ends the
/// activity. When the child is idle the hint hand draws the first open pair.
/// </summary>
/// <remarks>Like tracing, not a <see cref="SceneViewBase"/>: it joins the flow controller's events and drives the hint hand itself.</remarks>
public sealed class MatchingSceneView : Component
{
    public enum State
    {
        SCROLLING = 0,
        MATCHING = 1,
        SHOWCASE = 2,
    }

    public const string StateParameter = "State";

    /// <summary>Letters in one game; each has two balloons.</summary>
    public const int LetterCount = 3;

    /// <summary>Elements 0 to 2 carry the letters standing alone, 3 to 5 their word-initial forms.</summary>
    public BalloonView[] balloons = [];

    /// <summary>Body colours, at least one per balloon; shuffled for every game.</summary>
    public Color[] balloonColors = [];

    public SceneState? sceneState;
    public Animator? animator;

    /// <summary>Says the letter of a pressed balloon.</summary>
    public AudioSource? audioSource;

    private SeededRandom random = new(1);
    private readonly SeededRandom lookAhead = new(1);
    private bool hintPlayed;
    private bool isIdle;
    private bool subscribed;
    private readonly Vector3[] waypoints = new Vector3[2];
    private readonly int[] placeAlone = [0, 1, 2];
    private readonly int[] placeInitial = [3, 4, 5];

    public int poppedBalloonCount { get; private set; }

    /// <summary>The flow's phase in this view's numbering: scrolling until the flow first plays.</summary>
    public State state => sceneState == null || !sceneState.HasStarted ? State.SCROLLING : (State)(int)SceneViewBase.ViewNumber(sceneState.state);

    public int SceneIndex { get; private set; } = -1;

    /// <summary>True enables the hint hand (it starts waiting unless already on); false switches it off at once.</summary>
    public bool IsIdle
    {
        get => isIdle;
        set
        {
            isIdle = value;
            var hand = sceneState?.helpingHand;
            if (hand == null) return;
            if (value) hand.Enable();
            else hand.Disable();
        }
    }

    private GameSettings gameSettings = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
    }

    protected override void Start()
    {
        random = runtime.Random.Fork();
        SceneIndex = SceneIndexes.Matching;
        Reset();
        DrawColoursAhead();
        if (sceneState != null)
        {
            sceneState.phaseChanged += FollowPhase;
            sceneState.onPlayStart += OnPlayStart;
            sceneState.onShowcaseStart += OnShowcaseStart;
            sceneState.onScrollingStart += OnScrollingStart;
            subscribed = true;
        }
        else Log.Error("MatchingSceneView: no flow controller");
        IsIdle = true;
        if (sceneState?.helpingHand != null) sceneState.helpingHand.GetWaypointsFn = GetHelpingHandWaypoints;
    }

    protected override void OnDestroy()
    {
        if (!subscribed || sceneState == null) return;
        sceneState.phaseChanged -= FollowPhase;
        sceneState.onPlayStart -= OnPlayStart;
        sceneState.onShowcaseStart -= OnShowcaseStart;
        sceneState.onScrollingStart -= OnScrollingStart;
    }

    /// <summary>Three new letters on freshly coloured, whole balloons.</summary>
    public void Reset()
    {
        poppedBalloonCount = 0;
        var catalog = gameSettings;
        if (catalog == null)
        {
            Log.Error("MatchingSceneView: no catalog; no letters");
            return;
        }
        var letters = GameSettings.RandomSelection(random, catalog.LetterSettings, LetterCount);
        var colors = GameSettings.Shuffle(random, balloonColors);
        for (var i = 0; i < balloons.Length; i++)
        {
            if (colors.Length > 0) balloons[i].Color = colors[i % colors.Length];
            balloons[i].Reset();
        }
        var alone = GameSettings.Shuffle(random, placeAlone);
        var initial = GameSettings.Shuffle(random, placeInitial);
        for (var i = 0; i < letters.Length && i < alone.Length; i++)
        {
            var setting = letters[i];
            var sound = RecognitionSounds.LetterSound(runtime, setting);
            Deal(alone[i], setting, setting.isolatedImage, sound);
            Deal(initial[i], setting, setting.beginningImage, sound);
        }
        IsIdle = true;
        DrawNextLettersAhead(catalog);
    }

    /// <summary>
    /// Every body colour's balloon, medal and burst, drawn on the run's worker: a deal paints the balloons in some of
    /// the colours, and one not drawn yet would be drawn in the frame of its deal.
    /// </summary>
    private void DrawColoursAhead()
    {
        var sizes = new List<(int Body, int Medal)>();
        foreach (var b in balloons)
            if (!sizes.Contains((b.bodyPx, b.MedalPx))) sizes.Add((b.bodyPx, b.MedalPx));
        var colours = (Color[])balloonColors.Clone();
        runtime.RunAhead("Drawing the balloons' colours ahead", () =>
        {
            foreach (var c in colours)
                foreach (var (body, medal) in sizes)
                {
                    BalloonArt.Body(c, body);
                    BalloonArt.Burst(c, (int)(body * 1.3f));
                    Art.Shapes.Pill(medal, medal, c);
                }
        });
    }

    /// <summary>
    /// The letters the next deal picks, drawn on the run's worker while this one is played: only a deal draws from
    /// this game's generator, so a copy of it gives the same pick.
    /// </summary>
    private void DrawNextLettersAhead(GameSettings catalog)
    {
        lookAhead.CopyFrom(random);
        var next = GameSettings.RandomSelection(lookAhead, catalog.LetterSettings, LetterCount);
        var pictures = new List<(string?, int)>(next.Length * 2);
        // The deal shuffles the balloons of each kind, so the letters are drawn at each size a balloon of the kind has.
        foreach (var setting in next)
        {
            AddAtEverySize(pictures, setting.isolatedImage, placeAlone);
            AddAtEverySize(pictures, setting.beginningImage, placeInitial);
        }
        PicturesAhead.Draw(runtime, pictures);
    }

    private void AddAtEverySize(List<(string?, int)> pictures, string picture, int[] slots)
    {
        var start = pictures.Count;
        foreach (var slot in slots)
        {
            if (slot >= balloons.Length) continue;
            var entry = (picture, balloons[slot].letterPx);
            if (pictures.IndexOf(entry, start) < 0) pictures.Add(entry);
        }
    }

    private void Deal(int slot, LetterSetting setting, string picture, AudioClip? sound)
    {
        if (slot >= balloons.Length) return;
        var b = balloons[slot];
        b.letter = setting.letter;
        b.letterImage = PictureCache.Load(picture, b.letterPx);
        b.sound = sound;
    }

    /// <summary>A balloon popped; the sixth completes the activity.</summary>
    public void HandleBalloonPop()
    {
        poppedBalloonCount++;
        if (poppedBalloonCount == balloons.Length) sceneState?.OnPlayDone();
    }

    /// <summary>The first open pair: the earliest unmatched balloon, then its partner.</summary>
    public Vector3[] GetHelpingHandWaypoints()
    {
        for (var a = 0; a < balloons.Length; a++)
        {
            var first = balloons[a];
            if (first.Matched) continue;
            for (var b = a + 1; b < balloons.Length; b++)
            {
                var second = balloons[b];
                if (second.Matched || second.letter != first.letter) continue;
                var p = first.transform.position;
                var q = second.transform.position;
                waypoints[0] = new Vector3(p.X, p.Y, 0f);
                waypoints[1] = new Vector3(q.X, q.Y, 0f);
                return waypoints;
            }
        }
        return [];
    }

    // The view's animation follows the flow's phase, in its own numbering.
    private void FollowPhase(SceneState.State phase) => animator?.SetInteger(StateParameter, (int)SceneViewBase.ViewNumber(phase));

    private void OnPlayStart()
    {
        if (hintPlayed) return;
        hintPlayed = true;
        RecognitionSounds.EnqueueHelp(runtime, SceneIndex, nameof(MatchingSceneView));
    }

    private void OnShowcaseStart()
    {
        IsIdle = false;
    }

    private void OnScrollingStart()
    {
        Reset();
    }
}
