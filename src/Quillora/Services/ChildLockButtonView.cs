using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>One key of the child lock's number pad.</summary>
public sealed class ChildLockButtonView : Component
{
    /// <summary>The digit this key enters, 0 to 9.</summary>
    public int number;
    public Button? buttonWidget;
    public Image? imageWidget;
    public ChildLockDialogView? dialogView;

    private bool wired;

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
    }

    protected override void Start() => Wire();

    /// <summary>Shows the key's digit and joins its press (once).</summary>
    public void Wire()
    {
        if (imageWidget != null && dialogView != null && number >= 0 && number < dialogView.digits.Length)
            imageWidget.sprite = dialogView.digits[number];
        if (wired || buttonWidget == null) return;
        buttonWidget.onClick += OnPressed;
        wired = true;
    }

    public void OnPressed()
    {
        soundManager.HandleButtonPress();
        dialogView?.OnButtonClick(number);
    }

    protected override void OnDestroy()
    {
        if (wired && buttonWidget != null) buttonWidget.onClick -= OnPressed;
    }
}
