/*
 * Feeds RecordingCleaner.Clean synthetic takes built from Tone and runs of zeros, then checks the
 * verdict and the level, offset and ends of what comes back. Levels are fractions of full scale,
 * so 16-bit samples are divided by 32768 before comparing.
 */
namespace Quillora.Engine.Tests.Audio;

public sealed class RecordingCleanerTests
{
    private const int Rate = 16000;

    /// <summary>
    /// A 300 Hz sine, clamped before the cast because a sum past full scale would not fit a short.
    /// </summary>
    private static short[] Tone(float seconds, float level, float offset = 0f) =>
        [.. Enumerable.Range(0, (int)(seconds * Rate)).Select(i => (short)Math.Clamp((offset + level * MathF.Sin(2 * MathF.PI * 300f * i / Rate)) * 32767f, -32768f, 32767f))];

    [Fact]
    public void A_take_that_is_voice_from_end_to_end_is_kept_whole_and_a_microphones_offset_is_taken_out()
    {
        // No quiet moment to measure the room by, and the whole signal sits a tenth of full scale off centre.
        var heard = Tone(0.8f, 0.3f, offset: 0.1f);
        var clean = RecordingCleaner.Clean(heard, Rate);
        Assert.Equal(RecordingVerdict.Clean, clean.Verdict);
        Assert.Equal(heard.Length, clean.Samples.Length);
        // The tone spans 240 whole cycles (300 Hz for 0.8 s) and averages to nothing, so the mean
        // is the offset alone: about 0.1 going in.
        var mean = clean.Samples.Average(s => (double)s) / 32768.0;
        Assert.InRange(mean, -0.01, 0.01);
        Assert.InRange(clean.Samples.Max(s => Math.Abs((int)s)) / 32768f, RecordingCleaner.TargetPeak - 0.01f, RecordingCleaner.TargetPeak + 0.01f);
        // The ends are faded, so they do not click.
        Assert.Equal(0, clean.Samples[0]);
        Assert.Equal(0, clean.Samples[^1]);
    }

    [Fact]
    public void A_whisper_is_raised_no_more_than_the_gain_limit_and_a_knock_is_not_a_word()
    {
        var whisper = new short[Rate].Concat(Tone(0.5f, 0.008f)).Concat(new short[Rate]).ToArray();
        var raised = RecordingCleaner.Clean(whisper, Rate);
        Assert.Equal(RecordingVerdict.Clean, raised.Verdict);
        Assert.True(raised.Samples.Max(s => Math.Abs((int)s)) / 32768f <= 0.008f * RecordingCleaner.MaxGain + 0.01f);

        // Some 480 samples, far louder than the whisper: loudness alone does not make a word.
        var knock = new short[Rate].Concat(Tone(0.03f, 0.6f)).Concat(new short[Rate]).ToArray();
        Assert.Equal(RecordingVerdict.Silent, RecordingCleaner.Clean(knock, Rate).Verdict);
    }
}
