/*
 * Draws contact sheets as PNG files for people to check. Run either puts named pictures on one
 * sheet (Candidates) or draws a sheet of letters and sample words per edition (Sheet); both place
 * their cells with the constants below and draw through DrawPicture and DrawText, and Save writes
 * the bitmap and disposes it. Errors logged while pictures load are caught in a sink, which Report
 * turns into output and an exit code, so the capture must start before anything is drawn.
 */
using Quillora.Core;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.ContentBaker;

/// <summary>
/// baker words [--edition E] [--content PATH] [--out DIR] [--pictures a,b,c]: a contact sheet per edition
/// (docs/words/&lt;edition&gt;.png) of every letter with its sample words: the picture, as the game loads it, and the
/// word with the letter's characters in colour, so a reviewer sees at a glance whether word, picture and letter
/// agree. A picture the game refuses or cannot read fails the command. --pictures draws just the named pictures
/// (pictures.png) for choosing among candidates, or every shipped one with --pictures all; --size draws them at
/// another size (the word-to-picture game draws its pictures at 140 px).
/// </summary>
internal static class WordsCommand
{
    /// <summary>
    /// Default side of a picture in pixels; in a cell of 156 it leaves a margin of 14 on each side.
    /// </summary>
    private const int Picture = 128;
    /// <summary>
    /// Side of the square kept for one picture, and so also the largest --size accepted: a bigger
    /// picture would run into its neighbours.
    /// </summary>
    private const int Cell = 156;
    /// <summary>
    /// Strip under the cell for the word; a row is 156 + 56 = 212 pixels high.
    /// </summary>
    private const int WordHeight = 56;
    private const int LetterWidth = 104;
    private const int Gap = 24;
    private static readonly SKColor Paper = new(0xFF, 0xFB, 0xF2);
    private static readonly SKColor Ink = new(0x4A, 0x44, 0x58);
    private static readonly SKColor Mark = new(0xE8, 0x4A, 0x2E);

    public static int Run(string[] args)
    {
        string? outDir = null, pictures = null;
        var size = Picture;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // The ++i takes the value along. Arguments not recognised here are passed on to
            // BakerArgs, which handles the shared options.
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--pictures" && i + 1 < args.Length) pictures = args[++i];
            else if (args[i] == "--size" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n is > 0 and <= Cell) size = n;
            else rest.Add(args[i]);
        }
        var options = BakerArgs.Parse([.. rest]);
        if (options is null) return 2;
        // By default the sheets go beside the content folder: /repo/content gives
        // /repo/docs/words.
        outDir ??= Path.Combine(Path.GetDirectoryName(options.ContentRoot!)!, "docs", "words");
        Directory.CreateDirectory(outDir);
        // Set up before the first picture or catalog loads, so that errors logged on the way reach
        // Report.
        var sink = new CaptureLogSink();
        using var capture = Log.Capture(sink, exclusive: true);
        if (pictures is not null)
        {
            // A list such as "cat, dog," gives cat and dog: blanks are trimmed and empty entries
            // dropped.
            var names = pictures == "all" ? Shipped(options.ContentRoot!)
                : pictures.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var file = Path.Combine(outDir, "pictures.png");
            Save(Candidates(names, size), file);
            Console.WriteLine("words: " + names.Length + " pictures drawn to " + file);
            return Report(sink);
        }
        var failed = false;
        foreach (var edition in options.Editions)
        {
            // An edition whose catalog does not load has its problems printed and is skipped; the
            // others are still drawn, and the failure is kept for the exit code.
            if (!GameSettings.TryLoadFile(options.ContentRoot!, ContentPaths.CatalogPath(edition), out var catalog, out var problems) || catalog is null)
            {
                foreach (var problem in problems) Console.Error.WriteLine("  " + problem);
                failed = true;
                continue;
            }
            var file = Path.Combine(outDir, ContentPaths.EditionName(edition) + ".png");
            Save(Sheet(catalog), file);
            Console.WriteLine("words: " + ContentPaths.EditionName(edition) + " sheet written to " + file);
        }
        // The single | evaluates both sides, so logged errors are printed even when a catalog has
        // failed already. Both values are 0 or 1, hence the result is too.
        return Report(sink) | (failed ? 1 : 0);
    }

    /// <summary>
    /// Only lines of level Error count; each is repeated on the error stream, since the exclusive
    /// capture took it.
    /// </summary>
    private static int Report(CaptureLogSink sink)
    {
        var errors = sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        foreach (var error in errors) Console.Error.WriteLine("words: " + error);
        return errors.Count > 0 ? 1 : 0;
    }

    /// <summary>Letters in three columns; each row the letter, then its words.</summary>
    private static SKBitmap Sheet(GameSettings catalog)
    {
        // Every language but English is laid out from right to left, which mirrors the columns,
        // the letter and the order of words.
        var rtl = catalog.language != Language.ENGLISH;
        var mode = catalog.language switch { Language.FARSI => TextMode.Farsi, Language.ARABIC => TextMode.Arabic, _ => TextMode.Unshaped };
        var face = FontLibrary.Get(catalog.font) ?? throw new InvalidOperationException("font " + catalog.font + " does not load");
        var letters = catalog.LetterSettings;
        // The letter with the most samples sets the width of all blocks, so columns line up; with
        // 3 samples a block is 104 + 3 * 156 = 572 wide. Max throws if the catalog has no letters.
        var samples = letters.Max(l => l.samples.Length);
        const int columns = 3;
        var blockWidth = LetterWidth + samples * Cell;
        // Rounds up, so a last row that is not full still gets its space: 32 letters make (32 + 2)
        // / 3 = 11 rows.
        var rows = (letters.Length + columns - 1) / columns;
        var bmp = SkiaBitmaps.Create(columns * blockWidth + (columns + 1) * Gap, rows * (Cell + WordHeight) + (rows + 1) * Gap);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(Paper);
        for (var i = 0; i < letters.Length; i++)
        {
            var setting = letters[i];
            // Reading order runs with the script: the first letter sits at the right in Farsi and Arabic.
            var column = rtl ? columns - 1 - i % columns : i % columns;
            // For i = 4, i % 3 is 1 and i / 3 is 1: the middle column of the second row, with y =
            // 24 + 236 = 260.
            var x = Gap + column * (blockWidth + Gap);
            var y = Gap + i / columns * (Cell + WordHeight + Gap);
            using (var frame = new SKPaint { Color = SKColors.White, IsAntialias = true })
                canvas.DrawRoundRect(new SKRect(x, y, x + blockWidth, y + Cell + WordHeight), 18, 18, frame);
            var letterX = rtl ? x + blockWidth - LetterWidth : x;
            // The 28 moves the baseline below the middle of the block, because glyphs stand on the
            // baseline and would otherwise sit too high. All characters are marked, so the letter
            // is in colour.
            DrawText(canvas, face, mode, setting.isolated, letterX + LetterWidth / 2f, y + (Cell + WordHeight) / 2f + 28, 84, _ => true);
            for (var s = 0; s < setting.samples.Length; s++)
            {
                var sample = setting.samples[s];
                // Words run away from the letter: leftwards from it in a right-to-left block,
                // rightwards after its column otherwise.
                var cellX = rtl ? letterX - (s + 1) * Cell : x + LetterWidth + s * Cell;
                DrawPicture(canvas, sample.image, cellX + (Cell - Picture) / 2f, y + (Cell - Picture) / 2f);
                var letter = setting.letter;
                // Compares letters rather than characters, so each character the catalog maps to
                // this row's letter is coloured, whichever form the word uses.
                DrawText(canvas, face, mode, sample.text, cellX + Cell / 2f, y + Cell + 26, 40,
                    ch => catalog.TryGetLetterFromCode(ch, out var l) && l == letter);
            }
        }
        return bmp;
    }

    /// <summary>Every SVG picture under content/pictures, by its name there (activities/x for the activity art).</summary>
    private static string[] Shipped(string contentRoot)
    {
        var root = Path.Combine(contentRoot, "pictures");
        // Cuts the four characters of ".svg" and uses forward slashes, giving names that
        // Candidates can put back into a reference on any platform.
        return [.. Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)[..^4].Replace('\\', '/')).Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// A grid of twelve to a row, always full width: 13 names take two rows.
    /// </summary>
    private static SKBitmap Candidates(string[] names, int size)
    {
        const int columns = 12;
        var rows = (names.Length + columns - 1) / columns;
        var bmp = SkiaBitmaps.Create(columns * Cell + (columns + 1) * Gap, rows * (Cell + WordHeight) + (rows + 1) * Gap);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(Paper);
        var face = FontLibrary.Get(FontLibrary.Andika)!;
        for (var i = 0; i < names.Length; i++)
        {
            var x = Gap + i % columns * (Cell + Gap);
            var y = Gap + i / columns * (Cell + WordHeight + Gap);
            DrawPicture(canvas, "pictures/" + names[i] + ".svg", x + (Cell - size) / 2f, y + (Cell - size) / 2f, size);
            // Names over 14 characters get smaller type to help them fit the cell. None of their
            // characters is marked.
            DrawText(canvas, face, TextMode.Unshaped, names[i], x + Cell / 2f, y + Cell + 24, names[i].Length > 14 ? 16 : 20, _ => false);
        }
        return bmp;
    }

    /// <summary>The picture as the game draws it: through <see cref="PictureCache"/>, fitted into a square.</summary>
    private static void DrawPicture(SKCanvas canvas, string reference, float x, float y, int size = Picture)
    {
        // Going through the cache means a picture the game cannot load logs its error here as
        // well, and so fails the command.
        var sprite = PictureCache.Load(reference, size);
        var tex = sprite.Texture;
        using var bmp = SkiaBitmaps.Create(tex.Width, tex.Height);
        // Copies whole 32-bit pixels in one run, which relies on the bitmap having the texture's
        // size, pixel layout and unpadded rows.
        tex.Pixels.AsSpan().CopyTo(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bmp.GetPixelSpan()));
        using var image = SKImage.FromBitmap(bmp);
        var r = sprite.Region;
        // Scales the longer side to size and keeps the proportions: a 200 x 100 region at 128
        // gives k = 0.64 and 128 x 64, centred with 32 above and below.
        var k = size / (float)Math.Max(r.Width, r.Height);
        var w = r.Width * k;
        var h = r.Height * k;
        canvas.DrawImage(image, new SKRect(r.X, r.Y, r.X + r.Width, r.Y + r.Height),
            new SKRect(x + (size - w) / 2, y + (size - h) / 2, x + (size + w) / 2, y + (size + h) / 2),
            new SKSamplingOptions(SKFilterMode.Linear));
    }

    /// <summary>A shaped line centred on (cx, baseline); glyphs of characters <paramref name="marked"/> picks are in colour.</summary>
    private static void DrawText(SKCanvas canvas, FontFace face, TextMode mode, string text, float cx, float baseline, float size, Func<char, bool> marked)
    {
        // The shaped positions and width are in units of the font size, so each is multiplied by
        // size: a width of 3.5 at size 40 is 140 pixels, and left is cx - 70.
        var line = TextShaper.Shape(face, text, mode);
        using var font = new SKFont(face.Typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        using var plain = new SKPaint { Color = Ink, IsAntialias = true };
        using var colour = new SKPaint { Color = Mark, IsAntialias = true };
        var left = cx - line.Width * size / 2;
        foreach (var g in line.Glyphs)
        {
            // Glyph 0 is a font's "missing character" glyph and is left out; glyphs without an
            // outline, such as a space, are skipped below.
            if (g.Glyph == 0) continue;
            using var path = font.GetGlyphPath(g.Glyph);
            if (path == null || path.IsEmpty) continue;
            // Y grows upwards in the shaped line but downwards on the canvas, hence the minus.
            path.Transform(SKMatrix.CreateTranslation(left + g.X * size, baseline - g.Y * size));
            // Cluster indexes the shaped line's own text, not the parameter, and is checked
            // because a glyph may belong to no character there. A glyph that joins several
            // characters takes the colour of the one its cluster names.
            var isMarked = g.Cluster >= 0 && g.Cluster < line.Text.Length && marked(line.Text[g.Cluster]);
            canvas.DrawPath(path, isMarked ? colour : plain);
        }
    }

    /// <summary>
    /// Takes ownership of the bitmap and disposes it, so callers must not use it afterwards. An
    /// existing file is overwritten.
    /// </summary>
    private static void Save(SKBitmap bmp, string file)
    {
        using (bmp)
        using (var image = SKImage.FromBitmap(bmp))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(file))
        {
            data.SaveTo(stream);
        }
    }
}
