using Quillora.App;
using Quillora.Engine;

namespace Quillora.DevScenes.Previews;

/// <summary>A developer scene that opens the parents' children page straight away, to look at it in each edition.</summary>
public static class ChildrenPreviewScene
{
    public const string Name = "ChildrenPreview";

    /// <summary>The page with the avatar chooser open for the first child.</summary>
    public const string ChooserName = "ChildrenChooserPreview";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime, false));
        runtime.Scenes.Register(ChooserName, _ => Build(runtime, true));
    }

    private static void Build(Runtime runtime, bool chooser)
    {
        AppRoot.Build(runtime);
        var env = AppEnvironment.Of(runtime);
        if (env == null) return;
        var ui = new GameObject(runtime, "Canvas", null, rect: true);
        ((RectTransform)ui.transform).Stretch();
        var sky = GameObject.CreateUI("Sky", ui.transform);
        ((RectTransform)sky.transform).Stretch();
        sky.AddComponent<Image>().sprite = Shapes.Sky();
        var gear = Services.ParentArea.Build(ui.transform, env.Catalog, new(0f, 1f), new(120f, -120f), 150f);
        var parents = gear.settingsDialog!.parentSettings!;
        parents.Show();
        parents.OpenChildren();
        if (chooser && env.Child != null) parents.childrenView?.OpenChooser(env.Child);
    }
}
