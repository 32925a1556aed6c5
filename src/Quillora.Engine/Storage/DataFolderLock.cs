namespace Quillora.Engine;

/// <summary>
/// One running game per data folder: the lock file is held open, exclusively, for the whole run, so a second
/// game on the same folder cannot interleave its preference writes and log lines with the first. The operating
/// system lets go of it when the process ends, however it ends, so a lock is never left stale by a crash.
/// </summary>
/// <remarks>
/// A folder the game cannot write (read-only, or a full disk) is no reason not to play: the lock is then given
/// with <see cref="Unwritable"/> set, and the game keeps nothing that run.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quillora.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream, string? unwritable)
    {
        this.stream = stream;
        Unwritable = unwritable;
    }

    /// <summary>Why the folder cannot be written (it was found so at the lock), or null when it can.</summary>
    public string? Unwritable { get; }

    /// <summary>The lock of <paramref name="folder"/>, or null when another running game holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            // The lock is a file of the game's own: a link, a folder or a FIFO in its place is cleared first, so the
            // process id never lands in a file elsewhere and an open never waits on a FIFO.
            if (OwnFile.Claim(path) is { } done) Log.Warning("Data folder lock: " + done);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, e.Message);
        }
        try
        {
            // For a person looking at the folder: which process has it.
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
            stream.Flush();
            return new DataFolderLock(stream, null);
        }
        catch (IOException e)
        {
            // A full disk: the lock is held all the same, and the run keeps nothing.
            return new DataFolderLock(stream, e.Message);
        }
    }

    // The one failure that means another game has the file open: the lock's EWOULDBLOCK on Unix, a sharing
    // violation on Windows.
    private static bool IsSharingViolation(IOException e) => e.HResult == 11 || (e.HResult & 0xFFFF) == 32;

    public void Dispose()
    {
        try { stream?.Dispose(); }
        catch (IOException) { /* the pid never reached a full disk */ }
    }
}
