using SkiaSharp;

namespace Quillora.Engine;

/// <summary>The positional forms of a letter; the joiner U+200D around it makes the shaper pick the glyph.</summary>
public enum GlyphForm { Isolated, Beginning, Middle, End }

/// <summary>Coverage (0–255) of a glyph picture's ink, row by row from the top, for the tracing reveal.</summary>
public sealed class GlyphMask(int width, int height, byte[] coverage)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Coverage { get; } = coverage;

    public byte this[int x, int y] => Coverage[y * Width + x];
}

/// <summary>What a letter picture is made of: the shaped glyphs and where their ink sits in the box.</summary>
public sealed class GlyphLayout(ushort[] glyphs, SKRect ink, float fontSize, float baseline, float offsetX)
{
    /// <summary>Glyph ids in visual order, joiners' (inkless) glyphs included.</summary>
    public ushort[] Glyphs { get; } = glyphs;

    /// <summary>Ink bounds in box pixels (y down).</summary>
    public SKRect Ink { get; } = ink;

    public float FontSize { get; } = fontSize;

    /// <summary>Baseline, in box pixels from the top; the same for every text of one font and box.</summary>
    public float Baseline { get; } = baseline;

    public float OffsetX { get; } = offsetX;
}

/// <summary>
/// Glyph pictures: a shaped text drawn from a font into a square texture. Every picture of one font and box size
/// shares the font size and the baseline (from the font's ascent and descent), and its ink is centred
/// horizontally, so a glyph does not jump when its form changes. Cached for the process by (font, text, box,
/// direction): the pictures are immutable and shaped by nothing else.
/// </summary>
public static class GlyphPictures
{
    /// <summary>Share of the box that the font's ascent plus descent fills.</summary>
    public const float EmFill = 0.98f;

    /// <summary>Bytes of pixels each of the glyph caches keeps; a child who visits every letter in every form would otherwise keep them all.</summary>
    public const long ByteBudget = 8L << 20;

    private static readonly RecentCache<(string Font, string Text, int Box, bool Rtl), Sprite> Sprites = new(ByteBudget, PictureCache.SpriteBytes);
    private static readonly RecentCache<(string Font, string Text, int Box, bool Rtl), GlyphMask> Masks = new(ByteBudget, static m => (long)m.Width * m.Height);
    private static readonly RecentCache<(string Font, string Text, int Box, bool Rtl), Sprite> Cards = new(ByteBudget, PictureCache.SpriteBytes);
    private static readonly object Gate = new();

    /// <summary>How many pictures were drawn since start.</summary>
    public static int RenderCount { get; private set; }

    public const char Joiner = '\u200D';

    /// <summary>The joining stroke (tatweel) a schoolbook prints where a joined form meets its neighbour.</summary>
    public const char JoiningStroke = '\u0640';

    /// <summary>Share of a card's side from a Latin capital's top to a descender's bottom.</summary>
    public const float CardFill = 0.7f;

    /// <summary>An Arabic-script card letter's visual size: the geometric mean of its ink box's sides, as a share of the card.</summary>
    public const float CardVisualSize = 0.52f;

    /// <summary>The most of a card's side an Arabic-script letter's ink may take, either way.</summary>
    public const float CardMaxFill = 0.74f;

    /// <summary>The text whose shaping gives a letter's form.</summary>
    public static string FormText(string letter, GlyphForm form) => form switch
    {
        GlyphForm.Beginning => letter + Joiner,
        GlyphForm.Middle => Joiner + letter + Joiner,
        GlyphForm.End => Joiner + letter,
        _ => letter,
    };

    /// <summary>
    /// The picture of <paramref name="text"/> in a <paramref name="boxPx"/> square (100 px per world unit, pivot at
    /// the centre). A missing font gives the placeholder.
    /// </summary>
    public static Sprite Get(string fontPath, string text, int boxPx, bool isRtl) =>
        Cached(Sprites, fontPath, text, boxPx, isRtl, static (face, t, box, rtl) => Render(face, t, box, rtl, out _));

    /// <summary>A picture of <paramref name="cache"/>, drawn by <paramref name="render"/> the first time; the placeholder without the font.</summary>
    private static Sprite Cached(RecentCache<(string Font, string Text, int Box, bool Rtl), Sprite> cache, string fontPath, string text, int boxPx, bool isRtl,
        Func<FontFace, string, int, bool, Texture> render)
    {
        var key = (fontPath ?? "", text ?? "", Math.Max(1, boxPx), isRtl);
        lock (Gate)
        {
            if (cache.TryGetValue(key, out var hit)) return hit;
            var face = FontLibrary.Get(key.Item1);
            Sprite s;
            if (face == null) s = Placeholder.Get(key.Item3);
            else
            {
                var tex = render(face, key.Item2, key.Item3, isRtl);
                s = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), tex.Name);
            }
            cache[key] = s;
            return s;
        }
    }

    /// <summary>The picture of a letter's form.</summary>
    public static Sprite Get(string fontPath, string letter, GlyphForm form, int boxPx, bool isRtl) =>
        Get(fontPath, FormText(letter, form), boxPx, isRtl);

    /// <summary>
    /// A letter as a card shows it: a joined form drawn with its joining stroke on each side where it joins (see
    /// <see cref="WithJoiningStrokes"/>), and the ink, whatever its form and shape, scaled to one visual size
    /// (<see cref="CardVisualSize"/>, at most <see cref="CardMaxFill"/> either way) and centred, so a word-initial
    /// form is as big as the letter standing alone and a wide or slim letter as big as its neighbours. Left-to-right
    /// (Latin) letters share one size and baseline instead, their capital-to-descender span filling the card, so a
    /// small letter stays small beside its capital. A missing font gives the placeholder.
    /// </summary>
    public static Sprite GetCard(string fontPath, string text, int boxPx, bool isRtl) =>
        Cached(Cards, fontPath, text, boxPx, isRtl, static (face, text, box, rtl) =>
        {
            using var path = CardPath(face, text, box, rtl, out var layout, out var scale, out var midY);
            var ink = layout.Ink;
            RenderCount++;
            return SkiaBitmaps.Render($"card:{text.Replace(Joiner.ToString(), "", StringComparison.Ordinal)}@{box}", box, box, c =>
            {
                using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
                c.Translate(box / 2f, box / 2f);
                c.Scale(scale);
                c.Translate(-ink.MidX + layout.OffsetX, -midY);
                c.DrawPath(path, paint);
            });
        });

    /// <summary>The outline a card draws and how: scaled by <paramref name="scale"/> about the ink's middle across and <paramref name="midY"/> down.</summary>
    private static SKPath CardPath(FontFace face, string text, int box, bool rtl, out GlyphLayout layout, out float scale, out float midY)
    {
        var (fs, baseline) = BoxMetrics(face, box);
        var path = BuildPath(face, WithJoiningStrokes(face, text, rtl), box, rtl, fs, baseline, out layout);
        var ink = layout.Ink;
        // One visual size for every letter, whatever its shape: its body's box (the dots left out, which only add
        // paper around it) has the same geometric mean, so a long low ش or a slim ل is as big to the eye as ب,
        // while no letter's ink passes CardMaxFill either way.
        var body = BodyBounds(path);
        scale = ink.Width <= 0 || ink.Height <= 0 || body.Width <= 0 || body.Height <= 0 ? 1f
            : MathF.Min(CardVisualSize * box / MathF.Sqrt(body.Width * body.Height), CardMaxFill * box / MathF.Max(ink.Width, ink.Height));
        midY = ink.MidY;
        if (!rtl && ink.Height > 0)
        {
            // A Latin letter keeps its size among the others, so "o" stays smaller than "O": capital top to
            // descender bottom fills the card, on one baseline for every letter.
            var (top, bottom) = LatinSpan(face, box, fs, baseline);
            scale = MathF.Min(CardFill * box / (bottom - top), 0.9f * box / MathF.Max(ink.Width, 1f));
            midY = (top + bottom) / 2f;
        }
        return path;
    }

    /// <summary>The closed contours of a path, each a path of its own (the caller disposes them).</summary>
    public static List<SKPath> Contours(SKPath path)
    {
        var result = new List<SKPath>();
        using var it = path.CreateRawIterator();
        var pts = new SKPoint[4];
        SKPathBuilder? pb = null;
        void Flush()
        {
            if (pb == null) return;
            var c = pb.Detach();
            pb.Dispose();
            pb = null;
            if (c.PointCount > 2) result.Add(c);
            else c.Dispose();
        }
        SKPathVerb verb;
        while ((verb = it.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move:
                    Flush();
                    pb = new SKPathBuilder();
                    pb.MoveTo(pts[0]);
                    break;
                case SKPathVerb.Line: pb?.LineTo(pts[1]); break;
                case SKPathVerb.Quad: pb?.QuadTo(pts[1], pts[2]); break;
                case SKPathVerb.Conic: pb?.ConicTo(pts[1], pts[2], it.ConicWeight()); break;
                case SKPathVerb.Cubic: pb?.CubicTo(pts[1], pts[2], pts[3]); break;
                case SKPathVerb.Close: pb?.Close(); break;
            }
        }
        Flush();
        return result;
    }

    /// <summary>The bounds of a letter's body: its contours but the small ones (dots, small marks).</summary>
    private static SKRect BodyBounds(SKPath path)
    {
        var contours = Contours(path);
        try
        {
            var largest = contours.Count == 0 ? 0f : contours.Max(c => c.TightBounds.Width * c.TightBounds.Height);
            var body = SKRect.Empty;
            foreach (var c in contours)
            {
                var b = c.TightBounds;
                if (b.Width * b.Height < 0.15f * largest) continue;
                body = body.IsEmpty ? b : SKRect.Union(body, b);
            }
            return body;
        }
        finally
        {
            foreach (var c in contours) c.Dispose();
        }
    }

    /// <summary>Where a card picture's ink lies in its box (pixels, y down); empty when the font is missing or the text has no ink.</summary>
    public static SKRect CardInk(string fontPath, string text, int boxPx, bool isRtl)
    {
        var face = FontLibrary.Get(fontPath);
        if (face == null) return SKRect.Empty;
        using var path = CardPath(face, text, boxPx, isRtl, out var layout, out var scale, out var midY);
        var ink = layout.Ink;
        if (ink.IsEmpty) return SKRect.Empty;
        var c = boxPx / 2f;
        return new SKRect(c + (ink.Left - ink.MidX) * scale, c + (ink.Top - midY) * scale, c + (ink.Right - ink.MidX) * scale, c + (ink.Bottom - midY) * scale);
    }

    /// <summary>From the top of a capital to the bottom of a descender, in box pixels at font size <paramref name="fs"/>.</summary>
    private static (float Top, float Bottom) LatinSpan(FontFace face, int box, float fs, float baseline)
    {
        using var cap = BuildPath(face, "H", box, false, fs, baseline, out var h);
        using var descender = BuildPath(face, "p", box, false, fs, baseline, out var p);
        return h.Ink.Height > 0 && p.Ink.Height > 0 ? (h.Ink.Top, p.Ink.Bottom) : (0f, box);
    }

    /// <summary>
    /// ه standing alone. The naskh face draws it as a knot with two eyes, nearly the word-initial هـ; first-grade books
    /// print a round ه, which the face has as U+06D5 (the same shape the letter has in Kurdish and Uyghur).
    /// </summary>
    public const string Heh = "\u0647", RoundHeh = "\u06D5";

    /// <summary>
    /// A single letter between joiners (<see cref="FormText"/>) with each joiner made a joining stroke where the
    /// letter really joins on that side, and dropped where it does not (a letter that never joins the next one
    /// begins a word as it stands alone); in the naskh letter face ه standing alone is its round form
    /// (<see cref="RoundHeh"/>). Any other text is returned as it is.
    /// </summary>
    public static string WithJoiningStrokes(FontFace face, string text, bool isRtl)
    {
        if (isRtl && text == Heh && face.Resource == FontLibrary.Naskh) return RoundHeh;
        if (!isRtl || text.IndexOf(Joiner) < 0) return text;
        var lead = text[0] == Joiner;
        var trail = text.Length > 1 && text[^1] == Joiner;
        var letter = text[(lead ? 1 : 0)..(trail ? text.Length - 1 : text.Length)];
        if (letter.Length != 1 || letter[0] == Joiner) return text;
        var alone = LetterGlyphs(face, letter);
        var before = lead && LetterGlyphs(face, Joiner + letter) != alone;
        var after = trail && LetterGlyphs(face, letter + Joiner) != alone;
        return (before ? JoiningStroke.ToString() : "") + letter + (after ? JoiningStroke.ToString() : "");
    }

    /// <summary>
    /// The glyphs the shaper chose for the letter itself, joiners (no ink) left out. All of them: a face may draw the
    /// dots as glyphs of their own, the same in every form, beside a body that changes.
    /// </summary>
    private static string LetterGlyphs(FontFace face, string text)
    {
        using var font = new SKFont(face.Typeface, 64);
        var ids = new System.Text.StringBuilder();
        foreach (var g in TextShaper.Shape(face, text, TextMode.Farsi).Glyphs)
        {
            if (g.Glyph == 0) continue;
            using var path = font.GetGlyphPath(g.Glyph);
            if (path is { IsEmpty: false }) ids.Append(g.Glyph).Append(',');
        }
        return ids.ToString();
    }

    /// <summary>The ink coverage of a picture, the same pixels as <see cref="Get(string,string,int,bool)"/>; null when the font is missing.</summary>
    public static GlyphMask? GetMask(string fontPath, string text, int boxPx, bool isRtl)
    {
        var key = (fontPath ?? "", text ?? "", Math.Max(1, boxPx), isRtl);
        lock (Gate)
        {
            if (Masks.TryGetValue(key, out var hit)) return hit;
            var sprite = Get(key.Item1, key.Item2, key.Item3, isRtl);
            if (sprite.IsPlaceholder) return null;
            var px = sprite.Texture.Pixels;
            var cov = new byte[px.Length];
            for (var i = 0; i < px.Length; i++) cov[i] = (byte)(px[i] >> 24);
            var m = new GlyphMask(sprite.Texture.Width, sprite.Texture.Height, cov);
            Masks[key] = m;
            return m;
        }
    }

    /// <summary>Shapes and places a text in the box without drawing it; null when the font is missing.</summary>
    public static GlyphLayout? Measure(string fontPath, string text, int boxPx, bool isRtl)
    {
        var face = FontLibrary.Get(fontPath);
        if (face == null) return null;
        using var path = BuildPath(face, text, boxPx, isRtl, out var layout);
        return layout;
    }

    /// <summary>Font size and baseline shared by every picture of a font in a box.</summary>
    public static (float FontSize, float Baseline) BoxMetrics(FontFace face, int boxPx)
    {
        var fs = boxPx * EmFill / (face.Ascent + face.Descent);
        var margin = (boxPx - (face.Ascent + face.Descent) * fs) / 2;
        return (fs, margin + face.Ascent * fs);
    }

    internal static void ClearCache()
    {
        lock (Gate)
        {
            Sprites.Clear();
            Masks.Clear();
            Cards.Clear();
        }
    }

    private static SKPath BuildPath(FontFace face, string text, int boxPx, bool isRtl, out GlyphLayout layout)
    {
        var (fs, baseline) = BoxMetrics(face, boxPx);
        return BuildPath(face, text, boxPx, isRtl, fs, baseline, out layout);
    }

    /// <summary>The outline of a shaped text at font size <paramref name="fs"/> on <paramref name="baseline"/>, its ink centred in the box.</summary>
    public static SKPath BuildPath(FontFace face, string text, int boxPx, bool isRtl, float fs, float baseline, out GlyphLayout layout)
    {
        var line = TextShaper.Shape(face, text, isRtl ? TextMode.Farsi : TextMode.Unshaped);
        using var font = new SKFont(face.Typeface, fs) { Subpixel = true, Hinting = SKFontHinting.None };
        using var pb = new SKPathBuilder();
        var ids = new ushort[line.Glyphs.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            var g = line.Glyphs[i];
            ids[i] = g.Glyph;
            if (g.Glyph == 0) continue;
            using var gp = font.GetGlyphPath(g.Glyph);
            if (gp == null || gp.IsEmpty) continue;
            pb.AddPath(gp, g.X * fs, baseline - g.Y * fs, SKPathAddMode.Append);
        }
        var path = pb.Detach();
        var ink = path.IsEmpty ? SKRect.Empty : path.TightBounds;
        var dx = path.IsEmpty ? 0 : boxPx / 2f - ink.MidX;
        ink.Offset(dx, 0);
        layout = new GlyphLayout(ids, ink, fs, baseline, dx);
        return path;
    }

    private static Texture Render(FontFace face, string text, int boxPx, bool isRtl, out GlyphLayout layout)
    {
        using var path = BuildPath(face, text, boxPx, isRtl, out layout);
        return Draw(path, layout, $"glyph:{text.Replace(Joiner.ToString(), "", StringComparison.Ordinal)}@{boxPx}", boxPx);
    }

    /// <summary>Fills an outline made by <see cref="BuildPath(FontFace, string, int, bool, float, float, out GlyphLayout)"/> white into a square texture.</summary>
    public static Texture Draw(SKPath path, GlyphLayout layout, string name, int boxPx)
    {
        RenderCount++;
        var offset = layout.OffsetX;
        return SkiaBitmaps.Render(name, boxPx, boxPx, c =>
        {
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.Translate(offset, 0);
            c.DrawPath(path, paint);
        });
    }
}
