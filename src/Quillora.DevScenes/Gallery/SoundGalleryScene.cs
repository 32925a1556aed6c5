/*
 * Registers a scene that, on entry, builds a grid of effect buttons and, below it, a row of music
 * buttons, under one stretched root. The root carries two audio sources: effects go through one as
 * one-shots, while the other holds the current music clip, so playing an effect leaves the music's
 * clip and volume alone. The first loop starts as soon as the buttons exist and repeats until a
 * tap picks another.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora.DevScenes.Gallery;

/// <summary>
/// A developer scene for the synthesised sounds: one big button per effect, each with a picture of what it is
/// for, and the music loops playing in turn on their own source. A tap on a music button switches the loop.
/// </summary>
public static class SoundGalleryScene
{
    public const string SceneName = "SoundGallery";

    /// <summary>Effect clip, and the picture shown on its button.</summary>
    public static readonly (string Clip, string Picture)[] Effects =
    [
        ("sfx/button", "pictures/backhand-index-pointing-up.svg"),
        ("sfx/balloon_pop", "pictures/balloon.svg"),
        ("sfx/balloon_shake", "pictures/balloon.svg"),
        ("sfx/card_flip", "pictures/green-book.svg"),
        ("sfx/pair_found", "pictures/glowing-star.svg"),
        ("sfx/pair_not_found", "pictures/snail.svg"),
        ("sfx/drop_right", "pictures/thumbs-up.svg"),
        ("sfx/drop_wrong", "pictures/package.svg"),
        ("sfx/fanfare_1", "pictures/party-popper.svg"),
        ("sfx/fanfare_2", "pictures/trophy.svg"),
        ("sfx/picture_reveal", "pictures/rainbow.svg"),
        ("sfx/star_pop", "pictures/star.svg"),
        ("sfx/ninja_slice", "pictures/activities/magic-wand.svg"),
        ("sfx/ninja_slice_wrong", "pictures/watermelon.svg"),
        ("sfx/basket_right", "pictures/basket.svg"),
        ("sfx/basket_wrong", "pictures/basket.svg"),
        ("sfx/train_whistle", "pictures/locomotive.svg"),
        ("sfx/rocket_loop", "pictures/rocket.svg"),
        ("sfx/chimney_puff", "pictures/cloud.svg"),
    ];

    /// <summary>
    /// The content is asked for when the scene is built, not here, so registration may come before
    /// the content is available.
    /// </summary>
    public static void Register(Runtime runtime, Func<ContentResources?> resources) =>
        runtime.Scenes.Register(SceneName, _ => Build(runtime, resources()));

    private static void Build(Runtime rt, ContentResources? resources)
    {
        // Without content the scene stays empty: the check comes before any object is created.
        if (resources == null)
        {
            Log.Error("SoundGallery: no content to load sounds from");
            return;
        }
        var root = new GameObject(rt, "Sound gallery", null, true);
        root.rectTransform!.Stretch();
        Add(root, "Sky", Vector2.Zero, new(1920, 1080), Shapes.Sky(1920, 1080), -10);
        Add(root, "Hills", new(0, -420), new(1920, 300), Shapes.Hills(1920, 300), -9);

        var effects = root.AddComponent<AudioSource>();
        const int perRow = 7;
        const float cell = 230f;
        for (var i = 0; i < Effects.Length; i++)
        {
            var (clipPath, picture) = Effects[i];
            var clip = resources.LoadClip("sounds/" + clipPath);
            // Columns are centred on x = 0 and rows go down by one cell; the integer division must
            // come before the multiplication. With 7 per row, i = 0 gives (-690, 330) and i = 18
            // gives column 4, row 2: (230, -130). A 22nd effect would open a row at y = -360, on
            // top of the music buttons at -330.
            var pos = new Vector2((i % perRow - (perRow - 1) / 2f) * cell, 330 - i / perRow * cell);
            var button = MakeButton(root, clipPath, pos, Palette.Bright[i % Palette.Bright.Length], picture);
            button.onClick += () => effects.PlayOneShot(clip);
        }

        var music = root.AddComponent<AudioSource>();
        var loops = new[] { "music/sunny_meadow", "music/bubble_garden", "music/little_parade" };
        var clips = loops.Select(l => resources.LoadClip("sounds/" + l)).ToArray();
        for (var i = 0; i < clips.Length; i++)
        {
            // The handler needs its own copy: all handlers would share i, which is 3 after the
            // loop and out of range for clips.
            var index = i;
            // The offset i - 1 centres exactly three loops, at x = -230, 0 and 230; another count
            // needs another offset.
            var b = MakeButton(root, loops[i], new((i - 1) * cell, -330), Palette.Bright[(i + 3) % Palette.Bright.Length], "pictures/musical-note.svg");
            // Volume is not set here, so the value given to the source below holds for each loop
            // chosen later.
            b.onClick += () => { music.Stop(); music.clip = clips[index]; music.loop = true; music.Play(); };
        }
        music.clip = clips[0];
        music.loop = true;
        music.volume = 0.6f;
        music.Play();
    }

    private static Button MakeButton(GameObject root, string name, Vector2 pos, Color color, string picture)
    {
        var go = Add(root, name, pos, new(200, 200), Shapes.RoundButton(ButtonIcon.Blank, color, 200), 0).gameObject;
        var face = GameObject.CreateUI("Picture", go.transform);
        face.rectTransform!.Place(new(0.5f, 0.5f), new(0, 8), new(120, 120));
        face.AddComponent<Image>().sprite = PictureCache.Load(picture, 120);
        face.GetComponent<Image>()!.raycastTarget = false;
        // Draws the picture over the round button face, which has order 0.
        face.GetComponent<Image>()!.sortingOrder = 1;
        return go.AddComponent<Button>();
    }

    private static Image Add(GameObject root, string name, Vector2 pos, Vector2 size, Sprite sprite, int order)
    {
        var go = GameObject.CreateUI(name, root.transform);
        go.rectTransform!.Place(new(0.5f, 0.5f), pos, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.sortingOrder = order;
        img.raycastTarget = false;
        return img;
    }
}
