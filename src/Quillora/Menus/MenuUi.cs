using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>Small builders and shortcuts the menu scenes share.</summary>
public static class MenuUi
{
    /// <summary>A UI rectangle anchored at one point of its parent.</summary>
    public static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(anchor, position, size);
        return go;
    }

    /// <summary>A UI picture; it catches the pointer only when <paramref name="raycast"/> is set.</summary>
    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, int order, bool raycast = false)
    {
        var img = Rect(name, parent, anchor, position, size).AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = sprite != null;
        img.sortingOrder = order;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>As the picture above, its sprite made only when it is first drawn (the panels of dialogs that may never open).</summary>
    public static Image PictureLater(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Func<Sprite> later, int order, bool raycast = false)
    {
        var img = Picture(name, parent, anchor, position, size, null, order, raycast);
        img.spriteLater = later;
        img.preserveAspect = true;
        return img;
    }

    /// <summary>A UI button drawn by <paramref name="sprite"/>.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Sprite sprite, int order)
    {
        var img = Picture(name, parent, anchor, position, new(size, size), sprite, order, true);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>As the button above, its sprite made only when it is first drawn.</summary>
    public static Button ButtonLater(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Func<Sprite> later, int order)
    {
        var img = PictureLater(name, parent, anchor, position, new(size, size), later, order, true);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>A sprite in the world under <paramref name="parent"/> (or at the scene's root).</summary>
    /// <summary>
    /// The menus' full-canvas sky: a small gradient drawn at the world size of a 1920×1080 one. Stretched, it looks
    /// the same and costs a sixteenth of the memory and texture reads.
    /// </summary>
    public static Sprite StretchedSky()
    {
        var small = Shapes.Sky(480, 270);
        return new Sprite(small.Texture, small.PixelsPerUnit * 480f / Canvas.DesignWidth, small.Pivot, small.Name);
    }

    public static SpriteRenderer WorldSprite(Runtime runtime, string name, Transform? parent, Vector2 localPosition, Sprite? sprite, int order)
    {
        var go = new GameObject(runtime, name, parent);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }


    /// <summary>The menus' still backdrop: the sky filling the screen and the hills along its foot, under a "World" object.</summary>
    public static GameObject SkyAndHills(Runtime rt)
    {
        var world = new GameObject(rt, "World");
        WorldSprite(rt, "Sky", world.transform, Vector2.Zero, StretchedSky(), -100).transform.localScale = new(1.02f, 1.02f);
        WorldSprite(rt, "Hills", world.transform, new(0f, -Canvas.DesignHeight / 200f), Shapes.Hills(1920, 300), -50);
        return world;
    }

    /// <summary>Whether the navigation table leads anywhere from (<paramref name="scene"/>, <paramref name="index"/>) to a scene that exists.</summary>
    public static bool HasExit(GameSettings catalog, Runtime runtime, string scene, int index)
    {
        foreach (var row in catalog.sceneNavigations)
        {
            if (row.startScene == scene && row.index == index) return runtime.Scenes.IsRegistered(row.nextScene);
        }
        return false;
    }
}
