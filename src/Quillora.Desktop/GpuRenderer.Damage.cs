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
    private const int MaxRegions = 16;

    /// <summary>Pixels added around an item's quad: filtering reaches a little past it.</summary>
    private const int Bleed = 2;

    private bool keptAny;
    private XRect keptView;
    private float keptScale;
    private System.Numerics.Vector2 keptOffset;
    private Quillora.Engine.Color keptBackground;
    private Microsoft.Xna.Framework.Color keptLetterbox;
    private DrawItem[] keptItems = new DrawItem[DrawList.InitialCapacity];
    private int[] keptVersions = new int[DrawList.InitialCapacity];
    private XRect[] keptBounds = new XRect[DrawList.InitialCapacity];
    private int keptCount;
    private XRect[] bounds = new XRect[DrawList.InitialCapacity];
    private readonly XRect[] pieces = new XRect[4 * MaxRegions];
    private readonly XRect[] regions = new XRect[5 * MaxRegions];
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
        var reuse = UseDamage && keptAny && keptView == view && keptScale == canvas.Scale && keptOffset == canvas.Offset
            && keptBackground == background && keptLetterbox == LetterboxColor;
        if (reuse)
        {
            var common = Math.Min(items.Length, keptCount);
            for (var k = 0; k < common; k++)
            {
                if (Same(in items[k], in keptItems[k], keptVersions[k])) continue;
                AddItem(in items[k], bounds[k], true, canvas, view);
                AddItem(in keptItems[k], keptBounds[k], keptItems[k].Texture?.Version == keptVersions[k], canvas, view);
            }
            for (var k = common; k < items.Length; k++) AddItem(in items[k], bounds[k], true, canvas, view);
            for (var k = common; k < keptCount; k++) AddItem(in keptItems[k], keptBounds[k], keptItems[k].Texture?.Version == keptVersions[k], canvas, view);
        }
        Remember(items, ref keptItems, ref keptVersions);
        if (keptBounds.Length < items.Length) keptBounds = new XRect[keptItems.Length];
        bounds.AsSpan(0, items.Length).CopyTo(keptBounds);
        keptCount = items.Length;
        keptAny = true;
        keptView = view;
        keptScale = canvas.Scale;
        keptOffset = canvas.Offset;
        keptBackground = background;
        keptLetterbox = LetterboxColor;
        if (!reuse)
        {
            regions[0] = view;
            regionCount = 1;
        }
        // Slivers and near neighbours are filled with the region beside them.
        else Merge(RegionSlack);
        long filled = 0;
        for (var r = 0; r < regionCount; r++) filled += (long)regions[r].Width * regions[r].Height;
        LastRedrawnPixels = filled;
        return reuse;
    }

    /// <summary>
    /// Pixels a merge of two regions may add for one region less: each region costs a few draws of its own, about
    /// what filling this many pixels does on a software rasteriser.
    /// </summary>
    public long RegionSlack { get; set; } = 4096;

    /// <summary>Bands of rows an item's damage is cut into at most; a round or ragged picture then leaves its corners out.</summary>
    private const int MaxBands = 4;

    /// <summary>Items whose box is smaller than this each way are added whole.</summary>
    private const int MinBanded = 96;

    /// <summary>
    /// Adds the pixels an item touches inside its <paramref name="box"/>: in bands of rows, each as wide as the ink
    /// of its rows (unturned) or of the disc its ink can reach from the pivot (turned), when the rows of ink of the
    /// picture as drawn are known (<paramref name="inkKnown"/>: its pixels are the ones the rows were found in).
    /// </summary>
    private void AddItem(in DrawItem it, XRect box, bool inkKnown, Canvas canvas, XRect view)
    {
        box = XRect.Intersect(box, view);
        if (box.Width <= 0 || box.Height <= 0) return;
        var t = it.Texture;
        ReadOnlySpan<short> rows = default;
        if (!inkKnown || box.Width < MinBanded || box.Height < MinBanded || it.Source.X != 0 || it.Source.Y != 0
            || it.Source.Width != t.Width || it.Source.Height != t.Height || !KnownInkBands(t, out rows))
        {
            AddRegion(box, view);
            return;
        }
        var pos = canvas.CanvasToScreen(it.Position);
        var fx = it.Scale.X * canvas.Scale;
        var fy = it.Scale.Y * canvas.Scale;
        if (it.Rotation != 0f)
        {
            var reach = InkReach(in it, MathF.Abs(fx), MathF.Abs(fy)) + Bleed;
            var h = (box.Height + MaxBands - 1) / MaxBands;
            for (var y0 = box.Top; y0 < box.Bottom; y0 += h)
            {
                var y1 = Math.Min(box.Bottom, y0 + h);
                // The band's row nearest the pivot is its widest.
                var d = MathF.Max(0f, MathF.Max(y0 - pos.Y, pos.Y - y1));
                if (d >= reach) continue;
                var half = MathF.Sqrt(reach * reach - d * d);
                var x0 = Math.Max(box.Left, (int)MathF.Floor(pos.X - half));
                var x1 = Math.Min(box.Right, (int)MathF.Ceiling(pos.X + half));
                if (x1 > x0) AddRegion(new XRect(x0, y0, x1 - x0, y1 - y0), view);
            }
            return;
        }
        // Texture rows of a band (whole bands of the ink table); a texel x or y lands at pos + (x - origin) * scale
        // (negative scale: flipped).
        var per = TextureInk.RowsPerBand(t);
        var count = rows.Length / 2;
        var group = (count + MaxBands - 1) / MaxBands;
        for (var g = 0; g < count; g += group)
        {
            var ya = g * per;
            var yb = Math.Min(t.Height, (g + group) * per);
            int left = int.MaxValue, right = -1;
            for (var b = g; b < Math.Min(count, g + group); b++)
            {
                if (rows[2 * b] < 0) continue;
                left = Math.Min(left, rows[2 * b]);
                right = Math.Max(right, rows[2 * b + 1] + 1);
            }
            if (right < 0) continue;
            // A row of margin above and below, as beside it: filtering reaches that far.
            var sa = pos.Y + (ya - 1 - it.Origin.Y) * fy;
            var sb = pos.Y + (yb + 1 - it.Origin.Y) * fy;
            var sl = pos.X + (left - it.Origin.X) * fx;
            var sr = pos.X + (right - it.Origin.X) * fx;
            var r = XRect.Intersect(box, Snap(MathF.Min(sl, sr), MathF.Min(sa, sb), MathF.Max(sl, sr), MathF.Max(sa, sb)));
            if (r.Width > 0 && r.Height > 0) AddRegion(r, view);
        }
    }

    /// <summary>
    /// The ink's bands when they were noted for these very pixels (as a picture is uploaded and its pixels freed):
    /// pictures edited every frame are not scanned again for them.
    /// </summary>
    private static bool KnownInkBands(Quillora.Engine.Texture t, out ReadOnlySpan<short> bands)
    {
        bands = default;
        return t.InkBandsVersion == t.Version && TextureInk.InkBands(t, out bands);
    }

    /// <summary>The window pixels around a rectangle, with the bleed.</summary>
    private static XRect Snap(float left, float top, float right, float bottom)
    {
        if (!float.IsFinite(left + right + top + bottom)) return new XRect(-(1 << 20), -(1 << 20), 1 << 21, 1 << 21);
        var l = (int)MathF.Floor(Math.Clamp(left, -1e6f, 1e6f)) - Bleed;
        var t = (int)MathF.Floor(Math.Clamp(top, -1e6f, 1e6f)) - Bleed;
        var r = (int)MathF.Ceiling(Math.Clamp(right, -1e6f, 1e6f)) + Bleed;
        var b = (int)MathF.Ceiling(Math.Clamp(bottom, -1e6f, 1e6f)) + Bleed;
        return new XRect(l, t, r - l, b - t);
    }

    private void AddRegion(XRect r, XRect view)
    {
        r = XRect.Intersect(r, view);
        if (r.Width <= 0 || r.Height <= 0) return;
        // Regions never overlap (an overlap would be filled twice): only the parts of r outside every region are
        // added, as up to four rectangles around each region it meets.
        var n = 1;
        pieces[0] = r;
        for (var i = 0; i < regionCount && n > 0; i++)
        {
            var e = regions[i];
            for (var p = n - 1; p >= 0; p--)
            {
                var q = pieces[p];
                if (!q.Intersects(e)) continue;
                if (n + 3 > pieces.Length)
                {
                    // Cut too finely: the rest goes in whole, taking in what it meets.
                    n = Absorb(r);
                    break;
                }
                // What comes from the end was looked at already, or was cut off outside e.
                pieces[p] = pieces[--n];
                var y0 = Math.Max(q.Top, e.Top);
                var y1 = Math.Min(q.Bottom, e.Bottom);
                if (e.Top > q.Top) pieces[n++] = new XRect(q.X, q.Y, q.Width, e.Top - q.Top);
                if (e.Bottom < q.Bottom) pieces[n++] = new XRect(q.X, e.Bottom, q.Width, q.Bottom - e.Bottom);
                if (e.Left > q.Left) pieces[n++] = new XRect(q.X, y0, e.Left - q.Left, y1 - y0);
                if (e.Right < q.Right) pieces[n++] = new XRect(e.Right, y0, q.Right - e.Right, y1 - y0);
            }
        }
        if (regionCount + n > MaxRegions)
        {
            // No room for the pieces: r goes in whole, taking in what it meets (merging piece by piece would cost
            // a search over every pair for each).
            Absorb(r);
            if (regionCount > MaxRegions) Merge(0);
            return;
        }
        for (var p = 0; p < n; p++) regions[regionCount++] = pieces[p];
    }

    /// <summary>
    /// Merges regions, the pair whose union adds the least area first (with whatever that union meets), while there
    /// are too many or a union adds no more than <paramref name="slack"/> pixels.
    /// </summary>
    private void Merge(long slack)
    {
        while (regionCount > 1)
        {
            long best = long.MaxValue;
            int a = 0, b = 1;
            for (var i = 0; i < regionCount; i++)
                for (var j = i + 1; j < regionCount; j++)
                {
                    var u = XRect.Union(regions[i], regions[j]);
                    var grow = (long)u.Width * u.Height - (long)regions[i].Width * regions[i].Height - (long)regions[j].Width * regions[j].Height;
                    if (grow < best) (best, a, b) = (grow, i, j);
                }
            if (regionCount <= MaxRegions && best > slack) return;
            var merged = XRect.Union(regions[a], regions[b]);
            regions[b] = regions[--regionCount];
            regions[a] = regions[--regionCount];
            regions[regionCount++] = merged;
            Absorb(regionCount - 1);
        }
    }

    /// <summary>Makes r a region of its own, taking in (again and again) every region it meets; returns 0 pieces left to add.</summary>
    private int Absorb(XRect r)
    {
        regions[regionCount++] = r;
        Absorb(regionCount - 1);
        return 0;
    }

    /// <summary>Grows region <paramref name="k"/> over every region it meets until it meets none; it ends up last.</summary>
    private void Absorb(int k)
    {
        var r = regions[k];
        regions[k] = regions[--regionCount];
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
    }

    /// <summary>
    /// The window pixels an item can touch: its quad cropped to ink as it is drawn; turned, the box around the turned
    /// quad, and no farther than ink reaches from the pivot (a wheel is bounded by its rim, not its corners).
    /// </summary>
    private static XRect Bounds(in DrawItem it, Canvas canvas)
    {
        if (it.Texture == null || it.Color.A <= 0f) return XRect.Empty;
        // The ink as last found (when drawn): a picture edited every frame, or one off screen, is not scanned here
        // for it, and without it the whole quad is taken.
        var t = it.Texture;
        var ink = t.InkVersion == t.Version ? t.InkBounds : new RectInt(0, 0, t.Width, t.Height);
        if (!TextureInk.CropToInk(it.Source, it.Origin, ink, out var crop, out var o)) return XRect.Empty;
        var pos = canvas.CanvasToScreen(it.Position);
        var sx = MathF.Abs(it.Scale.X * canvas.Scale);
        var sy = MathF.Abs(it.Scale.Y * canvas.Scale);
        // A flipped picture keeps its pivot, so its quad lies on the other side of it.
        var ox = it.Scale.X < 0 ? crop.Width - o.X : o.X;
        var oy = it.Scale.Y < 0 ? crop.Height - o.Y : o.Y;
        float left = -ox * sx, right = (crop.Width - ox) * sx, top = -oy * sy, bottom = (crop.Height - oy) * sy;
        if (it.Rotation != 0f)
        {
            // As the quad is drawn: canvas angles turn counter-clockwise with y up, on screen y points down.
            var (sin, cos) = MathF.SinCos(-it.Rotation);
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            for (var c = 0; c < 4; c++)
            {
                var cx = (c & 1) == 0 ? left : right;
                var cy = (c & 2) == 0 ? top : bottom;
                var x = cx * cos - cy * sin;
                var y = cx * sin + cy * cos;
                (x0, x1, y0, y1) = (MathF.Min(x0, x), MathF.Max(x1, x), MathF.Min(y0, y), MathF.Max(y1, y));
            }
            var reach = InkReach(in it, sx, sy);
            (left, right, top, bottom) = (MathF.Max(x0, -reach), MathF.Min(x1, reach), MathF.Max(y0, -reach), MathF.Min(y1, reach));
        }
        return Snap(pos.X + left, pos.Y + top, pos.X + right, pos.Y + bottom);
    }

    /// <summary>
    /// Window pixels from the pivot to the farthest ink of the item's picture, whichever way it is turned (the pivot
    /// texel stays the pivot when flipped); infinite when the rows of ink are not known.
    /// </summary>
    private static float InkReach(in DrawItem it, float sx, float sy)
    {
        var t = it.Texture;
        // A part of a sheet would need the rows of its own columns.
        if (it.Source.X != 0 || it.Source.Y != 0 || it.Source.Width != t.Width || it.Source.Height != t.Height) return float.PositiveInfinity;
        if (!KnownInkBands(t, out var rows)) return float.PositiveInfinity;
        var per = TextureInk.RowsPerBand(t);
        var px = it.Origin.X;
        var py = it.Origin.Y;
        var far = 0f;
        for (var b = 0; 2 * b < rows.Length; b++)
        {
            if (rows[2 * b] < 0) continue;
            // A row of margin above and below, as beside it: filtering reaches that far.
            var dy = MathF.Max(MathF.Abs(b * per - 1 - py), MathF.Abs(Math.Min(t.Height, (b + 1) * per) + 1 - py)) * sy;
            var dx = MathF.Max(MathF.Abs(rows[2 * b] - px), MathF.Abs(rows[2 * b + 1] + 1 - px)) * sx;
            far = MathF.Max(far, dx * dx + dy * dy);
        }
        return MathF.Sqrt(far);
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
