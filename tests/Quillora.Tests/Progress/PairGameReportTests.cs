/*
 * Plays the two pair-finding games headlessly and checks what reaches the progress record. A test
 * opens a scene in a PairGameFixture, drags or taps at world positions, then calls
 * HandleActivityDone itself, because picks enter the record only when an activity ends. It then
 * reads back the entry of the first balloon's or card's letter.
 */
using System.Numerics;
using Quillora.Games.Recognition;
using Quillora.Tests.Games.Recognition;

namespace Quillora.Tests.Progress;

public sealed class PairGameReportTests
{
    [Fact]
    public void Matching_counts_a_line_to_the_partner_as_right_a_drop_on_another_balloon_as_wrong_and_sky_as_nothing()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MatchingSceneView>(MatchingScene.Name);
        var a = view.balloons[0];
        var partner = view.balloons.Single(b => b != a && b.letter == a.letter);
        var wrong = view.balloons.Skip(3).First(b => b.letter != a.letter);
        f.Drag(a.transform.position, wrong.transform.position);
        f.Drag(a.transform.position, new Vector2(0f, 0.6f));
        f.Drag(a.transform.position, partner.transform.position);
        var recorder = f.Root.progressRecorder;
        recorder.HandleActivityDone();
        var r = recorder.Record.Find(a.letter)!;
        // Three drags leave two picks, since the drop at (0, 0.6) hits no balloon. The wrong pick
        // keeps the round out of rightRounds, hence 1 round and 0 right.
        Assert.Equal((1, 1, 1, 0), (r.rightPicks, r.wrongPicks, r.rounds, r.rightRounds));
    }

    [Fact]
    public void Memory_counts_a_pair_found_as_right_and_a_mismatch_against_the_first_card_turned()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MemorySceneView>(MemoryScene.Name);
        void Turn(MemoryCardView c)
        {
            f.Tap(c.transform.position);
            Assert.True(f.Host.StepUntil(() => !c.IsTurning, 2f));
        }
        var a = view.cards[0];
        var other = view.cards.First(c => c.letter != a.letter);
        var pair = view.cards.Single(c => c != a && c.letter == a.letter);
        Turn(a);
        Turn(other);
        // Both mismatched cards must lie face down again before the first one can open a new pair.
        f.Host.StepUntil(() => !a.IsFlipped && !other.IsFlipped, 3f);
        Turn(a);
        Turn(pair);
        var recorder = f.Root.progressRecorder;
        recorder.HandleActivityDone();
        var r = recorder.Record.Find(a.letter)!;
        Assert.Equal((1, 1), (r.rightPicks, r.wrongPicks));
        // A mismatch is charged to the letter turned first, so the second card's letter gets no
        // entry.
        Assert.Null(recorder.Record.Find(other.letter));
    }
}
