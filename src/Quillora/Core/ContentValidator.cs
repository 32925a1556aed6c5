/*
 * Loads an edition's catalog and tests what it says against itself and against the content folder,
 * gathering the faults as text instead of stopping at the first. Validate loads the catalog, hands
 * a Checker the list that collects problems, and builds the summary from that list once the
 * Checker has run. The Checker goes through the catalog section by section, and its small helpers
 * turn a reference into a full path before looking at the file. Four facts about the folder, read
 * when the Checker is built, decide how strict the file checks are, so a folder whose assets are
 * partly in place can still be validated.
 */
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Games.Words;

namespace Quillora.Core;

/// <summary>The outcome of checking one edition: a one-line summary and every problem with its JSON path.</summary>
public sealed record ContentValidationResult(string Summary, IReadOnlyList<string> Problems, GameSettings? Catalog)
{
    /// <summary>
    /// Worked out from Problems on each read, so it follows the list and needs no setting of its
    /// own. Catalog can be null here: Validate passes null when loading fails.
    /// </summary>
    public bool Ok => Problems.Count == 0;
}

/// <summary>
/// Checks an edition's catalog against the content folder: referenced files (there, within the picture limits,
/// and decoding: pictures, clips, fonts, tracing templates, the music), spelling and letter forms, instructions at
/// every activity's scene index, navigation rows, order sets, a word for the spelling train and stray characters.
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// The longest word the spelling train carries. Words may be longer (the train passes over them); every letter
    /// needs one word the train can carry, so no letter's words are all out of its reach.
    /// </summary>
    public const int TrainLetters = SpellingScene.WagonCount;

    /// <summary>
    /// Stripped before a form or glyph text is measured, and accepted inside letter names, because
    /// it changes how neighbours are shaped without being a letter itself.
    /// </summary>
    private const char Zwj = ContentPaths.ZeroWidthJoiner;

    /// <summary>
    /// Loading comes first because the Checker reads the catalog throughout. The returned catalog
    /// is the one that was checked, even when problems were found, so a caller has to look at Ok
    /// before relying on it.
    /// </summary>
    public static ContentValidationResult Validate(string contentRoot, Language language)
    {
        var edition = ContentPaths.EditionName(language);
        if (!GameSettings.TryLoadFile(contentRoot, ContentPaths.CatalogPath(language), out var catalog, out var loadProblems)
            || catalog is null)
        {
            // With no catalog there is nothing to count or check, so the counts are zero and the
            // loader's own problems become the result.
            return new ContentValidationResult(Summarise(edition, 0, 0, 0, 0, loadProblems.Count), loadProblems, null);
        }
        var problems = new List<string>();
        // Run must finish before the summary is made: it fills the same list whose count the
        // summary reports.
        new Checker(contentRoot, catalog, problems).Run(language);
        var samples = catalog.LetterSettings.Sum(l => l.samples.Length);
        // Counts the scene rows that name a clip, not the rows themselves; rows may be left
        // without one as long as their index is not among those CheckScenes requires.
        var instructions = catalog.sceneSettings.Count(s => !string.IsNullOrEmpty(s.helpSound));
        var summary = Summarise(edition, catalog.LetterSettings.Length, samples, catalog.numberSettings.Length, instructions, problems.Count);
        return new ContentValidationResult(summary, problems, catalog);
    }

    /// <summary>
    /// For example, edition "arabic" with 28, 84, 10, 12 and 1 gives "arabic: 28 letters, 84
    /// samples, 10 numbers, 12 instructions: 1 problem"; a problem count of 0 ends the line with
    /// "ok".
    /// </summary>
    private static string Summarise(string edition, int letters, int samples, int numbers, int instructions, int problemCount) =>
        edition + ": " + letters + " letters, " + samples + " samples, " + numbers + " numbers, " + instructions
        + " instructions: " + (problemCount == 0 ? "ok" : problemCount + (problemCount == 1 ? " problem" : " problems"));

    /// <summary>
    /// Serves one validation: it appends to the list Validate owns and returns nothing. The order
    /// of the checks is the order in which problems are listed.
    /// </summary>
    private sealed class Checker(string contentRoot, GameSettings catalog, List<string> problems)
    {
        /// <summary>
        /// This and the three flags below are read once, when the Checker is created, so files
        /// added during a run do not change which rules apply. Null means there is no needed.txt,
        /// which is different from an empty list.
        /// </summary>
        private readonly HashSet<string>? neededPictures = LoadNeededPictures(contentRoot);
        /// <summary>
        /// Looks for SVG files directly in the folder; drawings in its subfolders do not count as
        /// imported pictures.
        /// </summary>
        private readonly bool picturesImported = FolderHas(contentRoot, "pictures", "*.svg");
        private readonly bool fontsCommitted = FolderHas(contentRoot, "fonts", "*.ttf") || FolderHas(contentRoot, "fonts", "*.otf");
        private readonly bool effectsBaked = FolderHas(contentRoot, "sounds/effects", "*.ogg");

        public void Run(Language expected)
        {
            // The expected language chose the catalog's path, while catalog.language is what the
            // file states. They are compared here because later checks, such as the one for Arabic
            // number spellings, go by the catalog's own value.
            if (catalog.language != expected)
                problems.Add("$.language: the " + ContentPaths.EditionName(expected) + " catalog says " + catalog.language);
            CheckFont("$.font", catalog.font);
            NonEmpty("$.gameLogoText", catalog.gameLogoText);
            NonEmpty("$.letterSelectionText", catalog.letterSelectionText);
            CheckLetters();
            CheckNumbers();
            CheckScenes();
            CheckOrders();
            CheckNavigation();
            for (var i = 0; i < catalog.cabinTextures.Length; i++) CheckPicture("$.cabinTextures[" + i + "]", catalog.cabinTextures[i]);
            for (var i = 0; i < catalog.otherApps.Length; i++)
            {
                CheckPicture("$.otherApps[" + i + "].image", catalog.otherApps[i].image);
                CheckFont("$.otherApps[" + i + "].font", catalog.otherApps[i].font);
            }
            foreach (var (name, text) in catalog.NamedTexts())
            {
                // A text marked as ignored may be empty, and a font is looked at only where the
                // entry overrides it; the two flags are independent.
                if (!text.ignoreText) NonEmpty("$." + name + ".text", text.text);
                if (text.overrideFont) CheckFont("$." + name + ".font", text.font);
            }
            foreach (var (name, image) in catalog.NamedImages()) CheckPicture("$." + name + ".sprite", image.sprite);
            CheckPicture("$.shareImage", catalog.shareImage);
            CheckSound("$.balloonShakeSound", catalog.balloonShakeSound);
            CheckTemplates();
            CheckMusic();
        }

        // Every letter of the edition can be traced in both forms the menu offers.
        private void CheckTemplates()
        {
            // Without the templates folder the whole check is skipped, so such content does not
            // get two problems for each letter.
            if (!Directory.Exists(Path.Combine(contentRoot, TracingTemplatePaths.Root))) return;
            for (var i = 0; i < catalog.LetterSettings.Length; i++)
            {
                foreach (var mode in (ReadOnlySpan<LetterMode>)[LetterMode.ISOLATED, LetterMode.BEGINNING])
                {
                    var letter = catalog.LetterSettings[i].letter;
                    var path = TracingTemplatePaths.Resolve(contentRoot, catalog, letter, mode);
                    // A null path means no template was found for the letter and form. Only a path
                    // that was found is loaded, so a form yields one problem at most: missing, or
                    // unreadable with the loader's reason.
                    if (path == null) problems.Add("$.LetterSettings[" + i + "]: no tracing template for " + letter + " " + mode);
                    else if (TracingTemplate.Load(contentRoot, path, out var error) == null) problems.Add("$.LetterSettings[" + i + "]: tracing template " + path + ": " + error);
                }
            }
        }

        private void CheckMusic()
        {
            // The folder's clips are checked directly, without a catalog entry, so problems carry
            // the file's path in place of a JSON path. Sorting by ordinal keeps the report in the
            // same order whatever order the file system lists them in.
            var folder = Path.Combine(contentRoot, Services.SoundManager.MusicFolder);
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, "*.ogg").Order(StringComparer.Ordinal))
                if (AudioClip.Problem(file) is { } why) problems.Add(Services.SoundManager.MusicFolder + "/" + Path.GetFileName(file) + ": " + why);
        }

        private void CheckLetters()
        {
            // Remembers which letter last claimed each character code, across all rows. A code
            // repeated under the same letter passes; one claimed by two letters would make the
            // mapping from text to letter ambiguous.
            var owner = new Dictionary<int, Letter>();
            for (var i = 0; i < catalog.LetterSettings.Length; i++)
            {
                var setting = catalog.LetterSettings[i];
                var path = "$.LetterSettings[" + i + "]";
                if (setting.characterCodes.Length == 0) problems.Add(path + ".characterCodes: no character stands for " + setting.letter);
                foreach (var code in setting.characterCodes)
                {
                    if (owner.TryGetValue(code, out var other) && other != setting.letter)
                        problems.Add(path + ".characterCodes: U+" + code.ToString("X4") + " is listed under " + other + " too");
                    // The latest claim replaces the earlier one, so a third letter listing the
                    // same code is reported against the second, not the first.
                    owner[code] = setting.letter;
                }
                NonEmpty(path + ".letterText", setting.letterText);
                CheckNameCharacters(path + ".letterText", setting.letterText);
                CheckForm(path + ".isolated", setting.isolated, setting.letter);
                CheckForm(path + ".beginning", setting.beginning, setting.letter);
                CheckSound(path + ".sound", setting.sound);
                // Null means the letter has no second sound and is fine; an empty string is still
                // checked and reported as an empty reference.
                if (setting.soundAlternate is not null) CheckSound(path + ".soundAlternate", setting.soundAlternate);
                CheckPicture(path + ".isolatedImage", setting.isolatedImage);
                CheckPicture(path + ".beginningImage", setting.beginningImage);
                CheckPicture(path + ".middleImage", setting.middleImage);
                CheckPicture(path + ".endImage", setting.endImage);
                // One word that can be spelled in 1 to TrainLetters letters is enough. A word with
                // a stray character spells to null and does not count here; CheckSample reports
                // the character itself.
                if (setting.samples.Length == 0) problems.Add(path + ".samples: " + setting.letter + " has no sample word");
                else if (!setting.samples.Any(s => LetterJoining.Spell(catalog, s.text ?? "", out _) is { Length: > 0 and <= TrainLetters }))
                    problems.Add(path + ".samples: " + setting.letter + " has no word of at most " + TrainLetters + " letters for the spelling train");
                for (var s = 0; s < setting.samples.Length; s++) CheckSample(path + ".samples[" + s + "]", setting.letter, setting.samples[s]);
            }
        }

        /// <summary>
        /// Compares the sample's hand-listed spelling with the one LetterJoining derives from its
        /// text. The picture and sounds are checked first, so they are reported even when the text
        /// is unusable and the method returns early.
        /// </summary>
        private void CheckSample(string path, Letter owner, WordSample sample)
        {
            CheckPicture(path + ".image", sample.image);
            CheckSound(path + ".sound", sample.sound);
            CheckSound(path + ".shortSound", sample.shortSound);
            if (string.IsNullOrWhiteSpace(sample.text))
            {
                problems.Add(path + ".text: empty word");
                return;
            }
            var expected = LetterJoining.Spell(catalog, sample.text, out var stray);
            if (expected is null)
            {
                problems.Add(path + ".text: '" + sample.text + "' has " + stray + ", which stands for no letter");
                return;
            }
            // The word must contain the letter it is listed under, at any position.
            if (!expected.Any(l => l.letter == owner))
                problems.Add(path + ".text: '" + sample.text + "' does not contain " + owner);
            // The loop below indexes both arrays with the same k, so lengths must match before it
            // starts. Stopping here also avoids a run of misleading mismatches after one missing
            // letter.
            if (sample.spelling.Length != expected.Length)
            {
                problems.Add(path + ".spelling: '" + sample.text + "' has " + expected.Length + " letters but the spelling lists " + sample.spelling.Length);
                return;
            }
            for (var k = 0; k < expected.Length; k++)
            {
                var spelled = sample.spelling[k];
                // The form is compared only when the letter agrees, giving one problem for each
                // position.
                if (spelled.letter != expected[k].letter)
                    problems.Add(path + ".spelling[" + k + "].letter: '" + sample.text + "' has " + expected[k].letter + " here, not " + spelled.letter);
                else if (spelled.mode != expected[k].mode)
                    problems.Add(path + ".spelling[" + k + "].mode: " + spelled.letter + " in '" + sample.text + "' takes " + expected[k].mode + ", not " + spelled.mode);
            }
        }

        /// <summary>A form text is the letter itself, with joiners at most.</summary>
        private void CheckForm(string path, string text, Letter letter)
        {
            // Once joiners are removed, exactly one character may remain, and it must map to this
            // row's letter. So U+0628 followed by a joiner passes for the letter that owns U+0628,
            // while two letters or a joiner alone are reported.
            var bare = text.Replace(Zwj.ToString(), "", StringComparison.Ordinal);
            if (bare.Length != 1 || !catalog.TryGetLetterFromCode(bare[0], out var mapped) || mapped != letter)
                problems.Add(path + ": '" + text + "' is not the letter " + letter);
        }

        /// <summary>Names may carry vowel marks and the hamza (Arabic letter names end in it); nothing else foreign.</summary>
        private void CheckNameCharacters(string path, string text)
        {
            foreach (var ch in text)
            {
                // U+0621 is the hamza and U+064B to U+0652 are the vowel marks; neither needs an
                // entry in the alphabet to be allowed in a name.
                if (catalog.IsSpaceChar(ch) || catalog.TryGetLetterFromCode(ch, out _) || ch == Zwj || ch == '\u0621'
                    || (ch >= '\u064B' && ch <= '\u0652'))
                {
                    continue;
                }
                // Returns after the first foreign character, so a name yields one problem however
                // many it holds.
                problems.Add(path + ": '" + text + "' has U+" + ((int)ch).ToString("X4") + ", which belongs to no letter");
                return;
            }
        }

        private void CheckNumbers()
        {
            if (catalog.numberSettings.Length < 10)
                problems.Add("$.numberSettings: " + catalog.numberSettings.Length + " entries; the child lock needs the digits 0 to 9");
            for (var i = 0; i < catalog.numberSettings.Length; i++)
            {
                var number = catalog.numberSettings[i];
                var path = "$.numberSettings[" + i + "]";
                NonEmpty(path + ".text", number.text);
                NonEmpty(path + ".spelling", number.spelling);
                CheckPicture(path + ".image", number.image);
                foreach (var ch in number.spelling)
                {
                    // Arabic counting words end in ة, which the alphabet deliberately leaves out.
                    if (catalog.IsSpaceChar(ch) || catalog.TryGetLetterFromCode(ch, out _)
                        || (catalog.language == Language.ARABIC && ch == '\u0629'))
                    {
                        continue;
                    }
                    problems.Add(path + ".spelling: '" + number.spelling + "' has U+" + ((int)ch).ToString("X4") + ", which belongs to no letter");
                    // Leaves only the loop over characters: the remaining numbers are still
                    // checked, with at most one spelling character reported for each.
                    break;
                }
            }
        }

        private void CheckScenes()
        {
            foreach (var index in SceneIndexes.Used)
            {
                // The length test comes first so that a required index beyond the end of the array
                // is reported instead of throwing.
                if (index >= catalog.sceneSettings.Length || string.IsNullOrEmpty(catalog.sceneSettings[index].helpSound))
                    problems.Add("$.sceneSettings[" + index + "].helpSound: no instruction for scene index " + index);
            }
            for (var i = 0; i < catalog.sceneSettings.Length; i++)
            {
                var sound = catalog.sceneSettings[i].helpSound;
                // Empty entries are passed over: a required one was reported by the loop above,
                // and the others may stay empty. Rows outside the required indexes still have
                // their clip checked when they name one.
                if (!string.IsNullOrEmpty(sound)) CheckSound("$.sceneSettings[" + i + "].helpSound", sound);
            }
        }

        private void CheckOrders()
        {
            var alphabet = catalog.GetAlphabetLetters();
            for (var i = 0; i < catalog.letterOrderSettings.Length; i++)
            {
                var order = catalog.letterOrderSettings[i];
                var path = "$.letterOrderSettings[" + i + "].letters";
                if (order.Count < 2) problems.Add(path + ": an order set needs at least two letters");
                // Made afresh for each set, so a letter may appear in several sets but not twice
                // in one. Add returns false for a letter already seen.
                var seen = new HashSet<Letter>();
                for (var k = 0; k < order.letters.Length; k++)
                {
                    var letter = order.letters[k];
                    if (!alphabet.Contains(letter)) problems.Add(path + "[" + k + "]: " + letter + " is not a letter of this edition");
                    if (!seen.Add(letter)) problems.Add(path + "[" + k + "]: " + letter + " is listed twice");
                }
            }
        }

        private void CheckNavigation()
        {
            if (!SceneNames.IsKnown(catalog.mainSceneName)) problems.Add("$.mainSceneName: unknown scene '" + catalog.mainSceneName + "'");
            for (var i = 0; i < catalog.sceneNavigations.Length; i++)
            {
                var row = catalog.sceneNavigations[i];
                if (!SceneNames.IsKnown(row.startScene)) problems.Add("$.sceneNavigations[" + i + "].startScene: unknown scene '" + row.startScene + "'");
                if (!SceneNames.IsKnown(row.nextScene)) problems.Add("$.sceneNavigations[" + i + "].nextScene: unknown scene '" + row.nextScene + "'");
                if (row.index < 0) problems.Add("$.sceneNavigations[" + i + "].index: negative exit " + row.index);
            }
        }

        private void NonEmpty(string path, string? value)
        {
            // Text made of white space alone counts as empty.
            if (string.IsNullOrWhiteSpace(value)) problems.Add(path + ": empty");
        }

        private void CheckPicture(string path, string reference)
        {
            // Glyph references are handled before Resolve because they are not paths: TryResolve
            // refuses any colon, so "glyph:ب" would be reported as outside the content folder.
            if (ContentPaths.IsGlyph(reference))
            {
                if (ContentPaths.GlyphText(reference).Replace(Zwj.ToString(), "", StringComparison.Ordinal).Length == 0)
                    problems.Add(path + ": glyph reference without text");
                return;
            }
            if (!Resolve(path, reference, out var full)) return;
            if (reference.StartsWith("pictures/", StringComparison.Ordinal) && !picturesImported)
            {
                // Our own drawings sit in subfolders beside the imported pictures and are checked with them.
                if (reference.IndexOf('/', "pictures/".Length) >= 0) return;
                // The pictures are imported from needed.txt; until then the name must be on that list.
                var name = Path.GetFileNameWithoutExtension(reference);
                // Applies to names directly under pictures: "pictures/red-apple.svg" needs
                // "red-apple" on the list, while "pictures/own/cat.svg" has a further slash and
                // has already returned. With no needed.txt, each such name is reported.
                if (neededPictures is null || !neededPictures.Contains(name))
                    problems.Add(path + ": picture '" + name + "' is not in pictures/needed.txt");
                return;
            }
            // The file is opened for its limits and decoding only if it exists, so a missing
            // picture gives one problem.
            if (!File.Exists(full)) problems.Add(path + ": missing file '" + reference + "'");
            else if (PictureCache.Problem(full) is { } why) problems.Add(path + ": '" + reference + "' " + why);
        }

        private void CheckSound(string path, string reference)
        {
            if (!Resolve(path, reference, out var full)) return;
            // Does not return, so the extension is reported even for effects that are not baked
            // yet, and the file checks below still run.
            if (!reference.EndsWith(".ogg", StringComparison.Ordinal)) problems.Add(path + ": '" + reference + "' is not an OGG clip");
            // Effects are synthesised by another pipeline; they are checked once it has baked any.
            if (reference.StartsWith("sounds/effects/", StringComparison.Ordinal) && !effectsBaked) return;
            if (!File.Exists(full)) problems.Add(path + ": missing file '" + reference + "'");
            else if (AudioClip.Problem(full) is { } why) problems.Add(path + ": '" + reference + "' " + why);
        }

        private void CheckFont(string path, string reference)
        {
            // The path has to be valid in any case; whether the file exists and loads is asked
            // only once the fonts folder holds a font.
            if (!Resolve(path, reference, out var full)) return;
            if (fontsCommitted && !File.Exists(full)) problems.Add(path + ": missing file '" + reference + "'");
            else if (fontsCommitted && FontLibrary.Problem(full) is { } why) problems.Add(path + ": '" + reference + "' " + why);
        }

        /// <summary>
        /// Returns true with the full path, or false after adding the problem itself, so callers
        /// just return on false. Empty references are caught first to give them a clearer message
        /// than the one about the content folder.
        /// </summary>
        private bool Resolve(string path, string reference, out string full)
        {
            full = "";
            if (string.IsNullOrEmpty(reference))
            {
                problems.Add(path + ": empty reference");
                return false;
            }
            if (!ContentPaths.TryResolve(contentRoot, reference, out full))
            {
                problems.Add(path + ": '" + reference + "' is not inside the content folder");
                return false;
            }
            return true;
        }

        private static HashSet<string>? LoadNeededPictures(string root)
        {
            var path = Path.Combine(root, "pictures", "needed.txt");
            if (!File.Exists(path)) return null;
            // One name to a line, without extension, trimmed and with blank lines dropped. The
            // lookup is case-sensitive, so "Red-Apple" does not match "red-apple".
            return [.. File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0)];
        }

        private static bool FolderHas(string root, string folder, string pattern)
        {
            // The folder's existence is tested first because enumerating a missing one throws. Any
            // stops at the first match, and subfolders are not searched.
            var dir = Path.Combine(root, folder);
            return Directory.Exists(dir) && Directory.EnumerateFiles(dir, pattern).Any();
        }
    }
}
