/*
 * Checks the texture that orders a letter's ink for the reveal against a slow reference, which
 * measures each inked pixel against each segment of the chain. ScanAllSegments builds the
 * reference; the theory compares it with the full texture, then with the cropped sprite, and last
 * checks the sprite's pivot. Pixels must be equal exactly, so a change of rounding or tie handling
 * on one side alone can fail the test.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Tracing;

public class TracingRevealTests
{
    /// <summary>Every ink pixel against every segment, the plain way: the reveal must give the same order pixel for pixel.</summary>
    private static uint[] ScanAllSegments(GlyphMask mask, IReadOnlyList<TracingPoint> chain)
    {
        var w = mask.Width;
        var segs = new List<(Vector2 A, Vector2 B, float Ga, float Gb)>();
        for (var i = 0; i < chain.Count; i++)
        {
            var p = chain[i];
            var a = LetterBox.ToPixels(p.Position, w);
            // An EDGE point starts a new stroke, so no segment may bridge the gap to it.
            var next = i + 1 < chain.Count && chain[i + 1].type != TracingPointType.EDGE;
            // A stroke of one point, such as a dot, becomes a segment of zero length. The last
            // point of a longer stroke adds nothing, as it already ends the segment before it.
            if (next) segs.Add((a, LetterBox.ToPixels(chain[i + 1].Position, w), p.gradientThreshold, chain[i + 1].gradientThreshold));
            else if (p.type == TracingPointType.EDGE || i == 0) segs.Add((a, a, p.gradientThreshold, p.gradientThreshold));
        }
        var px = new uint[w * mask.Height];
        for (var i = 0; i < px.Length; i++)
        {
            if (mask.Coverage[i] < TracingReveal.MinCoverage) continue;
            var at = new Vector2(i % w + 0.5f, i / w + 0.5f);
            var best = float.MaxValue;
            var order = 0f;
            foreach (var s in segs)
            {
                var ab = s.B - s.A;
                var len2 = ab.LengthSquared();
                // Share of the way along the segment nearest to the pixel, with zero length
                // guarded against division by zero. From (0, 0) to (10, 0), a pixel at (4, 3)
                // gives t = 0.4 and a squared distance of 9.
                var t = len2 <= 0 ? 0f : Math.Clamp(Vector2.Dot(at - s.A, ab) / len2, 0f, 1f);
                var d = Vector2.DistanceSquared(at, s.A + ab * t);
                // On a tie the earlier segment wins, which decides the order where strokes cross.
                if (d >= best) continue;
                best = d;
                order = s.Ga + (s.Gb - s.Ga) * t;
            }
            // The floor of 1 keeps inked pixels apart from skipped ones, which stay 0.
            var v = (uint)Math.Clamp(SpriteComposer.ThresholdLevel(order), 1, 255);
            var c = (uint)mask.Coverage[i];
            // Coverage fills the three low bytes and the order the top one: coverage 255 with
            // level 16 gives 0x10FFFFFF.
            px[i] = c | c << 8 | c << 16 | v << 24;
        }
        return px;
    }

    [Theory]
    [InlineData("Letters/FARSI/Isolated/LetterBeIsolated")]
    [InlineData("Letters/FARSI/Beginning/LetterGafBeginning")]
    [InlineData("Letters/FARSI/Isolated/LetterShinIsolated")]
    [InlineData("Letters/ENGLISH/Isolated/LetterAIsolated")]
    public void TheRevealOrderOfRealLettersMatchesAScanOfEverySegment(string path)
    {
        var t = TracingFixture.Real(path);
        var mask = LetterPictures.GetTracingMask(t.box, t.PictureText, TracingLetterFactory.BoxPx)!;
        var chain = t.Chain();

        var fast = TracingReveal.BuildTexture(mask, chain, "check").Pixels;
        var plain = ScanAllSegments(mask, chain);

        var differ = 0;
        for (var i = 0; i < plain.Length; i++)
            if (fast[i] != plain[i]) differ++;
        Assert.Equal(0, differ);

        // The sprite the letter uses holds only the part of the box with ink, pixel for pixel the same, and nothing
        // of the reveal lies outside it.
        var sprite = TracingReveal.Build(mask, chain);
        var crop = TracingReveal.InkBounds(mask);
        var cut = sprite.Texture.Pixels;
        Assert.Equal((crop.Width, crop.Height), (sprite.Texture.Width, sprite.Texture.Height));
        var w = mask.Width;
        var outside = 0;
        differ = 0;
        for (var i = 0; i < plain.Length; i++)
        {
            // Box position seen from the crop's corner: with crop.X at 10, column 12 becomes 2,
            // and column 8 becomes -2, which is outside.
            int x = i % w - crop.X, y = i / w - crop.Y;
            if (x >= 0 && y >= 0 && x < crop.Width && y < crop.Height) { if (cut[y * crop.Width + x] != plain[i]) differ++; }
            else if (plain[i] != 0) outside++;
        }
        Assert.Equal((0, 0), (differ, outside));
        // The pivot's Y runs against the row order, hence the 1 minus. The pivot must land on the
        // centre of the box: for a box of 100 with a crop 40 wide starting at 20, that is pixel
        // 30, a pivot X of 0.75.
        var origin = new Vector2(sprite.Pivot.X * crop.Width, (1f - sprite.Pivot.Y) * crop.Height);
        Assert.True(Vector2.Distance(new Vector2(0.5f * w - crop.X, 0.5f * w - crop.Y), origin) < 0.01f, $"pivot {origin}");
    }
}
