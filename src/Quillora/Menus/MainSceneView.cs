using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>The main menu's exit dialog: the back key shows it (and closes it as its cancel button does); its confirm button quits the app.</summary>
public sealed class MainSceneView : Component
{
    public GameObject? exitDialog;
    public Button? quitCancel;
    public Button? quitConfirm;

    protected override void Awake()
    {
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
        MenuUi.ButtonSound(runtime);
        Log.Info("Quitting the game");
        MenuUi.Catalog(runtime)?.Preferences.Save();
        runtime.Quit();
    }

    public void HideExitDialog()
    {
        MenuUi.ButtonSound(runtime);
        exitDialog?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (quitCancel != null) quitCancel.onClick -= HideExitDialog;
        if (quitConfirm != null) quitConfirm.onClick -= QuitGame;
    }
}
