using System.Diagnostics;

namespace Quillora.Testing;

/// <summary>What a hostile data folder may hold where the game expects a plain file of its own.</summary>
public enum Plant { SymbolicLink, HardLink, Folder, Fifo }

internal static class HostilePlants
{
    /// <summary>Puts <paramref name="plant"/> at <paramref name="path"/>; returns the file elsewhere that must stay as it was (null when none).</summary>
    public static string? PlantAt(string path, Plant plant, string elsewhereFolder)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var elsewhere = Path.Combine(elsewhereFolder, "precious-" + Guid.NewGuid().ToString("N")[..6]);
        switch (plant)
        {
            case Plant.SymbolicLink:
                File.WriteAllText(elsewhere, "precious\n");
                File.CreateSymbolicLink(path, elsewhere);
                return elsewhere;
            case Plant.HardLink:
                File.WriteAllText(elsewhere, "precious\n");
                Run("ln", elsewhere, path);
                return elsewhere;
            case Plant.Folder:
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return null;
            default:
                Run("mkfifo", path);
                return null;
        }
    }

    private static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{file} failed: {p.StandardError.ReadToEnd()}");
    }
}
