/*
 * Checks the behaviour that scene views share: the help sound, the idle hint hand, random letters
 * and the state passed to the animator. The tests run a minimal view on the real scene kit, whose
 * flow resets the view each time play starts. They end play through the view, tap the next button
 * to start the scroll, and read the results from the view, the hand and the log.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Scenes;

public sealed class SceneViewBaseTests
{
    private const string BalloonHelp = "Help sound: sounds/farsi/instructions/balloon.ogg";

    /// <summary>
    /// Expects the flow to be in play, since a completion is ignored otherwise and the button would
    /// not lead to a scroll. Returns when the next round of play has begun.
    /// </summary>
    private static void PlayOneLetter(SceneTestBed bed, ActivityScene kit, TestSceneView view)
    {
        view.Complete();
        bed.TapUI(kit.NextButton);
        Assert.True(bed.Host.StepUntil(() => kit.Flow.state == SceneState.State.PLAYING, 3f), "the scroll never ended");
    }

    [Fact]
    public void Help_sound_is_queued_once_per_scene_load_however_many_letters_follow()
    {
        using var bed = new SceneTestBed();
        var (kit, view) = bed.LoadKitScene();
        Assert.Equal(1, bed.Lines(BalloonHelp));
        for (var i = 0; i < 3; i++) PlayOneLetter(bed, kit, view);
        // Four is the first start plus the three letters, which shows that play restarted each
        // time without queuing the sound again.
        Assert.Equal(4, view.resets);
        Assert.Equal(4, bed.Lines("OnPlayingStart"));
        Assert.Equal(1, bed.Lines(BalloonHelp));

        // A new load of the scene (through the transition manager) hears it again, once.
        Singleton.Of(bed.Runtime)!.sceneTransitionManager.TransitionTo("KitTest", false);
        // The reload builds a new kit and view while the local variables keep the old ones, so
        // progress is read from the log: the fifth start of play is the new scene's first.
        Assert.True(bed.Host.StepUntil(() => bed.Lines("OnPlayingStart") == 5, 2f));
        // A few extra frames give a wrongly repeated help sound time to show up in the log.
        bed.Step(5);
        Assert.Equal(2, bed.Lines(BalloonHelp));
    }

    [Fact]
    public void A_scene_index_without_a_setting_is_an_error_and_no_sound()
    {
        using var bed = new SceneTestBed();
        bed.Load("Bad", _ =>
        {
            var kit = ActivitySceneKit.Build(bed.Runtime);
            // The index is set while the scene is being built, before the view's reset copies it,
            // so play starts with the bad value.
            kit.AddView<TestSceneView>().sceneIndex = 99;
        });
        // Past the opening of the transition overlay, when playing starts.
        bed.Step(120);
        Assert.Contains(bed.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no scene setting at index 99"));
        Assert.DoesNotContain(bed.Log.Messages, m => m.StartsWith("Help sound", StringComparison.Ordinal));
    }

    [Fact]
    public void Idle_starts_a_disabled_hand_leaves_a_moving_one_alone_and_false_hides_it_at_once()
    {
        using var bed = new SceneTestBed();
        var (kit, view) = bed.LoadKitScene(new ActivitySceneOptions { HintDelay = 1f });
        var hand = kit.Hand;
        // The view's reset sets idle to true, so the hand is already counting down when the test
        // begins.
        Assert.Equal(SceneHelpingHand.State.WAITING, hand.state);

        // Waiting: idle again does not restart the countdown.
        bed.Host.StepSeconds(0.5f);
        var left = hand.actionTimer;
        view.IsIdle = true;
        Assert.Equal(left, hand.actionTimer);

        // Moving: idle again leaves the glide where it is.
        Assert.True(bed.Host.StepUntil(() => hand.state == SceneHelpingHand.State.SCROLLING, 2f));
        bed.Step(3);
        var (state, timer, at) = (hand.state, hand.actionTimer, hand.transform.position);
        view.IsIdle = true;
        Assert.Equal((state, timer, at), (hand.state, hand.actionTimer, hand.transform.position));
        Assert.True(hand.renderer!.enabled);

        // Both effects are checked without stepping a frame, because hiding must not wait for the
        // next update.
        view.IsIdle = false;
        Assert.Equal(SceneHelpingHand.State.DISABLED, hand.state);
        Assert.False(hand.renderer.enabled);
        // Three seconds is well past the 1 s hint delay, so a countdown left running would have
        // brought the hand back.
        bed.Host.StepSeconds(3f);
        Assert.Equal(SceneHelpingHand.State.DISABLED, hand.state);
    }

    [Theory]
    [InlineData(Language.FARSI, 5, 5)]
    [InlineData(Language.FARSI, 1, 1)]
    [InlineData(Language.FARSI, 0, 1)]
    [InlineData(Language.FARSI, 32, 32)]
    [InlineData(Language.FARSI, 40, 32)]
    [InlineData(Language.ENGLISH, 27, 26)]
    public void Letter_selection_starts_with_the_decks_letter_and_holds_distinct_letters(Language language, int count, int expected)
    {
        using var bed = new SceneTestBed(language);
        {
            var (_, view) = bed.LoadKitScene();
            // The same generators on a twin deck tell which letter the root's deck serves next.
            var settings = Singleton.Of(bed.Runtime)!.settingsManager;
            settings.shuffleRandom = new SystemRandom(3);
            settings.globalRandom = new SystemRandom(5);
            // The decks are rebuilt after the generators are replaced, so they start from the same
            // seeds as the twin.
            settings.BuildDecks();
            var twin = new RandomDecks(bed.Catalog, new SystemRandom(3), new SystemRandom(5));

            for (var round = 0; round < 3; round++)
            {
                var picked = view.GetRandomLetterSelection(count);
                // The count is held between 1 and the size of the alphabet: 0 gives 1, and 40
                // gives the 32 Farsi letters.
                Assert.Equal(expected, picked.Count);
                // The twin draws one letter a round, so the two stay in step only if a selection
                // takes a single letter from the deck, whatever its size.
                Assert.Equal(twin.GetRandomLetter(), picked[0]);
                Assert.Equal(expected, picked.Distinct().Count());
                Assert.All(picked, l => Assert.Contains(l, bed.Catalog.GetAlphabetLetters()));
            }
        }
    }

    [Fact]
    public void View_and_flow_each_get_their_own_state_numbering()
    {
        using var bed = new SceneTestBed();
        var (kit, view) = bed.LoadKitScene();
        var flowAnimator = kit.Flow.animator!;
        (int View, int Flow) Numbers() => (view.animator!.GetInteger("State"), flowAnimator.GetInteger("State"));

        Assert.Equal(SceneViewBase.State.PLAYING, view.state);
        // Both animators use a parameter called State with different numbers: playing, showcase
        // and scrolling are 1, 2, 0 for the view and 0, 1, 2 for the flow.
        Assert.Equal((1, 0), Numbers());

        view.Complete();
        Assert.Equal((SceneViewBase.State.SHOWCASE, SceneState.State.SHOWCASE), (view.state, kit.Flow.state));
        Assert.Equal((2, 1), Numbers());
        Assert.False(view.IsIdle);

        bed.TapUI(kit.NextButton);
        Assert.Equal((SceneViewBase.State.SCROLLING, SceneState.State.SCROLLING), (view.state, kit.Flow.state));
        Assert.Equal((0, 2), Numbers());
    }

    [Fact]
    public void Letter_mode_is_isolated_or_beginning()
    {
        using var bed = new SceneTestBed();
        var (_, view) = bed.LoadKitScene();
        // With 200 draws, missing one of two modes is very unlikely if both are common, and a
        // third mode would appear in the list.
        var modes = Enumerable.Range(0, 200).Select(_ => view.GetRandomLetterMode()).Distinct().Order().ToArray();
        Assert.Equal([LetterMode.ISOLATED, LetterMode.BEGINNING], modes);
    }
}
