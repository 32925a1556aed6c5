/*
 * Plants a link, a hard link, a folder or a FIFO at the paths where the engine keeps its lock,
 * log, preferences, cached pictures and override texts, then runs the engine's own classes against
 * them. Each test works inside its own OwnedFolder. PlantAt returns a path when there is an
 * outside file to protect, and that file must still read "precious" afterwards. A wait on a FIFO
 * would show as a test that hangs, not as a failed assertion.
 */
using Quillora.Testing;

namespace Quillora.Engine.Tests.Storage;

/// <summary>
/// What someone else may leave where the game writes its own files: a link to a file elsewhere, a hard link
/// shared with one, a folder, a FIFO. None is written through, none is waited on, and the game gets its file.
/// </summary>
public class HostileFileTests
{
    /// <summary>The game's file is a plain file of its own now, and what was planted is untouched or set aside.</summary>
    internal static void AssertOwned(string path, Plant plant, string? elsewhere)
    {
        // Checked first, so the later checks speak of a path that already holds an ordinary file.
        Assert.Equal(OwnFile.Kind.Plain, OwnFile.KindOf(path));
        if (elsewhere != null) Assert.Equal("precious\n", File.ReadAllText(elsewhere));
        // A folder or FIFO must survive under a sibling name such as quillora.log.aside-…, exactly
        // one of them. The enumeration covers folders as well as files, so one check serves both
        // plants.
        if (plant is Plant.Folder or Plant.Fifo)
            Assert.Single(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".aside-*"));
    }

    public static TheoryData<Plant> Plants => [Plant.SymbolicLink, Plant.HardLink, Plant.Folder, Plant.Fifo];

    [Theory]
    [MemberData(nameof(Plants))]
    public void The_data_folder_lock_is_taken_without_writing_through_or_waiting_on_what_stands_there(Plant plant)
    {
        using var dir = new OwnedFolder();
        var path = dir.Combine("data", DataFolderLock.FileName);
        var elsewhere = HostilePlants.PlantAt(path, plant, dir.Path);
        // The assertions run while the lock is held, so they see the file before disposal can
        // change anything.
        using (var held = DataFolderLock.TryAcquire(dir.Combine("data")))
        {
            Assert.NotNull(held);
            Assert.Null(held.Unwritable);
            AssertOwned(path, plant, elsewhere);
        }
    }

    [Theory]
    [MemberData(nameof(Plants))]
    public void The_log_file_is_opened_without_writing_through_or_waiting_on_what_stands_there(Plant plant)
    {
        using var dir = new OwnedFolder();
        var path = dir.Combine("state", "quillora.log");
        var elsewhere = HostilePlants.PlantAt(path, plant, dir.Path);
        // The sink is disposed before the file is inspected, so reading it does not compete with
        // an open log.
        using (var sink = new FileLogSink(path)) sink.Write(LogLevel.Info, "a line of ours");
        AssertOwned(path, plant, elsewhere);
        Assert.Contains("a line of ours", File.ReadAllText(path));
    }

    [Theory]
    [MemberData(nameof(Plants))]
    public void Preferences_are_saved_past_what_stands_at_the_file_or_its_temporary_file(Plant plant)
    {
        using var dir = new OwnedFolder();
        var temp = dir.Combine("config", FilePreferences.FileName + ".tmp");
        var prefs = new FilePreferences(dir.Combine("config"));
        // The plant stands at the preferences file's name plus ".tmp", and is put there after the
        // preferences object exists but before anything is saved.
        var elsewhere = HostilePlants.PlantAt(temp, plant, dir.Path);
        prefs.SetInt("StarRating", 4);
        Assert.True(prefs.Save());
        // A second instance reads the folder afresh, so the 4 must come from disk and not from the
        // memory of prefs.
        Assert.Equal(4, new FilePreferences(dir.Combine("config")).GetInt("StarRating"));
        if (elsewhere != null) Assert.Equal("precious\n", File.ReadAllText(elsewhere));
        Assert.Equal(OwnFile.Kind.Plain, OwnFile.KindOf(dir.Combine("config", FilePreferences.FileName)));
    }

    [Fact]
    public void A_fifo_at_the_preferences_or_a_kept_picture_is_not_waited_on()
    {
        using var dir = new OwnedFolder();
        HostilePlants.PlantAt(dir.Combine("config", FilePreferences.FileName), Plant.Fifo, dir.Path);
        using var log = new LogCapture();
        var prefs = new FilePreferences(dir.Combine("config"));
        Assert.Equal(0, prefs.GetInt("StarRating"));
        prefs.SetInt("StarRating", 2);
        // No Save is called here: SetInt alone must make the 2 readable to a new instance, even
        // though a FIFO stood at the file when prefs was built.
        Assert.Equal(2, new FilePreferences(dir.Combine("config")).GetInt("StarRating"));

        var store = new PictureRasterStore(dir.Combine("cache", "pictures"), dir.Path);
        var source = "<svg/>"u8.ToArray();
        var picture = new Texture("p", 2, 2, [1, 2, 3, 4]);
        store.Save(source, 2, picture);
        // The store chooses the entry's file name itself, so one picture is saved to learn it. The
        // entry is then deleted to free the exact path for the FIFO.
        var entry = Assert.Single(Directory.GetFiles(store.Folder));
        File.Delete(entry);
        HostilePlants.PlantAt(entry, Plant.Fifo, dir.Path);
        // The same source, number and name lead a fresh store to the planted entry, which must
        // count as a miss.
        Assert.Null(new PictureRasterStore(store.Folder, dir.Path).TryLoad(source, 2, "p"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_still_gives_the_lock_and_says_why()
    {
        using var dir = new OwnedFolder();
        // Root writes anywhere: the folder is made impossible instead, by a file where its parent should be.
        File.WriteAllText(dir.Combine("file"), "");
        using var held = DataFolderLock.TryAcquire(dir.Combine("file", "data"));
        Assert.NotNull(held);
        // The lock is still handed out, and a non-null Unwritable is what tells this case from a
        // lock on a usable folder.
        Assert.NotNull(held.Unwritable);
    }

    [Fact]
    public void A_fifo_in_the_override_folder_is_refused_with_a_line_not_waited_on()
    {
        using var dir = new OwnedFolder();
        using var log = new LogCapture();
        dir.Write("content/Letters/notes.txt", "shipped");
        HostilePlants.PlantAt(dir.Combine("overrides", "Letters", "notes.txt"), Plant.Fifo, dir.Path);
        var resources = new ContentResources(dir.Combine("content"), dir.Combine("overrides"));
        // The same relative name exists in the shipped content, yet the result is null and not
        // "shipped": a refused override does not fall back.
        Assert.Null(resources.LoadText("Letters/notes.txt"));
        Assert.Contains(log.Errors, e => e.Contains("Letters/notes.txt", StringComparison.Ordinal) && e.Contains("not a plain file", StringComparison.Ordinal));
    }
}
