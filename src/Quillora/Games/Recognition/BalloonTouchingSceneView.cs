using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// The balloon game: letter balloons rise in swaying columns and the child pops those that carry the target letter
/// shown at the top. Each right pop fills a star; when the row is full every balloon pops and the activity is done.
/// A wrong balloon only wobbles.
/// </summary>
public sealed class BalloonTouchingSceneView : RegonitionSceneViewBase
{
    /// <summary>Makes a fresh balloon under a parent (the scene's template).</summary>
    public Func<Transform, BalloonTouchView>? balloonTemplate;

    public Color[] balloonColors = BalloonArt.Colors;
    public float balloonSpawnPeriod = 1.1f;
    public float initialSpawnY = 7.4f;
    public float balloonSpacing = 2.1f;
    public int balloonOffsetMin = 1, balloonOffsetMax = 7;
    public Transform? balloonContainer;
    public Image? targetLetterImage;
    public int targetFreqMin = 1, targetFreqMax = 3;
    public int letterPoolSize = 5;
    public float sampleSoundDelay = 1.2f;
    public StarsView? starsView;
    public Image? sampleImage;
    public RtlText? sampleText;

    /// <summary>Balloons made ahead at the first game, about as many as are out at once.</summary>
    public int warmBalloons = 12;

    /// <summary>Other-letter balloons still to come before the next target balloon; carries over between games.</summary>
    public int targetFreq;

    /// <summary>The last column number used.</summary>
    public int offset;

    public float spawnTimer;
    public bool started;
    public Letter[] letters = [];

    private Letter target;
    private LetterMode targetMode;
    private WordSample? sample;

    // Balloons that rose away wait here to be released again.
    private readonly Stack<BalloonTouchView> spare = new();
    private readonly List<BalloonTouchView> live = new(32);
    // The sounds of the letters in play, looked up once per game rather than at every balloon.
    private readonly Dictionary<Letter, AudioClip?> clips = [];
    private Action<BalloonTouchView>? recycle;
    private int released;

    public Letter targetLetter => target;

    public LetterMode targetLetterMode => targetMode;

    public WordSample? targetLetterWordSample => sample;

    /// <summary>Balloons under the container that are out (rising, shaking or popped).</summary>
    public IReadOnlyList<BalloonTouchView> Balloons => live;

    public override void Reset()
    {
        started = false;
        SceneIndex = SceneIndexes.Balloon;
        var selection = GetRandomLetterSelection(letterPoolSize);
        var catalog = Catalog;
        if (selection.Count == 0 || catalog == null) return;
        target = selection[0];
        selection.RemoveAt(0);
        letters = [.. selection];
        clips.Clear();
        clips[target] = LetterClip(target);
        foreach (var other in letters) clips[other] = LetterClip(other);
        targetMode = GetRandomLetterMode();
        var setting = catalog.GetSetting(target);
        TargetBanner.ShowLetter(targetLetterImage, setting, targetMode);
        sample = setting.GetRandomWordSample(runtime.Random);
        TargetBanner.ShowSample(sampleImage, sampleText, sample);
        WarmUp(catalog);
        if (starsView != null) starsView.Count = 0;
        // Made once and thrown away: a fresh visit draws its first gap here, so the first balloons carry other letters.
        NextLetter();
        starsView?.Fade(0f, 0f);
        IsIdle = false;
    }

    // Behind the covering transition or at the end of the scroll: make the balloons and have this game's pictures
    // drawn, so that releasing a balloon later costs nothing.
    private void WarmUp(GameSettings catalog)
    {
        if (balloonContainer == null || balloonTemplate == null) return;
        while (spare.Count + live.Count < warmBalloons) Recycle(balloonTemplate(balloonContainer));
        var probe = spare.Count > 0 ? spare.Peek() : live[0];
        foreach (var c in balloonColors)
        {
            runtime.Scenes.Active.HoldReady(BalloonArt.Body(c, probe.bodyPx));
            runtime.Scenes.Active.HoldReady(BalloonArt.Burst(c, probe.BurstPx));
        }
        // The letters on the worker: the first balloon rises a moment after play starts, and takes its letter from the cache.
        var pictures = new List<(string?, int)>(letters.Length + 1) { (TargetBanner.LetterPicture(catalog.GetSetting(target), targetMode), probe.letterPx) };
        foreach (var other in letters)
            if (catalog.TryGetSetting(other, out var s)) pictures.Add((TargetBanner.LetterPicture(s, targetMode), probe.letterPx));
        PicturesAhead.Draw(runtime, pictures);
    }

    /// <summary>The letter of the next balloon: a run of other letters, then the target.</summary>
    public Letter NextLetter()
    {
        if (targetFreq != 0)
        {
            targetFreq--;
            return letters.Length > 0 ? GameSettings.RandomElement(runtime.Random, letters) : target;
        }
        targetFreq = runtime.Random.Range(targetFreqMin, targetFreqMax);
        return target;
    }

    public override void OnPlayStartAnimationDone()
    {
        Log.Info("OnPlayStartAnimationDone");
        spawnTimer = 0f;
        started = true;
        starsView?.Fade(1f, 1f);
    }

    protected override void Update()
    {
        if (!started) return;
        spawnTimer -= runtime.Time.deltaTime;
        if (spawnTimer > 0f) return;
        Release();
        // The next waits a full period plus what this one came late by.
        spawnTimer = balloonSpawnPeriod - spawnTimer;
    }

    /// <summary>Lets the next balloon go from below the screen, in the next column.</summary>
    public BalloonTouchView? Release()
    {
        var catalog = Catalog;
        if (balloonContainer == null || catalog == null) return null;
        var balloon = spare.Count > 0 ? spare.Pop() : balloonTemplate?.Invoke(balloonContainer);
        if (balloon == null) return null;
        balloon.transform.position = new Vector2(0f, -initialSpawnY);
        balloon.transform.localRotation = 0f;
        balloon.DrawMotion();
        balloon.Reset();
        balloon.letter = NextLetter();
        balloon.letterMode = targetMode;
        balloon.color = GameSettings.RandomElement(runtime.Random, balloonColors);
        balloon.started = true;
        balloon.sceneView = this;
        balloon.SetSortingOrder(4 * (released++ % 64));
        recycle ??= Recycle;
        balloon.recycle = recycle;
        offset += runtime.Random.Range(1, 4);
        if (offset > balloonOffsetMax) offset = balloonOffsetMin;
        balloon.offset = balloonSpacing * offset * (catalog.IsRtl ? 1f : -1f);
        balloon.SetLetterPicture(catalog);
        balloon.letterSound = clips.GetValueOrDefault(balloon.letter);
        live.Add(balloon);
        return balloon;
    }

    // Parked far below the screen rather than deactivated, so taking it out again costs nothing.
    private void Recycle(BalloonTouchView balloon)
    {
        live.Remove(balloon);
        balloon.transform.position = new Vector2(0f, -initialSpawnY - ParkDepth);
        spare.Push(balloon);
    }

    /// <summary>How far below the release point a balloon waits to be released again.</summary>
    public const float ParkDepth = 20f;

    public override void HandleBalloonTouch(BalloonTouchView balloon)
    {
        Recorder.Picked(target, balloon.letter == target);
        if (balloon.letter != target)
        {
            balloon.Shake();
            return;
        }
        balloon.Pop();
        Sound.PlayOneShot(balloon.letterSound);
        if (starsView == null) return;
        starsView.Count += 1;
        Punch(starsView.Count - 1);
        if (starsView.IsFull) Stop();
    }

    private static readonly AnimationCurve PunchCurve = AnimationCurve.Polyline((0f, 0f), (0.5f, 1.15f), (1f, 1f));

    // The star just earned swells and settles, so the child sees where the pop went.
    private void Punch(int slot)
    {
        if (starsView == null || slot < 0 || slot >= starsView.stars.Length || starsView.stars[slot] == null) return;
        var t = starsView.stars[slot].transform;
        t.localScale = new Vector2(1.6f, 1.6f);
        Tween.To(t, static x => x.localScale.X, static (x, v) => x.localScale = new Vector2(v, v), 1f, 0.35f, PunchCurve, this);
    }

    /// <summary>No more balloons; every balloon out pops; the stars fade; the activity is done.</summary>
    public void Stop()
    {
        started = false;
        for (var i = 0; i < live.Count; i++) live[i].Pop();
        starsView?.Fade(0f, 1f);
        sceneState.OnPlayDone();
    }

    public override void HandlePlayStart()
    {
        base.HandlePlayStart();
        QueueLetterSound(target);
    }

    public override void OnShowcaseStart()
    {
        base.OnShowcaseStart();
        PlaySampleSoundLater(sample, sampleSoundDelay);
        var probe = spare.Count > 0 ? spare.Peek() : live.Count > 0 ? live[0] : null;
        PicturesAhead.DrawNextDeckLetter(runtime, sampleText, TargetBanner.PicturePx, TargetBanner.LetterPx, probe?.letterPx ?? TargetBanner.LetterPx);
    }

    /// <summary>The balloons move on their own; the hint hand stays off in this game.</summary>
    public override Vector3[] GetHelpingHandWaypoints() => [];
}
