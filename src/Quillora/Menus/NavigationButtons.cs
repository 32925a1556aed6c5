using System.Numerics;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>
/// Drops the standard navigation buttons into a scene's canvas: home at the top-left corner, next at the
/// top-right, each a big round picture button.
/// </summary>
public static class NavigationButtons
{
    /// <summary>Diameter of the buttons in design pixels.</summary>
    public const float Size = 170f;

    /// <summary>Distance of a button's centre from the canvas edges.</summary>
    public const float Inset = 30f + Size / 2f;

    /// <summary>Sorting order of the buttons, above the scene's own pictures.</summary>
    public const int Order = 50;

    /// <summary>Adds the home button (back to the main menu) under <paramref name="canvasParent"/>, at its top-left corner.</summary>
    public static BackToMainScene AddHome(Transform canvasParent)
    {
        var b = MenuUi.Button("HomeButton", canvasParent, new(0f, 1f), new(Inset, -Inset), Size, Shapes.RoundButton(ButtonIcon.Home, Palette.Tangerine, (int)Size), Order);
        return b.gameObject.AddComponent(new BackToMainScene { button = b });
    }

    /// <summary>Adds a next button that follows exit <paramref name="navigationIndex"/> of the scene, at the top-right corner.</summary>
    public static SceneNavigationView AddNext(Transform canvasParent, int navigationIndex = 0)
    {
        var b = MenuUi.Button("NextButton", canvasParent, new(1f, 1f), new(-Inset, -Inset), Size, Shapes.RoundButton(ButtonIcon.Next, Palette.Leaf, (int)Size), Order);
        return b.gameObject.AddComponent(new SceneNavigationView { button = b, navigationIndex = navigationIndex });
    }

    /// <summary>The canvas point at the centre of a UI element (for autoplay and tests).</summary>
    public static Vector2 CanvasCentre(Component c) =>
        c.transform is RectTransform rt ? Vector2.Transform(rt.rect.Center, rt.localToWorldMatrix) : c.transform.position;
}
