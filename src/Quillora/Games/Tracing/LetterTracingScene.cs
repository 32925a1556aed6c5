using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Tracing;

/// <summary>
/// Lays out the letter tracing scene on the activity kit (scenery, flow controller, celebration with next, previous
/// and retry): the letter big in the middle, the tracing hand and the finger trail.
/// </summary>
public static class LetterTracingScene
{
    public const string Name = "LetterTracingScene";

    /// <summary>Developer aid for window screenshots: trace by itself for this many frames.</summary>
    public const string ScreenshotAutoplayVariable = "QUILLORA_SCREENSHOT_AUTOPLAY";

    /// <summary>Developer aid for window screenshots: start on this letter ("BE", or "BE:BEGINNING" for a form).</summary>
    public const string ScreenshotLetterVariable = "QUILLORA_SCREENSHOT_LETTER";

    /// <summary>Where the letter's centre sits, in world units.</summary>
    public static readonly Vector2 LetterCentre = new(0f, -0.3f);

    /// <summary>Where the letter rises to at the celebration, in world units (x towards the reading start).</summary>
    public const float ShowcaseLetterX = 4.3f, ShowcaseLetterY = 1.0f;

    public const int HandOrder = 30, TrailOrder = 25;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime));
        AutoplayRegistry.Of(runtime).Register(Name, static () => new LetterTracingAutoplayer());
    }

    public static LetterTracingSceneView Build(Runtime rt)
    {
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions { Theme = SceneTheme.Meadow, LetterReward = LetterRewardLayout.BesideLetter });
        // The traced letter is the trophy of this activity: the kit's star would hide it.
        kit.Celebration.trophy?.gameObject.SetActive(false);

        var root = new GameObject(rt, Name, kit.World);
        var container = new GameObject(rt, "TracingContainer", root.transform);
        container.transform.localPosition = LetterCentre;

        var handObject = new GameObject(rt, "HelpingHand", kit.World);
        var handRenderer = handObject.AddComponent<SpriteRenderer>();
        handRenderer.sortingOrder = HandOrder;
        handRenderer.enabled = false;
        var hand = handObject.AddComponent<HelpingHand>();
        hand.renderer = handRenderer;
        hand.handSprites = TracingArt.HandSprites(180);
        hand.waitingDelay = 3f;
        hand.doneWaitingDelay = 1.2f;
        hand.scrollingTime = 0.8f;
        hand.startPositionOffset = new Vector2(2f, -2.5f);
        hand.tracingSpeed = 3.2f;
        hand.fadeCurve = AnimationCurve.EaseInOutUnit;

        var trailObject = new GameObject(rt, "TouchParticles", kit.World);
        var trail = trailObject.AddComponent<ParticleSystem>();
        trail.playOnAwake = false;
        trail.sprite = TracingArt.Trail;
        trail.simulationSpace = ParticleSimulationSpace.World;
        trail.rateOverTime = 45;
        trail.maxParticles = 120;
        trail.startLifetime = (0.45f, 0.8f);
        trail.startSpeed = (0.2f, 0.9f);
        trail.startSize = (0.22f, 0.42f);
        trail.sizeOverLifetime = (1f, 0f);
        trail.coneAngle = 360;
        trail.rotationSpeed = (-180, 180);
        trail.shapeRadius = 0.12f;
        trail.sortingOrder = TrailOrder;
        trailObject.AddComponent<TouchParticles>().particleSystem = trail;

        var animator = root.AddComponent<Animator>();
        // At the celebration the letter steps aside to the reading start, its word card beside it.
        animator.controller = SceneAnimation(rt.Services.Require<AppEnvironment>().Catalog.IsRtl == true ? ShowcaseLetterX : -ShowcaseLetterX);
        var view = root.AddComponent(new LetterTracingSceneView
        {
            sceneState = kit.Flow,
            tracingContainer = container,
            animator = animator,
            helpingHand = hand,
            backgroundMaterials = TracingArt.FillMaterials(),
            backgroundMaterialsGradient = TracingArt.RevealMaterials(),
        });
        hand.sceneView = view;
        root.AddComponent(new TracingProgressReporter { sceneView = view });

        var screenshot = rt.Services.Require<AppEnvironment>().Options.ScreenshotPath != null;
        if (screenshot && rt.Services.Require<AppEnvironment>().Catalog is { } catalog) StartOnScreenshotLetter(catalog, Environment.GetEnvironmentVariable(ScreenshotLetterVariable));
        if (screenshot && int.TryParse(Environment.GetEnvironmentVariable(ScreenshotAutoplayVariable), out var frames) && frames > 0)
            root.AddComponent(new ScreenshotAutoplay { frames = frames });
        return view;
    }

    private static void StartOnScreenshotLetter(GameSettings catalog, string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        var parts = value.Split(':');
        if (Enum.TryParse<Letter>(parts[0], true, out var letter) && Enum.IsDefined(letter)) catalog.SetCurrentLetterPref(letter);
        if (parts.Length > 1 && Enum.TryParse<LetterMode>(parts[1], true, out var mode) && Enum.IsDefined(mode)) catalog.SetCurrentLetterModePref(mode);
    }

    /// <summary>
    /// The scene's own animation: the letter pops in when tracing starts; at the celebration it bounces and rises a
    /// little, smaller and aside, so the celebration's buttons sit under it and its word card beside it.
    /// </summary>
    private static AnimatorController SceneAnimation(float showcaseX)
    {
        var c = new AnimatorController("LetterTracing").AddInt(LetterTracingSceneView.StateParameter, -1);
        var y0 = LetterCentre.Y;
        var idle = c.AddState("Idle");
        var scrolling = c.AddState("Scrolling", new AnimationClip("Scrolling", 0f)
            .Position("TracingContainer", AnimationCurve.Constant(0f, 0f, LetterCentre.X), AnimationCurve.Constant(0f, 0f, y0))
            .Scale("TracingContainer", AnimationCurve.Constant(0f, 0f, 1f)));
        var tracing = c.AddState("Tracing", new AnimationClip("Tracing", 0.35f)
            .Position("TracingContainer", AnimationCurve.Constant(0f, 0.35f, LetterCentre.X), AnimationCurve.Constant(0f, 0.35f, y0))
            .Scale("TracingContainer", AnimationCurve.Polyline((0f, 0.85f), (0.25f, 1.04f), (0.35f, 1f))));
        var showcase = c.AddState("Showcase", new AnimationClip("Showcase", 0.9f)
            .Position("TracingContainer", AnimationCurve.EaseInOut(0.15f, LetterCentre.X, 0.65f, showcaseX), AnimationCurve.EaseInOut(0f, y0, 0.6f, ShowcaseLetterY))
            .Scale("TracingContainer", AnimationCurve.Polyline((0f, 1f), (0.2f, 1.1f), (0.45f, 0.64f), (0.7f, 0.7f), (0.9f, 0.66f))));
        c.defaultState = idle;
        foreach (var from in new[] { idle, scrolling, tracing, showcase })
        {
            if (from != scrolling) from.AddTransition(scrolling).WhenEquals(LetterTracingSceneView.StateParameter, 0);
            if (from != tracing) from.AddTransition(tracing).WhenEquals(LetterTracingSceneView.StateParameter, 1);
            if (from != showcase) from.AddTransition(showcase).WhenEquals(LetterTracingSceneView.StateParameter, 2);
        }
        return c;
    }
}
