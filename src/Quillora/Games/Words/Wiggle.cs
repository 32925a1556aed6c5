using Quillora.Engine;

namespace Quillora.Games.Words;

/// <summary>A quick wiggle of a touched piece, so a tap that only says something is also seen.</summary>
public static class Wiggle
{
    /// <summary>Degrees over the wiggle's time: a swing either way, settling back upright.</summary>
    private static readonly AnimationCurve Swing = AnimationCurve.Polyline((0f, 0f), (0.2f, 7f), (0.5f, -5f), (0.75f, 2.5f), (1f, 0f));

    public const float Seconds = 0.4f;

    /// <summary>A quick, wider head-shake, "not there": told apart from the gentle swing of a tap.</summary>
    private static readonly AnimationCurve No = AnimationCurve.Polyline((0f, 0f), (0.1f, 14f), (0.25f, -14f), (0.4f, 11f), (0.55f, -9f), (0.7f, 6f), (0.85f, -3f), (1f, 0f));

    public const float ShakeSeconds = 0.6f;

    /// <summary>Shakes <paramref name="t"/> once, replacing a wiggle still running on it.</summary>
    public static Tween Shake(Transform t, Component owner, Tween running)
    {
        running.Cancel();
        t.localRotation = 0f;
        return Tween.To(t, static _ => 0f, static (x, v) => x.localRotation = v, 1f, ShakeSeconds, No, owner);
    }

    /// <summary>Wiggles <paramref name="t"/> once, replacing a wiggle still running on it.</summary>
    public static Tween Start(Transform t, Component owner, Tween running)
    {
        running.Cancel();
        t.localRotation = 0f;
        return Tween.To(t, static _ => 0f, static (x, v) => x.localRotation = v, 1f, Seconds, Swing, owner);
    }
}
