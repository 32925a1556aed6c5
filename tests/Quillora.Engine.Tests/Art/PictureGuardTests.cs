/*
 * Tests the limits PictureGuard puts on SVG and PNG data before it is drawn: nesting, expansion
 * through uses, references that leave the document, and image dimensions. Builders generate the
 * extreme documents from a few numbers. The hostile ones travel the full path, from an override
 * file through PictureCache to a placeholder and a log line, while the boundary cases call the
 * guard's methods directly. CheckSvg and Check return null for an accepted picture and a reason
 * otherwise.
 */
using System.Text;

namespace Quillora.Engine.Tests.Art;

public class PictureGuardTests
{
    /// <summary>
    /// The xlink prefix is declared here because one row uses xlink:href; undeclared, that row
    /// would fail as malformed XML before its reference was looked at.
    /// </summary>
    private const string Open = "<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink' viewBox='0 0 10 10'>";

    /// <summary>
    /// The groups sit one inside another around a single rectangle, so the depth grows while the
    /// picture still draws one shape.
    /// </summary>
    private static string Nested(int depth) => Open + string.Concat(Enumerable.Repeat("<g>", depth)) + "<rect width='1' height='1'/>" + string.Concat(Enumerable.Repeat("</g>", depth)) + "</svg>";

    // Ten uses of the level below, nine levels deep: a billion rectangles from a few hundred bytes.
    private static string FanOut()
    {
        var sb = new StringBuilder(Open + "<defs><rect id='a0' width='1' height='1'/>");
        for (var level = 1; level <= 9; level++)
        {
            sb.Append($"<g id='a{level}'>");
            for (var k = 0; k < 10; k++) sb.Append($"<use href='#a{level - 1}'/>");
            sb.Append("</g>");
        }
        // One row below replaces this exact ending to reach the same fan-out through a pattern
        // fill. If the text changes here but not there, the replacement finds nothing and that row
        // repeats the plain fan-out.
        return sb.Append("</defs><use href='#a9'/></svg>").ToString();
    }

    /// <summary>
    /// Each group uses the one before it, so following the references goes as deep as the length
    /// while the markup stays a few elements deep. The whole chain expands to one rectangle, which
    /// sets depth of reference apart from fan-out.
    /// </summary>
    private static string Chain(int length)
    {
        var sb = new StringBuilder(Open + "<defs><rect id='c0' width='1' height='1'/>");
        for (var i = 1; i <= length; i++) sb.Append($"<g id='c{i}'><use href='#c{i - 1}'/></g>");
        return sb.Append($"</defs><use href='#c{length}'/></svg>").ToString();
    }

    private static byte[] PngHeader(uint width, uint height)
    {
        // Signature and IHDR chunk only, 33 bytes in all, with width and height big-endian at 16
        // and 20. The size is a claim with no pixel data behind it, so a test can state 23000 ×
        // 23000 without building such an image.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    /// <summary>
    /// The third text must appear in the error, which ties each row to the rule that refuses it.
    /// The import row points to a local #x, so the import itself is refused and not an outside
    /// address. The embedded PNG claims 529,000,000 pixels in 33 bytes, and its message must name
    /// that size.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        // name, svg, what the refusal says
        { "deep", Nested(20_000), "nested deeper" },
        { "fan-out", FanOut(), "expands to more than" },
        { "pattern fan-out", FanOut().Replace("</defs><use href='#a9'/></svg>", "<pattern id='p' width='1' height='1'><use href='#a9'/></pattern></defs><rect width='10' height='10' fill='url(#p)'/></svg>", StringComparison.Ordinal), "expands to more than" },
        { "loop", Open + "<g id='a'><use href='#a'/></g></svg>", "refers to itself" },
        { "web image", Open + "<image href='http://127.0.0.1:8765/beacon.png?child=1' width='10' height='10'/></svg>", "outside the picture" },
        { "file image", Open + "<image xlink:href='file:///etc/passwd' width='10' height='10'/></svg>", "outside the picture" },
        { "absolute path", Open + "<image href='/etc/passwd' width='10' height='10'/></svg>", "outside the picture" },
        { "next door", Open + "<use href='other.svg#x'/></svg>", "outside the picture" },
        { "style url", Open + "<rect width='10' height='10' style='fill:url(http://example.org/p.svg#g)'/></svg>", "url() outside" },
        { "css import", Open + "<style>@import url(#x);</style></svg>", "imports another file" },
        { "huge embedded png", Open + "<image href='data:image/png;base64," + Convert.ToBase64String(PngHeader(23000, 23000)) + "' width='10' height='10'/></svg>", "23000×23000" },
        { "not xml", "this is not a picture", "not well-formed" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_override_svg_is_one_error_line_and_the_placeholder(string name, string svg, string said)
    {
        using var dir = new OwnedFolder();
        dir.Write("pictures/red-apple.svg", svg);
        var w = new TestWorld();
        w.Runtime.Services.Set(new ContentResources(ContentRoot.Default, dir.Path));
        var sprite = PictureCache.Load("pictures/red-apple.svg", 64 + name.Length);
        Assert.True(sprite.IsPlaceholder, name);
        // Single fails on a second error as well as on none, so one refused picture may not be
        // reported twice.
        var error = Assert.Single(w.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("pictures/red-apple.svg", error.Message, StringComparison.Ordinal);
        Assert.Contains(said, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_chain_of_uses_is_measured_without_running_out_of_stack()
    {
        // References 5,000 deep pass, while elements nested in the markup are refused somewhere
        // between 60 and 65 groups; the two depths are held to different limits.
        Assert.Null(PictureGuard.CheckSvg(Encoding.UTF8.GetBytes(Chain(5_000))));
        Assert.Contains("nested", PictureGuard.CheckSvg(Encoding.UTF8.GetBytes(Nested(65)))!, StringComparison.Ordinal);
        Assert.Null(PictureGuard.CheckSvg(Encoding.UTF8.GetBytes(Nested(60))));
    }

    /// <summary>
    /// 4097 × 16 is only 65,552 pixels and is still refused, so each side is limited and not just
    /// the area. 4096 on both sides is accepted, and a width of zero is not.
    /// </summary>
    [Theory]
    [InlineData(23000u, 23000u, false)]
    [InlineData(4097u, 16u, false)]
    [InlineData(0u, 16u, false)]
    [InlineData(4096u, 4096u, true)]
    public void A_png_is_measured_by_its_header_before_it_is_decoded(uint width, uint height, bool kept)
    {
        // The two methods answer in opposite ways: CheckPng gives a non-null result for an
        // accepted header, and Check gives null.
        Assert.Equal(kept, PictureGuard.CheckPng(PngHeader(width, height), out _) != null);
        using var dir = new OwnedFolder();
        var file = dir.Combine("big.png");
        File.WriteAllBytes(file, PngHeader(width, height));
        Assert.Equal(kept, PictureGuard.Check(PictureGuard.Read(file, out _)!, out var isPng) == null);
        // The data is recognised as PNG even when its size is refused.
        Assert.True(isPng);
    }

    [Fact]
    public void A_pipe_or_an_empty_file_is_refused_without_waiting_for_a_writer()
    {
        using var dir = new OwnedFolder();
        var empty = dir.Write("empty.svg", "");
        Assert.Null(PictureGuard.Read(empty, out var why));
        Assert.Contains("empty", why, StringComparison.Ordinal);
        // The pipe is made with the mkfifo command, so elsewhere the test ends after the empty
        // file.
        if (!OperatingSystem.IsLinux()) return;
        var fifo = dir.Combine("pipe.svg");
        // Opening a pipe for reading normally blocks until someone opens it for writing, and
        // nobody does here, so a Read that simply opened it would hang the test. Waiting for
        // mkfifo to exit makes sure the pipe exists first.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        Assert.Null(PictureGuard.Read(fifo, out why));
        Assert.Contains("not a regular file", why, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_picture_keeps_the_limits()
    {
        var pictures = Directory.GetFiles(Path.Combine(ContentRoot.Default, "pictures"), "*.svg");
        // Assert.All passes on an empty list, so a wrong folder would go unnoticed without this
        // line.
        Assert.NotEmpty(pictures);
        Assert.All(pictures, f => Assert.Null(PictureGuard.Check(File.ReadAllBytes(f), out _)));
    }
}
