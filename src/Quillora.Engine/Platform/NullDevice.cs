namespace Quillora.Engine;

/// <summary>The device of headless runs: records what was asked of it and opens nothing.</summary>
public sealed class NullDevice(Runtime? runtime = null, string language = "en") : IDevice
{
    private readonly List<string> opened = [];

    public bool KeepScreenAwake { get; set; }

    public RuntimePlatform Platform => RuntimePlatform.Headless;

    public string SystemLanguage { get; set; } = language;

    /// <summary>Allowed links that were asked for, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => opened;

    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        runtime?.Quit();
    }

    /// <summary>Every allowed link counts as openable: a headless run records it instead.</summary>
    public bool CanOpenUrl(string url) => UrlPolicy.Check(url);

    public Task<bool> OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) return Task.FromResult(false);
        opened.Add(url);
        Log.Info($"Link not opened in a headless run: {url}");
        return Task.FromResult(true);
    }
}
