using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>How the traced part of a letter is shown: per-point pictures, or a threshold over the letter.</summary>
public enum TracingType
{
    TEXTURE = 0,
    GRADIENT = 1,
}

/// <summary>A point that opens a stroke (EDGE) or continues it (INTERNAL).</summary>
public enum TracingPointType
{
    INTERNAL = 0,
    EDGE = 1,
}

/// <summary>One numbered point slot of a template. Positions and radius are in the letter box's units (0..1, y up).</summary>
public sealed class TracingPoint
{
    /// <summary>"0".."99"; the chain follows the slot numbers.</summary>
    public string slot { get; set; } = "";

    public TracingPointType type { get; set; }

    public float x { get; set; }

    public float y { get; set; }

    /// <summary>Radius of the touch circle.</summary>
    public float radius { get; set; }

    /// <summary>Whether the point shows a hint marker while its stroke is the next to trace.</summary>
    public bool hint { get; set; } = true;

    /// <summary>Reveal level once this point is traced (GRADIENT letters); rises along the chain to 1.</summary>
    public float gradientThreshold { get; set; }

    /// <summary>Picture reference the reveal layer shows once this point is traced (TEXTURE letters).</summary>
    public string? texture { get; set; }

    /// <summary>An inactive slot is skipped by the chain.</summary>
    public bool active { get; set; } = true;

    [JsonIgnore]
    public int SlotNumber => int.TryParse(slot, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1;

    [JsonIgnore]
    public Vector2 Position => new(x, y);
}

/// <summary>
/// A letter's tracing template: the letter picture (a glyph reference drawn in a tracing box) and its numbered
/// touch points. Loaded from content/Letters/LANGUAGE/Form/LetterNameForm.json.
/// </summary>
public sealed class TracingTemplate
{
    public const int MaxSlots = 100;

    /// <summary>Largest template file accepted.</summary>
    public const int MaxBytes = 1024 * 1024;

    public string language { get; set; } = "";

    /// <summary>The letter's name in the path ("Be", "A").</summary>
    public string letter { get; set; } = "";

    /// <summary>"Isolated", "Beginning", ...</summary>
    public string form { get; set; } = "";

    /// <summary>The letter picture: "glyph:" + the text drawn (joiners included).</summary>
    public string picture { get; set; } = "";

    /// <summary>The tracing box the points are placed in (<see cref="LetterBox.Name"/>, or an edition name).</summary>
    public string box { get; set; } = "";

    public TracingType tracingType { get; set; } = TracingType.GRADIENT;

    public List<TracingPoint> points { get; set; } = [];

    /// <summary>The text drawn for the picture (the glyph reference without its prefix).</summary>
    [JsonIgnore]
    public string PictureText => picture.StartsWith("glyph:", StringComparison.Ordinal) ? picture["glyph:".Length..] : "";

    /// <summary>The active points in chain order (slot number order).</summary>
    public List<TracingPoint> Chain() => [.. points.Where(p => p.active).OrderBy(p => p.SlotNumber)];

    /// <summary>The chain cut into strokes: each begins at an EDGE point and runs to the next one.</summary>
    public List<List<TracingPoint>> Strokes()
    {
        var strokes = new List<List<TracingPoint>>();
        foreach (var p in Chain())
        {
            if (p.type == TracingPointType.EDGE || strokes.Count == 0) strokes.Add([]);
            strokes[^1].Add(p);
        }
        return strokes;
    }

    /// <summary>Parses a template; never throws. Null with the reason in <paramref name="error"/> (also logged) on bad input.</summary>
    public static TracingTemplate? Parse(ReadOnlySpan<byte> json, string source, out string? error)
    {
        TracingTemplate? t;
        try
        {
            t = JsonSerializer.Deserialize(json, TracingTemplateJsonContext.Default.TracingTemplate);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return Fail(source, "not a tracing template: " + e.Message, out error);
        }
        if (t == null) return Fail(source, "empty template", out error);
        var problem = Check(t);
        return problem == null ? Ok(t, out error) : Fail(source, problem, out error);
    }

    public static TracingTemplate? Parse(string json, string source, out string? error) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json ?? ""), source, out error);

    /// <summary>Loads the template at a resource path ("Letters/FARSI/Beginning/LetterBeBeginning") under the content folder.</summary>
    public static TracingTemplate? Load(string contentRoot, string resourcePath, out string? error)
    {
        var relative = resourcePath + ".json";
        if (!Core.ContentPaths.TryResolve(contentRoot, relative, out var full))
            return Fail(resourcePath, "path is not inside the content folder", out error);
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists) return Fail(resourcePath, "no template file", out error, quiet: true);
            if (info.Length > MaxBytes) return Fail(resourcePath, "template larger than " + MaxBytes + " bytes", out error);
            return Parse(File.ReadAllBytes(full), resourcePath, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(resourcePath, "cannot read: " + e.Message, out error);
        }
    }

    /// <summary>Whether a template file exists at the resource path.</summary>
    public static bool Exists(string contentRoot, string resourcePath) =>
        Core.ContentPaths.TryResolve(contentRoot, resourcePath + ".json", out var full) && File.Exists(full);

    public string ToJson() => JsonSerializer.Serialize(this, TracingTemplateJsonContext.Default.TracingTemplate);

    private static string? Check(TracingTemplate t)
    {
        if (t.points == null) return "points missing";
        if (t.points.Count > MaxSlots) return "more than " + MaxSlots + " points";
        if (!Enum.IsDefined(t.tracingType)) return "unknown tracingType";
        var seen = new HashSet<int>();
        for (var i = 0; i < t.points.Count; i++)
        {
            var p = t.points[i];
            if (p == null) return $"points[{i}] is null";
            var n = p.SlotNumber;
            if (n < 0 || n >= MaxSlots || p.slot != n.ToString(System.Globalization.CultureInfo.InvariantCulture))
                return $"points[{i}]: slot '{p.slot}' is not a number from 0 to 99";
            if (!seen.Add(n)) return $"points[{i}]: slot {n} used twice";
            if (!Enum.IsDefined(p.type)) return $"points[{i}]: unknown type";
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.radius) || !float.IsFinite(p.gradientThreshold))
                return $"points[{i}]: a number is not finite";
            if (p.radius <= 0) return $"points[{i}]: radius must be positive";
            if (p.gradientThreshold < 0 || p.gradientThreshold > 1) return $"points[{i}]: gradientThreshold outside 0..1";
        }
        return null;
    }

    private static TracingTemplate Ok(TracingTemplate t, out string? error)
    {
        t.picture ??= "";
        t.box ??= "";
        t.language ??= "";
        t.letter ??= "";
        t.form ??= "";
        error = null;
        return t;
    }

    private static TracingTemplate? Fail(string source, string reason, out string? error, bool quiet = false)
    {
        error = "TracingTemplate: " + source + ": " + reason;
        if (!quiet) Log.Error(error);
        return null;
    }
}

/// <summary>Compile-time JSON metadata for tracing templates: enums by name, comments and trailing commas allowed.</summary>
[JsonSourceGenerationOptions(
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    MaxDepth = 16)]
[JsonSerializable(typeof(TracingTemplate))]
internal sealed partial class TracingTemplateJsonContext : JsonSerializerContext;
