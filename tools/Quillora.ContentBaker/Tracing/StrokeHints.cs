using System.Text.Json;

namespace Quillora.ContentBaker.Tracing;

/// <summary>
/// The authored stroke order: for each language, letter name and form, a list of strokes in the order they are
/// taught, each a flat list of waypoints x1, y1, x2, y2, ... in box units (y up); one waypoint is a tap.
/// </summary>
internal static class StrokeHints
{
    public static Dictionary<string, List<float[]>> Load(string file)
    {
        var result = new Dictionary<string, List<float[]>>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var language in doc.RootElement.EnumerateObject())
            foreach (var letter in language.Value.EnumerateObject())
                foreach (var form in letter.Value.EnumerateObject())
                {
                    var strokes = form.Value.EnumerateArray().Select(s => s.EnumerateArray().Select(v => v.GetSingle()).ToArray()).ToList();
                    result[Key(language.Name, letter.Name, form.Name)] = strokes;
                }
        return result;
    }

    public static string Key(string language, string letter, string form) => language + "/" + letter + "/" + form;
}
