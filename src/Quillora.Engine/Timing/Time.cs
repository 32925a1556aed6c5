namespace Quillora.Engine;

/// <summary>
/// The runtime's clock. Game code reads time only from here, so a headless run steps it frame by frame and a
/// run is repeatable. Seconds as float.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of a physics step.</summary>
    public const float FixedStep = 0.02f;

    internal float sceneLoadTime;

    /// <summary>Seconds since the runtime started (at the start of the current frame, or of the current fixed step inside one).</summary>
    public float time { get; internal set; }

    /// <summary>Length of the current frame; inside a fixed step, the step length.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Frame length before clamping.</summary>
    public float unscaledDeltaTime { get; internal set; }

    public float fixedDeltaTime => FixedStep;

    public float timeSinceLevelLoad => time - sceneLoadTime;

    public int frameCount { get; internal set; }

    /// <summary>True while the fixed steps of a frame are running.</summary>
    public bool inFixedTimeStep { get; internal set; }
}

/// <summary>Static access to the current runtime's clock, in the shape game code is written against.</summary>
public static class Time
{
    private static GameTime Clock => Runtime.Current?.Time ?? Fallback;

    private static readonly GameTime Fallback = new();

    public static float time => Clock.time;

    public static float deltaTime => Clock.deltaTime;

    public static float fixedDeltaTime => GameTime.FixedStep;

    public static float timeSinceLevelLoad => Clock.timeSinceLevelLoad;

    public static int frameCount => Clock.frameCount;
}
