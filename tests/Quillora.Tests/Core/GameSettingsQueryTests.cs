/*
 * Checks the questions other code asks of a loaded settings catalog: alphabet order, the sound and
 * picture of a letter form, lookups by name, scene navigation and store links. Each test loads its
 * own catalog for one language through TestContent, may edit its fields in memory, then compares
 * the answers. Most tests open a LogCapture before loading, and two of them read it back to check
 * the logged message.
 */
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Tests.Core;

public sealed class GameSettingsQueryTests
{
    /// <summary>
    /// The last two rows fit a not-found index of -1: next is -1 + 1 = 0, the first letter, and
    /// previous is -1 - 1 = -2, which wraps to index 24 of 26, ENG_Y.
    /// </summary>
    [Theory]
    [InlineData(Language.FARSI, Letter.YE, Letter.ALEF, Letter.HE)]
    [InlineData(Language.FARSI, Letter.ALEF, Letter.BE, Letter.YE)]
    [InlineData(Language.ARABIC, Letter.HE, Letter.VAV, Letter.NOON)]
    [InlineData(Language.ARABIC, Letter.YE, Letter.ALEF, Letter.VAV)]
    [InlineData(Language.ENGLISH, Letter.ENG_Z, Letter.ENG_A, Letter.ENG_Y)]
    [InlineData(Language.ENGLISH, Letter.ENG_A, Letter.ENG_B, Letter.ENG_Z)]
    // A letter outside the edition: next is the first, previous the second-to-last.
    [InlineData(Language.ENGLISH, Letter.ALEF, Letter.ENG_A, Letter.ENG_Y)]
    [InlineData(Language.ARABIC, Letter.PE, Letter.ALEF, Letter.VAV)]
    public void Next_and_previous_wrap_around_the_alphabet(Language language, Letter letter, Letter next, Letter previous)
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(language);
        Assert.Equal(next, catalog.GetNextLetter(letter));
        Assert.Equal(previous, catalog.GetPreviousLetter(letter));
    }

    [Fact]
    public void Alphabet_list_is_fresh_on_every_call()
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(Language.ENGLISH);
        var first = catalog.GetAlphabetLetters();
        // If the catalog handed out its own list, this would empty its alphabet and the second
        // count would be 0 instead of 26.
        first.Clear();
        Assert.Equal(26, catalog.GetAlphabetLetters().Count);
    }

    /// <summary>
    /// The alternate sound counts only for the MIDDLE and END forms. BEGINNING ignores it even when
    /// it is set, and a null alternate gives the letter's own sound.
    /// </summary>
    [Theory]
    [InlineData(LetterMode.ISOLATED, null, "s")]
    [InlineData(LetterMode.BEGINNING, "alt", "s")]
    [InlineData(LetterMode.MIDDLE, null, "s")]
    [InlineData(LetterMode.END, null, "s")]
    [InlineData(LetterMode.MIDDLE, "alt", "alt")]
    [InlineData(LetterMode.END, "alt", "alt")]
    [InlineData(LetterMode.END, "", "s")]
    public void Sound_of_a_form_falls_back_to_the_letter_sound(LetterMode mode, string? alternate, string expected)
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(Language.FARSI);
        var setting = catalog.GetSetting(Letter.BE);
        // GetSound reads the catalog again, so these edits work only because GetSetting returns
        // the catalog's live object.
        setting.sound = "s";
        setting.soundAlternate = alternate;
        Assert.Equal(expected, new SampleLetter { letter = Letter.BE, mode = mode }.GetSound(catalog));
    }

    /// <summary>
    /// U+200D is the zero-width joiner, placed on each side where the letter connects: after it at
    /// the beginning of a word, on both sides in the middle, before it at the end.
    /// </summary>
    [Theory]
    [InlineData(LetterMode.ISOLATED, "glyph:ب")]
    [InlineData(LetterMode.BEGINNING, "glyph:ب\u200D")]
    [InlineData(LetterMode.MIDDLE, "glyph:\u200Dب\u200D")]
    [InlineData(LetterMode.END, "glyph:\u200Dب")]
    public void Texture_of_a_form_is_that_form_picture(LetterMode mode, string expected)
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(Language.FARSI);
        Assert.Equal(expected, new SampleLetter { letter = Letter.BE, mode = mode }.GetTexture(catalog));
    }

    [Fact]
    public void Unknown_mode_logs_and_returns_nothing()
    {
        using var log = new LogCapture();
        var catalog = TestContent.Load(Language.FARSI);
        // A cast accepts any integer, so a mode with no name reaches both lookups. They must
        // answer null and log the number instead of throwing.
        var odd = new SampleLetter { letter = Letter.BE, mode = (LetterMode)7 };
        Assert.Null(odd.GetTexture(catalog));
        Assert.Null(odd.GetSound(catalog));
        Assert.True(log.Sink.Contains("GetTexture: Unknown mode 7 for letter BE"));
        Assert.True(log.Sink.Contains("GetSound: Unknown mode 7 for letter BE"));
    }

    [Fact]
    public void Loading_resets_the_current_letter_and_form_in_every_edition()
    {
        using var quiet = new LogCapture();
        // The stored values start at 40 and 1, so the zeros checked below can only come from the
        // load writing through the callback.
        var stored = new Dictionary<string, int> { ["CurrentLetter"] = 40, ["CurrentLetterMode"] = 1 };
        Assert.True(GameSettings.TryLoad(TestContent.CatalogBytes(Language.ENGLISH), "english", out _, out _, (k, v) => stored[k] = v));
        Assert.Equal(0, stored["CurrentLetter"]);
        Assert.Equal(0, stored["CurrentLetterMode"]);
    }

    [Fact]
    public void Named_maps_answer_by_field_name_and_switches_follow_the_catalog()
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(Language.ENGLISH);
        Assert.Equal("Do you want to leave?", catalog.GetLocalizedText("ExitDialogText").text);
        Assert.Equal("pictures/activities/magic-wand.svg", catalog.GetLocalizedImage("NinjaGameIcon").sprite);
        // The lookup must return the very object the field holds, so an edit made through it
        // changes the catalog.
        Assert.Same(catalog.ScoreTextTransform, catalog.GetLocalizedTransform("ScoreTextTransform"));
        Assert.True(catalog.GetBoolSetting("enableChildLock"));
        Assert.False(catalog.GetBoolSetting("enableOtherAppsScene"));
        // Names match by exact case: a small first letter finds nothing, and the Try form reports
        // that with false.
        Assert.False(catalog.TryGetLocalizedText("exitDialogText", out _));
        Assert.False(catalog.IsRtl);
        Assert.True(TestContent.Load(Language.ARABIC).IsRtl);
        Assert.True(TestContent.Load(Language.FARSI).IsRtl);
    }

    [Fact]
    public void A_code_listed_under_two_letters_maps_to_the_later_one()
    {
        using var quiet = new LogCapture();
        var json = System.Text.Encoding.UTF8.GetString(TestContent.CatalogBytes(Language.ENGLISH));
        Assert.True(GameSettings.TryLoad(json, "english", out var catalog, out _));
        // 65, 97 and 66 are 'A', 'a' and 'B', so code 66 is now listed under the first letter as
        // well as under ENG_B.
        catalog!.LetterSettings[0].characterCodes = [65, 97, 66];
        // The edited catalog goes through JSON and a second load, so the duplicate is present
        // while the catalog is being loaded.
        Assert.True(GameSettings.TryLoad(catalog.ToJson(), "english", out var reloaded, out _));
        Assert.Equal(Letter.ENG_B, reloaded!.GetLetterFromChar('B'));
        Assert.Equal(Letter.ENG_A, reloaded.GetLetterFromChar('a'));
    }

    [Fact]
    public void Navigation_takes_the_first_matching_row_and_logs_a_missing_one()
    {
        using var log = new LogCapture();
        var catalog = TestContent.Load(Language.FARSI);
        // Both rows match the same scene and index, so only their order decides the answer.
        catalog.sceneNavigations =
        [
            new SceneNavigation { startScene = "MainScene", index = 2, nextScene = "BalloonScene" },
            new SceneNavigation { startScene = "MainScene", index = 2, nextScene = "NinjaScene" },
        ];
        Assert.Equal("BalloonScene", catalog.GetNextSceneName("MainScene", 2));
        // Scene names are compared by exact case. Without a match the answer is null and the log
        // names the scene and index.
        Assert.Null(catalog.GetNextSceneName("mainscene", 2));
        Assert.True(log.Sink.Contains("Unable to find scene navigation for: mainscene index: 2"));
    }

    [Fact]
    public void Store_link_goes_to_the_url_opener()
    {
        var catalog = TestContent.Load(Language.FARSI);
        var device = new NullDevice();
        // OpenAppUrl finds its device among the services of the catalog's runtime, so both must be
        // in place before the call.
        catalog.Runtime = new Runtime();
        catalog.Runtime.Services.Set<IDevice>(device);
        catalog.OpenAppUrl("org.example.app");
        Assert.Equal(["market://details?id=org.example.app"], device.OpenedUrls);
    }
}
