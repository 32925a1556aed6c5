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
    public void The_menu_opens_each_game_by_its_picture_and_next_activity_leads_from_tracing_to_balloons_to_the_lineup(string edition)
    {
        using var w = new MenuWorld(edition);
        w.TapUI(w.Scroller.goToNextSceneButton!);
        w.Settle();
        foreach (var (index, scene) in new[] { (6, SceneNames.BalloonScene), (7, SceneNames.LineupScene) })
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
        foreach (var next in new[] { SceneNames.BalloonScene, SceneNames.LineupScene, SceneNames.LetterSelectionScene })
        {
            w.TapUI(w.Active.FindFirst<SceneNavigationView>()!.button!);
            w.Settle();
            Assert.Equal(next, w.ActiveName);
        }
        Assert.Equal(0, w.Log.CountLevel(LogLevel.Error));
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }
}
