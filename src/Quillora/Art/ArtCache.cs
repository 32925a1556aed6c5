using System.Numerics;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Art;

/// <summary>
/// Pictures the game draws in code, cached for the process. A key names everything that shapes its picture, so a
/// picture is drawn once and shared by every run; pictures are never changed after they are drawn. Each cache
/// holds at most <see cref="ByteBudget"/> of pixels (or the budget it is given), letting the least recently used go.
/// </summary>
public sealed class ArtCache(string prefix = "", float pixelsPerUnit = 100f, long byteBudget = ArtCache.ByteBudget)
{
    /// <summary>Pixels one cache holds at most unless told otherwise (a full-screen picture is 8 MB).</summary>
    public const long ByteBudget = 32L << 20;

    private readonly RecentCache<string, Sprite> cache = new(byteBudget, PictureCache.SpriteBytes);

    /// <summary>Bytes of pixels the cache holds now.</summary>
    public long CachedBytes
    {
        get { lock (cache) return cache.Bytes; }
    }

    /// <summary>How many pictures were drawn since start.</summary>
    public int RenderCount { get; private set; }

    /// <summary>The picture under <paramref name="key"/>, drawn by <paramref name="draw"/> (canvas, width, height) the first time.</summary>
    public Sprite Get(string key, int width, int height, Action<SKCanvas, float, float> draw, Vector2? pivot = null)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var hit)) return hit;
            RenderCount++;
            var w = Math.Clamp(width, 1, 8192);
            var h = Math.Clamp(height, 1, 8192);
            var name = prefix + key;
            var s = new Sprite(SkiaBitmaps.Render(name, w, h, c => draw(c, w, h)), pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f), name);
            cache[key] = s;
            return s;
        }
    }
}
