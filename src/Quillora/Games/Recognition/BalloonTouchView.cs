using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Recognition;

/// <summary>
/// A touchable letter balloon of the recognition games. Its animation's "State" is 0 floating, 1 popped, 2 shaking;
/// only a floating balloon passes a press on to its scene view. Released by the balloon game it rises in a swaying
/// column and goes away at <see cref="maxY"/>; the lineup's balloons stay where they stand.
/// </summary>
public class BalloonTouchView : Component
{
    public const string StateParameter = "State";
    public const int FLOATING = 0, POPPED = 1, SHAKING = 2;

    /// <summary>The body; its picture follows <see cref="color"/>.</summary>
    public SpriteRenderer? renderer;

    /// <summary>The letter picture on the body.</summary>
    public SpriteRenderer? textImage;

    /// <summary>The string it hangs on.</summary>
    public SpriteRenderer? stringImage;

    /// <summary>The shreds shown when it pops; takes the body's colour.</summary>
    public SpriteRenderer? burst;

    /// <summary>The view that hears this balloon's touches.</summary>
    public RegonitionSceneViewBase? sceneView;

    public Animator? animator;
    public AudioClip? letterSound;

    public float speedMin = 1.2f, speedMax = 1.8f;
    public float maxY = 8f;

    /// <summary>Whether the balloon rises and sways.</summary>
    public bool started;

    public float sinSize = 0.35f;
    public float sinAngleMin = 0.8f, sinAngleMax = 1.6f;

    /// <summary>The x of the balloon's column, in world units.</summary>
    public float offset;

    public float angleOffsetMin, angleOffsetMax = MathF.Tau;

    /// <summary>Body height in pixels, for the picture of a new colour.</summary>
    public int bodyPx = 200;

    /// <summary>Size of the letter picture's box in pixels.</summary>
    public int letterPx = 130;

    /// <summary>Where a balloon that rose away goes instead of being destroyed (the balloon game keeps them for reuse).</summary>
    public Action<BalloonTouchView>? recycle;

    private float speed;
    private float sinAngle;
    private float angleOffset;
    private Letter currentLetter;
    private LetterMode currentMode;

    public float Speed => speed;

    /// <summary>Size of the burst picture in pixels.</summary>
    public int BurstPx => (int)(bodyPx * 1.3f);

    public Letter letter
    {
        get => currentLetter;
        set => currentLetter = value;
    }

    public LetterMode letterMode
    {
        get => currentMode;
        set => currentMode = value;
    }

    /// <summary>The body's colour (write only): the body takes its picture, the letter the colour that reads on it.</summary>
    public Color color
    {
        set
        {
            if (renderer != null) renderer.sprite = BalloonArt.Body(value, bodyPx);
            if (textImage != null) textImage.color = BalloonArt.LetterColor(value);
            if (burst != null) burst.sprite = BalloonArt.Burst(value, BurstPx);
        }
    }

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
        DrawMotion();
    }

    /// <summary>Draws the balloon from <paramref name="order"/> up (string, body, letter, burst), so a later balloon passes in front whole.</summary>
    public void SetSortingOrder(int order)
    {
        if (stringImage != null) stringImage.sortingOrder = order;
        if (renderer != null) renderer.sortingOrder = order + 1;
        if (textImage != null) textImage.sortingOrder = order + 2;
        if (burst != null) burst.sortingOrder = order + 3;
    }

    /// <summary>The animation's "State": 0 floating, 1 popped, 2 shaking.</summary>
    public int State => animator != null && animator.HasParameter(StateParameter) ? animator.GetInteger(StateParameter) : FLOATING;


    /// <summary>Draws the rise speed, sway speed and sway phase anew, as for a fresh copy.</summary>
    public void DrawMotion()
    {
        var r = runtime.Random;
        angleOffset = r.Range(angleOffsetMin, angleOffsetMax);
        speed = r.Range(speedMin, speedMax);
        sinAngle = r.Range(sinAngleMin, sinAngleMax);
    }

    /// <summary>Shows the picture of the balloon's letter in its form.</summary>
    public void SetLetterPicture(GameSettings catalog)
    {
        if (textImage == null || !catalog.TryGetSetting(currentLetter, out var setting)) return;
        textImage.sprite = PictureCache.Load(TargetBanner.LetterPicture(setting, currentMode), letterPx);
    }

    protected override void Update()
    {
        if (!started) return;
        var t = runtime.Time.timeSinceLevelLoad;
        var phase = angleOffset + t * sinAngle;
        // In the container's frame, which the game shifts so the columns sit across the screen.
        var y = transform.localPosition.Y + speed * runtime.Time.deltaTime;
        transform.localPosition = new Vector2(offset + sinSize * MathF.Sin(phase), y);
        // Leans into its sway like a balloon pulled along by the air.
        transform.localRotation = -8f * MathF.Cos(phase);
        if (y < maxY) return;
        started = false;
        if (recycle != null) recycle(this);
        else Destroy(gameObject);
    }

    protected override void OnMouseDown()
    {
        var s = State;
        Log.Info("BalloonTouchView::OnMouseDown: " + s);
        if (s == FLOATING) sceneView?.HandleBalloonTouch(this);
    }

    public void Pop()
    {
        Log.Info("BalloonTouchView::Pop: " + State);
        SetState(POPPED);
        soundManager.HandleBalloonPop();
    }

    public void Shake()
    {
        Log.Info("BalloonTouchView::Shake: " + State);
        SetState(SHAKING);
        soundManager.HandleBalloonShake();
    }

    /// <summary>The shake animation's end signal: touchable again.</summary>
    public void OnShakeDone()
    {
        Log.Info("BalloonTouchView::OnShakeDone: " + State);
        SetState(FLOATING);
    }

    public void Reset() => SetState(FLOATING);

    private void SetState(int value) => animator?.SetInteger(StateParameter, value);
}
