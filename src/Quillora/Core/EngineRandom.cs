using Quillora.Engine;

namespace Quillora.Core;

/// <summary>The engine's global generator behind the app's <see cref="IRandom"/>, so one seed replays a whole run.</summary>
public sealed class EngineRandom : IRandom
{
    public static readonly EngineRandom Shared = new();

    public int Range(int minInclusive, int maxExclusive) => GameRandom.Range(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) => GameRandom.Range(minInclusive, maxInclusive);
}
