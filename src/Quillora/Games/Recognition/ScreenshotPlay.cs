using Quillora.App;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// Developer aid for window screenshots: plays the scene with its autoplayer through the window's own pointer
/// queue for a number of frames, and stays on the first celebration so it can be photographed.
/// </summary>
internal sealed class ScreenshotPlay : Component
{
    public Func<IAutoplayer>? factory;
    public int frames;

    private IAutoplayer? player;
    private AutoplayContext? context;
    private int done;

    /// <summary>Adds the aid to <paramref name="root"/> when this run takes a screenshot and asks for play.</summary>
    public static void AddIfAsked(Runtime rt, GameObject root, Func<IAutoplayer> factory)
    {
        if (rt.Services.Require<AppEnvironment>().Options.ScreenshotPath == null) return;
        if (!int.TryParse(Environment.GetEnvironmentVariable(LetterTracingScene.ScreenshotAutoplayVariable), out var n) || n <= 0) return;
        root.AddComponent(new ScreenshotPlay { factory = factory, frames = n });
    }

    protected override void Update()
    {
        if (factory == null || done++ >= frames) return;
        if (player == null)
        {
            // A host over this runtime at the window's size, so its pointer lands where the window's would.
            var size = runtime.Canvas.ScreenSize;
            context = new AutoplayContext(new HeadlessHost((int)size.X, (int)size.Y, runtime), 1);
            player = factory();
            player.Begin(context);
        }
        if (runtime.Scenes.Active.FindFirst<CelebrationScreen>() is { IsShown: true }) return;
        player.Tick(context!);
    }
}
