using Quillora.App;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Desktop.Services;

/// <summary>The desktop's analytics, advertising, review and share services: a local events file, house cards, the store page and a pictures folder.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Registers the services on the runtime; call after <see cref="GameApp.Configure"/> and before the first
    /// scene loads. With --no-analytics no events file is written.
    /// </summary>
    public static void Install(Runtime runtime)
    {
        var env = runtime.Services.Get<AppEnvironment>();
        if (env == null) return;
        // A folder that cannot be written keeps no events either (said once at start).
        if (!env.Options.NoAnalytics && !env.KeepsNothing) runtime.Services.Set<IAnalyticsService>(new JsonLinesAnalyticsService(env.Paths.AnalyticsDir));
        runtime.Services.Set<IAdvertisingService>(new HouseAdService(runtime));
        runtime.Services.Set<IReviewService>(new UnavailableReviewService());
        runtime.Services.Set<IShareService>(new FolderShareService(FolderShareService.PicturesFolder(env.Options.DataDir), new SdlClipboard()));
        // Opens nothing until a parent records on the Voices page.
        runtime.Services.Set<ICaptureDevice>(new Audio.OpenAlCaptureDevice());
    }

    /// <summary>Ends a house card that is still showing, so whatever waits for it hears back; call when the run ends.</summary>
    public static void Shutdown(Runtime runtime)
    {
        (runtime.Services.Get<IAdvertisingService>() as HouseAdService)?.FinishShowing();
        runtime.Services.Get<ICaptureDevice>()?.Dispose();
    }
}
