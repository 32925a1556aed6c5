using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>The home button of the activities: back to the main menu, the one place an interstitial may show.</summary>
public sealed class BackToMainScene : Component
{
    public Button? button;

    protected override void Start()
    {
        if (button != null) button.onClick += OnButtonClick;
        // With nothing open, the back key takes the child the way this button does.
        gameObject.AddComponent(new Scenes.BackKeyTarget { back = OnButtonClick });
    }

    public void OnButtonClick()
    {
        MenuUi.ButtonSound(runtime);
        var root = Singleton.Of(runtime);
        root?.analyticsManager?.HandleSceneEnd();
        var showAd = root?.adManager?.ShouldPlayAd ?? false;
        MenuUi.Catalog(runtime)?.GoToMainScene(showAd);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnButtonClick;
    }
}
