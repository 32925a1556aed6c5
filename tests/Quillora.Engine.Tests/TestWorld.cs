namespace Quillora.Engine.Tests;

/// <summary>A headless host whose log lines are captured instead of printed.</summary>
internal sealed class TestWorld
{
    public TestWorld(float frameTime = 1f / 60f)
    {
        Log.SetSinks(TestLog.Captured);
        TestLog.Captured.Clear();
        Log.ResetCounts();
        Host = new HeadlessHost { FrameTime = frameTime };
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public CaptureLogSink LogLines => TestLog.Captured;

    public GameObject Make(string name, Vector2 position = default, Transform? parent = null)
    {
        var o = new GameObject(Runtime, name, parent);
        o.transform.position = position;
        return o;
    }

    public T Add<T>(string name, Vector2 position = default) where T : Component, new() => Make(name, position).AddComponent<T>();
}

internal static class TestLog
{
    public static readonly CaptureLogSink Captured = new();
}
