using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>The gear button that opens and closes the settings dialog.</summary>
public sealed class SettingsButtonView : Component
{
    public SettingsDialogView? settingsDialog;
    public Button? button;

    private bool wired;

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
    }

    protected override void Start() => Wire();

    public void Wire()
    {
        button ??= GetComponent<Button>();
        if (wired || button == null) return;
        button.onClick += OnButtonPress;
        wired = true;
    }

    /// <summary>Shows the dialog when hidden, hides it when shown, then the button sound.</summary>
    public void OnButtonPress()
    {
        if (settingsDialog != null) settingsDialog.IsVisible = !settingsDialog.IsVisible;
        soundManager.HandleButtonPress();
    }

    protected override void OnDestroy()
    {
        if (wired && button != null) button.onClick -= OnButtonPress;
    }
}
