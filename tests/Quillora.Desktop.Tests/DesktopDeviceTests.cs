/*
 * Checks how DesktopDevice.OpenUrl decides on a link and hands it on. Each test puts a delegate in
 * Starter, so no real opener runs and the test sees whether a process would have started, and with
 * what arguments. UrlPolicy.Check supplies the expected answer in the theory, which therefore pins
 * that the two agree, not which links are allowed.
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
    public void The_window_opens_exactly_what_the_policy_allows(string url)
    {
        var started = 0;
        var device = new DesktopDevice { Starter = _ => { started++; return true; } };
        Assert.Equal(UrlPolicy.Check(url), device.OpenUrl(url));
        // A refused link must not reach Starter at all; returning false after a start would fail
        // here.
        Assert.Equal(UrlPolicy.Check(url) ? 1 : 0, started);
        // The 20-character prefix comes on top of MaxLength, so this exceeds the limit by 20.
        var tooLong = "https://example.org/" + new string('a', UrlPolicy.MaxLength);
        Assert.False(device.OpenUrl(tooLong));
    }

    [Fact]
    public void Hands_the_link_to_the_opener_as_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var device = new DesktopDevice { Starter = psi => { started.Add(psi); return true; } };
        const string url = "https://example.org/a%20b;$(touch%20x)&c";
        Assert.True(device.OpenUrl(url));
        Assert.False(device.OpenUrl("file:///etc/passwd"));
        var psi = Assert.Single(started);
        if (!OperatingSystem.IsWindows())
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal([url], psi.ArgumentList);
            Assert.Contains(psi.FileName, new[] { "xdg-open", "open" });
        }
    }

    [Fact]
    public void A_failing_opener_is_not_fatal()
    {
        var device = new DesktopDevice { Starter = _ => throw new System.ComponentModel.Win32Exception("no opener") };
        Assert.False(device.OpenUrl("https://example.org"));
    }
}
