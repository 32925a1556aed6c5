/*
 * Builds the tracing template files from the authored stroke hints, or checks or describes without
 * writing any. Run sorts out the arguments and picks one of three paths: Check for the chosen
 * editions, Describe for each target, or generation. Generation looks up each target's hints by
 * key, has TemplateGenerator turn them into points, fills in the identifying fields and saves JSON
 * under the content root. A target that fails is reported and counted but doesn't stop the others.
 * The optional review sheets come last, as they show the templates just made.
 */
using Quillora.Core;
using Quillora.Games.Tracing;

namespace Quillora.ContentBaker.Tracing;

/// <summary>
/// baker templates [--check] [--sheets DIR] [--only TEXT] [--cell PX] [--describe] [--content PATH]: makes the tracing templates from the
/// stroke hints in Tracing/strokes.json (or only checks the committed ones); --sheets writes review pictures.
/// </summary>
internal static class TemplatesCommand
{
    public static int Run(string[] args)
    {
        string? sheets = null;
        string? only = null;
        var describe = false;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // An option that needs a value but comes last falls through to rest and is left to
            // BakerArgs.Parse.
            if (args[i] == "--sheets" && i + 1 < args.Length) sheets = args[++i];
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--describe") describe = true;
            else if (args[i] == "--cell" && i + 1 < args.Length) Sheets.Cell = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else rest.Add(args[i]);
        }
        var options = BakerArgs.Parse([.. rest], "check");
        if (options is null) return 2;
        var root = options.ContentRoot!;
        // Returns before any target is built, so --only, --describe and --sheets have no effect on
        // a check. The chosen editions matter only here: generation starts from all of
        // TemplateTargets.All.
        if (options.Flags.Contains("check")) return Check(root, options.Editions);

        var targets = TemplateTargets.All(root);
        // A case-sensitive match anywhere in the path: TEST keeps
        // Letters/TEST/Isolated/LetterTestIsolated, while test would not.
        if (only != null) targets = [.. targets.Where(t => t.Path.Contains(only, StringComparison.Ordinal))];
        if (describe)
        {
            foreach (var t in targets) Console.WriteLine(Describe(t));
            return 0;
        }
        // The hints are found relative to the content root's parent, so the content folder must
        // sit beside tools.
        var hintsFile = Path.Combine(Path.GetDirectoryName(root)!, "tools", "Quillora.ContentBaker", "Tracing", "strokes.json");
        var hints = StrokeHints.Load(hintsFile);
        var made = new Dictionary<TemplateTarget, TracingTemplate>();
        var failed = 0;
        foreach (var target in targets)
        {
            // The key joins language, name and form, as in TEST/Test/Isolated, and must match the
            // names in strokes.json exactly, case included.
            if (!hints.TryGetValue(StrokeHints.Key(target.Language, target.Name, target.Form), out var strokes))
            {
                Console.Error.WriteLine("no stroke hints for " + target.Path);
                failed++;
                continue;
            }
            var t = TemplateGenerator.Generate(target.Box, target.Text, JoiningStrokes.Adjust(target.Box, target.Text, strokes), out var error);
            // Nothing is written for a failed target, so a template file from an earlier run stays
            // as it was.
            if (t == null)
            {
                Console.Error.WriteLine(target.Path + ": " + error);
                failed++;
                continue;
            }
            // Generate knows only the box and the text, so language, letter and form have to be
            // set here before saving.
            t.language = target.Language;
            // Generate makes GRADIENT templates; the test target is switched to TEXTURE, with each
            // point given the whole glyph as its texture.
            if (target.Language == TemplateTargets.TestLanguage)
            {
                t.tracingType = TracingType.TEXTURE;
                foreach (var p in t.points) p.texture = t.picture;
            }
            t.letter = target.Name;
            t.form = target.Form;
            made[target] = t;
            var file = Path.Combine(root, target.Path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, t.ToJson() + "\n");
        }
        Console.WriteLine($"templates: {made.Count} written, {failed} failed");
        // Failed targets have no entry in made, so the lookup gives null and their cells show the
        // glyph without strokes.
        if (sheets != null) Sheets.Write(sheets, targets, t => made.GetValueOrDefault(t));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Carries on past a bad catalog or a failed edition, so one run reports on all the chosen
    /// editions; any failure makes the exit code 1.
    /// </summary>
    private static int Check(string root, List<Language> editions)
    {
        var ok = true;
        foreach (var language in editions)
        {
            if (!GameSettings.TryLoadFile(root, ContentPaths.CatalogPath(language), out var catalog, out var problems))
            {
                Console.Error.WriteLine(string.Join("\n", problems));
                ok = false;
                continue;
            }
            var result = TracingTemplateChecker.CheckEdition(root, catalog!);
            foreach (var p in result.Problems.Concat(result.Templates.SelectMany(t => t.Problems))) Console.Error.WriteLine("  " + p);
            Console.WriteLine(result.Summary);
            ok &= result.Ok;
        }
        return ok ? 0 : 1;
    }

    /// <summary>For authoring hints: each ink part's centre and size, and the centre line's ends, in box units.</summary>
    private static string Describe(TemplateTarget target)
    {
        // Uses the generator's own resolution, so the ends printed lie on the same centre line
        // that Generate will route along.
        var mask = Quillora.Art.LetterPictures.GetTracingMask(target.Box, target.Text, TemplateGenerator.Px)!;
        var ink = new InkImage(mask);
        var n = ink.N;
        var sb = new System.Text.StringBuilder(target.Language + "/" + target.Name + "/" + target.Form + ":");
        for (var p = 0; p < ink.Parts.Count; p++)
        {
            var (size, cx, cy) = ink.Parts[p];
            // Centres are divided by the side and y is flipped: at 480 pixels, a centre of 240,
            // 120 prints as 0.50,0.75. The area is a share of the whole box, so 2304 pixels print
            // as 0.0100.
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $" part{p + 1}(c {cx / n:0.00},{1 - cy / n:0.00} a {size / (float)(n * n):0.0000}) ends");
            for (var i = 0; i < ink.Skeleton.Length; i++)
            {
                // Part numbers start at 1 while the Parts list starts at 0, hence the p + 1.
                if (!ink.Skeleton[i] || ink.Part[i] != p + 1) continue;
                // An end is a centre-line pixel with exactly one centre-line neighbour. A closed
                // ring or a lone pixel has none, so its part lists no ends.
                var k = ink.Neighbours(i % n, i / n).Count(q => ink.Skeleton[q.Y * n + q.X]);
                if (k == 1) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $" [{(i % n) / (float)n:0.00},{1 - (i / n) / (float)n:0.00}]");
            }
        }
        return sb.ToString();
    }
}
