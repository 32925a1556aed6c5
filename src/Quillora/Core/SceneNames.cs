/*
 * Declares each scene name as a constant, gathers them in All, and lets IsKnown test a name
 * against that list. A new scene needs both a constant and an entry in All, or IsKnown rejects it.
 */
namespace Quillora.Core;

/// <summary>The names of every scene the app can load; navigation rows may name only these.</summary>
public static class SceneNames
{
    public const string MainScene = "MainScene";
    public const string LetterSelectionScene = "LetterSelectionScene";
    public const string LetterTracingScene = "LetterTracingScene";
    public const string BalloonScene = "BalloonScene";
    public const string LineupScene = "LineupScene";
    public const string MatchingScene = "MatchingScene";
    public const string MemoryScene = "MemoryScene";
    public const string DrawingScene = "DrawingScene";
    public const string SpellingScene = "SpellingScene";
    public const string WordToPicScene = "WordToPicScene";
    public const string OrderingScene = "OrderingScene";
    public const string NinjaScene = "NinjaScene";
    public const string WhackScene = "WhackScene";
    public const string PoppingScene = "PoppingScene";
    public const string DuckBallScene = "DuckBallScene";

    /// <summary>
    /// Written out by hand, so a renamed value follows through its constant but an added constant
    /// does not appear by itself.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        MainScene, LetterSelectionScene, LetterTracingScene, BalloonScene, LineupScene, MatchingScene,
        MemoryScene, DrawingScene, SpellingScene, WordToPicScene, OrderingScene, NinjaScene, WhackScene,
        PoppingScene, DuckBallScene,
    ];

    /// <summary>
    /// Null gives false without a search; matching is exact and case-sensitive, so "mainscene" is
    /// not known.
    /// </summary>
    public static bool IsKnown(string? name) => name is not null && All.Contains(name);
}
