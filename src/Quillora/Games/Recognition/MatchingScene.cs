using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// Lays out the matching game on the activity kit: the three letters standing alone on a row of balloons at the
/// top, their word-initial forms on a row below, each letter once in each row. A new game floats in from the
/// right with the hills; at the celebration the matched medals rise, smaller, and bob with their lines.
/// </summary>
public static class MatchingScene
{
    public const string Name = SceneNames.MatchingScene;

    public const int LineOrder = 5, BalloonOrder = 10, TipOrder = 30;

    /// <summary>Size of the round tip under the finger, in pixels.</summary>
    public const int TipPx = 54;

    /// <summary>Balloon height in world units, from the top of the body to the end of the string.</summary>
    public const float BalloonHeight = 3.9f;

    /// <summary>The letter picture's side as a share of the balloon body's height.</summary>
    public const float LetterShare = 0.62f;

    /// <summary>Where the balloons' middle sits, and where it rises to and how small it gets at the celebration.</summary>
    public static readonly Vector2 TableCentre = new(0f, -0.1f), ShowcaseCentre = new(0f, 1.2f);

    public const float ShowcaseScale = 0.7f;

    /// <summary>Horizontal distance between two balloons of a row, and the heights of the two rows.</summary>
    public const float ColumnSpacing = 5.2f, AloneRowY = 2.55f, InitialRowY = -1.85f;

    public const float LineWidth = 0.2f;

    public static readonly Color LineColor = Palette.Grape;

    /// <summary>The balloons' colours: all but gold, which is kept for the medals of matched pairs.</summary>
    public static readonly Color[] BodyColors = [Palette.Tomato, Palette.Tangerine, Palette.Leaf, Palette.Ocean, Palette.Sky, Palette.Grape, Palette.Berry];

    /// <summary>The colour both balloons of a matched pair take.</summary>
    public static readonly Color MedalColor = Palette.Sun;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime));
        AutoplayRegistry.Of(runtime).Register(Name, static () => new MatchingAutoplayer());
    }

    /// <summary>Where balloon <paramref name="slot"/> stands on the table; slots run in reading order.</summary>
    public static Vector2 Home(int slot, bool rightToLeft)
    {
        var column = slot % MatchingSceneView.LetterCount;
        var x = (column - 1) * ColumnSpacing * (rightToLeft ? -1f : 1f);
        return new Vector2(x, slot < MatchingSceneView.LetterCount ? AloneRowY : InitialRowY);
    }

    public static MatchingSceneView Build(Runtime rt)
    {
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions { Theme = SceneTheme.Meadow, ShowPrevious = false, ShowRetry = false });
        // The matched medals are this activity's trophy; the kit's star would cover them.
        kit.Celebration.trophy?.gameObject.SetActive(false);
        var rtl = kit.Catalog?.IsRtl == true;

        var root = new GameObject(rt, Name, kit.World);
        var table = new GameObject(rt, "Balloons", root.transform);
        table.transform.localPosition = TableCentre;
        var controller = BalloonAnimation();
        var balloons = new BalloonView[MatchingSceneView.LetterCount * 2];
        for (var i = 0; i < balloons.Length; i++) balloons[i] = BuildBalloon(table.transform, i, Home(i, rtl), controller);

        var animator = root.AddComponent<Animator>();
        animator.controller = SceneAnimation(kit.Canvas.rect.Width / 100f);
        var view = root.AddComponent(new MatchingSceneView
        {
            balloons = balloons,
            balloonColors = BodyColors,
            sceneState = kit.Flow,
            animator = animator,
            audioSource = root.AddComponent<AudioSource>(),
        });
        foreach (var b in balloons) b.sceneView = view;
        ScreenshotPlay.AddIfAsked(rt, root, static () => new MatchingAutoplayer());
        return view;
    }

    private static BalloonView BuildBalloon(Transform table, int slot, Vector2 home, AnimatorController controller)
    {
        var rt = table.gameObject.runtime;
        var parts = BalloonArt.Build(table, Palette.Sky, BalloonHeight, BalloonOrder, "Balloon" + slot);
        var root = parts.Root;
        root.transform.localPosition = home;
        var bodyWorld = parts.BodyPx / 100f;

        var medalObject = new GameObject(rt, "Medal", root.transform);
        var medal = medalObject.AddComponent<SpriteRenderer>();
        medal.sortingOrder = BalloonOrder + 3;
        var medalLetter = new GameObject(rt, "Letter", medalObject.transform).AddComponent<SpriteRenderer>();
        medalLetter.sortingOrder = BalloonOrder + 4;
        medalObject.SetActive(false);

        var burstObject = new GameObject(rt, "Burst", root.transform);
        var burst = burstObject.AddComponent<SpriteRenderer>();
        burst.sortingOrder = BalloonOrder + 5;
        burstObject.SetActive(false);

        var line = new GameObject(rt, "Line", root.transform).AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.width = LineWidth;
        line.startColor = line.endColor = LineColor;
        line.sortingOrder = LineOrder;
        var tip = new GameObject(rt, "LineTip", root.transform).AddComponent<SpriteRenderer>();
        tip.sprite = Shapes.Pill(TipPx, TipPx, LineColor);
        tip.sortingOrder = TipOrder;
        tip.enabled = false;

        root.AddComponent(new CircleCollider2D { radius = bodyWorld * 0.5f });
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        // Each balloon breathes at its own pace, so the six do not bob in step.
        animator.speed = 0.85f + 0.06f * slot;
        var view = root.AddComponent(new BalloonView
        {
            renderer = parts.Body,
            textImage = parts.Letter,
            medal = medal,
            medalImage = medalLetter,
            burst = burst,
            lineRenderer = line,
            lineTip = tip,
            animator = animator,
            bodyPx = parts.BodyPx,
            letterPx = (int)(parts.BodyPx * LetterShare),
            showcasePhase = slot * 1.7f,
            matchedColor = MedalColor,
        });
        return view;
    }

    /// <summary>
    /// A balloon's animation: "State" 0 whole (a gentle bob), 1 popped: the body bursts into shreds and in its
    /// place a medal with the letter pops up; the string drops away.
    /// </summary>
    private static AnimatorController BalloonAnimation()
    {
        const float pop = 0.6f;
        var bodyWorld = (float)Math.Round(BalloonHeight * 0.6f * 100f) / 100f;
        var stringY = -bodyWorld * BalloonArt.KnotDrop + 0.02f;
        var one = AnimationCurve.Constant(0f, 1f, 1f);
        var c = new AnimatorController("MatchingBalloon").AddInt(BalloonView.StateParameter, BalloonView.WHOLE);
        var whole = c.AddState("Whole", new AnimationClip("Whole", 2.4f, loop: true)
            .Position("Body", AnimationCurve.Constant(0f, 2.4f, 0f), AnimationCurve.Polyline((0f, 0f), (0.6f, 0.05f), (1.2f, 0f), (1.8f, -0.05f), (2.4f, 0f)))
            .Scale("Body", AnimationCurve.Polyline((0f, 1f), (1.2f, 1.025f), (2.4f, 1f)), AnimationCurve.Polyline((0f, 1f), (1.2f, 0.985f), (2.4f, 1f)))
            .Alpha("Body", one)
            .Alpha("Body/Letter", one)
            .Position("String", AnimationCurve.Constant(0f, 2.4f, 0f), AnimationCurve.Constant(0f, 2.4f, stringY))
            .Alpha("String", one)
            .Active("Medal", (0f, false))
            .Active("Burst", (0f, false)));
        var popped = c.AddState("Popped", new AnimationClip("Popped", pop)
            .Scale("Body", AnimationCurve.Polyline((0f, 1f), (0.07f, 1.22f), (0.12f, 0.2f), (pop, 0.2f)))
            .Alpha("Body", AnimationCurve.Polyline((0f, 1f), (0.08f, 1f), (0.12f, 0f), (pop, 0f)))
            .Alpha("Body/Letter", AnimationCurve.Polyline((0f, 1f), (0.08f, 1f), (0.1f, 0f), (pop, 0f)))
            .Position("String", AnimationCurve.Constant(0f, pop, 0f), AnimationCurve.EaseInOut(0.05f, stringY, pop, stringY - 0.9f))
            .Alpha("String", AnimationCurve.Polyline((0f, 1f), (0.1f, 1f), (pop, 0f)))
            .Active("Burst", (0f, false), (0.07f, true), (pop, false))
            .Scale("Burst", AnimationCurve.Polyline((0f, 0.3f), (0.07f, 0.4f), (0.25f, 1.2f), (pop, 1.45f)))
            .Alpha("Burst", AnimationCurve.Polyline((0f, 1f), (0.2f, 1f), (pop, 0f)))
            .Active("Medal", (0f, false), (0.08f, true))
            .Scale("Medal", AnimationCurve.Polyline((0f, 0f), (0.08f, 0.2f), (0.3f, 1.15f), (0.45f, 0.96f), (pop, 1f))));
        c.defaultState = whole;
        c.AddAnyStateTransition(whole).WhenEquals(BalloonView.StateParameter, BalloonView.WHOLE);
        c.AddAnyStateTransition(popped).WhenEquals(BalloonView.StateParameter, BalloonView.POPPED);
        return c;
    }

    /// <summary>
    /// The scene's animation by "State": 0 floats the new balloons in from the right with the scrolling hills, 1
    /// settles them for play, 2 raises the medals above the celebration's button.
    /// </summary>
    private static AnimatorController SceneAnimation(float screenWidth)
    {
        var p = MatchingSceneView.StateParameter;
        var c = new AnimatorController("MatchingScene").AddInt(p, -1);
        var idle = c.AddState("Idle");
        var scrolling = c.AddState("Scrolling", new AnimationClip("Scrolling", 1.2f)
            .Position("Balloons", AnimationCurve.EaseInOut(0f, TableCentre.X + screenWidth, 1.2f, TableCentre.X), AnimationCurve.Constant(0f, 1.2f, TableCentre.Y))
            .Scale("Balloons", AnimationCurve.Constant(0f, 1.2f, 1f)));
        var matching = c.AddState("Matching", new AnimationClip("Matching", 0.35f)
            .Position("Balloons", AnimationCurve.Constant(0f, 0.35f, TableCentre.X), AnimationCurve.Constant(0f, 0.35f, TableCentre.Y))
            .Scale("Balloons", AnimationCurve.Polyline((0f, 0.95f), (0.2f, 1.02f), (0.35f, 1f))));
        var showcase = c.AddState("Showcase", new AnimationClip("Showcase", 0.8f)
            .Position("Balloons", AnimationCurve.Constant(0f, 0.8f, TableCentre.X), AnimationCurve.EaseInOut(0.1f, TableCentre.Y, 0.7f, ShowcaseCentre.Y))
            .Scale("Balloons", AnimationCurve.Polyline((0f, 1f), (0.1f, 1.05f), (0.55f, ShowcaseScale - 0.04f), (0.8f, ShowcaseScale))));
        c.defaultState = idle;
        foreach (var from in new[] { idle, scrolling, matching, showcase })
        {
            if (from != scrolling) from.AddTransition(scrolling).WhenEquals(p, (int)MatchingSceneView.State.SCROLLING);
            if (from != matching) from.AddTransition(matching).WhenEquals(p, (int)MatchingSceneView.State.MATCHING);
            if (from != showcase) from.AddTransition(showcase).WhenEquals(p, (int)MatchingSceneView.State.SHOWCASE);
        }
        return c;
    }
}
