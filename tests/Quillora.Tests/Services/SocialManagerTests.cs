/*
 * Exercises the social manager inside a simulated game: a test builds a `ParentWorld`, calls a
 * click handler on `socialManager`, steps the host, then reads what arrived in `w.Shares`,
 * `w.Device` or the log. The handlers only start the work for shares, so results are read after
 * the steps. `FakeCapture` stands in for the screen and is put into `screenCapture` by the tests
 * that need a picture. Link escaping, line breaks and cache folders are also checked directly
 * through static calls.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Tests.Core;

namespace Quillora.Tests.Services;

public sealed class SocialManagerTests
{
    private sealed class FakeCapture : IScreenCapture
    {
        public int Calls { get; private set; }

        /// <summary>The last screen given: three by two pixels whose colours change with every capture.</summary>
        public byte[] Last { get; private set; } = [];

        /// <summary>
        /// Answers before returning, with 3 × 2 pixels of 3 bytes each, 18 in total. The first call
        /// gives v = 40 and the second 80, so two captures differ in their bytes and a stale file
        /// can be told from a fresh one.
        /// </summary>
        public void Capture(Action<ScreenImage?> done)
        {
            Calls++;
            var v = (byte)(Calls * 40);
            Last = [v, 0, 0, 0, v, 0, 0, 0, v, 255, 255, 255, 10, 20, 30, (byte)(255 - v), 128, 64];
            done(new ScreenImage(3, 2, Last));
        }
    }

    /// <summary>
    /// The subject's own plus must become %2B and a space %20, because a mail program may show a
    /// bare plus as it stands. Persian letters are escaped byte by byte from UTF-8, two bytes to a
    /// letter.
    /// </summary>
    [Theory]
    [InlineData("Quillora", "mailto:family@example.org?subject=Quillora")]
    [InlineData("My new score", "mailto:family@example.org?subject=My%20new%20score")]
    [InlineData("1+1 & more?", "mailto:family@example.org?subject=1%2B1%20%26%20more%3F")]
    [InlineData("کویلورا بازی", "mailto:family@example.org?subject=%DA%A9%D9%88%DB%8C%D9%84%D9%88%D8%B1%D8%A7%20%D8%A8%D8%A7%D8%B2%DB%8C")]
    public void The_mail_link_escapes_the_subject_with_spaces_as_percent_20(string subject, string expected)
    {
        var url = SocialManager.ContactUrl("family@example.org", subject);
        Assert.Equal(expected, url);
        Assert.DoesNotContain('+', url);
    }

    [Fact]
    public void A_dollar_in_a_share_text_is_a_line_break()
    {
        Assert.Equal("Great game!\nPlay it too.", SocialManager.ShareText("Great game!$Play it too."));
        using var w = new ParentWorld();
        w.Root.socialManager.HandleShareScreenshot("Score", "I got 12!$Beat me.");
        // The capture is put in after the handler ran, so this passes only if the manager looks up
        // `screenCapture` during the steps below.
        w.Root.socialManager.screenCapture = new FakeCapture();
        w.Host.Step(3);
        var r = Assert.Single(w.Shares.Requests);
        Assert.Equal("Score", r.Subject);
        Assert.Equal(["I got 12!", "Beat me."], r.Text.Split('\n'));
    }

    [Fact]
    public void The_icon_is_written_once_a_run_and_the_screenshot_every_time()
    {
        using var w = new ParentWorld();
        var social = w.Root.socialManager;
        var capture = new FakeCapture();
        social.screenCapture = capture;
        for (var i = 0; i < 2; i++)
        {
            social.HandleShareClick();
            w.Host.Step(3);
        }
        // Two shares but one log line: the second reuses the icon file, and both requests still
        // carry its path.
        Assert.Equal(1, w.Log.Count("Creating share icon texture"));
        var icon = Path.Combine(social.cacheFolder, ShareFiles.IconFileName);
        Assert.Equal([icon, icon], w.Shares.Requests.Select(r => r.FilePath));
        Assert.Equal(w.Menu.Catalog.shareBody, w.Shares.Requests[0].Text);

        var shots = new List<byte[]>();
        for (var i = 0; i < 2; i++)
        {
            social.HandleShareScreenshot("s", "b");
            w.Host.Step(3);
            shots.Add(File.ReadAllBytes(Path.Combine(social.cacheFolder, ShareFiles.ScreenshotFileName)));
            // What the other app receives is the very screen, pixel for pixel, the right way up.
            var (width, height, rgb) = PngPixels.Read(shots[^1]);
            Assert.Equal((3, 2), (width, height));
            Assert.Equal(capture.Last, rgb);
        }
        Assert.Equal(2, w.Log.Count("Creating share screenshot texture"));
        Assert.Equal(2, capture.Calls);
        // Holds because the fake changes its colours at each capture; a screenshot written once
        // and reused would fail here.
        Assert.NotEqual(shots[0], shots[1]);
        Assert.Equal(Path.Combine(social.cacheFolder, ShareFiles.ScreenshotFileName), w.Shares.Requests[^1].FilePath);
    }

    [Fact]
    public void A_run_that_cannot_read_the_screen_shares_nothing_and_says_so()
    {
        // No capture is put in here, so the share has no picture to send; the player gets a note,
        // and the log holds no error for it.
        using var w = new ParentWorld();
        w.Root.socialManager.HandleShareScreenshot("s", "b");
        w.Host.Step(3);
        Assert.Empty(w.Shares.Requests);
        Assert.True(w.Root.socialManager.note!.IsShowing);
        Assert.Equal(0, w.Log.CountLevel(LogLevel.Error));
    }

    [Fact]
    public void A_saved_share_shows_where_it_went_in_the_edition_language()
    {
        using var w = new ParentWorld("farsi");
        w.Shares.Answer = ShareResult.SAVED_AND_COPIED;
        w.Root.socialManager.HandleShareClick();
        w.Host.Step(3);
        var note = w.Root.socialManager.note!;
        Assert.True(note.IsShowing);
        Assert.Equal("recorder", note.place!.text);
        Assert.Equal(ParentTexts.For(Language.FARSI).SavedIn, note.message!.text);
        Assert.Equal(ParentTexts.For(Language.FARSI).TextCopied, note.more!.text);
        // The three steps above already used some of the note's time, so a full `ShowSeconds` more
        // takes it past its end.
        w.Host.StepSeconds(ShareNoteView.ShowSeconds);
        Assert.False(note.IsShowing);
    }

    /// <summary>
    /// A space or a scheme such as file or javascript means refusal, while quotes and semicolons
    /// pass through without being escaped or cut.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/it's;here", true)]
    [InlineData("https://example.org/\"quoted\"", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void A_social_link_reaches_the_opener_unchanged_or_is_refused(string url, bool opened)
    {
        using var w = new ParentWorld(authorCatalog: c => c.facebookUrl = url);
        w.Root.socialManager.HandleFacebookClick();
        Assert.Equal(opened ? [url] : [], w.Device.OpenedUrls);
    }

    [Fact]
    public void The_cache_folder_is_for_this_user_only()
    {
        // Unix permission bits don't exist on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var owned = new OwnedFolder("quillora-cache-");
        var dir = owned.Combine("cache");
        Assert.True(ShareFiles.EnsurePrivateFolder(dir));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        // 0x1FF is octal 777, open to everybody. The folder now exists already, so the second call
        // must tighten it back to 700 and not merely create it.
        File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);
        Assert.True(ShareFiles.EnsurePrivateFolder(dir));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        Assert.Equal(Path.Combine("/data/q", "cache"), ShareFiles.CacheFolder("/data/q"));
        // With no data folder given, the path is built from the environment lookup; only HOME
        // answers here, which leads to `.cache/quillora` beneath it.
        Assert.Equal("/home/k/.cache/quillora", ShareFiles.CacheFolder(null, v => v == "HOME" ? "/home/k" : null));
    }
}
