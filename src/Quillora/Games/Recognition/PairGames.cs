using Quillora.Engine;

namespace Quillora.Games.Recognition;

/// <summary>Registers the two games of letter pairs, matching and memory, with their autoplayers.</summary>
public static class PairGames
{
    public static void Register(Runtime runtime)
    {
        MatchingScene.Register(runtime);
        MemoryScene.Register(runtime);
    }
}
