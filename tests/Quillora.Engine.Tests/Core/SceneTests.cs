/*
 * Covers scenes and the objects in them: failing components, destroyed objects, scene changes and
 * component search. Each test builds its own TestWorld, which supplies a host to step, a runtime
 * and the captured log. Small private components count their updates or note their destruction, so
 * the tests can tell which objects a frame reached.
 */
namespace Quillora.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Faulty : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the number shows how often Update was called even
            // though it never completes.
            Updates++;
            throw new InvalidOperationException("broken");
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        public bool Destroyed;
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void ExceptionInAComponentIsLoggedWithItsObjectAndTheFrameGoesOn()
    {
        var w = new TestWorld();
        var bad = w.Add<Faulty>("wobbly");
        var good = w.Add<Counter>("steady");
        w.Host.Step(3);
        // A component that throws is not switched off: it is called again in each of the three
        // frames, and each failure is counted.
        Assert.Equal(3, bad.Updates);
        Assert.Equal(3, good.Updates);
        Assert.Equal(3, w.Runtime.ExceptionCount);
        Assert.StartsWith("Exception in wobbly.Faulty.Update: InvalidOperationException: broken", w.LogLines.Lines.First(l => l.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void DestroyedObjectReferenceIsDetectedAndCallsOnItAreErrorLines()
    {
        var w = new TestWorld();
        var c = w.Add<Counter>("gone");
        var o = c.gameObject;
        o.Destroy();
        Assert.False(GameObject.IsAlive(o)); // already dying within the frame
        Assert.False(o.IsDestroyed);
        w.Host.Step();
        Assert.True(o.IsDestroyed);
        Assert.True(c.IsDestroyed);
        // Calling a destroyed object must log an error line and not throw.
        o.SetActive(false);
        Assert.Contains("SetActive called on destroyed object 'gone'", w.LogLines.Messages);
    }

    [Fact]
    public void LoadingASceneReplacesItsObjectsAndKeepsSurvivors()
    {
        var w = new TestWorld();
        var scenes = w.Runtime.Scenes;
        Counter? first = null, second = null;
        scenes.Register("first", _ => first = w.Add<Counter>("one"));
        scenes.Register("second", _ => second = w.Add<Counter>("two"));
        // Takes effect at once, unlike LoadScene, so root is created while the first scene is
        // active and would go with it if it were not kept.
        scenes.LoadSceneNow("first");
        var root = w.Add<Counter>("root");
        root.gameObject.KeepAcrossScenes();
        w.Host.Step();

        Assert.True(scenes.LoadScene("second"));
        Assert.Equal("first", scenes.Active.name); // applied at the end of the frame
        w.Host.Step();
        Assert.Equal("second", scenes.Active.name);
        Assert.True(first!.Destroyed);
        Assert.False(root.Destroyed);
        w.Host.Step();
        Assert.Equal(1, second!.Updates);
        // Root is updated in the first frame, in the frame at whose end the scene changes, and in
        // the one after. The second scene's object sees just the last of these.
        Assert.Equal(3, root.Updates);

        Assert.False(scenes.LoadScene("nowhere"));
        w.Host.Step();
        Assert.Equal("second", scenes.Active.name);
        Assert.Contains((LogLevel.Error, "Scene 'nowhere' is not registered"), w.LogLines.Lines);
    }

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void SearchingTheTreeAllocatesNothing()
    {
        // Autoplayers and views look components up every frame; each search walks every object of the scene.
        var w = new TestWorld();
        var made = 0;
        // Gives every object three children down to depth four: 3 + 9 + 27 + 81 = 120 objects
        // below the root.
        void Grow(Transform parent, int depth)
        {
            for (var i = 0; depth > 0 && i < 3; i++) Grow(w.Make("n" + made++, parent: parent).transform, depth - 1);
        }
        var root = w.Make("root");
        Grow(root.transform, 4);
        // The last child at each level is also the last object made, named n119.
        var deepest = root.transform.children[^1].children[^1].children[^1].children[^1];
        var marker = deepest.gameObject.AddComponent<Marker>();
        var scene = w.Runtime.Scenes.Active;

        void Search()
        {
            Assert.Same(marker, scene.FindFirst<Marker>());
            // No Faulty exists in this scene, so this search cannot stop early at a match.
            Assert.Null(scene.FindFirst<Faulty>());
            Assert.Same(deepest, root.transform.FindDeep(deepest.gameObject.name));
        }
        // The warm-up lets one-time allocations happen before measuring. The counter covers the
        // current thread alone, so other threads cannot disturb it.
        for (var i = 0; i < 200; i++) Search();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Search();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
