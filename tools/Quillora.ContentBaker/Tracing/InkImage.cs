/*
 * Turns a glyph's coverage mask into ink, numbered connected parts and a thinned centre line, and
 * answers position and path queries on them. The constructor does the whole analysis: threshold,
 * Label, then Thin. Its arrays share one row-major index, y * N + x, which the queries also take
 * and return. A typical path goes from a position to NearestPart, on to NearestSkeleton for a
 * pixel of that part, and then to Route between two such pixels.
 */
using Quillora.Engine;

namespace Quillora.ContentBaker.Tracing;

/// <summary>
/// A letter's ink as a binary image with its connected parts (body, dots, marks) and its centre line
/// (Zhang–Suen thinning), in pixels of a square picture (y down).
/// </summary>
internal sealed class InkImage
{
    public InkImage(GlyphMask mask)
    {
        // Only the width is read, so the mask must be square. Coverage of 128 or more, the upper
        // half of a byte, counts as ink.
        N = mask.Width;
        Ink = new bool[N * N];
        for (var i = 0; i < Ink.Length; i++) Ink[i] = mask.Coverage[i] >= 128;
        Part = new int[N * N];
        Label();
        Skeleton = Thin(Ink, N);
    }

    public int N { get; }

    public bool[] Ink { get; }

    /// <summary>Connected part of each ink pixel (1-based; 0 for no ink).</summary>
    public int[] Part { get; }

    /// <summary>
    /// Pixel count and mean position of the parts; part id k is at index k - 1.
    /// </summary>
    public List<(int Size, float Cx, float Cy)> Parts { get; } = [];

    public bool[] Skeleton { get; }

    public bool IsInk(int x, int y) => x >= 0 && y >= 0 && x < N && y < N && Ink[y * N + x];

    private static readonly (int Dx, int Dy)[] Around = [(1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1)];

    /// <summary>
    /// Yields the up to eight neighbours inside the picture with their step length, 1 or about √2
    /// on a diagonal. Label and Route both use it, so pixels touching only at a corner count as
    /// connected in both.
    /// </summary>
    public IEnumerable<(int X, int Y, float Cost)> Neighbours(int x, int y)
    {
        foreach (var (dx, dy) in Around)
        {
            int nx = x + dx, ny = y + dy;
            if (nx < 0 || ny < 0 || nx >= N || ny >= N) continue;
            yield return (nx, ny, dx != 0 && dy != 0 ? 1.4142f : 1f);
        }
    }

    private void Label()
    {
        var stack = new Stack<int>();
        for (var i = 0; i < Ink.Length; i++)
        {
            if (!Ink[i] || Part[i] != 0) continue;
            var id = Parts.Count + 1;
            int size = 0;
            double sx = 0, sy = 0;
            // Pixels are marked when pushed, not when popped, so none enters the stack twice or is
            // counted twice in size and centroid.
            Part[i] = id;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var j = stack.Pop();
                int x = j % N, y = j / N;
                size++;
                sx += x;
                sy += y;
                foreach (var (nx, ny, _) in Neighbours(x, y))
                {
                    var k = ny * N + nx;
                    if (!Ink[k] || Part[k] != 0) continue;
                    Part[k] = id;
                    stack.Push(k);
                }
            }
            Parts.Add((size, (float)(sx / size), (float)(sy / size)));
        }
    }

    /// <summary>Zhang–Suen thinning: a one-pixel centre line that keeps the ink's connectivity and holes.</summary>
    private static bool[] Thin(bool[] ink, int n)
    {
        var img = (bool[])ink.Clone();
        var remove = new List<int>();
        bool changed;
        do
        {
            changed = false;
            for (var pass = 0; pass < 2; pass++)
            {
                // Removals are collected and applied after the scan, so the decisions of a pass
                // see the same image and do not depend on scan order.
                remove.Clear();
                // The outermost rows and columns are skipped so that the neighbour reads stay in
                // bounds; ink there is never thinned.
                for (var y = 1; y < n - 1; y++)
                    for (var x = 1; x < n - 1; x++)
                    {
                        if (!img[y * n + x]) continue;
                        bool P(int dx, int dy) => img[(y + dy) * n + x + dx];
                        // p2..p9 clockwise from north.
                        Span<bool> p = [P(0, -1), P(1, -1), P(1, 0), P(1, 1), P(0, 1), P(-1, 1), P(-1, 0), P(-1, -1)];
                        // b counts the ink neighbours and a the changes from empty to ink around
                        // the ring.
                        var b = 0;
                        var a = 0;
                        for (var k = 0; k < 8; k++)
                        {
                            if (p[k]) b++;
                            if (!p[k] && p[(k + 1) % 8]) a++;
                        }
                        // Fewer than two neighbours is a line's end and more than six is interior.
                        // Any a but 1 means removal could break a link: with ink only north and
                        // south, b = 2 and a = 2, so the pixel stays.
                        if (b < 2 || b > 6 || a != 1) continue;
                        // The passes peel opposite sides. In a two-pixel-wide vertical line, pass
                        // 0 removes the right column but keeps the left, which has ink to the
                        // north, east and south; peeling both at once would erase the line.
                        if (pass == 0 ? p[0] && p[2] && p[4] || p[2] && p[4] && p[6] : p[0] && p[2] && p[6] || p[0] && p[4] && p[6]) continue;
                        remove.Add(y * n + x);
                    }
                foreach (var i in remove) img[i] = false;
                changed |= remove.Count > 0;
            }
        }
        while (changed);
        return img;
    }

    /// <summary>The part whose ink is nearest to a pixel position.</summary>
    public int NearestPart(float x, float y)
    {
        // Compares squared distances; on a tie the first pixel in row order wins. The result is 0
        // when there is no ink.
        var best = float.MaxValue;
        var part = 0;
        for (var i = 0; i < Ink.Length; i++)
        {
            if (!Ink[i]) continue;
            float dx = i % N - x, dy = i / N - y;
            var d = dx * dx + dy * dy;
            if (d < best)
            {
                best = d;
                part = Part[i];
            }
        }
        return part;
    }

    /// <summary>The centre-line pixel of a part nearest to a position.</summary>
    public int NearestSkeleton(float x, float y, int part)
    {
        var best = float.MaxValue;
        // Stays -1 when the part has no centre-line pixel; check for it before calling Route,
        // which uses its arguments as array indexes.
        var at = -1;
        for (var i = 0; i < Ink.Length; i++)
        {
            if (!Skeleton[i] || Part[i] != part) continue;
            float dx = i % N - x, dy = i / N - y;
            var d = dx * dx + dy * dy;
            if (d < best)
            {
                best = d;
                at = i;
            }
        }
        return at;
    }

    /// <summary>Shortest way along the centre line between two of its pixels (Dijkstra), both ends included; null if none.</summary>
    public List<int>? Route(int from, int to)
    {
        var dist = new float[N * N];
        Array.Fill(dist, float.MaxValue);
        var prev = new int[N * N];
        Array.Fill(prev, -1);
        var queue = new PriorityQueue<int, float>();
        dist[from] = 0;
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out var i, out var d))
        {
            // A pixel is queued again when a shorter way to it is found, so older, longer entries
            // are dropped here.
            if (d > dist[i]) continue;
            // Step costs are positive, so the distance is final once the target leaves the queue.
            if (i == to) break;
            foreach (var (nx, ny, cost) in Neighbours(i % N, i / N))
            {
                var k = ny * N + nx;
                if (!Skeleton[k]) continue;
                var nd = d + cost;
                if (nd >= dist[k]) continue;
                dist[k] = nd;
                prev[k] = i;
                queue.Enqueue(k, nd);
            }
        }
        if (dist[to] == float.MaxValue) return null;
        var path = new List<int>();
        // The start keeps prev = -1, which ends the walk back; equal ends give a path of one
        // pixel.
        for (var i = to; i != -1; i = prev[i]) path.Add(i);
        path.Reverse();
        return path;
    }
}
