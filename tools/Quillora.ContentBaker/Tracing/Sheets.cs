/*
 * Paints tracing targets into a grid of square cells and saves the grid as one or more PNG files.
 * Write splits the targets into batches, and for each target asks the caller's function for a
 * template and hands both to DrawCell. DrawCell layers the grid, the glyph's ink, its centre line,
 * the label and then the strokes. A null template just leaves the strokes out. Cell is shared by
 * both methods and sets the scale of everything drawn, so change it before calling Write.
 */
using SkiaSharp;
using Quillora.Engine;
using Quillora.Games.Tracing;

namespace Quillora.ContentBaker.Tracing;

/// <summary>
/// Review sheets (PNG, not content): each letter on a 0.1 grid with its centre line, and, when it has a template,
/// its strokes in distinct colours with numbered points and touch circles.
/// </summary>
internal static class Sheets
{
    /// <summary>
    /// Side of a cell in pixels, and also the resolution at which the glyph mask is made.
    /// </summary>
    public static int Cell { get; set; } = 300;

    /// <summary>The labels' face: the content's Latin font, as a machine may have no system fonts at all.</summary>
    public static SKTypeface LabelFace => Quillora.Engine.FontLibrary.Get(Quillora.Engine.FontLibrary.Andika)?.Typeface ?? SKTypeface.Default;
    private const int Columns = 4;

    /// <summary>
    /// Picked by stroke index modulo the array length, so a ninth stroke takes the first colour
    /// again.
    /// </summary>
    public static readonly SKColor[] StrokeColours =
    [
        new(0xE5, 0x39, 0x35), new(0x1E, 0x88, 0xE5), new(0x43, 0xA0, 0x47), new(0xFB, 0x8C, 0x00),
        new(0x8E, 0x24, 0xAA), new(0x00, 0xAC, 0xC1), new(0x6D, 0x4C, 0x41), new(0xD8, 0x1B, 0x60),
    ];

    /// <summary>
    /// Both perSheet and columns must be above zero: one advances the loop, the other is a divisor.
    /// </summary>
    public static void Write(string folder, List<TemplateTarget> targets, Func<TemplateTarget, TracingTemplate?> template, int perSheet = 12, int columns = Columns, string prefix = "sheet-")
    {
        Directory.CreateDirectory(folder);
        for (var start = 0; start < targets.Count; start += perSheet)
        {
            var batch = targets.Skip(start).Take(perSheet).ToList();
            // Sized to the batch, so a short last sheet isn't padded: one leftover target in four
            // columns gives (1 + 3) / 4 = 1 row.
            var rows = (batch.Count + columns - 1) / columns;
            using var bmp = new SKBitmap(columns * Cell, rows * Cell);
            using var c = new SKCanvas(bmp);
            c.Clear(SKColors.White);
            for (var i = 0; i < batch.Count; i++)
            {
                // DrawCell draws from 0,0, so the origin moves to the cell first. Save and Restore
                // keep the shifts from adding up from one cell to the next.
                c.Save();
                c.Translate(i % columns * Cell, i / columns * Cell);
                DrawCell(c, batch[i], template(batch[i]));
                c.Restore();
            }
            // A single sheet drops the prefix's trailing dash and the number, giving sheet.png; 30
            // targets at 12 each give sheet-00.png to sheet-02.png.
            var file = Path.Combine(folder, perSheet >= targets.Count ? prefix.TrimEnd('-') + ".png" : $"{prefix}{start / perSheet:00}.png");
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(file, data.ToArray());
            Console.WriteLine("wrote " + file);
        }
    }

    private static void DrawCell(SKCanvas c, TemplateTarget target, TracingTemplate? t)
    {
        var mask = LetterPictures.GetTracingMask(target.Box, target.Text, Cell);
        using var grid = new SKPaint { Color = new SKColor(0xDD, 0xDD, 0xDD), StrokeWidth = 1 };
        using var text = new SKFont(LabelFace, 11);
        using var textPaint = new SKPaint { Color = SKColors.Gray, IsAntialias = true };
        for (var k = 0; k <= 10; k++)
        {
            c.DrawLine(k * Cell / 10f, 0, k * Cell / 10f, Cell, grid);
            c.DrawLine(0, k * Cell / 10f, Cell, k * Cell / 10f, grid);
            // Labels every second line and skips the borders. Box units run upwards while pixels
            // run down, so at 300 pixels the line at y 60 is labelled 0.8.
            if (k % 2 == 0 && k > 0 && k < 10)
            {
                c.DrawText((k / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), k * Cell / 10f + 1, 10, SKTextAlign.Left, text, textPaint);
                c.DrawText((1 - k / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), 1, k * Cell / 10f - 1, SKTextAlign.Left, text, textPaint);
            }
        }
        if (mask != null)
        {
            using var ink = new SKBitmap(Cell, Cell);
            // Mask coverage becomes alpha at 45 percent, so 255 turns into 114 and the grid still
            // shows through the ink.
            for (var y = 0; y < Cell; y++)
                for (var x = 0; x < Cell; x++)
                    ink.SetPixel(x, y, new SKColor(0x30, 0x30, 0x40, (byte)(mask[x, y] * 0.45f)));
            using var inkPicture = SKImage.FromBitmap(ink);
            c.DrawImage(inkPicture, 0, 0, SKSamplingOptions.Default);
            // The centre line is worked out afresh at Cell pixels, while TemplateGenerator works
            // at its own Px, so the two can differ slightly.
            var inkImage = new InkImage(mask);
            using var skel = new SKPaint { Color = new SKColor(0xFF, 0x40, 0x40, 0x90) };
            // The skeleton is stored row by row: at 300 pixels a side, index 605 is x 5, y 2.
            for (var i = 0; i < inkImage.Skeleton.Length; i++)
                if (inkImage.Skeleton[i]) c.DrawPoint(i % Cell, i / Cell, skel);
        }
        using var label = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var labelFont = new SKFont(LabelFace, 14);
        c.DrawText($"{target.Language} {target.Name} {target.Form}", 4, Cell - 5, SKTextAlign.Left, labelFont, label);
        // The label is already drawn by now, so a letter without a template can still be
        // identified.
        if (t == null) return;
        var strokes = t.Strokes();
        using var num = new SKFont(LabelFace, 10);
        for (var s = 0; s < strokes.Count; s++)
        {
            var colour = StrokeColours[s % StrokeColours.Length];
            using var ring = new SKPaint { Color = colour.WithAlpha(0x50), IsStroke = true, StrokeWidth = 1, IsAntialias = true };
            using var line = new SKPaint { Color = colour, StrokeWidth = 2, IsAntialias = true };
            using var dot = new SKPaint { Color = colour, IsAntialias = true };
            // Starts empty for each stroke, so no line joins one stroke to the next and a tap is a
            // lone dot.
            SKPoint? prev = null;
            foreach (var p in strokes[s])
            {
                // Flips y from box units to pixels: (0.25, 0.75) lands at (75, 75) in a 300 pixel
                // cell.
                var q = new SKPoint(p.x * Cell, (1 - p.y) * Cell);
                c.DrawCircle(q, p.radius * Cell, ring);
                if (prev is { } pp) c.DrawLine(pp, q, line);
                // EDGE points get the larger dot; TemplateGenerator gives that type to a stroke's
                // first point, so it marks where the stroke starts.
                c.DrawCircle(q, p.type == TracingPointType.EDGE ? 5 : 3, dot);
                c.DrawText(p.slot, q.X + 4, q.Y - 3, SKTextAlign.Left, num, dot);
                prev = q;
            }
        }
    }
}
