using Quillora.Engine;

namespace Quillora.Games.Words;

/// <summary>A quick wiggle of a touched piece, so a tap that only says something is also seen.</summary>
public static class Wiggle
{
    /// <summary>Degrees over the wiggle's time: a swing either way, settling back upright.</summary>
    private static readonly AnimationCurve Swing = AnimationCurve.Polyline((0f, 0f), (0.2f, 7f), (0.5f, -5f), (0.75f, 2.5f), (1f, 0f));

    public const float Seconds = 0.4f;

    /// <summary>Wiggles <paramref name="t"/> once, replacing a wiggle still running on it.</summary>
    public static Tween Start(Transform t, Component owner, Tween running)
    {
        running.Cancel();
        t.localRotation = 0f;
        return Tween.To(t, static _ => 0f, static (x, v) => x.localRotation = v, 1f, Seconds, Swing, owner);
    }
}
