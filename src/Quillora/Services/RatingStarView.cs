using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>One star of the rating row; pressing it gives its value, once the rating is below it.</summary>
public sealed class RatingStarView : Component
{
    /// <summary>The star value this star gives, 1 to 5.</summary>
    public int index = 1;
    public SettingsDialogView? settingsDialog;
    public Button? button;
    public Image? image;
    public Color fullStar = Palette.Sun;
    public Color emptyStar = new(0.78f, 0.8f, 0.86f);

    /// <summary>The fifth star's call for attention: "State" 1 while it is empty, 0 once it is full.</summary>
    public Animator? animator;

    private bool wired;

    public bool IsFull { get; private set; }

    private SoundManager soundManager = null!;
    private AnalyticsManager analyticsManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
        analyticsManager = Require<AnalyticsManager>();
    }

    protected override void Start()
    {
        Wire();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    public void Wire()
    {
        if (wired || button == null) return;
        button.onClick += OnButtonClick;
        wired = true;
    }

    /// <summary>Full and not pressable once the stored rating reaches this star; empty and pressable below it.</summary>
    public void Refresh()
    {
        if (settingsDialog == null) return;
        IsFull = settingsDialog.StarRating >= index;
        if (image != null) image.color = IsFull ? fullStar : emptyStar;
        if (button != null) button.interactable = !IsFull;
        if (index == 5 && animator != null) animator.SetInteger("State", IsFull ? 0 : 1);
    }

    /// <summary>Raises the rating to this star's value and reports it; a star at or below the rating does nothing.</summary>
    public void OnButtonClick()
    {
        if (settingsDialog == null || settingsDialog.StarRating >= index) return;
        soundManager.HandleButtonPress();
        settingsDialog.StarRating = index;
        analyticsManager.HandleRating(index);
    }

    protected override void OnDestroy()
    {
        if (wired && button != null) button.onClick -= OnButtonClick;
    }
}
