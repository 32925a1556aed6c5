using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// Lays out the memory game on the activity kit: six cards in two rows of three by the sea. While the
/// background scrolls to the next game the cards turn back and are shuffled together and apart again; at the
/// celebration the found pairs rise, smaller, above the next button.
/// </summary>
public static class MemoryScene
{
    public const string Name = SceneNames.MemoryScene;

    public const int CardOrder = 10, SparkleOrder = 40;

    /// <summary>Where the middle of the card table sits, in world units.</summary>
    public static readonly Vector2 TableCentre = new(0f, -0.15f);

    /// <summary>Where the table rises to and how small it gets at the celebration.</summary>
    public static readonly Vector2 ShowcaseCentre = new(0f, 1.55f);

    public const float ShowcaseScale = 0.58f;

    /// <summary>Card centres relative to the table: top row, then bottom row, in reading order of the slots.</summary>
    public static readonly Vector2[] CardHomes =
    [
        new(-3.5f, 2.15f), new(0f, 2.15f), new(3.5f, 2.15f),
        new(-3.5f, -2.15f), new(0f, -2.15f), new(3.5f, -2.15f),
    ];

    /// <summary>Seconds one scroll to the next game takes: long enough for the cards to turn back and be shuffled.</summary>
    public const float ScrollSeconds = 1.6f;

    /// <summary>Seconds a card takes to turn face up.</summary>
    public const float FlipSeconds = 0.45f;

    /// <summary>Seconds a card sent back stays face up (so the child sees it), then the seconds it takes to turn.</summary>
    public const float UnflipHoldSeconds = 0.45f, UnflipTurnSeconds = 0.4f;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime));
        AutoplayRegistry.Of(runtime).Register(Name, static () => new MemoryAutoplayer());
    }

    public static MemorySceneView Build(Runtime rt)
    {
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions
        {
            Theme = SceneTheme.Seaside,
            ScrollDuration = ScrollSeconds,
            ShowPrevious = false,
            ShowRetry = false,
        });
        // The found pairs are this activity's trophy; the kit's star would cover them.
        kit.Celebration.trophy?.gameObject.SetActive(false);

        var root = new GameObject(rt, Name, kit.World);
        var table = new GameObject(rt, "Cards", root.transform);
        table.transform.localPosition = TableCentre;
        var materials = MemoryArt.BackMaterials();
        var cardController = CardAnimation();
        var cards = new MemoryCardView[CardHomes.Length];
        for (var i = 0; i < cards.Length; i++) cards[i] = BuildCard(rt, table.transform, i, cardController);

        var animator = root.AddComponent<Animator>();
        animator.controller = SceneAnimation();
        var view = root.AddComponent(new MemorySceneView
        {
            cards = cards,
            sceneState = kit.Flow,
            animator = animator,
            cardMaterials = materials,
        });
        foreach (var card in cards) card.sceneView = view;
        ScreenshotPlay.AddIfAsked(rt, root, static () => new MemoryAutoplayer());
        return view;
    }

    private static MemoryCardView BuildCard(Runtime rt, Transform table, int i, AnimatorController controller)
    {
        var go = new GameObject(rt, "Card" + i, table);
        go.transform.localPosition = CardHomes[i];
        var size = new Vector2(MemoryArt.CardWidth, MemoryArt.CardHeight) / 100f;
        go.AddComponent(new BoxCollider2D { size = size * 0.96f });
        var card = go.AddComponent<MemoryCardView>();
        card.letterImage = Side(rt, go.transform, "Face", false, card);
        card.backFace = Side(rt, go.transform, "Back", true, card);

        var sparkles = new GameObject(rt, "Sparkles", go.transform).AddComponent(new ParticleSystem { playOnAwake = false });
        sparkles.sprite = Shapes.Sparkle(64);
        sparkles.simulationSpace = ParticleSimulationSpace.World;
        sparkles.rateOverTime = 0f;
        sparkles.maxParticles = 40;
        sparkles.coneAngle = 360f;
        sparkles.shapeRadius = 1.1f;
        sparkles.startSpeed = (2.5f, 5f);
        sparkles.startLifetime = (0.45f, 0.8f);
        sparkles.startSize = (0.25f, 0.5f);
        sparkles.sizeOverLifetime = (1f, 0.1f);
        sparkles.rotationSpeed = (-180f, 180f);
        sparkles.gravity = new Vector2(0f, -2.5f);
        sparkles.sortingOrder = SparkleOrder;
        card.sparkles = sparkles;

        // Last, so the card's own parts exist when its animation first samples.
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        card.animator = animator;
        return card;
    }

    private static CardSideRenderer Side(Runtime rt, Transform card, string name, bool back, MemoryCardView view)
    {
        var side = new GameObject(rt, name, card).AddComponent(new CardSideRenderer
        {
            sprite = back ? null : MemoryArt.Face,
            shadow = MemoryArt.Shadow,
            isBack = back,
            card = view,
            overlayColor = MemoryArt.LetterColor,
        });
        side.sortingOrder = CardOrder;
        return side;
    }

    /// <summary>
    /// A card's animation: "State" 0 turns it face down (after a short look at a face sent back), 1 turns it face
    /// up and signals the end of the turn.
    /// </summary>
    public static AnimatorController CardAnimation()
    {
        var c = new AnimatorController("MemoryCard").AddInt(MemoryCardView.StateParameter, 0);
        var unflipEnd = UnflipHoldSeconds + UnflipTurnSeconds;
        var down = c.AddState("FaceDown", new AnimationClip("UnFlip", unflipEnd)
            .Float("", SetProgress, AnimationCurve.Polyline((0f, 0f), (UnflipHoldSeconds, 0f), (UnflipHoldSeconds + UnflipTurnSeconds * 0.5f, 0.45f), (unflipEnd, 1f))));
        var up = c.AddState("FaceUp", new AnimationClip("Flip", FlipSeconds)
            .Float("", SetProgress, AnimationCurve.EaseInOut(0f, 0f, FlipSeconds, 1f))
            .EndEvent(nameof(MemoryCardView.OnFlipDone)));
        c.defaultState = down;
        c.AddAnyStateTransition(down).WhenEquals(MemoryCardView.StateParameter, 0);
        c.AddAnyStateTransition(up).WhenEquals(MemoryCardView.StateParameter, 1);
        return c;
    }

    private static void SetProgress(GameObject card, float value)
    {
        var view = card.GetComponent<MemoryCardView>();
        if (view != null) view.turnProgress = value;
    }

    /// <summary>
    /// The scene's animation by "State": 0 brings the table back from the celebration and, once the cards have
    /// turned back, shuffles them together and apart; 1 pops the table in for play; 2 raises the found pairs.
    /// </summary>
    private static AnimatorController SceneAnimation()
    {
        var p = MemorySceneView.StateParameter;
        var c = new AnimatorController("MemoryScene").AddInt(p, -1);
        var idle = c.AddState("Idle");

        var gather = UnflipHoldSeconds + UnflipTurnSeconds + 0.05f;
        var middle = (gather + ScrollSeconds) / 2f;
        var scrolling = new AnimationClip("Scrolling", ScrollSeconds)
            .Position("Cards", AnimationCurve.Constant(0f, ScrollSeconds, TableCentre.X), AnimationCurve.EaseInOut(0f, ShowcaseCentre.Y, 0.5f, TableCentre.Y))
            .Scale("Cards", AnimationCurve.EaseInOut(0f, ShowcaseScale, 0.5f, 1f));
        for (var i = 0; i < CardHomes.Length; i++)
        {
            var home = CardHomes[i];
            // Together into a little heap in the middle, a bit apart so the shuffle reads, then out again.
            var heap = home * 0.12f;
            scrolling.Position("Cards/Card" + i,
                AnimationCurve.Polyline((0f, home.X), (gather, home.X), (middle, heap.X), (ScrollSeconds, home.X)),
                AnimationCurve.Polyline((0f, home.Y), (gather, home.Y), (middle, heap.Y), (ScrollSeconds, home.Y)));
        }
        var scrollingState = c.AddState("Scrolling", scrolling);

        var playing = new AnimationClip("Playing", 0.35f)
            .Position("Cards", AnimationCurve.Constant(0f, 0.35f, TableCentre.X), AnimationCurve.Constant(0f, 0.35f, TableCentre.Y))
            .Scale("Cards", AnimationCurve.Polyline((0f, 0.94f), (0.2f, 1.03f), (0.35f, 1f)));
        for (var i = 0; i < CardHomes.Length; i++)
            playing.Position("Cards/Card" + i, AnimationCurve.Constant(0f, 0.35f, CardHomes[i].X), AnimationCurve.Constant(0f, 0.35f, CardHomes[i].Y));
        var playingState = c.AddState("Playing", playing);

        var showcase = c.AddState("Showcase", new AnimationClip("Showcase", 0.9f)
            .Position("Cards", AnimationCurve.Constant(0f, 0.9f, TableCentre.X), AnimationCurve.EaseInOut(0.15f, TableCentre.Y, 0.75f, ShowcaseCentre.Y))
            .Scale("Cards", AnimationCurve.Polyline((0f, 1f), (0.15f, 1.06f), (0.6f, ShowcaseScale - 0.04f), (0.9f, ShowcaseScale))));

        c.defaultState = idle;
        foreach (var from in new[] { idle, scrollingState, playingState, showcase })
        {
            if (from != scrollingState) from.AddTransition(scrollingState).WhenEquals(p, (int)MemorySceneView.State.SCROLLING);
            if (from != playingState) from.AddTransition(playingState).WhenEquals(p, (int)MemorySceneView.State.PLAYING);
            if (from != showcase) from.AddTransition(showcase).WhenEquals(p, (int)MemorySceneView.State.SHOWCASE);
        }
        return c;
    }
}
