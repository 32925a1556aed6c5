/*
 * Turns Ogg Vorbis and RIFF WAVE files held in memory into clips of interleaved 16-bit samples,
 * one or two channels. The Ogg path has OggPages verify the pages before the Vorbis reader decodes
 * them, while ReadOggHeader runs the same check but takes the length from the last page. The WAVE
 * path walks the chunks in ParseWav and passes the sample bytes to ConvertPcm. Inside the decoders
 * a malformed file is an exception, which the decode methods turn into one log line and a silent
 * clip. Float samples go through ToShort, which AudioStreamReader shares.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Quillora.Engine;

/// <summary>Decoders behind <see cref="AudioClip"/>. Each returns a silent clip and logs one error naming the file on failure.</summary>
internal static class AudioDecoders
{
    /// <summary>The one line of a clip longer than it may be.</summary>
    public static string TooLong(string label, int maxSeconds) => $"Audio: '{label}' lasts longer than {maxSeconds} s, more than a clip may hold; playing silence";

    /// <param name="maxSeconds">longest clip kept (0: no limit); a longer one is refused before it is decoded whole</param>
    public static AudioClip DecodeOgg(byte[] data, string name, string label, int maxSeconds = 0)
    {
        var problem = OggPages.Check(data);
        if (problem != null)
        {
            Log.Error($"Audio: '{label}' is not a complete Ogg file ({problem}); playing silence");
            return AudioClip.Silent(name);
        }
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels");
            var total = reader.TotalSamples;
            // Counted in frames: the header's length first, then what is decoded, in case the header says less.
            var cap = maxSeconds > 0 ? (long)reader.SampleRate * maxSeconds : long.MaxValue;
            // At 44100 Hz with a 10 s limit the cap is 441000 frames, whatever the channel count.
            if (total > cap)
            {
                Log.Error(TooLong(label, maxSeconds));
                return AudioClip.Silent(name);
            }
            // Total counts frames, so a stereo file of 441000 frames gets 882000 shorts at once.
            // The bound on total keeps that product within an int; an unusable length starts at
            // 65536 and grows in the loop.
            var capacity = total > 0 && total < int.MaxValue / channels ? (int)total * channels : 1 << 16;
            var pcm = new short[capacity];
            var buffer = new float[4096 * channels];
            var count = 0;
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                // Count and read are samples over both channels, so they are divided down to
                // frames before meeting the cap.
                if ((count + read) / channels > cap)
                {
                    Log.Error(TooLong(label, maxSeconds));
                    return AudioClip.Silent(name);
                }
                if (count + read > pcm.Length) Array.Resize(ref pcm, Math.Max(pcm.Length * 2, count + read));
                for (var i = 0; i < read; i++) pcm[count + i] = ToShort(buffer[i]);
                count += read;
            }
            if (count == 0) throw new InvalidDataException("no audio");
            // Trims the unused tail, so the clip receives decoded samples only.
            if (count != pcm.Length) Array.Resize(ref pcm, count);
            return new AudioClip(name, pcm, channels, reader.SampleRate);
        }
        catch (Exception e)
        {
            Log.Error($"Audio: cannot decode '{label}': {e.Message}; playing silence");
            return AudioClip.Silent(name);
        }
    }

    /// <summary>
    /// Channels, rate and length of a whole Ogg Vorbis file from its identification header and last page, without
    /// decoding; false (with the error line a decode would give) when the file is damaged or not Vorbis.
    /// </summary>
    public static bool ReadOggHeader(byte[] data, string label, out int channels, out int rate, out int frames, int maxSeconds = 0)
    {
        channels = rate = frames = 0;
        var problem = OggPages.Check(data, out var granule);
        if (problem == null)
        {
            // The first page holds the identification packet: 1, "vorbis", version, channels, rate.
            var body = data.Length > 27 ? 27 + data[26] : data.Length;
            // The body follows the 27-byte page header and its segment table, whose entry count is
            // byte 26: with one segment it starts at byte 28.
            var id = data.AsSpan(Math.Min(body, data.Length));
            // Sixteen bytes reach just past the rate: type at 0, "vorbis" at 1 to 6, version at 7
            // to 10, channels at 11, rate at 12 to 15.
            if (id.Length < 16 || id[0] != 1 || !id.Slice(1, 6).SequenceEqual("vorbis"u8)) problem = "no Vorbis identification header";
            else
            {
                // Channels and rate are set before they are checked, so they can be nonzero when
                // the method returns false; callers must go by the result. Frames stays 0 unless
                // every check passes.
                channels = id[11];
                rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);
                if (channels is < 1 or > 2) problem = $"{channels} channels";
                else if (rate <= 0) problem = $"sample rate {rate}";
                else if (granule <= 0 || granule > int.MaxValue) problem = "no audio";
                else if (maxSeconds > 0 && granule > (long)rate * maxSeconds)
                {
                    Log.Error(TooLong(label, maxSeconds));
                    // Returns here so that the general error below is not logged as well.
                    return false;
                }
                else frames = (int)granule;
            }
            if (problem != null)
            {
                Log.Error($"Audio: cannot decode '{label}': {problem}; playing silence");
                return false;
            }
            return true;
        }
        Log.Error($"Audio: '{label}' is not a complete Ogg file ({problem}); playing silence");
        return false;
    }

    public static AudioClip DecodeWav(byte[] data, string name, string label, int maxSeconds = 0)
    {
        try
        {
            var clip = ParseWav(data, name, label, maxSeconds);
            // Null means only "too long"; every other failure arrives as an exception.
            if (clip == null) Log.Error(TooLong(label, maxSeconds));
            return clip ?? AudioClip.Silent(name);
        }
        catch (Exception e)
        {
            Log.Error($"Audio: cannot decode '{label}': {e.Message}; playing silence");
            return AudioClip.Silent(name);
        }
    }

    // Null when the clip is longer than maxSeconds (0: no limit), found from its chunk sizes before converting.
    private static AudioClip? ParseWav(byte[] data, string name, string label, int maxSeconds)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        // The walk is bounded by the array, not by the RIFF size field. Fewer than 8 bytes left
        // cannot hold a chunk header and end it.
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            pos += 8;
            // Compared unsigned before the cast, so a size above int.MaxValue is refused here and
            // cannot turn negative below.
            if (size > (uint)(span.Length - pos)) throw new InvalidDataException("truncated chunk");
            var body = span.Slice(pos, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) throw new InvalidDataException("short fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // 0xFFFE marks the extensible layout, where the actual format code opens the
                // sub-format field at byte 24. A body too short for it keeps 0xFFFE, which
                // ConvertPcm rejects.
                if (format == 0xFFFE && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Channels is still 0 if no fmt chunk came first, so this also enforces the chunk
                // order.
                if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("data before a valid fmt chunk");
                // Bytes per frame are channels times bytes per sample: 16-bit stereo has 4, so 10
                // s at 44100 Hz is 1764000 bytes. Max avoids a division by zero when bits is below
                // 8.
                if (maxSeconds > 0 && body.Length / (long)(channels * Math.Max(1, bits / 8)) > (long)rate * maxSeconds) return null;
                return new AudioClip(name, ConvertPcm(body, format, bits), channels, rate);
            }
            // Chunks are padded to even length: a size of 5 advances 6 bytes.
            pos += (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float. Samples keep their interleaved order, and the
    /// integer divisions drop an incomplete last sample.
    /// </summary>
    private static short[] ConvertPcm(ReadOnlySpan<byte> body, int format, int bits)
    {
        switch (format, bits)
        {
            case (1, 16):
            {
                var pcm = new short[body.Length / 2];
                for (var i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                return pcm;
            }
            case (1, 8):
            {
                var pcm = new short[body.Length];
                // 8-bit samples are unsigned around 128: 0 gives -32768, 128 gives 0 and 255 gives
                // 32512.
                for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)((body[i] - 128) << 8);
                return pcm;
            }
            case (1, 24):
            {
                var pcm = new short[body.Length / 3];
                // Skips the lowest of the three bytes; the cast to short restores the sign, so 00
                // 00 80 becomes -32768.
                for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(body[i * 3 + 1] | (body[i * 3 + 2] << 8));
                return pcm;
            }
            case (1, 32):
            {
                var pcm = new short[body.Length / 4];
                // The arithmetic shift keeps the sign and the upper 16 bits.
                for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(BinaryPrimitives.ReadInt32LittleEndian(body[(i * 4)..]) >> 16);
                return pcm;
            }
            case (3, 32):
            {
                var pcm = new short[body.Length / 4];
                for (var i = 0; i < pcm.Length; i++) pcm[i] = ToShort(BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]));
                return pcm;
            }
            default:
                throw new InvalidDataException($"unsupported WAVE format {format} with {bits} bits");
        }
    }

    internal static short ToShort(float v)
    {
        // Written as a negated comparison because NaN fails every ordering test and so lands here
        // too.
        if (!(v > -1f)) return v < 0 ? short.MinValue : (short)0; // NaN gives 0
        if (v >= 1f) return short.MaxValue;
        // Scales by 32767 and rounds halves to even: 0.5 gives 16383.5, stored as 16384.
        return (short)MathF.Round(v * 32767f);
    }
}
