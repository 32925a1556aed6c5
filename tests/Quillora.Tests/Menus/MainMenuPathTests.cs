/*
 * Drives the main menu through taps, back presses and autoplay, and checks where each leads:
 * cabins to the letter grid, letters to tracing, pictures to activities, and home again. Each test
 * builds a MenuWorld, which starts the app and waits until the first scene is open. A tap only
 * starts a transition, so Settle must run before the next scene is inspected. Results are read
 * from the active scene, the captured log and the stored preferences, which carry the chosen
 * letter and form from one scene to the next.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Tests.Core;

namespace Quillora.Tests.Menus;

public sealed class MainMenuPathTests
{
    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void CabinLetterActivityAndHomeThroughTheRealPointer(string edition)
    {
        using var w = new MenuWorld(edition);
        Assert.Equal(SceneNames.MainScene, w.First);
        Assert.Equal(SceneNames.MainScene, w.ActiveName);
        Assert.Equal(0, w.Scroller.sceneIndex);

        w.TapCabin(1);
        Assert.True(w.Log.Contains("Click on cabin 1 in scene: MainScene"));
        // The fallback of -1 is no letter form, so a key that was never written fails here.
        Assert.Equal((int)LetterMode.BEGINNING, w.Env.Preferences.GetInt("CurrentLetterMode", -1));
        w.Settle();
        Assert.Equal(SceneNames.LetterSelectionScene, w.ActiveName);

        // Every button of the edition's grid shows its letter's word-initial form.
        var letters = w.VisibleLetters();
        Assert.Equal(w.Catalog.LetterSettings.Length, letters.Count);
        foreach (var view in letters)
        {
            // A view's index is its place in the catalog's letter settings, so letter and picture
            // are checked against the same entry. The expected picture is loaded at the view's own
            // size to make the two comparable.
            var setting = w.Catalog.LetterSettings[view.index];
            Assert.Equal(setting.letter, view.letter);
            SamePicture.Assert(PictureCache.Load(setting.beginningImage, view.pictureSize), view.textImage!.sprite);
        }

        // VisibleLetters sorts by index, which counts from 0, so position 4 is the fifth letter.
        var fifth = letters[4];
        w.TapUI(fifth.button!);
        Assert.True(w.Log.Contains("Click: " + w.Catalog.LetterSettings[4].letter));
        Assert.Equal((int)w.Catalog.LetterSettings[4].letter, w.Env.Preferences.GetInt("CurrentLetter", -1));
        w.Settle();
        Assert.Equal(SceneNames.LetterTracingScene, w.ActiveName);

        w.TapUI(w.Active.FindFirst<BackToMainScene>()!.button!);
        w.Settle();
        Assert.Equal(SceneNames.MainScene, w.ActiveName);
        Assert.Equal(0, w.Scroller.sceneIndex);
        // Both counts are needed: one covers error lines in the log, the other exceptions counted
        // by the runtime.
        Assert.Equal(0, w.Log.CountLevel(LogLevel.Error));
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }

    /// <summary>
    /// Cabin 1 sets the BEGINNING form and the catalog gives the order of letters, so finishing
    /// entry 4 must lead to entry 5 with the form unchanged.
    /// </summary>
    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void TracingTheFifthLetterAndPressingNextGivesTheSixthInTheSameForm(string edition)
    {
        using var w = new MenuWorld(edition);
        w.TapCabin(1);
        w.Settle();
        w.TapUI(w.VisibleLetters()[4].button!);
        w.Settle();
        Assert.Equal(SceneNames.LetterTracingScene, w.ActiveName);
        var fifth = w.Catalog.LetterSettings[4].letter;
        var sixth = w.Catalog.LetterSettings[5].letter;
        Assert.True(w.Log.Contains("Tracing letter: " + fifth));

        // A child traces every stroke through the pointer and presses the celebration's next button.
        var player = new Quillora.Games.Tracing.LetterTracingAutoplayer();
        var ctx = new AutoplayContext(w.Host, 1);
        player.Begin(ctx);
        // The limit is 60 seconds on the runtime's own clock. It ends the loop if the player never
        // completes a letter, and the check after the loop then fails.
        var end = w.Runtime.Time.time + 60f;
        while (player.Completed < 1 && w.Runtime.Time.time < end)
        {
            // The player acts first and the host then steps a frame, so input given in a tick is
            // handled before the next tick looks at the scene.
            player.Tick(ctx);
            w.Host.Step();
        }
        Assert.Equal(1, player.Completed);
        // The next letter need not be there in the frame that completes the round, so the host
        // runs on for up to 5 seconds, without the player, until the log names it.
        Assert.True(w.Host.StepUntil(() => w.Log.Contains("Tracing letter: " + sixth), 5f));
        Assert.Equal((int)sixth, w.Env.Preferences.GetInt("CurrentLetter", -1));
        Assert.Equal((int)LetterMode.BEGINNING, w.Env.Preferences.GetInt("CurrentLetterMode", -1));
        Assert.Equal(SceneNames.LetterTracingScene, w.ActiveName);
        Assert.Equal(0, w.Log.CountLevel(LogLevel.Error));
    }

    [Fact]
    public void CabinZeroChoosesTheLettersStandingAlone()
    {
        using var w = new MenuWorld("english");
        // Starting from the other form means ISOLATED can only come from the tap on cabin 0.
        w.Env.Preferences.SetInt("CurrentLetterMode", (int)LetterMode.BEGINNING);
        w.TapCabin(0);
        w.Settle();
        Assert.Equal((int)LetterMode.ISOLATED, w.Env.Preferences.GetInt("CurrentLetterMode", -1));
        foreach (var view in w.VisibleLetters())
            SamePicture.Assert(PictureCache.Load(w.Catalog.LetterSettings[view.index].isolatedImage, view.pictureSize), view.textImage!.sprite);
    }

    [Fact]
    public void BackKeyTogglesTheExitDialogWhoseButtonsHideItOrQuit()
    {
        using var w = new MenuWorld();
        var view = w.Active.FindFirst<MainSceneView>()!;
        var dialog = view.exitDialog!;
        Assert.False(dialog.activeSelf);
        w.PressBack();
        Assert.True(dialog.activeSelf);
        w.PressBack();
        Assert.False(dialog.activeSelf);

        // The dialog is closed at this point, so one press opens it again for the cancel button.
        // The same holds before the confirm button below.
        w.PressBack();
        w.TapUI(view.quitCancel!);
        Assert.False(dialog.activeSelf);
        Assert.False(w.Runtime.QuitRequested);

        w.PressBack();
        // The test does not call Save itself, so the value read back at the end depends on the app
        // having written it.
        w.Env.Preferences.SetInt("CurrentLetter", 7);
        w.TapUI(view.quitConfirm!);
        Assert.True(w.Runtime.QuitRequested);
        // Written before quitting: a fresh store over the same folder reads it back.
        Assert.Equal(7, w.Env.Child!.OpenPreferences().GetInt("CurrentLetter", -1));
    }

    [Fact]
    public void TouchOnTheDialogAboveACabinDoesNotOpenTheCabin()
    {
        using var w = new MenuWorld();
        w.PressBack();
        // The outer edge of each cabin: under the dialog's frame, beside its buttons.
        for (var k = 0; k < 2; k++)
        {
            var area = w.Cabin(k).GetComponent<Collider2D>()!.bounds;
            // The point lies 0.15 units inside the outer side: the left side for cabin 0, the
            // right side for cabin 1. A left side at -6 would give -5.85.
            var edge = new Vector2(k == 0 ? area.XMin + 0.15f : area.XMax - 0.15f, area.Center.Y);
            // Without this check a point that missed the cabin would let the test pass for the
            // wrong reason.
            Assert.True(w.Cabin(k).GetComponent<Collider2D>()!.OverlapPoint(edge));
            w.Host.TapWorld(edge);
        }
        w.Settle();
        Assert.Equal(SceneNames.MainScene, w.ActiveName);
        Assert.True(w.Active.FindFirst<MainSceneView>()!.exitDialog!.activeSelf);
        Assert.DoesNotContain(w.Log.Messages, m => m.StartsWith("Click on cabin", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void PagesRunInTheReadingDirectionAndTheWheelStaysOnThePageItBelongsTo(string edition)
    {
        // One body serves both reading directions: positions are multiplied by the sign of the
        // direction, so the same ranges fit left-to-right and right-to-left editions.
        using var w = new MenuWorld(edition);
        var s = w.Scroller;
        var rtl = w.Catalog.IsRtl;
        // +1 when the next page lies to the right (English), −1 when it lies to the left.
        var way = rtl ? -1f : 1f;
        var canvas = w.Active.Find("Canvas")!.rectTransform!;
        // The canvas centre is taken through its matrix so that it can be compared with the button
        // centres below.
        var middle = Vector2.Transform(canvas.rect.Center, canvas.localToWorldMatrix).X;
        var wheel = w.Active.FindFirst<FerrisWheelView>()!.transform;
        // Kept from before the turn, to show afterwards that the wheel stayed where it was.
        var hub = wheel.position;

        var next = NavigationButtons.CanvasCentre(s.goToNextSceneButton!);
        // The next button sits on the side the next page lies on, which is the left half for
        // right-to-left editions.
        Assert.Equal(rtl, next.X < middle);
        // The arrow's picture points the way the pages come from.
        SamePicture.Assert(Shapes.RoundButton(rtl ? ButtonIcon.Previous : ButtonIcon.Next, Palette.Grape, 190), s.goToNextSceneButton!.GetComponent<Image>()!.sprite);

        w.TapUI(s.goToNextSceneButton!);
        w.Host.StepSeconds(0.3f);
        // Half way through the turn the strip and camera are moving towards the next page's side.
        Assert.InRange(-way * s.rect!.anchorMin.X, 0.2f, 0.8f);
        // The camera goes the other way from the strip, so here the factor is way without the
        // minus.
        Assert.InRange(way * w.Runtime.Camera.Position.X, 0.2f * MainScene.PageWidth, 0.8f * MainScene.PageWidth);
        // Together with the 0.3 seconds above this makes 0.9 seconds, after which the turn must be
        // complete.
        w.Host.StepSeconds(0.6f);

        Assert.Equal(1, s.sceneIndex);
        Assert.Equal(-way, s.rect.anchorMin.X, 4);
        Assert.Equal(way * MainScene.PageWidth, w.Runtime.Camera.Position.X, 3);
        // The page that slid in is the activities page, and the wheel did not move with the camera.
        var activities = w.Active.FindAll<GoToSceneButtonView>()[0].transform.parent!;
        Assert.Equal(w.Runtime.Camera.Position.X, activities.position.X, 3);
        Assert.Equal(hub.X, wheel.position.X, 3);
        var prev = NavigationButtons.CanvasCentre(s.goToPrevSceneButton!);
        // With the page turned, the previous button must be on the side opposite to where the next
        // button was.
        Assert.Equal(rtl, prev.X > middle);

        w.TapUI(s.goToPrevSceneButton!);
        w.Host.StepSeconds(1f);
        Assert.Equal(0, s.sceneIndex);
        // Going back must restore the exact starting values, so no offset builds up from turning
        // pages.
        Assert.Equal(0f, s.rect.anchorMin.X, 4);
        Assert.Equal(0f, w.Runtime.Camera.Position.X, 3);
    }

    /// <summary>
    /// Two runs share one data folder. The page index must survive a change of scene within the
    /// first run and must not be carried into the second.
    /// </summary>
    [Fact]
    public void ThePageIsRememberedWhileRunningAndForgottenAfterARestart()
    {
        // A playable picture on the activities page, so the menu can be left from page 1.
        static void Author(GameSettings c) =>
            c.sceneNavigations = [.. c.sceneNavigations.Where(r => r.startScene != SceneNames.MainScene || r.index != 2),
                new SceneNavigation { startScene = SceneNames.MainScene, index = 2, nextScene = SceneNames.LetterSelectionScene }];
        // The folder belongs to the test and not to a world, so disposing the first world leaves
        // its contents for the second.
        using var data = new OwnedFolder("quillora-menus-");
        // The inner block ends the first run before the second starts. Its Dispose closes the
        // background work, so the two runs do not overlap on the folder.
        using (var w = new MenuWorld("farsi", Author, data))
        {
            w.TapUI(w.Scroller.goToNextSceneButton!);
            w.Host.StepSeconds(1f);
            Assert.Equal(1, w.Scroller.sceneIndex);

            // Index 2 is the route written by Author above, so this picture is the one that leads
            // to the letter grid.
            var balloon = w.Active.FindAll<GoToSceneButtonView>().Single(b => b.sceneIndex == 2);
            w.TapCollider(balloon.GetComponent<Collider2D>()!);
            Assert.True(w.Log.Contains("Click on go to scene button: 2 in scene: MainScene"));
            w.Settle();
            Assert.Equal(SceneNames.LetterSelectionScene, w.ActiveName);
            // The default is 0, so reading 1 proves that the page was stored on leaving the menu.
            Assert.Equal(1, Singleton.Of(w.Runtime)!.settingsManager.GetOrInsertValue("mainSceneIndex", 0));

            w.TapUI(w.Active.FindFirst<BackToMainScene>()!.button!);
            w.Settle();
            Assert.Equal(SceneNames.MainScene, w.ActiveName);
            Assert.Equal(1, w.Scroller.sceneIndex);
            Assert.True(w.Log.Contains("At MainScene. Last scene index was: 1"));
            // Farsi pages run leftwards, so page 1 lies one page to the left of the wheel.
            Assert.Equal(-MainScene.PageWidth, w.Runtime.Camera.Position.X, 3);
        }
        using var again = new MenuWorld("farsi", data: data);
        Assert.Equal(0, again.Scroller.sceneIndex);
        Assert.True(again.Log.Contains("At MainScene. Last scene index was: 0"));
    }

    [Fact]
    public void ASecondTapWhileTheTransitionRunsStartsNothing()
    {
        using var w = new MenuWorld();
        w.TapCabin(1);
        // A double tap: the second lands while the overlay is closing and starts nothing.
        w.TapCabin(1);
        // Stepping stops as soon as the load is logged, which is earlier than Settle would stop
        // and leaves the overlay still closed for the next tap.
        Assert.True(w.Host.StepUntil(() => w.Log.Contains("Scene loaded: LetterSelectionScene"), 2f));
        // Loaded but still covered: the overlay takes the touch, so the home button starts nothing.
        w.TapUI(w.Active.FindFirst<BackToMainScene>()!.button!);
        w.Settle();
        Assert.Equal(SceneNames.LetterSelectionScene, w.ActiveName);
        Assert.Equal(0, w.Log.CountLevel(LogLevel.Error));
        // A second load of the same scene would end on the same active name, so only the count
        // tells a single load from a double one.
        Assert.Equal(1, w.Log.Count("Scene loaded: LetterSelectionScene"));
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("english")]
    public void AutoplayWalksTheLetterPathThroughTheActivityAndHome(string edition)
    {
        using var w = new MenuWorld(edition);
        var output = new StringWriter();
        var code = AutoplayRunner.Run(w.Host, SceneNames.MainScene, edition, 3, 60f, output);
        Assert.Equal("autoplay: MainScene " + edition + " completed 3/3 errors 0", output.ToString().Trim());
        Assert.Equal(0, code);
        // One load of the tracing scene for each of the three rounds, so no round was counted
        // without being played.
        Assert.Equal(3, w.Log.Count("Scene loaded: LetterTracingScene"));
        // Alternating cabins: both letter forms were chosen.
        Assert.True(w.Log.Contains("Click on cabin 0 in scene: MainScene"));
        Assert.True(w.Log.Contains("Click on cabin 1 in scene: MainScene"));
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("english")]
    public void TheRocketPictureOpensWordToPictureWhoseWayOnLeadsToOrderingAndHome(string edition)
    {
        using var w = new MenuWorld(edition);
        w.TapUI(w.Scroller.goToNextSceneButton!);
        w.Settle();
        // The exit number is looked up in the catalog, so the test follows the data if it is
        // renumbered. Single fails when the route is missing or doubled.
        var exit = w.Catalog.sceneNavigations.Single(r => r.startScene == SceneNames.MainScene && r.nextScene == SceneNames.WordToPicScene).index;
        var rocket = w.Active.FindAll<GoToSceneButtonView>().Single(b => b.sceneIndex == exit);
        Assert.Equal("pictures/rocket.svg", w.Catalog.cabinTextures[rocket.sceneIndex]);
        w.TapCollider(rocket.GetComponent<Collider2D>()!);
        w.Settle();
        Assert.Equal(SceneNames.WordToPicScene, w.ActiveName);

        w.TapUI(w.Active.FindFirst<SceneNavigationView>()!.button!);
        w.Settle();
        Assert.Equal(SceneNames.OrderingScene, w.ActiveName);
        w.TapUI(w.Active.FindFirst<SceneNavigationView>()!.button!);
        w.Settle();
        Assert.Equal(SceneNames.MainScene, w.ActiveName);
        // Written as a condition with a message, so a failure prints the error lines themselves
        // and not just their number.
        Assert.True(w.Log.CountLevel(LogLevel.Error) == 0, string.Join(" | ", w.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)));
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }
}
