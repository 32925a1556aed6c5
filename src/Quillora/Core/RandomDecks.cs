using Quillora.Engine;

namespace Quillora.Core;

/// <summary>A sample word together with the letter whose samples it came from.</summary>
public sealed record RandomSample(Letter letter, WordSample sample);

/// <summary>
/// The letter deck and the sample deck: shuffled once, then walked as a fixed cycle from a random start,
/// so any n consecutive draws from a deck of n entries return every entry once. Letters the child is practising
/// may be given a second place in the letter deck's cycle, half a cycle from the first: they come twice a pass,
/// and every other letter still comes once.
/// </summary>
public sealed class RandomDecks
{
    private readonly List<Letter> letterDeck;
    private readonly List<RandomSample> sampleDeck;
    private int letterIndex;
    private int sampleIndex;

    /// <param name="catalog">the loaded catalog</param>
    /// <param name="shuffleRandom">shuffles both decks (a clock-seeded generator in the app)</param>
    /// <param name="globalRandom">picks the start of each cycle: the run's global generator in the app</param>
    /// <param name="preferred">letters to offer twice a pass (the practising ones); letters outside the alphabet are ignored</param>
    public RandomDecks(GameSettings catalog, IRandom shuffleRandom, IRandom globalRandom, IReadOnlyList<Letter>? preferred = null)
    {
        var global = globalRandom;
        letterDeck = GameSettings.Shuffle(shuffleRandom, catalog.GetAlphabetLetters());
        if (preferred != null) AddSecondPlaces(letterDeck, preferred);
        letterIndex = letterDeck.Count == 0 ? 0 : global.Range(0, letterDeck.Count);

        var samples = new List<RandomSample>();
        foreach (var setting in catalog.LetterSettings)
        {
            foreach (var sample in setting.samples) samples.Add(new RandomSample(setting.letter, sample));
        }
        sampleDeck = GameSettings.Shuffle(shuffleRandom, samples);
        sampleIndex = sampleDeck.Count == 0 ? 0 : global.Range(0, sampleDeck.Count);
    }

    // No random draw here, so the sample deck and the cycle's start are what they would be without preferences.
    private static void AddSecondPlaces(List<Letter> deck, IReadOnlyList<Letter> preferred)
    {
        var alphabet = deck.Count;
        foreach (var letter in preferred)
        {
            var first = deck.IndexOf(letter);
            if (first < 0 || deck.IndexOf(letter, first + 1) >= 0) continue;
            deck.Insert((first + alphabet / 2) % deck.Count + 1, letter);
        }
    }

    /// <summary>Entries of one pass of the letter deck: the alphabet plus the second places.</summary>
    public int LetterCount => letterDeck.Count;

    public int SampleCount => sampleDeck.Count;

    public Letter GetRandomLetter()
    {
        var letter = letterDeck[letterIndex];
        letterIndex = (letterIndex + 1) % letterDeck.Count;
        return letter;
    }

    /// <summary>The letter <see cref="GetRandomLetter"/> gives next, without taking it (for drawing its pictures ahead).</summary>
    public Letter PeekLetter() => letterDeck[letterIndex];

    public RandomSample GetRandomSample()
    {
        var sample = sampleDeck[sampleIndex];
        sampleIndex = (sampleIndex + 1) % sampleDeck.Count;
        return sample;
    }
}
