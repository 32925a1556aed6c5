/*
 * Checks the pictures Shapes draws by reading their texture pixels, and its cache by comparing
 * references: Same means a reused object, NotSame a separate one.
 */
using Quillora.Engine;

namespace Quillora.Tests.Art;

public class ShapesTests
{
    [Fact]
    public void HillsTileWithoutASeam()
    {
        var t = Shapes.Hills(640, 200).Texture;
        // The last column must continue into the first one: the hill line at both edges is at the same height.
        int Crest(int x)
        {
            // Scans down from row 0 for the first pixel whose alpha, the high byte, is over 128; a
            // bare column gives Height.
            for (var y = 0; y < t.Height; y++) if (t.Pixels[y * t.Width + x] >> 24 > 128) return y;
            return t.Height;
        }
        Assert.InRange(Math.Abs(Crest(0) - Crest(t.Width - 1)), 0, 1);
        // Two bare columns would both give Height and pass the check above, so ink is required
        // too.
        Assert.True(Crest(0) < t.Height);
    }

    [Fact]
    public void ShapesAreCachedPerColourAndSize()
    {
        var red = Shapes.Balloon(Palette.Tomato, 200);
        Assert.Same(red, Shapes.Balloon(Palette.Tomato, 200));
        Assert.NotSame(red, Shapes.Balloon(Palette.Sky, 200));
        Assert.NotSame(red, Shapes.Balloon(Palette.Tomato, 100));
        Assert.NotSame(Shapes.Star(true), Shapes.Star(false));
        Assert.NotSame(Shapes.RoundButton(ButtonIcon.Next, Palette.Leaf), Shapes.RoundButton(ButtonIcon.Previous, Palette.Leaf));
    }

    [Fact]
    public void BalloonIsTintedByItsColour()
    {
        var t = Shapes.Balloon(Palette.Tomato, 200).Texture;
        var c = t.GetPixel(t.Width / 2 + 10, t.Height / 3);
        Assert.True(c.R > c.G + 0.3f && c.R > c.B + 0.3f, c.ToString());
    }
}
