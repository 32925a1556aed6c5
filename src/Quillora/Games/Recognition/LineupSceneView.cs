using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// The lineup game: six balloons stand in a row and the child touches the one with the target letter shown at the
/// top. A wrong balloon wobbles; the right one pops the whole row and ends the activity. Left idle, the hint hand
/// taps on the right balloon.
/// </summary>
public sealed class LineupSceneView : RegonitionSceneViewBase
{
    public const int BalloonCount = 6;

    public Color[] balloonColors = BalloonArt.Colors;
    public Image? sampleImage;
    public RtlText? sampleText;
    public Image? targetLetterImage;
    public float sampleSoundDelay = 1.2f;
    public BalloonTouchView[] balloons = [];
    public Transform? balloonsContainer;
    public float balloonsContainerOffset = 0.5f;

    private Letter target;
    private WordSample? sample;
    private LetterMode targetMode;
    private BalloonTouchView? targetBalloon;
    private readonly Vector3[] waypoint = new Vector3[1];

    public Letter targetLetter => target;

    public WordSample? targetLetterWordSample => sample;

    public LetterMode targetLetterMode => targetMode;

    public BalloonTouchView? TargetBalloon => targetBalloon;

    protected override void Start()
    {
        // The row sits on the left of the middle for right-to-left editions and on the right for English.
        var d = Catalog?.language == Language.ENGLISH ? -balloonsContainerOffset : balloonsContainerOffset;
        if (balloonsContainer != null) balloonsContainer.position = new Vector2(-d, 0f);
        base.Start();
        StartCoroutine(LookUpLetterClips());
    }

    public override void Reset()
    {
        SceneIndex = SceneIndexes.Lineup;
        var catalog = Catalog;
        var selection = GetRandomLetterSelection(BalloonCount);
        if (selection.Count == 0 || catalog == null) return;
        target = selection[0];
        var shuffled = GameSettings.Shuffle(random, selection);
        var mode = GetRandomLetterMode();
        targetMode = mode;
        var setting = catalog.GetSetting(target);
        TargetBanner.ShowLetter(targetLetterImage, setting, mode);
        sample = setting.GetRandomWordSample(runtime.Random);
        TargetBanner.ShowSample(sampleImage, sampleText, sample);
        foreach (var b in balloons) b.gameObject.SetActive(false);
        var colors = GameSettings.RandomSelection(random, balloonColors, balloonColors.Length);
        targetBalloon = null;
        var pictures = new List<(string?, int)>(balloons.Length);
        for (var i = 0; i < balloons.Length && i < shuffled.Count; i++)
        {
            var b = balloons[i];
            b.sceneView = this;
            b.letter = shuffled[i];
            b.letterMode = mode;
            b.color = colors[i % colors.Length];
            b.Reset();
            if (catalog.TryGetSetting(b.letter, out var s)) pictures.Add((TargetBanner.LetterPicture(s, mode), b.letterPx));
            b.letterSound = LetterClip(b.letter);
            if (b.letter == target) targetBalloon = b;
        }
        // The balloons stay hidden until the row puffs up: the worker draws their letters meanwhile.
        PicturesAhead.Draw(runtime, pictures);
        IsIdle = false;
    }

    public override void OnPlayStartAnimationDone()
    {
        Log.Info("OnPlayStartAnimationDone");
        var catalog = Catalog;
        for (var i = 0; i < balloons.Length; i++)
        {
            var b = balloons[i];
            if (catalog != null) b.SetLetterPicture(catalog);
            b.gameObject.SetActive(true);
            // Each balloon puffs up in turn along the row.
            b.transform.localScale = Vector2.Zero;
            Tween.Wait(0.06f * i, b).Then(b.transform, static t => t.localScale.X, static (t, v) => t.localScale = new Vector2(v, v), 1f, 0.4f, Grow);
        }
        IsIdle = true;
    }

    private static readonly AnimationCurve Grow = AnimationCurve.Polyline((0f, 0f), (0.6f, 1.12f), (0.8f, 0.96f), (1f, 1f));

    public override void HandleBalloonTouch(BalloonTouchView balloon)
    {
        Recorder.Picked(target, balloon == targetBalloon);
        if (balloon == targetBalloon)
        {
            Stop();
            return;
        }
        balloon.Shake();
    }

    /// <summary>Every balloon pops and the activity is done.</summary>
    public void Stop()
    {
        for (var i = 0; i < balloons.Length; i++) balloons[i].Pop();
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
        PicturesAhead.DrawNextDeckLetter(runtime, sampleText, TargetBanner.PicturePx, TargetBanner.LetterPx, balloons.Length > 0 ? balloons[0].letterPx : TargetBanner.LetterPx);
    }

    /// <summary>The hand taps on the balloon with the target letter.</summary>
    public override Vector3[] GetHelpingHandWaypoints()
    {
        if (targetBalloon == null || !targetBalloon.gameObject.activeInHierarchy) return [];
        var p = targetBalloon.transform.position;
        waypoint[0] = new Vector3(p.X, p.Y, 0f);
        return waypoint;
    }
}
