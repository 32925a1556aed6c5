using System.Collections;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>The store page call and the in-app review routine. Lives on the application root.</summary>
public sealed class ReviewManager : Component
{
    public const string StorePagePrefix = "market://details?id=";

    /// <summary>The store's review client; the one registered on the runtime, else the desktop's "not available".</summary>
    public IReviewService? reviewService;

    private GameSettings gameSettings = null!;
    private AnalyticsManager analyticsManager = null!;
    private SocialManager socialManager = null!;

    protected override void Start()
    {
        // A manager of the root: the others are registered once the root is built, before anything starts.
        gameSettings = Require<GameSettings>();
        analyticsManager = Require<AnalyticsManager>();
        socialManager = Require<SocialManager>();
        reviewService ??= runtime.Services.Get<IReviewService>() ?? new UnavailableReviewService();
    }

    /// <summary>The store page of this edition: the catalog's web page for rating when it names one, else the phone store's.</summary>
    public string StorePageUrl => gameSettings is { storeUrl: { Length: > 0 } web } && !string.IsNullOrWhiteSpace(web)
        ? web.Trim()
        : StorePagePrefix + gameSettings?.googlePlayBundleID;

    /// <summary>Whether this computer can open the store page; the invitation to rate there is made only then.</summary>
    public bool CanOpenStorePage => runtime.Services.Get<IDevice>()?.CanOpenUrl(StorePageUrl) == true;

    /// <summary>Opens the store page with the system's URL opener (saying on screen when nothing could), then reports the external rating.</summary>
    public void OpenExternalRatingPage()
    {
        socialManager.OpenUrl(StorePageUrl);
        analyticsManager.HandleExternalRating();
    }

    public void HandleStarRating() => OpenExternalRatingPage();

    /// <summary>Starts the in-app review routine; any failure falls back to the store page.</summary>
    public Coroutine StartReviewFlow() => StartCoroutine(ReviewFlow());

    private IEnumerator ReviewFlow()
    {
        Log.Info("ReviewManager::StartReviewFlow");
        var service = reviewService ??= runtime.Services.Get<IReviewService>() ?? new UnavailableReviewService();
        var answered = false;
        var error = ReviewErrorCode.NO_ERROR;
        ReviewFlowInfo? info = null;
        service.RequestReviewFlow((e, i) => { answered = true; error = e; info = i; });
        while (!answered) yield return null;
        if (error != ReviewErrorCode.NO_ERROR || info == null)
        {
            var name = error == ReviewErrorCode.NO_ERROR ? ReviewErrorCode.INTERNAL_ERROR.ToString() : error.ToString();
            Log.Error("Request review flow error: " + name);
            Fail(name);
            yield break;
        }
        var finished = false;
        service.LaunchReviewFlow(info, e => { finished = true; error = e; });
        while (!finished) yield return null;
        if (error == ReviewErrorCode.NO_ERROR) yield break;
        Log.Error("Launch review flow error: " + error);
        Fail(error.ToString());
    }

    private void Fail(string name)
    {
        analyticsManager.HandleRatingError(name);
        OpenExternalRatingPage();
    }
}
