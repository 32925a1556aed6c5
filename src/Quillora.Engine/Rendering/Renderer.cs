namespace Quillora.Engine;

/// <summary>
/// A component that draws. The draw pass walks the active objects in hierarchy order and asks each enabled
/// renderer to add its quads. Objects under a UI rectangle draw in the UI layer, others in the world layer.
/// </summary>
public abstract class Renderer : Component
{
    public int sortingOrder { get; set; }

    public Color color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="color"/> without touching it (a button darkens its picture this way while held).</summary>
    public Color tint { get; set; } = Color.White;

    /// <summary>The colour to draw with this frame: colour × tint, alpha × the enclosing groups' alpha.</summary>
    protected Color DrawColor(DrawContext ctx, float alpha = 1f)
    {
        var c = color * tint;
        var a = c.A * ctx.GroupAlpha * alpha;
        return a == c.A ? c : c.WithAlpha(a);
    }

    /// <summary>Adds this frame's quads.</summary>
    public abstract void Collect(DrawContext ctx);

    /// <summary>World-space (or canvas-space for UI) bounds of what this renderer draws.</summary>
    public virtual Rect bounds => new(transform.position.X, transform.position.Y, 0, 0);

    /// <summary>Skip drawing when the bounds are outside the camera's view (off for renderers whose bounds are unknown).</summary>
    public virtual bool CullWorld => false;

    /// <summary>What this renderer shows once switched on again, if that is a plain texture (a hidden hint hand).</summary>
    protected internal virtual Texture? WaitingTexture => null;

    /// <summary>True when the bounds overlap what the camera sees.</summary>
    public bool isVisible => enabled && gameObject.activeInHierarchy && (transform is RectTransform || runtime.Camera.ViewRect.Overlaps(bounds));
}

/// <summary>What a renderer needs to add its quads.</summary>
public sealed class DrawContext(Runtime runtime, DrawList list)
{
    public Runtime Runtime { get; } = runtime;

    public DrawList List { get; } = list;

    public Camera Camera => Runtime.Camera;

    /// <summary>Alpha multiplier of enclosing groups (canvas group fades).</summary>
    public float GroupAlpha { get; set; } = 1f;

    /// <summary>Where textures about to be drawn are noted (see <see cref="DrawCollector.Ahead"/>); null when nobody asks.</summary>
    public DrawList? Ahead { get; init; }

    /// <summary>Notes a texture this renderer holds ready and will draw soon (the other digits of a counter).</summary>
    public void Soon(Texture? texture)
    {
        if (texture != null) Ahead?.AddWaiting(texture);
    }
}
