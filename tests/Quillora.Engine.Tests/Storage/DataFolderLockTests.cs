namespace Quillora.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void One_game_holds_a_data_folder_until_it_ends()
    {
        using var dir = new OwnedFolder();
        var first = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryAcquire(dir.Path));
        Assert.NotNull(DataFolderLock.TryAcquire(dir.Combine("another")));
        first.Dispose();
        // What a crashed game left behind is no lock at all: only an open file holds it.
        using var again = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(again);
    }
}
