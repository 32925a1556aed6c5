using System.Numerics;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// The celebration over a completed activity: a big star pops in with a burst of sparkles, confetti falls, and
/// with the letter's word card when the activity asks for it; the next, previous and retry buttons end the showcase through the flow controller.
/// </summary>
public sealed class CelebrationScreen : Component
{
    public SceneState? flow;

    /// <summary>Shown during the showcase only.</summary>
    public GameObject? panel;

    /// <summary>The turning sunburst behind the reward; shown with the panel.</summary>
    public GameObject? rays;

    /// <summary>The scenery's sun, put away while the sunburst shines.</summary>
    public GameObject? sun;

    public RectTransform? trophy;
    public Button? nextButton;
    public Button? prevButton;
    public Button? retryButton;

    /// <summary>The letter with one of its words; null when the activity has none.</summary>
    public LetterRewardView? reward;

    /// <summary>Emits once at each showcase start.</summary>
    public ParticleSystem? burst;
    public int burstCount = 60;

    private Tween pop;

    /// <summary>Joins the flow controller and the buttons; called once by the kit.</summary>
    public void Connect(SceneState sceneState)
    {
        flow = sceneState;
        sceneState.onShowcaseStart += Show;
        sceneState.onShowcaseDone += Hide;
        if (reward != null) sceneState.onPlayStart += reward.Prepare;
        sceneState.onPlayStart += DrawPicturesAhead;
        if (nextButton != null) nextButton.onClick += sceneState.OnNextButtonPressed;
        if (prevButton != null) prevButton.onClick += sceneState.OnPrevButtonPressed;
        if (retryButton != null) retryButton.onClick += sceneState.OnRetryButtonPressed;
        Hide();
    }

    public bool IsShown => panel != null && panel.activeSelf;

    private bool drawnAhead;

    /// <summary>
    /// The celebration's pictures are made when it first shows; while the child plays the first round they are drawn
    /// into their caches on the worker, so that first showing only picks them up.
    /// </summary>
    private void DrawPicturesAhead()
    {
        if (drawnAhead) return;
        drawnAhead = true;
        // Only a head start: a picture not drawn ahead is made when it shows.
        const string What = "Drawing a celebration picture ahead";
        if (panel != null)
            foreach (var image in panel.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.PendingSpriteMaker is { } make) runtime.RunAhead(What, make);
        if (rays?.GetComponent<CelebrationRays>()?.picture is { } sunburst) runtime.RunAhead<Sprite>(What, sunburst);
    }

    /// <summary>Seconds after it appears in which the celebration's buttons ignore touches.</summary>
    public const float TouchRestSeconds = 1f;

    public void Show()
    {
        panel?.SetActive(true);
        // A scene that has put its sun away keeps it away.
        if (sun != null && sun.activeSelf)
        {
            sunPutAway = true;
            sun.SetActive(false);
        }
        nextButton?.RestFor(TouchRestSeconds);
        prevButton?.RestFor(TouchRestSeconds);
        retryButton?.RestFor(TouchRestSeconds);
        rays?.SetActive(true);
        burst?.Emit(burstCount);
        reward?.Show();
        if (trophy != null)
        {
            pop.Cancel();
            trophy.localScale = new Vector2(0.2f, 0.2f);
            pop = Tween.To(trophy, static t => t.localScale.X, static (t, v) => t.localScale = new Vector2(v, v), 1f, 0.45f, PopCurve, this);
        }
    }

    public void Hide()
    {
        pop.Cancel();
        reward?.Hide();
        panel?.SetActive(false);
        rays?.SetActive(false);
        if (sunPutAway) sun?.SetActive(true);
        sunPutAway = false;
    }

    private bool sunPutAway;

    /// <summary>Overshoots a little before settling, like a balloon popping into shape.</summary>
    private static readonly AnimationCurve PopCurve = AnimationCurve.Polyline((0f, 0f), (0.6f, 1.15f), (0.8f, 0.95f), (1f, 1f));
}
