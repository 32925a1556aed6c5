using System.Collections;
using System.Net;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// Recommends the app and reaches its makers: shares the icon or a screenshot with a text, opens the social
/// pages and a pre-addressed mail. Lives on the application root.
/// </summary>
public sealed class SocialManager : Component
{
    /// <summary>Game time a screenshot may take before the share gives up.</summary>
    public const float CaptureTimeout = 2f;

    /// <summary>The icon file once written; reused for the rest of the run.</summary>
    public string shareTexturePath = "";

    /// <summary>The private folder the share pictures are written to.</summary>
    public string cacheFolder = "";

    /// <summary>The share sheet; the one registered on the runtime when not set.</summary>
    public IShareService? shareService;

    /// <summary>Reads the screen; the one registered on the runtime when not set.</summary>
    public IScreenCapture? screenCapture;

    /// <summary>The note that says where a saved share went.</summary>
    public ShareNoteView? note;

    private GameSettings? Catalog => catalog ??= Require<GameSettings>();

    private GameSettings? catalog;

    private IShareService? Share => shareService ?? runtime.Services.Get<IShareService>();

    private IScreenCapture? Capture => screenCapture ?? runtime.Services.Get<IScreenCapture>();

    /// <summary>Shares the app's icon with the recommendation.</summary>
    public void HandleShareClick()
    {
        var c = Catalog;
        StartCoroutine(StartShare(false, c?.shareSubject ?? "", c?.shareBody ?? ""));
    }

    /// <summary>Shares a screenshot of the current screen; the end-of-game dialog passes the score texts.</summary>
    public void HandleShareScreenshot(string subject, string body) => StartCoroutine(StartShare(true, subject, body));

    public void HandleFacebookClick() => OpenUrl(Catalog?.facebookUrl);

    public void HandleTwitterClick() => OpenUrl(Catalog?.twitterUrl);

    public void HandleContactUsClick() => OpenUrl(ContactLink);

    /// <summary>The contact mail link of the catalog's address, or null when the catalog names none.</summary>
    public string? ContactLink => Catalog is { contactAddress: { Length: > 0 } address } c && !string.IsNullOrWhiteSpace(address)
        ? ContactUrl(address.Trim(), c.shareSubject ?? "")
        : null;

    /// <summary>The link an action opens; null for the actions that open none and for a link the catalog leaves empty.</summary>
    public string? LinkOf(SettingAction action) => action switch
    {
        SettingAction.FACEBOOK => Blank(Catalog?.facebookUrl),
        SettingAction.TWITTER => Blank(Catalog?.twitterUrl),
        SettingAction.CONTACT_US => ContactLink,
        _ => null,
    };

    /// <summary>
    /// Whether the settings offer the action here: sharing and music always; a link only when the catalog names it
    /// and this computer has something to open it with.
    /// </summary>
    public bool Offers(SettingAction action)
    {
        if (action is SettingAction.SHARE or SettingAction.MUSIC) return true;
        return CanOpen(LinkOf(action));
    }

    /// <summary>True when the link is set and this run's device could open it.</summary>
    public bool CanOpen(string? url) => !string.IsNullOrWhiteSpace(url) && runtime.Services.Get<IDevice>()?.CanOpenUrl(url) == true;

    private static string? Blank(string? url) => string.IsNullOrWhiteSpace(url) ? null : url.Trim();

    /// <summary>The mail link: the subject escaped, with spaces as "%20" (mail programs show "+" as it is).</summary>
    public static string ContactUrl(string address, string subject) =>
        "mailto:" + address + "?subject=" + WebUtility.UrlEncode(subject ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>A share text with every "$" as a line break.</summary>
    public static string ShareText(string body) => (body ?? "").Replace('$', '\n');

    /// <summary>Opens the link with the system's opener; when nothing could, the note on screen says so.</summary>
    public void OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("SocialManager: no link set for this action");
            return;
        }
        var device = runtime.Services.Get<IDevice>();
        if (device == null)
        {
            Log.Warning("SocialManager: no device to open " + url);
            note?.ShowCannotOpen(url);
            return;
        }
        StartCoroutine(WaitForOpener(device.OpenUrl(url), url));
    }

    private IEnumerator WaitForOpener(Task<bool> opening, string url)
    {
        // The opener answers on another thread; the note is shown on this one.
        while (!opening.IsCompleted) yield return null;
        if (opening.IsCompletedSuccessfully && opening.Result) yield break;
        note?.ShowCannotOpen(url);
    }

    private IEnumerator StartShare(bool takeScreenshot, string subject, string body)
    {
        // The screen is whole only once this frame is drawn.
        yield return WaitForEndOfFrame.Instance;
        string? path;
        if (takeScreenshot)
        {
            ScreenImage? shot = null;
            var answered = false;
            var capture = Capture;
            if (capture == null) Log.Warning("SocialManager: this run cannot read the screen");
            else capture.Capture(img => { shot = img; answered = true; });
            var deadline = runtime.Time.time + CaptureTimeout;
            while (capture != null && !answered && runtime.Time.time < deadline) yield return null;
            path = ScreenshotFile(shot);
        }
        else
        {
            path = IconFile();
        }
        if (path == null)
        {
            note?.ShowFailure();
            yield break;
        }
        var share = Share;
        if (share == null)
        {
            Log.Warning("SocialManager: no share service in this run");
            note?.ShowFailure();
            yield break;
        }
        share.Share(new ShareRequest().AddFile(path).SetSubject(subject).SetText(ShareText(body)).SetCallback(OnShareResult));
    }

    private void OnShareResult(ShareResult result, string app)
    {
        Log.Info("Share result: " + result + ", selected app: " + app);
        if (result is ShareResult.SAVED or ShareResult.SAVED_AND_COPIED) note?.ShowSaved(app, result == ShareResult.SAVED_AND_COPIED);
        else if (result == ShareResult.FAILED) note?.ShowFailure();
    }

    /// <summary>The icon picture as a PNG in the cache folder, written on the first call of the run.</summary>
    public string? IconFile()
    {
        if (!string.IsNullOrWhiteSpace(shareTexturePath)) return shareTexturePath;
        Log.Info("Creating share icon texture");
        if (!ShareFiles.EnsurePrivateFolder(cacheFolder)) return null;
        var picture = PictureCache.Load(Catalog?.shareImage, 512);
        if (picture.IsPlaceholder)
        {
            Log.Error("Share icon picture cannot be loaded: " + Catalog?.shareImage);
            return null;
        }
        var tex = picture.Texture;
        var path = Path.Combine(cacheFolder, ShareFiles.IconFileName);
        if (!ShareFiles.WriteRgba(path, tex.Width, tex.Height, tex.Pixels)) return null;
        shareTexturePath = path;
        Log.Info("Stored share icon texture to: " + path);
        return path;
    }

    /// <summary>The screenshot as a PNG in the cache folder, replacing the last one.</summary>
    public string? ScreenshotFile(ScreenImage? shot)
    {
        Log.Info("Creating share screenshot texture");
        if (shot == null || shot.Width <= 0 || shot.Height <= 0 || shot.Rgb.Length < shot.Width * shot.Height * 3)
        {
            // A run without a window has no screen to read; that is no fault of the game.
            Log.Warning("Share screenshot not taken: the screen could not be read");
            return null;
        }
        if (!ShareFiles.EnsurePrivateFolder(cacheFolder)) return null;
        var path = Path.Combine(cacheFolder, ShareFiles.ScreenshotFileName);
        if (!ShareFiles.WriteRgb(path, shot.Width, shot.Height, shot.Rgb)) return null;
        Log.Info("Stored share screenshot texture to: " + path);
        return path;
    }

    /// <summary>Marks a run whose screen has said that nothing will be kept.</summary>
    public sealed class NothingKeptNotice;

    /// <summary>Adds the manager and its note to the root object, with this run's cache folder.</summary>
    public static SocialManager Install(GameObject root, AppEnvironment env)
    {
        var m = root.AddComponent(new SocialManager { cacheFolder = ShareFiles.CacheFolder(env.Options.DataDir) });
        m.note = ShareNoteView.Build(root.transform, env.Catalog);
        // Said once a run, on the first root; a root rebuilt for another edition does not say it again.
        if (env.KeepsNothing && root.runtime.Services.Get<NothingKeptNotice>() == null)
        {
            root.runtime.Services.Set(new NothingKeptNotice());
            m.note.ShowNothingKept(env.Paths.DataDir);
        }
        return m;
    }
}
