namespace Quillora.Games.Recognition;

/// <summary>
/// One dot of a picture template, in the picture's own box: x from its left edge, y from its top edge, both 0..1.
/// An inactive dot stays in the template but is left out of the ring.
/// </summary>
public sealed class DrawingSceneDot
{
    public float x;
    public float y;
    public bool active = true;
}
