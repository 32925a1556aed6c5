using System.Collections;
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// The spelling train: a word's picture and text, a train that drives in with one empty wagon per letter, and the
/// word's letters as loose pieces. Each piece dragged onto a wagon of its letter is loaded; with the whole word on
/// board the train whistles and leaves, and the activity is done.
/// </summary>
public sealed class SpellingSceneView : SceneViewBase
{
    /// <summary>Draws before giving up on finding a word that fits the train.</summary>
    public const int SampleTries = 10;

    public SpellingSceneTrainView? trainView;

    /// <summary>Shows the current word's picture.</summary>
    public Image? targetImage;

    /// <summary>The letter pieces; piece i carries the word's i-th letter.</summary>
    public SpellingSceneLetterView[] letterViews = [];

    /// <summary>Shows the current word's text.</summary>
    public RtlText? targetSpelling;

    /// <summary>Lies over the word; says the word.</summary>
    public Button? targetSpellingButton;

    /// <summary>Seconds between two idle pulses of a letter piece.</summary>
    public float pulsePeriodSeconds = 3f;

    public float pulseTimer;

    /// <summary>The train's wagons in reading order, taken at each reset.</summary>
    public SpellingSceneWagonView[] orderedWagons = [];

    public int matchCount;

    public int targetMatchCount;

    /// <summary>The current word.</summary>
    public WordSample? sample;

    /// <summary>Side of the letter pictures in pixels.</summary>
    public int letterPicturePixels = 122;

    /// <summary>Side of the word picture in pixels.</summary>
    public int targetPicturePixels = 300;

    private readonly Vector3[] waypoints = new Vector3[2];
    private WordSample? nextSample;
    private SpellingSceneLetterView[] pulseCandidates = [];
    private AudioClip? shortSound;
    private bool trainArrived;

    /// <summary>Every letter of the word is on the train.</summary>
    public bool AllLoaded => targetMatchCount > 0 && matchCount >= targetMatchCount;

    /// <summary>The train has stopped on screen and the pieces may move.</summary>
    public bool TrainArrived => trainArrived;

    protected override void Start()
    {
        pulseCandidates = new SpellingSceneLetterView[letterViews.Length];
        base.Start();
        if (targetSpellingButton != null) targetSpellingButton.onClick += OnTargetSpellingClick;
    }

    public override void Reset()
    {
        SceneIndex = SceneIndexes.Spelling;
        IsIdle = false;
        trainArrived = false;
        for (var i = 0; i < letterViews.Length; i++)
        {
            letterViews[i].Init();
            letterViews[i].Disable();
        }
        trainView?.Reset();
        matchCount = 0;
        targetMatchCount = 0;
        sample = GetRandomWordSample();
        if (sample == null || trainView == null)
        {
            orderedWagons = [];
            return;
        }
        var catalog = Catalog;
        var env = Env;
        if (targetImage != null)
        {
            targetImage.sprite = PictureCache.Load(sample.image, targetPicturePixels);
            targetImage.enabled = true;
        }
        if (targetSpelling != null) targetSpelling.text = sample.text;
        shortSound = env?.LoadSceneClip(sample.shortSound);

        var spelling = sample.spelling;
        var n = spelling.Length;
        for (var i = 0; i < n; i++) trainView.wagons[i].Enable();
        var reading = trainView.OrderedWagons;
        orderedWagons = new SpellingSceneWagonView[reading.Count];
        for (var i = 0; i < reading.Count; i++) orderedWagons[i] = reading[i];
        for (var i = 0; i < n && i < orderedWagons.Length; i++) orderedWagons[i].SetLetterAndMode(spelling[i].letter, spelling[i].mode);

        for (var i = 0; i < n && i < letterViews.Length; i++)
        {
            var piece = letterViews[i];
            piece.Enable();
            piece.Reset();
            piece.spellingScene = this;
            var texture = catalog != null ? spelling[i].GetTexture(catalog) : null;
            var sound = catalog != null ? spelling[i].GetSound(catalog) : null;
            piece.SetLetter(spelling[i].letter, spelling[i].mode,
                texture != null ? PictureCache.Load(texture, letterPicturePixels) : null,
                sound != null ? env?.LoadSceneClip(sound) : null);
            for (var w = 0; w < trainView.wagons.Length; w++)
            {
                var wagon = trainView.wagons[w];
                if (wagon.IsEnabled && wagon.letter == piece.letter && wagon.letterMode == piece.letterMode) piece.AddTraget(wagon);
            }
        }
        targetMatchCount = n;
    }


    /// <summary>
    /// The word for the next round: the one drawn and made ready during the celebration, else the first of up to
    /// ten draws from the sample deck whose word fits the train; none when none fits.
    /// </summary>
    public WordSample? GetRandomWordSample()
    {
        if (nextSample != null)
        {
            var ready = nextSample;
            nextSample = null;
            return ready;
        }
        return DrawWordSample();
    }

    private WordSample? DrawWordSample()
    {
        var settings = Settings;
        var capacity = trainView?.wagons.Length ?? 0;
        if (settings != null)
        {
            for (var i = 0; i < SampleTries; i++)
            {
                var drawn = settings.GetRandomSample().sample;
                if (drawn.spelling.Length > 0 && drawn.spelling.Length <= capacity) return drawn;
            }
        }
        Log.Error("Unable to find sample after 10 tries");
        return null;
    }

    public override void HandlePlayStart()
    {
        base.HandlePlayStart();
        Sound.EnqueSequentialClip(shortSound);
        if (targetSpellingButton != null) targetSpellingButton.interactable = true;
    }

    /// <summary>The play-start animation is over: the train drives in.</summary>
    public void OnPlayStartAnimationDone()
    {
        if (sample == null || trainView == null) return;
        trainView.MoveOnScreen(OnTrainArrived);
    }

    private void OnTrainArrived()
    {
        trainArrived = true;
        EnableLettersMove(true);
    }

    public void EnableLettersMove(bool enable)
    {
        for (var i = 0; i < letterViews.Length; i++) letterViews[i].MoveEnabled = enable;
        IsIdle = enable;
        pulseTimer = pulsePeriodSeconds;
    }

    /// <summary>A piece has been attached to the train.</summary>
    public void HandleMatch()
    {
        matchCount++;
        if (matchCount < targetMatchCount)
        {
            if (trainView?.locomotive != null) trainView.locomotive.SmokeIntensity = matchCount;
            return;
        }
        trainView?.MoveOffScreen(TrainOffScreen);
        IsIdle = false;
        if (targetSpellingButton != null) targetSpellingButton.interactable = false;
    }

    /// <summary>The celebration: meanwhile the next word is drawn and its pictures and sounds made ready, a little per frame.</summary>
    public override void OnShowcaseStart()
    {
        base.OnShowcaseStart();
        nextSample = DrawWordSample();
        if (nextSample != null) StartCoroutine(MakeReady(nextSample));
    }

    private IEnumerator MakeReady(WordSample word)
    {
        // The word's picture and its letters' pictures are drawn on the run's worker, so the celebration keeps its
        // pace; as the run's own work it reads the run's content (a parent's picture first) and keeps what it drew in
        // the run's cache. The references are read here, from the catalog, on the main thread.
        var catalog = Catalog;
        var letters = new List<string>(word.spelling.Length);
        for (var i = 0; i < word.spelling.Length; i++)
            if (word.spelling[i].GetTexture(catalog) is { } texture) letters.Add(texture);
        var pictureSize = targetPicturePixels;
        var letterSize = letterPicturePixels;
        // The word as the target spelling will write it, keyed from the component as it is; the worker only rasterises.
        TextKey? spelling = targetSpelling != null && !string.IsNullOrEmpty(word.text) ? targetSpelling.KeyFor(word.text) : null;
        var picture = runtime.RunAhead("Drawing the next word's pictures", () =>
        {
            // The biggest first: the picture, then the word, then the letters' cards.
            var drawn = PictureCache.Load(word.image, pictureSize);
            if (spelling is { } key) TextRasterizer.Get(key);
            foreach (var texture in letters) PictureCache.Load(texture, letterSize);
            return drawn;
        });
        while (!picture.IsCompleted) yield return null;
        var env = Env;
        env.LoadSceneClip(word.shortSound);
        for (var i = 0; i < word.spelling.Length; i++)
        {
            yield return null;
            var sound = word.spelling[i].GetSound(catalog);
            if (sound != null) env.LoadSceneClip(sound);
        }
    }

    public void TrainOffScreen()
    {
        Log.Info("Train moved off screen");
        if (sample is { spelling.Length: > 0 }) Recorder.WordBuilt(sample.spelling[0].letter);
        sceneState.OnPlayDone();
    }

    public void OnTargetSpellingClick() => Sound.PlayOneShot(shortSound);

    protected override void Update()
    {
        if (!IsIdle) return;
        pulseTimer -= runtime.Time.deltaTime;
        if (pulseTimer > 0f) return;
        pulseTimer = pulsePeriodSeconds;
        var count = 0;
        for (var i = 0; i < letterViews.Length; i++)
            if (letterViews[i].IsEnabled && !letterViews[i].Matched) pulseCandidates[count++] = letterViews[i];
        if (count > 0) pulseCandidates[runtime.Random.Range(0, count)].Pulse();
    }

    public override Vector3[] GetHelpingHandWaypoints()
    {
        SpellingSceneWagonView? wagon = null;
        for (var i = 0; i < orderedWagons.Length; i++)
            if (!orderedWagons[i].Matched) { wagon = orderedWagons[i]; break; }
        if (wagon == null) return [];
        for (var i = 0; i < letterViews.Length; i++)
        {
            var piece = letterViews[i];
            if (piece.Matched || !piece.HasTarget(wagon)) continue;
            var from = piece.GetClickWorldPosition();
            var to = wagon.DropPoint;
            waypoints[0] = new Vector3(from.X, from.Y, 0f);
            waypoints[1] = new Vector3(to.X, to.Y, 0f);
            return waypoints;
        }
        return [];
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (targetSpellingButton != null) targetSpellingButton.onClick -= OnTargetSpellingClick;
    }
}
