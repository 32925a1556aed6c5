using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>Lays out the whack frame: a meadow of mounds under the target letter, the timer and the score, and four rounds.</summary>
public static class WhackScene
{
    public const string Name = SceneNames.WhackScene;

    public static WhackSceneView Build(Runtime rt)
    {
        var view = RoundGameKit.Build<WhackSceneView>(rt, SceneTheme.Meadow, true, out var parts);
        // The catalog has no whack icon; the game controller stands for "a game".
        view.iconName = nameof(GameSettings.OtherGamesIcon);
        view.targetLetterImage = parts.TargetLetter;
        view.warmupTime = 3f;
        view.playingTime = 44f;
        view.letterSelectionCount = 3;
        view.gameRounds = [new WhackGameRound(), new WhackGameRound(), new WhackGameRound(), new WhackGameRound()];

        // Two rows of mounds, the back row smaller, so the field reads as ground going away.
        var field = new GameObject(rt, "Field", parts.Kit.World);
        for (var row = 0; row < 2; row++)
        {
            var count = row == 0 ? 4 : 3;
            var scale = row == 0 ? 1f : 0.75f;
            for (var i = 0; i < count; i++)
            {
                var x = (i - (count - 1) / 2f) * (row == 0 ? 4.2f : 4.4f);
                var mound = new GameObject(rt, "Mound", field.transform);
                mound.transform.localPosition = new Vector2(x, row == 0 ? -3.75f : -2.05f);
                mound.transform.localScale = new Vector2(scale, scale);
                var sprite = mound.AddComponent<SpriteRenderer>();
                sprite.sprite = RoundsArt.Mound(300, 160);
                sprite.sortingOrder = row == 0 ? 12 : 10;
                mound.AddComponent<WhackCardView>();
            }
        }
        return view;
    }
}
