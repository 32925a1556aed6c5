using Quillora.Engine;

namespace Quillora.App;

/// <summary>Small settings files written whole: a temporary file beside the target, flushed, then renamed over it, so a crash leaves the old file or the new one.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>; false (with a warning) when the folder cannot be written.</summary>
    public static bool WriteText(string path, string text)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // A link or a FIFO left at the temporary name is cleared, so the text never goes through it.
            OwnFile.Claim(temp);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { /* the folder is already failing */ }
            return false;
        }
    }
}
