namespace Quillora.Core;

/// <summary>The scene index of each activity: its position in the catalog's scene settings (help sound).</summary>
public static class SceneIndexes
{
    public const int LetterTracing = 0;
    public const int Balloon = 2;
    public const int Lineup = 3;
    public const int Matching = 4;
    public const int Memory = 5;
    public const int Ordering = 6;
    public const int WordToPic = 7;
    public const int Ninja = 8;
    public const int Whack = 10;
    public const int Spelling = 11;
    public const int Drawing = 12;
    public const int Popping = 13;

    /// <summary>Every index an activity uses; 1 and 9 belong to none.</summary>
    public static readonly IReadOnlyList<int> Used =
        [LetterTracing, Balloon, Lineup, Matching, Memory, Ordering, WordToPic, Ninja, Whack, Spelling, Drawing, Popping];
}
