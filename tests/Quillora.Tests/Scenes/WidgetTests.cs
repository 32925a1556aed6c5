/*
 * Checks the stars, timer, score number and hint hand that ActivitySceneKit creates, by building
 * them in a test scene and reading back their state. Each test opens its own SceneTestBed, and
 * those for the stars, timer and number go through the Widget helper, which loads a scene, puts
 * the widget on a stretched canvas and steps once before handing it over. A test then sets
 * properties or steps the bed's host, and compares text, colours, sprites or positions. Tests that
 * depend on time advance it themselves, so their expected values follow from the seconds stepped.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Scenes;

public sealed class WidgetTests
{
    /// <summary>
    /// The widget is created inside the load callback and carried out through a captured local, so
    /// the null-forgiving return relies on that callback having run by the end of the single step.
    /// </summary>
    private static T Widget<T>(SceneTestBed bed, Func<RectTransform, T> create) where T : Component
    {
        T? widget = null;
        bed.Load("Widgets", _ =>
        {
            Quillora.App.AppRoot.Build(bed.Runtime);
            var canvas = new GameObject(bed.Runtime, "Canvas", null, rect: true).rectTransform!;
            canvas.Stretch();
            widget = create(canvas);
        });
        bed.Step();
        return widget!;
    }

    /// <summary>
    /// With five slots, 7 is clamped to 5 and -2 to 0, and Count reads back the clamped number, not
    /// the one assigned. IsFull holds only in the rows that end at 5.
    /// </summary>
    [Theory]
    [InlineData(7, 5, true)]
    [InlineData(5, 5, true)]
    [InlineData(3, 3, false)]
    [InlineData(0, 0, false)]
    [InlineData(-2, 0, false)]
    public void Stars_show_the_first_count_full_and_clamp_to_the_slots(int set, int count, bool full)
    {
        using var bed = new SceneTestBed();
        var stars = Widget(bed, c => ActivitySceneKit.CreateStars(c, 5, new Vector2(0.5f, 0.5f), Vector2.Zero));
        stars.Count = set;
        Assert.Equal((count, full), (stars.Count, stars.IsFull));
        // The expected sprites are built from the clamped count: for 3, slots 0 to 2 are full and
        // 3 to 4 empty. Comparing whole sequences also pins the number of slots to five.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < count ? stars.fullStarImage : stars.emptyStarImage), stars.stars.Select(s => s.sprite));
    }

    [Theory]
    [InlineData(Language.FARSI, true)]
    [InlineData(Language.ARABIC, true)]
    [InlineData(Language.ENGLISH, false)]
    public void Stars_fill_in_the_edition_s_reading_order(Language language, bool fromTheRight)
    {
        using var bed = new SceneTestBed(language);
        var stars = Widget(bed, c => ActivitySceneKit.CreateStars(c, 3, new Vector2(0.5f, 0.5f), Vector2.Zero));
        // Slot 0 is the first to fill, so a larger X than the last slot's means the row fills from
        // the right.
        var first = stars.stars[0].transform.position.X;
        var last = stars.stars[2].transform.position.X;
        Assert.Equal(fromTheRight, first > last);
    }

    [Fact]
    public void Stars_fade_together_and_at_once_for_zero_seconds()
    {
        using var bed = new SceneTestBed();
        var stars = Widget(bed, c => ActivitySceneKit.CreateStars(c, 3, new Vector2(0.5f, 0.5f), Vector2.Zero));
        // No frame is stepped before the check, so a zero-second fade has to take effect inside
        // the call.
        stars.Fade(0f, 0f);
        Assert.All(stars.stars, s => Assert.Equal(0f, s.CrossFadeValue));
        stars.Fade(1f);
        // Fade without a duration uses its default. Half a second in, the stars must be about
        // midway, and after 1.1 seconds in all they must sit at exactly 1.
        bed.Host.StepSeconds(0.5f);
        Assert.All(stars.stars, s => Assert.InRange(s.CrossFadeValue, 0.3f, 0.7f));
        bed.Host.StepSeconds(0.6f);
        Assert.All(stars.stars, s => Assert.Equal(1f, s.CrossFadeValue));
    }

    /// <summary>
    /// The label is the ceiling of the seconds left, so 59.5 reads 60 and 0.01 still reads 1; only
    /// a spent timer reads 0. Times outside the range are clamped first: 75 counts as 60 and -4 as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(60f, "60", "normal")]
    [InlineData(59.5f, "60", "normal")]
    [InlineData(59f, "59", "normal")]
    [InlineData(30.01f, "31", "normal")]
    [InlineData(30f, "30", "warning")]
    [InlineData(12.5f, "13", "warning")]
    [InlineData(12f, "12", "danger")]
    [InlineData(0.01f, "1", "danger")]
    [InlineData(0f, "0", "danger")]
    [InlineData(-4f, "0", "danger")]
    [InlineData(75f, "60", "normal")]
    public void Timer_shows_whole_seconds_rounded_up_and_colours_by_the_share_left(float left, string label, string colour)
    {
        using var bed = new SceneTestBed();
        var timer = Widget(bed, c => ActivitySceneKit.CreateTimer(c, new Vector2(0.5f, 0.5f), Vector2.Zero));
        // Thresholds are shares of the full time. Of 60 seconds, 0.5 starts the warning at 30 and
        // 0.2 starts the danger at 12, and both limits are inclusive: 30.01 is still normal, 30 is
        // not.
        timer.warningThreshold = 0.5f;
        timer.dangerThreshold = 0.2f;
        timer.Setup(60f);
        // Assigning the time must refresh label, colours and fill by itself, as no step follows.
        timer.time = left;
        var expected = colour switch { "normal" => timer.normalColor, "warning" => timer.warningColor, _ => timer.dangerColor };
        Assert.Equal(label, timer.text!.text);
        Assert.Equal((expected, expected), (timer.ticker!.color, timer.text.color));
        Assert.Equal(Math.Clamp(left, 0f, 60f) / 60f, timer.ticker.fillAmount, 0.0001f);
    }

    /// <summary>
    /// 50 + 15 would be 65 and is capped at 60; 5 - 10 would be -5 and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 15f, 20f)]
    [InlineData(50f, 15f, 60f)]
    [InlineData(5f, -10f, 0f)]
    public void Added_time_stays_within_the_full_time(float left, float add, float expected)
    {
        using var bed = new SceneTestBed();
        var timer = Widget(bed, c => ActivitySceneKit.CreateTimer(c, new Vector2(0.5f, 0.5f), Vector2.Zero));
        timer.Setup(60f);
        timer.time = left;
        timer.AddTime(add);
        Assert.Equal(expected, timer.time);
    }

    [Fact]
    public void Timer_ticks_only_after_begin_and_stops_at_zero()
    {
        using var bed = new SceneTestBed();
        var timer = Widget(bed, c => ActivitySceneKit.CreateTimer(c, new Vector2(0.5f, 0.5f), Vector2.Zero));
        bed.Host.FrameTime = 0.05f;
        timer.Setup(2f);
        // Time passes here before Begin, and the timer must still hold its full 2 seconds.
        bed.Host.StepSeconds(0.5f);
        Assert.Equal(2f, timer.time);
        timer.Begin();
        bed.Host.StepSeconds(0.5f);
        Assert.Equal(1.5f, timer.time, 0.001f);
        Assert.Equal("2", timer.text!.text);
        // Two seconds is more than the 1.5 left, so this also checks that overshooting ends at
        // exactly zero.
        bed.Host.StepSeconds(2f);
        Assert.Equal(0f, timer.time);
        Assert.Equal("0", timer.text.text);
        // Setup on a spent timer refills it and rewrites the label, but leaves it stopped until
        // the next Begin.
        timer.Setup(10f);
        Assert.False(timer.ticking);
        Assert.Equal("10", timer.text.text);
    }

    [Fact]
    public void Number_counts_up_through_the_numbers_between_and_down_again()
    {
        using var bed = new SceneTestBed();
        var number = Widget(bed, c => ActivitySceneKit.CreateNumber(c, new Vector2(0.5f, 0.5f), Vector2.Zero));
        Assert.Equal("0", number.text!.text);
        bed.Host.FrameTime = 0.02f;
        // At 60 numbers a second, 0 to 30 takes half a second, which is 25 frames of 0.02 s.
        number.countSpeed = 60;
        number.Value = 30;
        var shown = new List<string>();
        // The small margin absorbs float error in the summed t, which could otherwise let a 26th
        // frame in.
        for (var t = 0f; t < 0.5f - 1e-4f; t += 0.02f)
        {
            bed.Step();
            // Only changes are recorded, so the length of the list is the number of different
            // labels seen. A count moving about 1.2 per frame may skip some numbers, hence at
            // least 20 and not all 30.
            if (shown.Count == 0 || shown[^1] != number.text.text) shown.Add(number.text.text);
        }
        Assert.Equal("30", number.text.text);
        var values = shown.Select(int.Parse).ToArray();
        Assert.True(values.Length >= 20, string.Join(",", values));
        Assert.Equal(values.Order(), values);

        // Assigning the value already reached must not start another count.
        number.Value = 30;
        bed.Step();
        Assert.Equal(30f, number.currentValue);

        number.Value = 10;
        // Going down 20 at 60 a second takes a third of a second: after 0.2 s the label is still
        // between the ends, after 0.5 s it has arrived.
        bed.Host.StepSeconds(0.2f);
        Assert.InRange(int.Parse(number.text.text), 11, 29);
        bed.Host.StepSeconds(0.3f);
        Assert.Equal("10", number.text.text);
    }

    [Fact]
    public void Number_jumps_on_force_and_reset_writes_zero_at_once()
    {
        using var bed = new SceneTestBed();
        var number = Widget(bed, c => ActivitySceneKit.CreateNumber(c, new Vector2(0.5f, 0.5f), Vector2.Zero));
        number.ForceSetValue(7);
        Assert.Equal(("7", 7, 7f), (number.text!.text, number.Value, number.currentValue));
        number.ForceSetValue(7);
        Assert.Equal("7", number.text.text);
        // The label is spoiled by hand so that only a Reset that writes the text itself, without
        // waiting for a frame, can pass.
        number.text.text = "stale";
        number.Reset();
        Assert.Equal(("0", 0, 0f), (number.text.text, number.Value, number.currentValue));
    }

    [Fact]
    public void A_score_sits_on_a_badge_behind_it_that_lets_touches_through()
    {
        using var bed = new SceneTestBed(Language.ARABIC);
        var number = Widget(bed, c => ActivitySceneKit.CreateNumber(c, new Vector2(0.5f, 0.5f), Vector2.Zero, 96f));
        var badge = number.GetComponentsInChildren<Image>().Single();
        Assert.False(badge.raycastTarget);
        // Drawn first, so the digits are on top of it, and big enough to hold a three-digit score.
        var order = Enumerable.Range(0, number.transform.childCount).Select(number.transform.GetChild).ToList();
        Assert.True(order.IndexOf(badge.transform) < order.IndexOf(number.text!.transform));
        var size = ((RectTransform)badge.transform).Size;
        Assert.True(size.Y >= 96f && size.X >= 2f * 96f, size.ToString());
    }

    [Fact]
    public void The_hint_hand_is_its_new_size_with_the_pivot_on_the_fingertip()
    {
        using var bed = new SceneTestBed();
        SceneHelpingHand? hand = null;
        bed.Load("Hand", _ => hand = ActivitySceneKit.CreateHand(bed.Runtime));
        var sprite = hand!.renderer!.sprite!;
        Assert.Equal(ActivitySceneKit.HandSize, Math.Max(sprite.Region.Width, sprite.Region.Height));
        // The fingertip is the picture's highest opaque point, and the pivot is on it.
        var tex = sprite.Texture;
        // Pixels covers the whole texture row by row, so the region's offset is added to the local
        // x and y; alpha is the top eight bits.
        int Alpha(int x, int y) => (int)(tex.Pixels[(sprite.Region.Y + y) * tex.Width + sprite.Region.X + x] >> 24);
        // Finds the first row from the top with a pixel more than half opaque, so faint edge
        // pixels don't count as the fingertip.
        var top = Enumerable.Range(0, sprite.Region.Height).First(y => Enumerable.Range(0, sprite.Region.Width).Any(x => Alpha(x, y) > 128));
        var topXs = Enumerable.Range(0, sprite.Region.Width).Where(x => Alpha(x, top) > 128).ToList();
        // The pivot is a fraction measured from the bottom while rows count from the top, hence 1
        // - Y. A pivot Y of 0.9 in a region 100 high is row 10.
        var tip = new Vector2(sprite.Pivot.X * sprite.Region.Width, (1f - sprite.Pivot.Y) * sprite.Region.Height);
        Assert.InRange(tip.Y, top - 1.5f, top + 1.5f);
        Assert.InRange(tip.X, topXs.Min(), topXs.Max());
    }

    /// <summary>
    /// Shaping differs per edition: Arabic turns on arabicShaping, English is unshaped, and Farsi
    /// has neither flag set.
    /// </summary>
    [Theory]
    [InlineData(Language.FARSI, false, false)]
    [InlineData(Language.ARABIC, true, false)]
    [InlineData(Language.ENGLISH, false, true)]
    public void Widget_labels_follow_the_edition(Language language, bool arabicShaping, bool unshaped)
    {
        using var bed = new SceneTestBed(language);
        var number = Widget(bed, c => ActivitySceneKit.CreateNumber(c, new Vector2(0.5f, 0.5f), Vector2.Zero));
        Assert.Equal((arabicShaping, unshaped, bed.Catalog.font), (number.text!.arabicShaping, number.text.unshaped, number.text.fontPath));
    }
}
