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

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) return false;
        opened.Add(url);
        Log.Info($"Link not opened in a headless run: {url}");
        return true;
    }
}
