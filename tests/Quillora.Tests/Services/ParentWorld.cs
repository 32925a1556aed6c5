using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Tests.Menus;

namespace Quillora.Tests.Services;

/// <summary>
/// The main menu started like the executable starts it, with the parent area reached through the real pointer:
/// recording analytics, a recording share sheet and the headless device's recording link opener.
/// </summary>
internal sealed class ParentWorld : IDisposable
{
    public ParentWorld(string edition = "english", Action<GameSettings>? authorCatalog = null, string systemLanguage = "en")
    {
        Menu = new MenuWorld(edition, authorCatalog);
        Device = new NullDevice(Menu.Runtime, systemLanguage);
        Runtime.Services.Set<IDevice>(Device);
        Runtime.Services.Set<IShareService>(Shares);
        Runtime.Services.Set<IAnalyticsService>(Analytics);
        Root.analyticsManager.service = Analytics;
        // The dialog reads the system language when first shown, so a language other than the host's needs a fresh menu.
        if (systemLanguage != "en")
        {
            Runtime.Scenes.LoadSceneNow(SceneNames.MainScene);
            Menu.Settle();
        }
    }

    public MenuWorld Menu { get; }

    public Runtime Runtime => Menu.Runtime;

    public HeadlessHost Host => Menu.Host;

    public NullDevice Device { get; }

    public RecordingShareService Shares { get; } = new();

    public RecordingAnalyticsService Analytics { get; } = new();

    public CaptureLogSink Log => Menu.Log;

    public Singleton Root => Singleton.Of(Runtime) ?? throw new InvalidOperationException("no root");

    public IPreferences Prefs => Root.settingsManager.preferences;

    public SettingsButtonView Gear => Menu.Active.FindFirst<SettingsButtonView>() ?? throw new InvalidOperationException("no settings button");

    public SettingsDialogView Dialog => Gear.settingsDialog!;

    public ChildLockDialogView Lock => Dialog.childLockDialog!;

    public RatingConfirmationDialogView Confirmation => Dialog.ratingConfirmation!;

    public RatingStarView Star(int index) => Dialog.stars.Single(s => s.index == index);

    public SettingActionButtonView Action(SettingAction a) =>
        Menu.Active.FindAll<SettingActionButtonView>(includeInactive: true).Single(v => v.action == a);

    public void Tap(Component? target) => Menu.TapUI(target ?? throw new InvalidOperationException("nothing to tap"));

    public void OpenSettings()
    {
        Tap(Gear.button);
        Assert.True(Dialog.IsVisible);
    }

    public void TapKey(int digit) => Tap(Menu.Active.FindAll<ChildLockButtonView>(includeInactive: true).Single(k => k.number == digit).buttonWidget);

    public void TapDigits(IEnumerable<int> digits)
    {
        foreach (var d in digits) TapKey(d);
    }

    /// <summary>Enters the digits the lock asks for.</summary>
    public void PassLock()
    {
        Assert.True(Lock.IsShowing);
        TapDigits(Lock.target.ToArray());
    }

    public IEnumerable<AnalyticsEvent> Events(string name) => Analytics.Named(name);

    public void Dispose() => Menu.Dispose();
}
