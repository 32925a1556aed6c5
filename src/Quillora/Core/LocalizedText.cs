namespace Quillora;

/// <summary>A per-edition text with optional style overrides for the label that shows it.</summary>
public sealed class LocalizedText
{
    /// <summary>Where a label places its text; mirrors the nine anchors of a rectangle.</summary>
    public enum Anchor
    {
        UpperLeft, UpperCenter, UpperRight,
        MiddleLeft, MiddleCenter, MiddleRight,
        LowerLeft, LowerCenter, LowerRight,
    }

    public enum FontStyle
    {
        Normal, Bold, Italic, BoldAndItalic,
    }

    public string text = "";
    public bool ignoreText;
    public bool overrideFontSize;
    public int fontSize;
    public bool overrideAlignment;
    public Anchor alignment = Anchor.MiddleCenter;
    public bool overrideStyle;
    public FontStyle style;
    public bool overrideFont;
    public string font = "";
}
