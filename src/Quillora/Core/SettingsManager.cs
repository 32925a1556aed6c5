using Quillora.Engine;

namespace Quillora.Core;

/// <summary>
/// Saved values (persisted integers) and run values (in memory for this run), plus the letter and sample decks.
/// Lives on the application root.
/// </summary>
public sealed class SettingsManager : Component
{
    /// <summary>Run values; empty when the manager is created.</summary>
    public readonly Dictionary<string, int> keyValuePairs = new(StringComparer.Ordinal);

    private RandomDecks? decks;

    /// <summary>The persistent store; the app root sets it before the manager starts.</summary>
    public IPreferences preferences = new MemoryPreferences();

    /// <summary>The catalog the decks are built over.</summary>
    public GameSettings? catalog;

    /// <summary>Shuffles the decks; forked from the run's generator (so <c>--seed</c> replays them) unless a test sets one.</summary>
    public IRandom? shuffleRandom;

    /// <summary>Picks where each deck's cycle starts; the run's generator unless a test sets one.</summary>
    public IRandom? globalRandom;

    protected override void Start()
    {
        if (decks == null) BuildDecks();
    }

    /// <summary>Builds the decks now (normally done when the manager starts).</summary>
    public void BuildDecks()
    {
        var c = catalog ??= runtime.Services.Require<GameSettings>();
        var recorder = runtime.Services.Require<Progress.ProgressRecorder>();
        var alphabet = c.GetAlphabetLetters();
        var preferred = Progress.MasteryRule.PreferredInDeck(recorder.Record, alphabet);
        // The letter the menu leads to comes up more often in the games too, once the child has met it: a letter
        // due for review joins the practising ones; one never played is met on the menu first.
        if (Progress.NextLetter.Choose(recorder.Record, alphabet, recorder.today().DayNumber) is { } next
            && Progress.MasteryRule.Of(recorder.Record.Find(next.Letter)) != Progress.Mastery.NEW && !preferred.Contains(next.Letter))
            preferred.Insert(0, next.Letter);
        decks = new RandomDecks(c, shuffleRandom ?? runtime.Random.Fork(), globalRandom ?? runtime.Random, preferred);
    }

    public int GetSavedValue(string game, string name, int defaultValue) => preferences.GetInt(game + "_" + name, defaultValue);

    public void SetSavedValue(string game, string name, int value) => preferences.SetInt(game + "_" + name, value);

    public int GetOrInsertValue(string key, int defaultValue)
    {
        if (keyValuePairs.TryGetValue(key, out var v)) return v;
        keyValuePairs[key] = defaultValue;
        return defaultValue;
    }

    public void UpdateValue(string key, int value) => keyValuePairs[key] = value;

    /// <summary>The next letter of the letter deck.</summary>
    public Letter GetRandomLetter()
    {
        if (decks == null) BuildDecks();
        return decks!.GetRandomLetter();
    }

    /// <summary>
    /// The letter <see cref="GetRandomLetter"/> gives next, left in the deck; null before the decks are built (a
    /// peek never builds them, which would draw from the run's generator at another moment).
    /// </summary>
    public Letter? PeekRandomLetter() => decks is { LetterCount: > 0 } d ? d.PeekLetter() : null;

    /// <summary>The next sample of the sample deck.</summary>
    public RandomSample GetRandomSample()
    {
        if (decks == null) BuildDecks();
        return decks!.GetRandomSample();
    }
}
