using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Recognition;

/// <summary>
/// Makes touchable letter balloons: the art of <see cref="BalloonArt"/>, a round touch area on the body, the burst
/// for the pop, and the animation of the three "State" values (a gentle bob while floating, a burst when popped, a
/// wobble when shaking that signals <see cref="BalloonTouchView.OnShakeDone"/> at its end).
/// </summary>
public static class BalloonTemplate
{
    /// <summary>Length of the wobble of a wrong balloon, in seconds.</summary>
    public const float ShakeSeconds = 0.6f;

    /// <summary>The letter picture's side as a share of the body's height.</summary>
    public const float LetterShare = 0.78f;

    public const float PopSeconds = 0.45f;

    /// <summary>The balloons' animation; one per scene, shared by its balloons.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Balloon").AddInt(BalloonTouchView.StateParameter, BalloonTouchView.FLOATING);
        var one = AnimationCurve.Constant(0f, 1f, 1f);
        var floating = c.AddState("Floating", new AnimationClip("Floating", 2.4f, loop: true)
            .Position("Body", AnimationCurve.Constant(0f, 2.4f, 0f), AnimationCurve.Polyline((0f, 0f), (0.6f, 0.05f), (1.2f, 0f), (1.8f, -0.05f), (2.4f, 0f)))
            .Scale("Body", AnimationCurve.Polyline((0f, 1f), (1.2f, 1.025f), (2.4f, 1f)), AnimationCurve.Polyline((0f, 1f), (1.2f, 0.985f), (2.4f, 1f)))
            .Rotation("Body", AnimationCurve.Constant(0f, 2.4f, 0f))
            .Alpha("Body", one)
            .Alpha("Body/Letter", one)
            .Alpha("String", one)
            .Active("Burst", (0f, false)));
        var popped = c.AddState("Popped", new AnimationClip("Popped", PopSeconds)
            .Scale("Body", AnimationCurve.Polyline((0f, 1f), (0.07f, 1.22f), (0.12f, 0.2f), (PopSeconds, 0.2f)))
            .Alpha("Body", AnimationCurve.Polyline((0f, 1f), (0.08f, 1f), (0.12f, 0f), (PopSeconds, 0f)))
            .Alpha("Body/Letter", AnimationCurve.Polyline((0f, 1f), (0.08f, 1f), (0.12f, 0f), (PopSeconds, 0f)))
            .Alpha("String", AnimationCurve.Polyline((0f, 1f), (0.1f, 1f), (PopSeconds, 0f)))
            .Active("Burst", (0f, false), (0.07f, true), (PopSeconds, false))
            .Scale("Burst", AnimationCurve.Polyline((0f, 0.3f), (0.07f, 0.4f), (0.25f, 1.2f), (PopSeconds, 1.45f)))
            .Alpha("Burst", AnimationCurve.Polyline((0f, 1f), (0.2f, 1f), (PopSeconds, 0f))));
        var shaking = c.AddState("Shaking", new AnimationClip("Shaking", ShakeSeconds)
            .Rotation("Body", AnimationCurve.Polyline((0f, 0f), (0.07f, 16f), (0.19f, -14f), (0.31f, 10f), (0.43f, -6f), (0.53f, 2f), (ShakeSeconds, 0f)))
            .Position("Body", AnimationCurve.Polyline((0f, 0f), (0.07f, -0.08f), (0.19f, 0.08f), (0.31f, -0.05f), (0.43f, 0.03f), (ShakeSeconds, 0f)), AnimationCurve.Constant(0f, ShakeSeconds, 0f))
            .Scale("Body", AnimationCurve.Polyline((0f, 1f), (0.1f, 0.94f), (0.3f, 1.02f), (ShakeSeconds, 1f)))
            .EndEvent(nameof(BalloonTouchView.OnShakeDone)));
        c.defaultState = floating;
        c.AddAnyStateTransition(floating).WhenEquals(BalloonTouchView.StateParameter, BalloonTouchView.FLOATING);
        c.AddAnyStateTransition(popped).WhenEquals(BalloonTouchView.StateParameter, BalloonTouchView.POPPED);
        c.AddAnyStateTransition(shaking).WhenEquals(BalloonTouchView.StateParameter, BalloonTouchView.SHAKING);
        return c;
    }

    /// <summary>
    /// A balloon under <paramref name="parent"/>, <paramref name="height"/> world units from the top of the body to
    /// the end of its string; its touch area covers the body.
    /// </summary>
    public static BalloonTouchView Create(Transform parent, AnimatorController controller, Color color, float height = 3.4f, int order = 0, string name = "Balloon")
    {
        var parts = BalloonArt.Build(parent, color, height, order, name);
        var root = parts.Root;
        var bodyWorld = parts.BodyPx / 100f;

        var burstObject = new GameObject(root.runtime, "Burst", root.transform);
        var burst = burstObject.AddComponent<SpriteRenderer>();
        
        burst.sortingOrder = order + 3;
        burstObject.SetActive(false);

        var touch = root.AddComponent<CircleCollider2D>();
        touch.radius = bodyWorld * 0.5f;

        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        var view = root.AddComponent(new BalloonTouchView
        {
            renderer = parts.Body,
            textImage = parts.Letter,
            stringImage = parts.String,
            animator = animator,
            bodyPx = parts.BodyPx,
            letterPx = (int)(parts.BodyPx * LetterShare),
            burst = burst,
        });
        burst.sprite = BalloonArt.Burst(color, view.BurstPx);
        return view;
    }

    /// <summary>The size of the balloon's body in world units.</summary>
    public static Vector2 BodySize(BalloonTouchView balloon) => new(balloon.bodyPx * BalloonArt.BodyAspect / 100f, balloon.bodyPx / 100f);
}
