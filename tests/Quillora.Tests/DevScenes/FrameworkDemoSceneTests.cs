/*
 * Runs the demo scene in a headless SceneTestBed and plays it through pointer input. One test
 * hands control to AutoplayRunner and checks its report, exit code and the scene time spent. The
 * other taps the star itself and follows the star count, score and timer into the showcase. Each
 * test builds its own bed, so neither depends on the other.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.DevScenes.Demo;
using Quillora.Tests.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.DevScenes;

public sealed class FrameworkDemoSceneTests
{
    [Fact]
    public void Autoplay_completes_every_cycle_through_the_pointer_before_the_hint_hand_could()
    {
        using var bed = new SceneTestBed();
        FrameworkDemoScene.Register(bed.Runtime);
        var output = new StringWriter();
        var start = bed.Runtime.Time.time;
        var code = AutoplayRunner.Run(bed.Host, FrameworkDemoScene.Name, "farsi", 3, 30f, output);
        Assert.Equal("autoplay: FrameworkDemoScene farsi completed 3/3 errors 0", output.ToString().Trim());
        Assert.Equal(0, code);
        // The hand waits 2.5 s before each of its taps; three letters of three taps went much faster.
        Assert.InRange(bed.Runtime.Time.time - start, 1f, 3 * 2.5f);
        Assert.Equal(3, bed.Lines("OnShowcaseStart"));
    }

    [Fact]
    public void Taps_on_the_star_fill_the_stars_and_the_third_celebrates_while_taps_beside_it_do_nothing()
    {
        using var bed = new SceneTestBed();
        bed.Load(FrameworkDemoScene.Name, FrameworkDemoScene.Build);
        var flow = bed.Runtime.Scenes.Active.FindFirst<SceneState>()!;
        var view = bed.Runtime.Scenes.Active.FindFirst<FrameworkDemoSceneView>()!;
        Assert.True(bed.Host.StepUntil(() => flow.HasStarted, 2f));

        var star = view.star!.transform;
        // A point 3.5 units to the side has to miss the star; a tap counted here would put the
        // loop's count below one ahead.
        bed.Host.TapWorld(star.position + new Vector2(3.5f, 0f));
        Assert.Equal(0, view.taps);

        for (var i = 1; i <= FrameworkDemoSceneView.TapsToWin; i++)
        {
            // The position is read first because a hit moves the star. The winning tap is left out
            // of the hop check, since the star is hidden after it.
            var before = star.position;
            bed.Host.TapWorld(before);
            Assert.Equal(i, view.stars!.Count);
            if (i < FrameworkDemoSceneView.TapsToWin) Assert.True(Vector2.Distance(before, star.position) > 1f, "the star did not hop");
        }
        Assert.Equal(SceneState.State.SHOWCASE, flow.state);
        Assert.False(view.star.gameObject.activeSelf);
        bed.Host.StepSeconds(0.6f);
        Assert.Equal(30, view.score!.Value);
        Assert.Equal("30", view.score.text!.text);
        Assert.False(view.timer!.ticking);
    }
}
