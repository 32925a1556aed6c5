/*
 * Plays the balloon game in its real scene and checks the balloons, stars, sounds, log lines and
 * progress record that come of it. A test opens the scene through a RecognitionFixture, optionally
 * changing the view's settings, then gets balloons either from the view's own timer or by calling
 * Release. A balloon must rise into view before it is tapped, so tests step the host until its
 * height is right. Taps on the target letter fill the star row, and the last star ends the game
 * and moves the flow on to its showcase.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Recognition;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Recognition;

/// <summary>
/// Where balloonSpawnPeriod is set to 1000, the timer brings no balloon during the test, so the
/// ones that appear are those the test releases, in a known order.
/// </summary>
public sealed class BalloonSceneTests
{
    /// <summary>
    /// Settings that shape the run, such as the gap range and the spawn period, are given through
    /// configure rather than set on the returned view.
    /// </summary>
    private static BalloonTouchingSceneView Open(RecognitionFixture f, Action<BalloonTouchingSceneView>? configure = null) =>
        f.Open(BalloonScene.Name, configure);

    /// <summary>Steps until the balloon has risen well into the screen.</summary>
    private static void Rise(RecognitionFixture f, BalloonTouchView balloon) =>
        Assert.True(f.Host.StepUntil(() => balloon.transform.position.Y > -3f, 10f), "the balloon never rose into view");

    [Theory]
    [InlineData("farsi")]
    [InlineData("english")]
    public void Rising_balloons_float_behind_the_banner_and_the_star_row_never_over_them(string edition)
    {
        using var f = new RecognitionFixture(edition);
        // A short period fills the screen with balloons, so that many of them are compared within
        // the 600 frames.
        var view = Open(f, v => v.balloonSpawnPeriod = 0.3f);
        // The lowest order in the star row is the strictest bound: a balloon below it is below
        // every star. The banner is measured the same way, over all images under the target
        // letter's parent.
        var stars = view.starsView!.stars.Min(s => s.sortingOrder);
        var banner = view.targetLetterImage!.transform.parent!.gameObject.GetComponentsInChildren<Image>().Min(i => i.sortingOrder);
        var highest = int.MinValue;
        for (var i = 0; i < 600; i++)
        {
            f.Host.Step();
            // Searched anew each frame, since balloons come and go, and over all their parts,
            // since the string or the burst could stand out even when the body does not.
            foreach (var b in f.Host.Runtime.Scenes.Active.FindAll<BalloonTouchView>())
                foreach (var r in new Renderer?[] { b.renderer, b.textImage, b.stringImage, b.burst })
                    if (r != null) highest = Math.Max(highest, r.sortingOrder);
        }
        // Without a balloon highest would still be int.MinValue, and the two comparisons below
        // would pass without having tested anything.
        Assert.True(highest > 0, "no balloon rose");
        Assert.True(highest < stars, $"a balloon (order {highest}) is drawn over the star row ({stars})");
        Assert.True(highest < banner, $"a balloon (order {highest}) is drawn over the banner ({banner})");
    }

    [Fact]
    public void With_a_gap_of_three_every_fourth_balloon_carries_the_target_and_the_gap_carries_over_to_the_next_game()
    {
        using var f = new RecognitionFixture("farsi");
        // The upper bound is left out of the draw, so 3 and 4 give a gap of exactly 3 each time.
        var view = Open(f, v => { v.targetFreqMin = 3; v.targetFreqMax = 4; v.balloonSpawnPeriod = 1000f; });
        var released = new List<Letter>();
        for (var i = 0; i < 16; i++) released.Add(view.Release()!.letter);
        for (var i = 0; i < released.Count; i++)
        {
            // Three others come first and then the target, so the indexes 3, 7, 11 and 15 of the
            // sixteen carry it.
            if (i % 4 == 3) Assert.Equal(view.targetLetter, released[i]);
            else
            {
                Assert.NotEqual(view.targetLetter, released[i]);
                Assert.Contains(released[i], view.letters);
            }
        }
        // Two others are still owed: the next game's discarded draw uses one of them instead of drawing a new gap.
        view.Release();
        view.Release();
        // The sixteenth balloon was a target and set the count back to 3; two more releases bring
        // it to 1.
        Assert.Equal(1, view.targetFreq);
        view.Reset();
        // Reset makes one draw and throws it away, which takes the count from 1 to 0. At 0 the
        // next balloon must carry the target, and releasing it sets the count to 3 again.
        Assert.Equal(0, view.targetFreq);
        Assert.Equal(view.targetLetter, view.Release()!.letter);
        Assert.Equal(3, view.targetFreq);
    }

    [Theory]
    [InlineData("farsi", 1f)]
    [InlineData("arabic", 1f)]
    [InlineData("english", -1f)]
    public void Columns_step_up_by_one_to_three_wrap_to_the_first_and_spread_from_the_reading_side(string edition, float side)
    {
        using var f = new RecognitionFixture(edition);
        var view = Open(f, v => v.balloonSpawnPeriod = 1000f);
        var previous = view.offset;
        var wrapped = false;
        for (var i = 0; i < 60; i++)
        {
            var b = view.Release()!;
            var column = view.offset;
            // The column number itself runs upward in every edition; only the sign of side turns
            // the spread round, positive for Farsi and Arabic and negative for English.
            Assert.Equal(side * view.balloonSpacing * column, b.offset, 4);
            // A step of 1 to 3 is the ordinary case. Anything else, a negative step included, has
            // to be a wrap.
            if (column - previous is < 1 or > 3)
            {
                // Past the last column the count starts again at the first.
                Assert.Equal(view.balloonOffsetMin, column);
                // A wrap is right only if the largest step could have passed the last column. With
                // a last column of 10, wrapping from 8 is allowed (8 + 3 = 11), from 7 it is not
                // (7 + 3 = 10).
                Assert.True(previous + 3 > view.balloonOffsetMax, $"wrapped from {previous}");
                wrapped = true;
            }
            Assert.InRange(column, view.balloonOffsetMin, view.balloonOffsetMax);
            previous = column;
        }
        // Makes sure that the sixty releases did reach the wrapping branch, whose checks would
        // otherwise go unused.
        Assert.True(wrapped);
        // The container shifts the columns so that they sit across the middle of the screen.
        var xs = view.Balloons.Select(b => b.transform.position.X).ToList();
        Assert.InRange(xs.Min(), -9.6f, 0f);
        Assert.InRange(xs.Max(), 0f, 9.6f);
    }

    [Fact]
    public void A_wrong_balloon_wobbles_ignores_touches_while_it_wobbles_and_never_earns_a_star()
    {
        using var f = new RecognitionFixture("english");
        var view = Open(f, v => v.balloonSpawnPeriod = 1000f);
        // A visit starts with other letters.
        var wrong = view.Release()!;
        Assert.NotEqual(view.targetLetter, wrong.letter);
        Rise(f, wrong);
        // Forgets what was played while the balloon rose, so the counts below belong to the taps.
        f.Audio.Clear();

        f.Tap(wrong);
        Assert.Equal(BalloonTouchView.SHAKING, wrong.State);
        Assert.Equal(1, f.Log.Count("BalloonTouchView::Shake: 0"));
        Assert.Equal(1, f.Effects("balloon_shake"));
        f.Tap(wrong);
        // The second tap reaches the balloon and is logged as a touch, but no second shake follows
        // while the first one is running.
        Assert.Equal(1, f.Log.Count("BalloonTouchView::Shake: 0"));
        Assert.Equal(1, f.Log.Count("BalloonTouchView::OnMouseDown: 2"));
        Assert.Equal(0, view.starsView!.Count);

        f.Host.StepSeconds(BalloonTemplate.ShakeSeconds + 0.1f);
        Assert.Equal(1, f.Log.Count("BalloonTouchView::OnShakeDone: 2"));
        Assert.Equal(BalloonTouchView.FLOATING, wrong.State);
        // Back to floating, the balloon takes touches again: the same wrong balloon may wobble any
        // number of times, still without a star.
        f.Tap(wrong);
        Assert.Equal(2, f.Log.Count("BalloonTouchView::Shake: 0"));
        Assert.Equal(0, view.starsView.Count);
    }

    [Fact]
    public void A_right_balloon_pops_says_its_letter_earns_a_star_and_then_ignores_touches()
    {
        using var f = new RecognitionFixture("farsi");
        var view = Open(f, v => v.balloonSpawnPeriod = 1000f);
        // The first balloons carry other letters, so more are released until one has the target;
        // the gap count guarantees that it comes.
        var right = view.Release()!;
        while (right.letter != view.targetLetter) right = view.Release()!;
        Rise(f, right);
        // The game says its letter by itself as well. Clearing here leaves the pop as the source
        // of the one play counted below.
        f.Audio.Clear();

        f.Tap(right);
        Assert.Equal(BalloonTouchView.POPPED, right.State);
        Assert.Equal(1, view.starsView!.Count);
        Assert.Equal(1, f.Effects("balloon_pop"));
        // Plays are counted by clip name, which is the sound's file name without folder and
        // extension.
        var sound = Path.GetFileNameWithoutExtension(f.Catalog.GetSetting(view.targetLetter).sound);
        Assert.Equal(1, f.Effects(sound));
        // The touch is logged again, but a popped balloon gives neither a second star nor a second
        // pop.
        f.Tap(right);
        Assert.Equal(1, view.starsView.Count);
        Assert.Equal(1, f.Log.Count("BalloonTouchView::OnMouseDown: 1"));
        Assert.Equal(1, f.Log.Count("BalloonTouchView::Pop: 0"));
    }

    [Fact]
    public void The_last_star_pops_every_balloon_at_once_and_releases_no_more()
    {
        using var f = new RecognitionFixture("arabic");
        var view = Open(f);
        var stars = view.starsView!.stars.Length;
        var popped = 0;
        while (popped < stars)
        {
            // Balloons pass by at their own pace, so the test waits for a target that is floating
            // and well inside the screen. One that is popped, wobbling or near an edge would not
            // do for a tap.
            Assert.True(f.Host.StepUntil(() => view.Balloons.Any(b => b.letter == view.targetLetter && b.State == BalloonTouchView.FLOATING && b.transform.position.Y is > -3f and < 2f), 30f));
            // The same condition as in the wait, with no step between, so First is sure to find a
            // balloon.
            f.Tap(view.Balloons.First(b => b.letter == view.targetLetter && b.State == BalloonTouchView.FLOATING && b.transform.position.Y is > -3f and < 2f));
            popped++;
            Assert.Equal(popped, view.starsView.Count);
        }
        Assert.True(view.starsView.IsFull);
        Assert.False(view.started);
        // Covers the balloons with other letters too, which were not tapped: the end of the game
        // popped them.
        Assert.All(view.Balloons, b => Assert.Equal(BalloonTouchView.POPPED, b.State));
        Assert.Equal(1, f.Log.Count("OnPlayDone"));
        Assert.Equal(SceneState.State.SHOWCASE, f.Flow.state);
        Assert.Contains(f.Log.Messages, m => m == "BalloonTouchView::Pop: 1");

        // The popped balloons rise away; none comes after them.
        var left = view.Balloons.Count;
        // The count may fall but not grow, and after 15 more seconds nothing is left. A timer
        // still running would have kept adding balloons.
        f.Host.StepSeconds(3f);
        Assert.True(view.Balloons.Count <= left);
        f.Host.StepSeconds(15f);
        Assert.Empty(view.Balloons);
    }

    /// <summary>What the parents' progress shows of one game: the wrong pop as a wrong pick of the letter sought, the stars as right ones, one round.</summary>
    [Fact]
    public void A_game_with_one_wrong_pop_is_one_round_of_the_target_with_that_wrong_pick_in_the_progress_record()
    {
        using var f = new RecognitionFixture("english");
        var view = Open(f);
        // Released by hand on top of the timer's balloons, because at the start of a visit it is
        // sure to carry another letter.
        var wrong = view.Release()!;
        // Balloons are used again once gone: the letter is what this one carried when it was popped.
        var wrongLetter = wrong.letter;
        Assert.NotEqual(view.targetLetter, wrongLetter);
        Rise(f, wrong);
        f.Tap(wrong);
        Assert.Equal(BalloonTouchView.SHAKING, wrong.State);
        var stars = view.starsView!.stars.Length;
        // Each pass pops one target, so the game ends by itself on the last star, and that end is
        // what closes the round in the record.
        for (var popped = 0; popped < stars; popped++)
        {
            Assert.True(f.Host.StepUntil(() => view.Balloons.Any(b => b.letter == view.targetLetter && b.State == BalloonTouchView.FLOATING && b.transform.position.Y is > -3f and < 2f), 30f));
            f.Tap(view.Balloons.First(b => b.letter == view.targetLetter && b.State == BalloonTouchView.FLOATING && b.transform.position.Y is > -3f and < 2f));
        }
        Assert.Equal(SceneState.State.SHOWCASE, f.Flow.state);

        var record = Singleton.Of(f.Host.Runtime)!.progressRecorder.Record;
        var target = record.Find(view.targetLetter)!;
        // Right picks equal the number of stars, and the one wobble is the one wrong pick. Both
        // are booked under the target.
        Assert.Equal((stars, 1, 1), (target.rightPicks, target.wrongPicks, target.rounds));
        // The balloon's own letter was not what the child looked for: it earns nothing.
        Assert.Null(record.Find(wrongLetter));
    }

    [Fact]
    public void Each_game_says_the_instruction_once_then_its_letter_and_after_the_celebration_the_word()
    {
        using var f = new RecognitionFixture("english");
        var view = Open(f);
        Assert.Equal(SceneIndexes.Balloon, view.SceneIndex);
        Assert.Equal(1, f.Log.Count("Help sound: sounds/english/instructions/balloon.ogg"));
        var letterSound = Path.GetFileNameWithoutExtension(f.Catalog.GetSetting(view.targetLetter).sound);
        Assert.True(f.Host.StepUntil(() => f.Effects(letterSound) > 0, 10f), "the letter was never said");
        // Both on the queue, the instruction first.
        var queued = f.Audio.Plays.Where(p => p.Source == Singleton.Of(f.Host.Runtime)!.soundManager.SequentialSource).Select(p => p.Clip.name).ToList();
        // Looks at the sequential source alone, so effects played elsewhere do not count. Exactly
        // two entries mean that neither the instruction nor the letter was repeated.
        Assert.Equal(2, queued.Count);
        Assert.Equal([Path.GetFileNameWithoutExtension(f.Catalog.sceneSettings[SceneIndexes.Balloon].helpSound), letterSound], queued);

        // Ends the game without filling the star row, which is enough to start the celebration and
        // its delayed word.
        view.Stop();
        var word = Path.GetFileNameWithoutExtension(view.targetLetterWordSample!.sound);
        f.Host.StepSeconds(view.sampleSoundDelay - 0.1f);
        // The plays were not cleared in this test, so zero also means that the word was not said
        // earlier in the game.
        Assert.Equal(0, f.Effects(word));
        // From 0.1 seconds before the delay ends to 0.2 seconds after it.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(1, f.Effects(word));
    }
}
