/*
 * Draws contact sheets for each chosen edition: two tracing sheets, one per letter form, and one
 * card sheet. Run parses the arguments, makes a runtime current so that pictures can load, then
 * takes the editions in turn. TracingSheet pairs each letter with the template found for it and
 * leaves the drawing to Sheets.Write. CardSheet paints its own bitmap, using Draw to lay a glyph
 * over a coloured card. The exit code is 0 when all went well, 1 when a catalog fails to load and
 * 2 when the arguments don't parse.
 */
using SkiaSharp;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Tracing;

namespace Quillora.ContentBaker.Tracing;

/// <summary>
/// baker letters [--out DIR] [--editions ...]: the contact sheets of the alphabets, for looking at every letter at
/// once (default DIR: docs/letters). Per edition: every letter it traces, in each form, with the template the game
/// finds for it (strokes in order, numbered points, touch circles), and every letter card as the menus show it.
/// </summary>
internal static class LettersCommand
{
    /// <summary>
    /// Each letter fills two neighbouring cells, so eight columns show four letters to a row.
    /// </summary>
    private const int CardPx = 180, CardColumns = 8;

    public static int Run(string[] args)
    {
        string? output = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // An --out with no value after it falls through to rest, so BakerArgs.Parse gets to
            // judge it.
            if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else rest.Add(args[i]);
        }
        var options = BakerArgs.Parse([.. rest]);
        if (options is null) return 2;
        var root = options.ContentRoot!;
        output ??= Path.Combine(Path.GetDirectoryName(root)!, "docs", "letters");
        // Pictures resolve through the current runtime's content.
        var runtime = new Runtime();
        runtime.Services.Set(new ContentResources(root));
        runtime.MakeCurrent();
        foreach (var language in options.Editions)
        {
            // The first catalog that fails ends the run; sheets already written for earlier
            // editions stay on disk.
            if (!GameSettings.TryLoadFile(root, ContentPaths.CatalogPath(language), out var catalog, out var problems))
            {
                Console.Error.WriteLine(string.Join("\n", problems));
                return 1;
            }
            var edition = ContentPaths.EditionName(language)!;
            foreach (var mode in new[] { LetterMode.ISOLATED, LetterMode.BEGINNING })
                TracingSheet(root, catalog!, edition, mode, output);
            CardSheet(catalog!, edition, Path.Combine(output, "cards-" + edition + ".png"));
        }
        return 0;
    }

    private static void TracingSheet(string root, GameSettings catalog, string edition, LetterMode mode, string folder)
    {
        var targets = new List<TemplateTarget>();
        var templates = new Dictionary<TemplateTarget, TracingTemplate?>();
        foreach (var s in catalog.LetterSettings)
        {
            var path = TracingTemplatePaths.Resolve(root, catalog, s.letter, mode);
            var t = path == null ? null : TracingTemplate.Load(root, path, out _);
            // The template's own text comes first, so its points are shown over the glyph they
            // belong to. Without a template the letter still gets a cell, with the glyph from the
            // catalog and no strokes.
            var text = t?.PictureText ?? ContentPaths.GlyphText(mode == LetterMode.BEGINNING ? s.beginningImage : s.isolatedImage);
            var target = new TemplateTarget(edition, TracingTemplatePaths.LetterName(s.letter, catalog.languageLetterPrefix),
                TracingTemplatePaths.FormName(mode), path ?? "(no template)", text, t?.box ?? edition);
            targets.Add(target);
            templates[target] = t;
        }
        // Passing the target count as perSheet puts all letters on one picture, which also makes
        // Write leave out the sheet number. With no letters nothing is written.
        Sheets.Write(folder, targets, t => templates[t], targets.Count, 8, "tracing-" + edition + "-" + TracingTemplatePaths.FormName(mode).ToLowerInvariant());
    }

    /// <summary>Each letter's card standing alone, then its word-initial card, as the letter grid and the cabins draw them.</summary>
    private static void CardSheet(GameSettings catalog, string edition, string file)
    {
        var letters = catalog.LetterSettings;
        var cells = letters.Length * 2;
        // Rounds up so that a part-filled last row still gets its height: 33 letters make 66
        // cells, and (66 + 7) / 8 gives 9 rows.
        var rows = (cells + CardColumns - 1) / CardColumns;
        var cell = CardPx + 20;
        using var bmp = new SKBitmap(CardColumns * cell, rows * cell);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x8C, 0xCF, 0xF0));
        for (var i = 0; i < letters.Length; i++)
        {
            var tint = Palette.BrightAt(i);
            for (var form = 0; form < 2; form++)
            {
                // Forms alternate along the row. Letter 5 in its second form is cell 11, so column
                // 3 of row 1, drawn at x 610, y 210 with the 10 pixel margin.
                var k = i * 2 + form;
                var x = k % CardColumns * cell + 10;
                var y = k / CardColumns * cell + 10;
                // The card goes down first, as the glyph is painted over the same square in a
                // shade of the same tint.
                Draw(c, Menus.MenuArt.Card(tint, CardPx).Texture, x, y, null);
                var glyph = PictureCache.Load(form == 0 ? letters[i].isolatedImage : letters[i].beginningImage, CardPx);
                Draw(c, glyph.Texture, x, y, Palette.Shade(tint, -0.35f).ToSk());
            }
        }
        // GetFullPath gives a real parent directory even when the output folder is an empty
        // string.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
        Console.WriteLine("wrote " + file);
    }

    /// <summary>
    /// Stretches the texture to a CardPx square whatever its own size. With a tint, SrcIn replaces
    /// every colour but keeps the texture's alpha, so the glyph's shape survives; a null tint
    /// leaves the colours alone.
    /// </summary>
    private static void Draw(SKCanvas c, Texture tex, float x, float y, SKColor? tint)
    {
        using var bmp = Drawing.DrawingCommand.ToBitmap(tex);
        using var image = SKImage.FromBitmap(bmp);
        using var filter = tint is { } t ? SKColorFilter.CreateBlendMode(t, SKBlendMode.SrcIn) : null;
        using var paint = new SKPaint { ColorFilter = filter };
        c.DrawImage(image, new SKRect(x, y, x + CardPx, y + CardPx), new SKSamplingOptions(SKFilterMode.Linear), paint);
    }
}
