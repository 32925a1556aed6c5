/*
 * Checks the hint hand on a headless runtime by stepping frames and reading its state, position,
 * alpha and sprite. Each test builds its hand through the shared helper and enables it; given
 * waypoints, the hand waits hidden and then glides to the first of them. A single waypoint leads
 * to a tap on the spot and several lead to a trace along the path, after which the hand goes back
 * to waiting. The timings set in the helper are the source of the numbers the tests expect, so
 * change both together.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Scenes;

public sealed class SceneHelpingHandTests
{
    /// <summary>
    /// Four separate sprites, so the tap test can tell from their order that the animation ran
    /// through them and from the first one that it came to rest.
    /// </summary>
    private static readonly Sprite[] Frames = [.. Enumerable.Range(0, 4).Select(i => new Sprite(TextureFactory.SoftDisc, 100f + i, null, "frame" + i))];

    /// <summary>A hand with round timings; frames of 0.02 s so the times add up exactly enough.</summary>
    private static SceneHelpingHand Hand(SceneTestBed bed, params Vector3[]? points)
    {
        SceneHelpingHand? hand = null;
        bed.Load("Hand", _ =>
        {
            var go = new GameObject(bed.Runtime, "Hand");
            var renderer = go.AddComponent<SpriteRenderer>();
            // The waypoint callback returns exactly what the test passed in, so a null or empty
            // array reaches the hand unchanged.
            hand = go.AddComponent(new SceneHelpingHand
            {
                renderer = renderer,
                handSprites = Frames,
                waitingDelay = 1f,
                scrollingTime = 0.5f,
                doneWaitingDelay = 0.4f,
                tracingSpeed = 2f,
                startPositionOffset = new Vector3(2f, -4f, 0f),
                GetWaypointsFn = () => points,
            });
        });
        bed.Host.FrameTime = 0.02f;
        bed.Step();
        return hand!;
    }

    private static Vector2 At(SceneHelpingHand hand) => hand.transform.position;

    [Fact]
    public void One_point_glides_in_taps_for_the_tap_time_ending_on_the_resting_frame_then_hides_for_the_delay()
    {
        using var bed = new SceneTestBed();
        var target = new Vector3(3f, 1f, 0f);
        var hand = Hand(bed, target);
        // The second cycle shows that a hand which was disabled after a full run starts over with
        // the whole delay.
        for (var cycle = 0; cycle < 2; cycle++)
        {
            hand.Enable();
            Assert.Equal(SceneHelpingHand.State.WAITING, hand.state);
            var enabledAt = bed.Runtime.Time.time;
            // 0.96 s is 48 frames, just short of the 1 s delay, so the hand must still be hidden;
            // the change has to come within the next 0.1 s.
            bed.Host.StepSeconds(0.96f);
            Assert.Equal(SceneHelpingHand.State.WAITING, hand.state);
            Assert.False(hand.renderer!.enabled);

            Assert.True(bed.Host.StepUntil(() => hand.state == SceneHelpingHand.State.SCROLLING, 0.1f));
            Assert.Equal(1f, bed.Runtime.Time.time - enabledAt, 0.03f);
            bed.Step();
            Assert.True(hand.renderer.enabled);
            // Starts off to the side, faded, and comes in.
            Assert.True(Vector2.Distance(At(hand), new Vector2(target.X, target.Y)) > 0.5f);
            Assert.True(hand.renderer.color.A < 0.3f);

            // The glide takes 0.5 s, or 25 frames, and one frame has already passed, so the hand
            // must now be on the target and opaque.
            bed.Host.StepSeconds(0.5f);
            Assert.Equal(new Vector2(3f, 1f), At(hand));
            Assert.Equal(1f, hand.renderer.color.A, 0.001f);

            Assert.True(bed.Host.StepUntil(() => hand.state == SceneHelpingHand.State.DONE_WAITING, 0.1f));
            var seen = new List<Sprite>();
            var start = bed.Runtime.Time.time;
            while (hand.state == SceneHelpingHand.State.DONE_WAITING)
            {
                // The sprite is read before the step, so the first tap frame is included and the
                // frame that ends the tap is not.
                seen.Add(hand.renderer.sprite!);
                bed.Step();
            }
            Assert.Equal(0.4f, bed.Runtime.Time.time - start, 0.03f);
            // Distinct keeps the order of first appearance, so a skipped or reordered frame fails
            // here.
            Assert.Equal(Frames, seen.Distinct());
            Assert.Same(Frames[0], hand.renderer.sprite);
            Assert.Equal(SceneHelpingHand.State.WAITING, hand.state);
            hand.Disable();
        }
    }

    [Fact]
    public void Two_points_glide_to_the_first_slide_to_the_second_at_the_tracing_speed_then_hide_at_once()
    {
        using var bed = new SceneTestBed();
        var hand = Hand(bed, new Vector3(0f, 0f, 0f), new Vector3(3f, 0f, 0f));
        hand.Enable();
        Assert.True(bed.Host.StepUntil(() => hand.state == SceneHelpingHand.State.TRACING, 2f));
        Assert.Equal(Vector2.Zero, At(hand));
        Assert.False(hand.isSingleWaypointSegment);

        var start = bed.Runtime.Time.time;
        var last = 0f;
        while (hand.state == SceneHelpingHand.State.TRACING)
        {
            bed.Step();
            // At 2 units a second a 0.02 s frame covers 0.04 units at most, and the hand must
            // never move backwards.
            Assert.InRange(At(hand).X - last, 0f, 2f * 0.02f + 1e-4f);
            Assert.Equal(0f, At(hand).Y);
            last = At(hand).X;
        }
        // 3 units at 2 units a second, plus the frame that finds the path used up.
        Assert.Equal(1.52f, bed.Runtime.Time.time - start, 0.03f);
        Assert.Equal(new Vector2(3f, 0f), At(hand));
        Assert.Equal(SceneHelpingHand.State.WAITING, hand.state);
        // The state returns to waiting in the frame that ends the trace; the renderer is checked
        // one frame later.
        bed.Step();
        Assert.False(hand.renderer!.enabled);
    }

    [Fact]
    public void A_long_frame_stops_on_each_point_instead_of_passing_it()
    {
        using var bed = new SceneTestBed();
        Vector3[] path = [new(0f, 0f, 0f), new(0.5f, 0f, 0f), new(0.6f, 0f, 0f), new(5f, 0f, 0f)];
        var hand = Hand(bed, path);
        // At 100 units a second a 0.1 s frame could cover 10 units, twice the whole path. The long
        // frame is set only once tracing has begun, so the wait and the glide still run in small
        // frames.
        hand.tracingSpeed = 100f;
        hand.Enable();
        Assert.True(bed.Host.StepUntil(() => hand.state == SceneHelpingHand.State.TRACING, 2f));
        bed.Host.FrameTime = 0.1f;
        var visited = new List<Vector2>();
        while (hand.state == SceneHelpingHand.State.TRACING)
        {
            bed.Step();
            visited.Add(At(hand));
        }
        // Three frames land on the three remaining points, and a fourth stays on the last one
        // while the hand finds the path used up.
        Assert.Equal([new(0.5f, 0f), new(0.6f, 0f), new(5f, 0f), new(5f, 0f)], visited);
    }

    [Fact]
    public void A_repeated_point_met_in_a_zero_length_frame_keeps_the_hand_on_it()
    {
        using var bed = new SceneTestBed();
        var hand = Hand(bed, new Vector3(1f, 2f, 0f), new Vector3(1f, 2f, 0f), new Vector3(3f, 2f, 0f));
        hand.Enable();
        Assert.True(bed.Host.StepUntil(() => hand.state == SceneHelpingHand.State.TRACING, 2f));
        // Both the distance to the repeated point and the time step are zero here, so a plain
        // ratio of the two would be 0/0 and could turn the position into NaN.
        bed.Host.FrameTime = 0f;
        bed.Step();
        Assert.Equal(new Vector2(1f, 2f), At(hand));
        bed.Host.FrameTime = 0.02f;
        Assert.True(bed.Host.StepUntil(() => hand.state == SceneHelpingHand.State.WAITING, 2f));
        Assert.Equal(new Vector2(3f, 2f), At(hand));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Missing_or_empty_points_log_an_error_and_switch_the_hand_off(bool missing)
    {
        using var bed = new SceneTestBed();
        var hand = Hand(bed, missing ? null : []);
        hand.Enable();
        // 1.1 s covers the 1 s waiting delay with five frames to spare.
        bed.Host.StepSeconds(1.1f);
        Assert.Equal(SceneHelpingHand.State.DISABLED, hand.state);
        Assert.Equal(1, bed.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "Invalid null or empty waypoints array"));
        // Two more seconds are enough for another full delay, so a hand that tried again would log
        // a second error.
        bed.Host.StepSeconds(2f);
        Assert.False(hand.renderer!.enabled);
        Assert.Equal(1, bed.Lines("Invalid null or empty waypoints array"));
    }
}
