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
/// picture's edges run on into them. The picture is kept between frames and only what changed is redrawn.
/// </summary>
public sealed partial class GpuRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly RasterizerState clip = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>A GPU copy not drawn for this long is freed; a later draw uploads it again.</summary>
    public const long UnusedMs = 10_000;

    /// <summary>How often the copies are looked over.</summary>
    public const long SweepEveryMs = 3_000;

    private const int MaxReadBacksPerSweep = 16;

    // Gives a texture's freed pixels back from its GPU copy (made once: no closure per texture).
    private static readonly Func<Texture, uint[]> ReadBack = t =>
    {
        if (t.GpuHandle is not Texture2D { IsDisposed: false } g)
            throw new InvalidOperationException($"Texture '{t.Name}': its pixels were freed and its GPU copy is gone");
        var px = new uint[t.Width * t.Height];
        g.GetData(px);
        return px;
    };

    /// <summary>Frees each texture's CPU pixels once its GPU copy is made, unless it keeps them (<see cref="Texture.KeepPixels"/>).</summary>
    public bool FreeCpuPixels { get; set; } = true;

    /// <summary>Bytes of CPU pixels freed by uploads since start (less those read back).</summary>
    public long FreedPixelBytes { get; private set; }

    // Textures holding a GPU copy, so copies of textures the game dropped are freed on time, not by finalisers.
    // Room for a scene's pictures and those held ready for it, so the list does not grow while a game plays.
    private readonly List<Texture> resident = new(1024);
    private long now;
    private long lastSweep;

    public GpuRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        // A new context keeps nothing of the last frame: its back buffer is probed again.
        device.DeviceReset += (_, _) => probeView = XRect.Empty;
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
        var items = list.Items;
        // What lies under the topmost opaque picture covering the whole canvas is never seen: it starts the frame,
        // drawn without blending, in place of the background.
        var cover = LastOpaqueCover(items, canvas, view);
        if (view.Width <= 0 || view.Height <= 0)
        {
            probeView = XRect.Empty;
            device.Clear(LetterboxColor);
            LastDrawCalls = device.Metrics.DrawCount - before;
            return;
        }
        var changes = FindDamage(items, canvas, background, view);
        var reuse = !bars && KeepsBackBuffer(view) && changes;
        // Made before anything is drawn: switching targets may clear the one being drawn into.
        var builds = BackdropBuilds;
        var still = Backdrop(items, cover, canvas, background, view);
        // Coming back from the backdrop's target may clear the back buffer (a device that discards it on a switch).
        if (BackdropBuilds != builds) reuse = false;
        if (!bars)
        {
            DisposeTarget();
            if (!reuse)
            {
                regions[0] = view;
                regionCount = 1;
                LastRedrawnPixels = (long)view.Width * view.Height;
            }
            for (var r = 0; r < regionCount; r++)
            {
                var region = regions[r];
                if (region == view) device.Clear(LetterboxColor);
                DrawScene(items, cover, still, canvas, background, view, Matrix.Identity, region, region == view ? XRect.Empty : region);
            }
        }
        else
        {
            // The picture is drawn off screen once, so its edges can run on into the bars: the sky above, the
            // ground below, sky and hills beside, instead of flat bars.
            LastRedrawnPixels = (long)view.Width * view.Height;
            var picture = Target(view.Width, view.Height);
            device.SetRenderTarget(picture);
            device.Clear(LetterboxColor);
            var local = new XRect(0, 0, view.Width, view.Height);
            DrawScene(items, cover, still, canvas, background, local, Matrix.CreateTranslation(-view.X, -view.Y, 0f), local, XRect.Empty);
            device.SetRenderTarget(null);
            device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
            device.Clear(LetterboxColor);
            DrawWithBars(picture, view, pp.BackBufferWidth, pp.BackBufferHeight);
            probeView = XRect.Empty;
        }
        LastDrawCalls = device.Metrics.DrawCount - before;
    }

    /// <summary>
    /// Draws the items over the background, or from the opaque cover up, inside <paramref name="scissor"/> (target
    /// pixels); the first <paramref name="still"/> items come from the backdrop, copied in one opaque quad. Items
    /// whose bounds miss <paramref name="cull"/> (window pixels; empty for none) are left out.
    /// </summary>
    private void DrawScene(ReadOnlySpan<DrawItem> items, int cover, int still, Canvas canvas, Quillora.Engine.Color background, XRect view, Matrix shift, XRect scissor, XRect cull)
    {
        device.ScissorRectangle = scissor;
        var i = 0;
        var first = true;
        var whole = new XRect(view.X - (int)shift.M41, view.Y - (int)shift.M42, view.Width, view.Height);
        if (still == 0 && cover < 0 && scissor != view)
        {
            // What a clear would leave under a background that is not opaque, inside the scissor only.
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, clip, null, shift);
            batch.Draw(Gpu(Texture.White), whole, LetterboxColor);
            batch.End();
        }
        if (still > 0)
        {
            // Texel for pixel: no filtering needed.
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, clip, null, shift);
            batch.Draw(backdrop, whole, XColor.White);
            batch.End();
            for (var k = 0; k < still; k++) items[k].Texture.GpuLastUsed = now;
            i = still;
            first = false;
        }
        else if (cover >= 0)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, clip, null, shift);
            DrawItem(in items[cover], canvas);
            batch.End();
            i = cover + 1;
            first = false;
        }
        DrawLayers(items, i, items.Length, first, canvas, background, whole, shift, cull);
    }

    /// <summary>Items [<paramref name="i"/>, <paramref name="end"/>) blended, one batch per layer; the background first when asked.</summary>
    private void DrawLayers(ReadOnlySpan<DrawItem> items, int i, int end, bool background, Canvas canvas, Quillora.Engine.Color colour, XRect whole, Matrix shift, XRect cull = default)
    {
        var culled = cull.Width > 0;
        while (i < end || background)
        {
            var layer = i < end ? items[i].Layer : DrawLayer.World;
            if (culled && !background)
            {
                // A layer with nothing in the region costs no batch (its state changes are not free).
                var any = false;
                var k = i;
                for (; k < end && items[k].Layer == layer; k++) any |= bounds[k].Intersects(cull);
                if (!any)
                {
                    i = k;
                    continue;
                }
            }
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clip, null, shift);
            if (background)
            {
                // The camera's background fills the canvas under the world.
                batch.Draw(Gpu(Texture.White), whole, Premultiply(colour));
                background = false;
            }
            for (; i < end && items[i].Layer == layer; i++)
                if (!culled || bounds[i].Intersects(cull)) DrawItem(in items[i], canvas);
            batch.End();
        }
    }

    // The backdrop: the bottom of the picture that stays still (sky, hills, a stand) while things move over it,
    // drawn once into a target the window's size and copied each frame, so the rasteriser fills and blends those
    // layers once instead of every frame. It is rebuilt when any of its items changes.
    private RenderTarget2D? backdrop;
    private DrawItem[] backdropItems = new DrawItem[DrawList.InitialCapacity];
    private int[] backdropVersions = new int[DrawList.InitialCapacity];
    private int backdropCount;
    private XRect backdropView;
    private Quillora.Engine.Color backdropBackground;
    private DrawItem[] lastItems = new DrawItem[DrawList.InitialCapacity];
    private int[] lastVersions = new int[DrawList.InitialCapacity];
    private int lastCount;
    private int stillLength = -1;
    private int stillFrames;

    /// <summary>Whether a still bottom of the picture is drawn once and copied (on by default).</summary>
    public bool UseBackdrop { get; set; } = true;

    /// <summary>How many times the backdrop was drawn since start.</summary>
    public int BackdropBuilds { get; private set; }

    /// <summary>Items the last frame took from the backdrop instead of drawing them.</summary>
    public int BackdropItemsUsed { get; private set; }

    /// <summary>Frames a bottom run of items must stay the same before it becomes the backdrop (a fade does not rebuild it every frame).</summary>
    private const int BackdropAfterFrames = 2;

    /// <summary>Fewer still items than this are drawn as they are: the copy would cost what it saves.</summary>
    private const int MinBackdropItems = 3;

    /// <summary>How many of the first items the backdrop holds this frame (drawing it first when it must be redrawn); 0 for none.</summary>
    private int Backdrop(ReadOnlySpan<DrawItem> items, int cover, Canvas canvas, Quillora.Engine.Color background, XRect view)
    {
        var still = 0;
        while (still < items.Length && still < lastCount && Same(in items[still], in lastItems[still], lastVersions[still])) still++;
        if (still == stillLength) stillFrames++;
        else
        {
            stillLength = still;
            stillFrames = 0;
        }
        Remember(items, ref lastItems, ref lastVersions);
        lastCount = items.Length;
        BackdropItemsUsed = 0;
        if (!UseBackdrop) return 0;
        var first = cover >= 0 ? cover : 0;
        if (backdrop is { IsDisposed: false } && backdropView == view && backdropBackground == background && backdropCount <= items.Length && cover < backdropCount)
        {
            var same = true;
            for (var k = 0; k < backdropCount && same; k++) same = Same(in items[k], in backdropItems[k], backdropVersions[k]);
            if (same) return BackdropItemsUsed = backdropCount;
        }
        // Without an opaque cover the backdrop starts from the background, which must then hide the window's clear.
        if (stillFrames < BackdropAfterFrames || still - first < MinBackdropItems || cover >= still || (cover < 0 && background.A < 1f)) return 0;

        if (backdrop is not { IsDisposed: false } || backdrop.Width != view.Width || backdrop.Height != view.Height)
        {
            backdrop?.Dispose();
            backdrop = new RenderTarget2D(device, view.Width, view.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        device.SetRenderTarget(backdrop);
        var shift = Matrix.CreateTranslation(-view.X, -view.Y, 0f);
        var local = new XRect(0, 0, view.Width, view.Height);
        device.ScissorRectangle = local;
        var from = 0;
        var withBackground = true;
        if (cover >= 0)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, clip, null, shift);
            DrawItem(in items[cover], canvas);
            batch.End();
            from = cover + 1;
            withBackground = false;
        }
        else device.Clear(XColor.Transparent);
        DrawLayers(items, from, still, withBackground, canvas, background, view, shift);
        device.SetRenderTarget(null);
        Remember(items[..still], ref backdropItems, ref backdropVersions);
        backdropCount = still;
        backdropView = view;
        backdropBackground = background;
        BackdropBuilds++;
        return BackdropItemsUsed = still;
    }

    private static void Remember(ReadOnlySpan<DrawItem> items, ref DrawItem[] into, ref int[] versions)
    {
        if (into.Length < items.Length)
        {
            into = new DrawItem[Math.Max(items.Length, into.Length * 2)];
            versions = new int[into.Length];
        }
        items.CopyTo(into);
        for (var k = 0; k < items.Length; k++) versions[k] = items[k].Texture?.Version ?? 0;
    }

    /// <summary>Whether an item draws the very pixels it drew when <paramref name="b"/> was remembered.</summary>
    private static bool Same(in DrawItem a, in DrawItem b, int bVersion) =>
        a.Texture == b.Texture && (a.Texture?.Version ?? 0) == bVersion && a.Source == b.Source && a.Position == b.Position
        && a.Rotation == b.Rotation && a.Scale == b.Scale && a.Origin == b.Origin && a.Color == b.Color && a.Layer == b.Layer
        && a.AlphaThreshold == b.AlphaThreshold;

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
            if (TextureInk.IsOpaque(it.Texture)) return k;
        }
        return -1;
    }

    private void DrawItem(in DrawItem it, Canvas canvas)
    {
        if (it.Texture == null || it.Color.A <= 0f) return;
        // Only the part of the source that holds ink is filled: big letter layers are mostly empty, and a layer
        // with no ink yet costs nothing.
        if (!TextureInk.CropToInk(it.Source, it.Origin, TextureInk.InkBounds(it.Texture), out var crop, out var o)) return;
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
        var readBacks = 0;
        for (var i = resident.Count - 1; i >= 0; i--)
        {
            var t = resident[i];
            if (t.GpuHandle is Texture2D { IsDisposed: false } && now - t.GpuLastUsed < UnusedMs) continue;
            // A texture whose CPU pixels were freed takes them back before its GPU copy goes; a few a sweep, so
            // leaving a scene does not stall one frame.
            if (t.PixelsReleased)
            {
                if (t.GpuHandle is not Texture2D { IsDisposed: false }) continue;
                if (readBacks++ >= MaxReadBacksPerSweep) continue;
                t.RestorePixels();
            }
            (t.GpuHandle as Texture2D)?.Dispose();
            t.GpuHandle = null;
            t.GpuVersion = -1;
            resident[i] = resident[^1];
            resident.RemoveAt(resident.Count - 1);
        }
    }

    /// <summary>
    /// Makes the GPU copies of textures about to be drawn (items not on screen yet) that have none, and keeps
    /// those already made, so a piece coming into view allocates nothing on its first frame.
    /// </summary>
    public void Prepare(ReadOnlySpan<DrawItem> items)
    {
        foreach (ref readonly var it in items)
        {
            var t = it.Texture;
            if (t == null) continue;
            if (t.GpuHandle is Texture2D { IsDisposed: false }) t.GpuLastUsed = now;
            else Gpu(t);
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
                Release(t);
            }
            return g;
        }
        var px = t.Pixels;
        if (t.GpuHandle is Texture2D old) old.Dispose();
        else resident.Add(t);
        g = new Texture2D(device, t.Width, t.Height, false, SurfaceFormat.Color);
        g.SetData(px);
        t.GpuHandle = g;
        t.GpuVersion = t.Version;
        Uploads++;
        Release(t);
        return g;
    }

    // What the renderer itself reads (opacity, ink bounds) is judged first; then only the GPU copy stays.
    private void Release(Texture t)
    {
        if (!FreeCpuPixels || t.KeepPixels) return;
        TextureInk.IsOpaque(t);
        TextureInk.InkBounds(t);
        var bytes = t.CpuBytes;
        if (t.ReleasePixels(ReadBack)) FreedPixelBytes += bytes;
    }

    public void Dispose()
    {
        foreach (var t in resident)
        {
            // Shared pictures outlive the renderer (another window in the same process draws them again).
            if (t.PixelsReleased && t.GpuHandle is Texture2D { IsDisposed: false }) t.RestorePixels();
            (t.GpuHandle as Texture2D)?.Dispose();
            t.GpuHandle = null;
            t.GpuVersion = -1;
        }
        resident.Clear();
        DisposeTarget();
        backdrop?.Dispose();
        backdrop = null;
        clip.Dispose();
        batch.Dispose();
    }
}
