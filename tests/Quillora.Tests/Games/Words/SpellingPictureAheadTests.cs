/*
 * Checks that the picture of the next word is made while the current word is being celebrated, and
 * that it is taken from the override folder. The one test writes blue pictures, plays the first
 * word to its end, swaps the files for red ones and moves on. The colour then shown tells when the
 * files were read.
 */
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Words;
using Quillora.Testing;

namespace Quillora.Tests.Games.Words;

public sealed class SpellingPictureAheadTests : IDisposable
{
    private readonly OwnedFolder dir = new("quillora-spelling-ahead-");

    public void Dispose() => dir.Dispose();

    private static string Square(string colour) =>
        $"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><rect width='10' height='10' fill='{colour}'/></svg>";

    [Fact]
    public void The_next_words_picture_drawn_during_the_celebration_is_the_parents_replacement()
    {
        var rt = dir.Owns(new Runtime());
        var host = new HeadlessHost(1920, 1080, rt);
        var scene = GameApp.Configure(rt, new GameOptions { Edition = "english", DataDir = dir.Path, Seed = 3, Scene = SpellingScene.Name });
        var overrides = dir.Combine("overrides");
        var env = rt.Services.Require<AppEnvironment>();
        var images = env.Catalog.LetterSettings.SelectMany(l => l.samples).Select(w => w.image).Distinct().ToList();
        // Called twice, blue before the scene loads and red after the next picture should be
        // ready, so the second call overwrites the same files.
        void Paint(string colour)
        {
            foreach (var image in images)
            {
                var file = Path.Combine(overrides, image);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, Square(colour));
            }
        }
        // A parent replaced every word picture with a blue square.
        Paint("#0000ff");
        rt.Scenes.LoadSceneNow(scene);
        var view = rt.Scenes.Active.FindFirst<SpellingSceneView>()!;
        Assert.True(host.StepUntil(() => view.TrainArrived, 10f), "the first train never arrived");

        view.sceneState.OnPlayDone();
        host.Step(60);
        // The background work has to finish before the red files are written, otherwise it could
        // still read one of them.
        Assert.True(rt.Background.WaitIdle(TimeSpan.FromSeconds(30)));
        var first = view.sample;
        // Drawn ahead, the next picture is already the parent's; one drawn only when shown would now come out red.
        Paint("#ff0000");
        view.sceneState.OnNextButtonPressed();
        Assert.True(host.StepUntil(() => view.sample != first && view.TrainArrived, 10f), "the next word never came");

        // The top byte is alpha, so this takes the first fully opaque pixel and skips blended
        // edges. Blue reads as 0xFFFF0000 because red sits in the lowest byte; a red picture would
        // give 0xFF0000FF.
        var ink = view.targetImage!.sprite!.Texture.Pixels.First(p => p >> 24 == 255);
        Assert.Equal(0xFFFF0000u, ink);
    }
}
