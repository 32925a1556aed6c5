/*
 * Turns a button press into a scene change: Awake fetches the services, Start subscribes the
 * handler and OnDestroy removes it.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>A button that opens the scene the navigation table lists for its exit, ending the scene for analytics.</summary>
public sealed class SceneNavigationView : Component
{
    public Button? button;
    /// <summary>
    /// Read at each press, not at Start, so a later change takes effect on the next press.
    /// </summary>
    public int navigationIndex;

    private AnalyticsManager analyticsManager = null!;
    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        analyticsManager = Require<AnalyticsManager>();
    }

    protected override void Start()
    {
        if (button != null) button.onClick += OnButtonClick;
    }

    public void OnButtonClick()
    {
        soundManager.HandleButtonPress();
        // Scene end is reported before navigation is requested, so the report comes ahead of any
        // work the change starts.
        analyticsManager.HandleSceneEnd();
        gameSettings.GoToNextScene(navigationIndex);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnButtonClick;
    }
}
