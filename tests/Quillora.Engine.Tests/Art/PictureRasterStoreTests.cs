/*
 * Covers the on-disk store that keeps rendered pixels between runs, so that a later run can read a
 * picture instead of drawing it. Run plays one process: it empties the in-memory cache, builds a
 * runtime with its own content and store, and loads the same picture at 64 px. Tests call it
 * repeatedly on one folder and read the store's Hits and Writes to see whether the entry was used
 * or made again. Between runs they damage, swap or link the entry on disk.
 */
namespace Quillora.Engine.Tests.Art;

[Collection(ProcessWide.Name)]
public class PictureRasterStoreTests
{
    private const string Svg = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 20 10'><circle cx='5' cy='5' r='4' fill='#ff8800'/><rect x='11' y='2' width='8' height='6' fill='#0044ff'/></svg>";

    [Fact]
    public void A_second_run_reads_the_rendered_picture_back_with_the_very_same_pixels()
    {
        using var dir = new OwnedFolder();
        dir.Write("content/pictures/shape.svg", Svg);
        var first = Run(dir, out var store1);
        Assert.Equal((0, 1), (store1.Hits, store1.Writes));

        // The cache was emptied between the runs, so a hit with no write means that these pixels
        // came from the entry on disk.
        var second = Run(dir, out var store2);
        Assert.Equal((1, 0), (store2.Hits, store2.Writes));
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        Assert.Equal(first.Pixels, second.Pixels);

        // Another size, or the same file with other content, is another entry.
        Assert.Null(store2.TryLoad(File.ReadAllBytes(dir.Combine("content", "pictures", "shape.svg")), 65, "x"));
        Assert.Null(store2.TryLoad(System.Text.Encoding.UTF8.GetBytes(Svg.Replace("#ff8800", "#ff8801")), 64, "x"));
    }

    /// <summary>
    /// Each function receives the bytes of a good entry and returns what replaces them; those that
    /// flip a bit work on a clone. The size row reads a length at offset 8, skips that many bytes
    /// from offset 12 and changes the byte after them: a length of 32 would put it at 44.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "cut short", d => d[..(d.Length / 2)] },
        { "last byte missing", d => d[..^1] },
        { "a pixel byte flipped", d => { var c = (byte[])d.Clone(); c[^3] ^= 0x40; return c; } },
        { "a size byte flipped", d => { var c = (byte[])d.Clone(); c[12 + BitConverter.ToInt32(c, 8)] ^= 0x01; return c; } },
        { "another version", d => { var c = (byte[])d.Clone(); c[4] ^= 0x7F; return c; } },
        { "trailing junk", d => [.. d, 1, 2, 3] },
        { "not ours at all", _ => "GIF89a and then some bytes"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_entry_is_ignored_and_rendered_again(string what, Func<byte[], byte[]> damage)
    {
        using var dir = new OwnedFolder();
        dir.Write("content/pictures/shape.svg", Svg);
        var good = Run(dir, out _);
        // One picture at one size makes exactly one file, so the damage is sure to hit the entry
        // the next run looks for.
        var entry = Assert.Single(Directory.GetFiles(dir.Combine("data", "cache", "pictures")));
        File.WriteAllBytes(entry, damage(File.ReadAllBytes(entry)));

        using var log = new LogCapture();
        var again = Run(dir, out var store);
        // No hit and one write: the entry was turned down, the picture drawn and the file
        // replaced. The row's name is the message because the tuples alone would not say which
        // damage got through.
        Assert.True((0, 1) == (store.Hits, store.Writes), what);
        Assert.Equal(good.Pixels, again.Pixels);
        // A bad entry costs one drawing and nothing else, so it must not reach the log as an error
        // or a warning.
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        // Rebuilt whole: the next run reads it.
        Run(dir, out var third);
        Assert.Equal(1, third.Hits);
    }

    [Fact]
    public void An_entry_copied_from_another_picture_is_not_taken_for_this_one()
    {
        using var dir = new OwnedFolder();
        dir.Write("content/pictures/shape.svg", Svg);
        var store = new PictureRasterStore(dir.Combine("data", "cache", "pictures"), dir.Combine("data"));
        var other = System.Text.Encoding.UTF8.GetBytes(Svg.Replace("#0044ff", "#00ff44"));
        // The solid textures need not resemble the SVGs, since the test asks only whether an entry
        // is found, not what it shows.
        store.Save(other, 64, Texture.Solid("other", 8, 4, Color.Red));
        var otherEntry = Assert.Single(Directory.GetFiles(store.Folder));
        var mine = File.ReadAllBytes(dir.Combine("content", "pictures", "shape.svg"));
        // The file the picture would be looked for under, holding the other picture's entry.
        store.Save(mine, 64, Texture.Solid("mine", 8, 4, Color.Blue));
        // Single also proves that the two contents were stored under different file names; had
        // they shared one, nothing would be left to find.
        var mineEntry = Directory.GetFiles(store.Folder).Single(f => f != otherEntry);
        File.Copy(otherEntry, mineEntry, overwrite: true);

        // The copied file is undamaged and sits where this picture's entry belongs, so a check of
        // its integrity alone would accept it. The entry must also match the content it is asked
        // for.
        Assert.Null(store.TryLoad(mine, 64, "mine"));
        // The same bytes still load at their own place, so the refusal above comes from the
        // mismatch and not from a store that has stopped reading.
        Assert.NotNull(store.TryLoad(other, 64, "other"));
    }

    [Fact]
    public void Links_are_never_followed_out_of_the_data_folder()
    {
        using var dir = new OwnedFolder();
        dir.Write("content/pictures/shape.svg", Svg);
        var outside = Directory.CreateDirectory(dir.Combine("outside")).FullName;
        Directory.CreateDirectory(dir.Combine("data", "cache"));
        // Here the store's folder itself is the link, and it leads out of the data folder that the
        // store receives as its second argument.
        Directory.CreateSymbolicLink(dir.Combine("data", "cache", "pictures"), outside);

        using (var log = new LogCapture())
        {
            Run(dir, out var store);
            // Run has already asserted a real picture, so a refused folder turns off reading and
            // writing but not drawing.
            Assert.Equal((0, 0), (store.Hits, store.Writes));
            Assert.Empty(Directory.GetFileSystemEntries(outside));
            Assert.Contains(log.Warnings, w => w.Contains("is a link"));
        }

        // An entry that is a link to a good entry elsewhere is not read, and writing replaces the link itself.
        Directory.Delete(dir.Combine("data", "cache", "pictures"));
        Run(dir, out _);
        var entry = Assert.Single(Directory.GetFiles(dir.Combine("data", "cache", "pictures")));
        var elsewhere = Path.Combine(outside, "entry");
        // The entry is moved whole and linked back, so its content would be accepted; the miss
        // below can come only from its being a link.
        File.Move(entry, elsewhere);
        File.CreateSymbolicLink(entry, elsewhere);
        var before = File.ReadAllBytes(elsewhere);
        Run(dir, out var linked);
        Assert.Equal((0, 1), (linked.Hits, linked.Writes));
        // No link target means that a regular file now stands in the link's place, and the
        // unchanged bytes elsewhere show that the write did not pass through it.
        Assert.Null(new FileInfo(entry).LinkTarget);
        Assert.Equal(before, File.ReadAllBytes(elsewhere));
    }

    // One run: a fresh runtime over the folder's content with its store, the process cache emptied as a new process has it.
    private static Texture Run(OwnedFolder dir, out PictureRasterStore store)
    {
        // A picture still in memory would be returned without asking the store, and Hits and
        // Writes would both stay at 0.
        PictureCache.ClearCache();
        var rt = new Runtime();
        rt.Services.Set(new ContentResources(dir.Combine("content")));
        store = new PictureRasterStore(dir.Combine("data", "cache", "pictures"), dir.Combine("data"));
        rt.Services.Set(store);
        rt.MakeCurrent();
        var s = PictureCache.Load("pictures/shape.svg", 64);
        Assert.False(s.IsPlaceholder);
        // The pixels are copied before the cache is emptied again, so the returned texture has an
        // array of its own to compare with later runs.
        var px = (uint[])s.Texture.Pixels.Clone();
        PictureCache.ClearCache();
        return new Texture(s.Texture.Name, s.Texture.Width, s.Texture.Height, px);
    }
}
