using System.Text;
using Quillora.Engine;

namespace Quillora.Progress;

/// <summary>
/// The record file of one edition: <c>progress/EDITION.jsonl</c> in the data folder, one JSON object a line. Lines
/// are only ever appended, each in one write; after a crash a torn last line is skipped with a warning and the next
/// line starts on a fresh line. Past <see cref="CompactAt"/> bytes the file is rewritten as its sums (temporary file,
/// flush, rename), unless it holds lines of a later version, which are kept as they are.
/// </summary>
public sealed class ProgressStore
{
    public const string FolderName = "progress";
    public const string Extension = ".jsonl";
    public const long CompactAt = 1024 * 1024;

    private static readonly UTF8Encoding NoBom = new(false);

    private bool needsLineEnd;
    private bool warnedWrite;
    private bool warnedNotCompacted;

    /// <param name="folder">the data folder's progress folder</param>
    /// <param name="edition">"farsi", "arabic" or "english"</param>
    public ProgressStore(string folder, string edition)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, edition + Extension);
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>When set, the record is read but never written, compacted or cleared (a folder that cannot be written).</summary>
    public bool KeepsNothing { get; init; }

    /// <summary>Whether the last read found a torn last line.</summary>
    public bool FoundTornLine { get; private set; }

    /// <summary>Reads the file into a new record; a missing or empty file is an empty record.</summary>
    public ProgressRecord Load()
    {
        var record = new ProgressRecord();
        FoundTornLine = false;
        needsLineEnd = false;
        byte[]? buffer = null;
        try
        {
            // The record is the game's own file: a link is not followed, a FIFO is not waited on, and a file shared
            // through a hard link gets a copy of its own before anything is appended to it.
            if (!KeepsNothing && !OwnFile.TryClaim(FilePath, "Progress record", keepHardLinked: true)) return record;
            if (!OwnFile.CanRead(FilePath)) return record;
            // A borrowed buffer: a large file read again and again leaves no garbage behind.
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var length = (int)Math.Min(f.Length, int.MaxValue / 2);
            buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
            var read = 0;
            for (int n; read < length && (n = f.Read(buffer, read, length - read)) > 0;) read += n;
            Read(buffer.AsSpan(0, read), record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Progress record could not be read (" + e.Message + "); starting an empty one: " + FilePath);
            record.Clear();
        }
        finally
        {
            if (buffer != null) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        return record;
    }

    /// <summary>Applies every line of <paramref name="bytes"/> to <paramref name="record"/>.</summary>
    public void Read(ReadOnlySpan<byte> bytes, ProgressRecord record)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        needsLineEnd = bytes.Length > 0 && bytes[^1] != (byte)'\n';
        var start = 0;
        while (start < bytes.Length)
        {
            var end = bytes[start..].IndexOf((byte)'\n');
            var last = end < 0;
            var line = last ? bytes[start..] : bytes.Slice(start, end);
            var result = record.Apply(line);
            if (result == ProgressRecord.LineResult.BAD && last)
            {
                // A crash in the middle of the last write: the rest of the file is whole.
                record.ForgiveBadLine();
                FoundTornLine = true;
                Log.Warning("Progress record: a torn last line was skipped in " + FilePath);
            }
            if (last) break;
            start += end + 1;
        }
        if (record.BadLines > 0) Log.Warning("Progress record: " + record.BadLines + " unreadable lines skipped in " + FilePath);
        if (record.NewerLines > 0) Log.Warning("Progress record: " + record.NewerLines + " lines of a later version kept but not read in " + FilePath);
    }

    /// <summary>Appends one whole line; false when it could not be written (one warning a run).</summary>
    public bool Append(string line) => Append([line]);

    /// <summary>Appends whole lines in one write; false when they could not be written (one warning a run).</summary>
    public bool Append(IReadOnlyList<string> lines)
    {
        if (KeepsNothing) return false;
        if (lines.Count == 0) return true;
        try
        {
            Directory.CreateDirectory(Folder);
            if (OwnFile.Claim(FilePath, keepHardLinked: true) is { } done) Log.Warning("Progress record: " + done);
            var text = new StringBuilder(needsLineEnd ? "\n" : "");
            foreach (var line in lines) text.Append(line).Append('\n');
            var bytes = NoBom.GetBytes(text.ToString());
            // Unbuffered: the bytes are written at once, so a buffer of the stream's own would only be copied through.
            using (var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0))
            {
                // One write of the whole line, so a reader never sees part of it unless the machine stops mid-write.
                f.Write(bytes, 0, bytes.Length);
                f.Flush(true);
            }
            needsLineEnd = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!warnedWrite) Log.Warning("Progress record could not be written (" + e.Message + "): " + FilePath);
            warnedWrite = true;
            return false;
        }
    }

    /// <summary>The file's size in bytes; 0 when there is none.</summary>
    public long Length
    {
        get
        {
            try { return new FileInfo(FilePath) is { Exists: true } i ? i.Length : 0; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        }
    }

    /// <summary>Rewrites the file as the sums of <paramref name="record"/> when it has grown past <see cref="CompactAt"/>.</summary>
    public bool CompactIfLarge(ProgressRecord record)
    {
        if (Length <= CompactAt) return false;
        if (record.NewerLines > 0)
        {
            // Every later write asks again, and the answer stays the same: said once a run.
            if (!warnedNotCompacted) Log.Warning("Progress record is large but holds lines of a later version; not compacted: " + FilePath);
            warnedNotCompacted = true;
            return false;
        }
        return Rewrite(record.Summarise());
    }

    /// <summary>Replaces the file with <paramref name="lines"/> at once: a reader sees the old file or the new one.</summary>
    public bool Rewrite(IReadOnlyList<string> lines)
    {
        if (KeepsNothing) return false;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var sb = new StringBuilder();
            foreach (var l in lines) sb.Append(l).Append('\n');
            OwnFile.Claim(tmp);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                var bytes = NoBom.GetBytes(sb.ToString());
                f.Write(bytes, 0, bytes.Length);
                f.Flush(true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            needsLineEnd = false;
            Log.Info("Progress record compacted to " + lines.Count + " lines: " + FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Progress record could not be compacted (" + e.Message + "): " + FilePath);
            try { File.Delete(tmp); }
            catch (IOException) { }
            return false;
        }
    }

    /// <summary>Removes the file (the parents' page's "clear"); false when it could not (logged).</summary>
    public bool Delete()
    {
        if (KeepsNothing) return false;
        try
        {
            if (File.Exists(FilePath)) File.Delete(FilePath);
            needsLineEnd = false;
            Log.Info("Progress record cleared: " + FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Progress record could not be cleared (" + e.Message + "): " + FilePath);
            return false;
        }
    }
}
