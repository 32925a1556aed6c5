/*
 * Checks how the letter deck favours letters that still need practice: a preferred letter takes a
 * second place in the deck, while other letters keep one. Two tests build RandomDecks directly
 * with seeded generators, so their draws are repeatable. The last writes a progress record to
 * disk, starts the app and draws through the settings manager, which covers the path from record
 * to running game.
 */
using Quillora.Core;
using Quillora.Tests.Core;

namespace Quillora.Tests.Progress;

public sealed class DeckPreferenceTests
{
    [Theory]
    [InlineData(Language.FARSI, 4)]
    [InlineData(Language.ARABIC, 11)]
    [InlineData(Language.ENGLISH, 23)]
    public void A_seeded_deck_gives_practising_letters_twice_a_pass_and_every_other_letter_once(Language language, int seed)
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(language);
        var alphabet = catalog.GetAlphabetLetters();
        Letter[] preferred = [alphabet[3], alphabet[7], alphabet[^1]];
        // Both decks get the same seeds and differ only in the preference, so the comparison of
        // samples at the end is a fair one.
        var plain = new RandomDecks(catalog, new SystemRandom(seed), new SystemRandom(seed + 1));
        var decks = new RandomDecks(catalog, new SystemRandom(seed), new SystemRandom(seed + 1), preferred);
        Assert.Equal(alphabet.Count + preferred.Length, decks.LetterCount);

        // Ten passes from wherever the deck starts: each practising letter twice a pass, the rest once, none left out.
        var pass = decks.LetterCount;
        // With 26 letters and 3 preferred a pass is 29 draws, so ten passes make 290: 23 letters
        // ten times and 3 letters twenty times.
        var draws = Enumerable.Range(0, pass * 10).Select(_ => decks.GetRandomLetter()).ToList();
        var counts = draws.GroupBy(l => l).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(alphabet.Order(), counts.Keys.Order());
        foreach (var letter in alphabet) Assert.Equal(preferred.Contains(letter) ? 20 : 10, counts[letter]);
        for (var start = 0; start + pass <= draws.Count; start += pass)
            Assert.Equal(alphabet.Order(), draws.Skip(start).Take(pass).Distinct().Order());

        // The two places of a letter are far apart, so it never comes twice in a row.
        for (var i = 1; i < draws.Count; i++) Assert.NotEqual(draws[i - 1], draws[i]);

        // The sample deck is untouched by the preference.
        for (var i = 0; i < 20; i++) Assert.Same(plain.GetRandomSample().sample, decks.GetRandomSample().sample);
    }

    [Fact]
    public void Letters_outside_the_alphabet_and_repeats_in_the_preference_change_nothing()
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(Language.ENGLISH);
        // ALEF is not an English letter and adds nothing, and the repeated B counts once, so the
        // deck grows by a single place.
        var decks = new RandomDecks(catalog, new SystemRandom(2), new SystemRandom(3), [Letter.ALEF, Letter.ENG_B, Letter.ENG_B]);
        Assert.Equal(catalog.LetterSettings.Length + 1, decks.LetterCount);
    }

    [Fact]
    public void The_running_game_deck_prefers_the_letters_the_record_shows_practising()
    {
        using var f = new Tests.App.AppFixture(Language.ENGLISH);
        // The record must be on disk before the scene starts below, so that the game can find it.
        // A has clean traces in both forms and three right rounds, which makes it known. B has a
        // stalled trace, and Q a round with as many wrong picks as right ones.
        var folder = Path.Combine(f.DataDir, "progress");
        Directory.CreateDirectory(folder);
        // B and Q practising (seen, not known), A known, the rest new.
        File.WriteAllLines(Path.Combine(folder, "english.jsonl"),
        [
            """{"v":1,"k":"trace","d":"2026-12-20","l":"ENG_B","f":"ISOLATED","stalls":1,"restarts":0}""",
            """{"v":1,"k":"round","d":"2026-12-21","l":"ENG_Q","right":1,"wrong":1}""",
            """{"v":1,"k":"trace","d":"2026-12-20","l":"ENG_A","f":"ISOLATED","stalls":0,"restarts":0}""",
            """{"v":1,"k":"trace","d":"2026-12-20","l":"ENG_A","f":"BEGINNING","stalls":0,"restarts":0}""",
            """{"v":1,"k":"round","d":"2026-12-21","l":"ENG_A","right":1,"wrong":0}""",
            """{"v":1,"k":"round","d":"2026-12-21","l":"ENG_A","right":1,"wrong":0}""",
            """{"v":1,"k":"round","d":"2026-12-21","l":"ENG_A","right":1,"wrong":0}""",
        ]);
        f.Scene("Empty").Start("Empty");
        var settings = f.Root.settingsManager;
        // B and Q take a second place each, hence the 2. Three passes then give them 6 draws each,
        // while known A and new Z both stay at 3.
        var pass = f.Catalog.LetterSettings.Length + 2;
        var draws = Enumerable.Range(0, pass * 3).Select(_ => settings.GetRandomLetter()).ToList();
        Assert.Equal(6, draws.Count(l => l == Letter.ENG_B));
        Assert.Equal(6, draws.Count(l => l == Letter.ENG_Q));
        Assert.Equal(3, draws.Count(l => l == Letter.ENG_A));
        Assert.Equal(3, draws.Count(l => l == Letter.ENG_Z));
    }
}
