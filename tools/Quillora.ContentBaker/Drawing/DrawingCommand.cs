/*
 * Makes and shows the dot-to-dot pictures. Run picks the subcommand: derive passes each candidate
 * through DeriveDots and writes the JSON file, and sheet reads that file back and paints every
 * picture with its dots. DeriveDots works in two stages, first a clean one-piece mask (Dilate,
 * FillHoles, Largest), then a ring of outline points that is thinned. Dots are stored as fractions
 * of the picture's width and height, so the two subcommands can load the pictures at different
 * sizes.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using Quillora.Engine;
using Quillora.Games.Recognition;

namespace Quillora.ContentBaker.Drawing;

/// <summary>
/// baker drawing derive [--force] | sheet [--out FILE]: derives candidate dots for the dot-to-dot pictures from
/// each picture's silhouette (writes content/drawing/pictures.json unless it exists), or draws the contact sheet
/// of the committed pictures with their numbered dots, by which the dots are checked by eye.
/// </summary>
internal static class DrawingCommand
{
    /// <summary>The pictures and how many dots each gets: the shapes a young child names at once.</summary>
    private static readonly (string Name, string Picture, int Dots, double Gap)[] Candidates =
    [
        ("Fish", "pictures/tropical-fish.svg", 14, 0.08),
        ("House", "pictures/house.svg", 10, 0.13),
        ("Star", "pictures/star.svg", 10, 0.13),
        ("Boat", "pictures/sailboat.svg", 12, 0.13),
        ("Heart", "pictures/red-heart.svg", 12, 0.13),
        ("Tree", "pictures/deciduous-tree.svg", 14, 0.13),
        ("Cat", "pictures/cat-face.svg", 16, 0.13),
        ("Apple", "pictures/red-apple.svg", 12, 0.13),
        ("Rocket", "pictures/rocket.svg", 14, 0.13),
        ("Butterfly", "pictures/butterfly.svg", 16, 0.13),
        ("Car", "pictures/automobile.svg", 14, 0.13),
        ("Sun", "pictures/sun.svg", 16, 0.13),
        ("Umbrella", "pictures/umbrella.svg", 12, 0.13),
        ("Mushroom", "pictures/mushroom.svg", 12, 0.13),
    ];

    /// <summary>
    /// The size pictures are loaded at for deriving. The dilation radius and the ray step in
    /// DeriveDots are in pixels of this raster, so changing it changes how large a gap they close.
    /// </summary>
    private const int MaskSize = 400;

    /// <summary>
    /// Returns 0 when done, 1 when derive would overwrite a file or sheet cannot load one, and 2
    /// for a missing content folder or an unknown subcommand. The subcommand must come first, while
    /// the options are found at any position.
    /// </summary>
    public static int Run(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "";
        var force = Array.IndexOf(args, "--force") >= 0;
        var outAt = Array.IndexOf(args, "--out");
        var root = Quillora.Core.ContentPaths.FindContentRoot(Directory.GetCurrentDirectory());
        if (root == null)
        {
            Console.Error.WriteLine("baker: no content folder found");
            return 2;
        }
        var file = Path.Combine(root, DrawingScenePictureCollection.ContentPath);
        switch (command)
        {
            case "derive":
                if (File.Exists(file) && !force)
                {
                    Console.Error.WriteLine(file + " exists (its dots are checked by hand); --force replaces it");
                    return 1;
                }
                Derive(root, file);
                return 0;
            case "sheet":
                // An --out without a value falls back to the default, in the docs folder beside
                // the content folder.
                var sheet = outAt >= 0 && outAt + 1 < args.Length ? args[outAt + 1] : Path.Combine(Path.GetDirectoryName(root)!, "docs", "drawing-pictures.png");
                return Sheet(root, sheet);
            default:
                Console.Error.WriteLine("usage: baker drawing derive [--force] | sheet [--out FILE]");
                return 2;
        }
    }

    private static void Derive(string root, string file)
    {
        var collection = new DrawingScenePictureCollection { pictures = new DrawingScenePicture[Candidates.Length] };
        for (var i = 0; i < Candidates.Length; i++)
        {
            var (name, picture, dots, gap) = Candidates[i];
            var tex = PictureCache.Load(picture, MaskSize).Texture;
            // DeriveDots may return fewer dots than asked because of the gap rule, which is why
            // the next line prints both numbers.
            collection.pictures[i] = new DrawingScenePicture { name = name, picture = picture, size = 6f, dots = DeriveDots(tex, dots, gap) };
            Console.WriteLine($"{name}: {collection.pictures[i].dots.Length} dots (of {dots} asked) from a {tex.Width}x{tex.Height} silhouette");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, ToJson(collection));
        Console.WriteLine("wrote " + file);
    }

    /// <summary>One dot a line, so the file reads (and diffs) like the contact sheet.</summary>
    private static string ToJson(DrawingScenePictureCollection collection)
    {
        // A culture with a decimal comma would write 0,5 and break the JSON.
        var inv = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder("{\n  \"pictures\": [\n");
        for (var i = 0; i < collection.pictures.Length; i++)
        {
            var p = collection.pictures[i];
            sb.Append("    {\n");
            sb.Append("      \"name\": ").Append(JsonSerializer.Serialize(p.name)).Append(",\n");
            sb.Append("      \"picture\": ").Append(JsonSerializer.Serialize(p.picture)).Append(",\n");
            sb.Append("      \"size\": ").Append(p.size.ToString(inv)).Append(",\n");
            sb.Append("      \"dots\": [\n");
            for (var k = 0; k < p.dots.Length; k++)
            {
                var d = p.dots[k];
                sb.Append("        { \"x\": ").Append(d.x.ToString(inv)).Append(", \"y\": ").Append(d.y.ToString(inv));
                // Only false is written, so a dot without the key relies on the type's own default
                // when the file is loaded.
                if (!d.active) sb.Append(", \"active\": false");
                // JSON allows no comma after the last element, so the final dot, like the final
                // picture below, closes without one.
                sb.Append(k + 1 < p.dots.Length ? " },\n" : " }\n");
            }
            sb.Append("      ]\n").Append(i + 1 < collection.pictures.Length ? "    },\n" : "    }\n");
        }
        return sb.Append("  ]\n}\n").ToString();
    }

    /// <summary>
    /// The silhouette (gaps closed, holes filled, largest part) sampled by rays from its centre, then thinned to the
    /// <paramref name="count"/> points that carry the most shape and no closer than <paramref name="spacing"/> of
    /// the picture's size; clockwise on screen from the top.
    /// </summary>
    public static DrawingSceneDot[] DeriveDots(Texture tex, int count, double spacing)
    {
        int w = tex.Width, h = tex.Height;
        var solid = new bool[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) solid[y * w + x] = tex.GetPixel(x, y).A > 0.3f;
        // Must come before FillHoles: a break in an outline would let the outside flood in and
        // leave the shape hollow. Growing each side by 4 pixels closes breaks up to about 8 wide,
        // and also moves the silhouette outwards by as much.
        solid = Dilate(solid, w, h, 4);
        FillHoles(solid, w, h);
        var part = Largest(solid, w, h);

        // The centre is the mean position of the solid pixels, not the middle of the picture. An
        // index splits into column i % w and row i / w, so with w = 400 index 1203 is column 3,
        // row 3.
        double cx = 0, cy = 0;
        var n = 0;
        for (var i = 0; i < part.Length; i++)
            if (part[i]) { cx += i % w; cy += i / w; n++; }
        cx /= n;
        cy /= n;
        var ring = new List<(double X, double Y)>();
        const int Rays = 720;
        for (var k = 0; k < Rays; k++)
        {
            // Start at the top and turn clockwise on screen (y grows downwards).
            var a = -Math.PI / 2 + k * 2 * Math.PI / Rays;
            double dx = Math.Cos(a), dy = Math.Sin(a), far = 0;
            // Walks outwards in half-pixel steps and keeps the last solid hit, not the first exit,
            // so a ray that crosses a notch still ends on the outermost edge. Each angle gives one
            // point, so edges hidden behind that one are lost.
            for (double r = 0; r < Math.Max(w, h); r += 0.5)
            {
                int x = (int)(cx + dx * r), y = (int)(cy + dy * r);
                if (x < 0 || y < 0 || x >= w || y >= h) break;
                if (part[y * w + x]) far = r;
            }
            ring.Add((cx + dx * far, cy + dy * far));
        }
        // Removes the least important point, one at a time. The scores are worked out again on
        // each pass because a removal changes the triangles of both neighbours.
        while (ring.Count > count)
        {
            var best = 0;
            var bestArea = double.MaxValue;
            for (var i = 0; i < ring.Count; i++)
            {
                var a = ring[(i + ring.Count - 1) % ring.Count];
                var b = ring[i];
                var c = ring[(i + 1) % ring.Count];
                // Twice the area of the triangle a point forms with its neighbours: (0,0), (1,1),
                // (2,0) gives 2, and three points in a line give 0, so points on straight edges go
                // first.
                var area = Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y));
                // Favour evenly spread dots: a short neighbourhood counts less than a long one.
                area *= Math.Sqrt(Dist(a, b) * Dist(b, c) + 1);
                if (area < bestArea) { bestArea = area; best = i; }
            }
            ring.RemoveAt(best);
        }
        // Labels are about an eighth of the picture wide: dots closer than that would hide each other's letters.
        // A picture whose small parts make it what it is (a fish's tail) may keep its dots closer.
        var gap = spacing * Math.Max(w, h);
        // Stops at MinDots even if some dots are still too close. For a picture 400 pixels on its
        // longer side, a spacing of 0.13 asks for 52 pixels between neighbours.
        while (ring.Count > DrawingScenePictureCollection.MinDots)
        {
            var closest = 0;
            var near = double.MaxValue;
            for (var i = 0; i < ring.Count; i++)
            {
                var d = Dist(ring[i], ring[(i + 1) % ring.Count]);
                if (d < near) { near = d; closest = i; }
            }
            // The closest pair is far enough apart, so all neighbouring pairs are. Dots that are
            // not neighbours in the ring are not compared.
            if (near >= gap) break;
            var j = (closest + 1) % ring.Count;
            // Of the two dots in the closest pair, the one that adds less shape goes; on a tie it
            // is the second.
            ring.RemoveAt(Area(ring, closest) < Area(ring, j) ? closest : j);
        }
        var dots = new DrawingSceneDot[ring.Count];
        for (var i = 0; i < ring.Count; i++)
            dots[i] = new DrawingSceneDot { x = Round((float)(ring[i].X / w)), y = Round((float)(ring[i].Y / h)) };
        return dots;
    }

    /// <summary>
    /// The same measure as in the first thinning, without the weight for distance. The index wraps,
    /// so dot 0 has the last dot as its neighbour.
    /// </summary>
    private static double Area(List<(double X, double Y)> ring, int i)
    {
        var a = ring[(i + ring.Count - 1) % ring.Count];
        var b = ring[i];
        var c = ring[(i + 1) % ring.Count];
        return Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y));
    }

    private static double Dist((double X, double Y) a, (double X, double Y) b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>
    /// Clamped to the picture and cut to three decimals, a step of 0.4 pixels at a width of 400.
    /// </summary>
    private static float Round(float v) => MathF.Round(Math.Clamp(v, 0f, 1f), 3);

    /// <summary>
    /// Writes to a new array, because pixels set in the source would be met later in the scan and
    /// spread again. The brush is a disc: with r = 4 an offset of (3, 3) is left out, as 18 is more
    /// than 16.
    /// </summary>
    private static bool[] Dilate(bool[] src, int w, int h, int r)
    {
        var dst = new bool[src.Length];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (!src[y * w + x]) continue;
                for (var dy = -r; dy <= r; dy++)
                    for (var dx = -r; dx <= r; dx++)
                    {
                        int X = x + dx, Y = y + dy;
                        if (X >= 0 && Y >= 0 && X < w && Y < h && dx * dx + dy * dy <= r * r) dst[Y * w + X] = true;
                    }
            }
        return dst;
    }

    /// <summary>
    /// Floods the empty area inwards from all four borders and then marks everything the flood did
    /// not reach as solid, changing the caller's array in place.
    /// </summary>
    private static void FillHoles(bool[] solid, int w, int h)
    {
        var outside = new bool[solid.Length];
        var stack = new Stack<int>();
        for (var x = 0; x < w; x++) { stack.Push(x); stack.Push((h - 1) * w + x); }
        for (var y = 0; y < h; y++) { stack.Push(y * w); stack.Push(y * w + w - 1); }
        while (stack.Count > 0)
        {
            var i = stack.Pop();
            // An index can be pushed several times, the corners from the start, so the check is
            // made when it is popped.
            if (outside[i] || solid[i]) continue;
            outside[i] = true;
            int x = i % w, y = i / w;
            if (x > 0) stack.Push(i - 1);
            // The column check stops the flood from wrapping: with w = 400, index 399 plus 1 would
            // be the first pixel of the next row.
            if (x < w - 1) stack.Push(i + 1);
            if (y > 0) stack.Push(i - w);
            if (y < h - 1) stack.Push(i + w);
        }
        for (var i = 0; i < solid.Length; i++) solid[i] = !outside[i];
    }

    /// <summary>
    /// Labels the parts that touch side by side, not just at corners, numbering them from 1 so that
    /// 0 can mean not visited. Among parts of equal size the first one found wins.
    /// </summary>
    private static bool[] Largest(bool[] solid, int w, int h)
    {
        var label = new int[solid.Length];
        var best = 0;
        var bestSize = 0;
        var next = 0;
        var stack = new Stack<int>();
        for (var s = 0; s < solid.Length; s++)
        {
            if (!solid[s] || label[s] != 0) continue;
            next++;
            var size = 0;
            stack.Push(s);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                if (!solid[i] || label[i] != 0) continue;
                label[i] = next;
                size++;
                int x = i % w, y = i / w;
                if (x > 0) stack.Push(i - 1);
                if (x < w - 1) stack.Push(i + 1);
                if (y > 0) stack.Push(i - w);
                if (y < h - 1) stack.Push(i + w);
            }
            if (size > bestSize) { bestSize = size; best = next; }
        }
        var part = new bool[solid.Length];
        for (var i = 0; i < solid.Length; i++) part[i] = label[i] == best;
        return part;
    }

    /// <summary>Each picture faded under its outline, the dots numbered from 1 in ring order, inactive dots grey.</summary>
    private static int Sheet(string root, string output)
    {
        var collection = new ContentResources(root).LoadJson(DrawingScenePictureCollection.ContentPath, DrawingSceneJsonContext.Default.DrawingScenePictureCollection);
        if (collection == null) return 1;
        const int Cell = 360, Columns = 4, Pad = 40;
        // Rounds up, so 14 pictures in 4 columns take (14 + 3) / 4 = 4 rows.
        var rows = (collection.pictures.Length + Columns - 1) / Columns;
        using var bmp = new SKBitmap(Columns * Cell, rows * Cell);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.White);
        using var font = new SKFont(SKTypeface.Default, 15);
        using var ink = new SKPaint { Color = new SKColor(0x2B, 0x2D, 0x52), IsAntialias = true };
        using var line = new SKPaint { Color = new SKColor(0xFA, 0x8C, 0x2A), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        using var dot = new SKPaint { Color = new SKColor(0x2E, 0x6C, 0xCF), IsAntialias = true };
        using var grey = new SKPaint { Color = SKColors.LightGray, IsAntialias = true };
        using var faded = new SKPaint { Color = SKColors.White.WithAlpha(110) };
        for (var i = 0; i < collection.pictures.Length; i++)
        {
            var p = collection.pictures[i];
            var inner = Cell - 2 * Pad;
            var sprite = PictureCache.Load(p.picture, inner);
            // A placeholder means the picture could not be had; its cell gets a note instead, so
            // the gap shows on the sheet.
            var tex = sprite.IsPlaceholder ? null : sprite.Texture;
            c.Save();
            // Moves the origin to the cell, so the drawing below uses cell coordinates: picture 5
            // is in column 1, row 1, at (360, 360). Each way out of the loop body must call
            // Restore, or the shifts would add up.
            c.Translate(i % Columns * Cell, i / Columns * Cell);
            if (tex == null)
            {
                c.DrawText(p.name + ": no picture", Pad, Cell / 2f, SKTextAlign.Left, font, ink);
                c.Restore();
                continue;
            }
            // Centres a picture that does not fill the 280-pixel square: one 200 high starts at 40
            // + 40 = 80.
            float ox = Pad + (inner - tex.Width) / 2f, oy = Pad + (inner - tex.Height) / 2f;
            using (var pic = ToBitmap(tex)) using (var img = SKImage.FromBitmap(pic)) c.DrawImage(img, ox, oy, new SKSamplingOptions(SKFilterMode.Linear));
            c.DrawRect(ox, oy, tex.Width, tex.Height, faded);
            var active = p.dots.Where(d => d.active).ToArray();
            for (var k = 0; k < active.Length; k++)
            {
                var a = active[k];
                // The remainder joins the last active dot to the first and closes the outline;
                // inactive dots are passed over.
                var b = active[(k + 1) % active.Length];
                c.DrawLine(ox + a.x * tex.Width, oy + a.y * tex.Height, ox + b.x * tex.Width, oy + b.y * tex.Height, line);
            }
            var number = 0;
            foreach (var d in p.dots)
            {
                float x = ox + d.x * tex.Width, y = oy + d.y * tex.Height;
                c.DrawCircle(x, y, 6, d.active ? dot : grey);
                // The number goes up for active dots only, so an inactive one leaves no gap in the
                // count.
                if (d.active) c.DrawText((++number).ToString(CultureInfo.InvariantCulture), x + 7, y - 6, SKTextAlign.Left, font, ink);
            }
            c.DrawText($"{p.name} ({active.Length})", 10, 22, SKTextAlign.Left, font, ink);
            c.Restore();
        }
        // GetFullPath gives a bare file name a folder, which GetDirectoryName alone would return
        // as empty.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(output, data.ToArray());
        Console.WriteLine("wrote " + output);
        return 0;
    }

    /// <summary>
    /// Copies the texture's pixels bit for bit, so they must already be in RGBA byte order with
    /// premultiplied alpha, as the bitmap declares. The caller owns the bitmap and must dispose it.
    /// </summary>
    internal static SKBitmap ToBitmap(Texture tex)
    {
        var bmp = new SKBitmap(new SKImageInfo(tex.Width, tex.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var pixels = new int[tex.Pixels.Length];
        // BlockCopy counts bytes, hence the 4 per pixel; the int array is there because
        // Marshal.Copy accepts that type.
        Buffer.BlockCopy(tex.Pixels, 0, pixels, 0, pixels.Length * 4);
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bmp.GetPixels(), pixels.Length);
        return bmp;
    }
}

