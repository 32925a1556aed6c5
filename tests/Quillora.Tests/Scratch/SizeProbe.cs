/*
 * Checks that the spelling scene's train arrives within 20 seconds at several screen sizes and at
 * frame rates from 4 to 1000 per second.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Words;
using Quillora.Tests.Scenes;
namespace Quillora.Tests.Scratch;
public sealed class SizeProbe
{
    [Theory]
    [InlineData(2100, 1200, 60)]
    [InlineData(1920, 1080, 4)]
    [InlineData(1920, 1080, 300)]
    [InlineData(1920, 1080, 1000)]
    [InlineData(1280, 720, 60)]
    public void Probe(int w, int h, int fps)
    {
        using var bed = new SceneTestBed(Language.ENGLISH);
        // Screen size and frame time are set before the load, so the scene is built and run under
        // them from its first frame.
        bed.Runtime.Canvas.SetScreenSize(w, h);
        bed.Host.FrameTime = 1f / fps;
        bed.Load(SpellingScene.Name, _ => SpellingScene.Build(bed.Runtime));
        var view = bed.Runtime.Scenes.Active.FindFirst<SpellingSceneView>()!;
        var ok = bed.Host.StepUntil(() => view.TrainArrived, 20f);
        var loco = view.trainView!.locomotive!;
        Assert.True(ok, $"{w}x{h}@{fps}: edge {loco.Bounds.XMin} target {loco.targetPosition} engine {loco.engineOn} v {loco.rigidbody!.velocity} kin {loco.rigidbody.isKinematic}");
    }
}
