using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>Decides when advertisements show and hands requests to the advertising service. Lives on the application root.</summary>
/// <remarks>
/// Active only when <see cref="monetizationMode"/> is <see cref="MonetizationMode.ADS"/>; otherwise nothing is
/// set up, nothing is available and every request completes at once.
/// </remarks>
public sealed class AdManager : Component
{
    /// <summary>Completed games left before the next interstitial may show; may fall below 0.</summary>
    public int remainingGamesCount;

    /// <summary>The catalog's mode, or <see cref="MonetizationMode.ADS"/> when the run asked for house cards.</summary>
    public MonetizationMode monetizationMode;

    public int gameCountBetweenAdsCount;

    public IAdvertisingService service = NoAdvertisingService.Instance;

    /// <summary>Counts each completed game first; the root's when not set.</summary>
    public AnalyticsManager? analyticsManager;

    private bool configured;

    public bool IsActive => monetizationMode == MonetizationMode.ADS;

    public bool ShouldPlayAd => IsActive && remainingGamesCount <= 0 && IsInterstitialAvailable;

    public bool IsInterstitialAvailable => IsActive && Ask(static s => s.IsInterstitialAvailable);

    public bool IsRewardVideoAvailable => IsActive && Ask(static s => s.IsRewardedVideoAvailable);

    protected override void Start()
    {
        analyticsManager ??= Require<AnalyticsManager>();
        if (!configured)
        {
            var catalog = Require<GameSettings>();
            monetizationMode = catalog.monetizationMode;
            gameCountBetweenAdsCount = catalog.gameCountBetweenAdsCount;
        }
        if (!IsActive) return;
        try
        {
            if (service.GetConsent() == null) service.SetConsent(false);
            remainingGamesCount = gameCountBetweenAdsCount;
            service.Initialize();
        }
        catch (Exception e)
        {
            remainingGamesCount = gameCountBetweenAdsCount;
            Log.Error($"AdManager: the advertising service failed to start: {e.GetType().Name}: {e.Message}");
        }
    }

    public void HandleGameComplete()
    {
        analyticsManager?.HandleGameComplete();
        remainingGamesCount--;
        Log.Info("[AdManager::HandleGameComplete] remaining games till next ad: " + remainingGamesCount);
    }

    /// <summary>Shows an interstitial; <paramref name="completeCallback"/> always comes, once, also when none could show.</summary>
    public void ShowInterstitial(Action completeCallback)
    {
        var once = new OnceCallback(completeCallback, null);
        if (!IsActive)
        {
            once.Call(false);
            return;
        }
        remainingGamesCount = gameCountBetweenAdsCount;
        try { service.ShowInterstitial(once.CallPlain); }
        catch (Exception e)
        {
            Log.Error($"AdManager: the interstitial failed to show: {e.GetType().Name}: {e.Message}");
            once.Call(false);
        }
    }

    /// <summary>Shows a rewarded video; the callback (once, always) says whether it was watched to its reward.</summary>
    public void ShowRewardedVideo(Action<bool> completeCallback)
    {
        var once = new OnceCallback(null, completeCallback);
        if (!IsActive)
        {
            once.Call(false);
            return;
        }
        try { service.ShowRewardedVideo(once.Call); }
        catch (Exception e)
        {
            Log.Error($"AdManager: the rewarded video failed to show: {e.GetType().Name}: {e.Message}");
            once.Call(false);
        }
    }

    private bool Ask(Func<IAdvertisingService, bool> query)
    {
        try { return query(service); }
        catch (Exception e)
        {
            Log.Error($"AdManager: the advertising service failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Sets the catalog's advertising values (--ads house switches advertising on for the run) and the service:
    /// the one registered on the runtime, else the house cards, which are then registered so the host can end
    /// a card when the window closes.
    /// </summary>
    public static void Configure(AdManager m, AppEnvironment env)
    {
        m.configured = true;
        m.gameCountBetweenAdsCount = env.Catalog.gameCountBetweenAdsCount;
        m.monetizationMode = env.Catalog.monetizationMode;
        if (env.Options.Ads == "house")
        {
            m.monetizationMode = MonetizationMode.ADS;
            Log.Info("Advertising: house cards on for this run");
        }
        var services = m.gameObject.runtime.Services;
        var s = services.Get<IAdvertisingService>();
        if (s == null)
        {
            s = new HouseAdService(m.gameObject.runtime);
            services.Set(s);
        }
        m.service = s;
    }

    /// <summary>Passes on the first completion only, so a service that reports twice cannot resume a waiter twice.</summary>
    private sealed class OnceCallback(Action? plain, Action<bool>? withResult)
    {
        private bool called;

        public void CallPlain() => Call(false);

        public void Call(bool completed)
        {
            if (called)
            {
                Log.Warning("AdManager: the advertising service reported a completion twice; the second is ignored");
                return;
            }
            called = true;
            try
            {
                plain?.Invoke();
                withResult?.Invoke(completed);
            }
            catch (Exception e)
            {
                Log.Error($"AdManager: an advertising completion callback failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
