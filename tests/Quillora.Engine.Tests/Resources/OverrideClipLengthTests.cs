namespace Quillora.Engine.Tests.Resources;

public sealed class OverrideClipLengthTests
{
    public static TheoryData<float, bool, bool> Lengths => new()
    {
        // seconds of the parent's clip, deferred, kept
        { 10f, false, true },
        { ContentResources.MaxOverrideClipSeconds + 10f, false, false },
        { ContentResources.MaxOverrideClipSeconds + 10f, true, false },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_clip_dropped_in_by_a_parent_may_last_as_long_as_a_spoken_instruction_and_no_longer(float seconds, bool deferred, bool kept)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        ContentResourcesTests.WriteClip(dir.Combine("content", "sounds", "voice", "hello.wav"), seconds);
        ContentResourcesTests.WriteClip(dir.Combine("overrides", "sounds", "voice", "hello.wav"), seconds);
        var res = new ContentResources(dir.Combine("content"), dir.Combine("overrides"));
        var clip = res.LoadClip("sounds/voice/hello.wav", deferred)!;
        clip.EnsureLoaded();
        Assert.Equal(kept, clip.SampleFrames > 0);
        if (kept) Assert.Empty(log.Errors);
        else
        {
            var line = Assert.Single(log.Errors);
            Assert.Contains("hello.wav", line, StringComparison.Ordinal);
            Assert.Contains($"longer than {ContentResources.MaxOverrideClipSeconds} s", line, StringComparison.Ordinal);
        }
        // The shipped clip of that length is the game's own and plays whole.
        File.Delete(dir.Combine("overrides", "sounds", "voice", "hello.wav"));
        Assert.True(new ContentResources(dir.Combine("content"), dir.Combine("overrides")).LoadClip("sounds/voice/hello.wav")!.SampleFrames > 0);
    }
}
