/*
 * Starts several complete runs in one process and checks that they do not leak into each other,
 * and that a seed fixes what an autoplay does. Launch and Play each give a run its own Runtime,
 * HeadlessHost and data folder under the shared dir. The first test keeps two runs alive at once
 * and steps them in turn; the second plays runs one after another and compares their records.
 */
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Tests.Core;

namespace Quillora.Tests.App;

public sealed class OneRunOneContextTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder,
    /// removed through Dispose.
    /// </summary>
    private readonly OwnedFolder dir = new("quillora-runs-");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The data folder is named after the edition, which lets a test prepare files such as
    /// farsi/overrides before launching. Two launches of one edition in a test would share that
    /// folder.
    /// </summary>
    private (Runtime Runtime, HeadlessHost Host) Launch(string edition, int seed = 7)
    {
        var rt = dir.Owns(new Runtime());
        var host = new HeadlessHost(1920, 1080, rt);
        // Configure comes first because it returns the name of the scene to load.
        var first = GameApp.Configure(rt, new GameOptions { Edition = edition, DataDir = Path.Combine(dir, edition), Seed = seed });
        rt.Scenes.LoadSceneNow(first);
        return (rt, host);
    }

    [Fact]
    public void Two_hosts_in_one_process_see_only_their_own_edition_letter_catalog_preferences_and_content()
    {
        using var log = new LogCapture();
        // A parent's replacement sun, for the Farsi run only.
        var overrides = Directory.CreateDirectory(Path.Combine(dir, "farsi", "overrides", "pictures")).FullName;
        // Written before the launch, so the picture is in place when the Farsi run first loads its
        // sun.
        File.WriteAllText(Path.Combine(overrides, "sun.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><rect width='10' height='10' fill='#0000ff'/></svg>");

        var (fa, faHost) = Launch("farsi");
        var (en, enHost) = Launch("english");
        // The runs take turns frame by frame, so state left behind by one would be met by the
        // other in its very next step.
        for (var i = 0; i < 30; i++)
        {
            faHost.Step();
            enHost.Step();
        }

        var faRoot = Singleton.Of(fa)!;
        var enRoot = Singleton.Of(en)!;
        Assert.NotSame(faRoot, enRoot);
        Assert.Equal(Language.FARSI, faRoot.gameSettings.language);
        Assert.Equal(Language.ENGLISH, enRoot.gameSettings.language);
        Assert.Same(AppEnvironment.Of(fa)!.Catalog, faRoot.gameSettings);
        Assert.Same(AppEnvironment.Of(en)!.Catalog, enRoot.gameSettings);

        // The current letter, saved values and run values of one run do not reach the other.
        faRoot.gameSettings.SetCurrentLetterPref(Letter.PE);
        // Both letters are set before either is read back. A shared slot would give ENG_C for
        // both, and the Farsi check would fail.
        enRoot.gameSettings.SetCurrentLetterPref(Letter.ENG_C);
        faRoot.settingsManager.SetSavedValue("NinjaScene", "Highscore", 12);
        faRoot.settingsManager.UpdateValue("mainSceneIndex", 2);
        Assert.Equal(Letter.PE, faRoot.gameSettings.GetCurrentLetterPref());
        Assert.Equal(Letter.ENG_C, enRoot.gameSettings.GetCurrentLetterPref());
        Assert.Equal(0, enRoot.settingsManager.GetSavedValue("NinjaScene", "Highscore", 0));
        Assert.Equal(0, enRoot.settingsManager.GetOrInsertValue("mainSceneIndex", 0));
        Assert.Contains(enRoot.settingsManager.GetRandomLetter(), enRoot.gameSettings.GetAlphabetLetters());
        Assert.DoesNotContain(Letter.ENG_C, faRoot.gameSettings.GetAlphabetLetters());

        // Each run's pictures come from its own content: the override shows in the Farsi run only.
        static uint FirstInk(Runtime rt, string name)
        {
            // The run is made current before its scene is searched, since the other host was the
            // last to step. The first fully opaque pixel then stands for the picture's colour.
            rt.MakeCurrent();
            return rt.Scenes.Active.FindAll<SpriteRenderer>().First(r => r.gameObject.name == name).sprite!.Texture.Pixels.First(p => p >> 24 == 255);
        }
        // Pixels are packed as alpha, blue, green, red from the top byte down, so the override's
        // #0000ff reads as 0xFFFF0000.
        Assert.Equal(0xFFFF0000u, FirstInk(fa, "Sun"));
        Assert.NotEqual(0xFFFF0000u, FirstInk(en, "Sun"));

        // Both menus still answer the pointer after the other stepped.
        Assert.Equal(MainScene.Name, fa.Scenes.Active.name);
        Assert.Equal(MainScene.Name, en.Scenes.Active.name);
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("LetterTracingScene", "farsi")]
    [InlineData("MainScene", "arabic")]
    // Their next pictures are drawn on the worker: however far it has got, the run decides the same.
    [InlineData("DrawingScene", "english")]
    [InlineData("LineupScene", "farsi")]
    [InlineData("BalloonScene", "arabic")]
    [InlineData("WordToPicScene", "farsi")]
    [InlineData("MemoryScene", "english")]
    public void One_seed_replays_every_decision_of_an_autoplay(string scene, string edition)
    {
        // Returns a run's record as text. Its log capture ends with the call, so each run's lines
        // stay apart.
        List<string> Play(int seed)
        {
            using var log = new LogCapture();
            var rt = dir.Owns(new Runtime());
            var host = new HeadlessHost(1920, 1080, rt);
            // The random part of the folder name gives even a repeated seed an empty data folder;
            // otherwise progress saved by the first run could change the second.
            GameApp.Configure(rt, new GameOptions { Edition = edition, DataDir = Path.Combine(dir, "seed-" + seed + "-" + Guid.NewGuid().ToString("N")), Seed = seed, Autoplay = scene });
            Assert.Equal(0, AutoplayRunner.Run(host, scene, edition, 2, 120f, TextWriter.Null));
            // What was logged, then what the letter deck would serve next.
            var settings = Singleton.Of(rt)!.settingsManager;
            // Ten further letters are drawn after the run, so a difference in the deck's state
            // shows even when the logs agree.
            return [.. log.Sink.Messages, .. Enumerable.Range(0, 10).Select(_ => settings.GetRandomLetter().ToString())];
        }

        var first = Play(11);
        var again = Play(11);
        Assert.Equal(first, again);
        // A different seed must give a different record; without this, a run that ignored its seed
        // would pass the comparison above.
        Assert.NotEqual(first, Play(12));
    }
}
