/*
 * Exercises how picture references become sprites: glyph references, SVG files, overrides that
 * replace shipped pictures, and references that cannot be drawn. The constructor makes a fresh
 * runtime current before each test, and a test that needs other content sets its own
 * ContentResources on a runtime. RenderCount and the cached sprites outlive a single load, so the
 * tests compare counts taken before and after, and Assert.Same shows that the cached object came
 * back rather than an equal drawing.
 */
using Quillora.Engine;

namespace Quillora.Engine.Tests.Art;

[Collection(ProcessWide.Name)]
public class PictureCacheTests
{
    // Pictures load from the calling thread's runtime: each test starts on a fresh one with the shipped content.
    public PictureCacheTests() => new Runtime().MakeCurrent();

    [Fact]
    public void GlyphReferenceIsDrawnFromTheFontOfItsScript()
    {
        // The Farsi picture is loaded before GetCard is asked for it and the Latin one after, so
        // either order must end in one shared sprite.
        var farsi = PictureCache.Load("glyph:ب", 80);
        Assert.False(farsi.IsPlaceholder);
        Assert.Same(GlyphPictures.GetCard(FontLibrary.Naskh, "ب", 80, true), farsi);
        Assert.Same(GlyphPictures.GetCard(FontLibrary.Andika, "B", 80, false), PictureCache.Load("glyph:B", 80));
    }

    [Fact]
    public void SvgPictureRendersFittedAndCached()
    {
        var s = PictureCache.Load("pictures/red-apple.svg", 128);
        Assert.False(s.IsPlaceholder);
        // Fitting brings the longer side to the asked size and lets the other follow the picture's
        // shape, so the larger of the two is compared.
        Assert.Equal(128, Math.Max(s.Texture.Width, s.Texture.Height));
        Assert.Contains(s.Texture.Pixels, p => p >> 24 == 255);
        // A pixel holds red in its lowest byte, then green, then blue, with alpha on top.
        // 0xFF2030C8 has red 200 and green 48, and 200 > 96 passes; a clear pixel of 0 fails, so
        // some really red paint is needed.
        Assert.Contains(s.Texture.Pixels, p => (p & 0xFF) > 2 * ((p >> 8) & 0xFF));
        var count = PictureCache.RenderCount;
        Assert.Same(s, PictureCache.Load("pictures/red-apple.svg", 128));
        Assert.Equal(count, PictureCache.RenderCount);
    }

    /// <summary>
    /// Workers draw pictures ahead while the frame shows cached ones: askers of one picture at once get one drawing
    /// of it, and a cached picture is handed out while another is being drawn.
    /// </summary>
    [Fact]
    public void Pictures_asked_for_from_several_threads_at_once_are_drawn_once_and_cached_ones_are_not_held_up()
    {
        // The current runtime belongs to a thread, so it is caught here for the workers to enter;
        // they load from the same content as this test.
        var run = Runtime.Current!;
        var cached = PictureCache.Load("pictures/red-apple.svg", 96);
        var count = PictureCache.RenderCount;
        // The six workers are the barrier's participants: they leave SignalAndWait together, while
        // this thread goes on without waiting for them.
        using var start = new Barrier(6);
        var got = new Sprite?[6];
        var threads = Enumerable.Range(0, 6).Select(i => new Thread(() =>
        {
            using var scope = run.Enter();
            start.SignalAndWait();
            got[i] = PictureCache.Load("pictures/grapes.svg", 333);
        })).ToArray();
        foreach (var t in threads) t.Start();
        // Meanwhile this thread's cached picture comes straight back.
        Assert.Same(cached, PictureCache.Load("pictures/red-apple.svg", 96));
        foreach (var t in threads) t.Join();
        // Each worker writes its own slot and the joins come first, so the array can be read here
        // without a lock.
        Assert.All(got, s => Assert.Same(got[0], s));
        Assert.False(got[0]!.IsPlaceholder);
        // Six askers add one drawing and the cached 96 px picture adds none. The sum holds as long
        // as grapes at 333 px were not in the cache before.
        Assert.Equal(count + 1, PictureCache.RenderCount);
    }

    [Fact]
    public void The_cache_stays_within_its_byte_budget_and_keeps_the_pictures_used_last()
    {
        var root = ContentResources.LocateContentRoot()!;
        // The order is fixed because the first, second and last files play different parts below.
        var files = Directory.GetFiles(Path.Combine(root, "pictures"), "*.svg").Order(StringComparer.Ordinal).Take(24).ToArray();
        // 24 pictures at 1000 px are about 4 MB each: twice the budget.
        Sprite? last = null, kept = null;
        foreach (var f in files)
        {
            last = PictureCache.Load("pictures/" + Path.GetFileName(f), 1000);
            Assert.False(last.IsPlaceholder, f);
            Assert.True(PictureCache.CachedBytes <= PictureCache.ByteBudget, $"{PictureCache.CachedBytes} bytes held after {f}");
            // Assigned on the first pass alone, so it stays the sprite of files[0]; the reload
            // after it renews that picture's use while later ones push others out.
            kept ??= last;
            Assert.Same(kept, PictureCache.Load("pictures/" + Path.GetFileName(files[0]), 1000)); // used every time: never let go
        }
        var count = PictureCache.RenderCount;
        // Only the reload of files[0] came after this picture, so it is one of the two used last
        // and must come back without a drawing.
        Assert.Same(last, PictureCache.Load("pictures/" + Path.GetFileName(files[^1]), 1000));
        Assert.Equal(count, PictureCache.RenderCount);
        // The second picture was used once, long ago: it went, and asking again draws it anew.
        PictureCache.Load("pictures/" + Path.GetFileName(files[1]), 1000);
        Assert.Equal(count + 1, PictureCache.RenderCount);
    }

    [Fact]
    public void A_picture_in_the_override_folder_replaces_the_shipped_one()
    {
        using var dir = new OwnedFolder();
        dir.Write("pictures/red-apple.svg", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><rect width='10' height='10' fill='#0000ff'/></svg>");
        var rt = new Runtime();
        rt.Services.Set(new ContentResources(ContentRoot.Default, dir.Path));
        var s = PictureCache.Load("pictures/red-apple.svg", 77);
        Assert.False(s.IsPlaceholder);
        // The blue square fills its whole viewBox, so each pixel must be opaque blue: #0000ff
        // reads 0xFFFF0000 here, with alpha and blue at 255, green and red at 0.
        Assert.All(s.Texture.Pixels, p => Assert.Equal(0xFFFF0000u, p));
        // A run without the override still sees the shipped picture.
        new Runtime().MakeCurrent();
        Assert.NotEqual(0xFFFF0000u, PictureCache.Load("pictures/red-apple.svg", 77).Texture.Pixels.First(p => p >> 24 == 255));
    }

    /// <summary>
    /// The rows are a missing file, a path that climbs out of the content root, an absolute path
    /// and a name ending in .gif. Asking twice must give the same placeholder and still one log
    /// line.
    /// </summary>
    [Theory]
    [InlineData("pictures/not-a-real-picture.svg")]
    [InlineData("../outside/picture.svg")]
    [InlineData("/etc/passwd.png")]
    [InlineData("pictures/red-apple.gif")]
    public void BadReferenceIsOneErrorAndAVisiblePlaceholder(string reference)
    {
        using var log = new LogCapture();
        var a = PictureCache.Load(reference, 90);
        var b = PictureCache.Load(reference, 90);
        Assert.True(a.IsPlaceholder);
        Assert.Same(a, b);
        Assert.Contains(a.Texture.Pixels, p => p >> 24 == 255);
        Assert.Equal(1, log.ErrorsNaming(reference));
    }

    [Fact]
    public void UnreadableSvgIsOneErrorAndAPlaceholder()
    {
        // The broken file goes into the shipped pictures folder itself, so the finally block
        // removes it even when an assertion fails. Left behind, it would be found by tests that
        // scan this folder for SVG files.
        var dir = Path.Combine(ContentRoot.Default, "pictures");
        var file = Path.Combine(dir, "zz-test-broken.svg");
        File.WriteAllText(file, "<svg this is not xml");
        try
        {
            using var log = new LogCapture();
            Assert.True(PictureCache.Load("pictures/zz-test-broken.svg", 64).IsPlaceholder);
            Assert.Equal(1, log.ErrorsNaming("pictures/zz-test-broken.svg"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void An_override_picture_that_links_out_of_its_folder_is_said_and_the_shipped_one_shown()
    {
        using var dir = new OwnedFolder();
        // The target sits beside the overrides folder, not in it, so the link leads out of the
        // override root although the file itself is a good picture.
        var outside = dir.Write("elsewhere/apple.svg", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><rect width='10' height='10' fill='#0000ff'/></svg>");
        Directory.CreateDirectory(dir.Combine("overrides", "pictures"));
        File.CreateSymbolicLink(dir.Combine("overrides", "pictures", "red-apple.svg"), outside);
        var w = new TestWorld();
        w.Runtime.Services.Set(new ContentResources(ContentRoot.Default, dir.Combine("overrides")));
        var s = PictureCache.Load("pictures/red-apple.svg", 61);
        Assert.False(s.IsPlaceholder);
        // Following the link would have given a solid blue square, so the absence of pure blue
        // shows that its target was not drawn.
        Assert.DoesNotContain(s.Texture.Pixels, p => p == 0xFFFF0000u);
        Assert.Contains(w.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("refused 'pictures/red-apple.svg'", StringComparison.Ordinal));
    }
}
