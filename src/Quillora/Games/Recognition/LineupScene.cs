using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>Lays out the lineup game on the activity kit: the target card at the top and a row of six balloons under it.</summary>
public static class LineupScene
{
    public const string Name = SceneNames.LineupScene;

    /// <summary>Distance between two balloons of the row, in world units.</summary>
    public const float Spacing = 2.75f;

    /// <summary>Height of the row's middle and how far every other balloon stands higher.</summary>
    public const float RowY = -0.9f, Stagger = 0.4f;

    public static LineupSceneView Build(Runtime rt)
    {
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions { Theme = SceneTheme.Meadow, ShowPrevious = false, LetterReward = LetterRewardLayout.Card });
        var catalog = kit.Catalog;
        var view = kit.AddView<LineupSceneView>();

        var row = new GameObject(rt, "Balloons", kit.World);
        view.balloonsContainer = row.transform;
        var controller = BalloonTemplate.Controller();
        // Balloon 0 stands at the reading side's start.
        var dir = catalog?.IsRtl == true ? -1f : 1f;
        var balloons = new BalloonTouchView[LineupSceneView.BalloonCount];
        for (var i = 0; i < balloons.Length; i++)
        {
            var b = BalloonTemplate.Create(row.transform, controller, BalloonArt.Colors[i % BalloonArt.Colors.Length], BalloonScene.BalloonHeight, 4 * i, "Balloon " + i);
            b.transform.localPosition = new Vector2(dir * (i - (balloons.Length - 1) / 2f) * Spacing, RowY + (i % 2 == 0 ? Stagger : -Stagger) / 2f);
            b.started = false;
            balloons[i] = b;
        }
        view.balloons = balloons;

        var banner = TargetBanner.Create(kit.Hud, catalog);
        view.targetLetterImage = banner.Letter;
        view.sampleImage = banner.Picture;
        view.sampleText = banner.Word;
        if (view.animator != null) view.animator.controller = RecognitionAnimation.PlayStart(Name, banner.Root);
        if (kit.Celebration.reward is { } reward)
        {
            // The game says the word itself at the celebration; the card shows the letter that was found.
            reward.speakWord = false;
            reward.source = () => new RewardLetter(view.targetLetter, view.targetLetterMode, view.targetLetterWordSample);
        }
        ScreenshotAutoplay.AddIfAsked(rt, view.gameObject, static () => new LineupSceneAutoplayer());
        return view;
    }
}
