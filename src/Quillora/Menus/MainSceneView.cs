using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>The main menu's exit dialog: the back key shows it (and closes it as its cancel button does); its confirm button quits the app.</summary>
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

    /// <summary>Shows the exit question; its buttons let a touch already on its way go by first.</summary>
    public void ShowExitDialog()
    {
        if (exitDialog == null) return;
        exitDialog.SetActive(true);
        quitConfirm?.RestFor(Scenes.CelebrationScreen.TouchRestSeconds);
        quitCancel?.RestFor(Scenes.CelebrationScreen.TouchRestSeconds);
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
