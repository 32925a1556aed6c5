namespace Quillora.Services;

/// <summary>One event as it was handed to an analytics service.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    /// <summary>The value of a parameter, or null when the event has none of that name.</summary>
    public object? this[string key]
    {
        get
        {
            foreach (var p in Parameters) if (p.Key == key) return p.Value;
            return null;
        }
    }

    /// <summary>Parameter names in the order they were added.</summary>
    public IEnumerable<string> Keys => Parameters.Select(p => p.Key);
}
