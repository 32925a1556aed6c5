namespace Quillora.Engine;

/// <summary>
/// Walks the pages of an Ogg file and checks each one's checksum, so that a truncated or damaged file is refused
/// before decoding instead of playing as a garbled or cut sound.
/// </summary>
internal static class OggPages
{
    private static readonly uint[] Crc = MakeTable();

    /// <summary>Null when the file is whole; otherwise what is wrong with it.</summary>
    public static string? Check(ReadOnlySpan<byte> data) => Check(data, out _);

    /// <summary>As <see cref="Check(ReadOnlySpan{byte})"/>, also giving the last page's granule position (samples per channel at the end).</summary>
    public static string? Check(ReadOnlySpan<byte> data, out long lastGranule)
    {
        lastGranule = 0;
        if (data.Length == 0) return "empty file";
        var pos = 0;
        var pages = 0;
        var ended = false;
        while (pos < data.Length)
        {
            if (ended) return "data after the end of the stream";
            if (data.Length - pos < 27) return "truncated page header";
            if (!data.Slice(pos, 4).SequenceEqual("OggS"u8)) return pages == 0 ? "not an Ogg file" : $"bad page at byte {pos}";
            int segments = data[pos + 26];
            if (data.Length - pos < 27 + segments) return "truncated segment table";
            var bodyLength = 0;
            for (var i = 0; i < segments; i++) bodyLength += data[pos + 27 + i];
            var pageLength = 27 + segments + bodyLength;
            if (data.Length - pos < pageLength) return "truncated page";
            var page = data.Slice(pos, pageLength);
            var stored = (uint)(page[22] | page[23] << 8 | page[24] << 16 | page[25] << 24);
            if (Checksum(page) != stored) return $"checksum mismatch at byte {pos}";
            if ((page[5] & 0x04) != 0) ended = true;
            var granule = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(page.Slice(6, 8));
            if (granule >= 0) lastGranule = granule;
            pages++;
            pos += pageLength;
        }
        return ended ? null : "missing end of stream";
    }

    private static uint Checksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ Crc[((crc >> 24) & 0xFF) ^ b];
        }
        return crc;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }
}
