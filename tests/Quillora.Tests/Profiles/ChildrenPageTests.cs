/*
 * Exercises the parents' pages for managing children: adding a child, changing an avatar,
 * deleting, and viewing or clearing one child's progress. Both tests go through settings and the
 * lock by taps, then compare what the pages show with the files on disk. Each child has a folder
 * of their own, so the checks look for changes in the right folder and for none in the other
 * child's.
 */
using Quillora.Core;
using Quillora.Profiles;
using Quillora.Tests.Services;

namespace Quillora.Tests.Profiles;

/// <summary>The parents' children page, reached through the gear and the lock, touched as a parent would.</summary>
public sealed class ChildrenPageTests
{
    /// <summary>
    /// The order matters: settings, parents button, lock, then children button, since each tap
    /// needs what the step before it opened. It returns the page only once it is showing.
    /// </summary>
    private static ProfilesPageView OpenChildren(ParentWorld w)
    {
        w.OpenSettings();
        w.Tap(w.Dialog.parentsButton);
        w.PassLock();
        var parents = w.Dialog.parentSettings!;
        w.Tap(parents.childrenButton);
        var page = parents.childrenView!;
        Assert.True(page.IsShowing);
        return page;
    }

    [Fact]
    public void A_parent_adds_a_child_changes_their_avatar_and_deletes_them_into_the_deleted_folder_after_confirming()
    {
        using var w = new ParentWorld("english");
        var page = OpenChildren(w);
        var env = w.Menu.Env;
        Assert.Single(page.AvatarButtons);
        // The only child cannot be deleted.
        w.Tap(page.DeleteButtons[1]);
        Assert.False(page.confirm!.activeSelf);

        w.Tap(page.addButton);
        // The first child has number 1, so the new one gets 2. The new avatar must differ from the
        // first in both animal and colour.
        var added = Assert.Single(env.Profiles!.Children, c => c.Id == 2);
        Assert.Equal("english", added.Edition);
        Assert.NotEqual(env.Child!.Avatar.Animal, added.Avatar.Animal);
        Assert.NotEqual(env.Child.Avatar.Colour, added.Avatar.Colour);
        Assert.Equal(2, page.AvatarButtons.Count);

        // The page's buttons are looked up by child number and not by position, so 2 means the
        // child just added.
        w.Tap(page.PictureButtons[2]);
        Assert.True(page.chooser!.activeSelf);
        w.Tap(page.animalButtons[4]);
        w.Tap(page.colourButtons[3]);
        w.Tap(page.chooserDone);
        Assert.False(page.chooser.activeSelf);
        // The profile is loaded again from its folder, which shows that the choice was saved.
        // Animal button 4 and colour button 3 give Avatar(4, 3).
        Assert.Equal(new Avatar(4, 3), ChildProfile.Load(2, added.Folder, out _)!.Avatar);
        // Each touch said the avatar's new name.
        Assert.Contains(w.Log.Messages, m => m == "Parents: profile 2 (green-fox) has a new avatar");

        // Known content that can be recognised after the folder has moved.
        File.WriteAllText(Path.Combine(added.Folder, "prefs.json"), "{\"NinjaScene_Highscore\": 3}");
        w.Tap(page.DeleteButtons[2]);
        Assert.True(page.confirm!.activeSelf);
        w.Tap(page.confirmNo);
        Assert.True(Directory.Exists(added.Folder));
        w.Tap(page.DeleteButtons[2]);
        w.Tap(page.confirmYes);
        Assert.False(Directory.Exists(added.Folder));
        // The single folder under the deleted name holds the same text, so the child's data was
        // moved and not erased.
        var kept = Assert.Single(Directory.GetDirectories(Path.Combine(env.Profiles.Root, ProfileStore.DeletedName)));
        Assert.Equal("{\"NinjaScene_Highscore\": 3}", File.ReadAllText(Path.Combine(kept, "prefs.json")));
        Assert.Single(page.AvatarButtons);
        Assert.Equal(1, env.Child.Id);
    }
}

public sealed class ChildrenProgressTests
{
    [Fact]
    public void The_progress_page_of_another_child_shows_and_clears_their_record_and_leaves_the_playing_childs()
    {
        using var w = new ParentWorld("english");
        var env = w.Menu.Env;
        var sibling = env.Profiles!.Add(new Avatar(3, 2), "english")!;
        // The sibling's record is written straight to their store with letter D, while letter A
        // below goes through the running game's recorder to the playing child. The two letters
        // tell the records apart.
        new Quillora.Progress.ProgressStore(sibling.ProgressDir, "english").Append(
            Quillora.Progress.ProgressRecord.FormatLine(Quillora.Progress.ProgressRecord.TraceKind, 740000, x =>
            {
                x.WriteString("l", "ENG_D");
                x.WriteString("f", "ISOLATED");
                x.WriteNumber("stalls", 0);
                x.WriteNumber("restarts", 0);
            }));
        w.Root.progressRecorder.Traced(Letter.ENG_A, LetterMode.ISOLATED, 0, 0);

        w.OpenSettings();
        w.Tap(w.Dialog.parentsButton);
        w.PassLock();
        var parents = w.Dialog.parentSettings!;
        w.Tap(parents.childrenButton);
        var page = parents.childrenView!;
        w.Tap(page.ProgressButtons[sibling.Id]);
        var progress = parents.progressView!;
        Assert.True(progress.IsShowing);
        Assert.Equal(Quillora.Progress.Mastery.PRACTISING, progress.MasteryOf(Letter.ENG_D));
        // The playing child has traced A, so NEW here shows that the page reads the sibling's
        // record alone.
        Assert.Equal(Quillora.Progress.Mastery.NEW, progress.MasteryOf(Letter.ENG_A));

        w.Tap(progress.saveButton);
        Assert.All(progress.LastSaved, f => Assert.Contains(" english " + sibling.Avatar.Key + ".", Path.GetFileName(f), StringComparison.Ordinal));
        // Assert.All passes on an empty list, so this check is what proves that something was
        // saved.
        Assert.NotEmpty(progress.LastSaved);
        w.Tap(progress.clearButton);
        w.Tap(progress.yesButton);
        Assert.False(File.Exists(Path.Combine(sibling.ProgressDir, "english.jsonl")));
        // Clearing removed the sibling's file, and the playing child's file of the same name in
        // another folder must remain.
        Assert.True(File.Exists(Path.Combine(env.ProgressDir, "english.jsonl")));

        // Opened from the parents' page again, it is the playing child's.
        w.Tap(progress.closeButton);
        w.Tap(page.closeButton);
        w.Tap(parents.progressButton);
        // The same view object is used again, so it must have switched from the sibling's record
        // to the playing child's.
        Assert.Equal(Quillora.Progress.Mastery.PRACTISING, progress.MasteryOf(Letter.ENG_A));
    }
}
