/*
 * Plays the spelling train scene on a headless host with simulated taps and drags, and checks
 * matching, reading direction, choice of words, the ride in, the departure and the sounds. Many
 * tests go through the nested Train helper, which loads the scene, steps time until the train
 * stands, and can then deal a word with the wanted shape. Dealing a word resets the view, so
 * pieces and wagons are looked up after it. Outcomes are read from view state, from counted log
 * lines and from recorded sound plays, and waits are bounded in time so that a stuck train fails
 * the test.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Words;
using Quillora.Scenes;
using Quillora.Tests.Scenes;

namespace Quillora.Tests.Games.Words;

public sealed class SpellingSceneTests
{
    /// <summary>The spelling scene of one edition on a headless host, with a recording audio device.</summary>
    private sealed class Train : IDisposable
    {
        public readonly SceneTestBed Bed;
        public readonly RecordingAudioDevice Audio;
        public readonly SpellingSceneView View;

        public Train(Language language, bool waitForArrival = true)
        {
            Bed = new SceneTestBed(language);
            Audio = new RecordingAudioDevice(Bed.Runtime.Time);
            // The recorder goes into the services before the scene is built, so code that asks for
            // the audio device during loading already finds it.
            Bed.Runtime.Services.Set<IAudioDevice>(Audio);
            Bed.Load(SpellingScene.Name, _ => SpellingScene.Build(Bed.Runtime));
            View = Bed.Runtime.Scenes.Active.FindFirst<SpellingSceneView>()!;
            // Passing false leaves the train still on its way, for tests that look at the time
            // before play starts or that only deal words.
            if (waitForArrival) Assert.True(Host.StepUntil(() => View.TrainArrived, 10f), "the first train never arrived");
        }

        public HeadlessHost Host => Bed.Host;

        public SpellingSceneTrainView TrainView => View.trainView!;

        /// <summary>Walks the sample deck to the next word that <paramref name="fits"/> and drives the train in with it.</summary>
        public WordSample Word(Func<WordSample, bool> fits)
        {
            // Reset runs before the first check, so the word already on the train is given up even
            // if it fits. The bound of 400 turns a deck without a fitting word into a failed
            // assertion instead of an endless loop.
            for (var i = 0; i < 400; i++)
            {
                View.Reset();
                if (View.sample != null && fits(View.sample)) break;
            }
            // The loop also ends when its tries run out, so the word is tested once more here.
            Assert.True(View.sample != null && fits(View.sample), "no such word in the deck");
            // Reset only deals the word; this call, made here by hand, is what sends the train in.
            View.OnPlayStartAnimationDone();
            Assert.True(Host.StepUntil(() => View.TrainArrived, 10f), "the train never arrived");
            return View.sample!;
        }

        /// <summary>Drags a piece by the pointer onto a point and lifts there.</summary>
        public void Drop(SpellingSceneLetterView piece, Vector2 at) => Host.DragWorld(piece.GetClickWorldPosition(), at, 12);

        /// <summary>
        /// A lift over the right wagon only starts a glide, so time is stepped for up to 4 seconds
        /// until the piece has arrived. A timeout gives false, which callers have to assert on.
        /// </summary>
        public bool Attached(SpellingSceneLetterView piece) => Host.StepUntil(() => piece.attachedToTrain, 4f);

        /// <summary>Clips started on the sound-effects channel.</summary>
        public int EffectPlays(AudioClip? clip)
        {
            // Plays are filtered by source as well as clip, so the same clip started on another
            // channel is not counted.
            var effects = Singleton.Of(Bed.Runtime)!.soundManager.EffectSource;
            return Audio.Plays.Count(p => p.Source == effects && p.Clip == clip);
        }

        public void Dispose() => Bed.Dispose();
    }

    /// <summary>
    /// Letter and mode must both agree, since the same letter in two modes does not count as a
    /// repeat. A word spelled A, B, A in one mode is found with i = 0 and j = 2.
    /// </summary>
    private static bool HasRepeat(WordSample w)
    {
        for (var i = 0; i < w.spelling.Length; i++)
            for (var j = i + 1; j < w.spelling.Length; j++)
                if (w.spelling[i].letter == w.spelling[j].letter && w.spelling[i].mode == w.spelling[j].mode) return true;
        return false;
    }

    [Theory]
    [InlineData(Language.ENGLISH)]
    [InlineData(Language.FARSI)]
    public void The_same_letter_twice_fits_either_of_its_wagons(Language language)
    {
        using var train = new Train(language);
        var word = train.Word(HasRepeat);
        var pieces = train.View.letterViews;
        // Finds the first repeated pair. The inner break leaves only the inner loop, and the test
        // on first ends the outer one; A, B, A gives (0, 2).
        var (first, second) = (-1, -1);
        for (var i = 0; i < word.spelling.Length && first < 0; i++)
            for (var j = i + 1; j < word.spelling.Length; j++)
                if (word.spelling[i].letter == word.spelling[j].letter && word.spelling[i].mode == word.spelling[j].mode) { (first, second) = (i, j); break; }
        // The ordered wagons follow the spelling, so index i is the wagon for letter i whichever
        // way the edition reads.
        var wagonOfFirst = train.View.orderedWagons[first];
        var wagonOfSecond = train.View.orderedWagons[second];
        Assert.True(pieces[second].HasTarget(wagonOfFirst) && pieces[first].HasTarget(wagonOfSecond));

        // Crossed over: the later letter onto the earlier one's wagon, then the earlier letter onto the other.
        train.Drop(pieces[second], wagonOfFirst.DropPoint);
        Assert.True(train.Attached(pieces[second]), "the later letter did not take the earlier one's wagon");
        // The loaded wagon takes no second letter: the piece goes home.
        var misses = train.Bed.Lines("Not touching target");
        train.Drop(pieces[first], wagonOfFirst.DropPoint);
        // Exactly one more miss is logged, although this wagon is one of the piece's own targets:
        // being loaded is what rules it out.
        Assert.Equal(misses + 1, train.Bed.Lines("Not touching target"));
        // The glide home takes several frames, so time is stepped until the piece lies within
        // 0.011 of its start. Only then can it be picked up for the second try.
        Assert.True(train.Host.StepUntil(() => Vector2.Distance(pieces[first].Piece.position, pieces[first].startPosition) < 0.011f, 3f));
        Assert.False(pieces[first].Matched);
        train.Drop(pieces[first], wagonOfSecond.DropPoint);
        Assert.True(train.Attached(pieces[first]), "the earlier letter did not take the other wagon");
        Assert.True(wagonOfFirst.Matched && wagonOfSecond.Matched);
        // The wagon shows the picture of the piece it took. Both letters share letter and mode, so
        // crossing them over leaves the word spelled correctly.
        Assert.Same(pieces[first].letterImage!.sprite, wagonOfSecond.letterImage!.sprite);
        Assert.True(wagonOfFirst.letterImage!.enabled && wagonOfSecond.letterImage.enabled);
        // The refused drop in between has not been counted, so two letters give two matches.
        Assert.Equal(2, train.View.matchCount);
    }

    [Theory]
    [InlineData(Language.ENGLISH, false)]
    [InlineData(Language.FARSI, true)]
    [InlineData(Language.ARABIC, true)]
    public void A_four_letter_word_reads_along_the_train_in_the_editions_direction(Language language, bool rightToLeft)
    {
        using var train = new Train(language);
        var word = train.Word(w => w.spelling.Length == 4);
        var wagons = train.TrainView.wagons;
        for (var i = 0; i < 4; i++)
        {
            // The wagons array runs from left to right, so in a right-to-left edition letter 0
            // belongs to wagons[3] and letter 3 to wagons[0].
            var expected = rightToLeft ? wagons[3 - i] : wagons[i];
            Assert.Same(expected, train.View.orderedWagons[i]);
            Assert.Equal(word.spelling[i].letter, expected.letter);
            Assert.Equal(word.spelling[i].mode, expected.letterMode);
        }
        // Load the word in order by the pointer, then read the wagons from left to right on the screen.
        var pieces = train.View.letterViews;
        for (var i = 0; i < 4; i++)
        {
            // The helping hand gives two points, the piece to take and the place to drop it, and
            // it moves on to the next letter once one is loaded. Following it therefore loads the
            // word in spelling order.
            var points = train.View.GetHelpingHandWaypoints();
            Assert.Equal(2, points.Length);
            // The hint holds only positions, so the piece is found as the unmatched one lying at
            // the first point. This needs the loose pieces to be at rest.
            var piece = pieces.First(p => !p.Matched && Vector2.Distance(p.GetClickWorldPosition(), new Vector2(points[0].X, points[0].Y)) < 1e-3f);
            Assert.Equal(word.spelling[i].letter, piece.letter);
            train.Drop(piece, new Vector2(points[1].X, points[1].Y));
            Assert.True(train.Attached(piece));
        }
        // Sorts by real position rather than array index, so the check covers what is seen on the
        // screen. Wagons not used by this word are left out by IsEnabled.
        var leftToRight = wagons.Where(w => w.IsEnabled).OrderBy(w => w.transform.position.X).Select(w => w.letter).ToList();
        var spelled = word.spelling.Select(s => s.letter).ToList();
        // A right-to-left word read from left to right comes out backwards, so the expected
        // letters are turned round to match.
        if (rightToLeft) spelled.Reverse();
        Assert.Equal(spelled, leftToRight);
    }

    [Fact]
    public void A_tap_says_the_letter_and_leaves_the_piece_while_a_wrong_drop_glides_home_unmatched()
    {
        using var train = new Train(Language.ENGLISH);
        // The length test comes first because the later ones index up to 2. A first letter unlike
        // the second makes wagon 1 a sure wrong target for piece 0.
        var word = train.Word(w => w.spelling.Length >= 3 && w.spelling[0].letter != w.spelling[1].letter && w.spelling[0].letter != w.spelling[2].letter);
        var piece = train.View.letterViews[0];
        var home = piece.Piece.position;
        var linesBefore = train.Bed.Lines("Not touching target");

        // The tap lands off the piece's centre on purpose: a piece that jumped to the pointer
        // would no longer be at its home position below.
        train.Host.TapWorld(piece.GetClickWorldPosition() + new Vector2(0.2f, -0.15f));
        train.Host.StepSeconds(0.5f);
        Assert.Equal(1, train.EffectPlays(piece.sound));
        Assert.Equal(1, piece.animator!.GetInteger(SpellingSceneLetterView.StateParameter));
        Assert.Equal(home, piece.Piece.position);
        Assert.False(piece.Matched);
        Assert.Equal(linesBefore, train.Bed.Lines("Not touching target"));

        // Onto the wagon of another letter: no match, no match sound, back home at the loose size.
        var matchSound = Singleton.Of(train.Bed.Runtime)!.soundManager.cardMatchSoundSuccess;
        train.Drop(piece, train.View.orderedWagons[1].DropPoint);
        Assert.Equal(linesBefore + 1, train.Bed.Lines("Not touching target"));
        // The miss is logged at the lift, but the way home takes time, hence the wait before the
        // resting state is checked.
        Assert.True(train.Host.StepUntil(() => Vector2.Distance(piece.Piece.position, home) < 0.011f, 3f), "the piece did not glide home");
        Assert.False(piece.Matched || train.View.orderedWagons[1].Matched);
        Assert.Equal(0, train.EffectPlays(matchSound));
        // The one play is still that of the earlier tap; dragging the piece has not added another.
        Assert.Equal(1, train.EffectPlays(piece.sound));
        Assert.Equal(piece.unmatchedScale, piece.ScaledTransform.localScale.X, 3);
    }

    [Fact]
    public void A_press_on_a_piece_gliding_onto_its_wagon_does_not_stop_it()
    {
        using var train = new Train(Language.FARSI);
        train.Word(w => w.spelling.Length >= 2);
        var piece = train.View.letterViews[0];
        var wagon = train.View.orderedWagons[0];
        // Dropped at the wagon's edge, so the piece still has some way to glide.
        var bounds = wagon.collider!.bounds;
        // The point lies 0.05 inside the corner, so it still counts as a hit but is away from the
        // spot where the piece comes to rest.
        train.Drop(piece, new Vector2(bounds.XMax - 0.05f, bounds.YMax - 0.05f));
        // The match is made at the lift, before the piece reaches the wagon; Attached only turns
        // true at the end of the glide.
        Assert.True(piece.Matched);
        // Two frames put the glide under way without letting it finish, so the press lands on a
        // moving piece.
        train.Host.Step(2);
        var at = piece.GetClickWorldPosition();
        train.Host.PressWorld(at);
        train.Host.Step();
        Assert.True(piece.IsPressed);
        // Pulls the held pointer down by 0.25 a frame, 2 units in all, which would carry the piece
        // off if the press had started a drag.
        for (var i = 1; i <= 8; i++)
        {
            train.Host.MoveWorld(at + new Vector2(0f, -0.25f * i));
            train.Host.Step();
        }
        Assert.True(train.Attached(piece), "the held piece never arrived");
        train.Host.LiftWorld(at);
        train.Host.Step();
        Assert.True(wagon.Matched);
        Assert.Equal(1, train.View.matchCount);
        // A single attach line shows that the second press and lift did not load the letter again.
        Assert.Equal(1, train.Bed.Lines("Attached to train"));
    }

    [Fact]
    public void The_word_button_says_the_word_only_from_play_start_until_the_word_is_loaded()
    {
        // The button has to be tried before play starts, so the train is not waited for here.
        using var train = new Train(Language.ENGLISH, waitForArrival: false);
        var button = train.View.targetSpellingButton!;
        // A lambda, so the effects source is looked up at each use instead of being held from
        // before play began.
        var shortSound = () => Singleton.Of(train.Bed.Runtime)!.soundManager.EffectSource;
        var flow = train.Bed.Runtime.Scenes.Active.FindFirst<SceneState>()!;
        Assert.False(flow.HasStarted);
        train.Bed.TapUI(button);
        Assert.DoesNotContain(train.Audio.Plays, p => p.Source == shortSound());

        Assert.True(train.Host.StepUntil(() => train.View.TrainArrived, 10f));
        train.Bed.TapUI(button);
        // The word's clip is recognised by "short" in its name, so letter and match sounds on the
        // same channel do not disturb the count.
        var saidWord = train.Audio.Plays.Count(p => p.Source == shortSound() && p.Clip.name.Contains("short", StringComparison.Ordinal));
        Assert.Equal(1, saidWord);

        var pieces = train.View.letterViews;
        for (var n = 0; n < train.View.targetMatchCount; n++)
        {
            var points = train.View.GetHelpingHandWaypoints();
            var piece = pieces.First(p => !p.Matched && Vector2.Distance(p.GetClickWorldPosition(), new Vector2(points[0].X, points[0].Y)) < 1e-3f);
            train.Drop(piece, new Vector2(points[1].X, points[1].Y));
            Assert.True(train.Attached(piece));
        }
        // The button is locked as soon as the last letter is on, before the train leaves. The tap
        // that follows must leave the count unchanged.
        Assert.False(button.interactable);
        train.Bed.TapUI(button);
        Assert.Equal(saidWord, train.Audio.Plays.Count(p => p.Source == shortSound() && p.Clip.name.Contains("short", StringComparison.Ordinal)));
        // The view is already busy with the departure here, while the flow reaches SHOWCASE only
        // some time later.
        Assert.False(train.View.IsIdle);
        Assert.True(train.Host.StepUntil(() => flow.state == SceneState.State.SHOWCASE, 8f), "the loaded train never left");
        Assert.Equal(1, train.Bed.Lines("Train moved off screen"));
    }

    /// <summary>
    /// Words may be longer than the train (elephant, فضانورد, ديناصور): the train passes over them to the next word
    /// it can carry, and a whole pass of the deck gives only such words, without once running out of tries.
    /// </summary>
    [Theory]
    [InlineData(Language.ENGLISH)]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ARABIC)]
    public void The_train_passes_over_words_longer_than_itself(Language language)
    {
        using var train = new Train(language, waitForArrival: false);
        var catalog = Singleton.Of(train.Bed.Runtime)!.settingsManager.catalog!;
        var words = catalog.LetterSettings.SelectMany(l => l.samples).ToList();
        // Without a word longer than the train in the catalog, the checks below would pass without
        // testing anything.
        Assert.Contains(words, w => w.spelling.Length > SpellingScene.WagonCount);
        var carried = new HashSet<WordSample>();
        // Each reset yields a word that fits, so as many resets as there are words go past one
        // full pass when some are skipped. With 10 words of which 2 are too long, 10 resets meet 8
        // different words and repeat 2, which is why they are gathered in a set.
        for (var i = 0; i < words.Count; i++)
        {
            train.View.Reset();
            Assert.NotNull(train.View.sample);
            Assert.InRange(train.View.sample!.spelling.Length, 1, train.TrainView.wagons.Length);
            carried.Add(train.View.sample);
        }
        Assert.Equal(0, train.Bed.Lines("Unable to find sample after 10 tries"));
        // A pass of the deck meets every word the train can carry.
        Assert.Equal(words.Count(w => w.spelling.Length <= SpellingScene.WagonCount), carried.Count);
    }

    /// <summary>The train stays while any wagon is empty, leaves once the last letter is on, and the word built goes to the parents' progress record once.</summary>
    [Theory]
    [InlineData(Language.ENGLISH)]
    [InlineData(Language.FARSI)]
    public void The_train_waits_for_every_letter_then_leaves_and_the_word_built_is_recorded(Language language)
    {
        using var train = new Train(language);
        var word = train.Word(w => w.spelling.Length >= 3);
        var flow = train.Bed.Runtime.Scenes.Active.FindFirst<SceneState>()!;
        var record = Singleton.Of(train.Bed.Runtime)!.progressRecorder.Record;
        // Taken once the train has arrived, so any later difference means that it set off too
        // early.
        var stands = train.TrainView.locomotive!.transform.position;
        for (var n = 1; n <= word.spelling.Length; n++)
        {
            var points = train.View.GetHelpingHandWaypoints();
            var piece = train.View.letterViews.First(p => !p.Matched && Vector2.Distance(p.GetClickWorldPosition(), new Vector2(points[0].X, points[0].Y)) < 1e-3f);
            train.Drop(piece, new Vector2(points[1].X, points[1].Y));
            Assert.True(train.Attached(piece), $"letter {n} was not taken");
            // After the last letter the train is free to leave, so the waiting checks apply only
            // to the letters before it.
            if (n == word.spelling.Length) break;
            // Three seconds is longer than the one-second delay between a departure order and the
            // first movement, so a wrongly ordered departure would show.
            train.Host.StepSeconds(3f);
            Assert.True(flow.state == SceneState.State.PLAYING && train.View.IsIdle, $"the train did not wait after letter {n} of {word.spelling.Length}");
            Assert.Equal(stands, train.TrainView.locomotive.transform.position);
            Assert.Equal(0, train.Bed.Lines("Train moved off screen"));
            Assert.Equal(0, record.Letters.Values.Sum(r => r.words));
        }
        Assert.True(train.Host.StepUntil(() => flow.state == SceneState.State.SHOWCASE, 8f), "the loaded train never left");
        Assert.Equal(1, train.Bed.Lines("Train moved off screen"));
        // The sum over all letters is 1, so the word is credited to one letter only; the next
        // check shows that this is the letter it begins with.
        Assert.Equal(1, record.Letters.Values.Sum(r => r.words));
        Assert.Equal(1, record.Find(word.spelling[0].letter)?.words);

        // The next train comes in empty: no wagon still carries a letter of the word before.
        var next = train.Word(w => w.spelling.Length >= 2);
        // Only as many wagons as the new word has letters are in use, so the rest are left out of
        // the check.
        var wagons = train.View.orderedWagons.Take(next.spelling.Length).ToList();
        Assert.All(wagons, w => Assert.False(w.Matched));
        Assert.All(wagons, w => Assert.False(w.letterImage!.enabled, "a wagon of the new train still shows a letter"));
    }

    [Fact]
    public void Every_word_length_arrives_centred_and_stands_still_soon_without_running_past_its_mark()
    {
        using var train = new Train(Language.ENGLISH);
        for (var n = 1; n <= SpellingScene.WagonCount; n++)
        {
            // The same train is measured again for each length, so a ride must not leave anything
            // behind that spoils the next one.
            var ride = SpellingTrainRide.Measure(train.Host, train.TrainView, n);
            Assert.True(ride.ArriveSeconds < 4.5f, $"{n} wagons: arrived after {ride.ArriveSeconds} s");
            Assert.True(ride.LocomotivePast < 0.05f, $"{n} wagons: ran {ride.LocomotivePast} past the mark");
            Assert.True(MathF.Abs(ride.CentreOffset) < 0.06f, $"{n} wagons: {ride.CentreOffset} off the centre");
            // The wagons are allowed more overshoot than the locomotive, 0.12 against 0.05, as
            // they may swing a little when it stops.
            Assert.True(ride.WagonsPast < 0.12f, $"{n} wagons: swung {ride.WagonsPast}");
            Assert.True(ride.SettleSeconds < 1.2f, $"{n} wagons: still moving {ride.SettleSeconds} s after the stop");
            // The hidden wagons neither count in the train's box nor move.
            var box = train.TrainView.Bounds;
            // With n = 2 the right edge of the box must be that of wagons[1]. A hidden wagon
            // further right would widen the box and shift the centre the train aims for.
            Assert.Equal(train.TrainView.wagons[n - 1].Bounds.XMax, box.XMax, 3);
        }
    }

    [Theory]
    [InlineData(2100, 1200, 60)]
    [InlineData(1280, 720, 144)]
    [InlineData(1920, 1080, 4)]
    public void The_train_arrives_centred_whatever_the_window_and_the_frame_rate(int width, int height, int framesPerSecond)
    {
        using var bed = new SceneTestBed(Language.ENGLISH);
        // Window size and frame time are set before loading, so the first ride already runs under
        // them. At 4 frames a second each step is 0.25 s, coarse enough to carry a careless stop
        // past its mark.
        bed.Runtime.Canvas.SetScreenSize(width, height);
        bed.Host.FrameTime = 1f / framesPerSecond;
        bed.Load(SpellingScene.Name, _ => SpellingScene.Build(bed.Runtime));
        var view = bed.Runtime.Scenes.Active.FindFirst<SpellingSceneView>()!;
        Assert.True(bed.Host.StepUntil(() => view.TrainArrived, 12f), "the train never arrived");
        Assert.True(MathF.Abs(view.trainView!.Bounds.Center.X - bed.Runtime.Camera.Position.X) < 0.08f, $"off centre by {view.trainView.Bounds.Center.X}");
    }

    [Fact]
    public void A_departure_whistles_and_moves_a_second_after_it_is_ordered_and_the_smoke_follows_the_levels()
    {
        using var train = new Train(Language.ENGLISH);
        var loco = train.TrainView.locomotive!;
        var smoke = loco.smoker!;
        // Zero still smokes at the lowest level and 100 gives the highest; only a negative value
        // turns the smoke off.
        loco.SmokeIntensity = 0;
        Assert.True(smoke.isPlaying);
        Assert.Equal(loco.smokeLevels[0], smoke.rateOverTime);
        loco.SmokeIntensity = 100;
        Assert.Equal(loco.smokeLevels[^1], smoke.rateOverTime);
        loco.SmokeIntensity = -1;
        Assert.False(smoke.isPlaying);
        // A tap on the standing locomotive answers with a puff.
        smoke.Clear();
        // The smoke is stopped and emptied at this point, so particles found after the tap can
        // only come from the puff.
        train.Host.TapWorld(loco.Bounds.Center);
        Assert.Equal(1, train.EffectPlays(loco.puffSound));
        Assert.True(smoke.particleCount > 0);

        var x = loco.Bounds.XMin;
        var left = false;
        train.TrainView.MoveOffScreen(() => left = true);
        // The order starts the smoke at once, though the train itself stands for another second.
        Assert.True(smoke.isPlaying);
        // Looks at 0.9 s and again at 1.15 s, on either side of the one-second delay: first no
        // movement and no whistle, then both.
        train.Host.StepSeconds(0.9f);
        Assert.Equal(x, loco.Bounds.XMin, 4);
        Assert.Equal(0, train.EffectPlays(loco.whistleSound));
        train.Host.StepSeconds(0.25f);
        Assert.True(loco.Bounds.XMin < x - 0.01f, "the train had not started a second after the order");
        Assert.Equal(1, train.EffectPlays(loco.whistleSound));
        Assert.True(train.Host.StepUntil(() => left, 8f));
        // The train leaves to the left with the locomotive in front, so it is gone only when the
        // right edge of its box has passed the left edge of the view.
        Assert.True(train.TrainView.Bounds.XMax < train.Bed.Runtime.Camera.ViewRect.XMin, "the rear is still on screen");
        Assert.False(smoke.isPlaying);
    }

    [Fact]
    public void Autoplay_finishes_words_in_every_edition_through_the_pointer_with_taps_and_wrong_drops()
    {
        foreach (var (language, edition) in new[] { (Language.FARSI, "farsi"), (Language.ARABIC, "arabic"), (Language.ENGLISH, "english") })
        {
            using var bed = new SceneTestBed(language);
            // A fixed seed before the scene is registered makes the run repeat with the same
            // random choices.
            bed.Runtime.Reseed(17);
            SpellingScene.Register(bed.Runtime);
            var output = new StringWriter();
            // The scene is only registered above, not loaded, as the runner is given its name. The
            // 3 is the number of words to finish and comes back as 3/3 in the output.
            var code = AutoplayRunner.Run(bed.Host, SpellingScene.Name, edition, 3, 40f, output);
            Assert.Equal($"autoplay: SpellingScene {edition} completed 3/3 errors 0", output.ToString().Trim());
            Assert.Equal(0, code);
            // A run without mistakes would also end with 3/3, so the log is checked to show that
            // wrong drops were made and recovered from.
            Assert.True(bed.Lines("Not touching target") > 0, "no wrong drop was made");
            // Three finished words need at least one attached letter each, so 3 is the lowest
            // count possible.
            Assert.True(bed.Lines("Attached to train") >= 3);
        }
    }
}
