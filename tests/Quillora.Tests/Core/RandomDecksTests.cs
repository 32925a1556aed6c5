/*
 * Checks that RandomDecks deals letters and letter-sample pairs from shuffled decks, where each
 * entry comes up once before the same order starts again. The first generator passed in drives the
 * shuffle and the second picks the starting place, which the last test pins down with scripted
 * generators.
 */
using Quillora.Core;

namespace Quillora.Tests.Core;

public sealed class RandomDecksTests
{
    [Theory]
    [InlineData(Language.FARSI, 1)]
    [InlineData(Language.ARABIC, 2)]
    [InlineData(Language.ENGLISH, 3)]
    public void Letter_deck_serves_each_letter_once_per_cycle(Language language, int seed)
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(language);
        var decks = new RandomDecks(catalog, new SystemRandom(seed), new SystemRandom(seed + 100));
        var n = catalog.LetterSettings.Length;
        // A peek names the next draw and leaves the deck as it was.
        var peeks = new List<Letter>();
        // One draw more than the deck holds shows that it wraps round without a new shuffle.
        // ToList runs the draws once; left lazy, each check below would draw again.
        var draws = Enumerable.Range(0, n + 1).Select(_ =>
        {
            peeks.Add(decks.PeekLetter());
            return decks.GetRandomLetter();
        }).ToList();
        Assert.Equal(draws, peeks);
        Assert.Equal(catalog.GetAlphabetLetters().Order(), draws.Take(n).Order());
        Assert.Equal(draws[0], draws[n]);
    }

    [Fact]
    public void Sample_deck_serves_each_letter_sample_pair_once_per_cycle()
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(Language.FARSI);
        var decks = new RandomDecks(catalog, new SystemRandom(9), new SystemRandom(10));
        var n = catalog.LetterSettings.Sum(l => l.samples.Length);
        Assert.Equal(n, decks.SampleCount);
        var draws = Enumerable.Range(0, n + 1).Select(_ => decks.GetRandomSample()).ToList();
        Assert.Equal(n, draws.Take(n).Select(d => d.sample).Distinct().Count());
        Assert.All(draws, d => Assert.Contains(d.sample, catalog.GetSetting(d.letter).samples));
        // The wrapped draw must be the same object, so the deck hands out its stored pairs.
        Assert.Same(draws[0], draws[n]);
    }

    [Fact]
    public void Deck_starts_where_the_global_generator_says()
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(Language.ENGLISH);
        // An identity shuffle (offset 0 every time) and a start at 5 make the first draw the sixth letter.
        var decks = new RandomDecks(catalog, new ScriptedRandom(0), new ScriptedRandom(5));
        Assert.Equal(Letter.ENG_F, decks.GetRandomLetter());
        // The second draw moves on by one, from index 5 to index 6.
        Assert.Equal(Letter.ENG_G, decks.GetRandomLetter());
    }
}
