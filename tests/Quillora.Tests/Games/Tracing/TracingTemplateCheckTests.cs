using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Tracing;

public class TracingTemplateCheckTests
{
    // Letters are drawn through the calling thread's runtime: start from a fresh one with the shipped content, not
    // whatever an earlier test on this thread left behind.
    public TracingTemplateCheckTests() => new Runtime().MakeCurrent();

    /// <summary>
    /// The counts are exact, so adding or removing a template means updating them. Arabic has 2
    /// templates of its own and takes 48 from Farsi, 50 in all.
    /// </summary>
    [Theory]
    [InlineData(Language.FARSI, 57, 0)]
    [InlineData(Language.ARABIC, 2, 48)]
    [InlineData(Language.ENGLISH, 52, 0)]
    public void EveryEditionHasSoundTemplatesForEveryLetterAndForm(Language language, int own, int fromFarsi)
    {
        var result = TracingTemplateChecker.CheckEdition(TestContent.Root, TestContent.Load(language));
        // Problems come at two levels, those of the edition and those of single templates, and
        // both must be empty.
        var problems = result.Problems.Concat(result.Templates.SelectMany(t => t.Problems)).ToList();
        Assert.True(problems.Count == 0, result.Summary + "\n" + string.Join("\n", problems));
        Assert.Equal((own, fromFarsi), (result.OwnTemplates, result.FallbackTemplates));
        Assert.All(result.Templates, t => Assert.True(t.Points <= TracingTemplate.MaxSlots && t.Points > 0, t.Path));
    }

    /// <summary>
    /// A word-initial letter is drawn with its joining stroke on the side where the next letter joins (the left), and its
    /// template writes it as a teacher does: the body's stroke runs on into the joining stroke without a lift, leftwards
    /// and level to its end, and every bar or dot comes after; no later stroke lies on the joining stroke.
    /// </summary>
    [Theory]
    [InlineData("Letters/FARSI/Beginning/LetterBeBeginning")]
    [InlineData("Letters/FARSI/Beginning/LetterHaBeginning")]
    [InlineData("Letters/FARSI/Beginning/LetterSinBeginning")]
    [InlineData("Letters/FARSI/Beginning/LetterTaBeginning")]
    [InlineData("Letters/FARSI/Beginning/LetterLamBeginning")]
    [InlineData("Letters/FARSI/Beginning/LetterKafBeginning")]
    [InlineData("Letters/FARSI/Beginning/LetterMimBeginning")]
    [InlineData("Letters/FARSI/Beginning/LetterHeBeginning")]
    [InlineData("Letters/FARSI/Beginning/LetterYeBeginning")]
    public void AWordInitialLetterRunsOnIntoItsJoiningStroke(string path)
    {
        var t = TracingFixture.Real(path);
        Assert.EndsWith(GlyphPictures.Joiner.ToString(), t.PictureText);
        var j = LetterPictures.JoiningStrokeBounds(t.box, t.PictureText)!.Value;
        var pen = j.Top - j.Bottom;
        bool OnJoin(TracingPoint p) => p.x <= j.Right && p.y >= j.Bottom - pen && p.y <= j.Top + pen;
        var strokes = t.Strokes();
        var body = strokes[0];
        Assert.True(body.Count >= 4, path + ": the body is drawn");
        Assert.Contains(body, p => !OnJoin(p));
        // The body's last points are the joining stroke, to its far end.
        var tail = body.Skip(body.FindLastIndex(p => !OnJoin(p)) + 1).ToList();
        Assert.True(tail.Count >= 2, path + ": the body runs on into the joining stroke");
        Assert.True(tail[^1].x < j.Left + pen * 1.5f, path + ": the joining stroke is traced to its end");
        for (var i = 1; i < tail.Count; i++) Assert.True(tail[i].x < tail[i - 1].x, path + ": the joining stroke goes leftwards, as the pen does");
        Assert.True(tail.Max(p => p.y) - tail.Min(p => p.y) < 0.02f, path + ": the joining stroke is level");
        Assert.All(strokes.Skip(1), s => Assert.DoesNotContain(s, p => OnJoin(p) && p.x < j.Right - pen));
        Assert.Empty(TracingTemplateChecker.Check(t, path).Problems);
    }

    /// <summary>Strokes written out of a teacher's order, each of which the check must refuse.</summary>
    [Theory]
    [InlineData("Letters/FARSI/Beginning/LetterBeBeginning", "lift", "joining stroke stands alone")]
    [InlineData("Letters/FARSI/Beginning/LetterLamBeginning", "lift", "joining stroke stands alone")]
    [InlineData("Letters/FARSI/Beginning/LetterKafBeginning", "bar-first", "not with the body")]
    [InlineData("Letters/FARSI/Beginning/LetterBeBeginning", "short", "not traced to its end")]
    [InlineData("Letters/FARSI/Isolated/LetterZaIsolated", "dot-first", "drawn after a dot")]
    [InlineData("Letters/FARSI/Beginning/LetterNoonBeginning", "dot-first", "drawn after a dot")]
    public void StrokesOutOfOrderAreRefused(string path, string fault, string expected)
    {
        var t = TracingFixture.Real(path);
        var strokes = t.Strokes();
        var j = LetterPictures.JoiningStrokeBounds(t.box, t.PictureText);
        switch (fault)
        {
            case "lift":
                // A lift where the body meets the joining stroke.
                strokes[0].First(p => p.x <= j!.Value.Right && p.y < j.Value.Top).type = TracingPointType.EDGE;
                break;
            case "short":
                foreach (var p in strokes[0].Where(p => p.x < j!.Value.Right - 0.02f)) t.points.Remove(p);
                t.points[^1].gradientThreshold = 1f;
                break;
            case "bar-first":
            case "dot-first":
                // The last stroke (the bar, or a dot) is moved to the front.
                Renumber(t, [strokes[^1], .. strokes.Take(strokes.Count - 1)]);
                break;
        }
        var found = TracingTemplateChecker.Check(t, "planted");
        Assert.Contains(found.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    private static void Renumber(TracingTemplate t, List<List<TracingPoint>> strokes)
    {
        var slot = 0;
        var ordered = strokes.SelectMany(s => s).ToList();
        foreach (var p in ordered) p.slot = (slot++).ToString(System.Globalization.CultureInfo.InvariantCulture);
        t.points = ordered;
    }

    [Fact]
    public void TheTestTemplateIsASmallTextureLetter()
    {
        const string path = "Letters/TEST/Isolated/LetterTestIsolated";
        var t = TracingTemplate.Load(TestContent.Root, path, out var error);
        // Passing the load error as the message shows why loading failed, before the lines below
        // use the template.
        Assert.True(t != null, error);
        Assert.Equal(TracingType.TEXTURE, t!.tracingType);
        Assert.All(t.Chain(), p => Assert.False(string.IsNullOrEmpty(p.texture)));
        Assert.Equal(2, t.Strokes().Count);
        Assert.Empty(TracingTemplateChecker.Check(t, path).Problems);
    }

    /// <summary>Faults planted in a real template, each of which the check must name.</summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "off-ink", "off the ink" },
        { "gap", "touch diameters apart" },
        { "head", "head of the chain is not an EDGE point" },
        { "falling", "does not rise" },
        { "last", "last point's gradientThreshold is not 1" },
        { "tiny", "touch circles cover" },
        { "empty", "no head" },
        { "box", "unknown box" },
    };

    /// <summary>
    /// Each case loads its own template, plants one fault and looks for the matching message. A
    /// fault may raise other problems as well, since only one has to contain the expected text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void PlantedFaultsAreFound(string fault, string expected)
    {
        var t = TracingTemplate.Load(TestContent.Root, "Letters/FARSI/Isolated/LetterBeIsolated", out _)!;
        // The edits reach the checker only because these are the same point objects that the
        // template holds. The cases below index up to 5, so the first stroke needs at least six
        // points.
        var body = t.Strokes()[0];
        switch (fault)
        {
            case "off-ink": body[5].y += 0.2f; break;
            // Removing three neighbours in a row opens a gap too wide for the touch circles on
            // either side.
            case "gap": t.points.Remove(body[3]); t.points.Remove(body[4]); t.points.Remove(body[5]); break;
            case "head": body[0].type = TracingPointType.INTERNAL; break;
            // Copying the value from two points back puts this one below its predecessor: 0.3,
            // 0.4, 0.5 becomes 0.3, 0.4, 0.3.
            case "falling": body[4].gradientThreshold = body[2].gradientThreshold; break;
            case "last": t.points[^1].gradientThreshold = 0.9f; break;
            case "tiny": foreach (var p in t.points) p.radius = 0.01f; break;
            case "empty": t.points.Clear(); break;
            case "box": t.box = "klingon"; break;
        }
        var found = TracingTemplateChecker.Check(t, "planted");
        Assert.Contains(found.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingTemplateAndAWrongFallBackAreReported()
    {
        // A copy of the content folder holding only the catalogs, fonts and a few templates.
        using var owned = new OwnedFolder("quillora-tracing-");
        var root = owned.Path;
        CopyDirectory(Path.Combine(TestContent.Root, "editions"), Path.Combine(root, "editions"));
        CopyDirectory(Path.Combine(TestContent.Root, "fonts"), Path.Combine(root, "fonts"));
        CopyDirectory(Path.Combine(TestContent.Root, "Letters", "FARSI"), Path.Combine(root, "Letters", "FARSI"));
        // Arabic's own kaf is gone, so it would fall back to the Farsi keheh, which is another glyph.
        var result = TracingTemplateChecker.CheckEdition(root, TestContent.Load(Language.ARABIC));
        var all = result.Problems.Concat(result.Templates.SelectMany(t => t.Problems)).ToList();
        Assert.Contains(all, p => p.Contains("LetterKafIsolated", StringComparison.Ordinal) && p.Contains("glyph differs", StringComparison.Ordinal));
        Assert.Contains(all, p => p.Contains("LetterYeIsolated", StringComparison.Ordinal) && p.Contains("glyph differs", StringComparison.Ordinal));
        File.Delete(Path.Combine(root, "Letters", "FARSI", "Isolated", "LetterBeIsolated.json"));
        var farsi = TracingTemplateChecker.CheckEdition(root, TestContent.Load(Language.FARSI));
        Assert.Contains(farsi.Problems, p => p.StartsWith("BE ISOLATED: no template", StringComparison.Ordinal));
        Assert.EndsWith("problems", farsi.Summary, StringComparison.Ordinal);
    }

    [Fact]
    public void CoverageCountsInkInsideAnyCircle()
    {
        var mask = LetterPictures.GetTracingMask("farsi", "ا", TracingTemplateChecker.CheckPx)!;
        // A tiny circle in the corner touches no ink, which gives the lower end of the range.
        Assert.Equal(0f, TracingTemplateChecker.Coverage(mask, [new TracingPoint { x = 0.05f, y = 0.05f, radius = 0.02f }]));
        // From the centre, the corners of the box are about 0.71 away, so a radius of 1 takes in
        // all the ink.
        Assert.Equal(1f, TracingTemplateChecker.Coverage(mask, [new TracingPoint { x = 0.5f, y = 0.5f, radius = 1f }]));
    }

    /// <summary>
    /// Copies the files of one level, then calls itself for each subfolder. CreateDirectory also
    /// makes missing parents, so Letters/FARSI needs no earlier step. File.Copy does not overwrite
    /// here, so a file already at the target makes it throw.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
