namespace Quillora.Engine;

/// <summary>
/// Remembers which assets each scene asked for and, once the next scene has built and started, frees those the
/// new scene did not ask for: clips give back their samples, other assets are announced through
/// <see cref="AssetReleased"/> (the renderer drops its texture). Assets loaded straight through
/// <see cref="ContentResources"/> are kept for the whole run and never freed here.
/// </summary>
/// <remarks>
/// The sweep runs at the end of the new scene's first frame, after its components' Start, so assets a scene
/// loads in Start count as used by it.
/// </remarks>
public sealed class SceneAssetCache : IDisposable
{
    private readonly Runtime runtime;
    private readonly ContentResources resources;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private int generation;
    private int sweepAtFrame = -1;

    public SceneAssetCache(Runtime runtime, ContentResources resources)
    {
        this.runtime = runtime;
        this.resources = resources;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        runtime.FrameEnded += OnFrameEnded;
    }

    /// <summary>Raised for every non-clip asset freed, with its key.</summary>
    public event Action<string, object>? AssetReleased;

    /// <summary>Keys of the assets currently remembered.</summary>
    public IEnumerable<string> Tracked => entries.Keys;

    /// <summary>
    /// Loads a clip for the current scene: its headers now; with a device that plays sound its samples are decoded
    /// ahead on a worker, else never (a silent device needs only the length).
    /// </summary>
    public AudioClip? LoadClip(string path)
    {
        var clip = resources.LoadClipUnpinned(path, deferred: true);
        if (clip == null) return null;
        Touch("clip:" + path, clip, path);
        if (runtime.Services.Get<IAudioDevice>() is not (null or ClockedAudioDevice)) clip.Prefetch();
        return clip;
    }

    /// <summary>Records that the current scene uses an asset loaded elsewhere (a texture).</summary>
    public void Track(string key, object asset) => Touch(key, asset, null);

    public void Dispose()
    {
        runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        runtime.FrameEnded -= OnFrameEnded;
    }

    private void Touch(string key, object asset, string? clipPath)
    {
        if (!entries.TryGetValue(key, out var e)) entries[key] = e = new Entry { Asset = asset, ClipPath = clipPath };
        e.Generation = generation;
        e.TouchedFrame = runtime.Time.frameCount;
    }

    private void OnSceneLoaded(Scene scene)
    {
        // The builder has already run and touched its assets with the old generation; they are re-marked below.
        generation++;
        sweepAtFrame = runtime.Time.frameCount + 1;
        foreach (var e in entries.Values) if (e.Generation == generation - 1 && e.TouchedFrame == runtime.Time.frameCount) e.Generation = generation;
    }

    private void OnFrameEnded()
    {
        if (sweepAtFrame < 0 || runtime.Time.frameCount < sweepAtFrame) return;
        sweepAtFrame = -1;
        List<string>? gone = null;
        foreach (var (key, e) in entries)
            if (e.Generation < generation) (gone ??= []).Add(key);
        if (gone == null) return;
        foreach (var key in gone)
        {
            var e = entries[key];
            entries.Remove(key);
            if (e.ClipPath != null) resources.Unload(e.ClipPath);
            else AssetReleased?.Invoke(key, e.Asset);
        }
        Log.Info($"Scene assets: freed {gone.Count} not used by {runtime.Scenes.Active.name}");
    }

    private sealed class Entry
    {
        public required object Asset;
        public int Generation;
        public int TouchedFrame;
        public string? ClipPath;
    }
}
