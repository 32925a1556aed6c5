using System.Diagnostics;
using System.Text;

namespace Quillora.ContentBaker;

/// <summary>The external tools the voice pipeline runs: espeak-ng, sox, oggenc.</summary>
internal static class Espeak
{
    /// <summary>
    /// What espeak speaks for a clip: its phoneme override as espeak's phoneme input, else its text. Overrides
    /// carry the stress espeak gets wrong from the letters alone.
    /// </summary>
    public static string Spoken(VoiceClip clip) => string.IsNullOrEmpty(clip.phonemes) ? clip.text : "[[" + clip.phonemes + "]]";

    /// <summary>True when espeak-ng runs on this machine.</summary>
    public static bool Available()
    {
        try
        {
            return Run("espeak-ng", ["--version"], out _, quiet: true);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>espeak's phonemes (-x) for a text, one line, words separated by spaces; null when espeak fails.</summary>
    public static string? Phonemes(string voice, string text)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "quillora-phonemes-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId + ".txt");
        // The text goes through a file, never the command line, so no text can turn into an option.
        File.WriteAllText(scratch, text, new UTF8Encoding(false));
        try
        {
            return Run("espeak-ng", ["-v", voice, "-x", "-q", "-f", scratch], out var stdout)
                ? string.Join(' ', stdout.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
                : null;
        }
        finally
        {
            File.Delete(scratch);
        }
    }

    public static bool Run(string tool, string[] arguments, out string stdout, bool quiet = false)
    {
        stdout = "";
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return false;
            var stderrTask = process.StandardError.ReadToEndAsync();
            stdout = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var stderr = stderrTask.Result;
            if (process.ExitCode == 0) return true;
            if (!quiet) Console.Error.WriteLine(tool + " failed (" + process.ExitCode + "): " + stderr.Trim());
            return false;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            if (!quiet) Console.Error.WriteLine(tool + " could not start: " + e.Message + " (install espeak-ng, sox and vorbis-tools)");
            return false;
        }
    }
}
