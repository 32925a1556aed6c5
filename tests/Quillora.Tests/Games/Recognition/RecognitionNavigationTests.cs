/*
 * Walks the menus and scenes of each edition by pressing what a player would press. The first walk
 * opens each listed game by its picture and returns home by the back button; the second loads the
 * tracing scene and follows the next-activity button until it reaches the main scene. Errors and
 * exceptions are checked once, after both walks.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Tests.Menus;

namespace Quillora.Tests.Games.Recognition;

public sealed class RecognitionNavigationTests
{
    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void The_menu_opens_each_game_by_its_picture_and_next_activity_leads_from_tracing_through_every_recognition_game_the_dots_the_train_the_rockets_and_the_ordering_back_home(string edition)
    {
        using var w = new MenuWorld(edition);
        // Pressed only once, before the loop, so the pictures must still be reachable after each
        // return home.
        w.TapUI(w.Scroller.goToNextSceneButton!);
        w.Settle();
        foreach (var (index, scene) in new[] { (6, SceneNames.BalloonScene), (7, SceneNames.LineupScene), (10, SceneNames.MatchingScene), (11, SceneNames.MemoryScene), (12, SceneNames.WordToPicScene), (13, SceneNames.OrderingScene) })
        {
            var picture = w.Active.FindAll<GoToSceneButtonView>().Single(p => p.sceneIndex == index);
            w.TapCollider(picture.GetComponent<Collider2D>()!);
            w.Settle();
            Assert.Equal(scene, w.ActiveName);
            w.TapUI(w.Active.FindFirst<BackToMainScene>()!.button!);
            w.Settle();
            Assert.Equal(SceneNames.MainScene, w.ActiveName);
        }

        w.Runtime.Scenes.LoadSceneNow(SceneNames.LetterTracingScene);
        w.Settle();
        // Each entry is the scene expected after one more press, so the order matters: nine
        // presses, the last leading home.
        foreach (var next in new[] { SceneNames.BalloonScene, SceneNames.LineupScene, SceneNames.MatchingScene, SceneNames.MemoryScene, SceneNames.DrawingScene, SceneNames.SpellingScene, SceneNames.WordToPicScene, SceneNames.OrderingScene, SceneNames.MainScene })
        {
            w.TapUI(w.Active.FindFirst<SceneNavigationView>()!.button!);
            w.Settle();
            Assert.Equal(next, w.ActiveName);
        }
        Assert.Equal(0, w.Log.CountLevel(LogLevel.Error));
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }
}
