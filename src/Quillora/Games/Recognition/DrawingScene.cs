using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// Lays out the dot-to-dot scene on the activity kit: a sheet of paper in the middle on which each picture's dots
/// fly in; the revealed picture is the celebration's trophy.
/// </summary>
public static class DrawingScene
{
    public const string Name = SceneNames.DrawingScene;

    /// <summary>Where the paper's centre sits, in world units, and how big it is drawn, in pixels.</summary>
    public static readonly Vector2 PaperCentre = new(0f, -0.35f);

    public const int PaperWidth = 1400, PaperHeight = 930;

    /// <summary>Where the picture rises to at the celebration, and how small it gets, so the buttons sit under it.</summary>
    public const float ShowcaseY = 1.0f, ShowcaseScale = 0.85f;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime));
        AutoplayRegistry.Of(runtime).Register(Name, static () => new DrawingSceneAutoplayer());
    }

    public static DrawingSceneView Build(Runtime rt)
    {
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions { Theme = SceneTheme.Meadow, ShowPrevious = false, ShowRetry = false, HintDelay = 4f });
        // The revealed picture is this activity's trophy: the kit's star would hide it.
        kit.Celebration.trophy?.gameObject.SetActive(false);

        var view = kit.AddView<DrawingSceneView>();
        var paper = new GameObject(rt, "Paper", view.transform).AddComponent<SpriteRenderer>();
        // Drawn at half size and shown doubled: a plain sheet loses nothing, and the scene loads sooner.
        paper.sprite = Shapes.DialogFrame(PaperWidth / 2, PaperHeight / 2, Palette.Sun);
        paper.transform.localScale = new Vector2(2f, 2f);
        paper.sortingOrder = DrawingSceneArt.BoardOrder;
        paper.transform.localPosition = PaperCentre;
        var container = new GameObject(rt, "PictureContainer", view.transform);
        container.transform.localPosition = PaperCentre;
        view.canvasRenderer = paper;
        view.pictureContainer = container.transform;
        view.animator!.controller = ViewAnimation();

        var env = rt.Services.Require<AppEnvironment>();
        view.pictureCollection = env != null ? DrawingScenePictureCollection.Load(env.Resources) : null;
        if (view.pictureCollection != null && env != null)
        {
            var problems = view.pictureCollection.Check(env.Catalog.GetAlphabetLetters().Count);
            foreach (var p in problems) Log.Error("Drawing pictures: " + p);
        }

        if (env?.Options.ScreenshotPath != null && int.TryParse(Environment.GetEnvironmentVariable(Tracing.LetterTracingScene.ScreenshotAutoplayVariable), out var frames) && frames > 0)
            view.gameObject.AddComponent(new DrawingScreenshotAutoplay { frames = frames });
        return view;
    }

    /// <summary>The view's phases: the picture in the middle of the paper while playing, up and smaller at the celebration.</summary>
    private static AnimatorController ViewAnimation()
    {
        const string path = "PictureContainer";
        var home = new AnimationClip("Home", 0f)
            .Position(path, AnimationCurve.Constant(0f, 0f, PaperCentre.X), AnimationCurve.Constant(0f, 0f, PaperCentre.Y))
            .Scale(path, AnimationCurve.Constant(0f, 0f, 1f));
        var showcase = new AnimationClip("Showcase", 0.8f)
            .Position(path, AnimationCurve.Constant(0f, 0.8f, PaperCentre.X), AnimationCurve.EaseInOut(0.2f, PaperCentre.Y, 0.8f, ShowcaseY))
            .Scale(path, AnimationCurve.EaseInOut(0.2f, 1f, 0.8f, ShowcaseScale));
        return SceneViewBase.CreateViewController("DrawingSceneView", home, home, showcase);
    }
}
