/*
 * Runs one table of links through UrlPolicy.Check and then through NullDevice.OpenUrl, so the rule
 * and the device that applies it cannot drift apart. A refused link must return false, stay out of
 * OpenedUrls and log one error.
 */
namespace Quillora.Engine.Tests.Platform;

public class UrlPolicyTests
{
    /// <summary>
    /// Schemes match in any case, but a bare "mailto:" or "market:" is not enough. The two long
    /// links are 4020 and 5020 characters, so the length limit lies between them.
    /// </summary>
    public static TheoryData<string?, bool> Links => new()
    {
        { "https://example.org/page?x=1", true },
        { "HTTP://example.org", true },
        { "HTTPS://EXAMPLE.ORG", true },
        { "mailto:parent@example.org?subject=Hi", true },
        { "market://details?id=org.example.app", true },
        { "https://example.org/" + new string('a', 4000), true },
        { "https://example.org/" + new string('a', 5000), false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "intent://scan#Intent;end", false },
        { "ftp://example.org", false },
        { "https:///no-host", false },
        { "https://example.org/a b", false },
        { "https://example.org/\nrm -rf ~", false },
        { "https://example.org/\trm", false },
        { "https://exa mple.org", false },
        { "/usr/bin/xdg-open", false },
        { "example.org", false },
        { "mailto:", false },
        { "market:", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public async Task Only_whole_web_mail_and_store_links_are_allowed(string? url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.Check(url));
        var w = new TestWorld();
        var device = new NullDevice(w.Runtime);
        // Null is passed on purpose: the device must answer false, not throw.
        Assert.Equal(allowed, await device.OpenUrl(url!));
        Assert.Equal(allowed ? [url!] : [], device.OpenedUrls);
        Assert.Equal(allowed ? 0 : 1, w.LogLines.CountLevel(LogLevel.Error));
    }
}
