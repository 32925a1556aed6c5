namespace Quillora.Engine;

/// <summary>
/// The fixed design canvas (1920 × 1080, y up, origin at the centre) fitted into the window with letterboxing.
/// Screen coordinates are window pixels with the origin at the top left and y down.
/// </summary>
public sealed class Canvas
{
    public const float DesignWidth = 1920f;
    public const float DesignHeight = 1080f;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = new(DesignWidth, DesignHeight);

    /// <summary>Design units to pixels.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Pixel offset of the canvas's top-left corner inside the window.</summary>
    public Vector2 Offset { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        ScreenSize = new(width, height);
        Scale = MathF.Min(width / DesignWidth, height / DesignHeight);
        Offset = new((width - DesignWidth * Scale) / 2f, (height - DesignHeight * Scale) / 2f);
    }

    /// <summary>Window pixel → canvas point (origin at the centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var p = (screen - Offset) / Scale;
        return new(p.X - DesignWidth / 2f, DesignHeight / 2f - p.Y);
    }

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new Vector2(canvas.X + DesignWidth / 2f, DesignHeight / 2f - canvas.Y) * Scale + Offset;
}
