/*
 * Builds the star-tapping scene and registers it with its autoplayer under one name. Build lets
 * the activity kit make the world, HUD and view, then adds the star and hands the view the parts
 * it drives. Star and view refer to each other: the star reports presses, and the view moves or
 * hides it.
 */
using System.Numerics;
using Quillora.App;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.DevScenes.Demo;

/// <summary>The framework demo activity, built on the activity-scene kit: tap the star three times.</summary>
public static class FrameworkDemoScene
{
    public const string Name = "FrameworkDemoScene";

    /// <summary>Registers the scene and its autoplayer.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, Build);
        // A factory, because an autoplayer holds the state of one run.
        AutoplayRegistry.Of(runtime).Register(Name, static () => new FrameworkDemoAutoplayer());
    }

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current!;
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions { Theme = SceneTheme.Meadow, HintDelay = 2.5f });
        var view = kit.AddView<FrameworkDemoSceneView>();

        var starObject = new GameObject(rt, "TapStar", kit.World);
        var sprite = starObject.AddComponent<SpriteRenderer>();
        sprite.sprite = Shapes.Star(true, 280, Palette.Sun);
        sprite.sortingOrder = 10;
        starObject.AddComponent(new CircleCollider2D { radius = 1.3f });
        var target = starObject.AddComponent<DemoStarTarget>();
        target.view = view;

        view.star = target;
        // One star per needed tap, as the view sets the count to its number of taps.
        view.stars = ActivitySceneKit.CreateStars(kit.Hud, FrameworkDemoSceneView.TapsToWin, new Vector2(0.5f, 1f), new Vector2(0f, -105f), 130f);
        view.timer = ActivitySceneKit.CreateTimer(kit.Hud, new Vector2(0f, 1f), new Vector2(330f, -120f), 170f);
        view.score = ActivitySceneKit.CreateNumber(kit.Hud, new Vector2(1f, 1f), new Vector2(-620f, -110f), 96f);
        view.tapSound = rt.Services.Require<AppEnvironment>().LoadSceneClip("sounds/sfx/star_pop.ogg");
    }
}
