/*
 * Checks how the desktop share service saves pictures, copies text and reports the outcome, and
 * how it gets installed. The first class runs FolderShareService on real files in a temporary
 * folder, with a clipboard that accepts or refuses, and collects results through the request's
 * callback. It also gives PicturesFolder a made-up environment to see which folder it picks. The
 * second class configures a runtime, installs the desktop services and asks the runtime which ones
 * it now holds.
 */
using Quillora.Desktop.Services;
using Quillora.Services;

namespace Quillora.Desktop.Tests.Services;

public sealed class FolderShareServiceTests : IDisposable
{
    private readonly OwnedFolder owned = new("quillora-share-");

    private string dir => owned.Path;

    /// <summary>
    /// Records the text even when it refuses, so works decides just the answer the service gets.
    /// </summary>
    private sealed class Clipboard(bool works) : IClipboard
    {
        public List<string> Texts { get; } = [];

        public bool SetText(string text)
        {
            Texts.Add(text);
            return works;
        }
    }

    public void Dispose() => owned.Dispose();

    /// <summary>
    /// Three equal bytes stand for a picture. The fill value later tells which source a saved copy
    /// came from.
    /// </summary>
    private string Picture(string name, byte fill)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, [fill, fill, fill]);
        return path;
    }

    [Fact]
    public void Saves_under_a_fresh_name_every_time_and_never_writes_through_what_is_there()
    {
        var folder = Path.Combine(dir, "Pictures", "Quillora");
        // A clock that stands still makes all three shares want the same base name, which forces
        // the numbered ones.
        var clock = () => new DateTime(2026, 12, 24, 10, 5, 9);
        var clipboard = new Clipboard(true);
        var sheet = new FolderShareService(folder, clipboard, clock);
        Directory.CreateDirectory(folder);
        // Someone else's file under the second name, and a link under the third that points outside.
        var outside = Picture("outside.txt", 9);
        File.WriteAllBytes(Path.Combine(folder, "Quillora 2026-12-24 10.05.09 (2).png"), [42]);
        if (!OperatingSystem.IsWindows()) File.CreateSymbolicLink(Path.Combine(folder, "Quillora 2026-12-24 10.05.09 (3).png"), outside);

        // Read right after the loop without waiting, so Share has to call back before it returns.
        var results = new List<(ShareResult, string)>();
        for (var i = 0; i < 3; i++)
            sheet.Share(new ShareRequest().AddFile(Picture("p" + i + ".png", (byte)i)).SetSubject("Quillora").SetText("Two$lines".Replace('$', '\n')).SetCallback((r, w) => results.Add((r, w))));

        var names = results.Select(r => Path.GetFileName(r.Item2)).ToArray();
        Assert.Equal("Quillora 2026-12-24 10.05.09.png", names[0]);
        // The second share finds the plain name taken by the first and (2) by the planted file.
        // Off Windows the link holds (3), so it lands on (4); on Windows no link was made and (3)
        // is free.
        Assert.Equal(OperatingSystem.IsWindows() ? "Quillora 2026-12-24 10.05.09 (3).png" : "Quillora 2026-12-24 10.05.09 (4).png", names[1]);
        Assert.All(results, r => Assert.Equal(ShareResult.SAVED_AND_COPIED, r.Item1));
        // Byte i in result i shows that no later share overwrote an earlier picture.
        for (var i = 0; i < 3; i++) Assert.Equal(new[] { (byte)i, (byte)i, (byte)i }, File.ReadAllBytes(results[i].Item2));
        Assert.Equal([42], File.ReadAllBytes(Path.Combine(folder, "Quillora 2026-12-24 10.05.09 (2).png")));
        Assert.Equal([9, 9, 9], File.ReadAllBytes(outside));
        Assert.Equal("Quillora\nTwo\nlines", clipboard.Texts[0]);
    }

    [Fact]
    public void Without_a_clipboard_or_a_picture_it_says_what_it_could_do()
    {
        var results = new List<ShareResult>();
        var sheet = new FolderShareService(Path.Combine(dir, "out"), new Clipboard(false));
        sheet.Share(new ShareRequest().AddFile(Picture("a.png", 1)).SetText("t").SetCallback((r, _) => results.Add(r)));
        // With no file to save and a clipboard that refuses, nothing is achieved, hence FAILED;
        // the share above still had its picture, hence SAVED.
        sheet.Share(new ShareRequest().AddFile(Path.Combine(dir, "missing.png")).SetText("t").SetCallback((r, _) => results.Add(r)));
        Assert.Equal([ShareResult.SAVED, ShareResult.FAILED], results);
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/k/Bilder/Quillora")]
    [InlineData("XDG_PICTURES_DIR=\"/srv/photos\"", "/srv/photos/Quillora")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", "/home/k/Pictures/Quillora")]
    [InlineData("XDG_PICTURES_DIR=\"$(rm -rf ~)\"", "/home/k/Pictures/Quillora")]
    [InlineData("# nothing here", "/home/k/Pictures/Quillora")]
    public void The_pictures_folder_comes_from_user_dirs_or_defaults_to_pictures(string line, string expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\n" + line + "\n");
        // Variables other than these two read as unset, so the machine's own settings cannot
        // change the result.
        string? Env(string v) => v switch { "HOME" => "/home/k", "XDG_CONFIG_HOME" => config, _ => null };
        // With HOME as /home/k, $HOME/Bilder becomes /home/k/Bilder/Quillora. A bare $HOME/, a
        // command substitution or a missing entry falls back to Pictures.
        Assert.Equal(expected, FolderShareService.PicturesFolder(null, Env));
        // A given data folder wins over the same configuration.
        Assert.Equal(Path.Combine(dir, "pictures"), FolderShareService.PicturesFolder(dir, Env));
    }
}

public sealed class DesktopShareInstallTests : IDisposable
{
    private readonly OwnedFolder owned = new("quillora-share-install-");

    private string dir => owned.Combine("data");

    public void Dispose() => owned.Dispose();

    [Fact]
    public void The_desktop_shares_into_the_data_folder_and_has_no_in_app_review()
    {
        var runtime = owned.Owns(new Quillora.Engine.Runtime());
        // Install receives just the runtime, so the data folder has to be configured before it.
        Quillora.App.GameApp.Configure(runtime, new Quillora.App.GameOptions { DataDir = dir });
        DesktopServices.Install(runtime);
        Assert.Equal(Path.Combine(dir, "pictures"), Assert.IsType<FolderShareService>(runtime.Services.Get<IShareService>()).Folder);
        // Starts as null, so the last check also proves that the callback ran before
        // RequestReviewFlow returned.
        ReviewErrorCode? answer = null;
        Assert.IsType<UnavailableReviewService>(runtime.Services.Get<IReviewService>()).RequestReviewFlow((e, _) => answer = e);
        Assert.Equal(ReviewErrorCode.NOT_AVAILABLE, answer);
    }
}
