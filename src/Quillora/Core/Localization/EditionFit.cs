using Quillora.Engine;

namespace Quillora.Core.Localization;

/// <summary>Fits a text label to the edition: the catalog's font, Arabic shaping only for Arabic, unshaped only for English.</summary>
public static class EditionFit
{
    public static void Apply(RtlText? label, GameSettings? catalog)
    {
        if (label == null || catalog == null) return;
        if (!string.IsNullOrEmpty(catalog.font)) label.font = catalog.font;
        label.arabicShaping = catalog.language == Language.ARABIC;
        label.unshaped = catalog.language == Language.ENGLISH;
    }
}
