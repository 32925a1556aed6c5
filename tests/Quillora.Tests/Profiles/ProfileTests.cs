/*
 * Checks how children's profiles are stored, chosen and kept apart. Most tests prepare a data
 * folder through ProfileStore, start the game over it with ProfileFixture, and then open the store
 * again to see what reached the disk. The first scene depends on what the folder holds: the
 * edition picker when no edition is stored, the menu for one child with an edition, and the avatar
 * picker for several. Other tests cover moving data from the older layout into the first child and
 * setting a damaged profile aside.
 */
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Profiles;
using Quillora.Progress;

namespace Quillora.Tests.Profiles;

public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own data
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly ProfileFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reads through a new store, so the result comes from the child's files and not from the
    /// running game.
    /// </summary>
    private static ProgressRecord RecordOf(ChildProfile child, string edition) => new ProgressStore(child.ProgressDir, edition).Load();

    /// <summary>
    /// The second row gives both children the same edition. Their record files then have the same
    /// name, and only the separate folders keep them apart.
    /// </summary>
    [Theory]
    [InlineData("farsi", "english")]
    [InlineData("arabic", "arabic")]
    public void Two_children_keep_their_own_records_letters_editions_and_high_scores(string firstEdition, string secondEdition)
    {
        var store = ProfileStore.Open(f.Paths);
        ProfileChoice.StoreEdition(store.Children[0], firstEdition);
        store.Add(new Avatar(1, 4), secondEdition);

        f.Start();
        Assert.Equal(ProfilePickerScene.Name, f.First);

        f.Pick(1);
        Assert.Equal(firstEdition, f.Env.Edition);
        // Cabin 0 is the ISOLATED form and index 2 the third letter. The second child later takes
        // cabin 1 and index 5, so letter and form both differ between them.
        var first = f.PlayLetter(0, 2);
        // PlayLetter returns the letter that was traced, while the preference may already have
        // moved on to the next, so the two are kept separately.
        var firstLeftOn = f.Env.Catalog.GetCurrentLetterPref();
        f.Env.Preferences.SetInt("NinjaScene_Highscore", 42);
        f.BackToAvatars();

        f.Pick(2);
        Assert.Equal(secondEdition, f.Env.Edition);
        // Nothing of the first child's shows here.
        Assert.Equal(0, f.Env.Preferences.GetInt("NinjaScene_Highscore"));
        Assert.Empty(Singleton.Of(f.Runtime)!.progressRecorder.Record.Letters);
        var second = f.PlayLetter(1, 5);
        var secondLeftOn = f.Env.Catalog.GetCurrentLetterPref();
        f.Env.Preferences.SetInt("NinjaScene_Highscore", 7);
        f.BackToAvatars();

        f.Pick(1);
        Assert.Equal(firstEdition, f.Env.Edition);
        Assert.Equal(42, f.Env.Preferences.GetInt("NinjaScene_Highscore"));
        Assert.Equal(firstLeftOn, f.Env.Catalog.GetCurrentLetterPref());
        var record = Singleton.Of(f.Runtime)!.progressRecorder.Record;
        Assert.Equal(1, record.Find(first)!.traced[(int)LetterMode.ISOLATED]);
        // A letter without an entry and an entry with nothing in it both mean that it was not
        // practised, so either is accepted.
        Assert.True(record.Find(second) is null or { IsEmpty: true });

        // Child 1 is playing now, so child 2 is checked from disk through a store opened afresh.
        var reopened = ProfileStore.Open(f.Paths);
        var child2 = reopened.Find(2)!;
        Assert.Equal(secondEdition, child2.Edition);
        var prefs2 = child2.OpenPreferences();
        Assert.Equal(7, prefs2.GetInt("NinjaScene_Highscore"));
        Assert.Equal((int)secondLeftOn, prefs2.GetInt(GameSettings.CurrentLetterPref, -1));
        Assert.Equal((int)LetterMode.BEGINNING, prefs2.GetInt(GameSettings.CurrentLetterModePref, -1));
        var record2 = RecordOf(child2, secondEdition);
        Assert.Equal(1, record2.Find(second)!.traced[(int)LetterMode.BEGINNING]);
        Assert.True(record2.Find(first) is null or { IsEmpty: true });
        // The one who played last opens the next start.
        Assert.Equal(1, reopened.Current!.Id);
    }

    [Fact]
    public void With_one_child_the_game_opens_on_the_menu_without_an_avatar_and_profile_picks_the_child_for_one_run()
    {
        // With an edition stored and a single child there is nothing to ask, so the game goes
        // straight to the menu.
        ProfileChoice.StoreEdition(ProfileStore.Open(f.Paths).Children[0], "english");
        f.Start();
        Assert.Equal(GameApp.DefaultScene, f.First);
        Assert.Null(f.Active.FindFirst<ChildAvatarButton>());

        ProfileStore.Open(f.Paths).Add(new Avatar(2, 1), "arabic");
        // Two children would normally bring up the avatar picker. Naming a profile skips it, and
        // the avatar button appears because there is now another child to change to.
        f.Start(new GameOptions { Profile = 2 });
        Assert.Equal(GameApp.DefaultScene, f.First);
        Assert.Equal(2, f.Env.Child!.Id);
        Assert.Equal("arabic", f.Env.Edition);
        Assert.NotNull(f.Active.FindFirst<ChildAvatarButton>());
        // For this run only: the next start asks again, with the child of before first.
        Assert.Equal(1, ProfileStore.Open(f.Paths).Current!.Id);
    }

    [Fact]
    public void An_install_from_before_profiles_moves_everything_into_the_first_child_once()
    {
        // Today's layout: preferences and the edition in the config folder, one record file per edition.
        var paths = f.Paths;
        // The record files below are written directly, so their folder has to exist first.
        Directory.CreateDirectory(paths.ProgressDir);
        var prefs = paths.OpenPreferences();
        prefs.SetInt("NinjaScene_Highscore", 42);
        prefs.SetInt("Settings::MusicVolume", 2);
        prefs.SetInt("Settings::LeftHanded", 1);
        Assert.True(prefs.Save());
        EditionChoice.Store(paths.ConfigDir, "english");
        // One JSON object on each line, with a closing newline. The trace has no stalls and no
        // restarts, so it must count as clean below, and the time line must give 61.5 seconds for
        // the same day.
        var english = string.Join('\n',
            ProgressRecord.FormatLine(ProgressRecord.TraceKind, 739000, w => { w.WriteString("l", "ENG_B"); w.WriteString("f", "ISOLATED"); w.WriteNumber("stalls", 0); w.WriteNumber("restarts", 0); }),
            ProgressRecord.FormatLine(ProgressRecord.TimeKind, 739000, w => w.WriteNumber("s", 61.5))) + "\n";
        File.WriteAllText(Path.Combine(paths.ProgressDir, "english.jsonl"), english);
        // A record of an edition that is not the chosen one. It has to move as well, with its text
        // unchanged.
        var farsi = ProgressRecord.FormatLine(ProgressRecord.WordKind, 739001, w => { w.WriteString("l", "BE"); w.WriteNumber("n", 1); }) + "\n";
        File.WriteAllText(Path.Combine(paths.ProgressDir, "farsi.jsonl"), farsi);
        // A file that is no record at all, to show that it is kept with the old folder.
        File.WriteAllText(Path.Combine(paths.ProgressDir, "notes.txt"), "mine");

        f.Start();
        var child = f.Env.Child!;
        Assert.Equal(1, child.Id);
        Assert.Equal("english", f.Env.Edition);
        Assert.Equal(GameApp.DefaultScene, f.First);
        Assert.Equal(42, f.Env.Preferences.GetInt("NinjaScene_Highscore"));
        // The settings were saved as plain preferences above, and are read here through the
        // parents' settings to show that they moved along with the score.
        Assert.Equal(2, Singleton.Of(f.Runtime)!.parentSettings.MusicVolume.Value);
        Assert.True(Singleton.Of(f.Runtime)!.parentSettings.LeftHanded.Value);
        var record = Singleton.Of(f.Runtime)!.progressRecorder.Record;
        Assert.Equal(1, record.Find(Letter.ENG_B)!.clean[(int)LetterMode.ISOLATED]);
        Assert.Equal(61.5f, record.SecondsOn(739000));
        Assert.Equal(farsi, File.ReadAllText(Path.Combine(child.ProgressDir, "farsi.jsonl")));
        // The old files are kept under another name, so nothing is lost and nothing moves twice.
        Assert.False(File.Exists(paths.PreferencesFile));
        Assert.Equal(english, File.ReadAllText(Path.Combine(paths.ProgressDir + ProfileStore.OldSuffix, "english.jsonl")));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(paths.ProgressDir + ProfileStore.OldSuffix, "notes.txt")));
        Assert.Equal(1, f.Log.Count("Profiles: saved data moved into profile 1 (red-cat)"));
        // 50 differs from the moved value 42 and from the stray value 1 below, so the last check
        // can tell which copy won.
        f.Env.Preferences.SetInt("NinjaScene_Highscore", 50);
        f.Env.Preferences.Save();

        // An older copy of the game writes the old layout again: the child's data is not replaced by it.
        var stray = paths.OpenPreferences();
        stray.SetInt("NinjaScene_Highscore", 1);
        stray.Save();
        // Opening the store is the step that would move old data, so it is repeated here with a
        // profile already present.
        var again = ProfileStore.Open(paths);
        Assert.Single(again.Children);
        Assert.Equal(50, again.Children[0].OpenPreferences().GetInt("NinjaScene_Highscore"));
    }

    [Fact]
    public void A_first_start_keeps_the_edition_picker_and_the_edition_touched_becomes_the_first_childs()
    {
        // The folder is empty, so no edition is known and the game has to ask for one.
        f.Start();
        Assert.Equal(Quillora.Menus.Editions.EditionPickerScene.Name, f.First);
        var english = f.Active.FindAll<Quillora.Menus.Editions.EditionCardView>().Single(c => c.card.Edition == "english");
        f.TapUI(english);
        f.Host.StepSeconds(4f);
        Assert.Equal(SceneNames.MainScene, f.Active.name);
        Assert.Equal("english", f.Env.Edition);
        // The touch must have been stored with the child on disk, and must not have created a
        // second child.
        var child = Assert.Single(ProfileStore.Open(f.Paths).Children);
        Assert.Equal("english", child.Edition);
        Assert.Null(f.Active.FindFirst<ChildAvatarButton>());
    }

    [Fact]
    public void Saved_values_in_the_config_folder_and_records_in_the_data_folder_both_move_into_the_first_child()
    {
        // The platform's folders, not one --data-dir: preferences and settings under config, records under data.
        var config = Path.Combine(f.Dir, "config");
        var data = Path.Combine(f.Dir, "data");
        // With no single data folder given, the paths come from this lookup of environment names.
        // All of them point inside the fixture's folder, so the test stays away from the user's
        // real one and Dispose clears everything.
        var paths = new DataPaths(null, v => v switch
        {
            "HOME" => f.Dir,
            "XDG_CONFIG_HOME" => config,
            "XDG_DATA_HOME" => data,
            "XDG_STATE_HOME" => Path.Combine(f.Dir, "state"),
            "XDG_CACHE_HOME" => Path.Combine(f.Dir, "cache"),
            _ => null,
        });
        var prefs = paths.OpenPreferences();
        prefs.SetInt("NinjaScene_Highscore", 42);
        prefs.Save();
        EditionChoice.Store(paths.ConfigDir, "arabic");
        Directory.CreateDirectory(paths.ProgressDir);
        // The line is written by hand with its day as text. Loading must turn that into the day
        // number asked for below and give back the 12 seconds.
        File.WriteAllText(Path.Combine(paths.ProgressDir, "arabic.jsonl"), "{\"v\":1,\"k\":\"time\",\"d\":\"2026-12-30\",\"s\":12}\n");

        var child = Assert.Single(ProfileStore.Open(paths).Children);
        // The child's folder must lie under the data folder, even though the preferences came from
        // the config folder.
        Assert.StartsWith(paths.DataDir, child.Folder, StringComparison.Ordinal);
        Assert.Equal("arabic", child.Edition);
        Assert.Equal(42, child.OpenPreferences().GetInt("NinjaScene_Highscore"));
        Assert.Equal(12f, new ProgressStore(child.ProgressDir, "arabic").Load().SecondsOn(new DateOnly(2026, 12, 30).DayNumber));
        Assert.True(File.Exists(paths.PreferencesFile + ProfileStore.OldSuffix));
    }

    [Fact]
    public void A_damaged_profile_is_set_aside_with_a_warning_while_the_others_load()
    {
        var store = ProfileStore.Open(f.Paths);
        ProfileChoice.StoreEdition(store.Children[0], "farsi");
        var second = store.Add(new Avatar(1, 4), "farsi")!;
        var third = store.Add(new Avatar(2, 2), "farsi")!;
        var thirdPrefs = third.OpenPreferences();
        thirdPrefs.SetInt("NinjaScene_Highscore", 9);
        thirdPrefs.Save();
        // The child about to be damaged is made the current one, so the start also has to choose
        // somebody else.
        store.SetCurrent(second);
        // The JSON breaks off after the property name, so it cannot be parsed.
        File.WriteAllText(second.FilePath, "{ \"avatar\": ");
        // Taken before the start, so that a rewrite of the third child's file would show even if
        // its values stayed the same.
        var thirdBefore = File.ReadAllBytes(Path.Combine(third.Folder, "prefs.json"));

        f.Start();
        var loaded = f.Env.Profiles!;
        // The numbers stay 1 and 3: the third child does not move up into the gap.
        Assert.Equal([1, 3], loaded.Children.Select(c => c.Id));
        var aside = Assert.Single(loaded.SetAside);
        // The damaged text is kept exactly as it was in the folder set aside, so it can still be
        // looked at.
        Assert.Equal("{ \"avatar\": ", File.ReadAllText(Path.Combine(aside, ChildProfile.FileName)));
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Profiles: profile 2 is damaged", StringComparison.Ordinal));
        // The child who played last is gone: the first one plays, and the others are untouched.
        Assert.Equal(1, f.Env.Child!.Id);
        Assert.Equal(thirdBefore, File.ReadAllBytes(Path.Combine(third.Folder, "prefs.json")));
        // Two children are left, which is still enough for the avatar picker to open first.
        Assert.Equal(ProfilePickerScene.Name, f.First);
        Assert.Equal(2, f.Active.FindAll<AvatarCardView>().Count);
        // A new child never takes the number of the one set aside.
        Assert.Equal(4, loaded.Add(new Avatar(3, 3), "farsi")!.Id);
    }
}
