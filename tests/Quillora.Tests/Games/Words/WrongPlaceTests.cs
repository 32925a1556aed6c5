/*
 * Drops pieces on wrong places in the word, ordering and spelling scenes, counts clip starts on a
 * recording audio device and steps frame by frame to catch the shake. The sound is counted right
 * after the drop and the turn is sampled from there on, because the shake is over once the piece
 * has settled at home. The first two tests use WordTable; the spelling test sets up its own bed
 * and sound, and has to bring the train in before a letter can be dragged.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Words;
using Quillora.Services;
using Quillora.Tests.Scenes;

namespace Quillora.Tests.Games.Words;

/// <summary>
/// A piece put on a place that is not its own answers with a head-shake and a soft sound on its way home; a piece let
/// go on empty ground just glides home. Neither is a buzzer, and the match sound never plays for them.
/// </summary>
public sealed class WrongPlaceTests
{
    private static SoundManager Sounds(Runtime rt) => Singleton.Of(rt)!.soundManager;

    /// <summary>The largest turn of the piece over the next second.</summary>
    private static float LargestTurn(HeadlessHost host, Transform piece)
    {
        // Keeps the largest absolute turn of 60 frames, since a shake swings both ways and ends
        // upright: turns of 3, -9 and 0 give 9. The host is a second further on when this returns.
        var most = 0f;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            most = MathF.Max(most, MathF.Abs(piece.localRotation));
        }
        return most;
    }

    [Theory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ENGLISH)]
    public void A_word_card_on_another_rocket_shakes_with_a_soft_sound_and_on_empty_sky_just_goes_home(Language language)
    {
        using var t = new WordTable(language, WordToPicScene.Name, rt => WordToPicScene.Build(rt));
        var layout = t.Find<WordToPicSceneView>().layout!;
        var card = layout.texts[0];
        var wrong = layout.images.First(r => r.textCollider != card.targetCollider);
        var soft = Sounds(t.Runtime).cardMatchSoundFail;

        t.Drag(card.GetClickWorldPosition(), new Vector2(0f, 4.6f));
        Assert.Equal(0, t.Played(soft));
        // Less than 1 counts as no shake, while a real one has to pass 8.
        Assert.True(LargestTurn(t.Host, card.Piece) < 1f, "a plain miss shook the card");
        // Lets the card settle at home before it is picked up for the second drop.
        t.Steps(1.5f);

        t.Drag(card.GetClickWorldPosition(), wrong.textCollider!.transform.position);
        // The plain miss above added nothing, so this one start comes from the drop on the wrong
        // rocket.
        Assert.Equal(1, t.Played(soft));
        Assert.Equal(1, t.Bed.Lines("Dropped on another target"));
        Assert.True(LargestTurn(t.Host, card.Piece) > 8f, "the card did not shake its head");
        Assert.Equal(0, t.MatchSounds);
        Assert.False(card.Matched);
    }

    [Fact]
    public void A_letter_card_in_another_slot_shakes_with_a_soft_sound()
    {
        using var t = new WordTable(Language.ARABIC, OrderingScene.Name, rt => OrderingScene.Build(rt));
        var layout = t.Find<OrderingSceneView>().layout!;
        // The card that belongs in the first slot is dropped on the second slot's collider.
        var card = layout.targets[0].Card!;
        var other = layout.targets[1].Collider!;
        t.Drag(card.GetClickWorldPosition(), other.transform.position);
        Assert.Equal(1, t.Played(Sounds(t.Runtime).cardMatchSoundFail));
        Assert.True(LargestTurn(t.Host, card.Piece) > 8f, "the card did not shake its head");
    }

    [Theory]
    [InlineData(Language.ENGLISH)]
    [InlineData(Language.FARSI)]
    public void A_letter_on_the_wagon_of_another_letter_shakes_with_a_soft_sound_and_its_own_wagon_glows(Language language)
    {
        using var bed = new SceneTestBed(language);
        var audio = new RecordingAudioDevice(bed.Runtime.Time);
        bed.Runtime.Services.Set<IAudioDevice>(audio);
        bed.Load(SpellingScene.Name, _ => SpellingScene.Build(bed.Runtime));
        var view = bed.Runtime.Scenes.Active.FindFirst<SpellingSceneView>()!;
        // Draws samples, at most 400 times, until one has three or more letters and none twice.
        // With a repeated letter, another wagon could be a right place too: "ball" has four
        // letters but three distinct ones and is drawn again, while "cat" is kept.
        for (var i = 0; i < 400 && (view.sample == null || view.sample.spelling.Length < 3 || view.sample.spelling.Select(s => s.letter).Distinct().Count() < view.sample.spelling.Length); i++)
            view.Reset();
        // Reports the start animation as done by hand, and only after the sample is settled, so
        // the arriving train carries the chosen word.
        view.OnPlayStartAnimationDone();
        Assert.True(bed.Host.StepUntil(() => view.TrainArrived, 10f), "the train never arrived");

        var piece = view.letterViews.First(p => p.IsEnabled && p.potentialTargets.Count > 0);
        var own = piece.potentialTargets[0];
        // A wagon in use that is not among the piece's targets, so a drop there is surely wrong.
        var other = view.orderedWagons.First(w => w.IsEnabled && !piece.potentialTargets.Contains(w));
        var soft = Sounds(bed.Runtime).cardMatchSoundFail;
        int Plays(AudioClip? c) => audio.Plays.Count(p => p.Clip == c);

        // Let go on the grass: home, nothing said, no glow.
        bed.Host.DragWorld(piece.GetClickWorldPosition(), piece.GetClickWorldPosition() + new Vector2(0.2f, 1.6f), 12);
        // A short wait, so that a glow set off by the miss would have had time to show.
        bed.Host.StepSeconds(0.3f);
        Assert.Equal(0, Plays(soft));
        Assert.Equal(0f, own.GlowAmount);
        bed.Host.StepSeconds(1.5f);

        bed.Host.DragWorld(piece.GetClickWorldPosition(), other.DropPoint, 12);
        Assert.Equal(1, Plays(soft));
        var brightest = 0f;
        var turn = 0f;
        // Glow and shake run at the same time, so one loop of 90 frames samples both, and the
        // wagon that was hit must stay dark in each frame.
        for (var i = 0; i < 90; i++)
        {
            bed.Host.Step();
            brightest = MathF.Max(brightest, own.GlowAmount);
            turn = MathF.Max(turn, MathF.Abs(piece.Piece.localRotation));
            Assert.Equal(0f, other.GlowAmount);
        }
        Assert.True(brightest > 0.9f, "the letter's own wagon did not glow");
        Assert.True(turn > 8f, "the letter did not shake its head");
        Assert.False(piece.Matched || other.Matched);
        Assert.Equal(0, Plays(Sounds(bed.Runtime).cardMatchSoundSuccess));
        // The glow is a passing hint and must be back at exactly zero.
        bed.Host.StepSeconds(2f);
        Assert.Equal(0f, own.GlowAmount);
    }
}
