using System.Numerics;
using Quillora.Core.Localization;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Core;

/// <summary>
/// Every scene change goes through here: a closing overlay covers the screen, an interstitial may show, the
/// next scene loads, the overlay opens and the transition-done event tells the new scene it may start.
/// </summary>
/// <remarks>
/// The overlay is drawn above everything on its own object kept across scenes. Its animator's integer "State"
/// picks the opening (0) or closing variant k (1 to <see cref="transitionCount"/>): an iris closing to the
/// centre, a panel sliding in from the reading side, a curtain dropping from the top. The opening undoes the
/// variant that closed. The end of every clip calls <see cref="OnTransitionAnimationDone"/>. While the screen is
/// covered and while it opens, a full-screen raycast target keeps touches off the scene below.
/// </remarks>
public sealed class SceneTransitionManager : Component
{
    public const string StateParameter = "State";

    /// <summary>Sorting order of the overlay's pieces, above every scene's UI.</summary>
    public const int OverlayOrder = 30000;

    public const float CloseSeconds = 0.5f;
    public const float OpenSeconds = 0.5f;

    /// <summary>
    /// The app's first opening: the window shows the first scene at once through an iris already open this far
    /// (of <see cref="SetCover"/>'s 0 to 1), which then opens quickly, fast at first and slowing at the end, so a
    /// child sees the menu as soon as it exists rather than a closed cover. The ring leaves the window at about
    /// half the clip and the logo has faded a little after, so the clip ends (and touches reach the menu) soon after
    /// the last visible change.
    /// </summary>
    public const float FirstOpenSeconds = 0.32f;
    public const float FirstOpenCover = 0.6f;

    /// <summary>Closing variants that exist.</summary>
    public const int VariantCount = 3;
    public const int IrisVariant = 1;
    public const int SlideVariant = 2;
    public const int CurtainVariant = 3;

    private const float HalfWidth = Canvas.DesignWidth / 2f;
    private const float HalfHeight = Canvas.DesignHeight / 2f;

    // Pieces overshoot the canvas a little so no seam shows at its edges.
    private const float Margin = 24f;

    /// <summary>The overlay animation; its integer parameter "State" selects opening or a closing variant.</summary>
    public Animator animator = null!;

    /// <summary>Number of closing variants in use (1 to <see cref="VariantCount"/>).</summary>
    public int transitionCount = VariantCount;

    public RtlText gameLogoText = null!;
    public RtlText gameLogoTextShadow = null!;

    public string nextSceneName = "";
    public bool shouldShowAd;

    /// <summary>Fired once per transition when the overlay is fully open; its listeners are removed afterwards.</summary>
    public event Action? transitionDoneEvent;

    /// <summary>A fixed closing variant (1 to <see cref="VariantCount"/>) instead of a random one; 0 draws at random. For previews.</summary>
    public int forcedVariant;

    /// <summary>Shows an interstitial and calls back when it closed; null uses the root's advertising manager.</summary>
    public Action<Action>? showInterstitial;

    /// <summary>Slide panels come in from the right in right-to-left editions, from the left otherwise.</summary>
    public bool slideFromRight = true;

    private int coverVariant = IrisVariant;
    private GameObject iris = null!, slide = null!, curtain = null!, blocker = null!;
    private RectTransform irisRing = null!, irisLeft = null!, irisRight = null!, irisTop = null!, irisBottom = null!;
    private RectTransform slidePanel = null!, curtainPanel = null!;
    private Action? showAdDone;

    /// <summary>The animator's "State": 0 open or opening, k while closing variant k runs or covers the screen.</summary>
    public int State => animator.GetInteger(StateParameter);

    /// <summary>True while touches are kept off the scene (covered, or opening).</summary>
    public bool IsBlockingTouches => blocker.activeSelf;

    /// <summary>The variant that covered the screen last (the one the opening undoes).</summary>
    public int CoverVariant => coverVariant;

    public void RegisterTransitionDoneCallback(Action callback) => transitionDoneEvent += callback;

    protected override void Awake()
    {
        showAdDone = ShowAdDone;
        BuildOverlay();
        // The app starts covered as far as its first opening begins; that opening reveals the first scene and
        // signals it ready.
        SetCover(IrisVariant, FirstOpenCover);
        SetLogoAlpha(1f);
        blocker.SetActive(true);
    }

    private GameSettings catalog = null!;
    private Services.AdManager? ads;

    protected override void Start()
    {
        // The root's managers are all in place when it starts, so they are resolved here rather than at wake.
        catalog = Require<GameSettings>();
        ads = Require<Services.AdManager>();
        slideFromRight = catalog.IsRtl;
        EditionFit.Apply(gameLogoText, catalog);
        EditionFit.Apply(gameLogoTextShadow, catalog);
        gameLogoText.text = catalog.gameLogoText;
        gameLogoTextShadow.text = catalog.gameLogoText;
    }

    /// <summary>Starts a transition; refused while one runs.</summary>
    public void TransitionTo(string sceneName, bool showAd)
    {
        if (State != 0)
        {
            Log.Error("Trying to transition to another scene while not ready");
            return;
        }
        var count = Math.Clamp(transitionCount, 1, VariantCount);
        var v = forcedVariant is >= 1 and <= VariantCount ? forcedVariant - 1 : runtime.Random.Range(0, count);
        coverVariant = v + 1;
        shouldShowAd = showAd;
        nextSceneName = sceneName;
        animator.SetInteger(StateParameter, v + 1);
    }

    /// <summary>Called by the overlay animation at the end of every closing and opening clip.</summary>
    public void OnTransitionAnimationDone()
    {
        if (State != 0)
        {
            blocker.SetActive(true);
            if (shouldShowAd) ShowInterstitial();
            else ShowAdDone();
            return;
        }
        blocker.SetActive(false);
        Log.Info("Scene transition done");
        try
        {
            transitionDoneEvent?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("A scene-ready listener failed: " + e);
        }
        transitionDoneEvent = null;
    }

    /// <summary>Loads the next scene under the covered screen and starts the opening.</summary>
    public void ShowAdDone()
    {
        runtime.Scenes.LoadScene(nextSceneName);
        animator.SetInteger(StateParameter, 0);
    }

    private void ShowInterstitial()
    {
        if (showInterstitial != null)
        {
            showInterstitial(showAdDone!);
            return;
        }
        if (ads == null)
        {
            // Asked before the root started: nothing to show yet.
            ShowAdDone();
            return;
        }
        ads.ShowInterstitial(showAdDone!);
    }

    /// <summary>Poses the pieces of <paramref name="variant"/> at <paramref name="amount"/> (0 open, 1 covering the screen); the others hide.</summary>
    public void SetCover(int variant, float amount)
    {
        amount = Mathf.Clamp01(amount);
        var show = amount > 0f;
        SetActive(iris, show && variant == IrisVariant);
        SetActive(slide, show && variant == SlideVariant);
        SetActive(curtain, show && variant == CurtainVariant);
        if (!show) return;
        switch (variant)
        {
            case IrisVariant: PoseIris(amount); break;
            case SlideVariant: PoseSlide(amount); break;
            case CurtainVariant: PoseCurtain(amount); break;
        }
    }

    /// <summary>Fades the logo and its shadow.</summary>
    public void SetLogoAlpha(float alpha)
    {
        alpha = Mathf.Clamp01(alpha);
        SetActive(gameLogoText.gameObject, alpha > 0f);
        SetActive(gameLogoTextShadow.gameObject, alpha > 0f);
        gameLogoText.color = gameLogoText.color.WithAlpha(alpha);
        gameLogoTextShadow.color = gameLogoTextShadow.color.WithAlpha(alpha * 0.55f);
    }

    private static void SetActive(GameObject o, bool active)
    {
        if (o.activeSelf != active) o.SetActive(active);
    }

    private void PoseIris(float amount)
    {
        // The hole's radius runs from past the screen's corners down to nothing.
        var maxRadius = MathF.Sqrt((HalfWidth * HalfWidth) + (HalfHeight * HalfHeight)) + 60f;
        var radius = maxRadius * (1f - amount);
        var half = radius / TransitionArt.IrisHole * (TransitionArt.IrisSize / 2f);
        var w = HalfWidth + Margin;
        var h = HalfHeight + Margin;
        Place(irisRing, -half, half, -half, half);
        // Four bands fill the screen around the ring's square.
        Place(irisLeft, -w, -half, -h, h);
        Place(irisRight, half, w, -h, h);
        Place(irisTop, -half, half, half, h);
        Place(irisBottom, -half, half, -h, -half);
    }

    private void PoseSlide(float amount)
    {
        var width = (Canvas.DesignWidth + (2 * Margin)) / (1f - TransitionArt.SlideEdgeShare);
        var edge = width * TransitionArt.SlideEdgeShare;
        // Leading edge from just off the far side to where the solid body covers the screen.
        var start = HalfWidth + Margin;
        var end = -HalfWidth - Margin - edge;
        var lead = start + ((end - start) * amount);
        var centre = lead + (width / 2f);
        slidePanel.anchoredPosition = new Vector2(slideFromRight ? centre : -centre, 0);
        slidePanel.sizeDelta = new Vector2(width, Canvas.DesignHeight + (2 * Margin));
        slidePanel.localScale = new Vector2(slideFromRight ? 1f : -1f, 1f);
    }

    private void PoseCurtain(float amount)
    {
        // Covered, the body reaches well below the screen so the gaps between the hem's lobes stay out of sight.
        var height = (Canvas.DesignHeight + (4 * Margin)) / (1f - TransitionArt.CurtainHemShare);
        var coveredTop = HalfHeight + Margin;
        var top = coveredTop + (height * (1f - amount));
        curtainPanel.anchoredPosition = new Vector2(0, top - (height / 2f));
        curtainPanel.sizeDelta = new Vector2(Canvas.DesignWidth + (2 * Margin), height);
    }

    /// <summary>Places a centre-anchored rectangle between the given canvas edges; an empty span hides it.</summary>
    private static void Place(RectTransform r, float left, float right, float bottom, float top)
    {
        var empty = right - left < 0.5f || top - bottom < 0.5f;
        SetActive(r.gameObject, !empty);
        if (empty) return;
        r.anchoredPosition = new Vector2((left + right) / 2f, (bottom + top) / 2f);
        r.sizeDelta = new Vector2(right - left, top - bottom);
    }

    private void BuildOverlay()
    {
        var host = gameObject;
        host.rectTransform?.Stretch();

        iris = Group(host, "Iris");
        irisRing = Piece(iris, "Ring", TransitionArt.Iris, Color.White, OverlayOrder);
        irisLeft = Piece(iris, "Left", null, TransitionArt.IrisColor, OverlayOrder);
        irisRight = Piece(iris, "Right", null, TransitionArt.IrisColor, OverlayOrder);
        irisTop = Piece(iris, "Top", null, TransitionArt.IrisColor, OverlayOrder);
        irisBottom = Piece(iris, "Bottom", null, TransitionArt.IrisColor, OverlayOrder);
        slide = Group(host, "Slide");
        slidePanel = Piece(slide, "Panel", null, Color.White, OverlayOrder);
        curtain = Group(host, "Curtain");
        curtainPanel = Piece(curtain, "Panel", null, Color.White, OverlayOrder);
        // Most visits close with one or two of the three covers: the others are drawn when first used.
        slidePanel.gameObject.GetComponent<Image>()!.spriteLater = static () => TransitionArt.Slide;
        curtainPanel.gameObject.GetComponent<Image>()!.spriteLater = static () => TransitionArt.Curtain;

        var logo = Group(host, "Logo");
        gameLogoTextShadow = Label(logo, "LogoShadow", new Vector2(8, -8), Palette.Ink, OverlayOrder + 10);
        gameLogoText = Label(logo, "LogoText", Vector2.Zero, Palette.Cream, OverlayOrder + 11);

        blocker = GameObject.CreateUI("TouchBlocker", host.transform);
        blocker.rectTransform!.Stretch(-Margin, -Margin, -Margin, -Margin);
        blocker.AddComponent(new Image { color = Color.White.WithAlpha(0f), raycastTarget = true, sortingOrder = OverlayOrder + 20 });

        animator = host.AddComponent<Animator>();
        animator.controller = BuildController();
    }

    private AnimatorController BuildController()
    {
        var ctrl = new AnimatorController("SceneTransition").AddInt(StateParameter);
        var openClip = new AnimationClip("Open", OpenSeconds)
            .Float("", (_, v) => SetCover(coverVariant, v), AnimationCurve.EaseInOut(0, 1, OpenSeconds, 0))
            .Float("", (_, v) => SetLogoAlpha(v), AnimationCurve.Linear(0, 1, OpenSeconds * 0.4f, 0))
            .EndEvent(nameof(OnTransitionAnimationDone));
        var opening = ctrl.AddState("Opening", openClip);
        // Cubic ease-out: the slope at the start is three times the average.
        var firstClip = new AnimationClip("FirstOpen", FirstOpenSeconds)
            .Float("", (_, v) => SetCover(IrisVariant, v), new AnimationCurve(
                new Keyframe(0, FirstOpenCover, 0, -3f * FirstOpenCover / FirstOpenSeconds), new Keyframe(FirstOpenSeconds, 0)))
            .Float("", (_, v) => SetLogoAlpha(v), AnimationCurve.Polyline((0, 1), (FirstOpenSeconds * 0.3f, 1), (FirstOpenSeconds * 0.8f, 0)))
            .EndEvent(nameof(OnTransitionAnimationDone));
        var firstOpening = ctrl.AddState("FirstOpening", firstClip);
        ctrl.defaultState = firstOpening;
        for (var k = 1; k <= VariantCount; k++)
        {
            var variant = k;
            var clip = new AnimationClip("Close" + k, CloseSeconds)
                .Float("", (_, v) => SetCover(variant, v), AnimationCurve.EaseInOut(0, 0, CloseSeconds, 1))
                .Float("", (_, v) => SetLogoAlpha(v), AnimationCurve.Polyline((0, 0), (CloseSeconds * 0.55f, 0), (CloseSeconds, 1)))
                .EndEvent(nameof(OnTransitionAnimationDone));
            var closing = ctrl.AddState("Closing" + k, clip);
            opening.AddTransition(closing).WhenEquals(StateParameter, k);
            firstOpening.AddTransition(closing).WhenEquals(StateParameter, k);
            closing.AddTransition(opening).WhenEquals(StateParameter, 0);
        }
        return ctrl;
    }

    private static GameObject Group(GameObject host, string name)
    {
        var g = GameObject.CreateUI(name, host.transform);
        g.rectTransform!.Stretch();
        return g;
    }

    private static RectTransform Piece(GameObject group, string name, Sprite? sprite, Color color, int order)
    {
        var go = GameObject.CreateUI(name, group.transform);
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Canvas.DesignWidth, Canvas.DesignHeight));
        go.AddComponent(new Image { sprite = sprite, color = color, raycastTarget = false, sortingOrder = order });
        return go.rectTransform;
    }

    private static RtlText Label(GameObject group, string name, Vector2 offset, Color color, int order)
    {
        var go = GameObject.CreateUI(name, group.transform);
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), offset, new Vector2(1700, 320));
        var l = go.AddComponent<RtlText>();
        l.fontSize = 150;
        l.fontStyle = FontStyle.Bold;
        l.alignment = TextAnchor.MiddleCenter;
        l.color = color;
        l.sortingOrder = order;
        return l;
    }
}
