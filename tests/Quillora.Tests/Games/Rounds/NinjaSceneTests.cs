/*
 * Drives the ninja card game in a simulated world and checks how slices, fallen cards, rounds,
 * scores and reused cards behave. The gesture tests go through PlayUntilACard, which steps the
 * game until a card can be reached, and then ZigZag, which feeds pointer events and frames to the
 * host; the outcome is read from the view, the round, the sounds and the log. Other tests call the
 * view's handlers or a bare round directly, so the case needs no particular throw to come up.
 * Every test builds its own RoundGameWorld, so no game state passes from one to the next.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Rounds;
using Quillora.Tests.Core;
using Quillora.Tests.Scenes;
using GameState = Quillora.Scenes.RoundBasedSceneView.GameState;

namespace Quillora.Tests.Games.Rounds;

public sealed class NinjaSceneTests
{
    /// <summary>Loads the game with every round throwing target cards only (p = 1: other letters only) and plays until a card is well in view.</summary>
    private static (NinjaSceneView View, NinjaLetterView Card) PlayUntilACard(RoundGameWorld w, float otherLetters)
    {
        var view = w.Load(NinjaScene.Name, NinjaScene.Build);
        // Set on all rounds, not just the current one, because the game may move to another round
        // while a test is still stepping. It is done before PLAYING begins so that the first
        // throws follow it too.
        foreach (var r in view.gameRounds) r.nonTargetLetterProb = otherLetters;
        w.StepUntil(view, GameState.PLAYING, 10f);
        NinjaLetterView? card = null;
        // The predicate stores the card it finds, so the card returned is the very one that ended
        // the wait. If none qualifies within 10 seconds the assertion fails here, which is why
        // card can be taken as not null below.
        Assert.True(w.Host.StepUntil(() => (card = view.AllCards.FirstOrDefault(c => c.InFlight && c.hasBeenVisible && c.transform.position.Y > -3.5f)) != null, 10f));
        return (view, card!);
    }

    /// <summary>Press beside the card, swipe across it and back again (a zig-zag), lift; aimed where the card will be.</summary>
    private static void ZigZag(RoundGameWorld w, NinjaLetterView card)
    {
        // Leads the card by three frames of 1/60 second. A card rising at 6 units a second is
        // aimed at 0.3 units above its present place; gravity over so short a time is ignored.
        var c = card.transform.position + card.Velocity * (3f / 60f);
        var a = c + new Vector2(-2.2f, -0.2f);
        var b = c + new Vector2(2.2f, 0.2f);
        w.Host.PressWorld(a);
        w.Host.Step();
        // One step follows each move, so the game sees separate pointer positions instead of one
        // jump. The points lie at 1/3, 2/3 and 3/3 of the way, so the middle, where the card
        // should be, is crossed between the first and second move.
        for (var i = 1; i <= 3; i++) { w.Host.MoveWorld(Vector2.Lerp(a, b, i / 3f)); w.Host.Step(); }
        // The way back crosses the card a second time within the same press, which is what lets a
        // test show that a cut card is not judged twice.
        for (var i = 1; i <= 3; i++) { w.Host.MoveWorld(Vector2.Lerp(b, a, i / 3f)); w.Host.Step(); }
        w.Host.LiftWorld(a);
        w.Host.Step();
    }

    [Fact]
    public void A_zig_zag_swipe_across_a_target_card_slices_it_once_and_its_halves_fly_apart()
    {
        using var w = new RoundGameWorld(Language.ENGLISH);
        var (view, card) = PlayUntilACard(w, 0f);
        view.consecutiveCorrectCardCount = 0;
        ZigZag(w, card);
        Assert.True(card.sliced);
        // Both crossings are over by now, so a count of 1 here, and in the streak, the sound and
        // the score message below, shows that the second crossing was ignored.
        Assert.Equal(1, view.CurrentRound.CorrectCardCount);
        Assert.Equal(1, view.consecutiveCorrectCardCount);
        Assert.Equal(1, w.Played("ninja_slice"));
        Assert.Equal(0, w.Played("ninja_slice_wrong"));
        Assert.Single(w.Log.Messages, m => m.StartsWith("Score [life: ", StringComparison.Ordinal));
        Assert.True(view.Score > 0);
        // The halves start together at the cut, so they need some frames of flight before their
        // distance and spin can be measured.
        w.Host.Step(20);
        var left = card.half1!.transform;
        var right = card.half2!.transform;
        Assert.True(right.position.X - left.position.X > 0.6f, "the halves did not part");
        // The card stops where it was cut; each half turns away from it in its own sense.
        var cut = card.transform.rotation;
        // The product is negative just when the two differences have opposite signs: turns of +15
        // and -15 from the cut give -225, while two turns the same way give a positive number.
        Assert.True((left.rotation - cut) * (right.rotation - cut) < 0f, "the halves should spin in opposite senses");
        Assert.True(card.half1Sparkels!.particleCount > 0);
    }

    [Fact]
    public void A_wrongly_sliced_card_turns_grey_breaks_the_streak_and_is_not_judged_again_when_it_leaves()
    {
        using var w = new RoundGameWorld(Language.FARSI);
        var (view, card) = PlayUntilACard(w, 1f);
        Assert.NotEqual(view.targetLetter, card.Letter);
        // Starts from a streak that is not zero, so the 0 expected after the slice proves a reset.
        view.consecutiveCorrectCardCount = 4;
        var score = view.Score;
        ZigZag(w, card);
        Assert.True(card.sliced);
        Assert.Equal(card.wrongCardColor, card.half1Quad!.color);
        Assert.Equal(card.wrongLetterColor, card.half2Text!.color);
        Assert.Equal(1, w.Played("ninja_slice_wrong"));
        Assert.Equal(0, view.consecutiveCorrectCardCount);
        Assert.Equal(score, view.Score);
        // Keeps the round object itself, because the view may have gone on to another round by the
        // time the card has left.
        var round = view.CurrentRound;
        Assert.Equal(1, round.IncorrectCardCount);
        // The parents' progress counts it as a wrong pick of the letter sought, not a right one of the card's letter.
        var recorder = Singleton.Of(w.Runtime)!.progressRecorder;
        // The recorder is told that the activity is done before its record is read.
        recorder.HandleActivityDone();
        var sought = recorder.Record.Find(view.targetLetter)!;
        Assert.Equal((0, 1), (sought.rightPicks, sought.wrongPicks));
        // A single entry means that the letter on the sliced card got no entry of its own.
        Assert.Single(recorder.Record.Letters);
        Assert.True(w.Host.StepUntil(() => card.hasGoneOut, 8f));
        // Still 1 after the card has gone out, so the slice was its one judgement. Other cards
        // falling meanwhile cannot raise the count, since they carry other letters and letting
        // those go is right.
        Assert.Equal(1, round.IncorrectCardCount);
    }

    [Fact]
    public void An_unsliced_target_card_that_falls_away_is_a_mistake_and_an_other_letter_let_go_is_right()
    {
        using var w = new RoundGameWorld(Language.ARABIC);
        var (view, card) = PlayUntilACard(w, 0f);
        view.consecutiveCorrectCardCount = 2;
        var round = view.CurrentRound;
        Assert.True(w.Host.StepUntil(() => card.hasGoneOut, 8f));
        // At least 1, not exactly 1, because further target cards may have fallen during the wait.
        Assert.True(round.IncorrectCardCount >= 1);
        Assert.Equal(0, view.consecutiveCorrectCardCount);
        Assert.Contains(w.Log.Messages, m => m.StartsWith("Letter gone out of view [spawned: ", StringComparison.Ordinal));

        // The handler is called directly, as the rounds were set to throw target cards and a card
        // of another letter cannot be counted on to fall. The exact count of 1 afterwards also
        // shows that no fallen target card was taken as correct.
        view.HandleCardDrop(view.letters[1]);
        Assert.Equal(1, round.CorrectCardCount);
    }

    /// <summary>
    /// The rows pin the order of the rules. With no target slice the increment is 0, whatever else
    /// went well. With skipping on, mistakes within the skip threshold give 2, even where they
    /// exceed the ordinary threshold (1 mistake against 0, skip threshold 1). Otherwise mistakes up
    /// to and including the threshold give 1 (2 against 2), and more give 0 (3 against 2).
    /// </summary>
    [Theory]
    // correct (of them target slices), incorrect, threshold, skipping, skip threshold → increment
    [InlineData(0, 0, 0, 2, true, 0, 0)]
    [InlineData(2, 2, 2, 2, false, 0, 1)]
    [InlineData(2, 2, 3, 2, false, 0, 0)]
    [InlineData(1, 1, 1, 0, true, 1, 2)]
    [InlineData(3, 3, 2, 2, true, 1, 1)]
    // Only other letters let fall, nothing sliced: the child did not play.
    [InlineData(4, 0, 0, 2, true, 0, 0)]
    [InlineData(4, 1, 0, 2, false, 0, 1)]
    public void A_round_moves_on_by_how_well_the_slot_went(int correct, int slices, int incorrect, int threshold, bool skipping, int skipThreshold, int increment)
    {
        using var w = new RoundGameWorld();
        // The round is filled in by hand and belongs to no view; the world is there to catch the
        // messages the round logs.
        var round = new NinjaGameRound
        {
            incorrectCountThreshold = threshold,
            enableSkippingNext = skipping,
            skipIncorrectCoundThreshold = skipThreshold,
            CorrectCardCount = correct,
            TargetSliceCount = slices,
            IncorrectCardCount = incorrect,
            SpawnedCardCount = correct + incorrect,
        };
        Assert.Equal(increment, round.GetNextRoundIncrement());
        Assert.Contains("Round report:", w.Log.Messages);
        Assert.Contains("Incorrect threshold: " + threshold, w.Log.Messages);
    }

    /// <summary>
    /// The slice is added to the streak before it is scored: 4 becomes 5 and earns 2, 9 becomes 10
    /// and earns 5, and 14 becomes 15 but still earns 5. The life amount falls from 10 at once to 2
    /// after 4 seconds, and stays at 2 even after 40.
    /// </summary>
    [Theory]
    // life in seconds, streak before the slice → life amount, streak amount
    [InlineData(0f, 0, 10, 0)]
    [InlineData(4f, 0, 2, 0)]
    [InlineData(40f, 9, 2, 5)]
    [InlineData(0f, 14, 10, 5)]
    [InlineData(0f, 4, 10, 2)]
    public void A_target_slice_scores_its_quickness_and_the_streak_and_the_streak_stops_growing_at_its_maximum(float life, int streak, int lifeAmount, int streakAmount)
    {
        using var w = new RoundGameWorld();
        var view = w.Load(NinjaScene.Name, NinjaScene.Build);
        w.StepUntil(view, GameState.PLAYING, 10f);
        view.consecutiveCorrectCardCount = streak;
        var before = view.Score;
        view.HandleCardSlice(view.targetLetter, life);
        Assert.Equal(before + lifeAmount + streakAmount, view.Score);
        // The message gives the raised streak without the cap, so a streak of 14 is logged as 15
        // although its points have stopped growing.
        Assert.Contains("Score [life: " + lifeAmount + "][streak: " + (streak + 1) + "][streak score: " + streakAmount + "]", w.Log.Messages);
    }

    [Fact]
    public void Depth_slots_cycle_from_slot_one_after_a_reset_and_each_game_has_distinct_letters_with_their_colours()
    {
        using var w = new RoundGameWorld();
        var view = w.Load(NinjaScene.Name, NinjaScene.Build);
        view.zSlotCount = 3;
        view.zSlotStep = 1f;
        // Reset comes after the slot settings and puts the cycle back to its start. GetLetterZ
        // moves on before it answers, so with 3 slots of step 1 the first value is 1, then 2, then
        // 0 again.
        view.Reset();
        var slots = Enumerable.Range(0, 6).Select(_ => view.GetLetterZ()).ToArray();
        Assert.Equal([1f, 2f, 0f, 1f, 2f, 0f], slots);
        Assert.Equal(view.colors.Length, view.letters.Distinct().Count());
        // Both sides are sorted by their packed colour value, so the order of dealing does not
        // matter. Equality then means that every colour is used exactly once among the letters.
        Assert.Equal(view.colors.OrderBy(c => c.ToRgba32()), view.letters.Select(l => view.letterSets[l].color).OrderBy(c => c.ToRgba32()));
        Assert.Equal(view.targetLetter, view.GetRandomLetter(0f));
    }

    [Fact]
    public void Calm_play_throws_the_cards_at_two_thirds_of_the_speed()
    {
        using var normal = new RoundGameWorld();
        var fast = PlayUntilACard(normal, 0f).Card;
        var vNormal = fast.Velocity;
        // Ends the first world before the second is built. The using declaration disposes it again
        // when the method ends, so Dispose has to bear being called twice.
        normal.Dispose();
        using var w = new RoundGameWorld(calm: true);
        var view = w.Load(NinjaScene.Name, NinjaScene.Build);
        w.StepUntil(view, GameState.PLAYING, 10f);
        // Stops at the first frame with a card in flight instead of using PlayUntilACard, since
        // gravity would have slowed a card that is already well in view. The range checked below
        // is about 5.23 to 6.2.
        Assert.True(w.Host.StepUntil(() => view.AllCards.Any(c => c.InFlight), 5f));
        var card = view.AllCards.First(c => c.InFlight);
        // Thrown up at 8.3–9.3 units a second normally: two thirds of that now, minus the little gravity since.
        Assert.InRange(card.Velocity.Y, 8.3f * 2f / 3f - 0.3f, 9.3f * 2f / 3f);
        Assert.True(vNormal.Y > 0f);
        Assert.Equal(2f * view.playingTime, view.timerView!.totalTime);
    }

    [Fact]
    public void A_card_thrown_again_comes_back_whole_with_its_new_letter_and_colours_and_play_makes_no_new_cards()
    {
        using var w = new RoundGameWorld(Language.ENGLISH);
        var (view, card) = PlayUntilACard(w, 1f);
        // Held to the first level's look however the slots go: one colour per letter, isolated forms.
        foreach (var r in view.gameRounds)
        {
            r.mixedColors = false;
            r.letterMode = NinjaGameRound.LetterMode.ISOLATED;
        }
        // Counted before the first slice and compared at the end, so anything created under the
        // view by slicing or throwing again would show.
        var madeAhead = Objects(view.transform);
        ZigZag(w, card);
        Assert.Equal(card.wrongCardColor, card.half1Quad!.color);
        // Adds sparks by hand after the wrong slice, so that there is something for the next throw
        // to clear.
        card.half1Sparkels!.Emit(5);
        Assert.True(w.Host.StepUntil(() => card.hasGoneOut, 8f));

        // Only target cards from now on; the same card object must fly again, as if new.
        foreach (var r in view.gameRounds) r.nonTargetLetterProb = 0f;
        // (A throw already waiting in a launcher still brings another letter.)
        Assert.True(w.Host.StepUntil(() => card.InFlight && card.Letter == view.targetLetter, 40f), "the card was never thrown again");
        Assert.False(card.sliced);
        Assert.False(card.hasGoneOut);
        Assert.Equal(0, card.half1Sparkels.particleCount);
        Assert.InRange(card.transform.position.Y, NinjaScene.LauncherY - 0.1f, NinjaScene.LauncherY + 0.5f);
        Assert.Contains(NinjaScene.LauncherX, x => MathF.Abs(x - card.transform.position.X) < 0.2f);
        Assert.InRange(MathF.Abs(card.transform.rotation), 0f, 3f);
        Assert.True(card.Velocity.Y > 7f, "thrown up again");
        foreach (var half in new[] { card.half1!, card.half2! })
        {
            Assert.Equal(Vector2.Zero, half.transform.localPosition);
            Assert.Equal(0f, half.transform.localRotation);
        }
        var colour = view.letterSets[card.Letter].color;
        Assert.Equal(colour, card.half1Quad.color);
        Assert.Equal(colour, card.half2Quad!.color);
        Assert.Equal(Color.White, card.half1Text!.color);
        Assert.Equal(Color.White, card.half2Text!.color);
        var (left, right) = view.LetterHalves(card.Letter, LetterMode.ISOLATED)!.Value;
        // Compares by reference: the card must show the very sprites the view hands out for this
        // letter, not equal copies.
        Assert.Same(left, card.half1Text.sprite);
        Assert.Same(right, card.half2Text.sprite);
        Assert.Equal(card.half1Quad.sortingOrder + 1, card.half1Text.sortingOrder);
        Assert.Equal(view.SlotOrder, card.half2Quad.sortingOrder);

        // Judged again as the new letter: slicing it now is right (other cards in the air may be judged too, so the card itself is read).
        Assert.True(w.Host.StepUntil(() => card.hasBeenVisible && card.transform.position.Y > -3.5f, 5f));
        ZigZag(w, card);
        Assert.True(card.sliced);
        Assert.Equal(colour, card.half1Quad.color);
        Assert.True(card.half1Sparkels.particleCount > 0, "a right slice sparkles");
        Assert.True(w.Played("ninja_slice") >= 1);
        Assert.Equal(madeAhead, Objects(view.transform));
    }

    /// <summary>
    /// Counts the transform itself and everything below it, so a node with two childless children
    /// gives 3.
    /// </summary>
    private static int Objects(Transform t)
    {
        var n = 1;
        foreach (var c in t.children) n += Objects(c);
        return n;
    }
}
