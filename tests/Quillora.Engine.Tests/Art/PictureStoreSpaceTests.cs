/*
 * Saves three pictures into a PictureRasterStore whose free-space reading is a delegate returning
 * the test's number, so a nearly full disk is played without filling one. The store's own count,
 * the files in its folder and the log must then agree.
 */
using Quillora.Testing;
namespace Quillora.Engine.Tests.Art;

public sealed class PictureStoreSpaceTests
{
    [Theory]
    [InlineData(256L * 1024, 0)]
    [InlineData(PictureRasterStore.KeepFree + 64 * 1024, 0)]
    [InlineData(PictureRasterStore.KeepFree * 10, 3)]
    public void The_picture_store_yields_the_disk_when_space_runs_low(long free, int kept)
    {
        using var dir = new OwnedFolder();
        using var log = new LogCapture();
        var store = new PictureRasterStore(dir.Combine("cache", "pictures"), dir.Path, _ => free);
        for (var i = 0; i < 3; i++)
        {
            // Each a different picture of 128 × 128, some 64 KB before packing.
            var pixels = new uint[128 * 128];
            // Seeded noise makes the three pictures differ in the same way on each run and leaves
            // packing little to shrink.
            new Random(i).NextBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
            store.Save(new byte[] { (byte)i }, 128, new Texture("p" + i, 128, 128, pixels));
        }
        Assert.Equal(kept, store.Writes);
        Assert.Equal(kept, Directory.Exists(store.Folder) ? Directory.GetFiles(store.Folder).Length : 0);
        // Three refused saves share a single notice.
        Assert.Equal(kept == 0 ? 1 : 0, log.Sink.Lines.Count(l => l.Message.Contains("nearly full", StringComparison.Ordinal)));
        Assert.Empty(log.Warnings);
    }
}
