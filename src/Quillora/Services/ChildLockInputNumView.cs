using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>One entry slot of the child lock: empty, or showing the digit tapped into it.</summary>
public sealed class ChildLockInputNumView : Component
{
    public Image? imageWidget;

    /// <summary>−1 while empty.</summary>
    public int number = -1;

    /// <summary>Pictures of the digits, 0 to 9, in the edition's digit forms.</summary>
    public Sprite[] digits = [];

    public int Number
    {
        get => number;
        set
        {
            number = value;
            if (imageWidget == null) return;
            var show = value >= 0 && value < digits.Length;
            imageWidget.enabled = show;
            if (show) imageWidget.sprite = digits[value];
        }
    }
}
