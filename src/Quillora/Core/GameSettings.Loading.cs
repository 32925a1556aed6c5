/*
 * Turns the JSON bytes of a catalog into a GameSettings with its lookup maps filled, or into a
 * list of problems and no object. The file and string entry points both end in the byte overload
 * of TryLoad, which deserializes, runs CheckStructure and then runs OnLoad. The steps share one
 * problems list, and a single entry in it refuses the catalog. OnLoad fills the private maps that
 * the name, letter and character queries read, so an instance that has not passed through it
 * answers those queries from empty maps.
 */
using System.Text.Json;
using Quillora.Engine;

namespace Quillora.Core;

public sealed partial class GameSettings
{
    /// <summary>Largest catalog accepted; real ones are well under a megabyte.</summary>
    public const int MaxCatalogBytes = 8 * 1024 * 1024;

    /// <summary>
    /// These keys are shared by OnLoad, which resets the values through a callback, and by the
    /// current-letter getters and setters. Changing a string orphans whatever is already stored
    /// under the old key.
    /// </summary>
    public const string CurrentLetterPref = "CurrentLetter";
    public const string CurrentLetterModePref = "CurrentLetterMode";

    /// <summary>
    /// Loads the catalog of one edition from content/editions. Refuses a path that leaves the content folder.
    /// </summary>
    public static bool TryLoadFile(string contentRoot, string relativePath, out GameSettings? settings,
        out List<string> problems, Action<string, int>? storePreference = null)
    {
        settings = null;
        if (!ContentPaths.TryResolve(contentRoot, relativePath, out var fullPath))
        {
            problems = ["$: catalog path '" + relativePath + "' is not inside the content folder"];
            Log.Error("GameSettings: refused catalog path " + relativePath);
            return false;
        }
        byte[] bytes;
        // The file can disappear or be locked between the checks and the read. I/O and access
        // errors become a problem entry; other exception types still reach the caller.
        try
        {
            // Existence is tested first because Length throws for a missing file, which would then
            // be reported as a read error.
            var info = new FileInfo(fullPath);
            if (!info.Exists)
            {
                problems = ["$: catalog file '" + relativePath + "' does not exist"];
                Log.Error("GameSettings: no catalog at " + relativePath);
                return false;
            }
            // Testing the size before the read keeps an oversized file out of memory. A file of
            // exactly 8,388,608 bytes still passes.
            if (info.Length > MaxCatalogBytes)
            {
                problems = ["$: catalog file '" + relativePath + "' is larger than " + MaxCatalogBytes + " bytes"];
                Log.Error("GameSettings: catalog too large " + relativePath);
                return false;
            }
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems = ["$: cannot read '" + relativePath + "': " + e.Message];
            Log.Error("GameSettings: cannot read " + relativePath + ": " + e.Message);
            return false;
        }
        return TryLoad(bytes, relativePath, out settings, out problems, storePreference);
    }

    /// <summary>
    /// Encoding the text lets both forms share one parser. A leading U+FEFF in the string becomes
    /// the three mark bytes, which the byte overload strips.
    /// </summary>
    public static bool TryLoad(string json, string sourceName, out GameSettings? settings, out List<string> problems,
        Action<string, int>? storePreference = null) =>
        TryLoad(System.Text.Encoding.UTF8.GetBytes(json), sourceName, out settings, out problems, storePreference);

    /// <summary>
    /// Parses and checks a catalog and builds its maps. Never throws on bad input: every problem comes back
    /// with the JSON path it was found at, and the catalog is refused when anything would break its queries.
    /// </summary>
    public static bool TryLoad(ReadOnlySpan<byte> utf8Json, string sourceName, out GameSettings? settings,
        out List<string> problems, Action<string, int>? storePreference = null)
    {
        settings = null;
        problems = [];
        GameSettings? parsed;
        // Editors that save with a byte-order mark make a catalog, not a broken one.
        if (utf8Json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8Json = utf8Json[3..];
        try
        {
            parsed = JsonSerializer.Deserialize(utf8Json, GameSettingsJsonContext.Default.GameSettings);
        }
        catch (JsonException e)
        {
            // The exception may carry no path, in which case the problem is placed at the root,
            // "$".
            problems.Add((e.Path ?? "$") + ": " + FirstLine(e.Message));
            parsed = null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException
            or OverflowException or FormatException)
        {
            problems.Add("$: " + FirstLine(e.Message));
            parsed = null;
        }
        if (parsed is null)
        {
            // The JSON literal null deserializes to a null reference without an exception. Adding
            // an entry here means a refusal still comes with a reason.
            if (problems.Count == 0) problems.Add("$: the catalog is empty (null)");
            ReportLoadFailure(sourceName, problems);
            return false;
        }

        // The structure check has to come first: OnLoad reads each letter record without a null
        // test and resets preferences, so it runs only when nothing has been found so far.
        parsed.CheckStructure(problems);
        if (problems.Count == 0) parsed.OnLoad(problems, storePreference);
        // Tested again because OnLoad can add a duplicate-letter problem of its own. The out
        // parameter is still null on this path, so a half-built catalog does not escape.
        if (problems.Count > 0)
        {
            ReportLoadFailure(sourceName, problems);
            return false;
        }
        settings = parsed;
        return true;
    }

    private static void ReportLoadFailure(string sourceName, List<string> problems)
    {
        Log.Error("GameSettings: cannot load " + sourceName + ": " + problems.Count + " problem(s)");
        foreach (var problem in problems) Log.Error("  " + problem);
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOf('\n');
        // TrimEnd also drops the carriage return of a Windows line ending: "bad\r\nmore" is cut to
        // "bad\r" and then to "bad".
        return (end < 0 ? message : message[..end]).TrimEnd();
    }

    /// <summary>The load steps: letter map, fresh current-letter preferences, named maps, character map.</summary>
    private void OnLoad(List<string> problems, Action<string, int>? storePreference)
    {
        Log.Info(nameof(GameSettings) + "::" + nameof(OnLoad));

        letterMap.Clear();
        for (var i = 0; i < LetterSettings.Length; i++)
        {
            var setting = LetterSettings[i];
            // TryAdd, unlike assignment by index, reveals a repeat. If entries 0 and 2 are both
            // ALEF, the scan stops at i = 2 and reports "$.LetterSettings[2].letter".
            if (!letterMap.TryAdd(setting.letter, setting))
            {
                // Everything after the duplicate would be unreachable or ambiguous; the catalog is refused.
                var message = "Duplicate letter " + setting.letter + " in LetterSettings at index " + i;
                Log.Error(message);
                problems.Add("$.LetterSettings[" + i + "].letter: " + message);
                return;
            }
        }

        // The current letter and form never survive a restart, in every edition.
        storePreference?.Invoke(CurrentLetterPref, (int)Letter.ALEF);
        // Placed after the letter scan so that a catalog refused for a duplicate leaves the stored
        // values alone. Without a callback nothing is written here.
        storePreference?.Invoke(CurrentLetterModePref, (int)LetterMode.ISOLATED);

        // Keys are the C# field names and the maps compare them ordinally, so a lookup must match
        // the exact case.
        textMap.Clear();
        foreach (var (name, text) in NamedTexts()) textMap[name] = text;
        imageMap.Clear();
        foreach (var (name, image) in NamedImages()) imageMap[name] = image;
        transformMap.Clear();
        foreach (var (name, transform) in NamedTransforms()) transformMap[name] = transform;
        switchMap.Clear();
        // The map holds copies of the booleans, so changing a switch field after loading does not
        // alter what GetBoolSetting returns. A new switch needs its own line here to be found by
        // name.
        switchMap[nameof(enableChildLock)] = enableChildLock;
        switchMap[nameof(enableAdvancedGamesScene)] = enableAdvancedGamesScene;
        switchMap[nameof(enableOtherAppsScene)] = enableOtherAppsScene;

        characterMap.Clear();
        foreach (var setting in LetterSettings)
        {
            // Assignment by index accepts a repeated code, unlike the letter scan above: if
            // entries 0 and 3 both list a code, it maps to the letter of entry 3.
            foreach (var code in setting.characterCodes) characterMap[code] = setting.letter;
        }
    }

    /// <summary>
    /// Supplies textMap with its entries. A text field missing from this list can still be read
    /// directly, but GetLocalizedText throws for its name.
    /// </summary>
    internal IEnumerable<(string Name, LocalizedText Value)> NamedTexts() =>
    [
        (nameof(ExitDialogText), ExitDialogText), (nameof(ExitDialogYes), ExitDialogYes), (nameof(ExitDialogNo), ExitDialogNo),
        (nameof(SettingActionText), SettingActionText), (nameof(WordToPicTextSize), WordToPicTextSize),
        (nameof(SpellingSceneSampleText), SpellingSceneSampleText), (nameof(ChildLockCaption), ChildLockCaption),
        (nameof(OtherGamesCaption), OtherGamesCaption), (nameof(NumberText), NumberText),
        (nameof(ExtraTimeCaption), ExtraTimeCaption), (nameof(ExtraTimeDescription), ExtraTimeDescription),
        (nameof(ShareScoreText), ShareScoreText), (nameof(ScoreText), ScoreText), (nameof(HighscoreText), HighscoreText),
    ];

    internal IEnumerable<(string Name, LocalizedImage Value)> NamedImages() =>
    [
        (nameof(ComingSoon), ComingSoon), (nameof(NinjaGameIcon), NinjaGameIcon),
        (nameof(PoppingGameIcon), PoppingGameIcon), (nameof(OtherGamesIcon), OtherGamesIcon),
    ];

    internal IEnumerable<(string Name, LocalizedTransform Value)> NamedTransforms() =>
    [
        (nameof(LetterImageTransform), LetterImageTransform), (nameof(RtlToLtrTransform), RtlToLtrTransform),
        (nameof(OtherGamesIconTransform), OtherGamesIconTransform), (nameof(TimerTextTransform), TimerTextTransform),
        (nameof(ScoreTextTransform), ScoreTextTransform),
    ];

    /// <summary>
    /// What the serializer cannot promise: no null array elements, only named enum values, an alphabet to walk,
    /// and number cards at their own index. Anything here would make a query fail later.
    /// </summary>
    private void CheckStructure(List<string> problems)
    {
        // An enum variable can hold any number of its underlying type, so a value without a name
        // has to be caught by hand. The message prints the number because there is no name to
        // show.
        if (!Enum.IsDefined(language)) problems.Add("$.language: unknown language " + (int)language);
        // GetNextLetter and GetPreviousLetter take a remainder by the letter count, so an empty
        // alphabet would make them divide by zero.
        if (LetterSettings.Length == 0) problems.Add("$.LetterSettings: the edition has no letters");

        for (var i = 0; i < LetterSettings.Length; i++)
        {
            var path = "$.LetterSettings[" + i + "]";
            var setting = LetterSettings[i];
            // After recording a null the loop moves on to the next entry, which avoids
            // dereferencing it and lets one load report problems from the whole catalog.
            if (setting is null) { problems.Add(path + ": null letter"); continue; }
            if (!Enum.IsDefined(setting.letter)) problems.Add(path + ".letter: unknown letter " + (int)setting.letter);
            for (var s = 0; s < setting.samples.Length; s++)
            {
                var samplePath = path + ".samples[" + s + "]";
                var sample = setting.samples[s];
                if (sample is null) { problems.Add(samplePath + ": null sample"); continue; }
                for (var k = 0; k < sample.spelling.Length; k++)
                {
                    var spelled = sample.spelling[k];
                    var letterPath = samplePath + ".spelling[" + k + "]";
                    if (spelled is null) { problems.Add(letterPath + ": null letter"); continue; }
                    if (!Enum.IsDefined(spelled.letter)) problems.Add(letterPath + ".letter: unknown letter " + (int)spelled.letter);
                    if (!Enum.IsDefined(spelled.mode)) problems.Add(letterPath + ".mode: unknown mode " + (int)spelled.mode);
                }
            }
        }
        for (var i = 0; i < numberSettings.Length; i++)
        {
            var number = numberSettings[i];
            if (number is null) problems.Add("$.numberSettings[" + i + "]: null number");
            else if (number.number != i) problems.Add("$.numberSettings[" + i + "].number: entry " + i + " describes " + number.number);
        }
        // Only null entries are looked for in these four arrays. GetNextSceneName, for one, reads
        // each navigation row without testing it.
        CheckNoNulls(sceneSettings, "$.sceneSettings", problems);
        CheckNoNulls(otherApps, "$.otherApps", problems);
        CheckNoNulls(sceneNavigations, "$.sceneNavigations", problems);
        CheckNoNulls(cabinTextures, "$.cabinTextures", problems);
        for (var i = 0; i < letterOrderSettings.Length; i++)
        {
            var order = letterOrderSettings[i];
            if (order is null) { problems.Add("$.letterOrderSettings[" + i + "]: null entry"); continue; }
            for (var k = 0; k < order.letters.Length; k++)
            {
                // Letters are compared with the enum's names, not with the letters listed in
                // LetterSettings.
                if (!Enum.IsDefined(order.letters[k]))
                    problems.Add("$.letterOrderSettings[" + i + "].letters[" + k + "]: unknown letter " + (int)order.letters[k]);
            }
        }
    }

    private static void CheckNoNulls<T>(T[] items, string path, List<string> problems)
    {
        for (var i = 0; i < items.Length; i++)
        {
            // Adds one problem per null element and keeps going. For a value type T the test is
            // never true.
            if (items[i] is null) problems.Add(path + "[" + i + "]: null entry");
        }
    }

    /// <summary>Writes the catalog back as JSON (authoring tools and tests).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, GameSettingsJsonContext.Default.GameSettings);
}
