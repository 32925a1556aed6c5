using System.Numerics;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>
/// Drops the standard navigation buttons into a scene's canvas: home at the top corner where reading starts, the
/// next game at the corner where it ends, each a big round picture button. The next game has a look of its own
/// (pink, two heads, pointing the way the edition reads), never the green arrow of another round.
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
        var rtl = Rtl(canvasParent);
        var b = MenuUi.Button("HomeButton", canvasParent, new(rtl ? 1f : 0f, 1f), new(rtl ? -Inset : Inset, -Inset), Size, Shapes.RoundButton(ButtonIcon.Home, Palette.Tangerine, (int)Size), Order);
        return b.gameObject.AddComponent(new BackToMainScene { button = b });
    }

    /// <summary>Adds a next button that follows exit <paramref name="navigationIndex"/> of the scene, at the top-right corner.</summary>
    public static SceneNavigationView AddNext(Transform canvasParent, int navigationIndex = 0)
    {
        var rtl = Rtl(canvasParent);
        var b = MenuUi.Button("NextButton", canvasParent, new(rtl ? 0f : 1f, 1f), new(rtl ? Inset : -Inset, -Inset), Size, NextGameLook(rtl), Order);
        return b.gameObject.AddComponent(new SceneNavigationView { button = b, navigationIndex = navigationIndex });
    }

    /// <summary>The next game's picture: pointing left in a right-to-left edition.</summary>
    public static Sprite NextGameLook(bool rtl) => Shapes.RoundButton(rtl ? ButtonIcon.PreviousGame : ButtonIcon.NextGame, Palette.Berry, (int)Size);

    private static bool Rtl(Transform t) => t.gameObject.runtime.Services.Require<Core.GameSettings>().IsRtl;

    /// <summary>The canvas point at the centre of a UI element (for autoplay and tests).</summary>
    public static Vector2 CanvasCentre(Component c) =>
        c.transform is RectTransform rt ? Vector2.Transform(rt.rect.Center, rt.localToWorldMatrix) : c.transform.position;
}
