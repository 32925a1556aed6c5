/*
 * Exercises the parents' side of the main menu: the settings dialog with its star rating, the
 * child lock, the rating confirmation, the parents' page and the in-app review. Most tests build a
 * fresh ParentWorld, tap through the dialogs and compare what they show with the stored
 * preferences, the reported events, the opened addresses and the log. The path most of them follow
 * is a tap that raises the lock, then either PassLock, which lets the action through, or the close
 * button, which drops it. Some tests skip the taps and call the lock, the page or the review
 * manager directly, and one lets the autoplay runner walk the whole area.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Tests.Core;

namespace Quillora.Tests.Services;

public sealed class ParentAreaTests
{
    [Fact]
    public void The_gear_on_the_main_menu_opens_and_closes_the_dialog_with_the_edition_texts()
    {
        using var w = new ParentWorld("farsi");
        Assert.False(w.Dialog.IsVisible);
        w.OpenSettings();
        Assert.Equal(w.Menu.Catalog.ratingString, w.Dialog.ratingText!.text);
        Assert.Equal(w.Menu.Catalog.settingActionContactText, w.Action(SettingAction.CONTACT_US).text!.text);
        Assert.False(w.Dialog.ratingText.unshaped);
        // The veil takes every touch: the music switch of the menu behind it stays as it was.
        var music = w.Root.soundManager.MusicEnabled;
        // There is a music switch in the dialog as well, so the filter keeps the one with no
        // settings dialog above it; Single fails if that leaves none or several.
        w.Tap(w.Menu.Active.FindAll<MusicButtonView>().Single(m => m.GetComponentInParent<SettingsDialogView>() == null).button);
        Assert.Equal(music, w.Root.soundManager.MusicEnabled);
        w.Tap(w.Dialog.closeButton);
        Assert.False(w.Dialog.IsVisible);
        // The gear is a toggle: its first press shows the dialog that the close button hid, its
        // second hides it again.
        w.Gear.OnButtonPress();
        Assert.True(w.Dialog.IsVisible);
        w.Gear.OnButtonPress();
        Assert.False(w.Dialog.IsVisible);
    }

    [Fact]
    public void The_dialogs_make_their_big_pictures_only_when_they_are_first_drawn()
    {
        using var w = new ParentWorld();
        var draw = new DrawCollector(w.Runtime);
        // A pass with the dialogs still hidden: if collecting also made the pictures of hidden
        // panels, the flags below would already be off.
        draw.Collect();
        // Built with the menu but never shown: their panels hold no pixels yet.
        Image Frame(Component dialog) => dialog.transform.Find("Frame")!.gameObject.GetComponent<Image>()!;
        Assert.True(Frame(w.Dialog).SpritePending);
        Assert.True(Frame(w.Lock).SpritePending);
        Assert.True(Frame(w.Confirmation).SpritePending);

        w.OpenSettings();
        var drawn = draw.Collect();
        var frame = Frame(w.Dialog);
        Assert.False(frame.SpritePending);
        Assert.Equal((1400, 960), (frame.sprite!.Region.Width, frame.sprite.Region.Height));
        var found = false;
        // The items are walked by readonly reference, which a LINQ query cannot do, and the |=
        // keeps a match once one is found.
        foreach (ref readonly var it in drawn.Items) found |= it.Texture == frame.sprite.Texture;
        Assert.True(found, "the opened dialog's panel is not drawn");
        // The lock behind it is still waiting for its turn.
        Assert.True(Frame(w.Lock).SpritePending);
    }

    [Fact]
    public void The_rating_only_rises_and_below_five_needs_no_lock()
    {
        using var w = new ParentWorld();
        // Stored before the dialog opens, so opening it has to bring up three full stars without
        // any tap.
        w.Prefs.SetInt(SettingsDialogView.StarRatingPref, 3);
        w.OpenSettings();
        Assert.True(w.Star(3).IsFull);
        Assert.False(w.Star(4).IsFull);
        Assert.Equal(3, LitStars(w));

        // Two is below the stored three, so the tap must change nothing and report nothing.
        w.Tap(w.Star(2).button);
        Assert.Equal(3, w.Dialog.StarRating);
        Assert.Empty(w.Events("rating"));

        w.Tap(w.Star(4).button);
        Assert.Equal(4, w.Dialog.StarRating);
        Assert.False(w.Lock.IsShowing);
        Assert.Equal(4, Assert.Single(w.Events("rating"))["stars"]);
        Assert.True(w.Star(4).IsFull);
        // The star that was just reached stops taking taps, so the same rating cannot be given
        // twice in a row.
        Assert.False(w.Star(4).button!.interactable);
        Assert.Equal(4, LitStars(w));
        // Kept on disk for the next start.
        Assert.Equal(4, Quillora.Profiles.ProfileStore.Open(new DataPaths(w.Menu.DataDir)).Current!.OpenPreferences().GetInt(SettingsDialogView.StarRatingPref, 0));
    }

    /// <summary>How many stars, from the first, wear the full colour, the rest all wearing the empty one (a gap fails).</summary>
    private static int LitStars(ParentWorld w)
    {
        var stars = Enumerable.Range(1, 5).Select(w.Star).ToList();
        // Counts the leading run of full stars, then requires the rest to be empty. With full,
        // full, empty, full the count is 2 and the check below fails on the fourth star.
        var lit = stars.TakeWhile(s => s.image!.color == s.fullStar).Count();
        Assert.All(stars.Skip(lit), s => Assert.Equal(s.emptyStar, s.image!.color));
        return lit;
    }

    [Fact]
    public void Five_stars_with_the_lock_closed_reports_the_rating_but_stores_nothing_and_asks_again()
    {
        using var w = new ParentWorld();
        w.Prefs.SetInt(SettingsDialogView.StarRatingPref, 3);
        w.OpenSettings();
        w.Tap(w.Star(5).button);
        Assert.True(w.Lock.IsShowing);
        // The event goes out at the tap, while the lock is still open, so a five that is later
        // refused has been reported all the same.
        Assert.Equal(5, Assert.Single(w.Events("rating"))["stars"]);

        w.Tap(w.Lock.closeButton);
        Assert.False(w.Lock.IsShowing);
        // Closing the lock leaves the three from before, and the fifth star stays empty.
        Assert.Equal(3, w.Dialog.StarRating);
        Assert.False(w.Star(5).IsFull);
        Assert.False(w.Confirmation.IsShowing);

        // Without this the line from the first opening would be counted too, and Single would find
        // two.
        w.Log.Clear();
        w.Tap(w.Star(5).button);
        Assert.True(w.Lock.IsShowing);
        Assert.Single(w.Log.Messages, m => m.StartsWith("Child lock expected combo: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Five_stars_through_the_lock_store_five_and_the_confirmation_opens_the_store_page()
    {
        using var w = new ParentWorld();
        w.OpenSettings();
        w.Tap(w.Star(5).button);
        w.PassLock();
        Assert.False(w.Lock.IsShowing);
        Assert.True(w.Confirmation.IsShowing);
        Assert.Equal(5, w.Dialog.StarRating);
        Assert.All(w.Dialog.stars, s => Assert.True(s.IsFull));
        Assert.Equal(w.Menu.Catalog.ratingConfirmationOkString, w.Confirmation.okText!.text);

        w.Tap(w.Confirmation.okButton);
        Assert.False(w.Confirmation.IsShowing);
        // Comparing the whole list also shows that the page was opened once and that nothing else
        // was opened.
        Assert.Equal(["market://details?id=" + w.Menu.Catalog.googlePlayBundleID], w.Device.OpenedUrls);
        Assert.Single(w.Events("external_rating_" + w.Root.analyticsManager.platform));
    }

    [Fact]
    public void With_the_lock_switched_off_five_stars_go_straight_to_the_confirmation_whose_close_only_hides_it()
    {
        using var w = new ParentWorld(authorCatalog: c => c.enableChildLock = false);
        w.OpenSettings();
        w.Tap(w.Star(5).button);
        Assert.False(w.Lock.IsShowing);
        Assert.True(w.Confirmation.IsShowing);
        Assert.Equal(5, w.Dialog.StarRating);
        w.Tap(w.Confirmation.closeButton);
        Assert.False(w.Confirmation.IsShowing);
        // The five was stored before the confirmation was answered, so closing it gives up only
        // the trip to the store and its event.
        Assert.Empty(w.Device.OpenedUrls);
        Assert.Empty(w.Events("external_rating_" + w.Root.analyticsManager.platform));
    }

    [Fact]
    public void The_lock_passes_only_the_target_in_order_and_keeps_it_after_a_wrong_try()
    {
        using var w = new ParentWorld();
        // The recording device takes the place of the installed one before the lock is shown, so
        // that the soft sound can be counted by its clip.
        var audio = new RecordingAudioDevice(w.Host.Runtime.Time);
        w.Host.Runtime.Services.Set<IAudioDevice>(audio);
        var soft = w.Root.soundManager.cardMatchSoundFail;
        var results = new List<bool>();
        w.Lock.Show(results.Add);
        // A target with a repeated digit, and a try with the same digits in another order.
        w.Lock.target = [7, 7, 2, 7];
        // The try holds the same digits as the target, so a comparison that ignored order would
        // accept it; place by place it already differs in the second slot, 2 against 7.
        w.TapDigits([7, 2, 7, 7]);
        Assert.Equal([7, 2, 7, 7], w.Lock.inputNums.Select(s => s.Number));
        Assert.True(w.Lock.inputNums.All(s => s.imageWidget!.enabled));

        // Taps in the pause are ignored: the slots keep the wrong try.
        w.TapKey(1);
        // The 1 tapped during the pause appears in no slot and pushes none of the four out.
        Assert.Equal([7, 2, 7, 7], w.Lock.inputNums.Select(s => s.Number));
        // The slots shake while they wait, with a soft sound, and come to rest where they were.
        Assert.NotEqual(0f, w.Lock.slotsRow!.anchoredPosition.X);
        Assert.Equal(1, audio.Plays.Count(p => p.Clip == soft));
        // The pause has to run out before the slots can be judged: they then read -1, which stands
        // for empty, and their pictures are switched off.
        w.Host.StepSeconds(ChildLockDialogView.WrongPause);
        Assert.Equal(0f, w.Lock.slotsRow.anchoredPosition.X);
        Assert.All(w.Lock.inputNums, s => Assert.Equal(-1, s.Number));
        Assert.All(w.Lock.inputNums, s => Assert.False(s.imageWidget!.enabled));
        Assert.True(w.Lock.IsShowing);
        // A wrong try is no answer: the callback stays silent and the lock stays open until the
        // right digits or a close.
        Assert.Empty(results);
        Assert.Equal([7, 7, 2, 7], w.Lock.target);

        w.TapDigits([7, 7, 2, 7]);
        // Still one, the sound of the first try: the right digits do not play it.
        Assert.Equal(1, audio.Plays.Count(p => p.Clip == soft));
        Assert.Equal([true], results);
        Assert.False(w.Lock.IsShowing);
        Assert.Contains("Child lock combo entered correctly", w.Log.Messages);
    }

    /// <summary>Each key of the pad shows its own digit in the edition's numerals, and the digit a tap enters is the one the key showed.</summary>
    [Theory]
    [InlineData("farsi")]
    [InlineData("english")]
    public void Each_key_of_the_pad_shows_its_own_digit_and_a_tap_fills_the_slot_with_it(string edition)
    {
        using var w = new ParentWorld(edition);
        w.Lock.Show(null);
        w.Host.Step();
        // Sorting by number puts the key for a digit at the index of that digit, which the use of
        // keys[3] at the end relies on.
        var keys = w.Menu.Active.FindAll<ChildLockButtonView>(includeInactive: true).OrderBy(k => k.number).ToList();
        Assert.Equal(Enumerable.Range(0, 10), keys.Select(k => k.number));
        foreach (var key in keys)
        {
            // The expected picture is the catalog's image for the digit when it names one that is
            // not blank, and otherwise a drawn glyph, such as "glyph:7" for seven.
            var picture = w.Menu.Catalog.numberSettings.FirstOrDefault(s => s.number == key.number && !string.IsNullOrWhiteSpace(s.image))?.image ?? "glyph:" + key.number;
            SamePicture.Drawn(PictureCache.Load(picture, 120), key.imageWidget!.sprite);
        }
        w.TapKey(3);
        Assert.Equal(3, w.Lock.inputNums[0].Number);
        // The slot must hold the very sprite object of the key, not merely one that looks like it.
        Assert.Same(keys[3].imageWidget!.sprite, w.Lock.inputNums[0].imageWidget!.sprite);
    }

    [Fact]
    public void The_lock_shows_the_digits_as_words_only_and_draws_new_ones_each_time()
    {
        using var w = new ParentWorld("arabic");
        var targets = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            w.Lock.Show(null);
            // The words are joined by a dash between spaces, so splitting there gives one word to
            // a digit, in the order of the target.
            var words = w.Lock.targetText!.text.Split(" - ");
            Assert.Equal(ChildLockDialogView.Length, words.Length);
            // Each word is the catalog's spelling of its digit; no digit itself is shown.
            for (var k = 0; k < words.Length; k++) Assert.Equal(w.Menu.Catalog.GetNumberSetting(w.Lock.target[k]).spelling, words[k]);
            // char.IsDigit knows the decimal digits of every script, so Arabic numerals would be
            // caught here as well as 0 to 9.
            Assert.DoesNotContain(w.Lock.targetText.text, char.IsDigit);
            Assert.True(w.Lock.targetText.arabicShaping);
            targets.Add(string.Join(",", w.Lock.target));
            w.Tap(w.Lock.closeButton);
        }
        // The draw may repeat itself now and then, so the test asks for two different targets
        // among the six and not for six.
        Assert.True(targets.Distinct().Count() > 1, "the lock asked for the same digits every time");
    }

    [Fact]
    public void A_lock_shown_again_even_on_a_rebuilt_menu_asks_for_digits_whose_words_were_written_ahead()
    {
        using var w = new ParentWorld("farsi");
        // This first showing is left unchecked: the promise tested is about a lock that is shown
        // again.
        w.Lock.Show(null);
        w.Tap(w.Lock.closeButton);
        for (var showing = 0; showing < 3; showing++)
        {
            // Showings 0 and 1 use the same menu; before showing 2 the main scene is loaded anew.
            if (showing == 2)
            {
                // A new menu builds a new lock; the run keeps the digits the last one drew.
                w.Runtime.Scenes.LoadSceneNow(SceneNames.MainScene);
                w.Menu.Settle();
            }
            // Waiting for the background worker takes the race out of the test; the thirty seconds
            // are a ceiling, and running into it fails here.
            Assert.True(w.Runtime.Background.WaitIdle(TimeSpan.FromSeconds(30)));
            w.Lock.Show(null);
            var text = w.Lock.targetText!;
            // Not a frame has passed since the lock showed: only the worker can have written these words.
            Assert.True(TextRasterizer.IsCached(text.KeyFor(text.text)), text.text);
            var words = text.text.Split(" - ");
            for (var k = 0; k < words.Length; k++) Assert.Equal(w.Menu.Catalog.GetNumberSetting(w.Lock.target[k]).spelling, words[k]);
            w.Tap(w.Lock.closeButton);
        }
    }

    [Fact]
    public void Closing_the_lock_tells_the_caller_no_once_and_a_newer_request_replaces_a_waiting_one()
    {
        using var w = new ParentWorld();
        var first = new List<bool>();
        var second = new List<bool>();
        w.Lock.Show(first.Add);
        w.Lock.Show(second.Add);
        // The second request answers the first with false at once, before anything is tapped, so
        // no caller is left waiting.
        Assert.Equal([false], first);
        w.Tap(w.Lock.closeButton);
        // The lock is already closed, so this late yes must reach nobody: both lists keep their
        // single false.
        w.Lock.Close(true);
        Assert.Equal([false], second);
        Assert.Equal([false], first);
    }

    [Theory]
    [InlineData(SettingAction.CONTACT_US)]
    [InlineData(SettingAction.SHARE)]
    [InlineData(SettingAction.FACEBOOK)]
    [InlineData(SettingAction.TWITTER)]
    public void Every_action_that_leaves_the_game_waits_for_the_lock(SettingAction action)
    {
        // The addresses are filled in so that each action has something to open once the lock is
        // passed.
        using var w = new ParentWorld(authorCatalog: c =>
        {
            c.facebookUrl = "https://example.org/quillora";
            c.twitterUrl = "https://example.net/quillora";
            c.contactAddress = "family@example.org";
        });
        w.OpenSettings();
        w.Tap(w.Action(action).button);
        Assert.True(w.Lock.IsShowing);
        w.Tap(w.Lock.closeButton);
        // The extra frames give an opening that was merely delayed the time to show up before the
        // lists are checked.
        w.Host.Step(3);
        Assert.Empty(w.Device.OpenedUrls);
        Assert.Empty(w.Shares.Requests);

        w.Tap(w.Action(action).button);
        w.PassLock();
        w.Host.Step(3);
        // Sharing ends at the share service, while the other three each open one address.
        if (action == SettingAction.SHARE) Assert.Single(w.Shares.Requests);
        else Assert.Single(w.Device.OpenedUrls);
        // Two events for two taps: the one refused at the lock is reported as well as the one let
        // through. Equals compares the values, which matters if the stored action is boxed.
        Assert.Equal(2, w.Events("settings_action").Count(e => Equals(e["action"], action)));
    }

    [Fact]
    public void Music_switches_at_once_without_the_lock_and_is_reported()
    {
        using var w = new ParentWorld();
        w.OpenSettings();
        var before = w.Root.soundManager.MusicEnabled;
        w.Tap(w.Action(SettingAction.MUSIC).button);
        Assert.False(w.Lock.IsShowing);
        Assert.NotEqual(before, w.Root.soundManager.MusicEnabled);
        // The preference holds the new state as 1 or 0, the opposite of before; the default of -1
        // would show that nothing was stored.
        Assert.Equal(before ? 0 : 1, w.Prefs.GetInt(SoundManager.MusicPref, -1));
        Assert.Equal(SettingAction.MUSIC, Assert.Single(w.Events("settings_action"))["action"]);
    }


    [Theory]
    [InlineData("ar", true)]
    [InlineData("fa", true)]
    [InlineData("", true)]
    [InlineData("en", false)]
    [InlineData("de", false)]
    public void The_star_row_is_mirrored_for_arabic_and_unnamed_languages_and_still_gives_the_star_under_the_finger(string language, bool mirrored)
    {
        // The rule itself is checked for all five codes; the two that go on, fa and en, stand for
        // a mirrored and an unmirrored row in the built dialog.
        Assert.Equal(mirrored, SettingsDialogView.MirrorsStars(language));
        if (language is not ("fa" or "en")) return;
        using var w = new ParentWorld("farsi", systemLanguage: language);
        w.OpenSettings();
        // Mirroring is done by a negative horizontal scale on the container, not by reordering the
        // stars.
        Assert.Equal(mirrored ? -1f : 1f, MathF.Sign(w.Dialog.starsContainer!.localScale.X));
        var first = w.Star(1);
        var last = w.Star(5);
        var x1 = Quillora.Menus.NavigationButtons.CanvasCentre(first).X;
        var x5 = Quillora.Menus.NavigationButtons.CanvasCentre(last).X;
        // In a mirrored row the first star lies to the right of the fifth, so x1 is the larger.
        Assert.Equal(mirrored, x1 > x5);
        // The tap goes to where the first star is drawn, and must count as one star on either side
        // of the row.
        w.Tap(first.button);
        Assert.Equal(1, w.Dialog.StarRating);
    }

    [Fact]
    public void The_parents_page_is_behind_the_lock_and_a_volume_step_applies_at_once()
    {
        using var w = new ParentWorld();
        w.OpenSettings();
        var page = w.Dialog.parentSettings!;
        w.Tap(w.Dialog.parentsButton);
        Assert.True(w.Lock.IsShowing);
        w.Tap(w.Lock.closeButton);
        Assert.False(page.IsShowing);

        w.Tap(w.Dialog.parentsButton);
        w.PassLock();
        Assert.True(page.IsShowing);
        var normal = w.Root.soundManager.normalVolume;
        w.Tap(page.musicDown);
        Assert.Equal(ParentPreferences.MaxVolume - 1, w.Prefs.GetInt(ParentPreferences.MusicVolumePref, -1));
        // The volume follows the level in proportion, so one step below a maximum of N leaves (N -
        // 1) / N of the full volume; the last argument compares to three decimals.
        Assert.Equal(normal * (ParentPreferences.MaxVolume - 1) / ParentPreferences.MaxVolume, w.Root.soundManager.normalVolume, 3);
        w.Tap(page.effectsDown);
        w.Tap(page.effectsDown);
        // The cast to float is needed: two integers would divide to 0.
        Assert.Equal((ParentPreferences.MaxVolume - 2) / (float)ParentPreferences.MaxVolume, w.Root.soundManager.EffectSource.volume, 3);
        // The effects level leaves the sequential source at full volume.
        Assert.Equal(1f, w.Root.soundManager.SequentialSource.volume);
    }

    /// <summary>Each volume row steps down and up by the finger within its range, changes what is heard at once, and its dots show the stored level, from the page's first showing on.</summary>
    [Fact]
    public void Both_volume_rows_step_down_and_up_within_their_range_and_their_dots_show_the_stored_level()
    {
        using var w = new ParentWorld();
        const int max = ParentPreferences.MaxVolume;
        // Set through the settings object before the page has ever been shown, so the dots must
        // take the stored 2 when they first appear.
        w.Root.parentSettings.EffectsVolume.Value = 2;
        Assert.Equal(2, w.Prefs.GetInt(ParentPreferences.EffectsVolumePref, -1));
        w.OpenSettings();
        var page = w.Dialog.parentSettings!;
        w.Tap(w.Dialog.parentsButton);
        w.PassLock();
        var sound = w.Root.soundManager;
        // Read while the music is at its highest level, as the measure for the step back up from
        // silence.
        var loudMusic = sound.normalVolume;
        (int Music, int Effects) Dots() => (Lit(page, page.musicLevel), Lit(page, page.effectsLevel));
        Assert.Equal((max, 2), Dots());

        w.Tap(page.effectsUp);
        Assert.Equal(3, w.Prefs.GetInt(ParentPreferences.EffectsVolumePref, -1));
        Assert.Equal(3f / max, sound.EffectSource.volume, 3);
        Assert.Equal((max, 3), Dots());
        // Four more taps from 3 must end at the maximum and stay there, which also covers taps
        // beyond the top if the maximum is below 7.
        for (var i = 0; i < 4; i++) w.Tap(page.effectsUp);
        Assert.Equal(max, w.Prefs.GetInt(ParentPreferences.EffectsVolumePref, -1));
        Assert.Equal(1f, sound.EffectSource.volume, 3);
        Assert.Equal((max, max), Dots());

        // The loop taps one time more than there are levels, so the last tap falls on 0 and must
        // not go below it.
        for (var i = 0; i <= max; i++) w.Tap(page.musicDown);
        Assert.Equal(0, w.Prefs.GetInt(ParentPreferences.MusicVolumePref, -1));
        Assert.Equal(0f, sound.normalVolume, 3);
        Assert.Equal((0, max), Dots());
        w.Tap(page.musicUp);
        Assert.Equal(1, w.Prefs.GetInt(ParentPreferences.MusicVolumePref, -1));
        // One step up from silence gives one part in max of the full volume, so the volume has to
        // be worked out from the full one: scaling the current 0 would stay at 0.
        Assert.Equal(loudMusic / max, sound.normalVolume, 3);
        Assert.Equal((1, max), Dots());
        Assert.Equal(1f, sound.SequentialSource.volume);
    }

    /// <summary>How many dots of a row, from the first, are lit, the rest all unlit (a gap fails).</summary>
    private static int Lit(ParentSettingsView page, Image[] dots)
    {
        // A row has one dot for each level above zero, so the number of lit dots can be read as
        // the level.
        Assert.Equal(ParentPreferences.MaxVolume, dots.Length);
        var lit = dots.TakeWhile(d => d.color == page.levelOn).Count();
        // With on, off, on the count is 1 and this fails on the third dot.
        Assert.All(dots.Skip(lit), d => Assert.Equal(page.levelOff, d.color));
        return lit;
    }

    [Fact]
    public void Tracing_tolerance_and_writing_hand_are_stored_with_the_preferences_and_marked_on_the_page()
    {
        using var w = new ParentWorld("arabic");
        var page = w.Dialog.parentSettings!;
        // Shown directly, without the settings dialog or the lock, since only the page's own
        // choices are tested.
        page.Show();
        // Gentle and the right hand until a parent chooses.
        Assert.Equal([true, false, false], page.toleranceMarks.Select(m => m.enabled));
        Assert.Equal([true, false], page.handMarks.Select(m => m.enabled));
        // No label is compared with a fixed text; it is enough that none of the buttons is blank
        // in this edition.
        Assert.All(page.toleranceButtons.Concat(page.handButtons), b => Assert.NotEqual("", b.GetComponentInChildren<RtlText>()!.text));

        w.Tap(page.toleranceButtons[2]);
        w.Tap(page.handButtons[1]);
        // The tolerance is stored as the number of its enum value and the hand as 1 for left; the
        // default of -1 would give away a missing entry.
        Assert.Equal((int)Quillora.Games.Tracing.TracingTolerance.STRICT, w.Prefs.GetInt(ParentPreferences.TracingTolerancePref, -1));
        Assert.Equal(1, w.Prefs.GetInt(ParentPreferences.LeftHandedPref, -1));
        Assert.Equal([false, false, true], page.toleranceMarks.Select(m => m.enabled));
        Assert.Equal([false, true], page.handMarks.Select(m => m.enabled));
        Assert.Equal(Quillora.Games.Tracing.TracingTolerance.STRICT, ParentPreferences.Tolerance(w.Runtime));
        Assert.True(ParentPreferences.LeftHanded(w.Runtime));

        // Choosing again must replace the earlier choice, so the page goes from strict to normal
        // and from the left hand back to the right.
        w.Tap(page.toleranceButtons[1]);
        w.Tap(page.handButtons[0]);
        Assert.Equal(Quillora.Games.Tracing.TracingTolerance.NORMAL, ParentPreferences.GetTolerance(w.Prefs));
        Assert.False(ParentPreferences.GetLeftHanded(w.Prefs));
        // A stored value that is no step reads as gentle.
        w.Prefs.SetInt(ParentPreferences.TracingTolerancePref, 7);
        Assert.Equal(Quillora.Games.Tracing.TracingTolerance.GENTLE, ParentPreferences.GetTolerance(w.Prefs));
    }

    [Fact]
    public void Choosing_an_alphabet_keeps_the_other_settings_of_the_file()
    {
        using var w = new ParentWorld();
        var file = Path.Combine(w.Menu.Env.Paths.ConfigDir, "settings.json");
        // The file starts on another edition and carries a key the page does not set, so both the
        // change and the untouched rest can be seen.
        File.WriteAllText(file, """{ "edition": "english", "keep": 1 }""");
        var page = w.Dialog.parentSettings!;
        page.Show();
        w.Tap(page.editionButtons[0]);
        Assert.Equal("farsi", Quillora.App.GameApp.EditionFromSettingsFile(w.Menu.Env.Paths.ConfigDir));
        // The check is on the raw text, so the file must be written back with one space after the
        // colon as well as with the key.
        Assert.Contains("\"keep\": 1", File.ReadAllText(file));
        Assert.True(page.editionMarks[0].enabled);
        Assert.False(page.editionMarks[2].enabled);
        Assert.NotEqual("", page.editionNote!.text);
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("english")]
    public void The_parent_area_walk_completes_through_the_pointer_and_opens_nothing(string edition)
    {
        // A contact address, so the walk takes the mail too.
        using var w = new Tests.Menus.MenuWorld(edition, c => c.contactAddress = "family@example.org");
        var output = new StringWriter();
        var code = AutoplayRunner.Run(w.Host, ParentArea.AutoplayName, edition, 2, 120f, output);
        // The runner is asked for 2 and must report both done without errors; the line is compared
        // whole, so a change of its wording fails here too.
        Assert.Equal($"autoplay: {ParentArea.AutoplayName} {edition} completed 2/2 errors 0", output.ToString().Trim());
        Assert.Equal(0, code);
        // The installed device keeps the addresses in a list, so the walk can go as far as the
        // store and the mail while nothing is opened.
        var device = Assert.IsType<RecordingUrlDevice>(w.Runtime.Services.Get<IDevice>());
        Assert.Contains("market://details?id=" + w.Catalog.googlePlayBundleID, device.OpenedUrls);
        Assert.Contains(device.OpenedUrls, u => u.StartsWith("mailto:", StringComparison.Ordinal));
        // The walk must have passed the lock on its way, since with the lock on a five is stored
        // only after that.
        Assert.Equal(5, Singleton.Of(w.Runtime)!.settingsManager.preferences.GetInt(SettingsDialogView.StarRatingPref));
    }

    /// <summary>
    /// Answers both steps of the review at once, inside the call, with the codes given by the test,
    /// and counts the launches.
    /// </summary>
    private sealed class ScriptedReview(ReviewErrorCode request, ReviewErrorCode launch) : IReviewService
    {
        public int Launched { get; private set; }

        /// <summary>
        /// The flow info comes only with NO_ERROR; with another code the answer carries null, so
        /// there is nothing to launch with.
        /// </summary>
        public void RequestReviewFlow(Action<ReviewErrorCode, ReviewFlowInfo?> answer) =>
            answer(request, request == ReviewErrorCode.NO_ERROR ? new ReviewFlowInfo { Token = "t" } : null);

        public void LaunchReviewFlow(ReviewFlowInfo info, Action<ReviewErrorCode> finished)
        {
            Launched++;
            finished(launch);
        }
    }

    /// <summary>
    /// The three rows fail at the request, fail at the launch, and succeed; a null line marks the
    /// row that must leave no trace of an error.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.NOT_AVAILABLE, ReviewErrorCode.NO_ERROR, "Request review flow error: NOT_AVAILABLE", "NOT_AVAILABLE")]
    [InlineData(ReviewErrorCode.NO_ERROR, ReviewErrorCode.INTERNAL_ERROR, "Launch review flow error: INTERNAL_ERROR", "INTERNAL_ERROR")]
    [InlineData(ReviewErrorCode.NO_ERROR, ReviewErrorCode.NO_ERROR, null, null)]
    public void The_in_app_review_falls_back_to_the_store_page_on_any_error(ReviewErrorCode request, ReviewErrorCode launch, string? line, string? error)
    {
        using var w = new ParentWorld();
        var review = w.Root.reviewManager;
        var service = new ScriptedReview(request, launch);
        // The scripted service has to be in place before the flow starts, because it answers
        // during the call.
        review.reviewService = service;
        review.StartReviewFlow();
        w.Host.Step(3);
        Assert.Contains("ReviewManager::StartReviewFlow", w.Log.Messages);
        // A failed request must end the flow before the launch, so the count stays 0 there and is
        // 1 in the other two rows.
        Assert.Equal(request == ReviewErrorCode.NO_ERROR ? 1 : 0, service.Launched);
        if (line == null)
        {
            // After a review without errors the store page must stay closed, or the player would
            // be asked to rate twice.
            Assert.Empty(w.Device.OpenedUrls);
            Assert.Empty(w.Events("rating_error"));
            return;
        }
        Assert.Contains(line, w.Log.Messages);
        Assert.Equal(error, Assert.Single(w.Events("rating_error"))["error"]);
        // Whichever step failed, the store page is opened once and reported as an external rating,
        // just as after the confirmation dialog.
        Assert.Equal([review.StorePageUrl], w.Device.OpenedUrls);
        Assert.Single(w.Events("external_rating_" + w.Root.analyticsManager.platform));
    }
}
