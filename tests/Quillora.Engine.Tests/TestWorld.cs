namespace Quillora.Engine.Tests;

/// <summary>A headless host whose log lines are captured instead of printed.</summary>
internal sealed class TestWorld
{
    public TestWorld(float frameTime = 1f / 60f)
    {
        // Lines of this test only, and none on the console: tests run in parallel.
        Log.Capture(LogLines, exclusive: true);
        Host = new HeadlessHost { FrameTime = frameTime };
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public CaptureLogSink LogLines { get; } = new();

    public GameObject Make(string name, Vector2 position = default, Transform? parent = null)
    {
        var o = new GameObject(Runtime, name, parent);
        o.transform.position = position;
        return o;
    }

    public T Add<T>(string name, Vector2 position = default) where T : Component, new() => Make(name, position).AddComponent<T>();
}
