namespace Quillora.Engine;

/// <summary>A region of a texture with a pivot, drawn at <see cref="PixelsPerUnit"/> texture pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, string? name = null)
        : this(texture, new RectInt(0, 0, texture.Width, texture.Height), pixelsPerUnit, pivot, name)
    {
    }

    public Sprite(Texture texture, RectInt region, float pixelsPerUnit = 100f, Vector2? pivot = null, string? name = null)
    {
        Texture = texture;
        Region = region;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name ?? texture.Name;
        Frame = new RectInt(0, 0, region.Width, region.Height);
    }

    /// <summary>
    /// The whole picture the region was cut from, in region pixels (y down): the region itself unless the picture
    /// was cut to its ink. A fill drawn through the sprite spans the frame.
    /// </summary>
    public RectInt Frame { get; init; }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Source rectangle in texture pixels, y down from the top.</summary>
    public RectInt Region { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Pivot in the region, 0..1 each way, y up.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    /// <summary>True for stand-ins drawn where a picture could not be loaded.</summary>
    public bool IsPlaceholder { get; init; }

    public override string ToString() => Name;
}

/// <summary>Integer rectangle in texture pixels (y down).</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
