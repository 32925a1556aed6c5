/*
 * Collects analytics events in a list, in sending order, to be read back whole or by name.
 */
namespace Quillora.Services;

/// <summary>Keeps every event in memory (tests and headless checks).</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsEvent> events = [];

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public IEnumerable<AnalyticsEvent> Named(string name) => events.Where(e => e.Name == name);

    public void Clear() => events.Clear();

    /// <summary>
    /// Copies the parameters, so a list the caller reuses afterwards does not alter the recorded
    /// event.
    /// </summary>
    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        events.Add(new AnalyticsEvent(name, [.. parameters]));
}
