/*
 * Checks that the game plays on when its data folder cannot be written, and says so just once. The
 * theory builds a shell script for a read-only folder or a full disk, runs the built game through
 * it as its own process, and judges the exit code, the output and a before-and-after snapshot of
 * the folder. The fact runs the game inside the test process instead, with the failure given as an
 * option, to look at the note on screen and the preferences. The Game fixture supplies a build and
 * content that the unprivileged user can read.
 */
using System.Diagnostics;
using Quillora.App;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Desktop.Tests.App;

/// <summary>
/// A data folder the player cannot write: the game is run as its own process, as an ordinary user (root would
/// write anywhere), over a folder owned by someone else or on a disk that is already full.
/// </summary>
public class UnwritableFolderTests(UnwritableFolderTests.Game game) : IClassFixture<UnwritableFolderTests.Game>
{
    private const int Nobody = 65534;

    public static TheoryData<string> Folders => ["read-only", "full disk"];

    [Theory]
    [MemberData(nameof(Folders))]
    public async Task The_game_starts_and_plays_saying_once_that_nothing_will_be_kept(string kind)
    {
        var root = Path.Combine(Path.GetTempPath(), "quillora-unwritable-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        try
        {
            // Root ignores permission bits, so under root the game is started through setpriv with
            // another user and group and no extra groups.
            var runAs = IsRoot() ? $"setpriv --reuid={Nobody} --regid={Nobody} --clear-groups " : "";
            var run = $"{runAs}env HOME={root}/home QUILLORA_CONTENT='{game.Content}' dotnet '{game.Dll}' --data-dir '{data}' --headless --autoplay Journey --cycles 1";
            string script;
            if (kind == "read-only")
            {
                // Kept from an earlier run the folder may still hold: the game reads it and writes nothing over it.
                File.WriteAllText(Path.Combine(data, FilePreferences.FileName), "{\"CurrentLetter\": 3}\n");
                // Under root the folder belongs to root, so the other user cannot write there. An
                // ordinary user owns the folder and has to take away its own write permission
                // first.
                script = IsRoot() ? run : $"chmod 555 '{data}' && {run}";
            }
            else
            {
                // A small disk of its own, filled before the start; it goes with the mount namespace when the run ends.
                if (!IsRoot()) return;
                // Mode 0777 lets the user in, so only the lack of space stops a write. dd ends
                // with an error once the 128k are used up, and the "true" after it keeps the &&
                // chain going to the game.
                script = $"mount -t tmpfs -o size=128k,mode=0777 tmpfs '{data}' && (dd if=/dev/zero of='{data}/fill' bs=4k 2>/dev/null; true) && {run}";
            }
            var before = Snapshot(data);
            // The script goes in as one argument, so it needs no further quoting. unshare gives it
            // a private mount namespace, which keeps the small disk out of sight of the rest of
            // the system.
            var (code, stdout, stderr) = await RunAsync(kind == "full disk" ? "unshare" : "sh",
                kind == "full disk" ? ["--mount", "--propagation", "private", "sh", "-c", script] : ["-c", script]);

            Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");
            // No edition is passed on the command line, so farsi here is the one the game picks by
            // itself.
            Assert.Contains("autoplay: Journey farsi completed 1/1 errors 0", stdout);
            var said = stderr.Split('\n').Where(l => l.Contains("nothing will be kept this time", StringComparison.Ordinal)).ToList();
            Assert.Single(said);
            Assert.StartsWith("warning: The data folder " + data + " cannot be written", said[0]);
            // Nothing else complains: no failed write of the log, the preferences, the progress or the analytics.
            Assert.DoesNotContain("warning", stderr.Replace(said[0], "", StringComparison.Ordinal), StringComparison.Ordinal);
            Assert.DoesNotContain("error", stderr, StringComparison.Ordinal);
            Assert.Equal(before, Snapshot(data));
        }
        finally
        {
            // Deleting a file needs write permission on its folder, so the owner's rights taken by
            // chmod 555 come back before the recursive delete.
            if (!IsRoot() && !OperatingSystem.IsWindows() && Directory.Exists(data)) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_run_that_keeps_nothing_says_so_on_screen_once_and_writes_no_record()
    {
        // This folder can be written, and only UnwritableData tells the game otherwise. Finding it
        // empty at the end shows that the game held back by itself, not that the system refused.
        using var dir = new TempFolder();
        var runtime = new Runtime();
        var options = new GameOptions { DataDir = dir.Path, Edition = "english", NoAnalytics = true, UnwritableData = "Permission denied" };
        var first = GameApp.Configure(runtime, options);
        var host = new HeadlessHost(1920, 1080, runtime);
        runtime.Scenes.LoadSceneNow(first);
        host.Step(3);
        var note = Core.Singleton.Of(runtime)!.GetComponentInChildren<ShareNoteView>()!;
        Assert.True(note.IsShowing);
        Assert.Equal(ParentTexts.For(Core.Language.ENGLISH).NothingKept, note.message!.text);

        var env = AppEnvironment.Of(runtime)!;
        // Preferences still have to work for the length of the run, although nothing of them
        // reaches the folder.
        env.Preferences.SetInt("CurrentLetter", 5);
        Assert.Equal(5, env.Preferences.GetInt("CurrentLetter"));
        Core.Singleton.Of(runtime)!.GetComponent<Progress.ProgressRecorder>()!.Traced(Core.Letter.ENG_A, Core.LetterMode.ISOLATED, 0, 0);
        // A record could be written in the background, so the folder is looked at only after that
        // work has ended.
        runtime.Background.WaitIdle(TimeSpan.FromSeconds(10));
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories));
    }

    internal static bool IsRoot() => Environment.UserName == "root";

    /// <summary>
    /// One sorted line for each entry, so the order of enumeration does not matter. The preferences
    /// file written above gives its path, 21 for its bytes and its last write time in ticks; a
    /// rewrite with the same text would still show in the ticks.
    /// </summary>
    private static string Snapshot(string folder) => string.Join("\n",
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order()
            .Select(p => p + " " + (File.Exists(p) ? new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks : "dir")));

    internal static async Task<(int, string, string)> RunAsync(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; a child that fills an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A run longer than three minutes ends the wait with an OperationCanceledException, which
        // fails the test.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await p.WaitForExitAsync(limit.Token);
        return (p.ExitCode, await stdout, await stderr);
    }

    /// <summary>
    /// The game as built beside the tests, with its content. An ordinary user may not reach the build (a checkout
    /// in root's home): then both are copied once to a folder anyone can read.
    /// </summary>
    public sealed class Game : IDisposable
    {
        /// <summary>
        /// Stays null when the build is used in place, which tells Dispose that there is nothing to
        /// delete.
        /// </summary>
        private readonly string? copy;

        public Game()
        {
            var here = AppContext.BaseDirectory;
            Dll = Path.Combine(here, "quillora.dll");
            Content = ContentResources.LocateContentRoot() ?? throw new DirectoryNotFoundException("no content folder");
            // Dll and Content must be set before this line, because Reachable tests those very
            // paths. Without root the game runs as the same user as the tests, so no copy is
            // needed.
            if (!IsRoot() || Reachable()) return;
            copy = Path.Combine(Path.GetTempPath(), "quillora-game-" + Guid.NewGuid().ToString("N"));
            CopyTree(here, Path.Combine(copy, "bin"));
            CopyTree(Content, Path.Combine(copy, "content"));
            Dll = Path.Combine(copy, "bin", "quillora.dll");
            Content = Path.Combine(copy, "content");
        }

        public string Dll { get; }

        public string Content { get; }

        private bool Reachable()
        {
            // Asks the system itself by running "test -r" as the unprivileged user, which also
            // fails when a parent folder is closed to that user. One library and one content file
            // stand for the two trees.
            var psi = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "test", "-r", Dll, "-a", "-r", Path.Combine(Content, "editions", "english.json") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }

        private static void CopyTree(string from, string to)
        {
            // Folders come first because File.Copy does not create them; the target itself is
            // created separately for a source without subfolders.
            foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
            Directory.CreateDirectory(to);
            foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        }

        public void Dispose()
        {
            if (copy != null) Directory.Delete(copy, true);
        }
    }

    private sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// The property hides the Path class inside this type, hence the full names. Its
        /// initialiser runs before the constructor body, which creates the folder.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillora-keepnothing-" + Guid.NewGuid().ToString("N"));

        public TempFolder() => Directory.CreateDirectory(Path);

        public void Dispose() => Directory.Delete(Path, true);
    }
}
