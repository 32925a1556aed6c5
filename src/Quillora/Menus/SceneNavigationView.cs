using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>A button that opens the scene the navigation table lists for its exit, ending the scene for analytics.</summary>
public sealed class SceneNavigationView : Component
{
    private AnalyticsManager analyticsManager = null!;

    protected override void Awake()
    {
        analyticsManager = Require<AnalyticsManager>();
    }

    public Button? button;
    public int navigationIndex;

    protected override void Start()
    {
        if (button != null) button.onClick += OnButtonClick;
    }

    public void OnButtonClick()
    {
        MenuUi.ButtonSound(runtime);
        analyticsManager.HandleSceneEnd();
        MenuUi.Catalog(runtime)?.GoToNextScene(navigationIndex);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnButtonClick;
    }
}
