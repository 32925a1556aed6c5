using Quillora.App;
using Quillora.DevScenes.Demo;
using Quillora.DevScenes.Gallery;
using Quillora.DevScenes.Previews;
using Quillora.DevScenes.Tracing;
using Quillora.Engine;

namespace Quillora.DevScenes;

/// <summary>
/// Scenes for people checking the game — galleries, demos, previews, the tracing calibration — kept out of the
/// assembly a child plays. The desktop host registers them only when a scene or an autoplay is asked for by name.
/// </summary>
public static class DevScenes
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(RuntimeDemoScene.Name, RuntimeDemoScene.Build);
        AutoplayRegistry.Of(runtime).Register(RuntimeDemoScene.Name, static () => new RuntimeDemoAutoplayer());
        ArtGalleryScene.Register(runtime);
        SoundGalleryScene.Register(runtime, () => runtime.Services.Require<AppEnvironment>().Resources);
        TracingCalibrationScene.Register(runtime);
        TransitionPreviewScenes.Register(runtime);
        HouseAdPreviewScene.Register(runtime);
        ParentPagesPreviewScene.Register(runtime);
        VoicesPreviewScene.Register(runtime);
        ChildrenPreviewScene.Register(runtime);
        FrameworkDemoScene.Register(runtime);
    }
}
