using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// Lays out the ordering scene on the activity kit: for every set length the catalog holds, a row of slots
/// (authored right to left) above a loose, uneven row of letter cards, each card with its dance for the
/// celebration.
/// </summary>
public static class OrderingScene
{
    public const string Name = SceneNames.OrderingScene;

    public const int SlotOrder = 5, CardOrder = 20;

    /// <summary>Height of the row of slots, and of the loose cards, in world units.</summary>
    public const float SlotY = 1.0f, CardY = -3.2f;

    /// <summary>The card's size at its placed scale, in pixels.</summary>
    public const int CardWidth = 220, CardHeight = 250;

    public const float UnmatchedScale = 0.85f, MatchedScale = 1f;

    /// <summary>The set lengths laid out when there is no catalog to ask.</summary>
    private static readonly int[] FallbackLengths = [4];

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime));
        AutoplayRegistry.Of(runtime).Register(Name, static () => new OrderingAutoplayer());
    }

    public static OrderingSceneView Build(Runtime rt)
    {
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions { Theme = SceneTheme.Seaside, ShowPrevious = false, ShowRetry = false });
        // The dancing cards are this activity's reward: the kit's star would cover them.
        kit.Celebration.trophy?.gameObject.SetActive(false);
        var view = kit.AddView<OrderingSceneView>();
        var animation = CardAnimation();
        var lengths = SetLengths(kit.Catalog);
        view.layouts = new OrderingSceneView.Layout[lengths.Count];
        for (var k = 0; k < lengths.Count; k++) view.layouts[k] = BuildLayout(rt, view.transform, lengths[k], view, animation);
        var player = new OrderingAutoplayer();
        player.Begin();
        ScreenshotPlay.AddIfAsked(rt, view.gameObject, r => player.Tick(r, pressNext: false));
        return view;
    }

    /// <summary>Every distinct set length of the catalog, shortest first.</summary>
    public static List<int> SetLengths(GameSettings? catalog)
    {
        var lengths = new List<int>();
        foreach (var set in catalog?.letterOrderSettings ?? [])
            if (set.Count > 0 && !lengths.Contains(set.Count)) lengths.Add(set.Count);
        if (lengths.Count == 0) lengths.AddRange(FallbackLengths);
        lengths.Sort();
        return lengths;
    }

    /// <summary>Distance between neighbouring slots for a row of <paramref name="n"/>.</summary>
    public static float Spacing(int n) => n <= 1 ? 0f : MathF.Min(3.2f, 15.6f / (n - 1));

    private static OrderingSceneView.Layout BuildLayout(Runtime rt, Transform root, int n, OrderingSceneView view, AnimatorController animation)
    {
        var parent = new GameObject(rt, "Layout" + n, root);
        var layout = new OrderingSceneView.Layout
        {
            parent = parent,
            cards = new OrderCardView[n],
            targets = new OrderTargetView[n],
        };
        var sp = Spacing(n);
        var first = (n - 1) / 2f * sp;
        for (var i = 0; i < n; i++)
        {
            // Right to left: slot 0 is the rightmost.
            var slot = new GameObject(rt, "Slot" + i, parent.transform);
            slot.transform.localPosition = new Vector2(first - i * sp, SlotY);
            var picture = slot.AddComponent<SpriteRenderer>();
            picture.sprite = WordGamesArt.Slot();
            picture.sortingOrder = SlotOrder;
            var box = slot.AddComponent(new BoxCollider2D { size = new Vector2(2.3f, 2.6f), isTrigger = true });
            layout.targets[i] = slot.AddComponent(new OrderTargetView { Collider = box });
        }
        for (var i = 0; i < n; i++)
        {
            // Loose and a little uneven, as if dropped on the table.
            var x = -first + i * sp + (i % 3 - 1) * 0.18f;
            var y = CardY + (i % 2 == 0 ? 0.25f : -0.2f);
            layout.cards[i] = BuildCard(rt, parent.transform, "Card" + i, new Vector2(x, y), i, animation);
        }
        return layout;
    }

    private static OrderCardView BuildCard(Runtime rt, Transform parent, string name, Vector2 at, int i, AnimatorController animation)
    {
        var card = new GameObject(rt, name, parent);
        card.transform.localPosition = at;
        var face = new GameObject(rt, "Face", card.transform);
        var front = face.AddComponent<SpriteRenderer>();
        front.sprite = Shapes.CardFront(CardWidth, CardHeight);
        front.sortingOrder = CardOrder;
        var letter = new GameObject(rt, "Letter", face.transform).AddComponent<SpriteRenderer>();
        letter.sortingOrder = CardOrder + 1;
        letter.color = Palette.Shade(Palette.BrightAt(i * 3 + 6), -0.25f);
        var animator = card.AddComponent<Animator>();
        animator.controller = animation;

        var touch = new GameObject(rt, "Touch", card.transform);
        var box = touch.AddComponent(new BoxCollider2D { size = new Vector2(CardWidth / 100f * 0.95f, CardHeight / 100f * 0.95f), isTrigger = true });
        return touch.AddComponent(new OrderCardView
        {
            letterImage = letter,
            layers = [front, letter],
            restingOrder = CardOrder,
            cardCollider = box,
            animator = animator,
            speed = 14f,
            scaleSpeed = 1.2f,
            unmatchedScale = UnmatchedScale,
            matchedScale = MatchedScale,
            targetScale = UnmatchedScale,
            dragOffestThreshold = 0.04f,
        });
    }

    /// <summary>The card's dance: still (0), or hopping with a squash and a wiggle (1).</summary>
    public static AnimatorController CardAnimation()
    {
        const string p = OrderCardView.StateParameter;
        var c = new AnimatorController("OrderCard").AddInt(p, 0);
        var still = c.AddState("Still", new AnimationClip("Still", 0f)
            .Position("Face", AnimationCurve.Constant(0f, 0f, 0f), AnimationCurve.Constant(0f, 0f, 0f))
            .Rotation("Face", AnimationCurve.Constant(0f, 0f, 0f))
            .Scale("Face", AnimationCurve.Constant(0f, 0f, 1f)));
        const float t = 0.8f;
        var dance = c.AddState("Celebrate", new AnimationClip("Celebrate", t, loop: true)
            .Position("Face", AnimationCurve.Constant(0f, t, 0f), AnimationCurve.Polyline((0f, 0f), (0.2f, 0.55f), (0.4f, 0f), (0.5f, -0.05f), (t, 0f)))
            .Rotation("Face", AnimationCurve.Polyline((0f, 0f), (0.2f, 8f), (0.4f, 0f), (0.6f, -6f), (t, 0f)))
            .Scale("Face", AnimationCurve.Polyline((0f, 1f), (0.2f, 0.96f), (0.4f, 1.08f), (0.5f, 0.96f), (t, 1f)),
                AnimationCurve.Polyline((0f, 1f), (0.2f, 1.06f), (0.4f, 0.9f), (0.5f, 1.04f), (t, 1f))));
        c.defaultState = still;
        still.AddTransition(dance).WhenEquals(p, 1);
        dance.AddTransition(still).WhenEquals(p, 0);
        return c;
    }
}
