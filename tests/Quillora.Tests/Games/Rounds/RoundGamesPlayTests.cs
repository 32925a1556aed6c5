/*
 * Runs the round games as a player meets them: complete games by autoplay, the whack scene left to
 * its clock, and the activities page that leads to the games. The autoplay and whack tests use a
 * RoundGameWorld and judge mostly by the text and number of log messages, so rewording a message
 * breaks them. The page tests use a MenuWorld and tap real buttons and colliders, letting frames
 * pass between the taps and the checks.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Rounds;
using Quillora.Menus;
using Quillora.Tests.Core;
using Quillora.Tests.Menus;
using Quillora.Tests.Scenes;
using GameState = Quillora.Scenes.RoundBasedSceneView.GameState;

namespace Quillora.Tests.Games.Rounds;

public sealed class RoundGamesPlayTests
{
    [Theory]
    [InlineData(NinjaScene.Name, Language.FARSI, "farsi")]
    [InlineData(PoppingScene.Name, Language.ENGLISH, "english")]
    [InlineData(WhackScene.Name, Language.ARABIC, "arabic")]
    public void Autoplay_takes_the_extra_time_once_declines_it_once_and_plays_a_game_without_the_offer(string scene, Language language, string edition)
    {
        using var w = new RoundGameWorld(language);
        // Done before the run, which is given the scene only by its name.
        RoundScenes.Register(w.Runtime);
        var output = new StringWriter();
        var code = AutoplayRunner.Run(w.Host, scene, edition, 3, 120f, output);
        Assert.Equal($"autoplay: {scene} {edition} completed 3/3 errors 0", output.ToString().Trim());
        Assert.Equal(0, code);
        // The three games split into one offer accepted, one declined and one never made, hence
        // two confirmations but three showcases.
        Assert.Equal(1, w.Log.Count("User requested to continue."));
        Assert.Equal(1, w.Log.Count("User decided not to continue."));
        Assert.Equal(2, w.Log.Count("Set stage: CONFIRMATION"));
        Assert.Equal(3, w.Log.Count("OnShowcaseStart"));
        // Whack is left out because its game ends with a score of 0.
        if (scene != WhackScene.Name) Assert.True(w.Log.Messages.Count(m => m.StartsWith("Score [", StringComparison.Ordinal)) > 5, "the autoplayer scored too little");
    }

    [Fact]
    public void The_whack_frame_runs_on_time_alone_to_a_score_of_zero_and_draws_one_letter_from_the_deck()
    {
        using var w = new RoundGameWorld(Language.ENGLISH, adsReady: false);
        var view = w.Load(WhackScene.Name, WhackScene.Build);
        var target = view.targetLetter;
        Assert.Equal(view.letterSelectionCount, view.letters.Distinct().Count());
        Assert.NotNull(view.targetLetterImage!.sprite);
        // The deck is one fixed cycle: after the rest of the alphabet the whack's letter comes round again.
        var deck = Singleton.Of(w.Runtime)!.settingsManager;
        var n = w.Catalog.GetAlphabetLetters().Count;
        // Loading the scene has already drawn the target, so the next n - 1 draws must all differ
        // from it and the one after must match. With 26 letters that is 25 others, then the
        // target. Had the scene drawn a second letter, the target would come back one draw early.
        for (var i = 0; i < n - 1; i++) Assert.NotEqual(target, deck.GetRandomLetter());
        Assert.Equal(target, deck.GetRandomLetter());

        w.StepUntil(view, GameState.PLAYING, 5f);
        var start = w.Runtime.Time.time;
        w.StepUntil(view, GameState.DONE, 60f);
        // The playing time includes the warm-up, so what is left from the start of PLAYING is the
        // difference of the two, within a tenth of a second.
        Assert.Equal(view.playingTime - view.warmupTime, w.Runtime.Time.time - start, 0.1f);
        Assert.Contains("Showing RoundBasedEndGameDialogView [score: 0][stars: 3][new record: False]", w.Log.Messages);
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("english")]
    public void The_activities_page_opens_ninja_and_popping_and_shows_whack_as_coming_soon(string edition)
    {
        using var w = new MenuWorld(edition);
        // ToDictionary throws on a repeated key, so this also requires every picture to have its
        // own scene index.
        var pictures = w.Active.FindAll<GoToSceneButtonView>().ToDictionary(p => p.sceneIndex);
        Assert.NotNull(pictures[2].GetComponent<Collider2D>());
        Assert.NotNull(pictures[3].GetComponent<Collider2D>());
        Assert.NotNull(pictures[4].transform.Find("ComingSoon"));
        Assert.Equal("pictures/activities/magic-wand.svg", w.Catalog.cabinTextures[3]);
        Assert.False(w.Scroller.disableHalo);

        w.TapUI(w.Scroller.goToNextSceneButton!);
        w.Host.StepSeconds(1f);

        // The whack picture says it is coming soon and shakes its head; tapped again while it speaks, it says it once.
        var audio = new RecordingAudioDevice(w.Runtime.Time);
        // The recording device is put in after the page has been reached, so sounds from the way
        // there are not in its list.
        w.Runtime.Services.Set<IAudioDevice>(audio);
        var whack = pictures[4].GetComponent<Collider2D>()!;
        w.TapCollider(whack);
        w.TapCollider(whack);
        var most = 0f;
        for (var i = 0; i < 40; i++)
        {
            w.Host.Step();
            // The shake swings to both sides and passes through zero, so the largest turn over 40
            // frames is kept instead of the angle at one moment.
            most = MathF.Max(most, MathF.Abs(pictures[4].transform.localRotation));
        }
        Assert.True(most > 8f, "the coming-soon picture did not shake");
        Assert.Single(audio.Plays, p => p.Clip.name.Contains("coming-soon", StringComparison.Ordinal));
        Assert.Equal(SceneNames.MainScene, w.ActiveName);
        // Neither the scene nor the log shows a jump, so the taps were answered by the picture
        // alone.
        Assert.Equal(0, w.Log.Count("Click on go to scene button: 4 in scene: " + SceneNames.MainScene));

        w.TapCollider(pictures[3].GetComponent<Collider2D>()!);
        w.Settle();
        Assert.Equal(NinjaScene.Name, w.ActiveName);
        Assert.NotNull(w.Active.FindFirst<NinjaSceneView>());
    }

    [Fact]
    public void The_way_to_the_activities_page_does_not_glow_when_nothing_on_it_can_be_played()
    {
        // Drops the main scene's navigation rows from index 2 upwards and keeps those of all other
        // scenes, so the games on the activities page lead nowhere.
        using var w = new MenuWorld("english", c => c.sceneNavigations = [.. c.sceneNavigations.Where(r => r.startScene != SceneNames.MainScene || r.index < 2)]);
        Assert.True(w.Scroller.disableHalo);
        Assert.False(w.Scroller.nextSceneButtonObjects!.activeSelf);
        // Only the glow goes away; the button stays, so the page can still be reached.
        Assert.True(w.Scroller.goToNextSceneButton!.gameObject.activeSelf);
    }
}
