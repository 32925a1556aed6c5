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

/// <summary>Captures the lines this test writes, for its life, and keeps them off the console.</summary>
internal sealed class LogCapture : IDisposable
{
    public CaptureLogSink Sink { get; } = new();

    private readonly IDisposable scope;

    public LogCapture() => scope = Log.Capture(Sink, exclusive: true);

    public void Dispose() => scope.Dispose();
}
