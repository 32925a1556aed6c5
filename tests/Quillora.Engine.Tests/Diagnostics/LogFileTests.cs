/*
 * Drives FileLogSink against real files (reopened, rotated, linked elsewhere, on a full device)
 * and then Log itself with a sink that throws. The file tests dispose the sink before reading the
 * file back. Together they hold logging to one rule: trouble with a sink stays out of the caller's
 * way.
 */
namespace Quillora.Engine.Tests.Diagnostics;

[Collection(ProcessWide.Name)]
public class LogFileTests
{
    [Fact]
    public void The_log_file_is_appended_across_runs_with_a_stamp_per_line()
    {
        using var dir = new OwnedFolder();
        var file = dir.Combine("quillora.log");
        using (var first = new FileLogSink(file)) first.Write(LogLevel.Error, "Quillora stopped: boom");
        using (var second = new FileLogSink(file)) second.Write(LogLevel.Info, "Scene loaded: MainScene");

        var lines = File.ReadAllLines(file).Where(l => l.Length > 0).ToList();
        Assert.Equal(2, lines.Count(l => l.Contains("---- Quillora started, process", StringComparison.Ordinal)));
        // Each opening writes its own start line, so the messages sit at 1 and 3. An error carries
        // its level after the stamp; an info line has none.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} error: Quillora stopped: boom$", lines[1]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} Scene loaded: MainScene$", lines[3]);
    }

    [Fact]
    public void A_long_log_rotates_and_keeps_the_last_three_files()
    {
        using var dir = new OwnedFolder();
        var file = dir.Combine("quillora.log");
        // A stamped line is at least 50 characters, so a hundred pass 5000 bytes: more than twelve
        // files' worth at 400, enough to push old ones off the end.
        using (var sink = new FileLogSink(file, rotateBytes: 400))
            for (var i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i} of a long afternoon");
        Assert.True(new FileInfo(file).Length <= 400);
        Assert.All(new[] { ".1", ".2", ".3" }, n => Assert.True(File.Exists(file + n), n));
        Assert.False(File.Exists(file + ".4"));
        Assert.Contains("line 99 of", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void A_symbolic_link_in_the_log_s_place_is_replaced_not_followed()
    {
        using var dir = new OwnedFolder();
        var precious = dir.Write("precious.txt", "a parent's file");
        var file = dir.Combine("quillora.log");
        File.CreateSymbolicLink(file, precious);
        using (var sink = new FileLogSink(file)) sink.Write(LogLevel.Info, "hello");
        Assert.Equal("a parent's file", File.ReadAllText(precious));
        // A null LinkTarget means that a plain file now stands where the link was.
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Contains("hello", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_stops_the_file_and_never_throws_into_the_game()
    {
        // Writes to this Linux device fail as on a full disk; where it does not exist the test
        // passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        var err = Console.Error;
        // Console.Error belongs to the whole process, so the finally puts it back even when the
        // assertion fails. The sink is disposed before that, while errors are still muted.
        Console.SetError(TextWriter.Null);
        try
        {
            using var sink = new FileLogSink("/dev/full");
            sink.Write(LogLevel.Error, "after the disk filled");
            Assert.True(sink.Stopped);
        }
        finally
        {
            Console.SetError(err);
        }
    }

    /// <summary>
    /// Fails on each line it is given, as a sink on a full disk might.
    /// </summary>
    private sealed class Failing : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_sink_that_throws_is_left_out_and_the_others_still_hear_every_line()
    {
        var heard = new CaptureLogSink();
        using (Log.Capture(heard, exclusive: true))
        using (Log.Capture(new Failing()))
        {
            Log.Error("first");
            Log.Info("second");
        }
        // Exactly these two: the other sink's failure neither costs a line nor adds one here.
        Assert.Equal(["first", "second"], heard.Messages);
    }
}
