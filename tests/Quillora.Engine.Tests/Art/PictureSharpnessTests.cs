using System.Diagnostics;
using SkiaSharp;

namespace Quillora.Engine.Tests.Art;

/// <summary>
/// The game's pictures drawn as librsvg (an independent renderer) draws them. The sample holds the pictures whose
/// inner-shadow filters once smeared every edge (a star, a top hat, keycaps, a triangle, the sun) and a plain one.
/// </summary>
[Collection(ProcessWide.Name)]
public class PictureSharpnessTests
{
    // A pixel counts as different when a channel (premultiplied) is off by more than this; anti-aliasing and
    // gradient dithering between two renderers stay well under it, a blurred or hazed edge does not.
    private const int ChannelTolerance = 48;

    // Share of a picture's pixels allowed past the tolerance: today the worst shipped picture is under 2 % and
    // these under 1.1 %, while a smeared shadow puts 10-16 % past it.
    private const double AllowedShare = 0.015;

    public PictureSharpnessTests() => new Runtime().MakeCurrent();

    [Theory]
    [InlineData("star")]
    [InlineData("glowing-star")]
    [InlineData("top-hat")]
    [InlineData("keycap-9")]
    [InlineData("keycap-0")]
    [InlineData("red-triangle")]
    [InlineData("sun")]
    [InlineData("red-apple")]
    public void A_picture_matches_the_reference_renderer_edge_for_edge(string name)
    {
        var reference = $"pictures/{name}.svg";
        var file = ContentRoot.Resolve(reference, out var why);
        Assert.True(file != null && File.Exists(file), $"{reference}: {why}");
        var ours = PictureCache.Load(reference, 128);
        Assert.False(ours.IsPlaceholder);
        int w = ours.Texture.Width, h = ours.Texture.Height;
        var theirs = Reference(file!, w, h);

        var px = ours.Texture.Pixels;
        var off = 0;
        for (var i = 0; i < px.Length; i++)
        {
            var a = px[i];
            var b = theirs[i];
            var d = 0;
            for (var shift = 0; shift < 32; shift += 8)
                d = Math.Max(d, Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));
            if (d > ChannelTolerance) off++;
        }
        var share = off / (double)px.Length;
        Assert.True(share <= AllowedShare, $"{name}: {share:P2} of {w}x{h} pixels differ from librsvg by more than {ChannelTolerance}/255");
    }

    /// <summary>The picture as rsvg-convert draws it at w × h, premultiplied RGBA8 packed as the game's textures are.</summary>
    private static uint[] Reference(string svg, int w, int h)
    {
        var png = Path.Combine(Path.GetTempPath(), $"quillora-rsvg-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            var start = new ProcessStartInfo("rsvg-convert") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-w", w.ToString(), "-h", h.ToString(), "-o", png, svg }) start.ArgumentList.Add(a);
            Process? p;
            try { p = Process.Start(start); }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("rsvg-convert (Debian librsvg2-bin) is needed for this test", e);
            }
            using (p)
            {
                var err = p!.StandardError.ReadToEnd();
                p.WaitForExit();
                Assert.True(p.ExitCode == 0, "rsvg-convert failed: " + err);
            }
            using var bmp = SKBitmap.Decode(png, new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            Assert.NotNull(bmp);
            var bytes = bmp.GetPixelSpan();
            var px = new uint[w * h];
            for (var i = 0; i < px.Length; i++)
                px[i] = bytes[4 * i] | (uint)bytes[4 * i + 1] << 8 | (uint)bytes[4 * i + 2] << 16 | (uint)bytes[4 * i + 3] << 24;
            return px;
        }
        finally
        {
            File.Delete(png);
        }
    }
}
