using System.Numerics;
using System.Text;
using Quillora.Engine;

namespace Quillora.App;

/// <summary>
/// The plain screen shown instead of the game when the edition's catalog cannot be used: it names the file and
/// its first problems for the grown-up who installed the game. Every problem is also in the log.
/// </summary>
public static class ContentErrorScene
{
    public const string Name = "ContentErrorScene";

    /// <summary>Problems listed on the screen; the rest are counted.</summary>
    public const int ShownProblems = 6;

    public static void Register(Runtime runtime, string file, IReadOnlyList<string> problems, string? logFile = null) =>
        RegisterMessage(runtime, Describe(file, problems, logFile));

    /// <summary>The same plain screen with another message for the grown-up (another game already running, say).</summary>
    public static void RegisterMessage(Runtime runtime, string body) => runtime.Scenes.Register(Name, _ => Build(runtime, body));

    /// <summary>The screen's body text.</summary>
    public static string Describe(string file, IReadOnlyList<string> problems, string? logFile = null)
    {
        var sb = new StringBuilder();
        sb.Append("The game's content file ").Append(file).Append(" could not be used.\n\n");
        for (var i = 0; i < problems.Count && i < ShownProblems; i++) sb.Append("• ").Append(Shorten(problems[i])).Append('\n');
        if (problems.Count > ShownProblems) sb.Append("… and ").Append(problems.Count - ShownProblems).Append(" more.\n");
        sb.Append("\nReinstalling the game usually fixes this.");
        if (logFile != null) sb.Append(" Every problem is listed in the log: ").Append(logFile);
        return sb.ToString();
    }

    private static string Shorten(string s) => s.Length <= 140 ? s : s[..137] + "...";

    private static void Build(Runtime rt, string body)
    {
        rt.Camera.BackgroundColor = Palette.Cream;
        var root = new GameObject(rt, "ContentError", null, true);
        root.rectTransform!.Stretch();

        var frame = GameObject.CreateUI("Frame", root.transform);
        frame.rectTransform!.Place(new(0.5f, 0.5f), new(0, -10), new(1500, 860));
        frame.AddComponent(new Image { sprite = Shapes.DialogFrame(1500, 860, Palette.Tangerine), raycastTarget = false });

        Label(root, "Title", "Quillora cannot start", new(0, 330), new(1300, 110), 72, TextAnchor.MiddleCenter, Palette.Tomato);
        var details = Label(root, "Details", body, new(0, -30), new(1300, 560), 36, TextAnchor.UpperLeft, Palette.Ink);
        details.wordWrap = true;

        var close = GameObject.CreateUI("Close", root.transform);
        close.rectTransform!.Place(new(0.5f, 0.5f), new(0, -300), new(140, 140));
        var img = close.AddComponent(new Image { sprite = Shapes.RoundButton(ButtonIcon.Close, Palette.Tomato, 140) });
        var button = close.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick += () =>
        {
            var device = rt.Services.Get<IDevice>();
            if (device != null) device.Quit();
            else rt.Quit();
        };
    }

    private static RtlText Label(GameObject root, string name, string text, Vector2 pos, Vector2 size, float fontSize, TextAnchor anchor, Color color)
    {
        var go = GameObject.CreateUI(name, root.transform);
        go.rectTransform!.Place(new(0.5f, 0.5f), pos, size);
        var l = go.AddComponent<RtlText>();
        l.font = FontLibrary.Andika;
        l.unshaped = true;
        l.text = text;
        l.fontSize = fontSize;
        l.alignment = anchor;
        l.color = color;
        l.sortingOrder = 2;
        return l;
    }
}
