using HB = HarfBuzzSharp;

namespace Quillora.Engine;

/// <summary>How a label treats its text: the label's two switches folded into one choice.</summary>
public enum TextMode
{
    /// <summary>Right to left, Farsi rules (language "fa", digits ۰–۹).</summary>
    Farsi,
    /// <summary>Right to left, Arabic rules (language "ar", digits ٠–٩).</summary>
    Arabic,
    /// <summary>As written, left to right, no Arabic joining.</summary>
    Unshaped,
}

/// <summary>One positioned glyph, in ems from the start of its line (x right, y up from the baseline).</summary>
public readonly record struct ShapedGlyph(ushort Glyph, float X, float Y, int Cluster);

/// <summary>A shaped line in visual order, left to right.</summary>
public sealed class ShapedLine(string text, ShapedGlyph[] glyphs, float width, bool missing)
{
    /// <summary>The line's text after digit conversion, in logical order.</summary>
    public string Text { get; } = text;

    public ShapedGlyph[] Glyphs { get; } = glyphs;

    /// <summary>Advance width in ems.</summary>
    public float Width { get; } = width;

    /// <summary>True when some character has no glyph in the font (glyph id 0).</summary>
    public bool HasMissingGlyphs { get; } = missing;
}

/// <summary>
/// Shapes text with HarfBuzz: right to left for Farsi and Arabic (digit and Latin runs inside stay left to
/// right), plain left to right for unshaped text.
/// </summary>
public static class TextShaper
{
    private static readonly HB.Language Fa = new("fa");
    private static readonly HB.Language Ar = new("ar");
    private static readonly HB.Language En = new("en");
    [ThreadStatic] private static HB.Buffer? buffer;

    /// <summary>Unshaped wins over Arabic shaping: the text is then shown exactly as written.</summary>
    public static TextMode ModeOf(bool arabicShaping, bool unshaped) =>
        unshaped ? TextMode.Unshaped : arabicShaping ? TextMode.Arabic : TextMode.Farsi;

    /// <summary>The first digit (zero) of a mode's digit forms.</summary>
    public static char ZeroOf(TextMode mode) => mode switch
    {
        TextMode.Arabic => '\u0660',
        TextMode.Farsi => '\u06F0',
        _ => '0',
    };

    /// <summary>
    /// Writes ASCII digits in the edition's forms when shaped (Arabic ٠–٩, Farsi ۰–۹; other digit forms are
    /// turned into the edition's too, so a Farsi text never mixes them). Unshaped text is left as written.
    /// </summary>
    public static string ConvertDigits(string text, TextMode mode)
    {
        if (mode == TextMode.Unshaped || text.Length == 0) return text;
        var zero = ZeroOf(mode);
        var i = 0;
        while (i < text.Length && DigitValue(text[i]) < 0) i++;
        if (i == text.Length) return text;
        return string.Create(text.Length, (text, zero), static (span, st) =>
        {
            for (var k = 0; k < span.Length; k++)
            {
                var c = st.text[k];
                var d = DigitValue(c);
                span[k] = d >= 0 ? (char)(st.zero + d) : c;
            }
        });
    }

    private static int DigitValue(char c) =>
        c is >= '0' and <= '9' ? c - '0' :
        c is >= '\u0660' and <= '\u0669' ? c - '\u0660' :
        c is >= '\u06F0' and <= '\u06F9' ? c - '\u06F0' : -1;

    private static bool IsArabicLetter(char c) =>
        (c >= '\u0600' && c <= '\u06FF' && DigitValue(c) < 0) || c is >= '\u0750' and <= '\u077F'
        || c is >= '\u08A0' and <= '\u08FF' || c is >= '\uFB50' and <= '\uFDFF' || c is >= '\uFE70' and <= '\uFEFF'
        || c is '\u200C' or '\u200D';

    private static bool IsStrongLtr(char c) => char.IsLetter(c) && !IsArabicLetter(c);

    /// <summary>Shapes one line (no newlines). Digits must already be converted.</summary>
    public static ShapedLine Shape(FontFace face, string text, TextMode mode)
    {
        var glyphs = new List<ShapedGlyph>(text.Length + 4);
        var pen = 0f;
        var missing = false;
        if (mode == TextMode.Unshaped)
            ShapeRun(face, text, 0, text.Length, rtl: false, HB.Script.Latin, En, glyphs, ref pen, ref missing);
        else
        {
            var lang = mode == TextMode.Arabic ? Ar : Fa;
            Span<(int Start, int Length, bool Rtl)> runs = text.Length <= 64 ? stackalloc (int, int, bool)[text.Length + 1] : new (int, int, bool)[text.Length + 1];
            var n = SplitRuns(text, runs);
            // A right-to-left paragraph: the first logical run is the rightmost.
            for (var r = n - 1; r >= 0; r--)
            {
                var run = runs[r];
                ShapeRun(face, text, run.Start, run.Length, run.Rtl, run.Rtl ? HB.Script.Arabic : HB.Script.Latin, lang, glyphs, ref pen, ref missing);
            }
        }
        return new ShapedLine(text, [.. glyphs], pen, missing);
    }

    /// <summary>
    /// Splits a right-to-left line into direction runs: Arabic letters right to left; digits and Latin letters
    /// left to right; spaces and punctuation take the direction of both neighbours when they agree, else right
    /// to left (digits count as right-to-left neighbours here, so "12 34" reads as two numbers right to left).
    /// </summary>
    internal static int SplitRuns(string text, Span<(int Start, int Length, bool Rtl)> runs)
    {
        var n = 0;
        var i = 0;
        while (i < text.Length)
        {
            var rtl = ResolveRtl(text, i);
            var start = i;
            while (i < text.Length && ResolveRtl(text, i) == rtl) i++;
            runs[n++] = (start, i - start, rtl);
        }
        return n;
    }

    private static bool ResolveRtl(string text, int i)
    {
        var c = text[i];
        if (IsArabicLetter(c)) return true;
        if (DigitValue(c) >= 0) return false;
        if (IsStrongLtr(c)) return false;
        // Neutral: look at the nearest strong-or-digit neighbours.
        int? before = null, after = null;
        for (var k = i - 1; k >= 0; k--)
        {
            var s = StrongClass(text[k]);
            if (s != 0) { before = s; break; }
        }
        for (var k = i + 1; k < text.Length; k++)
        {
            var s = StrongClass(text[k]);
            if (s != 0) { after = s; break; }
        }
        return !(before == 1 && after == 1);
    }

    /// <summary>1 for left-to-right letters, 2 for right-to-left letters and digits, 0 for neutrals.</summary>
    private static int StrongClass(char c) => IsArabicLetter(c) || DigitValue(c) >= 0 ? 2 : IsStrongLtr(c) ? 1 : 0;

    private static void ShapeRun(FontFace face, string text, int start, int length, bool rtl, HB.Script script, HB.Language lang, List<ShapedGlyph> output, ref float pen, ref bool missing)
    {
        if (length == 0) return;
        var buf = buffer ??= new HB.Buffer();
        buf.ClearContents();
        buf.AddUtf16(text.AsSpan(), start, length);
        buf.Direction = rtl ? HB.Direction.RightToLeft : HB.Direction.LeftToRight;
        buf.Script = script;
        buf.Language = lang;
        face.HbFont.Shape(buf);
        var infos = buf.GetGlyphInfoSpan();
        var pos = buf.GetGlyphPositionSpan();
        var em = 1f / face.UnitsPerEm;
        for (var g = 0; g < infos.Length; g++)
        {
            var cluster = (int)infos[g].Cluster;
            var cp = cluster < text.Length ? text[cluster] : ' ';
            if (infos[g].Codepoint == 0 && !char.IsWhiteSpace(cp) && !IsInvisible(cp)) missing = true;
            output.Add(new ShapedGlyph((ushort)infos[g].Codepoint, pen + pos[g].XOffset * em, pos[g].YOffset * em, cluster));
            pen += pos[g].XAdvance * em;
        }
    }

    private static bool IsInvisible(char c) => c is '\u200C' or '\u200D' or '\u200E' or '\u200F' or '\uFEFF';
}
