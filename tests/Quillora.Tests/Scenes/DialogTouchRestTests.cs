using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Rounds;
using Quillora.Scenes;
using GameState = Quillora.Scenes.RoundBasedSceneView.GameState;

namespace Quillora.Tests.Scenes;

/// <summary>
/// A child is still swiping when a timed game ends: what appears then (the continue offer, the end dialog and the
/// celebration's button) must not be answered by that swipe.
/// </summary>
public sealed class DialogTouchRestTests
{
    /// <summary>Long enough for a child to see what appeared.</summary>
    private const float Moment = 1.2f;

    private static Vector2 Centre(Component c)
    {
        var r = (RectTransform)c.transform;
        return r.TransformPoint(r.rect.Center);
    }

    [Theory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ENGLISH)]
    public void The_celebrations_button_ignores_a_tap_just_after_the_end_and_a_stroke_begun_before_it(Language language)
    {
        using var w = new RoundGameWorld(language, adsReady: false);
        var view = w.Load("Scripted", rt => ScriptedRoundView.Build(rt, 6f, 1f, 1, 1, 1));
        var next = w.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()!.nextButton!;
        w.StepUntil(view, GameState.PLAYING, 5f);
        // The finger comes down on the game, where the button will be, and keeps swiping there while the game ends.
        var at = Centre(next);
        w.Host.PressCanvas(at);
        w.Host.Step();
        w.StepUntil(view, GameState.DONE, 20f);
        w.Host.StepSeconds(Moment);
        w.Host.MoveCanvas(at + new Vector2(10f, 0f));
        w.Host.Step();
        w.Host.LiftCanvas(at);
        w.Host.Step();
        Assert.Equal(0, w.Log.Count("OnNextButtonPressed"));
    }

    [Theory]
    [InlineData(Language.ARABIC)]
    [InlineData(Language.ENGLISH)]
    public void The_celebrations_button_ignores_a_new_tap_just_after_the_end_and_answers_a_moment_later(Language language)
    {
        using var w = new RoundGameWorld(language, adsReady: false);
        var view = w.Load("Scripted", rt => ScriptedRoundView.Build(rt, 6f, 1f, 1, 1, 1));
        var next = w.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()!.nextButton!;
        w.StepUntil(view, GameState.DONE, 20f);
        w.Host.Step(2);
        w.Host.TapCanvas(Centre(next));
        w.Host.Step(5);
        Assert.Equal(0, w.Log.Count("OnNextButtonPressed"));
        w.Host.StepSeconds(Moment);
        w.Host.TapCanvas(Centre(next));
        Assert.Equal(1, w.Log.Count("OnNextButtonPressed"));
    }

    [Fact]
    public void The_continue_offer_is_not_answered_by_a_tap_as_it_opens()
    {
        using var w = new RoundGameWorld(Language.ARABIC);
        var view = w.Load("Scripted", rt => ScriptedRoundView.Build(rt, 6f, 1f, 1, 1, 1));
        w.StepUntil(view, GameState.CONFIRMATION, 20f);
        var dialog = view.continueDialogView!;
        w.Host.TapCanvas(Centre(dialog.closeButton!));
        Assert.Equal(GameState.CONFIRMATION, view.gameState);
        Assert.True(dialog.IsShown);
        w.Host.StepSeconds(Moment);
        w.Host.TapCanvas(Centre(dialog.closeButton!));
        Assert.Equal(GameState.DONE, view.gameState);
    }

    [Theory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ENGLISH)]
    public void In_the_ninja_game_the_button_for_another_game_stands_in_a_bottom_corner_away_from_the_throws(Language language)
    {
        using var w = new RoundGameWorld(language, adsReady: false);
        var view = w.Load(NinjaScene.Name, NinjaScene.Build);
        var button = w.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()!.nextButton!;
        var next = (RectTransform)button.transform;
        var c = Centre(button);
        var rtl = language != Language.ENGLISH;
        // At the reading end of the bottom edge, clear of the launchers' middle and of the end dialog.
        Assert.True(rtl ? c.X < -650f : c.X > 650f, $"the button stands at x {c.X}");
        Assert.True(c.Y < -330f, $"the button stands at y {c.Y}");
        var dialog = (RectTransform)view.endGameDialogView!.transform;
        var d = dialog.TransformPoint(dialog.rect.Center);
        Assert.True(MathF.Abs(c.X - d.X) > dialog.rect.Width / 2f + next.rect.Width / 2f || c.Y + next.rect.Height / 2f < d.Y - dialog.rect.Height / 2f);
    }
}
