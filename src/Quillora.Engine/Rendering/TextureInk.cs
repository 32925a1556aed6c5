namespace Quillora.Engine;

/// <summary>
/// What a renderer learns from a texture's pixels, once per version of them: whether every pixel is opaque, and
/// the rectangle that holds ink, so mostly empty pictures fill only the part that shows.
/// </summary>
public static class TextureInk
{
    /// <summary>True when every pixel of the texture is opaque; judged once per version of its pixels.</summary>
    public static bool IsOpaque(Texture t)
    {
        if (t.OpaqueVersion == t.Version) return t.IsOpaque;
        var opaque = true;
        foreach (var p in t.Pixels)
        {
            if (p >> 24 == 0xFF) continue;
            opaque = false;
            break;
        }
        t.IsOpaque = opaque;
        t.OpaqueVersion = t.Version;
        return opaque;
    }

    /// <summary>
    /// The part of <paramref name="source"/> inside <paramref name="ink"/>, with the origin moved so the picture
    /// stays where it was; false when nothing of it holds ink.
    /// </summary>
    public static bool CropToInk(RectInt source, Vector2 origin, RectInt ink,
        out RectInt cropped, out Vector2 croppedOrigin)
    {
        var x0 = Math.Max(source.X, ink.X);
        var y0 = Math.Max(source.Y, ink.Y);
        var x1 = Math.Min(source.X + source.Width, ink.X + ink.Width);
        var y1 = Math.Min(source.Y + source.Height, ink.Y + ink.Height);
        cropped = new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        croppedOrigin = new Vector2(origin.X - (x0 - source.X), origin.Y - (y0 - source.Y));
        return x1 > x0 && y1 > y0;
    }

    /// <summary>
    /// The rectangle around every non-empty pixel (premultiplied, so empty is 0), plus a pixel; found once per
    /// version, in the same look at the rows as <see cref="InkBands"/>.
    /// </summary>
    public static RectInt InkBounds(Texture t)
    {
        if (t.InkVersion == t.Version) return t.InkBounds;
        var px = t.Pixels;
        var banded = t.Width <= short.MaxValue;
        var per = RowsPerBand(t);
        Span<short> bands = t.InkBands;
        int top = -1, bottom = -1, left = t.Width, right = -1;
        int bandLeft = t.Width, bandRight = -1;
        for (var y = 0; y < t.Height; y++)
        {
            var row = px.AsSpan(y * t.Width, t.Width);
            var l = row.IndexOfAnyExcept(0u);
            if (l >= 0)
            {
                if (top < 0) top = y;
                bottom = y;
                if (l < left) left = l;
                var r = row.LastIndexOfAnyExcept(0u);
                if (r > right) right = r;
                if (l < bandLeft) bandLeft = l;
                if (r > bandRight) bandRight = r;
            }
            if (banded && ((y + 1) % per == 0 || y == t.Height - 1))
            {
                var b = y / per;
                (bands[2 * b], bands[2 * b + 1]) = bandRight < 0
                    ? ((short)-1, (short)-1)
                    : ((short)Math.Max(0, bandLeft - 1), (short)Math.Min(t.Width - 1, bandRight + 1));
                (bandLeft, bandRight) = (t.Width, -1);
            }
        }
        if (banded) t.InkBandsVersion = t.Version;
        // One empty pixel of margin keeps the filtered edge the whole quad would have had.
        if (top >= 0)
        {
            left = Math.Max(0, left - 1);
            top = Math.Max(0, top - 1);
            right = Math.Min(t.Width - 1, right + 1);
            bottom = Math.Min(t.Height - 1, bottom + 1);
        }
        t.InkBounds = top < 0 ? default : new RectInt(left, top, right - left + 1, bottom - top + 1);
        t.InkVersion = t.Version;
        return t.InkBounds;
    }

    /// <summary>Bands of rows <see cref="InkBands"/> splits a texture into at most.</summary>
    public const int Bands = 64;

    /// <summary>Rows in each band of <see cref="InkBands"/> (the last may have fewer).</summary>
    public static int RowsPerBand(Texture t) => Math.Max(1, (t.Height + Bands - 1) / Bands);

    /// <summary>
    /// For each band of <see cref="RowsPerBand"/> rows, the first and last column holding ink (a column of margin
    /// each way, as in <see cref="InkBounds"/>), -1 and -1 for a band with none: how far ink reaches from a pivot,
    /// and where it lies row by row. Found once per version, only while the pixels are at hand: false when they were
    /// freed first or the texture is too wide to note.
    /// </summary>
    public static bool InkBands(Texture t, out ReadOnlySpan<short> bands)
    {
        bands = default;
        if (t.InkBandsVersion != t.Version)
        {
            if (t.PixelsReleased || t.Width > short.MaxValue) return false;
            // Found with the ink bounds, in one look at the rows.
            t.InkVersion = -1;
            InkBounds(t);
        }
        ReadOnlySpan<short> all = t.InkBands;
        bands = all[..(2 * ((t.Height + RowsPerBand(t) - 1) / RowsPerBand(t)))];
        return true;
    }
}
