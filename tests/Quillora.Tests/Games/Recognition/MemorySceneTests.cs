/*
 * Plays the memory card game on a headless host through the pointer and checks the deal,
 * mismatches, ignored presses, overlapping turns, the end of the game and what is drawn. Each test
 * builds its own PairGameFixture, whose Open loads the scene and steps until play has started, so
 * log and sound counts begin afresh with each test. Cards are then tapped at their world positions
 * and the frames stepped by hand. Outcomes are read from the view's state, the captured log and
 * the recorded sounds. The letters are taken from the deal on the table, so no test depends on
 * which ones were drawn.
 */
using Quillora.Tests.Core;
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Recognition;
using Quillora.Scenes;

namespace Quillora.Tests.Games.Recognition;

public sealed class MemorySceneTests
{
    private static Vector2 At(MemoryCardView c) => c.transform.position;

    /// <summary>
    /// Taps the card, then steps until it stops turning, for at most 2 seconds. A card that ignores
    /// the tap is not turning either, so this returns without failing; the caller has to check that
    /// the card really turned.
    /// </summary>
    private static void Turn(PairGameFixture f, MemoryCardView card)
    {
        f.Tap(At(card));
        Assert.True(f.Host.StepUntil(() => !card.IsTurning, 2f), card.name + " never finished turning");
    }

    /// <summary>
    /// Returns the two cards in table order, so A may be either the letter alone or its
    /// word-initial form. It needs a deal that holds the letter twice.
    /// </summary>
    private static (MemoryCardView A, MemoryCardView B) PairOf(MemorySceneView view, Letter letter)
    {
        var two = view.cards.Where(c => c.letter == letter).ToArray();
        return (two[0], two[1]);
    }

    private static MemoryCardView OtherLetter(MemorySceneView view, MemoryCardView card) => view.cards.First(c => c.letter != card.letter);

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void Every_deal_has_two_cards_per_letter_one_alone_and_one_word_initial_all_face_down(string edition)
    {
        using var f = new PairGameFixture(edition);
        var view = f.Open<MemorySceneView>(MemoryScene.Name);
        for (var deal = 0; deal < 15; deal++)
        {
            // The first pass checks the deal made on opening, and the other 14 each check a deal
            // made by Reset on the same view.
            if (deal > 0) view.Reset();
            var byLetter = view.cards.GroupBy(c => c.letter).ToList();
            Assert.Equal(3, byLetter.Count);
            // Both sides are sorted, so the order on the table does not matter, but each letter
            // must have exactly one card of each mode. With three letters that makes six cards.
            foreach (var g in byLetter)
                Assert.Equal(new[] { LetterMode.ISOLATED, LetterMode.BEGINNING }.Order(), g.Select(c => c.letterMode).Order());
            Assert.All(view.cards, c => Assert.False(c.IsFlipped));
            Assert.Null(view.currentFlippedCard);
            Assert.Equal(0, view.matchCount);
        }
        Assert.Equal(SceneIndexes.Memory, view.SceneIndex);
    }

    [Fact]
    public void A_mismatch_turns_both_back_with_no_card_waiting_and_the_next_card_starts_a_new_attempt()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MemorySceneView>(MemoryScene.Name);
        var sound = f.Root.soundManager;
        var a = view.cards[0];
        var b = OtherLetter(view, a);
        Turn(f, a);
        Assert.Same(a, view.currentFlippedCard);
        Assert.True(f.Log.Contains("First flip: " + a.letter));

        Turn(f, b);
        Assert.True(f.Log.Contains("Flipped: " + b.letter + " prev flipped: " + a.letter));
        // Checked as soon as b stops turning, with no further steps: by then both cards must count
        // as face down and the waiting place must be empty.
        Assert.False(a.IsFlipped);
        Assert.False(b.IsFlipped);
        Assert.Null(view.currentFlippedCard);
        Assert.Equal(0, view.matchCount);
        Assert.Equal(1, f.Plays(sound.cardFlipSoundFail));
        // Two presses give two flip sounds. Turning the mismatched pair back must not play this
        // clip again.
        Assert.Equal(2, f.Plays(sound.cardFlipSound));

        // Sent back, a card can be turned again at once, and it opens a new attempt.
        Turn(f, b);
        Assert.Same(b, view.currentFlippedCard);
        // The first time b was turned it came second and was logged as "Flipped:", so the single
        // "First flip" line for its letter can only come from the new attempt.
        Assert.Equal(1, f.Log.Count("First flip: " + b.letter));
        Assert.Equal(SceneState.State.PLAYING, f.Flow.state);
    }

    [Fact]
    public void The_waiting_card_and_a_turning_card_ignore_presses()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MemorySceneView>(MemoryScene.Name);
        var a = view.cards[3];
        f.Tap(At(a));
        Assert.True(a.IsTurning);
        // Tap steps just two frames, and the check above shows that the card is still turning when
        // this second press arrives.
        f.Tap(At(a));
        Turn(f, a);
        // The card now lies face up as the waiting one. Another press must neither turn it back
        // nor pair it with itself.
        f.Tap(At(a));
        // A second of extra frames gives a wrongly accepted press time to show up in the log
        // before the lines are counted.
        f.Host.StepSeconds(1f);
        Assert.Equal(1, f.Log.Count(a.name + " flip"));
        Assert.Equal(1, f.Log.Count(a.name + " flip done"));
        Assert.Same(a, view.currentFlippedCard);
    }

    [Fact]
    public void A_third_card_turned_while_the_second_is_turning_waits_for_the_next_attempt()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MemorySceneView>(MemoryScene.Name);
        var first = view.cards[0];
        // Single also checks the deal: it throws unless exactly one other card carries the same
        // letter.
        var partner = view.cards.Single(c => c != first && c.letter == first.letter);
        var third = OtherLetter(view, first);
        Turn(f, first);
        f.Tap(At(partner));
        // Without this check the test could pass with the turns running one after the other, and
        // the overlap would go untested.
        Assert.True(partner.IsTurning);
        f.Tap(At(third));
        Assert.True(third.IsTurning);
        Assert.True(f.Host.StepUntil(() => !partner.IsTurning && !third.IsTurning, 2f));

        // The second's turn ended first: it paired with the first; the third then waited alone.
        Assert.Equal(1, view.matchCount);
        Assert.True(first.IsFlipped);
        Assert.True(partner.IsFlipped);
        Assert.Same(third, view.currentFlippedCard);
        var lines = f.Log.Messages.ToList();
        // The pair must be settled before the third card is taken as a first flip. In the other
        // order the third card would have met the waiting first card and been judged against it.
        Assert.True(lines.IndexOf("Flipped: " + partner.letter + " prev flipped: " + first.letter) < lines.IndexOf("First flip: " + third.letter));
    }

    /// <summary>Turned up by the finger, the two cards of a pair show two pictures: the letter alone and its word-initial form.</summary>
    [Theory]
    [InlineData("farsi")]
    [InlineData("english")]
    public void The_two_cards_of_a_pair_show_the_letter_alone_and_its_word_initial_form(string edition)
    {
        using var f = new PairGameFixture(edition);
        var view = f.Open<MemorySceneView>(MemoryScene.Name);
        // Counts the letters whose two forms differ, so that the last check can tell whether the
        // comparison of the two cards ran at all.
        var joining = 0;
        // Each round turns up a matching pair, which stays face up, so no card is waiting when the
        // next letter begins.
        foreach (var letter in view.cards.Select(c => c.letter).Distinct().ToList())
        {
            var (a, b) = PairOf(view, letter);
            Turn(f, a);
            Turn(f, b);
            var setting = f.Root.gameSettings.GetSetting(letter);
            foreach (var card in new[] { a, b })
            {
                Assert.True(card.IsFlipped);
                // The expected picture follows the card's own letterMode, since PairOf does not
                // say which card is which. It is loaded at the card's letterPx so that both
                // pictures are compared at the same size.
                SamePicture.Drawn(PictureCache.Load(card.letterMode == LetterMode.BEGINNING ? setting.beginningImage : setting.isolatedImage, card.letterPx), card.letterImage!.overlay);
            }
            // A letter that joins on (most do) looks different at the start of a word: then so do its two cards.
            if (SamePicture.Differ(PictureCache.Load(setting.isolatedImage, a.letterPx), PictureCache.Load(setting.beginningImage, a.letterPx)))
            {
                Assert.True(SamePicture.Differ(a.letterImage!.overlay!, b.letterImage!.overlay!), letter + ": both cards look the same");
                joining++;
            }
        }
        Assert.True(joining > 0, "the deal held no letter whose forms differ");
    }

    [Fact]
    public void The_third_pair_completes_the_game_once_with_all_six_face_up_and_no_card_turning_after()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MemorySceneView>(MemoryScene.Name);
        // Pairs are played straight through without a mismatch, so three letters give three
        // matches and three success sounds.
        foreach (var letter in view.cards.Select(c => c.letter).Distinct().ToList())
        {
            var (a, b) = PairOf(view, letter);
            Turn(f, a);
            Turn(f, b);
        }
        Assert.Equal(3, view.matchCount);
        Assert.Equal(3, f.Plays(f.Root.soundManager.cardFlipSoundSuccess));
        Assert.Equal(1, f.Log.Count("OnPlayDone"));
        Assert.All(view.cards, c => Assert.True(c.IsFlipped));
        Assert.True(f.Host.StepUntil(() => f.Flow.state == SceneState.State.SHOWCASE, 1f));
        // Messages ending in " flip" mark a turn that starts, on any card; "flip done" does not
        // match. If the count is unchanged a second later, no card has turned after the end.
        var flips = f.Log.Lines.Count(l => l.Message.EndsWith(" flip", StringComparison.Ordinal));
        f.Host.StepSeconds(1f);
        Assert.Equal(flips, f.Log.Lines.Count(l => l.Message.EndsWith(" flip", StringComparison.Ordinal)));
        // Such a line would mean that the end of play had been reported a second time and turned
        // away.
        Assert.Equal(0, f.Log.Lines.Count(l => l.Message.StartsWith("Ignoring OnPlayDone", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_back_design_covers_every_card_for_the_whole_visit_and_a_new_deal_never_shows_its_faces_early()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MemorySceneView>(MemoryScene.Name);
        // Kept to compare by reference, before and after the new deal: the same material object
        // must be on every back.
        var design = view.CardMaterial;
        Assert.Contains(design, view.cardMaterials);
        Assert.All(view.cards, c => Assert.Same(design, c.backFace!.material));

        foreach (var letter in view.cards.Select(c => c.letter).Distinct().ToList())
        {
            var (a, b) = PairOf(view, letter);
            Turn(f, a);
            Turn(f, b);
        }
        Assert.True(f.Host.StepUntil(() => f.Flow.state == SceneState.State.SHOWCASE, 1f));
        // The pictures are kept by card index, so each card can be compared with its own old face
        // while the next deal is prepared.
        var oldFaces = view.cards.Select(c => c.letterImage!.overlay).ToArray();
        var next = (RectTransform)f.Host.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()!.nextButton!.transform;
        // The celebration's button has to be ready before it is tapped, or the press could come
        // too early to start the next game.
        Quillora.Tests.Scenes.SceneTestBed.AwaitButton(f.Host, next.gameObject.GetComponent<Quillora.Engine.Button>()!);
        f.Host.TapCanvas(next.TransformPoint(next.rect.Center));
        // While the old faces are still in view, they stay the old faces.
        for (var frame = 0; frame < 120 && view.cards.Any(c => c.letterImage!.InView); frame++)
        {
            // Only faces still in view are held to the old picture. A card whose face is out of
            // view may already carry its new one.
            for (var i = 0; i < view.cards.Length; i++)
                if (view.cards[i].letterImage!.InView) Assert.Same(oldFaces[i], view.cards[i].letterImage!.overlay);
            f.Host.Step();
        }
        // The loop also gives up after 120 frames, so this makes sure that it ended because the
        // faces had gone out of view.
        Assert.All(view.cards, c => Assert.False(c.letterImage!.InView));
        Assert.True(f.Host.StepUntil(() => f.Flow.state == SceneState.State.PLAYING, 3f));
        Assert.All(view.cards, c => Assert.Same(design, c.backFace!.material));
        // Once play has started again, each card must show the picture for its newly dealt letter
        // and mode, not the one left from the last game.
        Assert.All(view.cards, c => SamePicture.Assert(PictureCache.Load(
            c.letterMode == LetterMode.BEGINNING ? f.Catalog.GetSetting(c.letter).beginningImage : f.Catalog.GetSetting(c.letter).isolatedImage, c.letterPx),
            c.letterImage!.overlay));
    }

    [Fact]
    public void A_card_halfway_through_its_turn_is_drawn_in_perspective_its_near_edge_taller_than_its_far_edge()
    {
        using var f = new PairGameFixture();
        var view = f.Open<MemorySceneView>(MemoryScene.Name);
        var card = view.cards[1];
        var draw = new DrawCollector(f.Host.Runtime);
        f.Tap(At(card));
        // Stops at the first step that finds turn below 135, while the card is still slanted. At
        // the end of the turn it would be flat again, and there would be no strips to measure.
        Assert.True(f.Host.StepUntil(() => card.turn < 135f, 1f));
        // The other cards lie flat, one quad each; the turning one is cut into narrow strips.
        var strips = draw.Collect().Items.ToArray().Where(i => i.Order == MemoryScene.CardOrder && i.Source.Width < MemoryArt.CardWidth).ToList();
        Assert.Equal(CardSideRenderer.Strips, strips.Count);
        // The outermost strips stand for the card's two upright edges. Under perspective their
        // vertical scales must differ, compared here to three decimals.
        var left = strips.MinBy(i => i.Position.X);
        var right = strips.MaxBy(i => i.Position.X);
        Assert.NotEqual(left.Scale.Y, right.Scale.Y, 3);
        // Narrower than when it lies flat.
        var width = strips.Sum(i => i.Scale.X * i.Source.Width);
        // Scale times source width, summed over the strips, is the card's width as drawn. It must
        // be at most 95% of the flat width.
        Assert.InRange(width, 1f, MemoryArt.CardWidth * 0.95f);

        Assert.True(f.Host.StepUntil(() => !card.IsTurning, 2f));
        var flat = draw.Collect().Items.ToArray().Where(i => i.Order == MemoryScene.CardOrder).ToList();
        // Back at rest, the turned card is one item again like the others, so there are as many
        // items as cards.
        Assert.Equal(view.cards.Length, flat.Count);
    }
}
