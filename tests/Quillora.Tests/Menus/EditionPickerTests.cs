/*
 * Follows the choice of edition from the settings file to the first scene, through a touch on the
 * picker and through a switch in a running game. Each test has a data folder of its own, and the
 * settings file in it is what carries the choice from one start to the next: EditionChoice stores
 * it and GameApp.Configure reads it. Configure returns the name of the first scene without loading
 * it, so a test that needs the scene loads it afterwards or lets the autoplayer run it.
 */
using System.Text.Json.Nodes;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Menus.Editions;
using Quillora.Tests.Core;

namespace Quillora.Tests.Menus;

public sealed class EditionPickerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so neither the folder
    /// nor the captured log carries over between cases.
    /// </summary>
    private readonly OwnedFolder folder = new("quillora-picker-");
    private readonly LogCapture log = new();

    private string dir => folder.Path;

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private string SettingsFile => Path.Combine(dir, GameApp.SettingsFileName);

    private void WriteSettings(string? text)
    {
        // Null stands for a player who has never stored anything: no file is written.
        if (text == null) return;
        Directory.CreateDirectory(dir);
        File.WriteAllText(SettingsFile, text);
    }

    /// <summary>
    /// An unknown edition and broken JSON both count as no choice and lead to the picker. Headless
    /// and autoplay runs go to the menu even without a choice.
    /// </summary>
    public static TheoryData<string, string?, string> FirstScenes => new()
    {
        // how the game is started, settings.json, the first scene
        { "window", null, EditionPickerScene.Name },
        { "window", "{\"edition\": \"english\"}", SceneNames.MainScene },
        { "window", "{\"edition\": \"klingon\"}", EditionPickerScene.Name },
        { "window", "{", EditionPickerScene.Name },
        { "window --edition arabic", null, SceneNames.MainScene },
        { "window --scene LetterSelectionScene", null, SceneNames.LetterSelectionScene },
        { "headless", null, SceneNames.MainScene },
        { "autoplay", null, SceneNames.MainScene },
    };

    [Theory]
    [MemberData(nameof(FirstScenes))]
    public void Only_a_window_run_with_no_edition_chosen_opens_on_the_picker(string start, string? settings, string expected)
    {
        WriteSettings(settings);
        // Starts from the defaults, and each matching word in the start text changes one option on
        // a copy; plain "window" matches none and keeps them.
        var options = new GameOptions { DataDir = dir };
        if (start.Contains("--edition arabic", StringComparison.Ordinal)) options = options with { Edition = "arabic" };
        if (start.Contains("--scene", StringComparison.Ordinal)) options = options with { Scene = SceneNames.LetterSelectionScene };
        if (start == "headless") options = options with { Headless = true };
        if (start == "autoplay") options = options with { Autoplay = SceneNames.MainScene };

        Assert.Equal(expected, GameApp.Configure(folder.Owns(new Runtime()), options));
    }

    [Theory]
    [InlineData(0, "farsi", Language.FARSI)]
    [InlineData(1, "arabic", Language.ARABIC)]
    [InlineData(2, "english", Language.ENGLISH)]
    public void A_touched_card_speaks_its_name_stores_the_choice_beside_other_settings_and_opens_that_menu(int card, string edition, Language language)
    {
        // Another part's setting with no edition yet: the picker shows, and the setting survives the choice.
        WriteSettings("{\"music\": false}");
        var host = folder.Owns(new HeadlessHost());
        var audio = new RecordingAudioDevice(host.Runtime.Time);
        host.Runtime.Services.Set<IAudioDevice>(audio);
        var first = GameApp.Configure(host.Runtime, new GameOptions { DataDir = dir });
        host.Runtime.Scenes.LoadSceneNow(first);
        host.Step();
        var cards = host.Runtime.Scenes.Active.FindAll<EditionCardView>().ToList();
        // The order matters to the test data: the card index in each case picks the edition from
        // this list.
        Assert.Equal(["farsi", "arabic", "english"], cards.Select(c => c.card.Edition));

        // The touch after this one goes to the next card, wrapping round, so card 2 is followed by
        // card 0.
        host.TapCanvas(NavigationButtons.CanvasCentre(cards[card]));
        // A second touch while the name is said changes nothing.
        host.TapCanvas(NavigationButtons.CanvasCentre(cards[(card + 1) % 3]));
        // Long enough for the chosen card to grow and the others to fade, but before the menu
        // replaces the picker.
        host.Step(12);
        // A single clip in the whole list shows that the second touch did not speak as well.
        Assert.Equal(["edition"], audio.ClipNames);
        Assert.True(cards[card].transform.localScale.X > 1.05f, "the chosen card pops");
        Assert.All(cards.Where((_, i) => i != card), c => Assert.True(c.group!.alpha < 1f, "the other cards step back"));

        Assert.True(host.StepUntil(() => host.Runtime.Scenes.Active.name == SceneNames.MainScene, 5f), "the menu never opened");
        host.Step();
        var env = AppEnvironment.Of(host.Runtime)!;
        Assert.Equal(edition, env.Edition);
        Assert.Equal(language, Singleton.Of(host.Runtime)!.gameSettings.language);
        // The file is parsed directly, because the "music" entry has to be seen next to the new
        // edition: storing must merge into the file and not replace it.
        var stored = JsonNode.Parse(File.ReadAllText(SettingsFile))!.AsObject();
        Assert.Equal(edition, (string?)stored["edition"]);
        Assert.False((bool)stored["music"]!);
        Assert.Equal(0, log.Sink.CountLevel(LogLevel.Error));

        // The next start goes straight to the chosen edition.
        Assert.Equal(SceneNames.MainScene, GameApp.Configure(folder.Owns(new Runtime()), new GameOptions { DataDir = dir }));
        Assert.Equal(edition, GameApp.EditionFromSettingsFile(dir));
    }

    [Fact]
    public void A_running_game_switches_edition_with_one_root_for_the_new_catalog()
    {
        // The world is given this test's folder for its data, so the edition it stores can be read
        // back through dir at the end.
        using var world = new MenuWorld("farsi", data: folder);
        var oldRoot = Singleton.Of(world.Runtime);

        Assert.True(EditionChoice.SwitchTo(world.Runtime, "english"));
        world.Settle();

        Assert.Equal(SceneNames.MainScene, world.ActiveName);
        var root = Singleton.Of(world.Runtime)!;
        Assert.NotSame(oldRoot, root);
        // A switch builds a new root for the new catalogue, and the old one has to be gone, or two
        // roots would answer for the game at once.
        Assert.True(oldRoot!.IsDestroyed);
        Assert.Equal(Language.ENGLISH, root.gameSettings.language);
        Assert.Single(world.Runtime.Scenes.AllRoots, r => r.name == AppRoot.ObjectName);
        Assert.Equal("english", GameApp.EditionFromSettingsFile(dir));
    }

    [Fact]
    public void The_picker_autoplay_switches_to_every_edition_in_turn_through_the_pointer()
    {
        var host = folder.Owns(new HeadlessHost());
        // The returned scene name is not needed, since the runner is told which scene to play.
        GameApp.Configure(host.Runtime, new GameOptions { DataDir = dir, Autoplay = EditionPickerScene.Name });
        var output = new StringWriter();

        // Three rounds mean one choice each, in card order, so the run ends on English whatever
        // edition it is started with.
        Assert.Equal(0, AutoplayRunner.Run(host, EditionPickerScene.Name, "farsi", 3, 60f, output));

        Assert.Equal("autoplay: EditionPickerScene farsi completed 3/3 errors 0", output.ToString().Trim());
        Assert.Equal(["Edition chosen: farsi", "Edition chosen: arabic", "Edition chosen: english"],
            log.Sink.Messages.Where(m => m.StartsWith("Edition chosen: ", StringComparison.Ordinal)));
        Assert.Equal(Language.ENGLISH, Singleton.Of(host.Runtime)!.gameSettings.language);
        // Three switches in a row must still leave one root.
        Assert.Single(host.Runtime.Scenes.AllRoots, r => r.name == AppRoot.ObjectName);
    }

    [Fact]
    public void An_unknown_edition_is_refused_and_a_damaged_file_is_written_anew()
    {
        // A refused edition returns false and must not even create the settings file.
        Assert.False(EditionChoice.Store(dir, "klingon"));
        Assert.False(File.Exists(SettingsFile));
        Assert.Contains("EditionChoice: unknown edition 'klingon'", log.Sink.Messages);

        // JSON cut off in the middle. Storing logs a warning about it, then writes a fresh file
        // that can be read again.
        WriteSettings("{\"edition\": ");
        Assert.True(EditionChoice.Store(dir, "arabic"));
        Assert.Equal("arabic", GameApp.EditionFromSettingsFile(dir));
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith(GameApp.SettingsFileName + " could not be read", StringComparison.Ordinal));
    }
}
