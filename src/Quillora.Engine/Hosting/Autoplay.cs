namespace Quillora.Engine;

/// <summary>
/// Plays one activity scene like a child would: each frame it looks at the scene and moves the pointer through
/// the real input path. It never calls game methods to make progress.
/// </summary>
public interface IAutoplayer
{
    /// <summary>Called once after the scene was loaded.</summary>
    void Begin(AutoplayContext context);

    /// <summary>Called before every frame; act through <see cref="AutoplayContext.Host"/>'s pointer.</summary>
    void Tick(AutoplayContext context);

    /// <summary>Activities completed so far.</summary>
    int Completed { get; }
}

/// <summary>An autoplay target that is not a scene (a whole journey): the runner opens its start scene for it.</summary>
public interface IAutoplayTarget
{
    string StartScene { get; }
}

public sealed class AutoplayContext(HeadlessHost host, int cycles)
{
    public HeadlessHost Host { get; } = host;

    public Runtime Runtime => Host.Runtime;

    public int Cycles { get; } = cycles;
}

/// <summary>A run's autoplayers by scene name; each activity registers its own when it registers its scene.</summary>
public sealed class AutoplayRegistry
{
    private readonly Dictionary<string, Func<IAutoplayer>> factories = new(StringComparer.Ordinal);

    /// <summary>The registry of <paramref name="runtime"/>, made on first use.</summary>
    public static AutoplayRegistry Of(Runtime runtime)
    {
        var r = runtime.Services.Get<AutoplayRegistry>();
        if (r == null) runtime.Services.Set(r = new AutoplayRegistry());
        return r;
    }

    public void Register(string scene, Func<IAutoplayer> factory) => factories[scene] = factory;

    public IAutoplayer? Create(string scene) => factories.TryGetValue(scene, out var f) ? f() : null;

    public IEnumerable<string> Scenes => factories.Keys;

    public bool Has(string scene) => factories.ContainsKey(scene);
}

/// <summary>Runs an autoplayer on a headless host and reports one summary line.</summary>
public static class AutoplayRunner
{
    /// <summary>
    /// Loads <paramref name="scene"/>, plays until <paramref name="cycles"/> activities are complete or a cycle
    /// takes longer than <paramref name="secondsPerCycle"/> of game time. Errors are unhandled exceptions and
    /// error-level log lines (<paramref name="priorErrors"/>: those of the start-up before the run). Returns the
    /// process exit code: 0 only when every cycle completed without errors.
    /// </summary>
    public static int Run(HeadlessHost host, string scene, string edition, int cycles, float secondsPerCycle, TextWriter output, int priorErrors = 0)
    {
        var counter = new LogCounter();
        using var counting = Log.Capture(counter);
        var startErrors = host.Runtime.ExceptionCount;
        var player = AutoplayRegistry.Of(host.Runtime).Create(scene);
        var completed = 0;
        if (player == null)
        {
            Log.Error($"No autoplayer for scene '{scene}'");
        }
        else if (host.Runtime.Scenes.IsRegistered(scene) || host.Runtime.Scenes.Active.name == scene || player is IAutoplayTarget)
        {
            var start = player is IAutoplayTarget target ? target.StartScene : scene;
            if (host.Runtime.Scenes.Active.name != start) host.Runtime.Scenes.LoadSceneNow(start);
            var ctx = new AutoplayContext(host, cycles);
            player.Begin(ctx);
            var cycleStart = host.Runtime.Time.time;
            while (player.Completed < cycles && !host.Runtime.QuitRequested)
            {
                player.Tick(ctx);
                host.Step();
                if (player.Completed != completed)
                {
                    completed = player.Completed;
                    cycleStart = host.Runtime.Time.time;
                }
                if (host.Runtime.Time.time - cycleStart > secondsPerCycle)
                {
                    Log.Error($"autoplay: cycle {completed + 1} of {scene} took longer than {secondsPerCycle:0} s");
                    break;
                }
            }
            completed = Math.Min(player.Completed, cycles);
        }
        else
        {
            Log.Error($"Scene '{scene}' is not registered");
        }
        // Exceptions are logged as errors too, so the larger count holds each once.
        var errors = Math.Max(counter.Errors, host.Runtime.ExceptionCount - startErrors) + priorErrors;
        output.WriteLine($"autoplay: {scene} {edition} completed {completed}/{cycles} errors {errors}");
        return completed == cycles && errors == 0 ? 0 : 1;
    }
}
