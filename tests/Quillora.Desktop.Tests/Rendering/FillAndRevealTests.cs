/*
 * Covers the pictures that depend on an amount: filled images, threshold reveals and masked fills.
 * A horizontal fill only crops the quad, while a partial radial fill and the material effects draw
 * a composed texture, which the tests read back pixel by pixel. Composing is the costly step, so
 * the composition counters and texture versions pin when it may happen: on a new visible level,
 * not on every collect. The last test covers the Material values that drive the effects.
 */
using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

public class FillAndRevealTests
{
    /// <summary>
    /// A quarter of the 100 texture pixels is 25; from the right they start at 100 - 25 = 75.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, 0, 25)]   // from the left: the left quarter
    [InlineData(1, 0.25f, 75, 25)]  // from the right: the right quarter
    [InlineData(0, 1f, 0, 100)]
    public void Horizontal_fill_crops_the_quad_and_its_source(int origin, float amount, int srcX, int srcW)
    {
        var f = new Fixture();
        var img = f.UI<Image>("Bar", new(0.5f, 0.5f), Vector2.Zero, new(200, 20));
        img.sprite = Fixture.SolidSprite(100, 10, Color.White);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        f.Host.Step();
        var it = Assert.Single(f.Collect());
        Assert.Equal((srcX, srcW), (it.Source.X, it.Source.Width));
        // 200 / 100, the same for every amount: the bar is cropped, not squeezed.
        Assert.Equal(2f, it.Scale.X, 4);
        // The drawn quad stays inside the rectangle: left edge -100 from the left, right edge 100 from the right.
        var left = it.Position.X - it.Origin.X * it.Scale.X;
        // For a quarter from the right the left edge is 100 - 200 × 0.25 = 50, so the quad covers
        // 50 to 100.
        Assert.Equal(origin == 0 ? -100f : 100f - 200f * amount, left, 3);
    }

    [Theory]
    [InlineData(2, true, "TR")]   // from the top, clockwise: the top-right quarter
    [InlineData(2, false, "TL")]  // from the top, counter-clockwise
    [InlineData(0, true, "BL")]   // from the bottom, clockwise
    [InlineData(1, false, "TR")]  // from the right, counter-clockwise
    public void Radial_fill_shows_the_quarter_the_origin_and_turn_give(int origin, bool clockwise, string visible)
    {
        var f = new Fixture();
        var img = f.UI<Image>("Dial", new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        img.sprite = Fixture.SolidSprite(100, 100, Color.Red);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = 0.25f;
        f.Host.Step();
        // The cut is in the composed texture's pixels, not in the quad, so it has to be read
        // there.
        var tex = Assert.Single(f.Collect()).Texture;
        // One sample well inside each quarter, away from the cut lines. Row 0 is the top of the
        // picture, so a small Y means top.
        var quarters = new Dictionary<string, (int X, int Y)> { ["TL"] = (20, 20), ["TR"] = (80, 20), ["BL"] = (20, 80), ["BR"] = (80, 80) };
        foreach (var (q, (x, y)) in quarters)
            Assert.True((tex.GetPixel(x, y).A > 0) == (q == visible), $"quarter {q}");
    }

    [Fact]
    public void Radial_mask_is_recomposed_only_when_the_visible_step_changes()
    {
        var f = new Fixture();
        var img = f.UI<Image>("Dial", new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
        img.sprite = Fixture.SolidSprite(64, 64, Color.White);
        img.type = ImageType.Filled;
        img.fillAmount = 0.5f;
        f.Host.Step();
        f.Collect();
        f.Collect();
        // A fifth of a step is too little to see, so the mask already made must be used again.
        img.fillAmount = 0.5f - 0.2f / Image.RadialSteps; // the same step
        f.Collect();
        // Three collects have run by now, and only the first composed.
        Assert.Equal(1, img.RadialCompositions);
        img.fillAmount = 0.6f;
        var version = f.Collect()[0].Texture.Version;
        Assert.Equal(2, img.RadialCompositions);
        // An equal Version shows that collecting again at 0.6 did not write the texture a second
        // time.
        Assert.Equal(version, f.Collect()[0].Texture.Version);
        img.fillAmount = 0f;
        // An empty fill yields no item at all, rather than a fully transparent one.
        Assert.Empty(f.Collect());
    }

    [Fact]
    public void A_full_radial_fill_draws_its_own_picture_and_keeps_its_pixels_for_the_mask_to_come()
    {
        // A countdown ring is drawn full for seconds before it drains: its mask is made then, and the picture's
        // pixels must stay on the CPU, or the first drained frame would read them back from the GPU.
        var f = new Fixture();
        // fillAmount is left at its default, which is full, so no mask is needed yet.
        var img = f.UI<Image>("Dial", new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
        img.sprite = Fixture.SolidSprite(64, 64, Color.White);
        img.type = ImageType.Filled;
        f.Host.Step();
        // The very same texture object, not an equal copy: a full ring costs no composition.
        Assert.Same(img.sprite.Texture, Assert.Single(f.Collect()).Texture);
        Assert.True(img.sprite.Texture.KeepPixels);
        Assert.Equal(0, img.RadialCompositions);
        img.fillAmount = 0.5f;
        var mask = Assert.Single(f.Collect()).Texture;
        // The mask goes into a texture of its own; the sprite's pixels may be shared with other
        // users and stay as they are.
        Assert.NotSame(img.sprite.Texture, mask);
        Assert.Equal(1, img.RadialCompositions);
    }

    /// <summary>Four pixels whose alpha holds the stroke order: not part of the letter, early, middle, last.</summary>
    // Orders in alpha; the red channel is the edge's strength, full here.
    private static Sprite OrderStrip() => new(new Texture("order", 4, 1, [0u, 64u << 24 | 0xFFFFFFu, 128u << 24 | 0xFFFFFFu, 255u << 24 | 0xFFFFFFu]));

    /// <summary>
    /// The orders are 64, 128 and 255 out of 255, and an equal threshold already shows the pixel.
    /// 0.2 is 51, below the first; 0.5 is 127.5, just short of the second. The pixel with order 0
    /// stays hidden even at threshold 0, since it is not part of the letter.
    /// </summary>
    [Theory]
    [InlineData(0f, "....")]
    [InlineData(0.2f, "....")]
    [InlineData(64 / 255f, ".#..")]
    [InlineData(0.5f, ".#..")]
    [InlineData(128 / 255f, ".##.")]
    [InlineData(1f, ".###")]
    public void Threshold_reveal_shows_exactly_the_pixels_at_or_below_the_threshold(float threshold, string expected)
    {
        var f = new Fixture();
        var r = f.World<SpriteRenderer>("Reveal", Vector2.Zero);
        r.sprite = OrderStrip();
        r.sharedMaterial = new Material("reveal", MaterialShader.ThresholdReveal) { color = new Color(0, 0, 1) };
        // Reading material gives the renderer its own instance, so the threshold is set there and
        // not on sharedMaterial.
        r.material!.SetFloat(Material.ThresholdProperty, threshold);
        f.Host.Step();
        var tex = Assert.Single(f.Collect()).Texture;
        // A pixel that is visible in any colour but the material's becomes '?', so a wrong tint
        // fails too.
        var shown = string.Concat(Enumerable.Range(0, 4).Select(x => tex.GetPixel(x, 0) == new Color(0, 0, 1) ? '#' : tex.GetPixel(x, 0).A == 0 ? '.' : '?'));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Reveal_takes_its_colours_from_the_fill_texture_and_recomposes_only_on_a_new_level()
    {
        var f = new Fixture();
        // The packed pixel values are taken from solid textures, so the test does not depend on
        // how a colour is packed.
        var fill = new Texture("fill", 2, 1, [Texture.Solid("r", 1, 1, Color.Red).Pixels[0], Texture.Solid("g", 1, 1, Color.Green).Pixels[0]]);
        var shared = new Material("reveal", MaterialShader.ThresholdReveal, fill);
        var a = f.World<SpriteRenderer>("A", Vector2.Zero);
        var b = f.World<SpriteRenderer>("B", Vector2.Zero);
        a.sprite = b.sprite = OrderStrip();
        a.sharedMaterial = b.sharedMaterial = shared;
        // Only A gets a threshold; B stays on the shared material, where the property is unset and
        // reads as 0.
        a.material!.SetFloat(Material.ThresholdProperty, 1f);
        f.Host.Step();
        var items = f.Collect();
        var texA = items[0].Texture;
        // Each fill pixel stretches over two sprite pixels.
        Assert.Equal([Color.Clear, Color.Red, Color.Green, Color.Green], Enumerable.Range(0, 4).Select(x => texA.GetPixel(x, 0)).ToArray());
        // The other renderer's shared material was not touched by A's own instance: nothing of B shows.
        Assert.All(Enumerable.Range(0, 4), x => Assert.Equal(0f, items[1].Texture.GetPixel(x, 0).A));
        a.material.SetFloat(Material.ThresholdProperty, 1.5f); // clamped to the same level
        f.Collect();
        // Still the one composition from the first collect: the property changed, the level did
        // not.
        Assert.Equal(1, a.Composer!.Compositions);
        // 0.3 is 76.5 out of 255, a different level from full, so this one must compose again.
        a.material.SetFloat(Material.ThresholdProperty, 0.3f);
        f.Collect();
        Assert.Equal(2, a.Composer.Compositions);
    }

    [Fact]
    public void Masked_fill_keeps_the_sprite_edge_and_takes_the_material_colour()
    {
        var f = new Fixture();
        var r = f.World<SpriteRenderer>("Letter", Vector2.Zero);
        // One opaque pixel and one at half alpha, standing for the inside and the soft edge of a
        // letter.
        r.sprite = new Sprite(new Texture("shape", 2, 1, [Texture.Solid("w", 1, 1, Color.White).Pixels[0], Texture.Solid("h", 1, 1, new Color(1, 1, 1, 0.5f)).Pixels[0]]));
        r.material = new Material("fill", MaterialShader.MaskedFill) { color = Color.Green };
        f.Host.Step();
        var tex = Assert.Single(f.Collect()).Texture;
        Assert.Equal(Color.Green, tex.GetPixel(0, 0));
        // The edge keeps the sprite's alpha, while its colour comes from the material. The
        // tolerances allow for 8-bit channels.
        Assert.Equal(0.5f, tex.GetPixel(1, 0).A, 2);
        Assert.Equal(1f, tex.GetPixel(1, 0).G, 1);
    }

    [Fact]
    public void Material_properties_read_back_and_default_to_zero()
    {
        var m = new Material("m");
        Assert.False(m.HasProperty("_Threshold"));
        // Reading a property that was not set gives 0 and does not throw.
        Assert.Equal(0f, m.GetFloat("_Threshold"));
        m.SetFloat("_Threshold", 0.4f);
        var v = m.Version;
        // Setting an equal value must leave Version alone, so that a write without effect does not
        // look like a change.
        m.SetFloat("_Threshold", 0.4f);
        Assert.Equal((true, 0.4f, v), (m.HasProperty("_Threshold"), m.GetFloat("_Threshold"), m.Version));
        // The copy has its own values: raising its threshold to 0.9 leaves the source at 0.4.
        var copy = new Material(m);
        copy.SetFloat("_Threshold", 0.9f);
        Assert.Equal(0.4f, m.GetFloat("_Threshold"));
    }
}
