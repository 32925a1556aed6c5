using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>Base of the recognition games (balloons, lineup): a scene view that also hears balloon touches and the end of its play-start animation.</summary>
public abstract class RegonitionSceneViewBase : SceneViewBase
{
    /// <summary>A touchable balloon reports that the child touched it.</summary>
    public abstract void HandleBalloonTouch(BalloonTouchView balloon);

    /// <summary>The view's play-start animation signals that it is done.</summary>
    public abstract void OnPlayStartAnimationDone();
}
