/*
 * Checks that PictureGuard refuses pictures by what they would cost to draw, and that damaged PNGs
 * end in one readable error. Small builders produce the SVG text or PNG bytes, and the refusal
 * tests write them as an override of a shipped picture, set that folder on a TestWorld's runtime,
 * load through PictureCache and read the world's log lines. The tests of ordinary cost and of
 * number counting ask PictureGuard directly, with no runtime or file.
 */
using System.Text;
using Quillora.Testing;
using SkiaSharp;

namespace Quillora.Engine.Tests.Art;

/// <summary>
/// Override pictures that keep the file limits but would take seconds to draw, and damaged PNGs: each is one
/// clear error line and the placeholder, measured before anything is drawn.
/// </summary>
public class PictureCostTests
{
    private const string Open = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 100'>";

    /// <summary>
    /// Each point adds two numbers to the two of the opening M0 0, so 700,000 points give
    /// 1,400,002. The fixed seed makes the same text on each run, and the coordinates 0 to 99 stay
    /// inside the viewBox.
    /// </summary>
    private static string LongPath(int points)
    {
        var sb = new StringBuilder(Open + "<path d='M0 0");
        var random = new Random(7);
        for (var i = 0; i < points; i++) sb.Append(" L").Append(random.Next(100)).Append(' ').Append(random.Next(100));
        return sb.Append("Z'/></svg>").ToString();
    }

    /// <summary>
    /// Each rectangle covers the whole viewBox and goes through the blur on its own, so the cost
    /// grows with their number while the text stays short.
    /// </summary>
    private static string Blurred(int rectangles)
    {
        var sb = new StringBuilder(Open + "<defs><filter id='b'><feGaussianBlur stdDeviation='8'/></filter></defs>");
        for (var i = 0; i < rectangles; i++) sb.Append("<rect width='100' height='100' filter='url(#b)'/>");
        return sb.Append("</svg>").ToString();
    }

    // One embedded picture used many times: each use decodes and draws its pixels.
    private static string Embedded(int uses)
    {
        // A PNG signature and IHDR chunk and nothing more: 8 bytes of signature, 4 of length, 4 of
        // type, 13 of data and 4 of checksum make 33. Width and height are big-endian at 16 and
        // 20, followed by bit depth 8 and colour type 6, which is RGBA. With no pixel data behind
        // it, the size can come from the header alone.
        var header = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(header, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(16), 4096);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(20), 4096);
        header[24] = 8;
        header[25] = 6;
        var sb = new StringBuilder(Open + "<defs><image id='i' width='100' height='100' href='data:image/png;base64," + Convert.ToBase64String(header) + "'/></defs>");
        for (var i = 0; i < uses; i++) sb.Append("<use href='#i'/>");
        return sb.Append("</svg>").ToString();
    }

    /// <summary>
    /// The third text is a fragment the error must contain, so a row also proves which limit
    /// refused it. The style row needs its filter to be found in a style attribute as well as in a
    /// filter attribute. The last row stands for 96 × 4096 × 4096 = 1,610,612,736 pixels from one
    /// small header.
    /// </summary>
    public static TheoryData<string, string, string> Slow => new()
    {
        // name, svg, what the refusal says
        { "a path of 700,000 points", LongPath(700_000), "numbers in its paths" },
        { "19,000 blurred rectangles", Blurred(19_000), "through a filter" },
        { "a filter style on every rectangle", Blurred(2_000).Replace("filter='url(#b)'", "style='filter:url(#b)'", StringComparison.Ordinal), "through a filter" },
        { "96 embedded 4096² pictures", Embedded(96), "embedded pictures" },
    };

    [Theory]
    [MemberData(nameof(Slow))]
    public void A_picture_too_slow_to_draw_is_refused_with_one_line_before_it_is_drawn(string name, string svg, string said)
    {
        using var dir = new OwnedFolder();
        dir.Write("pictures/red-apple.svg", svg);
        var w = new TestWorld();
        w.Runtime.Services.Set(new ContentResources(ContentRoot.Default, dir.Path));
        // The rows share one reference, so the length of the name gives each its own size: 124,
        // 125, 133 and 126 px.
        var sprite = PictureCache.Load("pictures/red-apple.svg", 100 + name.Length);
        Assert.True(sprite.IsPlaceholder, name);
        var error = Assert.Single(w.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("pictures/red-apple.svg", error.Message, StringComparison.Ordinal);
        Assert.Contains(said, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2_000, 20, 1)]
    public void A_picture_of_ordinary_cost_is_drawn(int points, int blurred, int embedded)
    {
        // Joins three pictures into one document: the path loses its closing tag, the blurred part
        // loses its opening and closing tags, and the embedded part keeps the last closing tag, so
        // a single svg root remains. CheckSvg returns null when it has no objection.
        var svg = LongPath(points).Replace("</svg>", Blurred(blurred)[Open.Length..].Replace("</svg>", "", StringComparison.Ordinal) + Embedded(embedded)[Open.Length..], StringComparison.Ordinal);
        Assert.Null(PictureGuard.CheckSvg(Encoding.UTF8.GetBytes(svg)));
    }

    /// <summary>
    /// Numbers may touch without a separator: a second point or a sign starts a new one, but a sign
    /// after an exponent's e does not. The first row reads 1.5, .5, 2e-3 and -4; the last reads -1,
    /// -2, 3 and .5.
    /// </summary>
    [Theory]
    [InlineData("M1.5.5 2e-3-4", 4)]
    [InlineData("10,20 30,40", 4)]
    [InlineData("m-1-2h3v.5", 4)]
    public void Path_numbers_are_counted_as_the_path_reads_them(string data, long numbers) =>
        Assert.Equal(numbers, PictureGuard.CountNumbers(data));

    /// <summary>
    /// Random colours hardly compress, so pixel data makes up nearly the whole file and a cut at
    /// the middle falls inside it. The seed keeps the bytes repeatable.
    /// </summary>
    private static byte[] RealPng()
    {
        using var bitmap = new SKBitmap(96, 96);
        var random = new Random(3);
        for (var y = 0; y < 96; y++)
            for (var x = 0; x < 96; x++) bitmap.SetPixel(x, y, new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// A negative count is a divisor, so -2 keeps half the file; a positive one is a number of
    /// bytes. Thirty bytes end inside the header chunk, which runs to byte 33.
    /// </summary>
    public static TheoryData<string, int, string> Damaged => new()
    {
        // name, bytes kept of a real PNG, what the line says
        { "cut in half", -2, "cut short" },
        { "30 bytes", 30, "damaged" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_png_is_one_clear_line(string name, int keep, string said)
    {
        using var dir = new OwnedFolder();
        var png = RealPng();
        var path = dir.Combine("pictures", "red-apple.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, png[..(keep < 0 ? png.Length / -keep : keep)]);
        var w = new TestWorld();
        w.Runtime.Services.Set(new ContentResources(ContentRoot.Default, dir.Path));
        var sprite = PictureCache.Load("pictures/red-apple.png", 90 + name.Length);
        Assert.True(sprite.IsPlaceholder, name);
        // Warnings count here too, so the error must be the one line above Info level.
        var line = Assert.Single(w.LogLines.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("pictures/red-apple.png", line.Message, StringComparison.Ordinal);
        Assert.Contains(said, line.Message, StringComparison.Ordinal);
        // .NET argument exceptions append the word Parameter and a name to their message, so this
        // keeps raw exception text out of the line.
        Assert.DoesNotContain("Parameter", line.Message, StringComparison.Ordinal);
    }
}
