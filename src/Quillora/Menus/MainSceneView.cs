using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>The main menu's exit dialog: the back key shows and hides it; its confirm button quits the app.</summary>
public sealed class MainSceneView : Component
{
    public GameObject? exitDialog;
    public Button? quitCancel;
    public Button? quitConfirm;
    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        exitDialog?.SetActive(false);
        if (quitCancel != null) quitCancel.onClick += HideExitDialog;
        if (quitConfirm != null) quitConfirm.onClick += QuitGame;
    }

    protected override void Update()
    {
        if (!runtime.Input.BackPressed || exitDialog == null) return;
        exitDialog.SetActive(!exitDialog.activeSelf);
    }

    /// <summary>Button sound, then the preferences are written and the app ends.</summary>
    public void QuitGame()
    {
        soundManager.HandleButtonPress();
        Log.Info("Quitting the game");
        gameSettings.Preferences.Save();
        runtime.Quit();
    }

    public void HideExitDialog()
    {
        soundManager.HandleButtonPress();
        exitDialog?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (quitCancel != null) quitCancel.onClick -= HideExitDialog;
        if (quitConfirm != null) quitConfirm.onClick -= QuitGame;
    }
}
