/*
 * Builds the popping game's object tree in code and hands back the view with everything wired to
 * it. Build has the round kit make the view and its intro clip, fills in the settings, then adds
 * the balloon container, the two bunches and the baskets. Balloons are not made there: the view is
 * given CreateBalloon as its factory. Balloons and baskets are each animated by one integer,
 * State, whose clips reach the child named Body and call back a view method by name when they end,
 * so child names, state numbers and method names must agree across these pieces.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>
/// Lays out the popping game on the round-game kit: three baskets on the beach, a bunch of balloons at each side,
/// the balloon template (balloon, string, ball with its letter, ball body and collider) and the four rounds.
/// </summary>
public static class PoppingScene
{
    public const string Name = SceneNames.PoppingScene;

    /// <summary>
    /// The bunches have no letter pictures of their own size: Bunch shrinks the 120-pixel ball
    /// picture by 80 / 120, about 0.67. The basket setter loads its picture at BasketLetterPx.
    /// </summary>
    public const int BallLetterPx = 120, BasketLetterPx = 110, BunchLetterPx = 80;

    /// <summary>The ball under a balloon, pixels across: big enough for its letter to be read from a child's seat.</summary>
    public const int BallPx = 128;

    /// <summary>The bunches' balloons: their height in pixels, and how far above a balloon's middle its letter sits (world units).</summary>
    public const int BunchBalloonPx = 200;

    public const float BunchLetterRise = 0.3f;

    /// <summary>Height of the balloons' mid-line and x of the bunches, world units.</summary>
    public const float MidLine = 1.2f, BunchX = 8.4f;

    /// <summary>How far below the mid-line the bunches stand, world units.</summary>
    public const float BunchDrop = 0.8f;

    /// <summary>
    /// The length of this array decides how many baskets are made and how many fade-in events the
    /// intro clip gets; the index is the basket's number in both.
    /// </summary>
    public static readonly float[] BasketX = [-5.4f, 0f, 5.4f];

    public const float BasketY = -4.35f;

    /// <summary>Where the ball hangs under its balloon: its top meets the string's end.</summary>
    public static readonly Vector2 BallOffset = new(0f, -0.32f - BallPx / 200f);

    /// <summary>
    /// Falling balls must be drawn between a basket's back and its front to seem to drop inside, so
    /// the balloons' orders (10 to 50, a letter one higher) have to stay above 4 and below 60. They
    /// also pass in front of the bunches, which use 5 to 7.
    /// </summary>
    public const int BunchOrder = 6, BasketBackOrder = 4, BasketFrontOrder = 60;

    public static PoppingSceneView Build(Runtime rt)
    {
        // The callback adds events to the intro clip by method name, so the named methods must
        // stay on PoppingSceneView.
        var view = RoundGameKit.Build<PoppingSceneView>(rt, SceneTheme.Meadow, false, out var parts, clip =>
        {
            // Three baskets appear at 0.1, 0.25 and 0.4 s, and the bunches follow at 0.55 s; a
            // fourth basket would land on that same moment.
            for (var i = 0; i < BasketX.Length; i++) clip.Event(0.1f + 0.15f * i, nameof(PoppingSceneView.FadeInBasket), i);
            clip.Event(0.55f, nameof(PoppingSceneView.FadeInSpawnBalloons));
        });
        var world = parts.Kit.World;
        // The beach's sun would stand behind the right-hand bunch; the sky is the balloons' own.
        foreach (var child in parts.Kit.Background.children)
            if (child.gameObject.name == "pictures/sun.svg") child.gameObject.SetActive(false);
        view.iconName = nameof(GameSettings.PoppingGameIcon);
        view.warmupTime = 3f;
        view.playingTime = 60f;
        view.colors = [Palette.Tomato, Palette.Sun, Palette.Ocean, Palette.Berry, Palette.Grape, Palette.Leaf];
        // Each colour gets its balloon picture here, keyed by the colour itself. A balloon given a
        // colour without a picture keeps the sprite it had.
        foreach (var c in view.colors) view.balloonSprites[c] = Shapes.Balloon(c, BunchBalloonPx);
        view.orderStart = 10;
        view.orderEnd = 50;
        view.correctAnswerPoints = 10;
        view.streakScoreCurve = AnimationCurve.Polyline((0f, 0.5f), (1f, 1.5f));
        view.maxStreak = 5;
        view.gameRounds = Rounds();

        // A balloon takes its parent's height as the middle of its bobbing on its first moving
        // frame, so this container's y sets the flight line: with an amplitude of 0.3 the
        // balloon's root moves between 0.9 and 1.5.
        var container = new GameObject(rt, "Balloons", world);
        container.transform.position = new Vector2(0f, MidLine);
        view.balloonsContainer = container.transform;
        view.balloonsTemplate = CreateBalloon;
        view.spawnViewLeft = Bunch(rt, world, -BunchX);
        view.spawnViewRight = Bunch(rt, world, BunchX);

        var baskets = new PoppingSceneBasketView[BasketX.Length];
        for (var i = 0; i < baskets.Length; i++) baskets[i] = Basket(rt, world, i);
        view.baskets = baskets;
        RoundsScreenshotPlay.AddIfAsked(rt, parts.Kit.World, new PoppingAutoplayer());
        return view;
    }

    /// <summary>Seconds before a level's time is up at which its whole balloons float away and no more come: they are gone and popped balls have landed by the end.</summary>
    public const float LetGoSeconds = 1.6f;

    /// <summary>Slow balloons one way first, then the other, then both ways and a little quicker.</summary>
    public static PoppingSceneGameRound[] Rounds()
    {
        static PoppingSceneGameRound.SubRound Sub(float min, float max, float amp, PoppingSceneGameRound.Direction d) =>
            new() { balloonSpeedMin = min, balloonSpeedMax = max, balloonAmplitude = amp, direction = d };
        // With BOTH the side is drawn afresh at each emission, while LEFT and RIGHT are fixed. A
        // round's 14 s are shared evenly, so two sub-rounds get 7 s each.
        const PoppingSceneGameRound.Direction L = PoppingSceneGameRound.Direction.LEFT, R = PoppingSceneGameRound.Direction.RIGHT, B = PoppingSceneGameRound.Direction.BOTH;
        PoppingSceneGameRound[] rounds =
        [
            new() { emitPeriodMin = 1.8f, emitPeriodMax = 2.6f, emitCountPerTick = 1, duration = 14f, subRounds = [Sub(1.4f, 1.8f, 0.3f, L)] },
            new() { emitPeriodMin = 1.7f, emitPeriodMax = 2.4f, emitCountPerTick = 1, duration = 14f, subRounds = [Sub(1.5f, 2.0f, 0.4f, R)] },
            new() { emitPeriodMin = 1.6f, emitPeriodMax = 2.3f, emitCountPerTick = 1, duration = 14f, subRounds = [Sub(1.6f, 2.1f, 0.4f, L), Sub(1.6f, 2.1f, 0.4f, R)] },
            new() { emitPeriodMin = 1.8f, emitPeriodMax = 2.6f, emitCountPerTick = 2, duration = 14f, subRounds = [Sub(1.7f, 2.3f, 0.5f, B), Sub(1.8f, 2.4f, 0.5f, B)] },
        ];
        // The lead must outlast a released balloon's climb. From the lowest point, 1.2 - 0.5 =
        // 0.7, up to 8.5 is 7.8 units, which at 7 units a second takes about 1.1 s, within the 1.6
        // s given.
        foreach (var r in rounds) r.emitLead = LetGoSeconds;
        return rounds;
    }

    /// <summary>The balloon template: balloon with its touch circle, a short string, and the ball with its letter below.</summary>
    public static PoppingSceneObjectView CreateBalloon(Transform container)
    {
        var rt = container.gameObject.runtime;
        var root = new GameObject(rt, "Balloon", container);
        // Only Body swells and fades in the pop clip. The string and ball hang from the root
        // beside it, so they keep their size until the ball is let fall.
        var body = new GameObject(rt, "Body", root.transform);
        body.transform.localPosition = new Vector2(0f, 1.0f);
        var balloonSprite = body.AddComponent<SpriteRenderer>();
        // The touch circle's centre is 1.0 + 0.34 = 1.34 above the root, so with radius 0.72 it
        // covers heights from 0.62 to 2.06, clear of the string and ball.
        var touch = new GameObject(rt, "Touch", body.transform);
        touch.transform.localPosition = new Vector2(0f, 0.34f);
        var balloonTouch = touch.AddComponent(new PoppingSceneBalloonView { radius = 0.72f });

        var line = new GameObject(rt, "String", root.transform);
        // Local points let the string travel with the balloon. Its lower end, -0.32, is the same
        // number BallOffset starts from; change both together or a gap opens above the ball.
        var lr = line.AddComponent(new LineRenderer { useWorldSpace = false, width = 0.04f, startColor = Palette.Ink.WithAlpha(0.7f), endColor = Palette.Ink.WithAlpha(0.7f) });
        lr.positionCount = 2;
        lr.SetPosition(0, new Vector2(0f, 0.02f));
        lr.SetPosition(1, new Vector2(0f, -0.32f));

        var ball = new GameObject(rt, "Ball", root.transform);
        ball.transform.localPosition = BallOffset;
        var ballSprite = ball.AddComponent<SpriteRenderer>();
        ballSprite.sprite = RoundsArt.Ball(BallPx);
        var letter = new GameObject(rt, "Letter", ball.transform).AddComponent<SpriteRenderer>();
        letter.color = Palette.Ink;
        letter.transform.localScale = new Vector2(0.85f, 0.85f);
        // Physics stays off while the ball hangs, so it simply follows its parent.
        // PopAnimationDone moves it out to the container and switches the simulation on;
        // AttachBall undoes both for the next flight.
        var ballBody = ball.AddComponent(new Rigidbody2D { gravityScale = 0.7f, simulated = false });
        // 128 / 225 is about 0.57, a little less than the 0.64 that BallOffset allows for the
        // drawn ball's radius.
        ball.AddComponent(new CircleCollider2D { radius = BallPx / 225f });
        // The marker must sit on the same object as the collider, because the catch zone looks for
        // it on the object that entered.
        var marker = ball.AddComponent<PoppingSceneBallView>();

        var animator = root.AddComponent<Animator>();
        animator.controller = BalloonController();
        // The bobbing phase grows by yAlpha each second, so 2.2 gives one full wave in about 2.9
        // s.
        var view = root.AddComponent(new PoppingSceneObjectView
        {
            balloonCollider = balloonTouch,
            balloonAnimator = animator,
            balloonSprite = balloonSprite,
            itemSprite = ballSprite,
            itemBody = ballBody,
            line = line,
            lineRenderer = lr,
            letterSprite = letter,
            ballOffset = BallOffset,
            yAlpha = 2.2f,
        });
        // These links can be set only now that the view exists. Without the first, presses on the
        // balloon are ignored; without the second, baskets ignore its ball.
        balloonTouch.objectView = view;
        marker.objectView = view;
        return view;
    }

    /// <summary>
    /// State 0 floats and 1 pops. Pop sets 1, and Revive sets 0 again before the next flight.
    /// </summary>
    private static AnimatorController BalloonController()
    {
        const string p = PoppingSceneObjectView.StateParameter;
        var c = new AnimatorController("Balloon").AddInt(p, 0);
        // Float holds scale and alpha at 1 to undo what Pop leaves behind on a reused balloon:
        // scale 1.4 and alpha 0.
        var floating = c.AddState("Float", new AnimationClip("Float", 0.01f)
            .Scale("Body", AnimationCurve.Constant(0f, 0.01f, 1f))
            .Alpha("Body", AnimationCurve.Constant(0f, 0.01f, 1f)));
        // The balloon keeps drifting during these 0.22 s, and only the end event drops the ball:
        // at speed 2 it falls 0.44 units further on. PoppingAutoplayer.PopDrift repeats this
        // length for its aim.
        var pop = c.AddState("Pop", new AnimationClip("Pop", 0.22f)
            .Scale("Body", AnimationCurve.Polyline((0f, 1f), (0.22f, 1.4f)))
            .Alpha("Body", AnimationCurve.Polyline((0f, 1f), (0.22f, 0f)))
            .EndEvent(nameof(PoppingSceneObjectView.PopAnimationDone)));
        c.defaultState = floating;
        c.AddAnyStateTransition(floating).WhenEquals(p, 0);
        c.AddAnyStateTransition(pop).WhenEquals(p, 1);
        return c;
    }

    private static PoppingSceneSpawnView Bunch(Runtime rt, Transform world, float x)
    {
        var go = new GameObject(rt, x < 0 ? "BunchLeft" : "BunchRight", world);
        // Low enough that the top balloon clears the home button in the corner above it.
        go.transform.position = new Vector2(x, MidLine - BunchDrop);
        // The arrays share one index: balloon i carries letter i.
        var balloons = new SpriteRenderer[3];
        var letters = new SpriteRenderer[3];
        var lines = new LineRenderer[3];
        Vector2[] at = [new(-0.55f, 0.95f), new(0.5f, 1.1f), new(0f, 1.65f)];
        for (var i = 0; i < 3; i++)
        {
            var b = new GameObject(rt, "Balloon " + i, go.transform);
            b.transform.localPosition = at[i];
            balloons[i] = b.AddComponent<SpriteRenderer>();
            balloons[i].sortingOrder = BunchOrder;
            var l = new GameObject(rt, "Letter", b.transform);
            l.transform.localPosition = new Vector2(0f, BunchLetterRise);
            // The balls' own letter pictures, drawn smaller: no other size of them to draw.
            l.transform.localScale = new Vector2(BunchLetterPx / (float)BallLetterPx, BunchLetterPx / (float)BallLetterPx);
            letters[i] = l.AddComponent<SpriteRenderer>();
            letters[i].sortingOrder = BunchOrder + 1;
            letters[i].color = Color.White;
            var s = new GameObject(rt, "String " + i, go.transform).AddComponent(new LineRenderer { useWorldSpace = false, width = 0.035f, startColor = Palette.Ink.WithAlpha(0.6f), endColor = Palette.Ink.WithAlpha(0.6f) });
            s.positionCount = 2;
            // Each string starts 0.95 below its balloon's middle, drawn one order behind it, and
            // all three meet at (0, -1.3). The first runs from (-0.55, 0).
            s.SetPosition(0, at[i] - new Vector2(0f, 0.95f));
            s.SetPosition(1, new Vector2(0f, -1.3f));
            s.sortingOrder = BunchOrder - 1;
            lines[i] = s;
        }
        var view = go.AddComponent(new PoppingSceneSpawnView { balloons = balloons, letters = letters });
        // The bunch starts transparent and waits for the intro clip's FadeInSpawnBalloons event.
        view.SetAlpha(0f);
        return view;
    }

    private static PoppingSceneBasketView Basket(Runtime rt, Transform world, int index)
    {
        var go = new GameObject(rt, "Basket " + index, world);
        go.transform.position = new Vector2(BasketX[index], BasketY);
        // Everything that hops or shakes hangs under Body. The catch zone and the stars are
        // children of the basket itself, so the animation never moves the trigger.
        var body = new GameObject(rt, "Body", go.transform);
        var back = new GameObject(rt, "Back", body.transform).AddComponent<SpriteRenderer>();
        back.sprite = RoundsArt.BasketBack(250, 60);
        back.transform.localPosition = new Vector2(0f, 0.6f);
        back.sortingOrder = BasketBackOrder;
        var front = new GameObject(rt, "Front", body.transform).AddComponent<SpriteRenderer>();
        front.sprite = RoundsArt.BasketFront(270, 170);
        front.sortingOrder = BasketFrontOrder;
        var box = new GameObject(rt, "Box", body.transform).AddComponent<SpriteRenderer>();
        box.sprite = Shapes.Pill(130, 110, Palette.Cream);
        box.transform.localPosition = new Vector2(0f, -0.15f);
        box.sortingOrder = BasketFrontOrder + 1;
        var letter = new GameObject(rt, "Letter", body.transform).AddComponent<SpriteRenderer>();
        letter.transform.localPosition = new Vector2(0f, -0.15f);
        letter.transform.localScale = new Vector2(0.85f, 0.85f);
        letter.color = Palette.Ink;
        letter.sortingOrder = BasketFrontOrder + 2;

        // The zone lies across the basket's mouth, at heights -4.0 to -3.6 and 1.05 to each side
        // of its middle. As a trigger it reports the ball without stopping it.
        var zone = new GameObject(rt, "CatchZone", go.transform);
        zone.transform.localPosition = new Vector2(0f, 0.55f);
        zone.AddComponent(new BoxCollider2D { size = new Vector2(2.1f, 0.4f), isTrigger = true });

        // With no start on waking and a rate of 0, stars come only from the view's Emit(100), and
        // maxParticles has room for exactly one such burst.
        var burst = new GameObject(rt, "Stars", go.transform).AddComponent(new ParticleSystem { playOnAwake = false });
        burst.transform.localPosition = new Vector2(0f, 0.6f);
        burst.sprite = Shapes.Star(true, 48);
        burst.simulationSpace = ParticleSimulationSpace.World;
        burst.rateOverTime = 0f;
        burst.maxParticles = 100;
        burst.coneAngle = 70f;
        burst.direction = 90f;
        burst.startSpeed = (2f, 6f);
        burst.startLifetime = (0.5f, 1.0f);
        burst.startSize = (0.15f, 0.35f);
        burst.gravity = new Vector2(0f, -6f);
        burst.sortingOrder = BasketFrontOrder + 3;

        var animator = go.AddComponent<Animator>();
        animator.controller = BasketController();
        var view = go.AddComponent(new PoppingSceneBasketView
        {
            basketRenderers = [back, front],
            letterRenderer = letter,
            boxRenderer = box,
            animator = animator,
            emitter = burst,
        });
        // Added after the view because it needs the reference; without it, balls entering the zone
        // are ignored.
        zone.AddComponent(new PoppingSceneBasketColliderView { basketView = view });
        view.ShowLetter(false);
        // SetBaskets also stores the alpha, so the later fade-in starts from 0 rather than from
        // the field's initial 1.
        view.SetBaskets(0f);
        return view;
    }

    /// <summary>The basket hops for a ball of its letter and shakes for another, then rests.</summary>
    private static AnimatorController BasketController()
    {
        const string p = PoppingSceneBasketView.StateParameter;
        var c = new AnimatorController("Basket").AddInt(p, 0);
        // Idle writes both scale and rotation, since Correct changes only the first and Wrong only
        // the second; either is brought back to rest here.
        var idle = c.AddState("Idle", new AnimationClip("Idle", 0.01f)
            .Scale("Body", AnimationCurve.Constant(0f, 0.01f, 1f))
            .Rotation("Body", AnimationCurve.Constant(0f, 0.01f, 0f)));
        var correct = c.AddState("Correct", new AnimationClip("Correct", 0.5f)
            .Scale("Body", AnimationCurve.Constant(0f, 0.5f, 1f), AnimationCurve.Polyline((0f, 1f), (0.12f, 0.85f), (0.28f, 1.15f), (0.5f, 1f)))
            .EndEvent(nameof(PoppingSceneBasketView.PlayAnimationDone)));
        var wrong = c.AddState("Wrong", new AnimationClip("Wrong", 0.5f)
            .Rotation("Body", AnimationCurve.Polyline((0f, 0f), (0.1f, 8f), (0.2f, -8f), (0.3f, 6f), (0.4f, -4f), (0.5f, 0f)))
            .EndEvent(nameof(PoppingSceneBasketView.PlayAnimationDone)));
        c.defaultState = idle;
        // The numbers match those HandleTargetCollision sets: 1 for the right letter, 2 for a
        // wrong one. Both clips end in PlayAnimationDone, which sets 0 and so returns to Idle.
        c.AddAnyStateTransition(idle).WhenEquals(p, 0);
        c.AddAnyStateTransition(correct).WhenEquals(p, 1);
        c.AddAnyStateTransition(wrong).WhenEquals(p, 2);
        return c;
    }
}
