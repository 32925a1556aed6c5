namespace Quillora.Engine;

/// <summary>
/// The file operations the preference store uses, one call per step of an atomic write, so tests can make any
/// step fail (a full disk, a kill half-way through a write).
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    byte[] ReadAllBytes(string path);

    void CreateDirectory(string path);

    /// <summary>Creates (or truncates) the file and opens it for writing.</summary>
    Stream Create(string path);

    /// <summary>Pushes the written bytes through the OS caches to the disk.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Moves <paramref name="source"/> onto <paramref name="destination"/>, replacing it in one step.</summary>
    void Replace(string source, string destination);

    void Delete(string path);

    bool DirectoryExists(string path) => Directory.Exists(path);

    void MoveDirectory(string source, string destination) => Directory.Move(source, destination);
}

/// <summary>The real file system.</summary>
public class PhysicalFileSystem : IFileSystem
{
    public static readonly PhysicalFileSystem Instance = new();

    public virtual bool FileExists(string path) => File.Exists(path);

    // A FIFO in a file's place would hold the read forever.
    public virtual byte[] ReadAllBytes(string path) =>
        OwnFile.CanRead(path) ? File.ReadAllBytes(path) : throw new IOException($"'{path}' is not a plain file");

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    // What stands at the path is cleared first, so the bytes never go through a link or into a FIFO.
    public virtual Stream Create(string path)
    {
        OwnFile.Claim(path);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    public virtual void FlushToDisk(Stream stream)
    {
        if (stream is FileStream fs) fs.Flush(flushToDisk: true);
        else stream.Flush();
    }

    public virtual void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);
}
