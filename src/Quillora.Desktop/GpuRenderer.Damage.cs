using Microsoft.Xna.Framework.Graphics;
using Quillora.Engine;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Quillora.Desktop;

// Where the back buffer keeps the last frame, a frame redraws only the regions where its draw list differs from
// the last one: the old and the new place of every item that moved, changed or came and went. Outside them the
// same items lie in the same order, so the kept pixels are the ones a full redraw would give; a software
// rasteriser then fills what moves instead of the whole window for every layer over it.
public sealed partial class GpuRenderer
{
    /// <summary>Whether a frame redraws only what changed since the last one (on by default).</summary>
    public bool UseDamage { get; set; } = true;

    /// <summary>Pixels the last frame redrew (the whole view when it was drawn anew).</summary>
    public long LastRedrawnPixels { get; private set; }

    /// <summary>Separate regions a frame redraws at most; more are merged, the pair that grows least first.</summary>
    private const int MaxRegions = 3;

    /// <summary>Pixels added around an item's quad: filtering reaches a little past it.</summary>
    private const int Bleed = 2;

    private bool keptAny;
    private XRect keptView;
    private Quillora.Engine.Color keptBackground;
    private Microsoft.Xna.Framework.Color keptLetterbox;
    private DrawItem[] keptItems = new DrawItem[DrawList.InitialCapacity];
    private int[] keptVersions = new int[DrawList.InitialCapacity];
    private XRect[] keptBounds = new XRect[DrawList.InitialCapacity];
    private int keptCount;
    private XRect[] bounds = new XRect[DrawList.InitialCapacity];
    private readonly XRect[] regions = new XRect[MaxRegions + 1];
    private int regionCount;

    /// <summary>
    /// Works out this frame's item bounds and the regions to redraw (in window pixels, inside <paramref name="view"/>);
    /// true when the kept picture is used, false when everything is to be drawn anew.
    /// </summary>
    private bool FindDamage(ReadOnlySpan<DrawItem> items, Canvas canvas, Quillora.Engine.Color background, XRect view)
    {
        if (bounds.Length < items.Length) bounds = new XRect[Math.Max(items.Length, bounds.Length * 2)];
        for (var k = 0; k < items.Length; k++)
        {
            bounds[k] = Bounds(in items[k], canvas);
            // Items outside the regions are not drawn but are still on screen: their GPU copies stay.
            if (items[k].Texture != null) items[k].Texture.GpuLastUsed = now;
        }
        regionCount = 0;
        var reuse = UseDamage && keptAny && keptView == view && keptBackground == background && keptLetterbox == LetterboxColor;
        if (reuse)
        {
            var common = Math.Min(items.Length, keptCount);
            for (var k = 0; k < common; k++)
            {
                if (Same(in items[k], in keptItems[k], keptVersions[k])) continue;
                AddRegion(bounds[k], view);
                AddRegion(keptBounds[k], view);
            }
            for (var k = common; k < items.Length; k++) AddRegion(bounds[k], view);
            for (var k = common; k < keptCount; k++) AddRegion(keptBounds[k], view);
        }
        Remember(items, ref keptItems, ref keptVersions);
        if (keptBounds.Length < items.Length) keptBounds = new XRect[keptItems.Length];
        bounds.AsSpan(0, items.Length).CopyTo(keptBounds);
        keptCount = items.Length;
        keptAny = true;
        keptView = view;
        keptBackground = background;
        keptLetterbox = LetterboxColor;
        if (!reuse)
        {
            regions[0] = view;
            regionCount = 1;
        }
        long filled = 0;
        for (var r = 0; r < regionCount; r++) filled += (long)regions[r].Width * regions[r].Height;
        LastRedrawnPixels = filled;
        return reuse;
    }

    private void AddRegion(XRect r, XRect view)
    {
        r = XRect.Intersect(r, view);
        if (r.Width <= 0 || r.Height <= 0) return;
        // Regions never overlap (an overlap would be filled twice): one that meets another takes it in, again and again.
        for (var i = 0; i < regionCount;)
        {
            if (!regions[i].Intersects(r))
            {
                i++;
                continue;
            }
            r = XRect.Union(r, regions[i]);
            regions[i] = regions[--regionCount];
            i = 0;
        }
        regions[regionCount++] = r;
        if (regionCount <= MaxRegions) return;
        // One too many: the pair whose union adds the least area becomes one.
        long best = long.MaxValue;
        int a = 0, b = 1;
        for (var i = 0; i < regionCount; i++)
            for (var j = i + 1; j < regionCount; j++)
            {
                var u = XRect.Union(regions[i], regions[j]);
                var grow = (long)u.Width * u.Height - (long)regions[i].Width * regions[i].Height - (long)regions[j].Width * regions[j].Height;
                if (grow < best) (best, a, b) = (grow, i, j);
            }
        var merged = XRect.Union(regions[a], regions[b]);
        regions[b] = regions[--regionCount];
        regions[a] = regions[--regionCount];
        AddRegion(merged, view);
    }

    /// <summary>The window pixels an item's quad can touch (a little more when it is turned).</summary>
    private static XRect Bounds(in DrawItem it, Canvas canvas)
    {
        if (it.Texture == null) return XRect.Empty;
        var pos = canvas.CanvasToScreen(it.Position);
        var sx = MathF.Abs(it.Scale.X * canvas.Scale);
        var sy = MathF.Abs(it.Scale.Y * canvas.Scale);
        float left, right, top, bottom;
        if (it.Rotation == 0f)
        {
            // A flipped picture keeps its pivot, so its quad lies on the other side of it.
            var ox = it.Scale.X < 0 ? it.Source.Width - it.Origin.X : it.Origin.X;
            var oy = it.Scale.Y < 0 ? it.Source.Height - it.Origin.Y : it.Origin.Y;
            left = pos.X - ox * sx;
            right = pos.X + (it.Source.Width - ox) * sx;
            top = pos.Y - oy * sy;
            bottom = pos.Y + (it.Source.Height - oy) * sy;
        }
        else
        {
            var rx = MathF.Max(MathF.Abs(it.Origin.X), MathF.Abs(it.Source.Width - it.Origin.X)) * sx;
            var ry = MathF.Max(MathF.Abs(it.Origin.Y), MathF.Abs(it.Source.Height - it.Origin.Y)) * sy;
            var reach = MathF.Sqrt(rx * rx + ry * ry);
            (left, right, top, bottom) = (pos.X - reach, pos.X + reach, pos.Y - reach, pos.Y + reach);
        }
        if (!float.IsFinite(left + right + top + bottom)) return new XRect(-(1 << 20), -(1 << 20), 1 << 21, 1 << 21);
        var x0 = (int)MathF.Floor(Math.Clamp(left, -1e6f, 1e6f)) - Bleed;
        var y0 = (int)MathF.Floor(Math.Clamp(top, -1e6f, 1e6f)) - Bleed;
        var x1 = (int)MathF.Ceiling(Math.Clamp(right, -1e6f, 1e6f)) + Bleed;
        var y1 = (int)MathF.Ceiling(Math.Clamp(bottom, -1e6f, 1e6f)) + Bleed;
        return new XRect(x0, y0, x1 - x0, y1 - y0);
    }

    // Whether the back buffer still holds the last frame when the next begins: a software rasteriser's swap copies
    // it, a swap that flips buffers leaves an older frame or nothing. Found by planting a pixel of a colour of its
    // own in the view's corner after a frame (after any screenshot was read) and reading it back before the next:
    // a few in a row, and again whenever the view changes or the device is reset (full screen, a resize, a new
    // context). One miss and frames are drawn whole. Only then: a read-back allocates, and steady frames do not.
    private const int ProbesToTrust = 3;
    private int probesPassed;
    private bool probePlanted;
    private uint probeColour;
    private uint probeCount;
    private bool backBufferLost;
    private XRect probeView;
    private readonly uint[] probePixel = new uint[1];

    /// <summary>Whether the back buffer keeps the last frame, when the caller knows (a test drawing twice a frame); null to find it out.</summary>
    public bool? BackBufferKept { get; set; }

    /// <summary>Whether frames are drawn over the last one (the back buffer was found to keep it).</summary>
    public bool DrawsOverLastFrame => BackBufferKept ?? (!backBufferLost && probesPassed >= ProbesToTrust);

    private bool KeepsBackBuffer(XRect view)
    {
        if (BackBufferKept is { } known) return known;
        if (backBufferLost) return false;
        if (view != probeView)
        {
            probeView = view;
            probesPassed = 0;
            probePlanted = false;
            return false;
        }
        if (!probePlanted) return probesPassed >= ProbesToTrust;
        probePlanted = false;
        device.GetBackBufferData(new XRect(view.X, view.Y, 1, 1), probePixel, 0, 1);
        if (probePixel[0] != probeColour)
        {
            backBufferLost = true;
            Log.Info("Window: the back buffer does not keep the last frame; every frame is drawn whole");
            return false;
        }
        probesPassed++;
        // The planted pixel is the frame's again.
        AddRegion(new XRect(view.X, view.Y, 1, 1), view);
        return probesPassed >= ProbesToTrust;
    }

    /// <summary>
    /// Plants the probe pixel when one is due: called once the frame is complete and read (a screenshot never
    /// shows it), before it is presented.
    /// </summary>
    public void AfterFrame()
    {
        if (!UseDamage || BackBufferKept != null || backBufferLost || probeView.Width <= 0) return;
        if (probesPassed >= ProbesToTrust) return;
        // Opaque, and never the colour planted before.
        probeColour = 0xFF000000u | (++probeCount * 2654435761u & 0xFFFFFFu);
        device.ScissorRectangle = probeView;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(Gpu(Quillora.Engine.Texture.White), new XRect(probeView.X, probeView.Y, 1, 1), new Microsoft.Xna.Framework.Color(probeColour));
        batch.End();
        probePlanted = true;
    }
}
