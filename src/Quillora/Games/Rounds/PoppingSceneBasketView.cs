/*
 * Shows one basket's letter, fades its pictures and reacts to balls. The catch zone calls
 * HandleTargetCollision, which records the pick and sets the animator's State; the clip's end
 * event then resets it through PlayAnimationDone. Awake must have fetched the services before a
 * ball is judged.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Rounds;

/// <summary>A basket at the bottom showing its letter; it jumps for joy at a ball of its letter and shakes its head at another.</summary>
public sealed class PoppingSceneBasketView : Component
{
    public const string StateParameter = "State";

    /// <summary>
    /// Only these pictures take part in fading; the letter and its box are switched on and off by
    /// ShowLetter.
    /// </summary>
    public SpriteRenderer[] basketRenderers = [];
    public SpriteRenderer? letterRenderer;
    public SpriteRenderer? boxRenderer;
    public Animator? animator;
    public ParticleSystem? emitter;

    private Letter targetLetter;
    private Tween fade;
    private float alpha = 1f;

    public Letter TargetLetter
    {
        get => targetLetter;
        set
        {
            // The letter is stored even when no picture can be set, as before Awake or for a
            // letter without a setting; the old sprite then stays.
            targetLetter = value;
            var catalog = gameSettings;
            if (letterRenderer != null && catalog != null && catalog.TryGetSetting(value, out var setting))
                letterRenderer.sprite = PictureCache.Load(setting.isolatedImage, PoppingScene.BasketLetterPx);
        }
    }

    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;
    private Progress.ProgressRecorder progressRecorder = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        progressRecorder = Require<Progress.ProgressRecorder>();
    }

    public void ShowLetter(bool enable)
    {
        if (letterRenderer != null) letterRenderer.enabled = enable;
        if (boxRenderer != null) boxRenderer.enabled = enable;
    }

    public void FadeIn() => FadeHill(1f, 0.5f);

    public void FadeOut()
    {
        // The letter vanishes at once, and the 0.001 s fade is practically instant yet still
        // cancels a fade-in under way.
        ShowLetter(false);
        FadeHill(0f, 0.001f);
    }

    /// <summary>Fades the basket's pictures to <paramref name="value"/> over <paramref name="time"/> seconds.</summary>
    public void FadeHill(float value, float time)
    {
        // Two running fades would both write the alpha, so the old one ends first; the new one
        // starts from the alpha reached.
        fade.Cancel();
        fade = Tween.To(this, static b => b.alpha, static (b, a) => b.SetBaskets(a), value, time, null, this);
    }

    /// <summary>Sets the alpha of every basket picture, keeping its colour.</summary>
    public void SetBaskets(float a)
    {
        alpha = a;
        foreach (var r in basketRenderers)
            if (r != null) r.color = r.color.WithAlpha(a);
    }

    public void HandleTargetCollision(Letter letter)
    {
        var sound = soundManager;
        // Wrong picks are recorded too, under the basket's letter, not the ball's.
        progressRecorder.Picked(targetLetter, letter == targetLetter);
        if (letter == targetLetter)
        {
            animator?.SetInteger(StateParameter, 1);
            sound?.HandlePoppingCorrect();
            emitter?.Emit(100);
        }
        else
        {
            animator?.SetInteger(StateParameter, 2);
            sound?.HandlePoppingWrong();
        }
    }

    /// <summary>The reaction animation ended.</summary>
    public void PlayAnimationDone() => animator?.SetInteger(StateParameter, 0);
}
