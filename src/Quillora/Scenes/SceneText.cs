using System.Globalization;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>Fits a label to the edition (catalog font; Arabic shaping only for Arabic, unshaped for English) and writes numbers.</summary>
public static class SceneText
{
    private static readonly string[] Small = new string[256];

    public static void FitToEdition(RtlText label, GameSettings? catalog) => Core.Localization.EditionFit.Apply(label, catalog);

    /// <summary>The number in decimal; small ones come from a cache so counters do not allocate as they change.</summary>
    public static string Number(int n)
    {
        if (n < 0 || n >= Small.Length) return n.ToString(CultureInfo.InvariantCulture);
        return Small[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
