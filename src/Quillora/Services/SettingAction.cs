namespace Quillora.Services;

/// <summary>The settings dialog's action buttons, as analytics reports them (there is no 5).</summary>
public enum SettingAction
{
    FACEBOOK = 1,
    TWITTER = 2,
    CONTACT_US = 3,
    SHARE = 4,
    MUSIC = 6,
}
