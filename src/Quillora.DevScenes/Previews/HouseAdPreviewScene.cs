/*
 * Registers two scenes that show a house card, one per kind, and one that shows the music button
 * on a sky. A card scene keeps itself going: the card's finish callback shows the next card and
 * passes itself along again. The music button scene builds the app root before its own UI.
 */
using System.Numerics;
using Quillora.App;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.DevScenes.Previews;

/// <summary>Developer scenes to look at the services' pictures: one house card again and again, and the music button.</summary>
public static class HouseAdPreviewScene
{
    public const string InterstitialName = "HouseAdInterstitialPreview";
    public const string RewardedName = "HouseAdRewardedPreview";
    public const string MusicButtonName = "MusicButtonPreview";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(InterstitialName, s => Build(runtime, HouseAdKind.Interstitial));
        runtime.Scenes.Register(RewardedName, s => Build(runtime, HouseAdKind.Rewarded));
        runtime.Scenes.Register(MusicButtonName, s => BuildMusicButton(runtime));
    }

    private static void BuildMusicButton(Runtime runtime)
    {
        AppRoot.Build(runtime);
        var ui = new GameObject(runtime, "UI", null, rect: true);
        ((RectTransform)ui.transform).Stretch();
        var sky = GameObject.CreateUI("Sky", ui.transform);
        ((RectTransform)sky.transform).Stretch();
        sky.AddComponent<Image>().sprite = Shapes.Sky();
        MusicButtonView.Build(ui.transform, new(0.5f, 0.5f), new Vector2(0, 0), 220f);
    }

    private static void Build(Runtime runtime, HouseAdKind kind)
    {
        // Shared with the callback, which reads how the last card ended and stores the next one.
        // While it is null the pattern in the callback fails, so a finish reported before Show has
        // returned does not start another card.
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
