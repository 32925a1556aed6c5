using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>The recognition games' view animation: the three view states, the playing one opening with the target card's bounce.</summary>
public static class RecognitionAnimation
{
    /// <summary>Length of the play-start animation, in seconds.</summary>
    public const float PlayStartSeconds = 0.8f;

    /// <summary>
    /// "State" 0 scrolling, 1 playing, 2 showcase. Entering playing, the card bounces in and, when the bounce ends, the
    /// animation calls <see cref="RegonitionSceneViewBase.OnPlayStartAnimationDone"/>.
    /// </summary>
    public static AnimatorController PlayStart(string name, Transform? card)
    {
        var bounce = AnimationCurve.Polyline((0f, 0.55f), (0.3f, 1.12f), (0.5f, 0.96f), (0.65f, 1.02f), (PlayStartSeconds, 1f));
        var scrolling = new AnimationClip("Scrolling", 0f).Float("", (_, v) => Scale(card, v), AnimationCurve.Constant(0f, 0f, 1f));
        var playing = new AnimationClip("PlayStart", PlayStartSeconds)
            .Float("", (_, v) => Scale(card, v), bounce)
            .EndEvent(nameof(RegonitionSceneViewBase.OnPlayStartAnimationDone));
        var showcase = new AnimationClip("Showcase", 0.6f)
            .Float("", (_, v) => Scale(card, v), AnimationCurve.Polyline((0f, 1f), (0.25f, 1.08f), (0.6f, 0.9f)));
        return SceneViewBase.CreateViewController(name, playing, scrolling, showcase);
    }

    private static void Scale(Transform? card, float v)
    {
        if (card != null) card.localScale = new Vector2(v, v);
    }
}
