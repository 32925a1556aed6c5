using Quillora.App;
using Quillora.Engine;
using Quillora.Voices;

namespace Quillora.DevScenes.Previews;

/// <summary>A developer scene that opens the parents' Voices page straight away, to look at it in each edition.</summary>
public static class VoicesPreviewScene
{
    public const string Name = "VoicesPreview";

    /// <summary>The page recording the first letter name, so the meter and the studio's buttons show.</summary>
    public const string RecordingName = "VoicesRecordingPreview";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime, false));
        runtime.Scenes.Register(RecordingName, _ => Build(runtime, true));
    }

    private static void Build(Runtime runtime, bool recording)
    {
        AppRoot.Build(runtime);
        var env = AppEnvironment.Of(runtime);
        if (env == null) return;
        var ui = new GameObject(runtime, "Canvas", null, rect: true);
        ((RectTransform)ui.transform).Stretch();
        var sky = GameObject.CreateUI("Sky", ui.transform);
        ((RectTransform)sky.transform).Stretch();
        sky.AddComponent<Image>().sprite = Shapes.Sky();
        var view = VoicesViewBuilder.Build(ui.transform, env.Catalog);
        view.Show();
        if (recording && view.Entries.Count > 0) view.Record(view.Entries[0]);
    }
}
