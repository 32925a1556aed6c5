namespace Quillora.Services;

/// <summary>Drops every event (analytics switched off, or no sink wired).</summary>
public sealed class NullAnalyticsService : IAnalyticsService
{
    public static readonly NullAnalyticsService Instance = new();

    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) { }
}
