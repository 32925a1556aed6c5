namespace Quillora.Desktop.Tests;

/// <summary>
/// Tests that read what the whole process shares — the render counters of the picture and text caches, the
/// console — run on their own, after the others; every other test builds its own runtime and runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
