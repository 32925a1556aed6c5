using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillora.Engine;
using Texture = Quillora.Engine.Texture;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillora.Desktop;

/// <summary>
/// Draws a sorted draw list with SpriteBatch: one batch per draw layer, canvas space mapped to the letterboxed
/// window (y flipped), tints premultiplied, textures uploaded once and refreshed when their version changes.
/// Everything outside the design canvas is clipped; when the window's shape leaves bars around it, the
/// picture's edges run on into them.
/// </summary>
public sealed class GpuRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly RasterizerState clip = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>A GPU copy not drawn for this long is freed; a later draw uploads it again.</summary>
    public const long UnusedMs = 10_000;

    /// <summary>How often the copies are looked over.</summary>
    public const long SweepEveryMs = 3_000;

    // Textures holding a GPU copy, so copies of textures the game dropped are freed on time, not by finalisers.
    private readonly List<Texture> resident = new(256);
    private long now;
    private long lastSweep;

    public GpuRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
    }

    /// <summary>Colour of the bars beside or above the canvas when the window's shape differs from 16:9.</summary>
    public XColor LetterboxColor { get; set; } = new(236, 229, 218);

    /// <summary>Draw calls of the last frame, as the device counted them.</summary>
    public long LastDrawCalls { get; private set; }

    /// <summary>Texture uploads since start (first uploads and refreshes).</summary>
    public int Uploads { get; private set; }

    /// <summary>Textures that hold a GPU copy now.</summary>
    public int ResidentTextures => resident.Count;

    public void Draw(DrawList list, Canvas canvas, Quillora.Engine.Color background) =>
        Draw(list, canvas, background, Environment.TickCount64);

    /// <summary>Draws with <paramref name="nowMs"/> as the clock that ages unused GPU copies.</summary>
    public void Draw(DrawList list, Canvas canvas, Quillora.Engine.Color background, long nowMs)
    {
        now = nowMs;
        if (now - lastSweep >= SweepEveryMs)
        {
            lastSweep = now;
            FreeUnused();
        }
        var before = device.Metrics.DrawCount;
        // After a switch to full screen or a resize the viewport can lag behind the back buffer.
        var pp = device.PresentationParameters;
        var vp = device.Viewport;
        if (vp.X != 0 || vp.Y != 0 || vp.Width != pp.BackBufferWidth || vp.Height != pp.BackBufferHeight)
            device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        var scale = canvas.Scale;
        var off = canvas.Offset;
        var view = new XRect((int)MathF.Round(off.X), (int)MathF.Round(off.Y),
            (int)MathF.Round(Canvas.DesignWidth * scale), (int)MathF.Round(Canvas.DesignHeight * scale));
        view = XRect.Intersect(view, new XRect(0, 0, pp.BackBufferWidth, pp.BackBufferHeight));
        var bars = view.Width < pp.BackBufferWidth || view.Height < pp.BackBufferHeight;
        if (!bars || view.Width <= 0 || view.Height <= 0)
        {
            DisposeTarget();
            device.Clear(LetterboxColor);
            DrawScene(list, canvas, background, view, Matrix.Identity);
        }
        else
        {
            // The picture is drawn off screen once, so its edges can run on into the bars: the sky above, the
            // ground below, sky and hills beside, instead of flat bars.
            var picture = Target(view.Width, view.Height);
            device.SetRenderTarget(picture);
            device.Clear(LetterboxColor);
            DrawScene(list, canvas, background, new XRect(0, 0, view.Width, view.Height), Matrix.CreateTranslation(-view.X, -view.Y, 0f));
            device.SetRenderTarget(null);
            device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
            device.Clear(LetterboxColor);
            DrawWithBars(picture, view, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        LastDrawCalls = device.Metrics.DrawCount - before;
    }

    private void DrawScene(DrawList list, Canvas canvas, Quillora.Engine.Color background, XRect view, Matrix shift)
    {
        device.ScissorRectangle = view;
        var items = list.Items;
        // What lies under the topmost opaque picture covering the whole canvas is never seen: it starts the frame,
        // drawn without blending, in place of the background.
        var i = LastOpaqueCover(items, canvas, new XRect(view.X - (int)shift.M41, view.Y - (int)shift.M42, view.Width, view.Height));
        var first = true;
        if (i >= 0)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, clip, null, shift);
            DrawItem(in items[i], canvas);
            batch.End();
            i++;
            first = false;
        }
        else i = 0;
        while (i < items.Length || first)
        {
            var layer = i < items.Length ? items[i].Layer : DrawLayer.World;
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clip, null, shift);
            if (first)
            {
                // The camera's background fills the canvas under the world.
                batch.Draw(Gpu(Texture.White), new XRect(view.X - (int)shift.M41, view.Y - (int)shift.M42, view.Width, view.Height), Premultiply(background));
                first = false;
            }
            for (; i < items.Length && items[i].Layer == layer; i++) DrawItem(in items[i], canvas);
            batch.End();
        }
    }

    /// <summary>The picture in its place, and its outermost rows (or columns) stretched over the bars.</summary>
    private void DrawWithBars(RenderTarget2D picture, XRect view, int width, int height)
    {
        var w = picture.Width;
        var h = picture.Height;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(picture, view, XColor.White);
        if (view.Y > 0) batch.Draw(picture, new XRect(view.X, 0, view.Width, view.Y), new XRect(0, EdgeInset, w, 1), BarShade);
        if (view.Bottom < height) batch.Draw(picture, new XRect(view.X, view.Bottom, view.Width, height - view.Bottom), new XRect(0, h - 1 - EdgeInset, w, 1), BarShade);
        if (view.X > 0) batch.Draw(picture, new XRect(0, view.Y, view.X, view.Height), new XRect(EdgeInset, 0, 1, h), BarShade);
        if (view.Right < width) batch.Draw(picture, new XRect(view.Right, view.Y, width - view.Right, view.Height), new XRect(w - 1 - EdgeInset, 0, 1, h), BarShade);
        batch.End();
    }

    // The row next to the edge is taken (the edge one may be only partly covered after rounding); a slight shade
    // keeps the playing area the brightest part of the screen.
    private const int EdgeInset = 1;
    private static readonly XColor BarShade = new(240, 240, 240, 255);

    private RenderTarget2D? target;

    private RenderTarget2D Target(int width, int height)
    {
        if (target is { IsDisposed: false } t && t.Width == width && t.Height == height) return t;
        DisposeTarget();
        target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        return target;
    }

    private void DisposeTarget()
    {
        target?.Dispose();
        target = null;
    }

    /// <summary>Index of the last item that is unrotated, untinted, opaque and covers <paramref name="view"/>; -1 when none.</summary>
    private int LastOpaqueCover(ReadOnlySpan<DrawItem> items, Canvas canvas, XRect view)
    {
        for (var k = items.Length - 1; k >= 0; k--)
        {
            ref readonly var it = ref items[k];
            if (it.Texture == null || it.Rotation != 0f || it.Color.A < 1f || it.AlphaThreshold >= 0f) continue;
            var sx = MathF.Abs(it.Scale.X) * canvas.Scale;
            var sy = MathF.Abs(it.Scale.Y) * canvas.Scale;
            var w = it.Source.Width * sx;
            var h = it.Source.Height * sy;
            // Cheap bounds first; the pixel scan runs once per texture version.
            if (w < view.Width - 0.5f || h < view.Height - 0.5f) continue;
            var pos = canvas.CanvasToScreen(it.Position);
            var ox = (it.Scale.X < 0 ? it.Source.Width - it.Origin.X : it.Origin.X) * sx;
            var oy = (it.Scale.Y < 0 ? it.Source.Height - it.Origin.Y : it.Origin.Y) * sy;
            var left = pos.X - ox;
            var top = pos.Y - oy;
            if (left > view.X + 0.5f || top > view.Y + 0.5f || left + w < view.Right - 0.5f || top + h < view.Bottom - 0.5f) continue;
            if (IsOpaque(it.Texture)) return k;
        }
        return -1;
    }

    /// <summary>True when every pixel of the texture is opaque; judged once per version of its pixels.</summary>
    public static bool IsOpaque(Texture t)
    {
        if (t.OpaqueVersion == t.Version) return t.IsOpaque;
        var opaque = true;
        foreach (var p in t.Pixels)
        {
            if (p >> 24 == 0xFF) continue;
            opaque = false;
            break;
        }
        t.IsOpaque = opaque;
        t.OpaqueVersion = t.Version;
        return opaque;
    }

    /// <summary>
    /// The part of <paramref name="source"/> inside <paramref name="ink"/>, with the origin moved so the picture
    /// stays where it was; false when nothing of it holds ink.
    /// </summary>
    public static bool CropToInk(Quillora.Engine.RectInt source, System.Numerics.Vector2 origin, Quillora.Engine.RectInt ink,
        out Quillora.Engine.RectInt cropped, out System.Numerics.Vector2 croppedOrigin)
    {
        var x0 = Math.Max(source.X, ink.X);
        var y0 = Math.Max(source.Y, ink.Y);
        var x1 = Math.Min(source.X + source.Width, ink.X + ink.Width);
        var y1 = Math.Min(source.Y + source.Height, ink.Y + ink.Height);
        cropped = new Quillora.Engine.RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        croppedOrigin = new System.Numerics.Vector2(origin.X - (x0 - source.X), origin.Y - (y0 - source.Y));
        return x1 > x0 && y1 > y0;
    }

    /// <summary>The rectangle around every non-empty pixel (premultiplied, so empty is 0), plus a pixel; found once per version.</summary>
    public static Quillora.Engine.RectInt InkBounds(Texture t)
    {
        if (t.InkVersion == t.Version) return t.InkBounds;
        var px = t.Pixels;
        int top = -1, bottom = -1, left = t.Width, right = -1;
        for (var y = 0; y < t.Height; y++)
        {
            var row = px.AsSpan(y * t.Width, t.Width);
            var l = row.IndexOfAnyExcept(0u);
            if (l < 0) continue;
            if (top < 0) top = y;
            bottom = y;
            if (l < left) left = l;
            var r = row.LastIndexOfAnyExcept(0u);
            if (r > right) right = r;
        }
        // One empty pixel of margin keeps the filtered edge the whole quad would have had.
        if (top >= 0)
        {
            left = Math.Max(0, left - 1);
            top = Math.Max(0, top - 1);
            right = Math.Min(t.Width - 1, right + 1);
            bottom = Math.Min(t.Height - 1, bottom + 1);
        }
        t.InkBounds = top < 0 ? default : new Quillora.Engine.RectInt(left, top, right - left + 1, bottom - top + 1);
        t.InkVersion = t.Version;
        return t.InkBounds;
    }

    private void DrawItem(in DrawItem it, Canvas canvas)
    {
        if (it.Texture == null || it.Color.A <= 0f) return;
        // Only the part of the source that holds ink is filled: big letter layers are mostly empty, and a layer
        // with no ink yet costs nothing.
        if (!CropToInk(it.Source, it.Origin, InkBounds(it.Texture), out var crop, out var o)) return;
        var tex = Gpu(it.Texture);
        var pos = canvas.CanvasToScreen(it.Position);
        var sx = it.Scale.X * canvas.Scale;
        var sy = it.Scale.Y * canvas.Scale;
        var origin = new XVector2(o.X, o.Y);
        var fx = SpriteEffects.None;
        // SpriteBatch flips the texture inside the quad, so the origin is mirrored to keep the pivot in place.
        if (sx < 0) { sx = -sx; fx |= SpriteEffects.FlipHorizontally; origin.X = crop.Width - origin.X; }
        if (sy < 0) { sy = -sy; fx |= SpriteEffects.FlipVertically; origin.Y = crop.Height - origin.Y; }
        var src = new XRect(crop.X, crop.Y, crop.Width, crop.Height);
        // Canvas angles turn counter-clockwise with y up; on screen y points down.
        batch.Draw(tex, new XVector2(pos.X, pos.Y), src, Premultiply(it.Color), -it.Rotation, origin, new XVector2(sx, sy), fx, 0f);
    }

    private static XColor Premultiply(Quillora.Engine.Color c)
    {
        var a = Mathf.Clamp01(c.A);
        return new XColor(Mathf.Clamp01(c.R) * a, Mathf.Clamp01(c.G) * a, Mathf.Clamp01(c.B) * a, a);
    }

    private void FreeUnused()
    {
        for (var i = resident.Count - 1; i >= 0; i--)
        {
            var t = resident[i];
            if (t.GpuHandle is Texture2D { IsDisposed: false } && now - t.GpuLastUsed < UnusedMs) continue;
            (t.GpuHandle as Texture2D)?.Dispose();
            t.GpuHandle = null;
            t.GpuVersion = -1;
            resident[i] = resident[^1];
            resident.RemoveAt(resident.Count - 1);
        }
    }

    /// <summary>
    /// The GPU copy of a texture, made on first use and refreshed when its pixels changed; freed once it has not
    /// been drawn for <see cref="UnusedMs"/>, and all of them with the renderer.
    /// </summary>
    private Texture2D Gpu(Texture t)
    {
        t.GpuLastUsed = now;
        if (t.GpuHandle is Texture2D g && g.Width == t.Width && g.Height == t.Height && !g.IsDisposed)
        {
            if (t.GpuVersion != t.Version)
            {
                g.SetData(t.Pixels);
                t.GpuVersion = t.Version;
                Uploads++;
            }
            return g;
        }
        if (t.GpuHandle is Texture2D old) old.Dispose();
        else resident.Add(t);
        g = new Texture2D(device, t.Width, t.Height, false, SurfaceFormat.Color);
        g.SetData(t.Pixels);
        t.GpuHandle = g;
        t.GpuVersion = t.Version;
        Uploads++;
        return g;
    }

    public void Dispose()
    {
        foreach (var t in resident)
        {
            (t.GpuHandle as Texture2D)?.Dispose();
            t.GpuHandle = null;
            t.GpuVersion = -1;
        }
        resident.Clear();
        DisposeTarget();
        clip.Dispose();
        batch.Dispose();
    }
}
