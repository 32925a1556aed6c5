using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Scenes;

/// <summary>
/// The frame of the timed round games: a warm-up on the visible timer, then the playing time split into equal
/// slots, each played at a level chosen by how the previous slot went, an offer of 15 more seconds for an
/// advertisement, and the end dialog with stars and the high score.
/// </summary>
/// <remarks>
/// One game: Reset (IDLE) → the play-start animation calls <see cref="OnPlayStartAnimationDone"/> (WARMUP) →
/// PLAYING slot after slot → CONFIRMATION (continue dialog) → OVERTIME → DONE, which reports the play done to the
/// flow controller. Each slot: Enable, Tick while its time lasts, IsDone until true, Disable, GetNextRoundIncrement
/// (not after the last slot). The timer runs from the warm-up on, also while a slot waits for its round to be done.
/// </remarks>
public abstract class RoundBasedSceneView : SceneViewBase
{
    public enum GameState
    {
        IDLE = 0,
        WARMUP = 1,
        PLAYING = 2,
        CONFIRMATION = 3,
        OVERTIME = 4,
        DONE = 5,
    }

    /// <summary>Seconds the accepted continue offer gives.</summary>
    public const float OvertimeSeconds = 15f;

    /// <summary>Under calm play the playing time is this many times longer.</summary>
    public const float CalmTimeFactor = 2f;

    public TimerView? timerView;
    public NumberView? scoreView;
    public RoundBasedContinueDialogView? continueDialogView;
    public RoundBasedEndGameDialogView? endGameDialogView;
    public int currentRoundIndex;

    /// <summary>A key of the catalog's image map: the game's icon in the end dialog.</summary>
    public string iconName = "";

    public GameState gameState;
    public float actionTimer;
    public float warmupTime = 3f;
    public float playingTime = 60f;
    public float roundTime;
    public int completedRoundCount;
    public int starCount;

    /// <summary>Calm play, read at each reset: longer time, slower pieces, no extra-time offer, no score to lose.</summary>
    public bool calm;

    private Action<bool>? continueDecision;

    /// <summary>The game's name, the prefix of its high-score key.</summary>
    public abstract string GameSceneName { get; }

    /// <summary>Whose high score the game keeps: each edition has its own, as its letters are another game.</summary>
    public string HighscoreGame
    {
        get => GameSceneName + "_" + ContentPaths.EditionName(Catalog.language);
    }

    /// <summary>The levels in increasing difficulty; never empty.</summary>
    public abstract IRoundBasedRound[] GameRounds { get; }

    public IRoundBasedRound currentRound => GameRounds[currentRoundIndex];

    /// <summary>Seconds left of the slot being played (0 outside play): a round sends nothing that could not leave before it ends.</summary>
    public float SlotTimeLeft => gameState is GameState.PLAYING or GameState.OVERTIME ? MathF.Max(0f, actionTimer) : 0f;

    /// <summary>The score, shown by the score view, which counts towards it.</summary>
    public int Score
    {
        get => scoreView?.Value ?? 0;
        set
        {
            if (scoreView != null) scoreView.Value = value;
        }
    }

    /// <summary>The playing time of this game: doubled under calm play.</summary>
    public float EffectivePlayingTime => calm ? playingTime * CalmTimeFactor : playingTime;

    /// <summary>Speed of thrown and drifting pieces relative to normal play.</summary>
    public float PieceSpeedFactor => calm ? 2f / 3f : 1f;

    /// <summary>The run's generator for single draws and ranges (repeatable under a seed).</summary>
    public Engine.IRandom Draws => runtime.Random;

    public abstract bool ShouldDisplayContinueDialog();

    private Services.AdManager ads = null!;

    protected override void Awake()
    {
        base.Awake();
        ads = Require<Services.AdManager>();
    }

    public override void Reset()
    {
        calm = RoundGameCalm.IsOn(runtime);
        if (calm) Log.Info("Calm play: twice the time, slower pieces, the stars only");
        var rounds = GameRounds;
        if (rounds.Length == 0) Log.Error(GetType().Name + ": no rounds; the game cannot run");
        var time = EffectivePlayingTime;
        timerView?.Setup(time);
        starCount = 0;
        roundTime = rounds.Length > 0 ? time / rounds.Length : time;
        scoreView?.ForceSetValue(0);
        currentRoundIndex = 0;
        completedRoundCount = 0;
        SetGameState(GameState.IDLE);
        foreach (var round in rounds)
        {
            if (round is EmitBasedGameRound emitting)
            {
                emitting.owner = this;
                emitting.periodScale = 1f / PieceSpeedFactor;
            }
            round.Reset();
        }
        continueDialogView?.Hide();
        endGameDialogView?.Close();
    }

    public void SetGameState(GameState s)
    {
        Log.Info("Set stage: " + StateName(s));
        gameState = s;
        switch (s)
        {
            case GameState.WARMUP:
                timerView?.Begin();
                actionTimer = warmupTime;
                break;
            case GameState.PLAYING:
                actionTimer = roundTime;
                currentRound.Enable();
                break;
            case GameState.CONFIRMATION:
                continueDecision ??= OnContinueDecision;
                if (continueDialogView != null) continueDialogView.Setup(continueDecision);
                else OnContinueDecision(false);
                break;
            case GameState.OVERTIME:
                actionTimer = OvertimeSeconds;
                timerView?.AddTime(OvertimeSeconds);
                currentRound.Enable();
                break;
            case GameState.DONE:
                EndGame();
                break;
        }
    }

    /// <summary>The view's play-start animation has ended: the warm-up begins.</summary>
    public virtual void OnPlayStartAnimationDone()
    {
        Log.Info("OnPlayStartAnimationDone");
        SetGameState(GameState.WARMUP);
    }

    /// <summary>The stars the end dialog shows, from the stars the slots earned.</summary>
    public virtual int GetFinalStarCount(int count) => count;

    protected override void Update()
    {
        var dt = runtime.Time.deltaTime;
        switch (gameState)
        {
            case GameState.WARMUP:
                actionTimer -= dt;
                if (actionTimer > 0f) return;
                Log.Info("Warm up done. Starting to play.");
                SetGameState(GameState.PLAYING);
                return;
            case GameState.PLAYING:
                StepPlaying(dt);
                return;
            case GameState.OVERTIME:
                if (!SlotOver(dt)) return;
                Log.Info("Overtime completed. Wraping up.");
                SetGameState(GameState.DONE);
                return;
        }
    }

    /// <summary>Ticks the current round while the slot's time lasts; true once the time is up and the round is done (it is then disabled).</summary>
    private bool SlotOver(float dt)
    {
        actionTimer -= dt;
        if (actionTimer > 0f)
        {
            currentRound.Tick(dt);
            return false;
        }
        if (!currentRound.IsDone) return false;
        currentRound.Disable();
        return true;
    }

    private void StepPlaying(float dt)
    {
        if (!SlotOver(dt)) return;
        Log.Info("Round " + currentRoundIndex + " time up.");
        completedRoundCount++;
        var rounds = GameRounds;
        if (completedRoundCount < rounds.Length)
        {
            actionTimer = MathF.Min(roundTime, timerView?.time ?? roundTime);
            var inc = currentRound.GetNextRoundIncrement();
            if (inc > 0) starCount += inc;
            currentRoundIndex = Math.Clamp(currentRoundIndex + inc, 0, rounds.Length - 1);
            Log.Info("Moving to round: " + currentRoundIndex);
            currentRound.Enable();
            return;
        }
        Log.Info("Completed " + completedRoundCount + " rounds.");
        var adAvailable = ads.IsRewardVideoAvailable || ads.IsInterstitialAvailable;
        // Calm play already has twice the time and nothing to lose: it is not offered more for an advertisement.
        SetGameState(!calm && ShouldDisplayContinueDialog() && adAvailable ? GameState.CONFIRMATION : GameState.DONE);
    }

    /// <summary>The continue dialog's answer: true plays 15 more seconds, false ends the game.</summary>
    public void OnContinueDecision(bool playOn)
    {
        if (gameState != GameState.CONFIRMATION)
        {
            Log.Warning("Ignoring a continue decision in stage " + StateName(gameState));
            return;
        }
        if (playOn)
        {
            Log.Info("User requested to continue.");
            SetGameState(GameState.OVERTIME);
        }
        else
        {
            Log.Info("User decided not to continue.");
            SetGameState(GameState.DONE);
        }
    }

    private void EndGame()
    {
        var settings = Settings;
        var score = Score;
        var newHighscore = false;
        // Calm play keeps no score that could be beaten or lost.
        if (!calm && settings != null)
        {
            var game = HighscoreGame;
            AdoptUnscopedHighscore(settings, game);
            var best = settings.GetSavedValue(game, "Highscore", 0);
            newHighscore = best < score;
            if (newHighscore) settings.SetSavedValue(game, "Highscore", score);
        }
        var stars = GetFinalStarCount(starCount);
        starCount = stars;
        endGameDialogView?.Setup(score, newHighscore, stars, iconName, calm);
        sceneState.OnPlayDone();
    }

    /// <summary>
    /// High scores were once kept for the whole install. Such a record belongs to the edition the install starts
    /// with, where the child earned it: it becomes that edition's own the first time that edition ends a game, and
    /// no other edition takes it over.
    /// </summary>
    private void AdoptUnscopedHighscore(SettingsManager settings, string game)
    {
        var prefs = settings.preferences;
        var old = GameSceneName + "_Highscore";
        if (!prefs.HasKey(old) || prefs.HasKey(game + "_Highscore")) return;
        if (Services.ParentPreferences.StartEdition(Env) != ContentPaths.EditionName(Catalog.language)) return;
        settings.SetSavedValue(game, "Highscore", prefs.GetInt(old, 0));
        prefs.DeleteKey(old);
        Log.Info("High score of " + GameSceneName + " kept as this edition's: " + prefs.GetInt(game + "_Highscore", 0));
    }

    public override void OnScrollingStart() => endGameDialogView?.Close();

    /// <summary>Shows the isolated form of <paramref name="letter"/> on the target-letter card.</summary>
    protected void ShowTargetLetter(Image? image, Letter letter)
    {
        var catalog = Catalog;
        if (image != null && catalog != null && catalog.TryGetSetting(letter, out var setting))
            image.sprite = PictureCache.Load(setting.isolatedImage, TargetLetterPx);
    }

    /// <summary>Pixels of the target letter's picture on its card.</summary>
    public const int TargetLetterPx = 160;

    public static string StateName(GameState s) => s switch
    {
        GameState.IDLE => "IDLE",
        GameState.WARMUP => "WARMUP",
        GameState.PLAYING => "PLAYING",
        GameState.CONFIRMATION => "CONFIRMATION",
        GameState.OVERTIME => "OVERTIME",
        GameState.DONE => "DONE",
        _ => ((int)s).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
