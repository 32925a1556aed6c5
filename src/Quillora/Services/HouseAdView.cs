using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>What a house card stands in for.</summary>
public enum HouseAdKind { Interstitial, Rewarded }

/// <summary>
/// A full-screen house card drawn over everything, built from plain UI images so it runs headless too.
/// The interstitial is a "time for a stretch" card: a child jumping under a smiling sun, closed with a big
/// button that appears after <see cref="CloseDelay"/> seconds. The rewarded card is a party that lasts
/// <see cref="RewardDuration"/> seconds and can be skipped (which reports it as not watched).
/// The completion callback comes exactly once: on close, skip, the end of the reward, or when the card is
/// destroyed another way (scene change, host shutting down).
/// </summary>
public sealed class HouseAdView : Component
{
    public const string ObjectName = "HouseAd";
    public const float CloseDelay = 3f;
    public const float RewardDuration = 5f;

    /// <summary>Above the scene's own UI and the transition's cover.</summary>
    public const int SortingOrder = 30000;

    private const int ConfettiCount = 14;

    public HouseAdKind kind;

    /// <summary>Seconds since the card appeared.</summary>
    public float elapsed;

    public Button closeButton = null!;
    public Button? skipButton;

    private Action<bool>? done;
    private RectTransform? sun, child, leftHand, rightHand, popper, closeRect;
    private Image? progress;
    private readonly RectTransform[] confetti = new RectTransform[ConfettiCount];
    private readonly Vector2[] confettiStart = new Vector2[ConfettiCount];
    private int confettiUsed;
    private static Sprite? progressSprite;

    private static Sprite ProgressSprite => progressSprite ??= new Sprite(TextureFactory.RoundedRect("house-ad-progress", 980, 44, 22, Palette.Sun));

    /// <summary>True once the callback has been called.</summary>
    public bool IsFinished => done == null;

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
    }

    /// <summary>Builds the card in the active scene and starts it.</summary>
    public static HouseAdView Show(Runtime runtime, HouseAdKind kind, Action<bool> onDone)
    {
        var root = new GameObject(runtime, ObjectName, null, rect: true);
        ((RectTransform)root.transform).Stretch();
        var view = root.AddComponent(new HouseAdView { kind = kind, done = onDone });
        view.Build();
        // The back key closes the card as its button does (and, like it, not before the button is there); it never
        // reaches the scene behind the card.
        root.AddComponent(new Scenes.BackClosable { close = view.closeButton, order = SortingOrder });
        Log.Info($"House card shown: {kind}");
        return view;
    }

    private void Build()
    {
        var rt = transform;
        if (kind == HouseAdKind.Interstitial)
        {
            // The backdrop catches every touch, so nothing of the scene below reacts.
            Picture(rt, "Sky", Shapes.Sky(), Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
            var hills = Picture(rt, "Hills", Shapes.Hills(), new(0.5f, 0f), new(0, 210), new(1920, 420));
            hills.raycastTarget = false;
            sun = Picture(rt, "Sun", PictureCache.Load("pictures/sun.svg", 420), new(0f, 1f), new(300, -250), new(360, 360)).Rect();
            child = Picture(rt, "Child", PictureCache.Load("pictures/boy.svg", 560), new(0.5f, 0f), new(0, 470), new(460, 460)).Rect();
            leftHand = Picture(rt, "LeftHand", PictureCache.Load("pictures/raised-hand.svg", 300), new(0.5f, 0f), new(-330, 640), new(220, 220)).Rect();
            rightHand = Picture(rt, "RightHand", PictureCache.Load("pictures/raised-hand.svg", 300), new(0.5f, 0f), new(330, 640), new(220, 220)).Rect();
            rightHand.localScale = new(-1f, 1f);
            var close = Picture(rt, "Close", Shapes.RoundButton(ButtonIcon.Close, Palette.Tomato, 240), new(1f, 1f), new(-170, -170), new(220, 220));
            closeButton = close.gameObject.AddComponent<Button>();
            closeButton.onClick += OnClosePressed;
            closeRect = close.Rect();
            close.gameObject.SetActive(false);
        }
        else
        {
            Picture(rt, "Sky", Shapes.Sky(1920, 1080, Palette.Grape, Palette.Berry), Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
            for (var i = 0; i < ConfettiCount; i++)
            {
                var start = new Vector2(-880 + i * 1760f / (ConfettiCount - 1), 620 + (i * 137 % 400));
                var bit = Picture(rt, "Confetti" + i, Shapes.Confetti(Palette.BrightAt(i), 48), new(0.5f, 0.5f), start, new(48, 48));
                bit.raycastTarget = false;
                confetti[i] = bit.Rect();
                confettiStart[i] = start;
            }
            confettiUsed = ConfettiCount;
            for (var i = 0; i < 5; i++)
            {
                var star = Picture(rt, "Star" + i, Shapes.Star(true, 160), new(0.5f, 0.5f), new(-520 + i * 260, 330 - (i % 2) * 80), new(140, 140));
                star.raycastTarget = false;
            }
            popper = Picture(rt, "Party", PictureCache.Load("pictures/party-popper.svg", 560), new(0.5f, 0.5f), new(0, -20), new(480, 480)).Rect();
            var track = Picture(rt, "ProgressTrack", Shapes.DialogFrame(1000, 60), new(0.5f, 0f), new(0, 110), new(1000, 60));
            track.raycastTarget = false;
            progress = Picture(rt, "Progress", ProgressSprite, new(0.5f, 0f), new(0, 110), new(980, 44));
            progress.type = ImageType.Filled;
            progress.fillMethod = FillMethod.Horizontal;
            progress.fillAmount = 0f;
            progress.raycastTarget = false;
            var skip = Picture(rt, "Skip", Shapes.RoundButton(ButtonIcon.Next, Palette.Ocean, 220), new(1f, 0f), new(-170, 170), new(200, 200));
            skipButton = skip.gameObject.AddComponent<Button>();
            skipButton.onClick += OnSkipPressed;
            closeButton = skipButton;
            closeRect = skip.Rect();
        }
    }

    private static Image Picture(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, bool stretch = false)
    {
        var go = GameObject.CreateUI(name, parent);
        var r = (RectTransform)go.transform;
        if (stretch) r.Stretch();
        else r.Place(anchor, position, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = !stretch;
        img.sortingOrder = SortingOrder;
        return img;
    }

    protected override void Update()
    {
        if (IsFinished) return;
        elapsed += runtime.Time.deltaTime;
        var t = elapsed;
        if (kind == HouseAdKind.Interstitial)
        {
            // A slow stretch: arms reach up and down, the child hops, the sun turns.
            var reach = MathF.Sin(t * MathF.PI * 0.8f);
            if (leftHand != null) leftHand.anchoredPosition = new(-330, 640 + reach * 90);
            if (rightHand != null) rightHand.anchoredPosition = new(330, 640 + reach * 90);
            if (child != null) child.anchoredPosition = new(0, 470 + MathF.Abs(MathF.Sin(t * MathF.PI * 0.8f)) * 60);
            if (sun != null)
            {
                sun.localRotation = t * 12f;
                var pulse = 1f + 0.05f * MathF.Sin(t * 2.2f);
                sun.localScale = new(pulse, pulse);
            }
            if (t >= CloseDelay && closeRect != null)
            {
                if (!closeButton.gameObject.activeSelf) closeButton.gameObject.SetActive(true);
                // Pops in, then breathes so a child notices it.
                var since = t - CloseDelay;
                var s = since < 0.3f ? since / 0.3f * 1.15f : 1f + 0.06f * MathF.Sin(since * 4f);
                closeRect.localScale = new(s, s);
            }
        }
        else
        {
            for (var i = 0; i < confettiUsed; i++)
            {
                var fall = (t * (180 + i * 23) + i * 97) % 1400f;
                var start = confettiStart[i];
                confetti[i].anchoredPosition = new(start.X + MathF.Sin(t * 2f + i) * 40, 640 - fall);
                confetti[i].localRotation = t * (90 + i * 17);
            }
            if (popper != null)
            {
                popper.localRotation = MathF.Sin(t * 5f) * 10f;
                var s = 1f + 0.08f * MathF.Abs(MathF.Sin(t * 3f));
                popper.localScale = new(s, s);
            }
            if (progress != null) progress.fillAmount = Math.Min(1f, t / RewardDuration);
            if (t >= RewardDuration) Finish(true);
        }
    }

    /// <summary>The close button of the interstitial (live once it is shown).</summary>
    public void OnClosePressed()
    {
        if (IsFinished || elapsed < CloseDelay) return;
        soundManager.HandleButtonPress();
        Finish(false);
    }

    /// <summary>The skip button of the rewarded card: ends it without the reward.</summary>
    public void OnSkipPressed()
    {
        if (IsFinished) return;
        soundManager.HandleButtonPress();
        Finish(false);
    }

    /// <summary>Ends the card now and reports <paramref name="completed"/> (for the interstitial the value is ignored).</summary>
    public void Finish(bool completed)
    {
        var cb = done;
        if (cb == null) return;
        done = null;
        Log.Info($"House card closed: {kind}{(kind == HouseAdKind.Rewarded ? completed ? ", watched" : ", skipped" : "")}");
        if (!gameObject.IsDestroying) gameObject.Destroy();
        try { cb(completed); }
        catch (Exception e) { Log.Error($"House card: the completion callback failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>True when the card ended because it was destroyed from outside (scene change, shutdown).</summary>
    public bool EndedByDestroy { get; private set; }

    protected override void OnDestroy()
    {
        if (IsFinished) return;
        EndedByDestroy = true;
        Finish(false);
    }
}

internal static class HouseAdImageExtensions
{
    public static RectTransform Rect(this Image image) => (RectTransform)image.transform;
}
