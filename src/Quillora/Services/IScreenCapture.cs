namespace Quillora.Services;

/// <summary>A picture of the whole screen: 8-bit red, green, blue, rows from the top.</summary>
public sealed class ScreenImage(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgb { get; } = rgb;
}

/// <summary>Reads what the screen shows once the next frame is drawn; the answer is null when it cannot.</summary>
public interface IScreenCapture
{
    void Capture(Action<ScreenImage?> done);
}
