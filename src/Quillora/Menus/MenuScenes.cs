using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>Registers the menu scenes and the autoplayer that walks the letter path from the main menu.</summary>
public static class MenuScenes
{
    public static void Register(Runtime runtime)
    {
        MainScene.Register(runtime);
        LetterSelectionScene.Register(runtime);
        AutoplayRegistry.Of(runtime).Register(MainScene.Name, static () => new MainSceneAutoplayer());
        AutoplayRegistry.Of(runtime).Register(JourneyAutoplayer.Name, static () => new JourneyAutoplayer());
    }
}
