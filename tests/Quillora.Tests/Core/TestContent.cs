using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Tests.Core;

/// <summary>Finds the repository's content folder and loads its real catalogs.</summary>
internal static class TestContent
{
    public static string Root { get; } = ContentPaths.FindContentRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content/ folder above " + AppContext.BaseDirectory);

    public static GameSettings Load(Language language)
    {
        Assert.True(GameSettings.TryLoadFile(Root, ContentPaths.CatalogPath(language), out var catalog, out var problems),
            string.Join("\n", problems));
        return catalog!;
    }

    public static byte[] CatalogBytes(Language language) =>
        File.ReadAllBytes(Path.Combine(Root, "editions", ContentPaths.EditionName(language) + ".json"));
}

/// <summary>Tests that read or silence the global log run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "Log";
}

/// <summary>Captures the log for the life of a test and restores the console afterwards.</summary>
internal sealed class LogCapture : IDisposable
{
    public CaptureLogSink Sink { get; } = new();

    public LogCapture() => Log.SetSinks(Sink);

    public void Dispose() => Log.SetSinks(new ConsoleLogSink { Quiet = true });
}
