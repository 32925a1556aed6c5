using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>Handles to the parts <see cref="ActivitySceneKit.Build"/> laid out; the activity adds its own under them.</summary>
public sealed class ActivityScene
{
    public required Runtime Runtime { get; init; }

    /// <summary>The application root (null only when the app environment is missing).</summary>
    public Singleton? Root { get; init; }

    public required SceneState Flow { get; init; }

    /// <summary>The UI canvas (the flow controller's canvasScaler).</summary>
    public required RectTransform Canvas { get; init; }

    /// <summary>Parent for the activity's world objects; drawn over the scenery.</summary>
    public required Transform World { get; init; }

    /// <summary>Parent for the activity's UI (widgets); under the celebration screen.</summary>
    public required RectTransform Hud { get; init; }

    /// <summary>The scenery: sky and the four scrolling panels.</summary>
    public required Transform Background { get; init; }

    public required HillView[] Panels { get; init; }

    public required CelebrationScreen Celebration { get; init; }

    public Button NextButton => Celebration.nextButton!;

    public Button PrevButton => Celebration.prevButton!;

    public Button RetryButton => Celebration.retryButton!;

    public required SceneHelpingHand Hand { get; init; }

    /// <summary>The home button at the top left (null when the options leave it out).</summary>
    public Menus.BackToMainScene? Home { get; init; }

    /// <summary>The next-activity button at the top right, following the scene's navigation exit (null when left out).</summary>
    public Menus.SceneNavigationView? NextActivity { get; init; }

    /// <summary>The catalog of the running edition, for labels and letters.</summary>
    public GameSettings? Catalog => Root?.gameSettings;

    /// <summary>Adds the activity's scene view on a new world object, linked to the flow controller and given a three-state animation.</summary>
    public T AddView<T>(string name = "SceneView") where T : SceneViewBase, new()
    {
        var go = new GameObject(Runtime, name, World);
        var animator = go.AddComponent<Animator>();
        animator.controller = SceneViewBase.CreateViewController();
        var view = go.AddComponent(new T());
        view.sceneState = Flow;
        view.animator = animator;
        return view;
    }
}
