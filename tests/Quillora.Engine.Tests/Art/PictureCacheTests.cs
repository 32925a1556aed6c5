using Quillora.Engine;

namespace Quillora.Engine.Tests.Art;

public class PictureCacheTests
{
    [Fact]
    public void GlyphReferenceIsDrawnFromTheFontOfItsScript()
    {
        var farsi = PictureCache.Load("glyph:ب", 80);
        Assert.False(farsi.IsPlaceholder);
        Assert.Same(LetterPictures.Get(FontLibrary.Vazirmatn, "ب", 80, true), farsi);
        Assert.Same(LetterPictures.Get(FontLibrary.Andika, "B", 80, false), PictureCache.Load("glyph:B", 80));
    }

    [Fact]
    public void SvgPictureRendersFittedAndCached()
    {
        var s = PictureCache.Load("pictures/red-apple.svg", 128);
        Assert.False(s.IsPlaceholder);
        Assert.Equal(128, Math.Max(s.Texture.Width, s.Texture.Height));
        Assert.Contains(s.Texture.Pixels, p => p >> 24 == 255);
        Assert.Contains(s.Texture.Pixels, p => (p & 0xFF) > 2 * ((p >> 8) & 0xFF));
        var count = PictureCache.RenderCount;
        Assert.Same(s, PictureCache.Load("pictures/red-apple.svg", 128));
        Assert.Equal(count, PictureCache.RenderCount);
    }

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
        var dir = Path.Combine(ContentRoot.Path, "pictures");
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
}
