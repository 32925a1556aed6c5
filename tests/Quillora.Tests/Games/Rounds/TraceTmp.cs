/*
 * Runs the duck ball scene without a display, taps the ball once and prints the motion of its body
 * and shadow until it rests. It asserts nothing, so it serves for reading the output and fails
 * only on an exception.
 */
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Rounds;
using Quillora.Tests.Core;
namespace Quillora.Tests.Games.Rounds;
/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the singleton
/// reset below affects static state.
/// </summary>
[Collection(LogCollection.Name)]
public sealed class TraceTmp
{
    [Fact]
    public void Trace()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        Singleton.ResetForTests();
        host.Runtime.MakeCurrent();
        GameApp.SetUpEnvironment(host.Runtime, new GameOptions { Edition = "english", DataDir = Directory.CreateTempSubdirectory().FullName });
        DuckBallScene.Register(host.Runtime);
        host.Runtime.Scenes.LoadSceneNow(DuckBallScene.Name);
        host.StepUntil(() => log.Sink.Contains("Scene transition done"), 3f);
        var scene = host.Runtime.Scenes.Active.FindFirst<DuckBallSceneView>()!;
        var view = host.Runtime.Scenes.Active.FindFirst<DuckBallView>()!;
        host.TapWorld(view.ScreenPosition);
        // Ends when the ball is at rest, or after 60 steps of 0.1 seconds, so a ball that never
        // settles cannot hang the run.
        for (var t = 0; t < 60 && scene.phase != DuckBallSceneView.Phase.AT_REST; t++)
        {
            host.StepSeconds(0.1f);
            Console.WriteLine($"TR t={t*0.25f:0.00} p={scene.body!.position} v={scene.body.velocity.Length():0.00} {scene.phase} shadow {view.shadow!.transform.position} {view.shadow.transform.localScale} a={view.shadow.color.A} o={view.shadow.sortingOrder} en={view.shadow.enabled} ball {view.ScreenPosition}");
        }
        foreach (var m in log.Sink.Messages) if (m.StartsWith("Coll") || m.StartsWith("Duck")) Console.WriteLine("TR " + m);
    }
}
