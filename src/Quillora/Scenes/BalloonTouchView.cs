using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>A touchable balloon of the recognition games: reports touches to its scene view.</summary>
public class BalloonTouchView : Component
{
    /// <summary>The view that hears this balloon's touches.</summary>
    public RegonitionSceneViewBase? sceneView;

    protected override void OnMouseDown() => sceneView?.HandleBalloonTouch(this);
}
