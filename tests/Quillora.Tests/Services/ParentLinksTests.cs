using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Tests.Services;

/// <summary>The settings offer a way out only where it leads somewhere, and say so on screen when nothing opened it.</summary>
public sealed class ParentLinksTests
{
    /// <summary>A computer with programs for some kinds of links only; opening answers as told.</summary>
    private sealed class SchemeDevice(string[] schemes, bool opens) : IDevice
    {
        public List<string> Opened { get; } = [];

        public bool KeepScreenAwake { get; set; }

        public RuntimePlatform Platform => RuntimePlatform.LinuxPlayer;

        public string SystemLanguage => "en";

        public void Quit() { }

        /// <summary>
        /// The policy check runs first, so the scheme is only read from an address that passed it.
        /// The scheme is lowercased before the lookup, so entries in schemes must be lowercase to
        /// match.
        /// </summary>
        public bool CanOpenUrl(string url) => UrlPolicy.Check(url) && schemes.Contains(UrlPolicy.SchemeOf(url)!.ToLowerInvariant());

        public Task<bool> OpenUrl(string url)
        {
            // Recorded before answering, so a refused address is listed too; the failure test
            // reads it from here.
            Opened.Add(url);
            return Task.FromResult(opens);
        }
    }

    /// <summary>
    /// Row one hides the contact button for want of an address, though mailto opens, and its empty
    /// store page falls back to market. Row three has an https store page, so the invitation stays
    /// without market.
    /// </summary>
    public static TheoryData<string, string, string[], SettingAction[], bool> Offers => new()
    {
        // contact address, store web page, kinds of links this computer opens → actions shown, store invitation
        { "", "", ["https", "mailto", "market"], [SettingAction.FACEBOOK, SettingAction.SHARE, SettingAction.MUSIC], true },
        { "family@example.org", "", ["https", "mailto"], [SettingAction.FACEBOOK, SettingAction.CONTACT_US, SettingAction.SHARE, SettingAction.MUSIC], false },
        { "family@example.org", "https://example.org/rate", ["https"], [SettingAction.FACEBOOK, SettingAction.SHARE, SettingAction.MUSIC], true },
        { "family@example.org", "https://example.org/rate", [], [SettingAction.SHARE, SettingAction.MUSIC], false },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Only_configured_links_that_open_here_get_a_button_and_the_store_is_offered_only_when_it_opens(
        string contact, string store, string[] schemes, SettingAction[] shown, bool invitation)
    {
        using var w = new ParentWorld(authorCatalog: c =>
        {
            c.facebookUrl = "https://example.org/quillora";
            c.contactAddress = contact;
            c.storeUrl = store;
        });
        var device = new SchemeDevice(schemes, opens: true);
        w.Runtime.Services.Set<IDevice>(device);
        w.OpenSettings();
        var visible = w.Menu.Active.FindAll<SettingActionButtonView>().Where(v => v.gameObject.activeInHierarchy).ToList();
        Assert.Equal(shown, visible.Select(v => v.action));
        // Side by side in reading order, without gaps where the hidden ones would be.
        var xs = visible.Select(v => ((RectTransform)v.transform).anchoredPosition.X).ToList();
        Assert.Equal(xs.Order(), xs);
        // A zero sum means the row is centred: buttons at -200, 0 and 200 pass, but hiding the
        // last without moving the rest would leave -200.
        Assert.Equal(0f, xs.Sum(), 0.01f);

        w.Tap(w.Star(5).button);
        w.PassLock();
        Assert.True(w.Confirmation.IsShowing);
        Assert.Equal(invitation, w.Confirmation.okButton!.gameObject.activeInHierarchy);
        Assert.Equal(invitation, w.Confirmation.bottomText!.gameObject.activeInHierarchy);
        if (invitation)
        {
            w.Tap(w.Confirmation.okButton);
            Assert.Equal([string.IsNullOrEmpty(store) ? "market://details?id=" + w.Menu.Catalog.googlePlayBundleID : store], device.Opened);
        }
    }

    [Fact]
    public void A_link_nothing_could_open_is_named_on_screen()
    {
        using var w = new ParentWorld(authorCatalog: c => c.contactAddress = "family@example.org");
        // CanOpenUrl accepts mailto while OpenUrl returns false, so the button is offered and the
        // failure comes only after the tap.
        var device = new SchemeDevice(["mailto"], opens: false);
        w.Runtime.Services.Set<IDevice>(device);
        w.OpenSettings();
        w.Tap(w.Action(SettingAction.CONTACT_US).button);
        w.PassLock();
        w.Host.Step(3);
        var link = Assert.Single(device.Opened);
        Assert.StartsWith("mailto:family@example.org?subject=", link);
        var note = w.Root.socialManager.note!;
        Assert.True(note.IsShowing);
        Assert.Equal(ParentTexts.For(w.Menu.Catalog.language).CannotOpen, note.message!.text);
        Assert.Equal(link, note.place!.text);
    }
}
