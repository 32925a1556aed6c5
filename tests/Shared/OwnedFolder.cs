using Quillora.Engine;

namespace Quillora.Testing;

/// <summary>
/// A fresh folder under the system temp folder that one test or fixture owns, and deletes when disposed. Runs that
/// keep files in it are handed to <see cref="Owns"/>: their work done ahead (pictures kept in the cache, say) is ended
/// before the folder goes, so no worker writes into a folder being deleted and no test sees another's files.
/// </summary>
internal sealed class OwnedFolder : IDisposable
{
    private static readonly TimeSpan WorkLimit = TimeSpan.FromSeconds(30);
    private readonly List<Runtime> runs = [];

    public OwnedFolder(string prefix = "quillora-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public static implicit operator string(OwnedFolder folder) => folder.Path;

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>Writes <paramref name="text"/> at a path relative to the folder (with '/' between parts); returns the full path.</summary>
    public string Write(string relative, string text)
    {
        var full = Combine(relative.Split('/'));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Marks <paramref name="run"/> as keeping files here: its background work ends before the folder goes.</summary>
    public Runtime Owns(Runtime run)
    {
        lock (runs) runs.Add(run);
        return run;
    }

    /// <inheritdoc cref="Owns(Runtime)"/>
    public HeadlessHost Owns(HeadlessHost host)
    {
        Owns(host.Runtime);
        return host;
    }

    public void Dispose()
    {
        Runtime[] owned;
        lock (runs) owned = [.. runs];
        foreach (var run in owned)
            if (!run.Background.Close(WorkLimit))
                throw new InvalidOperationException($"a run's background work was still going after {WorkLimit.TotalSeconds} s; {Path} is left in place");
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
