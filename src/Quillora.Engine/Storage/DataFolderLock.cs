namespace Quillora.Engine;

/// <summary>
/// One running game per data folder: the lock file is held open, exclusively, for the whole run, so a second
/// game on the same folder cannot interleave its preference writes and log lines with the first. The operating
/// system lets go of it when the process ends, however it ends, so a lock is never left stale by a crash.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quillora.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock of <paramref name="folder"/>, or null when another running game holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
        // For a person looking at the folder: which process has it.
        stream.SetLength(0);
        var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
        stream.Write(pid);
        stream.Flush();
        return new DataFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();
}
