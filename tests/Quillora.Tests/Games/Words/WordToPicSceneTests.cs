/*
 * Plays the picture-and-word scene on the headless host and checks what a child would see and
 * hear. Most tests open a table with Open, read the current layout and drag or tap its cards
 * through the pointer. A card in layout.texts is tied to its rocket in layout.images through
 * targetCollider, so the helpers look rockets up by collider and not by index. A drop sets Matched
 * at once, while attachedToShip follows when the glide ends, so tests step the host between the
 * two. The third attached card moves the scene to SHOWCASE, and the celebration screen's next
 * button starts another round, after which view.layout has to be read again.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Words;
using Quillora.Scenes;
using Quillora.Tests.Core;
using Quillora.Tests.Scenes;

namespace Quillora.Tests.Games.Words;

public sealed class WordToPicSceneTests
{
    /// <summary>
    /// The WordTable constructor returns only once the scene is PLAYING and fails the test after
    /// four seconds otherwise, so callers can use the layout straight away. The caller disposes the
    /// table.
    /// </summary>
    private static WordTable Open(Language language = Language.FARSI) =>
        new(language, WordToPicScene.Name, rt => WordToPicScene.Build(rt));

    /// <summary>
    /// Gives the layout of the round now in play; the null-forgiving mark leans on WordTable having
    /// waited for PLAYING. A value kept from one round must not be reused in the next, which may
    /// show the other layout.
    /// </summary>
    private static WordToPicSceneView.Layout Layout(WordTable t) => t.Find<WordToPicSceneView>().layout!;

    /// <summary>
    /// Climbs from the card's target collider to the rocket that holds it, so a test need not
    /// assume that texts[i] belongs to images[i].
    /// </summary>
    private static WordToPicImageView RocketOf(WordToPicTextView card) => card.targetCollider!.GetComponentInParent<WordToPicImageView>()!;

    /// <summary>
    /// With three rockets and one of them the card's own, two qualify and the earlier one in the
    /// array is taken.
    /// </summary>
    private static WordToPicImageView WrongRocket(WordToPicSceneView.Layout layout, WordToPicTextView card) =>
        layout.images.First(r => r.textCollider != card.targetCollider);

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void Autoplay_plays_rounds_through_the_pointer_with_taps_and_misses(string edition)
    {
        using var bed = new SceneTestBed(GameAppLanguage(edition));
        // The runner below is handed only the scene's name, so the scene is registered with the
        // runtime here instead of being built directly as Open does.
        WordToPicScene.Register(bed.Runtime);
        var output = new StringWriter();
        var code = AutoplayRunner.Run(bed.Host, WordToPicScene.Name, edition, 3, 60f, output);
        Assert.Equal($"autoplay: WordToPicScene {edition} completed 3/3 errors 0", output.ToString().Trim());
        Assert.Equal(0, code);
        // Misses have only a lower bound, one for each of the three rounds on average, while the
        // attachments below are exact: three rounds of three cards make 9.
        Assert.True(bed.Lines("Not touching target") >= 3, "the autoplayer never missed");
        Assert.Equal(9, bed.Lines("Attached to ship"));
    }

    internal static Language GameAppLanguage(string edition) => Quillora.App.GameApp.LanguageOf(edition);

    [Fact]
    public void A_card_dropped_on_another_rocket_glides_back_and_on_its_own_rocket_hands_over_the_word()
    {
        using var t = Open();
        var layout = Layout(t);
        var card = layout.texts[0];
        // Saved before the drag, since the piece itself moves and its later position is compared
        // with this one.
        var home = card.Piece.position;
        var wrong = WrongRocket(layout, card);

        t.Drag(card.GetClickWorldPosition(), wrong.textCollider!.transform.position);
        Assert.Equal(1, t.Bed.Lines("Not touching target"));
        Assert.False(card.Matched);
        // Gives the glide home time to finish; the check after it allows a thousandth of a unit.
        t.Steps(1.5f);
        WordTable.Near(home, card.Piece.position);
        // Asked after the glide and not right after the drop, so a match sound that started late
        // would be caught too.
        Assert.Equal(0, t.MatchSounds);
        Assert.Equal(WordToPicImageView.State.IDLE, wrong.CurrentState);

        var rocket = RocketOf(card);
        Assert.False(rocket.textContainer!.activeSelf);
        // The drop is 0.4 to the side and 1.2 above the collider's own position and must still
        // count as touching, so a child need not aim exactly.
        t.Drag(card.GetClickWorldPosition(), rocket.textCollider!.transform.position + new Vector2(0.4f, 1.2f));
        Assert.Equal(1, t.Bed.Lines("Touching target"));
        Assert.True(card.Matched);
        Assert.Equal(1, t.MatchSounds);
        // The match is decided at the drop, but the word is handed over only when the card has
        // glided in, so the host is stepped until then.
        Assert.True(t.Host.StepUntil(() => card.attachedToShip, 2f));
        Assert.Equal(1, t.Bed.Lines("Attached to ship"));
        Assert.Contains("Pic to word match count: 1", t.Bed.Log.Messages);
        // The handover swaps one text for another: the card's object is switched off and the
        // rocket's own text container, hidden until now, shows the same word.
        Assert.False(card.Piece.gameObject.activeSelf);
        Assert.Equal(WordToPicImageView.State.STARTED, rocket.CurrentState);
        Assert.True(rocket.textContainer.activeSelf);
        Assert.Equal(rocket.textWidget!.text, card.textWidget!.text);
        t.Steps(0.3f);
        Assert.True(rocket.particleSystemSmall!.isPlaying, "no idle flame");
        // One match out of three must leave the round running.
        Assert.Equal(SceneState.State.PLAYING, t.Find<SceneState>().state);
    }

    [Theory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ENGLISH)]
    public void A_card_says_its_word_as_soon_as_it_is_picked_up_and_only_once_for_the_whole_drag(Language language)
    {
        using var t = Open(language);
        var layout = Layout(t);
        var card = layout.texts[0];
        var from = card.GetClickWorldPosition();
        t.Host.PressWorld(from);
        t.Host.Step();
        // One step after the press, with the pointer still down, the sound has already started, so
        // it belongs to the pick-up and not to the release.
        Assert.Equal(1, t.Played(card.Sound));
        // Ten moves of (0.3, 0.2) end at (3, 2), the point where the pointer is lifted, so the
        // release adds no jump of its own.
        for (var i = 1; i <= 10; i++)
        {
            t.Host.MoveWorld(from + new Vector2(0.3f * i, 0.2f * i));
            t.Host.Step();
        }
        t.Host.LiftWorld(from + new Vector2(3f, 2f));
        t.Host.Step();
        Assert.Equal(1, t.Played(card.Sound));
        // The card has to be home and at rest before it is tapped, as the tap point is read from
        // where the card is then.
        t.Steps(1.5f);
        // A tap says it once too.
        t.Tap(card.GetClickWorldPosition());
        // The count runs over the whole test: one for the drag and one for the tap.
        Assert.Equal(2, t.Played(card.Sound));
    }

    [Fact]
    public void A_tap_on_a_card_says_its_word_and_leaves_it_and_a_tap_on_a_rocket_says_the_rockets_word()
    {
        using var t = Open(Language.ENGLISH);
        var layout = Layout(t);
        var card = layout.texts[1];
        var at = card.Piece.position;
        t.Tap(card.GetClickWorldPosition());
        Assert.Equal(1, t.Played(card.Sound));
        // Seen as well as heard: the card wiggles where it lies and settles upright.
        t.Host.Step(4);
        Assert.True(MathF.Abs(card.Piece.localRotation) > 1f, "no wiggle");
        t.Steps(0.5f);
        // Exact equality, not Near: the wiggle may only turn the card, and a tap must leave no
        // trace in its position or its rotation.
        Assert.Equal(at, card.Piece.position);
        Assert.Equal(0f, card.Piece.localRotation);
        Assert.False(card.Matched);

        var rocket = layout.images[2];
        // Counted relative to now, because this rocket may be the one the tapped card belongs to,
        // and its clip may then have been played already.
        var before = t.Played(rocket.Sound);
        t.Tap(rocket.transform.position);
        Assert.Equal(before + 1, t.Played(rocket.Sound));
        Assert.True(MathF.Abs(rocket.transform.localRotation) > 1f, "no wiggle");
        Assert.Equal(WordToPicImageView.State.IDLE, rocket.CurrentState);
    }

    [Fact]
    public void A_card_pressed_again_while_it_glides_onto_its_rocket_still_arrives()
    {
        using var t = Open();
        var card = Layout(t).texts[2];
        var rocket = RocketOf(card);
        // Released 1.6 above the target, which still matches but leaves the card some way to
        // glide, so that it can be caught in flight two steps later.
        t.Drag(card.GetClickWorldPosition(), rocket.textCollider!.transform.position + new Vector2(0f, 1.6f));
        t.Host.Step(2);
        // Caught on the way and dragged off: a taken card is no longer the child's to move.
        var caught = card.GetClickWorldPosition();
        t.Host.PressWorld(caught);
        t.Host.Step();
        // Six moves of (-0.5, -0.4) pull towards (-3, -2.4), well away from the rocket; a card
        // that still obeyed the pointer would not arrive in time.
        for (var i = 1; i <= 6; i++)
        {
            t.Host.MoveWorld(caught + new Vector2(-0.5f * i, -0.4f * i));
            t.Host.Step();
        }
        t.Host.LiftWorld(caught + new Vector2(-3f, -2.4f));
        Assert.True(t.Host.StepUntil(() => card.attachedToShip, 2f), "the card never arrived");
        Assert.Equal(WordToPicImageView.State.STARTED, rocket.CurrentState);
        // The second press and release must not count as a second match.
        Assert.Equal(1, t.MatchSounds);
    }

    [Fact]
    public void The_hint_starts_at_the_first_unmatched_card_and_there_is_none_once_all_are_matched()
    {
        using var t = Open();
        var view = t.Find<WordToPicSceneView>();
        var layout = view.layout!;
        // A hint is two points, the card's grab point and then its rocket's collider. Only X and Y
        // are compared.
        void Expect(WordToPicTextView card)
        {
            var points = view.GetHelpingHandWaypoints();
            Assert.Equal(2, points.Length);
            WordTable.Near(card.GetClickWorldPosition(), new Vector2(points[0].X, points[0].Y));
            WordTable.Near(card.targetCollider!.transform.position, new Vector2(points[1].X, points[1].Y));
        }
        Expect(layout.texts[0]);
        // Matching a later card first leaves the first one as the hint.
        var second = layout.texts[1];
        // The hint is asked for right after the drop, without waiting for the card to attach, so a
        // card that is still gliding must already count as matched.
        t.Drag(second.GetClickWorldPosition(), second.targetCollider!.transform.position);
        Expect(layout.texts[0]);
        var first = layout.texts[0];
        t.Drag(first.GetClickWorldPosition(), first.targetCollider!.transform.position);
        Expect(layout.texts[2]);

        var third = layout.texts[2];
        t.Drag(third.GetClickWorldPosition(), third.targetCollider!.transform.position);
        // With nothing left to match the result is an empty array, not null, and the reason is
        // logged.
        Assert.Empty(view.GetHelpingHandWaypoints());
        Assert.Contains("All pics and words matched - unable to get waypoints", t.Bed.Log.Messages);
    }

    [Fact]
    public void The_last_word_ends_play_and_the_showcase_launches_the_rockets_one_after_another_with_engines_running()
    {
        using var t = Open();
        var view = t.Find<WordToPicSceneView>();
        var layout = view.layout!;
        foreach (var card in layout.texts)
        {
            t.Drag(card.GetClickWorldPosition(), card.targetCollider!.transform.position);
            // Each card is allowed to arrive before the next is dragged; SHOWCASE is expected as
            // soon as the third has attached.
            Assert.True(t.Host.StepUntil(() => card.attachedToShip, 2f));
        }
        Assert.Contains("Pic to word match count: 3", t.Bed.Log.Messages);
        var flow = t.Find<SceneState>();
        Assert.Equal(SceneState.State.SHOWCASE, flow.state);
        // The hand stays away while the rockets fly.
        Assert.Equal(SceneHelpingHand.State.DISABLED, flow.helpingHand!.state);

        // Zero marks a rocket not yet seen in BLASTOFF; after that the slot keeps the seconds
        // since start. The condition passed to StepUntil does the recording while it waits for the
        // last rocket.
        var launchedAt = new float[3];
        var start = t.Runtime.Time.time;
        Assert.True(t.Host.StepUntil(() =>
        {
            for (var i = 0; i < 3; i++)
                if (launchedAt[i] == 0 && layout.images[i].CurrentState == WordToPicImageView.State.BLASTOFF) launchedAt[i] = t.Runtime.Time.time - start;
            return launchedAt[2] > 0;
        }, 3f));
        Assert.True(launchedAt[0] < launchedAt[1] && launchedAt[1] < launchedAt[2], string.Join(", ", launchedAt));
        // Checked at the moment the third rocket launches, so the first two must still be flying
        // with engine and full flame on.
        Assert.All(layout.images, r =>
        {
            Assert.True(r.audioSource!.isPlaying, "engine silent");
            Assert.True(r.particleSystem!.isPlaying, "no full flame");
            Assert.False(r.particleSystemSmall!.isPlaying);
        });
        // Counted from the last launch, so one full flight and 0.2 seconds more covers the earlier
        // rockets as well.
        t.Steps(WordToPicScene.BlastoffSeconds + 0.2f);
        Assert.All(layout.images, r => Assert.False(r.audioSource!.isPlaying, "engine still running off screen"));
        Assert.All(layout.images, r => Assert.True(r.transform.Find("Body")!.position.Y > 5.4f, "rocket still on screen"));
        Assert.Equal(0, t.Bed.Log.Count("Invalid null or empty waypoints array"));
    }

    [Fact]
    public void While_the_rockets_fly_the_next_rounds_words_are_written_ahead_for_the_cards_and_rockets_that_will_show_them()
    {
        using var t = Open();
        var view = t.Find<WordToPicSceneView>();
        // A size of this test's own, so only what was written at it here is in the process's cache.
        var widgets = view.layouts.SelectMany(l => l.texts.Select(c => c.textWidget!).Concat(l.images.Select(r => r.textWidget!))).ToList();
        // Widgets of both layouts are resized, since the next round may use either, and a key made
        // by KeyFor must match the size its word will be shown at.
        foreach (var w in widgets) w.fontSize += 0.0173f;
        foreach (var card in view.layout!.texts)
        {
            t.Drag(card.GetClickWorldPosition(), card.targetCollider!.transform.position);
            Assert.True(t.Host.StepUntil(() => card.attachedToShip, 2f));
        }
        Assert.Equal(SceneState.State.SHOWCASE, t.Find<SceneState>().state);
        // The words are written by background work; without this wait the cache could be read half
        // filled.
        Assert.True(t.Runtime.Background.WaitIdle(TimeSpan.FromSeconds(30)));
        var words = t.Bed.Catalog.LetterSettings.SelectMany(s => s.samples).Select(s => s.text).Where(w => !string.IsNullOrEmpty(w)).Distinct();
        // A snapshot taken before the next round starts. Words first drawn when that round shows
        // them would otherwise pass as written ahead. Every catalogue word is tried on every
        // widget because the coming words are not known yet.
        var written = new HashSet<TextKey>();
        foreach (var word in words)
            foreach (var w in widgets)
                if (TextRasterizer.IsCached(w.KeyFor(word))) written.Add(w.KeyFor(word));

        t.Steps(2.5f);
        t.Bed.TapUI(t.Find<CelebrationScreen>().nextButton!);
        Assert.True(t.Host.StepUntil(() => view.state == SceneViewBase.State.PLAYING, 4f));
        // Read again after the button press, because the new round may have switched layouts.
        var layout = view.layout!;
        Assert.All(layout.texts.Select(c => c.textWidget!).Concat(layout.images.Select(r => r.textWidget!)),
            w => Assert.Contains(w.KeyFor(w.text), written));
    }

    [Fact]
    public void Each_round_uses_one_of_two_layouts_of_three_rockets_with_fresh_words_on_the_same_body()
    {
        using var t = Open();
        var view = t.Find<WordToPicSceneView>();
        Assert.Equal(2, view.layouts.Length);
        Assert.All(view.layouts, l =>
        {
            Assert.Equal(3, l.Length);
            Assert.Equal(3, l.texts.Length);
        });
        var body = view.shipImage;
        Assert.NotNull(body);
        var seen = new HashSet<string>();
        // Eight rounds of three cards must give 24 different words, so a single repeat within them
        // fails the final count.
        for (var round = 0; round < 8; round++)
        {
            var layout = view.layout!;
            // Exactly the current layout's parent is active; the other one stays hidden.
            Assert.All(view.layouts, l => Assert.Equal(l == layout, l.parent!.activeSelf));
            // Each card's rocket carries its word, and every rocket is some card's.
            Assert.Equal(3, layout.texts.Select(c => c.targetCollider).Distinct().Count());
            foreach (var card in layout.texts)
            {
                Assert.Equal(card.textWidget!.text, RocketOf(card).textWidget!.text);
                seen.Add(card.textWidget.text);
            }
            // Compared by reference with the sprite taken before the first round, so a body
            // swapped between rounds would fail.
            Assert.All(layout.images, r => Assert.Same(body, r.shipWidget!.sprite));
            foreach (var card in layout.texts)
            {
                t.Drag(card.GetClickWorldPosition(), card.targetCollider!.transform.position);
                Assert.True(t.Host.StepUntil(() => card.attachedToShip, 2f));
            }
            t.Steps(2.5f);
            t.Bed.TapUI(t.Find<CelebrationScreen>().nextButton!);
            Assert.True(t.Host.StepUntil(() => view.state == SceneViewBase.State.PLAYING, 4f));
        }
        // Three fresh words each round from the sample deck.
        Assert.Equal(24, seen.Count);
    }
}
