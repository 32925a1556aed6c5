using NVorbis;

namespace Quillora.ContentBaker;

/// <summary>
/// The loudest sample of an encoded clip, as the game decodes it. Vorbis overshoots the level it was given near
/// sharp sounds, so a clip normalised just under full scale can still decode to full scale and clip.
/// </summary>
internal static class ClipLevel
{
    /// <summary>The highest peak a baked clip may decode to (about −0.45 dBFS).</summary>
    public const double MaxPeak = 0.95;

    /// <summary>The decoded peak (0 to 1 and over), or null when the file does not decode.</summary>
    public static double? Peak(string file)
    {
        try
        {
            using var reader = new VorbisReader(file);
            var buffer = new float[4096 * Math.Max(1, reader.Channels)];
            var peak = 0f;
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (var i = 0; i < read; i++) peak = MathF.Max(peak, MathF.Abs(buffer[i]));
            return peak;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
