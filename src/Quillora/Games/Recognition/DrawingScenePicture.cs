namespace Quillora.Games.Recognition;

/// <summary>
/// One dot-to-dot picture template: the finished picture, how big it is drawn and the dots on its outline, in
/// outline order and clockwise as seen on screen, so the labels fall outside the outline.
/// </summary>
public sealed class DrawingScenePicture
{
    /// <summary>A short name for logs, the contact sheet and tests.</summary>
    public string name = "";

    /// <summary>The finished picture, a content reference such as "pictures/fish.svg".</summary>
    public string picture = "";

    /// <summary>The picture's longer side in world units.</summary>
    public float size = 6f;

    public DrawingSceneDot[] dots = [];

    /// <summary>How many dots take part in the ring.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int ActiveDotCount
    {
        get
        {
            var n = 0;
            foreach (var d in dots)
                if (d.active) n++;
            return n;
        }
    }
}
