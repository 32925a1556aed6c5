using System.Diagnostics.CodeAnalysis;
using Quillora.Engine;

namespace Quillora.Core;

public sealed partial class GameSettings
{
    private readonly Dictionary<Letter, LetterSetting> letterMap = [];
    private readonly Dictionary<string, LocalizedText> textMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LocalizedImage> imageMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LocalizedTransform> transformMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> switchMap = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Letter> characterMap = [];

    /// <summary>The record of a letter of this edition. A letter the edition lacks is a programming error.</summary>
    public LetterSetting GetSetting(Letter letter) =>
        letterMap.TryGetValue(letter, out var setting)
            ? setting
            : throw new KeyNotFoundException("GetSetting: the " + language + " edition has no letter " + letter);

    public bool TryGetSetting(Letter letter, [MaybeNullWhen(false)] out LetterSetting setting) =>
        letterMap.TryGetValue(letter, out setting);

    public string GetSettingIsolated(Letter letter) => GetSetting(letter).isolated;

    public string GetSettingBeginning(Letter letter) => GetSetting(letter).beginning;

    /// <summary>The edition's letters in alphabet order; a fresh list on every call.</summary>
    public List<Letter> GetAlphabetLetters()
    {
        var letters = new List<Letter>(LetterSettings.Length);
        foreach (var setting in LetterSettings) letters.Add(setting.letter);
        return letters;
    }

    /// <summary>The next letter of the alphabet, wrapping; a letter outside the edition gives the first.</summary>
    public Letter GetNextLetter(Letter letter)
    {
        var alphabet = GetAlphabetLetters();
        var i = alphabet.IndexOf(letter);
        return alphabet[(i + 1) % alphabet.Count];
    }

    /// <summary>The previous letter, wrapping; a letter outside the edition gives the second-to-last.</summary>
    public Letter GetPreviousLetter(Letter letter)
    {
        var alphabet = GetAlphabetLetters();
        var n = alphabet.Count;
        var i = alphabet.IndexOf(letter);
        return alphabet[(i + n - 1) % n];
    }

    public NumberSetting GetNumberSetting(int number) => numberSettings[number];

    /// <summary>The letter a character stands for. An unmapped character is a programming error.</summary>
    public Letter GetLetterFromChar(char ch) =>
        characterMap.TryGetValue(ch, out var letter)
            ? letter
            : throw new KeyNotFoundException("GetLetterFromChar: no letter for character code " + (int)ch);

    public bool TryGetLetterFromCode(int code, out Letter letter) => characterMap.TryGetValue(code, out letter);

    public bool IsSpaceChar(char ch) => Array.IndexOf(spaceCharacterCodes, (int)ch) >= 0;

    public LocalizedText GetLocalizedText(string name) => textMap[name];

    public LocalizedImage GetLocalizedImage(string name) => imageMap[name];

    public LocalizedTransform GetLocalizedTransform(string name) => transformMap[name];

    public bool GetBoolSetting(string name) => switchMap[name];

    public bool TryGetLocalizedText(string name, [MaybeNullWhen(false)] out LocalizedText text) => textMap.TryGetValue(name, out text);

    public bool TryGetLocalizedImage(string name, [MaybeNullWhen(false)] out LocalizedImage image) => imageMap.TryGetValue(name, out image);

    public bool TryGetLocalizedTransform(string name, [MaybeNullWhen(false)] out LocalizedTransform transform) =>
        transformMap.TryGetValue(name, out transform);

    public bool TryGetBoolSetting(string name, out bool value) => switchMap.TryGetValue(name, out value);

    /// <summary>
    /// The scene reached from <paramref name="scene"/> by exit <paramref name="index"/>: the first matching row wins.
    /// Null (with an error line) when no row matches, so the caller gives up the navigation.
    /// </summary>
    public string? GetNextSceneName(string scene, int index)
    {
        foreach (var row in sceneNavigations)
        {
            if (string.Equals(row.startScene, scene, StringComparison.Ordinal) && row.index == index) return row.nextScene;
        }
        Log.Error("Unable to find scene navigation for: " + scene + " index: " + index);
        return null;
    }

    /// <summary>Asks the platform to open another app's store page.</summary>
    public void OpenAppUrl(string appId)
    {
        var url = "market://details?id=" + appId;
        var device = Runtime?.Services.Get<IDevice>();
        if (device is null) Log.Warning("OpenAppUrl: no URL opener for " + url);
        else _ = device.OpenUrl(url);
    }
}
