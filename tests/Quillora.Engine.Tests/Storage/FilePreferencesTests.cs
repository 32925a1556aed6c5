/*
 * Tests FilePreferences, a store of whole numbers in one JSON file, mainly for what survives when
 * the file or the disk fails. Changes go to disk as they are made, which the tests check by
 * opening a second instance on the same folder. A damaged file is set aside whole and defaults
 * apply; a failed write leaves the old file intact while the running instance keeps the new value.
 * DyingFileSystem and FullDisk inject the failures, and LogCapture shows how much is reported.
 */
namespace Quillora.Engine.Tests.Storage;

public class FilePreferencesTests
{
    [Fact]
    public void AbsentKeysReadTheDefaultAndWrittenValuesSurviveARestart()
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        var prefs = new FilePreferences(dir.Path);
        Assert.Equal(0, prefs.GetInt("NinjaScene_Highscore"));
        Assert.Equal(1, prefs.GetInt("Settings::Music", 1));
        // The default handed to GetInt is only returned, not stored as a value.
        Assert.False(prefs.HasKey("Settings::Music"));
        Assert.False(File.Exists(prefs.FilePath)); // reading writes nothing

        prefs.SetInt("NinjaScene_Highscore", 42);
        prefs.SetInt("Offset", -7);
        prefs.SetInt("Max", int.MaxValue);
        // The first instance was neither saved nor closed, so these values can only have come from
        // the writes made by SetInt itself.
        var again = new FilePreferences(dir.Path);
        Assert.Equal(42, again.GetInt("NinjaScene_Highscore"));
        Assert.Equal(-7, again.GetInt("Offset", 3));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));

        again.DeleteKey("Offset");
        // The fallback 3 comes back instead of -7, so the deletion has reached the disk too.
        Assert.Equal(3, new FilePreferences(dir.Path).GetInt("Offset", 3));
        again.DeleteAll();
        Assert.False(new FilePreferences(dir.Path).HasKey("NinjaScene_Highscore"));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        // Writing goes through a temporary file; none may be left once a write has succeeded.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>
    /// The first value labels the case, the second is the raw file. Accepted is a flat object of
    /// whole 32-bit numbers with each key once: 4294967296 is 2 to the power of 32, far above the
    /// int limit of 2147483647, and counts as damage instead of being cut down to fit.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "plain text", "hello there"u8.ToArray() },
        { "truncated JSON", "{\"CurrentLetter\": 3, \"Settings::Mu"u8.ToArray() },
        { "empty file", [] },
        { "fraction", "{\"StarRating\": 1.5}"u8.ToArray() },
        { "string value", "{\"StarRating\": \"4\"}"u8.ToArray() },
        { "boolean value", "{\"Settings::Music\": true}"u8.ToArray() },
        { "null value", "{\"Settings::Music\": null}"u8.ToArray() },
        { "beyond 32 bits", "{\"GlobalPlayCount\": 4294967296}"u8.ToArray() },
        { "nested object", "{\"a\": {\"b\": 1}}"u8.ToArray() },
        { "array at the root", "[1, 2, 3]"u8.ToArray() },
        { "duplicate key", "{\"a\": 1, \"a\": 2}"u8.ToArray() },
        { "binary", [0xFF, 0xFE, 0x00, 0x7B, 0x80, 0x81] },
        // Good keys before the damage must not survive it: the whole file is set aside.
        { "good keys then a key twice", "{\"Settings::Music\": 0, \"StarRating\": 4, \"Settings::Music\": 0}"u8.ToArray() },
        { "good keys then a fraction", "{\"Settings::Music\": 0, \"StarRating\": 4, \"CurrentLetter\": 2.5}"u8.ToArray() },
        { "good keys then a string", "{\"StarRating\": 4, \"Settings::Music\": 0, \"CurrentLetter\": \"BE\"}"u8.ToArray() },
        { "good keys then a cut", "{\"Settings::Music\": 0, \"StarRating\": 4, \"Curr"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptFileIsMovedAsideWithAWarningAndDefaultsAreUsed(string what, byte[] content)
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        File.WriteAllBytes(Path.Combine(dir.Path, FilePreferences.FileName), content);

        // A fixed clock makes the name of the set-aside file predictable: 3:04:05 UTC on 2 January
        // 2025 becomes 20250102T030405Z.
        var prefs = new FilePreferences(dir.Path, wallClock: () => new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));

        // Several rows store this key as 0 ahead of the damage, so reading the fallback 1 shows
        // that no value from the broken file was kept.
        Assert.Equal(1, prefs.GetInt("Settings::Music", 1));
        Assert.Equal(0, prefs.GetInt("StarRating"));
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
        var aside = Path.Combine(dir.Path, "prefs.json.corrupt-20250102T030405Z");
        Assert.Equal(aside, prefs.MovedAsidePath);
        Assert.Equal(content, File.ReadAllBytes(aside)); // kept for a parent or a bug report, byte for byte
        // Moved and not copied: the usual name stays free until the next write.
        Assert.False(File.Exists(prefs.FilePath), what);

        Assert.False(prefs.HasKey("Settings::Music"), what);
        Assert.False(prefs.HasKey("StarRating"), what);

        prefs.SetInt("StarRating", 5);
        // Opened from disk to show that the first save after the damage did not bring any of the
        // old keys back.
        var reopened = new FilePreferences(dir.Path);
        Assert.Equal(5, reopened.GetInt("StarRating"));
        Assert.False(reopened.HasKey("Settings::Music"), what);
    }

    [Fact]
    public void ASecondCorruptFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        var file = Path.Combine(dir.Path, FilePreferences.FileName);
        // Both instances get the same second, which forces their set-aside names to collide.
        var when = () => new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(file, "first");
        // Constructing the store is enough to move the damaged file, so the instance itself is not
        // needed.
        _ = new FilePreferences(dir.Path, wallClock: when);
        File.WriteAllText(file, "second");
        var p = new FilePreferences(dir.Path, wallClock: when);
        // The name already taken gets a numbered ending instead of being overwritten.
        Assert.EndsWith("-2", p.MovedAsidePath);
        Assert.Equal("first", File.ReadAllText(file + ".corrupt-20250102T030405Z"));
        Assert.Equal("second", File.ReadAllText(p.MovedAsidePath!));
    }

    /// <summary>
    /// The points of a write at which it can be cut short. Public because a public test method
    /// takes it as a parameter.
    /// </summary>
    public enum Step { CreateDirectory, CreateTemp, HalfWritten, FlushToDisk, Replace }

    /// <summary>Fails at one step; after the failure every call fails too, as if the process had died there.</summary>
    private sealed class DyingFileSystem(Step failAt) : PhysicalFileSystem
    {
        public bool Dead { get; private set; }

        private void At(Step s)
        {
            // Once dead, every step fails and not just the chosen one, so the store cannot carry
            // on or tidy up after the failure, just as a killed process could not.
            if (Dead || s == failAt)
            {
                Dead = true;
                throw new IOException($"killed at {s}");
            }
        }

        public override void CreateDirectory(string path) { At(Step.CreateDirectory); base.CreateDirectory(path); }

        public override Stream Create(string path)
        {
            // Checked before the real file is created: failing here leaves no temporary file,
            // while the later steps leave one behind.
            At(Step.CreateTemp);
            var inner = base.Create(path);
            // HalfWritten has no check of its own through At; the failure comes from the wrapped
            // stream at its first write.
            return failAt == Step.HalfWritten ? new HalfStream(inner, this) : inner;
        }

        public override void FlushToDisk(Stream stream) { At(Step.FlushToDisk); base.FlushToDisk(stream); }

        public override void Replace(string source, string destination) { At(Step.Replace); base.Replace(source, destination); }

        /// <summary>
        /// Deleting is no step of its own and works until the failure. After that it fails too, so
        /// a stray temporary file stays for the next start to find.
        /// </summary>
        public override void Delete(string path) { if (Dead) throw new IOException("dead"); base.Delete(path); }

        private sealed class HalfStream(Stream inner, DyingFileSystem owner) : Stream
        {
            public override void Write(ReadOnlySpan<byte> buffer)
            {
                // Half the buffer, rounded down, really reaches the file: of 31 bytes 15 are
                // written. The flush pushes them out before the failure, so the temporary file
                // holds cut-off JSON.
                inner.Write(buffer[..(buffer.Length / 2)]);
                inner.Flush();
                // A nested class may use the private setter of the class around it, which is how
                // the stream marks the whole file system as dead.
                owner.Dead = true;
                throw new IOException("killed half-way through the write");
            }

            /// <summary>
            /// Sent on to the span version so that the write is cut short whichever overload the
            /// store calls.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            /// <summary>
            /// Closes the real file even after the failure; a handle left open could keep the next
            /// start from deleting the file on Windows.
            /// </summary>
            protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        }
    }

    [Theory]
    [InlineData(Step.CreateDirectory)]
    [InlineData(Step.CreateTemp)]
    [InlineData(Step.HalfWritten)]
    [InlineData(Step.FlushToDisk)]
    [InlineData(Step.Replace)]
    public void AKillAtAnyStepOfAWriteLeavesTheOldFileWhole(Step step)
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        var good = new FilePreferences(dir.Path);
        good.SetInt("CurrentLetter", 4);
        good.SetInt("NinjaScene_Highscore", 10);
        // The bytes are compared later, not just the values, so even a harmless rewrite of the old
        // file would show.
        var before = File.ReadAllBytes(good.FilePath);

        var fs = new DyingFileSystem(step);
        var doomed = new FilePreferences(dir.Path, fs);
        // Does not throw: the failed write ends up in the log, and the game goes on.
        doomed.SetInt("NinjaScene_Highscore", 99);

        // Makes sure that the chosen step was reached; without it a row whose step is not used
        // would pass without testing anything.
        Assert.True(fs.Dead);
        Assert.Single(log.Errors);
        Assert.Equal(99, doomed.GetInt("NinjaScene_Highscore")); // the running game keeps the new value
        Assert.Equal(before, File.ReadAllBytes(good.FilePath));

        // The next start sees exactly the old values, with no warning, and clears the stray temporary file.
        log.Sink.Clear();
        // Clearing the leftover temporary file is done by the constructor, as nothing else is
        // called on the folder before it is listed.
        var restarted = new FilePreferences(dir.Path);
        Assert.Equal(10, restarted.GetInt("NinjaScene_Highscore"));
        Assert.Equal(4, restarted.GetInt("CurrentLetter"));
        Assert.Empty(log.Warnings);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        // Only the preferences file is left: no temporary file, and no copy set aside as damaged.
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    /// <summary>The disk is full until told otherwise.</summary>
    private sealed class FullDisk : PhysicalFileSystem
    {
        public bool Full = true;

        /// <summary>
        /// Only creating a file fails, so the store can still be opened and read the 2 written
        /// before.
        /// </summary>
        public override Stream Create(string path) => Full ? throw new IOException("No space left on device") : base.Create(path);
    }

    [Fact]
    public void AFailingWriteKeepsThePreviousFileAndIsRetriedLater()
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        new FilePreferences(dir.Path).SetInt("StarRating", 2);
        var disk = new FullDisk();
        var prefs = new FilePreferences(dir.Path, disk);

        prefs.SetInt("StarRating", 5);
        // Second of three failing attempts, the two SetInt calls being the others. Save tells the
        // caller by its result, and the log gets a single line for all three.
        Assert.False(prefs.Save());
        prefs.SetInt("GlobalPlayCount", 9);
        // Said once, not at every write of a long afternoon on a full disk.
        Assert.Contains("No space left on device", Assert.Single(log.Errors));
        Assert.Equal(2, new FilePreferences(dir.Path).GetInt("StarRating"));

        disk.Full = false;
        // Writes everything held in memory, so both the 5 and the 9 arrive although their own
        // writes failed.
        Assert.True(prefs.Save());
        Assert.Equal(5, new FilePreferences(dir.Path).GetInt("StarRating"));
        Assert.Equal(9, new FilePreferences(dir.Path).GetInt("GlobalPlayCount"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_not_taken_for_damage()
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        // The mark is put in front of valid JSON. Taken as part of the text it would make the file
        // count as damaged, with a warning and the default 0 instead of 4.
        File.WriteAllBytes(Path.Combine(dir.Path, FilePreferences.FileName), [0xEF, 0xBB, 0xBF, .. "{\"StarRating\": 4}"u8.ToArray()]);
        Assert.Equal(4, new FilePreferences(dir.Path).GetInt("StarRating"));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// A folder under either name is in the way: the first blocks the file itself, the second the
    /// temporary file that each write goes through.
    /// </summary>
    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.tmp")]
    public void A_folder_in_the_file_s_place_is_moved_aside_and_saving_works(string name)
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, name));
        var prefs = new FilePreferences(dir.Path);
        prefs.SetInt("StarRating", 3);
        Assert.Empty(log.Errors);
        // The obstacle is worth one warning but no error, because the value is saved all the same.
        Assert.Single(log.Warnings);
        Assert.Equal(3, new FilePreferences(dir.Path).GetInt("StarRating"));
    }
}
