using System.Numerics;
using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

public class InkCropTests
{
    private static Texture With(int w, int h, params (int X, int Y, uint Pixel)[] ink)
    {
        var t = new Texture("t", w, h);
        foreach (var (x, y, p) in ink) t.Pixels[y * w + x] = p;
        return t;
    }

    public static TheoryData<string, Texture, RectInt> Bounds => new()
    {
        { "nothing drawn yet", With(8, 8), default },
        { "one pixel, a margin of one around it", With(8, 8, (3, 4, 0xFF0000FF)), new RectInt(2, 3, 3, 3) },
        { "the margin stops at the edges", With(8, 8, (0, 0, 0x80000080), (7, 7, 0xFF00FF00)), new RectInt(0, 0, 8, 8) },
        // Premultiplied: colour with no alpha still adds light, so it counts as ink.
        { "additive colour without alpha", With(8, 8, (5, 1, 0x00000010)), new RectInt(4, 0, 3, 3) },
        { "ink on two rows, far apart", With(10, 6, (1, 1, 0xFF000000), (8, 4, 0xFF000000)), new RectInt(0, 0, 10, 6) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Ink_bounds_hold_every_visible_pixel(string label, Texture t, RectInt expected)
    {
        Assert.True(expected == TextureInk.InkBounds(t), label);
    }

    [Fact]
    public void Ink_bounds_and_opacity_follow_the_pixels_when_they_change()
    {
        var t = Texture.Solid("s", 4, 4, Color.White);
        Assert.True(TextureInk.IsOpaque(t));
        Assert.Equal(new RectInt(0, 0, 4, 4), TextureInk.InkBounds(t));
        Array.Clear(t.Pixels);
        t.Pixels[5] = 0x80808080;
        t.MarkChanged();
        Assert.False(TextureInk.IsOpaque(t));
        Assert.Equal(new RectInt(0, 0, 3, 3), TextureInk.InkBounds(t));
    }

    [Fact]
    public void A_cropped_source_keeps_the_picture_in_place_and_an_empty_one_is_not_drawn()
    {
        // Pivot at the centre of a 100×100 source whose ink sits in 40..59 × 10..29.
        Assert.True(TextureInk.CropToInk(new RectInt(0, 0, 100, 100), new Vector2(50, 50), new RectInt(40, 10, 20, 20), out var crop, out var origin));
        Assert.Equal(new RectInt(40, 10, 20, 20), crop);
        // The pivot is the same texel: 50 - 40 across, 50 - 10 down.
        Assert.Equal(new Vector2(10, 40), origin);

        // An atlas region beside the ink, and a texture with no ink at all.
        Assert.False(TextureInk.CropToInk(new RectInt(60, 0, 40, 40), Vector2.Zero, new RectInt(40, 10, 20, 20), out _, out _));
        Assert.False(TextureInk.CropToInk(new RectInt(0, 0, 100, 100), Vector2.Zero, default, out _, out _));

        // Ink wider than the region: the region stays as it was.
        Assert.True(TextureInk.CropToInk(new RectInt(10, 10, 30, 30), new Vector2(15, 15), new RectInt(0, 0, 100, 100), out crop, out origin));
        Assert.Equal((new RectInt(10, 10, 30, 30), new Vector2(15, 15)), (crop, origin));
    }
}
