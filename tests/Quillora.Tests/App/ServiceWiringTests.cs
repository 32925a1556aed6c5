/*
 * Checks that components find the services they need when they wake, and that a missing service is
 * logged by name. Each test opens its own SceneTestBed, builds objects in the callback given to
 * Load, then reads the captured log or the runtime's service registry. The same table of parts
 * drives the failing case without the app root and the passing case with it.
 */
using Quillora.Engine;
using Quillora.Games.Recognition;
using Quillora.Games.Words;
using Quillora.Scenes;
using Quillora.Services;
using Quillora.Tests.Scenes;

namespace Quillora.Tests.App;

public sealed class ServiceWiringTests
{
    /// <summary>
    /// Each row holds an object name, the call that adds the component, and the text the error must
    /// contain. The object name appears again in that text, so change both together.
    /// </summary>
    public static TheoryData<string, Func<GameObject, Component>, string> PartsWithoutTheRoot => new()
    {
        { "Flow", go => go.AddComponent<SceneState>(), "SceneState on Flow needs the SceneTransitionManager service" },
        { "Balloon", go => go.AddComponent<BalloonView>(), "BalloonView on Balloon needs the SoundManager service" },
        { "Card", go => go.AddComponent<MemoryCardView>(), "MemoryCardView on Card needs the SoundManager service" },
        { "Engine", go => go.AddComponent<SpellingSceneLocomotiveView>(), "SpellingSceneLocomotiveView on Engine needs the SoundManager service" },
        { "Gear", go => go.AddComponent<SettingsButtonView>(), "SettingsButtonView on Gear needs the SoundManager service" },
    };

    [Theory]
    [MemberData(nameof(PartsWithoutTheRoot))]
    public void A_part_built_in_a_run_without_its_services_says_which_one_when_it_wakes(string name, Func<GameObject, Component> add, string expected)
    {
        using var bed = new SceneTestBed();
        // The root carries the managers; a scene that forgets to build it must not play on silently.
        bed.Load("NoRoot", _ => add(new GameObject(bed.Runtime, name)));
        var errors = bed.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // One line names the part, the step and the service; the scene is given up rather than played without it.
        Assert.Contains(errors, m => m.Contains(".Awake threw MissingServiceException: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_without_its_app_environment_names_it()
    {
        using var bed = new SceneTestBed();
        // Taken out before the scene loads, because the component looks for it while the scene is
        // being built.
        bed.Runtime.Services.Remove<Quillora.App.AppEnvironment>();
        bed.Load("NoEnvironment", _ => new GameObject(bed.Runtime, "Wagon").AddComponent<SpellingSceneTrainView>());
        Assert.Contains(bed.Log.Lines, l => l.Level == LogLevel.Error
            && l.Message.Contains("SpellingSceneTrainView on Wagon needs the AppEnvironment service", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_root_built_first_every_part_finds_its_services()
    {
        using var bed = new SceneTestBed();
        bed.Load("WithRoot", _ =>
        {
            // Must come before the loop: the parts below look for managers that the root
            // registers.
            Quillora.App.AppRoot.Build(bed.Runtime);
            // The rows come back as untyped object arrays, so each column is cast to the type the
            // table declares.
            foreach (var (name, add, _) in PartsWithoutTheRoot.Select(r => ((string)r[0], (Func<GameObject, Component>)r[1], (string)r[2])))
                add(new GameObject(bed.Runtime, name));
        });
        // One frame is run so that a lookup made after loading would also show in the log.
        bed.Step();
        Assert.DoesNotContain(bed.Log.Lines, l => l.Message.Contains("MissingServiceException", StringComparison.Ordinal));
    }

    [Fact]
    public void A_root_rebuilt_for_another_edition_leaves_only_its_own_managers_registered()
    {
        using var bed = new SceneTestBed();
        bed.Load("First", _ => Quillora.App.AppRoot.Build(bed.Runtime));
        var first = bed.Runtime.Services.Require<SoundManager>();
        Quillora.Core.Singleton.Of(bed.Runtime)!.gameObject.DestroyImmediate();
        // Destroying the root's object has to clear its registrations; otherwise the next lookup
        // could return a manager from the destroyed root.
        Assert.Null(bed.Runtime.Services.Get<SoundManager>());
        bed.Load("Second", _ => Quillora.App.AppRoot.Build(bed.Runtime));
        Assert.NotSame(first, bed.Runtime.Services.Require<SoundManager>());
    }
}
