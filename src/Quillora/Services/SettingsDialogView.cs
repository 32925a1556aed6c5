using System.Numerics;
using Quillora.Core;
using Quillora.Core.Localization;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// The settings dialog: the star rating, the action buttons and the way to the parents' page. A rating below
/// five is stored at once; five stars first asks for the child lock, then invites a store rating.
/// </summary>
public sealed class SettingsDialogView : Component
{
    public const string StarRatingPref = "StarRating";

    /// <summary>System languages the platform names; any other (Farsi among them) counts as a right-to-left reader's.</summary>
    private static readonly string[] NamedLanguages =
    [
        "af", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de", "el", "he", "is",
        "id", "it", "ja", "ko", "lv", "lt", "nb", "no", "pl", "pt", "ro", "ru", "sh", "hr", "sr", "sk", "sl", "es",
        "sv", "th", "tr", "uk", "vi", "hu",
    ];

    public RatingStarView[] stars = [];
    public Button? closeButton;
    public Transform? starsContainer;
    public RatingConfirmationDialogView? ratingConfirmation;
    public ChildLockDialogView? childLockDialog;
    public ParentSettingsView? parentSettings;
    public Button? parentsButton;
    public RtlText? ratingText;

    /// <summary>Every action button; only those this computer can carry out are shown.</summary>
    public List<SettingActionButtonView> actions = [];

    private bool setUp;

    /// <summary>The rating from which the child lock and the store confirmation are asked for.</summary>
    public int minStarRating => 5;

    public bool IsVisible
    {
        get => gameObject.activeSelf;
        set
        {
            if (value) SetUp();
            gameObject.SetActive(value);
        }
    }

    private IPreferences? Preferences => settingsManager.preferences;

    /// <summary>The rating given so far. Writing below five stores it; five asks the child lock first.</summary>
    public int StarRating
    {
        get => Preferences?.GetInt(StarRatingPref, 0) ?? 0;
        set
        {
            if (value < minStarRating)
            {
                SetRatingValue(value);
                return;
            }
            if (childLockDialog == null)
            {
                Log.Warning("SettingsDialogView: no child lock; five stars not stored");
                return;
            }
            childLockDialog.Show(passed =>
            {
                if (!passed) return;
                ratingConfirmation?.Show();
                SetRatingValue(value);
            });
        }
    }

    private GameSettings gameSettings = null!;
    private SettingsManager settingsManager = null!;
    private SoundManager soundManager = null!;
    private SocialManager socialManager = null!;

    protected override void Awake()
    {
        socialManager = Require<SocialManager>();
        gameSettings = Require<GameSettings>();
        settingsManager = Require<SettingsManager>();
        soundManager = Require<SoundManager>();
    }

    protected override void Start() => SetUp();

    /// <summary>Wires the buttons and the rating label once, and mirrors the star row for a right-to-left reader.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        if (closeButton != null) closeButton.onClick += OnClosePressed;
        if (parentsButton != null) parentsButton.onClick += OnParentsPressed;
        var catalog = gameSettings;
        if (ratingText != null && catalog != null)
        {
            EditionFit.Apply(ratingText, catalog);
            ratingText.text = catalog.ratingString;
        }
        LayOutActions(catalog?.IsRtl == true);
        var language = runtime.Services.Get<IDevice>()?.SystemLanguage;
        if (starsContainer != null && MirrorsStars(language))
        {
            var s = starsContainer.localScale;
            starsContainer.localScale = new Vector2(-MathF.Abs(s.X), s.Y);
        }
    }

    /// <summary>
    /// Shows the actions that work here, side by side in reading order: sharing and music always, a page or the mail
    /// only when the catalog names it and something on this computer opens it. A dead button is worse than none.
    /// </summary>
    private void LayOutActions(bool rtl)
    {
        var social = socialManager;
        var shown = actions.FindAll(a => a.action is SettingAction.SHARE or SettingAction.MUSIC || social?.Offers(a.action) == true);
        foreach (var a in actions) a.gameObject.SetActive(shown.Contains(a));
        for (var i = 0; i < shown.Count; i++)
            if (shown[i].transform is RectTransform rt) rt.anchoredPosition = ParentArea.ActionSlot(i, shown.Count, rtl);
    }

    /// <summary>True for Arabic and for a system language the platform cannot name.</summary>
    public static bool MirrorsStars(string? systemLanguage)
    {
        if (string.IsNullOrWhiteSpace(systemLanguage)) return true;
        var code = systemLanguage.Trim().ToLowerInvariant();
        return code == "ar" || Array.IndexOf(NamedLanguages, code) < 0;
    }

    /// <summary>Stores the rating and redraws every star.</summary>
    public void SetRatingValue(int value)
    {
        var prefs = Preferences;
        if (prefs == null)
        {
            Log.Warning("SettingsDialogView: no preferences to store the rating in");
        }
        else
        {
            prefs.SetInt(StarRatingPref, value);
            prefs.Save();
        }
        foreach (var star in stars) star?.Refresh();
    }

    public void OnClosePressed()
    {
        soundManager.HandleButtonPress();
        IsVisible = false;
    }

    /// <summary>The parents' page lies behind the child lock.</summary>
    public void OnParentsPressed()
    {
        soundManager.HandleButtonPress();
        if (childLockDialog == null || parentSettings == null) return;
        childLockDialog.Show(passed =>
        {
            if (passed) parentSettings.Show();
        });
    }

    protected override void OnDestroy()
    {
        if (!setUp) return;
        if (closeButton != null) closeButton.onClick -= OnClosePressed;
        if (parentsButton != null) parentsButton.onClick -= OnParentsPressed;
    }
}
