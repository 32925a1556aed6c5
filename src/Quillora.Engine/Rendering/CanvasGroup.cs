using System.Collections;

namespace Quillora.Engine;

/// <summary>
/// Fades, disables and hides from the pointer everything under its object: <see cref="alpha"/> multiplies the
/// alpha of every renderer below, <see cref="interactable"/> false turns buttons below off, and
/// <see cref="blocksRaycasts"/> false makes the elements below transparent to the pointer.
/// </summary>
public sealed class CanvasGroup : Component, IGroupAlpha
{
    private float groupAlpha = 1f;
    private Coroutine? fade;

    public float alpha
    {
        get => groupAlpha;
        set => groupAlpha = Mathf.Clamp01(value);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from affecting interaction and raycasts (their alpha still applies).</summary>
    public bool ignoreParentGroups { get; set; }

    float IGroupAlpha.Alpha => groupAlpha;

    /// <summary>Fades <see cref="alpha"/> to <paramref name="target"/> over <paramref name="duration"/> seconds of scene time.</summary>
    public void FadeTo(float target, float duration)
    {
        StopCoroutine(fade);
        fade = null;
        if (duration <= 0 || !gameObject.activeInHierarchy)
        {
            alpha = target;
            return;
        }
        fade = StartCoroutine(Fade(alpha, Mathf.Clamp01(target), duration));
    }

    private IEnumerator Fade(float from, float to, float duration)
    {
        for (var t = 0f; t < duration; t += runtime.Time.deltaTime)
        {
            alpha = Mathf.Lerp(from, to, t / duration);
            yield return null;
        }
        alpha = to;
        fade = null;
    }

    /// <summary>False when an enabled group on the object or above it turns interaction off.</summary>
    public static bool AllowsInteraction(Transform t) => Walk(t, static g => g.interactable);

    /// <summary>False when an enabled group on the object or above it lets the pointer through.</summary>
    public static bool AllowsRaycasts(Transform t) => Walk(t, static g => g.blocksRaycasts);

    private static bool Walk(Transform? t, Func<CanvasGroup, bool> allows)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g.IsDestroyed) continue;
                if (!allows(g)) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
