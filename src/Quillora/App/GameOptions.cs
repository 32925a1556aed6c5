using System.Globalization;

namespace Quillora.App;

/// <summary>What the command line asked for. Built by <see cref="Parse"/>; unset values mean "use the default".</summary>
public sealed record GameOptions
{
    public static readonly string[] Editions = ["farsi", "arabic", "english"];

    /// <summary>"farsi", "arabic" or "english"; null takes the settings file's choice, else Farsi.</summary>
    public string? Edition { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Window size in pixels when <c>--windowed WxH</c> was given.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public bool Mute { get; init; }

    public int? Seed { get; init; }

    public string? Scene { get; init; }

    public string? DataDir { get; init; }

    /// <summary>
    /// Not from the command line: set by the host when the data folder was found unwritable (read-only, or a full
    /// disk), with the reason. The run then plays on and keeps nothing.
    /// </summary>
    public string? UnwritableData { get; init; }

    public bool ResetProgress { get; init; }

    public bool NoAnalytics { get; init; }

    /// <summary>"house" turns the local house advertising on; null leaves it off.</summary>
    public string? Ads { get; init; }

    public bool ValidateContent { get; init; }

    public bool Headless { get; init; }

    public string? Autoplay { get; init; }

    public int Cycles { get; init; } = 1;

    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before a screenshot (or in a plain headless run).</summary>
    public int Frames { get; init; } = 30;

    public bool FramesGiven { get; init; }

    public bool Help { get; init; }

    /// <summary>"gentle", "normal" or "strict" for this run; null takes the parents' choice.</summary>
    public string? TracingTolerance { get; init; }

    /// <summary>The helping hand shows a left hand for this run.</summary>
    public bool LeftHanded { get; init; }

    /// <summary>Info lines on the console too (the log file always has them).</summary>
    public bool Verbose { get; init; }

    public bool Version { get; init; }

    /// <summary>The child (profile number) who plays this run; null for the one who played last.</summary>
    public int? Profile { get; init; }

    /// <summary>One command-line option: its name, the placeholder of its value (null for a switch), what it does, and how it sets the options.</summary>
    /// <param name="Set">the options with this one applied, or null when the value is not acceptable</param>
    /// <param name="Problem">what to say when <paramref name="Set"/> refuses the value</param>
    public sealed record Option(string Name, string? Value, string Help, Func<GameOptions, string, GameOptions?> Set, string? Problem = null);

    /// <summary>Every option, in the order <c>--help</c> and the README list them. The parser reads nothing else.</summary>
    public static readonly Option[] Table =
    [
        new("--edition", "farsi|arabic|english", "the alphabet to play (default: the settings file's choice, else Farsi)",
            static (o, v) => Array.IndexOf(Editions, v.ToLowerInvariant()) >= 0 ? o with { Edition = v.ToLowerInvariant() } : null,
            "--edition needs one of farsi, arabic, english"),
        new("--fullscreen", null, "full screen (F11 toggles full screen in a running game)", static (o, _) => o with { Fullscreen = true }),
        new("--windowed", "WxH", "a window of that size (default: a 1280×720 window)",
            static (o, v) => ParseSize(v) is { } size ? o with { WindowSize = size } : null,
            "--windowed needs a size such as 1280x720 (160x160 to 7680x4320)"),
        new("--mute", null, "no music or sound", static (o, _) => o with { Mute = true }),
        new("--seed", "N", "seed the random generators so a run repeats",
            static (o, v) => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? o with { Seed = seed } : null,
            "--seed needs a whole number"),
        new("--scene", "NAME", "start in that scene (default: MainScene, the main menu); see the scene list below",
            static (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { Scene = v }, "--scene needs a scene name"),
        new("--data-dir", "DIR", "keep settings, progress and the log in DIR instead of the user folders",
            static (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { DataDir = v }, "--data-dir needs a folder"),
        new("--reset-progress", null, "forget the saved progress of the child who plays before starting", static (o, _) => o with { ResetProgress = true }),
        new("--no-analytics", null, "write no analytics events", static (o, _) => o with { NoAnalytics = true }),
        new("--ads", "house", "show the local house advertising cards (for testing; off by default)",
            static (o, v) => v == "house" ? o with { Ads = v } : null, "--ads takes only the value house"),
        new("--validate-content", null, "load and check every edition's content, one line per edition, exit 1 on any error",
            static (o, _) => o with { ValidateContent = true }),
        new("--headless", null, "run without a window or sound (with --frames N, for N frames)", static (o, _) => o with { Headless = true }),
        new("--autoplay", "SCENE", "play SCENE with simulated touches through the real input path (also Journey, ParentArea, Profiles, ParentVoices); implies --headless; last line \"autoplay: SCENE EDITION completed C/N errors E\"",
            static (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { Autoplay = v }, "--autoplay needs a scene name"),
        new("--cycles", "N", "activities --autoplay must complete (default 1)",
            static (o, v) => ParseCount(v) is { } n ? o with { Cycles = n } : null, "--cycles needs a whole number from 1 to 100000"),
        new("--screenshot", "PATH", "open the window, run --frames N frames (default 30) of fixed length, save a PNG and exit",
            static (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { ScreenshotPath = v }, "--screenshot needs a file path"),
        new("--frames", "N", "frames for --screenshot or --headless",
            static (o, v) => ParseCount(v) is { } n ? o with { Frames = n, FramesGiven = true } : null, "--frames needs a whole number from 1 to 100000"),
        new("--profile", "N", "play this run as child N (the number of their folder under profiles/ in the data folder); the next start opens as before",
            static (o, v) => ParseCount(v) is { } n ? o with { Profile = n } : null, "--profile needs a whole number from 1 to 100000"),
        new("--tracing-tolerance", "gentle|normal|strict", "how close to the letter's points tracing must pass, for this run (default: the parents' choice, else gentle)",
            static (o, v) => Games.Tracing.TracingTolerances.Parse(v) is { } t ? o with { TracingTolerance = t.ToString().ToLowerInvariant() } : null,
            "--tracing-tolerance needs one of gentle, normal, strict"),
        new("--left-handed", null, "the tracing hand demonstrates from the left, for this run", static (o, _) => o with { LeftHanded = true }),
        new("--verbose", null, "show the info lines on the console too (the log file always has them)", static (o, _) => o with { Verbose = true }),
        new("--version", null, "print the version and exit", static (o, _) => o with { Version = true }),
        new("--help", null, "list the options", static (o, _) => o with { Help = true }),
    ];

    /// <summary>What <c>--help</c> prints (and a bad command line, after its reason).</summary>
    public static string Usage { get; } = BuildUsage();

    private static string BuildUsage()
    {
        var lines = new List<string> { "usage: quillora [options]" };
        var width = Table.Max(o => Spelling(o).Length) + 3;
        foreach (var o in Table) lines.Add("  " + Spelling(o).PadRight(width) + o.Help);
        return string.Join('\n', lines);
    }

    private static string Spelling(Option o) => o.Value == null ? o.Name : o.Name + " " + o.Value;

    /// <summary>The README's option table, made from <see cref="Table"/> (a test keeps the README equal to it).</summary>
    public static string MarkdownTable()
    {
        var rows = new List<string> { "| option | what it does |", "|---|---|" };
        foreach (var o in Table)
            rows.Add("| `" + Spelling(o).Replace("|", "\\|", StringComparison.Ordinal) + "` | " + o.Help + " |");
        return string.Join('\n', rows);
    }

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what was wrong and the result is null.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new GameOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg == "-h") arg = "--help";
            var option = Array.Find(Table, t => t.Name == arg);
            if (option == null)
            {
                error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
                return null;
            }
            if (!seen.Add(arg))
            {
                error = $"option {arg} given twice";
                return null;
            }
            string value;
            if (option.Value == null)
            {
                if (inlineValue != null)
                {
                    error = $"option {arg} takes no value";
                    return null;
                }
                value = "";
            }
            else if (inlineValue != null) value = inlineValue;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else
            {
                error = option.Problem;
                return null;
            }
            var next = option.Set(o, value);
            if (next == null)
            {
                error = option.Problem;
                return null;
            }
            o = next;
        }

        if (o.Fullscreen && o.WindowSize != null) error = "--fullscreen and --windowed exclude each other";
        else if (o.ScreenshotPath != null && (o.Headless || o.Autoplay != null)) error = "--screenshot needs a window; it cannot be combined with --headless or --autoplay";
        else if (seen.Contains("--cycles") && o.Autoplay == null) error = "--cycles is used only with --autoplay";
        else if (o.ValidateContent && (o.Headless || o.Autoplay != null || o.ScreenshotPath != null)) error = "--validate-content runs on its own";
        return error == null ? o : null;
    }

    /// <summary>True when no window is opened: headless runs, autoplay and content validation.</summary>
    public bool RunsHeadless => Headless || Autoplay != null || ValidateContent;

    private static (int, int)? ParseSize(string? v)
    {
        if (v == null) return null;
        var x = v.IndexOf('x');
        if (x <= 0) return null;
        if (!int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        // An 8K screen is the largest the game is drawn for; more only costs memory.
        if (w < 160 || h < 160 || w > 7680 || h > 4320) return null;
        return (w, h);
    }

    private static int? ParseCount(string? v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= 100_000 ? n : null;
}
