using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// Lays out the balloon game on the activity kit: the target card and the star row at the top, and the container
/// the balloons rise in, shifted so their columns spread across the screen from the reading side.
/// </summary>
public static class BalloonScene
{
    public const string Name = SceneNames.BalloonScene;

    /// <summary>Stars to earn, one per right pop.</summary>
    public const int Stars = 5;

    /// <summary>Drawing order of the banner and the star row: above the balloons, whose orders run up to 255.</summary>
    public const int HudOrder = 300;

    /// <summary>A balloon from the top of its body to the end of its string, in world units.</summary>
    public const float BalloonHeight = 3.4f;

    public static BalloonTouchingSceneView Build(Runtime rt)
    {
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions { Theme = SceneTheme.Meadow, ShowPrevious = false, LetterReward = LetterRewardLayout.Card });
        var catalog = kit.Catalog;
        var view = kit.AddView<BalloonTouchingSceneView>();

        var container = new GameObject(rt, "Balloons", kit.World);
        // Columns run from the origin to one side (rightwards for right-to-left editions): centre their range.
        var side = catalog?.IsRtl == true ? 1f : -1f;
        var middle = view.balloonSpacing * (view.balloonOffsetMin + view.balloonOffsetMax) / 2f;
        container.transform.localPosition = new Vector2(-side * middle, 0f);
        view.balloonContainer = container.transform;

        var controller = BalloonTemplate.Controller();
        view.balloonTemplate = parent => BalloonTemplate.Create(parent, controller, BalloonArt.Colors[0], BalloonHeight);

        // The banner and the star row stand above every rising balloon, so a balloon floats behind them, never over them.
        var banner = TargetBanner.Create(kit.Hud, catalog, order: HudOrder);
        view.targetLetterImage = banner.Letter;
        view.sampleImage = banner.Picture;
        view.sampleText = banner.Word;
        if (view.animator != null) view.animator.controller = RecognitionAnimation.PlayStart(Name, banner.Root);
        view.starsView = ActivitySceneKit.CreateStars(kit.Hud, Stars, new Vector2(0.5f, 1f), new Vector2(0f, -330f), 96f);
        foreach (var star in view.starsView.stars) star.sortingOrder = HudOrder;
        if (kit.Celebration.reward is { } reward)
        {
            // The game says the word itself at the celebration; the card shows the letter that was found.
            reward.speakWord = false;
            reward.source = () => new RewardLetter(view.targetLetter, view.targetLetterMode, view.targetLetterWordSample);
        }
        ScreenshotAutoplay.AddIfAsked(rt, view.gameObject, static () => new BalloonSceneAutoplayer());
        return view;
    }
}
