/*
 * Plays the letter matching scene, where a line drawn from one balloon to another pairs the two
 * forms of a letter, and checks deals, right and wrong drops, sounds, the hint hand and the
 * celebration. PairGameFixture supplies the host, the log and the Tap, Drag and Next gestures;
 * tests that must look at the scene in mid-drag press, move and lift on the host themselves.
 * Balloons 0 to 2 show letters alone and 3 to 5 the same letters in word-initial form, and tests
 * choose balloons by those places. Since the deal is random, partners are looked up through
 * Partner.
 */
using Quillora.Tests.Core;
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Recognition;
using Quillora.Scenes;

namespace Quillora.Tests.Games.Recognition;

public sealed class MatchingSceneTests
{
    private static Vector2 At(BalloonView b) => b.transform.position;

    /// <summary>
    /// Single throws unless exactly one other balloon has the letter, so a deal without a clear
    /// pair fails here and not later in a drag.
    /// </summary>
    private static BalloonView Partner(MatchingSceneView view, BalloonView b) =>
        view.balloons.Single(o => o != b && o.letter == b.letter);

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void Every_game_puts_three_letters_once_alone_on_the_first_three_balloons_and_once_word_initial_on_the_last_three(string edition)
    {
        using var f = new PairGameFixture(edition);
        var view = f.Open<MatchingSceneView>(MatchingScene.Name);
        // Fifteen deals are checked because letters and places are random; the first comes from
        // opening the scene, the others from Reset.
        for (var game = 0; game < 15; game++)
        {
            if (game > 0) view.Reset();
            var alone = view.balloons[..3];
            var initial = view.balloons[3..];
            Assert.Equal(3, alone.Select(b => b.letter).Distinct().Count());
            // Both rows are sorted before comparing, so the second row may hold the same letters
            // in a different order.
            Assert.Equal(alone.Select(b => b.letter).Order(), initial.Select(b => b.letter).Order());
            foreach (var b in alone)
                SamePicture.Assert(PictureCache.Load(f.Catalog.GetSetting(b.letter).isolatedImage, b.letterPx), b.textImage!.sprite);
            foreach (var b in initial)
                SamePicture.Assert(PictureCache.Load(f.Catalog.GetSetting(b.letter).beginningImage, b.letterPx), b.textImage!.sprite);
            Assert.All(view.balloons, b => Assert.False(b.Matched));
            Assert.Equal(0, view.poppedBalloonCount);
        }
        Assert.Equal(SceneIndexes.Matching, view.SceneIndex);
    }

    [Fact]
    public void Every_deal_finds_its_letters_drawn_ahead_while_the_deal_before_it_was_played()
    {
        using var f = new PairGameFixture("farsi");
        var view = f.Open<MatchingSceneView>(MatchingScene.Name);
        // A size of this test's own, so only what the deals drew ahead is in the process's cache at it.
        const int Size = 137;
        foreach (var b in view.balloons) b.letterPx = Size;
        // Starts a deal with the new size in force, so that from here on pictures drawn ahead are
        // cached at 137.
        view.Reset();
        var letters = f.Catalog.GetAlphabetLetters();
        for (var deal = 0; deal < 6; deal++)
        {
            Assert.True(f.Host.Runtime.Background.WaitIdle(TimeSpan.FromSeconds(30)));
            // The cache is read before Reset, since dealing may itself draw a missing picture and
            // then the check would pass whatever had been drawn ahead. Waiting for the background
            // work first keeps pictures still being drawn from being taken as missing.
            var drawn = new HashSet<string>();
            foreach (var letter in letters)
                foreach (var picture in new[] { f.Catalog.GetSetting(letter).isolatedImage, f.Catalog.GetSetting(letter).beginningImage })
                    if (PictureCache.IsCached(picture, Size)) drawn.Add(picture);
            view.Reset();
            var pictures = view.balloons[..3].Select(b => f.Catalog.GetSetting(b.letter).isolatedImage)
                .Concat(view.balloons[3..].Select(b => f.Catalog.GetSetting(b.letter).beginningImage));
            Assert.All(pictures, p => Assert.Contains(p, drawn));
        }
    }

    [Fact]
    public void Only_a_line_to_the_other_form_of_the_same_letter_matches_and_a_wrong_drop_changes_nothing_but_the_line()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MatchingSceneView>(MatchingScene.Name);
        var pop = f.Root.soundManager.popSound;
        var a = view.balloons[0];
        var partner = Partner(view, a);
        var sameRow = view.balloons[1];
        var otherLetter = view.balloons.Skip(3).First(b => b.letter != a.letter);

        // The two wrong targets cover both rows: sameRow shows another letter in the same form,
        // otherLetter another letter in the other form.
        foreach (var wrong in new[] { sameRow, otherLetter })
        {
            f.Drag(At(a), At(wrong));
            Assert.False(a.Matched);
            Assert.False(wrong.Matched);
            Assert.Equal(a.lineRenderer!.GetPosition(0), a.lineRenderer.GetPosition(1));
            Assert.Equal(0, f.Plays(pop));
            Assert.True(view.IsIdle);
            Assert.Equal(SceneHelpingHand.State.WAITING, f.Hand.state);
        }
        // A drop on empty sky does nothing either.
        f.Drag(At(a), new Vector2(0f, 0.6f));
        Assert.False(a.Matched);

        f.Drag(At(a), At(partner));
        Assert.Same(partner, a.matchedEnd);
        Assert.Same(a, partner.matchedEnd);
        Assert.Equal(At(partner), a.lineRenderer!.GetPosition(1));
        Assert.Equal(At(a), a.lineRenderer.GetPosition(0));
        Assert.Equal(BalloonView.POPPED, a.animator!.GetInteger(BalloonView.StateParameter));
        Assert.Equal(BalloonView.POPPED, partner.animator!.GetInteger(BalloonView.StateParameter));
        Assert.Equal(a.matchedColor, a.Color);
        Assert.Equal(a.matchedColor, partner.Color);
        // Counts balloons, not pairs, so one match adds two; a finished game stands at six.
        Assert.Equal(2, view.poppedBalloonCount);
        Assert.Equal(2, f.Plays(pop));
        Assert.Equal(SceneState.State.PLAYING, f.Flow.state);
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("english")]
    public void A_line_to_a_balloon_of_another_letter_shakes_both_with_a_soft_sound_and_a_line_let_go_in_the_sky_just_goes(string edition)
    {
        using var f = new PairGameFixture(edition);
        var view = f.Open<MatchingSceneView>(MatchingScene.Name);
        var soft = f.Root.soundManager.cardMatchSoundFail;
        var a = view.balloons[0];
        var wrong = view.balloons.Skip(3).First(b => b.letter != a.letter);

        // A drop in the sky is the control: it leaves both the soft sound and the angle at zero,
        // so what follows is due to the wrong balloon alone.
        f.Drag(At(a), new Vector2(0f, 0.6f));
        Assert.Equal(0, f.Plays(soft));
        Assert.Equal(0f, a.Turn);

        f.Drag(At(a), At(wrong));
        Assert.Equal(1, f.Plays(soft));
        float mostA = 0f, mostWrong = 0f;
        // A shake swings through zero, so a single frame may miss it. The largest angle over 60
        // frames is kept, and after them the balloon must stand straight again.
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            mostA = MathF.Max(mostA, MathF.Abs(a.Turn));
            mostWrong = MathF.Max(mostWrong, MathF.Abs(wrong.Turn));
        }
        Assert.True(mostA > 8f && mostWrong > 8f, $"the balloons did not shake ({mostA:0.0}°, {mostWrong:0.0}°)");
        Assert.Equal(0f, a.Turn, 3);
        Assert.False(a.Matched || wrong.Matched);
    }

    [Fact]
    public void A_press_says_the_letter_a_matched_balloon_stays_silent_and_a_drag_from_it_draws_nothing_nor_wakes_the_hand()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MatchingSceneView>(MatchingScene.Name);
        var a = view.balloons[1];
        var partner = Partner(view, a);
        f.Tap(At(a));
        Assert.Equal(1, f.Plays(a.sound));
        f.Drag(At(a), At(partner));
        // The press that starts a drag says the letter as well, so the tap and the drag make two.
        Assert.Equal(2, f.Plays(a.sound));

        var other = view.balloons.First(b => !b.Matched);
        // Kept to show that the finished line stays as it was; the later drag leads to an
        // unmatched balloon, where a live line would have moved.
        var line = (a.lineRenderer!.GetPosition(0), a.lineRenderer.GetPosition(1));
        var handBefore = f.Hand.state;
        // Done by hand rather than with Drag, so that IsDragging and IsIdle can be read on each
        // frame of the move.
        f.Host.PressWorld(At(a));
        f.Host.Step();
        for (var i = 1; i <= 8; i++)
        {
            f.Host.MoveWorld(Vector2.Lerp(At(a), At(other), i / 8f));
            f.Host.Step();
            Assert.False(a.IsDragging);
            Assert.True(view.IsIdle);
        }
        f.Host.LiftWorld(At(other));
        f.Host.Step();
        Assert.Equal(line, (a.lineRenderer.GetPosition(0), a.lineRenderer.GetPosition(1)));
        Assert.Equal(handBefore, f.Hand.state);
        Assert.Equal(2, f.Plays(a.sound));
        Assert.False(other.Matched);
    }

    [Fact]
    public void A_drag_in_progress_follows_the_finger_and_holds_the_hint_back_until_the_lift()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MatchingSceneView>(MatchingScene.Name);
        // Idle long enough for the hand to come: the child's own drag must still work with it on screen.
        Assert.True(f.Host.StepUntil(() => f.Hand.state == SceneHelpingHand.State.TRACING, 10f));
        var a = view.balloons[2];
        var finger = new Vector2(1.5f, 0.4f);
        f.Host.PressWorld(At(a));
        f.Host.Step();
        f.Host.MoveWorld(finger);
        f.Host.Step(3);
        // Position 1 is the line's free end, compared with the finger to three decimals; position
        // 0 belongs to the balloon the drag began on.
        Assert.Equal(finger.X, a.lineRenderer!.GetPosition(1).X, 3);
        Assert.Equal(finger.Y, a.lineRenderer.GetPosition(1).Y, 3);
        Assert.False(view.IsIdle);
        Assert.Equal(SceneHelpingHand.State.DISABLED, f.Hand.state);
        var partner = Partner(view, a);
        f.Host.MoveWorld(At(partner));
        f.Host.Step(2);
        f.Host.LiftWorld(At(partner));
        f.Host.Step();
        Assert.True(a.Matched);
        Assert.True(view.IsIdle);
        Assert.Equal(SceneHelpingHand.State.WAITING, f.Hand.state);
    }

    [Fact]
    public void The_third_pair_completes_the_game_once_and_the_lines_keep_hold_of_their_partners_through_the_celebration()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MatchingSceneView>(MatchingScene.Name);
        // Drags start from the word-initial row, so matching is shown to work in this direction
        // too. The line belongs to the balloon dragged from, which is why the later checks read
        // the lines of balloons 3 to 5.
        for (var i = 3; i < 6; i++)
        {
            var b = view.balloons[i];
            f.Drag(At(b), At(Partner(view, b)));
        }
        Assert.Equal(6, view.poppedBalloonCount);
        Assert.Equal(1, f.Log.Count("OnPlayDone"));
        Assert.Equal(0, f.Log.Lines.Count(l => l.Message.StartsWith("Ignoring OnPlayDone", StringComparison.Ordinal)));
        Assert.True(f.Host.StepUntil(() => view.state == MatchingSceneView.State.SHOWCASE, 2f));

        var drawn = view.balloons[3..];
        // Distinct heights of one partner over 90 frames. More than 30 shows that it moves,
        // without which a line fixed in place would pass the position checks.
        var seen = new HashSet<float>();
        for (var frame = 0; frame < 90; frame++)
        {
            f.Host.Step();
            foreach (var b in drawn)
            {
                Assert.True(b.lineRenderer!.enabled);
                Assert.Equal(At(b.matchedEnd!), b.lineRenderer.GetPosition(1));
                Assert.Equal(At(b), b.lineRenderer.GetPosition(0));
            }
            seen.Add(At(drawn[0].matchedEnd!).Y);
        }
        Assert.True(seen.Count > 30, "the partners stood still during the celebration");
        // A long look at the celebration: the hint hand, with no pair left to show, stays away.
        f.Host.StepSeconds(8f);
        Assert.Equal(SceneHelpingHand.State.DISABLED, f.Hand.state);
        Assert.Equal(0, f.Log.CountLevel(LogLevel.Error));

        f.Next();
        Assert.All(view.balloons, b => Assert.False(b.Matched));
        Assert.Equal(0, view.poppedBalloonCount);
        Assert.Equal(1, f.Log.Count("OnPlayDone"));
    }

    [Fact]
    public void The_hint_shows_the_earliest_open_balloon_then_its_partner_and_nothing_once_all_are_matched()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MatchingSceneView>(MatchingScene.Name);
        var first = view.balloons[0];
        var points = view.GetHelpingHandWaypoints();
        // Two waypoints make a drag: where to press, then where to let go. Balloon 0 is open at
        // the start, so it is the earliest.
        Assert.Equal(new[] { new Vector3(At(first), 0f), new Vector3(At(Partner(view, first)), 0f) }, points);

        f.Drag(At(first), At(Partner(view, first)));
        var next = view.balloons.First(b => !b.Matched);
        Assert.Equal(new Vector3(At(next), 0f), view.GetHelpingHandWaypoints()[0]);
        // The hand glides in to the balloon and slides on to its partner.
        Assert.True(f.Host.StepUntil(() => f.Hand.state == SceneHelpingHand.State.TRACING, 10f));
        Assert.True(f.Host.StepUntil(() => Vector2.Distance(f.Hand.transform.position, At(Partner(view, next))) < 0.01f, 5f));

        // ToList fixes the four open balloons before the first drag. Matching one also matches its
        // partner further on in that list, so the inner test skips it rather than dragging a
        // finished balloon.
        foreach (var b in view.balloons.Where(b => !b.Matched).ToList())
            if (!b.Matched) f.Drag(At(b), At(Partner(view, b)));
        Assert.Empty(view.GetHelpingHandWaypoints());
    }
}
