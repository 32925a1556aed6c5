using NVorbis;

namespace Quillora.Engine;

/// <summary>
/// Decodes an Ogg Vorbis file a piece at a time, for music that is streamed to the device rather than held
/// decoded whole. Reads into the caller's buffer; nothing is allocated per read.
/// </summary>
public sealed class AudioStreamReader : IDisposable
{
    private readonly VorbisReader reader;
    private float[] buffer = [];

    private AudioStreamReader(VorbisReader reader)
    {
        this.reader = reader;
        Channels = reader.Channels;
        Rate = reader.SampleRate;
    }

    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Rate { get; }

    /// <summary>Opens a file for streaming; null (and one error line) when it cannot be read as Vorbis of one or two channels.</summary>
    public static AudioStreamReader? Open(string path)
    {
        FileStream? file = null;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16384);
            var reader = new VorbisReader(file, closeOnDispose: true);
            if (reader.Channels is < 1 or > 2)
            {
                reader.Dispose();
                Log.Error($"Audio: cannot stream '{path}': {reader.Channels} channels");
                return null;
            }
            return new AudioStreamReader(reader);
        }
        catch (Exception e)
        {
            file?.Dispose();
            Log.Error($"Audio: cannot stream '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with interleaved samples; how many were written, 0 at the end (or on a decoding error, said once).</summary>
    public int Read(Span<short> into)
    {
        if (buffer.Length < into.Length) buffer = new float[into.Length];
        int read;
        try
        {
            read = reader.ReadSamples(buffer, 0, into.Length - into.Length % Channels);
        }
        catch (Exception e)
        {
            Log.Error($"Audio: stream broke off: {e.Message}");
            return 0;
        }
        for (var i = 0; i < read; i++) into[i] = AudioDecoders.ToShort(buffer[i]);
        return read;
    }

    /// <summary>Back to the first sample (a looping voice).</summary>
    public void Rewind() => reader.SeekTo(0);

    public void Dispose() => reader.Dispose();
}
