using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>The home button of the activities: back to the main menu, the one place an interstitial may show.</summary>
public sealed class BackToMainScene : Component
{
    public Button? button;

    private AdManager adManager = null!;
    private AnalyticsManager analyticsManager = null!;
    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        adManager = Require<AdManager>();
        analyticsManager = Require<AnalyticsManager>();
    }

    protected override void Start()
    {
        if (button != null) button.onClick += OnButtonClick;
        // With nothing open, the back key takes the child the way this button does.
        gameObject.AddComponent(new Scenes.BackKeyTarget { back = OnButtonClick });
    }

    public void OnButtonClick()
    {
        soundManager.HandleButtonPress();
        analyticsManager.HandleSceneEnd();
        var showAd = adManager.ShouldPlayAd;
        gameSettings.GoToMainScene(showAd);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnButtonClick;
    }
}
