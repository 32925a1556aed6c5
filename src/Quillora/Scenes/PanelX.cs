using System.Numerics;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// The horizontal position of a scrolling panel in canvas units: a UI rectangle's anchored x, or a world object's
/// local x converted through the camera (background panels live in the world so activity objects draw over them).
/// </summary>
public static class PanelX
{
    public static float Get(Transform t) => t is RectTransform r
        ? r.anchoredPosition.X
        : t.localPosition.X * t.gameObject.runtime.Camera.PixelsPerUnit;

    public static void Set(Transform t, float x)
    {
        if (t is RectTransform r) r.anchoredPosition = new Vector2(x, r.anchoredPosition.Y);
        else t.localPosition = new Vector2(x / t.gameObject.runtime.Camera.PixelsPerUnit, t.localPosition.Y);
    }
}
