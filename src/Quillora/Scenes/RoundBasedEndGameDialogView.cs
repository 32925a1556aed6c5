using Quillora.App;
using Quillora.Core;
using Quillora.Core.Localization;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Scenes;

/// <summary>
/// The end of a round game: the score, a new-record marker when the high score was beaten, the stars earned
/// popping in one by one with a sound, the game's icon, and a button that shares a screenshot.
/// </summary>
public sealed class RoundBasedEndGameDialogView : Component
{
    public const string StateParameter = "State";

    public StarsView? starsView;
    public RtlText? scoreText;
    public RtlText? highscoreText;
    public Image? highscoreImage;
    public Button? shareButton;
    public LocalizedImageComponent? localizedImage;
    public int targetStarCount;

    /// <summary>Shown with the score; hidden under calm play, which ends with the stars only.</summary>
    public GameObject? scoreGroup;

    /// <summary>Runs the show animation, whose events call <see cref="ShowNextStar"/>.</summary>
    public Animator? animator;

    /// <summary>The parents' gate in front of the share; made by <see cref="buildChildLock"/> when first needed.</summary>
    public ChildLockDialogView? childLockDialog;

    public Func<ChildLockDialogView>? buildChildLock;

    private bool subscribed;
    private Tween textFade;

    public bool IsShown => gameObject.activeSelf;

    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;
    private SocialManager socialManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        socialManager = Require<SocialManager>();
    }

    protected override void Start()
    {
        if (subscribed || shareButton == null) return;
        subscribed = true;
        shareButton.onClick += OnShareButtonPressed;
    }

    public void Setup(int score, bool newHighscore, int stars, string iconName, bool starsOnly = false)
    {
        Log.Info("Showing RoundBasedEndGameDialogView [score: " + score + "][stars: " + stars + "][new record: " + (newHighscore ? "True" : "False") + "]");
        gameObject.SetActive(true);
        Start();
        shareButton?.RestFor(CelebrationScreen.TouchRestSeconds);
        targetStarCount = stars;
        if (starsView != null) starsView.Count = 0;
        scoreGroup?.SetActive(!starsOnly);
        scoreText?.SetNumber(score);
        textFade.Cancel();
        if (highscoreText != null) highscoreText.color = highscoreText.color.WithAlpha(0f);
        highscoreImage?.SetCrossFadeAlpha(0f);
        if (newHighscore && !starsOnly)
        {
            if (highscoreText != null) textFade = Tween.Fade(highscoreText, 1f, 1f);
            highscoreImage?.CrossFadeAlpha(1f, 1f);
        }
        if (localizedImage != null)
        {
            localizedImage.settingKey = iconName;
            localizedImage.Refresh();
        }
        if (animator != null && animator.HasParameter(StateParameter))
        {
            animator.SetInteger(StateParameter, 0);
            animator.SetInteger(StateParameter, 1);
        }
    }

    public void Close()
    {
        textFade.Cancel();
        if (animator != null && animator.HasParameter(StateParameter)) animator.SetInteger(StateParameter, 0);
        gameObject.SetActive(false);
    }

    /// <summary>One star step of the show animation: one more star and its sound, until the stars earned are out.</summary>
    public void ShowNextStar()
    {
        if (starsView == null || starsView.Count >= targetStarCount || starsView.IsFull) return;
        soundManager.HandleEndGameDialogStar();
        starsView.Count += 1;
    }

    /// <summary>
    /// Once the child lock is passed, shares a screenshot of the result with the catalog's score subject and text,
    /// through the social manager: a share writes a picture and fills the clipboard, which a child alone must not do.
    /// </summary>
    public void OnShareButtonPressed()
    {
        soundManager.HandleButtonPress();
        childLockDialog ??= buildChildLock?.Invoke();
        if (childLockDialog == null)
        {
            Log.Warning("Share: no child lock in front of the share; nothing shared");
            return;
        }
        childLockDialog.Show(passed =>
        {
            if (passed) socialManager.HandleShareScreenshot(gameSettings.shareGameScoreSubject, gameSettings.shareGameScoreBody);
        });
    }
}
