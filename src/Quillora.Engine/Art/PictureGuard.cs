using System.Buffers.Binary;
using System.Xml;

namespace Quillora.Engine;

/// <summary>
/// Limits every picture file must keep before it is decoded, shipped or dropped in by a parent: a picture never
/// reaches the network or another file, never nests or repeats itself without end, and never decodes into more
/// pixels than a screen could show.
/// </summary>
public static class PictureGuard
{
    /// <summary>Largest picture file read at all.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Largest side of a raster picture, in the file or inside an SVG.</summary>
    public const int MaxSide = 4096;

    public const int MaxDepth = 64;

    public const int MaxElements = 20_000;

    /// <summary>Elements an SVG may draw once every <c>use</c> is expanded.</summary>
    public const int MaxExpandedElements = 100_000;

    /// <summary>Largest embedded (data URI) picture, in characters.</summary>
    public const int MaxDataUri = 1024 * 1024;

    // What a picture may cost to draw, counted before it is drawn, once every use is expanded: a file can keep
    // every limit above and still take many seconds to draw. The shipped pictures use a small part of each.

    /// <summary>Numbers in path data and point lists (two make a point).</summary>
    public const long MaxPathNumbers = 40_000;

    /// <summary>Elements drawn through a filter (each a blur or a shadow over an offscreen layer).</summary>
    public const long MaxFiltered = 64;

    /// <summary>Pixels of every embedded picture together.</summary>
    public const long MaxEmbeddedPixels = (long)MaxSide * MaxSide;

    /// <summary>
    /// The bytes of a picture file, or null with the reason: missing, empty or not a regular file (a pipe or a
    /// device reads as empty), or too large.
    /// </summary>
    public static byte[]? Read(string file, out string? why)
    {
        why = null;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) why = "file not found";
            else if (info.Length == 0) why = "empty, or not a regular file";
            else if (info.Length > MaxFileBytes) why = $"larger than {MaxFileBytes / (1024 * 1024)} MB";
            if (why != null) return null;
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Whether the bytes begin as a PNG file does; anything else is read as SVG.</summary>
    public static bool LooksLikePng(ReadOnlySpan<byte> data) => data is [0x89, (byte)'P', (byte)'N', (byte)'G', ..];

    /// <summary>
    /// Null when a picture file's bytes keep the limits, else what breaks them. What the file holds is read from
    /// its bytes, not its name: a PNG saved under an .svg name is checked (and drawn) as a PNG.
    /// </summary>
    public static string? Check(byte[] data, out bool isPng)
    {
        isPng = LooksLikePng(data);
        if (!isPng) return CheckSvg(data);
        CheckPng(data, out var why);
        return why;
    }

    /// <summary>The pixel size of a PNG from its header, or null with the reason when it is not a PNG or too large.</summary>
    public static (int Width, int Height)? CheckPng(ReadOnlySpan<byte> data, out string? why)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        why = null;
        if (data.Length < 24 || !data[..8].SequenceEqual(signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            why = "not a PNG file";
            return null;
        }
        var w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        if (w == 0 || h == 0 || w > MaxSide || h > MaxSide)
        {
            why = $"{w}×{h} pixels; at most {MaxSide}×{MaxSide} are drawn";
            return null;
        }
        return ((int)w, (int)h);
    }

    /// <summary>
    /// Null when the SVG keeps the limits, else what breaks them: nesting, element count, <c>use</c> expansion
    /// (and loops), and any reference that leaves the file (only <c>#id</c> references and bounded PNG data URIs
    /// are kept).
    /// </summary>
    public static string? CheckSvg(byte[] data)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            MaxCharactersInDocument = MaxFileBytes,
            IgnoreComments = true,
        };
        var nodes = new List<Node>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var open = new Stack<int>();
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(data), settings);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.EndElement)
                {
                    open.Pop();
                    continue;
                }
                if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA)
                {
                    if (Problem(reader.Value) is { } inText) return inText;
                    continue;
                }
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (nodes.Count >= MaxElements) return $"more than {MaxElements} elements";
                if (open.Count >= MaxDepth) return $"nested deeper than {MaxDepth}";
                var index = nodes.Count;
                var node = new Node(reader.LocalName is "defs" or "symbol");
                var isFilter = reader.LocalName == "filter";
                nodes.Add(node);
                if (open.Count > 0) nodes[open.Peek()].Children.Add(index);
                if (reader.MoveToFirstAttribute())
                {
                    do
                    {
                        var value = reader.Value;
                        if (reader.LocalName == "href")
                        {
                            if (Reference(value, out var pixels) is { } bad) return bad;
                            node.Pixels += pixels;
                            if (value.StartsWith('#')) node.Targets.Add(value[1..]);
                        }
                        else if (reader.LocalName == "id") ids.TryAdd(value, index);
                        else if (Problem(value) is { } inValue) return inValue;
                        else
                        {
                            if (reader.LocalName is "d" or "points") node.Numbers += CountNumbers(value);
                            else if (!isFilter && (reader.LocalName == "filter" || value.Contains("filter", StringComparison.OrdinalIgnoreCase))
                                && value.Contains("url(", StringComparison.OrdinalIgnoreCase)) node.Filtered = 1;
                            LocalUrls(value, node.Targets);
                        }
                    }
                    while (reader.MoveToNextAttribute());
                    reader.MoveToElement();
                }
                if (reader.IsEmptyElement) continue;
                open.Push(index);
            }
        }
        catch (XmlException e)
        {
            return "not well-formed: " + e.Message;
        }
        if (nodes.Count == 0) return "no elements";
        var cost = new long[nodes.Count];
        var state = new byte[nodes.Count];
        var total = Expand(0, nodes, ids, cost, state, static _ => 1);
        if (total < 0) return "a use element refers to itself";
        if (total > MaxExpandedElements) return $"expands to more than {MaxExpandedElements} elements";
        if (Measure(nodes, ids, cost, state, static n => n.Numbers) > MaxPathNumbers)
            return $"more than {MaxPathNumbers} numbers in its paths: too slow to draw";
        if (Measure(nodes, ids, cost, state, static n => n.Filtered) > MaxFiltered)
            return $"more than {MaxFiltered} elements drawn through a filter: too slow to draw";
        if (Measure(nodes, ids, cost, state, static n => n.Pixels) > MaxEmbeddedPixels)
            return $"embedded pictures of more than {MaxEmbeddedPixels / 1_000_000} million pixels together: too slow to draw";
        return null;
    }

    private static long Measure(List<Node> nodes, Dictionary<string, int> ids, long[] cost, byte[] state, Func<Node, long> weight)
    {
        Array.Clear(cost);
        Array.Clear(state);
        return Expand(0, nodes, ids, cost, state, weight);
    }

    /// <summary>Numbers in SVG path data or a point list ("1.5.5" is two numbers, "1e-3" one).</summary>
    internal static long CountNumbers(string text)
    {
        long n = 0;
        bool inNumber = false, dot = false, exponent = false, sign = false;
        foreach (var c in text)
        {
            if (c is >= '0' and <= '9')
            {
                if (!inNumber) n++;
                inNumber = true;
                sign = false;
            }
            else if (c == '.' && !(inNumber && (dot || exponent)))
            {
                if (!inNumber) n++;
                inNumber = dot = true;
            }
            else if (c == '.')
            {
                // A second point starts the next number.
                n++;
                dot = true;
                exponent = false;
            }
            else if (c is 'e' or 'E' && inNumber && !exponent)
            {
                exponent = sign = true;
            }
            else if (c is '-' or '+' && sign)
            {
                sign = false;
            }
            else
            {
                inNumber = dot = exponent = sign = false;
            }
        }
        return n;
    }

    private sealed class Node(bool isTemplate)
    {
        /// <summary>Defs and symbols draw nothing where they stand; their content counts where it is used.</summary>
        public bool IsTemplate { get; } = isTemplate;

        /// <summary>Ids it draws from elsewhere: a use's element, a pattern, mask, filter or clip by url(#id).</summary>
        public List<string> Targets { get; } = [];

        public List<int> Children { get; } = [];

        /// <summary>Numbers in its own path data.</summary>
        public long Numbers { get; set; }

        /// <summary>1 when it is drawn through a filter.</summary>
        public long Filtered { get; set; }

        /// <summary>Pixels of the picture it embeds.</summary>
        public long Pixels { get; set; }
    }

    // What a node draws once its uses are expanded (each node weighing what weight says of it); −1 for a loop.
    // Walked with a stack of its own: a chain of uses can be as long as the file.
    private static long Expand(int root, List<Node> nodes, Dictionary<string, int> ids, long[] cost, byte[] state, Func<Node, long> weight)
    {
        var stack = new Stack<int>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var i = stack.Peek();
            if (state[i] == 2)
            {
                stack.Pop();
                continue;
            }
            if (state[i] == 0)
            {
                state[i] = 1;
                foreach (var c in Parts(nodes[i], ids))
                {
                    if (state[c] == 1) return -1;
                    if (state[c] == 0) stack.Push(c);
                }
                continue;
            }
            var sum = weight(nodes[i]);
            foreach (var c in Parts(nodes[i], ids))
            {
                if (state[c] != 2) return -1;
                sum = Math.Min(sum + cost[c], long.MaxValue / 4);
            }
            cost[i] = sum;
            state[i] = 2;
            stack.Pop();
        }
        return cost[root];
    }

    private static IEnumerable<int> Parts(Node node, Dictionary<string, int> ids)
    {
        if (!node.IsTemplate)
            foreach (var c in node.Children) yield return c;
        foreach (var t in node.Targets)
            if (ids.TryGetValue(t, out var target)) yield return target;
    }

    private static string? Reference(string value, out long pixels)
    {
        pixels = 0;
        var v = value.Trim();
        if (v.StartsWith('#')) return null;
        if (v.StartsWith("data:image/png;base64,", StringComparison.OrdinalIgnoreCase))
        {
            if (v.Length > MaxDataUri) return "an embedded picture larger than " + (MaxDataUri / 1024) + " KB";
            var head = v.AsSpan("data:image/png;base64,".Length);
            var bytes = new byte[24];
            if (head.Length < 32 || !Convert.TryFromBase64Chars(head[..32], bytes, out var n) || n < 24)
                return "an embedded picture that is not a PNG";
            if (CheckPng(bytes, out var why) is not { } size) return "an embedded picture: " + why;
            pixels = (long)size.Width * size.Height;
            return null;
        }
        return "a reference outside the picture (" + (v.Length > 60 ? v[..60] + "…" : v) + ")";
    }

    private static void LocalUrls(string text, List<string> into)
    {
        var at = 0;
        while ((at = text.IndexOf("url(#", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 5;
            var end = text.IndexOf(')', at);
            if (end > at) into.Add(text[at..end].Trim().TrimEnd('\'', '"'));
        }
    }

    // url(...) in styles and presentation attributes may only point inside the file; CSS imports never.
    private static string? Problem(string text)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "a style that imports another file";
        var at = 0;
        while ((at = text.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            var rest = text.AsSpan(at).TrimStart().TrimStart("'\"");
            if (!rest.StartsWith("#")) return "a url() outside the picture";
        }
        return null;
    }
}
