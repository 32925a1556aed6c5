/*
 * Plays the balloon row scene, where a child finds one letter among six balloons, and checks the
 * deal, the reaction to right and wrong taps, the reward and progress record, and the hint hand.
 * RecognitionFixture supplies host, catalogue, log and scene flow, and each test makes its own.
 * The tests go through Open, which waits for the row to reach full size before the first tap. A
 * right tap moves the flow from PLAYING to SHOWCASE; a new deal comes from Reset or from the
 * celebration's next button.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Recognition;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Recognition;

public sealed class LineupSceneTests
{
    private static LineupSceneView Open(RecognitionFixture f)
    {
        var view = f.Open<LineupSceneView>(LineupScene.Name);
        // The row puffs up once it is shown; touch it when it stands at full size.
        Assert.True(f.Host.StepUntil(() => view.balloons.All(b => b.transform.localScale.X >= 0.999f), 3f));
        return view;
    }

    [Theory]
    [InlineData("farsi", -1f)]
    [InlineData("arabic", -1f)]
    [InlineData("english", 1f)]
    public void Every_game_has_the_target_on_one_balloon_and_five_other_distinct_letters_with_the_row_on_the_editions_side(string edition, float side)
    {
        using var f = new RecognitionFixture(edition);
        var view = Open(f);
        // The side is the sign of X: the row stands at minus the offset for Farsi and Arabic and
        // at plus the offset for English.
        Assert.Equal(side * view.balloonsContainerOffset, view.balloonsContainer!.position.X, 4);
        var alphabet = f.Catalog.GetAlphabetLetters();
        // Letters are dealt at random, so the rules are checked over twelve deals: the first from
        // the opening, then eleven from Reset.
        for (var game = 0; game < 12; game++)
        {
            if (game > 0) view.Reset();
            var letters = view.balloons.Select(b => b.letter).ToList();
            Assert.Equal(LineupSceneView.BalloonCount, letters.Distinct().Count());
            Assert.Single(letters, l => l == view.targetLetter);
            Assert.All(letters, l => Assert.Contains(l, alphabet));
            Assert.Equal(view.targetLetter, view.TargetBalloon!.letter);
            Assert.Single(view.balloons.Select(b => b.letterMode).Distinct());
            Assert.Equal(SceneIndexes.Lineup, view.SceneIndex);
        }
        // Hidden from the set-up until the next play-start animation ends.
        Assert.All(view.balloons, b => Assert.False(b.gameObject.activeSelf));
    }

    [Fact]
    public void Wrong_balloons_wobble_a_quick_second_touch_does_nothing_and_the_right_one_pops_the_row_at_once()
    {
        using var f = new RecognitionFixture("farsi");
        var view = Open(f);
        var wrong = view.balloons.Where(b => b != view.TargetBalloon).ToList();
        f.Tap(wrong[0]);
        f.Tap(wrong[0]);
        f.Tap(wrong[1]);
        // Three taps give only two shakes: the second tap on wrong[0] follows the first too
        // quickly and is logged by OnMouseDown without starting another.
        Assert.Equal(2, f.Log.Count("BalloonTouchView::Shake: 0"));
        Assert.Equal(1, f.Log.Count("BalloonTouchView::OnMouseDown: 2"));
        Assert.Equal(SceneState.State.PLAYING, f.Flow.state);

        f.Tap(view.TargetBalloon!);
        Assert.All(view.balloons, b => Assert.Equal(BalloonTouchView.POPPED, b.State));
        Assert.Equal(LineupSceneView.BalloonCount, f.Log.Messages.Count(m => m.StartsWith("BalloonTouchView::Pop: ", StringComparison.Ordinal)));
        Assert.Equal(1, f.Log.Count("OnPlayDone"));
        Assert.Equal(SceneState.State.SHOWCASE, f.Flow.state);
        Assert.False(view.IsIdle);
        // The parents' progress: two wrong balloons and the right one make one round of the letter sought.
        var record = Singleton.Of(f.Host.Runtime)!.progressRecorder.Record;
        // The wrong picks are booked under the letter sought, not under the letters tapped, so the
        // record holds one entry. The ignored repeat tap is not counted, which makes two wrong
        // picks and not three.
        var sought = record.Find(view.targetLetter)!;
        Assert.Equal((1, 2, 1), (sought.rightPicks, sought.wrongPicks, sought.rounds));
        Assert.Single(record.Letters);
        // The celebration's card shows the letter that was found with the word of the banner.
        var reward = f.Host.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()!.reward!;
        Assert.True(reward.card!.gameObject.activeInHierarchy);
        Assert.Equal(view.targetLetter, reward.ShownLetter);
        Assert.Same(view.targetLetterWordSample, reward.ShownSample);
        Assert.True(reward.letterImage!.gameObject.activeInHierarchy);
        Assert.Contains("Letter reward: " + view.targetLetter + " " + view.targetLetterWordSample!.text, f.Log.Messages);
    }

    [Fact]
    public void While_a_found_letter_is_celebrated_the_next_letters_words_are_written_ahead_as_the_banner_shows_them()
    {
        using var f = new RecognitionFixture("arabic");
        var view = Open(f);
        f.Tap(view.TargetBalloon!);
        Assert.Equal(SceneState.State.SHOWCASE, f.Flow.state);
        Assert.True(f.Host.Runtime.Background.WaitIdle(TimeSpan.FromSeconds(30)));
        // Peeking leaves the draw in place, so the letter read here is the one whose words should
        // have been written ahead.
        var next = f.Host.Runtime.Services.Require<SettingsManager>().PeekRandomLetter();
        Assert.NotNull(next);
        var samples = f.Catalog.GetSetting(next.Value).samples;
        // Needed because the check that follows passes on an empty list.
        Assert.NotEmpty(samples);
        // Keyed as the banner's word component will draw them: the round change finds each one made.
        Assert.All(samples, s => Assert.True(TextRasterizer.IsCached(view.sampleText!.KeyFor(s.text)), s.text));
    }

    [Fact]
    public void Left_idle_the_hint_hand_comes_to_tap_the_right_balloon_and_a_new_game_points_at_its_new_one()
    {
        using var f = new RecognitionFixture("english");
        var view = Open(f);
        var hand = f.Flow.helpingHand!;
        Assert.True(view.IsIdle);
        // The limit grows with the hand's own waiting delay, so a longer delay does not break the
        // test.
        Assert.True(f.Host.StepUntil(() => hand.state == SceneHelpingHand.State.DONE_WAITING, hand.waitingDelay + 5f));
        var at = view.TargetBalloon!.transform.position;
        Assert.True(Vector2.Distance(at, hand.transform.position) < 0.01f, $"hand at {hand.transform.position}, balloon at {at}");

        f.Tap(view.TargetBalloon);
        Assert.Equal(SceneHelpingHand.State.DISABLED, hand.state);
        var celebration = f.Host.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()!;
        Assert.True(f.Host.StepUntil(() => celebration.IsShown, 3f));
        var next = (RectTransform)celebration.nextButton!.transform;
        Quillora.Tests.Scenes.SceneTestBed.AwaitButton(f.Host, celebration.nextButton);
        f.Host.TapCanvas(next.TransformPoint(next.rect.Center));
        // The first game's start animation accounts for one such message, so the second marks the
        // new game as ready.
        Assert.True(f.Host.StepUntil(() => f.Log.Count("OnPlayStartAnimationDone") == 2, 6f));
        Assert.True(view.IsIdle);
        // The new row wears its own letters, drawn while it was hidden.
        Assert.All(view.balloons, b => SamePicture.Assert(
            PictureCache.Load(TargetBanner.LetterPicture(f.Catalog.GetSetting(b.letter), b.letterMode), b.letterPx), b.textImage!.sprite));
        // A tap needs a single waypoint, unlike a drag; its place must be that of the new target.
        Assert.Equal(new Vector3(view.TargetBalloon.transform.position, 0f), view.GetHelpingHandWaypoints().Single());
    }
}
