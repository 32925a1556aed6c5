using Quillora.Testing;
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
        using var dir = new OwnedFolder();
        using var log = new LogCapture();
        ContentResourcesTests.WriteClip(dir.Combine("content", "sounds", "voice", "hello.wav"), 2f);
        ContentResourcesTests.WriteClip(dir.Combine("overrides", "sounds", "voice", "hello.wav"), seconds);
        var res = new ContentResources(dir.Combine("content"), dir.Combine("overrides"));
        var clip = res.LoadClip("sounds/voice/hello.wav", deferred)!;
        clip.EnsureLoaded();
        // Refused, the parent's clip gives way to the shipped one: the child still hears the letter.
        Assert.Equal(kept ? seconds : 2f, clip.length, 1);
        if (kept) Assert.Empty(log.Errors);
        else
        {
            var line = Assert.Single(log.Errors);
            Assert.Contains("hello.wav", line, StringComparison.Ordinal);
            Assert.Contains($"longer than {ContentResources.MaxOverrideClipSeconds} s", line, StringComparison.Ordinal);
        }
        // A shipped clip of that length is the game's own and plays whole.
        ContentResourcesTests.WriteClip(dir.Combine("content", "sounds", "voice", "long.wav"), seconds);
        Assert.Equal(seconds, new ContentResources(dir.Combine("content"), dir.Combine("overrides")).LoadClip("sounds/voice/long.wav")!.length, 1);
    }
}
