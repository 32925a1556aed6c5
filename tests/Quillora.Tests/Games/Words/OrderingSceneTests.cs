/*
 * Plays the letter-ordering scene headlessly and checks what a child would see: cards dragged into
 * slots, the match count, sounds, hints, the celebration and the change of round. Most tests open
 * a table of their own, find the scene's view on it, act through drags and taps, and step
 * simulated time before they look at positions, scales or log lines. Log lines and sound counts
 * add up from the opening of the table, so an expected number covers all that happened earlier in
 * the same test. The last test needs no scene and reads only the catalog's navigation.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Words;
using Quillora.Scenes;
using Quillora.Tests.Core;
using Quillora.Tests.Scenes;

namespace Quillora.Tests.Games.Words;

public sealed class OrderingSceneTests
{
    private static WordTable Open(Language language = Language.FARSI) =>
        new(language, OrderingScene.Name, rt => OrderingScene.Build(rt));

    /// <summary>
    /// The card that belongs in the slot at this place in reading order, whether or not it lies
    /// there yet; an unfilled slot has its card too, so tests can ask before they drag.
    /// </summary>
    private static OrderCardView CardFor(OrderingSceneView view, int place) => view.layout!.targets[place].Card!;

    /// <summary>
    /// Drags the slot's own card from its grab point to the slot, then steps 0.6 s so that the card
    /// has settled and grown before the caller looks at it.
    /// </summary>
    private static void Place(WordTable t, OrderingSceneView view, int place)
    {
        var card = CardFor(view, place);
        t.Drag(card.GetClickWorldPosition(), view.layout!.targets[place].transform.position);
        t.Steps(0.6f);
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void Autoplay_plays_rounds_through_the_pointer_with_taps_misses_and_take_outs(string edition)
    {
        using var bed = new SceneTestBed(WordToPicSceneTests.GameAppLanguage(edition));
        // The runner below is given only the scene's name, so the scene must be registered with
        // this runtime first.
        OrderingScene.Register(bed.Runtime);
        var output = new StringWriter();
        var code = AutoplayRunner.Run(bed.Host, OrderingScene.Name, edition, 3, 60f, output);
        Assert.Equal($"autoplay: OrderingScene {edition} completed 3/3 errors 0", output.ToString().Trim());
        Assert.Equal(0, code);
        // Three rounds and at least six misses: two a round on average. The log is the only
        // witness here, as the runner's summary line tells of completed rounds and errors alone.
        Assert.True(bed.Lines("Not touching target") >= 6, "the autoplayer never missed nor took a card out");
        Assert.Equal(3, bed.Lines("Order match count: 0"));
    }

    [Theory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ARABIC)]
    [InlineData(Language.ENGLISH)]
    public void Every_set_length_has_a_layout_and_the_first_letter_goes_to_the_reading_start(Language language)
    {
        using var t = Open(language);
        var view = t.Find<OrderingSceneView>();
        // A round needs a layout with as many cards and slots as its set has letters, so a set of
        // a new length in the catalog fails here until a layout is built for it.
        foreach (var set in t.Bed.Catalog.letterOrderSettings)
            Assert.Contains(view.layouts, l => l.cards.Length == set.Count && l.targets.Length == set.Count);

        var layout = view.layout!;
        var xs = layout.targets.Select(s => s.transform.position.X).ToArray();
        // targets run in reading order: rightwards in English, leftwards in Farsi and Arabic.
        var ltr = language == Language.ENGLISH;
        // Strict comparison: x positions 1, 2, 3 pass for English and 3, 2, 1 for Farsi or Arabic,
        // while two slots at the same x fail in either direction.
        for (var i = 1; i < xs.Length; i++) Assert.True(ltr ? xs[i] > xs[i - 1] : xs[i] < xs[i - 1], string.Join(", ", xs));
        // Single also fails if the set's first letter is on two cards or on none.
        var first = layout.cards.Single(c => c.letter == view.orderSetting!.letters[0]);
        Assert.Same(layout.targets[0].Collider, first.targetCollider);
        Assert.Equal(ltr ? xs.Min() : xs.Max(), layout.targets[0].transform.position.X);
        for (var i = 0; i < layout.targets.Length; i++) Assert.Equal(view.orderSetting!.letters[i], layout.targets[i].Card!.letter);
    }

    /// <summary>A round is all alone forms or all word-initial ones, both kinds come up, and each card wears its round's form.</summary>
    [Theory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ENGLISH)]
    public void Every_card_shows_its_rounds_form_and_word_initial_rounds_come_as_well_as_alone_ones(Language language)
    {
        using var t = Open(language);
        var view = t.Find<OrderingSceneView>();
        // A fixed seed makes the 16 rounds below the same on every run, so whether both forms come
        // up does not depend on luck.
        t.Runtime.Reseed(5);
        var seen = new HashSet<LetterMode>();
        for (var round = 0; round < 16; round++)
        {
            view.Reset();
            var cards = view.layout!.cards;
            // The first card sets the form that the rest of the round is held to.
            var mode = cards[0].letterMode;
            seen.Add(mode);
            foreach (var card in cards)
            {
                Assert.Equal(mode, card.letterMode);
                var setting = t.Bed.Catalog.GetSetting(card.letter);
                // The expected picture is loaded at the card's own size, since the cache keeps
                // pictures by size as well as by name.
                SamePicture.Drawn(PictureCache.Load(mode == LetterMode.BEGINNING ? setting.beginningImage : setting.isolatedImage, card.letterSize), card.letterImage!.sprite);
            }
        }
        // Sorted, so it does not matter which form came up first; a third form would fail as well.
        Assert.Equal([LetterMode.ISOLATED, LetterMode.BEGINNING], seen.Order());
    }

    [Fact]
    public void A_card_in_another_letters_slot_glides_back_and_a_tap_says_the_letter_without_moving_it()
    {
        using var t = Open();
        var view = t.Find<OrderingSceneView>();
        var card = CardFor(view, 1);
        var home = card.Piece.position;
        // The card of place 1 goes to slot 0, a real slot but not its own, so this is a wrong
        // match and not a drop on the bare table.
        t.Drag(card.GetClickWorldPosition(), view.layout!.targets[0].transform.position);
        Assert.Equal(1, t.Bed.Lines("Not touching target"));
        t.Steps(1f);
        WordTable.Near(home, card.Piece.position);
        Assert.Equal(0, view.matchCount);
        Assert.Equal(0, t.MatchSounds);

        t.Tap(card.GetClickWorldPosition());
        Assert.Equal(1, t.Played(card.sound));
        t.Steps(0.3f);
        // Exact equality, where the glide above was given a tolerance: a tap may not shift the
        // card even slightly, and the glide must have ended on the very spot it began from.
        Assert.Equal(home, card.Piece.position);
    }

    [Fact]
    public void Taking_a_placed_card_out_lowers_the_count_and_dropping_it_back_on_its_slot_plays_no_second_sound()
    {
        using var t = Open();
        var view = t.Find<OrderingSceneView>();
        var card = CardFor(view, 0);
        var slot = view.layout!.targets[0].transform.position;
        Place(t, view, 0);
        Assert.Equal(1, view.matchCount);
        Assert.Contains("Order match count: 1", t.Bed.Log.Messages);
        Assert.Equal(1, t.MatchSounds);
        WordTable.Near(slot, card.Piece.position);
        Assert.Equal(OrderingScene.MatchedScale, card.Piece.localScale.X, 3);

        // Lifted and put down again in its own slot: still placed, no second sound, count unchanged.
        t.Drag(card.GetClickWorldPosition(), slot + new Vector2(0.4f, -0.5f));
        t.Steps(0.5f);
        Assert.Equal(1, view.matchCount);
        Assert.True(card.matched);
        Assert.Equal(1, t.MatchSounds);
        // One line in the whole log, the one from the first placing; dropping the card back on its
        // own slot must not write another.
        Assert.Equal(1, t.Bed.Log.Count("Order match count: 1"));

        // Out onto the table: the count goes down and says so; the card shrinks at once.
        t.Drag(card.GetClickWorldPosition(), card.startPosition + new Vector2(0.2f, 0.3f));
        // Read before any further steps: the drop itself lowers the count, not the end of the
        // glide home.
        Assert.Equal(0, view.matchCount);
        Assert.Contains("Order match count: 0", t.Bed.Log.Messages);
        Assert.False(card.matched);
        t.Host.Step(2);
        Assert.Equal(OrderingScene.UnmatchedScale, card.Piece.localScale.X, 3);
        t.Steps(1f);
        WordTable.Near(card.startPosition, card.Piece.position);

        // And back in: up again, with the sound this time.
        Place(t, view, 0);
        Assert.Equal(1, view.matchCount);
        // A running total: one sound from the first placing and one from this one.
        Assert.Equal(2, t.MatchSounds);
    }

    [Fact]
    public void A_card_grows_into_its_slot_over_several_steps()
    {
        using var t = Open();
        var view = t.Find<OrderingSceneView>();
        var card = CardFor(view, 0);
        t.Drag(card.GetClickWorldPosition(), view.layout!.targets[0].transform.position);
        t.Host.Step(2);
        var scale = card.Piece.localScale.X;
        // Two frames after the drop the scale must still be at least 0.01 short of full size, so a
        // card that jumps to its matched scale fails.
        Assert.InRange(scale, OrderingScene.UnmatchedScale, OrderingScene.MatchedScale - 0.01f);
        t.Steps(1f);
        Assert.Equal(OrderingScene.MatchedScale, card.Piece.localScale.X, 3);
    }

    [Fact]
    public void The_hint_starts_at_the_first_slot_in_reading_order_whose_card_is_loose()
    {
        using var t = Open(Language.ENGLISH);
        var view = t.Find<OrderingSceneView>();
        // The hint is two points, the loose card first and its slot second; their X and Y are
        // compared with the scene's positions.
        void Expect(int place)
        {
            var points = view.GetHelpingHandWaypoints();
            Assert.Equal(2, points.Length);
            WordTable.Near(CardFor(view, place).transform.position, new Vector2(points[0].X, points[0].Y));
            WordTable.Near(view.layout!.targets[place].transform.position, new Vector2(points[1].X, points[1].Y));
        }
        Expect(0);
        // Filling slot 1 first leaves slot 0 loose, so the hint stays at 0. Once 0 is filled too,
        // it must pass over 1 and go to 2, which a hint that merely counted placed cards would
        // also reach, but not the step before.
        Place(t, view, 1);
        Expect(0);
        Place(t, view, 0);
        Expect(2);
    }

    [Theory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ENGLISH)]
    public void While_a_round_is_celebrated_the_next_rounds_cards_are_drawn_ahead_and_the_round_change_finds_them(Language language)
    {
        using var t = Open(language);
        var view = t.Find<OrderingSceneView>();
        var flow = t.Find<SceneState>();
        // A card size of this test's own, so only what this round drew ahead is in the process's cache at it.
        const int Size = 173;
        // Set on every layout, not just the current one, and before the last card is placed,
        // because that is what starts the drawing ahead.
        foreach (var l in view.layouts)
            foreach (var c in l.cards) c.letterSize = Size;
        for (var place = 0; place < view.layout!.cards.Length; place++) Place(t, view, place);
        Assert.Equal(SceneState.State.SHOWCASE, flow.state);
        // Drawing ahead runs in the background and not on stepped time, so the test waits for it
        // in real time.
        Assert.True(t.Runtime.Background.WaitIdle(TimeSpan.FromSeconds(30)));
        var catalog = t.Bed.Catalog;
        // Noted before the next button is tapped: the round change and the loads below may fill
        // the cache themselves, which would hide a picture that was not drawn ahead.
        var drawn = new HashSet<string>();
        foreach (var set in catalog.letterOrderSettings)
            foreach (var letter in set.letters)
                foreach (var picture in new[] { catalog.GetSetting(letter).isolatedImage, catalog.GetSetting(letter).beginningImage })
                    if (PictureCache.IsCached(picture, Size)) drawn.Add(picture);

        t.Bed.TapUI(t.Find<CelebrationScreen>().nextButton!);
        Assert.True(t.Host.StepUntil(() => flow.state == SceneState.State.PLAYING && view.matchCount == 0, 10f));
        foreach (var card in view.layout!.cards)
        {
            var setting = catalog.GetSetting(card.letter);
            var picture = card.letterMode == LetterMode.BEGINNING ? setting.beginningImage : setting.isolatedImage;
            Assert.Contains(picture, drawn);
            SamePicture.Drawn(PictureCache.Load(picture, Size), card.letterImage!.sprite);
        }
    }

    [Fact]
    public void The_last_card_celebrates_in_two_waves_and_the_hint_hand_stays_away()
    {
        using var t = Open();
        var view = t.Find<OrderingSceneView>();
        var n = view.layout!.cards.Length;
        for (var place = 0; place < n - 1; place++) Place(t, view, place);
        // The last one, and the celebration starts with its lift.
        var last = CardFor(view, n - 1);
        // Dragged without the settling time of Place, because the waves below are timed from this
        // lift.
        t.Drag(last.GetClickWorldPosition(), view.layout.targets[n - 1].transform.position);
        var flow = t.Find<SceneState>();
        Assert.Equal(SceneState.State.SHOWCASE, flow.state);
        Assert.All(view.layout.targets, s => Assert.False(s.gameObject.activeSelf));

        // Counts the cards at even or odd places whose animator has been told to dance. With five
        // cards the even wave is places 0, 2 and 4 and the odd wave 1 and 3.
        int Dancing(bool odd) => view.layout.cards.Count(c => c.targetIndex % 2 == (odd ? 1 : 0) && c.animator!.GetInteger(OrderCardView.StateParameter) == 1);
        var evens = view.layout.cards.Count(c => c.targetIndex % 2 == 0);
        var odds = n - evens;
        t.Host.Step(2);
        Assert.Equal(evens, Dancing(false));
        Assert.Equal(0, Dancing(true));
        // The odd wave must still be waiting about 1.3 s after the lift and be dancing by about
        // 1.7 s.
        t.Steps(1.3f);
        Assert.Equal(0, Dancing(true));
        t.Steps(0.4f);
        Assert.Equal(odds, Dancing(true));
        Assert.All(view.layout.cards, c => Assert.True(c.animating));

        // Long after the lift that placed the last card, the hand has not come asking for a hint.
        t.Steps(6f);
        Assert.True(flow.helpingHand!.state == SceneHelpingHand.State.DISABLED, flow.helpingHand.state + ": " + string.Join(" | ", t.Bed.Log.Messages.TakeLast(12)));
        // This line would show that a hint was asked for when no card was loose.
        Assert.Equal(0, t.Bed.Log.Count("All order cards matched - unable to get waypoints"));

        t.Bed.TapUI(t.Find<CelebrationScreen>().nextButton!);
        // Checked straight after the tap: the cards are hidden and their dance is cleared before
        // the next round is in play.
        Assert.All(view.layout.cards, c =>
        {
            Assert.False(c.Piece.gameObject.activeSelf);
            Assert.False(c.animating);
            Assert.Equal(0, c.animator!.GetInteger(OrderCardView.StateParameter));
        });
        Assert.True(t.Host.StepUntil(() => view.state == SceneViewBase.State.PLAYING, 4f));
        Assert.Equal(0, view.matchCount);
        Assert.All(view.layout.cards, c => Assert.True(c.Piece.gameObject.activeSelf && !c.matched));
        Assert.All(view.layout.targets, s => Assert.True(s.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ARABIC)]
    [InlineData(Language.ENGLISH)]
    public void The_word_games_chain_from_spelling_through_word_to_picture_and_ordering_back_to_the_menu(Language language)
    {
        var catalog = TestContent.Load(language);
        Assert.Equal(SceneNames.WordToPicScene, catalog.GetNextSceneName(SceneNames.SpellingScene, 0));
        Assert.Equal(SceneNames.OrderingScene, catalog.GetNextSceneName(SceneNames.WordToPicScene, 0));
        Assert.Equal(SceneNames.MainScene, catalog.GetNextSceneName(SceneNames.OrderingScene, 0));
        // Each has its picture on the menu's activities page, and the picture opens it.
        foreach (var scene in new[] { SceneNames.WordToPicScene, SceneNames.OrderingScene })
        {
            // Single demands exactly one way from the menu to each scene; its index doubles as the
            // place of the scene's picture.
            var exit = catalog.sceneNavigations.Single(r => r.startScene == SceneNames.MainScene && r.nextScene == scene).index;
            // Both ends are allowed: with five textures, 2 to 4 pass, and a higher index would
            // have no picture.
            Assert.InRange(exit, 2, catalog.cabinTextures.Length - 1);
        }
    }
}
