using System.Globalization;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Desktop.Services;

/// <summary>
/// The desktop's share sheet. A desktop has no sheet of apps to hand a picture to, so the picture is saved in
/// the user's pictures folder under a name that never replaces another file, the text goes to the clipboard,
/// and the note on screen says where both went. Nothing is sent anywhere and no program is run.
/// </summary>
public sealed class FolderShareService(string folder, IClipboard? clipboard, Func<DateTime>? clock = null) : IShareService
{
    public const string Prefix = "Quillora ";

    public string Folder { get; } = folder;

    public void Share(ShareRequest request)
    {
        var where = Save(request.FilePath);
        if (where == null)
        {
            request.Callback?.Invoke(ShareResult.FAILED, "");
            return;
        }
        var text = string.IsNullOrWhiteSpace(request.Subject) ? request.Text : request.Subject + "\n" + request.Text;
        var copied = clipboard != null && !string.IsNullOrWhiteSpace(text) && clipboard.SetText(text);
        Log.Info("Shared picture saved as " + where + (copied ? "; text copied" : ""));
        request.Callback?.Invoke(copied ? ShareResult.SAVED_AND_COPIED : ShareResult.SAVED, where);
    }

    /// <summary>Copies the picture into the folder as "Quillora date time.png", with " (2)", " (3)"… when that name is taken.</summary>
    public string? Save(string source)
    {
        try
        {
            if (!File.Exists(source))
            {
                Log.Warning("Share: no picture at " + source);
                return null;
            }
            var stamp = (clock ?? (() => DateTime.Now))().ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
            return UserFolders.CreateNew(Folder, Prefix + stamp, ".png", File.ReadAllBytes(source), "Share");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Share: the picture could not be saved in " + Folder + ": " + e.Message);
        }
        return null;
    }

    /// <summary>
    /// Where shared pictures go: "pictures" in the data folder with --data-dir; else the user's pictures folder
    /// (the XDG_PICTURES_DIR of user-dirs.dirs on Linux, else ~/Pictures), in a "Quillora" folder of its own.
    /// </summary>
    public static string PicturesFolder(string? dataDirOption, Func<string, string?>? environment = null) =>
        UserFolders.Resolve(dataDirOption, "pictures", Environment.SpecialFolder.MyPictures, "XDG_PICTURES_DIR", "Pictures", environment);

    /// <summary>The pictures folder named in a user-dirs.dirs file; only "$HOME/…" and absolute paths are taken.</summary>
    public static string? UserPicturesDir(string file, string home) => UserFolders.FromUserDirs(file, "XDG_PICTURES_DIR", home);
}
