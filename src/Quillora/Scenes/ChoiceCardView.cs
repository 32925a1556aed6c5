using System.Numerics;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>One card of a screen where a child picks (an edition, who is playing): a touch hands it to the picker; it pops when chosen and fades when another is.</summary>
public abstract class ChoiceCardView : Component
{
    public Button? button;
    public CanvasGroup? group;

    /// <summary>Raised with this card when it is touched.</summary>
    public event Action<ChoiceCardView>? Touched;

    /// <summary>How much bigger the chosen card stays.</summary>
    public const float ChosenScale = 1.06f;

    // Progress from the card's size to the chosen size: past it, back under, then settling.
    private static readonly AnimationCurve PopCurve = AnimationCurve.Polyline((0f, 0f), (0.4f, 2.3f), (0.7f, 0.5f), (1f, 1f));

    protected override void Start()
    {
        if (button != null) button.onClick += OnClick;
    }

    private void OnClick() => Touched?.Invoke(this);

    /// <summary>The chosen card grows with a little bounce.</summary>
    public void Pop() => Tween.To(s => transform.localScale = new Vector2(s, s), 1f, ChosenScale, 0.5f, PopCurve, this);

    /// <summary>A card not chosen steps back.</summary>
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
