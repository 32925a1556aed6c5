/*
 * Bakes the pictures of a copied content folder, then plays the game on a second copy to show that
 * the baked pictures are used. First every baked entry is matched by its key to an SVG of the
 * content. Then one SVG of the second copy is edited and a headless run plays the Journey over it.
 * The run must read baked pictures for the rest and store a new rendering of the edited one only.
 * Both copies and the run's data live under one temporary folder that Dispose removes.
 */
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.ContentBaker.Tests;

/// <summary>The pictures rendered ahead, played against: a start reads them, and a picture whose file changed is rendered.</summary>
public sealed class RenderedCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-rendered-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_run_on_content_with_its_pictures_rendered_ahead_renders_only_the_picture_whose_file_changed()
    {
        var source = ContentPaths.FindContentRoot(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content");
        var baked = CopyContent(source, Path.Combine(dir, "baked"));
        // Baking writes into the copy, so the content folder of the checkout stays as it was.
        Assert.Equal(0, RenderedCommand.Make(["--edition", "english", "--content", baked, "--cycles", "1"]));
        var entries = Directory.GetFiles(Path.Combine(baked, ContentPaths.RenderedPictures), "*" + PictureRasterStore.Extension);
        Assert.NotEmpty(entries);

        // Every entry is a picture file of the content, at a size no larger than what the game asks for.
        var hashes = Directory.EnumerateFiles(baked, "*.svg", SearchOption.AllDirectories)
            .Select(f => PictureRasterStore.KeyParts(PictureRasterStore.Key(File.ReadAllBytes(f), 1))!.Value.Source).ToHashSet();
        // The reader's own folder holds nothing, so a picture it loads can only come from the
        // Shipped folder.
        var reader = new PictureRasterStore(Path.Combine(dir, "unused")) { Shipped = Path.Combine(baked, ContentPaths.RenderedPictures) };
        foreach (var e in entries)
        {
            var key = PictureRasterStore.EntryKey(File.ReadAllBytes(e));
            Assert.NotNull(key);
            // An entry carries its own key, which splits into the hash of the SVG's bytes and the
            // size of the longer side.
            var (hash, size) = PictureRasterStore.KeyParts(key)!.Value;
            Assert.Contains(hash, hashes);
            var picture = reader.TryLoad(key, "check");
            Assert.NotNull(picture);
            Assert.Equal(size, Math.Max(picture.Width, picture.Height));
        }

        // The same content at another place (so nothing comes from this process's memory), one of the menu's
        // pictures edited as a parent's override would be: the journey through every activity reads the rest.
        var played = CopyContent(baked, Path.Combine(dir, "played"));
        var sun = Path.Combine(played, "pictures", "sun.svg");
        // An XML comment leaves the drawing alike but changes the bytes, and with them the hash,
        // so the baked entry no longer matches.
        File.AppendAllText(sun, "<!-- edited -->\n");
        var runtime = new Runtime();
        runtime.MakeCurrent();
        GameApp.Configure(runtime, new GameOptions { Edition = "english", DataDir = Path.Combine(dir, "data"), Mute = true, NoAnalytics = true, Seed = 1, Autoplay = "Journey" }, played);
        runtime.Services.Set<IAudioDevice>(new SilentAudioDevice(runtime.Time));
        try
        {
            Assert.StartsWith("completed", RenderedCommand.Play(new HeadlessHost(1920, 1080, runtime), "Journey", 1));
        }
        finally
        {
            // Background work must end before the folder is read below, and also after a failed
            // run, before Dispose deletes it.
            runtime.Background.WaitIdle(TimeSpan.FromSeconds(30));
        }
        var store = runtime.Services.Get<PictureRasterStore>()!;
        Assert.True(store.ShippedHits > 20, $"{store.ShippedHits} pictures read from those rendered ahead");
        var written = Directory.GetFiles(store.Folder, "*" + PictureRasterStore.Extension);
        // Assert.All passes on an empty list, so this makes sure that something was written.
        Assert.NotEmpty(written);
        var editedHash = PictureRasterStore.KeyParts(PictureRasterStore.Key(File.ReadAllBytes(sun), 1))!.Value.Source;
        Assert.All(written, w => Assert.Equal(editedHash, PictureRasterStore.KeyParts(PictureRasterStore.EntryKey(File.ReadAllBytes(w))!)!.Value.Source));
    }

    /// <summary>
    /// Keeps relative paths, so a copy of baked content carries its rendered pictures along. The
    /// target must be fresh, as File.Copy throws on an existing file.
    /// </summary>
    private static string CopyContent(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    public void Dispose()
    {
        // A file still in use can block the delete: five tries 200 ms apart, after which the
        // folder is left without failing the test.
        for (var attempt = 0; attempt < 5 && Directory.Exists(dir); attempt++)
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { Thread.Sleep(200); }
            catch (UnauthorizedAccessException) { Thread.Sleep(200); }
        }
    }
}
