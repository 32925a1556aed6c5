using Quillora.Engine;

namespace Quillora.Services;

/// <summary>The run's device with its URL opener replaced by a recorder: allowed links are kept, none is opened.</summary>
public sealed class RecordingUrlDevice(IDevice inner) : IDevice
{
    private readonly List<string> opened = [];

    public IReadOnlyList<string> OpenedUrls => opened;

    public bool KeepScreenAwake { get => inner.KeepScreenAwake; set => inner.KeepScreenAwake = value; }

    public RuntimePlatform Platform => inner.Platform;

    public string SystemLanguage => inner.SystemLanguage;

    public void Quit() => inner.Quit();

    /// <summary>What the run's own device could open is offered, and recorded when used.</summary>
    public bool CanOpenUrl(string url) => inner.CanOpenUrl(url);

    public Task<bool> OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) return Task.FromResult(false);
        opened.Add(url);
        Log.Info("Link recorded, not opened: " + url);
        return Task.FromResult(true);
    }
}
