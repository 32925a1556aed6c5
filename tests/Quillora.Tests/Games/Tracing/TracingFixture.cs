using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Tracing;

/// <summary>A headless host with a letter placed from a template, and helpers that trace it through the real pointer path.</summary>
internal sealed class TracingFixture
{
    public HeadlessHost Host { get; } = new();

    public Runtime Runtime => Host.Runtime;

    public GameObject Container { get; }

    public TracingFixture()
    {
        Runtime.MakeCurrent();
        Runtime.Services.Set(new ContentResources(TestContent.Root));
        Container = new GameObject(Runtime, "Container");
    }

    /// <summary>A template from (slot, type, x, y) rows, on the Farsi letter be; "-" before a slot makes it inactive.</summary>
    public static TracingTemplate Template(TracingType type, params (string Slot, TracingPointType Type, float X, float Y)[] rows)
    {
        var t = new TracingTemplate { picture = "glyph:\u0628", box = "farsi", tracingType = type };
        var n = rows.Length;
        for (var i = 0; i < n; i++)
        {
            var r = rows[i];
            var inactive = r.Slot.StartsWith('-');
            t.points.Add(new TracingPoint
            {
                slot = inactive ? r.Slot[1..] : r.Slot,
                type = r.Type,
                x = r.X,
                y = r.Y,
                radius = 0.04f,
                gradientThreshold = (i + 1) / (float)n,
                texture = "glyph:\u0628",
                active = !inactive,
            });
        }
        return t;
    }

    public LetterTracingView Place(TracingTemplate template, string name = "LetterTest")
    {
        var view = TracingLetterFactory.Instantiate(template, name, Container.transform);
        Host.Step();
        return view;
    }

    public static TracingTemplate Real(string path) =>
        TracingTemplate.Load(TestContent.Root, path, out var error) ?? throw new InvalidOperationException(error);

    public static LetterTouchPointView Slot(LetterTracingView view, int slot) =>
        view.touchPointContainer!.Find(slot.ToString(CultureInfo.InvariantCulture))!.GetComponent<LetterTouchPointView>()!;

    /// <summary>Presses on the point, lifts, and lets the view notice.</summary>
    public void Tap(LetterTouchPointView p) => Tap(p, p.transform.position);

    /// <summary>A tap meant for the point, landing at <paramref name="at"/> (world units).</summary>
    public void Tap(LetterTouchPointView p, Vector2 at)
    {
        Host.PressWorld(at);
        Host.Step(2);
        Host.LiftWorld(at);
        Host.Step(2);
    }

    /// <summary>Drags through the world points a few frames apart, without lifting between them.</summary>
    public void Drag(IReadOnlyList<Vector2> points, int framesPerStep = 4, bool lift = true)
    {
        Host.PressWorld(points[0]);
        Host.Step(2);
        for (var i = 1; i < points.Count; i++)
            for (var f = 1; f <= framesPerStep; f++)
            {
                Host.MoveWorld(Vector2.Lerp(points[i - 1], points[i], f / (float)framesPerStep));
                Host.Step();
            }
        Host.Step(2);
        if (!lift) return;
        Host.LiftWorld(points[^1]);
        Host.Step(2);
    }

    public HelpingHand AddHand(LetterTracingView view, float waiting = 1f, float scrolling = 0.5f, float doneWaiting = 0.6f)
    {
        var go = new GameObject(Runtime, "Hand");
        var r = go.AddComponent<SpriteRenderer>();
        var hand = go.AddComponent<HelpingHand>();
        hand.renderer = r;
        hand.tracingView = view;
        hand.handSprites = TracingArt.HandSprites(64);
        hand.waitingDelay = waiting;
        hand.scrollingTime = scrolling;
        hand.doneWaitingDelay = doneWaiting;
        hand.startPositionOffset = new Vector2(2f, -2f);
        hand.tracingSpeed = 3f;
        hand.fadeCurve = AnimationCurve.LinearUnit;
        view.helpingHand = hand;
        return hand;
    }
}
