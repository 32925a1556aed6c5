/*
 * Feeds GameSettings broken, minimal and randomly damaged catalogs and checks that a bad one comes
 * back as false with a list of problems instead of an exception. Some fixtures are inline JSON;
 * the duplicate-letter and corruption tests start from shipped catalogs taken through TestContent.
 * Problems in the JSON start with a path from $, while refusals of a file path are matched by
 * their message. Loading also writes to the log, so each test opens a LogCapture first.
 */
using System.Text;
using Quillora.Core;

namespace Quillora.Tests.Core;

public sealed class CatalogLoadingTests
{
    private static string English() => Encoding.UTF8.GetString(TestContent.CatalogBytes(Language.ENGLISH));

    [Fact]
    public void A_letter_listed_twice_is_reported_at_the_duplicate_and_refused()
    {
        using var log = new LogCapture();
        Assert.True(GameSettings.TryLoad(English(), "english", out var catalog, out _));
        // The shipped list starts A, B, C, D, so this turns index 3 from D into a second B; the
        // report must name index 3, not the first B at index 1.
        catalog!.LetterSettings[3].letter = Letter.ENG_B;
        Assert.False(GameSettings.TryLoad(catalog.ToJson(), "english", out var refused, out var problems));
        Assert.Null(refused);
        Assert.Equal("$.LetterSettings[3].letter: Duplicate letter ENG_B in LetterSettings at index 3", Assert.Single(problems));
        Assert.True(log.Sink.Contains("Duplicate letter ENG_B in LetterSettings at index 3"));
    }

    [Theory]
    [InlineData("""{"language":"KLINGON"}""", "$.language")]
    [InlineData("""{"language":"FARSI","LetterSettings":null}""", "$.LetterSettings")]
    [InlineData("""{"LetterSettings":[{"letter":"BE","letterText":null}]}""", "$.LetterSettings[0].letterText")]
    [InlineData("""{"LetterSettings":[null]}""", "$.LetterSettings[0]")]
    [InlineData("""{"LetterSettings":[{"letter":99}]}""", "$.LetterSettings[0].letter")]
    [InlineData("""{"LetterSettings":[{"letter":"BE","samples":[{"spelling":[{"letter":"BE","mode":"SIDEWAYS"}]}]}]}""", "$.LetterSettings[0].samples[0].spelling[0].mode")]
    [InlineData("""{"LetterSettings":[{"letter":"BE","samples":[null]}]}""", "$.LetterSettings[0].samples[0]")]
    [InlineData("""{"LetterSettings":[{"letter":"BE"}],"numberSettings":[{"number":1}]}""", "$.numberSettings[0].number")]
    [InlineData("""{"LetterSettings":[]}""", "$.LetterSettings")]
    [InlineData("""{"LetterSettings":[{"letter":"BE"}],"sceneNavigations":[null]}""", "$.sceneNavigations[0]")]
    [InlineData("""{"LetterSettings":[{"letter":"BE"}],"characterCodes":"x","cabinTextures":[1]}""", "$.cabinTextures[0]")]
    [InlineData("""{"LetterSettings":[{"letter":"BE","characterCodes":[1e99]}]}""", "$.LetterSettings[0].characterCodes[0]")]
    [InlineData("""[1,2,3]""", "$")]
    [InlineData("""null""", "$")]
    [InlineData("", "$")]
    [InlineData("""{"LetterSettings":[{"letter":"BE" """, "$.LetterSettings[0]")]
    public void Malformed_catalogs_are_refused_with_the_path_of_the_fault(string json, string path)
    {
        using var quiet = new LogCapture();
        Assert.False(GameSettings.TryLoad(json, "fixture", out var catalog, out var problems));
        Assert.Null(catalog);
        // The character after the path stops a near miss: $.LetterSettings does not accept a fault
        // at $.LetterSettings[0]. The dot form also accepts a fault in a member below the path.
        Assert.Contains(problems, p => p.StartsWith(path + ":", StringComparison.Ordinal) || p.StartsWith(path + ".", StringComparison.Ordinal));
    }

    [Fact]
    public void Minimal_catalog_loads_with_defaults()
    {
        using var quiet = new LogCapture();
        Assert.True(GameSettings.TryLoad("""{"language":"ARABIC","LetterSettings":[{"letter":"BE"},{"letter":"TE"}]}""", "fixture", out var catalog, out var problems),
            string.Join("\n", problems));
        // The next letter follows list order, so BE at index 0 leads to TE at index 1.
        Assert.Equal(Letter.TE, catalog!.GetNextLetter(Letter.BE));
        Assert.Null(catalog.GetSetting(Letter.BE).soundAlternate);
        Assert.Empty(catalog.sceneNavigations);
    }

    [Fact]
    public void A_catalog_saved_with_a_byte_order_mark_loads()
    {
        using var quiet = new LogCapture();
        // EF BB BF is the UTF-8 byte order mark. It goes in as raw bytes, so the byte overload has
        // to get past it before parsing.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. """{"language":"ARABIC","LetterSettings":[{"letter":"BE"}]}"""u8.ToArray()];
        Assert.True(GameSettings.TryLoad(bytes, "fixture", out var catalog, out var problems), string.Join("\n", problems));
        Assert.Equal(Language.ARABIC, catalog!.language);
    }

    /// <summary>
    /// Refusal goes by the form of the path, not just where it leads: editions//farsi.json would
    /// resolve inside the folder, yet gets the same message as a path that climbs out.
    /// </summary>
    [Theory]
    [InlineData("../editions/farsi.json")]
    [InlineData("editions/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("editions\\farsi.json")]
    [InlineData("editions//farsi.json")]
    [InlineData("")]
    public void Catalog_paths_that_leave_the_content_folder_are_refused(string path)
    {
        using var quiet = new LogCapture();
        Assert.False(GameSettings.TryLoadFile(TestContent.Root, path, out var catalog, out var problems));
        Assert.Null(catalog);
        Assert.Contains("not inside the content folder", Assert.Single(problems));
    }

    [Fact]
    public void A_missing_catalog_is_a_problem_not_a_crash()
    {
        using var quiet = new LogCapture();
        // This path is well formed, so it gets past the folder check and fails only because no
        // such file is there.
        Assert.False(GameSettings.TryLoadFile(TestContent.Root, "editions/klingon.json", out _, out var problems));
        Assert.Contains("does not exist", Assert.Single(problems));
    }

    /// <summary>Thousands of random corruptions of a real catalog: loading may refuse, but never throws.</summary>
    [Fact]
    public void Corrupted_catalogs_never_throw()
    {
        using var quiet = new LogCapture();
        var original = TestContent.CatalogBytes(Language.FARSI);
        // The fixed seed repeats the same damage each time, so a failure can be reproduced.
        var random = new Random(20240601);
        var loaded = 0;
        for (var run = 0; run < 3000; run++)
        {
            var bytes = (byte[])original.Clone();
            // Kind 0 overwrites 1 to 3 bytes, kind 1 only cuts the end off, kind 2 overwrites 1 to
            // 40 and then cuts; each gets 1000 of the 3000 runs.
            var kind = run % 3;
            if (kind == 0 || kind == 2)
            {
                var flips = 1 + random.Next(kind == 0 ? 3 : 40);
                for (var f = 0; f < flips; f++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            // The new length is 0 to Length - 1, so at least one byte goes and the input can be
            // empty.
            if (kind == 1 || kind == 2) bytes = bytes[..random.Next(bytes.Length)];

            var ok = GameSettings.TryLoad(bytes, "fuzz", out var catalog, out var problems);
            if (ok)
            {
                loaded++;
                // A catalog that loads must answer its queries.
                var first = catalog!.LetterSettings[0].letter;
                catalog.GetNextLetter(first);
                catalog.GetPreviousLetter(first);
                // Built only to see that the constructor does not throw on a damaged catalog that
                // loaded.
                new RandomDecks(catalog, new SystemRandom(run), new SystemRandom(run + 1));
            }
            else
            {
                Assert.NotEmpty(problems);
                Assert.All(problems, p => Assert.StartsWith("$", p));
            }
        }
        // Some single-byte flips land in text and still load; if none did, the fuzz is not reaching the checks.
        Assert.InRange(loaded, 1, 2999);
    }
}
