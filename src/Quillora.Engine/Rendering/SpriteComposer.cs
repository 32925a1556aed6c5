namespace Quillora.Engine;

/// <summary>
/// Draws a sprite through a masked-fill or threshold-reveal material on the CPU into one cached texture,
/// recomposed only when the sprite's pixels, the material's texture or colour, or (for the reveal) the threshold's byte
/// level changes.
/// </summary>
public sealed class SpriteComposer
{
    private Texture? output;
    private Sprite? lastSprite;
    private Material? lastMaterial;
    private int lastVersion = -1;
    private int lastLevel = -1;
    private int lastTextureVersion = -1;
    private int lastFillVersion = -1;
    // The sprite's drawn pixels grouped by reveal level (counting sort), so a threshold step rewrites only the
    // pixels whose level it crosses instead of the whole picture.
    private int[]? levelStart;
    private int[]? byLevel;
    private int byLevelCount;

    // Pictures given back by composers whose renderer went away, or made ahead for a picture about to be shown
    // (<see cref="Reserve"/>): a letter's layers are all one size, so its composers take these (pixels, GPU copy and
    // level index) instead of allocating fresh ones on the frame they first draw.
    private const int PoolSize = 4;
    private static readonly List<Spare> Pool = new(PoolSize);

    private sealed record Spare(Texture Output, int[]? LevelStart, int[]? ByLevel, bool Reserved = false);

    /// <summary>How many times the picture was recomposed (tests and benchmarks read it).</summary>
    public int Compositions { get; private set; }

    /// <summary>The byte level (0..255) at or below which reveal orders are shown.</summary>
    public static int ThresholdLevel(float threshold) => (int)MathF.Floor(Mathf.Clamp01(threshold) * 255f + 1e-3f);

    /// <summary>The composed picture, the size of the sprite's region.</summary>
    public Texture Compose(Sprite sprite, Material material)
    {
        var level = material.shader == MaterialShader.ThresholdReveal ? ThresholdLevel(material.GetFloat(Material.ThresholdProperty)) : 0;
        var src = sprite.Texture;
        var r = sprite.Region;
        // The composition reads its sources' pixels again whenever the threshold or the look changes.
        src.KeepPixels = true;
        if (material.mainTexture != null) material.mainTexture.KeepPixels = true;
        var same = output != null && lastSprite == sprite && lastMaterial == material && lastVersion == material.LookVersion
            && lastTextureVersion == src.Version && lastFillVersion == (material.mainTexture?.Version ?? 0);
        if (same && lastLevel == level) return output!;
        if (same && material.shader == MaterialShader.ThresholdReveal)
        {
            RevealStep(output!.Pixels, src, r, sprite.Frame, material, lastLevel, level);
            lastLevel = level;
            output.MarkChanged();
            Compositions++;
            return output;
        }
        if (output == null || output.Width != r.Width || output.Height != r.Height)
        {
            Release();
            var spare = Take(r.Width, r.Height, material.shader == MaterialShader.ThresholdReveal);
            output = spare?.Output ?? new Texture($"{sprite.Name}+{material.name}", r.Width, r.Height) { KeepPixels = true };
            // Release left this composer without an index; a spare brings the one it was given, if any.
            levelStart = spare?.LevelStart;
            byLevel = spare?.ByLevel;
        }
        byLevelCount = -1;
        lastSprite = sprite;
        lastMaterial = material;
        lastVersion = material.LookVersion;
        lastLevel = level;
        lastTextureVersion = src.Version;
        lastFillVersion = material.mainTexture?.Version ?? 0;
        Fill(output.Pixels, src, r, sprite.Frame, material, level);
        output.MarkChanged();
        Compositions++;
        return output;
    }

    /// <summary>Gives the composed picture back for another composer of the same size; this composer starts afresh.</summary>
    public void Release()
    {
        var t = output;
        output = null;
        lastSprite = null;
        lastMaterial = null;
        byLevelCount = -1;
        if (t == null) return;
        Give(new Spare(t, levelStart, byLevel));
        levelStart = null;
        byLevel = null;
    }

    /// <summary>
    /// Makes a picture of a size ahead (on any thread) for a composer that will soon draw a sprite of that size, so
    /// the frame that first shows it allocates nothing; <paramref name="revealPixels"/> sizes the index a threshold
    /// reveal keeps of its drawn pixels (0 for a plain fill).
    /// </summary>
    public static void Reserve(int width, int height, int revealPixels)
    {
        var spare = new Spare(new Texture($"composed@{width}x{height}", width, height) { KeepPixels = true },
            revealPixels > 0 ? new int[257] : null, revealPixels > 0 ? new int[revealPixels] : null, Reserved: true);
        Give(spare);
    }

    private static void Give(Spare spare)
    {
        lock (Pool)
        {
            if (Pool.Count >= PoolSize)
            {
                // The pictures the last letter's composers give back at a round change must not push out the ones
                // just made for the coming letter: the oldest given-back one goes first.
                var drop = Pool.FindIndex(static p => !p.Reserved);
                Pool.RemoveAt(drop >= 0 ? drop : 0);
            }
            Pool.Add(spare);
        }
    }

    /// <summary>A spare of the size, one with a level index for a reveal (and one without for a fill) when there is such.</summary>
    private static Spare? Take(int width, int height, bool reveal)
    {
        lock (Pool)
        {
            var best = -1;
            var fits = false;
            for (var i = Pool.Count - 1; i >= 0; i--)
            {
                var t = Pool[i];
                if (t.Output.Width != width || t.Output.Height != height) continue;
                if (best < 0) best = i;
                if ((t.ByLevel != null) != reveal) continue;
                if (!fits) best = i;
                fits = true;
                // One made for the picture about to show has its index sized for it; one the last letter gave back
                // at the same size may hold fewer pixels and be grown on the frame it first draws.
                if (!t.Reserved) continue;
                best = i;
                break;
            }
            if (best < 0) return null;
            var spare = Pool[best];
            Pool.RemoveAt(best);
            return spare;
        }
    }

    private static void Fill(uint[] dst, Texture src, RectInt r, RectInt frame, Material m, int level)
    {
        var ink = new Ink(m);
        var sp = src.Pixels;
        for (var y = 0; y < r.Height; y++)
        {
            var row = (r.Y + y) * src.Width + r.X;
            for (var x = 0; x < r.Width; x++) dst[y * r.Width + x] = ink.Pixel(x, y, sp[row + x], frame, level);
        }
    }

    /// <summary>What a material paints with, worked out once per composition.</summary>
    private readonly struct Ink(Material m)
    {
        private readonly Texture? fill = m.mainTexture;
        private readonly (float R, float G, float B, float A) tint = (m.color.R * m.color.A, m.color.G * m.color.A, m.color.B * m.color.A, m.color.A);
        private readonly uint flat = new Color(m.color.R * m.color.A, m.color.G * m.color.A, m.color.B * m.color.A, m.color.A).ToRgba32();
        private readonly bool reveal = m.shader == MaterialShader.ThresholdReveal;

        /// <summary>The composed pixel at (x, y) of the region, for the sprite's pixel <paramref name="p"/> there.</summary>
        public uint Pixel(int x, int y, uint p, RectInt frame, int level)
        {
            var a = (int)(p >> 24);
            if (reveal ? a == 0 || a > level : a == 0) return 0;
            uint f;
            if (fill == null) f = flat;
            else
            {
                // The fill spans the sprite's whole frame, so a picture cut to its ink shows the part of the fill it
                // would show uncut.
                var fy = Math.Clamp((y - frame.Y) * fill.Height / frame.Height, 0, fill.Height - 1);
                var fx = Math.Clamp((x - frame.X) * fill.Width / frame.Width, 0, fill.Width - 1);
                f = Tint(fill.Pixels[fy * fill.Width + fx], tint);
            }
            // Both keep the sprite's soft edge: the masked fill's is its alpha, the reveal's its red channel.
            return Scale(f, reveal ? (int)(p & 0xFF) : a);
        }
    }

    /// <summary>Rewrites the pixels whose level lies between the old and the new threshold; the rest stay as they are.</summary>
    private void RevealStep(uint[] dst, Texture src, RectInt r, RectInt frame, Material m, int from, int to)
    {
        if (from == to) return;
        var sp = src.Pixels;
        if (byLevelCount < 0) IndexLevels(sp, src.Width, r);
        var ink = new Ink(m);
        var lo = Math.Min(from, to) + 1;
        var hi = Math.Max(from, to);
        for (var i = levelStart![lo]; i < levelStart[hi + 1]; i++)
        {
            var at = byLevel![i];
            var x = at % r.Width;
            var y = at / r.Width;
            dst[at] = ink.Pixel(x, y, sp[(r.Y + y) * src.Width + r.X + x], frame, to);
        }
    }

    private void IndexLevels(uint[] sp, int srcWidth, RectInt r)
    {
        levelStart ??= new int[257];
        Array.Clear(levelStart);
        var n = 0;
        for (var y = 0; y < r.Height; y++)
        {
            var row = (r.Y + y) * srcWidth + r.X;
            for (var x = 0; x < r.Width; x++)
            {
                var a = (int)(sp[row + x] >> 24);
                if (a == 0) continue;
                levelStart[a + 1]++;
                n++;
            }
        }
        for (var l = 1; l <= 256; l++) levelStart[l] += levelStart[l - 1];
        if (byLevel == null || byLevel.Length < n) byLevel = new int[n];
        Span<int> next = stackalloc int[256];
        levelStart.AsSpan(0, 256).CopyTo(next);
        for (var y = 0; y < r.Height; y++)
        {
            var row = (r.Y + y) * srcWidth + r.X;
            for (var x = 0; x < r.Width; x++)
            {
                var a = (int)(sp[row + x] >> 24);
                if (a != 0) byLevel[next[a]++] = y * r.Width + x;
            }
        }
        byLevelCount = n;
    }

    private static uint Tint(uint p, (float R, float G, float B, float A) t)
    {
        if (t is { R: 1, G: 1, B: 1, A: 1 }) return p;
        static uint Q(float f) => (uint)Math.Clamp((int)(f + 0.5f), 0, 255);
        return Q((p & 0xFF) * t.R) | Q(((p >> 8) & 0xFF) * t.G) << 8 | Q(((p >> 16) & 0xFF) * t.B) << 16 | Q((p >> 24) * t.A) << 24;
    }

    private static uint Scale(uint p, int a)
    {
        if (a == 255) return p;
        uint S(uint v) => (v * (uint)a + 127) / 255;
        return S(p & 0xFF) | S((p >> 8) & 0xFF) << 8 | S((p >> 16) & 0xFF) << 16 | S(p >> 24) << 24;
    }
}
