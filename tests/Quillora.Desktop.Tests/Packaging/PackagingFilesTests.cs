using System.Xml.Linq;
using Quillora.App;
using SkiaSharp;

namespace Quillora.Desktop.Tests.Packaging;

/// <summary>The files a package installs agree with each other and with the build: one id, one version, every icon size.</summary>
public class PackagingFilesTests
{
    private const string Id = "org.quillora.quillora";

    private static string Packaging => Path.Combine(Repo(), "packaging");

    [Fact]
    public void The_desktop_entry_and_the_metainfo_name_one_id_and_the_built_version()
    {
        var entry = File.ReadAllLines(Path.Combine(Packaging, Id + ".desktop"));
        Assert.Contains("Icon=" + Id, entry);
        Assert.Contains("Exec=quillora", entry);
        // One main category, or menus show the game twice.
        Assert.Contains("Categories=Education;Languages;", entry);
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
        Assert.Equal("MIT", meta.Element("project_license")!.Value);
        // Each screenshot the software centre shows is one kept with the sources, to be published where it says.
        var shots = meta.Element("screenshots")!.Elements("screenshot").Select(e => e.Element("image")!.Value).ToList();
        Assert.NotEmpty(shots);
        Assert.All(shots, url => Assert.True(File.Exists(Path.Combine(Repo(), "docs", "screenshots", url[(url.LastIndexOf('/') + 1)..])), url));
        Assert.StartsWith("MIT License", File.ReadAllText(Path.Combine(Repo(), "LICENSE")));
        Assert.Contains("The Quillora developers", File.ReadAllLines(Path.Combine(Repo(), "LICENSE"))[2]);
    }

    [Fact]
    public void Installing_into_a_fresh_home_and_uninstalling_leaves_it_as_it_was()
    {
        if (!OperatingSystem.IsLinux()) return;
        var tmp = Directory.CreateTempSubdirectory("quillora-install-").FullName;
        try
        {
            var package = Path.Combine(tmp, "package");
            Directory.CreateDirectory(Path.Combine(package, "game"));
            File.WriteAllText(Path.Combine(package, "game", "quillora"), "#!/bin/sh\n");
            File.SetUnixFileMode(Path.Combine(package, "game", "quillora"), (UnixFileMode)0x1ed);
            foreach (var f in new[] { Id + ".desktop", Id + ".metainfo.xml", "install.sh", "uninstall.sh" }) File.Copy(Path.Combine(Packaging, f), Path.Combine(package, f));
            File.Copy(Path.Combine(Repo(), "LICENSE"), Path.Combine(package, "LICENSE"));
            Directory.CreateDirectory(Path.Combine(package, "icons"));
            File.Copy(Path.Combine(Packaging, "quillora.svg"), Path.Combine(package, "icons", "quillora.svg"));
            File.Copy(Path.Combine(Packaging, "icons", "quillora-48.png"), Path.Combine(package, "icons", "quillora-48.png"));
            Directory.CreateDirectory(Path.Combine(package, "licenses"));
            File.WriteAllText(Path.Combine(package, "licenses", "THIRD-PARTY-NOTICES.md"), "parts\n");

            var home = Path.Combine(tmp, "home");
            var prefix = Path.Combine(home, ".local");
            // A folder that was there before, with something of the family's in it, stays as it was.
            Directory.CreateDirectory(Path.Combine(home, ".local", "share"));
            File.WriteAllText(Path.Combine(home, ".local", "share", "theirs.txt"), "kept");
            var before = Snapshot(home);

            Run(package, "install.sh", home, prefix);
            Assert.True(File.Exists(Path.Combine(prefix, "share", "applications", Id + ".desktop")));
            Assert.True(File.Exists(Path.Combine(prefix, "share", "doc", "quillora", "LICENSE")));
            // Run again, as an update is.
            Run(package, "install.sh", home, prefix);
            Run(Path.Combine(prefix, "lib", "quillora"), "uninstall.sh", home, prefix);

            Assert.Equal(before, Snapshot(home));
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }

    private static string[] Snapshot(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(folder, p)).Order(StringComparer.Ordinal)];

    private static void Run(string folder, string script, string home, string prefix)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("bash") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(folder, script));
        psi.ArgumentList.Add("--prefix");
        psi.ArgumentList.Add(prefix);
        psi.Environment["HOME"] = home;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, script + " failed: " + errors + output.Result);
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
