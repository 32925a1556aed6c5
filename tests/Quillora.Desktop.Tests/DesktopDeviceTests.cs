/*
 * Checks how DesktopDevice opens links and which ones it offers, with delegates standing in for
 * the desktop. Starter replaces launching the opener and HandlerOf replaces looking up a scheme's
 * program; both record their calls, so tests see what was attempted as well as what was returned.
 * One check, on Linux only, uses the real opener.
 */
using System.Diagnostics;
using Quillora.Engine;

namespace Quillora.Desktop.Tests;

public class DesktopDeviceTests
{
    [Theory]
    [InlineData("https://example.org/a?b=c")]
    [InlineData("https://example.org/a b")]
    [InlineData("mailto:")]
    [InlineData("market:")]
    [InlineData("ftp://example.org")]
    [InlineData("file:///etc/passwd")]
    public async Task The_window_opens_exactly_what_the_policy_allows(string url)
    {
        var started = 0;
        var device = new DesktopDevice { Starter = _ => { started++; return Task.FromResult(true); } };
        // The expected answer is the policy's own, so the cases hold the device to UrlPolicy
        // without restating its rules.
        Assert.Equal(UrlPolicy.Check(url), await device.OpenUrl(url));
        // A refused link must not reach Starter at all, and an allowed one reaches it once.
        Assert.Equal(UrlPolicy.Check(url) ? 1 : 0, started);
        // The prefix adds 20 characters to MaxLength, so the link is too long whatever the limit
        // is.
        var tooLong = "https://example.org/" + new string('a', UrlPolicy.MaxLength);
        Assert.False(await device.OpenUrl(tooLong));
    }

    [Fact]
    public async Task Hands_the_link_to_the_opener_as_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var device = new DesktopDevice { Starter = psi => { started.Add(psi); return Task.FromResult(true); } };
        // A shell would act on the semicolon, the $( ) and the ampersand; here they must arrive
        // untouched in a single argument.
        const string url = "https://example.org/a%20b;$(touch%20x)&c";
        Assert.True(await device.OpenUrl(url));
        Assert.False(await device.OpenUrl("file:///etc/passwd"));
        // Also shows that the refused file link started nothing.
        var psi = Assert.Single(started);
        if (!OperatingSystem.IsWindows())
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal([url], psi.ArgumentList);
            Assert.Contains(psi.FileName, new[] { "xdg-open", "open" });
        }
    }

    [Fact]
    public async Task An_opener_that_fails_to_start_or_gives_up_reports_that_nothing_opened_the_link()
    {
        using var log = Log.Capture(new CaptureLogSink(), exclusive: true);
        // This one throws before any task exists, while the last of the three returns a faulted
        // task; both must become false, not an exception.
        Assert.False(await new DesktopDevice { Starter = _ => throw new System.ComponentModel.Win32Exception("no opener") }.OpenUrl("https://example.org"));
        Assert.False(await new DesktopDevice { Starter = _ => Task.FromResult(false) }.OpenUrl("https://example.org"));
        Assert.False(await new DesktopDevice { Starter = _ => Task.FromException<bool>(new IOException("gone")) }.OpenUrl("https://example.org"));
        if (!OperatingSystem.IsLinux()) return;
        // The real opener with a kind of link nothing handles: xdg-open exits with an error (or is missing).
        Assert.False(await new DesktopDevice().OpenUrl("market://details?id=org.example.none"));
    }

    [Fact]
    public void Only_links_with_a_program_to_open_them_are_offered_and_never_the_phone_store()
    {
        var asked = new List<string>();
        var device = new DesktopDevice { HandlerOf = scheme => { asked.Add(scheme); return scheme == "https" ? "browser.desktop" : null; } };
        Assert.True(device.CanOpenUrl("https://example.org/page"));
        // The upper-case scheme must share the entry for https, or the list of lookups below would
        // grow.
        Assert.True(device.CanOpenUrl("HTTPS://example.org/other"));
        Assert.False(device.CanOpenUrl("mailto:family@example.org"));
        // Neither this nor the file link may cause a lookup, as the list below holds only https
        // and mailto.
        Assert.False(device.CanOpenUrl("market://details?id=org.quillora.farsi"));
        Assert.False(device.CanOpenUrl("file:///etc/passwd"));
        // The desktop's table is read once a kind, not on every look.
        Assert.Equal(["https", "mailto"], asked);
    }
}
