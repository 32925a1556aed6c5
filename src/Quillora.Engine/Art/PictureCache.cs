using SkiaSharp;
using Svg.Skia;

namespace Quillora.Engine;

/// <summary>
/// Turns a picture reference into a sprite: <c>"glyph:TEXT"</c> is drawn from a font (Vazirmatn for Arabic
/// script, else Andika) as a card shows it (<see cref="GlyphPictures.GetCard"/>); <c>"pictures/x.svg"</c> (or .png) is read from the current runtime's content (its
/// override folder first); anything else, and any file that is missing or unreadable, is one error line naming
/// it and the placeholder.
/// </summary>
/// <remarks>
/// Pictures are immutable and cached for the process by what shapes them: the file they were read from (so two
/// runs with different content or overrides never share a picture) and the size; the least recently used go once
/// the cache holds more than <see cref="ByteBudget"/> of pixels.
/// </remarks>
public static class PictureCache
{
    /// <summary>Pixels the cache holds at most (a word picture at 512 px is 1 MB).</summary>
    public const long ByteBudget = 24L << 20;

    private static readonly RecentCache<(string Source, int Size), Sprite> Cache = new(ByteBudget, SpriteBytes);
    private static readonly object Gate = new();
    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal);

    /// <summary>How many files were rendered since start.</summary>
    public static int RenderCount => renderCount;

    private static int renderCount;

    // Pictures being drawn, so a second asker of the same one waits for it while askers of others (and of cached
    // pictures) do not: drawing happens outside the gate, since a worker drawing ahead would otherwise hold up
    // every frame that shows a cached picture.
    private static readonly Dictionary<(string Source, int Size), Lazy<Sprite>> Drawing = [];

    /// <summary>Bytes of pixels the cache holds now.</summary>
    public static long CachedBytes
    {
        get { lock (Gate) return Cache.Bytes; }
    }

    /// <summary>What a sprite's picture weighs in memory (its whole texture, whether on the CPU or the GPU).</summary>
    public static long SpriteBytes(Sprite s) => (long)s.Texture.Width * s.Texture.Height * sizeof(uint);

    /// <summary>The sprite for a reference, at most <paramref name="sizePx"/> on its longer side. Never null, never throws.</summary>
    public static Sprite Load(string? reference, int sizePx = 256)
    {
        reference ??= "";
        var size = Math.Clamp(sizePx, 1, 4096);
        string? file = null, why = null;
        var isFile = !reference.StartsWith("glyph:", StringComparison.Ordinal);
        if (isFile) file = ContentRoot.Resolve(reference, out why);
        var key = (isFile ? file ?? "?" + reference : reference, size);
        lock (Gate)
            if (Cache.TryGetValue(key, out var hit)) return hit;
        return Draw(key, reference, file, why, isFile, size);
    }

    /// <summary>Whether the sprite <see cref="Load"/> would give is drawn already (what a worker drew ahead); draws nothing.</summary>
    public static bool IsCached(string? reference, int sizePx)
    {
        reference ??= "";
        var isFile = !reference.StartsWith("glyph:", StringComparison.Ordinal);
        var key = (isFile ? ContentRoot.Resolve(reference, out _) ?? "?" + reference : reference, Math.Clamp(sizePx, 1, 4096));
        lock (Gate) return Cache.ContainsKey(key);
    }

    // Apart from Load, whose every call (most of them hits, some every frame) would otherwise pay for the closure below.
    private static Sprite Draw((string, int) key, string reference, string? file, string? why, bool isFile, int size)
    {
        Lazy<Sprite>? drawing;
        var mine = false;
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var hit)) return hit;
            if (!Drawing.TryGetValue(key, out drawing))
            {
                var store = Runtime.Current?.Services.Get<PictureRasterStore>();
                drawing = new Lazy<Sprite>(() => isFile ? LoadFile(reference, file, why, size, store) : LoadGlyph(reference, size));
                Drawing[key] = drawing;
                mine = true;
            }
        }
        try
        {
            var s = drawing.Value;
            if (mine)
                lock (Gate) Cache[key] = s;
            return s;
        }
        finally
        {
            if (mine)
                lock (Gate) Drawing.Remove(key);
        }
    }

    internal static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
            Refused.Clear();
        }
    }

    private static Sprite LoadGlyph(string reference, int size)
    {
        var text = reference["glyph:".Length..];
        var rtl = IsArabicScript(text);
        return GlyphPictures.GetCard(FontLibrary.LetterFace(rtl), text, size, rtl);
    }

    private static Sprite LoadFile(string reference, string? file, string? why, int size, PictureRasterStore? store)
    {
        var ext = Path.GetExtension(reference).ToLowerInvariant();
        if (ext is not ".svg" and not ".png")
        {
            Log.Error($"Picture reference not understood: {reference}");
            return Placeholder.Get(size);
        }
        if (file == null)
        {
            Log.Error($"Picture '{reference}' cannot be loaded: {why}");
            return Placeholder.Get(size);
        }
        if (!File.Exists(file))
        {
            Log.Error($"Picture file not found: {reference}");
            return Placeholder.Get(size);
        }
        var tex = Decode(file, reference, size, out why, out var refused, store);
        if (tex != null)
        {
            Interlocked.Increment(ref renderCount);
            return new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), reference);
        }
        // The same file asked for at another size is the same refusal: say it once.
        if (!refused) Log.Error($"Picture file is unreadable: {reference}{why}");
        else
        {
            bool first;
            lock (Gate) first = Refused.Add(file);
            if (first) Log.Error($"Picture '{reference}' is refused: {why}");
        }
        return Placeholder.Get(size);
    }

    /// <summary>Null when the file is a picture that keeps the limits and decodes, else why not (the content check asks).</summary>
    public static string? Problem(string file) =>
        Decode(file, "check", 32, out var why, out var refused) != null ? null : refused ? why : "does not decode" + why;

    // Reads, checks and decodes a picture file. Without a texture, refused says whether it broke the limits (why
    // names the limit) or would not decode (why is empty, or the decoder's message in brackets).
    private static Texture? Decode(string file, string name, int size, out string? why, out bool refused, PictureRasterStore? store = null)
    {
        var data = PictureGuard.Read(file, out why);
        // An SVG rendered by an earlier run from these very bytes at this size is read back instead (it passed the
        // checks then); its key is worked out once, for the lookup and, on a miss, for keeping what is rendered.
        var stored = store != null && data != null && !PictureGuard.LooksLikePng(data) ? PictureRasterStore.Key(data, size) : null;
        if (stored != null && store!.TryLoad(stored, name) is { } kept)
        {
            why = "";
            refused = false;
            return kept;
        }
        var isPng = false;
        if (data != null) why = PictureGuard.Check(data, out isPng);
        refused = data == null || why != null;
        if (refused) return null;
        try
        {
            var tex = isPng ? DecodePng(data!, name, size) : RenderSvg(data!, name, size);
            if (!isPng) NativeHeap.TrimAfterDrawing();
            if (tex != null && stored != null) store!.Save(stored, tex);
            why = "";
            return tex;
        }
        catch (Exception e)
        {
            why = " (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Renders an SVG that passed <see cref="PictureGuard.CheckSvg"/>, fitted into size × size, keeping its aspect (the texture takes the picture's shape).</summary>
    private static Texture? RenderSvg(byte[] data, string name, int size)
    {
        using var svg = SKSvg.CreateFromStream(new MemoryStream(SvgFilterFix.Apply(data), writable: false));
        var pic = svg?.Picture;
        if (pic == null) return null;
        var b = pic.CullRect;
        if (b.Width <= 0 || b.Height <= 0) return null;
        var k = size / MathF.Max(b.Width, b.Height);
        var w = Math.Max(1, (int)MathF.Round(b.Width * k));
        var h = Math.Max(1, (int)MathF.Round(b.Height * k));
        return SkiaBitmaps.Render(name, w, h, c =>
        {
            c.Scale(k);
            c.Translate(-b.Left, -b.Top);
            c.DrawPicture(pic);
        });
    }

    private static Texture? DecodePng(byte[] data, string name, int size)
    {
        // Through the codec, which says what a plain decode keeps quiet: a file cut short would draw half a picture.
        using var codec = SKCodec.Create(new SKMemoryStream(data));
        if (codec == null) throw new InvalidDataException("its PNG data is damaged");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var src = new SKBitmap(info);
        var result = codec.GetPixels(info, src.GetPixels());
        if (result == SKCodecResult.IncompleteInput) throw new InvalidDataException("the file is cut short");
        if (result != SKCodecResult.Success) throw new InvalidDataException("its PNG data is damaged");
        var k = MathF.Min(1f, size / (float)Math.Max(src.Width, src.Height));
        var w = Math.Max(1, (int)MathF.Round(src.Width * k));
        var h = Math.Max(1, (int)MathF.Round(src.Height * k));
        using var img = SKImage.FromBitmap(src);
        return SkiaBitmaps.Render(name, w, h, c =>
            c.DrawImage(img, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)));
    }

    public static bool IsArabicScript(string text)
    {
        foreach (var c in text)
            if (c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
                return true;
        return false;
    }
}
