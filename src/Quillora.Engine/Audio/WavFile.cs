/*
 * Writes a fixed 44-byte header computed from the sample count, then the samples in little-endian
 * blocks; the path overload creates or overwrites the file and hands its stream to the other.
 */
using System.Buffers.Binary;

namespace Quillora.Engine;

/// <summary>Writes 16-bit PCM RIFF WAVE files (the baker's intermediate format, and test fixtures).</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<short> samples, int channels, int rate)
    {
        using var f = File.Create(path);
        Write(f, samples, channels, rate);
    }

    /// <summary>
    /// Samples are interleaved, so the length counts all channels together. The stream is left open
    /// for the caller.
    /// </summary>
    public static void Write(Stream output, ReadOnlySpan<short> samples, int channels, int rate)
    {
        var dataBytes = samples.Length * 2;
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        // Counts everything after these first 8 bytes: 100 samples give 36 + 200 = 236.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        output.Write(h);
        var buf = new byte[8192];
        var i = 0;
        while (i < samples.Length)
        {
            // A block holds 4096 samples, so 5000 go out as 4096 then 904.
            var n = Math.Min(buf.Length / 2, samples.Length - i);
            for (var k = 0; k < n; k++) BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(k * 2), samples[i + k]);
            output.Write(buf, 0, n * 2);
            i += n;
        }
    }
}
