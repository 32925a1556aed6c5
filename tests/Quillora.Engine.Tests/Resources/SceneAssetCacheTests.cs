/*
 * Pins down how long assets loaded through SceneAssetCache live: one used by a scene survives the
 * change only if the next scene asks for it too, while one already loaded straight from
 * ContentResources is left alone. The tests register scene builders that load through the cache,
 * then switch scenes and step a HeadlessHost so that building, starting and freeing take place.
 * The last test covers decoding: a clip knows its length before it holds samples.
 */
namespace Quillora.Engine.Tests.Resources;

public class SceneAssetCacheTests
{
    [Fact]
    public void LoadingASceneFreesWhatOnlyThePreviousSceneUsed()
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        foreach (var n in new[] { "a", "b", "c", "kept" }) ContentResourcesTests.WriteClip(dir.Combine("content", "sounds", n + ".wav"), 0.1f);
        var host = new HeadlessHost();
        var res = new ContentResources(dir.Combine("content"));
        using var cache = new SceneAssetCache(host.Runtime, res);
        // Loaded from res before any scene exists. The first scene asks the cache for it as well,
        // yet that must not hand its lifetime to the scene.
        var kept = res.LoadClip("sounds/kept")!;
        AudioClip? a = null, b = null, bInSecond = null, c = null;
        var picture = new object();
        object? releasedPicture = null;
        cache.AssetReleased += (_, asset) => releasedPicture = asset;

        // Each asset has its own fate: a is used here only, b again in the second scene, kept was
        // loaded earlier, and picture is a plain object tracked under a key, which shows that the
        // cache is not limited to clips.
        host.Runtime.Scenes.Register("First", _ => { a = cache.LoadClip("sounds/a"); b = cache.LoadClip("sounds/b"); cache.LoadClip("sounds/kept"); cache.Track("tex:sky", picture); });
        host.Runtime.Scenes.Register("Second", _ => bInSecond = cache.LoadClip("sounds/b"));
        host.Runtime.Scenes.LoadSceneNow("First");
        host.Step(3);
        Assert.False(a!.IsReleased);

        host.Runtime.Scenes.LoadScene("Second");
        host.Step(3);
        Assert.True(a.IsReleased);
        Assert.Equal(0, a.MemoryBytes);
        Assert.Same(picture, releasedPicture);
        Assert.False(b!.IsReleased);
        Assert.Same(b, bInSecond);
        Assert.False(kept.IsReleased); // loaded for the whole run
        // A freed name must be loadable again, so the cache may not hold on to the fact that it
        // was released.
        c = cache.LoadClip("sounds/a");
        Assert.True(c!.length > 0);
        Assert.Empty(log.Errors);
    }

    /// <summary>Loads a clip when its scene starts, not while the scene is built.</summary>
    private sealed class LoadsOnStart : Component
    {
        public SceneAssetCache? cache;
        public AudioClip? clip;

        /// <summary>
        /// Needs cache to be set before the component starts, which the object initializer at its
        /// creation takes care of.
        /// </summary>
        protected internal override void Start() => clip = cache!.LoadClip("sounds/shared");
    }

    [Fact]
    public void AClipTheNextSceneLoadsInItsStartIsNotFreedBeforeThatStart()
    {
        using var dir = new OwnedFolder();
        ContentResourcesTests.WriteClip(dir.Combine("content", "sounds", "shared.wav"), 0.1f);
        var host = new HeadlessHost();
        var res = new ContentResources(dir.Combine("content"));
        using var cache = new SceneAssetCache(host.Runtime, res);
        AudioClip? first = null;
        LoadsOnStart? loader = null;
        host.Runtime.Scenes.Register("First", _ => first = cache.LoadClip("sounds/shared"));
        // The builder only adds the component, so when the scene has been built nothing has asked
        // for the clip yet. Freeing unused assets at that point would release it one step too
        // early.
        host.Runtime.Scenes.Register("Second", _ => loader = new GameObject(host.Runtime, "Loader").AddComponent(new LoadsOnStart { cache = cache }));
        host.Runtime.Scenes.LoadSceneNow("First");
        host.Step(3);

        // Asked for during a frame, as a button does: the scene is built at that frame's end and starts on the next.
        host.Runtime.Scenes.LoadScene("Second");
        host.Step(3);
        // The same instance, not merely an equal clip: a free followed by a reload would give
        // another object and fail here.
        Assert.Same(first, loader!.clip);
        Assert.False(first!.IsReleased);
        Assert.True(first.length > 0);
        Assert.Contains("clip:sounds/shared", cache.Tracked);
    }

    [Fact]
    public void A_scene_clip_is_decoded_only_when_a_device_that_needs_its_samples_plays_it()
    {
        using var dir = new OwnedFolder();
        // A real Ogg file is needed because WriteClip can only produce WAV data. The test
        // therefore depends on a content folder being found above the test program.
        var shipped = Path.Combine(ContentResources.LocateContentRoot()!, "sounds", "sfx", "pair_found.ogg");
        Directory.CreateDirectory(dir.Combine("content", "sounds"));
        File.Copy(shipped, dir.Combine("content", "sounds", "voice.ogg"));
        // Decoded in full at once, as the reference for both the length and the sample count.
        var whole = AudioClip.LoadOgg(shipped);
        foreach (var recording in new[] { false, true })
        {
            var host = new HeadlessHost();
            IAudioDevice device = recording ? new RecordingAudioDevice(host.Runtime.Time) : new SilentAudioDevice(host.Runtime.Time);
            host.Runtime.Services.Set(device);
            using var cache = new SceneAssetCache(host.Runtime, new ContentResources(dir.Combine("content")));
            AudioClip? clip = null;
            host.Runtime.Scenes.Register("First", _ => clip = cache.LoadClip("sounds/voice"));
            host.Runtime.Scenes.LoadSceneNow("First");
            var source = new GameObject(host.Runtime, "voice").AddComponent<AudioSource>();
            Assert.Equal(whole.length, clip!.length);
            // The length already matches while no sample is held, so it must come from the file
            // without a full decode being kept.
            Assert.True(clip.Samples.IsEmpty);

            source.PlayOneShot(clip);
            host.Step();
            // The silent device times the clip by its length; the recording one (as a real device) decodes it.
            Assert.Equal(recording ? whole.Samples.Length : 0, clip.Samples.Length);
        }
    }
}
