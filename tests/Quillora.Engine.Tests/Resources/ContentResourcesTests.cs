/*
 * Checks how ContentResources turns a relative resource name into a file: guessing extensions,
 * preferring overrides to shipped content, refusing paths that lead outside, and finding the
 * content folder. The constructor lays out a small content tree and an overrides tree in an owned
 * folder, and xUnit builds a new instance for each test case, so files, cache and captured log
 * start afresh. The tests load by name through the res field, then read the log to see what was
 * reported.
 */
using System.Text.Json.Serialization;

namespace Quillora.Engine.Tests.Resources;

public sealed record TemplateStub(string Name, int Points);

[JsonSerializable(typeof(TemplateStub))]
internal sealed partial class ResourcesTestJson : JsonSerializerContext;

public sealed class ContentResourcesTests : IDisposable
{
    private readonly OwnedFolder dir = new();
    /// <summary>
    /// Exists before res does, so that a line logged while the resources are being constructed is
    /// captured too.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly ContentResources res;

    public ContentResourcesTests()
    {
        dir.Write("content/Letters/FARSI/Beginning/LetterBeBeginning.json", "{\"Name\":\"Be\",\"Points\":12}");
        dir.Write("content/Letters/FARSI/Beginning/LetterBeBeginning.txt", "the text twin, never picked first");
        dir.Write("content/notes.txt", "shipped notes");
        // Cut off after the key: the file is found, so a null from LoadJson comes from parsing and
        // not from the lookup.
        dir.Write("content/broken.json", "{\"Name\": ");
        dir.Write("content/sounds/voice/hello.txt", "shipped");
        dir.Write("overrides/sounds/voice/hello.txt", "a parent's own");
        // Sits one level above content, so "../secret.txt" points at a real file and a null cannot
        // be put down to a missing one.
        dir.Write("secret.txt", "outside the content folder");
        // The two beeps differ only in length, so the length tells which was loaded: 0.25 s is
        // shipped, 0.5 s is the override.
        WriteClip(dir.Combine("content", "sounds", "sfx", "beep.wav"), 0.25f);
        WriteClip(dir.Combine("overrides", "sounds", "sfx", "beep.wav"), 0.5f);
        res = new ContentResources(dir.Combine("content"), dir.Combine("overrides"));
    }

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Writes WAV bytes whatever the extension in the path says, which lets a test put a WAV under
    /// an ".ogg" name. Missing parent folders are created. At the default rate 0.25 s becomes 2000
    /// samples.
    /// </summary>
    internal static void WriteClip(string path, float seconds, int rate = 8000)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var pcm = new short[(int)(seconds * rate)];
        // A peak of 8000 stays well inside the range of a short, so the cast cannot overflow.
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(8000 * Math.Sin(i * 0.3));
        WavFile.Write(path, pcm, 1, rate);
    }

    [Fact]
    public void APathWithoutExtensionTriesTheKindsExtensionsInOrder()
    {
        var t = res.LoadJson("Letters/FARSI/Beginning/LetterBeBeginning", ResourcesTestJson.Default.TemplateStub);
        Assert.Equal(new TemplateStub("Be", 12), t);
        // Both a .json and a .txt exist under this name; the opening brace shows that .json is
        // tried before .txt for text.
        Assert.StartsWith("{", res.LoadText("Letters/FARSI/Beginning/LetterBeBeginning"));
        Assert.Equal("shipped notes", res.LoadText("notes"));
        Assert.Equal("shipped notes", res.LoadText("notes.txt"));
        Assert.True(res.Exists("sounds/sfx/beep"));
        Assert.NotNull(res.LoadBytes("notes"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheOverrideFolderIsSearchedFirst()
    {
        Assert.Equal("a parent's own", res.LoadText("sounds/voice/hello"));
        Assert.Equal(0.5f, res.LoadClip("sounds/sfx/beep")!.length, 3);
        Assert.Equal("shipped notes", res.LoadText("notes")); // nothing overridden: the shipped file
        // A missing overrides folder is no error: the search goes on to the shipped files.
        var noOverrides = new ContentResources(dir.Combine("content"), dir.Combine("no-such-folder"));
        Assert.Equal("shipped", noOverrides.LoadText("sounds/voice/hello"));
        Assert.Equal(0.25f, noOverrides.LoadClip("sounds/sfx/beep")!.length, 3);
    }

    [Fact]
    public void A_parent_s_clip_of_either_format_replaces_a_shipped_ogg_and_is_read_by_its_bytes()
    {
        // The game asks for the shipped ".ogg"; the parent has a WAV, under either name.
        WriteClip(dir.Combine("content", "sounds", "letters", "be.ogg"), 0.25f);
        WriteClip(dir.Combine("overrides", "sounds", "letters", "be.wav"), 0.5f);
        WriteClip(dir.Combine("content", "sounds", "letters", "pe.ogg"), 0.25f);
        // WAV bytes under an ".ogg" name: this loads only if the decoder is chosen by content and
        // not by extension.
        WriteClip(dir.Combine("overrides", "sounds", "letters", "pe.ogg"), 0.75f);
        Assert.Equal(0.5f, res.LoadClip("sounds/letters/be.ogg")!.length, 3);
        Assert.Equal(0.75f, res.LoadClip("sounds/letters/pe.ogg")!.length, 3);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void MissingOrUnparsableResourcesAreNullWithOneErrorLine()
    {
        Assert.Null(res.LoadText("Letters/FARSI/Beginning/LetterZzzBeginning"));
        Assert.Null(res.LoadClip("sounds/sfx/nothing"));
        Assert.Null(res.LoadJson("broken", ResourcesTestJson.Default.TemplateStub));
        Assert.False(res.Exists("nothing"));
        // Four calls but exactly three lines, in call order: Exists reports a missing name by its
        // result alone.
        Assert.Collection(log.Errors,
            e => Assert.Contains("LetterZzzBeginning", e),
            e => Assert.Contains("sounds/sfx/nothing", e),
            e => Assert.Contains("broken", e));
    }

    [Fact]
    public void ClipsAreCachedUntilUnloaded()
    {
        var a = res.LoadClip("sounds/sfx/beep");
        Assert.Same(a, res.LoadClip("sounds/sfx/beep"));
    }

    /// <summary>
    /// Names that must be refused, in both slash styles. "./notes" is among them although
    /// content/notes.txt exists, so the form of the path counts and not only where it ends up.
    /// </summary>
    public static TheoryData<string> EscapingPaths => new()
    {
        "../secret",
        "../secret.txt",
        "sounds/../../secret.txt",
        "sounds\\..\\..\\secret.txt",
        "./notes",
        "/etc/passwd",
        "\\etc\\passwd",
        "C:/Windows/win.ini",
        "~/secret.txt",
        "",
        "notes\0.txt",
        "outside-dir/secret.txt",
        "outside-file",
    };

    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public void PathsThatLeaveTheContentFolderAreRefused(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            if (!Directory.Exists(dir.Combine("content", "outside-dir"))) Directory.CreateSymbolicLink(dir.Combine("content", "outside-dir"), dir.Path);
            // Reached as "outside-file", so the link only comes into play once .txt has been
            // added; the check has to cover the file finally chosen, not just the name passed in.
            if (!File.Exists(dir.Combine("content", "outside-file.txt"))) File.CreateSymbolicLink(dir.Combine("content", "outside-file.txt"), dir.Combine("secret.txt"));
        }
        else if (path.StartsWith("outside")) return;

        Assert.Null(res.LoadText(path));
        Assert.Null(res.LoadBytes(path));
        Assert.False(res.Exists(path));
        // Two lines for three calls: the two loads report, Exists stays quiet.
        Assert.Equal(2, log.Errors.Count());
        Assert.All(log.Errors, e => Assert.Contains("refused", e));
    }

    [Fact]
    public void AnOverrideLinkPointingOutsideIsRefusedToo()
    {
        if (!OperatingSystem.IsLinux()) return;
        File.CreateSymbolicLink(dir.Combine("overrides", "notes.txt"), dir.Combine("secret.txt"));
        // A shipped notes.txt exists as well, so null means that a refused override ends the
        // search and does not fall back to it.
        Assert.Null(res.LoadText("notes"));
        Assert.Contains("refused", Assert.Single(log.Errors));
    }

    [Fact]
    public void TheContentFolderIsFoundByWalkingUpFromTheProgram()
    {
        // Hides the field on purpose of the test: the field's folder already has content/sounds at
        // its top, which the walk upwards would find where null is expected.
        using var dir = new OwnedFolder();
        var bin = Directory.CreateDirectory(dir.Combine("app", "bin", "Release", "net10.0")).FullName;
        Assert.Null(ContentResources.LocateContentRoot(bin));
        Directory.CreateDirectory(dir.Combine("app", "content", "sounds"));
        // Found three levels above the starting folder: net10.0, Release and bin are passed before
        // app.
        Assert.Equal(dir.Combine("app", "content"), ContentResources.LocateContentRoot(bin));
        Directory.CreateDirectory(dir.Combine("app", "bin", "Release", "net10.0", "content", "editions"));
        Assert.Equal(Path.Combine(bin, "content"), ContentResources.LocateContentRoot(bin)); // beside the executable wins
    }
}
