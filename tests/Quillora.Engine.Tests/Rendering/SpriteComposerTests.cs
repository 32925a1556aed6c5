using Quillora.Engine;

namespace Quillora.Engine.Tests.Rendering;

public class SpriteComposerTests
{
    /// <summary>
    /// A reveal that steps its threshold (forward as points complete, back on a retry) rewrites only the pixels whose
    /// level it crosses; the picture must still equal one composed from scratch at every step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteppedRevealMatchesAFreshComposition(bool withFill)
    {
        var rnd = new Random(5);
        // The sprite is a region inside a larger sheet, so offsets into the source are exercised.
        var sheet = new Texture("sheet", 40, 30);
        for (var i = 0; i < sheet.Pixels.Length; i++)
            sheet.Pixels[i] = rnd.Next(4) == 0 ? 0u : (uint)rnd.Next(1, 256) << 24 | 0x00FFFFFF;
        var sprite = new Sprite(sheet, new RectInt(3, 5, 29, 17));
        var fill = new Texture("fill", 7, 5);
        for (var i = 0; i < fill.Pixels.Length; i++) fill.Pixels[i] = (uint)rnd.Next() | 0xFF000000;
        var material = new Material("reveal", MaterialShader.ThresholdReveal, withFill ? fill : null) { color = new Color(0.9f, 0.6f, 0.3f, 0.8f) };

        var stepped = new SpriteComposer();
        foreach (var threshold in new[] { 0f, 0.1f, 0.45f, 0.46f, 0.3f, 1f, 0f, 0.7f })
        {
            material.SetFloat(Material.ThresholdProperty, threshold);
            var got = stepped.Compose(sprite, material).Pixels;
            var expected = new SpriteComposer().Compose(sprite, material).Pixels;
            Assert.Equal(expected, got);
        }
    }

    /// <summary>
    /// A picture cut to its ink keeps the fill where the whole picture had it: the fill spans the sprite's frame,
    /// so the cut composes to exactly the matching part of the uncut composition.
    /// </summary>
    [Theory]
    [InlineData(MaterialShader.ThresholdReveal)]
    [InlineData(MaterialShader.MaskedFill)]
    public void ACutPictureComposesAsThatPartOfTheWholeOne(MaterialShader shader)
    {
        var rnd = new Random(3);
        var whole = new Texture("whole", 50, 40);
        for (var y = 12; y < 31; y++)
            for (var x = 7; x < 29; x++)
                whole.Pixels[y * 50 + x] = rnd.Next(4) == 0 ? 0u : (uint)rnd.Next(1, 256) << 24 | 0x00FFFFFF;
        var cut = new Texture("cut", 22, 19);
        for (var y = 0; y < 19; y++)
            for (var x = 0; x < 22; x++) cut.Pixels[y * 22 + x] = whole.Pixels[(y + 12) * 50 + x + 7];
        var fill = new Texture("fill", 13, 9);
        for (var i = 0; i < fill.Pixels.Length; i++) fill.Pixels[i] = (uint)rnd.Next() | 0xFF000000;
        var material = new Material("m", shader, fill) { color = Color.White };
        material.SetFloat(Material.ThresholdProperty, 0.6f);

        var full = new SpriteComposer().Compose(new Sprite(whole), material).Pixels;
        var part = new SpriteComposer().Compose(new Sprite(cut) { Frame = new RectInt(-7, -12, 50, 40) }, material).Pixels;

        for (var y = 0; y < 19; y++)
            for (var x = 0; x < 22; x++) Assert.Equal(full[(y + 12) * 50 + x + 7], part[y * 22 + x]);
    }

    /// <summary>
    /// A released picture goes to the next composer of the same size (no fresh buffer per letter) and is wholly
    /// redrawn there: nothing of the previous letter shows through.
    /// </summary>
    [Fact]
    public void AReleasedPictureIsReusedAtTheSameSizeAndFullyRedrawn()
    {
        var rnd = new Random(9);
        Sprite Letter(string name)
        {
            var t = new Texture(name, 23, 19);
            for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = rnd.Next(3) == 0 ? 0u : (uint)rnd.Next(1, 256) << 24 | 0x00FFFFFF;
            return new Sprite(t, new RectInt(0, 0, 23, 19));
        }
        var material = new Material("reveal", MaterialShader.ThresholdReveal, null) { color = Color.White };
        material.SetFloat(Material.ThresholdProperty, 0.8f);
        var first = new SpriteComposer();
        var old = first.Compose(Letter("a"), material);
        first.Release();

        var next = Letter("b");
        material.SetFloat(Material.ThresholdProperty, 0.4f);
        var reused = new SpriteComposer().Compose(next, material);

        Assert.Same(old, reused);
        Assert.Equal(new SpriteComposer().Compose(next, material).Pixels, reused.Pixels);
    }

    /// <summary>
    /// Pictures reserved ahead (by a worker, for a letter about to show) are what its composers draw into: the reveal
    /// takes the one with the level index, and neither its first composition nor its steps allocate.
    /// </summary>
    [Fact]
    public void AReservedPictureIsTakenByTheFirstComposerOfItsSizeAndNothingIsAllocated()
    {
        var rnd = new Random(4);
        var t = new Texture("letter", 37, 29);
        for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = rnd.Next(3) == 0 ? 0u : (uint)rnd.Next(1, 256) << 24 | 0x00FFFFFF;
        var sprite = new Sprite(t);
        var material = new Material("reveal", MaterialShader.ThresholdReveal, null) { color = Color.White };
        material.SetFloat(Material.ThresholdProperty, 0.9f);
        var full = (uint[])new SpriteComposer().Compose(sprite, material).Pixels.Clone();
        material.SetFloat(Material.ThresholdProperty, 0.5f);
        var drawn = t.Pixels.Count(p => p >> 24 != 0);
        // A letter reserves two: one with the reveal's index, one plain for the painted letter.
        var worker = new Thread(() =>
        {
            SpriteComposer.Reserve(37, 29, drawn);
            SpriteComposer.Reserve(37, 29, 0);
        });
        worker.Start();
        worker.Join();

        var composer = new SpriteComposer();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var picture = composer.Compose(sprite, material);
        material.SetFloat(Material.ThresholdProperty, 0.9f);
        var stepped = composer.Compose(sprite, material);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.StartsWith("composed@37x29", picture.Name);
        Assert.Same(picture, stepped);
        Assert.Equal(2, composer.Compositions);
        Assert.Equal(0, allocated);
        Assert.Equal(full, stepped.Pixels);
    }

    /// <summary>
    /// At a round change the last letter's composers give their pictures back after the next letter's were reserved:
    /// those must not push the reserved ones out, or the new reveal draws into a fresh picture and index that frame.
    /// </summary>
    [Fact]
    public void PicturesGivenBackAfterAReservationDoNotPushTheReservedOnesOut()
    {
        var material = new Material("reveal", MaterialShader.ThresholdReveal, null) { color = Color.White };
        material.SetFloat(Material.ThresholdProperty, 0.5f);
        var next = new Texture("next", 41, 23);
        Array.Fill(next.Pixels, 0x80FFFFFFu);
        SpriteComposer.Reserve(41, 23, next.Pixels.Length);
        SpriteComposer.Reserve(41, 23, 0);
        // More composers of the last letter than the pool holds, each giving its picture back.
        for (var i = 0; i < 6; i++)
        {
            var old = new SpriteComposer();
            old.Compose(new Sprite(new Texture("old" + i, 19 + i, 17)), material);
            old.Release();
        }
        var reveal = new SpriteComposer().Compose(new Sprite(next), material);
        var painted = new SpriteComposer().Compose(new Sprite(next), new Material("fill", MaterialShader.Sprite, null));
        Assert.StartsWith("composed@41x23", reveal.Name);
        Assert.StartsWith("composed@41x23", painted.Name);
    }

    /// <summary>
    /// The last letter can be the coming one's size: the picture it gives back after the coming one's was reserved
    /// must not be taken in its place, as its index holds only the last letter's pixels.
    /// </summary>
    [Fact]
    public void AReservedPictureIsTakenBeforeOneOfTheSameSizeGivenBackAfterIt()
    {
        var material = new Material("reveal", MaterialShader.ThresholdReveal, null) { color = Color.White };
        material.SetFloat(Material.ThresholdProperty, 0.5f);
        var next = new Texture("next", 43, 29);
        Array.Fill(next.Pixels, 0x80FFFFFFu);
        var last = new Texture("last", 43, 29);
        last.Pixels[7] = 0x80FFFFFFu;
        var old = new SpriteComposer();
        old.Compose(new Sprite(last), material);
        var oldPaint = new SpriteComposer();
        oldPaint.Compose(new Sprite(last), new Material("fill", MaterialShader.Sprite, null));
        // The coming letter's pictures are made while the last one is still shown; it gives its own back after.
        SpriteComposer.Reserve(43, 29, next.Pixels.Length);
        SpriteComposer.Reserve(43, 29, 0);
        old.Release();
        oldPaint.Release();
        var reveal = new SpriteComposer().Compose(new Sprite(next), material);
        var painted = new SpriteComposer().Compose(new Sprite(next), new Material("fill", MaterialShader.Sprite, null));
        Assert.StartsWith("composed@43x29", reveal.Name);
        Assert.StartsWith("composed@43x29", painted.Name);
    }

    /// <summary>A revealed pixel on the picture's edge is as strong as the red channel says; the order alone decides whether it shows.</summary>
    [Fact]
    public void TheRevealKeepsThePicturesSoftEdge()
    {
        // Orders 10, 10, 200; edges full, half, full.
        var t = new Texture("edge", 3, 1, [10u << 24 | 0xFFFFFFu, 10u << 24 | 0x808080u, 200u << 24 | 0xFFFFFFu]);
        var material = new Material("reveal", MaterialShader.ThresholdReveal, null) { color = Color.White };
        material.SetFloat(Material.ThresholdProperty, 100 / 255f);
        var px = new SpriteComposer().Compose(new Sprite(t, new RectInt(0, 0, 3, 1)), material).Pixels;
        Assert.Equal(255u, px[0] >> 24);
        Assert.InRange(px[1] >> 24, 127u, 129u);
        Assert.InRange(px[1] & 0xFF, 127u, 129u);
        Assert.Equal(0u, px[2]);
    }
}
