using System.Globalization;
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>What the check found for one template.</summary>
public sealed record TemplateFigures(string Path, int Points, int Strokes, float Coverage, float MaxGap, List<string> Problems);

/// <summary>What the check found for one edition.</summary>
public sealed record EditionCheck(Language Language, int OwnTemplates, int FallbackTemplates, List<TemplateFigures> Templates, List<string> Problems)
{
    /// <summary>
    /// Both lists must be empty: the edition's own holds missing or unloadable templates, while
    /// each template's holds faults found inside it. An edition with no templates and no problems
    /// therefore passes.
    /// </summary>
    public bool Ok => Problems.Count == 0 && Templates.All(t => t.Problems.Count == 0);

    public string Summary
    {
        get
        {
            // The worst cases come from sorting: lowest coverage first, largest gap first. With no
            // templates both are null, so the line shows zeros and "-" for the names.
            var points = Templates.Sum(t => t.Points);
            var low = Templates.OrderBy(t => t.Coverage).FirstOrDefault();
            var gap = Templates.OrderByDescending(t => t.MaxGap).FirstOrDefault();
            var fallback = FallbackTemplates > 0 ? " (+" + FallbackTemplates + " from FARSI)" : "";
            var problems = Problems.Count + Templates.Sum(t => t.Problems.Count);
            return FormattableString.Invariant($"{ContentPaths.EditionName(Language)}: {OwnTemplates} templates{fallback}, {points} points, ")
                + FormattableString.Invariant($"min coverage {(low?.Coverage ?? 0) * 100:0.0}% ({Short(low?.Path)}), max gap {gap?.MaxGap ?? 0:0.00} d ({Short(gap?.Path)}): ")
                + (problems == 0 ? "ok" : problems + " problems");
        }
    }

    /// <summary>
    /// Keeps the part after the last slash, so "Letters/FARSI/Isolated/LetterBeIsolated" gives
    /// "LetterBeIsolated". Without a slash LastIndexOf returns -1, the slice starts at 0 and the
    /// whole path stays.
    /// </summary>
    private static string Short(string? path) => path == null ? "-" : path[(path.LastIndexOf('/') + 1)..];
}

/// <summary>
/// Checks the tracing templates an edition needs: each exists (the Farsi fall-back counts for the other editions,
/// when the glyphs are the same), its points lie on the letter's ink, their touch circles cover most of the ink, no
/// two neighbours of a stroke are further apart than their touch circles reach, the reveal levels rise to 1, the
/// chain starts with an EDGE point, and the strokes come in a teacher's order (body with its joining stroke, then bars,
/// then dots).
/// </summary>
public static class TracingTemplateChecker
{
    /// <summary>Side of the letter picture the checks are made on.</summary>
    public const int CheckPx = 400;

    /// <summary>
    /// Smallest accepted share of ink pixels under the touch circles; exactly this share passes,
    /// since the test is a strict less-than.
    /// </summary>
    public const float MinCoverage = 0.90f;

    /// <summary>Points may sit this close to the ink's edge (anti-aliasing), in box units.</summary>
    public const float InkTolerance = 0.004f;

    public static EditionCheck CheckEdition(string contentRoot, GameSettings catalog)
    {
        var problems = new List<string>();
        var figures = new List<TemplateFigures>();
        var own = new HashSet<string>();
        var fallback = new HashSet<string>();
        foreach (var setting in catalog.LetterSettings)
        {
            foreach (var mode in new[] { LetterMode.ISOLATED, LetterMode.BEGINNING })
            {
                // Must follow the same rule as TracingTemplatePaths.TemplateMode: when both forms
                // look alike, the Isolated template is used, so the isolated picture is the one to
                // compare with.
                var image = mode == LetterMode.BEGINNING && !setting.equalIsolatedAndBeginning ? setting.beginningImage : setting.isolatedImage;
                var candidates = TracingTemplatePaths.Candidates(catalog, setting.letter, mode);
                var path = candidates.FirstOrDefault(p => TracingTemplate.Exists(contentRoot, p));
                if (path == null)
                {
                    problems.Add($"{setting.letter} {mode}: no template at {string.Join(" or ", candidates)}");
                    continue;
                }
                // The edition's own path is always first in the candidates, so any other match is
                // the Farsi fallback.
                var isOwn = path == candidates[0];
                // A path already seen is skipped, so a letter whose two forms share a template is
                // checked and counted once. The path is recorded before loading, so the counts
                // include templates that exist but fail to load.
                if (!(isOwn ? own : fallback).Add(path)) continue;
                var template = TracingTemplate.Load(contentRoot, path, out var error);
                if (template == null)
                {
                    problems.Add(error ?? path);
                    continue;
                }
                var f = Check(template, path);
                var expected = ContentPaths.IsGlyph(image) ? ContentPaths.GlyphText(image) : "";
                if (isOwn && template.PictureText != expected)
                    f.Problems.Add($"picture '{template.picture}' is not the catalog's '{image}'");
                // A fallback is judged by rendered ink, not by text, because its glyph text may
                // differ from the edition's and still draw the same shape.
                if (!isOwn && !SameInk(catalog, expected, template))
                    f.Problems.Add($"falls back to {path}, whose glyph differs from the edition's '{image}'");
                figures.Add(f);
            }
        }
        return new EditionCheck(catalog.language, own.Count, fallback.Count, figures, problems);
    }

    /// <summary>The figures and problems of one template.</summary>
    public static TemplateFigures Check(TracingTemplate t, string path)
    {
        var problems = new List<string>();
        var chain = t.Chain();
        var strokes = t.Strokes();
        var mask = LetterPictures.GetTracingMask(t.box, t.PictureText, CheckPx);
        if (t.PictureText.Length == 0) problems.Add("picture is not a glyph reference");
        if (LetterPictures.TracingBox(t.box) == null) problems.Add($"unknown box '{t.box}'");
        if (chain.Count == 0) problems.Add("no points: the chain has no head");
        else if (chain[0].type != TracingPointType.EDGE) problems.Add("the head of the chain is not an EDGE point");

        float coverage = 0, maxGap = 0;
        if (mask != null && chain.Count > 0)
        {
            foreach (var p in chain)
                if (!OnInk(mask, p.Position))
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"point {p.slot} at ({p.x:0.###}, {p.y:0.###}) is off the ink"));
            coverage = Coverage(mask, chain);
            if (coverage < MinCoverage)
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"touch circles cover {coverage * 100:0.0}% of the ink (< {MinCoverage * 100:0}%)"));
        }
        foreach (var s in strokes)
            for (var i = 1; i < s.Count; i++)
            {
                var gap = Vector2Distance(s[i - 1], s[i]) / (s[i - 1].radius + s[i].radius);
                maxGap = Math.Max(maxGap, gap);
                if (gap > 1f) problems.Add(string.Create(CultureInfo.InvariantCulture, $"points {s[i - 1].slot} and {s[i].slot} are {gap:0.00} touch diameters apart"));
            }
        problems.AddRange(OrderProblems(t, strokes));
        if (mask != null) problems.AddRange(DotProblems(mask, strokes));
        for (var i = 0; i < chain.Count; i++)
        {
            if (i > 0 && chain[i].gradientThreshold <= chain[i - 1].gradientThreshold)
                problems.Add($"gradientThreshold does not rise at point {chain[i].slot}");
        }
        if (chain.Count > 0 && Math.Abs(chain[^1].gradientThreshold - 1f) > 1e-4f) problems.Add("the last point's gradientThreshold is not 1");
        return new TemplateFigures(path, chain.Count, strokes.Count, coverage, maxGap, [.. problems.Select(p => path + ": " + p)]);
    }

    /// <summary>
    /// The order a teacher writes a letter in: nothing is drawn once a dot is tapped, and a word-initial form's joining
    /// stroke is written in the body's stroke (the first), running on from the letter without a lift.
    /// </summary>
    private static IEnumerable<string> OrderProblems(TracingTemplate t, List<List<TracingPoint>> strokes)
    {
        var tapped = false;
        foreach (var s in strokes)
        {
            if (s.Count == 1) tapped = true;
            else if (tapped) yield return $"stroke from point {s[0].slot} is drawn after a dot";
        }
        if (strokes.Count == 0 || LetterPictures.JoiningStrokeBounds(t.box, t.PictureText, CheckPx) is not { } j) yield break;
        var pen = j.Top - j.Bottom;
        bool OnJoin(TracingPoint p) => p.x <= j.Right && p.x >= j.Left - pen && p.y >= j.Bottom - pen * 0.5f && p.y <= j.Top + pen * 0.5f;
        // The stroke that reaches the joining stroke's far end.
        var far = strokes.FindIndex(s => s.Count > 1 && s.Any(p => OnJoin(p) && p.x <= j.Left + pen * 1.5f));
        if (far < 0) yield return "the joining stroke is not traced to its end";
        else if (strokes[far].All(OnJoin)) yield return $"the joining stroke stands alone (stroke from point {strokes[far][0].slot}): write it on from the body";
        else if (far != 0) yield return $"the joining stroke is written in stroke {far + 1}, not with the body";
    }

    /// <summary>How far from a dot's middle its tap may sit, in box units.</summary>
    public const float DotCentreTolerance = 0.012f;

    /// <summary>Every piece of ink no drawn stroke goes over is a dot: it has one tap of its own, at its middle.</summary>
    private static IEnumerable<string> DotProblems(GlyphMask mask, List<List<TracingPoint>> strokes)
    {
        var parts = new InkParts(mask);
        var n = mask.Width;
        var drawn = strokes.Where(s => s.Count > 1).SelectMany(s => s).Select(p => parts.At(p.x, p.y)).ToHashSet();
        var taps = strokes.Where(s => s.Count == 1).Select(s => s[0]).ToList();
        for (var i = 0; i < parts.Parts.Count; i++)
        {
            if (drawn.Contains(i + 1)) continue;
            var (_, cx, cy) = parts.Parts[i];
            var centre = new Vector2((cx + 0.5f) / n, 1f - (cy + 0.5f) / n);
            var on = taps.Where(p => parts.At(p.x, p.y) == i + 1).ToList();
            var where = string.Create(CultureInfo.InvariantCulture, $"the dot at ({centre.X:0.00}, {centre.Y:0.00})");
            if (on.Count == 0) yield return where + " has no tap";
            else if (on.Count > 1) yield return where + $" has {on.Count} taps";
            else if (Vector2.Distance(on[0].Position, centre) > DotCentreTolerance)
                yield return where + $" is tapped off its middle (point {on[0].slot})";
        }
    }

    /// <summary>Share of the ink pixels inside at least one touch circle.</summary>
    public static float Coverage(GlyphMask mask, IReadOnlyList<TracingPoint> points)
    {
        // Both axes are divided by the width, which keeps the units square.
        var n = mask.Width;
        int ink = 0, covered = 0;
        for (var y = 0; y < mask.Height; y++)
            for (var x = 0; x < n; x++)
            {
                if (mask[x, y] < 128) continue;
                ink++;
                var u = (x + 0.5f) / n;
                // Mask rows run downward while box y runs upward, hence the flip. Half a pixel is
                // added to test the pixel's centre: at width 400, pixel (0, 0) lies at (0.00125,
                // 0.99875).
                var v = 1f - (y + 0.5f) / n;
                foreach (var p in points)
                {
                    float dx = u - p.x, dy = v - p.y;
                    if (dx * dx + dy * dy > p.radius * p.radius) continue;
                    covered++;
                    // Stops at the first circle that holds the pixel, so overlapping circles don't
                    // count it twice.
                    break;
                }
            }
        return ink == 0 ? 0 : covered / (float)ink;
    }

    /// <summary>Whether a point (box units) is on ink, allowing for the anti-aliased edge.</summary>
    public static bool OnInk(GlyphMask mask, Vector2 p)
    {
        var n = mask.Width;
        var cx = p.X * n;
        var cy = (1f - p.Y) * n;
        // At 400 pixels the tolerance is 1.6 pixels. The extra 0.5 in the squared test below
        // widens that to about 1.75 pixels, measured to pixel centres.
        var reach = InkTolerance * n;
        for (var y = (int)MathF.Floor(cy - reach); y <= (int)MathF.Floor(cy + reach); y++)
            for (var x = (int)MathF.Floor(cx - reach); x <= (int)MathF.Floor(cx + reach); x++)
            {
                // The search window may reach past the picture for points near its border; those
                // pixels count as no ink.
                if (x < 0 || y < 0 || x >= n || y >= mask.Height) continue;
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= reach * reach + 0.5f && mask[x, y] >= 128) return true;
            }
        return false;
    }

    /// <summary>Whether the edition's own glyph has the same ink as the template's picture.</summary>
    private static bool SameInk(GameSettings catalog, string text, TracingTemplate t)
    {
        var box = ContentPaths.EditionName(catalog.language);
        var a = LetterPictures.GetTracingMask(box, text, CheckPx);
        var b = LetterPictures.GetTracingMask(t.box, t.PictureText, CheckPx);
        // Without both masks nothing proves the shapes equal, so the fallback is reported as
        // different.
        if (a == null || b == null) return false;
        var differ = 0;
        // Pixels are compared by index, which relies on both masks having the same size; both are
        // requested at CheckPx. Only the ink or no-ink decision at 128 counts, not the exact
        // shade.
        for (var i = 0; i < a.Coverage.Length; i++)
            if (a.Coverage[i] >= 128 != b.Coverage[i] >= 128) differ++;
        // Allows one pixel in 2000 to differ: 80 for a mask of 400 by 400.
        return differ <= a.Coverage.Length / 2000;
    }

    private static float Vector2Distance(TracingPoint a, TracingPoint b) => MathF.Sqrt((a.x - b.x) * (a.x - b.x) + (a.y - b.y) * (a.y - b.y));
}
