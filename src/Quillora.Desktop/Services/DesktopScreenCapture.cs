using Microsoft.Xna.Framework.Graphics;
using Quillora.Services;

namespace Quillora.Desktop.Services;

/// <summary>Reads the back buffer right after the next frame is drawn, so the picture is the whole screen.</summary>
public sealed class DesktopScreenCapture : IScreenCapture
{
    private readonly List<Action<ScreenImage?>> waiting = [];

    public void Capture(Action<ScreenImage?> done) => waiting.Add(done);

    public bool IsWaiting => waiting.Count > 0;

    /// <summary>Called by the window after drawing; answers every request with the same picture.</summary>
    public void AfterDraw(GraphicsDevice device)
    {
        if (waiting.Count == 0) return;
        ScreenImage? image = null;
        try
        {
            var pp = device.PresentationParameters;
            var px = new uint[pp.BackBufferWidth * pp.BackBufferHeight];
            device.GetBackBufferData(px);
            var rgb = new byte[px.Length * 3];
            for (var i = 0; i < px.Length; i++)
            {
                var p = px[i];
                rgb[i * 3] = (byte)p;
                rgb[i * 3 + 1] = (byte)(p >> 8);
                rgb[i * 3 + 2] = (byte)(p >> 16);
            }
            image = new ScreenImage(pp.BackBufferWidth, pp.BackBufferHeight, rgb);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Quillora.Engine.Log.Warning("Screen not read: " + e.Message);
        }
        var done = waiting.ToArray();
        waiting.Clear();
        foreach (var d in done) d(image);
    }
}
