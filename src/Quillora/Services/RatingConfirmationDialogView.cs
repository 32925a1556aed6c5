/*
 * Thanks the player for a top rating and, where the store page can be opened, offers the way
 * there. Show does the one-time wiring, picks the visible parts and activates the object; both
 * buttons end in Close, which hides it. SettingsDialogView calls Show once the child lock is
 * passed, just before it stores the rating.
 */
using Quillora.Core;
using Quillora.Core.Localization;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>After five stars and the child lock: thanks, and an invitation to rate the app in the store.</summary>
public sealed class RatingConfirmationDialogView : Component
{
    public RtlText? topText;
    public RtlText? bottomText;
    public RtlText? okText;
    public Button? okButton;
    public Button? closeButton;

    /// <summary>
    /// Set by the first SetUp and never cleared, so repeated Show calls don't add the click
    /// handlers twice.
    /// </summary>
    private bool setUp;

    public bool IsShowing => gameObject.activeSelf;

    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;
    private ReviewManager reviewManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        reviewManager = Require<ReviewManager>();
    }

    /// <summary>Thanks the rater; invites a store rating, with the OK button to the store, only when this computer can open the store.</summary>
    public void Show()
    {
        SetUp();
        // Asked anew on each Show; when false, the thanks stay but the invitation and OK button
        // are hidden.
        var store = reviewManager.CanOpenStorePage;
        bottomText?.gameObject.SetActive(store);
        okButton?.gameObject.SetActive(store);
        gameObject.SetActive(true);
    }

    private void SetUp()
    {
        if (setUp) return;
        setUp = true;
        var c = gameSettings;
        if (c != null)
        {
            Fit(topText, c, c.ratingConfirmationTopString);
            Fit(bottomText, c, c.ratingConfirmationBottomStringAndroid);
            Fit(okText, c, c.ratingConfirmationOkString);
        }
        if (okButton != null) okButton.onClick += OnOkPressed;
        if (closeButton != null) closeButton.onClick += OnClosePressed;
    }

    private static void Fit(RtlText? label, GameSettings catalog, string text)
    {
        if (label == null) return;
        EditionFit.Apply(label, catalog);
        label.text = text;
    }

    /// <summary>Button sound, then hidden.</summary>
    public void Close()
    {
        soundManager.HandleButtonPress();
        gameObject.SetActive(false);
    }

    public void OnOkPressed()
    {
        // Also reports the external rating; the button sound is left to Close.
        reviewManager.OpenExternalRatingPage();
        Close();
    }

    public void OnClosePressed() => Close();

    protected override void OnDestroy()
    {
        // Without a SetUp no handler was added, so there is nothing to remove.
        if (!setUp) return;
        if (okButton != null) okButton.onClick -= OnOkPressed;
        if (closeButton != null) closeButton.onClick -= OnClosePressed;
    }
}
