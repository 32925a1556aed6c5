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

    public const string Usage =
        """
        usage: quillora [options]
          --edition farsi|arabic|english   alphabet to play (default: from settings, else farsi)
          --fullscreen | --windowed WxH    window mode (default: 1280x720 window)
          --mute                           no music or sound
          --seed N                         seed the random generators so a run repeats
          --scene NAME                     start in this scene
          --data-dir DIR                   keep settings, progress and the log in DIR
          --reset-progress                 forget saved progress before starting
          --no-analytics                   write no analytics events
          --ads house                      show local house advertising cards (testing)
          --validate-content               check every edition's content and exit
          --headless                       run without a window or sound
          --autoplay SCENE                 play SCENE with simulated touches (implies --headless)
          --cycles N                       activities to complete in --autoplay (default 1)
          --screenshot PATH                save the window after --frames frames and exit
          --frames N                       frames to run for --screenshot or --headless (default 30)
          --help                           show this text
        """;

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
            if (!seen.Add(arg))
            {
                error = $"option {arg} given twice";
                return null;
            }

            string? Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            var flagError = inlineValue == null ? null : $"option {arg} takes no value";

            switch (arg)
            {
                case "--help" or "-h":
                    if (flagError != null) { error = flagError; return null; }
                    o = o with { Help = true };
                    break;
                case "--edition":
                {
                    var v = Value()?.ToLowerInvariant();
                    if (v == null || Array.IndexOf(Editions, v) < 0)
                    {
                        error = "--edition needs one of farsi, arabic, english";
                        return null;
                    }
                    o = o with { Edition = v };
                    break;
                }
                case "--fullscreen":
                    if (flagError != null) { error = flagError; return null; }
                    o = o with { Fullscreen = true };
                    break;
                case "--windowed":
                {
                    var size = ParseSize(Value());
                    if (size == null)
                    {
                        error = "--windowed needs a size such as 1280x720 (each side 160 to 16384)";
                        return null;
                    }
                    o = o with { WindowSize = size };
                    break;
                }
                case "--mute":
                    if (flagError != null) { error = flagError; return null; }
                    o = o with { Mute = true };
                    break;
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    o = o with { Seed = seed };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--scene needs a scene name";
                        return null;
                    }
                    o = o with { Scene = v };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    o = o with { DataDir = v };
                    break;
                }
                case "--reset-progress":
                    if (flagError != null) { error = flagError; return null; }
                    o = o with { ResetProgress = true };
                    break;
                case "--no-analytics":
                    if (flagError != null) { error = flagError; return null; }
                    o = o with { NoAnalytics = true };
                    break;
                case "--ads":
                {
                    var v = Value();
                    if (v != "house")
                    {
                        error = "--ads takes only the value house";
                        return null;
                    }
                    o = o with { Ads = v };
                    break;
                }
                case "--validate-content":
                    if (flagError != null) { error = flagError; return null; }
                    o = o with { ValidateContent = true };
                    break;
                case "--headless":
                    if (flagError != null) { error = flagError; return null; }
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--autoplay needs a scene name";
                        return null;
                    }
                    o = o with { Autoplay = v };
                    break;
                }
                case "--cycles":
                {
                    var n = ParseCount(Value());
                    if (n == null)
                    {
                        error = "--cycles needs a whole number from 1 to 100000";
                        return null;
                    }
                    o = o with { Cycles = n.Value };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--frames":
                {
                    var n = ParseCount(Value());
                    if (n == null)
                    {
                        error = "--frames needs a whole number from 1 to 100000";
                        return null;
                    }
                    o = o with { Frames = n.Value, FramesGiven = true };
                    break;
                }
                default:
                    error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
                    return null;
            }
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
        if (w < 160 || h < 160 || w > 16384 || h > 16384) return null;
        return (w, h);
    }

    private static int? ParseCount(string? v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= 100_000 ? n : null;
}
