using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Recognition;

/// <summary>Makes a playable picture (its dots, labels, lines, the hidden picture and the reveal) from a template.</summary>
internal static class DrawingScenePictureFactory
{
    /// <summary>Dot and label sizes in world units; big enough for a small finger, small enough not to crowd.</summary>
    public const float DotSize = 0.62f, BadgeSize = 0.78f, TouchRadius = 0.5f, LetterDistance = 0.7f;

    /// <summary>
    /// The sheen is narrower than the crayon line it lies on, so 0.06 of crayon colour shows on
    /// either side.
    /// </summary>
    public const float LineWidth = 0.17f, SheenWidth = 0.05f, ElasticWidth = 0.1f;

    /// <summary>The size the hidden picture is drawn at.</summary>
    public static int PicturePx(DrawingScenePicture template) => (int)MathF.Round(template.size * 100f);

    public static DrawingScenePictureView Create(Runtime rt, DrawingScenePicture template, Transform parent, int colourIndex, Rect area)
    {
        using var steps = Build(rt, template, parent, colourIndex, area);
        while (steps.MoveNext()) { }
        return steps.Current!;
    }

    /// <summary>
    /// Makes the picture a part at a time, so it can be made ahead under an inactive parent over several frames: the
    /// first step makes the frame around the dots, each further step one dot, the last the view (then
    /// <see cref="IEnumerator{T}.Current"/>; null before).
    /// </summary>
    public static IEnumerator<DrawingScenePictureView?> Build(Runtime rt, DrawingScenePicture template, Transform parent, int colourIndex, Rect area)
    {
        var root = new GameObject(rt, "Picture " + template.name, parent);
        var crayon = DrawingSceneArt.Crayon(colourIndex);

        var imageObject = new GameObject(rt, "Image", root.transform);
        var image = imageObject.AddComponent<SpriteRenderer>();
        image.sprite = PictureCache.Load(template.picture, PicturePx(template));
        image.sortingOrder = DrawingSceneArt.PictureOrder;
        var size = image.sprite.WorldSize;

        // The whole paper feels the finger, so a drag that strays off the outline still pulls the elastic line.
        var touch = root.AddComponent<BoxCollider2D>();
        touch.size = area.Width > 0f ? area.Size : size + new Vector2(3f, 3f);

        var elastic = Line(rt, "Elastic", root.transform, crayon.WithAlpha(0.45f), ElasticWidth, DrawingSceneArt.ElasticOrder);

        var sparkles = new GameObject(rt, "Sparkles", root.transform).AddComponent(new ParticleSystem { playOnAwake = false });
        sparkles.sprite = Shapes.Sparkle(64);
        sparkles.simulationSpace = ParticleSimulationSpace.World;
        sparkles.rateOverTime = 0f;
        sparkles.maxParticles = 70;
        sparkles.coneAngle = 360f;
        sparkles.shapeRadius = MathF.Max(size.X, size.Y) * 0.35f;
        sparkles.startSpeed = (1.5f, 4.5f);
        sparkles.startLifetime = (0.7f, 1.4f);
        sparkles.startSize = (0.3f, 0.7f);
        sparkles.sizeOverLifetime = (1f, 0.2f);
        sparkles.rotationSpeed = (-180f, 180f);
        sparkles.colorOverLifetime = new Gradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        sparkles.sortingOrder = DrawingSceneArt.ParticleOrder;

        var points = new DrawingScenePointView[template.dots.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var d = template.dots[i];
            yield return null;
            points[i] = Point(rt, root.transform, i, new Vector2((d.x - 0.5f) * size.X, (0.5f - d.y) * size.Y), crayon);
            if (!d.active) points[i].gameObject.SetActive(false);
        }

        var animator = root.AddComponent<Animator>();
        animator.controller = RevealAnimation();
        yield return root.AddComponent(new DrawingScenePictureView
        {
            pictureName = template.name,
            pictureRenderer = image,
            points = points,
            lineRenderer = elastic,
            animator = animator,
            particles = sparkles,
        });
    }

    private static DrawingScenePointView Point(Runtime rt, Transform parent, int index, Vector2 at, Color crayon)
    {
        var go = new GameObject(rt, "Point " + index, parent);
        go.transform.localPosition = at;
        var collider = go.AddComponent(new CircleCollider2D { radius = TouchRadius });

        var debug = new GameObject(rt, "Debug", go.transform).AddComponent<SpriteRenderer>();
        debug.sprite = Shapes.Ring(32, 0.2f, Palette.Tomato);

        // The dot's own scale pulses and pops, so its size is in the picture, not in the transform.
        var dotPixels = (int)MathF.Round(DotSize * 100f);
        var dot = new GameObject(rt, "Dot", go.transform).AddComponent<SpriteRenderer>();
        // 62 pixels at the sprite's 100 per unit give the 0.62 of DotSize.
        dot.sprite = DrawingSceneArt.Dot(dotPixels);
        dot.color = Palette.Ink;
        dot.sortingOrder = DrawingSceneArt.DotOrder;
        // A white rim under the tinted dot keeps it round and bright on the lines.
        var rim = new GameObject(rt, "Rim", dot.transform).AddComponent<SpriteRenderer>();
        rim.sprite = DrawingSceneArt.Dot(dotPixels);
        // As a child of the dot, the rim follows its pulses and pops.
        rim.transform.localScale = new Vector2(1.3f, 1.3f);
        rim.sortingOrder = DrawingSceneArt.DotOrder - 1;

        var line = Line(rt, "Line", go.transform, crayon, LineWidth, DrawingSceneArt.LineOrder);
        var sheen = Line(rt, "Sheen", go.transform, DrawingSceneArt.Sheen(crayon), SheenWidth, DrawingSceneArt.SheenOrder);

        var holder = new GameObject(rt, "Label", go.transform);
        var badge = new GameObject(rt, "Badge", holder.transform).AddComponent<SpriteRenderer>();
        badge.sprite = DrawingSceneArt.Badge(80);
        badge.sortingOrder = DrawingSceneArt.BadgeOrder;
        // The 80 pixel badge is 0.8 units wide, hence the divisor: 0.78 / 0.8 = 0.975. Change both
        // together.
        badge.transform.localScale = new Vector2(BadgeSize / 0.8f, BadgeSize / 0.8f);
        // Has no sprite yet, as the template holds no letters.
        var letter = new GameObject(rt, "Letter", holder.transform).AddComponent<SpriteRenderer>();
        letter.color = Palette.Ink;
        letter.sortingOrder = DrawingSceneArt.LetterOrder;

        return go.AddComponent(new DrawingScenePointView
        {
            collider = collider,
            debugRenderer = debug,
            dotRenderer = dot,
            letterRenderer = letter,
            letterDistance = LetterDistance,
            lineRenderer = line,
            sheenRenderer = sheen,
            doneColor = crayon,
        });
    }

    private static LineRenderer Line(Runtime rt, string name, Transform parent, Color color, float width, int order)
    {
        var line = new GameObject(rt, name, parent).AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.width = width;
        line.startColor = color;
        line.endColor = color;
        line.sortingOrder = order;
        // Stays off because the two end points have not been placed yet.
        line.enabled = false;
        return line;
    }

    /// <summary>
    /// State 0 is drawing; state 1 plays the reveal: sparkles first, then the picture pops in where the outline was.
    /// </summary>
    private static AnimatorController RevealAnimation()
    {
        var c = new AnimatorController("DrawingPicture").AddInt(DrawingScenePictureView.StateParameter, 0);
        // The path must match the name of the "Image" child made in Create. This clip puts the
        // scale back to 1 on a return to drawing.
        var drawing = c.AddState("Drawing", new AnimationClip("Drawing", 0f).Scale("Image", AnimationCurve.Constant(0f, 0f, 1f)));
        // The scale holds at 0.6 until RevealImage fires at 0.45 s, then overshoots to 1.12, dips
        // to 0.95 and settles at 1. Keep that event and the end of the hold at the same time.
        var complete = c.AddState("Complete", new AnimationClip("Complete", 1.2f)
            .Scale("Image", AnimationCurve.Polyline((0f, 0.6f), (0.45f, 0.6f), (0.75f, 1.12f), (0.95f, 0.95f), (1.2f, 1f)))
            .Event(0.1f, nameof(DrawingScenePictureView.PlayParticles))
            .Event(0.45f, nameof(DrawingScenePictureView.RevealImage)));
        c.defaultState = drawing;
        drawing.AddTransition(complete).WhenEquals(DrawingScenePictureView.StateParameter, 1);
        complete.AddTransition(drawing).WhenEquals(DrawingScenePictureView.StateParameter, 0);
        return c;
    }
}
