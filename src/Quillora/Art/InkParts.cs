using Quillora.Engine;

namespace Quillora.Art;

/// <summary>
/// The separate pieces of a letter's ink (the body, each dot, each detached bar) and the holes of its loops, read
/// from a coverage mask at half coverage. Pieces touch through corners (8 neighbours); a hole is paper the outside
/// cannot reach through edges (4 neighbours).
/// </summary>
public sealed class InkParts
{
    /// <summary>Per pixel, 0 for paper, else the 1-based piece it belongs to.</summary>
    public int[] Label { get; }

    /// <summary>Each piece's pixel count and centroid (pixels, y down), in label order.</summary>
    public List<(int Size, float X, float Y)> Parts { get; } = [];

    /// <summary>Enclosed areas of paper larger than <see cref="MinHole"/> pixels.</summary>
    public int Holes { get; }

    public int Width { get; }

    /// <summary>Smaller enclosed specks are anti-aliasing, not a loop's eye.</summary>
    public const int MinHole = 4;

    public InkParts(GlyphMask mask)
    {
        int w = mask.Width, h = mask.Height;
        Width = w;
        Label = new int[w * h];
        var stack = new Stack<int>();
        for (var start = 0; start < w * h; start++)
        {
            if (mask.Coverage[start] < 128 || Label[start] != 0) continue;
            var id = Parts.Count + 1;
            long sx = 0, sy = 0;
            var size = 0;
            Label[start] = id;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                int x = i % w, y = i / w;
                size++;
                sx += x;
                sy += y;
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                        var k = ny * w + nx;
                        if (Label[k] != 0 || mask.Coverage[k] < 128) continue;
                        Label[k] = id;
                        stack.Push(k);
                    }
            }
            Parts.Add((size, sx / (float)size, sy / (float)size));
        }
        // Paper reached from the border is outside; every other patch of paper is a hole.
        var seen = new bool[w * h];
        var holes = 0;
        for (var start = 0; start < w * h; start++)
        {
            if (Label[start] != 0 || seen[start]) continue;
            var border = false;
            var size = 0;
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                int x = i % w, y = i / w;
                size++;
                if (x == 0 || y == 0 || x == w - 1 || y == h - 1) border = true;
                foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                {
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    var k = ny * w + nx;
                    if (seen[k] || Label[k] != 0) continue;
                    seen[k] = true;
                    stack.Push(k);
                }
            }
            if (!border && size > MinHole) holes++;
        }
        Holes = holes;
    }

    /// <summary>The piece under a point in box units (x right, y up), or 0 on paper.</summary>
    public int At(float x, float y)
    {
        int px = (int)(x * Width), py = (int)((1f - y) * Width);
        return px < 0 || py < 0 || px >= Width || py >= Label.Length / Width ? 0 : Label[py * Width + px];
    }
}
