/*
 * Runs ContentValidator against a content folder written to disk for each test. Fixture supplies a
 * catalog that the test may alter in memory; Validate then writes the sound files, the picture
 * list and that catalog, runs an optional callback, and returns the validator's result. Faults in
 * the catalog are therefore planted before Validate, and faults in the sound files through its
 * callback. The clean case gives the planted ones their meaning, by showing that the unaltered
 * folder raises no problem.
 */
using Quillora.Core;

namespace Quillora.Tests.Core;

/// <summary>
/// The English edition copied to a scratch content folder, with a short clip for every sound it names;
/// each case plants one fault and expects the validator to point at it.
/// </summary>
public sealed class ContentValidatorTests : IDisposable
{
    private readonly OwnedFolder folder = new("quillora-validator-");

    private string root => folder.Combine("content");

    public void Dispose() => folder.Dispose();

    // A tenth of a second of sound as a WAV: the game reads a clip by its bytes, whatever its name says.
    private static readonly byte[] Beep = MakeBeep();

    /// <summary>
    /// Writes a 16-bit mono PCM file by hand. 800 frames of 2 bytes make 1600 bytes of data, and
    /// the RIFF size is 36 + 1600 = 1636, which leaves out the first 8 bytes of the file.
    /// </summary>
    private static byte[] MakeBeep()
    {
        const int rate = 8000, frames = 800;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + (frames * 2)); w.Write("WAVE"u8);
        // The casts set the field widths: BinaryWriter writes four bytes for an int and two for a
        // short, so dropping one would shift every later field.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write((short)(8000 * Math.Sin(i * 0.3)));
        // Anything the writer still holds must reach the stream before its bytes are copied.
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Tests alter the returned object, and Validate loads the catalog again for its list of real
    /// sounds. The two calls must give separate objects, or a planted sound path would get a file
    /// too.
    /// </summary>
    private GameSettings Fixture()
    {
        return TestContent.Load(Language.ENGLISH);
    }

    /// <summary>
    /// The callback runs after all files are written and just before validation, so what it changes
    /// is not overwritten.
    /// </summary>
    private ContentValidationResult Validate(GameSettings catalog, Action? afterFiles = null)
    {
        Directory.CreateDirectory(Path.Combine(root, "editions"));
        Directory.CreateDirectory(Path.Combine(root, "pictures"));
        // No picture itself is copied, yet the clean case passes: without imported pictures, names
        // are accepted from this list.
        File.Copy(Path.Combine(TestContent.Root, "pictures", "needed.txt"), Path.Combine(root, "pictures", "needed.txt"), overwrite: true);
        // The sound files are those of the real catalog, so a planted reference finds no file.
        var real = TestContent.Load(Language.ENGLISH);
        var sounds = real.LetterSettings.SelectMany(l => l.samples.SelectMany(s => new[] { s.sound, s.shortSound }).Append(l.sound))
            .Concat(real.sceneSettings.Select(s => s.helpSound));
        // The balloon sound is appended after the filter, so it gets a file whatever folder it
        // lies in. Paths named twice are simply written again with the same bytes.
        foreach (var sound in sounds.Where(s => s.StartsWith("sounds/english/", StringComparison.Ordinal)).Append(real.balloonShakeSound))
        {
            var path = Path.Combine(root, sound);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Beep);
        }
        // The validator reads the catalog back from disk, so a planted fault has to survive being
        // written as JSON.
        File.WriteAllText(Path.Combine(root, "editions", "english.json"), catalog.ToJson());
        afterFiles?.Invoke();
        return ContentValidator.Validate(root, Language.ENGLISH);
    }

    [Theory]
    [InlineData("garbage", "not a sound")]
    [InlineData("empty", "")]
    [InlineData("ogg header only", "OggS")]
    public void A_clip_that_does_not_decode_is_reported_at_its_path(string name, string content)
    {
        using var quiet = new LogCapture();
        var catalog = Fixture();
        // Overwrites the first letter's good clip, leaving the file present but unreadable as
        // sound.
        var result = Validate(catalog, () => File.WriteAllText(Path.Combine(root, catalog.LetterSettings[0].sound), content));
        Assert.Contains(result.Problems, p => p.StartsWith("$.LetterSettings[0].sound", StringComparison.Ordinal) && p.Contains("does not decode", StringComparison.Ordinal));
        _ = name;
    }

    [Fact]
    public void Clean_fixture_is_ok()
    {
        using var quiet = new LogCapture();
        var result = Validate(Fixture());
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        // The counts are those of the shipped English catalog and must be updated here when it
        // gains or loses entries.
        Assert.Equal("english: 26 letters, 78 samples, 10 numbers, 12 instructions: ok", result.Summary);
    }

    /// <summary>
    /// Pairs the name of a fault with the start of the problem line it must cause. Each name needs
    /// its own case in the switch below; without one the catalog stays clean and the test fails.
    /// The colon after "spelling" makes that row accept only a problem with the whole spelling, not
    /// one at spelling[1].letter.
    /// </summary>
    public static TheoryData<string, string> Plants => new()
    {
        { "wrong letter", "$.LetterSettings[0].samples[0].spelling[1].letter" },
        { "wrong form", "$.LetterSettings[0].samples[0].spelling[0].mode" },
        { "short spelling", "$.LetterSettings[0].samples[0].spelling:" },
        { "stray character", "$.LetterSettings[1].samples[0].text" },
        { "no word the train carries", "$.LetterSettings[1].samples" },
        { "word without its letter", "$.LetterSettings[2].samples[0].text" },
        { "missing sound", "$.LetterSettings[0].samples[2].sound" },
        { "sound outside content", "$.LetterSettings[0].sound" },
        { "unknown picture", "$.LetterSettings[1].samples[2].image" },
        { "missing instruction", "$.sceneSettings[7].helpSound" },
        { "unknown scene", "$.sceneNavigations[1].nextScene" },
        { "unknown main scene", "$.mainSceneName" },
        { "repeated order letter", "$.letterOrderSettings[0].letters[2]" },
        { "order letter of another edition", "$.letterOrderSettings[0].letters[0]" },
        { "form text of another letter", "$.LetterSettings[2].beginning" },
        { "code under two letters", "$.LetterSettings[1].characterCodes" },
        { "too few numbers", "$.numberSettings" },
        { "empty caption", "$.ExitDialogYes.text" },
        { "wrong language", "$.language" },
    };

    [Theory]
    [MemberData(nameof(Plants))]
    public void Planted_fault_is_reported_at_its_path(string plant, string path)
    {
        using var quiet = new LogCapture();
        var catalog = Fixture();
        var a = catalog.LetterSettings[0];
        var b = catalog.LetterSettings[1];
        var c = catalog.LetterSettings[2];
        switch (plant)
        {
            case "wrong letter": a.samples[0].spelling[1].letter = Letter.ENG_Q; break;
            case "wrong form": a.samples[0].spelling[0].mode = LetterMode.END; break;
            case "short spelling": a.samples[0].spelling = a.samples[0].spelling[..2]; break;
            case "stray character": b.samples[0].text = "bé"; break;
            case "no word the train carries":
                // The words have seven or nine letters, all contain b and are spelled correctly,
                // so only their length is at fault. Zip stops at the shorter side: with more than
                // four samples, the rest would keep their own words.
                foreach (var (sample, word) in b.samples.Zip(["bananas", "bubbles", "blueberry", "butterfly"]))
                {
                    sample.text = word;
                    sample.spelling = LetterJoining.Spell(catalog, word, out _)!;
                }
                break;
            // Text and spelling agree, so the only fault is that "dog" has no c.
            case "word without its letter": c.samples[0].text = "dog"; c.samples[0].spelling = LetterJoining.Spell(catalog, "dog", out _)!; break;
            case "missing sound": a.samples[2].sound = "sounds/english/words/nothing.ogg"; break;
            case "sound outside content": a.sound = "../secrets.ogg"; break;
            case "unknown picture": b.samples[2].image = "pictures/not-an-emoji.svg"; break;
            case "missing instruction": catalog.sceneSettings[7].helpSound = ""; break;
            case "unknown scene": catalog.sceneNavigations[1].nextScene = "LetterSelection"; break;
            case "unknown main scene": catalog.mainSceneName = "Main"; break;
            // Relies on A already standing earlier in this order, so that the entry at index 2 is
            // the repeat.
            case "repeated order letter": catalog.letterOrderSettings[0].letters[2] = Letter.ENG_A; break;
            case "order letter of another edition": catalog.letterOrderSettings[0].letters[0] = Letter.BE; break;
            case "form text of another letter": c.beginning = "d"; break;
            // 66 and 98 are B and b; 97 is a, which the first letter already claims.
            case "code under two letters": b.characterCodes = [66, 98, 97]; break;
            case "too few numbers": catalog.numberSettings = catalog.numberSettings[..9]; break;
            // A single space, so text of nothing but blanks has to count as empty.
            case "empty caption": catalog.ExitDialogYes.text = " "; break;
            case "wrong language": catalog.language = Language.FARSI; break;
        }
        var result = Validate(catalog);
        Assert.False(result.Ok);
        Assert.Contains(result.Problems, p => p.StartsWith(path, StringComparison.Ordinal));
        // Only the letter count is fixed, because some plants change the others, such as the
        // numbers cut to nine. One plant may also cause several problems, hence the optional
        // plural.
        Assert.Matches(@"^english: 26 letters, \d+ samples, \d+ numbers, \d+ instructions: \d+ problems?$", result.Summary);
    }

    [Fact]
    public void Pictures_are_checked_as_files_once_any_are_imported()
    {
        using var quiet = new LogCapture();
        var catalog = Fixture();
        Directory.CreateDirectory(Path.Combine(root, "pictures"));
        // A single SVG in the folder switches the check from the list to real files. The ant
        // picture is then reported as absent, while red-apple passes because its file exists.
        File.WriteAllText(Path.Combine(root, "pictures", "red-apple.svg"), "<svg/>");
        var result = Validate(catalog);
        Assert.Contains(result.Problems, p => p.StartsWith("$.LetterSettings[0].samples[1].image: missing file 'pictures/ant.svg'", StringComparison.Ordinal));
        Assert.DoesNotContain(result.Problems, p => p.Contains("red-apple", StringComparison.Ordinal));
    }

    [Fact]
    public void Unloadable_catalog_gives_a_summary_and_its_problems()
    {
        using var quiet = new LogCapture();
        Directory.CreateDirectory(Path.Combine(root, "editions"));
        // Written directly because the Validate helper only handles the English edition. The JSON
        // stops inside an array, so nothing can be counted and the result carries no catalog.
        File.WriteAllText(Path.Combine(root, "editions", "arabic.json"), "{\"LetterSettings\": [");
        var result = ContentValidator.Validate(root, Language.ARABIC);
        Assert.Equal("arabic: 0 letters, 0 samples, 0 numbers, 0 instructions: 1 problem", result.Summary);
        Assert.Null(result.Catalog);
    }
}
