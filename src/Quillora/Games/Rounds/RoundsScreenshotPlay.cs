using Quillora.App;
using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>
/// Developer aid for window screenshots: with the tracing scene's screenshot-autoplay variable set to N, the round
/// game plays itself through the window's own pointer queue for N frames, and leaves the continue offer and the
/// end dialog on screen to be photographed.
/// </summary>
internal sealed class RoundsScreenshotPlay : Component
{
    public RoundGameAutoplayer? player;
    public int frames;

    private int done;

    /// <summary>Adds the aid to a round scene when this run takes a screenshot and asks for it.</summary>
    public static void AddIfAsked(Runtime rt, Transform parent, RoundGameAutoplayer player)
    {
        if (rt.Services.Require<AppEnvironment>().Options.ScreenshotPath == null) return;
        if (!int.TryParse(Environment.GetEnvironmentVariable(Tracing.LetterTracingScene.ScreenshotAutoplayVariable), out var n) || n <= 0) return;
        player.playOnly = true;
        parent.gameObject.AddComponent(new RoundsScreenshotPlay { player = player, frames = n });
    }

    protected override void Start() => player?.Begin(runtime, RoundGameAutoplayer.Pointer.Of(runtime));

    protected override void Update()
    {
        if (done++ >= frames) return;
        player?.Tick(runtime);
    }
}
