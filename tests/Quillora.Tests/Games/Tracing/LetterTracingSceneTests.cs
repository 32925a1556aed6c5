using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Tracing;

public sealed class LetterTracingSceneTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("quillora-tracing-").FullName;
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dataDir, true);
    }

    private LetterTracingSceneView Open(string edition, Letter? letter = null, LetterMode mode = LetterMode.ISOLATED)
    {
        host.Runtime.MakeCurrent();
        Assert.NotNull(GameApp.SetUpEnvironment(host.Runtime, new GameOptions { Edition = edition, DataDir = dataDir }));
        if (letter != null) Catalog.SetCurrentLetterPref(letter.Value);
        Catalog.SetCurrentLetterModePref(mode);
        LetterTracingScene.Register(host.Runtime);
        host.Runtime.Scenes.LoadSceneNow(LetterTracingScene.Name);
        var view = host.Runtime.Scenes.Active.FindFirst<LetterTracingSceneView>()!;
        Assert.True(host.StepUntil(() => view.state == LetterTracingSceneView.State.TRACING, 3f));
        return view;
    }

    private GameSettings Catalog => AppEnvironment.Of(host.Runtime)!.Catalog;

    /// <summary>Traces every stroke of the current letter through the pointer, a few frames between points.</summary>
    private void TraceLetter(LetterTracingSceneView scene)
    {
        var stroke = new List<Vector2>();
        for (var guard = 0; guard < 40 && scene.tracingView!.CurrentPoint != null; guard++)
        {
            scene.tracingView.GetCurrentSegment(stroke);
            host.PressWorld(stroke[0]);
            host.Step(2);
            for (var i = 1; i < stroke.Count; i++)
                for (var f = 1; f <= 5; f++)
                {
                    host.MoveWorld(Vector2.Lerp(stroke[i - 1], stroke[i], f / 5f));
                    host.Step();
                }
            host.Step(2);
            host.LiftWorld(stroke[^1]);
            host.Step(3);
        }
    }

    private void Press(Button? button)
    {
        var rt = (RectTransform)button!.transform;
        host.TapCanvas(rt.TransformPoint(rt.rect.Center));
    }

    private CelebrationScreen Celebration => host.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()!;

    [Fact]
    public void TracingARealLetterThroughThePointerReportsItOnceAndNextMovesOnWithTheSameFill()
    {
        var scene = Open("farsi", Letter.BE);
        var fill = scene.MaterialIndex;
        Assert.Contains("Tracing template: Letters/FARSI/Isolated/LetterBeIsolated", log.Sink.Messages);
        Assert.Contains("Letter tracing type: GRADIENT", log.Sink.Messages);
        Assert.Same(scene.backgroundMaterialsGradient[fill].mainTexture, scene.tracingView!.tracedImageRenderer!.material!.mainTexture);
        TraceLetter(scene);
        host.Step(10);
        Assert.Equal(LetterTracingSceneView.State.SHOWCASE, scene.state);
        Assert.Equal(1, log.Sink.Count("OnPlayDone"));
        Assert.DoesNotContain(log.Sink.Messages, m => m.StartsWith("Ignoring OnPlayDone", StringComparison.Ordinal));
        Assert.Same(scene.backgroundMaterials[fill], scene.tracingView!.baseImageRenderer!.sharedMaterial);
        Assert.True(Celebration.IsShown);

        Press(Celebration.nextButton);
        Assert.Equal(Letter.PE, Catalog.GetCurrentLetterPref());
        Assert.True(host.StepUntil(() => scene.state == LetterTracingSceneView.State.TRACING, 5f));
        Assert.Contains("Tracing template: Letters/FARSI/Isolated/LetterPeIsolated", log.Sink.Messages);
        Assert.Equal(fill, scene.MaterialIndex);
        Assert.Same(scene.backgroundMaterialsGradient[fill].mainTexture, scene.tracingView!.tracedImageRenderer!.material!.mainTexture);
        Assert.Equal(LetterMode.ISOLATED, Catalog.GetCurrentLetterModePref());
    }

    [Fact]
    public void RetrySetsTheSameLetterUpAgainFromItsFirstPoint()
    {
        var scene = Open("english", Letter.ENG_C);
        TraceLetter(scene);
        host.Step(10);
        var first = scene.tracingView!;
        Press(Celebration.retryButton);
        Assert.True(host.StepUntil(() => scene.state == LetterTracingSceneView.State.TRACING, 5f));
        Assert.Equal(Letter.ENG_C, Catalog.GetCurrentLetterPref());
        Assert.NotSame(first, scene.tracingView);
        Assert.True(first.gameObject.IsDestroyed);
        Assert.False(scene.tracingView!.IsDone);
        Assert.True(scene.tracingView.CurrentPoint!.IsStartPoint);
        Assert.True(scene.tracingView.IsTracingEnabled);
    }

    [Theory]
    [InlineData("farsi", Letter.YE, Letter.ALEF, Letter.ALEF, Letter.YE)]
    [InlineData("english", Letter.ENG_Z, Letter.ENG_A, Letter.ENG_A, Letter.ENG_Z)]
    public void NextAndPreviousWrapAroundTheAlphabet(string edition, Letter last, Letter afterLast, Letter first, Letter beforeFirst)
    {
        Open(edition);
        Catalog.SetCurrentLetterPref(last);
        LetterTracingSceneView.MoveToNextLetter(Catalog);
        Assert.Equal(afterLast, Catalog.GetCurrentLetterPref());
        Assert.Equal(["Finished letter: " + last, "Next letter is : " + afterLast], log.Sink.Messages.TakeLast(2));
        Catalog.SetCurrentLetterPref(first);
        LetterTracingSceneView.MoveToPreviousLetter(Catalog);
        Assert.Equal(beforeFirst, Catalog.GetCurrentLetterPref());
        Assert.Equal(["Finished letter: " + first, "Previous letter is : " + beforeFirst], log.Sink.Messages.TakeLast(2));
    }

    [Fact]
    public void ALetterWhoseFormsLookAlikeLoadsItsIsolatedTemplateInTheBeginningForm()
    {
        Open("farsi", Letter.BE);
        var catalog = Catalog;
        Assert.True(catalog.GetSetting(Letter.ALEF).equalIsolatedAndBeginning);
        Catalog.SetCurrentLetterPref(Letter.ALEF);
        Catalog.SetCurrentLetterModePref(LetterMode.BEGINNING);
        var holder = new GameObject(host.Runtime, "Holder");
        var view = LetterTracingSceneView.CreateTracingLetter(catalog, holder.transform)!;
        Assert.Equal("LetterAlefIsolated", view.gameObject.name);
        Assert.Equal(["Tracing letter: ALEF", "Tracing mode: BEGINNING", "Tracing template: Letters/FARSI/Isolated/LetterAlefIsolated"], log.Sink.Messages.TakeLast(3));
    }

    [Fact]
    public void WithNoTemplateAnywhereBothPathsAreLoggedAndTheNextButtonStillComes()
    {
        var scene = Open("arabic", Letter.KAF);
        TraceLetter(scene);
        host.Step(10);
        // The next letter's template is in neither the edition's folder nor the Farsi one; fonts and pictures stay.
        var bare = Directory.CreateDirectory(Path.Combine(dataDir, "content")).FullName;
        foreach (var kept in new[] { "fonts", "pictures", "sounds" })
            Directory.CreateSymbolicLink(Path.Combine(bare, kept), Path.Combine(TestContent.Root, kept));
        host.Runtime.Services.Set(new ContentResources(bare));
        Press(Celebration.nextButton);
        var next = Catalog.GetCurrentLetterPref();
        var name = TracingTemplatePaths.LetterName(next, Catalog.languageLetterPrefix);
        Assert.True(host.StepUntil(() => Celebration.IsShown, 5f), "an untraceable letter still offers the next button");
        Assert.Contains("Tracing template: Letters/ARABIC/Isolated/Letter" + name + "Isolated", log.Sink.Messages);
        Assert.Contains("Tracing template: Letters/FARSI/Isolated/Letter" + name + "Isolated", log.Sink.Messages);
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("No tracing template for " + next, StringComparison.Ordinal));
        Assert.True(scene.tracingView!.CannotBeTraced);
    }

    [Theory]
    [InlineData("farsi", Letter.BE, LetterMode.ISOLATED)]
    [InlineData("farsi", Letter.KAF, LetterMode.BEGINNING)]
    [InlineData("arabic", Letter.YE, LetterMode.BEGINNING)]
    [InlineData("english", Letter.ENG_G, LetterMode.BEGINNING)]
    public void TheCelebrationShowsOneOfTheLettersWordsWithTheLetterInItAndSaysTheNameThenTheWord(string edition, Letter letter, LetterMode mode)
    {
        var audio = new RecordingAudioDevice(host.Runtime.Time);
        host.Runtime.Services.Set<IAudioDevice>(audio);
        var scene = Open(edition, letter, mode);
        var setting = Catalog.GetSetting(letter);
        TraceLetter(scene);
        Assert.True(host.StepUntil(() => Celebration.IsShown, 3f));
        var reward = Celebration.reward!;
        Assert.True(reward.card!.gameObject.activeInHierarchy);
        var sample = reward.ShownSample!;
        Assert.Contains(sample, setting.samples);
        var at = WordPicture.FindLetter(sample.text, setting.characterCodes);
        Assert.True(at >= 0, sample.text + " has no " + letter);
        // A word-initial letter is shown in a word that begins with it, when the letter has one.
        if (mode == LetterMode.BEGINNING && setting.samples.Any(s => WordPicture.FindLetter(s.text, setting.characterCodes) == 0)) Assert.Equal(0, at);
        Assert.NotNull(reward.word!.sprite);
        Assert.NotNull(reward.picture!.sprite);
        Assert.False(reward.picture.sprite!.IsPlaceholder);
        // English shows the capital and the small letter side by side; the traced letter is the big one elsewhere.
        var english = edition == "english";
        Assert.Equal(english, reward.pairImage?.gameObject.activeInHierarchy == true);
        Assert.Equal(english, reward.letterImage?.gameObject.activeInHierarchy == true);

        Assert.True(host.StepUntil(() => audio.ClipNames.Contains(Path.GetFileNameWithoutExtension(sample.sound)), 10f), "the word is said");
        var names = audio.ClipNames.ToList();
        var name = names.LastIndexOf(Path.GetFileNameWithoutExtension(setting.sound));
        Assert.True(name >= 0 && name < names.IndexOf(Path.GetFileNameWithoutExtension(sample.sound)), "the letter's name comes before the word: " + string.Join(", ", names));

        Press(Celebration.nextButton);
        Assert.False(reward.card.gameObject.activeInHierarchy);
    }
}
