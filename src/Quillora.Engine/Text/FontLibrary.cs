using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Quillora.Engine;

/// <summary>One font file loaded for both shaping (HarfBuzz) and drawing (Skia).</summary>
public sealed class FontFace
{
    internal FontFace(string resource, string file, SKTypeface typeface, HB.Blob blob, HB.Face face, HB.Font font)
    {
        Resource = resource;
        File = file;
        Typeface = typeface;
        Blob = blob;
        Face = face;
        HbFont = font;
        UnitsPerEm = face.UnitsPerEm;
        using var f = new SKFont(typeface, 1000f);
        var m = f.Metrics;
        Ascent = -m.Ascent / 1000f;
        Descent = m.Descent / 1000f;
        LineGap = m.Leading / 1000f;
    }

    /// <summary>The resource path it was asked for.</summary>
    public string Resource { get; }

    public string File { get; }

    public SKTypeface Typeface { get; }

    internal HB.Blob Blob { get; }

    internal HB.Face Face { get; }

    /// <summary>HarfBuzz font scaled to font units (one unit per design unit of the em).</summary>
    internal HB.Font HbFont { get; }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Baseline-to-baseline distance, in ems.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    public override string ToString() => Resource;
}

/// <summary>
/// Loads fonts from files under <c>content/</c> only (never from the system), once per path. A missing or
/// unreadable file is one error line naming it; later requests for it return null quietly.
/// </summary>
public static class FontLibrary
{
    public const string Vazirmatn = "fonts/Vazirmatn-Regular.ttf";
    public const string Andika = "fonts/Andika-Regular.ttf";

    /// <summary>
    /// The face of the letters a child learns to write in Farsi and Arabic (tracing letters, letter cards, cabins,
    /// the reward's word): a naskh with a first-grade book's shapes. Labels and sentences keep <see cref="Vazirmatn"/>.
    /// </summary>
    public const string Naskh = "fonts/NotoNaskhArabic-Bold.ttf";

    /// <summary>The face of the letters a child learns: <see cref="Naskh"/> for Arabic script, <see cref="Andika"/> otherwise.</summary>
    public static string LetterFace(bool arabicScript) => arabicScript ? Naskh : Andika;

    private static readonly Dictionary<string, FontFace?> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The font of an edition ("farsi", "arabic", "english").</summary>
    public static string ForEdition(string edition) =>
        string.Equals(edition, "english", StringComparison.OrdinalIgnoreCase) ? Andika : Vazirmatn;

    /// <summary>The face for a resource path, or null when it cannot be loaded (logged once).</summary>
    public static FontFace? Get(string? resource)
    {
        var key = resource ?? "";
        var file = ContentRoot.Resolve(key, out var why);
        lock (Gate)
        {
            if (Cache.TryGetValue(file ?? "?" + key, out var hit)) return hit;
            var face = Load(key, file, why, quiet: false);
            Cache[file ?? "?" + key] = face;
            return face;
        }
    }

    /// <summary>
    /// The bold companion of a regular font ("X-Regular.ttf" → "X-Bold.ttf") when that file exists, else null
    /// so the caller fakes bold.
    /// </summary>
    public static FontFace? GetBold(string? resource)
    {
        if (resource == null || !resource.Contains("-Regular.", StringComparison.Ordinal)) return null;
        var bold = resource.Replace("-Regular.", "-Bold.", StringComparison.Ordinal);
        var file = ContentRoot.Resolve(bold, out var why);
        lock (Gate)
        {
            if (Cache.TryGetValue(file ?? "?" + bold, out var hit)) return hit;
            var face = Load(bold, file, why, quiet: true);
            Cache[file ?? "?" + bold] = face;
            return face;
        }
    }

    /// <summary>Forgets every loaded face (tests).</summary>
    internal static void Clear()
    {
        lock (Gate) Cache.Clear();
    }

    /// <summary>Null when the file is a font whose letters can be drawn, else why not (the content check asks).</summary>
    public static string? Problem(string file)
    {
        try
        {
            if (!System.IO.File.Exists(file)) return "missing";
            if (new System.IO.FileInfo(file).Length == 0) return "empty, or not a regular file";
            using var tf = SKTypeface.FromFile(file);
            if (tf == null) return "unreadable";
            return DrawsLetters(tf) ? null : "damaged (its letters have no outlines)";
        }
        catch (Exception e)
        {
            return "unreadable (" + e.Message + ")";
        }
    }

    private static FontFace? Load(string resource, string? file, string? why, bool quiet)
    {
        if (file == null)
        {
            if (!quiet) Log.Error($"Font '{resource}' cannot be loaded: {why}");
            return null;
        }
        if (!System.IO.File.Exists(file))
        {
            if (!quiet) Log.Error($"Font file not found: {resource}");
            return null;
        }
        // A pipe or a device reads as empty and would wait for a writer.
        if (new System.IO.FileInfo(file).Length == 0)
        {
            if (!quiet) Log.Error($"Font file is empty, or not a regular file: {resource}");
            return null;
        }
        try
        {
            var tf = SKTypeface.FromFile(file);
            if (tf == null)
            {
                if (!quiet) Log.Error($"Font file is unreadable: {resource}");
                return null;
            }
            var blob = HB.Blob.FromFile(file);
            var face = new HB.Face(blob, 0);
            if (face.GlyphCount == 0)
            {
                if (!quiet) Log.Error($"Font file is unreadable: {resource}");
                return null;
            }
            if (!DrawsLetters(tf))
            {
                if (!quiet) Log.Error($"Font file is damaged (its letters have no outlines): {resource}");
                return null;
            }
            var font = new HB.Font(face);
            font.SetFunctionsOpenType();
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            return new FontFace(resource, file, tf, blob, face, font);
        }
        catch (Exception e)
        {
            if (!quiet) Log.Error($"Font file is unreadable: {resource} ({e.Message})");
            return null;
        }
    }

    // A truncated file can still name its glyphs; only an outline shows that the letters are there.
    private static bool DrawsLetters(SKTypeface typeface)
    {
        using var font = new SKFont(typeface, 64);
        foreach (var glyph in font.GetGlyphs("aAب"))
        {
            if (glyph == 0) continue;
            using var path = font.GetGlyphPath(glyph);
            if (path is { IsEmpty: false }) return true;
        }
        return false;
    }
}
