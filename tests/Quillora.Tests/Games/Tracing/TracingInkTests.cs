using System.Numerics;
using Quillora.Games.Tracing;
using Quillora.Tests.Core;
using Xunit.Abstractions;

namespace Quillora.Tests.Games.Tracing;

public class TracingInkTests(ITestOutputHelper output)
{
    [Fact]
    public void Measure()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(TestContent.Root, "Letters"), "*.json", SearchOption.AllDirectories).Order())
        {
            var rel = Path.GetRelativePath(TestContent.Root, file).Replace('\\', '/')[..^5];
            if (rel.Contains("/TEST/")) continue;
            var t = TracingFixture.Real(rel);
            var ink = TracingInk.Get(t.box, t.PictureText, TracingLetterFactory.BoxPx)!;
            var pts = t.Chain().Select(p => LetterBox.ToPixels(p.Position, TracingLetterFactory.BoxPx)).ToList();
            var w = ink.StrokeWidth(pts, 0);
            var h = LetterPictures.MeasureTracing(t.box, t.PictureText, TracingLetterFactory.BoxPx)!.Ink.Height;
            var rad = t.Chain().Average(p => p.radius) * TracingLetterFactory.BoxPx;
            output.WriteLine($"{rel} w={w:0} h={h:0} w/h={w / h:0.000} r/w={rad / w:0.00} pts={pts.Count}");
        }
    }
}
