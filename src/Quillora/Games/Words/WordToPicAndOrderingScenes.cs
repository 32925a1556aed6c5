using Quillora.Engine;

namespace Quillora.Games.Words;

/// <summary>Registers the word-to-picture and ordering scenes with their autoplayers.</summary>
public static class WordToPicAndOrderingScenes
{
    public static void Register(Runtime runtime)
    {
        WordToPicScene.Register(runtime);
        OrderingScene.Register(runtime);
    }
}
