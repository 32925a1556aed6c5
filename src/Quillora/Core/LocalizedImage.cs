namespace Quillora;

/// <summary>A per-edition picture (a content path or a glyph reference).</summary>
public sealed class LocalizedImage
{
    public string sprite = "";
}
