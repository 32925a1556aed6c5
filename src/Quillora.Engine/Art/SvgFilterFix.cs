using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quillora.Engine;

/// <summary>
/// Mends what the SVG renderer gets wrong in the files it is handed, so a picture is drawn as its author drew it.
/// The renderer multiplies the offset column of <c>feColorMatrix</c> by 255, as an older Skia took offsets in
/// 0–255, while the Skia it runs on takes them in 0–1: every inner shadow of the emoji pictures (a colour matrix
/// that paints the shadow a constant colour) came out white and opaque, a haze over the shape's whole outline.
/// The offsets are divided by 255 before the file is parsed, so the renderer's scaling gives them back.
/// </summary>
public static partial class SvgFilterFix
{
    [GeneratedRegex("<feColorMatrix\\b[^>]*>", RegexOptions.CultureInvariant)]
    private static partial Regex ColorMatrixTag();

    [GeneratedRegex("\\svalues\\s*=\\s*(\"([^\"]*)\"|'([^']*)')", RegexOptions.CultureInvariant)]
    private static partial Regex ValuesAttribute();

    [GeneratedRegex("\\stype\\s*=\\s*[\"']\\s*(\\w+)", RegexOptions.CultureInvariant)]
    private static partial Regex TypeAttribute();

    /// <summary>The file's bytes to hand the renderer: the same array when nothing needs mending.</summary>
    public static byte[] Apply(byte[] svg)
    {
        if (svg.AsSpan().IndexOf("feColorMatrix"u8) < 0) return svg;
        var text = Encoding.UTF8.GetString(svg);
        var mended = Apply(text);
        return ReferenceEquals(mended, text) ? svg : Encoding.UTF8.GetBytes(mended);
    }

    /// <summary>The SVG text with every matrix-type colour matrix's offsets scaled for the renderer.</summary>
    public static string Apply(string svg)
    {
        var changed = false;
        var result = ColorMatrixTag().Replace(svg, m =>
        {
            var tag = m.Value;
            var type = TypeAttribute().Match(tag);
            if (type.Success && type.Groups[1].Value != "matrix") return tag;
            var values = ValuesAttribute().Match(tag);
            if (!values.Success) return tag;
            var list = values.Groups[2].Success ? values.Groups[2].Value : values.Groups[3].Value;
            var parts = list.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 20) return tag;
            var n = new double[20];
            for (var i = 0; i < 20; i++)
                if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i])) return tag;
            for (var row = 0; row < 4; row++) n[row * 5 + 4] /= 255;
            changed = true;
            var joined = string.Join(" ", n.Select(x => x.ToString("R", CultureInfo.InvariantCulture)));
            return tag[..values.Index] + " values=\"" + joined + "\"" + tag[(values.Index + values.Length)..];
        });
        return changed ? result : svg;
    }
}
