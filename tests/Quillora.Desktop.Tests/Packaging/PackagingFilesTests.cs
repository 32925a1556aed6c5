using System.Xml.Linq;
using Quillora.App;
using SkiaSharp;

namespace Quillora.Desktop.Tests.Packaging;

/// <summary>The files a package installs agree with each other and with the build: one id, one version, every icon size.</summary>
public class PackagingFilesTests
{
    private const string Id = "org.quillora.Quillora";

    private static string Packaging => Path.Combine(Repo(), "packaging");

    [Fact]
    public void The_desktop_entry_and_the_metainfo_name_one_id_and_the_built_version()
    {
        var entry = File.ReadAllLines(Path.Combine(Packaging, Id + ".desktop"));
        Assert.Contains("Icon=" + Id, entry);
        Assert.Contains("Exec=quillora", entry);
        Assert.Contains("Categories=Education;Game;KidsGame;", entry);
        // Docks match the window to this entry (and its icon) by the class SDL gives the window: the executable name.
        Assert.Contains("StartupWMClass=quillora", entry);
        foreach (var key in new[] { "Name", "Comment" })
            foreach (var lang in new[] { "en", "fa", "ar" })
                Assert.Contains(entry, l => l.StartsWith(key + "[" + lang + "]=", StringComparison.Ordinal) && l.Length > key.Length + 6);

        var meta = XDocument.Load(Path.Combine(Packaging, Id + ".metainfo.xml")).Root!;
        Assert.Equal(Id, meta.Element("id")!.Value);
        Assert.Equal(Id + ".desktop", meta.Element("launchable")!.Value);
        // A release must be listed for the version being shipped, or software centres show an old one.
        Assert.Equal(GameVersion.Text, meta.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
    }

    [Fact]
    public void Every_icon_size_is_drawn_at_its_size_and_the_window_icon_is_embedded()
    {
        foreach (var size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
        {
            using var icon = SKBitmap.Decode(Path.Combine(Packaging, "icons", $"quillora-{size}.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // Transparent corners, an opaque middle: the rounded tile, not a blank square.
            Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
            Assert.Equal(255, icon.GetPixel(size / 2, size / 2).Alpha);
        }
        using var bmp = typeof(DesktopGame).Assembly.GetManifestResourceStream("Icon.bmp");
        Assert.NotNull(bmp);
        var header = new byte[2];
        Assert.Equal(2, bmp!.Read(header));
        Assert.Equal("BM"u8.ToArray(), header);

        // Explorer's icon for quillora.exe: an icon file (type 1) holding several sizes.
        var ico = File.ReadAllBytes(Path.Combine(Repo(), "src", "Quillora.Desktop", "quillora.ico"));
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        Assert.True(BitConverter.ToInt16(ico, 4) >= 4, "the icon file holds several sizes");
    }

    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillora.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
