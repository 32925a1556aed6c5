/*
 * Proves that a scene whose set-up throws does not strand the player. The tracing scene is given a
 * builder that fails, is reached by ordinary taps through the menu, and the run must end on the
 * main scene with a single error line.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;

namespace Quillora.Tests.Menus;

public sealed class FailedSceneLoadTests
{
    private sealed class StartsOutOfMemory : Component
    {
        protected override void Start() => throw new OutOfMemoryException("Insufficient memory to continue the execution of the program.");
    }

    public static TheoryData<string> Failures => ["in a start", "in the builder"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_scene_that_cannot_be_set_up_takes_the_child_home_with_one_error_line(string where)
    {
        using var w = new MenuWorld("english");
        // MenuWorld has already made sure this name is registered, so this call has to come after
        // the constructor for the failing builder to take its place.
        w.Runtime.Scenes.Register(SceneNames.LetterTracingScene, scene =>
        {
            var o = new GameObject(w.Runtime, "Broken");
            // The two cases fail at different moments: here the builder itself throws with one
            // object already made, otherwise it returns and the component's Start throws later.
            if (where == "in the builder") throw new OutOfMemoryException("Insufficient memory to continue the execution of the program.");
            o.AddComponent<StartsOutOfMemory>();
        });
        w.TapCabin(1);
        w.Settle();
        w.TapUI(w.VisibleLetters()[4].button!);
        w.Settle();
        // One wait covers the failed load, the second the trip back home.
        w.Settle();

        Assert.Equal(SceneNames.MainScene, w.ActiveName);
        var error = Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"Scene '{SceneNames.LetterTracingScene}' could not be loaded: ", error.Message, StringComparison.Ordinal);
        Assert.Contains("OutOfMemoryException", error.Message, StringComparison.Ordinal);
        Assert.Contains("Going back to 'MainScene'", error.Message, StringComparison.Ordinal);

        // Home works as ever: the cabins lead on again.
        w.TapCabin(1);
        w.Settle();
        Assert.Equal(SceneNames.LetterSelectionScene, w.ActiveName);
        Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
