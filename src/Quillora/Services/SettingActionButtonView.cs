using Quillora.Core;
using Quillora.Core.Localization;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// One action of the settings dialog: a social page, the contact mail, sharing the app, or music. Everything
/// that leaves the game first passes the child lock, so a child alone never reaches a browser, a mail program
/// or a share.
/// </summary>
public sealed class SettingActionButtonView : Component
{
    public Button? button;
    public RtlText? text;
    public SettingAction action;

    /// <summary>The gate in front of the actions that leave the game.</summary>
    public ChildLockDialogView? childLockDialog;

    private bool wired;

    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;
    private AnalyticsManager analyticsManager = null!;
    private SocialManager socialManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        analyticsManager = Require<AnalyticsManager>();
        socialManager = Require<SocialManager>();
    }

    protected override void Start() => Wire();

    /// <summary>Fits the label to the edition with the action's text and joins the click (once).</summary>
    public void Wire()
    {
        if (wired) return;
        wired = true;
        var c = gameSettings;
        if (text != null && c != null)
        {
            EditionFit.Apply(text, c);
            if (c.settingActionFontSize > 0) text.fontSize = c.settingActionFontSize;
            text.text = TextFor(c, action);
        }
        if (button != null) button.onClick += HandleClick;
    }

    public static string TextFor(GameSettings c, SettingAction action) => action switch
    {
        SettingAction.FACEBOOK => c.settingActionFacebookText,
        SettingAction.TWITTER => c.settingActionTwitterText,
        SettingAction.CONTACT_US => c.settingActionContactText,
        SettingAction.SHARE => c.settingActionShareText,
        SettingAction.MUSIC => c.settingActionMusicText,
        _ => "",
    };

    /// <summary>True for the actions that lead out of the game.</summary>
    public static bool LeavesTheGame(SettingAction action) => action != SettingAction.MUSIC;

    public void HandleClick()
    {
        soundManager.HandleButtonPress();
        var social = socialManager;
        Action? run = action switch
        {
            SettingAction.FACEBOOK => () => social?.HandleFacebookClick(),
            SettingAction.TWITTER => () => social?.HandleTwitterClick(),
            SettingAction.CONTACT_US => () => social?.HandleContactUsClick(),
            SettingAction.SHARE => () => social?.HandleShareClick(),
            // The music button on the same entry switches the music itself.
            _ => null,
        };
        if (run != null)
        {
            if (childLockDialog == null) Log.Warning("SettingActionButtonView: no child lock in front of " + action + "; not run");
            else childLockDialog.Show(passed => { if (passed) run(); });
        }
        analyticsManager.HandleSettingsAction(action);
    }

    protected override void OnDestroy()
    {
        if (wired && button != null) button.onClick -= HandleClick;
    }
}
