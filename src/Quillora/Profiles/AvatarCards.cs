using System.Numerics;
using Quillora.Engine;
using Quillora.Menus;

namespace Quillora.Profiles;

/// <summary>Draws avatars: a card in the avatar's colour with its animal on it, and the small round one for corners.</summary>
public static class AvatarCards
{
    /// <summary>A touchable card of <paramref name="avatar"/> under <paramref name="parent"/>, centred at <paramref name="position"/>.</summary>
    public static AvatarCardView Build(Transform parent, string name, Avatar avatar, Vector2 position, Vector2 size, int order)
    {
        var face = MenuUi.Picture(name, parent, new(0.5f, 0.5f), position, size,
            MenuArt.Card(avatar.ColourInfo.Tint, (int)size.X, (int)size.Y), order, true);
        face.preserveAspect = false;
        var group = face.gameObject.AddComponent<CanvasGroup>();
        var button = face.gameObject.AddComponent<Button>();
        var side = (int)(MathF.Min(size.X, size.Y) * 0.78f);
        var disc = MenuUi.Picture("Disc", face.transform, new(0.5f, 0.5f), Vector2.Zero, new(side, side), MenuArt.Badge(Palette.Shade(avatar.ColourInfo.Tint, 0.25f), side), order + 1);
        disc.preserveAspect = true;
        var picture = MenuUi.Picture("Animal", face.transform, new(0.5f, 0.5f), Vector2.Zero, new(side * 0.7f, side * 0.7f),
            PictureCache.Load(avatar.AnimalInfo.Picture, (int)(side * 0.7f)), order + 2);
        picture.preserveAspect = true;
        return face.gameObject.AddComponent(new AvatarCardView { avatar = avatar, button = button, group = group });
    }

    /// <summary>The round avatar of the child playing, as a button of <paramref name="size"/> pixels.</summary>
    public static Button Corner(Transform parent, Avatar avatar, Vector2 anchor, Vector2 position, float size, int order)
    {
        var disc = MenuUi.Picture("ChildAvatar", parent, anchor, position, new(size, size), MenuArt.Badge(avatar.ColourInfo.Tint, (int)size), order, true);
        var button = disc.gameObject.AddComponent<Button>();
        var picture = MenuUi.Picture("Animal", disc.transform, new(0.5f, 0.5f), Vector2.Zero, new(size * 0.62f, size * 0.62f),
            PictureCache.Load(avatar.AnimalInfo.Picture, (int)(size * 0.62f)), order + 1);
        picture.preserveAspect = true;
        return button;
    }
}
