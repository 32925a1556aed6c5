namespace Quillora.Engine.Tests.Platform;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("HTTP://example.org", true)]
    [InlineData("mailto:parent@example.org?subject=Hi", true)]
    [InlineData("market://details?id=org.example.app", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("intent://scan#Intent;end", false)]
    [InlineData("https:///no-host", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("/usr/bin/xdg-open", false)]
    [InlineData("", false)]
    [InlineData("mailto:", false)]
    public void OnlyWebMailAndStoreLinksAreAllowed(string url, bool allowed)
    {
        var w = new TestWorld();
        var device = new NullDevice(w.Runtime);
        Assert.Equal(allowed, device.OpenUrl(url));
        Assert.Equal(allowed ? [url] : [], device.OpenedUrls);
        Assert.Equal(allowed ? 0 : 1, w.LogLines.CountLevel(LogLevel.Error));
    }
}
