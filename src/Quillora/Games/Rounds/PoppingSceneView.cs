using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>
/// The popping game: balloons drift across with balls that carry letters; popping one drops its ball, and a ball
/// that falls into the basket of its letter scores, more for a run of hits. The stars are the share of hits on a
/// scale of five. The letters come from the whole alphabet, one distinct letter per basket.
/// </summary>
public sealed class PoppingSceneView : RoundBasedSceneView
{
    public Transform? balloonsContainer;

    /// <summary>Builds one balloon under the container; set by the scene builder.</summary>
    public Func<Transform, PoppingSceneObjectView>? balloonsTemplate;

    /// <summary>Balloons made before play, so sending them makes no new objects or physics bodies; a busier game makes more.</summary>
    public int balloonPoolSize = 32;
    public PoppingSceneSpawnView? spawnViewLeft;
    public PoppingSceneSpawnView? spawnViewRight;
    public PoppingSceneGameRound[] gameRounds = [];
    public int orderStart = 10;
    public int orderEnd = 50;
    public Color[] colors = [];
    public PoppingSceneBasketView[] baskets = [];
    public int correctAnswerPoints = 10;
    public AnimationCurve streakScoreCurve = AnimationCurve.LinearUnit;
    public int maxStreak = 5;

    public int order;
    public Letter[] letters = [];
    public int CorrectBalloonCount;
    public int CorrectBalloonStreak;
    public int IncorrectBalloonCount;

    /// <summary>The balloon picture of each colour, drawn once by the builder.</summary>
    public Dictionary<Color, Sprite> balloonSprites = [];

    private readonly List<PoppingSceneObjectView> balloons = [];

    public override string GameSceneName => "PoppingScene";

    public override IRoundBasedRound[] GameRounds => gameRounds;

    public PoppingSceneGameRound CurrentRound => gameRounds[currentRoundIndex];

    /// <summary>The world x of the left bunch; negative, the mirror of the right one.</summary>
    public float EmitterOffset => spawnViewLeft?.Position.X ?? -PoppingScene.BunchX;

    /// <summary>Every balloon made so far, flying or parked.</summary>
    public IReadOnlyList<PoppingSceneObjectView> Balloons => balloons;

    public override bool ShouldDisplayContinueDialog() => true;

    public override Vector3[] GetHelpingHandWaypoints() => [];

    protected override void Start()
    {
        base.Start();
        foreach (var round in gameRounds) round.sceneView = this;
        // A colour may first rise rounds later.
        foreach (var sprite in balloonSprites.Values) runtime.Scenes.Active.HoldReady(sprite);
        if (balloonsTemplate == null || balloonsContainer == null) return;
        while (balloons.Count < balloonPoolSize) balloons.Add(balloonsTemplate(balloonsContainer));
    }

    public override void Reset()
    {
        base.Reset();
        SceneIndex = SceneIndexes.Popping;
        IsIdle = false;
        var settings = Settings;
        letters = new Letter[baskets.Length];
        for (var i = 0; i < baskets.Length; i++)
        {
            if (settings == null) break;
            letters[i] = settings.GetRandomLetter();
            baskets[i].TargetLetter = letters[i];
        }
        spawnViewLeft?.Setup(letters, colors, this);
        spawnViewRight?.Setup(letters, colors, this);
        CorrectBalloonCount = 0;
        CorrectBalloonStreak = 0;
        IncorrectBalloonCount = 0;
        order = orderStart;
        // Both forms of every basket's letter are drawn now, not at the first ball of each.
        foreach (var l in letters)
        {
            runtime.Scenes.Active.HoldReady(BallLetter(l, LetterMode.ISOLATED));
            runtime.Scenes.Active.HoldReady(BallLetter(l, LetterMode.BEGINNING));
        }
    }

    /// <summary>A ball's letter picture: the beginning form for BEGINNING, else the isolated form.</summary>
    public Sprite? BallLetter(Letter letter, LetterMode form)
    {
        var catalog = Catalog;
        if (catalog == null || !catalog.TryGetSetting(letter, out var setting)) return null;
        return PictureCache.Load(form == LetterMode.BEGINNING ? setting.beginningImage : setting.isolatedImage, PoppingScene.BallLetterPx);
    }

    public override void OnPlayStartAnimationDone()
    {
        base.OnPlayStartAnimationDone();
        foreach (var basket in baskets) basket.ShowLetter(true);
    }

    public override void OnScrollingStart()
    {
        base.OnScrollingStart();
        FadeOutBaskets();
    }

    public Sprite? BalloonSprite(Color c) => balloonSprites.TryGetValue(c, out var s) ? s : null;

    public Color GetRandomColor() => colors.Length > 0 ? GameSettings.RandomElement(runtime.Random, colors) : Color.White;

    public void SpawnBalloons(int balloonCount, float balloonSpeedMin, float balloonSpeedMax, float balloonAmplitude, bool directionLeft)
    {
        if (balloonCount <= 0 || balloonsContainer == null || letters.Length == 0) return;
        var speed = PieceSpeedFactor;
        for (var i = 0; i < balloonCount; i++)
        {
            var balloon = RentBalloon();
            if (balloon == null) return;
            balloon.sceneView = this;
            balloon.Revive();
            balloon.Speed = runtime.Random.Range(balloonSpeedMin, balloonSpeedMax) * speed;
            var e = EmitterOffset;
            if (directionLeft)
            {
                balloon.PositionOffset = -e;
                balloon.MaxPositionOffsetX = e;
                balloon.Direction = -1f;
            }
            else
            {
                balloon.PositionOffset = e;
                balloon.MaxPositionOffsetX = -e;
                balloon.Direction = 1f;
            }
            balloon.transform.position = new Vector2(balloon.transform.position.X, balloonsContainer.position.Y);
            balloon.SetLetter(GameSettings.RandomElement(runtime.Random, letters), runtime.Random.Range(0, 2) == 0 ? LetterMode.BEGINNING : LetterMode.ISOLATED);
            balloon.Order = GetNextOrder();
            balloon.Color = GetRandomColor();
            balloon.yAmplitude = balloonAmplitude;
            HandleObjectSpawn();
        }
    }

    private PoppingSceneObjectView? RentBalloon()
    {
        foreach (var b in balloons)
            if (!b.IsAlive) return b;
        if (balloonsTemplate == null || balloonsContainer == null) return null;
        var made = balloonsTemplate(balloonsContainer);
        balloons.Add(made);
        return made;
    }

    public void HandleObjectSpawn() => CurrentRound.SpawnedBalloonCount++;

    public void HandleObjectDone(PoppingSceneObjectView.Outcome outcome)
    {
        var round = CurrentRound;
        Log.Info($"Balloon done: {OutcomeName(outcome)} Count: {round.BalloonCount}");
        round.DestroyedBalloondCount++;
        switch (outcome)
        {
            case PoppingSceneObjectView.Outcome.MISS:
                IncorrectBalloonCount++;
                CorrectBalloonStreak = 0;
                break;
            case PoppingSceneObjectView.Outcome.HIT:
                CorrectBalloonCount++;
                CorrectBalloonStreak++;
                var streakScore = (int)(GetStreakFactor(CorrectBalloonStreak) * correctAnswerPoints);
                Log.Info($"Score [streak: {CorrectBalloonStreak}][streak score: {streakScore}]");
                Score += streakScore;
                break;
            case PoppingSceneObjectView.Outcome.ROLLOUT:
                IncorrectBalloonCount++;
                break;
        }
    }

    /// <summary>The level's time is nearly up: its whole balloons float away, so the next level starts on time; they count for nothing.</summary>
    public void ReleaseWholeBalloons()
    {
        foreach (var b in balloons) b.Release();
    }

    /// <summary>Two drawing orders per balloon, cycling through [orderStart, orderEnd).</summary>
    public int GetNextOrder()
    {
        order += 2;
        if (order >= orderEnd) order = orderStart;
        return order;
    }

    public float GetStreakFactor(int count) =>
        streakScoreCurve.Evaluate(maxStreak > 0 ? Math.Clamp(count, 0, maxStreak) / (float)maxStreak : 1f);

    /// <summary>The share of hits among all balloons counted, on a scale of five, rounded up; the frame's count is not used.</summary>
    public override int GetFinalStarCount(int count)
    {
        Log.Info("Correct count: " + CorrectBalloonCount);
        Log.Info("Incorrect count: " + IncorrectBalloonCount);
        var all = CorrectBalloonCount + IncorrectBalloonCount;
        var stars = all > 0 ? (int)MathF.Ceiling(5f * CorrectBalloonCount / all) : 0;
        Log.Info("Star count: " + stars);
        return stars;
    }

    public void FadeInBasket(int index)
    {
        if (index >= 0 && index < baskets.Length) baskets[index].FadeIn();
    }

    public void FadeInSpawnBalloons()
    {
        spawnViewLeft?.FadeIn();
        spawnViewRight?.FadeIn();
    }

    public void FadeOutBaskets()
    {
        foreach (var basket in baskets) basket.FadeOut();
        spawnViewLeft?.FadeOut();
        spawnViewRight?.FadeOut();
    }

    public static string OutcomeName(PoppingSceneObjectView.Outcome o) => o switch
    {
        PoppingSceneObjectView.Outcome.HIT => "HIT",
        PoppingSceneObjectView.Outcome.ROLLOUT => "ROLLOUT",
        PoppingSceneObjectView.Outcome.RELEASED => "RELEASED",
        _ => "MISS",
    };
}
