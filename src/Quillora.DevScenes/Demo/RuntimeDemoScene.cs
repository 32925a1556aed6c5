using System.Numerics;
using Quillora.Engine;

namespace Quillora.DevScenes.Demo;

/// <summary>
/// A small scene that exercises every render component: a sky, overlapping sprites with sort orders, a flipped
/// pair, a spinning panel, a line, a particle fountain, a threshold reveal, and a UI panel with a button and
/// filled images. Pressing the button bursts the fountain and lights the next star.
/// </summary>
public static class RuntimeDemoScene
{
    public const string Name = "RuntimeDemo";

    private static DemoTextures? textures;

    public static void Build(Scene scene)
    {
        var tx = textures ??= new DemoTextures();
        var rt = Runtime.Current!;
        rt.Camera.BackgroundColor = new Color(0.55f, 0.82f, 0.97f);

        var world = new GameObject(rt, "World");
        // Sky: a gradient stretched over the whole view.
        var sky = Sprite(world.transform, "Sky", tx.Sky, Vector2.Zero, -100);
        sky.transform.localScale = new(19.4f / tx.Sky.WorldSize.X, 11f / tx.Sky.WorldSize.Y);
        var hill = Sprite(world.transform, "Hill", tx.Hill, new(-3f, -7.6f), -50);
        hill.transform.localScale = new(2.2f, 1.4f);
        Sprite(world.transform, "Hill2", tx.Hill, new(6f, -8f), -51).transform.localScale = new(2f, 1.3f);
        var sun = Sprite(world.transform, "Sun", tx.Sun, new(-7.6f, 3.6f), -40);
        sun.color = new Color(1f, 0.93f, 0.45f);

        // Overlapping discs: hierarchy order blue, red, yellow but sort orders put yellow under red.
        Sprite(world.transform, "Blue", tx.Disc, new(-5.2f, -0.6f), 3).color = new Color(0.25f, 0.45f, 0.95f);
        Sprite(world.transform, "Red", tx.Disc, new(-4.4f, -0.2f), 2).color = new Color(0.95f, 0.3f, 0.3f);
        var yellow = Sprite(world.transform, "Yellow", tx.Disc, new(-3.6f, -0.6f), 1);
        yellow.color = new Color(1f, 0.85f, 0.2f, 0.85f);

        // The same arrow twice; the second flipped, so they point at each other.
        Sprite(world.transform, "Arrow", tx.Arrow, new(-6.2f, -3.1f), 5).color = new Color(0.45f, 0.25f, 0.75f);
        var flipped = Sprite(world.transform, "ArrowFlipped", tx.Arrow, new(-3.6f, -3.1f), 5);
        flipped.color = new Color(0.15f, 0.65f, 0.45f);
        flipped.flipX = true;

        var spinner = Sprite(world.transform, "Spinner", tx.Panel, new(0.3f, 2.2f), 4);
        spinner.color = new Color(0.95f, 0.55f, 0.2f);

        // A zigzag line in world space, colour and width changing along it.
        var lineObj = new GameObject(rt, "Line", world.transform);
        var line = lineObj.AddComponent<LineRenderer>();
        line.SetPositions([new(-8.5f, -4.6f), new(-6.5f, -3.9f), new(-4.5f, -4.6f), new(-2.5f, -3.9f), new(-0.5f, -4.6f)]);
        line.startWidth = 0.14f;
        line.endWidth = 0.3f;
        line.startColor = new Color(0.2f, 0.3f, 0.9f);
        line.endColor = new Color(0.95f, 0.2f, 0.5f);
        line.sortingOrder = 6;

        // Threshold reveal: a ring whose stroke order runs round it, shown up to a rising threshold.
        var revealObj = new GameObject(rt, "Reveal", world.transform);
        revealObj.transform.localPosition = new(3.6f, -1.2f);
        var reveal = revealObj.AddComponent<SpriteRenderer>();
        reveal.sprite = tx.Ring;
        reveal.sortingOrder = 7;
        reveal.material = new Material("reveal", MaterialShader.ThresholdReveal, tx.RevealFill);
        var ghostObj = new GameObject(rt, "RevealBase", world.transform);
        ghostObj.transform.localPosition = revealObj.transform.localPosition;
        var ghost = ghostObj.AddComponent<SpriteRenderer>();
        ghost.sprite = tx.Ring;
        ghost.sortingOrder = 6;
        ghost.material = new Material("base", MaterialShader.MaskedFill) { color = new Color(1f, 1f, 1f, 0.35f) };

        var fountainObj = new GameObject(rt, "Fountain", world.transform);
        fountainObj.transform.localPosition = new(6.2f, -3.6f);
        var fountain = fountainObj.AddComponent<ParticleSystem>();
        fountain.rateOverTime = 40;
        fountain.maxParticles = 300;
        fountain.startLifetime = (1.2f, 1.8f);
        fountain.startSpeed = (4f, 6f);
        fountain.startSize = (0.25f, 0.45f);
        fountain.sizeOverLifetime = (1f, 0.2f);
        fountain.coneAngle = 40;
        fountain.gravity = new(0, -6f);
        fountain.simulationSpace = ParticleSimulationSpace.World;
        fountain.colorOverLifetime = new Gradient((0f, new Color(1f, 1f, 0.6f)), (0.5f, new Color(1f, 0.5f, 0.3f)), (1f, new Color(0.9f, 0.2f, 0.6f, 0f)));
        fountain.sortingOrder = 8;
        // A fountain that has already run a second looks the same in every screenshot.
        for (var i = 0; i < 60; i++) fountain.Simulate(1f / 60f);

        // UI: a panel at the top right with two fills, a row of stars, and a button at the bottom.
        var ui = new GameObject(rt, "UI", null, rect: true);
        ui.rectTransform!.Stretch();
        var panel = UiImage(ui.transform, "Panel", tx.Panel, new(1, 1), new(-250, -170), new(440, 280));
        panel.color = new Color(1f, 1f, 1f, 0.8f);
        var radial = UiImage(panel.transform, "Radial", tx.Disc, new(0, 0.5f), new(110, 10), new(160, 160));
        radial.color = new Color(0.3f, 0.75f, 0.4f);
        radial.type = ImageType.Filled;
        radial.fillMethod = FillMethod.Radial360;
        radial.fillOrigin = 2;
        radial.fillAmount = 0.7f;
        var barBack = UiImage(panel.transform, "BarBack", null, new(0, 0.5f), new(310, -60), new(180, 34));
        barBack.color = new Color(0.2f, 0.2f, 0.3f, 0.3f);
        var bar = UiImage(panel.transform, "Bar", tx.BarFill, new(0, 0.5f), new(310, -60), new(180, 34));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.6f;
        var stars = new Image[5];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = UiImage(panel.transform, "Star" + i, tx.Disc, new(0, 0.5f), new(250 + i * 36, 40), new(28, 28));
            stars[i].color = new Color(0.6f, 0.6f, 0.65f);
            stars[i].raycastTarget = false;
        }

        var buttonImage = UiImage(ui.transform, "Button", tx.Panel, new(0.5f, 0), new(0, 110), new(320, 120));
        buttonImage.color = new Color(0.98f, 0.6f, 0.2f);
        var button = buttonImage.gameObject.AddComponent<Button>();
        var icon = UiImage(buttonImage.transform, "Icon", tx.Disc, new(0.5f, 0.5f), Vector2.Zero, new(70, 70));
        icon.raycastTarget = false;

        var motion = world.AddComponent<DemoMotion>();
        motion.spinner = spinner;
        motion.reveal = reveal;
        motion.radial = radial;
        motion.bar = bar;
        motion.fountain = fountain;
        motion.stars = stars;
        button.onClick += motion.OnButton;
    }

    private static SpriteRenderer Sprite(Transform parent, string name, Sprite sprite, Vector2 pos, int order)
    {
        var o = new GameObject(parent.gameObject.runtime, name, parent);
        o.transform.localPosition = pos;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    private static Image UiImage(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = GameObject.CreateUI(name, parent);
        o.rectTransform!.Place(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        return img;
    }
}
