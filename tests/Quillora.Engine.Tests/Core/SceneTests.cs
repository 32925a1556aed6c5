namespace Quillora.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Faulty : Component
    {
        public int Updates;
        protected internal override void Update()
        {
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
        Assert.Equal(3, root.Updates);

        Assert.False(scenes.LoadScene("nowhere"));
        w.Host.Step();
        Assert.Equal("second", scenes.Active.name);
        Assert.Contains((LogLevel.Error, "Scene 'nowhere' is not registered"), w.LogLines.Lines);
    }
}
