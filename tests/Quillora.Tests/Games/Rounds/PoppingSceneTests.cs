/*
 * Sends single balloons through the popping game and checks where their balls land and what that
 * does to score, streak, stars and progress. Quiet holds the game in its warm-up, Send launches
 * one balloon with a chosen basket's letter, and PopOver taps it at the moment that brings the
 * ball down over a chosen place; the tests then wait until the balloon is no longer alive before
 * reading its result. A balloon object is used again after it has finished, so a test sends the
 * next one only when the last is done. The remaining tests ask the view for its star, order and
 * streak arithmetic, or measure the layout.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Rounds;
using Quillora.Tests.Core;
using Quillora.Tests.Scenes;
using GameState = Quillora.Scenes.RoundBasedSceneView.GameState;
using Outcome = Quillora.Games.Rounds.PoppingSceneObjectView.Outcome;

namespace Quillora.Tests.Games.Rounds;

public sealed class PoppingSceneTests
{
    /// <summary>The game held in a long warm-up, so only the balloons the test sends fly.</summary>
    private static PoppingSceneView Quiet(RoundGameWorld w)
    {
        var view = w.Load(PoppingScene.Name, PoppingScene.Build);
        // Changed after loading, because the view does not exist before, and before the wait for
        // WARMUP below.
        view.warmupTime = 1000f;
        w.StepUntil(view, GameState.WARMUP, 5f);
        return view;
    }

    /// <summary>One balloon drifting left at 2 units a second, carrying the letter of basket <paramref name="basket"/>.</summary>
    private static PoppingSceneObjectView Send(PoppingSceneView view, int basket)
    {
        view.SpawnBalloons(1, 2f, 2f, 0.3f, true);
        // SpawnBalloons hands nothing back, so the balloon is looked up among the living ones.
        // This finds the right one as long as no earlier balloon is still alive.
        var b = view.Balloons.Last(x => x.IsAlive);
        // Replaces the letter given at launch, so the test decides which basket is the right one.
        b.SetLetter(view.baskets[basket].TargetLetter, LetterMode.ISOLATED);
        return b;
    }

    /// <summary>Waits until the balloon's ball would drop over <paramref name="x"/>, then taps the balloon.</summary>
    private static void PopOver(RoundGameWorld w, PoppingSceneObjectView b, float x)
    {
        // The ball carries on to the left after the pop, here by 0.44 units. For a basket at x = 1
        // the balloon is therefore tapped once it has drifted to 1.44 or less.
        const float drift = 0.22f * 2f;
        Assert.True(w.Host.StepUntil(() => b.balloonCollider!.transform.position.X - drift <= x, 10f));
        w.Host.TapWorld(b.balloonCollider!.transform.position);
        // Fails at once if the tap missed, instead of letting the test run on into a misleading
        // timeout.
        Assert.True(b.popped);
    }

    [Fact]
    public void A_ball_dropped_into_the_basket_of_its_letter_is_a_hit_that_scores_with_the_streak()
    {
        using var w = new RoundGameWorld(Language.ENGLISH);
        var view = Quiet(w);
        var b = Send(view, 1);
        PopOver(w, b, view.baskets[1].transform.position.X);
        Assert.Equal(1, w.Played("balloon_pop"));
        // A balloon stays alive after its pop until its ball has left the view, so the basket's
        // verdict can be read once this wait is over.
        Assert.True(w.Host.StepUntil(() => !b.IsAlive, 5f), "the ball never left the view");
        Assert.Equal(1, w.Played("basket_right"));
        Assert.Equal(0, w.Played("basket_wrong"));
        Assert.Equal(1, view.CorrectBalloonCount);
        Assert.Equal(1, view.CorrectBalloonStreak);
        Assert.Contains("Balloon done: HIT Count: 1", w.Log.Messages);
        Assert.Contains(w.Log.Messages, m => m.StartsWith("Score [streak: 1][streak score: ", StringComparison.Ordinal));
        w.Host.StepSeconds(1f);
        // The product of factor and points is cut down to a whole number, so the expected value
        // has to be cut in the same way.
        Assert.Equal((int)(view.GetStreakFactor(1) * view.correctAnswerPoints), view.Score);
        // The round held this one balloon, so its end completes the round.
        Assert.True(view.CurrentRound.IsDone);
        var recorder = Singleton.Of(w.Runtime)!.progressRecorder;
        recorder.HandleActivityDone();
        var basket = recorder.Record.Find(view.baskets[1].TargetLetter)!;
        Assert.Equal((1, 0), (basket.rightPicks, basket.wrongPicks));
    }

    [Fact]
    public void A_ball_in_another_basket_is_a_miss_that_ends_the_streak_and_a_second_touch_on_a_popped_balloon_does_nothing()
    {
        using var w = new RoundGameWorld(Language.FARSI);
        var view = Quiet(w);
        view.CorrectBalloonStreak = 3;
        // The balloon carries the letter of basket 0 but is dropped over basket 1, which makes the
        // miss certain.
        var b = Send(view, 0);
        PopOver(w, b, view.baskets[1].transform.position.X);
        // Taps the same balloon again while its ball is falling; the pop count of 1 below shows
        // that this had no effect.
        w.Host.TapWorld(b.balloonCollider!.transform.position);
        Assert.Equal(1, w.Played("balloon_pop"));
        // A popped balloon does not close its round; that waits until the ball has finished.
        Assert.False(view.CurrentRound.IsDone);
        Assert.True(w.Host.StepUntil(() => !b.IsAlive, 5f));
        Assert.Equal(1, w.Played("basket_wrong"));
        Assert.Equal(0, view.CorrectBalloonStreak);
        Assert.Equal(1, view.IncorrectBalloonCount);
        Assert.Contains("Balloon done: MISS Count: 1", w.Log.Messages);
        Assert.Equal(0, view.Score);
        // The parents' progress: a wrong pick of the basket's letter.
        var recorder = Singleton.Of(w.Runtime)!.progressRecorder;
        recorder.HandleActivityDone();
        var basket = recorder.Record.Find(view.baskets[1].TargetLetter)!;
        Assert.Equal((0, 1), (basket.rightPicks, basket.wrongPicks));
        // One entry in the record means that the mistake is booked on the basket's letter alone
        // and the letter on the ball gets nothing.
        Assert.Single(recorder.Record.Letters);
    }

    [Fact]
    public void A_balloon_that_drifts_off_rolls_out_keeping_the_streak_and_holds_its_round_open_until_then()
    {
        using var w = new RoundGameWorld(Language.ARABIC);
        var view = Quiet(w);
        view.CorrectBalloonStreak = 2;
        var b = Send(view, 2);
        Assert.False(view.CurrentRound.IsDone);
        // Nobody taps, so the balloon has to cross the whole view by itself, which takes longer
        // than the fall of a ball.
        Assert.True(w.Host.StepUntil(() => !b.IsAlive, 12f));
        Assert.Equal(Outcome.ROLLOUT, b.outcome);
        Assert.True(b.transform.position.X < view.EmitterOffset);
        Assert.Equal(2, view.CorrectBalloonStreak);
        // A rollout counts among the incorrect balloons, and so lowers the share that the stars
        // are made from, although it leaves the streak alone.
        Assert.Equal(1, view.IncorrectBalloonCount);
        Assert.True(view.CurrentRound.IsDone);
        Assert.Equal(0, w.Played("balloon_pop"));
    }

    /// <summary>
    /// Stars are hits divided by all balloons, times five, rounded up: 3 of 5 gives 3, 1 of 10
    /// gives 0.5 and so 1, and 8 of 8 gives 5. With no balloons at all the answer is 0, not a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(1, 9, 1)]
    [InlineData(8, 0, 5)]
    [InlineData(0, 6, 0)]
    [InlineData(0, 0, 0)]
    public void The_stars_are_the_share_of_hits_on_a_scale_of_five_rounded_up(int hits, int others, int stars)
    {
        using var w = new RoundGameWorld();
        var view = w.Load(PoppingScene.Name, PoppingScene.Build);
        view.CorrectBalloonCount = hits;
        view.IncorrectBalloonCount = others;
        // The 3 passed in does not limit the answer, as the row expecting 5 shows.
        Assert.Equal(stars, view.GetFinalStarCount(3));
        Assert.Contains("Star count: " + stars, w.Log.Messages);
    }

    [Fact]
    public void Drawing_orders_cycle_two_by_two_and_the_baskets_get_distinct_letters()
    {
        using var w = new RoundGameWorld();
        var view = w.Load(PoppingScene.Name, PoppingScene.Build);
        view.orderStart = 10;
        view.orderEnd = 16;
        view.Reset();
        // The order moves on by 2 before it is returned, so the first value after Reset is 12, not
        // 10. The end is left out: after 14 comes 16, which wraps to 10.
        Assert.Equal([12, 14, 10, 12, 14, 10], Enumerable.Range(0, 6).Select(_ => view.GetNextOrder()));
        Assert.Equal(view.baskets.Length, view.letters.Distinct().Count());
        Assert.Equal(view.letters, view.baskets.Select(b => b.TargetLetter));
    }

    [Fact]
    public void Streaks_beyond_the_maximum_score_like_the_maximum()
    {
        using var w = new RoundGameWorld();
        var view = w.Load(PoppingScene.Name, PoppingScene.Build);
        Assert.Equal(view.GetStreakFactor(view.maxStreak), view.GetStreakFactor(view.maxStreak + 7));
        // Rules out a factor that is the same for all streaks, which would pass the check above.
        Assert.True(view.GetStreakFactor(1) < view.GetStreakFactor(view.maxStreak));
    }

    [Fact]
    public void A_balloon_sent_again_comes_back_whole_with_its_ball_hung_still_and_its_new_letter_and_play_makes_no_new_bodies()
    {
        using var w = new RoundGameWorld(Language.FARSI);
        var view = Quiet(w);
        // Body and balloon counts are taken before the first launch and compared after two full
        // flights, so a body or balloon made during play and kept would show.
        var bodies = w.Runtime.Physics.BodyCount;
        var made = view.Balloons.Count;
        Assert.DoesNotContain(view.Balloons, Seen);
        var b = Send(view, 1);
        PopOver(w, b, view.baskets[1].transform.position.X);
        // Lets the ball truly come loose and fall, so the second launch has a moved, simulated
        // body to put back.
        Assert.True(w.Host.StepUntil(() => !b.HasBody && b.itemBody!.simulated && b.itemBody.transform.position.Y < -1f, 5f), "the ball never fell");
        Assert.True(w.Host.StepUntil(() => !b.IsAlive, 5f));
        Assert.DoesNotContain(view.Balloons, Seen);

        var again = Send(view, 0);
        // The second launch must hand out the same object; otherwise the checks below would pass
        // on an unused balloon.
        Assert.Same(b, again);
        Assert.False(b.popped);
        Assert.True(b.HasBody);
        // MISS is also what a balloon starts with, before any basket has judged it, so this is no
        // verdict on the new flight.
        Assert.Equal(Outcome.MISS, b.outcome);
        var ball = b.itemBody!;
        Assert.Same(b.transform, ball.transform.parent);
        Assert.Equal(b.ballOffset, ball.transform.localPosition);
        Assert.Equal(0f, ball.transform.localRotation);
        Assert.False(ball.simulated);
        Assert.Equal(Vector2.Zero, ball.velocity);
        Assert.Equal(0f, ball.angularVelocity);
        Assert.True(b.balloonSprite!.enabled && b.itemSprite!.enabled && b.letterSprite!.enabled && b.line!.activeSelf);
        Assert.Same(view.BallLetter(view.baskets[0].TargetLetter, LetterMode.ISOLATED), b.letterSprite.sprite);
        // Some frames have to pass, so that an effect of the pop still running would show in the
        // size or the opacity.
        w.Host.Step(2);
        // The pop had blown the balloon up and faded it out.
        Assert.Equal(Vector2.One, b.balloonSprite.transform.localScale);
        Assert.Equal(1f, b.balloonSprite.color.A);
        Assert.True(ball.transform.position.Y > 0f, "the ball hangs under its balloon again");

        PopOver(w, b, view.baskets[0].transform.position.X);
        Assert.True(w.Host.StepUntil(() => !b.IsAlive, 5f));
        // The count in the message is 1 both times while the view's total below reaches 2, so the
        // message does not carry the running total.
        Assert.Equal(2, w.Log.Messages.Count(m => m == "Balloon done: HIT Count: 1"));
        Assert.Equal(2, view.CorrectBalloonCount);
        Assert.Equal(2, w.Played("basket_right"));
        Assert.Equal(bodies, w.Runtime.Physics.BodyCount);
        Assert.Equal(made, view.Balloons.Count);
    }

    /// <summary>A balloon waiting to be sent that still shows any part of itself.</summary>
    private static bool Seen(PoppingSceneObjectView b) =>
        !b.IsAlive && (b.balloonSprite!.enabled || b.itemSprite!.enabled || b.letterSprite!.enabled || b.line!.activeSelf);

    [Theory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ENGLISH)]
    public void The_balloon_bunches_stand_clear_of_the_home_button(Language language)
    {
        using var w = new RoundGameWorld(language, adsReady: false);
        Quiet(w);
        var home = w.Runtime.Scenes.Active.FindFirst<Quillora.Menus.BackToMainScene>()!.button!;
        var r = (RectTransform)home.transform;
        var a = w.Runtime.Canvas.CanvasToScreen(r.TransformPoint(r.rect.Min));
        var b = w.Runtime.Canvas.CanvasToScreen(r.TransformPoint(r.rect.Max));
        // Changing coordinates can swap which corner is lower, so the rectangle is rebuilt from
        // the smaller and larger values. The balloon boxes below are made in the same way.
        var button = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        foreach (var bunch in new[] { "BunchLeft", "BunchRight" })
            foreach (var balloon in w.Runtime.Scenes.Active.FindAll<SpriteRenderer>().Where(s => s.transform.parent?.gameObject.name == bunch))
            {
                var p = w.Runtime.Camera.WorldToScreen(balloon.bounds.Min);
                var q = w.Runtime.Camera.WorldToScreen(balloon.bounds.Max);
                var box = Rect.FromMinMax(Vector2.Min(p, q), Vector2.Max(p, q));
                // Two boxes overlap when their ranges cross on both axes. The comparisons are
                // strict, so edges that merely touch do not count: a box ending at 10 beside a
                // button starting at 10 is clear.
                var overlap = box.XMin < button.XMax && button.XMin < box.XMax && box.YMin < button.YMax && button.YMin < box.YMax;
                Assert.False(overlap, $"a balloon of {bunch} stands under the home button");
            }
    }
}
