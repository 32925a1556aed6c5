/*
 * Runs the desktop program inside the test process, through DesktopApp.Run and
 * DesktopApp.ValidateContent, and checks exit codes, console text and the log file. Most tests go
 * through Run, which swaps the console writers for string writers and supplies a data folder;
 * those that read the log afterwards do the swap themselves. Console writers and log sinks belong
 * to the whole process, so the class joins the ProcessWide collection, whose tests xUnit does not
 * run in parallel with each other.
 */
using Quillora.Engine;

namespace Quillora.Desktop.Tests;

[Collection(ProcessWide.Name)]
public class CommandLineTests
{
    /// <summary>
    /// The data folder is disposed when this returns, so callers get only the exit code and the two
    /// captured texts.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var owned = new OwnedFolder("quillora-tests-");
        var data = owned.Combine("data");
        var o = Console.Out;
        var e = Console.Error;
        var so = new StringWriter();
        var se = new StringWriter();
        Console.SetOut(so);
        Console.SetError(se);
        // Replaces whatever sinks an earlier test left, such as the quiet one the broken content
        // test sets.
        Log.SetSinks(new ConsoleLogSink());
        try
        {
            // Tuple items are evaluated left to right, so the program has finished before either
            // writer is read.
            return (DesktopApp.Run([.. args, "--data-dir", data]), so.ToString(), se.ToString());
        }
        finally
        {
            Console.SetOut(o);
            Console.SetError(e);
        }
    }

    /// <summary>
    /// An unknown option, a value that does not parse and a scene that is not registered must all
    /// end the same way.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--windowed", "big")]
    [InlineData("--headless", "--scene", "NoSuchScene")]
    public void Usage_errors_exit_with_2_and_say_why(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("quillora: ", err);
    }

    [Fact]
    public void Help_lists_the_options_and_every_scene_and_autoplay_target_it_refers_to()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("see the scene list below", output);
        // Cut from the list's heading on, so a scene named only in the option text above does not
        // count.
        var list = output[output.IndexOf("scenes (", StringComparison.Ordinal)..];
        // Split into whole words, so a name that is merely part of a longer one is not taken as
        // listed.
        var named = list.Split([' ', ',', '\n'], StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        var runtime = new Runtime();
        // The expected names come from the real registration, so a newly registered scene missing
        // from the help fails here.
        Quillora.App.GameApp.RegisterScenes(runtime, new Quillora.App.GameOptions(), DevScenes.DevScenes.Register);
        Assert.All(runtime.Scenes.RegisteredNames.Concat(AutoplayRegistry.Of(runtime).Scenes), n => Assert.Contains(n, named));
    }

    [Fact]
    public void A_headless_run_plays_frames_without_a_window_and_logs_to_the_data_dir()
    {
        // Run is not used here, as its folder would be gone before the log could be read.
        using var owned = new OwnedFolder("quillora-tests-");
        var data = owned.Combine("data");
        var o = Console.Out;
        var so = new StringWriter();
        Console.SetOut(so);
        int code;
        try { code = DesktopApp.Run(["--headless", "--frames", "10", "--seed", "3", "--data-dir", data]); }
        finally { Console.SetOut(o); }
        Assert.Equal(0, code);
        Assert.Contains("headless: MainScene ran 10 frames", so.ToString());
        Assert.Contains("Scene loaded: MainScene", File.ReadAllText(Path.Combine(data, "quillora.log")));
    }

    [Theory]
    [InlineData(new string[0], new[] { "farsi", "arabic", "english" })]
    [InlineData(new[] { "--edition", "arabic" }, new[] { "arabic" })]
    public void Content_validation_prints_one_summary_line_per_edition_and_exits_0_on_the_shipped_content(string[] extra, string[] editions)
    {
        var (code, output, _) = Run(["--validate-content", .. extra]);
        var lines = output.Trim().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(0, code);
        // Keeps what stands before the first colon of each line. The comparison is by sequence, so
        // the order of editions counts too.
        Assert.Equal(editions, lines.Select(l => l[..l.IndexOf(':')]));
        Assert.All(lines, l => Assert.EndsWith(": ok", l));
    }

    public static TheoryData<string, string?, string> BrokenContent => new()
    {
        // planted fault, edition asked for, a line the report must hold
        { "language", "english", "  $.language: the english catalog says FARSI" },
        { "malformed", "english", "english: 0 letters" },
        { "missing", null, "  $: catalog file 'editions/farsi.json' does not exist" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Content_validation_lists_each_problem_with_its_path_and_exits_1(string fault, string? edition, string expectedLine)
    {
        using var owned = new OwnedFolder("quillora-content-");
        var root = owned.Path;
        Directory.CreateDirectory(Path.Combine(root, "editions"));
        // Only english.json is put under the temporary root, which is why checking every edition
        // finds farsi.json missing.
        var shipped = File.ReadAllText(Path.Combine(ContentResources.LocateContentRoot()!, "editions", "english.json"));
        var text = fault switch
        {
            "language" => shipped.Replace("\"language\": \"ENGLISH\"", "\"language\": \"FARSI\"", StringComparison.Ordinal),
            "malformed" => shipped[..(shipped.Length / 2)],
            _ => shipped,
        };
        File.WriteAllText(Path.Combine(root, "editions", "english.json"), text);
        var output = new StringWriter();
        Log.SetSinks(new ConsoleLogSink { Quiet = true });

        var code = DesktopApp.ValidateContent(edition, root, output);

        Assert.Equal(1, code);
        var lines = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains(lines, l => l.StartsWith(expectedLine, StringComparison.Ordinal));
        // Summary lines start at the margin and problem lines are indented, so counting unindented
        // lines counts editions: three when none was asked for, else one.
        Assert.Equal(edition == null ? 3 : 1, lines.Count(l => l.Length > 0 && l[0] != ' '));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_info_lines_only_with_verbose_and_the_log_file_always_has_them(bool verbose)
    {
        using var owned = new OwnedFolder("quillora-tests-");
        var data = owned.Combine("data");
        var o = Console.Out;
        var so = new StringWriter();
        Console.SetOut(so);
        try
        {
            string[] args = ["--headless", "--frames", "5", "--data-dir", data];
            Assert.Equal(0, DesktopApp.Run(verbose ? [.. args, "--verbose"] : args));
            // Put back before the checks; the captured text stays readable in the string writer.
            Console.SetOut(o);
            // Both ways are checked: the line must be there with --verbose and absent without it.
            Assert.Equal(verbose, so.ToString().Contains("Scene loaded: MainScene", StringComparison.Ordinal));
            Assert.Contains("headless: MainScene ran 5 frames", so.ToString());
            Assert.Contains("Scene loaded: MainScene", File.ReadAllText(Path.Combine(data, "quillora.log")));
        }
        finally
        {
            Console.SetOut(o);
            // Keeps the sinks of this run, verbose or not, from carrying over into the next test.
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    [Fact]
    public void Version_prints_the_built_version_and_exits()
    {
        var (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("quillora " + Quillora.App.GameVersion.Text, output.Trim());
        // The pattern has no end anchor, so a suffix after the three numbers is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", Quillora.App.GameVersion.Text);
    }

    [Fact]
    public void Autoplay_taps_the_demo_button_through_the_input_path_and_reports_its_line()
    {
        var (code, output, _) = Run("--autoplay", "RuntimeDemo", "--cycles", "2", "--seed", "5");
        Assert.Equal(0, code);
        // Only the end of the output is compared, so other lines may come before it; 2/2 answers
        // the two cycles asked for.
        Assert.EndsWith("autoplay: RuntimeDemo farsi completed 2/2 errors 0", output.Trim());
    }
}
