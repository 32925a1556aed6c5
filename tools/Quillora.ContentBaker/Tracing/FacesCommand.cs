/*
 * Draws PNG sheets that set the same letters in several fonts side by side. Run sorts the
 * arguments, writes one sheet for the letter heh, then one sheet per non-English edition from that
 * edition's catalog. Both sheet writers turn text into a single outline through Shape, then scale
 * and centre it by its own ink bounds. Each sheet is saved as soon as it is drawn and the first
 * failure ends the run, so earlier sheets stay on disk.
 */
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using Quillora.Core;

namespace Quillora.ContentBaker.Tracing;

/// <summary>
/// baker faces --face NAME=FILE ... [--out DIR]: a sheet per Arabic-script edition comparing candidate faces for the
/// letters: for each face, the whole alphabet standing alone and word-initial (with its joining stroke), each
/// letter scaled to fill its cell as a card does, so the shapes and not the metrics are compared. The edition's
/// own face comes first. The candidates are read from the files named (fonts installed from a package), never
/// shipped by this command.
/// </summary>
internal static class FacesCommand
{
    private const int Cell = 96, LabelWidth = 250;

    /// <summary>
    /// Returns 2 when the remaining arguments do not parse, 1 when a font or catalog cannot be
    /// loaded, and 0 once the sheets are written.
    /// </summary>
    public static int Run(string[] args)
    {
        string? output = null;
        var faces = new List<(string Name, string File)>();
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // A flag is taken only when a value follows it; a trailing --out, or a --face whose
            // value has no name before '=', falls through to rest and is left to BakerArgs.
            if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else if (args[i] == "--face" && i + 1 < args.Length && args[i + 1].IndexOf('=') > 0)
            {
                // Splits at the first '=', so "A=b=c.ttf" is named A and read from "b=c.ttf".
                var f = args[++i];
                faces.Add((f[..f.IndexOf('=')], f[(f.IndexOf('=') + 1)..]));
            }
            else rest.Add(args[i]);
        }
        var options = BakerArgs.Parse([.. rest]);
        if (options is null) return 2;
        var root = options.ContentRoot!;
        // The default folder sits beside the content root: a root of /repo/content gives
        // /repo/docs/letters.
        output ??= Path.Combine(Path.GetDirectoryName(root)!, "docs", "letters");
        // Inserted after parsing so the two bundled faces take the top rows and the candidates
        // follow in command-line order.
        faces.Insert(0, ("Vazirmatn Regular (today)", Path.Combine(root, "fonts", "Vazirmatn-Regular.ttf")));
        faces.Insert(1, ("Vazirmatn Bold", Path.Combine(root, "fonts", "Vazirmatn-Bold.ttf")));
        if (!HehSheet(root, Path.Combine(output, "heh.png"))) return 1;
        foreach (var language in options.Editions)
        {
            if (language == Language.ENGLISH) continue;
            if (!GameSettings.TryLoadFile(root, ContentPaths.CatalogPath(language), out var catalog, out var problems))
            {
                Console.Error.WriteLine(string.Join("\n", problems));
                return 1;
            }
            var edition = ContentPaths.EditionName(language)!;
            if (!Sheet(catalog!, faces, Path.Combine(output, "faces-" + edition + ".png"))) return 1;
        }
        return 0;
    }

    /// <summary>
    /// An unreadable face returns false before anything is saved, so a sheet is never written with
    /// rows missing.
    /// </summary>
    private static bool Sheet(GameSettings catalog, List<(string Name, string File)> faces, string file)
    {
        var letters = catalog.LetterSettings;
        var width = LabelWidth + letters.Length * Cell;
        // Each face takes two rows of cells plus a 16 pixel gap, 208 pixels in all; the third face
        // therefore starts at 416.
        var height = faces.Count * (2 * Cell + 16);
        using var bmp = new SKBitmap(width, height);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.White);
        using var labelFont = new SKFont(Sheets.LabelFace, 20);
        using var label = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xE4, 0xE4, 0xEC), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        using var ink = new SKPaint { Color = new SKColor(0x2B, 0x2D, 0x52), IsAntialias = true };
        for (var f = 0; f < faces.Count; f++)
        {
            using var typeface = SKTypeface.FromFile(faces[f].File);
            if (typeface == null)
            {
                Console.Error.WriteLine("faces: cannot read " + faces[f].File);
                return false;
            }
            using var shaper = new SKShaper(typeface);
            // Without hinting the outline is not snapped to pixels at size 100, so enlarging it to
            // the cell shows the designed shape.
            using var font = new SKFont(typeface, 100) { Subpixel = true, Hinting = SKFontHinting.None };
            var top = f * (2 * Cell + 16);
            c.DrawText(faces[f].Name, 8, top + Cell - 10, SKTextAlign.Left, labelFont, label);
            for (var form = 0; form < 2; form++)
                for (var i = 0; i < letters.Length; i++)
                {
                    var s = letters[i];
                    // Right to left, as the alphabet is read.
                    var x = width - (i + 1) * Cell;
                    var y = top + form * Cell;
                    c.DrawRect(x, y, Cell, Cell, grid);
                    // The second row appends a tatweel (U+0640), which makes the shaper pick the
                    // joining form and adds the stroke. Letters flagged as equal in both positions
                    // are drawn alone again.
                    var text = form == 0 || s.equalIsolatedAndBeginning ? s.isolated : s.isolated + "\u0640";
                    using var path = Shape(shaper, font, text);
                    // An empty outline has no size to divide by below, so its cell keeps only the
                    // grid.
                    if (path.IsEmpty) continue;
                    var b = path.TightBounds;
                    // The longer side of the ink becomes 0.76 of the cell, about 73 pixels: bounds
                    // of 50 by 30 are scaled by about 1.46. This cancels out the font size of 100.
                    var scale = 0.76f * Cell / MathF.Max(b.Width, b.Height);
                    c.Save();
                    // These calls act on the path in reverse order: its ink centre moves to the
                    // origin, it is scaled there, then moved to the cell centre. Save and Restore
                    // keep one letter's transform from reaching the next.
                    c.Translate(x + Cell / 2f, y + Cell / 2f);
                    c.Scale(scale);
                    c.Translate(-b.MidX, -b.MidY);
                    c.DrawPath(path, ink);
                    c.Restore();
                }
        }
        // The full path is taken first so that a relative output name still yields a directory to
        // create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
        Console.WriteLine("wrote " + file);
        return true;
    }

    /// <summary>The ways to draw ه standing alone, beside the word-initial هـ a child must tell it from.</summary>
    private static bool HehSheet(string root, string file)
    {
        // The candidates choose a form through their text: a zero-width joiner (U+200D) before heh
        // asks for the final form without drawing a neighbour, and a tatweel after it gives the
        // initial form.
        var naskh = Path.Combine(root, "fonts", "NotoNaskhArabic-Bold.ttf");
        (string Font, string Text, string Label)[] candidates =
        [
            (naskh, "\u0647", "Naskh U+0647 (before)"),
            (naskh, "\u06D5", "Naskh U+06D5 (chosen)"),
            (naskh, "\u200D\u0647", "Naskh final form"),
            (naskh, "\u06C1", "Naskh U+06C1"),
            (Path.Combine(root, "fonts", "Vazirmatn-Bold.ttf"), "\u0647", "Vazirmatn heh"),
            (naskh, "\u0647\u0640", "word-initial heh"),
        ];
        const int cell = 260;
        // Six candidates make an image 1560 by 300 pixels; the extra 40 at the bottom hold the
        // labels.
        using var bmp = new SKBitmap(cell * candidates.Length, cell + 40);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.White);
        using var labelFont = new SKFont(Sheets.LabelFace, 20);
        using var label = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var ink = new SKPaint { Color = new SKColor(0x2B, 0x2D, 0x52), IsAntialias = true };
        for (var i = 0; i < candidates.Length; i++)
        {
            using var typeface = SKTypeface.FromFile(candidates[i].Font);
            if (typeface == null) return false;
            using var shaper = new SKShaper(typeface);
            using var font = new SKFont(typeface, 100) { Subpixel = true, Hinting = SKFontHinting.None };
            using var path = Shape(shaper, font, candidates[i].Text);
            // Skips the label too, so a candidate without an outline leaves its whole column
            // blank.
            if (path.IsEmpty) continue;
            var b = path.TightBounds;
            var scale = 0.7f * cell / MathF.Max(b.Width, b.Height);
            c.Save();
            c.Translate(i * cell + cell / 2f, cell / 2f);
            c.Scale(scale);
            c.Translate(-b.MidX, -b.MidY);
            c.DrawPath(path, ink);
            c.Restore();
            // Drawn after Restore, so the label keeps its own size and position whatever the
            // letter's scale.
            c.DrawText(candidates[i].Label, i * cell + cell / 2f, cell + 28, SKTextAlign.Center, labelFont, label);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
        Console.WriteLine("wrote " + file);
        return true;
    }

    /// <summary>
    /// Merges the shaped glyphs of the text into one path, which the caller must dispose. Glyphs
    /// without an outline add nothing, so the path can be empty and callers check for that before
    /// scaling.
    /// </summary>
    private static SKPath Shape(SKShaper shaper, SKFont font, string text)
    {
        var result = shaper.Shape(text, font);
        using var pb = new SKPathBuilder();
        for (var g = 0; g < result.Codepoints.Length; g++)
        {
            // After shaping, Codepoints holds glyph ids of this font rather than Unicode
            // characters, so the font must be built on the same typeface as the shaper.
            using var gp = font.GetGlyphPath((ushort)result.Codepoints[g]);
            if (gp == null || gp.IsEmpty) continue;
            pb.AddPath(gp, result.Points[g].X, result.Points[g].Y, SKPathAddMode.Append);
        }
        return pb.Detach();
    }
}
