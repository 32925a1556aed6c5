using Quillora.Engine;

namespace Quillora.Games.Recognition;

/// <summary>The dot-to-dot pictures, a content asset under <c>content/drawing/</c>.</summary>
public sealed class DrawingScenePictureCollection
{
    /// <summary>Where the collection lives in the content folder.</summary>
    public const string ContentPath = "drawing/pictures.json";

    /// <summary>Fewer dots make no picture; more crowd the labels.</summary>
    public const int MinDots = 6, MaxDots = 20;

    public DrawingScenePicture[] pictures = [];

    /// <summary>Loads the collection; null (with an error line) when it is missing or unreadable.</summary>
    public static DrawingScenePictureCollection? Load(ContentResources resources) =>
        resources.LoadJson(ContentPath, DrawingSceneJsonContext.Default.DrawingScenePictureCollection);

    /// <summary>
    /// What is wrong with the pictures for an alphabet of <paramref name="letterCount"/> letters: too few or too
    /// many active dots, dots outside the picture's box, no picture. Empty when every picture can be played.
    /// </summary>
    public List<string> Check(int letterCount)
    {
        var problems = new List<string>();
        if (pictures.Length == 0) problems.Add("the collection has no pictures");
        for (var i = 0; i < pictures.Length; i++)
        {
            var p = pictures[i];
            var where = $"pictures[{i}] ({p.name})";
            if (string.IsNullOrEmpty(p.picture)) problems.Add(where + ": no picture");
            if (!(p.size > 0f)) problems.Add(where + ": size must be above 0");
            var n = p.ActiveDotCount;
            if (n < MinDots || n > MaxDots) problems.Add($"{where}: {n} active dots, not {MinDots} to {MaxDots}");
            if (n > letterCount) problems.Add($"{where}: {n} active dots but the alphabet has {letterCount} letters");
            foreach (var d in p.dots)
                if (d.x is < 0f or > 1f || d.y is < 0f or > 1f) problems.Add($"{where}: dot ({d.x}, {d.y}) lies outside the picture");
        }
        return problems;
    }
}
