/*
 * Loads clips whole, from a stream or deferred, and checks that the paths agree on format, length
 * and samples. Whole decodes of the shipped sounds serve as the yardstick for deferred ones, while
 * damaged copies and small WAV files are written to a folder owned by the test. A load that fails
 * gives a clip of length zero and an error in the log, not an exception, so the tests read the
 * clip and LogCapture together.
 */
namespace Quillora.Engine.Tests.Audio;

public class AudioClipTests
{
    private static string Shipped(string name)
    {
        // A missing content folder throws here, so it is not mistaken for a clip that failed to
        // decode.
        var root = ContentResources.LocateContentRoot() ?? throw new DirectoryNotFoundException("content");
        return Path.Combine(root, "sounds", "sfx", name + ".ogg");
    }

    [Fact]
    public void AShippedOggDecodesToItsFullLength()
    {
        using var log = new LogCapture();
        var clip = AudioClip.LoadOgg(Shipped("pair_found"));
        Assert.Equal(("pair_found", 1, 22050), (clip.name, clip.channels, clip.frequency));
        Assert.Equal(1.0f, clip.length, 2);
        // Widened to int first, as Math.Abs throws on short.MinValue. A peak near half of full
        // scale shows that sound was decoded, not just a silent clip of the right length.
        Assert.Contains(clip.Samples.ToArray(), s => Math.Abs((int)s) > 16000);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each row turns the bytes of a good file into a damaged one; the flips work on a clone, so
    /// the input array stays as read. The label only tells the cases apart in the test results.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut in half", d => d[..(d.Length / 2)] },
        { "cut to 100 bytes", d => d[..100] },
        { "last byte missing", d => d[..^1] },
        { "one byte flipped mid-file", d => { var c = (byte[])d.Clone(); c[c.Length / 2] ^= 0x5A; return c; } },
        { "header flipped", d => { var c = (byte[])d.Clone(); c[40] ^= 0xFF; return c; } },
        { "text", _ => "not a sound at all"u8.ToArray() },
        { "empty", _ => [] },
        { "trailing junk", d => [.. d, .. "junk"u8.ToArray()] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedOggIsASilentClipAndOneErrorLineNamingTheFile(string what, Func<byte[], byte[]> damage)
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        var path = dir.Combine("broken_pop.ogg");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(Shipped("balloon_pop"))));

        var fromFile = AudioClip.LoadOgg(path);
        // A stream has no path, so the name for the error line is passed in.
        var fromStream = AudioClip.LoadOgg(new MemoryStream(File.ReadAllBytes(path)), "broken_pop.ogg");

        Assert.Equal(0f, fromFile.length);
        Assert.Equal(0f, fromStream.length);
        // One line from each of the two loads.
        Assert.Equal(2, log.Errors.Count());
        Assert.All(log.Errors, e => Assert.Contains("broken_pop.ogg", e));
        Assert.Empty(log.Warnings);
        _ = what;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADeferredLoadRefusesADamagedOggAtOnceAsTheWholeDecodeDoes(string what, Func<byte[], byte[]> damage)
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        var path = dir.Combine("broken_pop.ogg");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(Shipped("balloon_pop"))));

        var clip = AudioClip.LoadDeferred(path);

        Assert.Equal(0f, clip.length);
        // EnsureLoaded may answer either way for a broken file, as long as no frames come of it.
        Assert.False(clip.EnsureLoaded() && clip.SampleFrames > 0);
        // Checked after EnsureLoaded, so asking again for a refused clip must not log a second
        // error.
        Assert.Contains("broken_pop.ogg", Assert.Single(log.Errors));
        _ = what;
    }

    [Fact]
    public void ADeferredEffectKnowsItsLengthBeforeDecodingAndDecodesOnItsFirstPlayOrAhead()
    {
        using var log = new LogCapture();
        var root = ContentResources.LocateContentRoot()!;
        foreach (var file in Directory.GetFiles(Path.Combine(root, "sounds", "sfx"), "*.ogg"))
        {
            var whole = AudioClip.LoadOgg(file);
            var deferred = AudioClip.LoadDeferred(file);
            // Nothing is decoded yet, but the format and frame count on the next line must already
            // match the whole decode.
            Assert.True(deferred.Samples.IsEmpty, file);
            Assert.Equal((whole.channels, whole.frequency, whole.SampleFrames), (deferred.channels, deferred.frequency, deferred.SampleFrames));

            var host = new HeadlessHost();
            var device = new RecordingAudioDevice(host.Runtime.Time);
            // Playing is what triggers the decode: the samples, empty above, equal the whole
            // decode straight after this call.
            device.Play(deferred, null, 1f, 1f, false);
            Assert.Equal(whole.Samples.ToArray(), deferred.Samples.ToArray());

            var ahead = AudioClip.LoadDeferred(file);
            ahead.Prefetch();
            // Prefetch may still be at work, so EnsureLoaded is called before the samples are
            // read.
            Assert.True(ahead.EnsureLoaded());
            Assert.Equal(whole.Samples.Length, ahead.Samples.Length);
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void WavRoundTripsAndABrokenWavIsSilent()
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        // Both extremes of a short are included, so clipping or a sign slip would show. Eight
        // samples over two channels make the four frames expected below.
        short[] pcm = [0, 1000, -1000, short.MaxValue, short.MinValue, 7, -7, 0];
        var path = dir.Combine("x.wav");
        WavFile.Write(path, pcm, 2, 11025);
        var clip = AudioClip.LoadWav(path);
        Assert.Equal(pcm, clip.Samples.ToArray());
        Assert.Equal((2, 11025, 4), (clip.channels, clip.frequency, clip.SampleFrames));

        // The samples alone take 16 bytes and a WAV header at least 44, so a cut to 50 bytes loses
        // part of the sound while the header stays.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..50]);
        Assert.Equal(0f, AudioClip.LoadWav(path).length);
        Assert.Contains("x.wav", Assert.Single(log.Errors));
    }

    [Fact]
    public void AReleasedClipFreesItsSamplesAndReloadsFromItsFile()
    {
        using var log = new LogCapture();
        var clip = AudioClip.LoadOgg(Shipped("button"));
        var frames = clip.SampleFrames;
        var told = 0;
        clip.Released += _ => told++;
        clip.Release();
        Assert.Equal((true, 0L, 1), (clip.IsReleased, clip.MemoryBytes, told));
        // The samples are gone by now, so the same frame count can only come back by reading the
        // file again.
        Assert.True(clip.EnsureLoaded());
        Assert.Equal(frames, clip.SampleFrames);
    }

    [Fact]
    public void AReleasedWavClipReloadsFromItsFileToo()
    {
        using var dir = new OwnedFolder();
        var path = dir.Combine("voice.wav");
        short[] pcm = [1, -2, 300, -400, 5000, -6000];
        WavFile.Write(path, pcm, 1, 22050);
        var clip = AudioClip.LoadWav(path);
        // The file must outlive the release, which the folder's using ensures: it is removed only
        // when the test ends.
        clip.Release();
        Assert.True(clip.EnsureLoaded());
        Assert.Equal(pcm, clip.Samples.ToArray());
    }
}
