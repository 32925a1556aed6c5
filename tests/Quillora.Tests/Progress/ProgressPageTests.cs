/*
 * Drives the parents' progress page through its real buttons and compares what it shows, saves and
 * clears with what the recorder was told. The page tests fill the recorder first, open the page
 * through the settings and the lock, and then read its cards, texts and bars or the files it
 * wrote. Two further tests call ProgressExport directly, to check how it treats links and how it
 * finds the documents folder.
 */
using Quillora.Tests.Core;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Progress;
using Quillora.Services;
using Quillora.Tests.Services;

namespace Quillora.Tests.Progress;

public sealed class ProgressPageTests
{
    /// <summary>Answers every capture with a small picture at once.</summary>
    private sealed class TinyCapture : IScreenCapture
    {
        /// <summary>
        /// Two by two pixels of three bytes each. All four pixels differ, so swapped rows, columns
        /// or colour channels would show when the saved picture is read back.
        /// </summary>
        public static readonly byte[] Screen = [200, 10, 10, 10, 200, 10, 10, 10, 200, 250, 240, 230];

        public void Capture(Action<ScreenImage?> done) => done(new ScreenImage(2, 2, Screen));
    }

    /// <summary>
    /// Takes the parent's route: settings, parents button, lock, progress button. The IsShowing
    /// checks make a failed step stop here and not in a later, less telling assertion.
    /// </summary>
    private static ProgressView OpenPage(ParentWorld w)
    {
        w.OpenSettings();
        w.Tap(w.Dialog.parentsButton);
        w.PassLock();
        var page = w.Dialog.parentSettings!;
        Assert.True(page.IsShowing);
        w.Tap(page.progressButton);
        Assert.True(page.progressView!.IsShowing);
        return page.progressView;
    }

    /// <summary>
    /// Gives the least that makes a letter known: a clean trace in both forms and three right
    /// rounds. HandleActivityDone turns the picks made so far into one round, so it has to follow
    /// each pick for three rounds to count.
    /// </summary>
    private static void Know(ProgressRecorder r, Letter letter)
    {
        r.Traced(letter, LetterMode.ISOLATED, 0, 0);
        r.Traced(letter, LetterMode.BEGINNING, 0, 0);
        for (var i = 0; i < 3; i++)
        {
            r.Picked(letter, true);
            r.HandleActivityDone();
        }
    }

    [Fact]
    public void The_page_is_behind_the_lock_tints_the_cards_by_mastery_and_a_touch_shows_the_letter_record()
    {
        using var w = new ParentWorld();
        var recorder = w.Root.progressRecorder;
        Know(recorder, Letter.ENG_A);
        recorder.Traced(Letter.ENG_B, LetterMode.ISOLATED, 2, 1);
        // One wrong and one right pick in the same activity make a round that isn't right, since
        // that takes four right picks for each wrong one.
        recorder.Picked(Letter.ENG_B, false);
        recorder.Picked(Letter.ENG_B, true);
        recorder.HandleActivityDone();
        recorder.Record.AddSeconds(recorder.today().DayNumber, 300f);

        var page = OpenPage(w);
        Sprite CardOf(Letter l) => page.cards.Single(c => c.letter == l).face!.sprite!;
        // Compares by reference, so it relies on MenuArt.Card returning the same sprite for the
        // same colour and width. The width is read from the card itself, which leaves the colour
        // as the thing under test.
        Assert.Same(CardOf(Letter.ENG_A), MenuArt.Card(page.knownColor, CardOf(Letter.ENG_A).Region.Width));
        Assert.Same(CardOf(Letter.ENG_B), MenuArt.Card(page.practisingColor, CardOf(Letter.ENG_B).Region.Width));
        Assert.Same(CardOf(Letter.ENG_Z), MenuArt.Card(page.newColor, CardOf(Letter.ENG_Z).Region.Width));
        Assert.Equal(w.Menu.Catalog.LetterSettings.Length, page.cards.Length);

        w.Tap(page.cards.Single(c => c.letter == Letter.ENG_B).button);
        Assert.Equal(Letter.ENG_B, page.Chosen);
        Assert.Equal("Practising", page.detailState!.text);
        Assert.Contains("Capital letter traced: 1, without help: 0", page.detailText!.text);
        // One letter traced with help (the hand came twice in it): helped and without help add up to the letters traced.
        Assert.Contains("The hand helped: 1 · Started again: 1", page.detailText.text);
        Assert.Contains("Found in the games: 1 right, 1 wrong", page.detailText.text);
        Assert.Contains("Last played today", page.detailText.text);

        // B leads the letters to practise next; the known A is not among them.
        Assert.True(page.nextCards[0].gameObject.activeSelf);
        // Again a comparison by reference, which holds only while the cache hands the page and the
        // test one and the same sprite.
        Assert.Same(PictureCache.Load(w.Menu.Catalog.GetSetting(Letter.ENG_B).isolatedImage, 150), page.nextGlyphs[0].sprite);
        Assert.DoesNotContain(MasteryRule.PractiseNext(recorder.Record, w.Menu.Catalog.GetAlphabetLetters()), l => l == Letter.ENG_A);

        // Today's five minutes stand as a bar, the day before lies flat; the menu and these pages did not count.
        Assert.Equal(300f, recorder.Record.SecondsOn(recorder.today().DayNumber));
        // The bars end with today at index Days - 1, and 4 is the height of the flat bar checked
        // for the day before.
        var today = page.bars[ProgressView.Days - 1].gameObject.rectTransform!.sizeDelta.Y;
        Assert.True(today > 4f, "today's bar is " + today);
        Assert.Equal(4f, page.bars[ProgressView.Days - 2].gameObject.rectTransform!.sizeDelta.Y);
    }

    [Fact]
    public void Saving_writes_a_table_and_a_picture_as_new_files_in_the_documents_folder()
    {
        using var w = new ParentWorld();
        // Replaces the screen capture before anything is saved, so the pixels in the picture are
        // known.
        w.Runtime.Services.Set<IScreenCapture>(new TinyCapture());
        Know(w.Root.progressRecorder, Letter.ENG_C);
        // E's counts all differ, so a column that takes another's value shows.
        var recorder = w.Root.progressRecorder;
        // Three traces give the first six numbers of E's row. Alone: 1 traced, 0 clean. Initial: 2
        // traced, 1 clean. The hand helped in 2 traces, counted by trace and not as 2 + 3 stalls,
        // and 1 restart was made.
        recorder.Traced(Letter.ENG_E, LetterMode.BEGINNING, 2, 1);
        recorder.Traced(Letter.ENG_E, LetterMode.BEGINNING, 0, 0);
        recorder.Traced(Letter.ENG_E, LetterMode.ISOLATED, 3, 0);
        for (var i = 0; i < 4; i++) recorder.Joined(Letter.ENG_E);
        // These three picks close as a single round, so the row goes on with 1 right, 2 wrong, 1
        // round and 0 right rounds.
        recorder.Picked(Letter.ENG_E, false);
        recorder.Picked(Letter.ENG_E, false);
        recorder.Picked(Letter.ENG_E, true);
        recorder.HandleActivityDone();
        for (var i = 0; i < 5; i++) recorder.WordBuilt(Letter.ENG_E);
        var page = OpenPage(w);
        w.Tap(page.saveButton);
        // The second save must find new names and leave the first pair of files alone.
        w.Tap(page.saveButton);

        var folder = Path.Combine(w.Menu.DataDir, "documents");
        // LastSaved holds the two paths of the latest save only, table first and picture second,
        // while the folder holds four files.
        Assert.Equal(4, page.LastSaved.Count + 2);
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(2, files.Count(f => f!.EndsWith(".csv", StringComparison.Ordinal)));
        Assert.Equal(2, files.Count(f => f!.EndsWith(".png", StringComparison.Ordinal)));
        var csv = File.ReadAllText(page.LastSaved[0]);
        // The leading line break ties the match to the start of a row, and the closing comma keeps
        // the last 0 from matching the start of a longer value.
        Assert.Contains("\nENG_C,C,known,1,1,1,1,0,0,3,0,3,3,0,0,", csv);
        Assert.Contains("\nENG_D,D,new,", csv);
        // traced alone, clean alone, traced initial, clean initial, traced with the hand's help, started again, right, wrong, rounds, right rounds, dots, words
        Assert.Contains("\nENG_E,E,practising,1,0,2,1,2,1,1,2,1,0,4,5,", csv);
        // Compares decoded pixels and not file bytes, so the PNG compression may change without
        // breaking this.
        var (width, height, rgb) = PngPixels.Read(File.ReadAllBytes(page.LastSaved[1]));
        Assert.Equal((2, 2), (width, height));
        Assert.Equal(TinyCapture.Screen, rgb);
        Assert.Equal(folder, page.notePath!.text);
    }

    [Fact]
    public void A_link_where_a_file_would_go_is_never_written_through()
    {
        using var owned = new OwnedFolder("quillora-export-");
        var folder = owned.Combine("documents");
        var outside = owned.Combine("outside");
        Directory.CreateDirectory(folder);
        File.WriteAllText(outside, "keep");
        // The link takes the very name SaveNew would try first, so the export has to move on to "x
        // (2).csv" and leave the link's target untouched.
        File.CreateSymbolicLink(Path.Combine(folder, ProgressExport.Prefix + "x.csv"), outside);
        var path = ProgressExport.SaveNew(folder, "x", ".csv", [1, 2, 3]);
        Assert.Equal(Path.Combine(folder, ProgressExport.Prefix + "x (2).csv"), path);
        Assert.Equal("keep", File.ReadAllText(outside));

        // A folder that is itself a link is not used at all.
        var linked = owned.Combine("documents-link");
        Directory.CreateSymbolicLink(linked, folder);
        using var log = new Tests.Core.LogCapture();
        // A refused folder is reported as null and not as an exception, so callers have to check
        // the result.
        Assert.Null(ProgressExport.SaveNew(linked, "y", ".csv", [1]));
    }

    [Fact]
    public void The_documents_folder_comes_from_user_dirs_and_never_from_a_relative_path()
    {
        using var owned = new OwnedFolder("quillora-home-");
        var home = owned.Path;
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        // The lookup knows only HOME, so variables set on the machine running the test can't
        // change the result.
        string? Env(string k) => k == "HOME" ? home : null;
        if (OperatingSystem.IsLinux())
        {
            // Without a user-dirs file the answer falls back to Documents under the home folder,
            // with Quillora added.
            Assert.Equal(Path.Combine(home, "Documents", "Quillora"), ProgressExport.DocumentsFolder(null, Env));
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_DOCUMENTS_DIR=\"$HOME/Papiers\"\n");
            Assert.Equal(Path.Combine(home, "Papiers", "Quillora"), ProgressExport.DocumentsFolder(null, Env));
            // The value doesn't start from $HOME or the root, so it is ignored and the same
            // fallback applies as with no file.
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_DOCUMENTS_DIR=\"../../etc\"\n");
            Assert.Equal(Path.Combine(home, "Documents", "Quillora"), ProgressExport.DocumentsFolder(null, Env));
        }
        // A given data folder wins over HOME and gets "documents" added, without Quillora.
        // GetFullPath keeps the expectation right on systems that put a drive in front.
        Assert.Equal(Path.Combine(Path.GetFullPath("/tmp/q"), "documents"), ProgressExport.DocumentsFolder("/tmp/q", Env));
    }

    [Fact]
    public void Clearing_asks_first_and_then_forgets_the_record_on_disk_too()
    {
        using var w = new ParentWorld();
        var recorder = w.Root.progressRecorder;
        Know(recorder, Letter.ENG_A);
        var file = recorder.store!.FilePath;
        // The file must exist before clearing, or its absence at the end would prove nothing.
        Assert.True(File.Exists(file));
        var page = OpenPage(w);

        w.Tap(page.clearButton);
        Assert.True(page.confirmRow!.activeSelf);
        w.Tap(page.noButton);
        Assert.False(page.confirmRow.activeSelf);
        // Answering no closes the question and leaves the mastery as it was.
        Assert.Equal(Mastery.KNOWN, page.MasteryOf(Letter.ENG_A));

        w.Tap(page.clearButton);
        w.Tap(page.yesButton);
        Assert.Equal(Mastery.NEW, page.MasteryOf(Letter.ENG_A));
        // Clearing removes the file itself and doesn't leave an empty one behind.
        Assert.False(File.Exists(file));
        Assert.Equal("The record is cleared.", page.note!.text);
    }
}
