using Quillora.Engine;

namespace Quillora.Services;

/// <summary>Builds the usage events and hands them to the analytics service. Lives on the application root.</summary>
public sealed class AnalyticsManager : Component
{
    public enum Platform { ANDROID = 1, IOS = 2, EDITOR = 3, UNKNOWN = 4 }

    public int scenePlayCount;
    public int globalPlayCount;

    public void HandleSceneStart() => scenePlayCount = 0;

    public void HandleGameComplete() { }

    public void HandleSceneEnd() { }

    public void HandleRating(int rating) { _ = rating; }

    public void HandleExternalRating() { }

    public void HandleRatingError(string error) { _ = error; }
}
