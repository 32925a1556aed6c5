/*
 * Registers one start scene per closing variant and a shared end scene, all drawn by the same
 * Build method, where variant 0 stands for the end scene. A start scene carries a Driver, which
 * hands its variant number to the transition manager and then asks for the end scene. The end
 * scene has no Driver, so the sequence stops there.
 */
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.DevScenes.Previews;

/// <summary>
/// Developer scenes for looking at the scene transitions: "TransitionPreview1" to "TransitionPreview3" wait for
/// their ready signal, then go to "TransitionPreviewEnd" through closing variant 1, 2 or 3.
/// </summary>
public static class TransitionPreviewScenes
{
    public const string Prefix = "TransitionPreview";
    public const string EndScene = Prefix + "End";

    /// <summary>Seconds between the ready signal and the transition's start.</summary>
    public const float Hold = 0.2f;

    public static void Register(Runtime runtime)
    {
        for (var k = 1; k <= SceneTransitionManager.VariantCount; k++)
        {
            // The lambda runs after the loop has moved on and a for loop shares one k, so without
            // this copy each start scene would build with VariantCount + 1.
            var variant = k;
            runtime.Scenes.Register(Prefix + k, _ => Build(runtime, variant));
        }
        runtime.Scenes.Register(EndScene, _ => Build(runtime, 0));
    }

    private static void Build(Runtime rt, int variant)
    {
        if (AppRoot.Build(rt) == null) return;
        var start = variant > 0;
        // Backdrop, balloon height and balloon colours differ between start and end, so the two
        // sides of the transition can be told apart.
        rt.Camera.BackgroundColor = start ? Palette.Sky : Palette.Leaf;
        var root = new GameObject(rt, "Preview", null, true);
        root.rectTransform!.Stretch();
        var sky = GameObject.CreateUI("Sky", root.transform);
        sky.rectTransform!.Stretch();
        sky.AddComponent(new Image { sprite = start ? Shapes.Sky(960, 540) : Shapes.Sky(960, 540, Palette.Sun, Palette.Tangerine), raycastTarget = false });
        var hills = GameObject.CreateUI("Hills", root.transform);
        hills.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(1920, 300));
        hills.AddComponent(new Image { sprite = Shapes.Hills(1920, 300), raycastTarget = false, sortingOrder = 1 });
        for (var i = 0; i < 5; i++)
        {
            var b = GameObject.CreateUI("Balloon" + i, root.transform);
            // Centres lie 320 apart: i = 0 gives x = -640, i = 2 gives 0, i = 4 gives 640.
            b.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(-640 + (i * 320), start ? 80 : -20), new Vector2(186, 300));
            b.AddComponent(new Image { sprite = Shapes.Balloon(Palette.BrightAt(i + (start ? 0 : 3)), 300), raycastTarget = false, sortingOrder = 2 });
        }
        if (start) root.AddComponent(new Driver { variant = variant });
    }

    private sealed class Driver : Component
    {
        public int variant;

        protected override void Start() => runtime.Services.Require<SceneTransitionManager>().RegisterTransitionDoneCallback(OnReady);

        private void OnReady() => Invoke(Go, Hold);

        private void Go()
        {
            var root = Singleton.Of(runtime);
            if (root == null) return;
            // Set before GoToScene, so the variant is already in place when the transition is
            // requested.
            root.sceneTransitionManager.forcedVariant = variant;
            root.gameSettings.GoToScene(EndScene, false);
        }
    }
}
