using System.Globalization;

namespace Quillora.Engine;

/// <summary>
/// Formats values for log lines the one way the game prints them: enumeration values by name, integers in
/// decimal, booleans "True"/"False", reals with a dot, null as "null" — whatever the machine's culture.
/// </summary>
public static class LogFormat
{
    public static string Of<T>(T value) => value switch
    {
        null => "null",
        bool b => b ? "True" : "False",
        Enum e => e.ToString(),
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>An interpolated line with every hole formatted by <see cref="Of{T}"/>'s rules.</summary>
    public static string Line(FormattableString text) => text.ToString(Provider.Instance);

    private sealed class Provider : IFormatProvider, ICustomFormatter
    {
        public static readonly Provider Instance = new();

        public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : null;

        public string Format(string? format, object? arg, IFormatProvider? formatProvider) => arg switch
        {
            null => "null",
            _ when format != null && arg is IFormattable f => f.ToString(format, CultureInfo.InvariantCulture),
            _ => Of(arg),
        };
    }
}
