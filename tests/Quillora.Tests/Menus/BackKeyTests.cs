/*
 * Presses back on the menu, in the letter selection and in games, and checks which dialog or scene
 * gives way. One press may remove only one layer, so the dialogs that should have stayed are
 * checked after it too. The menu worlds have their own PressBack, while the timed game queues the
 * key and steps the host.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Rounds;
using Quillora.Menus;
using Quillora.Scenes;
using Quillora.Tests.Scenes;
using Quillora.Tests.Services;
using GameState = Quillora.Scenes.RoundBasedSceneView.GameState;

namespace Quillora.Tests.Menus;

/// <summary>Escape is the back key: the dialog on top closes first; with none open, the scene's way back is taken.</summary>
public sealed class BackKeyTests
{
    [Fact]
    public void On_the_menu_back_closes_the_dialogs_from_the_top_down_before_it_asks_about_leaving()
    {
        using var w = new ParentWorld("farsi");
        var exit = w.Menu.Active.FindFirst<MainSceneView>()!.exitDialog!;
        w.Tap(w.Gear.button);
        Assert.True(w.Dialog.IsVisible);
        w.Tap(w.Dialog.parentsButton);
        Assert.True(w.Lock.IsShowing);

        // Lock and settings dialog are both open here; only the lock may go.
        w.Menu.PressBack();
        Assert.False(w.Lock.IsShowing);
        Assert.True(w.Dialog.IsVisible);
        Assert.False(exit.activeSelf);

        w.Menu.PressBack();
        Assert.False(w.Dialog.IsVisible);
        Assert.False(exit.activeSelf);

        // With no dialog left, this press raises the exit question, and the next one takes it away
        // again without quitting.
        w.Menu.PressBack();
        Assert.True(exit.activeSelf);
        w.Menu.PressBack();
        Assert.False(exit.activeSelf);
        Assert.False(w.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData("english")]
    [InlineData("arabic")]
    public void Back_leaves_the_letter_selection_and_a_game_for_the_menu(string edition)
    {
        using var w = new MenuWorld(edition);
        w.TapCabin(0);
        w.Settle();
        Assert.Equal(SceneNames.LetterSelectionScene, w.ActiveName);
        w.PressBack();
        w.Settle();
        Assert.Equal(SceneNames.MainScene, w.ActiveName);

        // The game is loaded directly and not reached through the menu, yet back must still lead
        // to MainScene.
        w.Runtime.Scenes.LoadSceneNow(NinjaScene.Name);
        w.Settle();
        Assert.Equal(NinjaScene.Name, w.ActiveName);
        w.PressBack();
        w.Settle();
        Assert.Equal(SceneNames.MainScene, w.ActiveName);
    }

    [Fact]
    public void In_a_timed_game_back_closes_the_offer_of_more_time_as_its_close_button_does()
    {
        using var w = new RoundGameWorld(Language.ENGLISH);
        var view = w.Load("Scripted", rt => ScriptedRoundView.Build(rt, 4f, 0.5f, 1, 1, 1));
        w.StepUntil(view, GameState.CONFIRMATION, 20f);
        // Queuing alone changes nothing; the single step after it lets the game read the key.
        w.Runtime.Input.QueueBack();
        w.Host.Step();
        Assert.False(view.continueDialogView!.IsShown);
        Assert.Equal(GameState.DONE, view.gameState);
        Assert.Equal(1, w.Log.Count("User decided not to continue."));
    }

    [Fact]
    public void A_tap_as_the_exit_question_appears_does_not_quit()
    {
        using var w = new MenuWorld();
        var view = w.Active.FindFirst<MainSceneView>()!;
        w.PressBack();
        Assert.True(view.exitDialog!.activeSelf);
        // Tapped at once, with the question only just shown. The later tap on the same button does
        // quit, so it was the timing that made the first one count for nothing.
        w.Host.TapCanvas(NavigationButtons.CanvasCentre(view.quitConfirm!));
        Assert.False(w.Runtime.QuitRequested);
        w.TapUI(view.quitConfirm!);
        Assert.True(w.Runtime.QuitRequested);
    }
}
