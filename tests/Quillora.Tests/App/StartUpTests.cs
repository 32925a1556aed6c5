/*
 * Exercises GameApp.Configure: which edition and first scene it chooses, what it does to saved
 * values, and what it returns when the catalog cannot be used. A test first writes preferences,
 * settings or content into a data folder of its own, then calls Launch, and finally inspects the
 * returned scene name and the AppEnvironment registered on the runtime. Seeding has to precede
 * Launch, since Configure reads those files during the start.
 */
using System.Text.Json.Nodes;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Tests.Core;

namespace Quillora.Tests.App;

public sealed class StartUpTests : IDisposable
{
    private readonly OwnedFolder folder = new("quillora-start-");
    private readonly LogCapture log = new();



    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    // Not made yet: a start makes the data folder it needs.
    private string dir => folder.Combine("data");

    private DataPaths Paths => new(dir);

    /// <summary>
    /// Replaces whatever DataDir the options carry, so a test cannot reach real saved data. Only
    /// the name of the first scene comes back; nothing is loaded until a test asks for it.
    /// </summary>
    private (Runtime Runtime, string First) Launch(GameOptions options, string? contentRoot = null)
    {
        var rt = folder.Owns(new Runtime());
        var first = GameApp.Configure(rt, options with { DataDir = dir }, contentRoot);
        return (rt, first);
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void A_start_resets_the_current_letter_and_form_and_keeps_the_other_saved_values(string edition)
    {
        // 5 and 1 are non-zero so that the reset shows, while 42 stands for a value the start must
        // leave alone.
        var stored = Paths.OpenPreferences();
        stored.SetInt("CurrentLetter", 5);
        stored.SetInt("CurrentLetterMode", 1);
        stored.SetInt("NinjaScene_Highscore", 42);

        var (rt, first) = Launch(new GameOptions { Edition = edition });

        var env = AppEnvironment.Of(rt)!;
        Assert.Equal(edition, env.Edition);
        Assert.Equal(Letter.ALEF, env.Catalog.GetCurrentLetterPref());
        Assert.Equal(LetterMode.ISOLATED, env.Catalog.GetCurrentLetterModePref());
        // Written through to the child's file (the saved values of before profiles moved there), so the next start reads 0 too.
        var reread = env.Child!.OpenPreferences();
        // The fallback of -1 tells a written 0 from an absent key, which would otherwise look the
        // same.
        Assert.Equal(0, reread.GetInt("CurrentLetter", -1));
        Assert.Equal(0, reread.GetInt("CurrentLetterMode", -1));
        Assert.Equal(42, reread.GetInt("NinjaScene_Highscore"));
        Assert.Equal(GameApp.DefaultScene, first);
    }

    /// <summary>
    /// The columns are the command-line edition, the settings file's text and the expected edition.
    /// With "arabic" and a file saying "english", the option wins. An unknown name, malformed JSON
    /// and a JSON array instead of an object each end in farsi.
    /// </summary>
    [Theory]
    [InlineData(null, null, "farsi")]
    [InlineData(null, """{"edition": "english"}""", "english")]
    [InlineData("arabic", """{"edition": "english"}""", "arabic")]
    [InlineData(null, """{"edition": "klingon"}""", "farsi")]
    [InlineData(null, "{ not json", "farsi")]
    [InlineData(null, """["english"]""", "farsi")]
    public void The_edition_comes_from_the_command_line_then_the_settings_file_then_farsi(string? option, string? settingsFile, string expected)
    {
        if (settingsFile != null)
        {
            Directory.CreateDirectory(Paths.ConfigDir);
            File.WriteAllText(Path.Combine(Paths.ConfigDir, GameApp.SettingsFileName), settingsFile);
        }
        var (rt, _) = Launch(new GameOptions { Edition = option });
        Assert.Equal(expected, AppEnvironment.Of(rt)!.Edition);
        // Comparing the catalog's language as well catches a start that records one edition but
        // loads another's letters.
        Assert.Equal(GameApp.LanguageOf(expected), AppEnvironment.Of(rt)!.Catalog.language);
    }

    [Fact]
    public void Reset_progress_forgets_saved_values_before_the_start()
    {
        Paths.OpenPreferences().SetInt("NinjaScene_Highscore", 42);
        var (rt, _) = Launch(new GameOptions { ResetProgress = true });
        // 0 is what GetInt gives for an absent key, so a surviving 42 would fail here.
        Assert.Equal(0, AppEnvironment.Of(rt)!.Preferences.GetInt("NinjaScene_Highscore"));
    }

    [Fact]
    public void Scene_option_picks_the_first_scene()
    {
        var (_, first) = Launch(new GameOptions { Scene = "LetterSelectionScene" });
        Assert.Equal("LetterSelectionScene", first);
    }

    [Fact]
    public void An_unknown_scene_comes_back_before_the_player_s_data_is_touched()
    {
        var (rt, first) = Launch(new GameOptions { Scene = "NoSuchScene" });
        Assert.Equal("NoSuchScene", first);
        Assert.Null(AppEnvironment.Of(rt));
        // A missing folder or one without files both pass. The existence test comes first because
        // enumerating a folder that does not exist throws.
        Assert.False(Directory.Exists(dir) && Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Any());
    }

    /// <summary>
    /// The first text breaks off and cannot be parsed; the second is valid JSON whose content
    /// breaks a rule, so both kinds of failure are covered.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCatalogs => new()
    {
        // name, catalog text, a problem the screen must show
        { "malformed", "{ \"language\": 0, ", "$" },
        { "duplicate letter", DuplicateFirstLetter(), "LetterSettings" },
    };

    private static string DuplicateFirstLetter()
    {
        var node = JsonNode.Parse(TestContent.CatalogBytes(Language.FARSI))!;
        var letters = node["LetterSettings"]!.AsArray();
        // The clone is required: a JsonNode that already has a parent cannot be added to an array
        // again.
        letters.Add(letters[0]!.DeepClone());
        return node.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(BrokenCatalogs))]
    public void An_unusable_catalog_opens_a_plain_error_screen_naming_the_file(string name, string catalogText, string shownProblem)
    {
        _ = name;
        var content = Path.Combine(dir, "content");
        // Only the farsi catalog is written, because Launch is given no edition and falls back to
        // farsi.
        Directory.CreateDirectory(Path.Combine(content, "editions"));
        File.WriteAllText(Path.Combine(content, "editions", "farsi.json"), catalogText);

        var (rt, first) = Launch(new GameOptions { Scene = "MainScene" }, content);

        Assert.Equal(ContentErrorScene.Name, first);
        Assert.Null(AppEnvironment.Of(rt));
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("editions/farsi.json", StringComparison.Ordinal));
        var host = new HeadlessHost(1920, 1080, rt);
        // Configure has only named the scene, so the test loads it and steps a few frames before
        // reading its text.
        rt.Scenes.LoadSceneNow(first);
        host.Step(3);
        var details = rt.Scenes.Active.Find("ContentError/Details")!.GetComponent<RtlText>()!;
        Assert.Contains("editions/farsi.json", details.text, StringComparison.Ordinal);
        Assert.Contains(shownProblem, details.text, StringComparison.Ordinal);
        // The error screen has to work without an AppEnvironment, since none was registered.
        Assert.Equal(0, rt.ExceptionCount);

        // The close button ends the run.
        host.TapCanvas(new(0, -300));
        host.Step(2);
        Assert.True(rt.QuitRequested);
    }
}
