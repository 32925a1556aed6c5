using System.Globalization;
using System.Text;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Progress;

/// <summary>
/// Saves the progress for a teacher: the record as a CSV table and the page as a PNG picture, in a "Quillora"
/// folder in the user's Documents. The folder is found from the platform's settings file, never by running a
/// program; files are created new under names that are free, so nothing there, file or link, is written through.
/// </summary>
public static class ProgressExport
{
    public const string Prefix = "Quillora progress ";

    /// <summary>
    /// "documents" in the data folder with --data-dir; else the user's documents folder (XDG_DOCUMENTS_DIR of
    /// user-dirs.dirs on Linux, else ~/Documents), in a "Quillora" folder of its own.
    /// </summary>
    public static string DocumentsFolder(string? dataDirOption, Func<string, string?>? environment = null) =>
        UserFolders.Resolve(dataDirOption, "documents", Environment.SpecialFolder.MyDocuments, "XDG_DOCUMENTS_DIR", "Documents", environment);

    /// <summary>
    /// Writes <paramref name="bytes"/> as "Quillora progress STAMP.EXT" in <paramref name="folder"/>, never over another
    /// file. Null when it could not (logged); a folder that is itself a link is not used.
    /// </summary>
    public static string? SaveNew(string folder, string stamp, string extension, byte[] bytes)
    {
        try
        {
            if (new DirectoryInfo(folder) is { Exists: true, LinkTarget: not null })
            {
                Log.Warning("Progress export: the folder is a link, not used: " + folder);
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("Progress export: the folder cannot be used: " + folder + " (" + e.Message + ")");
            return null;
        }
        return UserFolders.CreateNew(folder, Prefix + stamp, extension, bytes, "Progress export");
    }

    /// <summary>The record as a table: a row per letter of the alphabet, then a row per day played.</summary>
    public static string Csv(ProgressRecord record, GameSettings catalog)
    {
        var sb = new StringBuilder();
        sb.Append("letter,shown,state,traced_alone,clean_alone,traced_initial,clean_initial,hand_helped,started_again,right_picks,wrong_picks,rounds,right_rounds,dots_joined,words_built,last_played\n");
        foreach (var s in catalog.LetterSettings)
        {
            var r = record.Find(s.letter);
            var cells = new[]
            {
                s.letter.ToString(), s.letterText, MasteryRule.Of(r).ToString().ToLowerInvariant(),
                N(r?.traced[0]), N(r?.clean[0]), N(r?.traced[1]), N(r?.clean[1]), N(r?.stalls), N(r?.restarts),
                N(r?.rightPicks), N(r?.wrongPicks), N(r?.rounds), N(r?.rightRounds), N(r?.dots), N(r?.words),
                r is { lastDay: > 0 } ? ProgressRecord.DayText(r.lastDay) : "",
            };
            for (var i = 0; i < cells.Length; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(Cell(cells[i]));
            }
            sb.Append('\n');
        }
        sb.Append('\n').Append("day,minutes\n");
        foreach (var (day, seconds) in record.SecondsByDay)
            sb.Append(ProgressRecord.DayText(day)).Append(',').Append((seconds / 60f).ToString("0.0", CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    private static string N(int? v) => (v ?? 0).ToString(CultureInfo.InvariantCulture);

    // Quoted when needed; a cell a spreadsheet would take for a formula is led by an apostrophe.
    private static string Cell(string v)
    {
        if (v.Length > 0 && v[0] is '=' or '+' or '-' or '@') v = "'" + v;
        return v.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + v.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : v;
    }
}
