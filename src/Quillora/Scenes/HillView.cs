using System.Numerics;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// One background panel of the scrolling scenery. Panel k of the flow controller sits k − 1 widths to the
/// right of the centre; a panel that has scrolled two widths to the left jumps four widths to the right, so four
/// panels loop without a gap.
/// </summary>
public sealed class HillView : Component
{
    public int index;
    public float width;
    public float respawnThreshold;
    public float respawnOffset;

    /// <summary>The panel's rectangle when it is a UI panel; null for a world panel.</summary>
    public RectTransform? rect;

    public int Index
    {
        set
        {
            index = value;
            Layout();
        }
    }

    public float Width
    {
        set
        {
            width = value;
            Layout();
        }
    }

    protected override void Awake() => rect = transform as RectTransform;

    private void Layout()
    {
        if (rect != null) rect.anchoredPosition = new Vector2(index * width, 0f);
        else
        {
            transform.localPosition = new Vector2(transform.localPosition.X, 0f);
            PanelX.Set(transform, index * width);
        }
        respawnThreshold = -2f * width;
        respawnOffset = 4f * width;
    }

    protected override void Update()
    {
        var x = PanelX.Get(transform);
        if (x <= respawnThreshold) PanelX.Set(transform, x + respawnOffset);
    }
}
