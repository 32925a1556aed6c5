using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Scenes;

namespace Quillora.Tests.Scenes;

/// <summary>
/// One look per meaning: the next game is a pink button with two heads at the top corner where reading ends; another
/// round is the celebration's green arrow; both point the way the edition reads, and home sits where reading starts.
/// </summary>
public sealed class NavigationLookTests
{
    [Theory]
    [InlineData(Language.FARSI, true)]
    [InlineData(Language.ARABIC, true)]
    [InlineData(Language.ENGLISH, false)]
    public void The_next_game_and_another_round_never_look_alike_and_both_point_the_way_the_edition_reads(Language language, bool rtl)
    {
        using var bed = new SceneTestBed(language);
        var (kit, view) = bed.LoadKitScene(new ActivitySceneOptions { NextActivityExit = 0 });
        var nextGame = kit.NextActivity!.button!;
        var home = kit.Home!.button!;
        var nextGameSprite = ((Image)nextGame.targetGraphic!).sprite;
        Assert.Same(NavigationButtons.NextGameLook(rtl), nextGameSprite);
        Assert.Same(Shapes.RoundButton(rtl ? ButtonIcon.PreviousGame : ButtonIcon.NextGame, Palette.Berry, (int)NavigationButtons.Size), nextGameSprite);

        view.Complete();
        bed.Host.StepSeconds(0.5f);
        var anotherRound = ((Image)kit.NextButton.targetGraphic!).sprite;
        Assert.Same(Shapes.RoundButton(rtl ? ButtonIcon.Previous : ButtonIcon.Next, Palette.Leaf, 280), anotherRound);
        Assert.NotSame(nextGameSprite, anotherRound);

        // The next game at the reading end of the top edge, home at its start, the next round to the reading end of retry.
        var centre = (Component c) => ((RectTransform)c.transform).TransformPoint(((RectTransform)c.transform).rect.Center);
        var forward = rtl ? -1f : 1f;
        Assert.True(forward * centre(nextGame).X > 700f, "the next game is not at the reading end");
        Assert.True(forward * centre(home).X < -700f, "home is not where reading starts");
        Assert.True(forward * (centre(kit.NextButton).X - centre(kit.RetryButton).X) > 0f);
    }

    [Fact]
    public void The_sunburst_takes_the_suns_place_while_the_celebration_shows()
    {
        using var bed = new SceneTestBed(Language.ENGLISH);
        var (kit, view) = bed.LoadKitScene(new ActivitySceneOptions { Theme = SceneTheme.Meadow });
        var sun = kit.Background.children.Single(c => c.gameObject.name == "pictures/sun.svg").gameObject;
        Assert.True(sun.activeSelf);
        view.Complete();
        Assert.False(sun.activeSelf);
        bed.TapUI(kit.NextButton);
        bed.Host.StepUntil(() => !kit.Celebration.IsShown, 5f);
        Assert.True(sun.activeSelf);
    }
}
