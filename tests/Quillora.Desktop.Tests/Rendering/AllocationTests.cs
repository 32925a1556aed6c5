/*
 * Holds DrawCollector to zero managed allocations per frame on the default scene, once its caches
 * are warm.
 */
using Quillora.App;
using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

public class AllocationTests
{
    [Fact]
    public void Collecting_the_demo_scene_allocates_nothing_once_warm()
    {
        var f = new Fixture();
        GameApp.Configure(f.Runtime, new GameOptions());
        f.Runtime.Scenes.LoadSceneNow(GameApp.DefaultScene);
        f.Host.Step(30);
        // Warm-up: buffers and caches that are filled on first use must not count against the
        // measured frames.
        for (var i = 0; i < 5; i++) f.Collector.Collect();
        long bytes = 0;
        // Fills, the reveal and the particles change every frame, so their caches are exercised too.
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            // The counter is per thread and read around Collect alone, so allocations made by Step
            // are left out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var list = f.Collector.Collect();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(list.Count > 20);
        }
        Assert.Equal(0, bytes);
    }
}
