using System.Diagnostics;

namespace Quillora.Desktop.Tests;

public class DesktopDeviceTests
{
    [Theory]
    [InlineData("https://example.org/a?b=c", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:parent@example.org?subject=Hi", true)]
    [InlineData("market://details?id=org.quillora", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("/usr/bin/xcalc", false)]
    [InlineData("example.org", false)]
    [InlineData("https://example.org/\nrm -rf ~", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_mail_and_store_links_are_allowed(string? url, bool allowed) =>
        Assert.Equal(allowed, DesktopDevice.IsAllowedUrl(url));

    [Fact]
    public void Hands_the_link_to_the_opener_as_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var device = new DesktopDevice { Starter = psi => { started.Add(psi); return true; } };
        const string url = "https://example.org/a b;$(touch x)&c";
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
