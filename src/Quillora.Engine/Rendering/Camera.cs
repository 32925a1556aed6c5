namespace Quillora.Engine;

/// <summary>
/// The orthographic world camera. It always frames the design canvas: <see cref="OrthographicSize"/> world
/// units from the centre to the top edge, so at the default of 5.4 one world unit is 100 design pixels.
/// </summary>
public sealed class Camera
{
    private readonly Canvas canvas;

    internal Camera(Canvas canvas) => this.canvas = canvas;

    public Vector2 Position { get; set; }

    public float OrthographicSize { get; set; } = 5.4f;

    public Color BackgroundColor { get; set; } = new(0.55f, 0.82f, 0.97f);

    /// <summary>Design pixels per world unit.</summary>
    public float PixelsPerUnit => Canvas.DesignHeight / 2f / OrthographicSize;

    public float HalfWidth => OrthographicSize * Canvas.DesignWidth / Canvas.DesignHeight;

    /// <summary>The world rectangle the camera sees.</summary>
    public Rect ViewRect => new(Position.X - HalfWidth, Position.Y - OrthographicSize, HalfWidth * 2, OrthographicSize * 2);

    public Vector2 CanvasToWorld(Vector2 canvas) => Position + canvas / PixelsPerUnit;

    public Vector2 WorldToCanvas(Vector2 world) => (world - Position) * PixelsPerUnit;

    public Vector2 ScreenToWorld(Vector2 screen) => CanvasToWorld(canvas.ScreenToCanvas(screen));

    public Vector2 WorldToScreen(Vector2 world) => canvas.CanvasToScreen(WorldToCanvas(world));
}
