using System.Numerics;
using Quillora.Engine;

namespace Quillora.Art;

/// <summary>
/// A letter box in box units (the box side is 1): every letter picture of the box has this font size and baseline,
/// and its ink is centred horizontally. Template points given in normalised box coordinates (x right, y up, 0..1)
/// sit at pixel (x·side, (1 − y)·side) of the picture at any side.
/// </summary>
public sealed class LetterBox(string name, string fontPath, bool isRtl, float fontSize, float baseline)
{
    /// <summary>Share of the box side that the tallest or widest ink of the alphabet fills.</summary>
    public const float Fill = 0.92f;

    public const string ArabicScript = "arabic-script";
    public const string Latin = "latin";

    /// <summary>"arabic-script" (Farsi and Arabic) or "latin" (English).</summary>
    public string Name { get; } = name;

    public string FontPath { get; } = fontPath;

    public bool IsRtl { get; } = isRtl;

    /// <summary>Font size per box pixel.</summary>
    public float FontSize { get; } = fontSize;

    /// <summary>Baseline from the top, per box pixel.</summary>
    public float Baseline { get; } = baseline;

    public (float FontSize, float Baseline) Metrics(int boxPx) => (FontSize * boxPx, Baseline * boxPx);

    /// <summary>Normalised box coordinates (y up) to pixels of a picture of side <paramref name="boxPx"/> (y down).</summary>
    public static Vector2 ToPixels(Vector2 normalised, float boxPx) => new(normalised.X * boxPx, (1f - normalised.Y) * boxPx);

    /// <summary>Pixels (y down) of a picture of side <paramref name="boxPx"/> to normalised box coordinates (y up).</summary>
    public static Vector2 FromPixels(Vector2 pixels, float boxPx) => new(pixels.X / boxPx, 1f - pixels.Y / boxPx);

    /// <summary>The box of an edition or box name: "farsi", "arabic" or "arabic-script"; "english" or "latin". Null for anything else.</summary>
    public static string? EditionBoxName(string? edition) => edition?.ToLowerInvariant() switch
    {
        "farsi" or "arabic" or ArabicScript => ArabicScript,
        "english" or Latin => Latin,
        _ => null,
    };

    // Every letter the box must hold, in every form: Farsi's and Arabic's letters share one box.
    private const string ArabicLetters = "ابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهیكي";

    internal static IEnumerable<string> Alphabet(string name)
    {
        if (name == Latin)
        {
            for (var c = 'A'; c <= 'Z'; c++) yield return c.ToString();
            for (var c = 'a'; c <= 'z'; c++) yield return c.ToString();
            yield break;
        }
        foreach (var c in ArabicLetters)
            foreach (var form in Enum.GetValues<GlyphForm>())
                yield return GlyphPictures.FormText(c.ToString(), form);
    }
}
