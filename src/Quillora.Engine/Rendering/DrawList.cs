namespace Quillora.Engine;

/// <summary>Which pass an item is drawn in: the world through the camera, then the UI canvas on top.</summary>
public enum DrawLayer : byte { World = 0, UI = 1, Overlay = 2 }

/// <summary>
/// One textured quad in canvas space (design pixels, origin at the canvas centre, y up). The renderer maps
/// canvas space to the window; world items are converted through the camera when they are collected.
/// </summary>
public struct DrawItem
{
    public Texture Texture;
    public RectInt Source;
    /// <summary>Where the source's origin lands, in canvas space.</summary>
    public Vector2 Position;
    /// <summary>Counter-clockwise, radians.</summary>
    public float Rotation;
    /// <summary>Canvas pixels per source pixel, each way (negative flips).</summary>
    public Vector2 Scale;
    /// <summary>Origin inside the source rectangle, in source pixels from its top-left corner.</summary>
    public Vector2 Origin;
    /// <summary>Tint, straight alpha; the renderer premultiplies.</summary>
    public Color Color;
    public DrawLayer Layer;
    public int Order;
    public int Sequence;
    /// <summary>For threshold-reveal textures: draw only pixels whose alpha order is at or below this (0..1); negative when unused.</summary>
    public float AlphaThreshold;
}

/// <summary>Items of one frame, reused from frame to frame so drawing allocates nothing.</summary>
public sealed class DrawList
{
    // Room for a game's busiest screen (a celebration's confetti over a full table passes 600 items): growing
    // doubles the list, and the copy (over 100 KB) would land in the frame that first needs it. Whoever keeps a
    // copy of the list sizes it alike.
    public const int InitialCapacity = 1024;

    private DrawItem[] items = new DrawItem[InitialCapacity];
    private long[] keys = new long[InitialCapacity];
    private int count;

    public int Count => count;

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, count);

    public void Clear() => count = 0;

    public ref DrawItem Add()
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var it = ref items[count];
        it = default;
        it.Sequence = count;
        it.AlphaThreshold = -1f;
        count++;
        return ref it;
    }

    /// <summary>Notes a texture to be drawn soon; only its texture is set (a list of such items is never drawn).</summary>
    public void AddWaiting(Texture texture) => Add().Texture = texture;

    /// <summary>Adds a quad for a sprite whose pivot sits at <paramref name="position"/> (canvas space).</summary>
    public ref DrawItem AddSprite(Sprite sprite, Vector2 position, float rotationRad, Vector2 canvasPixelsPerSourcePixel, Color color, DrawLayer layer, int order, bool flipX = false, bool flipY = false)
    {
        ref var it = ref Add();
        it.Texture = sprite.Texture;
        it.Source = sprite.Region;
        it.Position = position;
        it.Rotation = rotationRad;
        it.Scale = new(flipX ? -canvasPixelsPerSourcePixel.X : canvasPixelsPerSourcePixel.X, flipY ? -canvasPixelsPerSourcePixel.Y : canvasPixelsPerSourcePixel.Y);
        it.Origin = new(sprite.Pivot.X * sprite.Region.Width, (1f - sprite.Pivot.Y) * sprite.Region.Height);
        it.Color = color;
        it.Layer = layer;
        it.Order = order;
        return ref it;
    }

    /// <summary>
    /// Stable sort by layer, then order, then the order items were added. The three go into one unique 64-bit
    /// key per item, so a plain key sort is stable and, unlike a sort with a comparison, allocates nothing.
    /// </summary>
    public void Sort()
    {
        if (keys.Length < items.Length) keys = new long[items.Length];
        for (var i = 0; i < count; i++)
        {
            ref readonly var it = ref items[i];
            keys[i] = ((long)it.Layer << 58) | ((long)(uint)(it.Order ^ int.MinValue) << 24) | (uint)(it.Sequence & 0xFFFFFF);
        }
        keys.AsSpan(0, count).Sort(items.AsSpan(0, count));
    }
}
