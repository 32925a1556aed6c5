using System.Numerics;
using Quillora.Engine;

namespace Quillora.Bench;

/// <summary>
/// What a frame asks the rasteriser to fill: per drawn item the screen pixels it covers at a window width (its
/// inked part, as the renderer crops it), and how often it changed from one frame to the next over the measured
/// frames. A still item under moving ones is the part a cached backdrop would save.
/// </summary>
internal sealed class FillReport(int windowWidth)
{
    private readonly float k = windowWidth / (float)Canvas.DesignWidth;
    private DrawItem[] last = [];
    private readonly Dictionary<string, (double Pixels, int Frames, int Changed, int FirstIndex)> byName = [];
    private int frames;

    public void Frame(DrawList list)
    {
        var items = list.Items;
        frames++;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Texture == null || it.Color.A <= 0f) continue;
            var px = 0.0;
            if (TextureInk.CropToInk(it.Source, it.Origin, TextureInk.InkBounds(it.Texture), out var crop, out var o))
                px = OnCanvas(crop, o, in it) * k * k;
            var changed = i >= last.Length || !Same(in it, in last[i]);
            var name = $"{i:00} {it.Layer} {it.Texture.Name}";
            byName.TryGetValue(name, out var e);
            byName[name] = (e.Pixels + px, e.Frames + 1, e.Changed + (changed ? 1 : 0), i);
        }
        if (last.Length != items.Length) last = new DrawItem[items.Length];
        items.CopyTo(last);
    }

    // Canvas pixels the quad covers inside the canvas (the scissor keeps the rest from being filled).
    private static double OnCanvas(RectInt crop, Vector2 origin, in DrawItem it)
    {
        double w = crop.Width * Math.Abs(it.Scale.X), h = crop.Height * Math.Abs(it.Scale.Y);
        var cx = it.Position.X + Canvas.DesignWidth / 2f;
        var cy = Canvas.DesignHeight / 2f - it.Position.Y;
        double c = Math.Abs(Math.Cos(it.Rotation)), s = Math.Abs(Math.Sin(it.Rotation));
        // The quad's box, its pivot placed at the position (rotation turns it about the pivot: its box is taken as centred there).
        var bw = w * c + h * s;
        var bh = w * s + h * c;
        double left, top;
        if (it.Rotation == 0f)
        {
            left = cx - (it.Scale.X < 0 ? crop.Width - origin.X : origin.X) * Math.Abs(it.Scale.X);
            top = cy - (it.Scale.Y < 0 ? crop.Height - origin.Y : origin.Y) * Math.Abs(it.Scale.Y);
        }
        else
        {
            left = cx - bw / 2;
            top = cy - bh / 2;
        }
        var x0 = Math.Max(0, left); var x1 = Math.Min(Canvas.DesignWidth, left + bw);
        var y0 = Math.Max(0, top); var y1 = Math.Min(Canvas.DesignHeight, top + bh);
        if (x1 <= x0 || y1 <= y0) return 0;
        return w * h * ((x1 - x0) * (y1 - y0) / (bw * bh));
    }

    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.Texture == b.Texture && a.Texture.Version == b.Texture.Version && a.Source == b.Source && a.Position == b.Position
        && a.Rotation == b.Rotation && a.Scale == b.Scale && a.Color == b.Color && a.AlphaThreshold == b.AlphaThreshold;

    public void Print(int top)
    {
        var total = byName.Values.Sum(e => e.Pixels) / frames;
        var still = byName.Values.Where(e => e.Changed <= 1).Sum(e => e.Pixels) / frames;
        Console.WriteLine($"  fill at {windowWidth} px wide: {total / 1e6:0.00} Mpx a frame ({total / (windowWidth * windowWidth * 9.0 / 16):0.0}× the window), {still / 1e6:0.00} Mpx of it from items that never changed");
        foreach (var (name, e) in byName.OrderBy(kv => kv.Value.FirstIndex).Take(top))
            Console.WriteLine($"    {name,-48} {e.Pixels / frames / 1e3,9:0.0} kpx  changed {e.Changed * 100.0 / frames,5:0}% of frames");
    }
}
