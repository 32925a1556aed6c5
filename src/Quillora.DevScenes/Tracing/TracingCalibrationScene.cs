using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Tracing;

namespace Quillora.DevScenes.Tracing;

/// <summary>
/// A developer scene that steps through every tracing template of an edition so a person can check them by eye:
/// the letter picture in its tracing box, each stroke in its own colour with its points numbered in chain order,
/// the stroke's opening point larger, and every touch circle. A tap (or the next button) shows the next template,
/// the previous button the one before.
/// </summary>
public static class TracingCalibrationScene
{
    public const string SceneName = "TracingCalibrationScene";

    /// <summary>Side of the letter box on the design canvas.</summary>
    public const int BoxPx = 900;

    /// <summary>Registers the scene; it shows the edition the run has when it is built.</summary>
    public static void Register(Runtime runtime) =>
        runtime.Scenes.Register(SceneName, _ => Build(runtime, runtime.Services.Require<Quillora.App.AppEnvironment>().Edition));

    /// <summary>The templates an edition uses, in alphabet order (each letter's isolated form, then its beginning form), each once.</summary>
    public static List<string> TemplatePaths(string contentRoot, GameSettings catalog)
    {
        var paths = new List<string>();
        foreach (var s in catalog.LetterSettings)
            foreach (var mode in new[] { LetterMode.ISOLATED, LetterMode.BEGINNING })
            {
                var path = TracingTemplatePaths.Resolve(contentRoot, catalog, s.letter, mode);
                if (path != null && !paths.Contains(path)) paths.Add(path);
            }
        return paths;
    }

    private static void Build(Runtime rt, string edition)
    {
        var root = new GameObject(rt, "Tracing calibration", null, true);
        root.rectTransform!.Stretch();
        var contentRoot = ContentResources.LocateContentRoot();
        var language = edition switch { "arabic" => Language.ARABIC, "english" => Language.ENGLISH, _ => Language.FARSI };
        List<string> paths = [];
        if (contentRoot != null && GameSettings.TryLoadFile(contentRoot, ContentPaths.CatalogPath(language), out var catalog, out _))
            paths = TemplatePaths(contentRoot, catalog!);
        else Log.Error("TracingCalibration: no catalog for " + edition);
        var view = root.AddComponent<TracingCalibrationView>();
        view.Setup(contentRoot ?? "", paths);
    }
}

/// <summary>Shows one template at a time and steps through the list on taps and buttons.</summary>
internal sealed class TracingCalibrationView : Component
{
    private static readonly Color[] StrokeColours =
        [Palette.Tomato, Palette.Sky, Palette.Grass, Palette.Tangerine, Palette.Grape, Palette.Ocean, Palette.Berry, Palette.Ink];

    private readonly List<string> paths = [];
    private string contentRoot = "";
    private GameObject? page;
    private bool buttonPressed;

    public int Index { get; private set; } = -1;

    public TracingTemplate? Current { get; private set; }

    public int Count => paths.Count;

    public void Setup(string root, List<string> templatePaths)
    {
        contentRoot = root;
        paths.Clear();
        paths.AddRange(templatePaths);
        var parent = transform;
        Picture(parent, "Background", Vector2.Zero, Shapes.Sky(1920, 1080, Palette.Cream, Palette.Cloud), -10);
        AddButton(parent, ButtonIcon.Previous, new(-860, -420), -1);
        AddButton(parent, ButtonIcon.Next, new(860, -420), 1);
        Show(0);
    }

    /// <summary>Shows the template at <paramref name="index"/> (wrapping).</summary>
    public void Show(int index)
    {
        if (paths.Count == 0)
        {
            Label(transform, "no tracing templates", new(0, 0), 48, Palette.Tomato, 1600);
            return;
        }
        Index = (index % paths.Count + paths.Count) % paths.Count;
        if (page != null) page.Destroy();
        page = GameObject.CreateUI("Page", transform);
        page.rectTransform!.Stretch();
        var path = paths[Index];
        Current = TracingTemplate.Load(contentRoot, path, out var error);
        var title = $"{Index + 1}/{paths.Count}  {path}";
        if (Current == null)
        {
            Label(page.transform, title + "\n" + error, new(0, 0), 32, Palette.Tomato, 1800);
            return;
        }
        var t = Current;
        var strokes = t.Strokes();
        Label(page.transform, $"{title}  {t.tracingType}  {t.Chain().Count} points, {strokes.Count} strokes", new(0, 505), 30, Palette.Ink, 1800);
        var centre = new Vector2(0, -20);
        var box = Picture(page.transform, "Box", centre, Shapes.DialogFrame(BoxSide + 20, BoxSide + 20, Palette.Cloud), 0);
        box.color = new Color(1, 1, 1, 0.6f);
        // The picture holds only the letter's ink: placed by its own middle, which is off the box's.
        var picture = LetterPictures.GetTracing(t.box, t.PictureText, BoxSide);
        var inkMiddle = new Vector2((0.5f - picture.Pivot.X) * picture.Region.Width, (0.5f - picture.Pivot.Y) * picture.Region.Height);
        var letter = Picture(page.transform, "Letter", centre + inkMiddle, picture, 1);
        letter.color = new Color(0.55f, 0.56f, 0.62f, 1f);
        Vector2 At(TracingPoint p) => centre + new Vector2((p.x - 0.5f) * BoxSide, (p.y - 0.5f) * BoxSide);
        var ring = Shapes.Ring(128, 0.05f, Color.White);
        for (var s = 0; s < strokes.Count; s++)
        {
            var colour = StrokeColours[s % StrokeColours.Length];
            var stroke = strokes[s];
            if (stroke.Count > 1)
            {
                var lineObject = GameObject.CreateUI("Stroke " + s, page.transform);
                lineObject.rectTransform!.Stretch();
                var line = lineObject.AddComponent<LineRenderer>();
                line.width = 4;
                line.color = colour;
                line.sortingOrder = 2;
                line.SetPositions([.. stroke.Select(At)]);
            }
            foreach (var p in stroke)
            {
                var c = Picture(page.transform, "Circle " + p.slot, At(p), ring, 3);
                c.transform.localScale = new Vector2(p.radius * 2 * BoxSide / 128f);
                c.color = colour.WithAlpha(0.7f);
                var edge = p.type == TracingPointType.EDGE;
                var dot = Picture(page.transform, "Point " + p.slot, At(p), new Sprite(TextureFactory.Dot), 4);
                dot.transform.localScale = new Vector2((edge ? 22f : 12f) / TextureFactory.Dot.Width);
                dot.color = colour;
                Label(page.transform, p.slot, At(p) + new Vector2(16, 14), 20, Palette.Ink, 60);
            }
        }
    }

    private static int BoxSide => TracingCalibrationScene.BoxPx;

    protected override void Update()
    {
        var input = runtime.Input;
        // A tap on the page (not on a button) steps forward.
        if (input.PointerReleasedThisFrame && !buttonPressed && !input.IsPointerOverUI) Show(Index + 1);
        if (input.PointerReleasedThisFrame) buttonPressed = false;
    }

    private void AddButton(Transform parent, ButtonIcon icon, Vector2 pos, int step)
    {
        var r = Picture(parent, "Button " + icon, pos, Shapes.RoundButton(icon, step < 0 ? Palette.Sky : Palette.Leaf, 140), 10);
        var b = r.gameObject.AddComponent<Button>();
        b.onClick += () =>
        {
            buttonPressed = true;
            Show(Index + step);
        };
    }

    private static SpriteRenderer Picture(Transform parent, string name, Vector2 pos, Sprite sprite, int order)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new(0.5f, 0.5f), pos, new(sprite.Region.Width, sprite.Region.Height));
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    private static void Label(Transform parent, string text, Vector2 pos, float size, Color colour, float width)
    {
        var go = GameObject.CreateUI("Label " + text, parent);
        go.rectTransform!.Place(new(0.5f, 0.5f), pos, new(width, size * 2.4f));
        var l = go.AddComponent<RtlText>();
        l.text = text;
        l.font = FontLibrary.Andika;
        l.fontSize = size;
        l.alignment = TextAnchor.MiddleCenter;
        l.unshaped = true;
        l.color = colour;
        l.sortingOrder = 6;
    }
}
