using System.Numerics;
using Quillora.Engine;

namespace Quillora.Profiles;

/// <summary>One avatar's card: a touch hands it on; it pops when chosen and fades when another is.</summary>
public sealed class AvatarCardView : Component
{
    public Avatar avatar;

    /// <summary>The child this card stands for on the avatars screen; null on the parents' avatar chooser.</summary>
    public ChildProfile? child;

    public Button? button;
    public CanvasGroup? group;

    public const float ChosenScale = 1.06f;

    private static readonly AnimationCurve PopCurve = AnimationCurve.Polyline((0f, 0f), (0.4f, 2.3f), (0.7f, 0.5f), (1f, 1f));

    /// <summary>Raised with this card when it is touched.</summary>
    public event Action<AvatarCardView>? Touched;

    protected override void Start()
    {
        if (button != null) button.onClick += OnClick;
    }

    private void OnClick() => Touched?.Invoke(this);

    public void Pop() => Tween.To(s => transform.localScale = new Vector2(s, s), 1f, ChosenScale, 0.5f, PopCurve, this);

    public void Dim()
    {
        if (button != null) button.interactable = false;
        group?.FadeTo(0.35f, 0.3f);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnClick;
    }
}
