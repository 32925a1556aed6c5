using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;

namespace Quillora.Engine;

/// <summary>
/// Rendered vector pictures kept on disk between runs, so a second start reads pixels instead of parsing and
/// rendering SVG. An entry is keyed by the picture file's content (a 128-bit hash), the size it was rendered at,
/// this format's version and the renderer's versions; it holds its key, its size, a hash of its pixels and the
/// compressed pixels. The hashes guard against damage and mix-ups, not against someone who can write the folder
/// (who could change the game's own files as well), so a fast non-cryptographic one serves, and a start loads no
/// cryptography library. A file that is damaged, foreign, of another version or a link is ignored and written anew.
/// </summary>
/// <remarks>
/// Files are written atomically (a temporary file beside the entry, then renamed over it) and never through
/// a symbolic link: a folder of the store that is a link switches the store off for the run. The folder is kept
/// under <see cref="DiskBudget"/> bytes, the least recently written entries going first. Entries the package
/// ships beside the content (<see cref="Shipped"/>, made by the content baker with the same keys) are read first and
/// never written, so a first start reads pixels too; a picture whose bytes differ (an override) misses them.
/// </remarks>
public sealed class PictureRasterStore
{
    /// <summary>Bump when the layout of an entry or the way pictures are rendered changes.</summary>
    public const int FormatVersion = 3;

    public const string Extension = ".qras";

    /// <summary>Bytes of entries the folder keeps at most.</summary>
    public const long DiskBudget = 64L << 20;

    private const int MaxSide = 4096;
    private static readonly byte[] Magic = "QRAS"u8.ToArray();
    // Read from this assembly's references, so a start whose pictures are all kept never loads the SVG libraries.
    private static readonly string Renderer = $"svg.skia {ReferencedVersion("Svg.Skia")} skia {ReferencedVersion("SkiaSharp")}";

    private static Version? ReferencedVersion(string assembly)
    {
        foreach (var a in typeof(PictureRasterStore).Assembly.GetReferencedAssemblies())
            if (a.Name == assembly) return a.Version;
        return null;
    }

    /// <summary>
    /// Free space the disk keeps whatever the store wants: below it nothing more is written this run. The store is
    /// only a speed-up, and must never be what fills a small disk.
    /// </summary>
    public const long KeepFree = 2 * DiskBudget;

    private readonly string? stopAt;
    private readonly Func<string, long> freeSpace;
    private bool disabled;
    private bool pruned;

    /// <param name="folder">Where entries live (created when first written).</param>
    /// <param name="root">The data folder the store sits in: no folder between it and <paramref name="folder"/> may be a link.</param>
    /// <param name="freeSpace">Free bytes on the disk of a folder (a seam for tests); asked of the system by default.</param>
    public PictureRasterStore(string folder, string? root = null, Func<string, long>? freeSpace = null)
    {
        Folder = Path.GetFullPath(folder);
        stopAt = root == null ? null : Path.GetFullPath(root);
        this.freeSpace = freeSpace ?? FreeSpace;
    }

    private static long FreeSpace(string folder)
    {
        try { return new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return long.MaxValue; }
    }

    public string Folder { get; }

    /// <summary>When set, kept pictures are read but none is written (a folder that cannot be written).</summary>
    public bool KeepsNothing { get; init; }

    /// <summary>A read-only folder of entries made ahead for the shipped pictures, looked in before <see cref="Folder"/>.</summary>
    public string? Shipped { get; set; }

    /// <summary>How hard entries are packed: a run keeps them fast, the baker small.</summary>
    public CompressionLevel Compression { get; init; } = CompressionLevel.Fastest;

    /// <summary>Entries read from <see cref="Shipped"/> since start (also counted in <see cref="Hits"/>).</summary>
    public int ShippedHits { get; private set; }

    /// <summary>Entries read since start (tests and benchmarks read it).</summary>
    public int Hits { get; private set; }

    /// <summary>Entries written since start.</summary>
    public int Writes { get; private set; }

    /// <summary>The picture rendered earlier from these very bytes at this size; null when there is none to trust.</summary>
    public Texture? TryLoad(ReadOnlySpan<byte> source, int size, string name) => TryLoad(Key(source, size), name);

    /// <summary>The picture kept under <paramref name="key"/> (see <see cref="Key"/>); null when there is none to trust.</summary>
    public Texture? TryLoad(string key, string name)
    {
        if (Shipped != null && ReadEntry(Path.Combine(Shipped, FileName(key)), key, name) is { } made)
        {
            ShippedHits++;
            Hits++;
            return made;
        }
        if (disabled) return null;
        var path = Path.Combine(Folder, FileName(key));
        try
        {
            // Only a plain file is read: never through a link, never a FIFO that would hold the start.
            if (OwnFile.KindOf(path) is not (OwnFile.Kind.Plain or OwnFile.Kind.HardLinked) || !SafeFolders()) return null;
            var info = new FileInfo(path);
            if (info.Length > 32 + (long)MaxSide * MaxSide * 4) return null;
            var data = File.ReadAllBytes(path);
            var tex = Parse(data, key, name);
            if (tex != null) Hits++;
            return tex;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // An entry of the shipped folder: the game's own files, so only a link is refused before the checks of Parse.
    private static Texture? ReadEntry(string path, string key, string name)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget != null || info.Length > 32 + (long)MaxSide * MaxSide * 4) return null;
            return Parse(File.ReadAllBytes(path), key, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The key an entry's bytes say they were kept under, or null when they are not an entry of this version.</summary>
    public static string? EntryKey(ReadOnlySpan<byte> entry)
    {
        if (entry.Length < 12 || !entry[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(entry[4..]) != FormatVersion) return null;
        var n = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
        return n is > 0 and <= 1024 && entry.Length >= 12 + n ? Encoding.UTF8.GetString(entry.Slice(12, n)) : null;
    }

    /// <summary>The source hash and size a key (see <see cref="Key"/>) names.</summary>
    public static (string Source, int Size)? KeyParts(string key)
    {
        var parts = key.Split('|');
        return parts.Length >= 3 && int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var size) ? (parts[1], size) : null;
    }

    /// <summary>The name an entry's file has in any folder of entries.</summary>
    public static string EntryFileName(string key) => FileName(key);

    /// <summary>Keeps a rendered picture for the next run; a failure to write is one warning and nothing more.</summary>
    public void Save(ReadOnlySpan<byte> source, int size, Texture picture) => Save(Key(source, size), picture);

    /// <summary>Keeps a rendered picture under <paramref name="key"/> (see <see cref="Key"/>).</summary>
    public void Save(string key, Texture picture)
    {
        if (disabled || KeepsNothing) return;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            if (!SafeFolders()) return;
            if (!pruned) Prune();
            var path = Path.Combine(Folder, FileName(key));
            temp = path + ".tmp-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8];
            var bytes = Serialise(key, picture, Compression);
            if (freeSpace(Folder) - bytes.Length < KeepFree)
            {
                Log.Info($"Pictures: the disk of '{Folder}' is nearly full; rendered pictures are not kept this run");
                disabled = true;
                return;
            }
            // CreateNew refuses to open anything already there, a link included. No flush to the disk: an entry torn
            // by a crash fails its hash and is rendered again.
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                f.Write(bytes);
            File.Move(temp, path, overwrite: true);
            temp = null;
            Writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Pictures: cannot keep a rendered picture in '{Folder}': {e.Message}");
            disabled = true;
        }
        finally
        {
            if (temp != null)
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The entry's key: the source's content, the size and what renders it.</summary>
    public static string Key(ReadOnlySpan<byte> source, int size) =>
        $"v{FormatVersion}|{Convert.ToHexString(XxHash128.Hash(source))}|{size}|{Renderer}";

    private static string FileName(string key) => Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(key))) + Extension;

    private const int HashBytes = 16;

    // Every folder from the data folder down to the store's is a real folder, not a link out of it.
    private bool SafeFolders()
    {
        for (var d = new DirectoryInfo(Folder); d != null; d = d.Parent)
        {
            if (stopAt != null && string.Equals(d.FullName.TrimEnd(Path.DirectorySeparatorChar), stopAt.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)) return true;
            if (d.Exists && d.LinkTarget != null)
            {
                Log.Warning($"Pictures: '{d.FullName}' is a link; rendered pictures are not kept this run");
                disabled = true;
                return false;
            }
            if (stopAt == null) return true;
        }
        return true;
    }

    private void Prune()
    {
        pruned = true;
        var files = new DirectoryInfo(Folder).GetFiles();
        var now = DateTime.UtcNow;
        long total = 0;
        var entries = new List<FileInfo>(files.Length);
        foreach (var f in files)
        {
            // Left by a run that stopped mid-write.
            if (f.Name.Contains(".tmp-", StringComparison.Ordinal))
            {
                if (now - f.LastWriteTimeUtc > TimeSpan.FromMinutes(10)) f.Delete();
                continue;
            }
            if (!f.Name.EndsWith(Extension, StringComparison.Ordinal)) continue;
            total += f.Length;
            entries.Add(f);
        }
        if (total <= DiskBudget) return;
        entries.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        foreach (var f in entries)
        {
            if (total <= DiskBudget * 3 / 4) break;
            total -= f.Length;
            f.Delete();
        }
    }

    // Layout: magic, version, key length and key (UTF-8), width, height, 128-bit hash of the pixels, compressed length, compressed pixels.
    private static byte[] Serialise(string key, Texture t, CompressionLevel level)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var raw = MemoryMarshal.AsBytes(t.Pixels.AsSpan());
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, level, leaveOpen: true)) z.Write(raw);
        using var o = new MemoryStream((int)packed.Length + keyBytes.Length + 64);
        Span<byte> n = stackalloc byte[4];
        o.Write(Magic);
        BinaryPrimitives.WriteInt32LittleEndian(n, FormatVersion); o.Write(n);
        BinaryPrimitives.WriteInt32LittleEndian(n, keyBytes.Length); o.Write(n);
        o.Write(keyBytes);
        BinaryPrimitives.WriteInt32LittleEndian(n, t.Width); o.Write(n);
        BinaryPrimitives.WriteInt32LittleEndian(n, t.Height); o.Write(n);
        o.Write(XxHash128.Hash(raw));
        BinaryPrimitives.WriteInt32LittleEndian(n, (int)packed.Length); o.Write(n);
        o.Write(packed.GetBuffer(), 0, (int)packed.Length);
        return o.ToArray();
    }

    private static Texture? Parse(byte[] data, string key, string name)
    {
        var s = data.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != FormatVersion) return null;
        var keyLength = BinaryPrimitives.ReadInt32LittleEndian(s[8..]);
        if (keyLength <= 0 || keyLength > 1024 || s.Length < 12 + keyLength + 8 + HashBytes + 4) return null;
        if (!s.Slice(12, keyLength).SequenceEqual(Encoding.UTF8.GetBytes(key))) return null;
        var p = 12 + keyLength;
        var w = BinaryPrimitives.ReadInt32LittleEndian(s[p..]);
        var h = BinaryPrimitives.ReadInt32LittleEndian(s[(p + 4)..]);
        if (w is < 1 or > MaxSide || h is < 1 or > MaxSide) return null;
        var hash = s.Slice(p + 8, HashBytes);
        var packedLength = BinaryPrimitives.ReadInt32LittleEndian(s[(p + 8 + HashBytes)..]);
        var start = p + 8 + HashBytes + 4;
        if (packedLength <= 0 || packedLength != s.Length - start) return null;
        var pixels = new uint[w * h];
        var raw = MemoryMarshal.AsBytes(pixels.AsSpan());
        try
        {
            using var z = new ZLibStream(new MemoryStream(data, start, packedLength, writable: false), CompressionMode.Decompress);
            var got = 0;
            int read;
            while (got < raw.Length && (read = z.Read(raw[got..])) > 0) got += read;
            if (got != raw.Length || z.ReadByte() != -1) return null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
        if (!XxHash128.Hash(raw).AsSpan().SequenceEqual(hash)) return null;
        return new Texture(name, w, h, pixels);
    }
}
