using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>The main menu's exit dialog: the back key shows and hides it; its confirm button quits the app.</summary>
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

    protected override void Update()
    {
        if (!runtime.Input.BackPressed || exitDialog == null) return;
        exitDialog.SetActive(!exitDialog.activeSelf);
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
