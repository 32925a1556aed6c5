using Quillora.Engine;

namespace Quillora.Desktop.Tests;

public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "quillora-tests-" + Guid.NewGuid().ToString("N"));
        var o = Console.Out;
        var e = Console.Error;
        var so = new StringWriter();
        var se = new StringWriter();
        Console.SetOut(so);
        Console.SetError(se);
        Log.SetSinks(new ConsoleLogSink());
        try
        {
            return (DesktopApp.Run([.. args, "--data-dir", data]), so.ToString(), se.ToString());
        }
        finally
        {
            Console.SetOut(o);
            Console.SetError(e);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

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
    public void A_headless_run_plays_frames_without_a_window_and_logs_to_the_data_dir()
    {
        var data = Path.Combine(Path.GetTempPath(), "quillora-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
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
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Content_validation_says_plainly_that_it_is_not_wired_yet()
    {
        var (code, output, _) = Run("--validate-content");
        Assert.Equal((1, "validate-content: not available yet"), (code, output.Trim()));
    }

    [Fact]
    public void Autoplay_taps_the_demo_button_through_the_input_path_and_reports_its_line()
    {
        var (code, output, _) = Run("--autoplay", "RuntimeDemo", "--cycles", "2", "--seed", "5");
        Assert.Equal(0, code);
        Assert.EndsWith("autoplay: RuntimeDemo farsi completed 2/2 errors 0", output.Trim());
    }
}
