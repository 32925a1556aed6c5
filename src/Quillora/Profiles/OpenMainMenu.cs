using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Profiles;

/// <summary>Loads the main menu on the first frame (the start of an autoplay walk).</summary>
public sealed class OpenMainMenu : Component
{
    protected override void Update()
    {
        enabled = false;
        runtime.Scenes.LoadScene(SceneNames.MainScene);
    }
}
