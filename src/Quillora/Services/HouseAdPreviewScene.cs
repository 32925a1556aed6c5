using Quillora.Engine;

namespace Quillora.Services;

/// <summary>Developer scenes that show one house card again and again, to look at it (screenshots, the gallery).</summary>
public static class HouseAdPreviewScene
{
    public const string InterstitialName = "HouseAdInterstitialPreview";
    public const string RewardedName = "HouseAdRewardedPreview";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(InterstitialName, s => Build(runtime, HouseAdKind.Interstitial));
        runtime.Scenes.Register(RewardedName, s => Build(runtime, HouseAdKind.Rewarded));
    }

    private static void Build(Runtime runtime, HouseAdKind kind)
    {
        HouseAdView? card = null;
        void Again(bool completed)
        {
            Log.Info($"House card preview: {kind} finished ({(completed ? "watched" : "not watched")})");
            // A card taken down by a scene change is not shown again.
            if (card is { EndedByDestroy: false }) card = HouseAdView.Show(runtime, kind, Again);
        }
        card = HouseAdView.Show(runtime, kind, Again);
    }
}
