using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// What stands at a path before the game writes or reads one of its own files there. The game's folders may hold
/// what someone else put in them: a link to a file elsewhere would have that file overwritten, and a FIFO would
/// hold the game forever on its open. So a file is looked at (without following a link and without opening it)
/// before it is used: a link in its place is removed, so a new file of the game's own takes its place and the
/// file elsewhere is left as it was; anything else that is not a plain file (a folder, a FIFO, a socket, a
/// socket) is moved aside under a new name.
/// </summary>
public static class OwnFile
{
    /// <summary>What a path names, seen without following a link.</summary>
    public enum Kind { Missing, Plain, HardLinked, Link, Folder, Special, Device }

    /// <summary>Looks at <paramref name="path"/> without opening it or following a link.</summary>
    public static Kind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, out var mode, out var links))
        {
            return (mode & 0xF000) switch
            {
                0x8000 => links > 1 ? Kind.HardLinked : Kind.Plain,
                0xA000 => Kind.Link,
                0x4000 => Kind.Folder,
                0 => Kind.Missing,
                0x2000 or 0x6000 => Kind.Device,
                _ => Kind.Special,
            };
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return Kind.Link;
        if (Directory.Exists(path)) return Kind.Folder;
        return info.Exists ? Kind.Plain : Kind.Missing;
    }

    /// <summary>
    /// True when reading <paramref name="path"/> cannot wait: it is a file with content (directly, or at the end of
    /// its link), not a FIFO, a socket or a device. False when nothing is there.
    /// </summary>
    public static bool CanRead(string path)
    {
        var kind = KindOf(path);
        if (kind == Kind.Link)
        {
            try
            {
                kind = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } target ? KindOf(target.FullName) : Kind.Missing;
            }
            catch (IOException)
            {
                return false;
            }
        }
        return kind is Kind.Plain or Kind.HardLinked;
    }

    /// <summary>
    /// Makes <paramref name="path"/> fit to be written: a plain file stays; a link (symbolic, or a hard link
    /// shared with another name) is removed, or, when <paramref name="keepHardLinked"/>, a hard link's content is
    /// copied into a file of its own that takes its place; anything else is moved aside. Returns what was done,
    /// for one log line, or null when nothing was needed.
    /// </summary>
    /// <exception cref="IOException">the place could not be cleared; the file must not be written</exception>
    public static string? Claim(string path, bool keepHardLinked = false)
    {
        switch (KindOf(path))
        {
            case Kind.Missing:
            case Kind.Plain:
            // Only root makes device nodes; one is used as it is (a test's /dev/full), and never renamed.
            case Kind.Device:
                return null;
            case Kind.Link:
                File.Delete(path);
                return $"'{path}' was a link; it was removed (the file it led to is left alone)";
            case Kind.HardLinked when keepHardLinked:
                var copy = path + ".own-" + Environment.ProcessId;
                File.Copy(path, copy, overwrite: true);
                File.Move(copy, path, overwrite: true);
                return $"'{path}' was shared with another file; it now has a copy of its own";
            case Kind.HardLinked:
                File.Delete(path);
                return $"'{path}' was shared with another file; it was removed (the other file is left alone)";
            default:
                var aside = AsideName(path);
                // A rename moves a folder, a FIFO or a device node without opening it.
                if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
                else File.Move(path, aside);
                return $"'{path}' was not a plain file; it was moved aside to '{Path.GetFileName(aside)}'";
        }
    }

    /// <summary>
    /// <see cref="Claim"/>, with what was done logged as a warning; false (also logged) when the place could not
    /// be cleared and the file must be left unwritten.
    /// </summary>
    public static bool TryClaim(string path, string what, bool keepHardLinked = false)
    {
        try
        {
            if (Claim(path, keepHardLinked) is { } done) Log.Warning($"{what}: {done}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{what}: '{path}' is not a plain file and cannot be moved ({e.Message}); it is not written");
            return false;
        }
    }

    private static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.aside-{stamp}";
        for (var n = 2; KindOf(aside) != Kind.Missing; n++) aside = $"{path}.aside-{stamp}-{n}";
        return aside;
    }

    // statx has one layout on every Linux architecture, unlike stat.
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxMode = 0x2, StatxNlink = 0x4;
    private static int statxMissing;

    // One per thread: looking at a file allocates nothing after the first look.
    [ThreadStatic]
    private static byte[]? statxBuffer;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private static bool TryStatx(string path, out int mode, out uint links)
    {
        mode = 0;
        links = 0;
        if (Volatile.Read(ref statxMissing) != 0) return false;
        var buffer = statxBuffer ??= new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxMode | StatxNlink, buffer) != 0)
            {
                // ENOENT or ENOTDIR: nothing there. Any other failure is left to the portable look.
                var errno = Marshal.GetLastPInvokeError();
                if (errno is 2 or 20) return true;
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref statxMissing, 1);
            return false;
        }
        links = BitConverter.ToUInt32(buffer, 16);
        mode = BitConverter.ToUInt16(buffer, 28);
        return true;
    }
}
