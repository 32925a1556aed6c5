using Quillora.App;
using Quillora.Engine;

namespace Quillora.Games.Words;

/// <summary>
/// Developer aid for window screenshots: plays the scene's autoplayer for a number of frames through the
/// window's pointer queue and then stays put, on the celebration at the latest, so it can be photographed.
/// </summary>
internal sealed class ScreenshotPlay : Component
{
    public int frames;

    public Action<Runtime>? tick;

    private int done;

    /// <summary>Adds the aid to <paramref name="host"/> when a screenshot run asks for play.</summary>
    public static void AddIfAsked(Runtime rt, GameObject host, Action<Runtime> tick)
    {
        if (rt.Services.Require<AppEnvironment>().Options.ScreenshotPath == null) return;
        if (!int.TryParse(Environment.GetEnvironmentVariable(Tracing.LetterTracingScene.ScreenshotAutoplayVariable), out var frames) || frames <= 0) return;
        host.AddComponent(new ScreenshotPlay { frames = frames, tick = tick });
    }

    protected override void Update()
    {
        if (done++ >= frames) return;
        tick?.Invoke(runtime);
    }
}
