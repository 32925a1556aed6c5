/*
 * Plays scripted round games in a headless world and checks the timing of slots, levels, stars,
 * high scores, the offer of extra time and the end dialog. ScriptedRoundView.Build takes the
 * playing time, the warm-up and one increment per slot; the tests then step the clock until a game
 * state or a log line appears. Much is judged by the text of log messages, so rewording one in the
 * game breaks tests here. A game passes through WARMUP and PLAYING, then CONFIRMATION if extra
 * time can be offered and OVERTIME if it is accepted, and ends in DONE. Most tests turn
 * advertisements off to go straight to the end.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.Tests.Core;
using GameState = Quillora.Scenes.RoundBasedSceneView.GameState;

namespace Quillora.Tests.Scenes;

public sealed class RoundBasedSceneViewTests
{
    /// <summary>
    /// Steps the game until the line is in the log and returns the clock at that moment. A line
    /// logged earlier satisfies the wait too, so calls must follow the order in which the events
    /// happen.
    /// </summary>
    private static float TimeOf(RoundGameWorld w, string line, float max = 90f)
    {
        Assert.True(w.Host.StepUntil(() => w.Log.Contains(line), max), "no line: " + line);
        return w.Runtime.Time.time;
    }

    [Fact]
    public void Sixty_seconds_with_a_three_second_warm_up_on_the_timer_give_slots_of_15_15_15_and_12()
    {
        using var w = new RoundGameWorld(adsReady: false);
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 60f, 3f, 1, 1, 1, 1));
        // The playing time is shared equally between the slots: 60 / 4 = 15. The warm-up is not
        // taken off first.
        Assert.Equal(15f, view.roundTime);
        Assert.Equal(60f, view.timerView!.time);
        Assert.False(view.timerView.ticking);

        var warm = TimeOf(w, "Set stage: WARMUP");
        Assert.True(view.timerView.ticking, "the warm-up runs on the visible timer");
        var play = TimeOf(w, "Set stage: PLAYING");
        Assert.Equal(3f, play - warm, 0.05f);
        // The elements are evaluated from left to right, so each wait begins where the one before
        // it ended.
        var ends = new[] { TimeOf(w, "Round 0 time up."), TimeOf(w, "Round 1 time up."), TimeOf(w, "Round 2 time up."), TimeOf(w, "Round 3 time up.") };
        Assert.Equal(15f, ends[0] - play, 0.05f);
        Assert.Equal(15f, ends[1] - ends[0], 0.05f);
        Assert.Equal(15f, ends[2] - ends[1], 0.05f);
        // The warm-up has already used 3 of the 60 seconds on the timer, and three slots of 15
        // leave 60 - 3 - 45 = 12 for the last.
        Assert.Equal(12f, ends[3] - ends[2], 0.05f);
        Assert.Equal(0f, view.timerView.time, 0.05f);
        Assert.Equal(GameState.DONE, view.gameState);
    }

    /// <summary>
    /// Each increment moves the next slot up by that many levels, as far as the last level, 3. With
    /// 1, 1, 2, 2 the levels are 0, 1, 2 and then 4 held to 3, and the stars are 1 + 1 + 2 = 4.
    /// Stars are not held to the last level, as the 6 of the last row shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1 }, new[] { 0, 1, 2, 3 }, 3)]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { 1, 1, 2, 2 }, new[] { 0, 1, 2, 3 }, 4)]
    [InlineData(new[] { 2, 5, 2, 2 }, new[] { 0, 2, 3, 3 }, 6)]
    public void Increments_choose_the_levels_of_the_slots_earn_the_stars_and_stop_at_the_last_level(int[] increments, int[] levels, int stars)
    {
        using var w = new RoundGameWorld(adsReady: false);
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 8f, 0.5f, increments));
        w.StepUntil(view, GameState.DONE);

        // The list starts with level 0 because the first slot logs no move. Later slots log one
        // even when the level stays the same, which is why four zeros still give four entries.
        var played = new List<int> { 0 };
        foreach (var m in w.Log.Messages)
            if (m.StartsWith("Moving to round: ", StringComparison.Ordinal)) played.Add(int.Parse(m["Moving to round: ".Length..]));
        Assert.Equal(levels, played);
        Assert.Equal(stars, view.starCount);
        // The increment of the last slot is never asked for.
        Assert.Equal(increments.Length - 1, view.rounds.Sum(r => r.incrementsAsked));
        Assert.Contains("Completed 4 rounds.", w.Log.Messages);
        Assert.Contains("[stars: " + stars + "]", w.Log.Messages.Single(m => m.StartsWith("Showing RoundBasedEndGameDialogView", StringComparison.Ordinal)));
        Assert.Equal(stars, view.endGameDialogView!.targetStarCount);
    }

    [Fact]
    public void A_round_that_is_not_done_holds_its_slot_open_while_the_timer_runs_down()
    {
        using var w = new RoundGameWorld(adsReady: false);
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 8f, 0.5f, 1, 1, 1, 1));
        view.rounds[0].done = false;
        w.StepUntil(view, GameState.PLAYING);
        // Slots last 8 / 4 = 2 seconds, so after 6 seconds of play three would normally be over.
        // The first is still open, while the timer has gone down to 8 - 0.5 - 6 = 1.5.
        w.Host.StepSeconds(6f);
        Assert.Equal(0, view.completedRoundCount);
        Assert.Equal(0, view.currentRoundIndex);
        Assert.Equal(1.5f, view.timerView!.time, 0.05f);
        // The round itself was ticked for its own 2 seconds only; the 4 seconds of waiting did not
        // reach it.
        var ticked = view.rounds[0].ticked;
        Assert.Equal(2f, ticked, 0.05f);
        view.rounds[0].done = true;
        w.Host.Step();
        Assert.Equal(1, view.completedRoundCount);
        // The next slot gets only what the timer still shows.
        Assert.Equal(1.5f, view.actionTimer, 0.05f);
    }

    /// <summary>
    /// The second row alone beats what was stored. An equal score, even 0 against 0, is no record
    /// and leaves the stored value as it was.
    /// </summary>
    [Theory]
    [InlineData(40, 40, false, 40)]
    [InlineData(40, 41, true, 41)]
    [InlineData(40, 12, false, 40)]
    [InlineData(0, 0, false, 0)]
    public void Only_a_strictly_greater_score_is_a_new_high_score_and_a_lower_one_keeps_the_old(int stored, int score, bool record, int after)
    {
        using var w = new RoundGameWorld(adsReady: false);
        w.Preferences.SetInt("ScriptedRounds_farsi_Highscore", stored);
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 4f, 0.5f, 1, 1, 1, 1));
        w.StepUntil(view, GameState.PLAYING);
        // The score is set once play is running, because a new game starts from zero.
        view.Score = score;
        w.StepUntil(view, GameState.DONE);
        Assert.Equal(after, w.Preferences.GetInt("ScriptedRounds_farsi_Highscore"));
        Assert.Contains("Showing RoundBasedEndGameDialogView [score: " + score + "][stars: 3][new record: " + (record ? "True" : "False") + "]", w.Log.Messages);
        // The dialog fades its high-score picture and text in, so their final values are read
        // after that has had time to finish.
        w.Host.StepSeconds(1.2f);
        var end = view.endGameDialogView!;
        Assert.Equal(record ? 1f : 0f, end.highscoreImage!.CrossFadeValue, 0.01f);
        Assert.Equal(record ? 1f : 0f, end.highscoreText!.color.A, 0.01f);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), end.scoreText!.text);
    }

    /// <summary>
    /// The key without an edition holds 50. Farsi takes it over, so 45 is no record and 55 is.
    /// Arabic does not see it, so its first 45 is a record under its own key, and the old key stays
    /// for Farsi.
    /// </summary>
    [Theory]
    [InlineData(Language.FARSI, 45, 50, false)]
    [InlineData(Language.FARSI, 55, 55, true)]
    [InlineData(Language.ARABIC, 45, 45, true)]
    public void A_high_score_kept_before_editions_had_their_own_stays_with_the_edition_the_install_starts_with(
        Language played, int score, int best, bool record)
    {
        using var w = new RoundGameWorld(played, adsReady: false);
        w.Preferences.SetInt("ScriptedRounds_Highscore", 50);
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 4f, 0.5f, 1, 1, 1, 1));
        // The family plays Farsi: the old record is the Farsi one.
        var config = w.Runtime.Services.Require<Quillora.App.AppEnvironment>().Paths.ConfigDir;
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, Quillora.App.GameApp.SettingsFileName), "{\"edition\": \"farsi\"}");
        w.StepUntil(view, GameState.PLAYING);
        view.Score = score;
        w.StepUntil(view, GameState.DONE);
        var edition = played == Language.FARSI ? "farsi" : "arabic";
        Assert.Equal(best, w.Preferences.GetInt("ScriptedRounds_" + edition + "_Highscore"));
        Assert.Contains("[new record: " + (record ? "True" : "False") + "]", string.Join("\n", w.Log.Messages));
        // Taken over once, by Farsi only.
        Assert.Equal(played == Language.FARSI, !w.Preferences.HasKey("ScriptedRounds_Highscore"));
    }

    [Fact]
    public void Each_edition_keeps_its_own_high_score()
    {
        // Plays one whole game in a new world that starts with the given preferences, or with none
        // for null, as if the same install were opened again. The preferences are copied before
        // the world is disposed, so each result can seed several later games.
        static (IReadOnlyDictionary<string, int> Prefs, bool Record) Game(Language language, int score, IReadOnlyDictionary<string, int>? before)
        {
            using var w = new RoundGameWorld(language, adsReady: false);
            foreach (var (k, v) in before ?? new Dictionary<string, int>()) w.Preferences.SetInt(k, v);
            var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 4f, 0.5f, 1, 1, 1, 1));
            w.StepUntil(view, GameState.PLAYING);
            view.Score = score;
            w.StepUntil(view, GameState.DONE);
            return (new Dictionary<string, int>(w.Preferences.Values), w.Log.Messages.Any(m => m.EndsWith("[new record: True]", StringComparison.Ordinal)));
        }

        var farsi = Game(Language.FARSI, 30, null);
        Assert.True(farsi.Record);
        // The same install: the first Arabic game is a record of its own, a lower Farsi one is not.
        Assert.True(Game(Language.ARABIC, 10, farsi.Prefs).Record);
        // Farsi has 30 stored from the first game, so 10 is not a record, although the same 10 was
        // one for Arabic.
        Assert.False(Game(Language.FARSI, 10, farsi.Prefs).Record);
        var english = Game(Language.ENGLISH, 5, farsi.Prefs);
        Assert.True(english.Record);
        // These preferences hold Farsi's 30 and English's 5. That 31 is a record shows the English
        // game did not get in the way of the Farsi value.
        Assert.True(Game(Language.FARSI, 31, english.Prefs).Record);
    }

    [Fact]
    public void Declining_the_offer_ends_the_game_at_once_with_the_score_reached()
    {
        using var w = new RoundGameWorld();
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 4f, 0.5f, 1, 1, 1, 1));
        w.StepUntil(view, GameState.PLAYING);
        view.Score = 7;
        w.StepUntil(view, GameState.CONFIRMATION);
        var dialog = view.continueDialogView!;
        Assert.True(dialog.IsShown);
        Assert.False(view.endGameDialogView!.IsShown);
        w.TapUI(dialog.closeButton!);
        Assert.False(dialog.IsShown);
        Assert.Equal(GameState.DONE, view.gameState);
        Assert.Contains("User decided not to continue.", w.Log.Messages);
        // Three stars come from the increments of the first three slots, and 7 is a record because
        // nothing was stored before.
        Assert.Contains("Showing RoundBasedEndGameDialogView [score: 7][stars: 3][new record: True]", w.Log.Messages);
        Assert.Empty(w.Ads.Shown);
        Assert.Equal(SceneState.State.SHOWCASE, w.Flow.state);
    }

    [Fact]
    public void Accepting_plays_fifteen_more_seconds_on_the_same_level_and_never_gives_more_than_the_playing_time()
    {
        using var w = new RoundGameWorld();
        // Zero increments keep the game on level 0, so the level must be the same before the offer
        // and after it.
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 10f, 0.5f, 0, 0, 0, 0));
        w.StepUntil(view, GameState.CONFIRMATION);
        var level = view.currentRoundIndex;
        // Kept so that accepting can be shown to enable the round exactly once more.
        var enables = view.rounds[level].enables;
        w.TapUI(view.continueDialogView!.watchAdButton!);
        Assert.Equal(["rewarded"], w.Ads.Shown);
        // Pressing the button only opens the advertisement. The game stays at the offer until
        // FinishRewarded reports how it ended.
        Assert.Equal(GameState.CONFIRMATION, view.gameState);
        Assert.True(w.Ads.FinishRewarded(true));
        Assert.Equal(GameState.OVERTIME, view.gameState);
        Assert.Contains("User requested to continue.", w.Log.Messages);
        // The timer was at 0; 15 s back, but never above the 10 s of playing time.
        Assert.Equal(10f, view.timerView!.time, 0.05f);
        Assert.Equal(enables + 1, view.rounds[level].enables);
        Assert.Equal(level, view.currentRoundIndex);
        var start = w.Runtime.Time.time;
        w.StepUntil(view, GameState.DONE, 20f);
        // Overtime lasts its full 15 seconds even though the visible timer was held to 10, so its
        // end does not follow the timer reaching zero.
        Assert.Equal(15f, w.Runtime.Time.time - start, 0.05f);
        Assert.Contains("Overtime completed. Wraping up.", w.Log.Messages);
        // Overtime is offered once: the game has ended.
        Assert.Equal(1, w.Log.Count("Set stage: CONFIRMATION"));
    }

    /// <summary>
    /// A rewarded advertisement is taken when one is ready, and giving it up ends the game.
    /// Otherwise the interstitial is shown, and the game goes on into overtime.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "rewarded")]
    [InlineData(false, true, true, "interstitial")]
    public void The_watch_button_takes_the_reward_or_the_interstitial_and_answers_once(bool rewarded, bool watched, bool overtime, string shown)
    {
        using var w = new RoundGameWorld();
        // The advertisement answers by itself, so the outcome can be checked right after the tap.
        w.Ads.AutoComplete = true;
        w.Ads.AutoRewardResult = watched;
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 4f, 0.5f, 1, 1, 1, 1));
        w.Ads.RewardedReady = rewarded;
        w.StepUntil(view, GameState.CONFIRMATION);
        w.TapUI(view.continueDialogView!.watchAdButton!);
        Assert.Equal([shown], w.Ads.Shown);
        Assert.Equal(overtime ? GameState.OVERTIME : GameState.DONE, view.gameState);
        // The two messages are counted together: one in all means the offer was answered once, and
        // not both accepted and declined.
        Assert.Equal(1, w.Log.Count("User requested to continue.") + w.Log.Count("User decided not to continue."));
    }

    [Fact]
    public void Without_an_advertisement_the_offer_is_skipped_and_the_game_ends()
    {
        using var w = new RoundGameWorld(adsReady: false);
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 4f, 0.5f, 1, 1, 1, 1));
        w.StepUntil(view, GameState.DONE);
        Assert.Equal(0, w.Log.Count("Set stage: CONFIRMATION"));
        Assert.False(view.continueDialogView!.IsShown);
    }

    [Fact]
    public void The_end_dialog_reveals_the_stars_earned_one_by_one_with_a_sound_each_and_then_nothing()
    {
        using var w = new RoundGameWorld(adsReady: false);
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 4f, 0.5f, 1, 1, 1, 1));
        w.StepUntil(view, GameState.DONE);
        var stars = view.endGameDialogView!.starsView!;
        Assert.Equal(0, stars.Count);
        w.Host.StepSeconds(0.6f);
        // The stars appear over time, so shortly after the end some but not all three are out. The
        // range leaves room for the exact moment.
        Assert.InRange(stars.Count, 1, 2);
        w.Host.StepSeconds(3f);
        Assert.Equal(3, stars.Count);
        // The dialog has five places, of which three are filled. The extra ShowNextStar below must
        // therefore stop at the number earned, not at the number of places, and play no sound.
        Assert.Equal(5, stars.stars.Length);
        Assert.Equal(3, w.Played("star_pop"));
        view.endGameDialogView.ShowNextStar();
        Assert.Equal(3, stars.Count);
        Assert.Equal(3, w.Played("star_pop"));
    }

    [Fact]
    public void The_next_button_scrolls_to_a_new_game_that_closes_the_dialog_and_starts_from_zero()
    {
        using var w = new RoundGameWorld(adsReady: false);
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 4f, 0.5f, 1, 1, 1, 1));
        w.StepUntil(view, GameState.PLAYING);
        view.Score = 12;
        w.StepUntil(view, GameState.DONE);
        var next = w.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()!.nextButton!;
        w.Host.StepSeconds(0.5f);
        w.TapUI(next);
        Assert.False(view.endGameDialogView!.IsShown);
        // Score and stars are looked at as soon as the new warm-up begins, before play could
        // change them.
        w.StepUntil(view, GameState.WARMUP, 5f);
        Assert.Equal(0, view.Score);
        Assert.Equal(0, view.starCount);
        Assert.Equal(4f, view.timerView!.totalTime);
    }

    [Fact]
    public void Calm_play_doubles_the_time_offers_no_extra_time_and_ends_with_the_stars_only()
    {
        // Advertisements are ready here, so the missing offer is due to calm play and not to
        // having nothing to show.
        using var w = new RoundGameWorld(calm: true, adsReady: true);
        var view = w.Load("Rounds", rt => ScriptedRoundView.Build(rt, 4f, 0.5f, 1, 1, 1, 1));
        Assert.True(view.calm);
        // Calm play turns the 4 seconds into 8, which makes slots of 8 / 4 = 2 seconds.
        Assert.Equal(8f, view.timerView!.totalTime);
        Assert.Equal(2f, view.roundTime);
        Assert.Equal(2f / 3f, view.PieceSpeedFactor, 0.001f);
        w.StepUntil(view, GameState.PLAYING);
        view.Score = 30;
        var play = w.Runtime.Time.time;
        w.StepUntil(view, GameState.DONE);
        // The warm-up keeps its 0.5 seconds and is not doubled, so 8 - 0.5 = 7.5 seconds of play
        // remain.
        Assert.Equal(7.5f, w.Runtime.Time.time - play, 0.1f);
        Assert.Equal(0, w.Log.Count("Set stage: CONFIRMATION"));
        Assert.False(view.endGameDialogView!.scoreGroup!.activeSelf);
        // A score of 30 would be a record in an ordinary game; in calm play no high-score key may
        // be written for any edition.
        Assert.DoesNotContain(w.Preferences.Values.Keys, k => k.EndsWith("_Highscore", StringComparison.Ordinal));
    }
}
