/*
 * Damages an in-memory copy of the shipped font, writes it to an override folder under the same
 * relative path, and checks that FontLibrary gives null with one error naming the font and the
 * damage. The shipped file itself is only read.
 */
namespace Quillora.Engine.Tests.Text;

public class FontFileTests
{
    public static TheoryData<string, int, string> Damaged => new()
    {
        // name, bytes of the shipped font kept (0: an empty file; -1: all kept but the outlines zeroed), what the error says
        { "outlines gone", -1, "damaged" },
        { "truncated", 20_000, "unreadable" },
        { "empty", 0, "empty, or not a regular file" },
    };

    // The glyf table's bytes, found through the font's table directory.
    private static void ZeroOutlines(byte[] font)
    {
        // The table count is a big-endian 16-bit number at byte 4: bytes 0x00 and 0x12 give 18.
        var tables = (font[4] << 8) | font[5];
        for (var i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, so record 2 starts at
            // byte 44. Its tag comes first, its offset at +8 and its length at +12.
            var at = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font, at, 4) != "glyf") continue;
            var offset = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(font.AsSpan(at + 8));
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(font.AsSpan(at + 12));
            // Only the outline bytes change; the directory and file length stay valid, so the font
            // still looks well formed.
            Array.Clear(font, offset, length);
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_override_font_is_one_error_line_not_blank_letters(string name, int keep, string said)
    {
        using var dir = new OwnedFolder();
        var shipped = File.ReadAllBytes(Path.Combine(ContentRoot.Default, "fonts", "Andika-Regular.ttf"));
        Directory.CreateDirectory(dir.Combine("fonts"));
        if (keep < 0) ZeroOutlines(shipped);
        File.WriteAllBytes(dir.Combine("fonts", "Andika-Regular.ttf"), keep < 0 ? shipped : shipped[..keep]);
        var w = new TestWorld();
        w.Runtime.Services.Set(new ContentResources(ContentRoot.Default, dir.Path));
        Assert.Null(FontLibrary.Get(FontLibrary.Andika));
        var error = Assert.Single(w.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(said, error.Message, StringComparison.Ordinal);
        Assert.Contains(FontLibrary.Andika, error.Message, StringComparison.Ordinal);
        _ = name;
    }
}
