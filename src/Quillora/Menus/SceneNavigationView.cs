using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>A button that opens the scene the navigation table lists for its exit, ending the scene for analytics.</summary>
public sealed class SceneNavigationView : Component
{
    public Button? button;
    public int navigationIndex;

    protected override void Start()
    {
        if (button != null) button.onClick += OnButtonClick;
    }

    public void OnButtonClick()
    {
        MenuUi.ButtonSound(runtime);
        Core.Singleton.Of(runtime)?.analyticsManager?.HandleSceneEnd();
        MenuUi.Catalog(runtime)?.GoToNextScene(navigationIndex);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnButtonClick;
    }
}
