using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Profiles;
using Quillora.Tests.Core;

namespace Quillora.Tests.Profiles;

/// <summary>A data folder of its own and a game started over it the way the executable starts one; touches through the real pointer.</summary>
internal sealed class ProfileFixture : IDisposable
{
    private readonly LogCapture log = new();

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "quillora-profiles-" + Guid.NewGuid().ToString("N"));

    public DataPaths Paths => new(Dir);

    public Runtime Runtime { get; private set; } = null!;

    public HeadlessHost Host { get; private set; } = null!;

    public string First { get; private set; } = "";

    public CaptureLogSink Log => log.Sink;

    public AppEnvironment Env => AppEnvironment.Of(Runtime)!;

    public Scene Active => Runtime.Scenes.Active;

    /// <summary>Starts the game over the folder and shows its first scene.</summary>
    public void Start(GameOptions? options = null)
    {
        // A run before this one over the same folder writes what it holds first.
        if (Runtime != null) Singleton.Of(Runtime)?.gameObject.DestroyImmediate();
        Runtime = new Runtime();
        Host = new HeadlessHost(1920, 1080, Runtime);
        First = GameApp.Configure(Runtime, (options ?? new GameOptions()) with { DataDir = Dir });
        Runtime.Scenes.LoadSceneNow(First);
        Host.StepSeconds(1.5f);
    }

    public void TapUI(Component target) => Host.TapCanvas(NavigationButtons.CanvasCentre(target));

    /// <summary>Touches the child's avatar and waits for their menu.</summary>
    public void Pick(int id)
    {
        Assert.Equal(ProfilePickerScene.Name, Active.name);
        TapUI(Active.FindAll<AvatarCardView>().Single(c => c.child?.Id == id));
        Host.StepSeconds(4f);
        Assert.Equal(SceneNames.MainScene, Active.name);
        Assert.Equal(id, Env.Child!.Id);
    }

    /// <summary>From the menu: a cabin, the letter at <paramref name="index"/>, its tracing played to the end by its own player, and home.</summary>
    public Letter PlayLetter(int cabin, int index)
    {
        var box = Active.FindAll<CabinView>().Single(c => c.index == cabin).GetComponent<Collider2D>()!;
        Host.PressWorld(box.bounds.Center);
        Host.Step();
        Host.LiftWorld(box.bounds.Center);
        Host.StepSeconds(1.5f);
        Assert.Equal(SceneNames.LetterSelectionScene, Active.name);
        var view = Active.FindAll<LetterSelectionView>().Where(v => v.gameObject.activeInHierarchy).OrderBy(v => v.index).ElementAt(index);
        TapUI(view);
        Host.StepSeconds(1.5f);
        Assert.Equal(SceneNames.LetterTracingScene, Active.name);
        var letter = Env.Catalog.GetCurrentLetterPref();
        var player = AutoplayRegistry.Of(Runtime).Create(Active.name)!;
        var context = new AutoplayContext(Host, 1);
        player.Begin(context);
        for (var i = 0; i < 6000 && player.Completed == 0; i++)
        {
            player.Tick(context);
            Host.Step();
        }
        Assert.Equal(1, player.Completed);
        TapUI(Active.FindFirst<BackToMainScene>()!.button!);
        Host.StepSeconds(1.5f);
        Assert.Equal(SceneNames.MainScene, Active.name);
        return letter;
    }

    /// <summary>From the menu, the avatar in the corner: back to the avatars.</summary>
    public void BackToAvatars()
    {
        TapUI(Active.FindFirst<ChildAvatarButton>()!.button!);
        Host.StepSeconds(1.5f);
        Assert.Equal(ProfilePickerScene.Name, Active.name);
    }

    public void Dispose()
    {
        // The root writes the play time as it goes; done before the folder is removed.
        if (Runtime != null) Singleton.Of(Runtime)?.gameObject.DestroyImmediate();
        log.Dispose();
        if (Directory.Exists(Dir)) Directory.Delete(Dir, true);
    }
}
