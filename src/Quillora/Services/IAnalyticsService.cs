namespace Quillora.Services;

/// <summary>Takes custom usage events: a name and named values in the order they were added.</summary>
public interface IAnalyticsService
{
    /// <summary>Records one event. Enumeration values come as enumeration values; the service decides how to write them.</summary>
    void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
