/*
 * Shows a still bunch of balloons and fades it in and out. Setup gives it pictures for the drawn
 * letters, and both fades go through Fade, which moves sprites and strings with one shared alpha.
 * The renderers are collected once from the children, so children added after that are not faded.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>A bunch of balloons at one side of the screen, where the drifting balloons seem to come from.</summary>
public sealed class PoppingSceneSpawnView : Component
{
    public SpriteRenderer[] balloons = [];
    public SpriteRenderer[] letters = [];
    /// <summary>
    /// Holds balloons and letters alike, since both are sprite renderers below this object.
    /// </summary>
    public List<SpriteRenderer> spriteRenderers = [];
    public List<LineRenderer> lineRenderers = [];

    private Tween fade;
    private float alpha = 1f;
    private bool gathered;

    public Vector2 Position => transform.position;

    protected override void Start() => Gather();

    private void Gather()
    {
        if (gathered) return;
        gathered = true;
        spriteRenderers = GetComponentsInChildren<SpriteRenderer>(true);
        lineRenderers = GetComponentsInChildren<LineRenderer>(true);
    }

    /// <summary>Balloon i takes colour i and the isolated form of letter i, each list repeated as needed.</summary>
    public void Setup(Letter[] letterList, Color[] colors, PoppingSceneView scene)
    {
        var catalog = Singleton.Of(runtime)?.gameSettings;
        for (var i = 0; i < balloons.Length; i++)
        {
            // With six colours and three balloons, the first three colours are used; a shorter
            // list starts over.
            if (colors.Length > 0 && balloons[i] != null) balloons[i].sprite = scene.BalloonSprite(colors[i % colors.Length]);
        }
        for (var i = 0; i < letters.Length; i++)
        {
            if (letterList.Length == 0 || catalog == null || letters[i] == null) continue;
            if (catalog.TryGetSetting(letterList[i % letterList.Length], out var setting))
                letters[i].sprite = PictureCache.Load(setting.isolatedImage, PoppingScene.BallLetterPx);
        }
    }

    public void FadeIn() => Fade(1f, 0.5f, true);

    public void FadeOut() => Fade(0f, 0f, false);

    public void Fade(float value, float time, bool enableLines)
    {
        // A fade can come before Start, and with empty lists it would change nothing.
        Gather();
        // Stops a running fade, which would otherwise go on writing alpha against the new one.
        fade.Cancel();
        if (time <= 0f)
        {
            // With no time to spend, as in FadeOut, the value is set at once and no tween is made.
            SetAlpha(value);
            SetLines(enableLines);
            return;
        }
        fade = Tween.To(this, static s => s.alpha, static (s, a) => s.SetAlpha(a), value, time, null, this);
        SetLines(enableLines);
    }

    private void SetLines(bool on)
    {
        foreach (var l in lineRenderers) l.enabled = on;
    }

    public void SetAlpha(float a)
    {
        // Remembered so that the next fade starts from what was last set.
        alpha = a;
        foreach (var r in spriteRenderers) r.color = r.color.WithAlpha(a);
        foreach (var l in lineRenderers)
        {
            l.startColor = l.startColor.WithAlpha(a);
            l.endColor = l.endColor.WithAlpha(a);
        }
    }
}
