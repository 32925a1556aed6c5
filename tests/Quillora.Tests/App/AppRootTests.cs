/*
 * Runs the app headless to check the application root: one survives scene changes, it carries its
 * managers, and its values live as long as they should. The first two tests use AppFixture, whose
 * registered scenes each build a root. The last needs two runs over one data folder, so it
 * configures its own runtimes through GameApp.
 */
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Tests.Core;

namespace Quillora.Tests.App;

public sealed class AppRootTests
{
    [Fact]
    public void A_second_root_is_destroyed_at_creation_and_the_first_keeps_its_managers_and_state()
    {
        using var f = new AppFixture().Scene("A").Scene("B");
        f.Start("A");
        var root = f.Root;
        var settings = root.settingsManager;
        // The first call stores the default 0, which is then replaced by 3. A manager rebuilt by
        // scene B would answer 0 again.
        Assert.Equal(0, settings.GetOrInsertValue("mainSceneIndex", 0));
        settings.UpdateValue("mainSceneIndex", 3);

        // Scene B builds a root too, while the first is still alive; the steps afterwards give the
        // surplus one time to go.
        f.Runtime.Scenes.LoadSceneNow("B");
        f.Host.Step(2);

        Assert.Same(root, Singleton.Of(f.Runtime));
        Assert.Same(settings, Singleton.Of(f.Runtime)!.settingsManager);
        Assert.Equal(3, settings.GetOrInsertValue("mainSceneIndex", 0));
        var roots = f.Runtime.Scenes.AllRoots.Where(o => o.name == AppRoot.ObjectName && !o.IsDestroying).ToList();
        Assert.Same(root.gameObject, Assert.Single(roots));
        // The log shows that start-up ran once: the surplus root must end before it writes either
        // line.
        Assert.Equal(1, f.Lines.Count("Singleton::Awake"));
        Assert.Equal(1, f.Lines.Count("Language: FARSI"));
    }

    [Fact]
    public void The_root_carries_every_manager_and_the_sound_outputs_in_order()
    {
        using var f = new AppFixture(Language.ENGLISH).Scene("A");
        f.Start("A");
        var root = f.Root;
        Assert.Same(f.Catalog, root.gameSettings);
        Assert.NotNull(root.settingsManager);
        Assert.NotNull(root.sceneTransitionManager);
        Assert.Same(root.gameObject.GetComponent<SoundManager>(), root.soundManager);
        Assert.Same(root.gameObject.GetComponent<AdManager>(), root.adManager);
        Assert.Same(root.gameObject.GetComponent<AnalyticsManager>(), root.analyticsManager);
        // Effect, music, looping, sequential; the music source does not loop, the playlist moves on instead.
        Assert.Equal([false, false, true, false], root.gameObject.GetComponents<AudioSource>().Select(s => s.loop));
        Assert.True(f.Runtime.Services.Get<IDevice>()!.KeepScreenAwake);
        Assert.True(f.Lines.Contains("Language: ENGLISH"));
        // The decks were built at start.
        Assert.Contains(root.settingsManager.GetRandomLetter(), f.Catalog.GetAlphabetLetters());
    }

    [Fact]
    public void Saved_values_persist_under_game_underscore_name_and_run_values_end_with_the_run()
    {
        using var owned = new OwnedFolder("quillora-saved-");
        var dir = owned.Combine("data");
        using var log = new LogCapture();
        // Each call is a complete run with a new Runtime over the same folder, so only what was
        // written to disk can pass from one to the next.
        SettingsManager Run()
        {
            var rt = owned.Owns(new Runtime());
            GameApp.Configure(rt, new GameOptions { DataDir = dir, Edition = "english" });
            var host = new HeadlessHost(1920, 1080, rt);
            rt.Scenes.Register("A", _ => AppRoot.Build(rt));
            rt.Scenes.LoadSceneNow("A");
            host.Step(2);
            return Singleton.Of(rt)!.settingsManager;
        }

        var first = Run();
        Assert.Equal(0, first.GetSavedValue("NinjaScene", "Highscore", 0));
        first.SetSavedValue("NinjaScene", "Highscore", 42);
        first.UpdateValue("mainSceneIndex", 3);
        // Read through the profile's own preferences before the second run starts, so the value
        // must be stored by then. The key joins scene and name with an underscore.
        Assert.Equal(42, Quillora.Profiles.ProfileStore.Open(new DataPaths(dir)).Current!.OpenPreferences().GetInt("NinjaScene_Highscore"));

        var second = Run();
        // The saved 42 returns, while the run value 3 is gone and the lookup falls back to its
        // default 0.
        Assert.Equal(42, second.GetSavedValue("NinjaScene", "Highscore", 0));
        Assert.Equal(0, second.GetOrInsertValue("mainSceneIndex", 0));
    }
}
