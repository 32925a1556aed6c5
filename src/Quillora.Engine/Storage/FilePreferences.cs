using System.Text.Json;

namespace Quillora.Engine;

/// <summary>
/// Preferences in a JSON object of integers (<c>prefs.json</c>). Every write replaces the file atomically: the
/// new content goes to a temporary file in the same folder, is flushed to the disk and renamed over the old file,
/// so a kill at any moment leaves the old or the new file, never a mix. A file that cannot be read as such an
/// object is moved aside (<c>prefs.json.corrupt-TIMESTAMP</c>) with a warning and the defaults are used. A write
/// that fails keeps the previous file, logs one error (until a write works again) and is retried by the next
/// write or <see cref="Save"/>.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly IFileSystem fs;
    private readonly Func<DateTime> clock;
    private bool dirty;
    private bool failing;

    /// <param name="folder">The config folder (see <see cref="DataPaths.ConfigDir"/>).</param>
    /// <param name="fileSystem">Seam for tests; the real file system by default.</param>
    /// <param name="wallClock">Names the moved-aside file; UTC now by default.</param>
    public FilePreferences(string folder, IFileSystem? fileSystem = null, Func<DateTime>? wallClock = null)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        fs = fileSystem ?? PhysicalFileSystem.Instance;
        clock = wallClock ?? (() => DateTime.UtcNow);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>When set, values change for this run only and nothing is written (a folder that cannot be written, already said once).</summary>
    public bool KeepsNothing { get; set; }

    /// <summary>Path the last corrupt file was moved to, if any.</summary>
    public string? MovedAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value && !dirty) return;
        values[key] = value;
        dirty = true;
        Save();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!values.Remove(key) && !dirty) return;
        dirty = true;
        Save();
    }

    public void DeleteAll()
    {
        if (values.Count == 0 && !dirty) return;
        values.Clear();
        dirty = true;
        Save();
    }

    public bool Save()
    {
        if (!dirty) return true;
        if (KeepsNothing) return false;
        var bytes = Serialize();
        Stream? stream = null;
        try
        {
            fs.CreateDirectory(Folder);
            stream = fs.Create(TempPath);
            stream.Write(bytes);
            fs.FlushToDisk(stream);
            stream.Dispose();
            stream = null;
            fs.Replace(TempPath, FilePath);
            dirty = false;
            if (failing) Log.Info($"Preferences: '{FilePath}' is written again");
            failing = false;
            return true;
        }
        catch (Exception e)
        {
            // A full disk fails every write: say it once, keep the last good file, and keep trying.
            if (!failing) Log.Error($"Preferences: could not write '{FilePath}': {e.Message}; the previous file is kept");
            failing = true;
            try { stream?.Dispose(); } catch (Exception) { /* already failing */ }
            TryDelete(TempPath);
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private void Load()
    {
        // A temporary file left by a kill mid-write is never the real store.
        if (fs.FileExists(TempPath)) TryDelete(TempPath);
        // A folder in the file's place (or the temporary file's) would stop every save: it is moved aside.
        if (fs.DirectoryExists(TempPath)) MoveAside(TempPath, "a folder, not a file");
        if (fs.DirectoryExists(FilePath))
        {
            MoveAside(FilePath, "a folder, not a file");
            return;
        }
        if (!fs.FileExists(FilePath)) return;
        byte[] data;
        try { data = fs.ReadAllBytes(FilePath); }
        catch (Exception e)
        {
            Log.Warning($"Preferences: cannot read '{FilePath}' ({e.Message}); using defaults");
            return;
        }
        var problem = Parse(data, values);
        if (problem == null) return;
        values.Clear();
        MoveAside(FilePath, problem);
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong, or null.</summary>
    internal static string? Parse(byte[] data, Dictionary<string, int> into)
    {
        // A byte-order mark, as some editors write, is not a reason to lose the settings.
        ReadOnlyMemory<byte> json = data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? data.AsMemory(3) : data;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"expected an object, found {doc.RootElement.ValueKind}";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    return $"value of '{p.Name}' is not a 32-bit integer";
                if (!into.TryAdd(p.Name, v)) return $"key '{p.Name}' appears twice";
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"not JSON: {e.Message}";
        }
        catch (ArgumentException e)
        {
            return $"not UTF-8 text: {e.Message}";
        }
    }

    private void MoveAside(string path, string problem)
    {
        var stamp = clock().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; fs.FileExists(target) || fs.DirectoryExists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (fs.DirectoryExists(path)) fs.MoveDirectory(path, target);
            else fs.Replace(path, target);
            MovedAsidePath = target;
            Log.Warning($"Preferences: '{path}' is unreadable ({problem}); moved to '{Path.GetFileName(target)}', using defaults");
        }
        catch (Exception e)
        {
            Log.Warning($"Preferences: '{path}' is unreadable ({problem}) and could not be moved aside ({e.Message}); using defaults");
        }
    }

    private void TryDelete(string path)
    {
        try { if (fs.FileExists(path)) fs.Delete(path); }
        catch (Exception) { /* a leftover temp file is harmless: it is never read */ }
    }
}
