/*
 * Checks which letter and form are proposed next, first as a pure choice and then as a glow on
 * screen. The table test builds a ProgressRecord by hand and passes it to NextLetter.Choose
 * together with the alphabet and a day number. The glow test runs the real scenes: it records one
 * trace, loads the main scene, and follows the proposal from cabin to letter card while the child
 * picks something else.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Progress;

namespace Quillora.Tests.Progress;

public sealed class NextLetterTests
{
    private static readonly Letter[] Alphabet = [Letter.ALEF, Letter.BE, Letter.PE, Letter.TE, Letter.SE];
    /// <summary>
    /// The day is handed to Choose as an argument, so the cases don't depend on the clock, and only
    /// distances from this number matter.
    /// </summary>
    private const int Today = 740000;

    // A letter known since `day`: traced cleanly in both forms and found right in four rounds.
    private static void Known(ProgressRecord r, Letter l, int day)
    {
        r.Get(l).AddTrace(LetterMode.ISOLATED, 0, 0, day);
        r.Get(l).AddTrace(LetterMode.BEGINNING, 0, 0, day);
        // Five right picks and no wrong one make a right round, and four of them exceed the three
        // right rounds out of the last four that a known letter needs.
        for (var i = 0; i < 4; i++) r.Get(l).AddRound(5, 0, day);
    }

    /// <summary>
    /// The text picks the case in the switch below. "nothing played" has no case there and relies
    /// on the record staying empty.
    /// </summary>
    public static TheoryData<string, Letter, LetterMode> Cases => new()
    {
        { "nothing played", Letter.ALEF, LetterMode.ISOLATED },
        { "alef traced alone", Letter.ALEF, LetterMode.BEGINNING },
        { "alef known today", Letter.BE, LetterMode.ISOLATED },
        { "alef known long ago", Letter.ALEF, LetterMode.ISOLATED },
        { "alef known long ago, pe practising", Letter.PE, LetterMode.ISOLATED },
        { "all known, te longest ago but lately", Letter.TE, LetterMode.ISOLATED },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_letter_is_a_practising_one_then_a_review_then_the_first_new_one(string record, Letter letter, LetterMode form)
    {
        var r = new ProgressRecord();
        switch (record)
        {
            case "alef traced alone": r.Get(Letter.ALEF).AddTrace(LetterMode.ISOLATED, 0, 0, Today); break;
            case "alef known today": Known(r, Letter.ALEF, Today); break;
            // Exactly ReviewAfterDays back is the edge: the letter is already due and comes before
            // the new letter BE.
            case "alef known long ago": Known(r, Letter.ALEF, Today - NextLetter.ReviewAfterDays); break;
            case "alef known long ago, pe practising":
                Known(r, Letter.ALEF, Today - 30);
                // Stalls and a restart keep this trace from being clean, so PE is practising and
                // its isolated form is still the one proposed, ahead of ALEF.
                r.Get(Letter.PE).AddTrace(LetterMode.ISOLATED, 2, 1, Today);
                break;
            case "all known, te longest ago but lately":
                // With nothing practising and nothing new, the letter played longest ago wins: TE
                // two days back against the others today.
                foreach (var l in Alphabet) Known(r, l, l == Letter.TE ? Today - 2 : Today);
                break;
        }
        Assert.Equal((letter, form), NextLetter.Choose(r, Alphabet, Today));
    }
}

public sealed class NextLetterGlowTests : IDisposable
{
    private readonly Quillora.Tests.Profiles.ProfileFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_next_letter_glows_behind_the_cabin_of_its_form_and_behind_its_card_and_every_letter_stays_open()
    {
        f.Start(new Quillora.App.GameOptions { Edition = "farsi" });
        var recorder = Singleton.Of(f.Runtime)!.progressRecorder;
        // One clean isolated trace leaves BE practising with only the initial form open, which is
        // why BEGINNING is expected. It is recorded before the main scene loads.
        recorder.Traced(Letter.BE, LetterMode.ISOLATED, 0, 0);
        f.Runtime.Scenes.LoadScene(SceneNames.MainScene);
        f.Host.StepSeconds(1.5f);

        var glow = f.Active.FindFirst<NextLetterGlow>()!;
        Assert.Equal((Letter.BE, LetterMode.BEGINNING), glow.Next);
        Assert.Equal("Cabin1", glow.Glow!.transform.parent!.gameObject.name);

        // The child takes the other cabin and another letter: nothing holds them back.
        var cabin = f.Active.FindAll<Quillora.Menus.CabinView>().Single(c => c.index == 0).GetComponent<Collider2D>()!;
        f.Host.PressWorld(cabin.bounds.Center);
        // The step between press and lift gives the game a frame in which the finger is down.
        f.Host.Step();
        f.Host.LiftWorld(cabin.bounds.Center);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(SceneNames.LetterSelectionScene, f.Active.name);
        var cards = f.Active.FindAll<Quillora.Menus.LetterSelectionView>().Where(v => v.gameObject.activeInHierarchy).ToList();
        var be = cards.Single(v => v.letter == Letter.BE);
        var lit = f.Active.FindFirst<NextLetterGlow>()!.Glow!;
        // The glow is matched to BE's card by position here, not by its parent as with the cabin.
        Assert.Equal(be.gameObject.rectTransform!.anchoredPosition, lit.rectTransform!.anchoredPosition);
        Assert.All(cards, c => Assert.True(c.button!.interactable));
        // TE is chosen although BE glows, and the stored letter must follow the child's choice.
        f.TapUI(cards.Single(v => v.letter == Letter.TE));
        f.Host.StepSeconds(1.5f);
        Assert.Equal(Letter.TE, f.Env.Catalog.GetCurrentLetterPref());
    }
}
