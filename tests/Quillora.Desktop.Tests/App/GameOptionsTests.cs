/*
 * Feeds command lines to GameOptions.Parse and checks both outcomes: an options object with a null
 * error, or null with a message giving the reason. Lines are written as one string and cut up by
 * Split. The last test ties the option table to the usage text and the README, so an option added
 * to the table must show up in both.
 */
using Quillora.App;

namespace Quillora.Desktop.Tests.App;

public class GameOptionsTests
{
    /// <summary>
    /// Each row pairs a command line with the text built in the test below, where a null prints as
    /// nothing, so "size=" means no size was given. The empty line pins the defaults, one cycle and
    /// 30 frames. "--seed -7" shows that a leading minus does not turn a value into an option.
    /// </summary>
    public static TheoryData<string, string> Good => new()
    {
        { "", "edition= full=False size= seed= scene= headless=False autoplay= cycles=1 shot= frames=30" },
        { "--edition arabic --windowed 1024x600 --seed -7", "edition=arabic full=False size=(1024, 600) seed=-7 scene= headless=False autoplay= cycles=1 shot= frames=30" },
        { "--edition=ENGLISH --fullscreen --mute --scene Menu", "edition=english full=True size= seed= scene=Menu headless=False autoplay= cycles=1 shot= frames=30" },
        { "--headless --autoplay Tracing --cycles 3", "edition= full=False size= seed= scene= headless=True autoplay=Tracing cycles=3 shot= frames=30" },
        { "--screenshot out/a.png --frames 5 --scene RuntimeDemo", "edition= full=False size= seed= scene=RuntimeDemo headless=False autoplay= cycles=1 shot=out/a.png frames=5" },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Parses_good_command_lines(string line, string expected)
    {
        var o = GameOptions.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(expected, $"edition={o.Edition} full={o.Fullscreen} size={o.WindowSize} seed={o.Seed} scene={o.Scene} headless={o.Headless} autoplay={o.Autoplay} cycles={o.Cycles} shot={o.ScreenshotPath} frames={o.Frames}");
    }

    [Fact]
    public void Tracing_tolerance_and_hand_for_one_run()
    {
        // STRICT comes back in lower case, as the edition names do.
        Assert.Equal(("strict", true), (GameOptions.Parse(Split("--tracing-tolerance STRICT --left-handed"), out _)!.TracingTolerance, GameOptions.Parse(Split("--left-handed"), out _)!.LeftHanded));
        Assert.Equal("gentle", GameOptions.Parse(Split("--tracing-tolerance=gentle"), out _)!.TracingTolerance);
        Assert.Null(GameOptions.Parse(Split(""), out _)!.TracingTolerance);
        // A number, an unknown word and a missing value must all lead to the same message.
        foreach (var bad in new[] { "--tracing-tolerance 1", "--tracing-tolerance loose", "--tracing-tolerance" })
        {
            Assert.Null(GameOptions.Parse(Split(bad), out var error));
            Assert.StartsWith("--tracing-tolerance needs", error);
        }
    }

    [Fact]
    public void Flags_and_paths_land_in_their_fields()
    {
        var o = GameOptions.Parse(Split("--data-dir /tmp/q --reset-progress --no-analytics --ads house"), out _)!;
        Assert.Equal(("/tmp/q", true, true, "house"), (o.DataDir, o.ResetProgress, o.NoAnalytics, o.Ads));
        // RunsHeadless follows from --autoplay alone, without --headless. Parse also accepts X, so
        // it does not check that the name exists.
        Assert.True(GameOptions.Parse(Split("--autoplay X"), out _)!.RunsHeadless);
        Assert.True(GameOptions.Parse(Split("--validate-content"), out _)!.ValidateContent);
    }

    /// <summary>
    /// Reasons are fragments, matched anywhere in the message. The seed 99999999999 is past the int
    /// limit of 2147483647. "--cycles 0" comes with --autoplay so that the range is what gets
    /// refused, not the missing option that the last row covers.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--edition", "--edition needs")]
    [InlineData("--edition klingon", "--edition needs")]
    [InlineData("--windowed 1024", "--windowed needs")]
    [InlineData("--windowed 0x600", "--windowed needs")]
    [InlineData("--windowed 1024x600x2", "--windowed needs")]
    [InlineData("--windowed -1024x600", "--windowed needs")]
    [InlineData("--windowed 16384x16384", "--windowed needs")]
    [InlineData("--seed ten", "--seed needs")]
    [InlineData("--seed 99999999999", "--seed needs")]
    [InlineData("--cycles 0 --autoplay A", "--cycles needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--ads google", "--ads takes only")]
    [InlineData("--scene", "--scene needs")]
    [InlineData("--scene --mute", "--scene needs")]
    [InlineData("--mute=yes", "takes no value")]
    [InlineData("--mute --mute", "given twice")]
    [InlineData("--fullscreen --windowed 800x600", "exclude each other")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--cycles 2", "only with --autoplay")]
    public void Rejects_bad_command_lines_with_a_reason(string line, string reason)
    {
        var o = GameOptions.Parse(Split(line), out var error);
        Assert.Null(o);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all. There is no quoting, so a value
    /// with a space cannot be written in these rows.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Help_and_the_readme_list_every_option_of_the_one_table()
    {
        foreach (var o in GameOptions.Table)
        {
            Assert.Contains("  " + o.Name, GameOptions.Usage, StringComparison.Ordinal);
            Assert.Contains(o.Help, GameOptions.Usage, StringComparison.Ordinal);
        }
        // The README lies one level above the content folder. Its line ends are normalised so that
        // a checkout with Windows line ends still matches.
        var readme = File.ReadAllText(Path.Combine(ContentResourcesRoot(), "..", "README.md")).Replace("\r\n", "\n", StringComparison.Ordinal);
        // The generated table must stand in the README word for word, so a changed help text needs
        // the README changed with it.
        Assert.Contains(GameOptions.MarkdownTable(), readme, StringComparison.Ordinal);
    }

    private static string ContentResourcesRoot() => Quillora.Engine.ContentResources.LocateContentRoot()!;
}
