using Quillora.Core;
using Quillora.Profiles;
using Quillora.Tests.Services;

namespace Quillora.Tests.Profiles;

/// <summary>The parents' children page, reached through the gear and the lock, touched as a parent would.</summary>
public sealed class ChildrenPageTests
{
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
        var added = Assert.Single(env.Profiles!.Children, c => c.Id == 2);
        Assert.Equal("english", added.Edition);
        Assert.NotEqual(env.Child!.Avatar.Animal, added.Avatar.Animal);
        Assert.NotEqual(env.Child.Avatar.Colour, added.Avatar.Colour);
        Assert.Equal(2, page.AvatarButtons.Count);

        w.Tap(page.PictureButtons[2]);
        Assert.True(page.chooser!.activeSelf);
        w.Tap(page.animalButtons[4]);
        w.Tap(page.colourButtons[3]);
        w.Tap(page.chooserDone);
        Assert.False(page.chooser.activeSelf);
        Assert.Equal(new Avatar(4, 3), ChildProfile.Load(2, added.Folder, out _)!.Avatar);
        // Each touch said the avatar's new name.
        Assert.Contains(w.Log.Messages, m => m == "Parents: profile 2 (green-fox) has a new avatar");

        File.WriteAllText(Path.Combine(added.Folder, "prefs.json"), "{\"NinjaScene_Highscore\": 3}");
        w.Tap(page.DeleteButtons[2]);
        Assert.True(page.confirm!.activeSelf);
        w.Tap(page.confirmNo);
        Assert.True(Directory.Exists(added.Folder));
        w.Tap(page.DeleteButtons[2]);
        w.Tap(page.confirmYes);
        Assert.False(Directory.Exists(added.Folder));
        var kept = Assert.Single(Directory.GetDirectories(Path.Combine(env.Profiles.Root, ProfileStore.DeletedName)));
        Assert.Equal("{\"NinjaScene_Highscore\": 3}", File.ReadAllText(Path.Combine(kept, "prefs.json")));
        Assert.Single(page.AvatarButtons);
        Assert.Equal(1, env.Child.Id);
    }
}
