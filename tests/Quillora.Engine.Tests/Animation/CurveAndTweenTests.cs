/*
 * Checks curve evaluation against a table of worked values, and tweens against a clock stepped in
 * tenths of a second. Each curve case names a shape that Named builds and compares one evaluation
 * to three decimals. The tween tests watch values through setters and callbacks, and use handles
 * and the runtime's tween count to see that tweens have ended.
 */
namespace Quillora.Engine.Tests.Animation;

public class CurveAndTweenTests
{
    /// <summary>
    /// Curve name, time, expected value. A step takes its new value exactly at its key: 1 at 0.49,
    /// 5 at 0.5. The polyline at 1.5 is half-way from 2 to 4, so 3.
    /// </summary>
    public static TheoryData<string, float, float> Curves => new()
    {
        { "linear", 0.25f, 0.25f },
        { "linear", -1f, 0f },      // clamped before the first key
        { "linear", 2f, 1f },       // and after the last
        { "ease", 0.5f, 0.5f },
        { "ease", 0.1f, 0.028f },   // slow start: 3t² − 2t³
        { "constant", 0.7f, 0.3f },
        { "steps", 0.49f, 1f },
        { "steps", 0.5f, 5f },
        { "tangent", 0.5f, 0.625f }, // h10·out(1) + h01: 0.125 + 0.5
        { "polyline", 1.5f, 3f },
    };

    /// <summary>
    /// The default arm is the polyline, so a new curve needs its own arm or its name gets that
    /// shape.
    /// </summary>
    private static AnimationCurve Named(string n) => n switch
    {
        "linear" => AnimationCurve.LinearUnit,
        "ease" => AnimationCurve.EaseInOutUnit,
        "constant" => AnimationCurve.Constant(0, 1, 0.3f),
        "steps" => AnimationCurve.Steps((0, 1), (0.5f, 5)),
        "tangent" => new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 0, 0)),
        _ => AnimationCurve.Polyline((0, 0), (1, 2), (2, 4)),
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void CurveEvaluatesHermiteBetweenKeysAndClampsOutside(string curve, float t, float expected) =>
        Assert.Equal(expected, Named(curve).Evaluate(t), 3);

    [Fact]
    public void FadeFollowsTheSceneClockAndChainsAfterItEnds()
    {
        var w = new TestWorld(0.1f);
        var sr = w.Add<SpriteRenderer>("s");
        var completed = 0;
        var second = new List<float>();
        // The numbers are the target alpha and the duration: from 1 down to 0 in one second, so
        // 0.5 after five steps.
        var fade = Tween.Fade(sr, 0f, 1f).OnComplete(() => completed++);
        fade.Then(v => second.Add(v), 10, 20, 0.5f);
        w.Host.Step(5);
        Assert.Equal(0.5f, sr.color.A, 3);
        Assert.Empty(second);
        w.Host.Step(5);
        Assert.Equal(0f, sr.color.A, 3);
        Assert.Equal(1, completed);
        Assert.False(fade.IsActive);
        // The chained half second needs five steps. OnComplete belongs to the fade alone, so
        // completed stays at 1.
        w.Host.Step(6);
        Assert.Equal(20f, second[^1], 3);
        Assert.Equal(1, completed);
        Assert.Equal(0, w.Runtime.Animation.TweenCount);
    }

    [Fact]
    public void CancelStopsTheChainAndAStaleHandleCannotTouchAReusedTween()
    {
        var w = new TestWorld(0.1f);
        var values = new List<float>();
        var first = Tween.To(v => values.Add(v), 0, 1, 0.2f);
        var chained = first.Then(v => values.Add(100 + v), 0, 1, 0.2f);
        // Cancelled before a frame has run, so neither tween has written a value, and the chained
        // one ends with the first.
        first.Cancel();
        w.Host.Step(5);
        Assert.Empty(values);
        Assert.False(chained.IsActive);

        // The pooled state is reused now; cancelling through the old handle must not stop the new tween.
        var fresh = Tween.To(v => values.Add(v), 0, 1, 0.2f);
        first.Cancel();
        w.Host.Step(3);
        // Ending on 1 shows that the new tween ran its full 0.2 s in spite of the old handle's
        // cancel.
        Assert.Equal(1f, values[^1], 3);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void TweenOwnedByADestroyedComponentStops()
    {
        var w = new TestWorld(0.1f);
        var sr = w.Add<SpriteRenderer>("s");
        Tween.Fade(sr, 0, 1f);
        w.Host.Step(2);
        // The fade is 0.2 s into its second when its owner goes.
        sr.gameObject.Destroy();
        w.Host.Step(10);
        Assert.Equal(0, w.Runtime.Animation.TweenCount);
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }
}
